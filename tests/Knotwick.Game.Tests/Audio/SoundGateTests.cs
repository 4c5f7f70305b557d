/*
 * Checks which sounds SoundManager and LevelSound let through, on which source and at what volume.
 * A test usually builds a SoundRig, calls the play methods and reads the recorded events; because
 * music, effects and page turn have separate sources, filtering by source tells which path played.
 * Random choices are made predictable by giving the manager a ScriptedRandom. The saved sound
 * setting is read when a manager is created, so a test must write it before that.
 */
using Knotwick.Engine;

namespace Knotwick.Game.Tests.Audio;

public class SoundGateTests
{
    /// <summary>
    /// The saved setting silences everything. hasSound holds back music and effects but lets the
    /// page turn and the level's own clip through, and muteMusic stops the music alone.
    /// </summary>
    [Theory]
    //          setting hasSound mute   music  effects pageTurn levelClip
    [InlineData(true,   true,    false, true,  true,   true,    true)]
    [InlineData(false,  true,    false, false, false,  false,   false)]
    [InlineData(true,   false,   false, false, false,  true,    true)]
    [InlineData(true,   true,    true,  false, true,   true,    true)]
    public void WhatEachSwitchHoldsBack(bool soundEnable, bool hasSound, bool muteMusic,
        bool music, bool effects, bool pageTurn, bool levelClip)
    {
        var rig = new SoundRig(soundEnable, hasSound, muteMusic);
        var m = rig.Manager;
        Assert.Equal(soundEnable, m.soundEnable); // read from the saved setting

        var level = rig.Scene.CreateEntity("lv1");
        var levelSource = level.AddComponent<AudioSource>();
        var levelSound = level.AddComponent<LevelSound>();
        levelSound.winSound = SoundRig.Clip("level-win", 1);
        // A frame has to run before levelSound is used; after it, the component's audioSource is
        // the one on its own entity.
        rig.Scene.Step(SoundRig.Dt);

        m.PlayBackgroundSound(m.listMusicMainMenu);
        m.PlayAudioClip(m.mainButton);
        m.PlaySoundTrue();
        m.PlaySoundFail();
        // This effect comes 0.2 s later, so the events are counted only after the 0.5 s run below.
        m.StartCoroutine(m.PlaySoundDelay(0.2f, m.mainButton));
        m.PlayNextPageLevel();
        levelSound.PlayWinSound();
        rig.RunTo(rig.Now + 0.5);

        Assert.Equal(music, rig.Music.isPlaying);
        // The four are the button, the true sound, the fail sound and the delayed button. The page
        // turn and the win clip go to other sources and are checked separately.
        Assert.Equal(effects ? 4 : 0, rig.Events(rig.Effects, AudioEventKind.OneShot).Count());
        Assert.Equal(pageTurn, rig.Events(rig.Page, AudioEventKind.Play).Any());
        Assert.Equal(levelClip, rig.Events(levelSource, AudioEventKind.Play).Any(e => e.Clip == levelSound.winSound));
    }

    [Fact]
    public void EffectsPlayOnceOnTheEffectsSourceAtTheEffectsVolume()
    {
        var rig = new SoundRig();
        // Set after the rig has run its first frame, since that frame puts volSound to 1.
        rig.Manager.volSound = 0.5f;
        rig.Manager.PlayAudioClip(rig.Button);
        // A null clip is ignored without an event, so the single event below belongs to the call
        // before it.
        rig.Manager.PlayAudioClip(null);
        var shot = Assert.Single(rig.Scene.Audio.Events);
        Assert.Equal((AudioEventKind.OneShot, rig.Effects, rig.Button, 0.5f), (shot.Kind, shot.Source, shot.Clip, shot.Volume));
    }

