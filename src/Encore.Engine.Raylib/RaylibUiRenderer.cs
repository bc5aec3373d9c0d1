using System.Numerics;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Drawing;
using Encore.Engine.Ui.Fonts;
using Raylib_cs;
using EngineFont = Encore.Engine.Ui.Fonts.Font;
using RFont = Raylib_cs.Font;

namespace Encore.Engine.Raylib;

/// <summary>
/// Draws the UI's layers: axis-aligned quads as textured rectangles (one call each, batched by Raylib while the
/// texture stays the same), other quads and the triangles of radial fills vertex by vertex, a scissor rectangle
/// for each mask clip, and characters from the font's atlases, each glyph a quad along its text's axes. A font has
/// one atlas per raster size in use (<see cref="GlyphRaster"/>): at the base size a small start atlas (built once
/// from its Latin and punctuation characters), and at every size pages that characters are added to the first time
/// they are drawn at it, before the frame is drawn: only the new characters are rasterised and copied in, so a
/// screen pays for the characters it shows and a later one only for those it adds. A character the font has never
/// shows as a blank.
/// </summary>
internal sealed unsafe class RaylibUiRenderer : IDisposable
{
    private const int MaxAtlas = 4096;
    private readonly Logger _log;
    private readonly List<FontAtlases> _fonts = new();

    public RaylibUiRenderer(Logger log) => _log = log;

    /// <summary>Time spent adding characters to the pages in the last frame that added any, for diagnostics.</summary>
    public double LastLateAddMs { get; private set; }

    // The layers a camera drew as its backdrop this frame, which the window's pass leaves out.
    private readonly HashSet<CanvasLayer> _drawnByCamera = new();

    /// <summary>Puts the characters first seen this frame (at their size) into the pages; called before anything
    /// of the frame is drawn, the cameras' backdrops included.</summary>
    public void Prepare(IReadOnlyList<CanvasLayer> layers)
    {
        _drawnByCamera.Clear();
        // Index loops: enumerating the interface would allocate every frame.
        for (int l = 0; l < layers.Count; l++)
            foreach (ref readonly var q in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(layers[l].Quads))
                if (q.Kind == UiQuadKind.Glyph && q.Font is { } f) Atlases(f)?.Want(q.Codepoint, GlyphRaster.SizeFor(q.GlyphPixels));
        for (int i = 0; i < _fonts.Count; i++) if (_fonts[i].AddLate(_log) is { } ms) LastLateAddMs = ms;
    }

    /// <summary>Draws the camera canvases of <paramref name="camera"/>: they are its backdrop, drawn after it
    /// clears and before its 3D, so cameras of a higher depth draw over them.</summary>
    public void DrawBackdrops(IReadOnlyList<CanvasLayer> layers, Rendering.Camera camera)
    {
        for (int l = 0; l < layers.Count; l++)
        {
            var layer = layers[l];
            if (layer.Root.RenderMode != CanvasRenderMode.ScreenSpaceCamera || !ReferenceEquals(layer.Root.Camera, camera)) continue;
            _drawnByCamera.Add(layer);
            DrawQuads(layer);
        }
    }

    public void Draw(IReadOnlyList<CanvasLayer> layers)
    {
        // A world canvas seen by a camera that draws into a texture goes into that texture, over the camera's
        // picture, before any layer is drawn to the window: a raw image showing the texture then shows it whole.
        for (int pass = 0; pass < 2; pass++)
        for (int l = 0; l < layers.Count; l++)
        {
            var layer = layers[l];
            if (_drawnByCamera.Contains(layer)) continue;
            RenderTexture2D? into = null;
            bool intoTarget = layer.Root.RenderMode == CanvasRenderMode.WorldSpace
                && layer.Root.Camera is Rendering.Camera { TargetTexture: { IsReleased: false } };
            if (intoTarget != (pass == 0)) continue;
            if (intoTarget)
            {
                var target = ((Rendering.Camera)layer.Root.Camera!).TargetTexture!;
                if (Scene3DRenderer.TargetOfDrawn(target) is not { } drawn) continue;
                into = drawn;
                Raylib_cs.Raylib.BeginTextureMode(drawn);
            }
            DrawQuads(layer);
            if (into is not null) Raylib_cs.Raylib.EndTextureMode();
        }
    }

