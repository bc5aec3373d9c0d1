using System.Globalization;
using Encore.Engine.Hosting;

namespace Encore.Engine.Audio;

/// <summary>
/// Clocks that disagree, as a player's machine's do: frames of uneven length, and a sound device whose position
/// drifts from the input clock and moves in steps. <see cref="FrameRate"/> 0 makes every frame a random length
/// between <see cref="MinFrameMs"/> and <see cref="MaxFrameMs"/>; otherwise frames last 1/<see cref="FrameRate"/> s
/// give or take <see cref="Jitter"/> of it. The device's sound runs <see cref="Drift"/> faster than the input clock
/// (negative: slower); its reported position is the last buffer boundary (<see cref="BufferMs"/>), and one reading in
/// <see cref="LateEvery"/> comes from a late callback a buffer or two behind, then leaps back up.
/// </summary>
public sealed record ClockPlan(int Seed, int FrameRate = 0, double Jitter = 0.3, double MinFrameMs = 5, double MaxFrameMs = 50,
    double Drift = 0.0005, double BufferMs = 10.667, int LateEvery = 7)
{
    /// <summary>The rates and random frames a jittered run goes through.</summary>
    public static IReadOnlyList<int> FrameRates { get; } = [20, 30, 60, 144, 0];

    /// <summary>The plan of a seed: random frames, the drift's size and sign and the buffer from the seed.</summary>
    public static ClockPlan FromSeed(int seed, int frameRate = 0)
    {
        var r = new Random(seed);
        double drift = (r.NextDouble() * 2 - 1) * 0.0002;
        double buffer = new[] { 5.333, 10.667 }[r.Next(2)];
        return new ClockPlan(seed, frameRate, Drift: drift, BufferMs: buffer);
    }

    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"{(FrameRate > 0 ? $"{FrameRate} fps ±{Jitter * 100:0}%" : $"frames of {MinFrameMs:0}-{MaxFrameMs:0} ms")}, device drift {Drift * 1e6:+0;-0} ppm, buffer {BufferMs:0.###} ms, seed {Seed}");
}

/// <summary>A headless backend on <see cref="ClockPlan"/>'s clocks: its input clock moves by each frame's length, and its
/// sound device is <see cref="SimulatedAudioDevice"/>.</summary>
public sealed class ClockPlanBackend : IBackend, IAudioBackend
{
    private readonly ClockPlan _plan;
    private readonly Random _frames;
    private double _next;

    public ClockPlanBackend(ClockPlan plan)
    {
        _plan = plan;
        _frames = new Random(plan.Seed);
        _next = DrawFrame();
        Device = new SimulatedAudioDevice(this, plan);
    }

    public string Name => "clock plan";
    public bool IsHeadless => true;
    public int ScreenWidth => 1280;
    public int ScreenHeight => 720;
    public bool CloseRequested => false;

    /// <summary>The input clock: when the last frame read its input.</summary>
    public double InputClock { get; private set; }

    /// <summary>When the next frame will read its input.</summary>
    public double NextReadTime => InputClock + _next;

    public SimulatedAudioDevice Device { get; }

    public void Open(Runtime runtime) { }

    public float BeginFrame(InputState input)
    {
        // The frame's length as the game sees it is a float; the input clock sums the same values, so they agree.
        float length = (float)_next;
        InputClock += length;
        _next = DrawFrame();
        input.Commit(InputClock);
        return length;
    }

    private double DrawFrame()
    {
        if (_plan.FrameRate > 0)
            return 1.0 / _plan.FrameRate * (1 + (_frames.NextDouble() * 2 - 1) * _plan.Jitter);
        return (_plan.MinFrameMs + _frames.NextDouble() * (_plan.MaxFrameMs - _plan.MinFrameMs)) / 1000.0;
    }

    public void Render(Runtime runtime) { }
    public void RequestScreenshot(string path) { }
    public IAudioDevice? OpenAudio(Logger log) => Device;
    public void Dispose() { }
}

/// <summary>
/// A sound device that plays nothing but keeps a real device's time: each voice's sound runs at (1 + drift) × pitch
/// against the input clock from when it was started, and its reported position lags that sound by up to a buffer,
/// more after a late callback. <see cref="SoundAt"/> is the truth a player hears.
/// </summary>
public sealed class SimulatedAudioDevice(ClockPlanBackend backend, ClockPlan plan) : IAudioDevice
{
    private readonly Random _late = new(plan.Seed * 7919 + 1);
    private readonly List<Voice> _voices = new();

    public IReadOnlyList<Voice> Voices => _voices;

    public IAudioVoice? CreateVoice(AudioClip clip)
    {
        var v = new Voice(this, clip);
        _voices.Add(v);
        return v;
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch) { }
    public void SetMasterVolume(float volume) { }
    public void Update() { }
    public void Dispose() { }

    private double Now => backend.InputClock;

    /// <summary>The input-clock time at which the first playing voice's sound reaches <paramref name="seconds"/>.</summary>
    public double InputTimeOf(double seconds)
    {
        foreach (var v in _voices)
            if (v.Playing) return v.InputTimeOf(seconds);
        return double.NaN;
    }

    public sealed class Voice(SimulatedAudioDevice device, AudioClip clip) : IAudioVoice
    {
        private double _from, _since;
        private float _pitch = 1f;
        private bool _paused;

        public bool Playing { get; private set; }

        private double Rate => (1 + device.Plan.Drift) * _pitch;

        /// <summary>Where the sound is at <paramref name="inputTime"/>.</summary>
        public double SoundAt(double inputTime) => Math.Min(clip.Length, _from + (Playing && !_paused ? (inputTime - _since) * Rate : 0));

        public double InputTimeOf(double seconds) => _since + (seconds - _from) / Rate;

        public float Position
        {
            get
            {
                double sound = SoundAt(device.Now);
                double buffer = device.Plan.BufferMs / 1000.0;
                double reported = Math.Floor(sound / buffer) * buffer;
                int every = device.Plan.LateEvery;
                if (every > 0 && device._late.Next(every) == 0) reported -= buffer * (1 + device._late.Next(2));
                return (float)Math.Max(0, reported);
            }
        }

        public void Play() { _from = 0; _since = device.Now; Playing = true; _paused = false; }
        public void Stop() { Playing = false; _from = 0; }
        public void Pause() { if (_paused) return; _from = SoundAt(device.Now); _paused = true; }
        public void Resume() { if (!_paused) return; _since = device.Now; _paused = false; }
        public void Seek(float seconds) { _from = seconds; _since = device.Now; }
        public void SetVolume(float volume) { }
        public void SetPitch(float pitch) { _from = SoundAt(device.Now); _since = device.Now; _pitch = pitch; }
        public void SetLoop(bool loop) { }
        public void Dispose() => device._voices.Remove(this);
    }

    internal ClockPlan Plan => plan;
}
