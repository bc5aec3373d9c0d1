using System.Numerics;

namespace Encore;

/// <summary>
/// Conversions between engine positions in metres and wire points in thousandths of a metre. The forms over the
/// wire record itself sit beside the message classes and call these.
/// </summary>
public static partial class ExtendMethod
{
    /// <summary>(x, y, z) thousandths as metres.</summary>
    public static Vector3 ToVector3(int x, int y, int z) => new(x / 1000f, y / 1000f, z / 1000f);

    /// <summary>A position as thousandths of a metre, each truncated toward zero.</summary>
    public static (int X, int Y, int Z) ToPointValues(Vector3 p) => ((int)(p.X * 1000f), (int)(p.Y * 1000f), (int)(p.Z * 1000f));
}
