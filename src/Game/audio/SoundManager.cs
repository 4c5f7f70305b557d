using System.Collections;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// Music per screen with cross-fades, effect sounds and result sounds. One instance for the whole run.
/// (Operations are filled in by the audio work; this is the surface the rest of the game calls.)
/// </summary>
public class SoundManager : Component
{
    public static SoundManager? instance;

    public List<AudioClip?> listMusicGamePlay = new();
    public List<AudioClip?> listMusicMainMenu = new();
    public List<AudioClip?> listMusicSelectLevel = new();
    public List<AudioClip?> listDialogWin = new();
    public List<AudioClip?> listDialogLose = new();
    public AudioSource? audioSource;
    public AudioSource? backgroundSound;
    public AudioSource? nextPageLevelAudioSource;
    public AudioClip? hintButton;
    public AudioClip? mainButton;
    public AudioClip? playButton;
    public AudioClip? settingButton;
    public List<AudioClip?> trueSound = new();
    public List<AudioClip?> failSound = new();
    [NotSerialized] public float volSound = 1f;
    [NotSerialized] public bool soundEnable = true;
    public bool muteMusic;
    public bool hasSound = true;
    [NotSerialized] public Coroutine? coFadeBackgroundSound;

    public bool SoundEnable
    {
        get => soundEnable;
        set { soundEnable = value; Prefs.SetBool(SectionSettings.SoundKey, value); }
    }

    public virtual void PlayAudioClip(AudioClip? clip) { }
    public virtual void PlayRandomAudioClip(List<AudioClip?>? list) { }
    public void PlaySoundTrue() => PlayRandomAudioClip(trueSound);
    public void PlaySoundFail() => PlayRandomAudioClip(failSound);
    public virtual void PlayWin() { }
    public virtual void PlayLose() { }
    public virtual void ControlBGM() { }
    public virtual void PlayNextPageLevel() { }
    public virtual void PlayBackgroundSound(List<AudioClip?>? list) { }
    public virtual void StopBackgroundSound() { }
    public virtual void UpdateSoundBG() { }
    public virtual void UpdateVolume() { }
    public virtual void SoundBackground() { }
    public virtual IEnumerator VolumeDown() { yield break; }
    public virtual IEnumerator VolumeUp() { yield break; }
    public virtual IEnumerator IEFadeInSound(AudioSource source, float duration, Action? action) { yield break; }
    public virtual IEnumerator PlaySoundDelay(float delay, AudioClip? clip) { yield break; }
    public void MuteSoundWhenAdsOpen() { }
    public void PlaySoundWhenAdsClose() { }
}
