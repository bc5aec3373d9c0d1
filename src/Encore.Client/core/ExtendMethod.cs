using System.Numerics;
using Message;

namespace Encore;

/// <summary>Conversions between engine positions in metres and wire points in thousandths of a metre.</summary>
public static class ExtendMethod
{
    /// <summary>(x, y, z) thousandths as metres.</summary>
    public static Vector3 ToVector3(int x, int y, int z) => new(x / 1000f, y / 1000f, z / 1000f);

    /// <summary>A wire point as metres.</summary>
    public static Vector3 ToVector3(this PlayerPoint p) => ToVector3(p.X, p.Y, p.Z);

    /// <summary>A position as thousandths of a metre, each truncated toward zero.</summary>
    public static (int X, int Y, int Z) ToPointValues(Vector3 p) => ((int)(p.X * 1000f), (int)(p.Y * 1000f), (int)(p.Z * 1000f));

    /// <summary>A position as a new wire point, each coordinate truncated toward zero.</summary>
    public static PlayerPoint Point(this Vector3 p)
    {
        var (x, y, z) = ToPointValues(p);
        return new PlayerPoint { X = x, Y = y, Z = z };
    }
}
