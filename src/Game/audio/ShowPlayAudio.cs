using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// Each time its entity is shown: plays a random clip of <see cref="sounds"/> after <see cref="timePlay"/>
/// seconds and, with <see cref="checkDestroy"/>, removes the entity after <see cref="timeDestroy"/> seconds.
/// Both waits are hosted on the level's root (outside a level, on the game controller), so the sound still plays
/// when the entity has been hidden or removed in the meantime.
/// </summary>
public class ShowPlayAudio : Component
{
    public float timePlay;
    public float timeDestroy;
    public List<AudioClip?> sounds = new();
    public bool checkDestroy;

    protected override void OnEnable()
    {
        var host = (TaskUtil.HostOf(this) is LevelContent root ? root : WaitHost.Find()) ?? this;
        if (checkDestroy)
        {
            var entity = Entity;
            TaskUtil.Delay(host, () => { if (entity.Exists()) entity.Scene.Destroy(entity); }, timeDestroy);
        }
        if (sounds is { Count: > 0 })
        {
            var list = sounds;
            TaskUtil.Delay(host, () =>
            {
                if (SoundManager.instance.Exists()) SoundManager.instance.PlayRandomAudioClip(list);
            }, timePlay);
        }
    }
}
