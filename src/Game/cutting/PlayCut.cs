using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The input logic of play. Each frame it follows the primary pointer: a press or a swipe that crosses an object
/// with a hit effect cuts it (a cut effect at the object, then its <see cref="EffectHit.HitMe"/>); a press on a
/// <see cref="MODEL.DRAG"/> object grabs it until release; a swipe across an object tagged "Finish" or "Player"
/// ends the level one second later as a win or a loss.
/// <para>
/// With <see cref="cutAuto"/> clear a swipe cuts at most one object: any object not tagged "Finish" or "Player"
/// stops the swipe until release. With it set, the swipe goes on through everything it crosses.
/// </para>
/// <para>
/// The pointer's queries skip entities on the layers of <see cref="ignoreLayers"/>: the goal visitor lives on
/// one of them, so that a swipe across it is not a way to win.
/// </para>
/// </summary>
public class PlayCut : Component
{
    /// <summary>The layer the pointer's queries never see, by default.</summary>
    public const string NoCutLayer = "NoCut";

    [NotSerialized] public LevelContent? lvMe;
    [NotSerialized] public bool blockPlay;
    [NotSerialized] public Vector3 posStart;
    public bool cutAuto;
    [NotSerialized] public Entity? effectCut;
    [NotSerialized] public int idModel;
    [NotSerialized] public Entity? ObjController;
    public float timePlay;
    public AudioClip? sound;
    [NotSerialized] public Vector3 lastMousePos;
    [NotSerialized] public bool Gameovergame;
    [NotSerialized] public bool blockCut;

    /// <summary>Entity layers the point and line queries of the pointer pass through.</summary>
    public List<string> ignoreLayers = new() { NoCutLayer };

    /// <summary>
    /// How near the pointer a press grabs a draggable piece, in pixels of the 720 × 1280 reference view: the
    /// nearest piece within it is grabbed, even when the press lands just beside it.
    /// </summary>
    public float grabTolerance = DefaultGrabTolerance;
    public const float DefaultGrabTolerance = 24f;
    /// <summary>Height in pixels of the reference view that <see cref="grabTolerance"/> is measured in.</summary>
    public const float ReferenceHeight = 1280f;

    /// <summary>The animation a villager ("Player") plays the moment a swipe crosses it.</summary>
    public string frightAnimation = "scared";
    /// <summary>The villager's cry when a swipe crosses it; the game's own when the level asset names none.</summary>
    public AudioClip? frightSound;

    /// <summary>Where the point and line queries go; the physics world when empty.</summary>
    [NotSerialized] public IPointerQueries? queries;

    // the values of idModel
    private const int CutMode = 0, DragMode = 1;

    private readonly HashSet<Entity> _handled = new();
    /// <summary>The "Finish" and "Player" objects this swipe has crossed: each ends the level, and says so, once a swipe.</summary>
    private readonly HashSet<Entity> _swipeMet = new();
    private readonly Func<Collider2D, bool> _skip;

    private readonly Func<Collider2D, bool> _skipUndraggable;

    public PlayCut()
    {
        _skip = Ignored;
        _skipUndraggable = c => Ignored(c) || !CanDrag(c.Entity);
    }
    private IPointerQueries Queries => queries ?? PhysicsPointerQueries.Instance;

    protected override void Awake()
    {
        lvMe = GetComponentInParent<LevelContent>();
        if (lvMe is null) Log.Warn($"PlayCut on '{Entity.PathName}' is not under a level root");
        frightSound ??= SoundBank.Shared.Get(SoundBank.VillagerFright);
    }

    protected override void Update()
    {
        // every press, move and release of the frame, in the order they came: a tap cuts or grabs, a flick cuts
        // along its whole path
        _holdSkipped = false;
        foreach (var ev in Scene.Input.Events) OnPointer(ev);
    }

    /// <summary>A grab with no drag sound: the piece follows from the next frame, so the rest of this frame's moves are skipped.</summary>
    private bool _holdSkipped;

