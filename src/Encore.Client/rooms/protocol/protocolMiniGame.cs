/*
 * Takes in the casual-game messages of a wait room, stores what they say in one shared State, and
 * sends the player's own requests from that same State. RegisterSendMessage ties the handlers to
 * their message ids; a handler that reads a body parses it, writes the fields and only then
 * notifies subscribers, so a listener finds the fields already updated. Accepted hand games go
 * through CompareResult, and accepted couple actions through CoupleActionStarted, before the event
 * is raised. ReceiveRequest runs the other way: the caller first fills fields such as
 * SelectedPlayerId, ApplyHandType or Result, and the sender builds its request from them.
 */
using System.Globalization;
using System.Numerics;
using Encore;
using Encore.Client.Rooms.Casual;
using Encore.Engine;
using Google.Protobuf;
using Message;
using Member = protocol.ProtoclLobbyRoom.PlayerAvatarInfo;

namespace protocol;

/// <summary>
/// The numbers travel as plain ints in the hand-game messages and are cast back in Outcome, so
/// renumbering a member changes both what is sent and who wins.
/// </summary>
public enum EHandType
{
    ePunch = 0,
    eScissors = 1,
    eBag = 2,
}

public enum EActionType
{
    E_Single = 0,
    E_Couple = 1,
}

/// <summary>A running couple action of two other players; the walk to its point fills the scene fields in.</summary>
public sealed class ActionInformation(int coupleId, string applyPlayerName, string invitedPlayerName, int coupleActionId, Vector3 actionOffset)
{
    public int coupleId = coupleId;
    public string applyPlayerName = applyPlayerName;
    public string invitedPlayerName = invitedPlayerName;
    /// <summary>
    /// Both animators stay null until SetOtherActionObj matches the pair's names to dolls. Until
    /// both are known, OtherMoveToActionPoint stops its pass at this entry, which also holds up the
    /// pairs listed after it.
    /// </summary>
    public Encore.Engine.Animation.Animator? applyAnimator;
    public Encore.Engine.Animation.Animator? invitedAnimator;
    /// <summary>
    /// The scene point the applicant heads for, filled in with the animators; actionOffset is only
    /// the table's placement and is known from the start.
    /// </summary>
    public Vector3 targetPos;
    /// <summary>
    /// True while the turn on arrival is still due. It is cleared once the turn starts, so the pair
    /// does not begin its action again on later frames.
    /// </summary>
    public bool isRotate;
    public int coupleActionId = coupleActionId;
    public Vector3 actionOffset = actionOffset;
    /// <summary>
    /// Allows a single jump: an applicant more than 3 m away is put on the point once and the flag
    /// drops; after that a remaining distance is walked.
    /// </summary>
    public bool isMoveOneTime;
}

/// <summary>
/// The casual games of a wait room: dice, the hand game, single and couple actions. The server decides throws,
/// acceptances, couple ids and the actions played; this side reads results, places couple actions and writes the
/// room's chat lines. A member or table row that is missing skips its name, text or placement; the event is still raised.
/// </summary>
public static partial class protocolMiniGame
{
    public const int RoomChannel = 3;
    public const int DiceLine = 3;
    public const int HandLine = 4;
    public const int SingleActionLine = 8;
    public const int CoupleActionLine = 9;

