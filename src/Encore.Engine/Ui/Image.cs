using System.Numerics;
using Encore.Engine.Rendering;
using Encore.Engine.Ui.Drawing;
using Encore.Engine.Ui.Layout;

namespace Encore.Engine.Ui;

public enum ImageType { Simple, Sliced, Tiled, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// Draws a sprite (or, without one, a flat colour) in its rectangle: stretched (simple), as a 9-slice that keeps
/// its borders (sliced), repeated at its own size (tiled), or partly (filled: horizontal, vertical or radial,
/// by <see cref="FillAmount"/>). A sprite whose texture could not be loaded draws nothing.
/// </summary>
public sealed class Image : Graphic, ILayoutSource
{
    private const int MaxTiles = 4096;
    private float _fillAmount = 1f;

    private Sprite? _sprite;
    private ImageType _type = ImageType.Simple;

    public Sprite? Sprite { get => _sprite; set => LayoutInput.Set(this, ref _sprite, value); }
    public ImageType Type { get => _type; set => LayoutInput.Set(this, ref _type, value); }
    private FillMethod _fillMethod = FillMethod.Radial360;
    private int _fillOrigin;
    private bool _fillClockwise = true, _fillCenter = true, _preserveAspect;
    private Vector4 _outset;

    public FillMethod FillMethod { get => _fillMethod; set => SetDrawn(ref _fillMethod, value); }

    /// <summary>Where the fill starts: horizontal 0 left, 1 right; vertical 0 bottom, 1 top;
    /// radial 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get => _fillOrigin; set => SetDrawn(ref _fillOrigin, value); }

    public float FillAmount { get => _fillAmount; set => SetDrawn(ref _fillAmount, Math.Clamp(value, 0f, 1f)); }
    public bool FillClockwise { get => _fillClockwise; set => SetDrawn(ref _fillClockwise, value); }

    /// <summary>The centre of a sliced image is drawn too.</summary>
    public bool FillCenter { get => _fillCenter; set => SetDrawn(ref _fillCenter, value); }

    /// <summary>Simple and filled images keep the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get => _preserveAspect; set => SetDrawn(ref _preserveAspect, value); }

