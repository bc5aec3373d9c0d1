/*
 * Holds the chat's shared state and takes a line from the network to the screens.
 * RegisterSendMessage hooks up the server messages and makes InitChat run on login, which sets
 * selfId and rebuilds the histories, records and skins. A server line goes through Receive, which
 * checks it, files it with ChatMsgHandler and raises the events; lines made by the client enter at
 * AddGameResultMsg and skip those checks. Screens read back through GetChatRecord, which filters
 * by the entrance set with SetCurrentEntrance. All state sits in one State object reached as S,
 * and the public properties only pass through to it.
 */
using Encore;
using Encore.Engine;
using Encore.Config;
using Message;

namespace protocol;

/// <summary>
/// The chat: one history per channel, the private conversations and their record files, the unread partners, the
/// loudspeaker skins, the channel the chat shows and where it was entered from. Every line comes back from the server
/// as 71, the player's own included; lines the client makes itself (dice, hand game, likes, flowers, actions) enter
/// the same histories.
/// </summary>
public static partial class ProtocolChat
{
    /// <summary>One conversation with another player, as kept in memory and written to its record file.</summary>
    public sealed class Chat
    {
        /// <summary>
        /// The field names are the keys in the JSON record file, so renaming one makes existing
        /// files lose that value on load.
        /// </summary>
        public long playerId;
        public string? playerName;
        public int sex;
        public int skinId;
        /// <summary>
        /// Has to start as a list: the initialisers that write chatList = { ... } add to the
        /// existing list and would fail on null.
        /// </summary>
        public List<PrivateChat> chatList = new();
        /// <summary>
        /// Time of the last message or opening, taken from Now; GetPrivateList sorts by it.
        /// </summary>
        public long dateTime;
        public string? headPhoto;
    }

    /// <summary>One message of a conversation; <see cref="content"/> is the whole chat content, as received.</summary>
    public sealed class PrivateChat
    {
        public bool isRead;
        public long id;
        /// <summary>
        /// Filled only for a partner's line added to an existing record; the display takes the name
        /// from the conversation instead.
        /// </summary>
        public string? name;
        public string? content;
        public long dateTime;
        public int skinId;
        public string? headPhoto;
    }

    public delegate void GetStrangerInfoDataDelegate(FriendBase info);

    public delegate void OpenTitleShowDelegate(int titleId);

    public const int HistoryCap = 50;

    /// <summary>How long a dice or hand-game line waits before it reaches the strips, so the dice can finish rolling.</summary>
    public const int GameResultDelayMs = 2000;

    private sealed class State
    {
        /// <summary>
        /// Histories by channel, oldest line first. Private lines are appended here too, but the
        /// private view is built from PrivateChatRecord.
        /// </summary>
        public readonly Dictionary<ChatMainChannel, List<ChatMessageInfo>> ChatRecord = new();
        /// <summary>
        /// Ids of partners with unread lines, each listed once; the red dot shows while this is not
        /// empty.
        /// </summary>
        public readonly List<long> PrivateChatReadMsg = new();
        public ChatMainChannel currentChannel = ChatMainChannel.Home;
        /// <summary>
        /// Where the chat was entered from: 0 home, 1 lobby, 2 room. It decides which lines are
        /// hidden.
        /// </summary>
        public int currentChannelType;
        public ChatMainChannel lastChannel = ChatMainChannel.None;
        public long selfId;
        public long selectTargetPlayerId = -1;
        public string? selectTargetPlayerName;

        // private conversations
        public readonly Dictionary<long, Chat> PrivateChatRecord = new();
        /// <summary>
        /// Part of PrivateChatRecord, holding the same Chat objects; GetPrivateList makes a new
        /// list instead of sorting this one.
        /// </summary>
        public List<Chat> PrivateList = new();
        /// <summary>
        /// Partner id of the open conversation, -1 for none.
        /// </summary>
        public long currentPrivateChat = -1;
        public long ChangePrivateChatByClickFriend = -1;
        public FriendBase? friendBase;
        public bool isShowFrist = true;
        /// <summary>
        /// Ids kept out of the private list, added by BanPlayer and by GetPrivateList.
        /// </summary>
        public readonly List<long> tempBanList = new();

