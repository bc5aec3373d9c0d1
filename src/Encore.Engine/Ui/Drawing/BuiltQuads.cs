namespace Encore.Engine.Ui.Drawing;

/// <summary>
/// A graphic's quads as last built, with what they were built from beyond the graphic itself (<see cref="Key"/>).
/// They are used again while the key holds and the graphic reported no change of its own.
/// </summary>
internal sealed class BuiltQuads : ICloneable
{
    public readonly List<UiQuad> Quads = new();

    /// <summary>False until built, and again once the graphic changes what it draws.</summary>
    public bool Valid;

    public Key Built;

    public bool Holds(in Key key) => Valid && key == Built;

    /// <summary>A copied graphic builds its own quads.</summary>
    public object Clone() => new BuiltQuads();

    /// <summary>Its node's placement and components, its rectangle, its texture's pixels and what the layer gives it
    /// (group alpha, clip, the window's height, pixel snapping).</summary>
    public readonly record struct Key(int TransformVersion, int ComponentStateVersion, int TextureVersion, int Clip, UiRect Rect,
        float Alpha, float ScreenHeight, bool Snap);
}
