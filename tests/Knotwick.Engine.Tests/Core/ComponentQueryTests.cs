/*
 * Keeps two queries, one of them including inactive entities, across a series of changes to a
 * scene, and asks them again after additions, switches and a removal to check that the answers
 * follow the tree.
 */
namespace Knotwick.Engine.Tests.Core;

public sealed class ComponentQueryTests
{
    private sealed class Marked : Component { }

    [Fact]
    public void Sees_what_the_tree_gains_loses_and_switches()
    {
        var scene = new Scene();
        var active = new ComponentQuery<Marked>();
        var all = new ComponentQuery<Marked>(includeInactive: true);
        var a = scene.CreateEntity("a").AddComponent<Marked>();
        var hidden = scene.CreateEntity("hidden");
        hidden.SetActive(false);
        var b = hidden.AddComponent<Marked>();
        Assert.Equal(new[] { a }, active.In(scene));
        Assert.Equal(new[] { a, b }, all.In(scene));

        // a component switched off without the tree changing stays listed: its user tests it
        a.Enabled = false;
        Assert.Equal(new[] { a }, active.In(scene));
        a.Enabled = true;

        // Activating the entity alone must bring b into the active query, as no component is added
        // here.
        hidden.SetActive(true);
        Assert.Equal(new[] { a, b }, active.In(scene));
        scene.Destroy(a.Entity);
        scene.Step(1f / 60f);
        // Asked only after a step has followed the Destroy call.
        Assert.Equal(new[] { b }, active.In(scene));
        var c = scene.CreateEntity("c").AddComponent<Marked>();
        Assert.Equal(new[] { b, c }, all.In(scene));
        // and another scene has its own
        var other = new Scene();
        Assert.Empty(all.In(other));
    }
}
