namespace Encore.Engine.Ui;

/// <summary>
/// What the UI's material shader reads of a graphic's <see cref="Rendering.Material"/>: the main texture (for a
/// graphic without a picture of its own), the colour, the first other texture set (an alpha mask stretched over the
/// graphic's rectangle), and the round hole named here.
/// </summary>
public static class UiMaterial
{
    /// <summary>Colour property: the hole's centre, red = x and green = y in the graphic's own units.</summary>
    public const string HoleCenter = "_Center";

    /// <summary>Float property: the hole's radius in the graphic's own units; 0 (or unset) cuts no hole.</summary>
    public const string HoleRadius = "_Radius";
}
