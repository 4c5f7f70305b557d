using Knotwick.Engine;
using Raylib_cs;

namespace Knotwick.Desktop;

/// <summary>
/// Plays the scene's video players into their targets: one ffmpeg decoder a playing player, its newest frame uploaded
/// each frame. Without ffmpeg it says so once, and the images that show those targets keep their stills.
/// </summary>
internal sealed class VideoPlayback : IFrameHook, IDisposable
{
    private sealed class Playing(VideoPlayer player, string file, int playCount, FfmpegVideo video, RenderTarget target)
    {
        public readonly VideoPlayer Player = player;
        public readonly string File = file;
        public readonly int PlayCount = playCount;
        public readonly FfmpegVideo Video = video;
        public readonly RenderTarget Target = target;
        public readonly byte[] Frame = new byte[target.Width * target.Height * 4];
    }

    private readonly RaylibRenderer _renderer;
    private readonly List<Playing> _playing = new();
    private readonly ComponentQuery<VideoPlayer> _players = new(includeInactive: true);

    private bool IsPlaying(VideoPlayer player)
    {
        foreach (var p in _playing) if (p.Player == player) return true;
        return false;
    }
    private bool _saidMissing;

    public VideoPlayback(RaylibRenderer renderer) => _renderer = renderer;

    public void AfterStep(WindowFrame frame) => Update(frame.Scene);

    public unsafe void Update(Scene scene)
    {
        var players = _players.In(scene); // looked for again only when the tree has changed
        // stopped, removed, restarted or retargeted players let their decoders go
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var p = _playing[i];
            if (p.Player.IsRemoved || !p.Player.isPlaying || p.Player.url != p.File || p.Player.PlayCount != p.PlayCount
                || p.Player.targetTexture != p.Target || p.Target.Released)
            {
                p.Video.Dispose();
                _playing.RemoveAt(i);
            }
        }
        for (int k = 0; k < players.Count; k++)
        {
            var player = players[k];
            if (!player.isPlaying || player.url is not { Length: > 0 } file || player.targetTexture is not { Released: false } target) continue;
            if (IsPlaying(player)) continue;
            if (FfmpegVideo.Ffmpeg is null)
            {
                if (!_saidMissing) Log.Info("video: ffmpeg is not on this system; promotion videos show their still");
                _saidMissing = true;
                continue;
            }
            if (FfmpegVideo.Start(file, target.Width, target.Height, player.isLooping) is { } video)
                _playing.Add(new Playing(player, file, player.PlayCount, video, target));
        }
        foreach (var p in _playing)
        {
            if (!p.Video.TakeFrame(p.Frame)) continue;
            var rt = _renderer.TargetFor(p.Target);
            fixed (byte* px = p.Frame) Raylib.UpdateTexture(rt.Texture, px);
        }
    }

    public void Dispose()
    {
        foreach (var p in _playing) p.Video.Dispose();
        _playing.Clear();
    }
}
