/*
 * Pins down the order of work inside Scene.Step and the order in which components are updated. The
 * first test logs a component's start, update, coroutine, tween and end-of-frame stages together
 * with the scene's draw callback over two frames. The second changes the tree between frames and
 * reads back the names of the entities updated, so an update list that was kept too long shows up
 * as a wrong order.
 */
using System.Collections;
using Knotwick.Engine;

namespace Knotwick.Engine.Tests.Core;

public class FrameOrderTests
{
    private sealed class Stages : Component
    {
        public List<string> log = new();
        protected override void Start()
        {
            log.Add("start");
            StartCoroutine(Seq());
            // Lasts 10 seconds, far beyond the two frames stepped, so it is still running in the
            // second one.
            Scene.Tweens.Value(0, 1, 10, _ => log.Add("tween")).SetOwner(Entity);
        }
        protected override void Update() => log.Add("update");
        /// <summary>
        /// Waits a frame before the first entry, so the first frame has no 'sequence'. In the
        /// second it logs once after the updates, then again after the draw.
        /// </summary>
        private IEnumerator Seq()
        {
            while (true)
            {
                yield return null;
                log.Add("sequence");
                yield return WaitForEndOfFrame.Instance;
                log.Add("end");
            }
        }
    }

    [Fact]
    public void StagesRunInTheDocumentedOrder()
    {
        var s = new Scene();
        var st = s.CreateEntity("x").AddComponent<Stages>();
        s.Draw = _ => st.log.Add("draw");
        s.Step(1 / 60f);
        s.Step(1 / 60f);
        // The first row is frame one, in which the coroutine and tween begun in Start log nothing
        // yet; the second row is frame two with all its stages.
        Assert.Equal(new[]
        {
            "start", "update", "draw",
            "update", "sequence", "tween", "draw", "end",
        }, st.log);
    }

    private sealed class Named : Component
    {
        /// <summary>
        /// Static, so that the components on all the entities write into one list in call order. It
        /// outlives a test case and has to be cleared before each measurement.
        /// </summary>
        public static readonly List<string> Log = new();
        protected override void Update() => Log.Add(Entity.Name);
    }

    /// <summary>
    /// Updates run in tree order, the tree as it is when the frame's updates begin: each change between two frames
    /// (and the list of updates kept from one frame to the next) shows in the very next frame.
    /// </summary>
    [Theory]
    [InlineData("reparent", "b,a,c")]
    [InlineData("reorder", "c,a,b")]
    [InlineData("switch off", "a,c")]
    [InlineData("switch on again", "a,b,c")]
    [InlineData("add a component", "a,b,c,d")]
    [InlineData("destroy", "a,c")]
    [InlineData("destroy a component", "a,c")]
    [InlineData("disable", "a,c")]
    public void UpdatesFollowTheTreeFromTheNextFrame(string change, string expected)
    {
        var s = new Scene();
        var root = s.CreateEntity("root");
        var a = s.CreateEntity("a", root);
        var b = s.CreateEntity("b", root);
        var c = s.CreateEntity("c", root);
        // Has no Named until the 'add a component' case, which is why d is missing from the other
        // expected orders.
        var d = s.CreateEntity("d", root);
        foreach (var e in new[] { a, b, c }) e.AddComponent<Named>();
        s.Step(1 / 60f);
        s.Step(1 / 60f); // the list of updates is kept from here on
        switch (change)
        {
            // The new entity 'first' is made after root at the top level, so root is then moved
            // past it; index 5 lies beyond the last sibling and puts root at the end. That gives b
            // before a and c.
            case "reparent": b.SetParent(s.CreateEntity("first", null)); root.SetSiblingIndex(5); break;
            case "reorder": c.SetSiblingIndex(0); break;
            case "switch off": b.SetActive(false); break;
            // The step in between lets a frame run without b, so switching it on must bring it
            // back into its old place between a and c.
            case "switch on again": b.SetActive(false); s.Step(1 / 60f); b.SetActive(true); break;
            case "add a component": d.AddComponent<Named>(); break;
            case "destroy": s.Destroy(b); break;
            case "destroy a component": s.Destroy(b.GetComponent<Named>()); break;
            case "disable": b.GetComponent<Named>()!.Enabled = false; break;
        }
        if (change == "add a component") s.Step(1 / 60f); // a new component starts, then updates
        Named.Log.Clear();
        s.Step(1 / 60f);
        Assert.Equal(expected, string.Join(",", Named.Log));
        Named.Log.Clear();
        // Nothing changed since the last step, so a second frame must give the same order from the
        // kept list.
        s.Step(1 / 60f);
        Assert.Equal(expected, string.Join(",", Named.Log));
    }
}
