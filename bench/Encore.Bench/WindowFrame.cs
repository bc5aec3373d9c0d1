using System.Numerics;
using System.Runtime.InteropServices;
using Encore.Engine;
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
/// then the canvases), and keeps what one such frame sent to the GPU to draw it again with bare Raylib calls, doing
/// the work a plain program drawing the same picture from the same assets must do each frame: each camera's meshes
/// with their matrices, colours, textures and the shader's lit flag and texture offset (transparent ones without
/// depth writes); the weighted skins posed again on the CPU from their bind pose and bone matrices and their vertex
/// and normal buffers rewritten; the lines' ribbons and the particles' billboards; and each layer's quads, glyphs
/// from the font's atlas pages at their drawn size (bold ones twice), each mask's clip as a scissor rectangle. The
/// engine's frame beside the bare one says what the engine's layers cost over the drawing itself. Needs a display
/// (xvfb-run).
/// </summary>
internal sealed unsafe class WindowFrame : IDisposable
{
    private readonly Runtime _runtime;
    private readonly Scene3DRenderer _scene;
    private readonly RaylibUiRenderer _ui;
    private readonly List<Pass> _passes = new();
    private readonly List<BareQuad> _quads = new();
    private readonly List<Rectangle> _clips = new();
    private readonly List<Skin> _skins = new();
    private Texture2D _white;

    private sealed class Pass
    {
        public Camera Camera = null!;
        public RenderTexture2D? Target;
        public PixelRect GlRect;
        public CameraClearFlags Clear;
        public Raylib_cs.Color Background;
        // The camera canvases it draws as its backdrop, over its clear and under its 3D.
        public readonly List<BareQuad> Backdrop = new();
        public Matrix4x4 View, Projection;
        public Vector3 LightDirection, LightColor, Ambient;
        public readonly List<Draw> Draws = new();
        // The corners of the lines' and particles' quads, in the world, with their colours.
        public readonly List<(Vector3 Position, Vector4 Color)> Corners = new();
    }

    /// <summary>A mesh (<see cref="Skin"/> at or above 0 when its vertices are posed each frame), or a run of world
    /// quads (<see cref="CornerStart"/>, <see cref="CornerCount"/>) drawn untextured without depth writes.</summary>
    private readonly record struct Draw(Raylib_cs.Mesh Mesh, Matrix4x4 Transform, Raylib_cs.Color Color, Texture2D Texture, int Lit, Vector4 Uv,
        bool Transparent, int Skin, int CornerStart, int CornerCount);

    /// <summary>A weighted skin as the frame posed it: its bind pose, weights and the bones' matrices, and the
    /// buffers the posed positions and normals are written into before the upload.</summary>
    private sealed class Skin(Raylib_cs.Mesh mesh, EMesh source, Matrix4x4[] bones, Matrix4x4 node)
    {
        public readonly Raylib_cs.Mesh Mesh = mesh;
        public readonly Vector3[] Vertices = source.Vertices, Normals = source.Normals;
        public readonly BoneWeight[]? Weights = source.BoneWeights;
        public readonly int[]? BoneIndices = source.BoneIndices;
        public readonly Matrix4x4[] Bones = bones;
        public readonly Matrix4x4 Node = node;
        public readonly Vector3[] Posed = new Vector3[source.Vertices.Length];
        public readonly Vector3[] PosedNormals = new Vector3[source.Vertices.Length];
    }

