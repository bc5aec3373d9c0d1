/*
 * Turns the render world's camera passes into raylib and rlgl calls. Draw hands this object to the
 * world as its sink, and each pass runs BeginCamera, then meshes, lines and particles, then
 * EndCamera, because the matrices, depth state and cached uniforms set at the start hold only
 * until the end. A blurred camera draws into an intermediate picture that EndCamera shrinks, blurs
 * and composes. GPU copies of meshes, textures and render targets are made on first use, kept on
 * the engine object's Native field, and refreshed when version numbers differ. It also reads
 * pixels back for captures.
 */
using System.Numerics;
using Encore.Engine.Rendering;
using Raylib_cs;
using Texture2D = Raylib_cs.Texture2D;
using EColor = Encore.Engine.Rendering.Color;
using EMesh = Encore.Engine.Rendering.Mesh;
using EMaterial = Encore.Engine.Rendering.Material;
using ETexture = Encore.Engine.Rendering.Texture2D;
using R = Raylib_cs.Raylib;

namespace Encore.Engine.Raylib;

/// <summary>
/// Draws the runtime's 3D cameras with raylib, before the 2D layers. The engine's matrices are left-handed
/// (+Z forward) and already map depth to OpenGL's clip range, so the handedness change lives in the projection
/// the engine builds: here they are only transposed into raylib's column-vector layout. Faces are drawn from both
/// sides (winding does not decide visibility), depth is tested within each camera, transparent materials write no depth.
/// </summary>
internal sealed unsafe class Scene3DRenderer : IRenderSink, IGraphicsDevice, IDisposable
{
    private readonly Runtime _runtime;
    private readonly RenderWorld _world;
    private readonly RenderTargetPool _pool = new();
    private readonly Shader _meshShader;
    private readonly Shader _blurShader;
    private Raylib_cs.Material _material;
    private readonly int _locLit, _locLightDir, _locLightColor, _locAmbient, _locUv, _locDirection;
    private readonly Texture2D _white;
    /// <summary>
    /// Matrices in force when the camera began; EndCamera puts them back, so only one camera can be
    /// open at a time.
    /// </summary>
    private Matrix4x4 _savedProjection, _savedModelview;
    /// <summary>
    /// Picture a blurred camera draws into, kept between cameras and exchanged through the pool
    /// only when the viewport size changes.
    /// </summary>
    private NativeRenderTexture? _blurSource;
    /// <summary>
    /// Mirrors the depth mask: true while depth writes are off. Change the mask only through
    /// SetTransparent, or the two drift apart.
    /// </summary>
    private bool _transparentState;
    // The per-material uniforms as last set: most parts of a doll share them, so each is set only when it changes.
    private int _litSet;
    /// <summary>
    /// Offset in X and Y, scale in Z and W; meaningful only while _uvKnown is true.
    /// </summary>
    private Vector4 _uvSet;
    private bool _uvKnown;

    /// <summary>
    /// Loads shaders and looks up uniforms, so raylib's window and its OpenGL context must already
    /// exist.
    /// </summary>
    public Scene3DRenderer(Runtime runtime)
    {
        _runtime = runtime;
        _world = RenderWorld.Of(runtime);
        _meshShader = R.LoadShaderFromMemory(Shaders3D.MeshVertex, Shaders3D.MeshFragment);
        _blurShader = R.LoadShaderFromMemory(Shaders3D.BlitVertex, Shaders3D.BlurFragment);
        _locLit = R.GetShaderLocation(_meshShader, "lit");
        _locLightDir = R.GetShaderLocation(_meshShader, "lightDir");
        _locLightColor = R.GetShaderLocation(_meshShader, "lightColor");
        _locAmbient = R.GetShaderLocation(_meshShader, "ambient");
        _locUv = R.GetShaderLocation(_meshShader, "uvTransform");
        _locDirection = R.GetShaderLocation(_blurShader, "direction");
        _material = R.LoadMaterialDefault();
        _material.Shader = _meshShader;
        // Wraps raylib's own default texture by id instead of loading one, so this class must not
        // unload it.
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _world.Device = this;
    }

