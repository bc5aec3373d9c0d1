using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;

namespace Encore.Engine.Particles;

/// <summary>
/// Emits particles from its node over cycles of <see cref="Duration"/> seconds (repeated when
/// <see cref="Looping"/>): <see cref="RateOverTime"/> per second plus <see cref="Bursts"/>. Each particle starts
/// with the start lifetime, speed, size and colour, falls with <see cref="GravityModifier"/> × 9.81 m/s²,
/// and takes the start colour times <see cref="ColorOverLifetime"/>. Particles live in world space, so moving
/// the node leaves them behind. Simulated on the scaled game clock in the particle phase; the random draws come
/// from <see cref="Seed"/>, so a run repeats exactly.
/// </summary>
public sealed class ParticleEmitter : Behaviour, IParticleSource
{
    private const float Gravity = 9.81f;
    private Particle[] _particles = [];
    private int _count;
    private float _cycleTime;
    private int _emittedInCycle;
    private bool _emitting;
    private bool _freshCycle;
    private Random? _random;
    private bool _registered;

    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public float RateOverTime { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; set; } = new();
    public int MaxParticles { get; set; } = 1000;

    public float StartLifetime { get; set; } = 5f;
    public float StartSpeed { get; set; } = 5f;
    public float StartSize { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiplies the start colour over a particle's life; empty leaves it as it started.</summary>
    public List<ColorKey> ColorOverLifetime { get; set; } = new();

    public float GravityModifier { get; set; }

    public EmitterShape Shape { get; set; } = EmitterShape.Cone;
    public float ShapeRadius { get; set; } = 1f;
    /// <summary>Degrees from the forward axis.</summary>
    public float ConeAngle { get; set; } = 25f;

    public int Seed { get; set; } = 1;

    /// <summary>True while the emitter emits (particles already out may outlive it).</summary>
    public bool IsPlaying => _emitting;

    /// <summary>True while emitting or while particles remain.</summary>
    public bool IsAlive => _emitting || _count > 0;

    public int ParticleCount => _count;

    /// <summary>The live particles, for drawing and tests; valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _cycleTime;

    /// <summary>Starts a cycle from its beginning (or goes on, when already playing).</summary>
    public void Play()
    {
        if (_emitting) return;
        _emitting = true;
        _cycleTime = 0f;
        _emittedInCycle = 0;
        _freshCycle = true;
        _random ??= new Random(Seed);
    }

    /// <summary>Stops emitting; the particles out live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    protected override void OnEnable()
    {
        if (!_registered)
        {
            ParticleSimulation.For(Runtime).Add(this);
            RenderWorld.Of(Runtime).Add(this);
            _registered = true;
        }
        if (PlayOnAwake && !_emitting && _count == 0) Play();
    }

    protected override void OnDisable()
    {
        if (!_registered) return;
        _registered = false;
        var runtime = NodeOrNull?.Runtime ?? Host;
        runtime?.GetSystem<ParticleSimulation>()?.Remove(this);
        runtime?.GetSystem<RenderWorld>()?.Remove(this);
    }

    protected override void OnCloned(Component source)
    {
        _particles = [];
        _count = 0;
        _emitting = false;
        _random = null;
        _registered = false;
    }

    internal void Simulate(float dt)
    {
        if (dt < 0f || !float.IsFinite(dt)) return;
        Age(dt);
        if (_emitting) Emit(dt);
    }

    // The hot loop of every emitter: the colour keys and the fall are looked at once, not per particle.
    private void Age(float dt)
    {
        var fall = new Vector3(0f, -Gravity * GravityModifier * dt, 0f);
        bool tinted = ColorOverLifetime.Count > 0;
        var particles = _particles;
        int count = Math.Min(_count, particles.Length);
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                p = particles[--count];
                i--;
                continue;
            }
            p.Velocity += fall;
            p.Position += p.Velocity * dt;
            p.Color = tinted ? Tint(p.StartColor, p.NormalizedAge) : p.StartColor;
        }
        _count = count;
    }

    private void Emit(float dt)
    {
        float duration = MathF.Max(1e-3f, Duration);
        float from = _cycleTime;
        float to = from + dt;
        bool inclusive = _freshCycle;
        _freshCycle = false;
        while (true)
        {
            float end = MathF.Min(to, duration);
            foreach (var b in Bursts)
                if ((inclusive ? b.Time >= from : b.Time > from) && b.Time <= end) Spawn(b.Count, end - b.Time);
            // Counted from the cycle's start, so rounding in the frame times neither loses nor adds particles.
            int due = (int)MathF.Floor(MathF.Max(0f, RateOverTime) * end + 1e-4f);
            Spawn(due - _emittedInCycle, 0f);
            _emittedInCycle = Math.Max(_emittedInCycle, due);
            if (to < duration) { _cycleTime = to; return; }
            if (!Looping) { _cycleTime = duration; _emitting = false; return; }
            to -= duration;
            from = 0f;
            _emittedInCycle = 0;
            inclusive = true;
            if (to <= 0f) { _cycleTime = 0f; _freshCycle = true; return; }
        }
    }

    private void Spawn(int count, float age)
    {
        if (count <= 0 || StartLifetime <= 0f) return;
        count = Math.Min(count, Math.Max(0, MaxParticles - _count));
        if (count == 0) return;
        if (_particles.Length < _count + count) Array.Resize(ref _particles, Math.Min(Math.Max(MaxParticles, 1), Math.Max(16, (_count + count) * 2)));
        var random = _random ??= new Random(Seed);
        var origin = Node.Position;
        var rotation = Node.Rotation;
        for (int i = 0; i < count; i++)
        {
            var (offset, dir) = Shape switch
            {
                EmitterShape.Sphere => SphereStart(random),
                EmitterShape.Cone => ConeStart(random),
                _ => (Vector3.Zero, Vector3.UnitZ),
            };
            // A particle born part-way through the frame has already flown for 'age' seconds.
            var velocity = Vector3.Transform(dir, rotation) * StartSpeed;
            var fall = new Vector3(0f, -Gravity * GravityModifier, 0f);
            _particles[_count++] = new Particle
            {
                Position = origin + Vector3.Transform(offset, rotation) + velocity * age + fall * (0.5f * age * age),
                Velocity = velocity + fall * age,
                Age = age,
                Lifetime = StartLifetime,
                Size = StartSize,
                StartColor = StartColor,
                Color = Tint(StartColor, age / StartLifetime),
            };
        }
    }

    private (Vector3 offset, Vector3 dir) SphereStart(Random random)
    {
        var dir = RandomDirection(random);
        return (dir * ShapeRadius * MathF.Cbrt(random.NextSingle()), dir);
    }

    private (Vector3 offset, Vector3 dir) ConeStart(Random random)
    {
        float angle = random.NextSingle() * MathF.Tau;
        float r = MathF.Sqrt(random.NextSingle());
        var spread = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        float tilt = MathF.Tan(Math.Clamp(ConeAngle, 0f, 89f) * MathF.PI / 180f);
        var offset = new Vector3(spread * ShapeRadius, 0f);
        var dir = Vector3.Normalize(new Vector3(spread * tilt, 1f));
        return (offset, dir);
    }

    private static Vector3 RandomDirection(Random random)
    {
        float z = random.NextSingle() * 2f - 1f;
        float a = random.NextSingle() * MathF.Tau;
        float s = MathF.Sqrt(1f - z * z);
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    private Color Tint(Color start, float t)
    {
        var keys = ColorOverLifetime;
        if (keys.Count == 0) return start;
        Color k;
        if (t <= keys[0].Time) k = keys[0].Color;
        else if (t >= keys[^1].Time) k = keys[^1].Color;
        else
        {
            int i = 1;
            while (keys[i].Time < t) i++;
            var a = keys[i - 1];
            var b = keys[i];
            k = Color.Lerp(a.Color, b.Color, b.Time > a.Time ? (t - a.Time) / (b.Time - a.Time) : 1f);
        }
        return new Color(start.R * k.R, start.G * k.G, start.B * k.B, start.A * k.A);
    }
}
