using System.Globalization;
using Encore;
using Encore.Config;
using Encore.Engine;
using Google.Protobuf;
using Message;
using static Encore.ShopStruct;

namespace protocol;

/// <summary>
/// The shop's client state: the catalogue split into tabs (built at every login from the shop table), the buy-limit
/// counts the server sends on entering the shop, the goods picked, the sex being shopped for, the try-on selection,
/// the three clothes carts (buy, give, ask) and the shop's events; the four shop requests and their answers. The
/// client prices nothing: it sends a request and the server confirms.
/// </summary>
public static class ProtoclShop
{
    public delegate void PriceSelectDelegate();

    public delegate void GivingAskDelegate(long id);

    public static class SendCallback
    {
        internal sealed class State
        {
            public Action<MessageID, IMessage>? BattleEvent, JumpEvent;
            public PriceSelectDelegate? PriceSelect;
            public GivingAskDelegate? GivingAsk;
            public Dictionary<ShopRecommendType, List<Itemshop.Data>> Recommend = new();
            public Dictionary<ShopClothType, List<Itemshop.Data>> Cloth = new();
            public Dictionary<ShopAccessoriesType, List<Itemshop.Data>> Accessories = new();
            public Dictionary<ShopPropsType, List<Itemshop.Data>> Props = new();
            public List<Itemshop.Data> FashionList = new();
            public List<Itemadvertisement.Data> ADList = new();
            public Itemshop.Data? SelectItem;
            public List<LimitGoodsInfo>? Limits;
            public Dictionary<int, int> SelectCloth = new();
            public Dictionary<int, int>? BuyCart, GiveCart, AskCart;
            public List<int>? NotSelected;
            public PlayerSex Gender = PlayerSex.None;
            public bool GivingAskOpen;
            public ShopClothCartType CartType = ShopClothCartType.eBuy;
        }

        private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();

        private static State S => s_state.Value!;

        /// <summary>Raised after a successful purchase (76) and after every limit message (78).</summary>
        public static event Action<MessageID, IMessage>? OnBattleEvent
        {
            add => S.BattleEvent += value;
            remove => S.BattleEvent -= value;
        }

        /// <summary>Raised after every limit message (78): the screens that sent 77 open the shop on it.</summary>
        public static event Action<MessageID, IMessage>? OnJumpEvent
        {
            add => S.JumpEvent += value;
            remove => S.JumpEvent -= value;
        }

        /// <summary>A cart row was ticked, unticked or given another duration.</summary>
        public static event PriceSelectDelegate? PriceSelectEvent
        {
            add => S.PriceSelect += value;
            remove => S.PriceSelect -= value;
        }

        /// <summary>The player chose a friend to give to or to ask.</summary>
        public static event GivingAskDelegate? GivingAskEvent
        {
            add => S.GivingAsk += value;
            remove => S.GivingAsk -= value;
        }

        public static Dictionary<ShopRecommendType, List<Itemshop.Data>> ShopRecommendDic => S.Recommend;
        public static Dictionary<ShopClothType, List<Itemshop.Data>> ShopClothDic => S.Cloth;
        public static Dictionary<ShopAccessoriesType, List<Itemshop.Data>> ShopAccessoriesDic => S.Accessories;
        public static Dictionary<ShopPropsType, List<Itemshop.Data>> ShopPropsDic => S.Props;
        public static List<Itemshop.Data> FashionList => S.FashionList;
        public static List<Itemadvertisement.Data> ShopADList => S.ADList;

        /// <summary>The goods the player last picked in a list; the buy button acts on it.</summary>
        public static Itemshop.Data? ShopSelectItem { get => S.SelectItem; set => S.SelectItem = value; }

        /// <summary>What this player bought of each limited goods in its current period, one entry per goods; none before the first 78.</summary>
        public static List<LimitGoodsInfo>? LimitGoogdList => S.Limits;

        /// <summary>The try-on selection: fashion position to the goods id tried on there.</summary>
        public static Dictionary<int, int> SelectClothItemDic => S.SelectCloth;

        /// <summary>The buy cart: goods id to chosen duration (1 to 3); none until the clothes cart first opens.</summary>
        public static Dictionary<int, int>? m_AllClothCartItemDic { get => S.BuyCart; set => S.BuyCart = value; }
        public static Dictionary<int, int>? m_AllClothCartGivingDic => S.GiveCart;
        public static Dictionary<int, int>? m_AllClothCartAskDic => S.AskCart;

