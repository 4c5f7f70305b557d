/*
 * Follows components through Awake, OnEnable, Start, Update, OnDisable and OnDestroy and checks
 * the order across several entities. Probe writes each step as 'label.step' into a static journal,
 * which the test class points at its own list before each test. Tests clear that list between
 * phases so that every comparison covers only what the last action caused. Killer and Spawner act
 * from inside Update, where destruction and creation take effect in stages.
 */
using System.Collections;
using Knotwick.Engine;

namespace Knotwick.Engine.Tests.Core;

/// <summary>Records every lifecycle step into a shared journal.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// Static so that all probes share one timeline; when it is null, nothing is recorded.
    /// </summary>
    public static List<string>? Journal;
    public string label = "";
    public Probe? peer;

    private void Note(string step) => Journal?.Add($"{label}.{step}");
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

public class LifecycleTests
{
    private readonly List<string> _log = new();

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one starts with an empty
    /// journal.
    /// </summary>
    public LifecycleTests() => Probe.Journal = _log;

    private static Probe Make(Scene s, string label, Entity? parent = null)
    {
        var e = s.CreateEntity(label, parent);
        // Replaced inside the batch. The compiler cannot tell that the lambda runs, so p needs a
        // value before it is returned.
        var p = new Probe();
        // The batch holds Awake back until the label is set; otherwise the first entries would
        // read '.Awake' and '.OnEnable' with no name.
        s.Batch(() => { p = e.AddComponent<Probe>(); p.label = label; });
        return p;
    }

    [Fact]
    public void BatchCreatesEverythingBeforeAnyStartAndUpdatesInTreeOrder()
    {
        var s = new Scene();
        var root = s.CreateEntity("a");
        s.Batch(() =>
        {
            root.AddComponent<Probe>().label = "a";
            s.CreateEntity("b", root).AddComponent<Probe>().label = "b";
            s.CreateEntity("c").AddComponent<Probe>().label = "c";
        });
        // At the end of a batch the steps go phase by phase: every Awake comes before the first
        // OnEnable, both in tree order.
        Assert.Equal(new[] { "a.Awake", "b.Awake", "c.Awake", "a.OnEnable", "b.OnEnable", "c.OnEnable" }, _log);
        _log.Clear();
        s.Step(1 / 60f);
        Assert.Equal(new[] { "a.Start", "b.Start", "c.Start", "a.Update", "b.Update", "c.Update" }, _log);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrame()
    {
        var s = new Scene();
        var victim = Make(s, "v");
        s.Step(1 / 60f);
        _log.Clear();
        var ke = s.CreateEntity("k");
        // The target is assigned after AddComponent, which is early enough because Killer reads it
        // only in Update, during the next step.
        ke.AddComponent<Killer>().target = victim.Entity;
        s.Step(1 / 60f);
        Assert.Contains("v.OnDisable", _log);
        // The two entries must be neighbours, with OnDestroy straight after OnDisable.
        Assert.Equal(_log.IndexOf("v.OnDisable") + 1, _log.IndexOf("v.OnDestroy"));
        Assert.True(victim.Entity.IsRemoved);
        Assert.False(victim.Entity.Exists());
        Assert.Null(victim.Entity.Parent);
        Assert.DoesNotContain(s.Root.Children, e => e == victim.Entity);
    }

    private sealed class Killer : Component
    {
        public Entity? target;
        public bool sawRemovedButAttached;
        protected override void Update()
        {
            Scene.Destroy(target);
            // removed at once, still in the tree until the frame ends
            sawRemovedButAttached = target!.IsRemoved && target.Parent is not null;
        }
    }

    [Fact]
    public void RemovedNowAttachedUntilFrameEnd()
    {
        var s = new Scene();
        var victim = s.CreateEntity("v");
        var k = s.CreateEntity("k").AddComponent<Killer>();
        k.target = victim;
        s.Step(1 / 60f);
        Assert.True(k.sawRemovedButAttached);
        Assert.Null(victim.Parent);
    }

    [Fact]
    public void DeactivationDisablesSubtreeAndDefersAwakeOfInactiveEntities()
    {
        var s = new Scene();
        var parent = Make(s, "p");
        var child = Make(s, "c", parent.Entity);
        s.Step(1 / 60f);
        _log.Clear();
        parent.Entity.SetActive(false);
        // Disabling goes from the child up to the parent, the reverse of the order in which they
        // are enabled again below.
        Assert.Equal(new[] { "c.OnDisable", "p.OnDisable" }, _log);
        Assert.False(child.Entity.ActiveInHierarchy);
        _log.Clear();

        // a component added under an inactive parent is not created until the parent is activated
        var late = s.CreateEntity("l", parent.Entity);
        // No batch is needed to set the label in time here, since Awake waits for the parent to
        // become active.
        late.AddComponent<Probe>().label = "l";
        Assert.Empty(_log);
        parent.Entity.SetActive(true);
        // Activation goes entity by entity, so l wakes only after p and c are enabled. The other
        // two do not wake again, as Awake has already run for them.
        Assert.Equal(new[] { "p.OnEnable", "c.OnEnable", "l.Awake", "l.OnEnable" }, _log);
        _log.Clear();
        s.Step(1 / 60f);
        // Only l gets a Start, ahead of all the updates; p and c had theirs in the first step.
        Assert.Equal(new[] { "l.Start", "p.Update", "c.Update", "l.Update" }, _log);
    }

    [Fact]
    public void ComponentMadeDuringUpdateStartsNextFrame()
    {
        var s = new Scene();
        var spawner = s.CreateEntity("s").AddComponent<Spawner>();
        s.Step(1 / 60f);
        // The new probe wakes and is enabled within the frame that made it, but its Start and
        // first Update wait for the following one.
        Assert.Equal(new[] { "n.Awake", "n.OnEnable" }, _log);
        s.Step(1 / 60f);
        Assert.Equal(new[] { "n.Awake", "n.OnEnable", "n.Start", "n.Update" }, _log);
    }

    private sealed class Spawner : Component
    {
        private bool _done;
        protected override void Update()
        {
            // Without this guard the second step would spawn another probe and add entries that
            // the test does not expect.
            if (_done) return;
            _done = true;
            var p = Scene.CreateEntity("n");
            Scene.Batch(() => p.AddComponent<Probe>().label = "n");
        }
    }
}
