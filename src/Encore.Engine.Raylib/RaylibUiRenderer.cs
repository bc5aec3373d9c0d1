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
/// one atlas per raster size in use (<see cref="GlyphRaster"/>): at the base size a start atlas (built once from its
/// common characters) and a small late one; at larger sizes only the characters drawn that large. A late atlas is
/// rebuilt, before the frame is drawn, whenever characters not yet rasterised at its size show up; so a character
/// the font has never shows as a blank, and one that does not fit in a large atlas is drawn from a smaller one.
/// </summary>
internal sealed unsafe class RaylibUiRenderer : IDisposable
{
    private const int MaxAtlas = 4096;
    private readonly Logger _log;
    private readonly List<FontAtlases> _fonts = new();

    public RaylibUiRenderer(Logger log) => _log = log;

    /// <summary>Time spent rebuilding late atlases, for diagnostics.</summary>
    public double LastLateRebuildMs { get; private set; }

    public void Draw(IReadOnlyList<CanvasLayer> layers)
    {
        // Characters first seen this frame (at their size) go into the late atlases before anything is drawn.
        // Index loops: enumerating the interface would allocate every frame.
        for (int l = 0; l < layers.Count; l++)
            foreach (ref readonly var q in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(layers[l].Quads))
                if (q.Kind == UiQuadKind.Glyph && q.Font is { } f) Atlases(f)?.Want(q.Codepoint, GlyphRaster.SizeFor(q.GlyphPixels));
        for (int i = 0; i < _fonts.Count; i++) if (_fonts[i].RebuildLate(_log) is { } ms) LastLateRebuildMs = ms;

        for (int l = 0; l < layers.Count; l++)
        {
            var layer = layers[l];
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
    }

    private void DrawShape(in UiQuad q)
    {
        var color = RaylibBackend.ToRaylib(q.Color);
        if (color.A == 0) return;
        Texture2D tex;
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

    private static void DrawQuad(in UiQuad q, Texture2D tex, Raylib_cs.Color color)
    {
        bool axisAligned = q.P0.Y == q.P1.Y && q.P3.Y == q.P2.Y && q.P0.X == q.P3.X && q.P1.X == q.P2.X
            && q.Uv0.Y == q.Uv1.Y && q.Uv0.X == q.Uv3.X && q.Uv1.X == q.Uv2.X && q.Uv3.Y == q.Uv2.Y && q.P1.X >= q.P0.X && q.P3.Y >= q.P0.Y;
        if (axisAligned)
        {
            var src = new Rectangle(q.Uv0.X * tex.Width, q.Uv0.Y * tex.Height, (q.Uv1.X - q.Uv0.X) * tex.Width, (q.Uv3.Y - q.Uv0.Y) * tex.Height);
            var dst = new Rectangle(q.P0.X, q.P0.Y, q.P1.X - q.P0.X, q.P3.Y - q.P0.Y);
            Raylib_cs.Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, color);
            return;
        }
        Corners(tex.Id, color, q.P0, q.P1, q.P2, q.P3, q.Uv0, q.Uv1, q.Uv2, q.Uv3);
    }

    /// <summary>A textured quad vertex by vertex; corners top left, top right, bottom right, bottom left.</summary>
    private static void Corners(uint texture, Raylib_cs.Color color, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl,
        Vector2 uvTl, Vector2 uvTr, Vector2 uvBr, Vector2 uvBl)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Counter-clockwise on screen: top left, bottom left, bottom right, top right.
        Rlgl.TexCoord2f(uvTl.X, uvTl.Y); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uvBl.X, uvBl.Y); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uvBr.X, uvBr.Y); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uvTr.X, uvTr.Y); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawGlyph(in UiQuad q)
    {
        int size = GlyphRaster.SizeFor(q.GlyphPixels);
        if (q.Font is null || Atlases(q.Font) is not { } fa || !fa.TryGet(q.Codepoint, size, out var rf, out int index)) return;
        var color = RaylibBackend.ToRaylib(q.Color);
        if (color.A == 0) return;
        // Text units per atlas pixel; the bitmap's box is placed along the text's own axes from the pen.
        float scale = q.GlyphSize / rf.BaseSize;
        var rec = rf.Recs[index];
        var info = rf.Glyphs[index];
        float pad = rf.GlyphPadding;
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var right = q.Right * scale;
        var down = q.Down * scale;
        var tl = q.P0 + right * (info.OffsetX - pad) + down * (info.OffsetY - pad);
        var across = right * src.Width;
        var along = down * src.Height;
        float tw = rf.Texture.Width, th = rf.Texture.Height;
        var uvTl = new Vector2(src.X / tw, src.Y / th);
        var uvBr = new Vector2((src.X + src.Width) / tw, (src.Y + src.Height) / th);
        Glyph(rf.Texture, color, tl, across, along, uvTl, uvBr);
        if (q.Bold)
        {
            // A second copy a little along the line thickens the strokes; at least a pixel, more for large text.
            float length = q.Right.Length();
            if (length > 0f) Glyph(rf.Texture, color, tl + q.Right / length * MathF.Max(1f, q.GlyphPixels / 24f), across, along, uvTl, uvBr);
        }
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

    /// <summary>A font's atlases, one set per raster size in use, and which characters each holds.</summary>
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
            const int pad = 4;
            var data = _font.Data!;
            GlyphInfo* glyphs;
            fixed (byte* d = data)
            fixed (int* c = codepoints)
                glyphs = Raylib_cs.Raylib.LoadFontData(d, data.Length, size, c, codepoints.Length, FontType.Default);
            if (glyphs == null) return default;
            int n = codepoints.Length;
            long area = 0;
            for (int i = 0; i < n; i++) area += (long)(glyphs[i].Image.Width + 2 * pad) * (glyphs[i].Image.Height + 2 * pad);
            int width = 64;
            while (width < MaxAtlas && (long)width * width < area * 5 / 4) width *= 2;
            var recs = (Rectangle*)Raylib_cs.Raylib.MemAlloc((uint)(n * sizeof(Rectangle)));
            int x = pad, y = pad, row = 0;
            for (int i = 0; i < n; i++)
            {
                int w = glyphs[i].Image.Width, h = glyphs[i].Image.Height;
                if (x + w + pad > width) { x = pad; y += row + 2 * pad; row = 0; }
                if (y + h + pad > MaxAtlas)
                {
                    recs[i] = new Rectangle(0, 0, 0, 0);
                    glyphs[i].Image.Width = 0;
                    glyphs[i].Value = -1;
                    continue;
                }
                recs[i] = new Rectangle(x, y, w, h);
                x += w + 2 * pad;
                row = Math.Max(row, h);
            }
            int height = 64;
            while (height < y + row + pad) height *= 2;
            // Grey and alpha, two bytes a texel: white everywhere (so filtering at the edges blends no dark fringe),
            // the coverage in the alpha.
            var px = new byte[width * height * 2];
            for (int o = 0; o < px.Length; o += 2) px[o] = 255;
            for (int i = 0; i < n; i++)
            {
                var img = glyphs[i].Image;
                if (img.Data == null || img.Width <= 0) continue;
                var src = (byte*)img.Data;
                int rx = (int)recs[i].X, ry = (int)recs[i].Y;
                for (int gy = 0; gy < img.Height; gy++)
                    for (int gx = 0; gx < img.Width; gx++)
                    {
                        px[((ry + gy) * width + rx + gx) * 2 + 1] = src[gy * img.Width + gx];
                    }
            }
            Texture2D tex;
            fixed (byte* p = px)
                tex = Raylib_cs.Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
            Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            return new RFont { BaseSize = size, GlyphCount = n, GlyphPadding = pad, Glyphs = glyphs, Recs = recs, Texture = tex };
        }

        /// <summary>A font that silently fell back to the built-in one shares its texture: refuse it.</summary>
        private static bool Valid(RFont f) => f.GlyphCount > 0 && f.Texture.Id != 0 && f.Texture.Id != Raylib_cs.Raylib.GetFontDefault().Texture.Id;

        public void Want(int cp, int size)
        {
            if (_bySize.TryGetValue(size, out var atlas) && atlas.Knows(cp)) return;
            if (!_font.HasGlyph(cp)) return;
            (atlas ?? Add(size)).Ask(cp);
        }

        public double? RebuildLate(Logger log)
        {
            double? spent = null;
            for (int i = 0; i < _atlases.Count; i++)
            {
                var atlas = _atlases[i];
                if (!atlas.Dirty) continue;
                var sw = System.Diagnostics.Stopwatch.StartNew();
                var fresh = Load(atlas.LateCharacters(), atlas.Size);
                if (!Valid(fresh))
                {
                    log.Error($"the font {_font.Name}: characters at {atlas.Size} px could not be rasterised");
                    atlas.Dirty = false;
                    continue;
                }
                atlas.SetLate(fresh);
                log.Debug($"font {_font.Name}: {atlas.Size} px late atlas rebuilt with {fresh.GlyphCount} characters in {sw.Elapsed.TotalMilliseconds:F1} ms");
                spent = (spent ?? 0) + sw.Elapsed.TotalMilliseconds;
            }
            return spent;
        }

        /// <summary>The character's bitmap at <paramref name="size"/>, or at the nearest smaller size that has it.</summary>
        public bool TryGet(int cp, int size, out RFont font, out int index)
        {
            for (int s = size; s != 0; s = GlyphRaster.Smaller(s))
                if (_bySize.TryGetValue(s, out var atlas) && atlas.TryGet(cp, out font, out index)) return true;
            font = default;
            index = -1;
            return false;
        }

        public void Dispose()
        {
            foreach (var atlas in _atlases) atlas.Dispose();
            _atlases.Clear();
            _bySize.Clear();
        }
    }

    /// <summary>The bitmaps of one raster size: the start atlas (base size only) and the late one.</summary>
    private sealed class SizeAtlas(int size) : IDisposable
    {
        private readonly Dictionary<int, int> _start = new();
        private readonly Dictionary<int, int> _late = new();
        private readonly List<int> _lateChars = new();
        private readonly HashSet<int> _asked = new();
        private RFont _startFont, _lateFont;
        private bool _hasStart, _hasLate;

        public int Size { get; } = size;
        public bool Dirty { get; set; }
        public int StartCount => _start.Count;

        public void SetStart(RFont font)
        {
            _startFont = font;
            _hasStart = true;
            Index(font, _start);
        }

        public void SetLate(RFont font)
        {
            if (_hasLate) Raylib_cs.Raylib.UnloadFont(_lateFont);
            _lateFont = font;
            _hasLate = true;
            Dirty = false;
            Index(font, _late);
        }

        /// <summary>Whether the character is in an atlas or already asked for (one that did not fit is not asked again).</summary>
        public bool Knows(int cp) => _start.ContainsKey(cp) || _asked.Contains(cp);

        public void Ask(int cp)
        {
            _asked.Add(cp);
            _lateChars.Add(cp);
            Dirty = true;
        }

        public int[] LateCharacters() => _lateChars.ToArray();

        public bool TryGet(int cp, out RFont font, out int index)
        {
            if (_hasStart && _start.TryGetValue(cp, out index)) { font = _startFont; return true; }
            if (_hasLate && _late.TryGetValue(cp, out index)) { font = _lateFont; return true; }
            font = default;
            index = -1;
            return false;
        }

        private static void Index(RFont f, Dictionary<int, int> map)
        {
            map.Clear();
            for (int i = 0; i < f.GlyphCount; i++)
                if (f.Glyphs[i].Value >= 0) map[f.Glyphs[i].Value] = i;
        }

        public void Dispose()
        {
            if (_hasStart) Raylib_cs.Raylib.UnloadFont(_startFont);
            if (_hasLate) Raylib_cs.Raylib.UnloadFont(_lateFont);
            _hasStart = _hasLate = false;
        }
    }
}