        // loudspeaker skins
        public ChatSkinInfo chatSkinInfo = new();
        public readonly Dictionary<int, ChatSkin> trumpetSkin = new();
        /// <summary>
        /// End time by skin id, on the same clock as Now; it has no meaning for skins whose Expire
        /// is -1.
        /// </summary>
        public readonly Dictionary<int, long> trumpetSkinUnlockTime = new();
        public ChatSkin? currentSkin;

        // emoji
        public Dictionary<string, Encore.Engine.Rendering.Sprite?> expressionDir = new();

        public Func<DateTime> LocalNow = static () => DateTime.Now;

        public Action<MessageID, S2CChat>? ChatEvent;
        public Action<ChatMainChannel, bool>? ChatGetANewMsgE;
        public Action<ChatMessageInfo>? GetANewMsg;
        public Action? OnGetTrumpetMsgE;
        /// <summary>
        /// The argument is the player's own id for an echo, -1 for a partner's line while no
        /// conversation is open, and otherwise the sender's id.
        /// </summary>
        public Action<long>? ChatGetANewPrivateMsgE;
        public Action? RefreshPrivateRedDotE;
        public Action? ChatChangePrivatePersionE;
        public Action? SwitchToPrivateChatE;
        public Action<long>? BanSomeOneE;
        public Action? ChatSelectSkinE;
        public Action<int>? ChatRefreshSkinE;
        public GetStrangerInfoDataDelegate? GetStrangerInfoData;
        public OpenTitleShowDelegate? OpenTitleShow;
        public Action? ChatChangeChannelE;
        public Action<string>? OnUseExpressionE;
        public Action? PrivateSomeOneE;
    }

    private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();
    private static State S => s_state.Value!;

    public static partial class SendCallback
    {
        public const int totalExpressionCount = 31;

        public static Dictionary<ChatMainChannel, List<ChatMessageInfo>> ChatRecord => S.ChatRecord;
        public static List<long> PrivateChatReadMsg => S.PrivateChatReadMsg;
        public static ChatMainChannel currentChannel { get => S.currentChannel; set => S.currentChannel = value; }
        public static int currentChannelType => S.currentChannelType;
        public static ChatMainChannel lastChannel { get => S.lastChannel; set => S.lastChannel = value; }
        public static long selfId { get => S.selfId; set => S.selfId = value; }
        public static long selectTargetPlayerId => S.selectTargetPlayerId;
        public static string? selectTargetPlayerName => S.selectTargetPlayerName;

        /// <summary>The local clock the records and skins count in; tests set it.</summary>
        public static Func<DateTime> LocalNow { get => S.LocalNow; set => S.LocalNow = value; }

        /// <summary>
        /// Record times and skin end times both come from here, so replacing LocalNow moves them
        /// together.
        /// </summary>
        internal static long Now => Encore.Utils.Time.ToUnixTime(S.LocalNow());

        public static Action<MessageID, S2CChat>? ChatEvent { get => S.ChatEvent; set => S.ChatEvent = value; }
        public static Action<ChatMainChannel, bool>? ChatGetANewMsgE { get => S.ChatGetANewMsgE; set => S.ChatGetANewMsgE = value; }
        public static Action<ChatMessageInfo>? GetANewMsg { get => S.GetANewMsg; set => S.GetANewMsg = value; }
        public static Action? OnGetTrumpetMsgE { get => S.OnGetTrumpetMsgE; set => S.OnGetTrumpetMsgE = value; }
        public static Action<long>? ChatGetANewPrivateMsgE { get => S.ChatGetANewPrivateMsgE; set => S.ChatGetANewPrivateMsgE = value; }
        public static Action? RefreshPrivateRedDotE { get => S.RefreshPrivateRedDotE; set => S.RefreshPrivateRedDotE = value; }
        public static Action? ChatChangePrivatePersionE { get => S.ChatChangePrivatePersionE; set => S.ChatChangePrivatePersionE = value; }
        public static Action? SwitchToPrivateChatE { get => S.SwitchToPrivateChatE; set => S.SwitchToPrivateChatE = value; }
        public static Action<long>? BanSomeOneE { get => S.BanSomeOneE; set => S.BanSomeOneE = value; }
        public static Action? ChatSelectSkinE { get => S.ChatSelectSkinE; set => S.ChatSelectSkinE = value; }
        public static Action<int>? ChatRefreshSkinE { get => S.ChatRefreshSkinE; set => S.ChatRefreshSkinE = value; }
        public static Action? ChatChangeChannelE { get => S.ChatChangeChannelE; set => S.ChatChangeChannelE = value; }
        public static Action<string>? OnUseExpressionE { get => S.OnUseExpressionE; set => S.OnUseExpressionE = value; }
        public static Action? PrivateSomeOneE { get => S.PrivateSomeOneE; set => S.PrivateSomeOneE = value; }

