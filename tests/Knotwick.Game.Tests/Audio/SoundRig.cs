using Knotwick.Engine;

namespace Knotwick.Game.Tests.Audio;

/// <summary>
/// A scene with a started sound manager and three silent sources, driven at 60 frames a second.
/// Music clips are 30 s long so nothing ends by itself during a test.
/// </summary>
internal sealed class SoundRig
{
    public const float Dt = 1f / 60f;

    public readonly Scene Scene = new(new SceneOptions { Strict = true });
    public readonly SoundManager Manager;
    public readonly AudioSource Music, Effects, Page;
    public readonly AudioClip A = Clip("A"), B = Clip("B"), C = Clip("C");
    public readonly AudioClip Button = Clip("button", 0.2f), Win = Clip("win", 2f), Lose = Clip("lose", 2f);

    public SoundRig(bool soundEnable = true, bool hasSound = true, bool muteMusic = false)
    {
        if (!soundEnable) Prefs.SetBool(SectionSettings.SoundKey, false);

        SoundManager m = null!;
        AudioSource music = null!, effects = null!, page = null!;
        Scene.Batch(() =>
        {
            var e = Scene.CreateEntity("SoundManager");
            effects = e.AddComponent<AudioSource>();
            music = Scene.CreateEntity("Music", e).AddComponent<AudioSource>();
            music.loop = true;
            page = Scene.CreateEntity("PageTurn", e).AddComponent<AudioSource>();
            page.clip = Clip("page", 0.3f);
            m = e.AddComponent<SoundManager>();
            m.audioSource = effects;
            m.backgroundSound = music;
            m.nextPageLevelAudioSource = page;
            m.listMusicMainMenu = [A];
            m.listMusicSelectLevel = [B];
            m.listMusicGamePlay = [C];
            m.listDialogWin = [Win];
            m.listDialogLose = [Lose];
            m.trueSound = [Win];
            m.failSound = [Lose];
            m.mainButton = Button;
            m.hasSound = hasSound;
            m.muteMusic = muteMusic;
        });
        Manager = m;
        Music = music;
        Effects = effects;
        Page = page;
        Scene.Step(Dt); // first run
    }

    public static AudioClip Clip(string name, float seconds = 30f) => new(name, new float[(int)(seconds * 100)], 100);

    public double Now => Scene.Time;

    /// <summary>Steps frames until the scene's time has reached <paramref name="time"/>.</summary>
    public void RunTo(double time)
    {
        while (Scene.Time < time - 1e-6) Scene.Step(Dt);
    }

    public IEnumerable<AudioEvent> Events(AudioSource source, AudioEventKind kind) =>
        Scene.Audio.Events.Where(e => e.Source == source && e.Kind == kind);

    /// <summary>When <paramref name="clip"/> was started on the music source, or null if it never was.</summary>
    public double? StartedAt(AudioClip clip) =>
        Events(Music, AudioEventKind.Play).Where(e => e.Clip == clip).Select(e => (double?)e.Time).FirstOrDefault();
}

/// <summary>A random source that hands out chosen indices and remembers the bounds it was asked for.</summary>
internal sealed class ScriptedRandom(params int[] picks) : Random
{
    private int _next;
    public readonly List<int> Bounds = new();

    public override int Next(int maxValue)
    {
        Bounds.Add(maxValue);
        return picks[_next++ % picks.Length];
    }
}
