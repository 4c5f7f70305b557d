using System.Collections;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// Music per screen with cross-fades, effect sounds and result sounds. One instance for the whole run:
/// the first one made becomes <see cref="instance"/> and survives screen changes, any later copy destroys
/// its own entity.
/// <para>
/// Everything is gated by the player's setting <see cref="soundEnable"/> and by <see cref="hasSound"/>
/// (see each operation); <see cref="muteMusic"/> keeps the music off but lets effects through.
/// A music switch or stop runs one fade (<see cref="coFadeBackgroundSound"/>): out over 1 s, the change,
/// back in over 1 s; a newer switch or stop cancels the one running. The lowering for a result sound
/// (<see cref="ControlBGM"/>) is separate and cancels nothing.
/// </para>
/// </summary>
public class SoundManager : Component
{
    /// <summary>The sound manager of the scene being run.</summary>
    public static SoundManager? instance
    {
        get => Singleton.Current<SoundManager>();
        set => Singleton.Set(value);
    }

    public List<AudioClip?> listMusicGamePlay = new();
    public List<AudioClip?> listMusicMainMenu = new();
    public List<AudioClip?> listMusicSelectLevel = new();
    public List<AudioClip?> listDialogWin = new();
    public List<AudioClip?> listDialogLose = new();
    /// <summary>Effects: every effect sound is played once on it.</summary>
    public AudioSource? audioSource;
    /// <summary>Music.</summary>
    public AudioSource? backgroundSound;
    /// <summary>Page turn; its clip is set up with the entity and never changed here.</summary>
    public AudioSource? nextPageLevelAudioSource;
    public AudioClip? hintButton;
    public AudioClip? mainButton;
    public AudioClip? playButton;
    public AudioClip? settingButton;
    public List<AudioClip?> trueSound = new();
    public List<AudioClip?> failSound = new();
    /// <summary>Volume factor of effects and the level the music fades back up to.</summary>
    [NotSerialized] public float volSound = 1f;
    /// <summary>The player's sound setting, read from the saved settings when created.</summary>
    [NotSerialized] public bool soundEnable = true;
    /// <summary>When true, music never starts.</summary>
    public bool muteMusic;
    /// <summary>When false, neither music nor effect sounds start.</summary>
    public bool hasSound = true;
    /// <summary>The music fade now running, so that a newer switch or stop can cancel it.</summary>
    [NotSerialized] public Coroutine? coFadeBackgroundSound;

    /// <summary>Picks tracks and effect variants: uniform, upper bound excluded. Replace it for a repeatable run.</summary>
    public Random Rng { get; set; } = new();

    private const float FadeDuration = 2f;
    private const float LowerSeconds = 1f;
    private const float SilentUntil = 3f;

    public bool SoundEnable
    {
        get => soundEnable;
        set { soundEnable = value; Prefs.SetBool(SectionSettings.SoundKey, value); }
    }

    private bool Gated => soundEnable && hasSound;

    // ---- lifecycle ----

    protected override void Awake()
    {
        Singleton.Claim(this, SingletonRule.KeepFirstDestroyLater);
        soundEnable = Prefs.GetBool(SectionSettings.SoundKey, true);
    }

    protected override void Start()
    {
        volSound = 1f;
        if (backgroundSound.Exists()) backgroundSound.volume = 1f;
        else Log.Warn($"sound manager on '{Entity.PathName}' has no music source: music stays silent");
        if (!audioSource.Exists()) Log.Warn($"sound manager on '{Entity.PathName}' has no effects source: effects stay silent");
    }

    protected override void OnDestroy() => Singleton.Release(this);

    // ---- effects ----

    public virtual void PlayAudioClip(AudioClip? clip)
    {
        if (!Gated || clip is null || !audioSource.Exists()) return;
        audioSource.PlayOneShot(clip, volSound);
    }

    public void PlayRandomAudioClip(List<AudioClip?>? list)
    {
        if (!Gated) return;
        var clip = Pick(list);
        if (clip is null) return;
        PlayAudioClip(clip);
    }

    public void PlaySoundTrue() => PlayRandomAudioClip(trueSound);
    public void PlaySoundFail() => PlayRandomAudioClip(failSound);

    public void PlayWin()
    {
        ControlBGM();
        PlayRandomAudioClip(listDialogWin);
    }

    public void PlayLose()
    {
        ControlBGM();
        PlayRandomAudioClip(listDialogLose);
    }

    /// <summary>
    /// Lowers the music for a result sound: down to silence over 1 s, silent until second 3, back up over
    /// the fourth second. Neither half is tied to the music fade, so a switch meanwhile cancels neither.
    /// </summary>
    public void ControlBGM()
    {
        StartCoroutine(VolumeDown());
        TaskUtil.Delay(this, () => StartCoroutine(VolumeUp()), SilentUntil);
    }