        public static event GetStrangerInfoDataDelegate? GetStrangerInfoDataEvent
        {
            // The handlers are kept in the State object, next to the other callbacks, and not in a
            // static field of this class.
            add => S.GetStrangerInfoData += value;
            remove => S.GetStrangerInfoData -= value;
        }

        public static event OpenTitleShowDelegate? OpenTitleShowEvent
        {
            add => S.OpenTitleShow += value;
            remove => S.OpenTitleShow -= value;
        }

        public static void RegisterSendMessage()
        {
            // Needs a network manager to exist already; without one this throws and nothing is
            // registered.
            var events = NetWorkManager.Instance!.MessageEvent;
            events.AddFrameCallBack(MessageID.S2CChat, S2C_Chat, false);
            events.AddFrameCallBack(MessageID.S2CSelectChatSkin, S2C_SelectChatSkin, false);
            events.AddFrameCallBack(MessageID.S2CSyncChatSkin, S2C_SyncChatSkin, false);
            events.AddFrameCallBack(MessageID.S2CGetStrangerInfo, S2C_GetStrangerInfo, false);
            ProtoclLogin.ClientCallBack.SendCallback.AddPlayerFrameInfoReaction(InitChat);
        }

        /// <summary>The set-up on every login: the histories emptied (the private one kept), then records, emoji, skins, the private list.</summary>
        public static void InitChat()
        {
            // Must come first: the record folder is built from this id, and GetPrivateList uses it
            // to leave out the player.
            S.selfId = Player.Instance.PlayerInfo.PlayerId;
            _ = ChatDataTool.LoadChatIcon();
            // New lists rather than cleared ones, so a reader still holding a list from before the
            // login keeps its lines.
            foreach (var channel in Enum.GetValues<ChatMainChannel>())
                if (channel != ChatMainChannel.Private) S.ChatRecord[channel] = new List<ChatMessageInfo>();
            LoadPrivateChatRecord();
            // Not awaited, so the login goes on while the emoji load, and expressionDir can still
            // be empty when the first lines show.
            _ = ChatDataTool.LoadExpression(totalExpressionCount);
            InitSkins(ProtoclLogin.ClientCallBack.SendCallback.ChatSkinInfo);
            // Comes after the records are loaded, since the list is picked from them.
            S.PrivateList = GetPrivateList();
        }

        public static ChatMainChannel GetChatChannel() => S.currentChannel;

        public static void SetChatChannel(ChatMainChannel channel) => S.currentChannel = channel;

        public static void SetCurrentEntrance(ChatMainChannel channel)
        {
            // Sets only the entrance; the channel shown changes when SetChatCurrentChannel is
            // called. Any channel but these three is logged and treated as home.
            switch (channel)
            {
                case ChatMainChannel.Home: S.currentChannelType = 0; break;
                case ChatMainChannel.Lobby: S.currentChannelType = 1; break;
                case ChatMainChannel.Room: S.currentChannelType = 2; break;
                default:
                    Log.Error($"Wrong Channel value:{channel}");
                    S.currentChannelType = 0;
                    break;
            }
        }

        public static int GetCurrentEntrance() => S.currentChannelType;

