/*
 * Checks what a press, a swipe and a release do to links, walls, draggable pieces and goals.
 * CutRig supplies the scene and the scripted input: a test places boxes, queues pointer states and
 * runs one frame for each, then reads the hit log, the trail, PlayCut's state or the fixture's
 * wins and losses. Most tests use GeometryQueries; the last class sets the queries to null so that
 * PlayCut asks the physics world. Positions are compared through the two tolerant comparers, since
 * they pass through screen pixels and back.
 */
using System.Numerics;
using Knotwick.Engine;
using Xunit;

namespace Knotwick.Game.Tests.Cutting;

public class PlayCutTests
{
    [Fact]
    public void WithoutCutAutoAWallFirstStopsTheSwipeUntilANewPress()
    {
        var rig = new CutRig();
        // With a null model and no tag the box is only a collider, which is what ends the swipe
        // before it reaches the link.
        rig.Box("Wall", -1, 0, model: null, h: 2);
        var link = rig.Box("Link", 1, 0, "Link");
        rig.Swipe(rig.Px(-2, 0), rig.Px(2, 0));
        Assert.Equal(0, CutRig.Hits(link));

        // Starts beyond the wall. The link is cut this time, so the block from the first swipe did
        // not outlast it.
        rig.Swipe(rig.Px(0, 0), rig.Px(2, 0));
        Assert.Equal(1, CutRig.Hits(link));
    }

    [Fact]
    public void WithoutCutAutoASwipeCutsOnlyTheFirstOfTwoLinks()
    {
        var rig = new CutRig();
        var a = rig.Box("A", -1, 0, "Link");
        var b = rig.Box("B", 1, 0, "Link");
        // Eight frames spread the two links over different line queries, so B is spared by a state
        // kept between frames and not only by the order within one query.
        rig.Swipe(rig.Px(-2, 0), rig.Px(2, 0), frames: 8);
        Assert.Equal(new[] { "A" }, rig.HitLog);
        Assert.Equal(0, CutRig.Hits(b));
        // RecordingHit only counts, so A stays in the scene after its cut.
        Assert.True(a.Exists());
    }

    [Fact]
    public void WithCutAutoOneFrameAcrossThreeLinksCutsEachOnceInQueryOrder()
    {
        var rig = new CutRig(c => c.cutAuto = true);
        // Created as C, A, B, so the expected A, B, C can only come from the order along the
        // swipe. The wall stands after the last link.
        rig.Box("C", 1, 0, "Link");
        rig.Box("A", -1, 0, "Link");
        rig.Box("B", 0, 0, "Link");
        rig.Box("Wall", 1.5f, 0, model: null);
        // A single move frame makes one query span all three links.
        rig.Swipe(rig.Px(-2, 0), rig.Px(2, 0), frames: 1);
        Assert.Equal(new[] { "A", "B", "C" }, rig.HitLog);
        Assert.False(rig.Cut.blockPlay);
    }

    [Fact]
    public void APressOnALinkCutsIt()
    {
        var rig = new CutRig();
        var link = rig.Box("Link", 0.5f, 1, "Link");
        // Off the link's centre but inside its half size of 0.1, so the pointer's place and the
        // link's place can be told apart below.
        rig.Input.Press(rig.Px(0.55f, 1.05f)).Release(rig.Px(0.55f, 1.05f));
        rig.Drain();
        Assert.Equal(1, CutRig.Hits(link));
        Assert.Equal(new Vector3(0.55f, 1.05f, 0), rig.Cut.posStart, new Vec3Near());
        // the cut effect sits on the link, not under the pointer
        Assert.Equal(new[] { new Vector3(0.5f, 1, 0) }, rig.CutEffects(), new Vec3Near());
    }

