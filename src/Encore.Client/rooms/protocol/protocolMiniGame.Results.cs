using System.Numerics;
using Encore;
using Encore.Config;
using Encore.Engine;
using Message;
using Member = protocol.ProtoclLobbyRoom.PlayerAvatarInfo;

namespace protocol;

public static partial class protocolMiniGame
{
    public static partial class SendCallback
    {
        /// <summary>
        /// Reads an accepted hand game: who won (punch beats scissors, scissors beats bag, bag beats punch; a value
        /// other than 0 and 1 counts as bag), the result members, and the text naming the player's own record by the
        /// player's own name. The player's own record with an empty name takes the room doll's name.
        /// </summary>
        public static string CompareResult(S2CSyncPlayHandResult playHandResult)
        {
            var a = MemberOf(playHandResult.ApplyPlayerId);
            var b = MemberOf(playHandResult.InvitedPlayerId);
            bool aMarked = Mark(a);
            bool bMarked = Mark(b);
            int apply = playHandResult.ApplyHandType;
            int invite = playHandResult.InviteHandType;
            int outcome = Outcome(apply, invite);
            string aName = a?.Avatar.PlayerName ?? "";
            string bName = b?.Avatar.PlayerName ?? "";
            bool aWins = outcome >= 0;
            S.IsDraw = outcome == 0;
            S.WinName = aWins ? aName : bName;
            S.LoserName = aWins ? bName : aName;
            S.winHandType = aWins ? apply : invite;

            string winArg = S.WinName, loseArg = S.LoserName;
            if (aMarked) (winArg, loseArg) = aWins ? (SelfName, loseArg) : (winArg, SelfName);
            else if (bMarked) (winArg, loseArg) = aWins ? (winArg, SelfName) : (SelfName, loseArg);
            return LocalizationString.GetLocalizationString(S.IsDraw ? "{0}与{1}在猜拳游戏中平手." : "{0}在猜拳游戏中赢了{1}!", [winArg, loseArg]);
        }

        /// <summary>1 when the inviter wins, -1 when the invited player wins, 0 for a draw.</summary>
        internal static int Outcome(int apply, int invite)
        {
            int a = Hand(apply), i = Hand(invite);
            if (a == i) return 0;
            return (a, i) switch
            {
                ((int)EHandType.ePunch, (int)EHandType.eScissors) => 1,
                ((int)EHandType.eScissors, (int)EHandType.eBag) => 1,
                ((int)EHandType.eBag, (int)EHandType.ePunch) => 1,
                _ => -1,
            };
        }

        private static int Hand(int value) => value is 0 or 1 ? value : (int)EHandType.eBag;

        /// <summary>Whether the record is the player's own; an empty name becomes the room doll's name.</summary>
        private static bool Mark(Member? member)
        {
            if (member is null) return false;
            if (string.IsNullOrEmpty(member.Avatar.PlayerName))
            {
                member.Avatar.PlayerName = LobbyDollName;
                return true;
            }
            return member.Avatar.PlayerName == LobbyDollName;
        }

        private static void CoupleActionStarted(S2CHandleCoupleActionInvite answer)
        {
            var applyAction = answer.ApplyAction ?? new CoupleAction();
            var invitedAction = answer.InvitedAction ?? new CoupleAction();
            var offset = Offset(applyAction.ActionId, MemberOf(answer.ApplyPlayerId), MemberOf(answer.InvitedPlayerId));
            string applyName = MemberName(answer.ApplyPlayerId) ?? "";
            string invitedName = MemberName(answer.InvitedPlayerId) ?? "";
            string? template = CoupleTemplate(applyAction.ActionId);
            if (answer.ApplyPlayerId == SelfId || answer.InvitedPlayerId == SelfId)
            {
                S.ActionOffset = offset;
                S.ApplyPlayerId = answer.ApplyPlayerId;
                S.InvitedPlayerId = answer.InvitedPlayerId;
                S.CoupleId = applyAction.CoupleId;
                S.CoupleActionIdA = applyAction.ActionId;
                S.CoupleActionIdB = invitedAction.ActionId;
                bool invited = answer.InvitedPlayerId == SelfId;
                string[] args = invited ? [applyName, SelfName] : [SelfName, invitedName];
                long sender = invited ? answer.InvitedPlayerId : answer.ApplyPlayerId;
                if (template is not null)
                    ProtocolChat.SendCallback.AddGameResultMsg(RoomChannel, ResultType.DoubleAction, 0, LocalizationString.GetLocalizationString(template, args), sender, 0, "", "");
                S.IsSelfAction = true;
                return;
            }
            S.OtherApplyPlayerId = answer.ApplyPlayerId;
            S.OtherInvitedPlayerId = answer.InvitedPlayerId;
            S.LstActionInformation.Add(new ActionInformation(applyAction.CoupleId, applyName, invitedName, applyAction.ActionId, offset));
            if (template is not null)
                ProtocolChat.SendCallback.AddGameResultMsg(RoomChannel, ResultType.DoubleAction, 0, LocalizationString.GetLocalizationString(template, [applyName, invitedName]), answer.ApplyPlayerId, 0, "", "");
            S.IsSelfAction = false;
        }

        /// <summary>
        /// The couple's placement in thousandths of a metre, from the action row's coordinate set for the two sexes
        /// (a sex of 0 is the player's own doll's). Without the row the pair meets at the invited doll.
        /// </summary>
        internal static Vector3 Offset(int actionId, Member? apply, Member? invited)
        {
            if (S.Rows.Action(actionId) is not { } row)
            {
                Log.Warning($"protocolMiniGame: no action row {actionId}; the couple meets at the invited doll");
                return Vector3.Zero;
            }
            int sexA = SexOf(apply), sexB = SexOf(invited);
            var set = (sexA, sexB) switch
            {
                (2, 1) => row.coordinate1,
                (2, _) => row.coordinate3,
                (_, 1) => row.coordinate4,
                _ => row.coordinate2,
            };
            if (set is not { Length: >= 3 }) return Vector3.Zero;
            return new Vector3(set[0], set[1], set[2]);
        }

        private static int SexOf(Member? member)
        {
            int sex = member?.Avatar.Sex ?? 0;
            return sex != 0 ? sex : (int)Player.Instance.Gender;
        }

        /// <summary>The chat text of a couple action: the language row of the interactive row listing the action first or second.</summary>
        private static string? CoupleTemplate(int actionId)
        {
            var interact = S.Rows.Interacts.FirstOrDefault(r => r.actionId is { } ids && ids.Take(2).Contains(actionId));
            return interact is null ? null : S.Rows.Text(interact.showId);
        }
    }
}

/// <summary>The rows the casual games read: actions, interactive actions and language texts.</summary>
internal interface IMiniGameRows
{
    Itemaction.Data? Action(int id);

    IReadOnlyList<ItemactionInteract.Data> Interacts { get; }

    string? Text(int languageId);
}

/// <summary>The game's own tables; nothing before they are loaded.</summary>
internal sealed class TableMiniGameRows : IMiniGameRows
{
    public static readonly TableMiniGameRows Instance = new();

    private static ItemDataManager? Tables => ItemDataManager.InstanceOrNull;

    public Itemaction.Data? Action(int id) => Tables?.ItemactionData.DataList.Find(r => r.id == id);

    public IReadOnlyList<ItemactionInteract.Data> Interacts => Tables?.ItemactionInteractData.DataList ?? [];

    public string? Text(int languageId) => Tables?.ItemlanguageData.DataList.Find(r => r.id == languageId)?.text;
}