        public static void SetChatCurrentChannel()
        {
            // The reverse of SetCurrentEntrance: after entering from the lobby the value is 1, and
            // the shown channel becomes Lobby.
            switch (S.currentChannelType)
            {
                case 0: S.currentChannel = ChatMainChannel.Home; break;
                case 1: S.currentChannel = ChatMainChannel.Lobby; break;
                case 2: S.currentChannel = ChatMainChannel.Room; break;
            }
        }

        /// <summary>Home lines are left out in a room, room lines everywhere else.</summary>
        private static bool HiddenAtEntrance(ChatMainChannel channel) =>
            S.currentChannelType == 2 ? channel == ChatMainChannel.Home : channel == ChatMainChannel.Room;

        public static void S2C_Chat(MessageID id, NetListener.NetFrame frame) => Receive(frame.Parse(S2CChat.Parser));

        /// <summary>A relayed line: filed, handed to the strips unless the entrance hides it, then told to the listeners.</summary>
        public static void Receive(S2CChat msg)
        {
            Log.Info($"Receive msg| Channel ID: {msg.ChannelId} | PlayerID: {msg.SendPlayerId} | PlayerName: {msg.SendPlayerName} | Content: {msg.Content} | SkinID: {msg.SkinId} | Sex: {msg.Sex}");
            // A line refused here goes no further, and not even ChatEvent is raised for it.
            if (!Relayable(msg)) return;
            // A line without a sender name or from a blacklisted player is not filed or shown, yet
            // ChatEvent below still reports it.
            if (!string.IsNullOrEmpty(msg.SendPlayerName) && !ChatFriends.IsContainBanFriend(msg.SendPlayerId))
            {
                ChatMsgHandler(msg);
                // Hiding only withholds the line from GetANewMsg. A home line that arrives while
                // in a room is already filed, and GetChatRecord returns it once the entrance is no
                // longer the room.
                if (!HiddenAtEntrance((ChatMainChannel)msg.ChannelId)) S.GetANewMsg?.Invoke(new ChatMessageInfo(msg));
            }
            S.ChatEvent?.Invoke(MessageID.S2CChat, msg);
        }

        /// <summary>
        /// Only typed text, emoji and title shares travel through the server; a relayed line of another kind, or one
        /// whose content does not read, would have the screens index pictures by a stranger's number.
        /// </summary>
        private static bool Relayable(S2CChat msg)
        {
            var content = msg.Content ?? "";
            // Content without "*" carries no type to check, so it passes as it is.
            if (!content.Contains('*')) return true;
            // Dice, hand-game and other kinds are refused only on this path; the client's own go
            // from AddGameResultMsg straight to ChatMsgHandler.
            if (!ChatMessageInfo.TryParseContent(content, out int type, out _, out _) || type is not ((int)ResultType.IsText or (int)ResultType.IsExpression or (int)ResultType.Title))
            {
                Log.Warning($"chat line from {msg.SendPlayerId} dropped: content \"{content}\" is not a kind that travels");
                return false;
            }
            return true;
        }

        /// <summary>Files a line into "All" and its own channel (50 each, oldest first), then into the conversations when private.</summary>
        public static void ChatMsgHandler(S2CChat msg)
        {
            var info = new ChatMessageInfo(msg);
            // Checked again although Receive has done so, because AddGameResultMsg calls this
            // method directly.
            if (ChatFriends.IsContainBanFriend(msg.SendPlayerId)) return;
            var channel = (ChatMainChannel)msg.ChannelId;
            // Both histories get the same object, so a change to one entry would show in both.
            Append(ChatMainChannel.All, info);
            Append(channel, info);
            // The events come after the line is filed, so a listener that reads the history on
            // this call finds it there.
            if (channel != ChatMainChannel.Private) S.ChatGetANewMsgE?.Invoke(channel, true);
            else HandlePrivateChat(S.currentPrivateChat, msg);
            if (channel == ChatMainChannel.Trumpet) S.OnGetTrumpetMsgE?.Invoke();
        }