    [Fact]
    public void APressOnADragObjectGrabsItWithoutLineQueriesAndLetsGoAtRelease()
    {
        var rig = new CutRig();
        var plank = rig.Box("Plank", 0, 0, model: MODEL.DRAG, w: 1, h: 0.4f);
        // A depth of 3 shows when following begins, because a followed object is put at z = 0.
        plank.LocalPosition = new Vector3(0, 0, 3);
        rig.Input.Press(rig.Px(0.1f, 0));
        rig.Fx.Frames(1);
        // no drag sound: the grabbed object starts following in the next frame
        Assert.Equal(1, rig.Cut.idModel);
        Assert.Equal(new Vector3(0, 0, 3), plank.Position);
        Assert.False(rig.Trail.ActiveSelf);

        // Taken after the press, so the comparison covers the dragging frames only.
        int before = rig.Queries.LineQueries;
        rig.Input.Hold(rig.Px(1, 2)).Hold(rig.Px(2, -1));
        rig.Fx.Frames(1);
        Assert.Equal(new Vector3(1, 2, 0), plank.Position, new Vec3Near());
        rig.Fx.Frames(1);
        Assert.Equal(new Vector3(2, -1, 0), plank.Position, new Vec3Near());
        Assert.Equal(before, rig.Queries.LineQueries);

        // The release is far from the plank, which must stay at its last held place (2, -1) and
        // not jump to (-2, -2).
        rig.Input.Release(rig.Px(-2, -2)).Hold(rig.Px(-2, -2));
        rig.Fx.Frames(2);
        Assert.Equal(0, rig.Cut.idModel);
        Assert.Equal(new Vector3(2, -1, 0), plank.Position, new Vec3Near());
        Assert.Equal(1, CutRig.Hits(plank)); // its reaction ran once, at the grab
        Assert.Empty(rig.CutEffects());
    }

    [Fact]
    public void ASwipeThatReachesADragObjectGrabsItFromTheNextFrame()
    {
        var rig = new CutRig();
        var plank = rig.Box("Plank", 1, 0, model: MODEL.DRAG, w: 0.5f, h: 0.5f);
        rig.Input.Press(rig.Px(-1, 0)).Hold(rig.Px(1, 0)).Hold(rig.Px(1.5f, 0.5f)).Release(rig.Px(1.5f, 0.5f));
        // The press and the move that reaches the plank. The third frame is the first to carry it,
        // and the fourth lets it go.
        rig.Fx.Frames(2);
        Assert.Equal(1, rig.Cut.idModel);
        Assert.Equal(1, plank.Position.X, 3);
        rig.Fx.Frames(1);
        Assert.Equal(new Vector3(1.5f, 0.5f, 0), plank.Position, new Vec3Near());
        rig.Fx.Frames(1);
        Assert.Equal(0, rig.Cut.idModel);
    }

    [Fact]
    public void FinishWinsOneSecondLaterUnlessAPlayerIsCrossedWithinTheSecond()
    {
        var rig = new CutRig();
        rig.Box("Goal", 0, 2, "Finish", model: null);
        rig.Swipe(rig.Px(-1, 2), rig.Px(1, 2), frames: 4);
        // The outcome comes one second after the crossing: none yet here, and the next 0.3 s takes
        // it past the second.
        rig.Fx.Seconds(0.8);
        Assert.Equal(0, rig.Fx.Wins);
        rig.Fx.Seconds(0.3);
        // each frame over the goal asks again; the controller's outcome guard keeps the first
        Assert.True(rig.Fx.Wins >= 1);
        Assert.Equal(0, rig.Fx.Losses);
        Assert.True(rig.Cut.blockPlay);

        var rig2 = new CutRig();
        rig2.Box("Goal", 0, 2, "Finish", model: null);
        rig2.Box("Villager", 0, -2, "Player", model: null);
        rig2.Swipe(rig2.Px(-1, 2), rig2.Px(1, 2), frames: 4);
        rig2.Fx.Seconds(0.5);
        // Crosses the player about half a second after the goal, while the win is still pending.
        // The loss then takes its place, and 1.2 s is enough for either to arrive.
        rig2.Swipe(rig2.Px(-1, -2), rig2.Px(1, -2), frames: 4);
        rig2.Fx.Seconds(1.2);
        Assert.Equal(0, rig2.Fx.Wins);
        Assert.True(rig2.Fx.Losses >= 1);
    }

