/*
 * Runs the cross-promotion controller end to end, from a list text to a video playing in the
 * panel. CrossRig builds a scene in which list updates go straight to the controller and shows go
 * through the bridge; videos come from a loopback server, files go into a temporary folder, and
 * records go into the process-wide Prefs.Store. Game time moves only when a test steps frames,
 * while downloads take real time, so Update steps and sleeps until they end. A test usually
 * updates the list, then checks the store, the cache files and the log, or shows the panel and
 * steps past its delay. Videos are filed by record ID but records are stored by list position, and
 * many of the checks rest on that difference.
 */
using Knotwick.Engine;

namespace Knotwick.Game.Tests.Services;

/// <summary>A scene with the bridge and the cross-promotion controller, a store and a data folder on disk, a loopback server and an MP4.</summary>
internal sealed class CrossRig : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the folder exists when the MP4, the
    /// store and the data folder are placed in it.
    /// </summary>
    public readonly string Dir = Directory.CreateTempSubdirectory("knotwick-cross-").FullName;
    public readonly Scene Scene = new(new SceneOptions { Strict = true, ScreenWidth = 720, ScreenHeight = 1280 });
    public readonly LoopbackServer Server = new();
    public readonly RecordingOpener Opener = new();
    /// <summary>
    /// The sink and the readers both lock this list, because a line may be logged from another
    /// thread while a test copies it.
    /// </summary>
    public readonly List<string> Lines = new();
    public readonly Bridge Bridge;
    public readonly ZEcrossinstall Cross;
    public readonly RectTransform Container;
    public readonly byte[] Mp4;
    /// <summary>
    /// The controller's hasInternet delegate reads this field at the moment it is called, so a test
    /// can go offline halfway through.
    /// </summary>
    public bool online = true;
    /// <summary>
    /// Kept in a field because RemoveSink needs the same delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> _sink;

    /// <param name="timeoutSeconds">Each download's time; room for a busy machine unless a test wants one to run out.</param>
    public CrossRig(float timeoutSeconds = 10f)
    {
        Mp4 = LoopbackServer.MakeMp4(Dir) ?? MissingFfmpeg();
        // Replaces the static store before the controller is added, so records are read from and
        // written to this rig's own file.
        Prefs.Store = new KeyValueStore(Path.Combine(Dir, "store"));
        _sink = (_, l) => { lock (Lines) Lines.Add(l); };
        Log.AddSink(_sink, Scene);
        Scene.CreateEntity("Main Camera").AddComponent<Camera>();
        Bridge = Scene.CreateEntity("Bridge").AddComponent<Bridge>();
        Bridge.urlOpener = Opener;
        Cross = Scene.CreateEntity("ZEcrossinstall").AddComponent<ZEcrossinstall>();
        Cross.contentLoader = new ContentLoader();
        Cross.dataFolder = Path.Combine(Dir, "data");
        Cross.downloadTimeout = TimeSpan.FromSeconds(timeoutSeconds);
        Cross.hasInternet = () => online;
        Bridge.crossPromotion = Cross;
        var canvas = Scene.CreateEntity("Menu");
        canvas.AddComponent<Canvas>();
        Container = Scene.CreateEntity("CrossContainer", canvas).AddComponent<RectTransform>();
        // Gives the container something to move past: it starts at index 0 and can reach index 1
        // only because this sibling exists.
        Scene.CreateEntity("Sibling", canvas).AddComponent<RectTransform>();
        Step();
    }

    private static byte[] MissingFfmpeg()
    {
        Assert.Fail("ffmpeg is needed: run ./run-tests, which installs Debian's ffmpeg (these tests make their video with it)");
        // Not reached, since Assert.Fail throws; the compiler still wants a value, because the
        // method stands on the right of a ?? that yields bytes.
        return null!;
    }

    /// <summary>
    /// The frame length is fixed, so delays and reveals take the same number of frames however fast
    /// the machine is.
    /// </summary>
    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) Scene.Step(1f / 60f); }
    /// <summary>
    /// Rounds up, so the simulated time is not shorter than asked: 0.4 s gives 24 frames and 0.01 s
    /// still gives one.
    /// </summary>
    public void Seconds(float s) => Step((int)MathF.Ceiling(s * 60f));

    /// <summary>Hands the list over and runs frames until every download it started has ended.</summary>
    public void Update(string list)
    {
        Cross.InitCrossAds(list);
        Step();
        // A limit in real time, twice the default 10 s of a single download, so a download that
        // hangs fails the test instead of blocking the run.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (Cross.DownloadsRunning > 0)
        {
            Assert.True(DateTime.UtcNow < deadline, "the downloads did not end");
            // Downloads need real time, which stepping frames does not supply; the short sleep
            // leaves them the processor between frames.
            Thread.Sleep(5);
            Step();
        }
        // One more frame after the count reaches zero, so that work left for the next frame is
        // done before the test looks at the result.
        Step();
    }

    /// <summary>A record text whose video and page are on the loopback server.</summary>
    public string Record(int id, string name, string video = "") =>
        $"{id}-{Server.Url(video.Length > 0 ? video : $"v{id}.mp4")}-https://store.example/g{id}-{name}";

    /// <summary>
    /// Named by ID alone, so two records with the same ID share one file.
    /// </summary>
    public string Cache(int id) => Path.Combine(Cross.DataFolder, $"cache{id}.mp4");
    /// <summary>
    /// Looked up by position in the list, not by ID; a position with nothing stored gives "", which
    /// the tests compare against.
    /// </summary>
    public string Stored(int index) => Prefs.Store.GetString("adsInfor" + index, "");
    /// <summary>
    /// Copies under the lock, so the caller can go through the result while logging continues. Pass
    /// an earlier LineCount to get just the lines added after it.
    /// </summary>
    public List<string> LinesSince(int from) { lock (Lines) return Lines.Skip(from).ToList(); }
    public int LineCount { get { lock (Lines) return Lines.Count; } }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        Server.Dispose();
        // Cleaning up is best effort: a folder that cannot be deleted does not turn a passing test
        // into a failing one.
        try { Directory.Delete(Dir, recursive: true); } catch { }
    }
}