    public static partial class SendCallback
    {
        /// <summary>
        /// Everything the handlers, the request senders and the room panel share. It is held per
        /// runtime rather than in static fields, so the static properties below are only a way in
        /// to the current instance.
        /// </summary>
        internal sealed class State
        {
            public Action<MessageID>? MiniGameCallback;
            public Action<MessageID, object?>? OnMiniGameEvent;
            public long PlayerId;
            public int DiceResult;
            public long ApplyPlayerId;
            public string? ApplyPlayerName;
            public int ApplyHandType;
            public long OtherApplyPlayerId;
            public long InvitedPlayerId;
            public long OtherInvitedPlayerId;
            public int InvitedHandType;
            /// <summary>
            /// Used in both directions: the handlers store the server's outcome here, and the two
            /// answer requests send it as the player's reply. 1 means accepted, so a caller must
            /// set it just before answering.
            /// </summary>
            public int Result;
            public int CoupleActionIdApply;
            /// <summary>
            /// A is the applicant's action and B the invited player's, both taken from the accepted
            /// invitation of the player's own pair. A pair that walks to its point plays these two.
            /// </summary>
            public int CoupleActionIdA;
            public int CoupleActionIdB;
            /// <summary>
            /// Shared by the player's own hand game and own couple action, so it holds the id of
            /// whichever was accepted last.
            /// </summary>
            public int CoupleId;
            /// <summary>
            /// Pairs made up of two other players only; the player's own pair lives in the single
            /// fields around this list.
            /// </summary>
            public List<ActionInformation> LstActionInformation = new();
            /// <summary>
            /// Placement of the player's own pair in thousandths of a metre, so a component of 1500
            /// stands for 1.5 m.
            /// </summary>
            public Vector3 ActionOffset;
            public int CancelCoupleId;
            public long SelectedPlayerId;
            public EActionType ActionType;
            public bool IsRestart;
            public bool IsNewRequest;
            public bool IsShowResult;
            public float HudTimer;
            public bool IsSuccess;
            public bool IsCanDice;
            /// <summary>
            /// The raw hand value as received, not the normalised one: a winning hand sent as 5
            /// counts as bag in Outcome but stays 5 here. On a draw it is the applicant's hand.
            /// </summary>
            public int winHandType;
            /// <summary>
            /// On a draw this holds the applicant's name and LoserName the invited player's,
            /// because CompareResult treats an outcome of 0 like a win for the applicant. Check
            /// IsDraw before reading either as a result.
            /// </summary>
            public string? WinName;
            public string? LoserName;
            public bool IsDraw;
            public bool IsPlayAction;
            /// <summary>
            /// Follows the latest accepted couple action: true if the player is in it, false if two
            /// others are. The panel walks the own pair only while this and IsPlayAction are both
            /// set.
            /// </summary>
            public bool IsSelfAction;
            public IMiniGameRows Rows = TableMiniGameRows.Instance;
        }

        private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();

        private static State S => s_state.Value!;

        /// <summary>
        /// Handlers are kept in State, so a subscription must be removed under the same runtime it
        /// was added in; otherwise the removal finds nothing to remove.
        /// </summary>
        public static event Action<MessageID>? MiniGameCallback { add => S.MiniGameCallback += value; remove => S.MiniGameCallback -= value; }

        /// <summary>
        /// Carries the parsed message along with the id, while MiniGameCallback gives the id alone
        /// and leaves the listener to read the fields.
        /// </summary>
        public static event Action<MessageID, object?>? OnMiniGameEvent { add => S.OnMiniGameEvent += value; remove => S.OnMiniGameEvent -= value; }

