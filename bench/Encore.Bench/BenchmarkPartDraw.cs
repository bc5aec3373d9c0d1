using System.Numerics;
using BenchmarkDotNet.Attributes;
using Encore.Engine;
using Encore.Engine.Headless;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Raylib;
using Encore.Engine.Rendering;
using Encore.Testing;
using R = Raylib_cs.Raylib;

namespace Encore.Bench;

/// <summary>
/// A full wait room: 8 dressed dolls of 25 part pieces each (200 pieces) drawn by one camera, beside the same
/// GPU meshes drawn with bare raylib calls and matrices worked out beforehand, with the renderer's own lit shader
/// and its GL state (both faces drawn), so the ratio is what the engine's walk costs and not what its lighting costs
/// a software rasteriser. Needs a display:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Encore.Bench -- --filter '*PartDraw*'</c>.
/// The Ratio column is engine / bare (target at most 1.3); Allocated is per frame (target 0).
/// </summary>
[MemoryDiagnoser]
public class BenchmarkPartDraw
{
    private Runtime _runtime = null!;
    private Scene3DRenderer _renderer = null!;
    private string _dir = null!;
    private readonly List<(Raylib_cs.Mesh Mesh, Matrix4x4 Transform, Raylib_cs.Color Color)> _bare = new();
    private Raylib_cs.Material _material;

    [GlobalSetup]
    public void SetUp()
    {
        if (!RaylibBackend.DisplayAvailable()) throw new InvalidOperationException("BenchmarkPartDraw needs a display: run it under xvfb-run");
        R.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        R.InitWindow(1280, 720, "part draw");
        _dir = Directory.CreateTempSubdirectory("encore-bench").FullName;
        _runtime = new Runtime(new HeadlessBackend(), new RuntimeOptions { PersistentDataPath = _dir, LogToConsole = false, LogToFile = false });
        var root = Node.Create("Room");
        var camera = new Node("Camera") { LocalPosition = new Vector3(0, 2, -9) };
        camera.SetParent(root, false);
        camera.AddComponent<Camera>();
        new Node("Sun") { LocalEulerAngles = new Vector3(40, 30, 0) }.SetParentAnd(root).AddComponent<Light>();
        for (int i = 0; i < 8; i++)
        {
            var doll = TestDolls.Doll("Doll" + i);
            doll.LocalPosition = new Vector3(-3.5f + i, 0, 0);
            doll.SetParent(root, false);
            foreach (var part in TestDolls.Outfit(new Color(0.2f, 0.4f, 0.9f), new Color(0.2f, 0.2f, 0.25f))) doll.GetComponent<DollAvatar>()!.Attach(part);
        }
        _runtime.Step();
        _renderer = new Scene3DRenderer(_runtime);
        EngineFrame(); // uploads the meshes

        // The bare loop draws the same uploaded meshes with the matrices the engine worked out, through the
        // renderer's material: its shader keeps the light the engine's frame set.
        _material = _renderer.MeshMaterial;
        foreach (var skin in root.GetComponentsInChildren<SkinnedMeshRenderer>())
        {
            var groups = skin.Mesh!.GetBoneGroups()!;
            for (int g = 0; g < groups.Parts.Length; g++)
                _bare.Add((((NativeMesh)groups.Parts[g].Native!).Mesh, Matrix4x4.Transpose(skin.BoneMatrix(groups.Bones[g])), RaylibBackend.ToRaylib(skin.Material!.Color)));
        }
        var cam = camera.GetComponent<Camera>()!;
        _view = Matrix4x4.Transpose(cam.ViewMatrix);
        _projection = Matrix4x4.Transpose(cam.ProjectionMatrix);
    }

    private Matrix4x4 _view, _projection;

    [GlobalCleanup]
    public void CleanUp()
    {
        _renderer.Dispose();
        _runtime.Shutdown();
        R.CloseWindow();
        Directory.Delete(_dir, true);
    }

    [Benchmark(Baseline = true)]
    public unsafe void BareRaylib()
    {
        R.BeginDrawing();
        R.ClearBackground(Raylib_cs.Color.Black);
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var savedP = Raylib_cs.Rlgl.GetMatrixProjection();
        var savedV = Raylib_cs.Rlgl.GetMatrixModelview();
        Raylib_cs.Rlgl.SetMatrixProjection(_projection);
        Raylib_cs.Rlgl.SetMatrixModelView(_view);
        Raylib_cs.Rlgl.EnableDepthTest();
        Raylib_cs.Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < _bare.Count; i++)
        {
            var (mesh, transform, color) = _bare[i];
            _material.Maps[0].Color = color;
            R.DrawMesh(mesh, _material, transform);
        }
        Raylib_cs.Rlgl.SetMatrixProjection(savedP);
        Raylib_cs.Rlgl.SetMatrixModelView(savedV);
        Raylib_cs.Rlgl.DisableDepthTest();
        Raylib_cs.Rlgl.EnableBackfaceCulling();
        R.EndDrawing();
    }

    [Benchmark]
    public void EngineFrame()
    {
        R.BeginDrawing();
        R.ClearBackground(Raylib_cs.Color.Black);
        _renderer.Draw();
        R.EndDrawing();
    }
}
