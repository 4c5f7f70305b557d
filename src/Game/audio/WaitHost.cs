using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The long-lived component that hosts waits which must outlive a level object: the game controller,
/// else the sound manager.
/// </summary>
internal static class WaitHost
{
    public static Component? Find()
    {
        var host = GameController.instance;
        if (Usable(host)) return host;
        if (Usable(SoundManager.instance)) return SoundManager.instance;
        Log.Warn("no game controller or sound manager to host a delayed sound: the object hosts it itself");
        return null;
    }

    private static bool Usable(Component? c) => c.Exists() && c.IsActiveAndEnabled;
}
