using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// Runs the code of a level load once ahead of the player's first one, on a worker, in a scene and with a loader
/// of its own that nothing else sees: the first <see cref="GameController.LoadLevel"/> of a process otherwise pays
/// for running that code the first time (its type loads, the reflection on each component type, the physics
/// library's first bodies, contacts and step, and the code the ahead-of-time build could not compile).
/// </summary>
/// <remarks>
/// It touches no live state: the levels are read by a private loader and built under a switched-off holder, where
/// none of their components wakes or runs (as the load's own trial build), then copied as the capture copy is; the
/// physics is a handful of the engine's own bodies, colliders and a hinge in the private scene, stepped a few frames.
/// The game's singletons, scene, sounds and settings are never reached. All it gives the game is, at the end, the
/// files it read (into the game's loader, which has not read them yet) and which levels built whole. A failure is
/// logged and ignored.
/// </remarks>
public static class LevelWarmUp
{
    /// <summary>
    /// Warms the load of <paramref name="levels"/> (content paths by id) from <paramref name="contentRoot"/>; returns
    /// how long it took. The files read, and which levels built whole, are handed to <paramref name="handTo"/> (the
    /// game's loader) at the end, so its first load neither reads them again nor repeats their trial build.
    /// </summary>
    public static TimeSpan Run(string contentRoot, IEnumerable<int> levels, SoundBank? bank = null, ContentLoader? handTo = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            var scene = new Scene(new SceneOptions { Strict = false });
            var loader = new ContentLoader(contentRoot);
            // a lookup only: level fields that name sounds resolve as they will in the game
            (bank ?? SoundBank.Shared).AttachTo(loader);
            var holder = scene.CreateEntity("<warm-up>");
            holder.SetActive(false);
            foreach (var id in levels)
            {
                string path = GameController.PathOf(id);
                if (!loader.Exists(path)) continue;
                try
                {
                    var template = loader.Load(path);
                    var built = loader.Instantiate(template, holder);
                    if (built.GetComponent<LevelContent>() is not null) GameController.MarkBuildable(template);
                    scene.Instantiate(built, holder);
                }
                catch (TemplateException) { /* the load itself says what is wrong with the file */ }
            }
            WarmPhysics(scene);
            scene.Destroy(holder);
            scene.Step(1f / 60f);
            // done with the files: from here on only the game's loader reads them
            handTo?.Adopt(loader);
        }
        catch (Exception e)
        {
            Log.Warn($"the level warm-up stopped early ({e.GetType().Name}: {e.Message}); the first level load is slower");
        }
        return clock.Elapsed;
    }

    /// <summary>
    /// Reads level <paramref name="id"/> and builds it under a switched-off holder in a scene of its own, as the load's
    /// trial build does; a level that builds whole is handed, with its file, to <paramref name="handTo"/> (the game's
    /// loader, which then finds it built). A failure is left for the game's own trial build to say.
    /// </summary>
    public static void Prepare(string contentRoot, int id, SoundBank bank, ContentLoader handTo)
    {
        try
        {
            var scene = new Scene(new SceneOptions { Strict = false });
            var loader = new ContentLoader(contentRoot);
            bank.AttachTo(loader);
            var holder = scene.CreateEntity("<next level>");
            holder.SetActive(false);
            var template = loader.Load(GameController.PathOf(id));
            if (loader.Instantiate(template, holder).GetComponent<LevelContent>() is null) return;
            GameController.MarkBuildable(template);
            handTo.Adopt(loader);
        }
        catch (TemplateException) { /* the win's own trial build says what is wrong with the file */ }
        catch (Exception e) { Log.Warn($"the next level could not be prepared ahead ({e.GetType().Name}: {e.Message}); the win builds it"); }
    }

    /// <summary>The shapes, body kinds, trigger and hinge levels use, touching and stepped, in the private scene.</summary>
    private static void WarmPhysics(Scene scene)
    {
        scene.Batch(() =>
        {
            var floor = scene.CreateEntity("floor");
            floor.LocalPosition = new Vector3(0, -0.5f, 0);
            floor.AddComponent<Body2D>().bodyType = BodyType.Static;
            floor.AddComponent<BoxCollider2D>().size = new Vector2(4, 1);
            var edge = floor.AddComponent<EdgeCollider2D>();
            edge.points = [new Vector2(-2, 0.5f), new Vector2(2, 0.5f)];
            var sensor = floor.AddComponent<BoxCollider2D>();
            sensor.isTrigger = true;

            var hook = scene.CreateEntity("hook");
            hook.LocalPosition = new Vector3(0, 1.2f, 0);
            hook.AddComponent<Body2D>().bodyType = BodyType.Kinematic;
            hook.AddComponent<CircleCollider2D>().radius = 0.1f;

            var ball = scene.CreateEntity("ball");
            ball.LocalPosition = new Vector3(0, 0.4f, 0);
            ball.AddComponent<Body2D>();
            ball.AddComponent<CircleCollider2D>().radius = 0.3f;
            var poly = ball.AddComponent<PolygonCollider2D>();
            poly.points = [new Vector2(-0.2f, -0.2f), new Vector2(0.2f, -0.2f), new Vector2(0, 0.2f)];
            var hinge = ball.AddComponent<HingeJoint2D>();
            hinge.connectedBody = hook.GetComponent<Body2D>();

            var crate = scene.CreateEntity("crate");
            crate.LocalPosition = new Vector3(0.3f, 0.1f, 0);
            crate.AddComponent<Body2D>();
            crate.AddComponent<BoxCollider2D>().size = new Vector2(0.4f, 0.4f);
        });
        for (int i = 0; i < 3; i++) scene.Step(1f / 60f);
    }
}