    /// <summary>The page-turn sound from its start, unless it is still playing. Not held back by <see cref="hasSound"/>.</summary>
    public void PlayNextPageLevel()
    {
        if (!soundEnable || !nextPageLevelAudioSource.Exists()) return;
        if (nextPageLevelAudioSource.isPlaying) return;
        nextPageLevelAudioSource.Play();
    }

    /// <summary>A timed sequence that waits <paramref name="delay"/> seconds and then plays the clip (gated at that moment).</summary>
    public IEnumerator PlaySoundDelay(float delay, AudioClip? clip)
    {
        yield return new WaitForSeconds(delay);
        PlayAudioClip(clip);
    }

    // ---- music ----

    /// <summary>
    /// Starts music from <paramref name="list"/> at once when none is set, else switches to a freshly
    /// picked track through the fade (even when it is the list already playing).
    /// </summary>
    public void PlayBackgroundSound(List<AudioClip?>? list)
    {
        if (!soundEnable || muteMusic || !hasSound) return;
        if (!backgroundSound.Exists()) return;
        var music = backgroundSound;
        if (music.clip is null)
        {
            var first = Pick(list);
            if (first is null) return;
            music.clip = first;
            music.Play();
            return;
        }
        CancelFade();
        coFadeBackgroundSound = StartCoroutine(IEFadeInSound(music, FadeDuration, () =>
        {
            var next = Pick(list);
            if (next is null) return; // nothing to switch to: the old track carries on
            music.clip = next;
            music.Play();
        }));
    }

    /// <summary>Fades the music out, stops it and clears its clip; the volume then climbs back to full in silence.</summary>
    public void StopBackgroundSound()
    {
        if (!backgroundSound.Exists()) return;
        var music = backgroundSound;
        CancelFade();
        coFadeBackgroundSound = StartCoroutine(IEFadeInSound(music, FadeDuration, () =>
        {
            music.Stop();
            music.clip = null;
        }));
    }

    public void UpdateSoundBG()
    {
        if (soundEnable) PlayBackgroundSound(listMusicMainMenu);
        else StopBackgroundSound();
    }

    public void UpdateVolume()
    {
        volSound = 1f;
        SetMusicVolume(1f);
    }

    public void SoundBackground() => SetMusicVolume(volSound);

    /// <summary>The music from <see cref="volSound"/> to 0 in 1 s; the caller starts it.</summary>
    public IEnumerator VolumeDown()
    {
        float t = 0;
        while (true)
        {
            t += DeltaTime;
            SetMusicVolume(Lerp(volSound, 0f, t / LowerSeconds));
            if (t >= LowerSeconds) yield break;
            yield return null;
        }
    }

    /// <summary>The music from 0 to <see cref="volSound"/> in 1 s; the caller starts it.</summary>
    public IEnumerator VolumeUp()
    {
        float t = 0;
        while (true)
        {
            t += DeltaTime;
            SetMusicVolume(Lerp(0f, volSound, t / LowerSeconds));
            if (t >= LowerSeconds) yield break;
            yield return null;
        }
    }

    /// <summary>
    /// Fades <paramref name="source"/> down over half of <paramref name="duration"/> (always from
    /// <see cref="volSound"/>), runs <paramref name="action"/>, and fades it up over the other half,
    /// ending at full volume. One step per frame; the first one inside the call that starts it.
    /// </summary>
    public IEnumerator IEFadeInSound(AudioSource source, float duration, Action? action)
    {
        float half = duration * 0.5f;
        float t = 0;
        while (t < half)
        {
            t += DeltaTime;
            SetVolume(source, Lerp(volSound, 0f, t / half));
            yield return null;
        }
        SetVolume(source, 0f);
        action?.Invoke();
        t = 0;
        while (t < half)
        {
            t += DeltaTime;
            SetVolume(source, Lerp(0f, volSound, t / half));
            yield return null;
        }
        SetVolume(source, 1f);
    }

    /// <summary>A video opened; the audio is left as it is.</summary>
    public void MuteSoundWhenAdsOpen() { }

    /// <summary>A video closed; the audio is left as it is.</summary>
    public void PlaySoundWhenAdsClose() { }

    // ---- helpers ----

    /// <summary>A uniform pick, upper bound excluded; null for a missing or empty list (or an empty entry).</summary>
    internal AudioClip? Pick(List<AudioClip?>? list)
    {
        if (list is null || list.Count == 0) return null;
        return list[Rng.Next(list.Count)];
    }

    private void CancelFade()
    {
        if (coFadeBackgroundSound is { IsRunning: true }) StopCoroutine(coFadeBackgroundSound);
        coFadeBackgroundSound = null;
    }

    private void SetMusicVolume(float v) => SetVolume(backgroundSound, v);

    private static void SetVolume(AudioSource? source, float v)
    {
        if (source.Exists()) source.volume = v;
    }

    internal static float Lerp(float a, float b, float x) => a + (b - a) * Math.Clamp(x, 0f, 1f);
}
