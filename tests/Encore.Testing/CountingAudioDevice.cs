using Encore.Engine.Audio;

namespace Encore.Testing;

/// <summary>
/// A stand-in sound device that plays nothing and counts what it holds: the voices made and not yet disposed, and
/// the one-shots played. A voice's position stays at 0, so it is for counting, not for timing.
/// </summary>
public sealed class CountingAudioDevice : IAudioDevice
{
    public int LiveVoices { get; private set; }

    public int VoicesMade { get; private set; }

    public int OneShots { get; private set; }

    public IAudioVoice? CreateVoice(AudioClip clip)
    {
        LiveVoices++;
        VoicesMade++;
        return new Voice(this);
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch) => OneShots++;

    public void SetMasterVolume(float volume) { }

    public void Update() { }

    public void Dispose() { }

    private sealed class Voice(CountingAudioDevice device) : IAudioVoice
    {
        private bool _disposed;

        public float Position => 0f;

        public void Play() { }
        public void Stop() { }
        public void Pause() { }
        public void Resume() { }
        public void Seek(float seconds) { }
        public void SetVolume(float volume) { }
        public void SetPitch(float pitch) { }
        public void SetLoop(bool loop) { }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            device.LiveVoices--;
        }
    }
}
