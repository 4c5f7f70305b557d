/*
 * Keeps raylib's native sounds and streams in two dictionaries and hands callers plain integer
 * handles for them. Open comes first, since loading needs a ready device; each load stores an
 * entry, the playback and query methods look it up, and unloading removes it. Streams are fed by
 * polling: when StreamWantsBuffer says so, the caller passes more frames to QueueBuffer. Close
 * frees whatever is still loaded.
 */
using Knotwick.Engine;
using Raylib_cs;

namespace Knotwick.Desktop;

/// <summary>The window library's sound device: its sounds and audio streams behind handles.</summary>
internal sealed unsafe class RaylibSoundDevice : ISoundDevice
{
    /// <summary>Frames in each of a stream's buffers.</summary>
    public const int StreamFrames = 4096;

    /// <summary>
    /// The flag picks the unload call: an alias shares its source's samples, so UnloadSound on it
    /// would free data the source still uses.
    /// </summary>
    private readonly Dictionary<int, (Sound sound, bool alias)> _sounds = new();
    private readonly Dictionary<int, AudioStream> _streams = new();
    /// <summary>
    /// Shared by sounds and streams and raised before use: a first sound gets 1, a stream after it
    /// 2. Close does not reset it, so old handles are not reissued.
    /// </summary>
    private int _next;

    public bool Open()
    {
        AlsaQuiet.Apply();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error); // a missing device is reported by the output, once
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady()) return false;
        // Raylib sizes a stream's buffers when the stream is created, so this must precede
        // LoadStream.
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        return true;
    }

    public void Close()
    {
        foreach (var (sound, alias) in _sounds.Values)
            if (alias) Raylib.UnloadSoundAlias(sound); else Raylib.UnloadSound(sound);
        _sounds.Clear();
        foreach (var s in _streams.Values) Raylib.UnloadAudioStream(s);
        _streams.Clear();
        Raylib.CloseAudioDevice();
    }

    public int LoadSound(short[] pcm, int sampleRate)
    {
        Sound s;
        // Pinned only for the call, as raylib copies the samples into its own buffer.
        fixed (short* p = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length, // frames of the one channel
                SampleRate = (uint)sampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            s = Raylib.LoadSoundFromWave(wave);
        }
        _sounds[++_next] = (s, false);
        return _next;
    }

    public int AliasSound(int sound)
    {
        _sounds[++_next] = (Raylib.LoadSoundAlias(_sounds[sound].sound), true);
        return _next;
    }

    public void UnloadSound(int sound)
    {
        // An unknown or already unloaded handle is ignored here, while the playback methods throw
        // on one.
        if (!_sounds.Remove(sound, out var s)) return;
        if (s.alias) Raylib.UnloadSoundAlias(s.sound); else Raylib.UnloadSound(s.sound);
    }

    public void PlaySound(int sound, float volume)
    {
        var s = _sounds[sound].sound;
        Raylib.SetSoundVolume(s, volume);
        Raylib.PlaySound(s);
    }

    public void StopSound(int sound) => Raylib.StopSound(_sounds[sound].sound);
    public bool IsSoundPlaying(int sound) => Raylib.IsSoundPlaying(_sounds[sound].sound);

    public int LoadStream(int sampleRate)
    {
        _streams[++_next] = Raylib.LoadAudioStream((uint)sampleRate, 16, 1);
        return _next;
    }

    public void UnloadStream(int stream)
    {
        if (_streams.Remove(stream, out var s)) Raylib.UnloadAudioStream(s);
    }

    public bool StreamWantsBuffer(int stream) => Raylib.IsAudioStreamProcessed(_streams[stream]);

    public void QueueBuffer(int stream, ReadOnlySpan<short> frames)
    {
        // With one channel, the span's length is the frame count.
        fixed (short* p = frames) Raylib.UpdateAudioStream(_streams[stream], p, frames.Length);
    }

    public void PlayStream(int stream) => Raylib.PlayAudioStream(_streams[stream]);
    public void StopStream(int stream) => Raylib.StopAudioStream(_streams[stream]);
    public void PauseStream(int stream) => Raylib.PauseAudioStream(_streams[stream]);
    public void ResumeStream(int stream) => Raylib.ResumeAudioStream(_streams[stream]);
    public bool IsStreamPlaying(int stream) => Raylib.IsAudioStreamPlaying(_streams[stream]);
    public void SetStreamVolume(int stream, float volume) => Raylib.SetAudioStreamVolume(_streams[stream], volume);
}
