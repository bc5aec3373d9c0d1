/*
 * Registers how a particle emitter's settings are stored, as a table of field names each paired
 * with a getter and a setter. Plain values go through Add, while the bursts and colour keys go
 * through AddData with a hand-written writer and reader. Each such pair must agree on field order
 * and width, because the entries carry no names or sizes of their own.
 */
using Encore.Engine.Assets.Serialization;

namespace Encore.Engine.Particles.Storage;

/// <summary>The stored fields of a particle emitter: every setting, the bursts and colour keys as plain data.</summary>
internal sealed class ParticleComponentKinds : IStoredKinds
{
    public void Register()
    {
        ComponentKinds.Register<ParticleEmitter>(nameof(ParticleEmitter), f => f
            .Add("duration", c => c.Duration, (c, v) => c.Duration = v)
            .Add("looping", c => c.Looping, (c, v) => c.Looping = v)
            .Add("playOnAwake", c => c.PlayOnAwake, (c, v) => c.PlayOnAwake = v)
            .Add("rateOverTime", c => c.RateOverTime, (c, v) => c.RateOverTime = v)
            .AddData("bursts", WriteBursts, (c, r) => c.Bursts = ReadBursts(r))
            .Add("maxParticles", c => c.MaxParticles, (c, v) => c.MaxParticles = v)
            .Add("startLifetime", c => c.StartLifetime, (c, v) => c.StartLifetime = v)
            .Add("startSpeed", c => c.StartSpeed, (c, v) => c.StartSpeed = v)
            .Add("startSize", c => c.StartSize, (c, v) => c.StartSize = v)
            .Add("startColor", c => c.StartColor, (c, v) => c.StartColor = v)
            .AddData("colorOverLifetime", WriteColorKeys, (c, r) => c.ColorOverLifetime = ReadColorKeys(r))
            .Add("gravityModifier", c => c.GravityModifier, (c, v) => c.GravityModifier = v)
            .Add("shape", c => c.Shape, (c, v) => c.Shape = v)
            .Add("shapeRadius", c => c.ShapeRadius, (c, v) => c.ShapeRadius = v)
            .Add("coneAngle", c => c.ConeAngle, (c, v) => c.ConeAngle = v)
            .Add("seed", c => c.Seed, (c, v) => c.Seed = v));
    }

    private static void WriteBursts(ParticleEmitter e, ByteWriter w)
    {
        // The count goes first because ReadBursts needs it to know how many entries follow.
        w.Count(e.Bursts.Count);
        foreach (var b in e.Bursts) { w.F32(b.Time); w.I32(b.Count); }
    }

    private static List<ParticleBurst> ReadBursts(ByteReader r)
    {
        int n = r.Count();
        // A burst takes 8 bytes, a 4-byte float and a 4-byte int, so with 20 bytes left a count of
        // 2 passes and 3 throws. Checking before the list is created keeps a corrupt count from
        // reserving a huge one, and the long product cannot overflow.
        if ((long)n * 8 > r.Remaining) throw new AssetFormatException($"{n} bursts do not fit in the data left");
        var list = new List<ParticleBurst>(n);
        for (int i = 0; i < n; i++) list.Add(new ParticleBurst(r.F32(), r.I32()));
        return list;
    }

    private static void WriteColorKeys(ParticleEmitter e, ByteWriter w)
    {
        w.Count(e.ColorOverLifetime.Count);
        foreach (var k in e.ColorOverLifetime) { w.F32(k.Time); w.F32(k.Color.R); w.F32(k.Color.G); w.F32(k.Color.B); w.F32(k.Color.A); }
    }

    private static List<ColorKey> ReadColorKeys(ByteReader r)
    {
        int n = r.Count();
        // Five 4-byte floats make 20 bytes per key: the time, then red, green, blue and alpha.
        if ((long)n * 20 > r.Remaining) throw new AssetFormatException($"{n} colour keys do not fit in the data left");
        var list = new List<ColorKey>(n);
        // C# evaluates arguments left to right, so the reads follow the order WriteColorKeys
        // wrote; reordering them would mix up the channels.
        for (int i = 0; i < n; i++) list.Add(new ColorKey(r.F32(), new Rendering.Color(r.F32(), r.F32(), r.F32(), r.F32())));
        return list;
    }
}
