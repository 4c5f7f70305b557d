/*
 * Checks when the delayed one-shot of a ShowPlayAudio reaches the effects source and when the
 * component removes its own object. Shown builds the object inactive under a level entity, fills
 * in the fields and then activates it, which starts the timing. Each test then moves the scene
 * clock with RunTo and reads the audio events that the rig recorded.
 */
using Knotwick.Engine;

namespace Knotwick.Game.Tests.Audio;

/// <summary>The delayed sound of a shown object is hosted on the game controller, so it outlives the object.</summary>
public class ShowPlayAudioTests
{

    private static (SoundRig rig, Entity obj, ShowPlayAudio show) Shown(bool withController, List<AudioClip?> sounds,
        bool checkDestroy = false, float timePlay = 0.5f, float timeDestroy = 0.2f)
    {
        var rig = new SoundRig();
        if (withController) rig.Scene.CreateEntity("GameController").AddComponent<GameController>();
        var level = rig.Scene.CreateEntity("lv5");
        var obj = rig.Scene.CreateEntity("Sparkle", level);
        // Inactive while the fields are being set, so the showing at the end of this method starts
        // its waits with these values and not with the component's defaults.
        obj.SetActive(false);
        var show = obj.AddComponent<ShowPlayAudio>();
        show.sounds = sounds;
        show.timePlay = timePlay;
        show.timeDestroy = timeDestroy;
        show.checkDestroy = checkDestroy;
        obj.SetActive(true);
        return (rig, obj, show);
    }

    [Theory]
    [InlineData("stays")]
    [InlineData("hidden")]
    [InlineData("level removed")]
    [InlineData("removes itself")]
    public void TheSoundPlaysAfterItsTimeWhateverHappensToTheObject(string meanwhile)
    {
        var clip = SoundRig.Clip("chime", 1);
        // Only "removes itself" turns checkDestroy on. Its 0.2 s timeDestroy has passed by the
        // check at 0.25 s, so the object is gone before the sound is due at 0.5 s.
        var (rig, obj, _) = Shown(withController: true, [clip], checkDestroy: meanwhile == "removes itself");
        double t0 = rig.Now;
        rig.RunTo(t0 + 0.25);
        if (meanwhile == "hidden") obj.SetActive(false);
        // Removing the parent takes the object with it, which is why IsRemoved is expected for
        // this case too.
        if (meanwhile == "level removed") rig.Scene.Destroy(obj.Parent);
        Assert.Equal(meanwhile is "removes itself" or "level removed", obj.IsRemoved);

        // The clock moves in steps of 1/60 s, so the sound is bracketed: nothing one frame before
        // 0.5 s, exactly one event by one frame after it.
        rig.RunTo(t0 + 0.5 - SoundRig.Dt);
        Assert.Empty(rig.Events(rig.Effects, AudioEventKind.OneShot));
        rig.RunTo(t0 + 0.5 + SoundRig.Dt);
        Assert.Same(clip, Assert.Single(rig.Events(rig.Effects, AudioEventKind.OneShot)).Clip);
    }

    [Fact]
    public void WithNothingToPlayTheObjectIsStillRemovedOnTime()
    {
        var (rig, obj, _) = Shown(withController: true, [], checkDestroy: true, timeDestroy: 0.4f);
        double t0 = rig.Now;
        rig.RunTo(t0 + 0.4 - SoundRig.Dt);
        Assert.False(obj.IsRemoved);
        rig.RunTo(t0 + 0.4 + SoundRig.Dt);
        Assert.True(obj.IsRemoved);
        rig.RunTo(t0 + 1);
        Assert.Empty(rig.Scene.Audio.Events);
    }

    [Fact]
    public void EachShowingPlaysAgain()
    {
        var (rig, obj, _) = Shown(withController: true, [SoundRig.Clip("chime", 1)], timePlay: 0.2f);
        rig.RunTo(rig.Now + 0.3);
        obj.SetActive(false);
        obj.SetActive(true);
        // Both runs of 0.3 s outlast the 0.2 s delay, so the first sound has played before the
        // object is hidden and the second event must come from the second showing.
        rig.RunTo(rig.Now + 0.3);
        Assert.Equal(2, rig.Events(rig.Effects, AudioEventKind.OneShot).Count());
    }

    [Fact]
    public void WithoutAGameControllerTheSoundManagerHostsTheWait()
    {
        var (rig, obj, _) = Shown(withController: false, [SoundRig.Clip("chime", 1)]);
        rig.Scene.Destroy(obj);
        rig.RunTo(rig.Now + 0.6);
        Assert.Single(rig.Events(rig.Effects, AudioEventKind.OneShot));
    }

    [Fact]
    public void TheSoundIsGatedWhenItPlays()
    {
        var (rig, _, _) = Shown(withController: true, [SoundRig.Clip("chime", 1)]);
        rig.RunTo(rig.Now + 0.25);
        // The wait began with sound allowed and ends at 0.5 s with it off, so the empty event list
        // shows that the switch is read at playing time.
        rig.Manager.hasSound = false;
        rig.RunTo(rig.Now + 0.5);
        Assert.Empty(rig.Scene.Audio.Events);
    }
}