    /// <summary>
    /// Pixels drawn beyond the rectangle (left, bottom, right, top): the margin of a picture whose shadow or glow
    /// is baked around it, so the rectangle stays the visible shape for layout and the pointer.
    /// </summary>
    public Vector4 Outset { get => _outset; set => SetDrawn(ref _outset, value); }

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite is { } s) RectTransform.SetSize(s.Size);
    }

    private protected override bool KeepsQuads => true;

    private protected override int TextureVersion => _sprite?.Texture.Version ?? 0;

    protected internal override void Populate(UiMeshBuilder mesh)
    {
        var sprite = Sprite;
        var tex = sprite?.Texture;
        if (tex is { IsMissing: true })
        {
            if (!tex.MissingReported)
            {
                tex.MissingReported = true;
                (NodeOrNull?.Runtime?.Log ?? Logger.Fallback).Warning($"{Node.Path}: the texture {tex.Name} is missing; the image draws nothing");
            }
            return;
        }
        var r0 = RectTransform.Rect;
        var o = Outset;
        var rect = o == Vector4.Zero ? r0 : new UiRect(r0.X - o.X, r0.Y - o.Y, r0.Width + o.X + o.Z, r0.Height + o.Y + o.W);
        var uv = sprite?.UvRect() ?? new UiRect(0, 0, 1, 1);
        switch (Type)
        {
            case ImageType.Sliced when sprite is not null && sprite.Border != Vector4.Zero:
                AddSliced(mesh, rect, sprite);
                break;
            case ImageType.Tiled when sprite is not null && sprite.Size.X > 0 && sprite.Size.Y > 0:
                AddTiled(mesh, rect, sprite);
                break;
            case ImageType.Filled:
                rect = Fit(rect, sprite);
                if (FillMethod == FillMethod.Radial360) AddRadial(mesh, rect, uv, tex);
                else AddLinear(mesh, rect, uv, tex);
                break;
            default:
                mesh.AddRect(Fit(rect, sprite), uv, Color, tex);
                break;
        }
    }

    private UiRect Fit(UiRect rect, Sprite? sprite)
    {
        if (!PreserveAspect || sprite is null || sprite.Size.X <= 0 || sprite.Size.Y <= 0) return rect;
        float aspect = sprite.Size.X / sprite.Size.Y;
        if (rect.Width / rect.Height > aspect)
        {
            float w = rect.Height * aspect;
            return new UiRect(rect.X + (rect.Width - w) / 2f, rect.Y, w, rect.Height);
        }
        float h = rect.Width / aspect;
        return new UiRect(rect.X, rect.Y + (rect.Height - h) / 2f, rect.Width, h);
    }

    private void AddSliced(UiMeshBuilder mesh, UiRect r, Sprite s)
    {
        // Border: left, bottom, right, top. When the rectangle is smaller than the borders, they shrink evenly.
        float l = s.Border.X, b = s.Border.Y, rr = s.Border.Z, t = s.Border.W;
        float sx = l + rr > r.Width && l + rr > 0 ? r.Width / (l + rr) : 1f;
        float sy = b + t > r.Height && b + t > 0 ? r.Height / (b + t) : 1f;
        Span<float> xs = [r.X, r.X + l * sx, r.XMax - rr * sx, r.XMax];
        Span<float> ys = [r.Y, r.Y + b * sy, r.YMax - t * sy, r.YMax];
        var uv = s.UvRect();
        float tw = s.Texture.Width, th = s.Texture.Height;
        Span<float> us = [uv.X, uv.X + l / tw, uv.XMax - rr / tw, uv.XMax];
        // Texture rows run from the top: the bottom row of the rectangle uses the bottom of the sprite.
        Span<float> vs = [uv.YMax, uv.YMax - b / th, uv.Y + t / th, uv.Y];
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
            {
                if (xi == 1 && yi == 1 && !FillCenter) continue;
                var cell = new UiRect(xs[xi], ys[yi], xs[xi + 1] - xs[xi], ys[yi + 1] - ys[yi]);
                var cuv = new UiRect(us[xi], vs[yi + 1], us[xi + 1] - us[xi], vs[yi] - vs[yi + 1]);
                mesh.AddRect(cell, cuv, Color, s.Texture);
            }
    }

    private void AddTiled(UiMeshBuilder mesh, UiRect r, Sprite s)
    {
        var uv = s.UvRect();
        float tw = s.Size.X, th = s.Size.Y;
        int cols = (int)MathF.Ceiling(r.Width / tw), rows = (int)MathF.Ceiling(r.Height / th);
        if ((long)cols * rows > MaxTiles) { mesh.AddRect(r, uv, Color, s.Texture); return; }
        for (int row = 0; row < rows; row++)
            for (int col = 0; col < cols; col++)
            {
                float x = r.X + col * tw, y = r.YMax - (row + 1) * th; // from the top left
                float w = MathF.Min(tw, r.XMax - x);
                float y0 = MathF.Max(y, r.Y), h = y + th - y0;
                var cell = new UiRect(x, y0, w, h);
                var cuv = new UiRect(uv.X, uv.Y, uv.Width * w / tw, uv.Height * h / th);
                mesh.AddRect(cell, cuv, Color, s.Texture);
            }
    }

    private void AddLinear(UiMeshBuilder mesh, UiRect r, UiRect uv, Texture2D? tex)
    {
        float f = _fillAmount;
        if (f <= 0f) return;
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * f, uw = uv.Width * f;
            if (FillOrigin == 1) mesh.AddRect(new UiRect(r.XMax - w, r.Y, w, r.Height), new UiRect(uv.XMax - uw, uv.Y, uw, uv.Height), Color, tex);
            else mesh.AddRect(new UiRect(r.X, r.Y, w, r.Height), new UiRect(uv.X, uv.Y, uw, uv.Height), Color, tex);
        }
        else
        {
            float h = r.Height * f, uh = uv.Height * f;
            if (FillOrigin == 1) mesh.AddRect(new UiRect(r.X, r.YMax - h, r.Width, h), new UiRect(uv.X, uv.Y, uv.Width, uh), Color, tex);
            else mesh.AddRect(new UiRect(r.X, r.Y, r.Width, h), new UiRect(uv.X, uv.YMax - uh, uv.Width, uh), Color, tex);
        }
    }

    /// <summary>A fan of triangles from the centre sweeping <see cref="FillAmount"/> of a turn from the origin side.
    /// Angles are measured in the unit square, so a fill of 1/8 reaches a corner of any rectangle.</summary>
    private void AddRadial(UiMeshBuilder mesh, UiRect r, UiRect uv, Texture2D? tex)
    {
        float f = _fillAmount;
        if (f <= 0f) return;
        float start = (FillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * f * (FillClockwise ? -1f : 1f);
        // Split at every corner (45° + k·90°) so each piece's rim is one straight side.
        var center = new Vector2(0.5f, 0.5f);
        float a0 = start;
        float end = start + sweep;
        float dir = MathF.Sign(sweep);
        while ((end - a0) * dir > 1e-4f)
        {
            float next = NextCorner(a0, dir);
            float a1 = (next - end) * dir > 0 ? end : next;
            var p0 = SquarePoint(a0);
            var p1 = SquarePoint(a1);
            mesh.AddTriangle(At(r, center), At(r, p0), At(r, p1), Uv(uv, center), Uv(uv, p0), Uv(uv, p1), Color, tex);
            a0 = a1;
        }
    }

    private static float NextCorner(float angle, float dir)
    {
        float k = (angle - 45f) / 90f;
        float n = dir > 0 ? MathF.Floor(k + 1e-4f) + 1 : MathF.Ceiling(k - 1e-4f) - 1;
        return 45f + n * 90f;
    }

    /// <summary>The point on the unit square's rim (0..1, +Y up) in the direction of <paramref name="degrees"/>.</summary>
    private static Vector2 SquarePoint(float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d / m * 0.5f;
    }

    private static Vector2 At(UiRect r, Vector2 unit) => new(r.X + r.Width * unit.X, r.Y + r.Height * unit.Y);

    private static Vector2 Uv(UiRect uv, Vector2 unit) => new(uv.X + uv.Width * unit.X, uv.YMax - uv.Height * unit.Y);

    // ---- layout ----

    public int LayoutPriority => 0;

    public float GetMinSize(int axis) =>
        Type == ImageType.Sliced && Sprite is { } s ? (axis == 0 ? s.Border.X + s.Border.Z : s.Border.Y + s.Border.W) : 0f;

    public float GetPreferredSize(int axis) => Sprite is { } s ? (axis == 0 ? s.Size.X : s.Size.Y) : 0f;

    public float GetFlexibleSize(int axis) => -1f;
}