    private void OnPointer(PointerEvent ev)
    {
        if (blockPlay)
        {
            if (ev.Kind == PointerEventKind.Release) EndCutOrDrag(blockedAtStart: true);
            return;
        }
        // the level has its outcome: nothing more, not even the release
        if (LevelDecided) return;
        switch (ev.Kind)
        {
            case PointerEventKind.Press:
                _swipeMet.Clear();
                _holdSkipped = !StartCutOrDrag(ev.Position);
                if (!_holdSkipped) FollowPointer(ev.Position); // the press frame counts as held
                break;
            case PointerEventKind.Move:
                if (!_holdSkipped) FollowPointer(ev.Position);
                break;
            case PointerEventKind.Release:
                EndCutOrDrag(blockedAtStart: false);
                break;
        }
    }

    private bool LevelDecided => lvMe.Exists() && lvMe.blockLv;

    private bool Dragging => idModel == DragMode;

    /// <summary>
    /// The press: what lies under the pointer is cut or grabbed; a cut starts the swipe trail there, a grab
    /// queues the drag sound. False when the frame ends here: a grab with no drag sound follows from the next frame.
    /// </summary>
    private bool StartCutOrDrag(Vector2 screen)
    {
        var p = Scene.ScreenToWorld(screen);
        lastMousePos = posStart = new Vector3(p, 0);
        ReadCollider(NearestDraggable(screen, p) ?? PointQuery(p));
        if (!Dragging)
        {
            StartTrail();
            return true;
        }
        // no drag sound: the object starts following in the next frame
        if (sound is null) return false;
        var clip = sound;
        TaskUtil.Later(this, () => SoundManager.instance?.PlayAudioClip(clip), timePlay);
        return true;
    }

    /// <summary>Puts the swipe trail (the game controller's unless one is set) at the press, fresh and shown.</summary>
    private void StartTrail()
    {
        if (!effectCut.Exists()) effectCut = GameController.instance.Exists() ? GameController.instance.slashCut : null;
        if (!effectCut.Exists()) return;
        effectCut.Position = posStart;
        foreach (var trail in effectCut.GetComponentsInChildren<TrailRenderer>(includeInactive: true)) trail.Clear();
        effectCut.SetActive(true);
    }

    /// <summary>While held: the grabbed object sits on the pointer, or the swipe goes on to it; the trail follows.</summary>
    private void FollowPointer(Vector2 screen)
    {
        var p = Scene.ScreenToWorld(screen);
        if (Dragging)
        {
            // a piece that can no longer be dragged (it snapped into its spot) is let go where it is
            if (ObjController.Exists() && !CanDrag(ObjController)) ObjController = null;
            // a dragged piece stays in the view, where the pointer can reach it again
            if (ObjController.Exists()) ObjController.Position = new Vector3(PlayArea.ViewRect(Scene).Clamp(p), 0);
        }
        else if (idModel == CutMode) SwipeTo(p);
        if (effectCut.Exists()) effectCut.Position = new Vector3(p, 0);
    }

    /// <summary>Cuts what the swipe crossed since the last frame: the first object met, or with <see cref="cutAuto"/> each one once.</summary>
    private void SwipeTo(Vector2 p)
    {
        var from = new Vector2(lastMousePos.X, lastMousePos.Y);
        lastMousePos = new Vector3(p, 0);
        // A pointer that has not moved swipes across nothing: what lies under it was met by the press.
        // (A segment of no length would report it again in every still frame.)
        if (from == p) return;
        var hits = LineQuery(from, p);
        if (hits is not { Count: > 0 }) return;
        if (!cutAuto)
        {
            ReadCollider(hits[0].Collider);
            return;
        }
        _handled.Clear();
        foreach (var h in hits)
            if (_handled.Add(h.Entity)) ReadCollider(h.Collider);
        _handled.Clear();
    }

    /// <summary>
    /// The release: a grabbed object is let go, a blocked swipe is unblocked, the trail hides. A release that lets
    /// go of an object while play was already blocked at the start of the frame leaves the block for the next one.
    /// </summary>
    private void EndCutOrDrag(bool blockedAtStart)
    {
        bool letGo = Dragging;
        if (letGo) idModel = CutMode;
        if (!(blockedAtStart && letGo) && idModel == CutMode && blockCut)
        {
            blockPlay = false;
            blockCut = false;
        }
        if (effectCut.Exists()) effectCut.SetActive(false);
    }

