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
        /// object); nothing is cleared on logout or on the network-error road. The fields are per engine runtime.
        /// </summary>
        public static partial class SendCallback
        {
            public delegate void PlayerDataDelegate(PlayerData data);

            public delegate void RedNoticeDelegate();

            /// <summary>The store's state: one per engine runtime, so two clients in one process keep their own login.</summary>
            internal sealed class State
            {
                public PlayerBriefInfo LoginPlayerBase = new();
                public long AccountId;
                public string? PlayerName;
                public PlayerData PlayerInfo = new();
                public List<Item> BagInfoData = new();
                public ChatSkinInfo ChatSkinInfo = new();
                public Activity[]? ActivityInfoData;
                public int GuideId;
                public PlayerSetting PlayerSettingInfo = new();
                public bool HasShowAD;
                public List<int> RedNotice = new();
                public int PlayerLevel;
                public string Bucket = "playerphotos";
                public PlayerDataDelegate? PlayerDataEvent;
                public Action? PlayerFrameInfoEvent;
                public RedNoticeDelegate? RedNoticeEvent;
            }

            private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();

            private static State S => s_state.Value!;

            /// <summary>The store of <paramref name="runtime"/>, whichever runtime is current.</summary>
            internal static State For(Encore.Engine.Runtime runtime) => s_state.For(runtime)!;

            public static PlayerBriefInfo loginPlayerBase { get => S.LoginPlayerBase; set => S.LoginPlayerBase = value; }
            public static long AccountId { get => S.AccountId; set => S.AccountId = value; }
            public static string? PlayerName { get => S.PlayerName; set => S.PlayerName = value; }
            public static PlayerData PlayerInfo { get => S.PlayerInfo; set => S.PlayerInfo = value; }
            public static List<Item> BagInfoData { get => S.BagInfoData; set => S.BagInfoData = value; }
            public static ChatSkinInfo ChatSkinInfo { get => S.ChatSkinInfo; set => S.ChatSkinInfo = value; }
            public static Activity[]? ActivityInfoData { get => S.ActivityInfoData; set => S.ActivityInfoData = value; }
            public static int GuideId { get => S.GuideId; set => S.GuideId = value; }
            public static PlayerSetting PlayerSettingInfo { get => S.PlayerSettingInfo; set => S.PlayerSettingInfo = value; }
            public static bool HasShowAD { get => S.HasShowAD; set => S.HasShowAD = value; }
            public static List<int> RedNotice { get => S.RedNotice; set => S.RedNotice = value; }
            public static int PlayerLevel { get => S.PlayerLevel; set => S.PlayerLevel = value; }
            public static string bucket { get => S.Bucket; set => S.Bucket = value; }

            /// <summary>Raised with the player record after an attribute or currency push.</summary>
            public static event PlayerDataDelegate? PlayerDataEvent
            {
                add => S.PlayerDataEvent += value;
                remove => S.PlayerDataEvent -= value;
            }

            /// <summary>Raised once per full player state, after it is stored. Features add to it with <see cref="AddPlayerFrameInfoReaction"/>.</summary>
            public static event Action? PlayerFrameInfoEvent
            {
                add => S.PlayerFrameInfoEvent += value;
                remove => S.PlayerFrameInfoEvent -= value;
            }

            public static event RedNoticeDelegate? RedNoticeEvent
            {
                add => S.RedNoticeEvent += value;
                remove => S.RedNoticeEvent -= value;
            }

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
            public static int PlayerFrameInfoReactionCount => S.PlayerFrameInfoEvent?.GetInvocationList().Length ?? 0;

            /// <summary>
            /// Registers the login handlers. It runs first of all features at each start-up, so it also starts the
            /// full-state reactions afresh: those of an earlier start-up never stay subscribed beside the new ones.
            /// </summary>
            public static void RegisterSendMessage()
            {
                S.PlayerFrameInfoEvent = null;
                var events = NetWorkManager.Instance!.MessageEvent;
                events.AddFrameCallBack(MessageID.S2CAccountLogin, S2C_AccountLogin, true);
                events.AddFrameCallBack(MessageID.S2CPlayerLoginResponse, S2C_PlayerLoginResponse, true);
                events.AddFrameCallBack(MessageID.S2CPlayerFrameInfo, S2C_PlayerFrameInfo, false);
                events.AddFrameCallBack(MessageID.S2CSyncPlayerAttr, S2CSyncPlayerAttr, false);
                events.AddFrameCallBack(MessageID.S2CSyncCurrency, S2CSyncPlayerCurrency, false);
                events.AddFrameCallBack(MessageID.S2CDisconnectNotice, S2CDisconnectNotice, false);
                events.AddFrameCallBack(MessageID.S2CRedNotice, S2C_RedNotice, false);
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
                S.RedNoticeEvent?.Invoke();
            }

            public static void CloseRedNotice(int id) => RedNotice.Remove(id);

            public static void RedNoticeRefresh() => S.RedNoticeEvent?.Invoke();

            /// <summary>Puts every field back to its first value and drops every subscriber (a new process, for tests).</summary>
            internal static void ResetForTests() => s_state.Value = null;
        }
    }
}
