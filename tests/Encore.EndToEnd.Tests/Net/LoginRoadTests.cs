using Encore.LocalServer;
using Google.Protobuf;
using Message;
using Store = protocol.ProtoclLogin.ClientCallBack.SendCallback;
using Request = protocol.ProtoclLogin.ClientRequest.ReceiveRequest;

namespace Encore.EndToEnd.Tests.Net;

/// <summary>The login road, headless, against the local server.</summary>
[Collection("network statics")]
public sealed class LoginRoadTests : IDisposable
{
    private readonly HeadlessClient _c = new();

    public void Dispose() => _c.Dispose();

    private static void CreatePlayer(string name, PlayerSex sex = PlayerSex.Girl)
    {
        var request = new C2SCreatePlayer { AccountId = Store.AccountId, PlayerName = name, Sex = sex, ClothGroupId = 3 };
        Request.C2S_CreatePlayer(MessageID.C2SCreatePlayer, request.ToByteArray());
    }

    private ServerPlayer ExistingPlayer(string account, string name)
    {
        var a = _c.Server.World.AccountFor(account);
        Assert.Equal(ERROR.Scuess, _c.Server.World.TryCreatePlayer(a, name, PlayerSex.Boy, 1, out var player));
        return player!;
    }

    [Fact]
    public async Task ANewAccountCreatesItsCharacterThenEntersTheGame()
    {
        Assert.Equal(E_UItype.CreateCharacter, await _c.LoginUntil("新账号", E_UItype.CreateCharacter, E_UItype.Home));
        Assert.True(_c.Game.IsSceneLoaded("startlobby"));
        Assert.Equal([MessageID.C2SAccountLogin, MessageID.C2SPlayerLogin], _c.Server.ReceivedIds);

        CreatePlayer("小舞");
        await _c.StepUntil(() => _c.Ui.LastUI == E_UItype.Home, "home");

        Assert.Equal([MessageID.C2SAccountLogin, MessageID.C2SPlayerLogin, MessageID.C2SCreatePlayer, MessageID.C2SStartGame], _c.Server.ReceivedIds);
        Assert.Equal([E_UItype.GameInitLoading, E_UItype.CreateCharacter, E_UItype.Home], _c.Ui.Opened);
        Assert.False(_c.Game.IsSceneLoaded("startlobby"));
        Assert.Equal("小舞", Store.PlayerName);
        Assert.Equal(PlayerSex.Girl, _c.Game.Gender);
        Assert.Equal(1, Store.PlayerInfo.Arrt!.Level);
        var prefs = _c.Rt.Runtime.Preferences;
        Assert.Equal(("小舞", "新账号"), (prefs.GetString("user"), prefs.GetString("m_AccountName")));
        Assert.True(_c.Manager.IsLogin);
        Assert.False(_c.Ui.NetWaitRequested);
    }

    [Fact]
    public async Task AnExistingAccountGoesStraightToTheGame()
    {
        var player = ExistingPlayer("老玩家", "阿杰");
        player.FunctionIds.AddRange([9, 10]);
        Assert.Equal(E_UItype.Home, await _c.LoginUntil("老玩家", E_UItype.CreateCharacter, E_UItype.Home));
        Assert.Equal([MessageID.C2SAccountLogin, MessageID.C2SPlayerLogin, MessageID.C2SStartGame], _c.Server.ReceivedIds);
        Assert.Equal(player.PlayerId, Store.PlayerInfo.PlayerId);
        Assert.Equal(_c.Server.World.AccountFor("老玩家").AccountId, Store.PlayerInfo.AccountId);
        Assert.Equal([9, 10], Store.RedNotice);
        Assert.Equal([E_UItype.Home], _c.Ui.Opened);
        Assert.NotNull(_c.Game.ServerTime);
    }

    [Theory]
    [InlineData("", "昵称为空")]
    [InlineData("一二三四五六七八九", "昵称长度超过8个字,请修改昵称")]
    [InlineData("a b", "昵称格式不正确")]
    [InlineData("阿杰", "角色昵称重复")]
    public async Task ARefusedNameShowsItsTipAndCreationStaysOpen(string name, string tip)
    {
        ExistingPlayer("别人", "阿杰");
        await _c.LoginUntil("新人", E_UItype.CreateCharacter);
        CreatePlayer(name);
        await _c.StepUntil(() => _c.Ui.Tips.Count > 0, "a tip");
        Assert.Equal([tip], _c.Ui.Tips);
        Assert.Equal(E_UItype.CreateCharacter, _c.Ui.LastUI);
        Assert.DoesNotContain(MessageID.C2SStartGame, _c.Server.ReceivedIds);
    }

    // saved guide, level, exp, tutorial switch off, next group pending → screen, group, guide id, switch after, step reported
    public static TheoryData<int, int, int, bool, bool, E_UItype, int, int, bool, int?> GuideCases => new()
    {
        { 0, 1, 0, false, false, E_UItype.Guide, 101, 100, false, null },
        { 0, 1, 1, false, false, E_UItype.Home, 200, 100, true, null },
        { 103, 9, 50, false, false, E_UItype.Guide, 104, 103, false, null },
        { 104, 1, 0, false, false, E_UItype.Home, 200, 104, false, null },
        { 101, 1, 0, false, true, E_UItype.Guide, 103, 101, false, 102 },
        { 0, 1, 0, true, false, E_UItype.Home, 200, 0, true, null },
    };