public sealed class CrossPromotionTests
{
    [Theory]
    // the list → the records read (ID|video|page|name), or the record it stops at
    [InlineData("3-V3-G3-Game Three;5-V5-G5-Game Five", "3|V3|G3|Game Three,5|V5|G5|Game Five", null)]
    [InlineData("3-V3-G3-Game Three;", "3|V3|G3|Game Three", "record 1")] // the empty last record stops the update
    [InlineData("7-V7-G7-Seven-extra-more", "7|V7|G7|Seven", null)]        // fields after the fourth are ignored
    [InlineData("7-http://a.example/my-video.mp4-G7-Seven", "7|http://a.example/my|video.mp4|G7", null)] // a "-" shifts the fields
    [InlineData(" +7 -V-G-N", "7|V|G|N", null)]                             // white space and a sign around the ID
    [InlineData("x7-V7-G7-Seven", "", "record 0")]
    [InlineData("7.5-V-G-N", "", "record 0")]
    [InlineData("7-V7-G7", "", "record 0")]
    public void The_remote_list_is_read_record_by_record(string text, string expected, string? stopsAt)
    {
        // The caller's list is filled as the text is read, so records before the bad one are still
        // in it after the exception. That is why the exception is caught first and the list is
        // compared in both cases.
        var parsed = new List<AdsInfor>();
        var error = Record.Exception(() => AdsInfor.ParseList(text, parsed));
        Assert.Equal(expected, string.Join(",", parsed.Select(r => $"{r.ID}|{r.videoUrl}|{r.GameUrl}|{r.NameGame}")));
        if (stopsAt is null) Assert.Null(error);
        else Assert.Contains(stopsAt, Assert.IsType<FormatException>(error).Message);
    }

