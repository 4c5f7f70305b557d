/*
 * Tests how a Rope makes its chain and what a cut does to it. The first class gives a rope a hook,
 * a weight, a link template and a count, or links placed beforehand, and looks at the resulting
 * children and joints. The second lists four still links in ropePhysics and cuts them with
 * TargetEffect.HitMe, which reaches the rope and its conditions. Both Build methods set things up
 * inside Make, before the components wake, and step one frame before handing the result over.
 */
using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game.Tests.Mechanics;

public class RopeGenerationTests
{
    private static (MechanicsFixture fx, Rope rope, Body2D hook, Weight weight) Build(int links, int preplaced = 0)
    {
        var fx = new MechanicsFixture();
        Body2D hook = null!;
        fx.Make("hook", e => hook = fx.Add<Body2D>(e, b => b.bodyType = BodyType.Static));
        Weight weight = null!;
        fx.Make("weight", e => { fx.Add<Body2D>(e); weight = fx.Add<Weight>(e); });
        Rope rope = null!;
        fx.Make("rope", e =>
        {
            rope = fx.Add<Rope>(e, r =>
            {
                r.hook = hook;
                r.weigth = weight;
                r.links = links;
                // The template and the count are set even when links are pre-placed, so if no
                // links are generated then, the filled list is the reason and not a missing
                // setting.
                r.linkTemplate = fx.Loader.Load("Prefabs/RopeLink");
            });
            // These links are added inside the Make callback so that ropePhysics is already filled
            // when the rope wakes; added later, they would come after the rope had decided whether
            // to generate.
            for (int i = 0; i < preplaced; i++)
            {
                var l = fx.Scene.CreateEntity("L" + i, e);
                fx.Add<Body2D>(l);
                fx.Add<HingeJoint2D>(l);
                rope.ropePhysics.Add(fx.Add<TargetEffect>(l, t => t.model = MODEL.ROPE));
            }
        });
        fx.Frames(1);
        return (fx, rope, hook, weight);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(1)]
    public void GeneratedLinksHangFromTheHookOneAfterAnotherWithTheWeightBelow(int links)
    {
        var (_, rope, hook, weight) = Build(links);
        var children = rope.Entity.Children;
        Assert.Equal(links, children.Count);
        // Walks down the chain: each link must be hinged to the body before it, starting with the
        // hook. After the loop it holds the last link, which with a single link is also the first,
        // and the weight must hang from that.
        Body2D above = hook;
        foreach (var link in children)
        {
            Assert.Equal("Link", link.Tag);
            Assert.Same(above, link.GetComponent<HingeJoint2D>()!.connectedBody);
            var effect = link.GetComponent<TargetEffect>()!;
            Assert.Same(rope, effect.ropeParent); // found while the link was being made
            above = link.GetComponent<Body2D>()!;
        }
        var joint = weight.Entity.GetComponent<HingeJoint2D>()!;
        Assert.Same(above, joint.connectedBody);
        Assert.False(joint.autoConfigureConnectedAnchor);
        Assert.Equal(Vector2.Zero, joint.anchor);
        // The weight is pinned by its own origin to a point 0.6 below the last link's origin, in
        // that link's local space.
        Assert.Equal(new Vector2(0, -0.6f), joint.connectedAnchor);
    }

    [Fact]
    public void ZeroLinksMakeNothingAndLeaveTheWeightFree()
    {
        var (_, rope, _, weight) = Build(0);
        Assert.Empty(rope.Entity.Children);
        // With no last link to hang from, the weight gets no joint at all; it is not tied straight
        // to the hook.
        Assert.Null(weight.Entity.GetComponent<HingeJoint2D>());
    }

    [Fact]
    public void APrePlacedChainIsNeverAddedTo()
    {
        var (fx, rope, _, weight) = Build(links: 7, preplaced: 3);
        Assert.Equal(3, rope.Entity.Children.Count);
        Assert.Null(weight.Entity.GetComponent<HingeJoint2D>());
        // switched off and on again: still no second chain
        rope.Entity.SetActive(false);
        // Switching on again repeats the enabling step, which must find the existing links and add
        // none.
        rope.Entity.SetActive(true);
        fx.Frames(2);
        Assert.Equal(3, rope.Entity.Children.Count);
    }

