/*
 * Loads level pieces through a fixture's loader, under its level root, and checks what comes out.
 * The theory takes its cases from the JSON files in the Prefabs folder, so a new file there is
 * tested without a change here. The facts pin the tags, components and models that particular
 * pieces must carry.
 */
using Knotwick.Engine;

namespace Knotwick.Game.Tests.Mechanics;

/// <summary>The pieces levels are built from: each loads, wakes and runs a second under a level root.</summary>
public class PrefabTests
{
    public static TheoryData<string> Prefabs()
    {
        var data = new TheoryData<string>();
        var dir = Path.Combine(ContentLoader.DefaultRoot(), "Prefabs");
        // Ordinal sorting keeps the order of cases independent of the file system and the culture.
        // Files in subfolders are not picked up.
        foreach (var f in Directory.GetFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            data.Add("Prefabs/" + Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Prefabs))]
    public void EveryPrefabLoadsAndRuns(string path)
    {
        var fx = new MechanicsFixture();
        var e = fx.Loader.Instantiate(path, fx.Level.Entity);
        fx.Seconds(1);
        Assert.False(e.IsRemoved);
        // Inactive children are searched too, so a part that starts hidden cannot slip through
        // with an empty sprite name.
        foreach (var s in e.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            Assert.False(string.IsNullOrEmpty(s.sprite), $"{path}: a sprite without a name");
    }

    [Fact]
    public void TheRopeLinkIsACuttableRopePiece()
    {
        var fx = new MechanicsFixture();
        var link = fx.Loader.Instantiate("Prefabs/RopeLink", fx.Level.Entity);
        Assert.Equal("Link", link.Tag);
        Assert.NotNull(link.GetComponent<Body2D>());
        Assert.NotNull(link.GetComponent<HingeJoint2D>());
        Assert.NotNull(link.GetComponent<Collider2D>());
        Assert.NotNull(link.GetComponent<SpriteRenderer>());
        Assert.Equal(MODEL.ROPE, link.GetComponent<TargetEffect>()!.model);
    }

    [Fact]
    public void TheGoalPiecesCarryWhatTheirRolesNeed()
    {
        var fx = new MechanicsFixture();
        var ember = fx.Loader.Instantiate("Prefabs/Ember", fx.Level.Entity);
        Assert.Equal("Finish", ember.Tag);
        Assert.NotNull(ember.GetComponent<Weight>());
        // The ember has to be Dynamic for gravity to move it, while the lantern's collider below
        // is a trigger, so the ember can enter it instead of bouncing off.
        Assert.Equal(BodyType.Dynamic, ember.GetComponent<Body2D>()!.bodyType);
        var lantern = fx.Loader.Instantiate("Prefabs/Lantern", fx.Level.Entity);
        Assert.Equal(MODEL.FLOORCHECK, lantern.GetComponent<TargetEffect>()!.model);
        Assert.True(lantern.GetComponent<Collider2D>()!.isTrigger);
        var floor = fx.Loader.Instantiate("Prefabs/Floor", fx.Level.Entity);
        Assert.Equal(MODEL.FLOOR, floor.GetComponent<TargetEffect>()!.model);
    }
}
