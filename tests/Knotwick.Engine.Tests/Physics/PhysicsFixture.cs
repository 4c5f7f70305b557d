using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Engine.Tests.Physics;

/// <summary>Writes down every contact begin its entity is told about.</summary>
public sealed class ContactLog : Component
{
    public readonly List<string> Seen = new();
    public Action<ContactLog, Entity>? OnTrigger;

    protected override void OnTriggerBegin(Entity other) { Seen.Add("trigger:" + other.Name); OnTrigger?.Invoke(this, other); }
    protected override void OnCollisionBegin(Entity other) => Seen.Add("collision:" + other.Name);
    protected override void OnTriggerBegin3D(Entity other) => Seen.Add("trigger3d:" + other.Name);
}

/// <summary>A scene and small builders for physics tests; every frame is 1/60 s.</summary>
public sealed class PhysicsFixture
{
    public const float Dt = 1f / 60f;
    public readonly Scene Scene = new();

    public Entity Make(string name, Vector2 at, Action<Entity>? build = null, Entity? parent = null)
    {
        var e = Scene.CreateEntity(name, parent);
        e.LocalPosition = new Vector3(at, 0);
        if (build is not null) Scene.Batch(() => build(e));
        return e;
    }

    public static T Add<T>(Entity e, Action<T>? set = null) where T : Component, new()
    {
        var c = e.AddComponent<T>();
        set?.Invoke(c);
        return c;
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Scene.Step(Dt); }
    public void Seconds(double s) => Scene.Run(s, Dt);

    /// <summary>A static hook at <paramref name="top"/>, <paramref name="links"/> links of 0.3 hanging from it and a weight on a joint made at run time.</summary>
    public (Entity hook, List<Entity> links, Entity weight) Rope(Vector2 top, int links = 7, Entity? parent = null)
    {
        var hook = Make("hook", top, e => Add<Body2D>(e, b => b.bodyType = BodyType.Static), parent);
        var list = new List<Entity>();
        Body2D above = hook.GetComponent<Body2D>()!;
        for (int i = 0; i < links; i++)
        {
            var prev = above;
            var link = Make($"link{i}", top - new Vector2(0, 0.3f * i + 0.15f), e =>
            {
                Add<Body2D>(e, b => { b.mass = 0.08f; b.linearDamping = 0.3f; b.angularDamping = 0.5f; });
                Add<HingeJoint2D>(e, j =>
                {
                    j.connectedBody = prev;
                    j.autoConfigureConnectedAnchor = false;
                    j.anchor = new Vector2(0, 0.15f);
                    j.connectedAnchor = i == 0 ? Vector2.Zero : new Vector2(0, -0.15f);
                });
                Add<BoxCollider2D>(e, c => { c.size = new Vector2(0.1f, 0.3f); c.isTrigger = true; });
            }, parent);
            list.Add(link);
            above = link.GetComponent<Body2D>()!;
        }
        var last = above;
        var weight = Make("weight", top - new Vector2(0, 0.3f * links + 0.45f), e =>
        {
            Add<Body2D>(e, b => b.mass = 1f);
            Add<CircleCollider2D>(e, c => c.radius = 0.3f);
        }, parent);
        // joined after it exists, as a rope's weight does
        Scene.Batch(() => Add<HingeJoint2D>(weight, j =>
        {
            j.connectedBody = last;
            j.autoConfigureConnectedAnchor = false;
            j.anchor = Vector2.Zero;
            j.connectedAnchor = new Vector2(0, -0.6f);
        }));
        return (hook, list, weight);
    }

    /// <summary>How far apart the two sides of a hinge are in the world.</summary>
    public static float Gap(HingeJoint2D j) =>
        Vector2.Distance(j.Entity.TransformPoint(j.anchor), j.ConnectedAnchorWorld);
}