    /// <summary>The material parts are drawn with (the mesh shader), for benches that draw the same way by hand.</summary>
    internal Raylib_cs.Material MeshMaterial => _material;

    /// <summary>Where the mesh shader's per-camera and per-material uniforms are, for benches that set them as the
    /// renderer does.</summary>
    internal (Shader Shader, int Lit, int Uv, int LightDirection, int LightColor, int Ambient) MeshUniforms =>
        (_meshShader, _locLit, _locUv, _locLightDir, _locLightColor, _locAmbient);

    /// <summary>How many GPU render targets exist (pooled ones included).</summary>
    public int RenderTargetCount => _pool.Count;

    public void Draw() => _world.Draw(this);

    /// <summary>Draws a camera's canvases (its backdrop) into the window, called once the camera has cleared.</summary>
    public Action<Camera>? Backdrop { get; set; }

    // ---- camera passes ----

    public void BeginCamera(in CameraPass pass)
    {
        // Send earlier batched shapes first; otherwise they would be drawn later, with this
        // camera's target, viewport and matrices.
        Rlgl.DrawRenderBatchActive();
        var vp = pass.Viewport;
        int surfaceHeight;
        PixelRect glRect;
        if (pass.Blur is not null)
        {
            // Draw into a picture of the viewport's size; EndCamera blurs it.
            _blurSource = Rent(ref _blurSource, vp.Width, vp.Height);
            R.BeginTextureMode(_blurSource.Target);
            surfaceHeight = vp.Height;
            glRect = new PixelRect(0, 0, vp.Width, vp.Height);
        }
        else if (pass.Target is { } target)
        {
            R.BeginTextureMode(TargetOf(target).Target);
            surfaceHeight = target.Height;
            // Viewports count Y from the top, OpenGL from the bottom. In a target 100 high, a
            // viewport at Y 10 with height 30 starts at 100 - 10 - 30 = 60.
            glRect = new PixelRect(vp.X, surfaceHeight - vp.Y - vp.Height, vp.Width, vp.Height);
        }
        else
        {
            // On a high-density display the framebuffer has more pixels than the window has units.
            // With 600 units over 1200 pixels sy is 2, so the top half (Y 0, height 300) becomes Y
            // 600, height 600. Math.Max keeps a zero-sized window from dividing by zero.
            float sx = (float)R.GetRenderWidth() / Math.Max(1, R.GetScreenWidth()), sy = (float)R.GetRenderHeight() / Math.Max(1, R.GetScreenHeight());
            surfaceHeight = R.GetRenderHeight();
            glRect = new PixelRect((int)(vp.X * sx), surfaceHeight - (int)((vp.Y + vp.Height) * sy), (int)(vp.Width * sx), (int)(vp.Height * sy));
        }

        // Must follow BeginTextureMode, which sets a viewport covering the whole target.
        Rlgl.Viewport(glRect.X, glRect.Y, glRect.Width, glRect.Height);
        // The blur picture is reused and still holds older pixels, so it is always cleared: to the
        // camera's colour if it has a solid one, otherwise to transparent so that composing can
        // blend it.
        var clear = pass.Blur is not null && pass.Clear != CameraClearFlags.SolidColor ? CameraClearFlags.SolidColor : pass.Clear;
        var background = pass.Blur is not null && pass.Clear != CameraClearFlags.SolidColor ? EColor.Clear : pass.Background;
        if (clear != CameraClearFlags.Nothing)
        {
            // Clearing ignores the viewport, so the scissor keeps it from wiping what other
            // cameras drew outside this rectangle.
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(glRect.X, glRect.Y, glRect.Width, glRect.Height);
            var c = RaylibBackend.ToRaylib(background);
            Rlgl.ClearColor(c.R, c.G, c.B, c.A);
            // ClearScreenBuffers clears colour and depth together; masking the colour channels
            // leaves the picture and resets depth only.
            if (clear == CameraClearFlags.Depth) Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            if (clear == CameraClearFlags.Depth) Rlgl.ColorMask(true, true, true, true);
            Rlgl.DisableScissorTest();
        }

        // The camera's canvases lie at its far plane: drawn over its clear and under its 3D, in window pixels.
        if (Backdrop is { } backdrop && pass.Target is null && pass.Blur is null)
        {
            // The backdrop is laid out for the whole window, so the viewport widens for it. Its
            // batch is flushed before the camera's viewport returns, since batched shapes use the
            // viewport in force at the flush.
            Rlgl.Viewport(0, 0, R.GetRenderWidth(), R.GetRenderHeight());
            backdrop(pass.Camera);
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(glRect.X, glRect.Y, glRect.Width, glRect.Height);
        }

        // Saved after any BeginTextureMode, so EndCamera restores the matrices that belong to the
        // current target.
        _savedProjection = Rlgl.GetMatrixProjection();
        _savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(pass.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(pass.View));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();

        var light = new Vector3(pass.LightColor.R, pass.LightColor.G, pass.LightColor.B);
        var ambient = new Vector3(pass.Ambient.R, pass.Ambient.G, pass.Ambient.B);
        // Normalizing a zero vector gives NaN, so a missing direction is passed on as zero.
        var dir = pass.LightDirection.LengthSquared() > 0 ? Vector3.Normalize(pass.LightDirection) : Vector3.Zero;
        R.SetShaderValue(_meshShader, _locLightDir, dir, ShaderUniformDataType.Vec3);
        R.SetShaderValue(_meshShader, _locLightColor, light, ShaderUniformDataType.Vec3);
        R.SetShaderValue(_meshShader, _locAmbient, ambient, ShaderUniformDataType.Vec3);
        _transparentState = false;
        // Lit is only ever 0 or 1, so -1 matches neither and the camera's first mesh sends the
        // uniform; clearing _uvKnown does the same for the texture transform.
        _litSet = -1;
        _uvKnown = false;
    }