    [Theory]
    [MemberData(nameof(GuideCases))]
    public async Task TheFullStateOpensTheTutorialOrHome(int guide, int level, int exp, bool closeGuide, bool nextGroup,
        E_UItype screen, int group, int guideId, bool closeGuideAfter, int? reported)
    {
        var player = ExistingPlayer("教程", "小新");
        player.Guide = guide;
        player.Attr = new PlayerAttr { Level = level, Exp = exp };
        _c.Game.closeGuide = closeGuide;
        _c.Game.GameGuideData.IsNextGroup = nextGroup;

        Assert.Equal(screen, await _c.LoginUntil("教程", E_UItype.Guide, E_UItype.Home));

        var g = _c.Game.GameGuideData;
        Assert.Equal((group, guideId, closeGuideAfter), (g.GuideGroupId, Store.GuideId, _c.Game.closeGuide));
        Assert.False(g.IsNextGroup);
        Assert.Equal(1, _c.Sdk.AntiAdditionQueries);
        if (reported is { } step)
        {
            Assert.True(_c.Server.WaitFor(f => f.Any(x => x.Id == MessageID.C2SUpdatePlayerGuide)));
            var sent = _c.Server.Received.Single(f => f.Id == MessageID.C2SUpdatePlayerGuide);
            Assert.Equal(step, C2SUpdatePlayerGuide.Parser.ParseFrom(sent.Body).GuideId);
            Assert.True(_c.Server.WaitFor(_ => player.Guide == step));
        }
        else
        {
            Assert.DoesNotContain(MessageID.C2SUpdatePlayerGuide, _c.Server.ReceivedIds);
        }
    }

    [Fact]
    public async Task PushesAfterLoginReachTheStore()
    {
        ExistingPlayer("推送", "小红");
        await _c.LoginUntil("推送", E_UItype.Home);
        int playerEvents = 0, redEvents = 0;
        Store.PlayerDataEvent += _ => playerEvents++;
        Store.RedNoticeEvent += () => redEvents++;

        _c.Server.Push(MessageID.S2CSyncPlayerAttr, new S2CSyncPlayerAttr { Attr = new PlayerAttr { Level = 7, Exp = 300 } });
        _c.Server.Push(MessageID.S2CSyncCurrency, new S2CSyncCurrency { Currency = new PlayerCurrency { Coin = 42 } });
        _c.Server.Push(MessageID.S2CRedNotice, new S2CRedNotice { FunctionId = 29 });
        _c.Server.Push(MessageID.S2CChat, null, errorId: 8001);
        await _c.StepUntil(() => redEvents == 1 && _c.Ui.Boxes.Count == 1, "the pushes");
        Assert.Equal((7, 300, 42), (Store.PlayerInfo.Arrt!.Level, Store.PlayerInfo.AddExp, Store.PlayerInfo.Currency!.Coin));
        Assert.Equal(2, playerEvents);
        Assert.Contains(29, Store.RedNotice);
        Assert.Equal("ChatPlayerNotOnline", _c.Ui.Boxes[0].Text);

        _c.Server.Push(MessageID.S2CDisconnectNotice, new S2CDisconnectNotice { Reason = 1 });
        await _c.StepUntil(() => _c.Game.NetErrorCount == 1, "the way back to login");
        Assert.Equal("重连…", _c.Ui.Tips.Last());
        Assert.Equal(E_UItype.UserLogin, _c.Ui.LastUI);
        Assert.Equal(NetState.Disconnected, _c.Manager.GetState());
        Assert.False(_c.Manager.IsLogin);
    }

    [Fact]
    public async Task ASecondLoginReplacesTheListsInTheSameRecordAndRunsEachReactionOnce()
    {
        var player = ExistingPlayer("两次", "小蓝");
        player.FunctionIds.Add(9);
        int reactions = 0;
        void Reaction() => reactions++;
        _c.RegisterFeatures = () => Store.AddPlayerFrameInfoReaction(Reaction);
        _c.StartUp();
        await _c.LoginUntil("两次", E_UItype.Home);
        var record = Store.PlayerInfo;
        var firstBag = Store.BagInfoData;
        Assert.Equal([9], Store.RedNotice);
        Assert.Equal(1, reactions);

        // Back to login through the network-error road, and the start-up again.
        _c.Server.Push(MessageID.S2CDisconnectNotice, new S2CDisconnectNotice { Reason = 1 });
        await _c.StepUntil(() => _c.Game.NetErrorCount == 1, "the way back to login");
        _c.StartUp();
        player.FunctionIds.Clear();
        player.FunctionIds.Add(29);
        await _c.LoginUntil("两次", E_UItype.Home);

        Assert.Same(record, Store.PlayerInfo);
        Assert.NotSame(firstBag, Store.BagInfoData);
        Assert.Equal([29], Store.RedNotice);
        Assert.Equal(2, reactions);
        Assert.Equal(1, _c.Manager.Listener.HandlerCount(MessageID.S2CPlayerFrameInfo));
    }

    [Fact]
    public async Task AFailedAccountLoginGoesBackToTheAccountScreen()
    {
        _c.Account = "";
        _c.Manager.StartConnect("127.0.0.1", _c.Server.Port);
        await _c.StepUntil(() => _c.Ui.Boxes.Count == 1, "the failed-login box");
        Assert.Equal("登录失败", _c.Ui.Boxes[0].Text);
        Assert.True(_c.Ui.PressOk());
        Assert.Equal(E_UItype.UserLogin, _c.Ui.LastUI);
        Assert.Equal([MessageID.C2SAccountLogin], _c.Server.ReceivedIds);
    }
}
