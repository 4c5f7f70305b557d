using System.Numerics;
using Knotwick.Engine;
using Knotwick.Game.Tests.Levels;
using Xunit;

namespace Knotwick.Game.Tests.Rewind;

/// <summary>
/// Every shipped level, rewound at random moments of its solution played as in the window (after another level in the
/// same scene, built inside a frame by a delay's end or a first run, frames of uneven length; the replay's game made when
/// asked, or ahead): the rewound level is the play as it was before its last
/// gesture began, body by body, to the bit; played on from there with the same frames it comes to the same bits again
/// (what the bodies do not show came back too: the contacts, the timers, the sleeping); and a rewind straight after a
/// rewind goes back to the gesture before.
/// </summary>
public class RewindExactnessTests
{
    public static TheoryData<int> Levels() => LevelCheckTests.Levels();

    [Theory]
    [MemberData(nameof(Levels))]
    public void ARewindGivesBackTheLevelAsItWasToTheBit(int id)
    {
        var loader = new ContentLoader();
        var check = LevelChecks.ReadCheck(loader, id);
        // the moments: from the first gesture to a little after the last one ends
        int first = (int)Math.Round(check.Steps[0].At * 60) + 2;
        int last = (int)Math.Round(LevelSolution.End(check.Steps[^1]) * 60) + 20;
        var rng = new Random(id * 7919);
        int rewound = 0;
        for (int k = 0; k < 2; k++)
        {
            int moment = rng.Next(first, Math.Max(first + 1, last));
            // once built by a fade's end and replayed in a game made when asked, once built by a first run with the
            // replay's game made ahead (the window's way)
            using var play = new RewindPlay(loader, id, seed: id * 31 + k, atFirstRun: k == 1, ahead: k == 1);
            if (!play.Play(moment)) continue; // decided before this moment: nothing to rewind
            if (play.RewindNow() is not { } t) continue; // no gesture made yet
            rewound++;
            var before = play.Before.ToList();
            var clock = play.Clock.ToList();
            var played = play.Played.ToList();
            var atAsk = play.AtAsk!;
            play.ForgetFrom(t);
            string where = $"lv{id}, rewound at frame {moment} to frame {t}";

            if (k == 0)
            {
                // played on from the swap with the same frames: the same bits where the rewind was asked
                play.Step(played[t].dt, played[t].input);
                Assert.True(play.AtSwap is not null, $"{where}: not swapped in");
                Assert.Equal("", Diff(where, before[t], play.AtSwap!));
                Assert.Equal(clock[t], play.ClockAtSwap); // the clock as it was then, to the bit
                for (int i = t + 1; i < played.Count; i++) play.Step(played[i].dt, played[i].input);
                Assert.Equal("", Diff($"{where}, then played on to frame {played.Count}", atAsk, play.Bodies));
            }
            else
            {
                // a rewind asked in the very frame of the swap: back to the gesture before
                int? t2 = play.RewindNow();
                Assert.Equal("", Diff(where, before[t], play.AtSwap!));
                Assert.True(play.Rewind.LastTook!.MadeAhead, $"{where}: the replay's game was not made ahead");
                if (t2 is not { } back) continue; // that was the first gesture
                Assert.True(back < t, $"{where}: the second rewind went to frame {back}");
                play.Step(played[back].dt, played[back].input);
                Assert.Equal("", Diff($"{where}, then to frame {back}", before[back], play.AtSwap!));
            }
            lock (play.Complaints) Assert.True(play.Complaints.Count == 0, $"{where}: {string.Join(" | ", play.Complaints)}");
        }
        Assert.True(rewound > 0, $"lv{id}: no moment of its solution could be rewound");
    }

    /// <summary>
    /// Level 7 played with a hand's input as the window's mouse gives it (a click, then a press where the pointer was and
    /// a jump into a swipe, a second swipe), rewound and left alone, then rewound again and left alone: each time frame
    /// for frame the same bits as a play in the same kind of scene that only ever made the frames before the gesture.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARewoundLevelPlaysOnAsIfTheGestureWasNeverMade(bool ahead)
    {
        var loader = new ContentLoader();
        var frames = HandPlay();
        using var play = new RewindPlay(loader, 7, seed: 5, ahead: ahead);
        foreach (var (dt, f) in Timed(frames)) play.Step(dt, f);
        var still = new InputState { Position = frames[^1].Position };
        for (int round = 0; round < 2; round++)
        {
            int t = play.RewindNow()!.Value;
            for (int i = 0; i <= 60; i++) play.Step(1f / 60f, still); // the swap, and frames t to t + 60
            using var never = new RewindPlay(loader, 7, seed: 5);
            foreach (var (dt, f) in Timed(frames).Take(t)) never.Step(dt, f);
            for (int i = 0; i <= 60; i++) never.Step(1f / 60f, still);
            Assert.Equal("", Diff($"rewound to frame {t} and left alone", never.Bodies, play.Bodies));
        }
    }

    private static IEnumerable<(float dt, InputState f)> Timed(List<InputState> frames)
    {
        var steps = new Random(3);
        foreach (var f in frames) yield return (1f / 60f + ((float)steps.NextDouble() - 0.5f) * 0.01f, f);
    }

