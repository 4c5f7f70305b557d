using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>Builds the game's sound manager at start-up, with its three sources and every list filled from the bank.</summary>
public static class SoundSetup
{
    /// <summary>
    /// Makes a "SoundManager" entity (children "Effects", "Music" looping, "PageTurn") under
    /// <paramref name="parent"/> and returns its manager. When a manager already runs in this scene,
    /// returns that one and builds nothing.
    /// </summary>
    public static SoundManager CreateSoundManager(Scene scene, SoundBank? bank = null, Entity? parent = null)
    {
        if (SoundManager.instance.Exists() && SoundManager.instance.Scene == scene) return SoundManager.instance;
        bank ??= SoundBank.Shared; // its clips make their samples when first played (the window makes them all early, in the background)

        SoundManager manager = null!;
        scene.Batch(() =>
        {
            var root = scene.CreateEntity("SoundManager", parent);
            var effects = scene.CreateEntity("Effects", root).AddComponent<AudioSource>();
            var music = scene.CreateEntity("Music", root).AddComponent<AudioSource>();
            music.loop = true;
            var page = scene.CreateEntity("PageTurn", root).AddComponent<AudioSource>();
            page.clip = bank.Get(SoundBank.PageTurn);

            manager = root.AddComponent<SoundManager>();
            manager.audioSource = effects;
            manager.backgroundSound = music;
            manager.nextPageLevelAudioSource = page;
            manager.listMusicMainMenu = bank.GetAll(SoundBank.MenuMusic);
            manager.listMusicSelectLevel = bank.GetAll(SoundBank.LevelListMusic);
            manager.listMusicGamePlay = bank.GetAll(SoundBank.PlayMusic);
            manager.listDialogWin = bank.GetAll(SoundBank.WinJingles);
            manager.listDialogLose = bank.GetAll(SoundBank.LoseJingles);
            manager.trueSound = bank.GetAll(SoundBank.TrueSounds);
            manager.failSound = bank.GetAll(SoundBank.FailSounds);
            manager.mainButton = bank.Get(SoundBank.ButtonMain);
            manager.playButton = bank.Get(SoundBank.ButtonPlay);
            manager.settingButton = bank.Get(SoundBank.ButtonSetting);
            manager.hintButton = bank.Get(SoundBank.ButtonHint);
        });
        return manager;
    }
}
