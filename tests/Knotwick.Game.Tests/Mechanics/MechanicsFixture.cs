using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game.Tests.Mechanics;

/// <summary>A sound manager that only writes down what it was asked to play, and when.</summary>
internal sealed class RecordingSound : SoundManager
{
    public readonly List<(AudioClip? clip, double at)> Played = new();
    public override void PlayAudioClip(AudioClip? clip) => Played.Add((clip, Scene.Time));
}

/// <summary>A game controller that only counts the outcomes it is asked for.</summary>
internal sealed class CountingController : GameController
{
    public int wins, loses;
    public override void DoWin() => wins++;
    public override void DoLose() => loses++;
}

/// <summary>
/// A scene with a game controller, a recording sound manager and one level root, driven frame by frame.
/// Objects are built with their fields set before they wake, as a level file would.
/// </summary>
internal sealed class MechanicsFixture
{
    public const float Dt = 1f / 60f;

    public readonly Scene Scene;
    public readonly CountingController Controller;
    public readonly RecordingSound Sound;
    public readonly LevelContent Level;
    public readonly ContentLoader Loader = WithSounds(new ContentLoader());

    private static ContentLoader WithSounds(ContentLoader loader)
    {
        SoundBank.Shared.AttachTo(loader);
        return loader;
    }

    public MechanicsFixture(bool withController = true)
    {
        Scene = new Scene(new SceneOptions { Strict = true });
        Scene.Physics.Gravity = Vector2.Zero; // only the physical tests want things to fall
        Controller = withController ? Scene.CreateEntity("Game").AddComponent<CountingController>() : null!;
        Sound = Scene.CreateEntity("Sound").AddComponent<RecordingSound>();
        SoundManager.instance = Sound;
        Level = Scene.CreateEntity("lv").AddComponent<LevelContent>();
    }

    public int Wins => Controller.wins;
    public int Losses => Controller.loses;

    /// <summary>An entity under the level root (or a parent) with components set up before they wake.</summary>
    public Entity Make(string name, Action<Entity> build, Entity? parent = null, bool active = true)
    {
        Entity e = null!;
        Scene.Batch(() =>
        {
            e = Scene.CreateEntity(name, parent ?? Level.Entity);
            if (!active) e.SetActive(false);
            build(e);
        });
        return e;
    }

    public T Add<T>(Entity e, Action<T>? setup = null) where T : Component, new()
    {
        var c = e.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    /// <summary>A reactive object with its own static body, a box collider and a sprite.</summary>
    public TargetEffect Effect(MODEL model, Action<TargetEffect>? setup = null, string name = "obj", Entity? parent = null,
        BodyType body = BodyType.Static, bool trigger = true, bool hinge = false, bool active = true)
    {
        TargetEffect te = null!;
        Make(name, e =>
        {
            Add<Body2D>(e, b => b.bodyType = body);
            Add<BoxCollider2D>(e, c => c.isTrigger = trigger);
            Add<SpriteRenderer>(e, s => s.sprite = "box");
            if (hinge) Add<HingeJoint2D>(e);
            te = Add<TargetEffect>(e, t => { t.model = model; setup?.Invoke(t); });
        }, parent, active);
        return te;
    }

    /// <summary>A plain entity with a sprite, for the reveal lists.</summary>
    public Entity Prop(string name, bool active = true, bool skeleton = false) =>
        Make(name, e =>
        {
            Add<SpriteRenderer>(e, s => s.sprite = "prop");
            if (skeleton) Add<Skeleton>(e);
        }, active: active);

    public Entity Visitor(string tag = "Finish")
    {
        var e = Make("visitor", _ => { });
        e.Tag = tag;
        return e;
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Scene.Step(Dt); }
    public void Seconds(double s) => Scene.Run(s, Dt);
}
