using System.Numerics;
using Encore.Engine.Rendering;
using Encore.Engine.Ui.Fonts;

namespace Encore.Engine.Ui.Drawing;

public enum UiQuadKind : byte
{
    /// <summary>A flat colour (or a texture's region when <see cref="UiQuad.Texture"/> is set).</summary>
    Shape,
    /// <summary>One character: the backend finds it in the font's atlas and places its bitmap at the pen, along
    /// the quad's axes.</summary>
    Glyph,
}

/// <summary>
/// One quad ready to draw, in window pixels (origin top left). Corners go top left, top right, bottom right,
/// bottom left; a triangle repeats its last corner. Texture coordinates are 0..1 with the origin top left.
/// A glyph quad holds the pen (left end of the line's top at <see cref="P0"/>), its size in the text's own units
/// (<see cref="GlyphSize"/>) and where one such unit goes in the window along the line (<see cref="Right"/>) and down
/// across it (<see cref="Down"/>), so rotated, mirrored and squashed text is drawn as it is placed. The bitmap's place
/// comes from the same font metrics the layout measured with.
/// </summary>
public struct UiQuad
{
    public UiQuadKind Kind;
    public Vector2 P0, P1, P2, P3;
    public Vector2 Uv0, Uv1, Uv2, Uv3;
    public Color Color;
    public Texture2D? Texture;
    /// <summary>A camera's picture shown in place of <see cref="Texture"/> (a raw image over a render texture); the
    /// texture coordinates keep their top-left origin.</summary>
    public RenderTexture? Target;
    public Font? Font;
    public int Codepoint;
    public float GlyphSize;
    public Vector2 Right, Down;
    public bool Bold;
    /// <summary>Index of the clip rectangle in the layer's list, or -1.</summary>
    public int Clip;
    /// <summary>An alpha mask from the graphic's material, stretched over <see cref="MaskRect"/> (window pixels).</summary>
    public Texture2D? Mask;
    public UiRect MaskRect;
    /// <summary>A round hole (window pixels) the material cuts out of the graphic; no hole when the radius is 0.</summary>
    public Vector2 HoleCenter;
    public float HoleRadius;

    /// <summary>Whether the quad needs the UI material shader (a mask or a hole).</summary>
    public readonly bool Shaded => Mask is not null || HoleRadius > 0f;

    /// <summary>The window pixels a glyph's line is tall, along its larger axis (what its bitmap is rasterised for).</summary>
    public readonly float GlyphPixels => GlyphSize * MathF.Max(Right.Length(), Down.Length());
}
