using System.Text.Json.Nodes;
using Knotwick.Engine;
using Knotwick.Game.Tests.Screens;

namespace Knotwick.Game.Tests.Flow;

/// <summary>Two whole games, each in its own scene on its own thread, played at the same time.</summary>
public sealed class SideBySideGamesTests
{
    private sealed class RecordingAnalytics : IAnalytics
    {
        public readonly List<string> Events = new();
        public void LogEvent(string name) { lock (Events) Events.Add(name); }
        public void SetUserProperty(string name, string value) { }
    }

    /// <summary>One player's game: its own saved progress, analytics and pointer, from the main menu on.</summary>
    private sealed class Player
    {
        public const float Dt = 1f / 60f;
        public readonly int Level;
        public readonly KeyValueStore Store = new();
        public readonly RecordingAnalytics Analytics = new();
        public readonly List<string> Errors = new();
        public Scene Scene = null!;
        public GameController Game = null!;
        // what the game's own entry points gave on this player's thread
        public (GameController? game, UIController? ui, Bridge? bridge, ShowAds? ads, SoundManager? sound) Seen;
        public int SavedLast, SavedCurrent;

        public Player(int level)
        {
            Level = level;
            // a returning player at this level: the menu is the first screen
            Store.SetInt(SectionSettings.FirstOpenKey, 0);
            Store.SetInt(SectionSettings.LastLevelKey, level);
            Store.SetInt(SectionSettings.CurrentLevelkey, level);
        }

        /// <summary>Menu → PLAY → the level's recorded solution → the win popup; <paramref name="meet"/> at each stage.</summary>
        public void Play(Action meet)
        {
            Scene = new Scene(new SceneOptions { Strict = true });
            Prefs.Use(Scene, Store);
            Action<LogLevel, string> sink = (lv, line) => { if (lv == LogLevel.Error) lock (Errors) Errors.Add(line); };
            Log.AddSink(sink, Scene);
            try
            {
                var input = new ScriptedInput();
                Game = GameSetup.Create(Scene, new ContentLoader(), services: new GameServices
                {
                    Settings = ServiceSettings.Load(ContentLoader.DefaultRoot(), null),
                    Analytics = Analytics,
                    Ads = new InstantRewardAds(),
                });
                Scene.InputSource = input;
                Scene.Run(0.6, Dt);
                var ui = UIController.instance!;
                Assert.True(ui.MenuShowing, "the menu is the first screen");
                meet();

                var play = ui.Entity.SelfAndDescendants().First(e => e.Name == "BtnPlay" && e.ActiveInHierarchy);
                var p = PopupGame.ScreenPoint(play);
                input.Press(p).Release(p);
                for (int i = 0; i < 200 && !Game.currentLevelRoot.Exists(); i++) Scene.Step(Dt);
                Assert.True(Game.currentLevelRoot.Exists(), "PLAY opened no level");
                meet();

                var file = Path.Combine(ContentLoader.DefaultRoot(), "Level", $"lv{Level}.json");
                var solution = LevelSolution.Read((JsonObject)JsonNode.Parse(File.ReadAllText(file))!);
                foreach (var f in solution.Frames()) input.Enqueue(f);
                var win = ui.winPopup!;
                for (int i = 0; i < (solution.Within + 4) * 60 && !win.Entity.ActiveSelf; i++)
                {
                    Scene.Step(Dt);
                    if (i % 30 == 0) meet(); // the two games keep step now and then, so that their frames interleave
                }
                Assert.True(win.Entity.ActiveSelf, $"level {Level}: no win popup");
                Seen = (GameController.instance, UIController.instance, Bridge.instance, ShowAds.Instance, SoundManager.instance);
                SavedLast = SectionSettings.LastLevel;
                SavedCurrent = SectionSettings.CurrentLevel;
            }
            finally { Log.RemoveSink(sink); }
        }
    }

    [Fact]
    public void Two_games_on_two_threads_never_see_each_others_progress_sounds_services_or_outcome()
    {
        var players = new[] { new Player(1), new Player(3) };
        using var meet = new Barrier(players.Length);
        var failures = new Exception?[players.Length];
        var threads = players.Select((player, i) => new Thread(() =>
        {
            try { player.Play(() => meet.SignalAndWait(TimeSpan.FromSeconds(60))); }
            catch (Exception e) { failures[i] = e; }
            finally { meet.RemoveParticipant(); }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromMinutes(2)), "a game never finished");
        foreach (var f in failures) if (f is not null) throw new Exception("a game failed", f);

        var (a, b) = (players[0], players[1]);
        Assert.NotSame(a.Scene, b.Scene);
        foreach (var p in players)
        {
            // each thread's entry points reached its own game
            Assert.Same(p.Game, p.Seen.game);
            foreach (Component? c in new Component?[] { p.Seen.game, p.Seen.ui, p.Seen.bridge, p.Seen.ads, p.Seen.sound })
                Assert.Same(p.Scene, c!.Scene);
            // its own progress, in its own store, and nothing of the other's
            Assert.Equal((p.Level + 1, p.Level + 1), (p.SavedLast, p.SavedCurrent));
            Assert.Equal(p.Level + 1, p.Store.GetInt(SectionSettings.LastLevelKey));
            Assert.Equal(p.Level + 1, p.Game.currentLevelID);
            // its own analytics and outcome: one load and one win, of its own level
            string lv = Bridge.GetLevelByInt(p.Level);
            lock (p.Analytics.Events)
            {
                Assert.Single(p.Analytics.Events, e => e == "LevelLoaded_" + lv);
                Assert.DoesNotContain(p.Analytics.Events, e => e.StartsWith("LevelLoaded_") && e != "LevelLoaded_" + lv);
            }
            Assert.Equal(UIController.State.None, LevelProgress.Of(p.Scene).State);
            // its own sounds: the win jingle once, in its own scene
            Assert.Single(p.Scene.Audio.Events, e => e.Clip?.Name is { } n && SoundBank.WinJingles.Contains(n));
            Assert.Empty(p.Errors);
        }
        Assert.NotSame(a.Seen.sound, b.Seen.sound);
        Assert.NotSame(a.Seen.bridge, b.Seen.bridge);
        Assert.NotEqual(a.Store.GetInt(SectionSettings.LastLevelKey), b.Store.GetInt(SectionSettings.LastLevelKey));
    }
}