    private void DrawQuads(CanvasLayer layer)
    {
        int clip = -1;
        foreach (ref readonly var q in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(layer.Quads))
        {
            if (q.Clip != clip)
            {
                if (clip >= 0) Raylib_cs.Raylib.EndScissorMode();
                clip = q.Clip;
                if (clip >= 0)
                {
                    var r = layer.Clips[clip];
                    int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
                    Raylib_cs.Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), Math.Max(0, (int)MathF.Ceiling(r.YMax) - y));
                }
            }
            if (q.Kind == UiQuadKind.Glyph) DrawGlyph(q);
            else DrawShape(q);
        }
        if (clip >= 0) Raylib_cs.Raylib.EndScissorMode();
    }

    private void DrawShape(in UiQuad q)
    {
        var color = RaylibBackend.ToRaylib(q.Color);
        if (color.A == 0) return;
        Texture2D tex;
        if (q.Target is { } target)
        {
            // Nothing drew into it yet: nothing to show.
            if (RaylibTextures.Of(target) is not { } rt) return;
            DrawQuad(q, rt, color, rowsBottomUp: true);
            return;
        }
        if (q.Texture is { } it)
        {
            if (Upload(it) is not { } t) return;
            tex = t;
        }
        else tex = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

        bool shaded = q.Shaded && BeginMaterial(q);
        DrawQuad(q, tex, color);
        if (shaded) Raylib_cs.Raylib.EndShaderMode();
    }

    /// <summary>Draws a shape quad; <paramref name="rowsBottomUp"/> for render targets, whose rows run bottom up.</summary>
    private static void DrawQuad(in UiQuad q, Texture2D tex, Raylib_cs.Color color, bool rowsBottomUp = false)
    {
        bool axisAligned = q.P0.Y == q.P1.Y && q.P3.Y == q.P2.Y && q.P0.X == q.P3.X && q.P1.X == q.P2.X
            && q.Uv0.Y == q.Uv1.Y && q.Uv0.X == q.Uv3.X && q.Uv1.X == q.Uv2.X && q.Uv3.Y == q.Uv2.Y && q.P1.X >= q.P0.X && q.P3.Y >= q.P0.Y;
        if (axisAligned)
        {
            float top = rowsBottomUp ? 1f - q.Uv3.Y : q.Uv0.Y;
            var src = new Rectangle(q.Uv0.X * tex.Width, top * tex.Height, (q.Uv1.X - q.Uv0.X) * tex.Width, (q.Uv3.Y - q.Uv0.Y) * tex.Height);
            // A negative source height draws the region upside down.
            if (rowsBottomUp) src.Height = -src.Height;
            var dst = new Rectangle(q.P0.X, q.P0.Y, q.P1.X - q.P0.X, q.P3.Y - q.P0.Y);
            Raylib_cs.Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, color);
            return;
        }
        if (rowsBottomUp)
        {
            Corners(tex.Id, color, q.P0, q.P1, q.P2, q.P3, Up(q.Uv0), Up(q.Uv1), Up(q.Uv2), Up(q.Uv3));
            return;
        }
        Corners(tex.Id, color, q.P0, q.P1, q.P2, q.P3, q.Uv0, q.Uv1, q.Uv2, q.Uv3);
    }

    private static Vector2 Up(Vector2 uv) => new(uv.X, 1f - uv.Y);

    /// <summary>A textured quad vertex by vertex; corners top left, top right, bottom right, bottom left.</summary>
    private static void Corners(uint texture, Raylib_cs.Color color, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl,
        Vector2 uvTl, Vector2 uvTr, Vector2 uvBr, Vector2 uvBl)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Counter-clockwise on screen: top left, bottom left, bottom right, top right. A mirrored quad (a negative
        // scale on one axis) turns that order round, so it goes the other way, or the culling would drop it.
        var across = tr - tl;
        var down = bl - tl;
        if (across.X * down.Y - across.Y * down.X >= 0)
        {
            Rlgl.TexCoord2f(uvTl.X, uvTl.Y); Rlgl.Vertex2f(tl.X, tl.Y);
            Rlgl.TexCoord2f(uvBl.X, uvBl.Y); Rlgl.Vertex2f(bl.X, bl.Y);
            Rlgl.TexCoord2f(uvBr.X, uvBr.Y); Rlgl.Vertex2f(br.X, br.Y);
            Rlgl.TexCoord2f(uvTr.X, uvTr.Y); Rlgl.Vertex2f(tr.X, tr.Y);
        }
        else
        {
            Rlgl.TexCoord2f(uvTl.X, uvTl.Y); Rlgl.Vertex2f(tl.X, tl.Y);
            Rlgl.TexCoord2f(uvTr.X, uvTr.Y); Rlgl.Vertex2f(tr.X, tr.Y);
            Rlgl.TexCoord2f(uvBr.X, uvBr.Y); Rlgl.Vertex2f(br.X, br.Y);
            Rlgl.TexCoord2f(uvBl.X, uvBl.Y); Rlgl.Vertex2f(bl.X, bl.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawGlyph(in UiQuad q)
    {
        if (!TryPlaceGlyph(q, out var glyph)) return;
        var color = RaylibBackend.ToRaylib(q.Color);
        if (color.A == 0) return;
        Glyph(glyph.Texture, color, glyph.TopLeft, glyph.Across, glyph.Along, glyph.UvTopLeft, glyph.UvBottomRight);
        if (glyph.BoldShift is { } shift) Glyph(glyph.Texture, color, glyph.TopLeft + shift, glyph.Across, glyph.Along, glyph.UvTopLeft, glyph.UvBottomRight);
    }

    /// <summary>Where a glyph quad's bitmap is drawn: its atlas page, its box's top left corner and edges in window
    /// pixels, its texture coordinates, and for bold text the shift of its second copy.</summary>
    internal readonly record struct PlacedGlyph(Texture2D Texture, Vector2 TopLeft, Vector2 Across, Vector2 Along, Vector2 UvTopLeft,
        Vector2 UvBottomRight, Vector2? BoldShift);

    /// <summary>Places a glyph quad's bitmap as it is drawn; false when its character has no bitmap at its size
    /// (call after <see cref="Prepare"/>, which adds the frame's new characters).</summary>
    internal bool TryPlaceGlyph(in UiQuad q, out PlacedGlyph glyph)
    {
        glyph = default;
        int size = GlyphRaster.SizeFor(q.GlyphPixels);
        if (q.Font is null || Atlases(q.Font) is not { } fa || !fa.TryGet(q.Codepoint, size, out var slot)) return false;
        // Text units per atlas pixel; the bitmap's box is placed along the text's own axes from the pen.
        float scale = q.GlyphSize / slot.Size;
        var rec = slot.Rec;
        float pad = slot.Pad;
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var right = q.Right * scale;
        var down = q.Down * scale;
        var tl = q.P0 + right * (slot.OffsetX - pad) + down * (slot.OffsetY - pad);
        float tw = slot.Texture.Width, th = slot.Texture.Height;
        Vector2? bold = null;
        if (q.Bold)
        {
            // A second copy a little along the line thickens the strokes; at least a pixel, more for large text.
            float length = q.Right.Length();
            if (length > 0f) bold = q.Right / length * MathF.Max(1f, q.GlyphPixels / 24f);
        }
        glyph = new PlacedGlyph(slot.Texture, tl, right * src.Width, down * src.Height, new Vector2(src.X / tw, src.Y / th),
            new Vector2((src.X + src.Width) / tw, (src.Y + src.Height) / th), bold);
        return true;
    }

    private static void Glyph(Texture2D texture, Raylib_cs.Color color, Vector2 tl, Vector2 across, Vector2 along, Vector2 uvTl, Vector2 uvBr)
    {
        if (across.Y == 0f && along.X == 0f && across.X > 0f && along.Y > 0f)
        {
            var src = new Rectangle(uvTl.X * texture.Width, uvTl.Y * texture.Height, (uvBr.X - uvTl.X) * texture.Width, (uvBr.Y - uvTl.Y) * texture.Height);
            Raylib_cs.Raylib.DrawTexturePro(texture, src, new Rectangle(tl.X, tl.Y, across.X, along.Y), Vector2.Zero, 0f, color);
            return;
        }
        Corners(texture.Id, color, tl, tl + across, tl + across + along, tl + along,
            uvTl, new Vector2(uvBr.X, uvTl.Y), uvBr, new Vector2(uvTl.X, uvBr.Y));
    }

    /// <summary>The texture's GPU copy, shared with 3D drawing (uploaded again after its pixels change); none when missing.</summary>
    private static Texture2D? Upload(Rendering.Texture2D it) => it.IsMissing ? null : Scene3DRenderer.TextureOf(it);

    private FontAtlases? Atlases(EngineFont font)
    {
        if (font.BackendHandle is FontAtlases fa) return fa.Usable ? fa : null;
        if (font.IsMissing) return null;
        fa = new FontAtlases(font, _log);
        font.BackendHandle = fa;
        _fonts.Add(fa);
        return fa.Usable ? fa : null;
    }

    private Shader? _material;
    private bool _materialFailed;
    private int _locUseMask, _locMask, _locMaskRect, _locHole, _locScreenHeight;

    /// <summary>Starts the UI material shader for one quad (its mask and hole); false when a mask cannot be uploaded.</summary>
    private bool BeginMaterial(in UiQuad q)
    {
        Texture2D? mask = null;
        if (q.Mask is { } m && (mask = Upload(m)) is null) return false;
        if (_materialFailed) return false;
        if (_material is not { } shader)
        {
            shader = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders3D.BlitVertex, UiMaterialFragment);
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            {
                _materialFailed = true;
                _log.Error("the UI material shader did not compile: masks and holes are drawn plain");
                return false;
            }
            _material = shader;
            _locUseMask = Raylib_cs.Raylib.GetShaderLocation(shader, "useMask");
            _locMask = Raylib_cs.Raylib.GetShaderLocation(shader, "maskTexture");
            _locMaskRect = Raylib_cs.Raylib.GetShaderLocation(shader, "maskRect");
            _locHole = Raylib_cs.Raylib.GetShaderLocation(shader, "hole");
            _locScreenHeight = Raylib_cs.Raylib.GetShaderLocation(shader, "screenHeight");
        }
        Raylib_cs.Raylib.BeginShaderMode(shader);
        Raylib_cs.Raylib.SetShaderValue(shader, _locUseMask, mask is null ? 0 : 1, ShaderUniformDataType.Int);
        if (mask is { } mt) Raylib_cs.Raylib.SetShaderValueTexture(shader, _locMask, mt);
        var r = q.MaskRect;
        Raylib_cs.Raylib.SetShaderValue(shader, _locMaskRect, new Vector4(r.X, r.Y, MathF.Max(r.Width, 1e-3f), MathF.Max(r.Height, 1e-3f)), ShaderUniformDataType.Vec4);
        Raylib_cs.Raylib.SetShaderValue(shader, _locHole, new Vector3(q.HoleCenter, q.HoleRadius), ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(shader, _locScreenHeight, (float)Raylib_cs.Raylib.GetScreenHeight(), ShaderUniformDataType.Float);
        return true;
    }

    // The picture × colour, its alpha times the mask's (stretched over the mask rectangle, window pixels from the
    // top left), and nothing inside the hole.
    private const string UiMaterialFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int useMask;
        uniform sampler2D maskTexture;
        uniform vec4 maskRect;
        uniform vec3 hole;
        uniform float screenHeight;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec2 p = vec2(gl_FragCoord.x, screenHeight - gl_FragCoord.y);
            if (hole.z > 0.0 && distance(p, hole.xy) < hole.z) discard;
            if (useMask == 1)
            {
                // Kept half a texel inside, so the mask's edges do not blend with its opposite side.
                vec2 inset = 0.5 / vec2(textureSize(maskTexture, 0));
                c.a *= texture(maskTexture, clamp((p - maskRect.xy) / maskRect.zw, inset, 1.0 - inset)).a;
            }
            finalColor = c;
        }
        """;

    public void Dispose()
    {
        foreach (var f in _fonts) f.Dispose();
        _fonts.Clear();
        if (_material is { } shader) Raylib_cs.Raylib.UnloadShader(shader);
        _material = null;
    }

    /// <summary>Where a character's bitmap is: its texture, its box there (padding around it), and how it sits on the pen.</summary>
    private readonly record struct GlyphSlot(Texture2D Texture, Rectangle Rec, int OffsetX, int OffsetY, int Pad, int Size);

    /// <summary>A font's atlases, one per raster size in use, and which characters each holds.</summary>
    private sealed class FontAtlases : IDisposable
    {
        private readonly EngineFont _font;
        private readonly Dictionary<int, SizeAtlas> _bySize = new();
        private readonly List<SizeAtlas> _atlases = new();

        public FontAtlases(EngineFont font, Logger log)
        {
            _font = font;
            var start = font.StartCharacters();
            var sw = System.Diagnostics.Stopwatch.StartNew();
            var main = Load(start, GlyphRaster.BaseSize);
            if (!Valid(main))
            {
                log.Error($"the font {font.Name} could not be rasterised; its text draws nothing");
                return;
            }
            var atlas = Add(GlyphRaster.BaseSize);
            atlas.SetStart(main);
            Usable = true;
            log.Info($"font {font.Name}: {atlas.StartCount} characters rasterised at start in {sw.Elapsed.TotalMilliseconds:F0} ms ({main.Texture.Width}x{main.Texture.Height})");
        }

        public bool Usable { get; }

        private SizeAtlas Add(int size)
        {
            var atlas = new SizeAtlas(size);
            _bySize[size] = atlas;
            _atlases.Add(atlas);
            return atlas;
        }

        /// <summary>Rasterises the characters with Raylib at <paramref name="size"/> pixels and packs them ourselves in
        /// rows on an atlas sized to fit (Raylib's own packing drops characters when its size guess is tight, small
        /// sets especially). Characters past the largest atlas stay out, marked with the value -1.</summary>
        private RFont Load(int[] codepoints, int size)
        {
            var glyphs = Rasterise(codepoints, size);
            if (glyphs == null) return default;
            int n = codepoints.Length;
            long area = 0;
            for (int i = 0; i < n; i++) area += (long)(glyphs[i].Image.Width + 2 * Pad) * (glyphs[i].Image.Height + 2 * Pad);
            int width = 64;
            while (width < MaxAtlas && (long)width * width < area * 5 / 4) width *= 2;
            var recs = (Rectangle*)Raylib_cs.Raylib.MemAlloc((uint)(n * sizeof(Rectangle)));
            var shelf = new Shelf(width, MaxAtlas);
            for (int i = 0; i < n; i++)
            {
                if (shelf.Place(glyphs[i].Image.Width, glyphs[i].Image.Height) is { } rec) { recs[i] = rec; continue; }
                recs[i] = new Rectangle(0, 0, 0, 0);
                glyphs[i].Image.Width = 0;
                glyphs[i].Value = -1;
            }
            int height = 64;
            while (height < shelf.Bottom) height *= 2;
            var tex = BlankTexture(width, height);
            for (int i = 0; i < n; i++) Copy(tex, glyphs[i].Image, recs[i]);
            return new RFont { BaseSize = size, GlyphCount = n, GlyphPadding = Pad, Glyphs = glyphs, Recs = recs, Texture = tex };
        }

        private GlyphInfo* Rasterise(int[] codepoints, int size)
        {
            var data = _font.Data;
            using var file = data.Pin();
            fixed (int* c = codepoints)
                return Raylib_cs.Raylib.LoadFontData((byte*)file.Pointer, data.Length, size, c, codepoints.Length, FontType.Default);
        }

        /// <summary>A font that silently fell back to the built-in one shares its texture: refuse it.</summary>
        private static bool Valid(RFont f) => f.GlyphCount > 0 && f.Texture.Id != 0 && f.Texture.Id != Raylib_cs.Raylib.GetFontDefault().Texture.Id;

        public void Want(int cp, int size)
        {
            if (_bySize.TryGetValue(size, out var atlas) && atlas.Knows(cp)) return;
            if (!_font.HasGlyph(cp)) return;
            (atlas ?? Add(size)).Ask(cp);
        }

        /// <summary>Rasterises the characters asked for since the last frame and copies them into their size's pages;
        /// the milliseconds it took, or null when nothing was asked for.</summary>
        public double? AddLate(Logger log)
        {
            double? spent = null;
            for (int i = 0; i < _atlases.Count; i++)
            {
                var atlas = _atlases[i];
                if (!atlas.Dirty) continue;
                var sw = System.Diagnostics.Stopwatch.StartNew();
                var codepoints = atlas.TakeAsked();
                var glyphs = Rasterise(codepoints, atlas.Size);
                if (glyphs == null)
                {
                    log.Error($"the font {_font.Name}: characters at {atlas.Size} px could not be rasterised");
                    continue;
                }
                for (int g = 0; g < codepoints.Length; g++) atlas.AddLate(codepoints[g], glyphs[g]);
                Raylib_cs.Raylib.UnloadFontData(glyphs, codepoints.Length);
                log.Debug($"font {_font.Name}: {codepoints.Length} characters added at {atlas.Size} px in {sw.Elapsed.TotalMilliseconds:F1} ms");
                spent = (spent ?? 0) + sw.Elapsed.TotalMilliseconds;
            }
            return spent;
        }

        /// <summary>The character's bitmap at <paramref name="size"/>, or at the nearest smaller size that has it.</summary>
        public bool TryGet(int cp, int size, out GlyphSlot slot)
        {
            for (int s = size; s != 0; s = GlyphRaster.Smaller(s))
                if (_bySize.TryGetValue(s, out var atlas) && atlas.TryGet(cp, out slot)) return true;
            slot = default;
            return false;
        }

        public void Dispose()
        {
            foreach (var atlas in _atlases) atlas.Dispose();
            _atlases.Clear();
            _bySize.Clear();
        }
    }

    private const int Pad = 4;

    /// <summary>A texture of white texels with no coverage, grey and alpha, two bytes a texel: white everywhere (so
    /// filtering at the edges blends no dark fringe), the coverage in the alpha.</summary>
    private static Texture2D BlankTexture(int width, int height)
    {
        int bytes = width * height * 2;
        var px = (byte*)Raylib_cs.Raylib.MemAlloc((uint)bytes);
        for (int o = 0; o < bytes; o += 2) { px[o] = 255; px[o + 1] = 0; }
        var tex = Raylib_cs.Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = px, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
        Raylib_cs.Raylib.MemFree(px);
        Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    /// <summary>Copies a glyph's coverage bitmap into its box of the texture.</summary>
    private static void Copy(Texture2D texture, Raylib_cs.Image bitmap, Rectangle box)
    {
        if (bitmap.Data == null || bitmap.Width <= 0 || bitmap.Height <= 0) return;
        int n = bitmap.Width * bitmap.Height;
        var px = new byte[n * 2];
        var src = (byte*)bitmap.Data;
        for (int i = 0; i < n; i++) { px[2 * i] = 255; px[2 * i + 1] = src[i]; }
        Raylib_cs.Raylib.UpdateTextureRec(texture, new Rectangle(box.X, box.Y, bitmap.Width, bitmap.Height), px);
    }

    /// <summary>Rows of boxes on a texture, each box with <see cref="Pad"/> texels of room around it.</summary>
    private sealed class Shelf(int width, int height)
    {
        private int _x = Pad, _y = Pad, _row;

        /// <summary>The bottom of the last row, padding included.</summary>
        public int Bottom => _y + _row + Pad;

        public Rectangle? Place(int w, int h)
        {
            if (_x + w + Pad > width) { _x = Pad; _y += _row + 2 * Pad; _row = 0; }
            if (_y + h + Pad > height || w + 2 * Pad > width) return null;
            var box = new Rectangle(_x, _y, w, h);
            _x += w + 2 * Pad;
            _row = Math.Max(_row, h);
            return box;
        }
    }

    /// <summary>A texture that characters first drawn late are copied into, box by box, until it is full.</summary>
    private sealed class LatePage(int side) : IDisposable
    {
        private readonly Shelf _shelf = new(side, side);

        public Texture2D Texture { get; } = BlankTexture(side, side);

        public int Side => side;

        /// <summary>Puts the glyph's bitmap in; its slot, or none when the page has no room left for it.</summary>
        public GlyphSlot? Add(in GlyphInfo glyph, int size)
        {
            if (_shelf.Place(glyph.Image.Width, glyph.Image.Height) is not { } box) return null;
            Copy(Texture, glyph.Image, box);
            return new GlyphSlot(Texture, box, glyph.OffsetX, glyph.OffsetY, Pad, size);
        }

        public void Dispose() => Raylib_cs.Raylib.UnloadTexture(Texture);
    }

    /// <summary>The bitmaps of one raster size: the start atlas (base size only) and the pages of late characters.</summary>
    private sealed class SizeAtlas(int size) : IDisposable
    {
        private readonly Dictionary<int, int> _start = new();
        private readonly Dictionary<int, GlyphSlot> _late = new();
        private readonly HashSet<int> _asked = new();
        private readonly List<int> _waiting = new();
        private readonly List<LatePage> _pages = new();
        private RFont _startFont;
        private bool _hasStart;

        public int Size { get; } = size;
        public bool Dirty => _waiting.Count > 0;
        public int StartCount => _start.Count;

        public void SetStart(RFont font)
        {
            _startFont = font;
            _hasStart = true;
            _start.Clear();
            for (int i = 0; i < font.GlyphCount; i++)
                if (font.Glyphs[i].Value >= 0) _start[font.Glyphs[i].Value] = i;
        }

        /// <summary>Whether the character is in the atlas or already asked for (one that did not fit is not asked again).</summary>
        public bool Knows(int cp) => _start.ContainsKey(cp) || _asked.Contains(cp);

        public void Ask(int cp)
        {
            if (_asked.Add(cp)) _waiting.Add(cp);
        }

        public int[] TakeAsked()
        {
            var asked = _waiting.ToArray();
            _waiting.Clear();
            return asked;
        }

        /// <summary>Copies the glyph into the last page, or into a new one when it is full; pages of a size start at
        /// room for a hundred or so characters and double up to the largest atlas.</summary>
        public void AddLate(int cp, in GlyphInfo glyph)
        {
            var slot = _pages.Count > 0 ? _pages[^1].Add(glyph, Size) : null;
            if (slot is null)
            {
                int side = _pages.Count > 0
                    ? Math.Min(MaxAtlas, _pages[^1].Side * 2)
                    : Math.Clamp((int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(Size * (Size >= 96 ? 8 : 16))), 256, MaxAtlas);
                var page = new LatePage(side);
                _pages.Add(page);
                slot = page.Add(glyph, Size);
            }
            if (slot is { } s) _late[cp] = s;
        }

        public bool TryGet(int cp, out GlyphSlot slot)
        {
            if (_hasStart && _start.TryGetValue(cp, out int index))
            {
                var info = _startFont.Glyphs[index];
                slot = new GlyphSlot(_startFont.Texture, _startFont.Recs[index], info.OffsetX, info.OffsetY, _startFont.GlyphPadding, _startFont.BaseSize);
                return true;
            }
            return _late.TryGetValue(cp, out slot);
        }

        public void Dispose()
        {
            if (_hasStart) Raylib_cs.Raylib.UnloadFont(_startFont);
            foreach (var page in _pages) page.Dispose();
            _pages.Clear();
            _hasStart = false;
        }
    }
}
