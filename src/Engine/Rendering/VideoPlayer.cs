namespace Knotwick.Engine;

/// <summary>
/// Plays a video file into a render target (the model: the window backend decodes and uploads the frames; headless
/// runs only keep the state). Hiding what shows it does not stop it: while nothing shows its target its position
/// (<see cref="time"/>) moves on with the frames until <see cref="Stop"/>, so a backend that decodes only what is
/// seen picks the video up where it would be.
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

    /// <summary>Where in the video the player is, in seconds (within its length once that is known, when looping).</summary>
    [NotSerialized] public double time;
    /// <summary>The video's length in seconds, once the backend has learnt it; 0 until then.</summary>
    [NotSerialized] public double length;

    public bool isPlaying { get; private set; }
    /// <summary>Counts the starts, so a backend sees a restart of the same file.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        if (string.IsNullOrEmpty(url)) { Log.Warn($"video player '{Entity.PathName}': no file to play"); return; }
        isPlaying = true;
        time = 0;
        PlayCount++;
    }

    public void Stop() => isPlaying = false;

    protected override void Update()
    {
        if (!isPlaying) return;
        time += DeltaTime;
        if (length <= 0 || time < length) return;
        if (isLooping) time %= length;
        else time = length;
    }

    protected override void OnDestroy() => isPlaying = false;
}
