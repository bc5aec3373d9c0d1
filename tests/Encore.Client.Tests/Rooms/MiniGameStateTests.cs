/*
 * Pushes server frames for dice, the hand game and couple actions through the network listener and
 * checks the state, events, callbacks, message boxes and chat lines that follow. The room has
 * three members, and fixed tables supply action rows and texts, so names and placements can be
 * worked out by hand. Games between other members are kept apart from the player's own: they write
 * a chat line but do not take over the player's current couple id. Events and callbacks are
 * recorded separately, because some messages raise one and some the other.
 */
using System.Numerics;
using Encore.Client.Rooms.Casual;
using Encore.Client.Tests.Net;
using Encore.Config;
using Encore.Testing;
using Message;
using protocol;
using Games = protocol.protocolMiniGame.SendCallback;

namespace Encore.Client.Tests.Rooms;

/// <summary>The casual games' handlers fed pushed frames; the room holds the player (7, record without a name), 8 "阿杰" a boy and 9 "小美" a girl.</summary>
public sealed class MiniGameStateTests : IDisposable
{
    private const long Self = 7, Jie = 8, Mei = 9, Stranger = 99;
    private const string Doll = "MainDoll_A";
    private readonly TestRuntime _rt = new();
    private readonly NetWorkManager _manager;
    private readonly List<(MessageID Id, object? Msg)> _events = new();
    private readonly List<MessageID> _callbacks = new();
    private readonly IDisposable _language;

    /// <summary>
    /// Fixed configuration rows; an id without a row gives null, which the handlers must cope with.
    /// </summary>
    private sealed class Rows : IMiniGameRows
    {
        public Itemaction.Data? Action(int id) => id switch
        {
            21 => new Itemaction.Data { id = 21, coordinate1 = [100, 5, 200], coordinate2 = [-100, 5, 300], coordinate3 = [400, 5, 0], coordinate4 = [0, 5, -500] },
            22 => new Itemaction.Data { id = 22, coordinate1 = [1, 1, 1], coordinate2 = [1, 1, 1], coordinate3 = [1, 1, 1], coordinate4 = [1, 1, 1] },
            _ => null,
        };

        public IReadOnlyList<ItemactionInteract.Data> Interacts { get; } =
        [
            new() { id = 3, type = 2, actionId = [21, 22], showId = 900, nameId = 901 },
            new() { id = 5, type = 2, actionId = [30, 40], showId = 999 },
        ];

        public string? Text(int languageId) => languageId == 900 ? "{0}牵起了{1}的手" : null;
    }

    public MiniGameStateTests()
    {
        _rt.Runtime.MakeCurrent();
        NetServices.Reset();
        // Replaces the user interface after Reset, so that error boxes are recorded; Boxes relies
        // on this cast being valid.
        RecordingNetUi.Install();
        NetWorkManager.Create();
        _manager = NetWorkManager.Instance!;
        _ = _manager.Init();
        NetServices.ErrorTexts = NoServerErrorTexts.Instance;
        // The rows stay in force until _language is disposed. The first column is the text the
        // tests expect back.
        _language = LocalizationString.UseRows(new LanguageRowTable(
        [
            new("{0}掷出了{1}点!", "{0} rolled {1}!"),
            new("{0}在猜拳游戏中赢了{1}!", "{0} beat {1}!"),
            new("{0}与{1}在猜拳游戏中平手.", "{0} and {1} drew."),
            new("{0}牵起了{1}的手", "{0} holds {1}'s hand"),
        ]));
        ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerId = Self;
        ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerName = "我自己";
        ProtoclLobbyWaitRoom.SendCallback.LobbyDollName = Doll;
        Player.Instance.Gender = PlayerSex.Girl;
        Games.Rows = new Rows();
        var members = ProtoclLobbyRoom.SendCallback.PlayerAvatarInfoList;
        // The player's record has neither name nor sex, so both must come from the player's own
        // data. Tests address the members by this order: 0 the player, 1 and 2 the others.
        members.Add(Member(Self, "", 0));
        members.Add(Member(Jie, "阿杰", 1));
        members.Add(Member(Mei, "小美", 2));
        Games.OnMiniGameEvent += (id, msg) => _events.Add((id, msg));
        Games.MiniGameCallback += _callbacks.Add;
    }

