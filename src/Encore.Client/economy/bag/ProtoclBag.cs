using System.Globalization;
using System.Runtime.InteropServices;
using Encore;
using Encore.Engine;
using Encore.UI;
using Google.Protobuf;
using Message;
using static Encore.BagStruct;

namespace protocol;

/// <summary>
/// The client's copy of the player's bag: clothing entries in one list, everything else in the other, filled at each
/// login and changed afterwards only by the server's item pushes (147); the marks of newly gained entries; the
/// countdown of timed entries; the look-ups by item id; the bag requests and their answers; and
/// <see cref="SendCallback.OnBattleEvent"/>, through which the bag and several other features announce results.
/// </summary>
public static partial class ProtoclBag
{
    public const int FashionItemType = 6;

    public static partial class SendCallback
    {
        internal sealed class State
        {
            public Action<MessageID, IMessage>? BattleEvent;
            public List<long> NewList = new();
            public readonly List<int> NewConfigList = new();
            public List<Item> FashionList = new();
            public List<Item> PropsList = new();
            public readonly Dictionary<long, double> CutDownDic = new();
            public readonly List<long> Expired = new();
            public readonly DisplayTime TimeShow = new();
            public BagBigType CurrentBigType = BagBigType.eCloth;
            public byte CurrentSmallType;
            public Encore.Config.Itemitem.Data? CurrentSelectData;
            public bool HasPackage;
            public Func<double> Now = DefaultNow;
        }

        private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();

        private static State S => s_state.Value!;

        /// <summary>The bag's result event: 147, 149, 151 and 153 from here, 67, 111 and 114 from the battles and the story.</summary>
        public static event Action<MessageID, IMessage>? OnBattleEvent
        {
            add => S.BattleEvent += value;
            remove => S.BattleEvent -= value;
        }

        /// <summary>Raises <see cref="OnBattleEvent"/>; the battle and story code reach the reward popup this way.</summary>
        public static void RaiseBattleEvent(MessageID id, IMessage message) => S.BattleEvent?.Invoke(id, message);

        /// <summary>Uuids of entries pushed in whose new mark no bag cell has shown yet.</summary>
        public static List<long> NewList { get => S.NewList; set => S.NewList = value ?? new(); }

        /// <summary>Item ids the latest push added.</summary>
        public static IReadOnlyList<int> NewConfigList => S.NewConfigList;

        public static List<Item> FashionList => S.FashionList;

        /// <summary>Every entry that is not clothing, currencies, loudspeakers and titles included (the props tab leaves those out).</summary>
        public static List<Item> PropsList => S.PropsList;

        /// <summary>Seconds left of each running timed entry a push reported.</summary>
        public static IReadOnlyDictionary<long, double> CutDownDic => S.CutDownDic;

        public static BagBigType m_CurrentBigType { get => S.CurrentBigType; set => S.CurrentBigType = value; }
        public static byte m_CurrentSmallType { get => S.CurrentSmallType; set => S.CurrentSmallType = value; }
        public static Encore.Config.Itemitem.Data? m_CurrentSelectData { get => S.CurrentSelectData; set => S.CurrentSelectData = value; }

        /// <summary>Whether the props list held a gift pack when <see cref="IsObtainedGiftPackage"/> last ran.</summary>
        public static bool HasPackage => S.HasPackage;

        /// <summary>
        /// The server's time now in Unix seconds: the login's server time plus the time since. Before any server time
        /// the device's UTC clock stands in; both are Unix seconds, so no zone enters the count.
        /// </summary>
        public static Func<double> Now { get => S.Now; set => S.Now = value ?? DefaultNow; }

        private static double DefaultNow()
        {
            var (server, elapsed) = UiLinks.ServerClock();
            return server > 0 ? server + (double)elapsed : DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0;
        }

        public static void RegisterSendMessage()
        {
            if (NetWorkManager.Instance is { } net)
            {
                var events = net.MessageEvent;
                events.AddFrameCallBack(MessageID.S2CRefreshItem, S2C_RefreshItem, false);
                events.AddFrameCallBack(MessageID.S2CSaleItem, S2C_SaleItem, false);
                events.AddFrameCallBack(MessageID.S2CUseItem, S2C_UseItem, false);
                events.AddFrameCallBack(MessageID.S2CMergeItem, S2C_MergeItem, false);
            }
            ProtoclLogin.ClientCallBack.SendCallback.AddPlayerFrameInfoReaction(InitBagDataDic);
        }

