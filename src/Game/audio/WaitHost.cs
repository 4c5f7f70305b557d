using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The long-lived component that hosts waits which must outlive a level object: the game controller,
/// else the sound manager.
/// </summary>
internal static class WaitHost
{
    /// <summary>Replaces the look-up (tests).</summary>
    internal static Func<Component?>? Override;

    public static Component? Find()
    {
        var host = Override is not null ? Override() : GameController.instance;
        if (Usable(host)) return host;
        if (Usable(SoundManager.instance)) return SoundManager.instance;
        Log.Warn("no game controller or sound manager to host a delayed sound: the object hosts it itself");
        return null;
    }

    private static bool Usable(Component? c) => c.Exists() && c.IsActiveAndEnabled;
}
