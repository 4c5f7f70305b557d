/*
 * Runs the pairing rule for collision groups by dropping a ball on a box and looking at two
 * things: whether the ball was stopped, and whether it was told of a contact. The table test tries
 * each pairing with a solid box and with a trigger. The other test changes a group while the ball
 * rests, and shows that point and line queries take no account of groups.
 */
using System.Numerics;
using Knotwick.Engine;
using Xunit;
using static Knotwick.Engine.Tests.Physics.PhysicsFixture;

namespace Knotwick.Engine.Tests.Physics;

/// <summary>Collision groups: a shape pairs with another unless one of them ignores every group the other is in.</summary>
public class CollisionGroupTests
{
    /// <summary>
    /// The numbers are bit sets, so 3 means groups 1 and 2. A pair is dropped when one side's
    /// groups are wholly covered by the other's ignores: 3 against 2 leaves group 1 and meets, 3
    /// against 3 leaves nothing.
    /// </summary>
    public static TheoryData<string, int, int, int, int, bool> Cases() => new()
    {
        // name, ball's groups, ball ignores, box's groups, box ignores, they meet
        { "defaults", 1, 0, 1, 0, true },
        { "the ball ignores the box's group", 2, 1, 1, 0, false },
        { "the box ignores the ball's group", 2, 0, 1, 2, false },
        { "ignoring a group neither is in", 2, 4, 1, 4, true },
        { "in two groups, only one of them ignored", 3, 0, 1, 2, true },
        { "in two groups, both ignored", 3, 0, 1, 3, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ABallMeetsABoxUnlessAGroupIsIgnored(string name, int ballIn, int ballIgnores, int boxIn, int boxIgnores, bool meets)
    {
        foreach (bool trigger in new[] { false, true })
        {
            var fx = new PhysicsFixture();
            var box = fx.Make("box", Vector2.Zero, e => Add<BoxCollider2D>(e, c =>
            {
                c.size = new Vector2(2, 0.5f); c.isTrigger = trigger; c.category = boxIn; c.ignores = boxIgnores;
            }));
            var ball = fx.Make("ball", new Vector2(0, 1), e =>
            {
                Add<Body2D>(e);
                Add<CircleCollider2D>(e, c => { c.radius = 0.2f; c.category = ballIn; c.ignores = ballIgnores; });
            });
            var log = Add<ContactLog>(ball);
            fx.Seconds(1);
            // A stopped ball rests near y 0.45, and one that passes falls to about -3.9. A trigger
            // never stops it, so there only the contact log tells whether the two met.
            bool stopped = ball.Position2D.Y > 0;
            Assert.True(trigger ? !stopped : stopped == meets, $"{name} (trigger {trigger}): the ball is at y {ball.Position2D.Y:0.00}");
            Assert.True(meets == (log.Seen.Count == 1), $"{name} (trigger {trigger}): begins seen: {string.Join(", ", log.Seen)}");
        }
    }

    [Fact]
    public void AShapeMovedToAnIgnoredGroupAtRunTimeLetsGoAndQueriesStillFindIt()
    {
        var fx = new PhysicsFixture();
        fx.Make("box", Vector2.Zero, e => Add<BoxCollider2D>(e, c => { c.size = new Vector2(2, 0.5f); c.ignores = 8; }));
        var ball = fx.Make("ball", new Vector2(0, 1), e => { Add<Body2D>(e); Add<CircleCollider2D>(e, c => c.radius = 0.2f); });
        fx.Seconds(1);
        Assert.True(ball.Position2D.Y > 0.4f);
        var shape = ball.GetComponent<CircleCollider2D>()!;
        // The box ignores group 8, so the contact the ball is resting on has to be given up, not
        // just new ones refused.
        shape.category = 8;
        fx.Seconds(1);
        Assert.True(ball.Position2D.Y < -1, $"still at y {ball.Position2D.Y:0.00}");
        var at = ball.Position2D;
        Assert.Same(shape, fx.Scene.Physics.OverlapPoint(at));
        Assert.Contains(fx.Scene.Physics.LineCast(at + new Vector2(-1, 0), at + new Vector2(1, 0)), h => h.Collider == shape);
    }
}
