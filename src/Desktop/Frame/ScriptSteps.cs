namespace Knotwick.Desktop;

/// <summary><c>--script</c>: the script's due steps after each frame is drawn; a failed step fails the run, and the run ends with the script.</summary>
internal sealed class ScriptSteps(WindowScript script) : IFrameHook
{
    // the frame's screenshot as a delegate, made once: a method group passed each frame would be a new one each frame
    private Func<string, bool>? _screenshot;

    public void AfterStep(WindowFrame frame)
    {
        _screenshot ??= frame.WriteScreenshot;
        script.AfterFrame(frame.Scene, frame.View, _screenshot);
        if (script.Failed) frame.Failed = true;
    }

    public void AfterShow(WindowFrame frame)
    {
        if (script.Done) frame.Last = true;
    }
}