        /// <summary>
        /// The login hook: splits the login bag, then picks the current outfit and fills the wardrobe's maps. The
        /// bag is split first because the maps are made of the bag's clothing entries. Entries without an item row
        /// are left out; currencies, loudspeakers and titles are kept so their owned counts can be read.
        /// </summary>
        public static void InitBagDataDic()
        {
            Log.Info("----------InitBagDataDic--------");
            var fashion = new List<Item>();
            var props = new List<Item>();
            foreach (var item in ProtoclLogin.ClientCallBack.SendCallback.BagInfoData)
            {
                int type = FindItemType(item.ItemConfigId);
                if (type == FashionItemType) fashion.Add(item);
                else if (type != 0) props.Add(item);
            }
            S.FashionList = fashion;
            S.PropsList = props;
            ProtoclCloth.SendCallback.GetCurrentGroup();
            ProtoclCloth.SendCallback.GetCurrentClothIDs();
        }

        /// <summary>An item push: the changed entries merged into the lists, new ones marked, timed ones counted down.</summary>
        public static void S2C_RefreshItem(MessageID id, NetListener.NetFrame frame)
        {
            if (frame.errID != 0) return;
            Refresh(frame.Parse(S2CRefreshItem.Parser));
        }

        /// <summary>Merges a decoded item push and raises <see cref="OnBattleEvent"/> with it.</summary>
        public static void Refresh(S2CRefreshItem message)
        {
            S.NewConfigList.Clear();
            foreach (var pushed in message.Items)
            {
                if (FindItemType(pushed.ItemConfigId) == FashionItemType)
                {
                    if (Find(S.FashionList, pushed.ItemId) is { } held) CopyInto(held, pushed);
                    else Add(S.FashionList, pushed);
                }
                else
                {
                    var held = Find(S.PropsList, pushed.ItemId);
                    if (pushed.ItemCount == 0)
                    {
                        if (held is not null) S.PropsList.Remove(held);
                    }
                    else if (held is not null) CopyInto(held, pushed);
                    else Add(S.PropsList, pushed);
                }
                if (pushed.Duration != -1 && pushed.ValidTime != 0)
                {
                    double left = GetCountdownTime(pushed);
                    if (left > 0) S.CutDownDic.TryAdd(pushed.ItemId, left);
                    else S.CutDownDic.Remove(pushed.ItemId);
                }
            }
            S.BattleEvent?.Invoke(MessageID.S2CRefreshItem, message);
        }

        private static Item? Find(List<Item> list, long uuid)
        {
            foreach (var item in list)
                if (item.ItemId == uuid) return item;
            return null;
        }

        private static void CopyInto(Item held, Item pushed)
        {
            held.ItemCount = pushed.ItemCount;
            held.ItemConfigId = pushed.ItemConfigId;
            held.ValidTime = pushed.ValidTime;
            held.Duration = pushed.Duration;
        }

        private static void Add(List<Item> list, Item pushed)
        {
            list.Add(pushed);
            if (!S.NewList.Contains(pushed.ItemId)) S.NewList.Add(pushed.ItemId);
            if (!S.NewConfigList.Contains(pushed.ItemConfigId)) S.NewConfigList.Add(pushed.ItemConfigId);
        }

        public static void S2C_SaleItem(MessageID id, NetListener.NetFrame frame)
        {
            if (frame.errID == 0) S.BattleEvent?.Invoke(id, frame.Parse(S2CSaleItem.Parser));
        }

        public static void S2C_UseItem(MessageID id, NetListener.NetFrame frame)
        {
            if (frame.errID == 0) S.BattleEvent?.Invoke(id, frame.Parse(S2CUseItem.Parser));
        }

        public static void S2C_MergeItem(MessageID id, NetListener.NetFrame frame)
        {
            if (frame.errID == 0) S.BattleEvent?.Invoke(id, frame.Parse(S2CMergeItem.Parser));
        }

        // ---- look-ups ----

        internal static Encore.Config.Itemitem.Data? ItemRow(int configID)
        {
            if (ItemDataManager.InstanceOrNull is not { } tables) return null;
            foreach (var row in tables.ItemData.DataList)
                if (row.id == configID) return row;
            return null;
        }

        internal static Encore.Config.Itemfashion.Data? FashionRow(int configID)
        {
            if (ItemDataManager.InstanceOrNull is not { } tables) return null;
            foreach (var row in tables.FashionData.DataList)
                if (row.id == configID) return row;
            return null;
        }

        /// <summary>The item's kind (<see cref="BagItemType"/>); 0 when the item table has no row.</summary>
        public static int FindItemType(int configID) => ItemRow(configID)?.type ?? 0;

        /// <summary>The item's rarity; 0 when the item table has no row.</summary>
        public static int FindItemQuailty(int configID) => ItemRow(configID)?.rarity ?? 0;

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

        private static List<Item> ListOf(int itemId) => FindItemType(itemId) == FashionItemType ? S.FashionList : S.PropsList;

