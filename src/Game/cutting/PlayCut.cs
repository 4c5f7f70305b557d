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
        if (!blockPlay)
        {
            // the level has its outcome: nothing more, not even the release below
            if (lvMe.Exists() && lvMe!.blockLv) return;

            if (input.Down)
            {
                var p = PointerWorld(input);
                lastMousePos = posStart = new Vector3(p, 0);
                var hit = PointQuery(p);
                if (hit is not null) ReadCollider(hit);
                if (idModel == 1)
                {
                    // no drag sound: the object starts following in the next frame
                    if (sound is null) return;
                    var clip = sound;
                    TaskUtil.Later(Scene, () => SoundManager.instance?.PlayAudioClip(clip), timePlay);
                }
                else
                {
                    if (!effectCut.Exists()) effectCut = GameController.instance.Exists() ? GameController.instance!.slashCut : null;
                    if (effectCut.Exists())
                    {
                        effectCut!.Position = posStart;
                        foreach (var trail in effectCut.GetComponentsInChildren<TrailRenderer>(includeInactive: true)) trail.Clear();
                        effectCut.SetActive(true);
                    }
                }
            }

            if (input.Held)
            {
                var p = PointerWorld(input);
                if (idModel == 1)
                {
                    if (ObjController.Exists()) ObjController!.Position = new Vector3(p, 0);
                }
                else if (idModel == 0)
                {
                    var from = new Vector2(lastMousePos.X, lastMousePos.Y);
                    lastMousePos = new Vector3(p, 0);
                    // A pointer that has not moved swipes across nothing: what lies under it was met by the press.
                    // (A segment of no length would report it again in every still frame.)
                    var hits = from == p ? null : LineQuery(from, p);
                    if (hits is { Count: > 0 })
                    {
                        if (cutAuto)
                        {
                            _handled.Clear();
                            foreach (var h in hits)
                                if (_handled.Add(h.Entity)) ReadCollider(h.Collider);
                            _handled.Clear();
                        }
                        else ReadCollider(hits[0].Collider);
                    }
                }
                if (effectCut.Exists()) effectCut!.Position = new Vector3(p, 0);
            }

            if (input.Up && idModel == 1) idModel = 0;
        }

        if (input.Up)
        {
            if (idModel == 1) idModel = 0;
            else if (idModel == 0 && blockCut) { blockPlay = false; blockCut = false; }
            if (effectCut.Exists()) effectCut!.SetActive(false);
        }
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
            if (effect.model == MODEL.DRAG) idModel = 1;
            else
            {
                var gc = GameController.instance;
                if (gc.Exists()) gc!.InsEffectCut(target.Position2D);
                idModel = 0;
            }
            effect.HitMe();
        }
        if (idModel == 1)
        {
            ObjController = target;
            return;
        }
        if (idModel != 0) return;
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
