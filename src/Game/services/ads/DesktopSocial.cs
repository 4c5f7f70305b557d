using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>The desktop's social service: there is no network to join, so it only says that it started and was activated.</summary>
public sealed class DesktopSocial : ISocialService
{
    public bool IsInitialized { get; private set; }

    public void ActivateApp() => Log.Info("social: app activation logged");

    public void Init(Action onInitComplete, Action<bool> onVisibilityChanged)
    {
        IsInitialized = true;
        Log.Info("social: started (desktop stand-in, nothing is sent)");
        onInitComplete();
    }
}
