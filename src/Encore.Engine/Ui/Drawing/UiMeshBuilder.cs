using System.Numerics;
using Encore.Engine.Rendering;
using Encore.Engine.Ui.Fonts;

namespace Encore.Engine.Ui.Drawing;

/// <summary>
/// Collects the quads of one layer. A graphic adds shapes in its own rectangle's space (+Y up); the builder
/// carries them to window pixels through the node's world matrix and the canvas's view (window pixels for
/// screen canvases, the camera's projection for world canvases), applies the group alpha and the clip.
/// </summary>
public sealed class UiMeshBuilder
{
    private readonly List<UiQuad> _scratch = new();
    private Matrix4x4 _matrix;
    private IUiCamera? _camera;
    private float _screenHeight;
    private float _alpha;
    private int _clip;
    private bool _snap;

    internal List<UiQuad> Quads { get; set; } = new();

    internal void Begin(Matrix4x4 world, IUiCamera? camera, float screenHeight, float alpha, int clip, bool pixelPerfect = false)
    {
        _snap = false;
        SetMaterial(null, default);
        _matrix = world;
        _camera = camera;
        _screenHeight = screenHeight;
        _alpha = alpha;
        _clip = clip;
        _snap = pixelPerfect;
    }

    internal Vector2 ToScreen(Vector2 local) => Snapped(Unsnapped(local));

    private Vector2 Snapped(Vector2 p) => _snap && _camera is null ? new Vector2(MathF.Round(p.X), MathF.Round(p.Y)) : p;

    /// <summary>The window point before pixel-perfect snapping, for directions and lengths (which snapping would skew).</summary>
    private Vector2 Unsnapped(Vector2 local)
    {
        var w = Vector3.Transform(new Vector3(local, 0f), _matrix);
        if (_camera is not null)
        {
            var s = _camera.WorldToScreenPoint(w);
            return new Vector2(s.X, s.Y);
        }
        return new Vector2(w.X, _screenHeight - w.Y);
    }

    private Color _tint = Color.White;

    internal void SetTint(Color tint) => _tint = tint;

    private Color Tint(Color c) => new(c.R * _tint.R * _materialColor.R, c.G * _tint.G * _materialColor.G,
        c.B * _tint.B * _materialColor.B, c.A * _tint.A * _materialColor.A * _alpha);

    private Material? _material;
    private Color _materialColor = Color.White;
    private Texture2D? _mask;
    private UiRect _maskRect;
    private Vector2 _holeCenter;
    private float _holeRadius;

    /// <summary>
    /// The graphic's material (none for the plain look): its main texture stands in for a graphic that has no picture,
    /// its colour multiplies, its first other texture (by name) masks the graphic by its alpha over
    /// <paramref name="rect"/>, and a float <see cref="UiMaterial.HoleRadius"/> above 0 cuts a round hole around the
    /// colour <see cref="UiMaterial.HoleCenter"/> (its red and green are x and y, both in the graphic's own units).
    /// </summary>
    internal void SetMaterial(Material? material, UiRect rect)
    {
        _material = material;
        _materialColor = material?.Color ?? Color.White;
        _mask = null;
        _holeRadius = 0f;
        if (material is null) return;
        string? maskName = null;
        foreach (var (name, texture) in material.TextureProperties)
            if (texture is not null && (maskName is null || string.CompareOrdinal(name, maskName) < 0)) (maskName, _mask) = (name, texture);
        if (_mask is not null)
        {
            var a = ToScreen(rect.Min);
            var b = ToScreen(rect.Max);
            _maskRect = UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
        float radius = material.GetFloat(UiMaterial.HoleRadius);
        if (radius > 0f)
        {
            var c = material.GetColor(UiMaterial.HoleCenter);
            var centre = new Vector2(c.R, c.G);
            _holeCenter = Unsnapped(centre);
            _holeRadius = Vector2.Distance(Unsnapped(centre + new Vector2(radius, 0f)), _holeCenter);
        }
    }

    /// <summary>Adds a quad by its corners in local space: lower left, upper left, upper right, lower right,
    /// with texture coordinates (origin top left) for each.</summary>
    public void AddQuad(Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br,
        Vector2 uvBl, Vector2 uvTl, Vector2 uvTr, Vector2 uvBr, Color color, Texture2D? texture)
    {
        Quads.Add(new UiQuad
        {
            Kind = UiQuadKind.Shape,
            P0 = ToScreen(tl), P1 = ToScreen(tr), P2 = ToScreen(br), P3 = ToScreen(bl),
            Uv0 = uvTl, Uv1 = uvTr, Uv2 = uvBr, Uv3 = uvBl,
            Color = Tint(color),
            Texture = texture ?? _material?.MainTexture,
            Clip = _clip,
            Mask = _mask,
            MaskRect = _maskRect,
            HoleCenter = _holeCenter,
            HoleRadius = _holeRadius,
        });
    }

    /// <summary>Adds a rectangle showing a render texture's picture; <paramref name="uv"/> as for <see cref="AddRect"/>.</summary>
    public void AddTargetRect(UiRect r, UiRect uv, Color color, RenderTexture target)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        AddRect(r, uv, color, null);
        var q = Quads[^1];
        q.Target = target;
        q.Texture = null;
        Quads[^1] = q;
    }

