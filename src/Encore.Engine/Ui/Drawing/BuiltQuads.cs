namespace Encore.Engine.Ui.Drawing;

/// <summary>
/// Where a graphic's quads were last built: a run of a layer's quad buffer, with what they were built from beyond
/// the graphic itself (<see cref="Key"/>). They are copied on while the key holds, the buffer still holds that run
/// and the graphic reported no change of its own.
/// </summary>
internal sealed class BuiltQuads : ICloneable
{
    /// <summary>False until built, and again once the graphic changes what it draws.</summary>
    public bool Valid;

    public Key Built;
    public QuadBuffer? Buffer;
    public int Stamp, Start, Count;

    /// <summary>The node's component state version when it was last looked at for mesh effects, and whether one
    /// was there (kept here so a copied graphic looks again).</summary>
    public int EffectsSeen = -1;
    public bool HasMeshEffect;

    public bool Holds(in Key key) => Valid && key == Built && Buffer is { } b && b.Stamp == Stamp;

    /// <summary>A copied graphic builds its own quads.</summary>
    public object Clone() => new BuiltQuads();

    /// <summary>Its node's placement and components, its rectangle, its texture's pixels and what the layer gives it
    /// (group alpha, clip, the window's height, pixel snapping).</summary>
    public readonly record struct Key(int TransformVersion, int ComponentStateVersion, int TextureVersion, int Clip, UiRect Rect,
        float Alpha, float ScreenHeight, bool Snap);
}

/// <summary>One of a layer's two quad lists: the one drawn, or the one the next change is written into while the
/// kept runs are copied out of the other. Its stamp changes each time it is written again.</summary>
internal sealed class QuadBuffer
{
    public readonly List<UiQuad> Quads = new();
    public int Stamp;
}