        /// <summary>The uuids of the entries of an item id (the clothing list for clothing, the props list otherwise) and their summed count.</summary>
        public static BagItemBasicInfo ReturnBagItemUUID(int itemId)
        {
            var info = new BagItemBasicInfo();
            foreach (var item in ListOf(itemId))
                if (item.ItemConfigId == itemId)
                {
                    info.ItemUUidList.Add(item.ItemId);
                    info.ItemCount += item.ItemCount;
                }
            return info;
        }

        /// <summary>Whether an entry of the item id is held (one with count 0 counts).</summary>
        public static bool ReturnBagHasItem(int itemId)
        {
            foreach (var item in ListOf(itemId))
                if (item.ItemConfigId == itemId) return true;
            return false;
        }

        /// <summary>Whether the latest push added an entry of the item id.</summary>
        public static bool IsNewBagItem(int itemId) => S.NewConfigList.Contains(itemId);

        /// <summary>Recomputes <see cref="HasPackage"/> from the props list.</summary>
        public static void IsObtainedGiftPackage()
        {
            S.HasPackage = false;
            foreach (var item in S.PropsList)
                if (FindItemType(item.ItemConfigId) == (int)BagItemType.eGiftPackage)
                {
                    S.HasPackage = true;
                    return;
                }
        }

        // ---- timed entries ----

        /// <summary>Seconds left of a timed entry: its duration less the time since its start (0 or less when it is up).</summary>
        public static double GetCountdownTime(Item item) => item.Duration - Math.Abs(Now() - item.ValidTime);

        /// <summary>One frame of the countdown: each running entry loses the frame's time; one that reaches 0 is deleted.</summary>
        public static void ItemCutDownUpdate()
        {
            var map = S.CutDownDic;
            if (map.Count == 0) return;
            double dt = Encore.Engine.Loop.Time.DeltaTime;
            var expired = S.Expired;
            expired.Clear();
            foreach (long uuid in map.Keys)
            {
                ref double left = ref CollectionsMarshal.GetValueRefOrNullRef(map, uuid);
                if (left <= 0) continue;
                left -= dt;
                if (left <= 0)
                {
                    left = 0;
                    expired.Add(uuid);
                }
            }
            foreach (long uuid in expired)
            {
                DeleteExpiredItem(uuid);
                map.Remove(uuid);
            }
        }

        /// <summary>Removes the entry from the clothing list, then from the props list.</summary>
        public static void DeleteExpiredItem(long uuid)
        {
            if (Find(S.FashionList, uuid) is { } fashion) S.FashionList.Remove(fashion);
            if (Find(S.PropsList, uuid) is { } prop) S.PropsList.Remove(prop);
        }

        // ---- time lines ----

        /// <summary>
        /// The time-or-count line of a bag entry: "永久x" or "拥有:" and the count for a permanent one, the time left of
        /// a running one ("已过期" once it is up), the duration and "(未使用)" for one not started.
        /// </summary>
        public static string? ShowItemTime(Item? item)
        {
            if (item is null) return null;
            if (item.Duration == -1)
            {
                string head = FindItemType(item.ItemConfigId) == FashionItemType ? "永久x" : "拥有:";
                return LocalizationString.GetLocalizationString(head) + item.ItemCount.ToString(CultureInfo.InvariantCulture);
            }
            if (item.ValidTime != 0)
            {
                long left = (long)GetCountdownTime(item);
                return left > 0 ? S.TimeShow.parseTimeSeconds(left, 0) : LocalizationString.GetLocalizationString("已过期");
            }
            return S.TimeShow.parseTimeSeconds(item.Duration, 1) + LocalizationString.GetLocalizationString("(未使用)");
        }

        /// <summary>The duration line of a reward entry: "永久" for permanent clothing, nothing for other permanent items.</summary>
        public static string? ShowItemTime(SimpleItem? item)
        {
            if (item is null) return null;
            if (item.Duration == -1)
                return FindItemType(item.ItemConfigId) == FashionItemType ? LocalizationString.GetLocalizationString("永久") : null;
            return S.TimeShow.parseTimeSeconds(item.Duration, 1);
        }

        internal static void ResetForTests() => s_state.Value = null;
    }

    public static class ReceiveRequest
    {
        public static void C2SUseItem(MessageID msgID, byte[] stream) => NetWorkManager.Instance?.SendMsg(msgID, stream);

        public static void C2SSaleItem(MessageID msgID, byte[] stream) => NetWorkManager.Instance?.SendMsg(msgID, stream);

        public static void C2SMergeItem(MessageID msgID, byte[] stream) => NetWorkManager.Instance?.SendMsg(msgID, stream);

        public static void C2SSyncFunctionOpen(MessageID msgID, int functionId) =>
            NetWorkManager.Instance?.SendMsg(msgID, new Message.C2SSyncFunctionOpen { FunctionId = functionId }.ToByteArray());
    }
}
