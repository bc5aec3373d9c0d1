/*
 * Clones a node while its emitter and audio source are running, destroys the template, and then
 * checks that collider, particles and sound work on the copy alone.
 */
using System.Numerics;
using Encore.Engine.Audio;
using Encore.Engine.Nodes;
using Encore.Engine.Particles;
using Encore.Engine.Physics;
using Encore.Engine.Tests.Audio;
using Encore.Testing;

namespace Encore.Engine.Tests.Nodes;

/// <summary>Copies of nodes carrying motion and sound components run on their own, apart from their template.</summary>
public class MotionCloneTests
{
    [Fact]
    public void CopiesOfCollidersEmittersAndSourcesWorkWithoutTheirTemplate()
    {
        using var t = new TestRuntime(frameDelta: 0.1f);
        var template = Node.Create("prop");
        template.AddComponent<BoxCollider>();
        var fx = template.AddComponent<ParticleEmitter>();
        fx.RateOverTime = 10f;
        var speaker = template.AddComponent<AudioSource>();
        speaker.Clip = AudioClip.Load("tone", Sounds.Silence(5f));
        speaker.Play();
        t.Step(3);

        var copy = Node.Instantiate(template);
        copy.Position = new Vector3(0, 0, 10);
        Node.Destroy(template);
        t.Step(2);

        Assert.True(Physics3D.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(copy, hit.Node);
        // The copy stands at z = 10 and its box reaches half a unit towards the ray's origin,
        // hence 9.5.
        Assert.Equal(9.5f, hit.Distance, 3);
        // Two frames of 0.1 s at 10 per second give 2.
        Assert.Equal(2, copy.GetComponent<ParticleEmitter>()!.ParticleCount);   // started afresh, not with the template's particles
        var copySpeaker = copy.GetComponent<AudioSource>()!;
        Assert.False(copySpeaker.IsPlaying);
        copySpeaker.Play();
        t.Step(2);
        // Playback begins at zero, so two frames give 0.2 s, regardless of how far the template
        // had played.
        Assert.Equal(0.2f, copySpeaker.Time, 3);
    }
}
