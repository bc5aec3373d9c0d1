using System.Globalization;
using Encore;
using Message;
using static Encore.BagStruct;

namespace protocol;

public static partial class ProtoclBag
{
    public static partial class SendCallback
    {
        // The wardrobe slots each sub-tab lists; slot 8 belongs to the accessories, and the socks tab (8) lists slot 9.
        private static readonly int[][] ClothSlots =
        [
            [1, 2, 3, 4, 5, 6, 7, 9], [1], [2], [3], [4], [5], [6], [7], [9],
        ];

        private static readonly int[][] AccessorySlots =
        [
            [8, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 25, 26, 27, 28],
            [10], [11], [26], [27, 28], [25], [17], [12], [13, 14], [18], [8, 15, 16, 19],
        ];

        /// <summary>The entries a tab and sub-tab list, in the bag's order for that tab; an unknown tab or sub-tab lists nothing.</summary>
        public static List<Item> GetListByType(BagBigType tab, byte sub)
        {
            switch (tab)
            {
                case BagBigType.eCloth:
                    var cloth = GetClothTypeList((BagClothType)sub);
                    SortClothList(cloth);
                    return cloth;
                case BagBigType.eAccessories:
                    var accessories = GetAccessoriesTypeList((BagAccessoriesType)sub);
                    SortAccessoriesList(accessories);
                    return accessories;
                case BagBigType.eProps:
                    var props = GetPropsTypeList((BagPropsType)sub);
                    SortPropsDic(props);
                    return props;
                default:
                    return new List<Item>();
            }
        }

        public static List<Item> GetClothTypeList(BagClothType sub) => BySlot(ClothSlots, (int)sub);

        public static List<Item> GetAccessoriesTypeList(BagAccessoriesType sub) => BySlot(AccessorySlots, (int)sub);

        private static List<Item> BySlot(int[][] table, int sub)
        {
            var list = new List<Item>();
            if (sub < 0 || sub >= table.Length) return list;
            var slots = table[sub];
            foreach (var item in S.FashionList)
                if (Array.IndexOf(slots, FindFashionType(item.ItemConfigId)) >= 0) list.Add(item);
            return list;
        }

        /// <summary>
        /// The props a sub-tab lists, as a new list: "all" is every entry but currencies, loudspeakers and titles (the
        /// state keeps those for their counts); materials take lamps too, pieces the drop pieces.
        /// </summary>
        public static List<Item> GetPropsTypeList(BagPropsType sub)
        {
            var list = new List<Item>();
            foreach (var item in S.PropsList)
            {
                int type = FindItemType(item.ItemConfigId);
                bool listed = sub switch
                {
                    BagPropsType.eAll => type is not ((int)BagItemType.eMoney or (int)BagItemType.eChatSpeaker or (int)BagItemType.eTitle),
                    BagPropsType.eMaterial => type is (int)BagItemType.eMaterial or (int)BagItemType.eLamp,
                    BagPropsType.eShard => type is (int)BagItemType.eShard or (int)BagItemType.eDropShard,
                    BagPropsType.eGift => type == (int)BagItemType.eGiftPackage,
                    _ => false,
                };
                if (listed) list.Add(item);
            }
            return list;
        }

        /// <summary>The props sub-tab of an item's kind: materials 1, pieces 2, gift packs 3, anything else 0.</summary>
        public static int GetPropBookmarkType(int configID) => FindItemType(configID) switch
        {
            (int)BagItemType.eMaterial => 1,
            (int)BagItemType.eShard => 2,
            (int)BagItemType.eGiftPackage => 3,
            _ => 0,
        };

        /// <summary>Whether enough pieces are held to make their artist, and the artist is not the player's yet.</summary>
        public static bool IsCompositeProps(int configID)
        {
            if (ItemRow(configID)?.compose is not [var artist, var need, ..]) return false;
            if (!int.TryParse(artist, NumberStyles.Integer, CultureInfo.InvariantCulture, out int artistId)) return false;
            if (ArtistTool.CheckArtistActived(artistId)) return false;
            return int.TryParse(need, NumberStyles.Integer, CultureInfo.InvariantCulture, out int count)
                && ReturnBagItemUUID(configID).ItemCount >= count;
        }

        public static void SortClothList(List<Item> list) => SortFashion(list);

        public static void SortAccessoriesList(List<Item> list) => SortFashion(list);

        /// <summary>Worn first, then new, then the rest; each group by slot, then rarity down, then item id down; stable.</summary>
        private static void SortFashion(List<Item> list)
        {
            var worn = ProtoclCloth.SendCallback.CurrentUUIDDic.Values;
            var keyed = new List<(int Group, int Slot, int Rarity, int Id, int Order, Item Item)>(list.Count);
            for (int i = 0; i < list.Count; i++)
            {
                var item = list[i];
                int group = worn.Contains(item.ItemId) ? 0 : S.NewList.Contains(item.ItemId) ? 1 : 2;
                keyed.Add((group, FindFashionType(item.ItemConfigId), FindItemQuailty(item.ItemConfigId), item.ItemConfigId, i, item));
            }
            keyed.Sort(static (a, b) =>
            {
                int c = a.Group.CompareTo(b.Group);
                if (c == 0) c = a.Slot.CompareTo(b.Slot);
                if (c == 0) c = b.Rarity.CompareTo(a.Rarity);
                if (c == 0) c = b.Id.CompareTo(a.Id);
                return c != 0 ? c : a.Order.CompareTo(b.Order);
            });
            list.Clear();
            foreach (var k in keyed) list.Add(k.Item);
        }

        /// <summary>
        /// Pieces ready to compose first, then gift packs, then the rest; the first two by rarity down and item id
        /// down, the rest by props sub-tab down first (pieces, then materials, then anything else); stable.
        /// </summary>
        public static void SortPropsDic(List<Item> list)
        {
            var keyed = new List<(int Group, int Mark, int Rarity, int Id, int Order, Item Item)>(list.Count);
            for (int i = 0; i < list.Count; i++)
            {
                var item = list[i];
                int id = item.ItemConfigId;
                int group = IsCompositeProps(id) ? 0 : FindItemType(id) == (int)BagItemType.eGiftPackage ? 1 : 2;
                keyed.Add((group, group == 2 ? GetPropBookmarkType(id) : 0, FindItemQuailty(id), id, i, item));
            }
            keyed.Sort(static (a, b) =>
            {
                int c = a.Group.CompareTo(b.Group);
                if (c == 0) c = b.Mark.CompareTo(a.Mark);
                if (c == 0) c = b.Rarity.CompareTo(a.Rarity);
                if (c == 0) c = b.Id.CompareTo(a.Id);
                return c != 0 ? c : a.Order.CompareTo(b.Order);
            });
            list.Clear();
            foreach (var k in keyed) list.Add(k.Item);
        }
    }
}
