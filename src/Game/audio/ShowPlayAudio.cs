using System.Reflection;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// Each time its entity is shown: plays a random clip of <see cref="sounds"/> after <see cref="timePlay"/>
/// seconds and, with <see cref="checkDestroy"/>, removes the entity after <see cref="timeDestroy"/> seconds.
/// Both waits are hosted on the game controller, so the sound still plays when the entity has been hidden
/// or removed in the meantime.
/// </summary>
public class ShowPlayAudio : Component
{
    public float timePlay;
    public float timeDestroy;
    public List<AudioClip?> sounds = new();
    public bool checkDestroy;

    protected internal override void OnEnable()
    {
        var host = WaitHost.Find() ?? this;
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
                if (SoundManager.instance.Exists()) SoundManager.instance!.PlayRandomAudioClip(list);
            }, timePlay);
        }
    }
}

/// <summary>
/// The long-lived component that hosts waits which must outlive a level object: the game controller,
/// else the sound manager. The game controller is looked up by name so this folder does not depend on
/// the flow code being built first.
/// </summary>
internal static class WaitHost
{
    /// <summary>Replaces the look-up (tests).</summary>
    internal static Func<Component?>? Override;

    private static readonly Func<Component?> GameController = BindGameController();

    public static Component? Find()
    {
        var host = Override is not null ? Override() : GameController();
        if (Usable(host)) return host;
        if (Usable(SoundManager.instance)) return SoundManager.instance;
        Log.Warn("no game controller or sound manager to host a delayed sound: the object hosts it itself");
        return null;
    }

    private static bool Usable(Component? c) => c.Exists() && c!.IsActiveAndEnabled;

    private static Func<Component?> BindGameController()
    {
        var type = typeof(WaitHost).Assembly.GetType("Knotwick.Game.GameController");
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Static;
        if (type?.GetField("instance", flags) is { } f) return () => f.GetValue(null) as Component;
        if (type?.GetProperty("instance", flags) is { } p) return () => p.GetValue(null) as Component;
        return () => null;
    }
}
