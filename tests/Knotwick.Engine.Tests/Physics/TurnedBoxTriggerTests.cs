using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Engine.Tests.Physics;

public class TurnedBoxTriggerTests
{
    // A long thin bar (4 × 0.2) at the origin, turned; a small box (0.4) placed beside it.
    public static TheoryData<string, float, Vector2, bool> Cases() => new()
    {
        { "upright bar, box at its end", 0, new Vector2(1.9f, 0), true },
        { "bar turned 45°, box where its upright end was", 45, new Vector2(1.9f, 0), false },
        { "bar turned 45°, box on its turned end", 45, new Vector2(1.3f, 1.3f), true },
        { "bar turned 90°, box above", 90, new Vector2(0, 1.9f), true },
        { "bar turned 90°, box beside", 90, new Vector2(0.5f, 0), false },
        // the corner of the upright bounds of a turned bar: inside them, outside the bar
        { "bar turned 30°, box in a corner of its bounds", 30, new Vector2(-1.5f, 0.8f), false },
        { "bar turned 180°, same as upright", 180, new Vector2(-1.9f, 0), true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TurnedBoxesOverlapWhereTheyReallyAre(string what, float degrees, Vector2 at, bool overlaps)
    {
        var fx = new PhysicsFixture();
        ContactLog bar = null!;
        var barEntity = fx.Make("bar", Vector2.Zero, e => { PhysicsFixture.Add<BoxTrigger3D>(e, b => b.size = new Vector3(4, 0.2f, 1)); bar = PhysicsFixture.Add<ContactLog>(e); });
        barEntity.LocalRotation = degrees;
        fx.Make("box", at, e => PhysicsFixture.Add<BoxTrigger3D>(e, b => b.size = new Vector3(0.4f, 0.4f, 1)));
        fx.Frames(2);
        Assert.True(overlaps == (bar.Seen.Count == 1), $"{what}: {string.Join(", ", bar.Seen)}");
    }

    [Fact]
    public void ABoxTurnedByItsParentIsTurnedToo()
    {
        var fx = new PhysicsFixture();
        var arm = fx.Make("arm", Vector2.Zero);
        arm.LocalRotation = 90;
        BoxTrigger3D bar = null!;
        fx.Make("bar", new Vector2(1.5f, 0), e => bar = PhysicsFixture.Add<BoxTrigger3D>(e, b => b.size = new Vector3(1, 0.2f, 1)), arm);
        var (min, max) = bar.WorldBounds;
        // the child sits 1.5 up once its parent turns, and its long side runs up and down
        Assert.Equal(-0.1f, min.X, 3); Assert.Equal(0.1f, max.X, 3);
        Assert.Equal(1.0f, min.Y, 3); Assert.Equal(2.0f, max.Y, 3);
    }
}
