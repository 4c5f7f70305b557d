using Knotwick.Engine;
using Knotwick.Game;

namespace Knotwick.Desktop;

/// <summary>
/// Presses the win popup's share button once, when the popup has been open long enough to have settled: how a
/// check takes the win snapshot of a level played by its solution.
/// </summary>
internal sealed class ShareOnWin : IFrameHook
{
    /// <summary>How long the popup is open before the button is pressed.</summary>
    public const float SettleSeconds = 1f;

    private float _openFor;
    private bool _pressed;

    public void AfterStep(WindowFrame frame) => Update(frame.Scene);

    public void Update(Scene scene)
    {
        if (_pressed) return;
        var popup = UIController.instance?.winPopup;
        if (popup is null || !popup.Exists() || !popup.Entity.ActiveInHierarchy) { _openFor = 0; return; }
        _openFor += scene.DeltaTime;
        if (_openFor < SettleSeconds) return;
        _pressed = true;
        Log.Info("share on win: pressing the share button");
        popup.OnClickShareButton();
    }
}
