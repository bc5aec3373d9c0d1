/*
 * Stores a colour as four floats: R, G, B, A.
 */
using Encore.Engine.Assets.Serialization;

namespace Encore.Engine.Rendering;

public readonly partial record struct Color : IStoredValue<Color>
{
    static void IStoredValue<Color>.Write(ByteWriter w, Color c)
    {
        w.F32(c.R); w.F32(c.G); w.F32(c.B); w.F32(c.A);
    }

    /// <summary>
    /// C# evaluates arguments left to right, so this matches Write's order.
    /// </summary>
    static Color IStoredValue<Color>.Read(ByteReader r) => new(r.F32(), r.F32(), r.F32(), r.F32());
}
