using System.Numerics;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Drawing;
using Raylib_cs;
using EngineFont = Encore.Engine.Ui.Fonts.Font;
using RFont = Raylib_cs.Font;

namespace Encore.Engine.Raylib;

/// <summary>
/// Draws the UI's layers: axis-aligned quads as textured rectangles (one call each, batched by Raylib while the
/// texture stays the same), other quads and the triangles of radial fills vertex by vertex, a scissor rectangle
/// for each mask clip, and characters from the font's atlases. Each font has a start atlas (built once from its
/// common characters) and a small late atlas rebuilt, before the frame is drawn, whenever characters not yet
/// rasterised show up; so a character the font has never shows as a blank.
/// </summary>
internal sealed unsafe class RaylibUiRenderer : IDisposable
{
    internal const int AtlasSize = 32;
    private const int MaxAtlas = 4096;
    private readonly Logger _log;
    private readonly List<FontAtlases> _fonts = new();

    public RaylibUiRenderer(Logger log) => _log = log;

    /// <summary>Time spent rebuilding late atlases, for diagnostics.</summary>
    public double LastLateRebuildMs { get; private set; }

    public void Draw(IReadOnlyList<CanvasLayer> layers)
    {
        // Characters first seen this frame go into the late atlases before anything is drawn.
        // Index loops: enumerating the interface would allocate every frame.
        for (int l = 0; l < layers.Count; l++)
            foreach (ref readonly var q in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(layers[l].Quads))
                if (q.Kind == UiQuadKind.Glyph && q.Font is { } f) Atlases(f)?.Want(q.Codepoint);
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

        bool axisAligned = q.P0.Y == q.P1.Y && q.P3.Y == q.P2.Y && q.P0.X == q.P3.X && q.P1.X == q.P2.X
            && q.Uv0.Y == q.Uv1.Y && q.Uv0.X == q.Uv3.X && q.Uv1.X == q.Uv2.X && q.Uv3.Y == q.Uv2.Y && q.P1.X >= q.P0.X && q.P3.Y >= q.P0.Y;
        if (axisAligned)
        {
            var src = new Rectangle(q.Uv0.X * tex.Width, q.Uv0.Y * tex.Height, (q.Uv1.X - q.Uv0.X) * tex.Width, (q.Uv3.Y - q.Uv0.Y) * tex.Height);
            var dst = new Rectangle(q.P0.X, q.P0.Y, q.P1.X - q.P0.X, q.P3.Y - q.P0.Y);
            Raylib_cs.Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, color);
            return;
        }
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Counter-clockwise on screen: top left, bottom left, bottom right, top right.
        Rlgl.TexCoord2f(q.Uv0.X, q.Uv0.Y); Rlgl.Vertex2f(q.P0.X, q.P0.Y);
        Rlgl.TexCoord2f(q.Uv3.X, q.Uv3.Y); Rlgl.Vertex2f(q.P3.X, q.P3.Y);
        Rlgl.TexCoord2f(q.Uv2.X, q.Uv2.Y); Rlgl.Vertex2f(q.P2.X, q.P2.Y);
        Rlgl.TexCoord2f(q.Uv1.X, q.Uv1.Y); Rlgl.Vertex2f(q.P1.X, q.P1.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawGlyph(in UiQuad q)
    {
        if (q.Font is null || Atlases(q.Font) is not { } fa || !fa.TryGet(q.Codepoint, out var rf, out int index)) return;
        var color = RaylibBackend.ToRaylib(q.Color);
        if (color.A == 0) return;
        float scale = q.GlyphSize / rf.BaseSize;
        var rec = rf.Recs[index];
        var info = rf.Glyphs[index];
        float pad = rf.GlyphPadding;
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var dst = new Rectangle(q.P0.X + (info.OffsetX - pad) * scale, q.P0.Y + (info.OffsetY - pad) * scale, src.Width * scale, src.Height * scale);
        Raylib_cs.Raylib.DrawTexturePro(rf.Texture, src, dst, Vector2.Zero, 0f, color);
        if (q.Bold)
        {
            dst.X += MathF.Max(1f, q.GlyphSize / 24f);
            Raylib_cs.Raylib.DrawTexturePro(rf.Texture, src, dst, Vector2.Zero, 0f, color);
        }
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

    public void Dispose()
    {
        foreach (var f in _fonts) f.Dispose();
        _fonts.Clear();
    }

    /// <summary>A font's two atlases and which characters each holds.</summary>
    private sealed class FontAtlases : IDisposable
    {
        private readonly EngineFont _font;
        private readonly Dictionary<int, int> _main = new();
        private readonly Dictionary<int, int> _late = new();
        private readonly List<int> _lateChars = new();
        private bool _lateDirty;
        private RFont _mainFont, _lateFont;
        private bool _hasLate;

        public FontAtlases(EngineFont font, Logger log)
        {
            _font = font;
            var start = font.StartCharacters();
            var sw = System.Diagnostics.Stopwatch.StartNew();
            _mainFont = Load(start);
            if (!Valid(_mainFont))
            {
                log.Error($"the font {font.Name} could not be rasterised; its text draws nothing");
                return;
            }
            Index(_mainFont, _main);
            Usable = true;
            log.Info($"font {font.Name}: {_main.Count} characters rasterised at start in {sw.Elapsed.TotalMilliseconds:F0} ms ({_mainFont.Texture.Width}x{_mainFont.Texture.Height})");
        }

        public bool Usable { get; }

        /// <summary>Rasterises the characters with Raylib and packs them ourselves in rows on an atlas sized to
        /// fit (Raylib's own packing drops characters when its size guess is tight, small sets especially).</summary>
        private RFont Load(int[] codepoints)
        {
            const int pad = 4;
            var data = _font.Data!;
            GlyphInfo* glyphs;
            fixed (byte* d = data)
            fixed (int* c = codepoints)
                glyphs = Raylib_cs.Raylib.LoadFontData(d, data.Length, AtlasSize, c, codepoints.Length, FontType.Default);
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
                    // No room left under the size limit: the character stays out (it goes to the late atlas when drawn).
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
            var px = new byte[width * height * 4];
            for (int i = 0; i < n; i++)
            {
                var img = glyphs[i].Image;
                if (img.Data == null || img.Width <= 0) continue;
                var src = (byte*)img.Data;
                int rx = (int)recs[i].X, ry = (int)recs[i].Y;
                for (int gy = 0; gy < img.Height; gy++)
                    for (int gx = 0; gx < img.Width; gx++)
                    {
                        int o = ((ry + gy) * width + rx + gx) * 4;
                        px[o] = px[o + 1] = px[o + 2] = 255;
                        px[o + 3] = src[gy * img.Width + gx];
                    }
            }
            Texture2D tex;
            fixed (byte* p = px)
                tex = Raylib_cs.Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            return new RFont { BaseSize = AtlasSize, GlyphCount = n, GlyphPadding = pad, Glyphs = glyphs, Recs = recs, Texture = tex };
        }

        /// <summary>A font that silently fell back to the built-in one shares its texture: refuse it.</summary>
        private static bool Valid(RFont f) => f.GlyphCount > 0 && f.Texture.Id != 0 && f.Texture.Id != Raylib_cs.Raylib.GetFontDefault().Texture.Id;

        private static void Index(RFont f, Dictionary<int, int> map)
        {
            map.Clear();
            for (int i = 0; i < f.GlyphCount; i++)
                if (f.Glyphs[i].Value >= 0) map[f.Glyphs[i].Value] = i;
        }

        public void Want(int cp)
        {
            if (_main.ContainsKey(cp) || _late.ContainsKey(cp) || !_font.HasGlyph(cp) || _lateChars.Contains(cp)) return;
            _lateChars.Add(cp);
            _lateDirty = true;
        }

        public double? RebuildLate(Logger log)
        {
            if (!_lateDirty) return null;
            _lateDirty = false;
            var sw = System.Diagnostics.Stopwatch.StartNew();
            var fresh = Load(_lateChars.ToArray());
            if (!Valid(fresh))
            {
                log.Error($"the font {_font.Name}: late characters could not be rasterised");
                return null;
            }
            if (_hasLate) Raylib_cs.Raylib.UnloadFont(_lateFont);
            _lateFont = fresh;
            _hasLate = true;
            Raylib_cs.Raylib.SetTextureFilter(_lateFont.Texture, TextureFilter.Bilinear);
            Index(_lateFont, _late);
            log.Debug($"font {_font.Name}: late atlas rebuilt with {_late.Count} characters in {sw.Elapsed.TotalMilliseconds:F1} ms");
            return sw.Elapsed.TotalMilliseconds;
        }

        public bool TryGet(int cp, out RFont font, out int index)
        {
            if (_main.TryGetValue(cp, out index)) { font = _mainFont; return true; }
            if (_hasLate && _late.TryGetValue(cp, out index)) { font = _lateFont; return true; }
            font = default;
            return false;
        }

        public void Dispose()
        {
            if (Usable) Raylib_cs.Raylib.UnloadFont(_mainFont);
            if (_hasLate) Raylib_cs.Raylib.UnloadFont(_lateFont);
        }
    }
}
