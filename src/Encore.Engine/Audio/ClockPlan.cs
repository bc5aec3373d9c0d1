using System.Globalization;
using Encore.Engine.Hosting;

namespace Encore.Engine.Audio;

/// <summary>
/// Clocks that disagree, as a player's machine's do: frames of uneven length, and a sound device whose position
/// drifts from the input clock and moves in steps. <see cref="FrameRate"/> 0 makes every frame a random length
/// between <see cref="MinFrameMs"/> and <see cref="MaxFrameMs"/>; otherwise frames last 1/<see cref="FrameRate"/> s
/// give or take <see cref="Jitter"/> of it. The device's sound runs <see cref="Drift"/> faster than the input clock
/// (negative: slower); its reported position is what it has taken in, <see cref="LeadMs"/> ahead of the sound heard
/// (its output latency, which it reports), at the last buffer boundary (<see cref="BufferMs"/>), give or take up to
/// <see cref="NoiseMs"/> either way; one reading in <see cref="LateEvery"/> comes from a late callback a buffer or two
/// behind, then leaps back up. Where the device has taken in each of <see cref="Stalls"/> (music seconds) it stalls
/// for <see cref="StallMs"/>: sound and position stop, then go on from there, that much behind. The window is polled
/// every <see cref="PollMs"/>: a press is stamped in the middle of the poll interval it fell in, as the window
/// stamps what a poll finds.
/// </summary>
public sealed record ClockPlan(int Seed, int FrameRate = 0, double Jitter = 0.3, double MinFrameMs = 5, double MaxFrameMs = 50,
    double Drift = 0.0005, double BufferMs = 10.667, int LateEvery = 7, double LeadMs = 0, double NoiseMs = 0,
    double StallMs = 0, IReadOnlyList<double>? Stalls = null, double PollMs = 1)
{
    /// <summary>The rates and random frames a jittered run goes through.</summary>
    public static IReadOnlyList<int> FrameRates { get; } = [20, 30, 60, 144, 0];

    /// <summary>The plan of a seed: random frames, the drift's size and sign and the buffer from the seed; with
    /// <paramref name="faults"/> also the output latency (10 to 60 ms), the readings' noise (±0.5 to ±1.5 ms) and the
    /// stalls' length (20 to 80 ms), a stall every <paramref name="stallEvery"/> seconds of music (none at 0).</summary>
    public static ClockPlan FromSeed(int seed, int frameRate = 0, bool faults = false, double stallEvery = 0, double length = 0)
    {
        var r = new Random(seed);
        double drift = (r.NextDouble() * 2 - 1) * 0.0002;
        double buffer = new[] { 5.333, 10.667 }[r.Next(2)];
        if (!faults) return new ClockPlan(seed, frameRate, Drift: drift, BufferMs: buffer);
        double lead = 10 + r.NextDouble() * 50, noise = 0.5 + r.NextDouble(), stall = 20 + r.NextDouble() * 60;
        var stalls = new List<double>();
        if (stallEvery > 0)
            for (double at = stallEvery * (0.5 + r.NextDouble() * 0.5); at < length; at += stallEvery * (0.75 + r.NextDouble() * 0.5)) stalls.Add(at);
        return new ClockPlan(seed, frameRate, Drift: drift, BufferMs: buffer, LeadMs: lead, NoiseMs: noise, StallMs: stall, Stalls: stalls);
    }

    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"{(FrameRate > 0 ? $"{FrameRate} fps ±{Jitter * 100:0}%" : $"frames of {MinFrameMs:0}-{MaxFrameMs:0} ms")}, device drift {Drift * 1e6:+0;-0} ppm, buffer {BufferMs:0.###} ms, lead {LeadMs:0.#} ms, noise ±{NoiseMs:0.#} ms, {Stalls?.Count ?? 0} stalls of {StallMs:0} ms, polls every {PollMs:0.#} ms, seed {Seed}");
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

    /// <summary>The stamp a press made at <paramref name="at"/> on the input clock gets: the middle of the poll interval
    /// it fell in, the polls running every <see cref="ClockPlan.PollMs"/> from when the last frame read its input, the
    /// next frame's read being a poll too.</summary>
    public double Stamp(double at)
    {
        double poll = _plan.PollMs / 1000.0;
        if (poll <= 0) return at;
        double polls = Math.Max(1, Math.Ceiling((at - InputClock) / poll - 1e-9));
        double seen = Math.Min(NextReadTime, InputClock + polls * poll), before = InputClock + (polls - 1) * poll;
        return (before + seen) / 2;
    }

    public void Open(Runtime runtime) { }

    /// <summary>While set, frames take no time and draw nothing from the plan: a run's preparation steps as many frames
    /// as its loads take in real time, and the run from there is the seed's alone.</summary>
    public bool Preparing { get; set; }

    public float BeginFrame(InputState input)
    {
        if (Preparing)
        {
            input.Commit(InputClock);
            return 0f;
        }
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

    public double OutputLatency => plan.LeadMs / 1000.0;
    public double PositionStep => plan.BufferMs / 1000.0;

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
        private readonly Random _noise = new(device.Plan.Seed * 31 + 7);
        private double _from, _since;
        private float _pitch = 1f;
        private bool _paused;

        public bool Playing { get; private set; }

        private double Rate => (1 + device.Plan.Drift) * _pitch;
        private double Lead => device.Plan.LeadMs / 1000.0;
        private double StallSeconds => device.Plan.StallMs / 1000.0;

        /// <summary>How far the device has taken the clip in at <paramref name="inputTime"/>: from where play began, at
        /// the rate, held for a stall's length at each stall it reaches.</summary>
        private double Taken(double inputTime)
        {
            if (!Playing || _paused) return _from;
            double taken = _from + (inputTime - _since) * Rate;
            if (device.Plan.Stalls is { } stalls)
                foreach (double at in stalls)
                {
                    if (at < _from || taken <= at) continue;
                    taken = Math.Max(at, taken - StallSeconds * Rate);
                }
            return Math.Min(clip.Length, taken);
        }

        /// <summary>Where the sound heard is at <paramref name="inputTime"/>: what was taken in a latency before.</summary>
        public double SoundAt(double inputTime) => Playing && !_paused ? Math.Min(clip.Length, Taken(inputTime - Lead)) : _from;

        /// <summary>When the sound heard reaches <paramref name="seconds"/>.</summary>
        public double InputTimeOf(double seconds)
        {
            double t = _since + Lead + (seconds - _from) / Rate;
            if (device.Plan.Stalls is { } stalls)
                foreach (double at in stalls)
                    if (at >= _from && at < seconds) t += StallSeconds;
            return t;
        }

        public float Position
        {
            get
            {
                var plan = device.Plan;
                double buffer = plan.BufferMs / 1000.0;
                double reported = Math.Floor(Taken(device.Now) / buffer) * buffer;
                int every = plan.LateEvery;
                if (every > 0 && device._late.Next(every) == 0) reported -= buffer * (1 + device._late.Next(2));
                reported += (_noise.NextDouble() * 2 - 1) * plan.NoiseMs / 1000.0;
                return (float)Math.Max(0, reported);
            }
        }

        public bool Ended => Playing && !_paused && Taken(device.Now) >= clip.Length;

        public void Play() { _from = 0; _since = device.Now; Playing = true; _paused = false; }
        public void Stop() { Playing = false; _from = 0; }
        public void Pause() { if (_paused) return; _from = Taken(device.Now); _paused = true; }
        public void Resume() { if (!_paused) return; _since = device.Now; _paused = false; }
        public void Seek(float seconds) { _from = seconds; _since = device.Now; }
        public void SetVolume(float volume) { }
        public void SetPitch(float pitch) { _from = Taken(device.Now); _since = device.Now; _pitch = pitch; }
        public void SetLoop(bool loop) { }
        public void Dispose() => device._voices.Remove(this);
    }

    internal ClockPlan Plan => plan;
}