    /// <summary>
    /// Draws at once rather than through the batch, so the depth mask, uniforms and maps must all
    /// be set before the final call.
    /// </summary>
    public void DrawMesh(in CameraPass pass, EMesh mesh, in Matrix4x4 world, EMaterial material, Renderer source)
    {
        if (mesh.Triangles.Length == 0) return;
        var native = MeshOf(mesh);
        SetTransparent(material.IsTransparent);
        int lit = material.Shader == ShaderKind.Lit ? 1 : 0;
        if (lit != _litSet) R.SetShaderValue(_meshShader, _locLit, _litSet = lit, ShaderUniformDataType.Int);
        var uv = new Vector4(material.MainTextureOffset.X, material.MainTextureOffset.Y, material.MainTextureScale.X, material.MainTextureScale.Y);
        if (!_uvKnown || uv != _uvSet)
        {
            R.SetShaderValue(_meshShader, _locUv, uv, ShaderUniformDataType.Vec4);
            (_uvSet, _uvKnown) = (uv, true);
        }
        // One material serves all meshes, so its texture and colour are assigned each time;
        // skipping the texture would leave the previous mesh's in place.
        _material.Maps[0].Texture = material.MainTexture is { IsMissing: false } t ? TextureOf(t) : _white;
        _material.Maps[0].Color = RaylibBackend.ToRaylib(material.Color);
        R.DrawMesh(native.Mesh, _material, Matrix4x4.Transpose(world));
    }