        /// <summary>The cart goods the player has unticked, shared by the three carts.</summary>
        public static List<int>? m_NotSelectShopIDList { get => S.NotSelected; set => S.NotSelected = value; }

        /// <summary>The sex whose goods the shop shows.</summary>
        public static PlayerSex ShopGender { get => S.Gender; set => S.Gender = value; }

        public static bool IsGivingAskOpen => S.GivingAskOpen;

        public static ShopClothCartType CurrentCartType { get => S.CartType; set => S.CartType = value; }

        public static void RegisterSendMessage()
        {
            if (NetWorkManager.Instance is { } net)
            {
                var events = net.MessageEvent;
                events.AddFrameCallBack(MessageID.S2CBuyGoods, S2C_BuyGoods, false);
                events.AddFrameCallBack(MessageID.S2CSyncMallLimitInfo, S2C_SyncMallLimitInfo, false);
                events.AddFrameCallBack(MessageID.S2CClaimItems, S2C_ClaimItems, false);
                events.AddFrameCallBack(MessageID.S2CSendItems, S2C_SendItems, false);
            }
            ProtoclLogin.ClientCallBack.SendCallback.AddPlayerFrameInfoReaction(InitShopBaseData);
        }

        // ---- answers ----

        public static void S2C_BuyGoods(MessageID id, NetListener.NetFrame frame)
        {
            if (frame.errID != 0) return;
            var message = frame.Parse(S2CBuyGoods.Parser);
            TipsPanel.Instance?.ShowTip("购买成功!");
            if (IsClothItem()) _ = ProtoclCloth.SendCallback.ReductionCloths();
            S.BattleEvent?.Invoke(id, message);
        }

        public static void S2C_SyncMallLimitInfo(MessageID id, NetListener.NetFrame frame)
        {
            if (frame.errID != 0) return;
            Log.Info("=+++++++++++S2C_SyncMallLimitInfo+++++++++++++");
            var message = frame.Parse(S2CSyncMallLimitInfo.Parser);
            MergeLimits(message);
            Log.Info("LimitGoogdList.count::" + S.Limits!.Count.ToString(CultureInfo.InvariantCulture));
            ShopGender = OwnSex;
            S.BattleEvent?.Invoke(id, message);
            S.JumpEvent?.Invoke(id, message);
        }

        /// <summary>Each entry replaces the one of its goods, moving to the end; a goods the message leaves out keeps its count.</summary>
        public static void MergeLimits(S2CSyncMallLimitInfo message)
        {
            S.Limits ??= new List<LimitGoodsInfo>();
            foreach (var entry in message.LimitGoods)
            {
                int at = S.Limits.FindIndex(l => l.GoodsId == entry.GoodsId);
                if (at >= 0) S.Limits.RemoveAt(at);
                S.Limits.Add(entry);
            }
        }

        public static void S2C_ClaimItems(MessageID id, NetListener.NetFrame frame)
        {
            if (frame.errID == 0) TipsPanel.Instance?.ShowTip("发送成功");
        }

        public static void S2C_SendItems(MessageID id, NetListener.NetFrame frame)
        {
            if (frame.errID == 0) TipsPanel.Instance?.ShowTip("发送成功");
        }

        /// <summary>The player's own sex: the main doll's, or the player record's when there is no doll.</summary>
        public static PlayerSex OwnSex => Player.Instance.MainDoll is ArtistDoll doll ? doll.Sex : Player.Instance.Gender;

        /// <summary>Whether the shop shows the player's own sex (the main doll is dressed, not the other-sex doll).</summary>
        public static bool ShopsOwnSex => ShopGender == OwnSex;

        // ---- catalogue ----