    /// <summary>Handles one collider that the pointer touched or the swipe crossed.</summary>
    public void ReadCollider(Collider2D? ObjectData)
    {
        if (blockPlay || ObjectData is null) return;
        var target = ObjectData.Entity;
        if (!target.Exists()) return;
        var effect = target.GetComponent<EffectHit>();
        if (effect is not null)
        {
            if (effect.model == MODEL.DRAG) idModel = DragMode;
            else
            {
                var gc = GameController.instance;
                if (gc.Exists()) gc.InsEffectCut(target.Position2D);
                idModel = CutMode;
            }
            effect.HitMe();
        }
        if (Dragging)
        {
            ObjController = target;
            return;
        }
        if (idModel != CutMode) return;
        switch (target.Tag)
        {
            // each ends the level once a swipe, however many frames the swipe spends over it
            case "Finish":
                if (_swipeMet.Add(target)) ReadWinOver();
                break;
            case "Player":
                if (!_swipeMet.Add(target)) break;
                Gameovergame = true;
                Startle(target);
                ReadWinOver();
                break;
            default:
                if (cutAuto) return;
                blockCut = true;
                blockPlay = true;
                break;
        }
    }

    /// <summary>
    /// Ends the level one second later: a loss when a "Player" was crossed by then, else a win. The wait is tied
    /// to nothing but the level's root, so disabling this component does not drop it; a level unloaded meanwhile does.
    /// </summary>
    public void ReadWinOver()
    {
        Log.Info("Win");
        Utility.Delay(() =>
        {
            if (IsRemoved) return; // its level is gone: the outcome belonged to that level
            blockPlay = true;
            if (Gameovergame) Outcome.Lose();
            else Outcome.Win();
        }, 1f, this);
    }

    /// <summary>The villager shows its fright the moment the swipe crosses it, and cries out.</summary>
    private void Startle(Entity villager)
    {
        var skeleton = villager.GetComponent<Skeleton>();
        if (skeleton is not null && !string.IsNullOrEmpty(frightAnimation)) skeleton.SetAnimation(0, frightAnimation, true);
        var sm = SoundManager.instance;
        if (frightSound is not null && sm.Exists()) sm.PlayAudioClip(frightSound);
    }

    /// <summary>Whether the pointer can grab this entity: it carries a <see cref="MODEL.DRAG"/> effect and a collider that is on.</summary>
    public static bool CanDrag(Entity? e)
    {
        if (!e.Exists() || !e.ActiveInHierarchy) return false;
        var effect = e.GetComponent<EffectHit>();
        if (effect is not { model: MODEL.DRAG } || !effect.IsActiveAndEnabled) return false;
        foreach (var c in e.Components) if (c is Collider2D && c.IsActiveAndEnabled && !c.IsRemoved) return true; // asked every frame: no list
        return false;
    }

    /// <summary>The collider of the draggable piece nearest the press within <see cref="grabTolerance"/>, or null.</summary>
    private Collider2D? NearestDraggable(Vector2 screen, Vector2 world)
    {
        if (grabTolerance <= 0) return null;
        float pixels = grabTolerance * Scene.ScreenHeight / ReferenceHeight;
        float radius = Vector2.Distance(world, Scene.ScreenToWorld(screen + new Vector2(0, pixels)));
        var near = Queries.Near(Scene, world, radius, _skipUndraggable);
        return near.Count > 0 ? near[0].Collider : null;
    }

    /// <summary>Nothing is cut or dragged until the pointer is released. Level assets may wire it to their events.</summary>
    public void DragHoliday()
    {
        blockCut = true;
        blockPlay = true;
    }

    private bool Ignored(Collider2D c) => ignoreLayers.Count > 0 && ignoreLayers.Contains(c.Entity.Layer);

    private Collider2D? PointQuery(Vector2 p) => Queries.Point(Scene, p, _skip);

    private List<RaycastHit2D> LineQuery(Vector2 from, Vector2 to) => Queries.Line(Scene, from, to, _skip);
}
