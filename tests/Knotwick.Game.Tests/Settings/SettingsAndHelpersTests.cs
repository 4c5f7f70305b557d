/*
 * Checks saved progress, delayed calls, the event bus and the README's table of saved keys. The
 * settings tests put raw values in through Prefs or a save file, then read them through the static
 * SectionSettings, so they depend on a fresh scene or a store set beforehand. The delay tests move
 * a scene's clock by hand and look at which actions have run. The event tables are reached
 * statically too, so each bus test keeps to an event name of its own.
 */
using Knotwick.Engine;
using Knotwick.Game;

namespace Knotwick.Game.Tests.Settings;

/// <summary>
/// xUnit makes an instance for each case, so the _scene initializer runs before every test here,
/// including those that never mention the field. Removing it as unused would take away their clean
/// start.
/// </summary>
public class SectionSettingsTests
{
    // a fresh scene is a fresh game, with an empty store of its own
    private readonly Scene _scene = new();

    [Fact]
    public void FreshInstallDefaults()
    {
        Assert.True(SectionSettings.FirstOpen);
        Assert.True(SectionSettings.SoundEnable);
        Assert.Equal(1, SectionSettings.LastLevel);
        Assert.Equal(1, SectionSettings.CurrentLevel);
        Assert.False(SectionSettings.WinAllLevel);
        // The same 80 is the upper limit in the out-of-range cases below and in the expected log
        // text, so a change in the number of levels touches all three.
        Assert.Equal(80, SectionSettings.TotalLevel);
    }

    [Fact]
    public void CurrentLevelFollowsLastLevelUntilWrittenOnce()
    {
        Prefs.SetInt("LastLevelKey", 7);
        Assert.Equal(7, SectionSettings.CurrentLevel);
        // Writes the value the fallback already gives. The setter must store it all the same, or
        // the current level would move to 9 with the next line.
        SectionSettings.CurrentLevel = 7;
        SectionSettings.LastLevel = 9;
        Assert.Equal(7, SectionSettings.CurrentLevel);
    }

