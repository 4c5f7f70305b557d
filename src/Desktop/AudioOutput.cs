using System.Runtime.CompilerServices;
using Knotwick.Engine;
using Raylib_cs;

namespace Knotwick.Desktop;

/// <summary>
/// Plays what the audio model asks: one-shots as sounds (an alias when the same clip is still sounding), a
/// source's main clip as a stream fed from its samples each frame (looping when the source loops), at the
/// source's current volume. Without a sound device it logs one line and the game runs silent.
/// </summary>
internal sealed class AudioOutput : IDisposable
{
    private const int StreamFrames = 4096;

    private sealed class Stream
    {
        public AudioStream Handle;
        public AudioClip Clip = null!;
        public int Position;
        public bool Loop;
        public bool Paused;
        /// <summary>Buffers of silence still to queue after the clip's end, before the stream stops.</summary>
        public int Draining = -1;
        /// <summary>The volume last sent to the device (NaN: none yet).</summary>
        public float Volume = float.NaN;
    }

    private readonly AudioModel _model;
    private readonly bool _ok;
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<(AudioSource source, Sound sound, bool alias)> _playing = new();
    private readonly Dictionary<AudioSource, Stream> _streams = new(ReferenceEqualityComparer.Instance);
    private readonly short[] _buffer = new short[StreamFrames];
    /// <summary>Sources playing a clip whose samples are still being made (music made on a worker): started once made.</summary>
    private readonly Dictionary<AudioSource, AudioClip> _waiting = new(ReferenceEqualityComparer.Instance);

