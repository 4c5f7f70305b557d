namespace Knotwick.Desktop;

/// <summary><c>--script</c>: the script's due steps after each frame is drawn; a failed step fails the run, and the run ends with the script.</summary>
internal sealed class ScriptSteps(WindowScript script) : IFrameHook
{
    public void AfterStep(WindowFrame frame)
    {
        script.AfterFrame(frame.Scene, frame.View, frame.WriteScreenshot);
        if (script.Failed) frame.Failed = true;
    }

    public void AfterShow(WindowFrame frame)
    {
        if (script.Done) frame.Last = true;
    }
}