    [Fact]
    public void AGeneratedRopeBuildsOnceAndACopyOfItDoesNotBuildAgain()
    {
        var (fx, rope, _, _) = Build(3);
        rope.Entity.SetActive(false);
        rope.Entity.SetActive(true);
        // The copy already contains the three links as children, so building again would show up
        // as six.
        var copy = fx.Scene.Instantiate(rope.Entity);
        fx.Frames(2);
        Assert.Equal(3, rope.Entity.Children.Count);
        Assert.Equal(3, copy.Children.Count);
    }

    [Fact]
    public void ATemplateWithoutAJointMakesNoLinks()
    {
        var fx = new MechanicsFixture();
        Body2D hook = null!;
        fx.Make("hook", e => hook = fx.Add<Body2D>(e));
        // The template has a body but no HingeJoint2D. The hook and the count are valid, so the
        // missing joint is the only reason for making nothing.
        var bare = fx.Loader.Parse("Test/BareLink", """{ "root": { "name": "Bare", "components": [ { "type": "Body2D" } ] } }""");
        Rope rope = null!;
        fx.Make("rope", e => rope = fx.Add<Rope>(e, r => { r.hook = hook; r.linkTemplate = bare; r.links = 3; }));
        fx.Frames(2);
        Assert.Empty(rope.Entity.Children);
    }
}

public class RopeCutTests
{
    private sealed record Chain(MechanicsFixture Fx, Rope Rope, List<TargetEffect> Links, Condition Cut);

    /// <summary>Four pre-placed links, hanging still (static bodies, trigger colliders), each with its sprite.</summary>
    private static Chain Build(bool fadeAll, MODEL model = MODEL.ROPE, bool emptyEntry = false)
    {
        var fx = new MechanicsFixture();
        Condition cut = null!;
        fx.Make("cond", e => cut = fx.Add<Condition>(e));
        var links = new List<TargetEffect>();
        Rope rope = null!;
        fx.Make("rope", e =>
        {
            // The null entry checks that a cut passes over empty conditions and still applies the
            // real one. A link's speed of 0.2 below is the length of its fade in seconds.
            rope = fx.Add<Rope>(e, r => { r.FadeAll = fadeAll; r.condititon = new() { cut, null }; });
            for (int i = 0; i < 4; i++)
                links.Add(fx.Effect(model, t => t.speed = 0.2f, name: "L" + i, parent: e, hinge: true));
            rope.ropePhysics.AddRange(links);
            // Only the rope's entry is emptied. The link itself stays in the links list, so a test
            // can check that it was left alone.
            if (emptyEntry) rope.ropePhysics[1] = null;
        });
        fx.Frames(1);
        return new Chain(fx, rope, links, cut);
    }

    /// <summary>
    /// Released and Hanging each ask for both the body type and the trigger flag, so a link that
    /// changed only one of them fails both.
    /// </summary>
    private static bool Released(TargetEffect l) => l.rdRope!.BodyType == BodyType.Dynamic && !l.boxme!.IsTrigger;
    private static bool Hanging(TargetEffect l) => l.rdRope!.BodyType == BodyType.Static && l.boxme!.IsTrigger;

