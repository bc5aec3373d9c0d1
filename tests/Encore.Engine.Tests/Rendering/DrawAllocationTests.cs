/*
 * Holds drawing and frame stepping to zero managed allocations once they are warm. Both tests
 * build a scene, step 30 frames, read the allocated byte count of the current thread, repeat the
 * work and expect the same count; allocations on other threads are not seen. The draw test uses
 * CountingSink, which only adds to two integers, so that the sink itself allocates nothing.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Particles;
using Encore.Engine.Rendering;
using Encore.Testing;

namespace Encore.Engine.Tests.Rendering;

public class DrawAllocationTests
{
    /// <summary>Reads what a drawing backend would, drawing nothing.</summary>
    private sealed class CountingSink : IRenderSink
    {
        public int Meshes, Particles;
        public void BeginCamera(in CameraPass pass) { }
        public void DrawMesh(in CameraPass pass, Mesh mesh, in Matrix4x4 world, Material material, Renderer source) => Meshes++;
        public void DrawLine(in CameraPass pass, LineRenderer line, Material material) { }
        /// <summary>
        /// Reads the particles as a backend would, so the cost of getting them is measured too.
        /// </summary>
        public void DrawParticles(in CameraPass pass, IParticleSource source) => Particles += source.Particles.Length;
        public void EndCamera(in CameraPass pass) { }
    }

    [Fact]
    public void DrawingOpaqueAndTransparentMeshesAndEmittersAllocatesNothing()
    {
        using var t = new TestRuntime();
        var camera = CameraTests.MakeCamera(false, 0.3f, 60f, new Vector3(0, 0, -10), Vector3.Zero);
        for (int i = 0; i < 4; i++)
        {
            var cube = Primitives.CreateNode(PrimitiveType.Cube, "Cube" + i);
            cube.LocalPosition = new Vector3(i - 2, 0, i);
            // Half of them see-through, so the far-first sort of the transparent ones runs every frame.
            if (i % 2 == 1) cube.GetComponent<MeshRenderer>()!.Material = new Material(ShaderKind.UnlitTransparent);
            Runtime.Current.Scenes.ActiveScene.AddRoot(cube);
            var fx = Node.Create("Fx" + i);
            fx.AddComponent<ParticleEmitter>().RateOverTime = 50;
        }
        t.Step(30);
        var world = RenderWorld.Of(t.Runtime);
        var sink = new CountingSink();
        // One draw before the count is read, so that what only a first draw allocates is left out.
        world.Draw(sink);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) world.Draw(sink);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Keeps an empty scene from passing: 4 cubes in 20 measured draws make 80, and the warm-up
        // draw adds 4.
        Assert.True(sink.Meshes >= 80 && sink.Particles > 0, $"{sink.Meshes} meshes, {sink.Particles} particles");
    }

    [Fact]
    public void AHeadlessFrameWithEmittersAllocatesNothing()
    {
        using var t = new TestRuntime();
        for (int i = 0; i < 4; i++)
        {
            var fx = Node.Create("Fx" + i).AddComponent<ParticleEmitter>();
            // With the lifetime below, about 20 * 0.25 = 5 particles per emitter are alive at a
            // time.
            fx.RateOverTime = 20;
            fx.StartLifetime = 0.25f;   // steady within the warm-up, so no particle store grows while measured
        }
        t.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Step(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
