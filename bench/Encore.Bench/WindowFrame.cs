using System.Numerics;
using Encore.Engine;
using Encore.Engine.Particles;
using Encore.Engine.Raylib;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Drawing;
using Raylib_cs;
using R = Raylib_cs.Raylib;
using EMesh = Encore.Engine.Rendering.Mesh;
using EMaterial = Encore.Engine.Rendering.Material;
using Texture2D = Raylib_cs.Texture2D;

namespace Encore.Bench;

/// <summary>
/// Draws a headless runtime's frame in a window the way the window backend does (the cameras with their backdrops,
/// then the canvases), and keeps what one such frame sent to the GPU (each camera's meshes with their matrices,
/// colours and textures, each layer's quads) to draw it again with bare Raylib calls: the same meshes, and one
/// textured quad per UI quad or glyph. The engine's frame beside the bare one says what the engine's layers cost
/// over the drawing itself. Needs a display (xvfb-run).
/// </summary>
internal sealed unsafe class WindowFrame : IDisposable
{
    private readonly Runtime _runtime;
    private readonly Scene3DRenderer _scene;
    private readonly RaylibUiRenderer _ui;
    private readonly List<Pass> _passes = new();
    private readonly List<BareQuad> _quads = new();
    private Texture2D _white;

    private sealed class Pass
    {
        public Matrix4x4 View, Projection;
        public readonly List<(Raylib_cs.Mesh Mesh, Matrix4x4 Transform, Raylib_cs.Color Color, Texture2D Texture)> Meshes = new();
    }

    private readonly record struct BareQuad(Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3, Vector2 Uv0, Vector2 Uv2, Raylib_cs.Color Color, uint Texture);

