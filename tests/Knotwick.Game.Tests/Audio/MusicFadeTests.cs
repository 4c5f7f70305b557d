using Knotwick.Engine;

namespace Knotwick.Game.Tests.Audio;

/// <summary>
/// Music switches, stops and the lowering for a result sound, frame by frame. A fade asked for at time T0
/// takes its first step inside the call, so at T0 + τ the fade has counted τ + one frame.
/// </summary>
public class MusicFadeTests
{
    private const float Dt = SoundRig.Dt;
    private const double Frame = SoundRig.Dt;
    private const float Tol = 0.02f; // a frame's worth of volume, for float drift in the fade's clock

    private static float FadingOut(double tau) => (float)Math.Max(0, 1 - (tau + Dt));
    private static float FadingIn(double sinceStart) => (float)Math.Min(1, sinceStart + Dt);

    [Fact]
    public void SwitchFadesTheOldTrackOutOverASecondThenTheNewOneIn()
    {
        var rig = new SoundRig();
        var m = rig.Manager;
        rig.Music.volume = 0.6f;
        m.PlayBackgroundSound(m.listMusicMainMenu);
        Assert.Same(rig.A, rig.Music.clip);
        Assert.True(rig.Music.isPlaying);
        Assert.Equal(0.6f, rig.Music.volume); // the first track starts at once, at the volume it finds
        Assert.Null(m.coFadeBackgroundSound);

        rig.RunTo(rig.Now + 0.5);
        double t0 = rig.Now;
        m.PlayBackgroundSound(m.listMusicGamePlay);
        var fade = m.coFadeBackgroundSound;
        Assert.NotNull(fade);
        Assert.Equal(FadingOut(0), rig.Music.volume, Tol); // from full, not from 0.6

        float last = rig.Music.volume;
        while (rig.Now < t0 + 2.2)
        {
            rig.Scene.Step(Dt);
            double tau = rig.Now - t0;
            float v = rig.Music.volume;
            if (tau < 1 - 2 * Frame)
            {
                Assert.Same(rig.A, rig.Music.clip);
                Assert.Equal(FadingOut(tau), v, Tol);
                Assert.True(v <= last);
            }
            else if (tau > 1 + 2 * Frame && tau < 2 - 2 * Frame)
            {
                Assert.Same(rig.C, rig.Music.clip);
                Assert.Equal(FadingIn(tau - 1), v, Tol);
                Assert.True(v >= last);
            }
            last = v;
        }
        Assert.Equal(t0 + 1, rig.StartedAt(rig.C)!.Value, 1.5 * Frame);
        Assert.Empty(rig.Events(rig.Music, AudioEventKind.Stop));
        Assert.Equal(1f, rig.Music.volume);
        Assert.Equal(CoroutineState.Finished, fade!.State);
    }

    [Theory]
    [InlineData(0.5, false)] // still fading out: the first new track never starts
    [InlineData(1.5, true)]  // already fading in: its rise is cut short
    public void ASecondSwitchCancelsTheFirstAndFadesAgainFromFull(double gap, bool firstTrackStarts)
    {
        var rig = new SoundRig();
        var m = rig.Manager;
        m.PlayBackgroundSound(m.listMusicMainMenu);
        rig.RunTo(rig.Now + 0.5);

        double t0 = rig.Now;
        m.PlayBackgroundSound(m.listMusicSelectLevel);
        var first = m.coFadeBackgroundSound!;
        rig.RunTo(t0 + gap);
        Assert.Equal(0.5f, rig.Music.volume, 0.05f);

        double t1 = rig.Now;
        m.PlayBackgroundSound(m.listMusicGamePlay);
        Assert.Equal(CoroutineState.Stopped, first.State);
        Assert.Equal(FadingOut(0), rig.Music.volume, Tol); // jumps back up before fading out again

        rig.RunTo(t1 + 0.5);
        Assert.Equal(FadingOut(0.5), rig.Music.volume, Tol);
        rig.RunTo(t1 + 2.1);

        var b = rig.StartedAt(rig.B);
        Assert.Equal(firstTrackStarts, b.HasValue);
        if (b.HasValue) Assert.Equal(t0 + 1, b.Value, 1.5 * Frame);
        Assert.Equal(t1 + 1, rig.StartedAt(rig.C)!.Value, 1.5 * Frame);
        Assert.Same(rig.C, rig.Music.clip);
        Assert.Equal(1f, rig.Music.volume);
    }

    [Fact]
    public void SoundOffFadesOutStopsAndClearsThenSoundOnStartsAtOnceAtFullVolume()
    {
        var rig = new SoundRig();
        var m = rig.Manager;
        m.PlayBackgroundSound(m.listMusicMainMenu);
        rig.RunTo(rig.Now + 0.5);

        double t0 = rig.Now;
        m.SoundEnable = false;
        Assert.Equal(0, Prefs.GetInt(SectionSettings.SoundKey, 9));
        Assert.True(rig.Music.isPlaying); // saving the setting alone changes no music
        m.UpdateSoundBG();                // the stop is not held back by the setting

        rig.RunTo(t0 + 0.5);
        Assert.Equal(FadingOut(0.5), rig.Music.volume, Tol);
        Assert.True(rig.Music.isPlaying);
        rig.RunTo(t0 + 1 + 2 * Frame);
        Assert.Null(rig.Music.clip);
        Assert.False(rig.Music.isPlaying);
        Assert.Single(rig.Events(rig.Music, AudioEventKind.Stop));
        rig.RunTo(t0 + 1.5);
        Assert.Equal(FadingIn(0.5), rig.Music.volume, Tol); // climbing back with nothing playing
        rig.RunTo(t0 + 2.1);
        Assert.Equal(1f, rig.Music.volume);

        m.PlayBackgroundSound(m.listMusicGamePlay); // still off: nothing
        Assert.Null(rig.Music.clip);

        m.SoundEnable = true;
        m.UpdateSoundBG();
        Assert.Same(rig.A, rig.Music.clip);
        Assert.True(rig.Music.isPlaying);
        Assert.Equal(1f, rig.Music.volume);
        Assert.False(m.coFadeBackgroundSound?.IsRunning ?? false);
    }