    [Theory]
    // a saved level number outside the game → what it reads from then on
    [InlineData("LastLevelKey", -5, 1)]
    [InlineData("LastLevelKey", 999, 80)]
    [InlineData("LastLevelKey", 0, 1)]
    [InlineData("CurrentLevelKey", -5, 1)]
    [InlineData("CurrentLevelKey", 81, 80)]
    [InlineData("CurrentLevelKey", int.MinValue, 1)]
    public void A_saved_level_outside_the_game_reads_as_the_nearest_level_said_once(string key, int saved, int reads)
    {
        var lines = new List<string>();
        Action<LogLevel, string> sink = (_, l) => lines.Add(l);
        Log.AddSink(sink, _scene);
        try
        {
            Prefs.SetInt(key, saved);
            int Read() => key == "LastLevelKey" ? SectionSettings.LastLevel : SectionSettings.CurrentLevel;
            // The first read corrects the number, logs it and saves it; the second finds a valid
            // level and stays quiet. That is why two reads leave a single line, for example 999
            // read as 80 twice.
            Assert.Equal((reads, reads), (Read(), Read()));
            // The default of 0 is not a level, so a missing key could not pass for the corrected
            // value.
            Assert.Equal(reads, Prefs.GetInt(key, 0)); // saved so
            var line = Assert.Single(lines);
            Assert.Contains($"{key} {saved} is not a level (1 to 80)", line);
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void A_win_after_a_saved_last_level_of_minus_5_opens_the_next_level()
    {
        Prefs.SetInt("LastLevelKey", -5);
        Prefs.SetInt("CurrentLevelKey", -5);
        var progress = LevelProgress.Of(_scene);
        // Both keys hold -5 and read as 1, so passing level 1 opens level 2, and both keys end at
        // 2.
        Assert.Equal(2, progress.AdvancePast(SectionSettings.CurrentLevel));
        Assert.Equal((2, 2), (SectionSettings.LastLevel, SectionSettings.CurrentLevel));
    }

    [Theory]
    [InlineData(2, true, false)]
    [InlineData(2, false, false)]
    [InlineData(-1, true, false)]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    public void BooleanReadsTrueOnlyForOne(int stored, bool def, bool expected)
    {
        Prefs.SetInt("SoundKey", stored);
        // The default does not stand in for an odd stored number: 2, -1 and 0 read false even when
        // the default is true.
        Assert.Equal(expected, Prefs.GetBool("SoundKey", def));
    }

    [Fact]
    public void KeysAreTheSavedStrings()
    {
        SectionSettings.SoundEnable = false;
        SectionSettings.WinAllLevel = true;
        SectionSettings.FirstOpen = false;
        SectionSettings.CurrentLevel = 4;
        // The keys are spelled out here because players' saves depend on the exact strings. The
        // default 9 is none of the written values, so a key saved under another name shows up at
        // once.
        Assert.Equal(0, Prefs.GetInt("SoundKey", 9));
        Assert.Equal(1, Prefs.GetInt("WinAllLevelKey", 9));
        Assert.Equal(0, Prefs.GetInt("FirstOpenKey", 9));
        Assert.Equal(4, Prefs.GetInt("CurrentLevelKey", 9));
    }

    [Fact]
    public void RefusedBooleanWriteReportsFalse()
    {
        var dir = Path.Combine(Path.GetTempPath(), "knotwick-block-" + Guid.NewGuid().ToString("N"));
        // A plain file at the folder's path makes the store's write fail without any change of
        // permissions.
        File.WriteAllText(dir, "a file where the folder should be");
        try
        {
            Prefs.Store = new KeyValueStore(dir);
            // The result tells whether the value was saved, not what the value is.
            Assert.False(Prefs.SetBool("SoundKey", false));
            // Sound is on by default, so reading false proves that the refused value was kept.
            Assert.False(SectionSettings.SoundEnable); // the game goes on with the value in memory
        }
        finally { File.Delete(dir); }
    }

    [Theory]
    // one bad value costs only its own key: the progress reads on
    [InlineData("""{ "ints": { "LastLevelKey": 12, "SoundKey": "off", "FirstOpenKey": 0 } }""", 12, 12, true)]
    [InlineData("""{ "ints": { "LastLevelKey": 12, "CurrentLevelKey": 2.5, "FirstOpenKey": 0 } }""", 12, 12, true)]
    [InlineData("""{ "ints": { "LastLevelKey": 12, "CurrentLevelKey": 9, "FirstOpenKey": 0, "SoundKey": null } }""", 12, 9, true)]
    [InlineData("""{ "ints": { "LastLevelKey": 12, "CurrentLevelKey": 9, "FirstOpenKey": 0, "SoundKey": 0, "WinAllLevelKey": 1e400 } }""", 12, 9, false)]
    public void ProgressSurvivesABadValueBesideIt(string save, int lastLevel, int currentLevel, bool sound)
    {
        var dir = Path.Combine(Path.GetTempPath(), "knotwick-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, KeyValueStore.FileName), save);
            Prefs.Store = new KeyValueStore(dir);
            Assert.Equal(lastLevel, SectionSettings.LastLevel);
            // In the 2.5 row the current level is dropped as if never written, so it follows the
            // last level and reads 12; the rows with a valid 9 keep 9.
            Assert.Equal(currentLevel, SectionSettings.CurrentLevel);
            // "off" and null fall back to the default, true. Only the last row stores a real 0 and
            // reads false, although 1e400 stands beside it.
            Assert.Equal(sound, SectionSettings.SoundEnable);
            Assert.False(SectionSettings.FirstOpen);
            Assert.False(SectionSettings.WinAllLevel);
            // and the next advance is saved
            SectionSettings.LastLevel = lastLevel + 1;
            // A second store on the same folder has only the disk to read from, so the new level
            // must have been written by the setter, with no Flush in between.
            Prefs.Store = new KeyValueStore(dir);
            Assert.Equal(lastLevel + 1, SectionSettings.LastLevel);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AnUnreadableSaveIsPlayedOnDefaultsAndNotReplaced()
    {
        var dir = Path.Combine(Path.GetTempPath(), "knotwick-save-" + Guid.NewGuid().ToString("N"));
        var save = Path.Combine(dir, KeyValueStore.FileName);
        Directory.CreateDirectory(save); // reading it fails as an I/O error would
        try
        {
            Prefs.Store = new KeyValueStore(dir);
            Assert.Equal(1, SectionSettings.LastLevel);
            // The first-open flag is true by default, so the false read on the next line can only
            // come from memory.
            Assert.False(Prefs.SetBool(SectionSettings.FirstOpenKey, false)); // refused, reported
            Assert.False(SectionSettings.FirstOpen); // and the game goes on with it in memory
            Assert.False(Prefs.Flush());
            Assert.True(Directory.Exists(save));
            // The folder still holds the one entry: the failed writes left no temporary file and
            // did not move the unreadable save aside.
            Assert.Equal(new[] { save }, Directory.GetFileSystemEntries(dir));
        }
        finally { Directory.Delete(dir, true); }
    }
}

public class DelayTests
{
    /// <summary>
    /// An empty component, there only to own a delay and to be destroyed with its entity.
    /// </summary>
    private sealed class Host : Component { }

    [Fact]
    public void TaskDelayOfZeroRunsInALaterFrameAndIsDroppedWithItsOwner()
    {
        var s = new Scene();
        var h = s.CreateEntity("h").AddComponent<Host>();
        var h2 = s.CreateEntity("h2").AddComponent<Host>();
        s.Step(1 / 60f);
        int a = 0, b = 0;
        TaskUtil.Delay(h, () => a++, 0);
        TaskUtil.Delay(h2, () => b++, 0);
        // Even a delay of zero must not run inside the call; it waits for the next step.
        Assert.Equal(0, a);
        // Destroyed after its delay was queued but before the step that would run it, so b stays 0
        // while a becomes 1.
        s.Destroy(h2.Entity);
        s.Step(1 / 60f);
        Assert.Equal((1, 0), (a, b));
        TaskUtil.Delay(h, null, 0); // an empty action is fine
        s.Step(1 / 60f);
    }

    [Fact]
    public void UtilityDelayOutlivesItsCaller()
    {
        var s = new Scene();
        var h = s.CreateEntity("h").AddComponent<Host>();
        s.Step(1 / 60f);
        int ran = 0;
        double start = s.Time;
        double at = 0;
        // This delay is given the scene and no component, so destroying h on the next line must
        // not cancel it.
        Utility.Delay(() => { ran++; at = s.Time; }, 1f, s);
        s.Destroy(h.Entity);
        s.Run(0.9);
        Assert.Equal(0, ran);
        s.Run(0.2);
        Assert.Equal(1, ran);
        // The action can only run on a frame, so it may come up to one frame of 1/60 s after the
        // full second, but not before it. The 1e-6 allows for rounding in the summed time.
        Assert.InRange(at - start, 1.0 - 1e-6, 1.0 + 1 / 60.0 + 1e-6);
    }
}

public class EventBusTests
{
    [Fact]
    public void AddTwiceRunsTwiceRemoveTakesOneAndLastRemovalDropsTheEntry()
    {
        const string name = "test.twice";
        int n = 0;
        Callback h = () => n++;
        // The same handler added twice counts as two entries. The first dispatch brings n to 2,
        // one removal leaves a single call and n at 3, and the second removal deletes the entry,
        // so n stays at 3.
        EventDispacher.AddListener(name, h);
        EventDispacher.AddListener(name, h);
        EventDispacher.Dispatch(name);
        Assert.Equal(2, n);
        EventDispacher.RemoveListener(name, h);
        EventDispacher.Dispatch(name);
        Assert.Equal(3, n);
        EventDispacher.RemoveListener(name, h);
        Assert.False(EventDispacher.HasEntry(name));
        EventDispacher.Dispatch(name);
        Assert.Equal(3, n);
        // removing what was never added, or from a name with no entry, changes nothing
        EventDispacher.RemoveListener(name, h);
        EventDispacher.RemoveListener("test.never", () => { });
    }

    [Fact]
    public void HandlersRunInOrderAndAFailureStopsTheRest()
    {
        const string name = "test.order";
        var log = new List<string>();
        Callback<int> a = x => log.Add("a" + x);
        Callback<int> boom = _ => throw new InvalidOperationException("boom");
        Callback<int> c = x => log.Add("c" + x);
        EventDispacher<int>.AddListener(name, a);
        EventDispacher<int>.AddListener(name, boom);
        EventDispacher<int>.AddListener(name, c);
        // The exception reaches whoever dispatched, and c, added after the failing handler, is not
        // called for that event.
        Assert.Throws<InvalidOperationException>(() => EventDispacher<int>.Dispatch(name, 1));
        Assert.Equal(new[] { "a1" }, log);
        EventDispacher<int>.RemoveListener(name, boom);
        // The failed dispatch leaves the list intact: with the thrower removed, a and c both run,
        // still in the order they were added.
        EventDispacher<int>.Dispatch(name, 2);
        Assert.Equal(new[] { "a1", "a2", "c2" }, log);
    }

    [Fact]
    public void TablesOfDifferentSignaturesShareNoEntries()
    {
        const string name = "test.sig";
        int hits = 0;
        EventDispacher.AddListener(name, () => hits++);
        Assert.False(EventDispacher<int>.HasEntry(name));
        EventDispacher<int>.AddListener(name, _ => hits += 10);
        Assert.False(EventDispacher<string>.HasEntry(name));
        Assert.False(EventDispacher<int, int>.HasEntry(name));
        // Dispatching under signatures that have no listener for this name is harmless and reaches
        // none of the others.
        EventDispacher<string>.Dispatch(name, "x");
        EventDispacher<int, int>.Dispatch(name, 1, 2);
        Assert.Equal(0, hits);
        EventDispacher<int>.Dispatch(name, 0);
        // The handlers add different amounts, so exactly 10 shows that only the int one ran; the
        // one without parameters would have made it 11.
        Assert.Equal(10, hits);
    }
}

public class SavedKeysDocumentedTests
{
    [Fact]
    public void The_readme_names_every_key_the_game_saves()
    {
        // The test runs from its build output, so it climbs parent by parent to the folder with
        // the solution. Outside the source tree the climb ends in null and the next assert fails.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Knotwick.sln"))) root = root.Parent;
        Assert.NotNull(root);
        var readme = File.ReadAllText(Path.Combine(root.FullName, "README.md"));
        // The list is kept by hand, so a newly saved key is checked only once it is added here.
        // The README must have the key in backticks right after a table bar and one space.
        foreach (var key in new[]
                 {
                     SectionSettings.FirstOpenKey, SectionSettings.LastLevelKey, SectionSettings.CurrentLevelkey, SectionSettings.WinAllLevelKey,
                     SectionSettings.SoundKey, FPSDisplay.ShowKey, RateController.HasRateKey, RateController.RateLevelKey,
                     ZEcrossinstall.CrossTotalKey, ZEcrossinstall.CROSS_INFO + "0",
                 })
            Assert.Contains($"| `{key}`", readme);
    }
}