    public void Dispose()
    {
        _language.Dispose();
        _manager.Destroy();
        NetServices.Reset();
        _rt.Dispose();
    }

    private static ProtoclLobbyRoom.PlayerAvatarInfo Member(long id, string name, int sex) =>
        new() { Avatar = new PlayerAvatar { PlayerId = id, PlayerName = name, Sex = sex } };

    private void Receive(MessageID id, Google.Protobuf.IMessage? body = null, ushort error = 0) =>
        _manager.Listener.Append(Frames.Of(id, body, error));

    private static IReadOnlyList<RecordingNetUi.Box> Boxes => ((RecordingNetUi)NetServices.Ui).Boxes;

    private sealed record GameResultLine(int Channel, int Type, int Value, string Content, long SendPlayerId, long ReceivePlayerId, string SendName, string ReceiveName);

    /// <summary>The room channel's lines as the chat filed them.</summary>
    private static List<GameResultLine> RoomLines() =>
        (protocol.ProtocolChat.SendCallback.ChatRecord.GetValueOrDefault(ChatMainChannel.Room) ?? []).Select(l =>
            new GameResultLine((int)l.ChannelId, l.ShowType, l.TryValue(out int v) ? v : 0, l.Content, l.SendPlayerId, l.ReceivePlayerId, l.SendPlayerName, l.ReceivePlayerName)).ToList();

    /// <summary>
    /// Throws when no line was written, which fails the test.
    /// </summary>
    private GameResultLine LastLine => RoomLines()[^1];

    /// <summary>
    /// The own record's name is empty, so the text must use PlayerInfo's name. A thrower who is not
    /// in the room gets an empty name, but the line is still written.
    /// </summary>
    [Theory]
    [InlineData(Self, "我自己掷出了6点!")]
    [InlineData(Jie, "阿杰掷出了6点!")]
    [InlineData(Stranger, "掷出了6点!")]
    public void ADiceThrowNamesTheThrowerTheOwnThrowByThePlayersOwnName(long thrower, string text)
    {
        Receive(MessageID.S2CBeginPlayDice, new S2CBeginPlayDice { PlayerId = thrower, DiceResult = 6 });

        Assert.Equal((thrower, 6), (Games.PlayerId, Games.DiceResult));
        Assert.Equal(MessageID.S2CBeginPlayDice, Assert.Single(_events).Id);
        Assert.Equal(new GameResultLine(3, 3, 6, text, thrower, 0, "", ""), LastLine);
    }

