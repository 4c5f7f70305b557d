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

    /// <summary>Where the point and line queries go; the physics world when empty.</summary>
    [NotSerialized] public IPointerQueries? queries;

    // the values of idModel
    private const int CutMode = 0, DragMode = 1;

    private readonly HashSet<Entity> _handled = new();
    private readonly Func<Collider2D, bool> _skip;

    public PlayCut() => _skip = Ignored;
    private IPointerQueries Queries => queries ?? PhysicsPointerQueries.Instance;

    protected override void Awake()
    {
        lvMe = GetComponentInParent<LevelContent>();
        if (lvMe is null) Log.Warn($"PlayCut on '{Entity.PathName}' is not under a level root");
    }

    protected override void Update()
    {
        var input = Scene.Input;
        if (blockPlay)
        {
            if (input.Up) EndCutOrDrag(blockedAtStart: true);
            return;
        }
        // the level has its outcome: nothing more, not even the release
        if (LevelDecided) return;
        if (input.Down && !StartCutOrDrag(input)) return;
        if (input.Held) FollowPointer(input);
        if (input.Up) EndCutOrDrag(blockedAtStart: false);
    }

    private bool LevelDecided => lvMe.Exists() && lvMe.blockLv;

    private bool Dragging => idModel == DragMode;

    /// <summary>
    /// The press: what lies under the pointer is cut or grabbed; a cut starts the swipe trail there, a grab
    /// queues the drag sound. False when the frame ends here: a grab with no drag sound follows from the next frame.
    /// </summary>
    private bool StartCutOrDrag(InputState input)
    {
        var p = PointerWorld(input);
        lastMousePos = posStart = new Vector3(p, 0);
        ReadCollider(PointQuery(p));
        if (!Dragging)
        {
            StartTrail();
            return true;
        }
        // no drag sound: the object starts following in the next frame
        if (sound is null) return false;
        var clip = sound;
        TaskUtil.Later(Scene, () => SoundManager.instance?.PlayAudioClip(clip), timePlay);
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
    private void FollowPointer(InputState input)
    {
        var p = PointerWorld(input);
        if (Dragging)
        {
            if (ObjController.Exists()) ObjController.Position = new Vector3(p, 0);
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
            case "Finish":
                ReadWinOver();
                break;
            case "Player":
                Gameovergame = true;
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
    /// Ends the level one second later: a loss when a "Player" was crossed by then, else a win. The wait is owned
    /// by nothing, so disabling this component does not drop it; a level unloaded meanwhile does.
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
        }, 1f, Scene);
    }

    /// <summary>Nothing is cut or dragged until the pointer is released. Level assets may wire it to their events.</summary>
    public void DragHoliday()
    {
        blockCut = true;
        blockPlay = true;
    }

    private Vector2 PointerWorld(InputState input) => Scene.ScreenToWorld(input.Position);

    private bool Ignored(Collider2D c) => ignoreLayers.Count > 0 && ignoreLayers.Contains(c.Entity.Layer);

    private Collider2D? PointQuery(Vector2 p) => Queries.Point(Scene, p, _skip);

    private List<RaycastHit2D> LineQuery(Vector2 from, Vector2 to) => Queries.Line(Scene, from, to, _skip);
}