    [Fact]
    public void AnOutcomeStillPendingWhenTheLevelIsUnloadedIsDropped()
    {
        var rig = new CutRig();
        rig.Box("Villager", 0, 0, "Player", model: null);
        rig.Swipe(rig.Px(-1, 0), rig.Px(1, 0), frames: 3);
        // PlayCut sits under the level, so destroying the level takes it away while its loss is
        // still waiting; 1.5 s would have been enough for that loss.
        rig.Fx.Scene.Destroy(rig.Fx.Level.Entity);
        rig.Fx.Seconds(1.5);
        Assert.Equal(0, rig.Fx.Losses);
    }

    [Fact]
    public void ObjectsOnTheNoCutLayerAreInvisibleToThePointer()
    {
        var rig = new CutRig();
        // Larger than the link and at the same centre, so the swipe would meet it first, at x =
        // -0.25 against -0.05, and its tag would win the level.
        var ember = rig.Box("Ember", 0, 0, "Finish", model: null, w: 0.5f, h: 0.5f);
        ember.Layer = PlayCut.NoCutLayer;
        var link = rig.Box("Link", 0, 0, "Link", w: 0.1f, h: 0.1f);
        rig.Swipe(rig.Px(-1, 0), rig.Px(1, 0), frames: 4);
        rig.Fx.Seconds(1.5);
        Assert.Equal(0, rig.Fx.Wins);
        Assert.Equal(1, CutRig.Hits(link));

        // a press on both finds the one underneath
        rig.Input.Press(rig.Px(0, 0)).Release(rig.Px(0, 0));
        rig.Drain();
        Assert.Equal(2, CutRig.Hits(link));
    }

    [Fact]
    public void DragHolidayBlocksPressesAndSwipesUntilTheNextRelease()
    {
        var rig = new CutRig();
        var link = rig.Box("Link", 0, 0, "Link");
        // Called before the press, to show that a new press does not lift this block; only the
        // release further down does.
        rig.Cut.DragHoliday();
        rig.Input.Press(rig.Px(-1, 0)).Hold(rig.Px(0, 0)).Hold(rig.Px(1, 0));
        rig.Fx.Frames(3);
        Assert.Equal(0, CutRig.Hits(link));
        Assert.False(rig.Trail.ActiveSelf);
        rig.Input.Release(rig.Px(1, 0));
        rig.Fx.Frames(1);
        Assert.False(rig.Cut.blockPlay);
        rig.Swipe(rig.Px(-1, 0), rig.Px(1, 0));
        Assert.Equal(1, CutRig.Hits(link));
    }

    [Fact]
    public void AnOutcomeOnTheLevelStopsEverythingIncludingTheRelease()
    {
        var rig = new CutRig();
        var link = rig.Box("Link", 0, 0, "Link");
        rig.Input.Press(rig.Px(-1, 0.5f));
        rig.Fx.Frames(1);
        Assert.True(rig.Trail.ActiveSelf);
        // Set in the middle of a swipe. The held move then cuts nothing, and the release is
        // ignored too, which is why the trail is still visible at the end.
        rig.Fx.Level.blockLv = true;
        rig.Input.Hold(rig.Px(1, 0)).Release(rig.Px(1, 0));
        rig.Fx.Frames(2);
        Assert.Equal(0, CutRig.Hits(link));
        Assert.True(rig.Trail.ActiveSelf);
    }

