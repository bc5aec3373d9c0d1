using System.Globalization;

namespace Encore;

/// <summary>The reward texts of the offer tables ("id-count[-hours]") as the item slots show them.</summary>
public static class RewardText
{
    /// <summary>
    /// The item slot writes a count only for a reward of three parts; an offer's "id-count" of anything but clothes
    /// is given a third part, so its amount is never shown bare. Clothes keep their own hours (none: no days shown).
    /// </summary>
    public static string Counted(string reward)
    {
        var parts = reward.Split('-');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) return reward;
        return protocol.ProtoclShop.SendCallback.FindItemType(id) == PublicTools.FashionType ? reward : reward + "-1";
    }
}
