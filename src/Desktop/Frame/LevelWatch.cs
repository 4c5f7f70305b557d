using Knotwick.Game;

namespace Knotwick.Desktop;

/// <summary><c>--watch</c>: the level is reloaded when its file or a prefab changes; a broken edit's error is drawn over the game.</summary>
internal sealed class LevelWatch(LevelHotReload reload) : IFrameHook
{
    public void BeforeStep(WindowFrame frame) => reload.Update(frame.Clock.Elapsed.TotalSeconds);

    public void AfterStep(WindowFrame frame)
    {
        if (reload.ErrorLine is { } problem) ErrorBand.Draw(problem);
    }
}