    /// <summary>
    /// Character i of the last argument stands for link i: x is released and faded, a dot still
    /// hanging. Without FadeAll, idRopeDT is the index of the cut link and release starts there, so
    /// 2 gives "..xx"; with FadeAll the same cut gives 0, and all four go.
    /// </summary>
    [Theory]
    [InlineData(false, 2, 2, "..xx")]
    [InlineData(true, 2, 0, "xxxx")]
    [InlineData(false, -1, -1, "xxxx")] // a link the list does not hold releases every listed one
    [InlineData(false, 0, 0, "xxxx")]
    [InlineData(false, 3, 3, "...x")]
    public void ACutReleasesAndFadesTheListedLinksFromTheCutOne(bool fadeAll, int cutIndex, int idRopeDT, string released)
    {
        var c = Build(fadeAll);
        // The stray link is a child of the rope but not in ropePhysics, so the rope is told of the
        // cut and finds no index for it, leaving -1.
        TargetEffect cutLink = cutIndex >= 0
            ? c.Links[cutIndex]
            : c.Fx.Effect(MODEL.ROPE, name: "stray", parent: c.Rope.Entity, hinge: true);
        c.Fx.Frames(1);
        cutLink.HitMe();
        Assert.Equal(idRopeDT, c.Rope.idRopeDT);
        Assert.True(c.Cut.applied);
        // A quarter of a second is past the 0.2 s fade but short of the cut link's removal at 0.4
        // s, so all four links can still be inspected. The later 0.2 s brings the total to 0.45.
        c.Fx.Seconds(0.25);
        for (int i = 0; i < 4; i++)
        {
            var l = c.Links[i];
            if (released[i] == 'x')
            {
                Assert.True(Released(l), $"L{i} released");
                Assert.Equal(0f, l.sprMe!.Alpha, 3);
            }
            else
            {
                Assert.True(Hanging(l), $"L{i} still hanging");
                Assert.Equal(1f, l.sprMe!.Alpha);
            }
        }
        // the cut link lets go of its joint at once and leaves 0.4 s after the cut
        Assert.False(cutLink.hingeMe!.Enabled);
        Assert.False(cutLink.Entity.IsRemoved);
        c.Fx.Seconds(0.2);
        Assert.True(cutLink.Entity.IsRemoved);
    }

    [Fact]
    public void AHardCutReleasesEveryListedLinkVisiblySkippingEmptyEntries()
    {
        var c = Build(fadeAll: false, model: MODEL.ROPEHARD, emptyEntry: true);
        c.Links[2].HitMe();
        Assert.True(c.Links[2].Entity.IsRemoved); // gone in the same frame
        Assert.True(c.Cut.applied);
        c.Fx.Seconds(0.5);
        // Link 2 is gone and link 1 has no entry, which leaves 0 and 3. Link 0 hangs above the cut
        // and is released all the same, unlike with an ordinary rope link.
        foreach (var i in new[] { 0, 3 })
        {
            Assert.True(Released(c.Links[i]));
            Assert.Equal(1f, c.Links[i].sprMe!.Alpha); // no fade
        }
        Assert.True(Hanging(c.Links[1])); // its entry was empty
    }

    [Fact]
    public void CuttingTwiceAppliesTheConditionsTwiceAndTheyStayMet()
    {
        var c = Build(fadeAll: false);
        // The lower link goes first, so the second cut, at 1, reaches links that have already been
        // released.
        c.Links[3].HitMe();
        c.Links[1].HitMe();
        Assert.True(c.Cut.applied);
        c.Cut.ApplyCondition();
        Assert.True(c.Cut.applied);
    }

    [Fact]
    public void ACutLinkLetsGoOfWhatItHolds()
    {
        var fx = new MechanicsFixture();
        HingeJoint2D held = null!;
        // Two hinges on one crate show that an entity in removeAnchorObj loses all its hinges,
        // while removeAnchor names single joints and may hold empty entries. No frame is run after
        // the hit, so the release must be immediate.
        var crate = fx.Make("crate", e => { fx.Add<Body2D>(e); held = fx.Add<HingeJoint2D>(e); fx.Add<HingeJoint2D>(e); });
        HingeJoint2D listed = null!;
        fx.Make("sign", e => { fx.Add<Body2D>(e); listed = fx.Add<HingeJoint2D>(e); });
        var link = fx.Effect(MODEL.ROPE, t => { t.removeAnchorObj.Add(crate); t.removeAnchor.Add(listed); t.removeAnchor.Add(null); });
        fx.Frames(1);
        link.HitMe();
        Assert.All(crate.GetComponents<HingeJoint2D>(), j => Assert.False(j.Enabled));
        Assert.False(listed.Enabled);
    }
}
