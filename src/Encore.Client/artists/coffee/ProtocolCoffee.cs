using System.Collections;
using System.Globalization;
using Encore;
using Encore.Engine;
using Google.Protobuf;
using Message;

namespace protocol;

/// <summary>
/// The coffee shop's draws: the client's small copy of the day's counters (draws made, the waiting free draw, advance
/// draws made and the pending advance-draw set), the senders of the draw requests and the events the screens hear
/// the answers on. The server decides every draw; after a draw or a star-card purchase the counters are asked again.
/// </summary>
public static class ProtocolCoffee
{
    /// <summary>The item every draw costs.</summary>
    public const int StarCard = 1001004;

    /// <summary>The draw table's rows: the one draw (and the free draw, and the star card's price), the ten draw and the advance draw.</summary>
    public const int OneDrawRow = 101, TenDrawRow = 102, AdvanceDrawRow = 103;

    public delegate void AlterCoffeeInfo();

    public static class SendCallback
    {
        private sealed class State
        {
            public Action<MessageID, IMessage>? Battle, Only, Jump;
            public AlterCoffeeInfo? Alter;
            public int DrawCnt, IsFree, DrawCntAdvance, BackItemsNumber, BackItemsID;
            public List<object?>? ItemsJd;
        }

        private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();
        private static State S => s_state.Value!;

        public static event Action<MessageID, IMessage>? OnBattleEvent { add => S.Battle += value; remove => S.Battle -= value; }

        /// <summary>Raised instead of <see cref="OnBattleEvent"/> for a draw that gave one prize of count 1.</summary>
        public static event Action<MessageID, IMessage>? OnBattleEvent_only { add => S.Only += value; remove => S.Only -= value; }

        /// <summary>Raised after <see cref="OnBattleEvent"/> by the counters' answer only.</summary>
        public static event Action<MessageID, IMessage>? OnJumpEvent { add => S.Jump += value; remove => S.Jump -= value; }

        /// <summary>The counters changed: the screens redraw their counts.</summary>
        public static event AlterCoffeeInfo? AlterCoffeeInfoEvent { add => S.Alter += value; remove => S.Alter -= value; }

        /// <summary>Draws made today on the one and ten draw.</summary>
        public static int DrawCnt => S.DrawCnt;

        /// <summary>1 while a free draw waits (the day's own, or one an advert gave back).</summary>
        public static int isFree { get => S.IsFree; set => S.IsFree = value; }

        /// <summary>Advance draws made today.</summary>
        public static int DrawCnt_AdvanceDraw => S.DrawCntAdvance;

        /// <summary>The pending advance-draw set, one [id, count, hours] list per prize; null while none is pending.</summary>
        public static List<object?>? Items_jd => S.ItemsJd;

        public static int BackItemsNumber => S.BackItemsNumber;
        public static int BackItemsID => S.BackItemsID;

        public static void RegisterSendMessage()
        {
            var events = NetWorkManager.Instance!.MessageEvent;
            events.AddFrameCallBack(MessageID.S2CGetDrawPirzeInfos, (id, f) => Handle(f, S2CGetDrawPirzeInfos.Parser, S2C_GetDrawPirzeInfos), false);
            events.AddFrameCallBack(MessageID.S2CDrawPrize, (id, f) => Handle(f, S2CDrawPrize.Parser, S2C_DrawPrize), false);
            events.AddFrameCallBack(MessageID.S2CPreDrawPrize, (id, f) => Handle(f, S2CPreDrawPrize.Parser, S2C_PreDrawPrize), false);
            events.AddFrameCallBack(MessageID.S2CGetPreDraw, (id, f) => Handle(f, S2CGetPreDraw.Parser, S2C_GetPreDraw), false);
            events.AddFrameCallBack(MessageID.S2CExchange, (id, f) => Handle(f, S2CExchange.Parser, S2C_Exchange), false);
            events.AddFrameCallBack(MessageID.S2CBuyStarStone, (id, f) => Handle(f, S2CBuyStarStone.Parser, S2C_BuyStarStone), false);
            events.AddFrameCallBack(MessageID.S2CAdResetDrawCntNty, (id, f) => Handle(f, S2CAdResetDrawCntNty.Parser, S2C_AdResetDrawCntNty), false);
        }

        // A refused request changes nothing here: the network layer has shown its error.
        private static void Handle<T>(NetListener.NetFrame frame, MessageParser<T> parser, Action<T> handler) where T : IMessage<T>
        {
            if (frame.errID != 0) return;
            handler(frame.Parse(parser));
        }

        public static void S2C_GetDrawPirzeInfos(S2CGetDrawPirzeInfos message)
        {
            S.IsFree = 0;
            foreach (var info in message.DrawPrizeInfos)
            {
                if (info.DrawPrizeId == OneDrawRow)
                {
                    S.DrawCnt = info.DrawCnt;
                    S.IsFree = info.FreeCnt;
                }
                else if (info.DrawPrizeId == AdvanceDrawRow)
                {
                    S.DrawCntAdvance = info.DrawCnt;
                    S.ItemsJd = PendingSet(info.JsonItems.ToStringUtf8());
                }
            }
            S.Alter?.Invoke();
            S.Battle?.Invoke(MessageID.S2CGetDrawPirzeInfos, message);
            S.Jump?.Invoke(MessageID.S2CGetDrawPirzeInfos, message);
        }

