namespace Knotwick.Engine;

/// <summary>
/// A component told when the app is paused or resumed (another screen covers the game, say a full-screen video),
/// through <see cref="Scene.SetAppPaused"/>.
/// </summary>
public interface IOnAppPause
{
    /// <summary>Called on active and enabled components, with true when the app pauses and false when it resumes.</summary>
    void OnAppPause(bool paused);
}