    /// <summary>
    /// A hint bought between two gestures of level 4 with the video card, which holds the game's clock while it shows (the
    /// level stands still under it), takes the presses made on it, and reports its reward from another thread: a rewind
    /// past the second gesture gives the level back as it was, to the bit, and plays on alike, the replay's clock held
    /// where play's was and its screens clicking nothing.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARewindAgreesAcrossAVideoThatHeldTheClock(bool ahead)
    {
        var loader = new ContentLoader();
        var check = LevelChecks.ReadCheck(loader, 4);
        var solution = check.Frames();
        using var play = new RewindPlay(loader, 4, seed: 9, ahead: ahead);
        var ui = UIController.instance!;
        var card = ui.Entity.GetComponentInChildren<VideoCard>(includeInactive: true)!;
        card.seconds = 0.5f;
        var steps = new Random(4);
        float Dt() => 1f / 60f + ((float)steps.NextDouble() - 0.5f) * 0.01f;
        int firstEnd = (int)Math.Round(LevelSolution.End(check.Steps[0]) * 60) + 10, at = 0;
        for (; at < firstEnd; at++) play.Step(Dt(), solution[at]);
        // the hint bought: a click on its button, the video watched, the reward reported, the card closed
        var hint = Screens.PopupGame.ScreenPoint(ui.gamePlay!.btnHint!.Entity);
        play.Step(Dt(), new InputState { Down = true, Held = true, Position = hint });
        play.Step(Dt(), new InputState { Up = true, Position = hint });
        for (int i = 0; i < 300 && !card.watched; i++) play.Step(Dt(), new InputState { Position = hint });
        Assert.True(card.watched, "the video was not watched to its end");
        while (!card.lastReport!.IsCompleted) Thread.Sleep(1);
        // a press where the back button is, under the card: the card takes it (the replay has no card: its screens
        // must not take it for the back button)
        var back = Screens.PopupGame.ScreenPoint(ui.gamePlay.btnBack!.Entity);
        play.Step(Dt(), new InputState { Down = true, Held = true, Position = back });
        play.Step(Dt(), new InputState { Up = true, Position = back });
        var close = Screens.PopupGame.ScreenPoint(card.closeButton!.Entity);
        play.Step(Dt(), new InputState { Down = true, Held = true, Position = close });
        play.Step(Dt(), new InputState { Up = true, Position = close });
        for (int i = 0; i < 10; i++) play.Step(Dt(), new InputState { Position = close });
        Assert.False(play.Scene.ClockHeld);
        Assert.True(play.Run.Game.currentLevel!.tutorial!.playing, "the hint was not shown");
        int secondStart = (int)Math.Round(check.Steps[1].At * 60);
        int secondEnd = (int)Math.Round(LevelSolution.End(check.Steps[1]) * 60) + 5;
        for (int i = secondStart; i < secondEnd; i++) play.Step(Dt(), solution[i]);

        var before = play.Before.ToList();
        var played = play.Played.ToList();
        var atAsk = play.Bodies;
        int t = play.RewindNow()!.Value;
        Assert.True(t > firstEnd, $"rewound to frame {t}, before the hint was bought");
        play.ForgetFrom(t);
        play.Step(played[t].dt, played[t].input);
        lock (play.Complaints) Assert.True(play.Complaints.Count == 0, string.Join(" | ", play.Complaints));
        Assert.True(play.AtSwap is not null, $"rewound to frame {t}: not swapped in");
        Assert.Equal("", Diff($"rewound to frame {t}", before[t], play.AtSwap!));
        for (int i = t + 1; i < played.Count; i++) play.Step(played[i].dt, played[i].input);
        Assert.Equal("", Diff($"rewound to frame {t} and played on", atAsk, play.Bodies));
        lock (play.Complaints) Assert.Empty(play.Complaints);
    }

    /// <summary>The mouse on level 7: a click on nothing, a press where it was and a jump into a swipe, then a second swipe.</summary>
    private static List<InputState> HandPlay()
    {
        var frames = new List<InputState>();
        var at = new Vector2(400, 667);
        void Still(int n, Vector2 p) { for (int i = 0; i < n; i++) frames.Add(new InputState { Position = p }); }
        void Swipe(Vector2 pressedAt, Vector2 a, Vector2 b)
        {
            frames.Add(InputState.FromEvents(new[] { PointerEvent.Press(pressedAt), PointerEvent.Move(a) }, false, a));
            for (int i = 1; i <= 14; i++)
            {
                var p = Vector2.Lerp(a, b, i / 14f);
                frames.Add(new InputState { Held = true, Position = p, Events = new[] { PointerEvent.Move(p) } });
            }
            frames.Add(InputState.FromEvents(new[] { PointerEvent.Release(b) }, true, b));
        }
        Still(300, at);
        frames.Add(InputState.FromEvents(new[] { PointerEvent.Press(at), PointerEvent.Release(at) }, false, at));
        Swipe(at, new Vector2(160, 380), new Vector2(260, 320));
        Still(70, new Vector2(260, 320));
        Swipe(new Vector2(260, 320), new Vector2(300, 280), new Vector2(420, 269));
        Still(40, new Vector2(420, 269));
        return frames;
    }

    private static string Diff(string where, List<LevelBodies.Body> expected, List<LevelBodies.Body> actual)
    {
        var d = LevelBodies.FirstDifference(expected, actual);
        return d == "" ? "" : $"{where}: {d}";
    }
}