    [Fact]
    public void A_huge_malformed_record_is_logged_in_one_short_line()
    {
        using var rig = new CrossRig();
        int from = rig.LineCount;
        // 1 + 50,000 + 50,000 characters make the 100,001 that the log line reports. With no ";"
        // and no "-" the text is a single record without the needed fields.
        rig.Update("x" + new string('\n', 50_000) + new string('y', 50_000));
        var line = Assert.Single(rig.LinesSince(from), l => l.StartsWith("cross-promotion: the list update stopped"));
        Assert.Contains("… (100,001 characters)", line);
        // The limit covers the whole line, prefix included, so the record can be quoted only in
        // part, and its line breaks must not reach the log.
        Assert.InRange(line.Length, 1, 500);
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void The_stored_record_is_compact_json_in_its_order_and_reads_back()
    {
        // The constructor takes the video before the page, while the JSON writes GameUrl before
        // videoUrl. Both are strings, so swapping them would compile; the exact text below catches
        // it.
        var r = new AdsInfor(3, "https://v.example/a.mp4", "https://g.example/3", "Game \"Three\"");
        Assert.Equal("""{"ID":3,"GameUrl":"https://g.example/3","videoUrl":"https://v.example/a.mp4","NameGame":"Game \u0022Three\u0022"}""", r.ToJson());
        var back = AdsInfor.FromJson(r.ToJson());
        Assert.Equal((3, r.GameUrl, r.videoUrl, r.NameGame), (back.ID, back.GameUrl, back.videoUrl, back.NameGame));
    }

    [Fact]
    public void Two_records_are_downloaded_cached_by_id_stored_and_flushed()
    {
        using var rig = new CrossRig();
        rig.Server.Set("v3.mp4", rig.Mp4);
        rig.Server.Set("v5.mp4", rig.Mp4);
        rig.Update(rig.Record(3, "Game Three") + ";" + rig.Record(5, "Game Five"));

        Assert.Equal(2, ZEcrossinstall.CrossAdsTotal);
        // ID 3 sits at position 0 and ID 5 at position 1, so the files are looked up by 3 and 5
        // but the records by 0 and 1.
        Assert.Equal(rig.Mp4, File.ReadAllBytes(rig.Cache(3)));
        Assert.True(File.Exists(rig.Cache(5)));
        // Compares only the start, up to the video address, which comes from the loopback server.
        Assert.StartsWith("""{"ID":3,"GameUrl":"https://store.example/g3","videoUrl":""", rig.Stored(0));
        // flushed at once: a fresh store from the same file has the records
        var reread = new KeyValueStore(Path.Combine(rig.Dir, "store"));
        Assert.Equal(rig.Stored(1), reread.GetString("adsInfor1"));
        Assert.Equal(2, rig.LinesSince(0).Count(l => l == "File Saved!"));
        Assert.Contains("Downloading!" + rig.Server.Url("v3.mp4"), rig.LinesSince(0));
    }

    [Fact]
    public void An_unchanged_record_is_not_downloaded_again_and_keeps_its_stored_text()
    {
        using var rig = new CrossRig();
        rig.Server.Set("v3.mp4", rig.Mp4);
        rig.Server.Set("v4.mp4", rig.Mp4);
        rig.Update(rig.Record(3, "Old Name"));
        var stored = rig.Stored(0);
        // a later run (its list starts empty): the same ID under a new name, and a second game
        rig.Cross.listCrossInfo.Clear();
        rig.Update(rig.Record(3, "New Name") + ";" + rig.Record(4, "Four"));

        // A new name alone does not count as a change: v3.mp4 keeps its single request and
        // position 0 keeps the text with the old name. Only the new ID 4 is fetched.
        Assert.Equal(1, rig.Server.HitsOf("v3.mp4"));
        Assert.Equal(1, rig.Server.HitsOf("v4.mp4"));
        Assert.Equal(stored, rig.Stored(0));
        Assert.Contains("Old Name", rig.Stored(0));
    }

    [Fact]
    public void A_shorter_list_lowers_the_total_and_leaves_the_higher_records_on_the_device_unshown()
    {
        using var rig = new CrossRig();
        rig.Server.Set("v1.mp4", rig.Mp4);
        rig.Server.Set("v2.mp4", rig.Mp4);
        rig.Update(rig.Record(1, "One") + ";" + rig.Record(2, "Two"));
        rig.Cross.listCrossInfo.Clear(); // as a new run starts with an empty list
        rig.Update(rig.Record(1, "One"));

        Assert.Equal(1, ZEcrossinstall.CrossAdsTotal);
        Assert.NotEqual("", rig.Stored(1));
        Assert.True(File.Exists(rig.Cache(2)));
        // PlayableRecords goes by the total, now 1, so position 1 is left out although its record
        // and its video are both still there.
        Assert.Equal(new[] { 1 }, rig.Cross.PlayableRecords().Select(r => r.ID));
    }

    /// <summary>
    /// Every case must end the same way: one "download error" line, no stored record, and the
    /// earlier cache file unchanged. Only the reason in the line differs.
    /// </summary>
    [Theory]
    // how the download goes wrong → the words of its one line
    [InlineData("refused", "Connection refused")]
    [InlineData("404", "404")]
    [InlineData("truncated", "download error ")]
    [InlineData("slow", "no whole answer within 0.5 s")]
    [InlineData("html page", "is not an MP4 video (it starts with \"<!DOCTYPE ht\")")]
    [InlineData("empty", "the answer was empty, not a video")]
    [InlineData("too big", "the answer would be")]
    [InlineData("too big, no length said", "the answer is more than the 1,024 bytes allowed")]
    [InlineData("redirect to a file", "redirected to \"file:///etc/passwd\", which is not an http or https address")]
    [InlineData("not http", "\"ftp://127.0.0.1/v9.mp4\" is not an http or https address")]
    public void A_download_that_fails_stores_nothing_keeps_the_old_video_and_logs_one_line(string how, string said)
    {
        // only the slow answer is meant to run out of time: the others get room for a busy machine
        using var rig = new CrossRig(timeoutSeconds: how == "slow" ? 0.5f : 10f);
        string video = "v9.mp4";
        switch (how)
        {
            // A free port has no listener, so the connection is refused at once and no timeout is
            // involved.
            case "refused": video = $"http://127.0.0.1:{LoopbackServer.FreePort()}/v9.mp4"; break;
            case "404": break; // the server has no such file
            case "truncated": rig.Server.Set("v9.mp4", new LoopbackServer.Answer(Body: rig.Mp4, Truncate: true)); break;
            // The 3 s delay is well past the 0.5 s this case allows, so the time limit ends the
            // download and not the server.
            case "slow": rig.Server.Set("v9.mp4", new LoopbackServer.Answer(Body: rig.Mp4, DelayMs: 3000)); break;
            case "html page": rig.Server.Set("v9.mp4", "<!DOCTYPE html><html><body>Not found</body></html>"); break;
            case "empty": rig.Server.Set("v9.mp4", Array.Empty<byte>()); break;
            // Here the size is announced, so 4,096 bytes can be refused against the limit of 1,024
            // before the body is read. The chunked case below announces none, so the limit has to
            // be applied to the bytes as they arrive.
            case "too big": rig.Server.Set("v9.mp4", new byte[4096]); rig.Cross.downloadMaxBytes = 1024; break;
            case "too big, no length said": rig.Server.Set("v9.mp4", new LoopbackServer.Answer(Body: new byte[4096], Chunked: true)); rig.Cross.downloadMaxBytes = 1024; break;
            case "redirect to a file": rig.Server.Set("v9.mp4", new LoopbackServer.Answer(Status: 302, Location: "file:///etc/passwd")); break;
            case "not http": video = "ftp://127.0.0.1/v9.mp4"; break;
        }
        // an old video of this record is there from an earlier run
        Directory.CreateDirectory(rig.Cross.DataFolder);
        // Three bytes that no download here would produce, so finding them afterwards proves the
        // file was not touched.
        File.WriteAllBytes(rig.Cache(9), new byte[] { 1, 2, 3 });
        int from = rig.LineCount;
        // Record() puts the loopback server's address in front of the name it is given, so a case
        // that brings a full address has to build its record text by hand.
        var record = video.Contains("://") ? $"9-{video}-https://store.example/g9-Nine" : rig.Record(9, "Nine", video);
        rig.Update(record);

        var errors = rig.LinesSince(from).Where(l => l.StartsWith("download error")).ToList();
        Assert.Contains(said, Assert.Single(errors));
        Assert.StartsWith("download error ", errors[0]); // a space before the reason
        Assert.DoesNotContain("File Saved!", rig.LinesSince(from));
        Assert.Equal("", rig.Stored(0));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(rig.Cache(9))); // kept until a good one replaces it
        Assert.Equal(new[] { "cache9.mp4" }, Directory.GetFiles(rig.Cross.DataFolder).Select(Path.GetFileName)); // no temporary file left
        // The total follows the list and not the downloads: it is 1 although the only download
        // failed. Position 0 has no stored record, so the old cache file alone does not make the
        // game playable.
        Assert.Equal(1, ZEcrossinstall.CrossAdsTotal);
        Assert.Empty(rig.Cross.PlayableRecords());
    }