    // Hands: 0 punch, 1 scissors, 2 bag; anything else counts as bag.
    [Theory]
    [InlineData(0, 0, "阿杰", "小美", 0, true)]
    [InlineData(0, 1, "阿杰", "小美", 0, false)]
    [InlineData(0, 2, "小美", "阿杰", 2, false)]
    [InlineData(1, 0, "小美", "阿杰", 0, false)]
    [InlineData(1, 1, "阿杰", "小美", 1, true)]
    [InlineData(1, 2, "阿杰", "小美", 1, false)]
    [InlineData(2, 0, "阿杰", "小美", 2, false)]
    [InlineData(2, 1, "小美", "阿杰", 1, false)]
    [InlineData(2, 2, "阿杰", "小美", 2, true)]
    [InlineData(7, 0, "阿杰", "小美", 7, false)]
    [InlineData(7, 2, "阿杰", "小美", 7, true)]
    [InlineData(1, -3, "阿杰", "小美", 1, false)]
    public void AHandGameOfTwoOthersIsReadByTheTableAndLeavesThePlayersGameAlone(int apply, int invite, string winner, string loser, int winHand, bool draw)
    {
        // A couple id of the player's own that the message's 5 must not overwrite.
        Games.CoupleId = 42;

        Receive(MessageID.S2CSyncPlayHandResult, new S2CSyncPlayHandResult
        {
            Result = 1, ApplyPlayerId = Jie, ApplyHandType = apply, InvitedPlayerId = Mei, InviteHandType = invite, CoupleId = 5,
        });

        Assert.Equal((winner, loser, winHand, draw), (Games.WinName, Games.LoserName, Games.winHandType, Games.IsDraw));
        Assert.Equal((42, false, true), (Games.CoupleId, Games.IsShowResult, Games.IsRestart));
        string text = draw ? $"{winner}与{loser}在猜拳游戏中平手." : $"{winner}在猜拳游戏中赢了{loser}!";
        Assert.Equal(new GameResultLine(3, 4, winHand, text, Jie, Mei, "", ""), LastLine);
        Assert.Equal(MessageID.S2CSyncPlayHandResult, Assert.Single(_events).Id);
    }

    /// <summary>
    /// Swapping applicant and invited, and swapping the hands, shows that the player's name is put
    /// in on either side and as winner or loser.
    /// </summary>
    [Theory]
    [InlineData(Self, Jie, 0, 1, "我自己在猜拳游戏中赢了阿杰!")]
    [InlineData(Jie, Self, 0, 1, "阿杰在猜拳游戏中赢了我自己!")]
    [InlineData(Jie, Self, 1, 0, "我自己在猜拳游戏中赢了阿杰!")]
    [InlineData(Self, Jie, 2, 2, "我自己与阿杰在猜拳游戏中平手.")]
    public void AHandGameOfThePlayerNamesItByItsOwnNameKeepsTheGameAndMarksItsRecord(long apply, long invited, int a, int i, string text)
    {
        Receive(MessageID.S2CSyncPlayHandResult, new S2CSyncPlayHandResult
        {
            Result = 1, ApplyPlayerId = apply, ApplyHandType = a, InvitedPlayerId = invited, InviteHandType = i, CoupleId = 5,
        });

        Assert.Equal(text, LastLine.Content);
        Assert.Equal((5, true), (Games.CoupleId, Games.IsShowResult));
        Assert.Equal((apply, a, invited, i), (Games.ApplyPlayerId, Games.ApplyHandType, Games.InvitedPlayerId, Games.InvitedHandType));
        // Index 0 is the player's record, whose empty name is now the doll's name.
        Assert.Equal(Doll, ProtoclLobbyRoom.SendCallback.PlayerAvatarInfoList[0].Avatar.PlayerName);
    }

    /// <summary>
    /// Result 0 is a refusal inside a valid answer: it stores the result and raises the event, but
    /// writes no line and does not call back. An error frame does the reverse, calling back and
    /// showing a box while the state stays as it was.
    /// </summary>
    [Fact]
    public void ARefusedHandGameChangesOnlyTheResultAndAnErrorChangesNothingButCallsBack()
    {
        Games.ApplyPlayerId = 3;
        Receive(MessageID.S2CSyncPlayHandResult, new S2CSyncPlayHandResult { Result = 0, ApplyPlayerId = Jie, CoupleId = 9 });
        Assert.Equal((0, 3L, 0), (Games.Result, Games.ApplyPlayerId, Games.CoupleId));
        Assert.Equal(MessageID.S2CSyncPlayHandResult, Assert.Single(_events).Id);
        Assert.Empty(RoomLines());

        // Set to 1 so that the 0 left by the refusal cannot hide a change made by the error frame.
        Games.Result = 1;
        Receive(MessageID.S2CSyncPlayHandResult, new S2CSyncPlayHandResult { Result = 1, ApplyPlayerId = Jie, CoupleId = 9 }, (ushort)ERROR.LeisureroomNotInGame);

        Assert.Equal(1, Games.Result);
        Assert.Single(_events);
        Assert.Equal([MessageID.S2CSyncPlayHandResult], _callbacks);
        Assert.Equal(["LeisureroomNotInGame"], Boxes.Select(b => b.Text));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData((ushort)ERROR.LeisureroomInGame, false)]
    public void TheInvitationReplySaysWhetherItWentOutAndAlwaysCallsBack(ushort error, bool success)
    {
        // Starts as the opposite of the expected value, so the assertion holds only if the handler
        // wrote it.
        Games.IsSuccess = !success;

        Receive(MessageID.S2CInvitePlayHand, new S2CInvitePlayHand(), error);

        Assert.Equal(success, Games.IsSuccess);
        Assert.Equal([MessageID.S2CInvitePlayHand], _callbacks);
        Assert.Equal(success ? 0 : 1, Boxes.Count);
    }

