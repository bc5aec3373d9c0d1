using Encore.Engine.Audio;

namespace Encore.Testing;

/// <summary>
/// A stand-in sound device that plays nothing and counts what it holds: the voices made and not yet disposed, and
/// the one-shots played. A playing voice moves on by <paramref name="frameSeconds"/> × pitch each frame (the
/// headless runtime's frame length), so music timing reads as a silent runtime's does.
/// </summary>
public sealed class CountingAudioDevice(float frameSeconds = 1f / 60f) : IAudioDevice
{
    private readonly List<Voice> _voices = new();

    public int LiveVoices { get; private set; }

    public int VoicesMade { get; private set; }

    public int OneShots { get; private set; }

    public IAudioVoice? CreateVoice(AudioClip clip)
    {
        LiveVoices++;
        VoicesMade++;
        var voice = new Voice(this, clip.Length);
        _voices.Add(voice);
        return voice;
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch) => OneShots++;

    public void SetMasterVolume(float volume) { }

    public void Update()
    {
        foreach (var v in _voices) v.Advance(frameSeconds);
    }

    public void Dispose() { }

    private sealed class Voice(CountingAudioDevice device, float length) : IAudioVoice
    {
        private bool _playing, _paused, _loop;
        private float _pitch = 1f;

        public float Position { get; private set; }

        public void Play() { _playing = true; _paused = false; }
        public void Stop() { _playing = _paused = false; Position = 0; }
        public void Pause() => _paused = true;
        public void Resume() => _paused = false;
        public void Seek(float seconds) => Position = Math.Clamp(seconds, 0f, length);
        public void SetVolume(float volume) { }
        public void SetPitch(float pitch) => _pitch = pitch;
        public void SetLoop(bool loop) => _loop = loop;

        public void Advance(float seconds)
        {
            if (!_playing || _paused) return;
            Position += seconds * _pitch;
            if (Position < length) return;
            if (_loop && length > 0) Position %= length;
            else Stop();
        }

        public void Dispose()
        {
            if (!device._voices.Remove(this)) return;
            device.LiveVoices--;
        }
    }
}
