using System.Numerics;
using Knotwick.Engine;
using Knotwick.Game.Tests.Mechanics;

namespace Knotwick.Game.Tests.Cutting;

/// <summary>A hit effect that writes down each hit, in order, in a shared list.</summary>
internal sealed class RecordingHit : EffectHit
{
    [NotSerialized] public List<string>? log;
    public int hits;
    public override void HitMe() { hits++; log?.Add(Entity.Name); }
}

/// <summary>
/// A mechanics scene with a camera at the origin (720 × 1280 pixels, 100 per unit), a swipe trail on the game
/// controller, a cut input under the level root, scripted input and shape-only pointer queries.
/// </summary>
internal sealed class CutRig
{
    public readonly MechanicsFixture Fx = new();
    public readonly ScriptedInput Input = new();
    public readonly GeometryQueries Queries = new();
    public readonly Camera Camera;
    public readonly PlayCut Cut;
    public readonly Entity Trail;
    public readonly List<string> HitLog = new();

    public CutRig(Action<PlayCut>? setup = null)
    {
        var scene = Fx.Scene;
        var camEntity = scene.CreateEntity("Camera");
        camEntity.LocalPosition = new Vector3(0, 0, -10);
        Camera = camEntity.AddComponent<Camera>();
        scene.MainCamera = Camera;
        scene.InputSource = Input;
        Trail = scene.CreateEntity("SlashCut", Fx.Controller.Entity);
        Trail.AddComponent<TrailRenderer>();
        Trail.SetActive(false);
        Fx.Controller.slashCut = Trail;
        Fx.Controller.effectCutTemplate = Fx.Loader.Parse("Test/CutFx", """{ "root": { "name": "CutFx" } }""");
        Cut = Fx.Make("Cut", e => Fx.Add<PlayCut>(e, c => { c.queries = Queries; setup?.Invoke(c); })).GetComponent<PlayCut>()!;
    }

    public Scene Scene => Fx.Scene;

    /// <summary>Screen pixels of a world point.</summary>
    public Vector2 Px(float x, float y) => Camera.WorldToScreen(new Vector2(x, y));

    /// <summary>An object with a box collider at a world point; with a recording hit effect unless <paramref name="model"/> is null.</summary>
    public Entity Box(string name, float x, float y, string tag = "Untagged", MODEL? model = MODEL.ROPE, float w = 0.2f, float h = 0.2f)
    {
        var e = Fx.Make(name, e =>
        {
            e.Tag = tag;
            e.LocalPosition = new Vector3(x, y, 0);
            Fx.Add<BoxCollider2D>(e, c => { c.size = new Vector2(w, h); c.isTrigger = true; });
            if (model is MODEL m) Fx.Add<RecordingHit>(e, r => { r.model = m; r.log = HitLog; });
        });
        return e;
    }

    /// <summary>Where the cut effects were placed, in order.</summary>
    public List<Vector3> CutEffects() =>
        Scene.Root.Children.Where(c => c.Name == "CutFx").Select(c => c.Position).ToList();

    public static int Hits(Entity e) => e.GetComponent<RecordingHit>()!.hits;

    /// <summary>Press at a, move to b over the frames, release, and run those frames.</summary>
    public void Swipe(Vector2 a, Vector2 b, int frames = 6)
    {
        Input.Swipe(a, b, frames);
        Drain();
    }

    /// <summary>Runs frames until the script is used up.</summary>
    public void Drain() { while (Input.Pending > 0) Fx.Frames(1); }
}
