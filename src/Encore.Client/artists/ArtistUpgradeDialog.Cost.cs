/*
 * Compares a stage's cost with what the player holds: the item amount against the bag, the coins
 * against the player's currency. The split entries and flags sit in one Shared object behind
 * static properties, so the class holds a single result, not one per dialog. Run showCost right
 * before reading that result, since the next call replaces it.
 */
using Encore.Engine;
using Message;
using Bag = protocol.ProtoclBag.SendCallback;

namespace Encore;

/// <summary>
/// The skin upgrade dialog's class-wide cost check: the item cost first, then the coins (the reverse of the star-up
/// cost), the two flags and the red-notice flag, overwritten by every check whoever asks.
/// </summary>
public sealed partial class ArtistUpgradeDialog
{
    internal sealed class Shared
    {
        /// <summary>
        /// Two entries from the start, so reading index 0 or 1 works before the first check.
        /// </summary>
        public string[] SplitCost1 = ["", "0"];
        public string[] SplitCost2 = ["", "0"];
        public bool IsCost01, IsCost02, IsShowRedNotice;
    }

    private static readonly PerRuntime<Shared> s_shared = PerRuntime.Of<Shared>();

    private static Shared C => s_shared.Value!;

    public static string[] splitCost1 { get => C.SplitCost1; set => C.SplitCost1 = value; }
    public static string[] splitCost2 { get => C.SplitCost2; set => C.SplitCost2 = value; }
    public static bool isCost01 { get => C.IsCost01; set => C.IsCost01 = value; }
    public static bool isCost02 { get => C.IsCost02; set => C.IsCost02 = value; }
    public static bool isShowRedNotice { get => C.IsShowRedNotice; set => C.IsShowRedNotice = value; }

    public static PlayerData playerInfo => protocol.ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo;

    public static void showCost(string[]? cost, bool isShowRed)
    {
        cost ??= [];
        splitCost1 = ArtistUpStarDialog.Split(cost.Length > 0 ? cost[0] : "");
        splitCost2 = ArtistUpStarDialog.Split(cost.Length > 1 ? cost[1] : "");
        int held = Bag.ReturnBagItemUUID(ArtistUpStarDialog.Number(splitCost1[0])).ItemCount;
        isCost01 = held >= ArtistUpStarDialog.Number(splitCost1[1]);
        // A missing currency counts as zero coins; the entry's id plays no part here.
        isCost02 = (playerInfo.Currency?.Coin ?? 0) >= ArtistUpStarDialog.Number(splitCost2[1]);
        // Without isShowRed the red-notice flag keeps the value of the last check that asked for
        // it.
        if (!isShowRed) return;
        isShowRedNotice = isCost01 && isCost02;
        Log.Info(" 进阶ArtistUpgradeDialog.isShowRedNotice是否显示红点_____________________" + isShowRedNotice);
    }

    internal static void ResetShared() => s_shared.Value = null;
}