        private static void Append(ChatMainChannel channel, ChatMessageInfo info)
        {
            if (!S.ChatRecord.TryGetValue(channel, out var list)) S.ChatRecord[channel] = list = new List<ChatMessageInfo>();
            // Makes room before adding: with 50 lines, 50 > 49 drops the oldest and the new one
            // brings the count back to 50.
            if (list.Count > HistoryCap - 1) list.RemoveAt(0);
            list.Add(info);
        }

        /// <summary>The lines a channel shows; null when it has no history.</summary>
        public static List<ChatMessageInfo>? GetChatRecord(ChatMainChannel channel)
        {
            // Private lines come from the saved conversation, so they include messages from before
            // this login and are not cut at 50.
            if (channel == ChatMainChannel.Private) return GetPrivateRecord();
            if (!S.ChatRecord.TryGetValue(channel, out var list)) return null;
            // The test uses the line's own channel, not the one asked for, because All mixes them:
            // in a room, All comes back without its home lines. ToList gives the caller a list of
            // its own, so changing it leaves the history alone.
            return list.Where(l => !HiddenAtEntrance(l.ChannelId)).ToList();
        }

        public static ChatMessageInfo? GetLastTrumpetMsg()
        {
            // No list and an empty list are two cases, before and after InitChat has made the
            // channels; both give null.
            if (!S.ChatRecord.TryGetValue(ChatMainChannel.Trumpet, out var list))
            {
                Log.Info("没有喇叭消息记录");
                return null;
            }
            if (list.Count == 0)
            {
                Log.Info("没有喇叭消息");
                return null;
            }
            return list[^1];
        }

        /// <summary>A line the client makes itself; dice and hand-game lines reach the strips <see cref="GameResultDelayMs"/> later.</summary>
        public static async void AddGameResultMsg(int channelId, ResultType type, int value, string content, long sendPlayerId, long receivePlayerId, string sendPlayeName, string reciveName)
        {
            Log.Info("MessageChat.AddGameResultMsg().value----" + value + "----" + content);
            var msg = new S2CChat
            {
                ChannelId = channelId,
                SendPlayerId = sendPlayerId,
                ReceivePlayerId = receivePlayerId,
                SendPlayerName = sendPlayeName ?? "",
                ReceivePlayerName = reciveName ?? "",
                Content = ChatMessageInfo.Compose(type, value, content ?? ""),
            };
            // Filed at once, before any wait, so an open history shows the result earlier than the
            // strips do.
            ChatMsgHandler(msg);
            var info = new ChatMessageInfo(msg);
            // The method returns to its caller at this await and the last step runs after the
            // delay. Other kinds skip the wait and reach the strips within the call.
            if (type is ResultType.Dice or ResultType.FingerGame)
                await Encore.Engine.Runtime.Current.Delay(GameResultDelayMs);
            S.GetANewMsg?.Invoke(info);
        }

        /// <summary>Room lines stay in the histories when the wait room shows again; kept for its call.</summary>
        public static void CleanRoomChatRecord() { }

        public static void OpenFuncList(long id, string? name)
        {
            // UseDropFunc acts on these two values, so this has to run before a menu entry is
            // used.
            S.selectTargetPlayerId = id;
            S.selectTargetPlayerName = name;
        }

        public static void ChangePrivateObj() => S.ChatChangePrivatePersionE?.Invoke();

        public static bool ShowRedDot => NewPrivateMsg();

        public static bool NewPrivateMsg() => S.PrivateChatReadMsg.Count > 0;

        public static bool UnreadPrivate(long id) => S.PrivateChatReadMsg.Contains(id);

        /// <summary>
        /// Clears the mark without raising RefreshPrivateRedDotE, so a screen that shows the dot
        /// has to ask ShowRedDot again.
        /// </summary>
        public static void ReadPrivate(long id) => S.PrivateChatReadMsg.Remove(id);

        public static void ShowChatTitle(int id) => S.OpenTitleShow?.Invoke(id);

        public static void S2C_GetStrangerInfo(MessageID id, NetListener.NetFrame frame)
        {
            var info = frame.Parse(S2CGetStrangerInfo.Parser);
            // An answer without player data is dropped, so listeners never receive null.
            if (info.FriendBaseInfo is { } friend) S.GetStrangerInfoData?.Invoke(friend);
        }
    }
}