    [Fact]
    public void A_page_served_as_the_video_of_a_second_record_of_one_id_leaves_the_good_video_playing()
    {
        using var rig = Downloaded();
        var good = File.ReadAllBytes(rig.Cache(1));
        rig.Server.Set("page.html", "<html>an error page</html>");
        // Both records have ID 1 and so share cache1.mp4. If the page were saved there, it would
        // also spoil the video for the positions that are good.
        rig.Update(rig.Record(1, "Game 1") + ";" + rig.Record(1, "Game 1 again", "page.html"));
        Assert.Equal(good, File.ReadAllBytes(rig.Cache(1)));
        // the list of this run grows (the first update's record, then both of these): the page's position shows nothing
        Assert.Equal(new[] { 1, 1 }, rig.Cross.PlayableRecords().Select(r => r.ID));
        Assert.Equal("", rig.Stored(2));
        Assert.Single(rig.LinesSince(0), l => l.StartsWith("download error ") && l.EndsWith("the cached video is kept"));
    }

    /// <summary>
    /// The first record of both lists is well formed, yet it is neither downloaded nor stored: one
    /// bad record discards the whole update. ParseList alone would hand back the good one, so the
    /// controller must not act on a partly read list.
    /// </summary>
    [Theory]
    [InlineData("3-V3-G3-Game Three;")]
    [InlineData("3-V3-G3-Game Three;x-V-G-N")]
    public void A_malformed_record_ends_the_update_and_changes_nothing_stored(string tail)
    {
        using var rig = new CrossRig();
        rig.Server.Set("v1.mp4", rig.Mp4);
        rig.Update(rig.Record(1, "One"));
        // Taken before the bad list arrives and compared as one value: the total, the stored text
        // and the number of requests must all stay as they were.
        var before = (ZEcrossinstall.CrossAdsTotal, rig.Stored(0), rig.Server.HitsOf("v1.mp4"));
        rig.Cross.listCrossInfo.Clear();
        int from = rig.LineCount;
        rig.Update(tail);

        Assert.Equal(before, (ZEcrossinstall.CrossAdsTotal, rig.Stored(0), rig.Server.HitsOf("v1.mp4")));
        Assert.Single(rig.LinesSince(from), l => l.StartsWith("cross-promotion: the list update stopped"));
        Assert.DoesNotContain(rig.LinesSince(from), l => l.StartsWith("Downloading!"));
    }

