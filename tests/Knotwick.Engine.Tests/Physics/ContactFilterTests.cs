/*
 * Drops a ball onto a box and checks that a pair meets only when the filters on both colliders
 * accept it. The theory runs one scene per row of a table and compares two effects, where the ball
 * ends up and which contact begins its log holds. The second test changes a filter after the ball
 * has come to rest, then queries the scene with that filter still set.
 */
using System.Numerics;
using Knotwick.Engine;
using Xunit;
using static Knotwick.Engine.Tests.Physics.PhysicsFixture;

namespace Knotwick.Engine.Tests.Physics;

/// <summary>A collider's contact filter: which shapes it meets, from both sides of a pair.</summary>
public class ContactFilterTests
{
    private static readonly Func<Collider2D, bool> Nothing = _ => false;
    /// <summary>
    /// A null AttachedBody passes as well, because the property pattern fails on null and is then
    /// negated; static and kinematic bodies pass the same way.
    /// </summary>
    private static readonly Func<Collider2D, bool> OnlyUnmoving = c => c.AttachedBody is not { BodyType: BodyType.Dynamic };
    private static readonly Func<Collider2D, bool> OnlyMoving = c => c.AttachedBody is { BodyType: BodyType.Dynamic };

    /// <summary>
    /// A null filter refuses nothing. With OnlyUnmoving on both sides the ball accepts the box, but
    /// the box refuses the dynamic ball, so the row expects no meeting.
    /// </summary>
    public static TheoryData<string, Func<Collider2D, bool>?, Func<Collider2D, bool>?, bool, bool> Cases() => new()
    {
        // name, ball's filter, box's filter, box is a trigger, ball stops on the box (and a begin is reported)
        { "no filters", null, null, false, true },
        { "the ball meets nothing", Nothing, null, false, false },
        { "the box meets nothing", null, Nothing, false, false },
        { "the ball meets what does not move", OnlyUnmoving, null, false, true },
        { "both agree", OnlyUnmoving, OnlyMoving, false, true },
        { "the box meets only what does not move", OnlyUnmoving, OnlyUnmoving, false, false },
        { "a trigger the ball does not meet", Nothing, null, true, false },
        { "a trigger the ball meets", OnlyUnmoving, null, true, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ABallMeetsABoxOnlyWhenBothFiltersLetIt(string name, Func<Collider2D, bool>? ballFilter,
        Func<Collider2D, bool>? boxFilter, bool trigger, bool meets)
    {
        var fx = new PhysicsFixture();
        var box = fx.Make("box", Vector2.Zero, e => Add<BoxCollider2D>(e, c => { c.size = new Vector2(2, 0.5f); c.isTrigger = trigger; }));
        var ball = fx.Make("ball", new Vector2(0, 1), e => { Add<Body2D>(e); Add<CircleCollider2D>(e, c => c.radius = 0.2f); });
        // Both filters are in place before the first step, so no contact can begin without them.
        ball.GetComponent<CircleCollider2D>()!.ContactFilter = ballFilter;
        box.GetComponent<BoxCollider2D>()!.ContactFilter = boxFilter;
        var log = Add<ContactLog>(ball);
        fx.Seconds(1);
        bool stopped = ball.Position2D.Y > 0;
        // A trigger must let the ball through whether or not they meet, so trigger rows expect it
        // below y 0 and only the log tells them apart.
        Assert.True(trigger ? !stopped : stopped == meets, $"{name}: the ball is at y {ball.Position2D.Y:0.00}");
        Assert.True(meets == (log.Seen.Count == 1), $"{name}: begins seen: {string.Join(", ", log.Seen)}");
    }

    [Fact]
    public void AFilterSetOnAShapeAtRestLetsItDropThroughAndQueriesStillFindIt()
    {
        var fx = new PhysicsFixture();
        fx.Make("box", Vector2.Zero, e => Add<BoxCollider2D>(e, c => c.size = new Vector2(2, 0.5f)));
        var ball = fx.Make("ball", new Vector2(0, 1), e => { Add<Body2D>(e); Add<CircleCollider2D>(e, c => c.radius = 0.2f); });
        fx.Seconds(1);
        // The box's top is at 0.25 and the radius is 0.2, so a resting ball sits near y 0.45.
        Assert.True(ball.Position2D.Y > 0.4f);
        var shape = ball.GetComponent<CircleCollider2D>()!;
        shape.ContactFilter = Nothing;
        fx.Seconds(1);
        Assert.True(ball.Position2D.Y < -1, $"still at y {ball.Position2D.Y:0.00}");
        var at = ball.Position2D;
        // The filter still refuses everything here, so finding the shape shows that point and line
        // queries don't consult it.
        Assert.Same(shape, fx.Scene.Physics.OverlapPoint(at));
        Assert.Contains(fx.Scene.Physics.LineCast(at + new Vector2(-1, 0), at + new Vector2(1, 0)), h => h.Collider == shape);
    }
}
