using Knotwick.Engine;

namespace Knotwick.Desktop.Tests;

/// <summary>What the window's sound output hands the sound device: the buffers of each stream, in order.</summary>
public sealed class AudioOutputTests
{
    /// <summary>A sound device that plays nothing and keeps every buffer queued; a stream takes two buffers at its start, as the window library's does.</summary>
    private sealed class RecordingDevice : ISoundDevice
    {
        public readonly Dictionary<int, List<short[]>> Queued = new();
        private readonly Dictionary<int, int> _room = new();
        private readonly HashSet<int> _playing = new();
        private int _next;

        public bool Open() => true;
        public void Close() { }
        public int LoadSound(short[] pcm, int sampleRate) => ++_next;
        public int AliasSound(int sound) => ++_next;
        public void UnloadSound(int sound) { }
        public void PlaySound(int sound, float volume) { }
        public void StopSound(int sound) { }
        public bool IsSoundPlaying(int sound) => false;
        public int LoadStream(int sampleRate) { Queued[++_next] = new(); _room[_next] = 2; return _next; }
        public void UnloadStream(int stream) { }
        public bool StreamWantsBuffer(int stream) => _room[stream] > 0;
        public void QueueBuffer(int stream, ReadOnlySpan<short> frames) { Queued[stream].Add(frames.ToArray()); _room[stream]--; }
        public void PlayStream(int stream) => _playing.Add(stream);
        public void StopStream(int stream) { _playing.Remove(stream); _room[stream] = 2; }
        public void PauseStream(int stream) { }
        public void ResumeStream(int stream) { }
        public bool IsStreamPlaying(int stream) => _playing.Contains(stream);
        public void SetStreamVolume(int stream, float volume) { }

        /// <summary>The device has played one buffer of each stream: there is room for one more.</summary>
        public void PlayedOne() { foreach (var k in _room.Keys) _room[k]++; }
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.4)]  // the music began while the window opened: picked up 0.4 s in
    [InlineData(1.9)]  // near the end of a looping track
    public void A_track_already_playing_is_heard_from_where_it_is_with_no_beat_twice_and_no_step(double playedBefore)
    {
        const int rate = 8000;
        // a slow ramp: each sample a little above the one before, so a jump back is a step anyone would hear
        var samples = new float[rate * 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = -0.9f + 1.8f * i / samples.Length;
        var scene = new Scene();
        var source = scene.CreateEntity("music").AddComponent<AudioSource>();
        source.clip = new AudioClip("tune", samples, rate);
        source.loop = true;
        scene.Step(1f / 60f);
        source.Play();
        scene.Run(playedBefore, 1f / 100f);
        int at = (int)(source.time * rate);

        var device = new RecordingDevice();
        using var output = new AudioOutput(scene.Audio, device);
        for (int i = 0; i < 4; i++) { device.PlayedOne(); output.Update(); }

        var heard = device.Queued.Single().Value.SelectMany(b => b).ToArray();
        Assert.True(heard.Length >= 4 * 4096);
        var want = AudioOutput.ToPcm(samples);
        Assert.Equal(want[at], heard[0]); // the first buffer starts where the track is now
        int steps = 0;
        for (int i = 1; i < heard.Length; i++)
        {
            int step = heard[i] - heard[i - 1];
            bool loopsAround = heard[i - 1] == want[^1] && heard[i] == want[0];
            if (!loopsAround && Math.Abs(step) > 16) steps++;
        }
        Assert.Equal(0, steps); // nothing played twice, no click where a replay would end
    }
}
