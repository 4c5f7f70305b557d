using Knotwick.Engine;

namespace Knotwick.Desktop;

/// <summary>
/// With <c>--frames</c> or a developer bench: each frame's time, and what each steady frame (one in which nothing
/// happened: see <see cref="Scene.Happenings"/>) allocated of ours; reported when the loop ends.
/// </summary>
internal sealed class FrameMeter : IFrameHook
{
    private readonly List<double> _times;
    private readonly List<long> _bytes; // -1 for a frame that was not steady
    private long _libraryBytes;
    private long _seenBefore = long.MinValue;
    private bool _tweensLastFrame = true;
    // the frame being measured
    private double _start;
    private long _seen, _bytes0, _library0;
    private bool _tweensLately;

    private readonly FramePacer? _pacer;
    // the processor time of the main thread, of the whole process and of the pacer's waits when the counted frames began
    private long _mainCpu0 = -1, _waitCpu0;
    private TimeSpan _processCpu0;
    private double _counted0;

    /// <param name="expected">Frames to make room for up front, so that measuring allocates nothing.</param>
    /// <param name="pacer">The frames' pacer, whose waits are reported apart.</param>
    public FrameMeter(int expected, FramePacer? pacer = null)
    {
        _pacer = pacer;
        _times = new List<double>(expected);
        _bytes = new List<long>(expected);
    }

    public void BeforeStep(WindowFrame frame)
    {
        var scene = frame.Scene;
        _start = frame.Clock.Elapsed.TotalMilliseconds;
        _seen = scene.Happenings;
        bool tweensBefore = scene.Tweens.Any;
        _tweensLately = tweensBefore || _tweensLastFrame; // a tween's last change settles a frame later
        _tweensLastFrame = tweensBefore;
        _bytes0 = GC.GetAllocatedBytesForCurrentThread();
        _library0 = scene.Physics.LibraryBytes;
    }

    public void AfterShow(WindowFrame frame)
    {
        var scene = frame.Scene;
        _times.Add(frame.Clock.Elapsed.TotalMilliseconds - _start);
        var input = scene.Input;
        bool steady = _seen == _seenBefore && scene.Happenings == _seen && !_tweensLately && !scene.Tweens.Any
                      && !input.Held && !input.Up && input.Wheel == 0;
        // the physics library's own scratch arrays are counted apart, as in the headless guard
        long library = scene.Physics.LibraryBytes - _library0;
        _bytes.Add(steady ? GC.GetAllocatedBytesForCurrentThread() - _bytes0 - library : -1);
        // the processor's time is counted over the same frames as the times: from a quarter of the way in
        if (_mainCpu0 < 0 && frame.Number >= 60)
        {
            _mainCpu0 = ThreadCpu.Nanoseconds();
            _waitCpu0 = _pacer?.WaitCpuNanoseconds ?? 0;
            _processCpu0 = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
            _counted0 = frame.Clock.Elapsed.TotalSeconds;
        }
        if (steady) _libraryBytes += library;
        _seenBefore = _seen;
    }

    public void Finish(WindowFrame frame)
    {
        var ms = _times;
        if (ms.Count == 0) return;
        // the first frames pay for uploads and the JIT; the steady state is what a player feels
        int skip = Math.Min(ms.Count - 1, ms.Count / 4);
        var steady = ms.Skip(skip).OrderBy(x => x).ToList();
        double Pct(double p) => steady[Math.Clamp((int)(p * (steady.Count - 1)), 0, steady.Count - 1)];
        Log.Info($"frame time over {steady.Count} steady frames: median {Pct(0.5):0.00} ms, 95th percentile {Pct(0.95):0.00} ms, 99th {Pct(0.99):0.00} ms (first frame {ms[0]:0.0} ms)");
        // allocation of the frames in which nothing happened (nothing made, destroyed or started, the mouse up)
        var quiet = _bytes.Skip(skip).Where(b => b >= 0).OrderBy(b => b).ToList();
        if (quiet.Count > 0)
            Log.Info($"allocation over {quiet.Count} quiet frames: median {quiet[quiet.Count / 2]} B, most {quiet[^1]} B, {quiet.Count(b => b > 0)} allocating (the physics library's own {_libraryBytes} B apart)");
        double seconds = frame.Clock.Elapsed.TotalSeconds - _counted0;
        if (_mainCpu0 >= 0 && seconds > 0)
        {
            double main = (ThreadCpu.Nanoseconds() - _mainCpu0) / 1e9;
            double wait = ((_pacer?.WaitCpuNanoseconds ?? 0) - _waitCpu0) / 1e9;
            double process = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - _processCpu0).TotalSeconds;
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"processor over {seconds:0.0} s of frames: the process {process / seconds:0.00} cores, the main thread {main / seconds:0.000} cores, of it the frame wait {(main > 0 ? 100 * wait / main : 0):0.0} %"));
        }
    }
}
