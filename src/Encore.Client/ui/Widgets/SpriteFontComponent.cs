using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui.Fonts;

namespace Encore;

/// <summary>
/// The records of a bitmap font cut from a sprite sheet, kept on an authored object. Nothing reads them: the
/// game's number pictures come from atlases.
/// </summary>
public class SpriteFontComponent : Behaviour
{
    /// <summary>The printable ASCII characters from the space to the tilde, with the capital T before the S.</summary>
    public const string DefaultCharacters =
        " !\"#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRTSUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~";

    public string name = "";
    public Texture2D? sprite;
    public int fontBase;
    public int fontSize = 1;
    public int lineSpacing = 1;
    public Font? font;
    public string characters = DefaultCharacters;
    public SpriteFontVector[] vector = [];
    public KerningFontVector[] kernings = [];
}

/// <summary>A glyph's rectangle in the sheet, its drawing offset and its advance.</summary>
public struct SpriteFontVector
{
    public int x, y, width, height, xOffset, yOffset, xAdvance;
}

/// <summary>The adjustment between two characters.</summary>
public struct KerningFontVector
{
    public int first, second, amount;
}
