namespace Knotwick.Desktop;

/// <summary>
/// What the sound output asks of a sound device, by handles of its own: sounds played whole from 16-bit samples,
/// and streams fed buffer by buffer. The window library's device plays them; a test's device records them.
/// </summary>
internal interface ISoundDevice
{
    /// <summary>Opens the device; false when there is none (the game then runs silent).</summary>
    bool Open();
    void Close();

    int LoadSound(short[] pcm, int sampleRate);
    /// <summary>A second handle on a loaded sound's samples, to play it over itself.</summary>
    int AliasSound(int sound);
    void UnloadSound(int sound);
    void PlaySound(int sound, float volume);
    void StopSound(int sound);
    bool IsSoundPlaying(int sound);

    /// <summary>A one-channel 16-bit stream at <paramref name="sampleRate"/>.</summary>
    int LoadStream(int sampleRate);
    void UnloadStream(int stream);
    /// <summary>Whether the stream has room for another buffer.</summary>
    bool StreamWantsBuffer(int stream);
    void QueueBuffer(int stream, ReadOnlySpan<short> frames);
    void PlayStream(int stream);
    void StopStream(int stream);
    void PauseStream(int stream);
    void ResumeStream(int stream);
    bool IsStreamPlaying(int stream);
    void SetStreamVolume(int stream, float volume);
}