    /// <summary>
    /// Builds one camera-facing quad per segment, in world space, and lets the camera's matrices
    /// place it.
    /// </summary>
    public void DrawLine(in CameraPass pass, LineRenderer line, EMaterial material)
    {
        int count = line.Positions.Count;
        if (count < 2) return;
        SetTransparent(true);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        // A loop adds a segment from the last point back to the first: four points give four
        // segments when looped, three when open. The modulo below makes that wrap.
        int segments = line.Loop ? count : count - 1;
        for (int i = 0; i < segments; i++)
        {
            var a = line.WorldPoint(i);
            var b = line.WorldPoint((i + 1) % count);
            // Position along the line by segment count, not by length: segment 1 of 4 runs from
            // 0.25 to 0.5 however long it is.
            float ta = (float)i / segments, tb = (float)(i + 1) / segments;
            var along = b - a;
            // Perpendicular to both the segment and the direction to the eye, so the ribbon shows
            // its full width to the camera.
            var side = Vector3.Cross(along, pass.Eye - (a + b) * 0.5f);
            // The cross product vanishes when both points coincide or the segment points straight
            // at the eye; normalizing it would give NaN corners.
            if (side.LengthSquared() < 1e-12f) continue;
            side = Vector3.Normalize(side);
            Vertex(a - side * line.WidthAt(ta) * 0.5f, line.ColorAt(ta), material.Color);
            Vertex(a + side * line.WidthAt(ta) * 0.5f, line.ColorAt(ta), material.Color);
            Vertex(b + side * line.WidthAt(tb) * 0.5f, line.ColorAt(tb), material.Color);
            Vertex(b - side * line.WidthAt(tb) * 0.5f, line.ColorAt(tb), material.Color);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The quads are only queued until now. Flush while depth writes are still off, because a
        // following opaque mesh turns them on again.
        Rlgl.DrawRenderBatchActive();
    }

    public void DrawParticles(in CameraPass pass, IParticleSource source)
    {
        var particles = source.Particles;
        // All particles share the camera's axes, so their quads lie parallel to its picture plane
        // instead of each turning towards the eye.
        var right = pass.Camera.Node.Right;
        var up = pass.Camera.Node.Up;
        // Allocated once outside the loop; inside it, the stack would grow with each particle
        // until the method returned.
        Span<Vector3> corners = stackalloc Vector3[4];
        SetTransparent(true);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var p in particles)
        {
            Billboard.Corners(p.Position, p.Size, right, up, corners);
            for (int k = 0; k < 4; k++) Vertex(corners[k], p.Color, EColor.White);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }

    private static void Vertex(Vector3 p, EColor c, EColor tint)
    {
        // The colour is current state that the next vertex picks up, so it has to be set before
        // the position.
        Rlgl.Color4f(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Switches depth writes only on a change, which spares a GL call for runs of meshes of the
    /// same kind.
    /// </summary>
    private void SetTransparent(bool transparent)
    {
        if (transparent == _transparentState) return;
        _transparentState = transparent;
        if (transparent) Rlgl.DisableDepthMask();
        else Rlgl.EnableDepthMask();
    }

    public void EndCamera(in CameraPass pass)
    {
        // Queued shapes need this camera's matrices and depth state, so they go out before either
        // is restored.
        Rlgl.DrawRenderBatchActive();
        // Depth writes must be back on before the next camera clears, since OpenGL's depth clear
        // obeys the mask.
        SetTransparent(false);
        Rlgl.SetMatrixProjection(_savedProjection);
        Rlgl.SetMatrixModelView(_savedModelview);
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        if (pass.Blur is { } blur) FinishBlur(pass, blur);
        else if (pass.Target is { } target)
        {
            R.EndTextureMode();
            target.DrawCount++;
        }
        else Rlgl.Viewport(0, 0, R.GetRenderWidth(), R.GetRenderHeight());
    }

    // ---- blur ----

    private void FinishBlur(in CameraPass pass, BackgroundBlur blur)
    {
        R.EndTextureMode();
        var source = _blurSource!;
        // Each step halves the size: 1920 by 1080 with Downsample 2 gives 480 by 270. The lower
        // bound of 1 matters for small pictures, as 100 >> 8 is 0.
        int shift = Math.Clamp(blur.Downsample, 0, 8);
        int w = Math.Max(1, source.Width >> shift), h = Math.Max(1, source.Height >> shift);

        var a = _pool.Rent(w, h);
        Blit(source, a, null);
        // Each round goes sideways from a to b, then down from b to a. Both are rented while in
        // use, so a pass never reads the target it writes. With zero or negative Iterations the
        // result is just the shrunken copy.
        for (int i = 0; i < Math.Max(0, blur.Iterations); i++)
        {
            float spread = blur.SpreadFor(i);
            var b = _pool.Rent(w, h);
            // Dividing by the size turns the spread into a fraction of the picture: 1.5 at width
            // 480 is 0.003125.
            Blit(a, b, new Vector2(spread / w, 0));
            _pool.Return(a);
            a = _pool.Rent(w, h);
            Blit(b, a, new Vector2(0, spread / h));
            _pool.Return(b);
        }
        // While the size holds, the last result takes the new picture, so a steady blur makes nothing new.
        var result = blur.Result is { IsReleased: false } last && last.Width == w && last.Height == h
            ? last
            : new RenderTexture(w, h, 0) { Name = "Blur" };
        // The result takes over a, which is why a is not returned to the pool here; the target it
        // held before is disposed first.
        if (!ReferenceEquals(result.Native, a)) result.Native?.Dispose();
        result.Native = a;
        result.DrawCount++;
        blur.SetResult(result);

        // The source's texture mode ended above, so the camera's own target has to be bound again
        // before composing.
        if (pass.Target is { } target) R.BeginTextureMode(TargetOf(target).Target);
        if (blur.ShowResult)
        {
            // A camera that cleared to a solid colour covers its viewport: copy the picture as it is. One that
            // cleared nothing drew over what was there, so its (transparent-backed) picture is blended.
            bool opaque = pass.Clear == CameraClearFlags.SolidColor;
            // Batched quads use the blend state in force when they are flushed, so a flush stands
            // on each side of the change.
            Rlgl.DrawRenderBatchActive();
            if (opaque) Rlgl.DisableColorBlend();
            var vp = pass.Viewport;
            R.DrawTexturePro(a.Target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(vp.X, vp.Y, vp.Width, vp.Height), Vector2.Zero, 0f, RaylibBackend.ToRaylib(blur.Tint));
            Rlgl.DrawRenderBatchActive();
            if (opaque) Rlgl.EnableColorBlend();
        }
        if (pass.Target is { } t)
        {
            R.EndTextureMode();
            t.DrawCount++;
        }
        else Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Draws one target over the whole of another, scaling as needed. A null direction is a plain
    /// copy; otherwise the blur shader runs along that direction.
    /// </summary>
    private void Blit(NativeRenderTexture from, NativeRenderTexture to, Vector2? direction)
    {
        // Copies replace the pixels, alpha included; blending would darken the picture with every pass.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        R.BeginTextureMode(to.Target);
        R.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        if (direction is { } d)
        {
            R.BeginShaderMode(_blurShader);
            // Set before EndShaderMode, which flushes the quad and so fixes the values it is drawn
            // with.
            R.SetShaderValue(_blurShader, _locDirection, d, ShaderUniformDataType.Vec2);
        }
        // Render targets hold their rows bottom up; the negative height draws them upright.
        R.DrawTexturePro(from.Target.Texture, new Rectangle(0, 0, from.Width, -from.Height), new Rectangle(0, 0, to.Width, to.Height), Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
        if (direction is not null) R.EndShaderMode();
        // Flushes the batch too, so blending may be turned on again only after it.
        R.EndTextureMode();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Keeps the current target while the size matches; otherwise gives it back to the pool and
    /// stores a new one in the caller's field.
    /// </summary>
    private NativeRenderTexture Rent(ref NativeRenderTexture? current, int width, int height)
    {
        if (current is { } c && c.Width == width && c.Height == height) return c;
        if (current is not null) _pool.Return(current);
        return current = _pool.Rent(Math.Max(1, width), Math.Max(1, height));
    }

    // ---- resources ----

    private static NativeMesh MeshOf(EMesh mesh)
    {
        // Reused if the upload is still alive and either already current or able to take the new
        // data in place. TryUpdate runs only when versions differ; if it fails, the buffers are
        // replaced below.
        if (mesh.Native is NativeMesh { Released: false } n && (mesh.NativeVersion == mesh.Version || n.TryUpdate(mesh)))
        {
            mesh.NativeVersion = mesh.Version;
            DeviceMemory.Resident.Used(n);
            return n;
        }
        mesh.Native?.Dispose();
        var made = NativeMesh.Upload(mesh);
        mesh.Native = made;
        mesh.NativeVersion = mesh.Version;
        return made;
    }

    internal static Texture2D TextureOf(ETexture texture)
    {
        if (texture.Native is NativeTexture { Released: false } n)
        {
            if (texture.NativeVersion != texture.Version)
            {
                // A shared device texture stays as the other pictures with its bytes need it.
                if (!n.Shared && n.Texture.Width == texture.Width && n.Texture.Height == texture.Height) n.Update(texture);
                else
                {
                    n.Dispose();
                    texture.Native = n = NativeTexture.For(texture);
                }
                texture.NativeVersion = texture.Version;
            }
            DeviceMemory.Resident.Used(n);
            return n.Texture;
        }
        // Reached when nothing was uploaded yet or the upload has been released, so there is
        // nothing here to dispose.
        var made = NativeTexture.For(texture);
        texture.Native = made;
        texture.NativeVersion = texture.Version;
        return made.Texture;
    }

    /// <summary>
    /// Rents the GPU target the first time a camera draws into the texture, then keeps returning
    /// that one.
    /// </summary>
    private NativeRenderTexture TargetOf(RenderTexture texture)
    {
        if (texture.Native is NativeRenderTexture n) return n;
        var made = _pool.Rent(texture.Width, texture.Height);
        texture.Native = made;
        return made;
    }

    internal static Texture2D? TextureOf(RenderTexture texture) => texture.Native is NativeRenderTexture n ? n.Target.Texture : null;

    /// <summary>The GPU target behind a render texture, or null before anything drew into it.</summary>
    internal static RenderTexture2D? TargetOfDrawn(RenderTexture texture) => texture.Native is NativeRenderTexture n ? n.Target : null;

    // ---- reading back ----

    public ETexture ReadPixels(RenderTexture texture)
    {
        // Nothing has drawn into it yet, so there are no pixels to fetch; the caller gets a black
        // picture of the right size.
        if (texture.Native is not NativeRenderTexture n) return new ETexture(texture.Width, texture.Height, EColor.Black);
        Rlgl.DrawRenderBatchActive();
        var image = R.LoadImageFromTexture(n.Target.Texture);
        // The GPU holds rows bottom up. ReadScreen has no such step because LoadImageFromScreen
        // already returns them upright.
        R.ImageFlipVertical(ref image);
        var result = ToTexture(image);
        R.UnloadImage(image);
        return result;
    }

    /// <summary>The frame drawn so far (call before it is presented).</summary>
    public ETexture ReadScreen()
    {
        Rlgl.DrawRenderBatchActive();
        var image = R.LoadImageFromScreen();
        var result = ToTexture(image);
        R.UnloadImage(image);
        return result;
    }

    private static ETexture ToTexture(Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) R.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        // Four bytes per pixel, so 2 by 3 pixels take 24. The copy is needed because callers
        // unload the native image right afterwards.
        var bytes = new byte[image.Width * image.Height * 4];
        new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
        return new ETexture(image.Width, image.Height, bytes);
    }

    public void CompleteCaptures()
    {
        // Reading the screen back stalls the GPU, so it is offered only when a capture is waiting.
        if (_world.HasCaptures) _world.CompleteCaptures(ReadScreen);
    }

    public void Dispose()
    {
        // Another renderer may have registered itself since; only this one's own registration is
        // withdrawn.
        if (ReferenceEquals(_world.Device, this)) _world.Device = null;
        _pool.Dispose();
        // UnloadMaterial also deletes the textures in its maps, except raylib's default. Without
        // this, the last mesh's texture would be deleted while its engine object still refers to
        // it.
        _material.Maps[0].Texture = _white;
        R.UnloadMaterial(_material); // unloads the mesh shader with it
        R.UnloadShader(_blurShader);
    }
}
