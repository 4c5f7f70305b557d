using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// A level's own win and lose sounds, played on the level's audio source (the one on this entity),
/// replacing whatever that source was playing. Only the player's sound setting holds them back.
/// </summary>
public class LevelSound : Component
{
    public AudioSource? audioSource;
    public AudioClip? winSound;
    public AudioClip? loseSound;

    protected override void Start()
    {
        var own = GetComponent<AudioSource>();
        if (own is not null) audioSource = own;
        else if (!audioSource.Exists()) Log.Warn($"level sound on '{Entity.PathName}' has no audio source: its win and lose sounds stay silent");
    }

    public void PlayWinSound() => PlayOnLevelSource(winSound);
    public void PlayLoseSound() => PlayOnLevelSource(loseSound);

    private void PlayOnLevelSource(AudioClip? clip)
    {
        if (!SoundOn() || clip is null) return;
        if (!audioSource.Exists()) audioSource = GetComponent<AudioSource>(); // asked before its first run
        if (!audioSource.Exists()) return;
        audioSource.clip = clip;
        audioSource.Play();
    }

    /// <summary>The sound manager's setting; without a manager, the saved one.</summary>
    private static bool SoundOn() =>
        SoundManager.instance.Exists() ? SoundManager.instance.soundEnable : SectionSettings.SoundEnable;
}