    [Fact]
    public void An_unreadable_stored_record_counts_as_missing()
    {
        using var rig = new CrossRig();
        // Puts position 0 within the total, so the empty result below comes from the unreadable
        // text and not from the count.
        ZEcrossinstall.CrossAdsTotal = 1;
        Prefs.Store.SetString("adsInfor0", "{not json");
        Assert.Null(rig.Cross.AdsInfo_Load(0));
        Assert.Contains("cant load Ads infor", rig.LinesSince(0));
        Assert.Empty(rig.Cross.PlayableRecords());
    }

    /// <summary>
    /// Gives a rig whose games 1 to count are downloaded and playable, with game i at position i -
    /// 1. The caller owns the rig and must dispose it.
    /// </summary>
    private static CrossRig Downloaded(int count = 1)
    {
        var rig = new CrossRig();
        var records = new List<string>();
        for (int i = 1; i <= count; i++)
        {
            rig.Server.Set($"v{i}.mp4", rig.Mp4);
            records.Add(rig.Record(i, "Game " + i));
        }
        rig.Update(string.Join(";", records));
        // Stops here with the whole log if a download failed, so that the calling test does not
        // fail later on an unrelated check.
        Assert.True(rig.Cross.PlayableRecords().Count == count, "the videos did not download:\n" + string.Join("\n", rig.LinesSince(0)));
        return rig;
    }

