using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game.Tests.Services;

public sealed class BridgeTests
{
    [Fact]
    public void A_reward_reported_on_another_thread_runs_the_action_on_the_main_thread_two_drains_later()
    {
        using var rig = new ServiceRig();
        // The test's own thread plays the main thread, because it is the one that calls Drain. The
        // action records the thread it ran on, and the last check compares the two.
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1, runs = 0;
        rig.Bridge.ShowReward(() => { runs++; ranOn = Environment.CurrentManagedThreadId; });
        Assert.Equal(0, rig.Ads.shows); // the show itself waits for the ads drain
        rig.ShowAds.ExecuteOnMainThread.Drain();
        Assert.Equal(1, rig.Ads.shows);

        // The reward is raised on a separate thread that has ended before the next line, so the
        // zero runs that follow show that reporting alone only queues.
        Threads.RunAndJoin(1, rig.Ads.Reward);
        Assert.Equal(0, runs);
        rig.ShowAds.ExecuteOnMainThread.Drain(); // the success event fires: it only hands the action to the bridge
        Assert.Equal(0, runs);
        Assert.Equal(1, rig.Bridge.ExecuteOnMainThread.Count);
        rig.Bridge.ExecuteOnMainThread.Drain();
        Assert.Equal(1, runs);
        Assert.Equal(mainThread, ranOn);
    }

    [Theory]
    // requests made in one frame, rewards reported after them → how often each request's action ran
    [InlineData(1, 0, new[] { 0 })]        // no reward: the action never runs
    [InlineData(1, 1, new[] { 1 })]
    [InlineData(2, 1, new[] { 0, 1 })]     // the second request replaced the first one's success event
    [InlineData(1, 2, new[] { 2 })]        // a reward that arrives twice fires the current event twice
    [InlineData(2, 2, new[] { 0, 2 })]
    [InlineData(0, 1, new int[0])]         // a reward with no show ever asked does nothing
    public void Each_reward_runs_the_latest_request_only(int requests, int rewards, int[] expected)
    {
        using var rig = new ServiceRig();
        var runs = new int[requests];
        // The copy k is needed because the actions run after the loop: a captured i would by then
        // equal requests and index past the end of the array.
        for (int i = 0; i < requests; i++) { int k = i; rig.Bridge.ShowReward(() => runs[k]++); }
        rig.Step();
        Assert.Equal(requests, rig.Ads.shows); // every show step asks the service, without asking whether one is ready
        Threads.RunAndJoin(rewards, rig.Ads.Reward);
        // Two steps cover both queues whichever is drained first within a frame: an action that
        // reaches Bridge's queue after its drain runs in the next one.
        rig.Step(2);
        Assert.Equal(expected, runs);
        Assert.Equal(0, rig.ShowAds.ExecuteOnMainThread.Count + rig.Bridge.ExecuteOnMainThread.Count);
    }

    [Fact]
    public void Rewards_queued_from_many_threads_while_the_main_thread_drains_are_all_run()
    {
        using var rig = new ServiceRig();
        int runs = 0;
        rig.Bridge.ShowReward(() => runs++);
        // The show has to go out before any reward is reported, since a reward with no show behind
        // it does nothing.
        rig.Step();
        // Eight threads report 250 rewards each, 2000 in all, while this thread keeps draining.
        // The plain runs++ is enough because the actions run only on the draining thread; a lost
        // queue entry would leave the total short.
        var reporters = Threads.Start(8, () => { for (int i = 0; i < 250; i++) rig.Ads.Reward(); });
        while (reporters.Any(t => t.IsAlive)) rig.Step();
        foreach (var t in reporters) t.Join();
        // Rewards queued after the loop's last step are still waiting when the threads end, so
        // both queues are emptied once more before counting.
        rig.Step(2);
        Assert.Equal(2000, runs);
    }

    /// <summary>
    /// The rule is a "0" put in front of the number, not a minimum width: a "D2" format would turn
    /// -3 into "-03" and fail that row.
    /// </summary>
    [Theory]
    [InlineData(9, "09")]
    [InlineData(10, "10")]
    [InlineData(0, "00")]
    [InlineData(-3, "0-3")] // every number below 10 gets the "0"
    [InlineData(7, "07")]
    [InlineData(123, "123")]
    public void The_level_number_is_padded_below_10(int lv, string padded) => Assert.Equal(padded, Bridge.GetLevelByInt(lv));

