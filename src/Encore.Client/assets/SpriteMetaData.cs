using System.Drawing;
using System.Numerics;

namespace Encore.Client.assets;

/// <summary>One sprite of a sheet: its region (lower-left based, in texture pixels), pivot class, pivot and border (left, bottom, right, top).</summary>
public struct SpriteMetaData
{
    public string name;
    public RectangleF rect;
    public int alignment;
    public Vector2 pivot;
    public Vector4 border;
}

/// <summary>A parsed sprite sheet.</summary>
public sealed class SheetInfo
{
    public SpriteMetaData[] metadata = [];
    public int width = -1;
    public int height = -1;
    public bool pivotPointsEnabled = true;
    public bool bordersEnabled;
    public bool polygonsEnabled;
    public bool alphaIsTransparency = true;
}
