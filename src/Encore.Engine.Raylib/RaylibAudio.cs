using System.Runtime.InteropServices;
using Encore.Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Encore.Engine.Raylib;

/// <summary>
/// The sound device through Raylib: each source's clip is a music stream (seekable, with a position),
/// one-shot effects are sounds, with a few aliases per clip so repeats overlap. Raylib decodes from memory while a stream plays, so each stream owns an
/// unmanaged copy of the file's bytes until it is unloaded.
/// </summary>
/// <remarks>
/// A stream's position is what the device has mixed, which it plays out of its buffer afterwards. Raylib does not
/// tell the device's buffer, so it is read off the device as it runs: a processor on the whole mix sees each of the
/// device's calls for more sound, and the time between them is its period (the step the position moves in). The
/// buffer holds <see cref="Periods"/> periods (miniaudio's default), so the position runs that many periods ahead
/// of the sound heard.
/// </remarks>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private readonly List<StreamVoice> _voices = new();
    private readonly Dictionary<AudioClip, OneShots> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Logger _log;
    private bool _closed;

    // A clip's one-shot sound is loaded when first played and unloaded once it has not been played for a while.
    private readonly IdleRelease<AudioClip> _idleShots;

    private RaylibAudioDevice(Logger log)
    {
        _log = log;
        _idleShots = new IdleRelease<AudioClip>(IdleShotFrames, ReleaseShots);
        s_lastCall = 0;
        Volatile.Write(ref s_period, 0);
        RL.AttachAudioMixedProcessor(&OnMixed);
    }

    /// <summary>How many periods the device's buffer holds: miniaudio's default for a playback device.</summary>
    internal const int Periods = 3;

    // The device's calls come on its own thread: the mean time between them, in seconds (0 until measured).
    private static long s_lastCall;
    private static double s_period;

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnMixed(void* buffer, uint frames)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        long last = s_lastCall;
        s_lastCall = now;
        if (last == 0) return;
        double gap = (now - last) / (double)System.Diagnostics.Stopwatch.Frequency;
        // A call after a long quiet (the device paused) says nothing of the period.
        double period = Volatile.Read(ref s_period);
        if (gap > 0.2) return;
        Volatile.Write(ref s_period, period == 0 ? gap : period + 0.05 * (gap - period));
    }

    public double PositionStep => Volatile.Read(ref s_period);

    public double OutputLatency => Periods * Volatile.Read(ref s_period);

    /// <summary>Updates (frames) a one-shot clip's sound is kept unplayed: ten seconds at 60 a second.</summary>
    internal const int IdleShotFrames = 600;

    private void ReleaseShots(AudioClip clip)
    {
        if (!_sounds.TryGetValue(clip, out var shots)) return;
        if (shots.Playing) { _idleShots.Used(clip); return; }
        shots.Unload();
        _sounds.Remove(clip);
    }

    /// <summary>Opens the default device; null when there is none.</summary>
    public static RaylibAudioDevice? Open(Logger log)
    {
        RL.InitAudioDevice();
        if (RL.IsAudioDeviceReady()) return new RaylibAudioDevice(log);
        RL.CloseAudioDevice();
        return null;
    }

    public IAudioVoice? CreateVoice(AudioClip clip)
    {
        if (_closed) return null;
        var voice = StreamVoice.Load(this, clip);
        if (voice is null) _log.Warning($"the sound device cannot play {clip.Name}");
        else _voices.Add(voice);
        return voice;
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        if (_closed) return;
        if (!_sounds.TryGetValue(clip, out var shots))
        {
            var wave = LoadWave(clip);
            var sound = wave.Data is null ? default : RL.LoadSoundFromWave(wave);
            if (wave.Data is not null) RL.UnloadWave(wave);
            _sounds[clip] = shots = new OneShots(sound);
            if (!RL.IsSoundValid(sound)) _log.Warning($"the sound device cannot play {clip.Name}");
        }
        _idleShots.Used(clip);
        if (!RL.IsSoundValid(shots.Source)) return;
        var voice = shots.Next();
        RL.SetSoundVolume(voice, volume);
        RL.SetSoundPitch(voice, pitch);
        RL.PlaySound(voice);
    }

    /// <summary>The voices of one clip's one-shots: the loaded sound and up to <see cref="MaxAliases"/> aliases
    /// sharing its samples, so a shot played again overlaps the last instead of cutting it.</summary>
    private sealed class OneShots(Sound source)
    {
        private const int MaxAliases = 3;
        private readonly List<Sound> _voices = [source];
        private int _oldest;

        public Sound Source { get; } = source;

        /// <summary>A voice that is free, a new alias, or (all busy) the one started longest ago.</summary>
        public Sound Next()
        {
            for (int i = 0; i < _voices.Count; i++)
                if (!RL.IsSoundPlaying(_voices[i])) return _voices[i];
            if (_voices.Count <= MaxAliases)
            {
                var alias = RL.LoadSoundAlias(Source);
                if (RL.IsSoundValid(alias)) { _voices.Add(alias); return alias; }
            }
            var cut = _voices[_oldest];
            _oldest = (_oldest + 1) % _voices.Count;
            return cut;
        }

        public bool Playing
        {
            get
            {
                foreach (var v in _voices)
                    if (RL.IsSoundPlaying(v)) return true;
                return false;
            }
        }

        public void Unload()
        {
            for (int i = _voices.Count - 1; i >= 1; i--) RL.UnloadSoundAlias(_voices[i]);
            if (RL.IsSoundValid(Source)) RL.UnloadSound(Source);
            _voices.Clear();
        }
    }

    public void SetMasterVolume(float volume) { if (!_closed) RL.SetMasterVolume(volume); }

    public void Update()
    {
        foreach (var v in _voices) v.Feed();
        _idleShots.EndFrame();
    }

    internal void Forget(StreamVoice voice) => _voices.Remove(voice);

    public void Dispose()
    {
        if (_closed) return;
        foreach (var v in _voices.ToArray()) v.Dispose();
        foreach (var s in _sounds.Values) s.Unload();
        _sounds.Clear();
        _closed = true;
        RL.DetachAudioMixedProcessor(&OnMixed);
        RL.CloseAudioDevice();
    }

    private static Wave LoadWave(AudioClip clip)
    {
        var type = FileType(clip);
        fixed (byte* data = clip.Data)
        fixed (byte* t = type)
            return RL.LoadWaveFromMemory((sbyte*)t, data, clip.Data.Length);
    }

    internal static byte[] FileType(AudioClip clip) => clip.Format == AudioFormat.Ogg ? ".ogg\0"u8.ToArray() : ".wav\0"u8.ToArray();

    internal sealed class StreamVoice : IAudioVoice
    {
        private readonly RaylibAudioDevice _device;
        private Music _music;
        private byte* _bytes;
        private bool _playing;
        private bool _paused;

        private StreamVoice(RaylibAudioDevice device, Music music, byte* bytes)
        {
            _device = device;
            _music = music;
            _bytes = bytes;
        }

        public static StreamVoice? Load(RaylibAudioDevice device, AudioClip clip)
        {
            var bytes = (byte*)NativeMemory.Alloc((nuint)clip.Data.Length);
            clip.Data.AsSpan().CopyTo(new Span<byte>(bytes, clip.Data.Length));
            Music music;
            fixed (byte* t = FileType(clip)) music = RL.LoadMusicStreamFromMemory((sbyte*)t, bytes, clip.Data.Length);
            if (!RL.IsMusicValid(music))
            {
                NativeMemory.Free(bytes);
                return null;
            }
            music.Looping = false;
            return new StreamVoice(device, music, bytes);
        }

        public float Position => _bytes is null ? 0f : RL.GetMusicTimePlayed(_music);

        // The stream stops itself at the clip's end (unless it loops).
        public bool Ended => _bytes is not null && _playing && !_paused && !_music.Looping && !RL.IsMusicStreamPlaying(_music);

        public void Play() { if (_bytes is null) return; RL.PlayMusicStream(_music); _playing = true; _paused = false; }
        public void Stop() { if (_bytes is null) return; RL.StopMusicStream(_music); _playing = false; _paused = false; }
        public void Pause() { if (_bytes is null) return; RL.PauseMusicStream(_music); _paused = true; }
        public void Resume() { if (_bytes is null) return; RL.ResumeMusicStream(_music); _paused = false; }
        public void Seek(float seconds) { if (_bytes is not null) RL.SeekMusicStream(_music, seconds); }
        public void SetVolume(float volume) { if (_bytes is not null) RL.SetMusicVolume(_music, volume); }
        public void SetPitch(float pitch) { if (_bytes is not null) RL.SetMusicPitch(_music, pitch); }
        public void SetLoop(bool loop) => _music.Looping = loop;

        public void Feed()
        {
            if (_bytes is not null && _playing && !_paused) RL.UpdateMusicStream(_music);
        }

        public void Dispose()
        {
            if (_bytes is null) return;
            RL.UnloadMusicStream(_music);
            NativeMemory.Free(_bytes);
            _bytes = null;
            _device.Forget(this);
        }
    }
}
