using Knotwick.Engine;

namespace Knotwick.Desktop;

/// <summary>
/// Plays what the audio model asks: one-shots as sounds (an alias when the same clip is still sounding), a
/// source's main clip as a stream fed from its samples each frame (looping when the source loops), at the
/// source's current volume. A source already playing when the device opens is picked up where it is by now: its
/// stream's first buffer starts at the source's time. Without a sound device it logs one line and the game runs
/// silent.
/// </summary>
internal sealed class AudioOutput : IDisposable
{
    private const int StreamFrames = RaylibSoundDevice.StreamFrames;

    private sealed class Stream
    {
        public int Handle;
        public AudioClip Clip = null!;
        /// <summary>
        /// Index of the next sample to queue, which runs ahead of what is being heard by the
        /// buffers already handed over.
        /// </summary>
        public int Position;
        public bool Loop;
        public bool Paused;
        /// <summary>Buffers of silence still to queue after the clip's end, before the stream stops.</summary>
        public int Draining = -1;
        /// <summary>The volume last sent to the device (NaN: none yet).</summary>
        public float Volume = float.NaN;
    }

    private readonly AudioModel _model;
    private readonly ISoundDevice _device;
    private readonly bool _ok;
    private readonly Dictionary<AudioClip, int> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<(AudioSource source, int sound, bool alias)> _playing = new();
    private readonly Dictionary<AudioSource, Stream> _streams = new(ReferenceEqualityComparer.Instance);
    private readonly short[] _buffer = new short[StreamFrames];
    /// <summary>Sources playing a clip whose samples are still being made (music made on a worker): started once made.</summary>
    private readonly Dictionary<AudioSource, AudioClip> _waiting = new(ReferenceEqualityComparer.Instance);

    public AudioOutput(AudioModel model, bool enabled = true) : this(model, enabled ? new RaylibSoundDevice() : null) { }

    /// <summary>Sound through <paramref name="device"/>; none, and the game runs silent.</summary>
    internal AudioOutput(AudioModel model, ISoundDevice? device)
    {
        _model = model;
        _device = device!;
        _ok = device is not null && device.Open();
        _model.OutputAvailable = _ok;
        if (!_ok)
        {
            Log.Warn("no sound device could be opened: the game runs silent");
            return;
        }
        _model.Requested += OnRequest;
        // sources that began before the device was open (the scene is built while the window opens), each from where it is now
        foreach (var source in _model.Sources.ToArray())
            if (source.isPlaying && source.clip is { } clip) StartStreamAtItsTime(source, clip);
    }

    /// <summary>A stream started where its source is now in its clip (a source that began before the stream could).</summary>
    private void StartStreamAtItsTime(AudioSource source, AudioClip clip) =>
        StartStream(source, clip, clip.IsMade ? (int)(source.time * clip.SampleRate) : 0);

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
                case AudioEventKind.Play: StartStream(ev.Source, ev.Clip, 0); break;
                case AudioEventKind.Stop: StopSource(ev.Source); break;
                case AudioEventKind.Pause:
                    if (_streams.TryGetValue(ev.Source, out var s)) { s.Paused = true; _device.PauseStream(s.Handle); }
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
        int sound = SoundFor(clip);
        bool alias = _device.IsSoundPlaying(sound);
        if (alias) sound = _device.AliasSound(sound);
        _device.PlaySound(sound, Math.Clamp(volume, 0f, 1f));
        _playing.Add((source, sound, alias));
    }

    private int SoundFor(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var s)) return s;
        s = _device.LoadSound(ToPcm(clip.Samples), clip.SampleRate);
        _sounds[clip] = s;
        return s;
    }

    /// <summary>
    /// Converts a whole clip for SoundFor; Feed uses the single-sample form instead. 1.0 becomes
    /// 32767 and -1.0 becomes -32767, while 1.5 is clipped to 32767.
    /// </summary>
    internal static short[] ToPcm(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = ToPcm(samples[i]);
        return pcm;
    }

    /// <summary>A sample in [-1, 1] as 16 bits, rounded; louder ones are clipped.</summary>
    private static short ToPcm(float sample) => (short)Math.Clamp((int)MathF.Round(sample * 32767f), -32768, 32767);

    /// <summary>Plays <paramref name="clip"/> on the source's stream from sample <paramref name="from"/>: the first buffer already starts there.</summary>
    private void StartStream(AudioSource source, AudioClip? clip, int from)
    {
        _waiting.Remove(source);
        if (clip is null) return;
        if (!clip.IsMade) { Wait(source, clip); return; } // started at its source's time once made
        if (clip.Samples.Length == 0) return;
        if (_streams.TryGetValue(source, out var s) && s.Clip.SampleRate != clip.SampleRate)
        {
            _device.UnloadStream(s.Handle);
            _streams.Remove(source);
            s = null;
        }
        if (s is null)
        {
            s = new Stream { Handle = _device.LoadStream(clip.SampleRate) };
            _streams[source] = s;
        }
        else _device.StopStream(s.Handle);
        s.Clip = clip;
        s.Position = Math.Clamp(from, 0, clip.Samples.Length);
        s.Loop = source.loop;
        s.Paused = false;
        s.Draining = -1;
        s.Volume = source.mute ? 0f : Math.Clamp(source.volume, 0f, 1f);
        _device.SetStreamVolume(s.Handle, s.Volume);
        Feed(s);
        _device.PlayStream(s.Handle);
    }

    private void StopSource(AudioSource source)
    {
        _waiting.Remove(source);
        if (_streams.TryGetValue(source, out var s)) _device.StopStream(s.Handle);
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            if (_playing[i].source != source) continue;
            _device.StopSound(_playing[i].sound);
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
                _device.UnloadStream(s.Handle);
                _streams.Remove(source);
                continue;
            }
            if (s.Paused && source.isPlaying) { s.Paused = false; _device.ResumeStream(s.Handle); }
            float volume = source.mute ? 0f : Math.Clamp(source.volume, 0f, 1f);
            if (volume != s.Volume) { s.Volume = volume; _device.SetStreamVolume(s.Handle, volume); }
            s.Loop = source.loop;
            if (!s.Paused && _device.IsStreamPlaying(s.Handle)) Feed(s);
        }
        for (int i = _playing.Count - 1; i >= 0; i--)
            if (!_device.IsSoundPlaying(_playing[i].sound)) Release(i);
    }

    private void Feed(Stream s)
    {
        var src = s.Clip.Samples;
        while (_device.StreamWantsBuffer(s.Handle))
        {
            if (s.Draining == 0) { _device.StopStream(s.Handle); return; }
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
            _device.QueueBuffer(s.Handle, _buffer);
        }
    }

    private void Release(int i)
    {
        var (_, sound, alias) = _playing[i];
        if (alias) _device.UnloadSound(sound);
        _playing.RemoveAt(i);
    }

    public void Dispose()
    {
        if (!_ok) return;
        _model.Requested -= OnRequest;
        for (int i = _playing.Count - 1; i >= 0; i--) Release(i);
        _streams.Clear();
        _sounds.Clear();
        _device.Close(); // lets go of every sound and stream it still holds
    }
}
