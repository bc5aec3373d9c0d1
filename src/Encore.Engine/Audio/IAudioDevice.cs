namespace Encore.Engine.Audio;

/// <summary>A backend that can play sound offers a device; without one the engine runs silent on a clock.</summary>
public interface IAudioBackend
{
    /// <summary>Opens the sound device, or returns null when there is none.</summary>
    IAudioDevice? OpenAudio(Logger log);
}

/// <summary>Where sound is actually played. Called on the main thread only.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>A streamed, seekable voice for a source's clip, or null when the device cannot play it.</summary>
    IAudioVoice? CreateVoice(AudioClip clip);

    /// <summary>Plays a clip once as a sound effect.</summary>
    void PlayOneShot(AudioClip clip, float volume, float pitch);

    void SetMasterVolume(float volume);

    /// <summary>Once per frame: keeps streams fed.</summary>
    void Update();

    /// <summary>How far (s) a voice's <see cref="IAudioVoice.Position"/> runs ahead of the sound heard: what the
    /// device has taken in but not yet played. 0 when the device cannot tell.</summary>
    double OutputLatency => 0;

    /// <summary>The step (s) a voice's position moves in, the device's period; 0 when it moves smoothly or the
    /// device cannot tell.</summary>
    double PositionStep => 0;
}

/// <summary>One clip loaded for one source.</summary>
public interface IAudioVoice : IDisposable
{
    void Play();
    void Stop();
    void Pause();
    void Resume();
    void Seek(float seconds);
    void SetVolume(float volume);
    void SetPitch(float pitch);
    void SetLoop(bool loop);

    /// <summary>Seconds played as the device hears it.</summary>
    float Position { get; }

    /// <summary>True once a voice that does not loop has taken in the whole clip: its position says no more, and the
    /// sound ends a latency later.</summary>
    bool Ended => false;
}
