/*
 * Steps particle emitters through frames of known length and compares counts, ages, velocities and
 * colours with values worked out by hand. Emitter sets up a component on a detached node and then
 * adds it to the active scene, so a TestRuntime has to exist first. Each Step emits, moves and
 * ages particles by game time, and the assertions read the result from Particles and
 * ParticleCount. The billboard corner arithmetic is checked on its own, without an emitter.
 */
using System.Numerics;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Engine.Particles;
using Encore.Engine.Rendering;
using Encore.Testing;

namespace Encore.Engine.Tests.Particles;

public class ParticleEmitterTests
{
    /// <summary>
    /// The rate is zeroed before setUp runs, so a test gets just the emission it asks for. The node
    /// joins the scene last, which means the settings are in place before the first frame.
    /// </summary>
    private static ParticleEmitter Emitter(Action<ParticleEmitter> setUp)
    {
        var node = new Node("fx");
        var e = node.AddComponent<ParticleEmitter>();
        e.RateOverTime = 0f;
        setUp(e);
        Runtime.Current.Scenes.ActiveScene.AddRoot(node);
        return e;
    }

    [Theory]
    [InlineData(10f, false, 1f, 10, 10)]          // rate alone: one per 0.1 s frame
    [InlineData(0f, false, 1f, 20, 8)]            // bursts at 0 (5) and 0.5 (3), once
    [InlineData(0f, true, 1f, 22, 21)]            // looping: two whole cycles (8 each), then the third's first burst
    [InlineData(0f, true, 0.25f, 4, 10)]          // two short cycles; the burst past the duration never fires
    public void RateAndBurstsEmitPerCycle(float rate, bool looping, float duration, int frames, int expected)
    {
        using var t = new TestRuntime(frameDelta: 0.1f);
        var e = Emitter(e =>
        {
            e.RateOverTime = rate;
            e.Looping = looping;
            e.Duration = duration;
            // Far longer than any run here, so nothing dies and the particle count equals the
            // number emitted.
            e.StartLifetime = 100f;
            if (rate == 0f) e.Bursts = [new(0f, 5), new(0.5f, 3)];
        });
        t.Step(frames);
        Assert.Equal(expected, e.ParticleCount);
    }

    [Fact]
    public void ParticlesFallAgeTakeTheirColourAndDie()
    {
        using var t = new TestRuntime(frameDelta: 0.1f);
        var e = Emitter(e =>
        {
            e.Shape = EmitterShape.Point;
            e.StartSpeed = 0f;
            e.GravityModifier = 1f;
            e.StartLifetime = 1f;
            e.StartColor = new Color(1, 0, 0);
            e.ColorOverLifetime = [new(0f, Color.White), new(1f, Color.Clear)];
            e.Bursts = [new(0f, 1)];
            e.Looping = false;
            e.Duration = 1f;
        });
        t.Step(5);   // the burst at 0 is 0.1 s old when the first frame ends, 0.5 s old now
        var p = e.Particles[0];
        Assert.Equal(0.5f, p.Age, 3);
        // Half a second of gravity from rest: -9.81 * 0.5 = -4.905.
        Assert.Equal(-9.81f * 0.5f, p.Velocity.Y, 2);
        Assert.True(p.Position.Y < -1f);
        // The start colour is multiplied by the gradient, which is halfway from white to clear at
        // this age: red 1 * 0.5 and alpha 1 * 0.5. Rounding absorbs float error.
        Assert.Equal(new Color(0.5f, 0, 0, 0.5f), new Color(MathF.Round(p.Color.R, 3), p.Color.G, p.Color.B, MathF.Round(p.Color.A, 3)));

        t.Step(6);
        // Eleven frames make an age of 1.1 s, past the lifetime of 1 s. With the single cycle over
        // as well, the emitter is no longer alive.
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void StopKeepsOrClearsParticlesAndTheGameClockDrivesIt()
    {
        using var t = new TestRuntime(frameDelta: 0.1f);
        var e = Emitter(e => { e.RateOverTime = 10f; e.StartLifetime = 10f; });
        t.Step(5);
        Assert.True(e.IsPlaying);

        e.Stop();
        t.Step(3);
        Assert.False(e.IsPlaying);
        // Five frames at 10 per second gave 5; a plain Stop ends emission but leaves those
        // particles living.
        Assert.Equal(5, e.ParticleCount);

        e.Play();
        // At time scale 0 frames still pass but game time does not, so a playing emitter adds
        // nothing.
        Time.TimeScale = 0f;
        t.Step(5);
        Assert.Equal(5, e.ParticleCount);
        Time.TimeScale = 1f;

        e.Stop(clear: true);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsAlive);
    }

    [Theory]
    [InlineData(EmitterShape.Point)]
    [InlineData(EmitterShape.Sphere)]
    [InlineData(EmitterShape.Cone)]
    public void ShapesEmitWhereTheySay(EmitterShape shape)
    {
        using var t = new TestRuntime(frameDelta: 0.1f);
        var e = Emitter(e =>
        {
            e.Shape = shape;
            e.ShapeRadius = 2f;
            e.ConeAngle = 30f;
            e.StartSpeed = 1f;
            e.Bursts = [new(0f, 200)];
            e.Node.Position = new Vector3(10, 0, 0);
            e.Node.Rotation = Rotations.FromEuler(0, 90, 0);   // forward is +X
        });
        t.Step();
        Assert.Equal(200, e.ParticleCount);
        foreach (var p in e.Particles)
        {
            var dir = Vector3.Normalize(p.Velocity);
            // Clamping matters because rounding can push the cosine just past 1, where Acos
            // returns NaN.
            float fromForward = MathF.Acos(Math.Clamp(dir.X, -1f, 1f)) * 180f / MathF.PI;
            // Velocity is constant here, so going back by velocity times age recovers the point of
            // emission.
            var start = p.Position - p.Velocity * p.Age;
            switch (shape)
            {
                case EmitterShape.Point:
                    Assert.True(fromForward < 0.1f);
                    Assert.True(Vector3.Distance(start, new Vector3(10, 0, 0)) < 1e-3f);
                    break;
                case EmitterShape.Sphere:
                    Assert.True(Vector3.Distance(start, new Vector3(10, 0, 0)) <= 2.001f);
                    break;
                default:
                    Assert.True(fromForward <= 30.01f);
                    Assert.Equal(10f, start.X, 3);   // from a disc across the forward axis
                    break;
            }
        }
        if (shape == EmitterShape.Sphere) Assert.Contains(e.Particles.ToArray(), p => p.Velocity.X < 0f);   // every way, backwards too
    }

    [Fact]
    public void SameSeedRepeatsAndBillboardsFaceTheCamera()
    {
        using var t = new TestRuntime();
        var a = Emitter(e => e.Bursts = [new(0f, 3)]);
        var b = Emitter(e => e.Bursts = [new(0f, 3)]);
        t.Step();
        // Neither emitter is given a seed, so equal particles show that the default one is the
        // same for both.
        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());

        Span<Vector3> corners = stackalloc Vector3[4];
        Billboard.Corners(new Vector3(0, 0, 5), 2f, Vector3.UnitX, Vector3.UnitY, corners);
        // Size 2 puts the corners 1 away from the centre along right and up, in the order bottom
        // left, bottom right, top right, top left.
        Assert.Equal([new Vector3(-1, -1, 5), new Vector3(1, -1, 5), new Vector3(1, 1, 5), new Vector3(-1, 1, 5)], corners.ToArray());
    }
}
