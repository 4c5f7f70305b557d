// Times frames of a busy level: N generated ropes of 7 links from the prefabs, each with an ember, hanging,
// then all cut at once and falling onto a floor. Reports build time and per-frame medians and 95th percentiles.
// dotnet run -c Release --project bench/RopeTiming [-- ROPES]
using System.Diagnostics;
using System.Numerics;
using Knotwick.Engine;
using Knotwick.Game;

int ropes = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 20;

for (int round = 0; round < 3; round++) // the first round warms the JIT
{
    var scene = new Scene(new SceneOptions { Strict = true });
    scene.Physics.Gravity = new Vector2(0, -9.81f);
    var loader = new ContentLoader();
    SoundBank.Shared.AttachTo(loader); // the prefabs name their sounds
    var level = scene.CreateEntity("lv").AddComponent<LevelContent>();
    var build = Stopwatch.StartNew();
    var all = RopeScene.FromPrefabs(loader, level.Entity, ropes, i => new Vector2(-3.4f + 6.8f * i / Math.Max(1, ropes - 1), 5));
    var floor = loader.Instantiate("Prefabs/Floor", level.Entity);
    floor.Position = new Vector3(0, -5, 0);
    floor.LocalScale = new Vector3(3, 1, 1); // neighbouring embers push each other outwards
    scene.Step(1f / 60f);
    double buildMs = build.Elapsed.TotalMilliseconds;

    var hang = Frames(scene, 300);
    foreach (var r in all) r.generated[3].GetComponent<TargetEffect>()!.HitMe();
    var fall = Frames(scene, 180);
    int bodies = scene.Root.SelfAndDescendants().Count(e => e.GetComponent<Body2D>() is not null);
    Console.WriteLine($"round {round}: {ropes} ropes, build+first frame {buildMs:0.0} ms; hanging frame median {Pct(hang, 50):0.000} ms p95 {Pct(hang, 95):0.000} ms; " +
                      $"after the cut median {Pct(fall, 50):0.000} ms p95 {Pct(fall, 95):0.000} ms; {bodies} bodies left");
}

static List<double> Frames(Scene scene, int count)
{
    var t = new List<double>(count);
    for (int i = 0; i < count; i++)
    {
        var sw = Stopwatch.StartNew();
        scene.Step(1f / 60f);
        t.Add(sw.Elapsed.TotalMilliseconds);
    }
    return t;
}

static double Pct(List<double> xs, int p)
{
    var s = xs.OrderBy(x => x).ToList();
    return s[Math.Min(s.Count - 1, s.Count * p / 100)];
}