        /// <summary>
        /// Builds the catalogue at login. Everything of the account before goes: the lists, the limits, the carts, the
        /// selections and the sex, so nothing of one account reaches the next in the same run.
        /// </summary>
        public static void InitShopBaseData()
        {
            var s = S;
            (s.Recommend, s.Cloth, s.Accessories, s.Props) = (new(), new(), new(), new());
            (s.FashionList, s.ADList, s.SelectCloth) = (new(), new(), new());
            (s.SelectItem, s.Limits, s.BuyCart, s.GiveCart, s.AskCart, s.NotSelected) = (null, null, null, null, null, null);
            s.Gender = PlayerSex.None;
            s.CartType = ShopClothCartType.eBuy;
            s.GivingAskOpen = true;
            Log.Info("---InitShopBaseData---");
            var rows = Rows;
            var hot = rows.Where(r => r.shopType == (int)ShopRecommendType.eHot).ToList();
            var box = rows.Where(r => r.shopType == (int)ShopRecommendType.eGiftBox).ToList();
            var vip = rows.Where(r => r.shopType == (int)ShopRecommendType.eVip).ToList();
            s.Recommend[ShopRecommendType.eHot] = hot;
            s.Recommend[ShopRecommendType.eGiftBox] = box;
            s.Recommend[ShopRecommendType.eVip] = vip;
            Log.Info("---hotList.count=---" + hot.Count.ToString(CultureInfo.InvariantCulture));
            Log.Info("---giftBoxList.count=---" + box.Count.ToString(CultureInfo.InvariantCulture));
            Log.Info("---vipList.count=---" + vip.Count.ToString(CultureInfo.InvariantCulture));
            // Hot goods are normal goods too.
            var normal = rows.Where(r => r.shopType is (int)ShopRecommendType.eHot or (int)ShopRecommendType.eOther).ToList();
            Log.Info("---normalList.count=---" + normal.Count.ToString(CultureInfo.InvariantCulture));
            InitNormalCommodity(normal);
            InitFashion(normal);
        }

        private static IReadOnlyList<Itemshop.Data> Rows => ItemDataManager.InstanceOrNull?.ItemShopData.DataList ?? (IReadOnlyList<Itemshop.Data>)[];

        public static void InitNormalCommodity(List<Itemshop.Data> list)
        {
            var props = list.Where(r => FindItemType(r.itemId) is 3 or 4 or 5 or 10).ToList();
            S.Props[ShopPropsType.eAll] = props;
            foreach (var tab in new[] { ShopPropsType.eMaterial, ShopPropsType.eShard, ShopPropsType.eGift })
                S.Props[tab] = GetPropsTypeList(props, tab);
        }

        public static void InitFashion(List<Itemshop.Data> list)
        {
            S.FashionList = list.Where(r => FindItemType(r.itemId) == ProtoclBag.FashionItemType).ToList();
            S.Cloth.Clear();
            var all = new List<Itemshop.Data>();
            for (var tab = ShopClothType.eHair; tab <= ShopClothType.eSock; tab++)
            {
                var part = GetClothTypeList(S.FashionList, tab);
                S.Cloth[tab] = part;
                all.AddRange(part);
            }
            S.Cloth[ShopClothType.eAll] = all;
            S.Accessories.Clear();
            var allAccessories = new List<Itemshop.Data>();
            for (var tab = ShopAccessoriesType.eHat; tab <= ShopAccessoriesType.eSpecial; tab++)
            {
                var part = GetAccessoriesTypeList(S.FashionList, tab);
                S.Accessories[tab] = part;
                allAccessories.AddRange(part);
            }
            S.Accessories[ShopAccessoriesType.eAll] = allAccessories;
        }

        /// <summary>The fashion positions each clothes tab lists.</summary>
        public static int[] ClothPositions(ShopClothType tab) => tab switch
        {
            ShopClothType.eHair => [1],
            ShopClothType.eCoat => [2],
            ShopClothType.ePant => [3],
            ShopClothType.eShoes => [4],
            ShopClothType.eSuit => [5],
            ShopClothType.eHand => [6],
            ShopClothType.eHead => [7],
            ShopClothType.eSock => [9],
            _ => [],
        };

        /// <summary>The fashion positions each accessories tab lists.</summary>
        public static int[] AccessoriesPositions(ShopAccessoriesType tab) => tab switch
        {
            ShopAccessoriesType.eHat => [10],
            ShopAccessoriesType.eFace => [11],
            ShopAccessoriesType.eEar => [26],
            ShopAccessoriesType.efinger => [27, 28],
            ShopAccessoriesType.eNeck => [25],
            ShopAccessoriesType.eTail => [17],
            ShopAccessoriesType.eWing => [12],
            ShopAccessoriesType.eHolding => [13, 14],
            ShopAccessoriesType.eArm => [18],
            ShopAccessoriesType.eSpecial => [8, 15, 16, 19],
            _ => [],
        };