    public void AddTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color color, Texture2D? texture) =>
        AddQuad(a, b, c, c, uvA, uvB, uvC, uvC, color, texture);

    /// <summary>Adds a rectangle in local space; <paramref name="uv"/> is the texture region with its origin top left.</summary>
    public void AddRect(UiRect r, UiRect uv, Color color, Texture2D? texture)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        AddQuad(r.Min, new Vector2(r.X, r.YMax), r.Max, new Vector2(r.XMax, r.Y),
            new Vector2(uv.X, uv.YMax), uv.Min, new Vector2(uv.XMax, uv.Y), uv.Max, color, texture);
    }

    /// <summary>Adds a character whose line top starts at <paramref name="penTopLeft"/> (local space), <paramref name="size"/> units tall.</summary>
    public void AddGlyph(Font font, int codepoint, Vector2 penTopLeft, float size, Color color, bool bold)
    {
        if (size <= 0f) return;
        // The axes are taken across the glyph's own extent, so a perspective camera's foreshortening is followed.
        var pen = Unsnapped(penTopLeft);
        Quads.Add(new UiQuad
        {
            Kind = UiQuadKind.Glyph,
            P0 = Snapped(pen),
            Right = (Unsnapped(penTopLeft + new Vector2(size, 0f)) - pen) / size,
            Down = (Unsnapped(penTopLeft - new Vector2(0f, size)) - pen) / size,
            GlyphSize = size,
            Font = font,
            Codepoint = codepoint,
            Color = Tint(color),
            Bold = bold,
            Clip = _clip,
        });
    }

    internal int Count => Quads.Count;

    /// <summary>Puts copies of the quads from <paramref name="start"/> on, moved by <paramref name="offsets"/> local
    /// units (+Y up, turned and scaled as the graphic is) and drawn in <paramref name="color"/>, behind them
    /// (shadows and outlines).</summary>
    internal void AddCopiesBehind(int start, ReadOnlySpan<Vector2> offsets, Color color)
    {
        int count = Quads.Count - start;
        if (count <= 0 || offsets.Length == 0) return;
        _scratch.Clear();
        for (int i = start; i < Quads.Count; i++) _scratch.Add(Quads[i]);
        Quads.RemoveRange(start, count);
        var origin = Unsnapped(Vector2.Zero);
        foreach (var o in offsets)
        {
            var shape = Unsnapped(o) - origin;
            foreach (var q0 in _scratch)
            {
                var q = q0;
                var d = q.Kind == UiQuadKind.Glyph ? q.Right * o.X - q.Down * o.Y : shape;
                q.P0 += d; q.P1 += d; q.P2 += d; q.P3 += d;
                q.Color = color with { A = color.A * q0.Color.A };
                Quads.Add(q);
            }
        }
        Quads.AddRange(_scratch);
    }
}