    [Fact]
    public void With_no_playable_record_the_panel_is_active_and_shows_nothing()
    {
        using var rig = new CrossRig();
        rig.Bridge.ShowCrossAds(rig.Container, 0.5f);
        // One second is longer than the 0.5 s delay and the 0.35 s reveal together, so a hidden
        // video means nothing was shown, not that it is still to come.
        rig.Seconds(1f);
        var panel = rig.Cross.crossAdsPanel!;
        Assert.True(panel.Entity.ActiveSelf);
        Assert.Same(rig.Container.Entity, panel.Entity.Parent);
        Assert.False(rig.Cross.tv!.ActiveSelf);
        Assert.False(rig.Cross.obcrossinstall!.ActiveSelf);
        Assert.False(rig.Cross.videoPlayer!.isPlaying);
    }

    [Fact]
    public void The_show_moves_the_container_to_the_front_and_reveals_the_video_after_the_delay()
    {
        using var rig = Downloaded();
        Assert.Equal(0, rig.Container.Entity.SiblingIndex);
        rig.Bridge.ShowCrossAds(rig.Container, 0.5f);
        Assert.Equal(1, rig.Container.Entity.SiblingIndex);
        // 24 frames, short of the 30 that the half-second delay takes. The 30 frames stepped next
        // make 54, past the 51 at which the reveal is complete.
        rig.Seconds(0.4f);
        Assert.False(rig.Cross.tv!.ActiveSelf);
        rig.Seconds(0.5f); // the delay and the 0.35 s reveal
        Assert.True(rig.Cross.tv.ActiveSelf);
        Assert.Equal(1f, rig.Cross.tv.LocalScale.X, 3);
        Assert.Equal(1f, rig.Cross.tvcg!.alpha, 3);
        Assert.Equal("Game 1", rig.Cross.txtShowName!.text);
        Assert.Equal(rig.Cache(1), rig.Cross.videoPlayer!.url);
        Assert.True(rig.Cross.videoPlayer.isPlaying && rig.Cross.videoPlayer.isLooping);
        Assert.Same(rig.Cross.crossTV, rig.Cross.videoPlayer.targetTexture);
    }

    [Fact]
    public void Hiding_during_the_delay_does_not_cancel_the_reveal_nor_stop_the_video()
    {
        using var rig = Downloaded();
        rig.Bridge.ShowCrossAds(rig.Container, 0.5f);
        rig.Seconds(0.2f);
        rig.Bridge.HideCrossAds();
        Assert.False(rig.Cross.crossAdsPanel!.Entity.ActiveSelf);
        rig.Seconds(1f);
        // ActiveSelf is the entity's own flag, so it can be true while the panel above it is
        // inactive. The delayed reveal runs on after the hide, which only switches the panel off.
        Assert.True(rig.Cross.tv!.ActiveSelf); // revealed inside the hidden panel
        Assert.True(rig.Cross.videoPlayer!.isPlaying);
        rig.Bridge.HideCrossAds();
        Assert.True(rig.Cross.videoPlayer.isPlaying); // hiding never stops the video
    }