    public WindowFrame(Runtime runtime, string title)
    {
        if (!RaylibBackend.DisplayAvailable()) throw new InvalidOperationException($"{title} needs a display: run it under xvfb-run");
        _runtime = runtime;
        R.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!R.IsWindowReady()) R.InitWindow(runtime.Backend.ScreenWidth, runtime.Backend.ScreenHeight, title);
        R.SetTargetFPS(0);
        R.ClearWindowState(ConfigFlags.VSyncHint);
        _scene = new Scene3DRenderer(runtime);
        _ui = new RaylibUiRenderer(runtime.Log);
        _scene.Backdrop = camera => { if (UiSystem.For(_runtime) is { } ui) _ui.DrawBackdrops(ui.Layers, camera); };
        var image = R.GenImageColor(4, 4, Raylib_cs.Color.White);
        _white = R.LoadTextureFromImage(image);
        R.UnloadImage(image);
    }

    /// <summary>The engine's drawing of the frame the runtime last stepped: quads built, cameras, canvases.</summary>
    public void DrawEngine()
    {
        var ui = UiSystem.For(_runtime);
        ui.BuildQuads();
        R.BeginDrawing();
        R.ClearBackground(Raylib_cs.Color.Black);
        _ui.Prepare(ui.Layers);
        _scene.Draw();
        _ui.Draw(ui.Layers);
        R.EndDrawing();
    }

    /// <summary>Keeps what the frame drawn last sent to the GPU, for <see cref="DrawBare"/>.</summary>
    public void Capture()
    {
        _passes.Clear();
        _quads.Clear();
        RenderWorld.Of(_runtime).Draw(new Recorder(this));
        foreach (var layer in UiSystem.For(_runtime).Layers)
            foreach (var q in layer.Quads)
            {
                var color = RaylibBackend.ToRaylib(q.Color);
                if (q.Kind == UiQuadKind.Glyph)
                {
                    var right = q.Right * q.GlyphSize * 0.6f;
                    var down = q.Down * q.GlyphSize;
                    _quads.Add(new BareQuad(q.P0, q.P0 + down, q.P0 + down + right, q.P0 + right, Vector2.Zero, Vector2.One, color, _white.Id));
                    continue;
                }
                uint texture = q.Texture?.Native is NativeTexture n ? n.Texture.Id : _white.Id;
                // The bare draw goes top left, bottom left, bottom right, top right (counter-clockwise on screen), as
                // the UI renderer does; a mirrored quad goes the other way round, or the culling would drop it and the
                // bare frame would fill less than the engine's.
                var across = q.P1 - q.P0;
                var downward = q.P3 - q.P0;
                _quads.Add(across.X * downward.Y - across.Y * downward.X >= 0
                    ? new BareQuad(q.P0, q.P3, q.P2, q.P1, q.Uv0, q.Uv2, color, texture)
                    : new BareQuad(q.P0, q.P1, q.P2, q.P3, q.Uv0, q.Uv2, color, texture));
            }
    }

    /// <summary>Meshes and quads the last capture holds.</summary>
    public (int Meshes, int Quads) Captured => (_passes.Sum(p => p.Meshes.Count), _quads.Count);

    /// <summary>The captured frame drawn with bare Raylib calls.</summary>
    public void DrawBare()
    {
        R.BeginDrawing();
        R.ClearBackground(Raylib_cs.Color.Black);
        var material = _scene.MeshMaterial;
        foreach (var pass in _passes)
        {
            Rlgl.DrawRenderBatchActive();
            var savedP = Rlgl.GetMatrixProjection();
            var savedV = Rlgl.GetMatrixModelview();
            Rlgl.SetMatrixProjection(pass.Projection);
            Rlgl.SetMatrixModelView(pass.View);
            Rlgl.EnableDepthTest();
            Rlgl.DisableBackfaceCulling();
            Rlgl.ClearScreenBuffers();
            for (int i = 0; i < pass.Meshes.Count; i++)
            {
                var (mesh, transform, color, texture) = pass.Meshes[i];
                material.Maps[0].Color = color;
                material.Maps[0].Texture = texture;
                R.DrawMesh(mesh, material, transform);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(savedP);
            Rlgl.SetMatrixModelView(savedV);
            Rlgl.DisableDepthTest();
            Rlgl.EnableBackfaceCulling();
        }
        uint bound = uint.MaxValue;
        for (int i = 0; i < _quads.Count; i++)
        {
            var q = _quads[i];
            if (q.Texture != bound)
            {
                if (bound != uint.MaxValue) Rlgl.End();
                Rlgl.SetTexture(q.Texture);
                Rlgl.Begin(DrawMode.Quads);
                bound = q.Texture;
            }
            Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
            Rlgl.TexCoord2f(q.Uv0.X, q.Uv0.Y); Rlgl.Vertex2f(q.P0.X, q.P0.Y);
            Rlgl.TexCoord2f(q.Uv0.X, q.Uv2.Y); Rlgl.Vertex2f(q.P1.X, q.P1.Y);
            Rlgl.TexCoord2f(q.Uv2.X, q.Uv2.Y); Rlgl.Vertex2f(q.P2.X, q.P2.Y);
            Rlgl.TexCoord2f(q.Uv2.X, q.Uv0.Y); Rlgl.Vertex2f(q.P3.X, q.P3.Y);
        }
        if (bound != uint.MaxValue)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        R.EndDrawing();
    }

    public void Dispose()
    {
        R.UnloadTexture(_white);
        _ui.Dispose();
        _scene.Dispose();
    }

    // Takes each camera's draws as the render world hands them out, with the GPU copies the engine's frame made.
    private sealed class Recorder(WindowFrame frame) : IRenderSink
    {
        private Pass? _pass;

        public void BeginCamera(in CameraPass pass)
        {
            _pass = new Pass { View = Matrix4x4.Transpose(pass.View), Projection = Matrix4x4.Transpose(pass.Projection) };
            frame._passes.Add(_pass);
        }

        public void DrawMesh(in CameraPass pass, EMesh mesh, in Matrix4x4 world, EMaterial material, Renderer source)
        {
            if (mesh.Native is not NativeMesh native) return;
            var texture = material.MainTexture?.Native is NativeTexture t ? t.Texture : frame._white;
            _pass!.Meshes.Add((native.Mesh, Matrix4x4.Transpose(world), RaylibBackend.ToRaylib(material.Color), texture));
        }

        public void DrawLine(in CameraPass pass, LineRenderer line, EMaterial material) { }

        public void DrawParticles(in CameraPass pass, IParticleSource source) { }

        public void EndCamera(in CameraPass pass) { }
    }
}
