using Knotwick.Engine;

namespace Knotwick.Desktop;

/// <summary>
/// The sound device: opened once the first frame is shown (sources already playing are picked up then), fed after
/// every frame, and closed before the window.
/// </summary>
internal sealed class SoundOutput(AudioModel model) : IFrameHook, IDisposable
{
    private AudioOutput? _output;

    /// <summary>Opens the device (on a machine without one the game goes on silent).</summary>
    public void Open() => _output ??= new AudioOutput(model);

    public void AfterStep(WindowFrame frame) => _output?.Update();

    public void Dispose()
    {
        _output?.Dispose();
        _output = null;
    }
}
