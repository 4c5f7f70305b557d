namespace Knotwick.Engine;

/// <summary>
/// An off-screen colour target (with a depth buffer of the asked precision) that a camera can draw into.
/// The window backend makes the GPU side on first use and frees it on <see cref="Release"/>;
/// headless runs keep a plain pixel buffer.
/// </summary>
public sealed class RenderTarget
{
    public RenderTarget(int width, int height, int depthBits = 24)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a render target must have a positive size, not {width}x{height}");
        Width = width;
        Height = height;
        DepthBits = depthBits;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>The depth precision asked for; backends use the nearest they have.</summary>
    public int DepthBits { get; }
    public bool Released { get; private set; }

    /// <summary>The backend's own resource for this target (a GPU texture, say), set by <see cref="AttachBackendData"/>.</summary>
    public object? BackendData { get; private set; }
    private Action<RenderTarget>? _onRelease;

    /// <summary>
    /// Where the backend keeps its own resource for this target, with what frees it: <paramref name="onRelease"/>
    /// runs once, when the target is released. Not for a released target.
    /// </summary>
    public void AttachBackendData(object data, Action<RenderTarget>? onRelease)
    {
        if (Released) throw new InvalidOperationException($"{this} is released: it takes no backend data");
        BackendData = data;
        _onRelease = onRelease;
    }

    /// <summary>Headless pixels (RGBA, top-left origin), made on first use.</summary>
    internal byte[]? HeadlessPixels { get; set; }

    public void Release()
    {
        if (Released) return;
        Released = true;
        _onRelease?.Invoke(this);
        _onRelease = null;
        BackendData = null;
        HeadlessPixels = null;
    }

    public override string ToString() => $"RenderTarget({Width}x{Height})";
}
