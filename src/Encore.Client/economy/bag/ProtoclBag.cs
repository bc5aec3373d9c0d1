using System.Globalization;
using Encore;
using Message;

namespace protocol;

/// <summary>
/// The bag as far as the wardrobe needs it: the login bag split into fashion items (item type 6) and props, and the
/// fashion table look-ups by fashion id. The rest of the bag comes with its screens.
/// </summary>
public static class ProtoclBag
{
    public const int FashionItemType = 6;

    public static class SendCallback
    {
        internal sealed class State
        {
            public List<Item> FashionList = new();
            public List<Item> PropsList = new();
        }

        private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();

        private static State S => s_state.Value!;

        public static List<Item> FashionList => S.FashionList;
        public static List<Item> PropsList => S.PropsList;

        public static void RegisterSendMessage() =>
            ProtoclLogin.ClientCallBack.SendCallback.AddPlayerFrameInfoReaction(InitBagDataDic);

        /// <summary>
        /// The login hook: splits the login bag, then picks the current outfit and fills the wardrobe's maps. The
        /// bag is split first because the maps are made of the bag's fashion items.
        /// </summary>
        public static void InitBagDataDic()
        {
            S.FashionList.Clear();
            S.PropsList.Clear();
            foreach (var item in ProtoclLogin.ClientCallBack.SendCallback.BagInfoData)
                (IsFashion(item.ItemConfigId) ? S.FashionList : S.PropsList).Add(item);
            ProtoclCloth.SendCallback.GetCurrentGroup();
            ProtoclCloth.SendCallback.GetCurrentClothIDs();
        }

        private static bool IsFashion(int configId) =>
            ItemDataManager.InstanceOrNull?.ItemData.DataList.FirstOrDefault(r => r.id == configId) is { } row
                ? row.type == FashionItemType
                : FashionRow(configId) is not null;

        internal static Encore.Config.Itemfashion.Data? FashionRow(int configID) =>
            ItemDataManager.InstanceOrNull?.FashionData.DataList.FirstOrDefault(r => r.id == configID);

        /// <summary>The slot (<c>pos</c>) of a fashion piece; 0 when the table has no such row.</summary>
        public static int FindFashionType(int configID) => FashionRow(configID)?.pos ?? 0;

        /// <summary>The slots a fashion piece excludes, in column order; empty when the row or column is missing.</summary>
        public static List<int> FindFashionInverseType(int configID)
        {
            var result = new List<int>();
            foreach (var text in FashionRow(configID)?.mutex ?? [])
                if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int slot)) result.Add(slot);
            return result;
        }

        /// <summary>The uuids of the bag items of a config id (fashion list for fashion, props otherwise) and their counts.</summary>
        public static BagItemBasicInfo ReturnBagItemUUID(int itemId)
        {
            var list = IsFashion(itemId) ? S.FashionList : S.PropsList;
            var info = new BagItemBasicInfo();
            foreach (var item in list)
                if (item.ItemConfigId == itemId)
                {
                    info.ItemUUidList.Add(item.ItemId);
                    info.ItemCount += item.ItemCount;
                }
            return info;
        }

        internal static void ResetForTests() => s_state.Value = null;
    }

    public sealed class BagItemBasicInfo
    {
        public List<long> ItemUUidList { get; } = new();
        public int ItemCount { get; set; }
    }
}