    [Fact]
    public void InvitationNoticesStoreTheInviterAndWhatItAsks()
    {
        Receive(MessageID.S2CInvitePlayHandNotice, new S2CInvitePlayHandNotice { ApplyPlayerId = Jie, ApplyHandType = 2 });
        Assert.Equal((Jie, 2), (Games.ApplyPlayerId, Games.ApplyHandType));

        Receive(MessageID.S2CInviteCoupleActionNotice, new S2CInviteCoupleActionNotice { ApplyPlayerId = Mei, ConfigId = 3 });
        // The configuration id is stored twice, in the game state and in ActionItem.
        Assert.Equal((Mei, 3, 3), (Games.ApplyPlayerId, Games.CoupleActionIdApply, ActionItem.actionId));

        Receive(MessageID.S2CSyncSingleAction, new S2CSyncSingleAction { PlayerId = Jie, ActionId = 1 });
        Assert.Equal(Jie, Games.PlayerId);
        Receive(MessageID.S2CInviteCoupleAction, new S2CInviteCoupleAction());
        Assert.Equal([MessageID.S2CInviteCoupleAction], _callbacks);
        // The notices and the single action raise events, while the reply to the player's own
        // invitation is missing here because it just calls back.
        Assert.Equal([MessageID.S2CInvitePlayHandNotice, MessageID.S2CInviteCoupleActionNotice, MessageID.S2CSyncSingleAction], _events.Select(e => e.Id));
    }

    /// <summary>
    /// By default a successful pair 12 with actions 21 and 22; tests change the part they are
    /// about.
    /// </summary>
    private static S2CHandleCoupleActionInvite Couple(long apply, long invited, int actionA = 21, int actionB = 22, int coupleId = 12, int result = 1) => new()
    {
        Result = result, ApplyPlayerId = apply, InvitedPlayerId = invited,
        ApplyAction = new CoupleAction { CoupleId = coupleId, ActionId = actionA },
        InvitedAction = new CoupleAction { CoupleId = coupleId, ActionId = actionB },
    };

    // The player is a girl; a record of sex 0 stands for the player's own doll.
    [Theory]
    [InlineData(2, 1, 100, 200)]
    [InlineData(1, 2, -100, 300)]
    [InlineData(2, 2, 400, 0)]
    [InlineData(1, 1, 0, -500)]
    [InlineData(0, 1, 100, 200)]
    [InlineData(1, 0, -100, 300)]
    public void ACouplesPlacementIsTheRowsSetForTheTwoSexes(int sexA, int sexB, float x, float z)
    {
        var members = ProtoclLobbyRoom.SendCallback.PlayerAvatarInfoList;
        members[1].Avatar.Sex = sexA;
        members[2].Avatar.Sex = sexB;

        Receive(MessageID.S2CHandleCoupleActionInvite, Couple(Jie, Mei));

        var entry = Assert.Single(Games.LstActionInformation);
        Assert.Equal(new Vector3(x, 5, z), entry.actionOffset);
    }