    public AudioOutput(AudioModel model, bool enabled = true)
    {
        _model = model;
        if (enabled)
        {
            AlsaQuiet.Apply();
            Raylib.SetTraceLogLevel(TraceLogLevel.Error); // a missing device is reported below, once
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            _ok = Raylib.IsAudioDeviceReady();
        }
        _model.OutputAvailable = _ok;
        if (!_ok)
        {
            Log.Warn("no sound device could be opened: the game runs silent");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        _model.Requested += OnRequest;
        // sources that began before the device was open (the scene is built while the window opens)
        foreach (var source in _model.Sources.ToArray())
            if (source.isPlaying && source.clip is { } clip) StartStreamAtItsTime(source, clip);
    }

    /// <summary>A stream started where its source is now in its clip (a source that began before the stream could).</summary>
    private void StartStreamAtItsTime(AudioSource source, AudioClip clip)
    {
        if (!clip.IsMade) { Wait(source, clip); return; }
        StartStream(source, clip);
        if (_streams.TryGetValue(source, out var s)) s.Position = Math.Clamp((int)(source.time * clip.SampleRate), 0, clip.Samples.Length);
    }

    /// <summary>Waits for a clip being made elsewhere, so that the frame never stops for it.</summary>
    private void Wait(AudioSource source, AudioClip clip)
    {
        if (_waiting.TryAdd(source, clip)) _ = Task.Run(() => _ = clip.Samples); // made once, whoever asks first
        else _waiting[source] = clip;
    }

    public bool Available => _ok;

    private void OnRequest(AudioEvent ev)
    {
        try
        {
            switch (ev.Kind)
            {
                case AudioEventKind.OneShot: PlayOneShot(ev.Source, ev.Clip, ev.Volume); break;
                case AudioEventKind.Play: StartStream(ev.Source, ev.Clip); break;
                case AudioEventKind.Stop: StopSource(ev.Source); break;
                case AudioEventKind.Pause:
                    if (_streams.TryGetValue(ev.Source, out var s)) { s.Paused = true; Raylib.PauseAudioStream(s.Handle); }
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"sound output failed for {ev.Kind} of {ev.Clip?.Name ?? "nothing"}: {e.Message}");
        }
    }

    private void PlayOneShot(AudioSource source, AudioClip? clip, float volume)
    {
        if (clip is null || clip.Samples.Length == 0 || source.mute) return;
        var sound = SoundFor(clip);
        bool alias = Raylib.IsSoundPlaying(sound);
        if (alias) sound = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(sound);
        _playing.Add((source, sound, alias));
    }

    private unsafe Sound SoundFor(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var s)) return s;
        var pcm = ToPcm(clip.Samples);
        fixed (short* p = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length, // frames of the one channel
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            s = Raylib.LoadSoundFromWave(wave);
        }
        _sounds[clip] = s;
        return s;
    }

    internal static short[] ToPcm(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = ToPcm(samples[i]);
        return pcm;
    }

    /// <summary>A sample in [-1, 1] as 16 bits, rounded; louder ones are clipped.</summary>
    private static short ToPcm(float sample) => (short)Math.Clamp((int)MathF.Round(sample * 32767f), -32768, 32767);

    private void StartStream(AudioSource source, AudioClip? clip)
    {
        _waiting.Remove(source);
        if (clip is null) return;
        if (!clip.IsMade) { Wait(source, clip); return; }
        if (clip.Samples.Length == 0) return;
        if (_streams.TryGetValue(source, out var s) && s.Clip.SampleRate != clip.SampleRate)
        {
            Raylib.UnloadAudioStream(s.Handle);
            _streams.Remove(source);
            s = null;
        }
        if (s is null)
        {
            s = new Stream { Handle = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1) };
            _streams[source] = s;
        }
        else Raylib.StopAudioStream(s.Handle);
        s.Clip = clip;
        s.Position = 0;
        s.Loop = source.loop;
        s.Paused = false;
        s.Draining = -1;
        Raylib.SetAudioStreamVolume(s.Handle, source.mute ? 0f : Math.Clamp(source.volume, 0f, 1f));
        Feed(s);
        Raylib.PlayAudioStream(s.Handle);
    }

    private void StopSource(AudioSource source)
    {
        _waiting.Remove(source);
        if (_streams.TryGetValue(source, out var s)) Raylib.StopAudioStream(s.Handle);
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            if (_playing[i].source != source) continue;
            Raylib.StopSound(_playing[i].sound);
            Release(i);
        }
    }

    /// <summary>Once a frame: follow the sources' volumes, feed the streams, let go of finished one-shots.</summary>
    public void Update()
    {
        if (!_ok) return;
        foreach (var (source, clip) in _waiting) // the streams whose clips have been made since
        {
            if (source.IsRemoved || !source.isPlaying || source.clip != clip) { _waiting.Remove(source); continue; }
            if (clip.IsMade) StartStreamAtItsTime(source, clip);
        }
        foreach (var (source, s) in _streams) // removing the current entry is allowed while enumerating
        {
            bool gone = source.IsRemoved || !_model.Sources.Contains(source);
            if (gone)
            {
                Raylib.UnloadAudioStream(s.Handle);
                _streams.Remove(source);
                continue;
            }
            if (s.Paused && source.isPlaying) { s.Paused = false; Raylib.ResumeAudioStream(s.Handle); }
            float volume = source.mute ? 0f : Math.Clamp(source.volume, 0f, 1f);
            if (volume != s.Volume) { s.Volume = volume; Raylib.SetAudioStreamVolume(s.Handle, volume); }
            s.Loop = source.loop;
            if (!s.Paused && Raylib.IsAudioStreamPlaying(s.Handle)) Feed(s);
        }
        for (int i = _playing.Count - 1; i >= 0; i--)
            if (!Raylib.IsSoundPlaying(_playing[i].sound)) Release(i);
    }

    private unsafe void Feed(Stream s)
    {
        var src = s.Clip.Samples;
        while (Raylib.IsAudioStreamProcessed(s.Handle))
        {
            if (s.Draining == 0) { Raylib.StopAudioStream(s.Handle); return; }
            if (s.Draining > 0) s.Draining--;
            for (int i = 0; i < StreamFrames; i++)
            {
                if (s.Position >= src.Length)
                {
                    if (s.Loop) s.Position = 0;
                    else { _buffer[i] = 0; continue; }
                }
                _buffer[i] = ToPcm(src[s.Position++]);
            }
            if (!s.Loop && s.Position >= src.Length && s.Draining < 0) s.Draining = 1;
            fixed (short* p = _buffer) Raylib.UpdateAudioStream(s.Handle, p, StreamFrames);
        }
    }

    private void Release(int i)
    {
        var (_, sound, alias) = _playing[i];
        if (alias) Raylib.UnloadSoundAlias(sound);
        _playing.RemoveAt(i);
    }

    public void Dispose()
    {
        if (!_ok) return;
        _model.Requested -= OnRequest;
        for (int i = _playing.Count - 1; i >= 0; i--) Release(i);
        foreach (var s in _streams.Values) Raylib.UnloadAudioStream(s.Handle);
        _streams.Clear();
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
