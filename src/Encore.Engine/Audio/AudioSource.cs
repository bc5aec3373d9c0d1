using Encore.Engine.Nodes;

namespace Encore.Engine.Audio;

/// <summary>
/// Plays a clip (music or a long effect) with volume, pitch and looping, and keeps its play position in seconds.
/// The position moves on the unscaled clock × pitch while playing (paused sources hold it), whether or not a
/// sound device is there, so game timing reads the same position everywhere; with a device the device's own
/// position is reported. A clip played to its end without looping stops and rewinds: on the silent clock when the
/// clock reaches its length, with a device when the sound heard does (the music clock), not when the frames' time
/// adds up to it, since a device that stalls is behind that sum. Short effects over it
/// go through <see cref="PlayOneShot"/>. Disabling the source stops it and gives its device voice back. Each frame the audio system also places the
/// position on the input clock (<see cref="Clock"/>), so <see cref="TimeAt"/> tells where the music was when an
/// input event was read.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private double _time;
    private IAudioVoice? _voice;
    private AudioSystem? _system;
    private readonly MusicClock _clock = new();
    // Played to its end: the clock's line still tells where the music was at a stamp before the end.
    private bool _ended;
    private double _voiceEndedAt = double.NaN;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            Stop();
            DropVoice();
            _clip = value;
        }
    }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    public bool Loop
    {
        get => _loop;
        set { _loop = value; _voice?.SetLoop(value); }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set { _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; _voice?.SetVolume(_volume); }
    }

    /// <summary>Playback rate: 1 is normal, 0.5 half speed; at least 0.</summary>
    public float Pitch
    {
        get => _pitch;
        set { _pitch = float.IsFinite(value) ? Math.Max(0f, value) : 1f; _voice?.SetPitch(_pitch); }
    }

    /// <summary>Play position in seconds; setting it seeks (clamped to the clip).</summary>
    public float Time
    {
        get => IsPlaying && _voice is not null ? _voice.Position : (float)_time;
        set
        {
            float length = _clip?.Length ?? 0f;
            _time = float.IsFinite(value) ? Math.Clamp(value, 0f, length) : 0f;
            _voice?.Seek((float)_time);
            _clock.Hold(_time);
            _ended = false;
        }
    }

    /// <summary>The play position on the input clock, as the audio system last placed it.</summary>
    public MusicClock Clock => _clock;

    /// <summary>
    /// The play position (seconds) at <paramref name="inputTime"/> on the input clock: for a stamped press, where
    /// the music was when it was made, between frames or not. Outside play it is the position held; once the clip
    /// has played to its end, where the music was at that time, the end after it.
    /// </summary>
    public double TimeAt(double inputTime) =>
        IsPlaying ? _clock.ToMusic(inputTime)
        : _ended ? Math.Clamp(_clock.ToMusic(inputTime), 0, _clip?.Length ?? 0)
        : Time;

    /// <summary>True once the readings have told where the music was at <paramref name="inputTime"/> (see
    /// <see cref="MusicClock.Settled"/>), so <see cref="TimeAt"/> answers it as it will from then on: at once on the
    /// silent clock, outside play, and once the device has taken the whole clip in.</summary>
    public bool Settled(double inputTime) => !IsPlaying || IsPaused || _voice is null || _voice.Ended || _clock.Settled(inputTime);

    /// <summary>True once the clip has played to its end (until it plays, stops or seeks again).</summary>
    public bool Ended => _ended;

    /// <summary>Starts the clip from the current position (from the start after a stop).</summary>
    public void Play()
    {
        if (_clip is null || !IsActiveAndEnabled) return;
        if (IsPlaying && !IsPaused) { _time = 0; _voice?.Seek(0f); return; }
        var system = System();
        if (system is null) return;
        _voice ??= CreateVoice(system);
        if (_voice is not null)
        {
            _voice.SetVolume(_volume);
            _voice.SetPitch(_pitch);
            _voice.SetLoop(_loop);
            _voice.Play();
            if (_time > 0) _voice.Seek((float)_time);
        }
        if (!IsPlaying) system.Add(this);
        _ended = false;
        _voiceEndedAt = double.NaN;
        IsPlaying = true;
        IsPaused = false;
        StartClock();
    }

    /// <summary>Stops and rewinds.</summary>
    public void Stop()
    {
        _time = 0;
        IsPaused = false;
        _ended = false;
        _clock.Hold(0);
        if (!IsPlaying) return;
        IsPlaying = false;
        _voice?.Stop();
        _system?.Remove(this);
    }

    /// <summary>Holds the position; <see cref="Resume"/> goes on from it.</summary>
    public void Pause()
    {
        if (!IsPlaying || IsPaused) return;
        _time = Time;
        IsPaused = true;
        _voice?.Pause();
        _clock.Hold(_time);
    }

    public void Resume()
    {
        if (!IsPlaying || !IsPaused) return;
        IsPaused = false;
        _voice?.Resume();
        StartClock();
    }

    // The device starts playing now, from the position held: a reading that does not lag, heard a latency later.
    private void StartClock()
    {
        if (_voice is null || Node.Runtime is not { } runtime) return;
        FollowDevice();
        _clock.Start(runtime.Backend.InputClock, _time, _pitch);
    }

    // The device's latency and step as it tells them now (a device measures them as it plays), or the latency
    // the runtime was set up with.
    private void FollowDevice()
    {
        var device = _system?.Device;
        var set = Node.Runtime?.Options.AudioOutputLatency;
        _clock.Latency = set ?? device?.OutputLatency ?? 0;
        _clock.Step = device?.PositionStep ?? 0;
    }

    /// <summary>Plays a clip once as a sound effect, at this source's volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        System()?.Device?.PlayOneShot(clip, Math.Clamp(_volume * volumeScale, 0f, 1f), _pitch);
    }

    // The silent clock is its own truth: it moves on by the frame's time. A device's position is its own.
    internal void Advance(float dt)
    {
        if (!IsPlaying || IsPaused || _clip is null || _voice is not null) return;
        _time += dt * _pitch;
        double length = _clip.Length;
        if (_time < length) return;
        if (_loop && length > 0) _time %= length;
        else Finish();
    }

    // Played to the end: stopped and rewound, but the clock's line kept for the stamps of presses made before it.
    private void Finish()
    {
        IsPlaying = false;
        IsPaused = false;
        _time = 0;
        _ended = true;
        _voice?.Stop();
        _system?.Remove(this);
    }

    /// <summary>Places the position read now on the input clock: the silent clock exactly at the frame's read of its
    /// input (it moved by the frame's time), a device's reading at <paramref name="deviceReadTime"/>.</summary>
    internal void PlaceOnClock(double frameReadTime, double deviceReadTime)
    {
        if (!IsPlaying || IsPaused) return;
        if (_voice is null)
        {
            _clock.Exact(frameReadTime, _time, _pitch);
            return;
        }
        FollowDevice();
        // Once the device has taken the whole clip in, its position says no more: the line runs on to the end, heard
        // a latency later (and, should the line stand still then, ends with the device's latency and a little more).
        if (!_voice.Ended) _clock.Observe(deviceReadTime, _voice.Position, _pitch);
        else if (double.IsNaN(_voiceEndedAt)) _voiceEndedAt = deviceReadTime;
        if (_loop || _clip is null) return;
        bool heardToTheEnd = _clock.ToMusic(deviceReadTime) >= _clip.Length;
        if (heardToTheEnd && (_voice.Ended || _voice.Position >= _clip.Length)
            || !double.IsNaN(_voiceEndedAt) && deviceReadTime - _voiceEndedAt > _clock.Latency + MusicClock.SnapSeconds) Finish();
    }

    // A source switched off (its screen closed) gives its voice back, a stream and its copy of the clip's file;
    // played again, it makes one anew.
    protected override void OnDisable()
    {
        Stop();
        DropVoice();
    }

    protected override void OnDestroy() => DropVoice();

    protected override void OnCloned(Component source)
    {
        _voice = null;
        _system = null;
        IsPlaying = IsPaused = false;
        _time = 0;
    }

    private AudioSystem? System()
    {
        if (_system is not null) return _system;
        var runtime = Node.Runtime;
        return runtime is null ? null : _system = AudioSystem.For(runtime);
    }

    private IAudioVoice? CreateVoice(AudioSystem system)
    {
        if (system.Device is null) return null;
        try { return system.Device.CreateVoice(_clip!); }
        catch (Exception e)
        {
            (Node.Runtime?.Log ?? Logger.Fallback).Error($"{Node.Path}: cannot play {_clip!.Name}: {e.Message}");
            return null;
        }
    }

    private void DropVoice()
    {
        _voice?.Dispose();
        _voice = null;
    }
}
