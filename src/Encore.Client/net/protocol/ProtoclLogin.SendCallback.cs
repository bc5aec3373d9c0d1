using Encore;
using Message;

namespace protocol;

/// <summary>The login feature: the logged-in account's and player's state, its handlers and its senders.</summary>
public static partial class ProtoclLogin
{
    public static partial class ClientCallBack
    {
        /// <summary>
        /// The login state store. Every login writes into the same fields (and the same <see cref="PlayerInfo"/>
        /// object); nothing is cleared on logout or on the network-error road.
        /// </summary>
        public static partial class SendCallback
        {
            public delegate void PlayerDataDelegate(PlayerData data);

            public delegate void RedNoticeDelegate();

            public static PlayerBriefInfo loginPlayerBase = new();
            public static long AccountId { get; set; }
            public static string? PlayerName { get; set; }
            public static PlayerData PlayerInfo { get; set; } = new();
            public static List<Item> BagInfoData { get; set; } = new();
            public static ChatSkinInfo ChatSkinInfo { get; set; } = new();
            public static Activity[]? ActivityInfoData;
            public static int GuideId;
            public static PlayerSetting PlayerSettingInfo { get; set; } = new();
            public static bool HasShowAD { get; set; }
            public static List<int> RedNotice = new();
            public static int PlayerLevel;
            public static string bucket = "playerphotos";

            /// <summary>Raised with the player record after an attribute or currency push.</summary>
            public static event PlayerDataDelegate? PlayerDataEvent;

            /// <summary>Raised once per full player state, after it is stored. Features add to it with <see cref="AddPlayerFrameInfoReaction"/>.</summary>
            public static event Action? PlayerFrameInfoEvent;

            public static event RedNoticeDelegate? RedNoticeEvent;

            /// <summary>
            /// Adds a feature's reaction to the full player state once: adding the same reaction again (a new start-up after
            /// the network-error road) replaces it instead of running it twice.
            /// </summary>
            public static void AddPlayerFrameInfoReaction(Action reaction)
            {
                PlayerFrameInfoEvent -= reaction;
                PlayerFrameInfoEvent += reaction;
            }

            /// <summary>The number of reactions subscribed to the full player state.</summary>
            public static int PlayerFrameInfoReactionCount => PlayerFrameInfoEvent?.GetInvocationList().Length ?? 0;

            /// <summary>
            /// Registers the login handlers. It runs first of all features at each start-up, so it also starts the
            /// full-state reactions afresh: those of an earlier start-up never stay subscribed beside the new ones.
            /// </summary>
            public static void RegisterSendMessage()
            {
                PlayerFrameInfoEvent = null;
                var events = NetWorkManager.Instance!.MessageEvent;
                events.AddReceiveCallBack(MessageID.S2CAccountLogin, S2C_AccountLogin, true);
                events.AddReceiveCallBack(MessageID.S2CPlayerLoginResponse, S2C_PlayerLoginResponse, true);
                events.AddReceiveCallBack(MessageID.S2CPlayerFrameInfo, S2C_PlayerFrameInfo, false);
                events.AddReceiveCallBack(MessageID.S2CSyncPlayerAttr, S2CSyncPlayerAttr, false);
                events.AddReceiveCallBack(MessageID.S2CSyncCurrency, S2CSyncPlayerCurrency, false);
                events.AddReceiveCallBack(MessageID.S2CDisconnectNotice, S2CDisconnectNotice, false);
                events.AddReceiveCallBack(MessageID.S2CRedNotice, S2C_RedNotice, false);
            }

            /// <summary>Adds <paramref name="id"/> to the red-notice list unless it is there; raises nothing.</summary>
            public static void AddRedNotice(int id)
            {
                if (!RedNotice.Contains(id)) RedNotice.Add(id);
            }

            /// <summary>Adds <paramref name="id"/> and raises <see cref="RedNoticeEvent"/>, unless it is already in the list.</summary>
            public static void AddRedNoticeRefresh(int id)
            {
                if (RedNotice.Contains(id)) return;
                RedNotice.Add(id);
                RedNoticeEvent?.Invoke();
            }

            public static void CloseRedNotice(int id) => RedNotice.Remove(id);

            public static void RedNoticeRefresh() => RedNoticeEvent?.Invoke();

            /// <summary>Puts every field back to its first value and drops every subscriber (a new process, for tests).</summary>
            internal static void ResetForTests()
            {
                loginPlayerBase = new PlayerBriefInfo();
                AccountId = 0;
                PlayerName = null;
                PlayerInfo = new PlayerData();
                BagInfoData = new List<Item>();
                ChatSkinInfo = new ChatSkinInfo();
                ActivityInfoData = null;
                GuideId = 0;
                PlayerSettingInfo = new PlayerSetting();
                HasShowAD = false;
                RedNotice = new List<int>();
                PlayerLevel = 0;
                bucket = "playerphotos";
                PlayerDataEvent = null;
                PlayerFrameInfoEvent = null;
                RedNoticeEvent = null;
            }
        }
    }
}