        public static long PlayerId { get => S.PlayerId; set => S.PlayerId = value; }
        public static int DiceResult { get => S.DiceResult; set => S.DiceResult = value; }
        public static long ApplyPlayerId { get => S.ApplyPlayerId; set => S.ApplyPlayerId = value; }
        public static string? ApplyPlayerName { get => S.ApplyPlayerName; set => S.ApplyPlayerName = value; }
        public static int ApplyHandType { get => S.ApplyHandType; set => S.ApplyHandType = value; }
        public static long OtherApplyPlayerId { get => S.OtherApplyPlayerId; set => S.OtherApplyPlayerId = value; }
        public static long InvitedPlayerId { get => S.InvitedPlayerId; set => S.InvitedPlayerId = value; }
        public static long OtherInvitedPlayerId { get => S.OtherInvitedPlayerId; set => S.OtherInvitedPlayerId = value; }
        public static int InvitedHandType { get => S.InvitedHandType; set => S.InvitedHandType = value; }
        public static int Result { get => S.Result; set => S.Result = value; }
        public static int CoupleActionIdApply { get => S.CoupleActionIdApply; set => S.CoupleActionIdApply = value; }
        public static int CoupleActionIdA { get => S.CoupleActionIdA; set => S.CoupleActionIdA = value; }
        public static int CoupleActionIdB { get => S.CoupleActionIdB; set => S.CoupleActionIdB = value; }
        public static int CoupleId { get => S.CoupleId; set => S.CoupleId = value; }
        public static List<ActionInformation> LstActionInformation { get => S.LstActionInformation; set => S.LstActionInformation = value; }
        public static Vector3 ActionOffset { get => S.ActionOffset; set => S.ActionOffset = value; }
        public static int CancelCoupleId { get => S.CancelCoupleId; set => S.CancelCoupleId = value; }
        public static long SelectedPlayerId { get => S.SelectedPlayerId; set => S.SelectedPlayerId = value; }
        public static EActionType ActionType { get => S.ActionType; set => S.ActionType = value; }
        public static bool IsRestart { get => S.IsRestart; set => S.IsRestart = value; }
        public static bool IsNewRequest { get => S.IsNewRequest; set => S.IsNewRequest = value; }
        public static bool IsShowResult { get => S.IsShowResult; set => S.IsShowResult = value; }

        /// <summary>Seconds since the last hand-game invitation went out; the wait room counts it while <see cref="IsNewRequest"/>.</summary>
        public static float HudTimer { get => S.HudTimer; set => S.HudTimer = value; }

        public static bool IsSuccess { get => S.IsSuccess; set => S.IsSuccess = value; }
        public static bool IsCanDice { get => S.IsCanDice; set => S.IsCanDice = value; }
        public static int winHandType { get => S.winHandType; set => S.winHandType = value; }
        public static string? WinName { get => S.WinName; set => S.WinName = value; }
        public static string? LoserName { get => S.LoserName; set => S.LoserName = value; }
        public static bool IsDraw { get => S.IsDraw; set => S.IsDraw = value; }
        public static bool IsPlayAction { get => S.IsPlayAction; set => S.IsPlayAction = value; }
        public static bool IsSelfAction { get => S.IsSelfAction; set => S.IsSelfAction = value; }

        /// <summary>The action and text rows the handlers read; the game's tables unless a test gives its own.</summary>
        internal static IMiniGameRows Rows { get => S.Rows; set => S.Rows = value ?? TableMiniGameRows.Instance; }

        /// <summary>
        /// Needs the network manager to exist already: the instance is dereferenced without a null
        /// check, unlike in the senders, which skip the send.
        /// </summary>
        public static void RegisterSendMessage()
        {
            var events = NetWorkManager.Instance!.MessageEvent;
            events.AddFrameCallBack(MessageID.S2CBeginPlayDice, S2C_BeginPlayDice, false);
            events.AddFrameCallBack(MessageID.S2CInvitePlayHand, S2C_InvitePlayHand, false);
            events.AddFrameCallBack(MessageID.S2CInvitePlayHandNotice, S2C_InvitePlayHandNotice, false);
            events.AddFrameCallBack(MessageID.S2CSyncPlayHandResult, S2C_SyncPlayHandResult, false);
            events.AddFrameCallBack(MessageID.S2CSyncSingleAction, S2C_SyncSingleAction, false);
            events.AddFrameCallBack(MessageID.S2CInviteCoupleAction, S2C_InviteCoupleAction, false);
            events.AddFrameCallBack(MessageID.S2CInviteCoupleActionNotice, S2C_InviteCoupleActionNotice, false);
            events.AddFrameCallBack(MessageID.S2CHandleCoupleActionInvite, S2C_HandleCoupleActionInvite, false);
            events.AddFrameCallBack(MessageID.S2CSyncCoupleActionEnd, S2C_SyncCoupleActionEnd, false);
        }

