/*
 * Runs ServiceControl in a real scene against a loopback HTTP server, and checks the remote
 * configuration fetch, the push messaging start and the logging of task outcomes. A test sets the
 * server's answers, creates the component through Control, then steps frames with StepUntil until
 * an expected line appears in the log. The log is the main evidence, backed by server hit counts,
 * files on disk and the state of the cross promotion component. Push messaging is either the real
 * inbox or RecordingPush, which counts subscriptions and handlers. The order matters: answers and
 * services must be in place before the first frame is stepped.
 */
using System.Net;
using Knotwick.Engine;

namespace Knotwick.Game.Tests.Services;

public sealed class ServiceControlTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("knotwick-control-").FullName;
    private readonly Scene _scene = new(new SceneOptions { Strict = true, ScreenWidth = 720, ScreenHeight = 1280 });
    private readonly LoopbackServer _server = new();
    private readonly List<string> _lines = new();
    private readonly Action<LogLevel, string> _sink;
    private readonly ZEcrossinstall _cross;

    public ServiceControlTests()
    {
        // Prefs.Store is static, so it is pointed into the temporary folder before any component
        // is created; the token test later searches that folder for leaks.
        Prefs.Store = new KeyValueStore(Path.Combine(_dir, "store"));
        _sink = (_, l) => { lock (_lines) _lines.Add(l); };
        Log.AddSink(_sink, _scene);
        _scene.CreateEntity("Main Camera").AddComponent<Camera>();
        _cross = _scene.CreateEntity("ZEcrossinstall").AddComponent<ZEcrossinstall>();
        _cross.contentLoader = new ContentLoader();
        // Downloaded videos are cached under this folder, so they stay inside the test's own
        // directory.
        _cross.dataFolder = Path.Combine(_dir, "data");
    }

    /// <summary>
    /// The sink is removed and the server stopped before the folder is deleted; a failed deletion
    /// is ignored so that cleanup cannot fail a test.
    /// </summary>
    public void Dispose()
    {
        Log.RemoveSink(_sink);
        _server.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch { }
    }

    private List<string> Lines { get { lock (_lines) return _lines.ToList(); } }

    /// <summary>
    /// Adds the component and hands it its services before any frame runs, so they are there when
    /// it starts on a later step. A null service leaves that side out, as the token test does with
    /// the configuration.
    /// </summary>
    private ServiceControl Control(IRemoteConfig? config, IPushMessaging? push = null, Func<Task<DependencyStatus>>? check = null)
    {
        var c = _scene.CreateEntity("ServiceControl").AddComponent<ServiceControl>();
        c.remoteConfig = config;
        c.messaging = push;
        c.dependencyCheck = check;
        return c;
    }

    /// <summary>Runs frames until the line is logged (the services answer on their own threads).</summary>
    private void StepUntil(Func<List<string>, bool> done, string what)
    {
        // The limit is real time, not frame time, because the server and the tasks run on their
        // own threads while each step advances the scene by only 1/60 second.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done(Lines))
        {
            // The failure message carries the whole log, which shows how far the services got.
            Assert.True(DateTime.UtcNow < deadline, $"timed out waiting for {what}; the log:\n" + string.Join("\n", Lines));
            _scene.Step(1f / 60f);
            // The short sleep lets the other threads work; without it the loop would spin through
            // frames faster than they can answer.
            Thread.Sleep(2);
        }
        for (int i = 0; i < 3; i++) _scene.Step(1f / 60f); // whatever it queued
    }

    /// <summary>
    /// The clock is fixed so that times in log lines can be predicted. The default timeout of 2
    /// seconds is longer than the 1.5 second delay used by the pending-fetch test.
    /// </summary>
    private HttpRemoteConfig Remote(string path = "config.json", float timeout = 2f) =>
        new(_server.Url(path), TimeSpan.FromSeconds(timeout), () => new DateTime(2026, 12, 25, 1, 0, 0, DateTimeKind.Utc));

    [Fact]
    public void A_fetched_list_is_activated_its_keys_walked_and_the_list_handed_to_the_cross_promotion()
    {
        var mp4 = LoopbackServer.MakeMp4(_dir);
        // MakeMp4 returns null when ffmpeg is missing or fails, so the test stops here with a
        // clear message.
        Assert.True(mp4 is not null, "ffmpeg is needed: run ./run-tests, which installs Debian's ffmpeg");
        _server.Set("v3.mp4", mp4!);
        var video = _server.Url("v3.mp4");
        // The list entry is joined by hyphens: the number 3, the video's address, the store
        // address and the name. The assertions below follow the number to cache3.mp4 and the name
        // to "Game Three".
        _server.Set("config.json", $$"""{ "ad_inhouse": "3-{{video}}-https://store.example/g3-Game Three", "theme": "dusk" }""");
        Control(Remote());
        // Saving the video comes last in the chain of fetch, key walk, list hand-over and
        // download, so waiting for it covers the earlier steps too.
        StepUntil(l => l.Contains("File Saved!"), "the promoted game's video to be downloaded");

        var lines = Lines;
        Assert.Equal("Fetching data...", lines.First(l => l.StartsWith("Fetch")));
        Assert.Contains("Fetch completed successfully!", lines);
        Assert.Equal(new[] { "key: ad_inhouse", "key: theme" }, lines.Where(l => l.StartsWith("key: ")));
        Assert.Contains("InitCrossAds", lines);
        Assert.Equal(new[] { 3 }, _cross.listCrossInfo.Select(r => r.ID));
        Assert.Equal(mp4, File.ReadAllBytes(Path.Combine(_cross.DataFolder, "cache3.mp4")));
        Assert.Equal("Game Three", Assert.Single(_cross.PlayableRecords()).NameGame);
        Assert.Equal(1, _server.HitsOf("config.json"));
    }

    [Theory]
    [InlineData("""{ "ad_inhouse": "" }""")]
    [InlineData("""{ "other": "x" }""")]
    public void An_empty_or_missing_list_never_reaches_the_cross_promotion(string config)
    {
        _server.Set("config.json", config);
        Control(Remote());
        // The same line is awaited in both cases, so ad_inhouse is walked even when the server's
        // answer does not contain it. The extra frames at the end of StepUntil give a wrong
        // hand-over time to show up.
        StepUntil(l => l.Contains("key: ad_inhouse"), "the key walk");
        Assert.DoesNotContain("InitCrossAds", Lines);
    }

    [Theory]
    // what the server answers → the fetch's own line, then the status line (null: none), then the words of the reason
    [InlineData("throttled", "Fetch throttled until 2026-12-25 01:01:00", "throttled")]
    [InlineData("invalid", null, "the value of \"ad_inhouse\" is not a text")]
    [InlineData("not json", null, "the configuration is not valid JSON")]
    [InlineData("error500", "Fetch failed for unknown reason", "HTTP/1.1 500 Internal Server Error")]
    [InlineData("refused", "Fetch failed for unknown reason", "Connection refused")]
    [InlineData("slow", "Fetch failed for unknown reason", "no whole answer within 0.5 s")]
    [InlineData("no address", "Fetch failed for unknown reason", "no address is set (\"remoteConfigUrl\" in services.json)")]
    [InlineData("too big", "Fetch failed for unknown reason", "the answer would be 4,096 bytes, more than the 1,024 allowed")]
    [InlineData("too big, no length said", "Fetch failed for unknown reason", "the answer is more than the 1,024 bytes allowed")]
    [InlineData("redirect to a file", "Fetch failed for unknown reason", "redirected to \"file:///etc/passwd\", which is not an http or https address")]
    public void A_failed_fetch_logs_its_kind_and_its_reason_and_reads_no_value(string how, string? statusLine, string reason)
    {
        const string fetchLine = "Fetch encountered an error.";
        // Only the slow case gets a short timeout, 0.5 s against an answer delayed by 3 s; the
        // others get 10 s so that a busy machine does not turn them into timeouts. The 1,024 byte
        // cap is what both size cases run into.
        var config = new HttpRemoteConfig(_server.Url("config.json"), TimeSpan.FromSeconds(how == "slow" ? 0.5 : 10),
            () => new DateTime(2026, 12, 25, 1, 0, 0, DateTimeKind.Utc), maxBytes: 1024);
        // Eight fixed characters and 4,088 x's make 4,096 bytes, the figure the "too big" line
        // reports.
        var big = "{\"a\":\"" + new string('x', 4096 - 8) + "\"}";
        switch (how)
        {
            case "throttled": _server.Set("config.json", new LoopbackServer.Answer(Status: 429)); break; // no Retry-After: a minute
            case "invalid": _server.Set("config.json", """{ "ad_inhouse": 12 }"""); break;
            case "not json": _server.Set("config.json", "<html>oops</html>"); break;
            case "error500": _server.Set("config.json", new LoopbackServer.Answer(Status: 500)); break;
            // FreePort has released the port again, so nothing is expected to listen there and the
            // connection is refused.
            case "refused": config = new HttpRemoteConfig($"http://127.0.0.1:{LoopbackServer.FreePort()}/c", TimeSpan.FromSeconds(10)); break;
            case "slow": _server.Set("config.json", new LoopbackServer.Answer(Body: "{}"u8.ToArray(), DelayMs: 3000)); break;
            case "no address": config = new HttpRemoteConfig(null, TimeSpan.FromSeconds(10)); break;
            case "too big": _server.Set("config.json", big); break;
            // A chunked answer states no length, so the limit can be noticed only while reading.
            // That is why the expected reason names the limit but not the full 4,096 bytes.
            case "too big, no length said": _server.Set("config.json", new LoopbackServer.Answer(Body: System.Text.Encoding.UTF8.GetBytes(big), Chunked: true)); break;
            case "redirect to a file": _server.Set("config.json", new LoopbackServer.Answer(Status: 302, Location: "file:///etc/passwd")); break;
        }
        Control(config);
        StepUntil(l => l.Any(x => x.StartsWith("remote configuration: the fetch failed")), "the fetch to end");
        // Ten more frames give any wrong follow-up, such as a key walk, a chance to be logged
        // before the checks.
        for (int i = 0; i < 10; i++) _scene.Step(1f / 60f);

        // Only lines after the error line count. If that line were missing, the list would be
        // empty and the Single check below would fail, so this also proves the order.
        var after = Lines.SkipWhile(l => l != fetchLine).Skip(1).ToList();
        // The filter would catch a success line, a walked key or a "Latest" line as well, so
        // equality shows that none of them follows a failed fetch. For invalid values and broken
        // JSON no status line is expected at all.
        Assert.Equal(statusLine is null ? Array.Empty<string>() : new[] { statusLine },
            after.Where(l => l.StartsWith("Fetch") || l.StartsWith("key: ") || l.StartsWith("Latest")));
        var said = Assert.Single(after, l => l.StartsWith("remote configuration: the fetch failed: "));
        Assert.Contains(reason, said);
        Assert.InRange(said.Length, 1, 500);
        Assert.DoesNotContain("InitCrossAds", Lines);
    }

    [Fact]
    public async Task A_fetch_still_pending_is_said_so()
    {
        _server.Set("slow.json", new LoopbackServer.Answer(Body: "{}"u8.ToArray(), DelayMs: 1500));
        var config = Remote("slow.json");
        // The component starts without a configuration, so it begins no fetch of its own and the
        // test controls which one is under way.
        var control = Control(null);
        _scene.Step(1f / 60f);
        var running = config.FetchAsync(TimeSpan.Zero); // a later fetch is under way when the earlier one is reported
        control.remoteConfig = config;
        // The finished task says success while the configuration object still has a request
        // running, so the two sources disagree and both lines are expected.
        control.FetchComplete(Task.CompletedTask);
        // The prefix "Fetch c" picks "Fetch completed" but leaves out "Fetching data...".
        Assert.Equal(new[] { "Fetch completed successfully!", "Latest Fetch call still pending." },
            Lines.Where(l => l.StartsWith("Fetch c") || l.StartsWith("Latest")));
        // The delayed request is waited for so that it ends before Dispose stops the server.
        await running.WaitAsync(TimeSpan.FromSeconds(5));
    }

    [Fact]
    public void Push_messages_from_the_inbox_are_logged_in_order_and_moved_to_delivered_and_others_to_refused()
    {
        var inbox = Path.Combine(_dir, "inbox");
        using var push = new InboxPushMessaging(inbox, TimeSpan.FromHours(1)); // delivered by hand here
        _server.Set("config.json", "{}");
        Control(Remote(), push);
        StepUntil(l => l.Contains("SubscribeAsync completed") && l.Contains("RequestPermissionAsync completed"), "the subscription");
        Assert.False(push.TokenRegistrationOnInitEnabled);
        Assert.Contains("com.zentapo.knotwick", push.Topics);

        Directory.CreateDirectory(inbox);
        File.WriteAllText(Path.Combine(inbox, "a.json"),
            """{ "notification": { "title": "Lanterns", "body": "Five new knots" }, "from": "/topics/com.zentapo.knotwick", "link": "https://knotwick.example/news", "data": { "level": "7", "mood": "dusk" } }""");
        // Making a.json five seconds older puts it before b.json by write time as well as by name,
        // so the expected order does not hang on how close the two writes were.
        File.SetLastWriteTimeUtc(Path.Combine(inbox, "a.json"), DateTime.UtcNow.AddSeconds(-5));
        File.WriteAllText(Path.Combine(inbox, "b.json"), "{}");
        File.WriteAllText(Path.Combine(inbox, "broken.json"), "{ not json");
        // Remembers the log length, so that the lines from starting up are left out of the
        // comparison.
        int from = Lines.Count;
        // Two files count as messages, including the empty object in b.json; broken.json is
        // refused and not counted.
        Assert.Equal(2, push.DeliverPending());

        var lines = Lines.Skip(from).ToList();
        Assert.Equal(new[]
        {
            "Received a new message", "title: Lanterns", "body: Five new knots", "from: /topics/com.zentapo.knotwick",
            "link: https://knotwick.example/news", "data:", "  level: 7", "  mood: dusk",
            "Received a new message", // nothing but the message itself
        }, lines.Where(l => !l.StartsWith("push inbox:")));
        Assert.Single(lines, l => l.StartsWith("push inbox: \"broken.json\" is not a message"));
        // GetFiles looks at the top folder only, so the files moved to delivered/ and refused/ do
        // not count here.
        Assert.Empty(Directory.GetFiles(inbox, "*.json"));
        Assert.Equal(2, Directory.GetFiles(Path.Combine(inbox, "delivered")).Length);
        Assert.Single(Directory.GetFiles(Path.Combine(inbox, "refused")));
        // Moving the files is what keeps them from being delivered again, so a second pass finds
        // nothing.
        Assert.Equal(0, push.DeliverPending());
    }

    [Fact]
    public void The_token_is_said_to_have_come_and_is_never_logged_or_stored()
    {
        var push = new RecordingPush();
        Control(null, push);
        StepUntil(l => l.Contains(ServiceControl.MessagingReadyLine), "messaging");
        push.Token("TOKEN-5f3a9c-SECRET");
        // Flushing writes pending preferences to disk, so a stored token would be found by the
        // file search below.
        Prefs.Store.Flush();
        Assert.Contains("Received Registration Token: ", Lines);
        // One handler for messages and one for tokens make 2.
        Assert.Equal(2, push.Handlers);
        _scene.Destroy(ServiceControl.Instance!.Entity);
        // The step lets the destruction take effect before the handlers are counted.
        _scene.Step(1f / 60f);
        Assert.Equal(0, push.Handlers); // both handlers let go when the component goes
        // The search uses a middle piece of the token, so a version with its start or end cut off
        // would be found too.
        Assert.DoesNotContain(Lines, l => l.Contains("5f3a9c"));
        foreach (var f in Directory.GetFiles(_dir, "*", SearchOption.AllDirectories))
            Assert.DoesNotContain("5f3a9c", File.ReadAllText(f));
    }

    [Fact]
    public void Without_the_dependencies_the_push_side_never_starts_but_the_fetch_does()
    {
        var push = new RecordingPush();
        _server.Set("config.json", "{}");
        Control(Remote(), push, () => Task.Run(() => DependencyStatus.UnavailableUpdaterequired));
        // Both lines are awaited, so the check has already failed when the test asserts that
        // nothing was subscribed; otherwise a count of 0 could just mean it was too early.
        StepUntil(l => l.Contains("Fetch completed successfully!") && l.Any(x => x.Contains("UnavailableUpdaterequired")), "the check");
        Assert.Equal(0, push.subscribes);
        Assert.DoesNotContain(ServiceControl.MessagingReadyLine, Lines);
    }

    [Fact]
    public void A_second_service_control_destroys_its_own_entity_and_starts_nothing()
    {
        _server.Set("config.json", "{}");
        var first = Control(Remote());
        // The first component needs a frame to become the instance before the second one is added.
        _scene.Step(1f / 60f);
        var second = Control(Remote());
        _scene.Step(1f / 60f);
        Assert.True(second.Entity.IsRemoved);
        // A single fetch line shows that the second component was removed before it started its
        // own fetch.
        Assert.Single(Lines, l => l == "Fetching data...");
        Assert.Same(first, ServiceControl.Instance);
    }

    [Fact]
    public async Task Task_outcomes_are_logged_with_the_service_error_codes()
    {
        int from = Lines.Count;
        Assert.False(ServiceControl.LogTaskCompletion(Task.FromCanceled(new CancellationToken(true)), "Op"));
        // WhenAll gathers both exceptions into one task, which is how the test gets a service
        // error and an ordinary one out of a single call.
        var faulted = Task.WhenAll(
            Task.FromException(new PushMessagingException(PushErrorCode.InvalidTopic, "bad topic")),
            Task.FromException(new InvalidOperationException("plain")));
        // Await rethrows only the first exception, so catching PushMessagingException is enough;
        // the task itself still holds both for LogTaskCompletion.
        try { await faulted; } catch (PushMessagingException) { }
        Assert.False(ServiceControl.LogTaskCompletion(faulted, "Op"));
        Assert.True(ServiceControl.LogTaskCompletion(Task.CompletedTask, "Op"));
        var lines = Lines.Skip(from).ToList();
        Assert.Equal("Op canceled.", lines[0]);
        Assert.Equal("Op encounted an error.", lines[1]);
        // An exception with a push error code gets the prefix "Error.InvalidTopic: ", while the
        // plain one on the next line is logged without any. Each inner exception has its own line,
        // in the order given to WhenAll.
        Assert.StartsWith("Error.InvalidTopic: Knotwick.Game.PushMessagingException: bad topic", lines[2]);
        Assert.StartsWith("System.InvalidOperationException: plain", lines[3]);
        Assert.Equal("Op completed", lines[4]);
    }

    /// <summary>
    /// An in-memory messaging service whose calls complete at once, so tests can raise a token
    /// themselves and see what the component attached.
    /// </summary>
    private sealed class RecordingPush : IPushMessaging
    {
        public int subscribes;
        public bool TokenRegistrationOnInitEnabled { get; set; } = true;
        public event EventHandler<PushMessageEventArgs>? MessageReceived;
        public event EventHandler<PushTokenEventArgs>? TokenReceived;
        public Task SubscribeAsync(string topic) { subscribes++; return Task.CompletedTask; }
        public Task RequestPermissionAsync() => Task.CompletedTask;
        public void Token(string t) => TokenReceived?.Invoke(this, new PushTokenEventArgs(t));
        /// <summary>
        /// An event without subscribers is null, so each side falls back to 0. With one handler on
        /// each event the sum is 2, and after the component is destroyed it must be 0 again.
        /// </summary>
        public int Handlers => (MessageReceived?.GetInvocationList().Length ?? 0) + (TokenReceived?.GetInvocationList().Length ?? 0);
        public void Message(PushMessage m) => MessageReceived?.Invoke(this, new PushMessageEventArgs(m));
    }
}