        public static List<Itemshop.Data> GetClothTypeList(List<Itemshop.Data> list, ShopClothType tab)
        {
            var at = ClothPositions(tab);
            return list.Where(r => at.Contains(FindFashionType(r.itemId))).ToList();
        }

        public static List<Itemshop.Data> GetAccessoriesTypeList(List<Itemshop.Data> list, ShopAccessoriesType tab)
        {
            var at = AccessoriesPositions(tab);
            return list.Where(r => at.Contains(FindFashionType(r.itemId))).ToList();
        }

        public static List<Itemshop.Data> GetPropsTypeList(List<Itemshop.Data> list, ShopPropsType tab)
        {
            int[] types = tab switch
            {
                ShopPropsType.eMaterial => [3, 10],
                ShopPropsType.eShard => [4],
                ShopPropsType.eGift => [5],
                _ => [],
            };
            return list.Where(r => types.Contains(FindItemType(r.itemId))).ToList();
        }

        /// <summary>Makes the advert list the table's own row list the first time the shop shows.</summary>
        public static void InitADdata()
        {
            if (S.ADList.Count == 0 && ItemDataManager.InstanceOrNull?.ItemADData.DataList is { } rows) S.ADList = rows;
        }

        // ---- look-ups ----

        /// <summary>The item's kind; 0 when the item table has no row.</summary>
        public static int FindItemType(int configID) => ProtoclBag.SendCallback.FindItemType(configID);

        /// <summary>The fashion position of a piece; 0 when the fashion table has no row.</summary>
        public static int FindFashionType(int configID) => ProtoclBag.SendCallback.FindFashionType(configID);

        /// <summary>The sex of a fashion piece (a <see cref="PlayerSex"/> value); 0 when the fashion table has no row.</summary>
        public static int FindFashionGender(int configID)
        {
            if (ItemDataManager.InstanceOrNull is not { } tables) return 0;
            foreach (var row in tables.FashionData.DataList)
                if (row.id == configID) return row.sex;
            return 0;
        }

        public static bool IsClothItem() => S.SelectItem is { } goods && FindItemType(goods.itemId) == ProtoclBag.FashionItemType;

        public static bool IsGiftBoxItem() => S.SelectItem is { } goods && FindItemType(goods.itemId) == (int)BagStruct.BagItemType.eGiftPackage;

        /// <summary>The clothes tab that lists a piece; 0 when none does.</summary>
        public static int GetClothBookmarkType(int configID)
        {
            int pos = FindFashionType(configID);
            for (var tab = ShopClothType.eHair; tab <= ShopClothType.eSock; tab++)
                if (ClothPositions(tab).Contains(pos)) return (int)tab;
            return 0;
        }

        /// <summary>The accessories tab that lists a piece; 0 when none does.</summary>
        public static int GetAsBookmarkType(int configID)
        {
            int pos = FindFashionType(configID);
            for (var tab = ShopAccessoriesType.eHat; tab <= ShopAccessoriesType.eSpecial; tab++)
                if (AccessoriesPositions(tab).Contains(pos)) return (int)tab;
            return 0;
        }

        public static int GetPropBookmarkType(int configID) => FindItemType(configID) switch
        {
            3 => 1,
            4 => 2,
            5 => 3,
            _ => 0,
        };

        /// <summary>The goods row of an id; none when the table has no such row.</summary>
        public static Itemshop.Data? ShopRow(int shopId)
        {
            foreach (var row in Rows)
                if (row.id == shopId) return row;
            return null;
        }

        /// <summary>What the player bought of a goods in its current period; 0 without an entry.</summary>
        public static int BoughtCount(int shopId) => S.Limits?.FirstOrDefault(l => l.GoodsId == shopId)?.Count ?? 0;