    /// <summary>
    /// The applicant's action selects the text: 21 and 22 both find the first pair, though the
    /// invited action 30 belongs to the other. The sender is the player even when 阿杰 applied, and
    /// the list of other couples stays empty.
    /// </summary>
    [Theory]
    [InlineData(Self, Jie, 21, "我自己牵起了阿杰的手", Self)]
    [InlineData(Jie, Self, 21, "阿杰牵起了我自己的手", Self)]
    [InlineData(Self, Jie, 22, "我自己牵起了阿杰的手", Self)]
    public void ThePlayersOwnCoupleActionBecomesItsStateAndWritesItsLine(long apply, long invited, int actionA, string text, long sender)
    {
        Receive(MessageID.S2CHandleCoupleActionInvite, Couple(apply, invited, actionA, 30));

        Assert.Equal((apply, invited, 12, actionA, 30, true), (Games.ApplyPlayerId, Games.InvitedPlayerId, Games.CoupleId, Games.CoupleActionIdA, Games.CoupleActionIdB, Games.IsSelfAction));
        Assert.Empty(Games.LstActionInformation);
        Assert.Equal(new GameResultLine(3, 9, 0, text, sender, 0, "", ""), LastLine);
        Assert.Equal(MessageID.S2CHandleCoupleActionInvite, Assert.Single(_events).Id);
    }

    [Fact]
    public void EachCoupleActionOfOthersAddsOneEntryAndARefusalChangesOnlyTheResult()
    {
        Receive(MessageID.S2CHandleCoupleActionInvite, Couple(Jie, Mei, coupleId: 12));
        Receive(MessageID.S2CHandleCoupleActionInvite, Couple(Mei, Jie, coupleId: 13));
        Receive(MessageID.S2CHandleCoupleActionInvite, Couple(Jie, Mei, coupleId: 14, result: 0));

        Assert.Equal([(12, "阿杰", "小美"), (13, "小美", "阿杰")], Games.LstActionInformation.Select(e => (e.coupleId, e.applyPlayerName, e.invitedPlayerName)));
        // The refused third message sets the result to 0 but leaves the ids of the second couple,
        // and adds neither an entry nor a line.
        Assert.Equal((0, Mei, Jie, false), (Games.Result, Games.OtherApplyPlayerId, Games.OtherInvitedPlayerId, Games.IsSelfAction));
        Assert.Equal(["阿杰牵起了小美的手", "小美牵起了阿杰的手"], RoomLines().Select(l => l.Content));
        Assert.Equal(3, _events.Count);
    }

    [Fact]
    public void MissingRowsAndMembersSkipTheirPartButTheEventIsRaised()
    {
        // 99 is not a member and action 30 has no row, so the name is empty and the offset zero;
        // its pair has no text either.
        Receive(MessageID.S2CHandleCoupleActionInvite, Couple(Stranger, Mei, actionA: 30, coupleId: 15));
        // Action 77 belongs to no pair at all, so again no line is written, but the entry is added
        // and the event raised.
        Receive(MessageID.S2CHandleCoupleActionInvite, Couple(Jie, Mei, actionA: 77, coupleId: 16));

        Assert.Equal([(15, "", Vector3.Zero), (16, "阿杰", Vector3.Zero)], Games.LstActionInformation.Select(e => (e.coupleId, e.applyPlayerName, e.actionOffset)));
        Assert.Empty(RoomLines());
        Assert.Equal(2, _events.Count);
    }

    [Fact]
    public void TheEndOfACoupleActionIsKeptAsTheCancelledId()
    {
        Receive(MessageID.S2CSyncCoupleActionEnd, new S2CSyncCoupleActionEnd { CoupleId = 12 });

        Assert.Equal(12, Games.CancelCoupleId);
        Assert.IsType<S2CSyncCoupleActionEnd>(Assert.Single(_events).Msg);
    }
}
