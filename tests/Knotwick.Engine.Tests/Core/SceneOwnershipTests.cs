/*
 * Checks which scene counts as current on a thread, and that local values, singletons and log
 * sinks stay with their own scene. Making a scene makes it current, while Enter and a scene's own
 * steps switch to another only for their duration, so the order in which the tests create scenes
 * matters. Keeper claims its singleton place in Awake and gives it back in OnDestroy.
 */
namespace Knotwick.Engine.Tests.Core;

/// <summary>What a scene owns of its own (its current-ness on a thread, its values, its singletons, its log lines).</summary>
public sealed class SceneOwnershipTests
{
    private sealed class Keeper : Component
    {
        public SingletonRule rule;
        [NotSerialized] public bool claimed;
        [NotSerialized] public Scene? seenInAwake, seenInUpdate;
        protected override void Awake() { seenInAwake = Scene.Current; claimed = Singleton.Claim(this, rule); }
        protected override void Update() => seenInUpdate = Scene.Current;
        protected override void OnDestroy() => Singleton.Release(this);
    }

    /// <summary>
    /// Awake reads the rule, so the rule has to be set inside the batch, which holds Awake back
    /// until the lambda is done. Awake has run when this returns, so claimed can be checked without
    /// a step.
    /// </summary>
    private static Keeper Make(Scene scene, SingletonRule rule)
    {
        Keeper k = null!;
        scene.Batch(() => { k = scene.CreateEntity("keeper").AddComponent<Keeper>(); k.rule = rule; });
        return k;
    }

    [Fact]
    public void A_scenes_steps_run_in_it_whichever_scene_the_thread_made_last()
    {
        var a = new Scene();
        var b = new Scene(); // made last: the code's current scene from here on
        Assert.Same(b, Scene.Current);
        var k = Make(a, SingletonRule.Replace);
        a.Step(1f / 60f);
        Assert.Same(a, k.seenInAwake);
        Assert.Same(a, k.seenInUpdate);
        Assert.Same(b, Scene.Current); // and back after the frame
        using (a.Enter())
        {
            Assert.Same(a, Scene.Current);
            // Entering the same scene twice must nest: leaving the inner scope returns to a, not
            // to b.
            using (a.Enter()) Assert.Same(a, Scene.Current);
            Assert.Same(a, Scene.Current);
        }
        Assert.Same(b, Scene.Current);
    }

    [Fact]
    public void A_worker_started_by_code_carries_the_scene_it_made()
    {
        var scene = new Scene();
        Scene? seen = null;
        var t = new Thread(() => seen = Scene.Current);
        t.Start();
        t.Join();
        Assert.Same(scene, seen);
    }

    [Fact]
    public void Each_scene_keeps_its_own_values_and_singletons()
    {
        var a = new Scene();
        var b = new Scene();
        a.SetLocal("a's");
        Assert.Equal("a's", a.GetLocal<string>());
        Assert.Null(b.GetLocal<string>());
        // Arguments are evaluated left to right, so the list has been added before GetLocal looks
        // for it.
        Assert.Same(b.GetOrAddLocal(_ => new List<int>()), b.GetLocal<List<int>>());
        Assert.Null(a.GetLocal<List<int>>());

        var ka = Make(a, SingletonRule.KeepFirst);
        var kb = Make(b, SingletonRule.KeepFirst);
        Assert.True(ka.claimed && kb.claimed);
        Assert.Same(ka, Singleton.In<Keeper>(a));
        Assert.Same(kb, Singleton.In<Keeper>(b));
        // Takes no scene, so it answers for the current one, which is b because b was made last.
        Assert.Same(kb, Singleton.Current<Keeper>());
    }

    [Theory]
    // rule → the second one holds the place, the second one's entity is destroyed, the first survives screen changes
    [InlineData(SingletonRule.Replace, true, false, false)]
    [InlineData(SingletonRule.KeepFirst, false, false, false)]
    [InlineData(SingletonRule.KeepFirstDestroyLater, false, true, true)]
    public void A_second_copy_follows_its_rule(SingletonRule rule, bool secondHolds, bool secondDestroyed, bool firstSurvives)
    {
        var scene = new Scene();
        var first = Make(scene, rule);
        var second = Make(scene, rule);
        Assert.Equal(secondHolds, second.claimed);
        Assert.Same(secondHolds ? second : first, Singleton.In<Keeper>(scene));
        Assert.Equal(secondDestroyed, second.Entity.IsRemoved);
        Assert.Equal(firstSurvives, first.Entity.SurvivesScreenChanges);

        // a holder destroyed gives the place back, and the next one made takes it
        scene.Destroy((secondHolds ? second : first).Entity);
        // The place is empty after this even where the other keeper still lives, as under Replace
        // and KeepFirst: a keeper claims only in Awake, so the survivor does not step in and only
        // the third one made can take it.
        scene.Step(1f / 60f);
        Assert.Null(Singleton.In<Keeper>(scene));
        var third = Make(scene, rule);
        Assert.True(third.claimed);
    }

    [Fact]
    public void A_scoped_sink_hears_only_its_scenes_lines()
    {
        var a = new Scene();
        var b = new Scene();
        var heard = new List<string>();
        Action<LogLevel, string> sink = (_, line) => { lock (heard) heard.Add(line); };
        Log.AddSink(sink, a);
        try
        {
            using (a.Enter()) Log.Info("from a");
            using (b.Enter()) Log.Info("from b");
            Log.Info("from the code's own scene, b");
            // The worker enters a itself, since b is current outside. Joining it before the sink
            // is removed fixes the order of the two expected lines.
            var worker = new Thread(() => { using (a.Enter()) Log.Info("from a, on a worker"); });
            worker.Start();
            worker.Join();
        }
        finally { Log.RemoveSink(sink); }
        lock (heard) Assert.Equal(new[] { "from a", "from a, on a worker" }, heard);
    }
}