    private readonly record struct BareQuad(Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3, Vector2 Uv0, Vector2 Uv2, Raylib_cs.Color Color, uint Texture, int Clip);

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
        ReadBack();
        R.EndDrawing();
    }

    private bool _readBack;
    private Raylib_cs.Image _shot;

    // Keeps the frame's pixels when asked for, before it is presented.
    private void ReadBack()
    {
        if (!_readBack) return;
        Rlgl.DrawRenderBatchActive();
        _shot = R.LoadImageFromScreen();
        _readBack = false;
    }

    /// <summary>
    /// Draws the engine's frame and the bare one of the last capture and compares them pixel by pixel: the share of
    /// pixels whose colour differs by more than 24 levels in some channel. Saves both as PNG files when the
    /// ENCORE_BENCH_SHOTS folder is set.
    /// </summary>
    public double Parity(string name)
    {
        _readBack = true;
        DrawEngine();
        var engine = _shot;
        _readBack = true;
        DrawBare();
        var bare = _shot;
        try
        {
            if (Environment.GetEnvironmentVariable("ENCORE_BENCH_SHOTS") is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
                R.ExportImage(engine, Path.Combine(folder, name + "-engine.png"));
                R.ExportImage(bare, Path.Combine(folder, name + "-bare.png"));
            }
            if (engine.Width != bare.Width || engine.Height != bare.Height) return 1;
            var a = (Raylib_cs.Color*)R.LoadImageColors(engine);
            var b = (Raylib_cs.Color*)R.LoadImageColors(bare);
            int count = engine.Width * engine.Height, differ = 0;
            for (int i = 0; i < count; i++)
                if (Math.Abs(a[i].R - b[i].R) > 24 || Math.Abs(a[i].G - b[i].G) > 24 || Math.Abs(a[i].B - b[i].B) > 24) differ++;
            R.UnloadImageColors(a);
            R.UnloadImageColors(b);
            return (double)differ / count;
        }
        finally
        {
            R.UnloadImage(engine);
            R.UnloadImage(bare);
        }
    }

    /// <summary>Keeps what the frame drawn last sent to the GPU, for <see cref="DrawBare"/>.</summary>
    public void Capture()
    {
        _passes.Clear();
        _quads.Clear();
        _clips.Clear();
        _skins.Clear();
        RenderWorld.Of(_runtime).Draw(new Recorder(this));
        foreach (var layer in UiSystem.For(_runtime).Layers)
        {
            var into = _quads;
            if (layer.Root.RenderMode == CanvasRenderMode.ScreenSpaceCamera)
                foreach (var pass in _passes)
                    if (ReferenceEquals(pass.Camera, layer.Root.Camera) && pass.Target is null) { into = pass.Backdrop; break; }
            int clipBase = _clips.Count;
            foreach (var c in layer.Clips)
            {
                int x = (int)MathF.Floor(c.X), y = (int)MathF.Floor(c.Y);
                _clips.Add(new Rectangle(x, y, Math.Max(0, (int)MathF.Ceiling(c.XMax) - x), Math.Max(0, (int)MathF.Ceiling(c.YMax) - y)));
            }
            foreach (var q in layer.Quads)
            {
                var color = RaylibBackend.ToRaylib(q.Color);
                if (color.A == 0) continue;
                int clip = q.Clip >= 0 ? clipBase + q.Clip : -1;
                if (q.Kind == UiQuadKind.Glyph)
                {
                    if (!_ui.TryPlaceGlyph(q, out var g)) continue;
                    AddQuad(into, g.TopLeft, g.TopLeft + g.Across, g.TopLeft + g.Across + g.Along, g.TopLeft + g.Along, g.UvTopLeft, g.UvBottomRight, color, g.Texture.Id, clip);
                    if (g.BoldShift is { } shift)
                    {
                        var tl = g.TopLeft + shift;
                        AddQuad(into, tl, tl + g.Across, tl + g.Across + g.Along, tl + g.Along, g.UvTopLeft, g.UvBottomRight, color, g.Texture.Id, clip);
                    }
                    continue;
                }
                uint texture = q.Target is { } target && Scene3DRenderer.TextureOf(target) is { } rt ? rt.Id
                    : q.Texture?.Native is NativeTexture n ? n.Texture.Id : _white.Id;
                AddQuad(into, q.P0, q.P1, q.P2, q.P3, q.Uv0, q.Uv2, color, texture, clip);
            }
        }
    }

    // The bare draw goes top left, bottom left, bottom right, top right (counter-clockwise on screen), as the UI
    // renderer does; a mirrored quad goes the other way round, or the culling would drop it and the bare frame would
    // fill less than the engine's.
    private static void AddQuad(List<BareQuad> into, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector2 uvTl, Vector2 uvBr, Raylib_cs.Color color, uint texture, int clip)
    {
        var across = tr - tl;
        var down = bl - tl;
        into.Add(across.X * down.Y - across.Y * down.X >= 0
            ? new BareQuad(tl, bl, br, tr, uvTl, uvBr, color, texture, clip)
            : new BareQuad(tl, tr, br, bl, uvTl, uvBr, color, texture, clip));
    }

    /// <summary>What the last capture holds: meshes (of them skins posed each frame), line and particle quads, UI
    /// quads (glyphs included) and clips.</summary>
    public (int Meshes, int Skins, int WorldQuads, int Quads, int Clips) Captured =>
        (_passes.Sum(p => p.Draws.Count(d => d.CornerCount == 0)), _skins.Count, _passes.Sum(p => p.Corners.Count) / 4, _quads.Count + _passes.Sum(p => p.Backdrop.Count), _clips.Count);

    /// <summary>The captured frame as a line for the bench's output.</summary>
    public string Describe()
    {
        var c = Captured;
        int vertices = _skins.Sum(s => s.Vertices.Length);
        return $"the bare frame draws {c.Meshes} meshes ({c.Skins} skins of {vertices} vertices posed each frame), {c.WorldQuads} line and particle quads, {c.Quads} UI quads, {c.Clips} clips";
    }

    /// <summary>The captured frame drawn with bare Raylib calls.</summary>
    public void DrawBare()
    {
        for (int i = 0; i < _skins.Count; i++) Pose(_skins[i]);
        R.BeginDrawing();
        R.ClearBackground(Raylib_cs.Color.Black);
        var material = _scene.MeshMaterial;
        var (shader, locLit, locUv, locLightDir, locLightColor, locAmbient) = _scene.MeshUniforms;
        foreach (var pass in _passes)
        {
            // The camera's clear within its viewport and its backdrop, as the renderer does them.
            Rlgl.DrawRenderBatchActive();
            if (pass.Target is { } target) R.BeginTextureMode(target);
            var gl = pass.GlRect;
            Rlgl.Viewport(gl.X, gl.Y, gl.Width, gl.Height);
            if (pass.Clear != CameraClearFlags.Nothing)
            {
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(gl.X, gl.Y, gl.Width, gl.Height);
                Rlgl.ClearColor(pass.Background.R, pass.Background.G, pass.Background.B, pass.Background.A);
                if (pass.Clear == CameraClearFlags.Depth) Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                if (pass.Clear == CameraClearFlags.Depth) Rlgl.ColorMask(true, true, true, true);
                Rlgl.DisableScissorTest();
            }
            if (pass.Backdrop.Count > 0)
            {
                Rlgl.Viewport(0, 0, R.GetRenderWidth(), R.GetRenderHeight());
                DrawQuads(pass.Backdrop);
                Rlgl.DrawRenderBatchActive();
                Rlgl.Viewport(gl.X, gl.Y, gl.Width, gl.Height);
            }
            var savedP = Rlgl.GetMatrixProjection();
            var savedV = Rlgl.GetMatrixModelview();
            Rlgl.SetMatrixProjection(pass.Projection);
            Rlgl.SetMatrixModelView(pass.View);
            Rlgl.EnableDepthTest();
            Rlgl.DisableBackfaceCulling();
            R.SetShaderValue(shader, locLightDir, pass.LightDirection, ShaderUniformDataType.Vec3);
            R.SetShaderValue(shader, locLightColor, pass.LightColor, ShaderUniformDataType.Vec3);
            R.SetShaderValue(shader, locAmbient, pass.Ambient, ShaderUniformDataType.Vec3);
            int lit = -1;
            Vector4 uv = new(float.NaN);
            bool transparent = false;
            var corners = CollectionsMarshal.AsSpan(pass.Corners);
            foreach (ref readonly var d in CollectionsMarshal.AsSpan(pass.Draws))
            {
                if (d.Transparent != transparent)
                {
                    transparent = d.Transparent;
                    if (transparent) Rlgl.DisableDepthMask();
                    else Rlgl.EnableDepthMask();
                }
                if (d.CornerCount > 0)
                {
                    Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
                    Rlgl.Begin(DrawMode.Quads);
                    foreach (var (p, c) in corners.Slice(d.CornerStart, d.CornerCount))
                    {
                        Rlgl.Color4f(c.X, c.Y, c.Z, c.W);
                        Rlgl.Vertex3f(p.X, p.Y, p.Z);
                    }
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                    Rlgl.DrawRenderBatchActive();
                    continue;
                }
                if (d.Lit != lit) R.SetShaderValue(shader, locLit, lit = d.Lit, ShaderUniformDataType.Int);
                if (d.Uv != uv) R.SetShaderValue(shader, locUv, uv = d.Uv, ShaderUniformDataType.Vec4);
                if (d.Skin >= 0) Upload(_skins[d.Skin]);
                material.Maps[0].Color = d.Color;
                material.Maps[0].Texture = d.Texture;
                R.DrawMesh(d.Mesh, material, d.Transform);
            }
            Rlgl.DrawRenderBatchActive();
            if (transparent) Rlgl.EnableDepthMask();
            Rlgl.SetMatrixProjection(savedP);
            Rlgl.SetMatrixModelView(savedV);
            Rlgl.DisableDepthTest();
            Rlgl.EnableBackfaceCulling();
            if (pass.Target is not null) R.EndTextureMode();
            else Rlgl.Viewport(0, 0, R.GetRenderWidth(), R.GetRenderHeight());
        }
        DrawQuads(_quads);
        ReadBack();
        R.EndDrawing();
    }

    private void DrawQuads(List<BareQuad> quads)
    {
        uint bound = uint.MaxValue;
        int clip = -1;
        foreach (ref readonly var q in CollectionsMarshal.AsSpan(quads))
        {
            if (q.Clip != clip)
            {
                if (bound != uint.MaxValue) Rlgl.End();
                bound = uint.MaxValue;
                if (clip >= 0) R.EndScissorMode();
                clip = q.Clip;
                if (clip >= 0)
                {
                    var r = _clips[clip];
                    R.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
                }
            }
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
        if (clip >= 0) R.EndScissorMode();
    }

    // Linear blend skinning, as a plain program poses a weighted mesh: each vertex by the weighted sum of its bones'
    // matrices (one bone's taken as it is), its normal turned with it and made unit length again.
    private static void Pose(Skin skin)
    {
        var bones = skin.Bones;
        var weights = skin.Weights;
        var indices = skin.BoneIndices;
        bool normals = skin.Normals.Length == skin.Vertices.Length;
        for (int i = 0; i < skin.Vertices.Length; i++)
        {
            Matrix4x4 m;
            if (weights is not null && i < weights.Length)
            {
                var w = weights[i];
                float total = w.Weight0 + w.Weight1 + w.Weight2 + w.Weight3;
                if (total <= 0) m = skin.Node;
                else if (w.Weight1 <= 0 && w.Weight2 <= 0 && w.Weight3 <= 0) m = Bone(bones, w.Bone0, skin.Node);
                else
                {
                    m = new Matrix4x4();
                    if (w.Weight0 > 0) m += Bone(bones, w.Bone0, skin.Node) * (w.Weight0 / total);
                    if (w.Weight1 > 0) m += Bone(bones, w.Bone1, skin.Node) * (w.Weight1 / total);
                    if (w.Weight2 > 0) m += Bone(bones, w.Bone2, skin.Node) * (w.Weight2 / total);
                    if (w.Weight3 > 0) m += Bone(bones, w.Bone3, skin.Node) * (w.Weight3 / total);
                }
            }
            else if (indices is not null && i < indices.Length) m = Bone(bones, indices[i], skin.Node);
            else m = skin.Node;
            skin.Posed[i] = Vector3.Transform(skin.Vertices[i], m);
            if (normals)
            {
                var n = Vector3.TransformNormal(skin.Normals[i], m);
                skin.PosedNormals[i] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : n;
            }
        }
    }

    private static Matrix4x4 Bone(Matrix4x4[] bones, int b, in Matrix4x4 node) => (uint)b < (uint)bones.Length ? bones[b] : node;

    private static void Upload(Skin skin)
    {
        int bytes = skin.Posed.Length * 3 * sizeof(float);
        fixed (Vector3* p = skin.Posed) R.UpdateMeshBuffer(skin.Mesh, 0, p, bytes, 0);
        fixed (Vector3* n = skin.PosedNormals) R.UpdateMeshBuffer(skin.Mesh, 2, n, bytes, 0);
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
            var dir = pass.LightDirection.LengthSquared() > 0 ? Vector3.Normalize(pass.LightDirection) : Vector3.Zero;
            var vp = pass.Viewport;
            RenderTexture2D? target = pass.Target is { } t ? Scene3DRenderer.TargetOfDrawn(t) : null;
            PixelRect gl;
            if (pass.Target is { } into) gl = new PixelRect(vp.X, into.Height - vp.Y - vp.Height, vp.Width, vp.Height);
            else
            {
                float sx = (float)R.GetRenderWidth() / Math.Max(1, R.GetScreenWidth()), sy = (float)R.GetRenderHeight() / Math.Max(1, R.GetScreenHeight());
                gl = new PixelRect((int)(vp.X * sx), R.GetRenderHeight() - (int)((vp.Y + vp.Height) * sy), (int)(vp.Width * sx), (int)(vp.Height * sy));
            }
            _pass = new Pass
            {
                Camera = pass.Camera, Target = target, GlRect = gl, Clear = pass.Clear, Background = RaylibBackend.ToRaylib(pass.Background),
                View = Matrix4x4.Transpose(pass.View), Projection = Matrix4x4.Transpose(pass.Projection), LightDirection = dir,
                LightColor = new Vector3(pass.LightColor.R, pass.LightColor.G, pass.LightColor.B), Ambient = new Vector3(pass.Ambient.R, pass.Ambient.G, pass.Ambient.B),
            };
            frame._passes.Add(_pass);
        }

        public void DrawMesh(in CameraPass pass, EMesh mesh, in Matrix4x4 world, EMaterial material, Renderer source)
        {
            if (mesh.Native is not NativeMesh native || mesh.Triangles.Length == 0) return;
            var texture = material.MainTexture?.Native is NativeTexture t ? t.Texture : frame._white;
            int skin = -1;
            // A weighted skin the renderer posed on the CPU: the bare frame poses it again from the same bind pose.
            if (source is SkinnedMeshRenderer { Mesh: { IsSkinned: true } bind } skinned && !ReferenceEquals(bind, mesh)
                && bind.Vertices.Length == native.Mesh.VertexCount)
            {
                var bones = new Matrix4x4[bind.BindPoses?.Length ?? 0];
                for (int b = 0; b < bones.Length; b++) bones[b] = skinned.BoneMatrix(b);
                skin = frame._skins.Count;
                frame._skins.Add(new Skin(native.Mesh, bind, bones, skinned.Node.WorldMatrix));
            }
            var uv = new Vector4(material.MainTextureOffset.X, material.MainTextureOffset.Y, material.MainTextureScale.X, material.MainTextureScale.Y);
            _pass!.Draws.Add(new Draw(native.Mesh, Matrix4x4.Transpose(world), RaylibBackend.ToRaylib(material.Color), texture,
                material.Shader == ShaderKind.Lit ? 1 : 0, uv, material.IsTransparent, skin, 0, 0));
        }

        // The ribbon the renderer draws: a quad a segment, as wide as the line there, facing the eye.
        public void DrawLine(in CameraPass pass, LineRenderer line, EMaterial material)
        {
            int count = line.Positions.Count;
            if (count < 2) return;
            var corners = _pass!.Corners;
            int start = corners.Count;
            int segments = line.Loop ? count : count - 1;
            var tint = material.Color;
            Vector4 Tinted(Encore.Engine.Rendering.Color c) => new(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
            for (int i = 0; i < segments; i++)
            {
                var a = line.WorldPoint(i);
                var b = line.WorldPoint((i + 1) % count);
                float ta = (float)i / segments, tb = (float)(i + 1) / segments;
                var side = Vector3.Cross(b - a, pass.Eye - (a + b) * 0.5f);
                if (side.LengthSquared() < 1e-12f) continue;
                side = Vector3.Normalize(side);
                corners.Add((a - side * line.WidthAt(ta) * 0.5f, Tinted(line.ColorAt(ta))));
                corners.Add((a + side * line.WidthAt(ta) * 0.5f, Tinted(line.ColorAt(ta))));
                corners.Add((b + side * line.WidthAt(tb) * 0.5f, Tinted(line.ColorAt(tb))));
                corners.Add((b - side * line.WidthAt(tb) * 0.5f, Tinted(line.ColorAt(tb))));
            }
            if (corners.Count > start) _pass.Draws.Add(new Draw(default, default, default, default, 0, default, true, -1, start, corners.Count - start));
        }

        public void DrawParticles(in CameraPass pass, IParticleSource source)
        {
            var corners = _pass!.Corners;
            int start = corners.Count;
            var right = pass.Camera.Node.Right;
            var up = pass.Camera.Node.Up;
            Span<Vector3> four = stackalloc Vector3[4];
            foreach (ref readonly var p in source.Particles)
            {
                Billboard.Corners(p.Position, p.Size, right, up, four);
                var c = new Vector4(p.Color.R, p.Color.G, p.Color.B, p.Color.A);
                for (int k = 0; k < 4; k++) corners.Add((four[k], c));
            }
            if (corners.Count > start) _pass.Draws.Add(new Draw(default, default, default, default, 0, default, true, -1, start, corners.Count - start));
        }

        public void EndCamera(in CameraPass pass) { }
    }
}
