using Knotwick.Engine;
using Raylib_cs;
using Image = Knotwick.Engine.Image;

namespace Knotwick.Desktop;

/// <summary>
/// Plays the scene's video players into their targets: one ffmpeg decoder a playing player while an image on the
/// screen shows its target, its newest frame uploaded each frame. While nothing shows it no decoder runs, and the
/// player's clock moves on: shown again, the decoder starts at the player's position. Without ffmpeg it says so
/// once, and the images that show those targets keep their stills.
/// </summary>
internal sealed class VideoPlayback : IFrameHook, IDisposable
{
    private sealed class Playing(VideoPlayer player, string file, int playCount, RenderTarget target)
    {
        public readonly VideoPlayer Player = player;
        public readonly string File = file;
        public readonly int PlayCount = playCount;
        public readonly RenderTarget Target = target;
        public readonly byte[] Frame = new byte[target.Width * target.Height * 4];
        /// <summary>The decoder, while the target is seen.</summary>
        public FfmpegVideo? Video;
    }

    private readonly Action<RenderTarget, byte[]> _upload;
    private readonly bool _realTime;
    private readonly List<Playing> _playing = new();
    private readonly ComponentQuery<VideoPlayer> _players = new(includeInactive: true);
    /// <summary>The images in the tree that are switched on, looked for again only when the tree has changed.</summary>
    private readonly ComponentQuery<Image> _images = new();
    /// <summary>The length of each file, learnt on a worker.</summary>
    private readonly Dictionary<string, Task<double>> _lengths = new(StringComparer.Ordinal);
    private bool _saidMissing;

    public VideoPlayback(RaylibRenderer renderer) : this(UploadTo(renderer)) { }

    /// <summary>Frames handed to <paramref name="upload"/>; decoded at the video's own pace unless <paramref name="realTime"/> is off.</summary>
    internal VideoPlayback(Action<RenderTarget, byte[]> upload, bool realTime = true)
    {
        _upload = upload;
        _realTime = realTime;
    }

    private static unsafe Action<RenderTarget, byte[]> UploadTo(RaylibRenderer renderer) => (target, frame) =>
    {
        var rt = renderer.TargetFor(target);
        fixed (byte* px = frame) Raylib.UpdateTexture(rt.Texture, px);
    };

    public void AfterStep(WindowFrame frame) => Update(frame.Scene);

    /// <summary>Whether a decoder runs for <paramref name="player"/> now.</summary>
    internal bool Decoding(VideoPlayer player)
    {
        foreach (var p in _playing) if (p.Player == player) return p.Video is not null;
        return false;
    }

    private bool Has(VideoPlayer player)
    {
        foreach (var p in _playing) if (p.Player == player) return true;
        return false;
    }

    public void Update(Scene scene)
    {
        var players = _players.In(scene); // looked for again only when the tree has changed
        // stopped, removed, restarted or retargeted players let their decoders go
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var p = _playing[i];
            if (p.Player.IsRemoved || !p.Player.isPlaying || p.Player.url != p.File || p.Player.PlayCount != p.PlayCount
                || p.Player.targetTexture != p.Target || p.Target.Released)
            {
                p.Video?.Dispose();
                _playing.RemoveAt(i);
            }
        }
        for (int k = 0; k < players.Count; k++)
        {
            var player = players[k];
            if (!player.isPlaying || player.url is not { Length: > 0 } file || player.targetTexture is not { Released: false } target) continue;
            if (Has(player)) continue;
            _playing.Add(new Playing(player, file, player.PlayCount, target));
            LearnLength(file);
        }
        if (_playing.Count == 0) return;

        var images = _images.In(scene);
        foreach (var p in _playing)
        {
            if (p.Player.length <= 0 && _lengths.TryGetValue(p.File, out var probe) && probe.IsCompletedSuccessfully && probe.Result > 0)
                p.Player.length = probe.Result;
            if (!Shown(images, p.Target))
            {
                // nothing shows it: no decoding, while its clock goes on in the player
                if (p.Video is not null) { p.Video.Dispose(); p.Video = null; }
                continue;
            }
            if (p.Video is null && !StartDecoding(p)) continue;
            if (!p.Video!.TakeFrame(p.Frame)) continue;
            _upload(p.Target, p.Frame);
        }
    }

    /// <summary>Asks ffprobe for the file's length on a worker, once a file (its own method: a lambda in the loop above would be made every frame).</summary>
    private void LearnLength(string file)
    {
        if (FfmpegVideo.Ffmpeg is not null && !_lengths.ContainsKey(file)) _lengths[file] = Task.Run(() => FfmpegVideo.ProbeLength(file));
    }

    private bool StartDecoding(Playing p)
    {
        if (FfmpegVideo.Ffmpeg is null)
        {
            if (!_saidMissing) Log.Info("video: ffmpeg is not on this system; promotion videos show their still");
            _saidMissing = true;
            return false;
        }
        double at = p.Player.time;
        if (p.Player.length > 0) at = p.Player.isLooping ? at % p.Player.length : Math.Min(at, p.Player.length);
        p.Video = FfmpegVideo.Start(p.File, p.Target.Width, p.Target.Height, p.Player.isLooping, _realTime, at);
        return p.Video is not null;
    }

    /// <summary>Whether an image on the screen shows <paramref name="target"/>.</summary>
    private static bool Shown(IReadOnlyList<Image> images, RenderTarget target)
    {
        for (int i = 0; i < images.Count; i++)
            if (images[i].texture == target && images[i].IsActiveAndEnabled) return true;
        return false;
    }

    public void Dispose()
    {
        foreach (var p in _playing) p.Video?.Dispose();
        _playing.Clear();
    }
}
