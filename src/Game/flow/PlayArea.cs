using System.Globalization;
using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The safety net of a level in play: when no goal visitor (an object tagged "Finish") is left in the play area
/// (the camera's view plus <see cref="Margin"/>) and no outcome has come <see cref="GraceTime"/> after that, the
/// level is lost, once, through the game controller's lose road. The game controller puts one on each live level.
/// </summary>
/// <remarks>
/// A visitor is in play while it exists, is active and its position lies in the play area; one that comes back into
/// the area before the grace time is up (thrown over the top and falling back) puts the count back. A level that has
/// never had a visitor in play (one without an ember) is never lost this way. Walls in the level are the author's
/// first tool: this only catches what gets past them.
/// </remarks>
public sealed class PlayArea : Component
{
    /// <summary>How far past the camera's view, in world units, a visitor still counts as in play.</summary>
    public const float Margin = 1f;
    /// <summary>How long, in seconds, the level waits for an outcome once no visitor is left in play.</summary>
    public const float GraceTime = 1f;

    /// <summary>The half height of the view when there is no main camera: the reference screen's 1280 px at 100 px per unit.</summary>
    public const float ReferenceHalfHeight = 6.4f;

    /// <summary>The controller whose lose road ends the level; without one, the game's controller.</summary>
    [NotSerialized] public GameController? game;
    /// <summary>The level root watched for its outcome (found on this entity when not given).</summary>
    [NotSerialized] public LevelContent? level;

    /// <summary>Since when, in scene time, no visitor has been in play; null while one is.</summary>
    [NotSerialized] public double? emptySince;
    /// <summary>The net has ended the level, or an outcome has come: nothing more is watched.</summary>
    [NotSerialized] public bool done;

    private bool _hadVisitor;

    /// <summary>The camera's view of <paramref name="scene"/> in world units (the reference view, centred on the origin, without a main camera).</summary>
    public static PlayRect ViewRect(Scene scene)
    {
        var cam = scene.MainCamera;
        if (cam.Exists())
        {
            var c = cam.Entity.Position;
            var half = new Vector2(cam.HalfWidth, cam.orthographicSize);
            var centre = new Vector2(c.X, c.Y);
            return new PlayRect(centre - half, centre + half);
        }
        float aspect = scene.ScreenHeight > 0 ? scene.ScreenAspect : 9f / 16f;
        var h = new Vector2(ReferenceHalfHeight * aspect, ReferenceHalfHeight);
        return new PlayRect(-h, h);
    }

    /// <summary>The play area of <paramref name="scene"/> in world units: the camera's view grown by <see cref="Margin"/> on every side.</summary>
    public static PlayRect WorldRect(Scene scene) => ViewRect(scene).Grow(Margin);

    protected override void Awake()
    {
        if (!level.Exists()) level = GetComponent<LevelContent>();
    }

    protected override void Update()
    {
        if (done) return;
        var lv = level;
        if (!lv.Exists() || lv.isCaptureLevel) return;
        if (lv.blockLv) { done = true; return; } // the level has its outcome
        var controller = game.Exists() ? game : GameController.instance;
        var ui = UIController.instance;
        if (ui.Exists() && ui.currentState != UIController.State.Play) return; // not in play (yet)

        if (AnyVisitorInPlay(WorldRect(Scene)))
        {
            _hadVisitor = true;
            emptySince = null;
            return;
        }
        if (!_hadVisitor) return;
        emptySince ??= Time;
        if (Time - emptySince.Value < GraceTime) return;

        done = true;
        int id = controller.Exists() ? controller.currentLevelID : 0;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"level {id}: no goal visitor left in play for {GraceTime} s: lost"));
        if (controller.Exists()) controller.DoLose();
        else Log.Warn("a level left without its goal visitor has no game controller to lose it");
    }

    // the level's goal visitors, found again only when something was made, destroyed, switched or retagged
    private readonly List<Entity> _visitors = new();
    private long _visitorsFoundAt = -1;

    private bool AnyVisitorInPlay(PlayRect area)
    {
        if (_visitorsFoundAt != Scene.Edits)
        {
            _visitors.Clear();
            FindVisitors(Entity, _visitors);
            _visitorsFoundAt = Scene.Edits;
        }
        foreach (var e in _visitors)
            if (!e.IsRemoved && e.ActiveInHierarchy && area.Contains(e.Position2D)) return true;
        return false;
    }

    private static void FindVisitors(Entity e, List<Entity> into)
    {
        if (e.Tag == TargetEffect.FinishTag) into.Add(e);
        var children = e.Children;
        for (int i = 0; i < children.Count; i++) FindVisitors(children[i], into);
    }
}