    [Fact]
    public void APickIsAnIndexBelowTheCount()
    {
        var rig = new SoundRig();
        var m = rig.Manager;
        // The first pick is index 2 and the second index 0, giving C as the effect and A as the
        // music. Bounds of 3 for three clips show that the count is passed as the exclusive limit,
        // so the last clip can be drawn and no index falls outside the list.
        var rng = new ScriptedRandom(2, 0);
        m.Rng = rng;
        m.PlayRandomAudioClip([rig.A, rig.B, rig.C]);
        m.PlayBackgroundSound([rig.A, rig.B, rig.C]);
        Assert.Equal([3, 3], rng.Bounds);
        Assert.Same(rig.C, rig.Events(rig.Effects, AudioEventKind.OneShot).Single().Clip);
        Assert.Same(rig.A, rig.Music.clip);
    }

    [Fact]
    public void ThePageTurnIsNotRestartedWhileItPlays()
    {
        var rig = new SoundRig();
        rig.Manager.PlayNextPageLevel();
        rig.RunTo(rig.Now + 0.1);
        // Only 0.1 s of the 0.3 s clip has played, so this call must add no Play event.
        rig.Manager.PlayNextPageLevel();
        Assert.Single(rig.Events(rig.Page, AudioEventKind.Play));
        rig.RunTo(rig.Now + 0.3); // the 0.3 s clip has ended
        rig.Manager.PlayNextPageLevel();
        Assert.Equal(2, rig.Events(rig.Page, AudioEventKind.Play).Count());
    }

    [Fact]
    public void TheFirstManagerStaysAndSurvivesALaterCopyRemovesItself()
    {
        var rig = new SoundRig();
        var first = rig.Manager;
        Assert.Same(first, SoundManager.instance);
        Assert.True(first.Entity.SurvivesScreenChanges);

        // Changed after the first manager read it, so the copy's soundEnable can be told apart
        // from the first one's.
        Prefs.SetBool(SectionSettings.SoundKey, false);
        var copyEntity = rig.Scene.CreateEntity("SoundManager (copy)");
        var copy = copyEntity.AddComponent<SoundManager>();
        // Holds straight after AddComponent, with no frame in between: the copy gives way while it
        // is being created.
        Assert.True(copyEntity.IsRemoved);
        Assert.Same(first, SoundManager.instance);
        Assert.False(copy.soundEnable); // each reads the saved setting when created
        rig.Scene.Step(SoundRig.Dt);
        Assert.Same(first, SoundManager.instance);
    }

    [Fact]
    public void FirstRunSetsTheEffectsLevelAndTheMusicToFull()
    {
        var scene = new Scene(new SceneOptions { Strict = true });
        SoundManager m = null!;
        AudioSource music = null!;
        scene.Batch(() =>
        {
            var e = scene.CreateEntity("SoundManager");
            music = e.AddComponent<AudioSource>();
            music.volume = 0.3f;
            m = e.AddComponent<SoundManager>();
            m.backgroundSound = music;
            m.volSound = 0.2f;
        });
        // Creation leaves the assigned volumes alone; it is the first frame that raises both to 1,
        // so a level set before that frame is lost.
        Assert.Equal(0.3f, music.volume);
        scene.Step(SoundRig.Dt);
        Assert.Equal(1f, m.volSound);
        Assert.Equal(1f, music.volume);
    }

    [Fact]
    public void ALevelSoundUsesItsOwnSourceAndReplacesWhatItPlays()
    {
        var rig = new SoundRig();
        var level = rig.Scene.CreateEntity("lv2");
        var source = level.AddComponent<AudioSource>();
        var sound = level.AddComponent<LevelSound>();
        sound.winSound = SoundRig.Clip("w", 1);
        sound.loseSound = SoundRig.Clip("l", 1);
        rig.Scene.Step(SoundRig.Dt);
        Assert.Same(source, sound.audioSource);

        // The source is already busy with A, so the win sound has to take over a playing source,
        // and the lose sound then does the same to the win sound.
        source.clip = rig.A;
        source.Play();
        sound.PlayWinSound();
        Assert.Same(sound.winSound, source.clip);
        sound.PlayLoseSound();
        Assert.Same(sound.loseSound, source.clip);
        Assert.True(source.isPlaying);
        Assert.Equal([rig.A, sound.winSound, sound.loseSound],
            rig.Events(source, AudioEventKind.Play).Select(e => e.Clip));
    }
}