    [Fact]
    public void Several_shows_and_one_tap_open_the_page_once_and_offline_the_label_asks_for_internet()
    {
        using var rig = Downloaded();
        // Shows the panel three times before the tap, so anything that piled up per show would
        // open the page more than once.
        for (int i = 0; i < 3; i++) { rig.Bridge.ShowCrossAds(rig.Container, 0f); rig.Step(); }
        rig.Seconds(0.5f);
        rig.Cross.crossAdsPanel!.ClickCross();
        Assert.Equal(new[] { "https://store.example/g1" }, rig.Opener.Opened);

        rig.online = false;
        rig.Cross.crossAdsPanel.ClickCross();
        Assert.Single(rig.Opener.Opened);
        // The label is overwritten by an offline tap and gets the game's name back only when a
        // later show reveals it again.
        Assert.Equal("Connect Internet!", rig.Cross.txtShowName!.text);
        rig.Bridge.ShowCrossAds(rig.Container, 0f);
        rig.Seconds(0.5f);
        Assert.Equal("Game 1", rig.Cross.txtShowName.text); // until the next reveal
    }

    [Fact]
    public void Offline_the_panel_still_shows_the_games_an_earlier_run_downloaded()
    {
        using var rig = Downloaded(2);
        // The videos are already on disk, so showing must work without the server. Disposing the
        // rig disposes the server a second time.
        rig.Server.Dispose(); // no network any more
        // pick receives the number of playable records and returns an index: with 2 records it
        // gives 1, which is Game 2.
        rig.Cross.pick = n => n - 1;
        rig.Bridge.ShowCrossAds(rig.Container, 0f);
        rig.Seconds(0.5f);
        Assert.Equal("Game 2", rig.Cross.txtShowName!.text);
    }

    [Fact]
    public void A_second_controller_destroys_its_own_entity()
    {
        using var rig = new CrossRig();
        var second = rig.Scene.CreateEntity("Another").AddComponent<ZEcrossinstall>();
        // The extra controller is removed during a frame, so the test has to step before it looks;
        // the static instance must still be the first one.
        rig.Step();
        Assert.True(second.Entity.IsRemoved);
        Assert.Same(rig.Cross, ZEcrossinstall.instance);
    }

    [Fact]
    public void The_level_list_cell_and_the_screen_trigger_show_the_panel_in_their_container()
    {
        using var rig = Downloaded();
        var cellEntity = rig.Scene.CreateEntity("Footer", rig.Container.Entity.Parent);
        var box = rig.Scene.CreateEntity("Box", cellEntity).AddComponent<RectTransform>();
        var trigger = box.Entity.AddComponent<CrossAdsEvent>();
        // The container and the cell's trigger are both set before the next step, because it is in
        // that frame that the cell shows the panel.
        trigger.container = box;
        var cell = cellEntity.AddComponent<CrossAdsCellView>();
        cell.crossAds = trigger;
        rig.Step();
        Assert.Same(box.Entity, rig.Cross.crossAdsPanel!.Entity.Parent);
        rig.Seconds(0.4f);
        Assert.False(rig.Cross.tv!.ActiveSelf); // the cell's half-second delay
        rig.Seconds(0.5f);
        Assert.True(rig.Cross.tv.ActiveSelf);

        trigger.HideCrossAds();
        Assert.False(rig.Cross.crossAdsPanel.Entity.ActiveSelf);
        // The container is read at each show, so changing it moves the panel on the next call, at
        // once and without a step.
        trigger.container = rig.Container;
        trigger.ShowCrossAds();
        Assert.Same(rig.Container.Entity, rig.Cross.crossAdsPanel.Entity.Parent);
    }
}