        private static void Raise(MessageID id, object? msg) => S.OnMiniGameEvent?.Invoke(id, msg);

        private static void Callback(MessageID id) => S.MiniGameCallback?.Invoke(id);

        /// <summary>260: a throw in the room, the player's own included.</summary>
        public static void S2C_BeginPlayDice(MessageID id, NetListener.NetFrame msg)
        {
            var answer = S2CBeginPlayDice.Parser.ParseFrom(msg.Body);
            S.PlayerId = answer.PlayerId;
            S.DiceResult = answer.DiceResult;
            // The player's own throw uses SelfName because the own room record may carry the
            // doll's name or an empty one. A thrower who is not listed gives an empty name, and
            // the line is still written.
            string name = answer.PlayerId == SelfId ? SelfName : MemberName(answer.PlayerId) ?? "";
            string text = LocalizationString.GetLocalizationString("{0}掷出了{1}点!",
                [name, answer.DiceResult.ToString(CultureInfo.InvariantCulture)]);
            Raise(id, answer);
            ProtocolChat.SendCallback.AddGameResultMsg(RoomChannel, ResultType.Dice, answer.DiceResult, text, answer.PlayerId, 0, "", "");
        }

        /// <summary>262: whether the invitation went out; arrives with the error in the head too.</summary>
        public static void S2C_InvitePlayHand(MessageID id, NetListener.NetFrame msg)
        {
            // The body is not read; the error number alone decides. Listeners are called on
            // success and on failure alike, so they must look at IsSuccess.
            S.IsSuccess = msg.errID == 0;
            if (!S.IsSuccess) ShowError(msg);
            Callback(id);
        }

        /// <summary>263: the player is invited to a hand game.</summary>
        public static void S2C_InvitePlayHandNotice(MessageID id, NetListener.NetFrame msg)
        {
            var answer = S2CInvitePlayHandNotice.Parser.ParseFrom(msg.Body);
            // Kept because C2S_HandleApplyPlayHand sends the inviter's id and hand back with the
            // answer. ApplyHandType is also the field the player's own invitation reads, so a
            // notice replaces a hand chosen there.
            S.ApplyPlayerId = answer.ApplyPlayerId;
            S.ApplyHandType = answer.ApplyHandType;
            Raise(id, answer);
        }

        /// <summary>265: a hand game's outcome, to the inviter alone when refused; arrives with the error in the head too.</summary>
        public static void S2C_SyncPlayHandResult(MessageID id, NetListener.NetFrame msg)
        {
            // With an error the body is left unparsed and the fields keep their earlier values;
            // listeners get only the id, through the plain callback instead of the event.
            if (msg.errID != 0)
            {
                ShowError(msg);
                Callback(id);
                return;
            }
            var answer = S2CSyncPlayHandResult.Parser.ParseFrom(msg.Body);
            S.Result = answer.Result;
            // A refusal stores Result and raises the event, but leaves names, hands and IsDraw
            // from the previous game. Listeners must therefore test Result first, as
            // PlayHandAnimation does.
            if (answer.Result != 1)
            {
                Raise(id, answer);
                return;
            }
            S.IsRestart = true;
            S.ApplyPlayerId = answer.ApplyPlayerId;
            S.ApplyHandType = answer.ApplyHandType;
            S.InvitedPlayerId = answer.InvitedPlayerId;
            S.InvitedHandType = answer.InviteHandType;
            // Has to run before the event and the chat line: it sets IsDraw, WinName, LoserName
            // and winHandType, which PlayHandAnimation and the chat call read. For example,
            // applicant 0 against invited 1 is punch over scissors, so the applicant's name
            // becomes WinName and winHandType is 0.
            string text = CompareResult(answer);
            // The room also receives other members' games. Only a game the player takes part in
            // may set CoupleId, since C2S_EndHandGame sends that id to end it.
            if (answer.ApplyPlayerId == SelfId || answer.InvitedPlayerId == SelfId)
            {
                S.CoupleId = answer.CoupleId;
                S.IsShowResult = true;
            }
            Raise(id, answer);
            ProtocolChat.SendCallback.AddGameResultMsg(RoomChannel, ResultType.FingerGame, S.winHandType, text, answer.ApplyPlayerId, answer.InvitedPlayerId, "", "");
        }

