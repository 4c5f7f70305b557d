/*
 * Builds hinged bodies in a fresh scene per run, steps it, and checks where the bodies end up and
 * whether each hinge is connected. Most tests hang a rope from a static hook and then cut, push or
 * leave it; others pin single bodies to the world or to a hook. Hinges whose bodies are missing,
 * disabled or destroyed are followed through waiting, reconnecting and logging. The logging tests
 * add a sink to the shared Log and must remove it again, even on failure.
 */
using System.Numerics;
using Knotwick.Engine;
using static Knotwick.Engine.Tests.Physics.PhysicsFixture;

namespace Knotwick.Engine.Tests.Physics;

public class JointTests
{
    [Fact]
    public void HookSevenLinksAndWeightHangStillAndStayConnected()
    {
        var fx = new PhysicsFixture();
        var (hook, links, weight) = fx.Rope(new Vector2(0, 5));
        fx.Seconds(4);

        var joints = links.Select(l => l.GetComponent<HingeJoint2D>()!).Append(weight.GetComponent<HingeJoint2D>()!).ToList();
        Assert.All(joints, j => Assert.True(j.IsConnected));
        Assert.All(joints, j => Assert.True(Gap(j) < 0.02f, $"{j.Entity.Name} is {Gap(j)} from what it hangs on"));
        var w = weight.GetComponent<Body2D>()!;
        Assert.True(w.Velocity.Length() < 0.05f, $"weight still moves at {w.Velocity}");
        Assert.InRange(weight.Position.X, -0.01f, 0.01f);
        // The last link's centre hangs at 5 - 0.3 * 6 - 0.15 = 3.05 and the weight is pinned 0.6
        // below it, so it should rest near y 2.45.
        Assert.InRange(weight.Position.Y, 5 - 2.56f, 5 - 2.5f);
        Assert.Equal(new Vector3(0, 5, 0), hook.Position);
    }

    [Fact]
    public void DisablingAJointDropsWhatHangsBelowIt()
    {
        var fx = new PhysicsFixture();
        var (_, links, weight) = fx.Rope(new Vector2(0, 5));
        fx.Seconds(1);
        // Indices 0 to 6 are the links and 7 is the weight, which the checks below rely on.
        var before = links.Select(l => l.Position.Y).Append(weight.Position.Y).ToArray();

        // This hinge holds link3 to link2, so links 0 to 2 stay up while links 3 to 6 and the
        // weight fall.
        links[3].GetComponent<HingeJoint2D>()!.Enabled = false;
        fx.Seconds(1);

        for (int i = 0; i < 3; i++) Assert.True(MathF.Abs(links[i].Position.Y - before[i]) < 0.05f, $"link{i} moved");
        for (int i = 3; i < 7; i++) Assert.True(links[i].Position.Y < before[i] - 2f, $"link{i} did not fall");
        Assert.True(weight.Position.Y < before[7] - 2f);
        // The hinge of links[5] joins it to links[4], both below the cut, so it must stay closed
        // during the fall.
        Assert.True(Gap(links[5].GetComponent<HingeJoint2D>()!) < 0.05f, "what falls stays joined together");
        // Seven links and the weight make eight hinges, and the disabled one is no longer counted.
        Assert.Equal(7, fx.Scene.Physics.JointCount);
    }