    /// <summary>
    /// The result is the lowered chapter, an underscore and the level padded as above, so level 4
    /// ends in "_04". Spaces are replaced one by one and runs of them are not merged.
    /// </summary>
    [Theory]
    [InlineData("Dark Forest", 4, "dark_forest_04")]
    [InlineData("Dark  Forest", 4, "dark__forest_04")] // two spaces, two underscores
    [InlineData("Ember Hill", 12, "ember_hill_12")]
    public void The_story_string_lowers_the_chapter_and_turns_each_space_into_an_underscore(string chapter, int lv, string expected) =>
        Assert.Equal(expected, Bridge.GetStoryLevelString(chapter, lv));

    [Theory]
    [InlineData(9, "event LevelLoaded_09", "property LevelLoaded=lvl_09", "Load 09")]
    [InlineData(10, "event LevelLoaded_10", "property LevelLoaded=lvl_10", "Load 10")]
    public void Loading_a_level_sends_one_event_and_one_user_property_and_logs_it(int lv, string ev, string prop, string line)
    {
        using var rig = new ServiceRig();
        var analytics = new RecordingAnalytics();
        rig.Bridge.analytics = analytics;
        rig.Bridge.SendEventLoadLevel(lv);
        // The whole list is compared, so the event must come first, the property second, and
        // nothing else may be sent.
        Assert.Equal(new[] { ev, prop }, analytics.Sent);
        Assert.True(rig.Logged(line));
    }

    [Fact]
    public void The_other_level_operations_only_write_their_log_line()
    {
        using var rig = new ServiceRig();
        var analytics = new RecordingAnalytics();
        rig.Bridge.analytics = analytics;
        var b = rig.Bridge;
        // The calls are held as lambdas so that each runs just before its own line is looked for.
        // The expected lines all differ, so one left by an earlier call cannot satisfy a later
        // check.
        var cases = new (Action call, string line)[]
        {
            (() => b.SendEventCompleteLevel(12), "Complete 12"),
            (() => b.SendEventFailLevel(3), "Fail 03"),
            (() => b.SendEventWatchHintLevel(5), "Watch Hint 05"),
            (() => b.ButtonHintAvailable(8), "ButtonHintAvailable 08"),
            (() => b.ButtonSkipAvailable(18), "ButtonSkipAvailable 18"),
            (() => b.ButtonHintOffIn(1), "ButtonHintOffIn 01"),
            (() => b.ButtonSkipOffIn(40), "ButtonSkipOffIn 40"),
            (() => b.SendEventLoadStoryLevel("Dark Forest", 4), "loadlevel_dark_forest_04"),
            (() => b.SendEventCompleteStoryLevel("Dark Forest", 4), "completelevel_dark_forest_04"),
            (() => b.SendEventWatchHintStoryLevel("Dark Forest", 4), "hint_dark_forest_04"),
            (() => b.ShowRewardForHint(() => { }, 6), "Show Reward Hint level 06"),
            (() => b.ShowRewardForSkipLevel(() => { }, 60), "Show Reward Skip level 60"),
        };
        foreach (var (call, line) in cases)
        {
            call();
            Assert.True(rig.Logged(line), $"no log line \"{line}\"");
        }
        Assert.Empty(analytics.Sent);
    }

    /// <summary>
    /// The expected scale is the shorter side of the reference resolution over 720: 1080 / 720 =
    /// 1.5 both upright and lying, and 1000 / 720 for the square. The reference counts only with
    /// ScaleWithScreenSize; in the other mode, or without a scaler, the container stays at 1.
    /// </summary>
    [Theory]
    // reference resolution, scale mode → container scale
    [InlineData(720, 1280, CanvasScaleMode.ScaleWithScreenSize, 1f)]
    [InlineData(1080, 1920, CanvasScaleMode.ScaleWithScreenSize, 1.5f)]
    [InlineData(1280, 720, CanvasScaleMode.ScaleWithScreenSize, 1f)]
    [InlineData(1920, 1080, CanvasScaleMode.ScaleWithScreenSize, 1.5f)]
    [InlineData(1000, 1000, CanvasScaleMode.ScaleWithScreenSize, 1000f / 720f)] // square counts as portrait
    [InlineData(1080, 1920, CanvasScaleMode.ConstantPixelSize, 1f)]
    [InlineData(0, 0, CanvasScaleMode.ScaleWithScreenSize, 1f)] // 0 × 0: no scaler above the container
    public void The_cross_promotion_container_is_scaled_from_the_nearest_scaler(float rx, float ry, CanvasScaleMode mode, float expected)
    {
        using var rig = new ServiceRig();
        var canvas = rig.Scene.CreateEntity("Canvas");
        if (rx > 0)
        {
            var scaler = canvas.AddComponent<CanvasScaler>();
            scaler.referenceResolution = new Vector2(rx, ry);
            scaler.uiScaleMode = mode;
        }
        // The holder sits between the canvas and the container, so the scaler has to be found
        // further up than the direct parent.
        var holder = rig.Scene.CreateEntity("Holder", canvas);
        var container = rig.Scene.CreateEntity("Container", holder).AddComponent<RectTransform>();
        container.Entity.AddComponent<Image>();

        rig.Bridge.ShowCrossAds(container, 0.5f);

        Assert.Equal(new Vector3(expected), container.Entity.LocalScale);
        Assert.Null(container.GetComponent<Image>()); // gone at once, not at the end of the frame
        Assert.Same(container, rig.Bridge.g_container);
        Assert.True(rig.Logged("ShowCrossAds"));
    }