        /// <summary>268: a member plays a single action.</summary>
        public static void S2C_SyncSingleAction(MessageID id, NetListener.NetFrame msg)
        {
            var answer = S2CSyncSingleAction.Parser.ParseFrom(msg.Body);
            S.PlayerId = answer.PlayerId;
            Raise(id, answer);
        }

        /// <summary>270: the couple invitation went out.</summary>
        public static void S2C_InviteCoupleAction(MessageID id, NetListener.NetFrame msg) => Callback(id);

        /// <summary>271: the player is invited to a couple action.</summary>
        public static void S2C_InviteCoupleActionNotice(MessageID id, NetListener.NetFrame msg)
        {
            var answer = S2CInviteCoupleActionNotice.Parser.ParseFrom(msg.Body);
            S.ApplyPlayerId = answer.ApplyPlayerId;
            // Stored so the answer can name the same action: C2S_HandleCoupleActionInvite sends it
            // back as ConfigId.
            S.CoupleActionIdApply = answer.ConfigId;
            ActionItem.actionId = answer.ConfigId;
            Raise(id, answer);
        }

        /// <summary>273: a couple invitation's outcome; the player's own or a pair of others.</summary>
        public static void S2C_HandleCoupleActionInvite(MessageID id, NetListener.NetFrame msg)
        {
            var answer = S2CHandleCoupleActionInvite.Parser.ParseFrom(msg.Body);
            S.Result = answer.Result;
            // Runs before the event so that listeners find the ids, the offset or the new list
            // entry in place. Any other result changes nothing but Result.
            if (answer.Result == 1) CoupleActionStarted(answer);
            Raise(id, answer);
        }

        /// <summary>275: a couple action ended.</summary>
        public static void S2C_SyncCoupleActionEnd(MessageID id, NetListener.NetFrame msg)
        {
            var answer = S2CSyncCoupleActionEnd.Parser.ParseFrom(msg.Body);
            // Kept apart from CoupleId, so the end of another pair's action does not overwrite the
            // id of the player's own.
            S.CancelCoupleId = answer.CoupleId;
            Raise(id, answer);
        }

        /// <summary>The error of a 262 or 265: the table's text, else the error's name.</summary>
        public static void ShowError(NetListener.NetFrame msg) =>
            NetServices.Ui.ShowMessageBox(NetListener.ErrorText(msg.errID, NetServices.ErrorTexts), null);
    }

    /// <summary>One sender per request.</summary>
    public static class ReceiveRequest
    {
        /// <summary>
        /// Without a manager the senders drop the request silently, though fields they set
        /// beforehand stay changed.
        /// </summary>
        private static NetWorkManager? Net => NetWorkManager.Instance;

        public static void C2S_BeginPlayDice() =>
            Net?.SendMsg(MessageID.C2SBeginPlayDice, new C2SBeginPlayDice { PlayerId = SelfId }.ToByteArray());

        public static void C2S_InvitePlayHand()
        {
            // SelectedPlayerId comes from the tap on a doll and can change with the next tap; the
            // copy fixes whom this invitation is for. ApplyHandType must already hold the player's
            // choice.
            SendCallback.InvitedPlayerId = SendCallback.SelectedPlayerId;
            var request = new C2SInvitePlayHand { InvitedPlayerId = SendCallback.InvitedPlayerId, HandType = SendCallback.ApplyHandType };
            // Starts the highlight that RefreshPlayHandState ends after 2 s. Resetting the timer
            // with the flag gives a repeated invitation its full time: one sent 1.5 s after the
            // first keeps the highlight until 3.5 s.
            SendCallback.IsNewRequest = true;
            SendCallback.HudTimer = 0;
            Net?.SendMsg(MessageID.C2SInvitePlayHand, request.ToByteArray());
        }

