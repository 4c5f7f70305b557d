using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// A player with no plan, for the random-play statistics: from the level's first frame until <see cref="PlayFor"/>
/// seconds have passed (and on while a rope is still whole, up to <see cref="MaxPlayFactor"/> times as long) it swipes across the play area at random moments (half the swipes across a piece that can be
/// cut, as a player aims at a rope), drags the draggable pieces (hit effects
/// of the <see cref="MODEL.DRAG"/> model) somewhere else, turns the wheel over the zoomable ones (any component
/// whose type name holds "Zoom") and idles for spells in between; then it keeps its hands off. Every choice comes
/// from one seeded generator, so a seed plays the same game every time. Positions are pixels of the scene's screen;
/// the play area is the screen below the top bar.
/// </summary>
public sealed class RandomPlayer : IInputSource
{
    /// <summary>Height of the top bar of the 720 × 1280 reference view: presses there would land on buttons.</summary>
    public const float TopBarPixels = 130f;

    private readonly Random _rng;
    private readonly Func<Entity?> _level;
    private readonly Queue<InputState> _queue = new();
    private Vector2 _pos;
    private double _time;

    /// <param name="seed">Every gesture and pause follows from it.</param>
    /// <param name="playFor">Seconds from the first frame during which gestures may begin.</param>
    /// <param name="level">The live level root, asked afresh before each gesture (its pieces move).</param>
    public RandomPlayer(int seed, double playFor, Func<Entity?> level)
    {
        _rng = new Random(seed);
        PlayFor = playFor;
        _level = level;
    }

    public double PlayFor { get; }
    /// <summary>Seconds after the first frame at which the last gesture ended (0 when none was made).</summary>
    public double LastInputAt { get; private set; }
    /// <summary>Gestures begun, by kind ("swipe", "press", "drag", "wheel").</summary>
    public Dictionary<string, int> Gestures { get; } = new();

    /// <summary>How many times <see cref="PlayFor"/> the player goes on for while a rope is still whole.</summary>
    public const double MaxPlayFactor = 3;

    /// <summary>Whether the player will begin another gesture: within <see cref="PlayFor"/>, or beyond it while a rope is still whole.</summary>
    public bool Playing
    {
        get
        {
            if (_time < PlayFor) return true;
            if (_time >= PlayFor * MaxPlayFactor) return false;
            var root = _level();
            return root.Exists() && WholeRopeLinks(root).Count > 0;
        }
    }

    public InputState Sample(Scene scene)
    {
        double dt = 1.0 / Math.Max(1, scene.TargetFrameRate);
        if (_queue.Count == 0 && Playing) Plan(scene);
        _time += dt;
        if (_queue.Count == 0) return new InputState { Position = _pos };
        var s = _queue.Dequeue();
        _pos = s.Position;
        bool input = s.Down || s.Held || s.Up || s.Wheel != 0;
        if (input) LastInputAt = _time;
        return s;
    }