    [Fact]
    public void SoundOnAgainWithinASecondTurnsTheStopIntoASwitch()
    {
        var rig = new SoundRig();
        var m = rig.Manager;
        m.listMusicMainMenu = [rig.A, rig.B];
        m.Rng = new ScriptedRandom(0, 1);
        m.PlayBackgroundSound(m.listMusicMainMenu);
        rig.RunTo(rig.Now + 0.5);

        m.SoundEnable = false;
        m.UpdateSoundBG();
        var stop = m.coFadeBackgroundSound!;
        rig.RunTo(rig.Now + 0.5);

        double t1 = rig.Now;
        m.SoundEnable = true;
        m.UpdateSoundBG();
        Assert.Equal(CoroutineState.Stopped, stop.State);
        Assert.Equal(FadingOut(0), rig.Music.volume, Tol);

        rig.RunTo(t1 + 2.1);
        Assert.Empty(rig.Events(rig.Music, AudioEventKind.Stop)); // the clip was never dropped
        Assert.Equal(t1 + 1, rig.StartedAt(rig.B)!.Value, 1.5 * Frame);
        Assert.Same(rig.B, rig.Music.clip);
        Assert.Equal(1f, rig.Music.volume);
    }

    [Fact]
    public void AResultLowersTheMusicUntilSecondThreeAndBringsItBackBySecondFour()
    {
        var rig = new SoundRig();
        var m = rig.Manager;
        m.PlayBackgroundSound(m.listMusicGamePlay);
        rig.RunTo(rig.Now + 0.5);

        double t0 = rig.Now;
        m.PlayWin();
        var win = Assert.Single(rig.Events(rig.Effects, AudioEventKind.OneShot));
        Assert.Same(rig.Win, win.Clip);
        Assert.Null(m.coFadeBackgroundSound); // the lowering is not the music fade

        rig.RunTo(t0 + 0.5);
        Assert.Equal(FadingOut(0.5), rig.Music.volume, Tol);
        rig.RunTo(t0 + 1 + 2 * Frame);
        Assert.Equal(0f, rig.Music.volume);
        rig.RunTo(t0 + 3 - 2 * Frame);
        Assert.Equal(0f, rig.Music.volume);
        rig.RunTo(t0 + 3.5);
        Assert.Equal(FadingIn(0.5), rig.Music.volume, Tol);
        rig.RunTo(t0 + 4 + 2 * Frame);
        Assert.Equal(1f, rig.Music.volume);
        Assert.True(rig.Music.isPlaying);
        Assert.Same(rig.C, rig.Music.clip);
        Assert.Single(rig.Events(rig.Music, AudioEventKind.Play));
    }

    [Fact]
    public void ASwitchDuringTheLoweringAndTheLoweringBothRunToTheirEnds()
    {
        var rig = new SoundRig();
        var m = rig.Manager;
        m.PlayBackgroundSound(m.listMusicGamePlay);
        rig.RunTo(rig.Now + 0.5);

        double t0 = rig.Now;
        m.PlayLose();
        Assert.Same(rig.Lose, Assert.Single(rig.Events(rig.Effects, AudioEventKind.OneShot)).Clip);
        rig.RunTo(t0 + 0.5);
        m.PlayBackgroundSound(m.listMusicMainMenu); // home pressed on the popup
        var fade = m.coFadeBackgroundSound!;

        rig.RunTo(t0 + 2.7);
        Assert.Equal(t0 + 1.5, rig.StartedAt(rig.A)!.Value, 1.5 * Frame);
        Assert.Equal(CoroutineState.Finished, fade.State); // not cut short by the lowering
        Assert.Equal(1f, rig.Music.volume);                // and the switch's end wrote full volume
        rig.RunTo(t0 + 3.5);
        Assert.Equal(FadingIn(0.5), rig.Music.volume, Tol); // the lowering's rise still comes at second 3
        rig.RunTo(t0 + 4 + 2 * Frame);
        Assert.Equal(1f, rig.Music.volume);
        Assert.Same(rig.A, rig.Music.clip);
    }

    [Fact]
    public void EmptyListsPlayNothingAndChangeNothing()
    {
        var rig = new SoundRig();
        var m = rig.Manager;
        foreach (var list in new List<AudioClip?>?[] { new(), null, [null] })
        {
            m.PlayBackgroundSound(list);
            m.PlayRandomAudioClip(list);
        }
        Assert.Null(rig.Music.clip);
        Assert.Null(m.coFadeBackgroundSound);
        Assert.Empty(rig.Scene.Audio.Events);

        // with a track playing, a switch to nothing lets the old track carry on after the dip
        m.PlayBackgroundSound(m.listMusicMainMenu);
        m.PlayBackgroundSound(new List<AudioClip?>());
        rig.RunTo(rig.Now + 2.1);
        Assert.Same(rig.A, rig.Music.clip);
        Assert.True(rig.Music.isPlaying);
        Assert.Single(rig.Scene.Audio.Events);
        Assert.Equal(1f, rig.Music.volume);
    }
}
