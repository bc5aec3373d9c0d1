/*
 * Checks which things a frame draws and in what order, by comparing the list of calls a
 * RecordingSink notes with the expected one. Thing puts a primitive into the active scene and
 * DrawFrame steps the runtime once, draws its RenderWorld and returns the calls. Tests change a
 * camera, layer or node between two DrawFrame calls and compare again. Most expected lists are
 * complete, so an extra draw fails as surely as a missing one.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Testing;

namespace Encore.Engine.Tests.Rendering;

public class DrawOrderTests
{
    /// <summary>
    /// Needs an open TestRuntime, as it adds the node to the current runtime's active scene. Every
    /// thing gets a material of its own, opaque unless another shader is asked for.
    /// </summary>
    private static Node Thing(string name, PrimitiveType type, Vector3 position, int layer = 0, ShaderKind shader = ShaderKind.Lit)
    {
        var node = Primitives.CreateNode(type, name);
        node.GetComponent<MeshRenderer>()!.Material = new Material(shader);
        node.Layer = layer;
        node.LocalPosition = position;
        Runtime.Current.Scenes.ActiveScene.AddRoot(node);
        return node;
    }

    /// <summary>
    /// The sink is new on each call, so the list holds this frame only. The step comes first, so
    /// the frame drawn is one that ran after the test's latest changes.
    /// </summary>
    private static List<string> DrawFrame(TestRuntime t)
    {
        t.Step();
        var sink = new RecordingSink();
        RenderWorld.Of(t.Runtime).Draw(sink);
        return sink.Calls;
    }

    [Fact]
    public void TwoCamerasDrawInDepthOrderIntoOneFrame()
    {
        using var t = new TestRuntime();
        // The cube sits at this camera's own position, so only the negative near plane brings it
        // into view. Front is also made before Back, which shows that depth decides the order and
        // not creation.
        var front = CameraTests.MakeCamera(true, -20f, 3f, Vector3.Zero, Vector3.Zero, "Front");
        front.Depth = 5;
        front.ClearFlags = CameraClearFlags.Depth;
        var back = CameraTests.MakeCamera(false, 0.3f, 60f, new Vector3(0, 0, -5), Vector3.Zero, "Back");
        back.Depth = 1;
        Thing("Cube", PrimitiveType.Cube, Vector3.Zero);

        Assert.Equal(["begin Back", "mesh Back Cube", "end Back", "begin Front", "mesh Front Cube", "end Front"], DrawFrame(t));

        // Now below Back's depth of 1, so Front begins the frame.
        front.Depth = -1;
        Assert.Equal("begin Front", DrawFrame(t)[0]);
        front.Enabled = false;
        Assert.DoesNotContain("begin Front", DrawFrame(t));
    }

    [Fact]
    public void ACameraSkipsWhatLiesOutsideWhatItSees()
    {
        using var t = new TestRuntime();
        // With 60 degrees of view the visible half height at depth 10 is about 5.8, so the sphere
        // 30 up is out. "Beyond" is 205 away, past the far plane at 100.
        var camera = CameraTests.MakeCamera(false, 0.3f, 60f, new Vector3(0, 0, -5), Vector3.Zero, "Cam");
        camera.FarClipPlane = 100f;
        Thing("Front", PrimitiveType.Cube, Vector3.Zero);
        Thing("Behind", PrimitiveType.Cube, new Vector3(0, 0, -10));
        Thing("Aside", PrimitiveType.Cube, new Vector3(-40, 0, 0));
        Thing("Above", PrimitiveType.Sphere, new Vector3(0, 30, 5));
        Thing("Beyond", PrimitiveType.Cube, new Vector3(0, 0, 200));
        Thing("Edge", PrimitiveType.Cube, new Vector3(-10, 0, 0)).LocalScale = new Vector3(10f);   // reaches into the view
        Thing("Glass", PrimitiveType.Cube, new Vector3(40, 0, 0), shader: ShaderKind.UnlitTransparent);

        Assert.Equal(["begin Cam", "mesh Cam Front", "mesh Cam Edge", "end Cam"], DrawFrame(t));
        camera.Node.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0);   // turned round
        Assert.Equal(["begin Cam", "mesh Cam Behind", "end Cam"], DrawFrame(t));
        // A half height of 50 takes in the things at 30 and 40 units aside, but neither the one
        // behind the camera nor the one past the far plane. The glass comes last because it is
        // transparent.
        camera.Orthographic = true;
        camera.OrthographicSize = 50f;
        camera.Node.LocalRotation = Quaternion.Identity;
        Assert.Equal(["begin Cam", "mesh Cam Front", "mesh Cam Aside", "mesh Cam Above", "mesh Cam Edge", "mesh Cam Glass", "end Cam"], DrawFrame(t));
    }

    [Fact]
    public void TheCullingMaskHidesALayer()
    {
        using var t = new TestRuntime();
        var camera = CameraTests.MakeCamera(false, 0.3f, 60f, new Vector3(0, 0, -5), Vector3.Zero, "Cam");
        Thing("Ground", PrimitiveType.Plane, Vector3.Zero, layer: 0);
        Thing("Doll", PrimitiveType.Capsule, Vector3.Zero, layer: 9);

        Assert.Equal(["begin Cam", "mesh Cam Ground", "mesh Cam Doll", "end Cam"], DrawFrame(t));
        // Bit n of the mask stands for layer n: this clears bit 9 alone, and 1 << 9 further down
        // keeps nothing else.
        camera.CullingMask = ~(1 << 9);
        Assert.Equal(["begin Cam", "mesh Cam Ground", "end Cam"], DrawFrame(t));
        camera.CullingMask = 1 << 9;
        Assert.Equal(["begin Cam", "mesh Cam Doll", "end Cam"], DrawFrame(t));
    }

    [Fact]
    public void OpaqueThingsDrawFirstThenTransparentOnesFromBackToFront()
    {
        using var t = new TestRuntime();
        CameraTests.MakeCamera(false, 0.3f, 60f, new Vector3(0, 0, -10), Vector3.Zero, "Cam");
        // Made first but expected last. Seen from z = -10 the depths are 13 for FarGlass, 10.5 for
        // the stroke and 8 for NearGlass, and the line is sorted in among the glass.
        Thing("NearGlass", PrimitiveType.Quad, new Vector3(0, 0, -2), shader: ShaderKind.UnlitTransparent);
        Thing("Wall", PrimitiveType.Cube, new Vector3(0, 0, 5));
        Thing("FarGlass", PrimitiveType.Quad, new Vector3(0, 0, 3), shader: ShaderKind.UnlitTransparent);
        Thing("Box", PrimitiveType.Cube, new Vector3(1, 0, 0));
        var line = Node.Create("Stroke").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(0, 0, 0.5f), new Vector3(1, 0, 0.5f)]);

        Assert.Equal(["begin Cam", "mesh Cam Wall", "mesh Cam Box", "mesh Cam FarGlass", "line Cam Stroke", "mesh Cam NearGlass", "end Cam"], DrawFrame(t));
    }

    [Fact]
    public void ACloneDrawsBesideItsTemplateAndLeavesWhenDestroyed()
    {
        using var t = new TestRuntime();
        CameraTests.MakeCamera(false, 0.3f, 60f, new Vector3(0, 0, -5), Vector3.Zero, "Cam");
        var cube = Thing("Cube", PrimitiveType.Cube, Vector3.Zero);
        // The copy is not added to the scene here, yet it must be drawn.
        var copy = Node.Instantiate(cube);

        Assert.Equal(["begin Cam", "mesh Cam Cube", "mesh Cam Cube(Clone)", "end Cam"], DrawFrame(t));
        // Both nodes share one mesh, so destroying the template must leave that mesh usable for
        // the copy.
        Assert.Same(cube.GetComponent<MeshFilter>()!.Mesh, copy.GetComponent<MeshFilter>()!.Mesh);
        Node.Destroy(cube);
        Assert.Equal(["begin Cam", "mesh Cam Cube(Clone)", "end Cam"], DrawFrame(t));
    }

    [Fact]
    public void DisabledRenderersAndInactiveNodesAreNotDrawn()
    {
        using var t = new TestRuntime();
        CameraTests.MakeCamera(false, 0.3f, 60f, new Vector3(0, 0, -5), Vector3.Zero, "Cam");
        var a = Thing("A", PrimitiveType.Sphere, Vector3.Zero);
        var b = Thing("B", PrimitiveType.Cylinder, Vector3.One);
        // Two ways to hide a thing: A loses only its renderer, B its whole node.
        a.GetComponent<MeshRenderer>()!.Enabled = false;
        b.SetActive(false);

        Assert.Equal(["begin Cam", "end Cam"], DrawFrame(t));
        a.GetComponent<MeshRenderer>()!.Enabled = true;
        Assert.Equal(["begin Cam", "mesh Cam A", "end Cam"], DrawFrame(t));
    }

    [Fact]
    public void LiveParticlesDrawAfterTheMeshesForCamerasThatSeeTheirLayer()
    {
        using var t = new TestRuntime();
        var camera = CameraTests.MakeCamera(false, 0.3f, 60f, new Vector3(0, 0, -5), Vector3.Zero, "Cam");
        Thing("Cube", PrimitiveType.Cube, Vector3.Zero);
        var sparks = Node.Create("Sparks");
        sparks.Layer = 9;
        var emitter = sparks.AddComponent<Encore.Engine.Particles.ParticleEmitter>();
        emitter.RateOverTime = 60f;
        // Lets some particles come to life first, as the test expects a particle call for this
        // emitter.
        t.Step(10);

        var calls = DrawFrame(t);
        Assert.Equal("mesh Cam Cube", calls[1]);
        // Only the start is compared, as the rest of the line is not fixed by this test.
        Assert.StartsWith("particles Cam Sparks ", calls[2]);
        Assert.Equal("end Cam", calls[3]);

        // The mask is tested against the layer of the emitter's node, here 9.
        camera.CullingMask = ~(1 << 9);
        Assert.DoesNotContain(DrawFrame(t), c => c.StartsWith("particles"));
    }
}