    /// <summary>Queues the next gesture, or an idle spell, from the scene as it is now.</summary>
    private void Plan(Scene scene)
    {
        int fps = Math.Max(1, scene.TargetFrameRate);
        int Frames(double lo, double hi) => Math.Max(1, (int)Math.Round((lo + _rng.NextDouble() * (hi - lo)) * fps));
        var cam = scene.MainCamera;
        var root = _level();
        var draggables = root.Exists() && cam is not null ? Draggables(root) : new List<Entity>();
        var zoomables = root.Exists() && cam is not null ? Zoomables(root) : new List<Entity>();
        var whole = root.Exists() && cam is not null ? WholeRopeLinks(root) : new List<Entity>();
        var cuttables = whole.Count > 0 ? whole : root.Exists() && cam is not null ? Cuttables(root) : new List<Entity>();

        double roll = _rng.NextDouble();
        if (roll < 0.15)
        {
            Idle(Frames(0.1, 0.8));
            return;
        }
        if (roll < 0.35 && draggables.Count > 0)
        {
            var piece = draggables[_rng.Next(draggables.Count)];
            var from = cam!.WorldToScreen(new Vector2(piece.Position.X, piece.Position.Y));
            if (Drag(scene, from, AnyPoint(scene), Frames(0.2, 1.0), Frames(0, 0.4))) Count("drag");
            return;
        }
        if (roll < 0.45 && zoomables.Count > 0)
        {
            var piece = zoomables[_rng.Next(zoomables.Count)];
            var at = cam!.WorldToScreen(new Vector2(piece.Position.X, piece.Position.Y));
            int clicks = _rng.Next(1, 4) * (_rng.Next(2) == 0 ? 1 : -1);
            Wheel(at, clicks);
            Count("wheel");
            return;
        }
        if (roll < 0.5)
        {
            if (Drag(scene, AnyPoint(scene), null, 0, Frames(0, 0.5))) Count("press");
            return;
        }
        // half the swipes cross a piece that can be cut, as a player aims at a rope; the others go from one
        // edge of the play area to another, or between two points inside it
        Vector2 a, b;
        if (cuttables.Count > 0 && _rng.Next(2) == 0)
        {
            var piece = cuttables[_rng.Next(cuttables.Count)];
            var mid = cam!.WorldToScreen(new Vector2(piece.Position.X, piece.Position.Y));
            double angle = _rng.NextDouble() * Math.PI;
            var half = new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle)) * (float)(50 + _rng.NextDouble() * 200);
            a = Clamp(scene, mid - half);
            b = Clamp(scene, mid + half);
        }
        else
        {
            bool across = _rng.Next(2) == 0;
            a = across ? EdgePoint(scene) : AnyPoint(scene);
            b = across ? EdgePoint(scene) : AnyPoint(scene);
        }
        if (Drag(scene, a, b, Frames(0.08, 0.35), 0)) Count("swipe");
    }

    private void Count(string kind) => Gestures[kind] = Gestures.GetValueOrDefault(kind) + 1;

    /// <summary>A point of the play area: anywhere on the screen below the top bar.</summary>
    private Vector2 AnyPoint(Scene scene)
    {
        float top = TopBarPixels * scene.ScreenHeight / 1280f;
        return new Vector2((float)(_rng.NextDouble() * scene.ScreenWidth),
                           top + (float)(_rng.NextDouble() * (scene.ScreenHeight - top)));
    }

    private static Vector2 Clamp(Scene scene, Vector2 p) =>
        new(Math.Clamp(p.X, 0, scene.ScreenWidth - 1), Math.Clamp(p.Y, TopBarPixels * scene.ScreenHeight / 1280f, scene.ScreenHeight - 1));

    /// <summary>A point on the edge of the play area: one of its four sides, anywhere along it.</summary>
    private Vector2 EdgePoint(Scene scene)
    {
        float top = TopBarPixels * scene.ScreenHeight / 1280f;
        float w = scene.ScreenWidth, h = scene.ScreenHeight, u = (float)_rng.NextDouble();
        return _rng.Next(4) switch
        {
            0 => new Vector2(u * w, top),
            1 => new Vector2(u * w, h - 1),
            2 => new Vector2(0, top + u * (h - top)),
            _ => new Vector2(w - 1, top + u * (h - top)),
        };
    }

    private void Idle(int frames)
    {
        for (int i = 0; i < frames; i++) _queue.Enqueue(new InputState { Position = _pos });
    }

    /// <summary>
    /// Pressed at <paramref name="from"/>, moved in a line to <paramref name="to"/> (when given), held, released.
    /// A press that would land on the interface (the top bar's buttons reach a little below the bar: skip or a
    /// hint would open a video over the level) is not made: the player idles as long instead, and false is returned.
    /// </summary>
    private bool Drag(Scene scene, Vector2 from, Vector2? to, int moveFrames, int holdFrames)
    {
        if (UIRaycast.IsPointerOver(scene, from))
        {
            Idle(moveFrames + holdFrames + 2);
            return false;
        }
        _queue.Enqueue(new InputState { Down = true, Held = true, Position = from });
        var end = from;
        if (to is { } target)
        {
            for (int i = 1; i <= moveFrames; i++)
                _queue.Enqueue(new InputState { Held = true, Position = Vector2.Lerp(from, target, (float)i / moveFrames) });
            end = target;
        }
        for (int i = 0; i < holdFrames; i++) _queue.Enqueue(new InputState { Held = true, Position = end });
        _queue.Enqueue(new InputState { Up = true, Position = end });
        return true;
    }

    /// <summary>One wheel notch a frame over the point, as the window's mouse gives them.</summary>
    private void Wheel(Vector2 at, int clicks)
    {
        for (int i = 0; i < Math.Abs(clicks); i++)
            _queue.Enqueue(new InputState { Wheel = Math.Sign(clicks), Position = at });
    }

    /// <summary>The live pieces of the level the pointer grabs instead of cutting.</summary>
    public static List<Entity> Draggables(Entity root) =>
        root.GetComponentsInChildren<EffectHit>()
            .Where(h => h.model == MODEL.DRAG && h.Enabled && h.Entity.ActiveInHierarchy && !h.Entity.IsRemoved)
            .Select(h => h.Entity).Distinct().ToList();

    /// <summary>The live pieces of the level a swipe can cut: hit effects that are not dragged, off the layer the pointer never sees.</summary>
    public static List<Entity> Cuttables(Entity root) =>
        root.GetComponentsInChildren<EffectHit>()
            .Where(h => h.model != MODEL.DRAG && h.Enabled && h.Entity.Layer != PlayCut.NoCutLayer && !h.Entity.IsRemoved)
            .Select(h => h.Entity).Distinct().ToList();

    /// <summary>The links of the level's ropes that no cut has reached yet (a cut removes the link it crossed).</summary>
    public static List<Entity> WholeRopeLinks(Entity root) =>
        root.GetComponentsInChildren<Rope>().Where(IsWhole).SelectMany(LinksOf).ToList();

    /// <summary>A rope's links: the ones it made, or the ones the level lays out for it.</summary>
    public static List<Entity> LinksOf(Rope rope) =>
        rope.generated.Count > 0
            ? rope.generated
            : rope.ropePhysics.Where(l => l is not null).Select(l => l!.Entity).ToList();

    /// <summary>Whether a rope has links and no cut has removed any of them yet.</summary>
    public static bool IsWhole(Rope rope)
    {
        var links = LinksOf(rope);
        return links.Count > 0 && links.All(l => !l.IsRemoved);
    }

    /// <summary>The live pieces of the level that answer the pinch: any component whose type is named for zooming.</summary>
    public static List<Entity> Zoomables(Entity root) =>
        root.GetComponentsInChildren<Component>()
            .Where(c => c.GetType().Name.Contains("Zoom", StringComparison.Ordinal) && c.Entity.ActiveInHierarchy && !c.Entity.IsRemoved)
            .Select(c => c.Entity).Distinct().ToList();
}