    [Fact]
    public void AutoConfiguredWorldHingeKeepsThePointAndLimitsHoldTheSwing()
    {
        var fx = new PhysicsFixture();
        HingeJoint2D free = null!, limited = null!;
        // bars lying flat, pinned at their left end: they swing down about it
        var a = fx.Make("free", new Vector2(0, 0), e =>
        {
            Add<Body2D>(e);
            Add<BoxCollider2D>(e, c => c.size = new Vector2(1, 0.1f));
            // With no connectedBody the hinge pins the bar to a fixed point of the world.
            free = Add<HingeJoint2D>(e, j => j.anchor = new Vector2(-0.5f, 0));
        });
        var b = fx.Make("limited", new Vector2(5, 0), e =>
        {
            Add<Body2D>(e);
            Add<BoxCollider2D>(e, c => c.size = new Vector2(1, 0.1f));
            limited = Add<HingeJoint2D>(e, j => { j.anchor = new Vector2(-0.5f, 0); j.useLimits = true; j.lowerAngle = -30; j.upperAngle = 30; });
        });
        Assert.Equal(new Vector2(-0.5f, 0), free.connectedAnchor); // taken from the world when connecting
        // The anchor is half a unit left of a bar centred at x 5, which gives 4.5.
        Assert.Equal(new Vector2(4.5f, 0), limited.connectedAnchor);

        float lowest = 0, freeLowest = 0;
        // Stepping one frame at a time catches the extremes of the swing, which the final pose
        // alone could miss.
        for (int i = 0; i < 120; i++)
        {
            fx.Frames(1);
            lowest = MathF.Min(lowest, b.Rotation);
            freeLowest = MathF.Min(freeLowest, a.Position.Y);
        }

        Assert.True(Gap(free) < 0.01f && Gap(limited) < 0.01f);
        // The bar's centre is 0.5 from the pin, so hanging straight down puts it at y -0.5.
        Assert.InRange(freeLowest, -0.52f, -0.45f); // swings right down under the pin
        // The lower limit is -30 degrees: the range allows a 2 degree overshoot, and its upper end
        // proves that the bar did swing down to the limit.
        Assert.InRange(lowest, -32f, -25f);
    }

    [Fact]
    public void AJointAddedBeforeItsBodyConnectsOnceTheBodyIsThere()
    {
        var fx = new PhysicsFixture();
        var hook = fx.Make("hook", new Vector2(0, 0), e => Add<Body2D>(e, b => b.bodyType = BodyType.Static));
        HingeJoint2D j = null!;
        var bob = fx.Make("bob", new Vector2(0, -1), e =>
        {
            // The hinge comes first on purpose: its own entity has no Body2D until the next line,
            // within the same batch.
            j = Add<HingeJoint2D>(e, x => x.connectedBody = hook.GetComponent<Body2D>());
            Add<Body2D>(e);
        });
        // No step has run yet, so the hinge must have connected by the time Make returns.
        Assert.True(j.IsConnected);
        fx.Seconds(1);
        Assert.True(MathF.Abs(bob.Position.Y + 1) < 0.02f);
    }

    /// <summary>
    /// A hinge left waiting (its connected body out of the world, or its own) is not tried again every step while
    /// nothing changes; it still connects in the step after the change that lets it, whichever that is.
    /// </summary>
    [Theory]
    [InlineData("connected body back")]
    [InlineData("another connected body")]
    [InlineData("own body back")]
    public void AWaitingHingeConnectsInTheStepAfterItCan(string change)
    {
        var fx = new PhysicsFixture();
        var hook = fx.Make("hook", new Vector2(0, 0), e => Add<Body2D>(e, b => b.bodyType = BodyType.Static));
        var spare = fx.Make("spare", new Vector2(0, 0), e => Add<Body2D>(e, b => b.bodyType = BodyType.Static));
        HingeJoint2D j = null!;
        var bob = fx.Make("bob", new Vector2(0, -1), e =>
        {
            Add<Body2D>(e);
            j = Add<HingeJoint2D>(e, x => x.connectedBody = hook.GetComponent<Body2D>());
        });
        // Only the last case takes away the bob's own body. The other two disable the hook's, and
        // with "another connected body" the hook stays disabled while spare takes its place.
        var away = change == "own body back" ? bob.GetComponent<Body2D>()! : hook.GetComponent<Body2D>()!;
        away.Enabled = false;
        fx.Frames(10); // waiting, and left alone
        Assert.False(j.IsConnected);
        switch (change)
        {
            case "another connected body": j.connectedBody = spare.GetComponent<Body2D>(); break;
            default: away.Enabled = true; break;
        }
        fx.Frames(1);
        Assert.True(j.IsConnected);
        // While the hook is away the bob's own body is still enabled and can fall, so the pinned
        // height is read after connecting instead of being taken as -1.
        float pinned = bob.Position.Y;
        fx.Seconds(1);
        Assert.True(MathF.Abs(bob.Position.Y - pinned) < 0.05f, $"the bob hangs where it was pinned ({pinned}), not at {bob.Position.Y}");
    }

