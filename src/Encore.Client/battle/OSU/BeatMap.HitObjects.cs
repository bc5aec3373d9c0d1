using System.Globalization;
using System.Numerics;
using OSU.Define;

namespace OSU;

public sealed partial class BeatMap
{
    /// <summary>Slider lines whose first curve point lies further than this (beatmap units) become holds.</summary>
    private const float HoldDistance = 30f;

    /// <summary>How far a hold's first curve point travels per second, in beatmap units.</summary>
    private const float HoldUnitsPerSecond = 300f;

    /// <summary>
    /// Reads one hit-object line: x,y,time,type,hitsound[,extra...]. The object kind comes from the exact type
    /// value (1/5 tap, 2/6 slider, 12 spinner); any other type leaves the kind at 0. Fails on a missing or
    /// unreadable field.
    /// </summary>
    public static OsuNodeObject Parse(string line) => Parse(line.AsSpan());

    /// <inheritdoc cref="Parse(string)"/>
    public static OsuNodeObject Parse(ReadOnlySpan<char> text)
    {
        // Seven slots: f0..f5 exactly, the rest (if any) in the last one.
        Span<Range> fields = stackalloc Range[7];
        int count = text.Split(fields, ',');
        if (count < 5) throw new FormatException($"A hit object needs at least 5 fields, this line has {count}");

        var node = new OsuNodeObject
        {
            Pos1 = new Vector2(Coordinate(text[fields[0]]), Coordinate(text[fields[1]])),
            // Times past 2^32 ms keep their low 32 bits.
            StartTime = unchecked((uint)Time(text[fields[2]])),
        };
        int type = Parsing.Int(text[fields[3]]);
        node.SoundEffectType = (HitSoundType)Parsing.Int(text[fields[4]]);

        switch (type)
        {
            case 1 or 5:
                node.HitType = HitObjectType.Hit;
                break;
            case 2 or 6:
                node.Pos2 = FirstCurvePoint(Extra(text, fields, count));
                float distance = Vector2.Distance(node.Pos1, node.Pos2);
                if (distance > HoldDistance)
                {
                    node.HitType = HitObjectType.Hold;
                    node.HoldTime = distance / HoldUnitsPerSecond;
                }
                else
                {
                    node.HitType = HitObjectType.Slider;
                }
                break;
            case 12:
                uint end = uint.Parse(Extra(text, fields, count), NumberStyles.Integer, CultureInfo.InvariantCulture);
                node.HitType = HitObjectType.Spinner;
                node.SpinnerTime = unchecked(end - node.StartTime) / 1000f;
                break;
        }
        return node;
    }

    private static ReadOnlySpan<char> Extra(ReadOnlySpan<char> text, Span<Range> fields, int count)
    {
        if (count < 6) throw new FormatException("This hit object type needs a sixth field");
        return text[fields[5]];
    }

    private static long Time(ReadOnlySpan<char> field) =>
        Parsing.TryPlainInteger(field, out int t) ? t : long.Parse(field, NumberStyles.Integer, CultureInfo.InvariantCulture);

    // Within the 32-bit range: NaN, infinities and out-of-range values make the line unreadable. Plain whole numbers
    // (nearly all coordinates) skip the general reader; "-0" stays the negative zero that reader gives.
    private static float Coordinate(ReadOnlySpan<char> field)
    {
        if (Parsing.TryPlainInteger(field, out int whole)) return whole == 0 && field[0] == '-' ? -0f : whole;
        return (float)Math.Truncate(Parsing.ParseDouble(field));
    }

    /// <summary>The curve is "letter|x:y|x:y..."; the first point is the second "|" part.</summary>
    private static Vector2 FirstCurvePoint(ReadOnlySpan<char> curve)
    {
        int bar = curve.IndexOf('|');
        if (bar < 0) throw new FormatException("A slider curve needs a point after its type letter");
        var point = curve[(bar + 1)..];
        int nextBar = point.IndexOf('|');
        if (nextBar >= 0) point = point[..nextBar];
        int colon = point.IndexOf(':');
        if (colon < 0) throw new FormatException("A slider curve point needs the form x:y");
        var yText = point[(colon + 1)..];
        int nextColon = yText.IndexOf(':');
        if (nextColon >= 0) yText = yText[..nextColon];
        int x = Parsing.Int(point[..colon]);
        int y = Parsing.Int(yText);
        return new Vector2(x, y);
    }
}
