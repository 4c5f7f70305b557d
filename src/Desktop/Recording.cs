using Knotwick.Engine;
using Knotwick.Game;

namespace Knotwick.Desktop;

/// <summary>
/// <c>--record FILE</c> / <c>--record-into</c>: the mouse is written down from the level's first frame (played at a
/// fixed 1/60 s a frame, as the check replays it); at the level's first outcome the check is written to FILE, or
/// into the level file itself, and the window plays on. Each load of the level (the start, the R key, a replay from
/// a popup, a reload) starts the writing afresh, so the check is the attempt that reached the outcome, timed from
/// that attempt's own first frame.
/// </summary>
internal sealed class Recording : IFrameHook
{
    private readonly Options _options;
    private readonly ContentLoader _loader;
    private readonly int _level;
    private readonly SolutionRecorder _recorder;
    private readonly AttemptRecording? _attempt;

    public Recording(Options options, ContentLoader loader, int level, IInputSource mouse, Scene scene)
    {
        _options = options;
        _loader = loader;
        _level = level;
        _recorder = new SolutionRecorder(mouse);
        _attempt = Bridge.instance is OutcomeBridge outcome ? new AttemptRecording(_recorder, outcome) : null;
        scene.InputSource = new TouchEmulation(_recorder);
        scene.Clock = new FixedClock(LevelRun.FrameTime);
        // the check is the mouse as it was played: a gesture taken back would stay in it
        LevelRewind.Of(scene).Off = true;
        Log.Info($"recording level {level}: play it; the check is written at its outcome");
    }

    public void AfterStep(WindowFrame frame)
    {
        if (!Update()) frame.Failed = true;
    }

    /// <summary>Called after every frame; false when the check could not be written.</summary>
    public bool Update()
    {
        if (_attempt?.AfterFrame() is not { } check) return true;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"level {_level}: {check.Expect} after {_attempt.OutcomeTime:0.000} s of play ({_recorder.Count} frames written down); the check allows {check.Within} s"));
        if (check.Steps.Count == 0) Log.Warn($"level {_level} reached its outcome with no input: the check written has an empty solution");
        bool ok = true;
        if (_options.Record is { } file) ok &= Write(file, () => LevelCheckText.Fragment(check));
        if (_options.RecordInto)
        {
            var levelFile = _loader.FileFor(GameController.PathOf(_level));
            ok &= Write(levelFile, () => LevelCheckText.WithCheck(File.ReadAllText(levelFile), check));
        }
        return ok;
    }

    private bool Write(string file, Func<string> text)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var content = text();
            // written beside and moved over, so a failed write never leaves half a level file
            var temp = file + ".tmp";
            File.WriteAllText(temp, content);
            File.Move(temp, file, overwrite: true);
            Log.Info($"level {_level}: the recorded check was written to {file}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Error($"level {_level}: the recorded check could not be written to {file}: {e.Message}");
            return false;
        }
    }
}