        public static void S2C_DrawPrize(S2CDrawPrize message)
        {
            KeepBackItem(message.BackItems);
            ReceiveRequest.C2SGetDrawPirzeInfos();
            if (message.Items.Count == 1 && message.Items[0].ItemCount == 1) S.Only?.Invoke(MessageID.S2CDrawPrize, message);
            else S.Battle?.Invoke(MessageID.S2CDrawPrize, message);
        }

        /// <summary>The set drawn ahead comes with the next counters' answer; this only brings the shop up.</summary>
        public static void S2C_PreDrawPrize(S2CPreDrawPrize message)
        {
            NetServices.Ui.ShowUIPanel(E_UItype.CoffeeShop, true);
            S.Alter?.Invoke();
            S.Battle?.Invoke(MessageID.S2CPreDrawPrize, message);
        }

        public static void S2C_GetPreDraw(S2CGetPreDraw message)
        {
            KeepBackItem(message.BackItems);
            S.ItemsJd = null;
            NetServices.Ui.ShowTip(LocalizationString.GetLocalizationString("预抽奖励领取成功"));
            S.Battle?.Invoke(MessageID.S2CGetPreDraw, message);
            S.Alter?.Invoke();
        }

        public static void S2C_Exchange(S2CExchange message)
        {
            NetServices.Ui.ShowTip(LocalizationString.GetLocalizationString("兑换成功!"));
            S.Alter?.Invoke();
            S.Battle?.Invoke(MessageID.S2CExchange, message);
        }

        public static void S2C_BuyStarStone(S2CBuyStarStone message)
        {
            NetServices.Ui.ShowTip(LocalizationString.GetLocalizationString("购买成功!"));
            ReceiveRequest.C2SGetDrawPirzeInfos();
            S.Battle?.Invoke(MessageID.S2CBuyStarStone, message);
        }

        /// <summary>An advert was watched: a free draw waits until the next counters' answer says otherwise.</summary>
        public static void S2C_AdResetDrawCntNty(S2CAdResetDrawCntNty message)
        {
            S.IsFree = 1;
            S.Battle?.Invoke(MessageID.S2CAdResetDrawCntNty, message);
        }

        /// <summary>The first back item a draw or claim returned; none keeps the last one.</summary>
        private static void KeepBackItem(IList<SimpleItem> back)
        {
            if (back.Count == 0) return;
            S.BackItemsNumber = back[0].ItemCount;
            S.BackItemsID = back[0].ItemConfigId;
        }

        /// <summary>
        /// The pending set from its JSON text: an array of entries, each an array holding at least an item id and a count
        /// (numbers or strings of digits). Empty text means none is pending; text that is not such an array is logged and
        /// read as none, so no screen indexes into a malformed set.
        /// </summary>
        public static List<object?>? PendingSet(string text)
        {
            if (text.Length == 0) return null;
            var parsed = Utils.Json.Deserialize(text);
            if (Utils.Json.LastError is null && parsed is List<object?> entries && entries.All(IsEntry)) return entries;
            Log.Warning("coffee: the pending advance-draw set is not a list of [id, count] entries; read as none: " + text);
            return null;
        }

        private static bool IsEntry(object? entry) =>
            entry is IList { Count: >= 2 } e && TryInt(e[0], out _) && TryInt(e[1], out _);

        /// <summary>A position of an entry in its text form, as a 32-bit integer.</summary>
        public static bool TryInt(object? value, out int number) =>
            int.TryParse(Convert.ToString(value, CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out number);

        /// <summary>The pending set as (item id, count) pairs, in display order; empty when none is pending.</summary>
        public static List<(int Id, int Count)> PendingEntries()
        {
            var list = new List<(int, int)>();
            if (S.ItemsJd is not { } entries) return list;
            foreach (var e in entries.OfType<IList>())
            {
                TryInt(e[0], out int id);
                TryInt(e[1], out int count);
                list.Add((id, count));
            }
            return list;
        }

        internal static void ResetForTests() => s_state.Value = null;
    }

    /// <summary>One sender per request: each passes the encoded message to the network layer, which shows the wait overlay.</summary>
    public static class ReceiveRequest
    {
        public static void C2SGetDrawPirzeInfos() => C2SGetDrawPirzeInfos(MessageID.C2SGetDrawPrizeInfos, new C2SGetDrawPrizeInfos().ToByteArray());

        public static void C2SGetDrawPirzeInfos(MessageID id, byte[] body) => NetWorkManager.Instance?.SendMsg(id, body);

        public static void C2SDrawPrize(MessageID id, byte[] body) => NetWorkManager.Instance?.SendMsg(id, body);

        public static void C2SGetPreDraw(MessageID id, byte[] body) => NetWorkManager.Instance?.SendMsg(id, body);

        public static void C2SExchange(MessageID id, byte[] body) => NetWorkManager.Instance?.SendMsg(id, body);

        public static void C2SBuyStarStone(MessageID id, byte[] body) => NetWorkManager.Instance?.SendMsg(id, body);
    }
}