    [Fact]
    public void TheTrailStartsFreshAtThePressFollowsAndHidesAtRelease()
    {
        var rig = new CutRig();
        var trail = rig.Trail.GetComponent<TrailRenderer>()!;
        rig.Input.Press(rig.Px(-1, 1));
        rig.Fx.Frames(1);
        Assert.True(rig.Trail.ActiveSelf);
        Assert.Same(rig.Trail, rig.Cut.effectCut);
        Assert.Equal(new Vector3(-1, 1, 0), rig.Trail.Position, new Vec3Near());
        rig.Input.Hold(rig.Px(0, 1)).Hold(rig.Px(1, 1));
        rig.Fx.Frames(2);
        Assert.Equal(new Vector3(1, 1, 0), rig.Trail.Position, new Vec3Near());
        Assert.NotEmpty(trail.Points);
        rig.Input.Release(rig.Px(1, 1));
        rig.Fx.Frames(1);
        Assert.False(rig.Trail.ActiveSelf);

        // a new press draws nothing from where the last swipe ended
        rig.Input.Press(rig.Px(2, -3)).Hold(rig.Px(2, -3));
        rig.Fx.Frames(2);
        Assert.NotEmpty(trail.Points);
        // Any point left from the first swipe, which ended at (1, 1), would fail here, so the
        // trail must be emptied at the press.
        Assert.All(trail.Points, p => Assert.Equal(new Vector2(2, -3), p.p, new Vec2Near()));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void TheDragSoundPlaysAfterItsDelayOnlyWhenThereIsOne(bool withSound, int played)
    {
        var clip = new AudioClip("drag", new float[16]);
        // The setup callback runs while PlayCut is being added, so delay and sound are in place
        // before its first frame.
        var rig = new CutRig(c => { c.timePlay = 0.5f; c.sound = withSound ? clip : null; });
        var plank = rig.Box("Plank", 0, 0, model: MODEL.DRAG);
        plank.LocalPosition = new Vector3(0, 0, 3);
        rig.Input.Press(rig.Px(0, 0)).Hold(rig.Px(1, 0));
        rig.Fx.Frames(1);
        // with a sound the rest of the press frame runs, so the object already sits on the pointer (z = 0)
        Assert.Equal(withSound ? 0f : 3f, plank.Position.Z, 3);
        // About 0.3 s in, short of the 0.5 s delay; the second wait brings it to about 0.6 s.
        rig.Fx.Seconds(0.3);
        Assert.DoesNotContain(rig.Fx.Sound.Played, p => p.clip == clip);
        rig.Fx.Seconds(0.3);
        Assert.Equal(played, rig.Fx.Sound.Played.Count(p => p.clip == clip));
    }
}

internal sealed class Vec3Near : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
    /// <summary>
    /// Constant because values that are equal within a tolerance must share a hash code, and
    /// hashing the coordinates would break that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

internal sealed class Vec2Near : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
    public int GetHashCode(Vector2 v) => 0;
}

/// <summary>The cut rules over the physics world's own queries: trigger links are seen, and a swipe meets them nearest first.</summary>
public class PlayCutPhysicsTests
{
    [Fact]
    public void TheRealQueriesReportTriggerLinksInTheOrderTheSwipeMeetsThem()
    {
        var rig = new CutRig(c => c.cutAuto = true);
        // Without queries of its own, PlayCut falls back on the physics world, so the boxes need
        // bodies to be found.
        rig.Cut.queries = null;
        foreach (var (name, x) in new[] { ("C", 1f), ("A", -1f), ("B", 0f) })
            rig.Box(name, x, 0, "Link").AddComponent<Body2D>().bodyType = BodyType.Static;
        // Gives the new bodies a frame before the swipe queries them.
        rig.Fx.Frames(1);
        // Runs from right to left, so the order must be C, B, A, which is neither the order of
        // creation nor that of rising x.
        rig.Swipe(rig.Px(2, 0), rig.Px(-2, 0), frames: 1);
        Assert.Equal(new[] { "C", "B", "A" }, rig.HitLog);

        // a press held still on a link cuts it once, not once a frame
        rig.HitLog.Clear();
        rig.Input.Press(rig.Px(0, 0.05f)).Hold(rig.Px(0, 0.05f)).Hold(rig.Px(0, 0.05f)).Release(rig.Px(0, 0.05f));
        rig.Drain();
        Assert.Equal(new[] { "B" }, rig.HitLog);
    }
}