        /// <summary>
        /// Answers the last notice: the inviter's id and hand come from it, while the caller must
        /// have set Result and InvitedHandType.
        /// </summary>
        public static void C2S_HandleApplyPlayHand() =>
            Net?.SendMsg2(MessageID.C2SHandleApplyPlayHand, new C2SHandleApplyPlayHand
            {
                Result = SendCallback.Result,
                ApplyPlayerId = SendCallback.ApplyPlayerId,
                ApplyHandType = SendCallback.ApplyHandType,
                InvitedPlayerId = SelfId,
                InviteHandType = SendCallback.InvitedHandType,
            }.ToByteArray());

        public static void C2S_EndHandGame() =>
            Net?.SendMsg2(MessageID.C2SEndHandGame, new C2SEndHandGame { CoupleId = SendCallback.CoupleId }.ToByteArray());

        public static void C2S_PlaySingleAction(int actionId) =>
            Net?.SendMsg(MessageID.C2SPlaySingleAction, new C2SPlaySingleAction { ActionId = actionId }.ToByteArray());

        /// <summary>
        /// Unlike the hand game's invitation, this starts no highlight, and the action id goes
        /// straight into the request without being stored.
        /// </summary>
        public static void C2S_InviteCoupleAction(int actionId)
        {
            SendCallback.InvitedPlayerId = SendCallback.SelectedPlayerId;
            Net?.SendMsg(MessageID.C2SInviteCoupleAction,
                new C2SInviteCoupleAction { InvitedPlayerId = SendCallback.InvitedPlayerId, ConfigId = actionId }.ToByteArray());
        }

        public static void C2S_HandleCoupleActionInvite() =>
            Net?.SendMsg2(MessageID.C2SHandleCoupleActionInvite, new C2SHandleCoupleActionInvite
            {
                Result = SendCallback.Result,
                ApplyPlayerId = SendCallback.ApplyPlayerId,
                InvitedPlayerId = SelfId,
                ConfigId = SendCallback.CoupleActionIdApply,
            }.ToByteArray());

        /// <summary>Only while the player's own couple action runs; otherwise nothing is sent.</summary>
        public static void C2S_EndCoupleAction()
        {
            // The pattern also fails when there is no menu, so a missing menu counts as no running
            // action. The request itself carries no id.
            if (CasualMiniGameMenu.instance is not { isCoupleActionState: true }) return;
            Net?.SendMsg(MessageID.C2SEndCoupleAction, new C2SEndCoupleAction().ToByteArray());
        }
    }

    internal static long SelfId => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerId;

    internal static string SelfName => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerName;

    /// <summary>
    /// The name that marks the player's own doll and own room record. ShownName turns it back into
    /// SelfName for display, while doll lookups need it unchanged.
    /// </summary>
    internal static string LobbyDollName => ProtoclLobbyWaitRoom.SendCallback.LobbyDollName;

    /// <summary>
    /// Returns the listed record itself, not a copy, so the name Mark fills in is seen by later
    /// lookups. Null when no member has the id; callers must allow for that.
    /// </summary>
    internal static Member? MemberOf(long playerId) =>
        ProtoclLobbyRoom.SendCallback.PlayerAvatarInfoList.FirstOrDefault(m => m.Avatar.PlayerId == playerId);

    /// <summary>The member's name as the room lists it; null for a player who is not a member.</summary>
    public static string? MemberName(long playerId) => MemberOf(playerId)?.Avatar.PlayerName;

    /// <summary>A name as the player should read it: the player's own record reads as the player's own name.</summary>
    public static string ShownName(string? memberName) =>
        string.IsNullOrEmpty(memberName) || memberName == LobbyDollName ? SelfName : memberName;
}