    [Fact]
    public void AHingeOnItsOwnBodySaysSoOnce()
    {
        var fx = new PhysicsFixture();
        var lines = new List<string>();
        Action<LogLevel, string> sink = (_, l) => { lock (lines) lines.Add(l); };
        Log.AddSink(sink);
        // Log is shared, so without the finally a failing test would leave its sink collecting
        // lines from later ones.
        try
        {
            fx.Make("loop", Vector2.Zero, e =>
            {
                var own = Add<Body2D>(e);
                Add<HingeJoint2D>(e, x => x.connectedBody = own);
            });
            fx.Frames(30);
        }
        finally { Log.RemoveSink(sink); }
        // Thirty frames must yield a single matching line; asking for the entity's name keeps out
        // what others log.
        Assert.Single(lines, l => l.Contains("loop") && l.Contains("connected to its own body"));
    }

    [Fact]
    public void DestroyedConnectedBodyLetsGoForGood()
    {
        var fx = new PhysicsFixture();
        var (_, links, weight) = fx.Rope(new Vector2(0, 5), links: 2);
        fx.Frames(10);
        // With two links, links[1] is the one the weight hangs from, so the weight loses its only
        // support.
        fx.Scene.Destroy(links[1]);
        fx.Seconds(1);
        var j = weight.GetComponent<HingeJoint2D>()!;
        Assert.False(j.IsConnected);
        Assert.True(weight.Position.Y < 0);
    }

    [Fact]
    public void SameInputsGiveTheSameResult()
    {
        static float[] Run()
        {
            var fx = new PhysicsFixture();
            var (_, links, weight) = fx.Rope(new Vector2(0, 5));
            fx.Frames(5);
            // The sideways push sets the rope swinging, so the comparison covers motion and not
            // just a rope at rest.
            weight.GetComponent<Body2D>()!.Velocity = new Vector2(3, 0);
            fx.Seconds(2);
            return links.SelectMany(l => new[] { l.Position.X, l.Position.Y, l.Rotation }).ToArray();
        }
        // Floats are compared without tolerance: any difference between the runs, however small,
        // fails.
        Assert.Equal(Run(), Run());
    }
    /// <summary>
    /// A rope cut by destroying a link leaves the hinge below it waiting for a body that never comes back. Destroying
    /// that hinge with its entity, or with the whole rope, is quiet; taking away only its entity's body is a mistake
    /// worth one line.
    /// </summary>
    [Theory]
    [InlineData("entity", 0)]
    [InlineData("rope", 0)]
    [InlineData("body only", 1)]
    public void AJointDestroyedWithItsBodyIsNotReportedAsHoldingNothing(string destroyed, int warnings)
    {
        var fx = new PhysicsFixture();
        // The parent gives the links the path "quiet rope/link2" that the final count looks for.
        var rope = fx.Make("quiet rope", Vector2.Zero);
        var (_, links, _) = fx.Rope(new Vector2(0, 5), links: 3, parent: rope);
        fx.Frames(5);
        fx.Scene.Destroy(links[1]);
        // These frames run before the sink is added, so lines logged because of the cut itself
        // aren't counted.
        fx.Frames(2);
        var lines = new List<string>();
        Action<LogLevel, string> sink = (_, l) => { lock (lines) lines.Add(l); };
        Log.AddSink(sink);
        try
        {
            switch (destroyed)
            {
                case "entity": fx.Scene.Destroy(links[2]); break;
                case "rope": fx.Scene.Destroy(rope); break;
                // The entity and its hinge stay alive without a body, the one case that expects a
                // warning.
                default: fx.Scene.Destroy(links[2].GetComponent<Body2D>()); break;
            }
            fx.Frames(3);
        }
        finally { Log.RemoveSink(sink); }
        Assert.Equal(warnings, lines.Count(l => l.Contains("quiet rope/link2") && l.Contains("no Body2D")));
    }
}
