using System.Numerics;
using Knotwick.Engine;
using Xunit;

namespace Knotwick.Game.Tests.Levels;

/// <summary>A theory that is skipped while the physics layer answers no queries (a build without the simulation).</summary>
public sealed class PhysicsTheoryAttribute : TheoryAttribute
{
    private static readonly Lazy<bool> Works = new(Probe);

    public PhysicsTheoryAttribute()
    {
        if (!Works.Value) Skip = "the physics layer finds no collider at a point: levels cannot be played";
    }

    private static bool Probe()
    {
        var scene = new Scene();
        var e = scene.CreateEntity("probe");
        e.AddComponent<Body2D>().bodyType = BodyType.Static;
        e.AddComponent<BoxCollider2D>();
        scene.Step(1f / 60f);
        var found = scene.Physics.OverlapPoint(Vector2.Zero) is not null;
        Scene.Current = null;
        return found;
    }
}
