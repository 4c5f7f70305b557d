namespace Knotwick.Desktop;

/// <summary>
/// One piece of the window's own work in a frame, beside the game's frame: keys, the view's fit, sound output,
/// videos, a script, the measuring... <see cref="WindowLoop"/> calls each hook at each point, in the order given.
/// </summary>
internal interface IFrameHook
{
    /// <summary>Before the frame is drawn and the game steps.</summary>
    void BeforeStep(WindowFrame frame) { }

    /// <summary>After the game's frame, while the frame is still being drawn (what is drawn over the game goes here).</summary>
    void AfterStep(WindowFrame frame) { }

    /// <summary>Once the frame is on the screen.</summary>
    void AfterShow(WindowFrame frame) { }

    /// <summary>When the loop has ended, before the window closes.</summary>
    void Finish(WindowFrame frame) { }
}