        /// <summary>A price text of the table as a whole number; 0 when it is not one.</summary>
        public static int PriceOf(Itemshop.Data goods, int index) =>
            goods.realPrice is { } prices && index >= 0 && index < prices.Length
            && int.TryParse(prices[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out int price) ? price : 0;

        /// <summary>The number of durations a goods offers (at least one: a goods with no duration list has one price).</summary>
        public static int DurationCount(Itemshop.Data goods) =>
            Math.Max(1, Math.Min(3, Math.Min(goods.effectiveTime is { Length: > 0 } t ? t.Length : 1, goods.realPrice?.Length ?? 1)));

        /// <summary>Whether a flag of <c>payType</c> is set: 0 may be given, 1 may be asked for.</summary>
        public static bool PayFlag(Itemshop.Data goods, int index) =>
            goods.payType is { Length: >= 2 } flags && int.TryParse(flags[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out int flag) && flag == 1;

        // ---- carts ----

        /// <summary>Keeps only the unticked goods still in the cart (the list is made on first use).</summary>
        public static void InitClothCartSelect(List<int> shopIDList)
        {
            if (S.NotSelected is { } list) list.RemoveAll(id => !shopIDList.Contains(id));
            else S.NotSelected = new List<int>();
        }

        /// <summary>
        /// Brings the carts up to the goods tried on. Goods that stay in the buy cart keep their duration; a goods
        /// enters a cart at its last offered duration, so every duration a cart names is one the goods offers. The
        /// give and ask carts are filled afresh from the goods that may be given, or asked for (only of the player's own
        /// sex), each at the duration the buy cart holds for it.
        /// </summary>
        public static void InitClothCartItems(List<int> shopIDList)
        {
            if (S.BuyCart is { } cart)
            {
                foreach (int key in cart.Keys.ToList())
                    if (!shopIDList.Contains(key)) cart.Remove(key);
                foreach (int id in shopIDList)
                    if (!cart.ContainsKey(id)) cart[id] = EntryDuration(id);
            }
            else
            {
                S.BuyCart = new Dictionary<int, int>();
                foreach (int id in shopIDList) S.BuyCart.TryAdd(id, EntryDuration(id));
            }
            if (!S.GivingAskOpen) return;
            S.GiveCart ??= new Dictionary<int, int>();
            S.AskCart ??= new Dictionary<int, int>();
            S.GiveCart.Clear();
            S.AskCart.Clear();
            foreach (int id in shopIDList)
            {
                if (ShopRow(id) is not { payType.Length: >= 2 } goods) continue;
                // The give and ask carts take the duration the row shows (the buy cart's), so what is priced is what is sent.
                int duration = S.BuyCart.GetValueOrDefault(id, EntryDuration(id));
                if (PayFlag(goods, 0)) S.GiveCart.TryAdd(id, duration);
                if (PayFlag(goods, 1) && ShopsOwnSex) S.AskCart.TryAdd(id, duration);
            }
        }

        /// <summary>The duration a goods enters a cart with: its last offered one.</summary>
        public static int EntryDuration(int shopId) => ShopRow(shopId) is { } goods ? DurationCount(goods) : 1;

        public static void RefreshClothCartItemPrice(int id, int priceType)
        {
            foreach (var cart in new[] { S.BuyCart, S.GiveCart, S.AskCart })
                if (cart is not null && cart.ContainsKey(id)) cart[id] = priceType;
        }

        public static List<int>? GetCartSelectShopList() => Ticked(S.BuyCart);

        public static List<int>? GetGivingSelectShopList() => Ticked(S.GiveCart);

        public static List<int>? GetAskSelectShopList() => Ticked(S.AskCart);

        private static List<int>? Ticked(Dictionary<int, int>? cart) =>
            cart?.Keys.Where(id => S.NotSelected?.Contains(id) != true).Distinct().ToList();

        public static void RefreshPriceSelect() => S.PriceSelect?.Invoke();

        public static void OpenGivingAskWordsUI(long id) => S.GivingAsk?.Invoke(id);

        internal static void ResetForTests() => s_state.Value = null;
    }

    public static class ReceiveRequest
    {
        public static void C2SEnterMall(MessageID msgID, byte[] stream) => NetWorkManager.Instance?.SendMsg(msgID, stream);

        public static void C2SBuyGoods(MessageID msgID, byte[] stream) => NetWorkManager.Instance?.SendMsg(msgID, stream);

        public static void C2SClaimItems(MessageID msgID, byte[] stream) => NetWorkManager.Instance?.SendMsg(msgID, stream);

        public static void C2SSendItems(MessageID msgID, byte[] stream) => NetWorkManager.Instance?.SendMsg(msgID, stream);
    }
}
