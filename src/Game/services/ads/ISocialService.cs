namespace Knotwick.Game;

/// <summary>The social network service: started once, then told of each app activation.</summary>
public interface ISocialService
{
    bool IsInitialized { get; }
    void ActivateApp();
    /// <summary>Starts the service; <paramref name="onVisibilityChanged"/> hears when its own screens hide (false) or show the game.</summary>
    void Init(Action onInitComplete, Action<bool> onVisibilityChanged);
}
