using System.Globalization;

namespace Encore;

/// <summary>One worn part: the model number within its slot and the slot. Equal when both numbers are.</summary>
public record struct DollAssembling(ushort ModelID, ushort PartID)
{
    /// <summary>
    /// The part a model name stands for ("coat_02_2_0005" → slot 2, model 5): the second and fourth "_" pieces;
    /// the third (the sex) must be a byte and is dropped. A name that does not fit throws.
    /// </summary>
    public static DollAssembling GetDollAssembing(string item_cloth)
    {
        var pieces = item_cloth.Split('_');
        _ = byte.Parse(pieces[2], NumberStyles.None, CultureInfo.InvariantCulture);
        return new DollAssembling(
            ushort.Parse(pieces[3], NumberStyles.None, CultureInfo.InvariantCulture),
            ushort.Parse(pieces[1], NumberStyles.None, CultureInfo.InvariantCulture));
    }
}
