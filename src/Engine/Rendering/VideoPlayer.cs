namespace Knotwick.Engine;

/// <summary>
/// Plays a video file into a render target (the model: the window backend decodes and uploads the frames; headless
/// runs only keep the state). Keeps playing while its entity is hidden: only <see cref="Stop"/> stops it.
/// </summary>
public sealed class VideoPlayer : Component
{
    /// <summary>The video file's path.</summary>
    [NotSerialized] public string? url;
    public bool isLooping;
    /// <summary>Where the frames go.</summary>
    [NotSerialized] public RenderTarget? targetTexture;
    /// <summary>Where the sound goes; none, and the video is silent.</summary>
    [NotSerialized] public AudioSource? audioSource;

    public bool isPlaying { get; private set; }
    /// <summary>Counts the starts, so a backend sees a restart of the same file.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        if (string.IsNullOrEmpty(url)) { Log.Warn($"video player '{Entity.PathName}': no file to play"); return; }
        isPlaying = true;
        PlayCount++;
    }

    public void Stop() => isPlaying = false;

    protected override void OnDestroy() => isPlaying = false;
}
