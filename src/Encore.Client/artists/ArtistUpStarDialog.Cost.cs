using System.Globalization;
using Message;
using Bag = protocol.ProtoclBag.SendCallback;

namespace Encore;

/// <summary>
/// The star-up dialog's class-wide state: the cost of the last star looked at (coins first, then the item), the two
/// affordability flags and the red-notice flag, and the next-star preview values. Every cost check overwrites them,
/// whoever asks (the dialog, the information tab's dot, the panel's scan), so the up-star button acts on the latest.
/// </summary>
public sealed partial class ArtistUpStarDialog
{
    internal sealed class Shared
    {
        public string[] GoldCost = ["", "0"];
        public string[] ItemCost = ["", "0"];
        public bool IsCanUpStart, IsGoldEnough, IsShowRedNotice;
        public float Music, Dance, Perform;
    }

    private static readonly PerRuntime<Shared> s_shared = PerRuntime.Of<Shared>();

    private static Shared C => s_shared.Value!;

    public static string[] goldCost { get => C.GoldCost; set => C.GoldCost = value; }
    public static string[] itemCost { get => C.ItemCost; set => C.ItemCost = value; }
    public static bool isCanUpStart { get => C.IsCanUpStart; set => C.IsCanUpStart = value; }
    public static bool isGoldEnough { get => C.IsGoldEnough; set => C.IsGoldEnough = value; }
    public static bool isShowRedNotice { get => C.IsShowRedNotice; set => C.IsShowRedNotice = value; }
    public static float music { get => C.Music; set => C.Music = value; }
    public static float dance { get => C.Dance; set => C.Dance = value; }
    public static float perform { get => C.Perform; set => C.Perform = value; }

    public static PlayerData playerInfo => protocol.ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo;

    /// <summary>The cost of raising <paramref name="starLev"/> and whether the bag and the coins cover it; with
    /// <paramref name="isShowRed"/> it also sets the red-notice flag. Equal amounts are enough.</summary>
    public static void ShowCost(int starLev, int artistId, bool isShowRed)
    {
        if (ArtistTool.GetArtistStartDataByStarLev(starLev, artistId) is { } row)
        {
            var cost = row.cost ?? [];
            goldCost = Split(cost.Length > 0 ? cost[0] : "");
            itemCost = Split(cost.Length > 1 ? cost[1] : "");
        }
        int held = Bag.ReturnBagItemUUID(Number(itemCost[0])).ItemCount;
        isGoldEnough = (playerInfo.Currency?.Coin ?? 0) >= Number(goldCost[1]);
        isCanUpStart = held >= Number(itemCost[1]);
        if (isShowRed) isShowRedNotice = isGoldEnough && isCanUpStart;
    }

    internal static string[] Split(string entry)
    {
        var parts = entry.Split('-');
        return [parts[0], parts.Length > 1 ? parts[1] : "0"];
    }

    internal static int Number(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    internal static void ResetShared() => s_shared.Value = null;
}