    [Fact]
    public void A_second_bridge_in_the_scene_destroys_its_own_entity_and_the_first_stays()
    {
        using var rig = new ServiceRig();
        var second = rig.Scene.CreateEntity("Bridge 2").AddComponent<Bridge>();
        var secondAds = rig.Scene.CreateEntity("ShowAds 2").AddComponent<ShowAds>();
        // No frame has been stepped, so the duplicates must be removed as they are created.
        // Otherwise two queues could be live at once and callers might reach the wrong one.
        Assert.True(second.Entity.IsRemoved);
        Assert.True(secondAds.Entity.IsRemoved);
        Assert.Same(rig.Bridge, Bridge.instance);
        Assert.Same(rig.ShowAds, ShowAds.Instance);
        Assert.True(rig.Bridge.Entity.SurvivesScreenChanges);
    }

    [Fact]
    public void Outside_pages_open_the_addresses_of_the_settings_and_a_page_without_one_opens_nothing()
    {
        using var rig = new ServiceRig();
        var opener = new RecordingOpener();
        rig.Bridge.urlOpener = opener;
        // Two pages are given addresses and MoreGame is left out, so the same run shows that a
        // missing one ends in a log line and never reaches the opener.
        rig.Bridge.settings = new ServiceSettings().SetPage("OpenRate", "https://a.example/rate").SetPage("Twitter", "https://b.example/t");
        rig.Bridge.OpenRate();
        rig.Bridge.Twitter();
        rig.Bridge.MoreGame();
        Assert.Equal(new[] { "https://a.example/rate", "https://b.example/t" }, opener.Opened);
        Assert.True(rig.Logged("MoreGame: no address is set for this page"));
    }

    [Fact]
    public void The_shipped_settings_set_no_page_address()
    {
        // the game has no pages of its own yet: an address that does not exist would be handed to the browser
        var s = ServiceSettings.Load(ContentLoader.DefaultRoot(), null);
        foreach (var page in new[] { "OpenRate", "MoreGame", "OpenInstagram", "Facebook", "Youtube", "Twitter" })
            Assert.Null(s.Page(page));
        Assert.False(s.VideoNoFill);
        Assert.Equal(5f, s.VideoSeconds);
    }

    [Fact]
    public void The_app_pause_reaches_the_video_service()
    {
        using var rig = new ServiceRig();
        // Both directions are passed on as they happen, without a step, and in order: paused, then
        // resumed.
        rig.Scene.SetAppPaused(true);
        rig.Scene.SetAppPaused(false);
        Assert.Equal(new[] { true, false }, rig.Ads.pauses);
    }

    [Fact]
    public void The_social_service_is_started_once_and_an_started_one_is_told_of_the_activation()
    {
        var fresh = new CountingSocial();
        var started = new CountingSocial { IsInitialized = true };
        foreach (var social in new[] { fresh, started })
        {
            var scene = new Scene();
            var e = scene.CreateEntity("ShowAds");
            // The service is assigned inside the batch that adds the component, and no step
            // follows, so start-up has to run by the end of the batch, with the service already in
            // place.
            scene.Batch(() => e.AddComponent<ShowAds>().social = social);
        }
        // The pairs are starts and activations. A fresh service is started but not also told of
        // the activation, even though it reports itself initialised by then; a started one gets
        // only the activation.
        Assert.Equal((1, 0), (fresh.inits, fresh.activations));
        Assert.Equal((0, 1), (started.inits, started.activations));
    }

    /// <summary>
    /// Init finishes at once and sets IsInitialized before calling back, so code in the callback
    /// already sees a started service. The visibility callback is never raised.
    /// </summary>
    private sealed class CountingSocial : ISocialService
    {
        public int inits, activations;
        public bool IsInitialized { get; set; }
        public void ActivateApp() => activations++;
        public void Init(Action onInitComplete, Action<bool> onVisibilityChanged) { inits++; IsInitialized = true; onInitComplete(); }
    }
}
