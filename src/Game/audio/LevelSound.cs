using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>A level's own win and lose sounds, played on the level's audio source.</summary>
public class LevelSound : Component
{
    public AudioSource? audioSource;
    public AudioClip? winSound;
    public AudioClip? loseSound;

    public virtual void PlayWinSound() { }
    public virtual void PlayLoseSound() { }
}
