/*
 * Logs a headless client in to a local server that records frames, calls
 * FunctionJumpPanel.JumpToTarget and judges the jump by what it leaves behind. The traces are the
 * frames sent after the jump, the answers listed in PendingAnswers, the screens opened or tried,
 * and the return target that PopOpenUI hands back. LogIn writes the character into the server's
 * world before the client connects, so the level that decides the gates is in place at login. Each
 * test notes its starting point first, because the login itself sends requests.
 */
using Encore.EndToEnd.Tests.Net;
using Encore.LocalServer;
using Message;
using Function = Encore.PublicStruct.FunctionType;

namespace Encore.EndToEnd.Tests.Home;

/// <summary>The jump dispatcher in a logged-in client against the local server: gates, the requests sent, the screen
/// opened on the answer, one wait per answer, and the task list fetched once.</summary>
public sealed class FunctionJumpTests : IDisposable
{
    private readonly LocalGameServer _server = new(recordFrames: true);

    public FunctionJumpTests() => _server.Start();

    public void Dispose() => _server.Dispose();

    private async Task<HeadlessClient> LogIn(int level)
    {
        // The level is part of the name, such as 跳转5. Cases that repeat a level do not collide,
        // because xunit builds the class, and so the server, anew for each case.
        string account = "跳转" + level;
        var created = _server.World.AccountFor(account);
        Assert.Equal(ERROR.Scuess, _server.World.TryCreatePlayer(created, account, PlayerSex.Boy, 101, out var player));
        player!.Attr = new PlayerAttr { Level = level };
        var c = new HeadlessClient(server: _server);
        await c.LoginUntil(account, E_UItype.Home);
        return c;
    }

    /// <summary>Whether the client asked for <paramref name="screen"/>: opened, or tried while its screen is not packed.</summary>
    private static bool Asked(HeadlessClient c, E_UItype screen) =>
        c.Opened.Contains(screen) || c.Rt.Log.Any(l => l.Message.Contains(UIManager.LoadingError + " " + screen));

    private static List<MessageID> Requests(HeadlessClient c) =>
        c.SentSoFar().Select(f => f.Id).Where(id => id is not (MessageID.C2SHeartBeat)).ToList();

    /// <summary>
    /// Each row pairs a function with the one request its jump must send. The shop runs at levels 2
    /// and 1, to show that the lower level does not hold it back.
    /// </summary>
    [Theory]
    [InlineData(Function.eShop, 2, MessageID.C2SEnterMall)]
    [InlineData(Function.eShop, 1, MessageID.C2SEnterMall)]
    [InlineData(Function.eLobby, 1, MessageID.C2SGetLeisureRoomList)]
    [InlineData(Function.ePlot, 1, MessageID.C2SGetChapterList)]
    [InlineData(Function.eTask, 1, MessageID.C2SGetAllQuest)]
    [InlineData(Function.eTraining, 1, MessageID.C2SGetAllNoviceInfos)]
    public async Task AFetchedJumpSendsItsRequestAndWaitsForTheAnswer(Function function, int level, MessageID request)
    {
        using var c = await LogIn(level);
        // Counts the login's own frames, so that Skip(before) leaves only what the jump caused.
        int before = c.SentSoFar().Count;
        c.Do(() => FunctionJumpPanel.JumpToTarget(function, E_UItype.AD));
        // Compares the whole list, so a second request fails as surely as a missing one.
        // Heartbeats are dropped because they are not the jump's doing.
        Assert.Equal([request], c.SentSoFar().Skip(before).Select(f => f.Id).Where(id => id != MessageID.C2SHeartBeat));
        // Checks only that some answer is awaited;
        // EachScreenWaitsForItsOwnAnswerAndTheTaskListIsFetchedOnce checks which one belongs to
        // which screen.
        Assert.NotEmpty(c.Read(() => FunctionJumpPanel.PendingAnswers));
    }

    [Theory]
    [InlineData(Function.eArtist)]
    [InlineData(Function.eMail)]
    [InlineData(Function.eNone)]
    [InlineData(Function.eAction)]
    [InlineData(Function.eGrandTheatre)]
    [InlineData(Function.eInformation)]
    public async Task ALockedOrUnjumpableFunctionSendsAndPushesNothing(Function function)
    {
        using var c = await LogIn(1);
        int before = c.SentSoFar().Count;
        c.Do(() => FunctionJumpPanel.JumpToTarget(function, E_UItype.AD));
        Assert.DoesNotContain(c.SentSoFar().Skip(before), f => f.Id != MessageID.C2SHeartBeat);
        // A jump that pushed its return target would make this pop yield AD; Home means that
        // nothing was pushed.
        Assert.Equal(E_UItype.Home, c.Read(() => UIManager.Instance!.PopOpenUI()));
        // The artist entry is the row with a level to name: it needs level 3 and the player has 1.
        if (function == Function.eArtist) Assert.Equal("需要角色等级达到<color=#eb29a0>3</color>级", c.LastTip);
    }

    [Fact]
    public async Task EachScreenWaitsForItsOwnAnswerAndTheTaskListIsFetchedOnce()
    {
        using var c = await LogIn(5);
        // The answers come from the test alone, in its order.
        _server.Silent = true;
        c.Do(() => FunctionJumpPanel.JumpToTarget(Function.eShop, E_UItype.AD));
        c.Do(() => FunctionJumpPanel.JumpToTarget(Function.eTask, E_UItype.AD));
        // The second task jump comes while the first still waits, and must not add a second wait
        // for the same answer.
        c.Do(() => FunctionJumpPanel.JumpToTarget(Function.eTask, E_UItype.AD));
        // Order sorts by the enum's value, so the check does not depend on which jump came first;
        // the expected ids must stand in that order too.
        Assert.Equal([MessageID.S2CSyncMallLimitInfo, MessageID.S2CGetAllQuest], c.Read(() => FunctionJumpPanel.PendingAnswers).Order());

        // An answer nobody waits for opens nothing; each awaited one opens its own screen, once.
        _server.Push(MessageID.S2CGetChapterList);
        // Pushed after the chapter list, so once the task screen is asked for, the unawaited
        // answer has already been handled and the check on Plot means something.
        _server.Push(MessageID.S2CGetAllQuest);
        await c.StepUntil(() => Asked(c, E_UItype.Task), "the task screen");
        Assert.False(Asked(c, E_UItype.Plot));
        // The task answer removes its own wait and leaves the shop's in place.
        Assert.Equal([MessageID.S2CSyncMallLimitInfo], c.Read(() => FunctionJumpPanel.PendingAnswers));
        _server.Push(MessageID.S2CSyncMallLimitInfo);
        await c.StepUntil(() => Asked(c, E_UItype.Shop), "the shop screen");
        Assert.Empty(c.Read(() => FunctionJumpPanel.PendingAnswers));

        // The task list is in: the next task jump opens the screen at once and asks for nothing.
        Assert.True(c.Read(() => FunctionJumpPanel.HasTaskData));
        // Drops the return targets of the earlier jumps, so that the AD popped at the end can only
        // come from the jump below.
        c.Do(() => UIManager.Instance!.ClearPushPanel());
        int before = c.SentSoFar().Count;
        c.Do(() => FunctionJumpPanel.JumpToTarget(Function.eTask, E_UItype.AD));
        await c.StepUntil(() => true, "a frame");
        Assert.DoesNotContain(c.SentSoFar().Skip(before), f => f.Id == MessageID.C2SGetAllQuest);
        Assert.Empty(c.Read(() => FunctionJumpPanel.PendingAnswers));
        Assert.Equal(E_UItype.AD, c.Read(() => UIManager.Instance!.PopOpenUI()));   // opened and its return target pushed at once
    }

    [Fact]
    public async Task TheChatOpensWithoutAReturnTargetAndClosedFunctionsSayTheyAreNotOpen()
    {
        using var c = await LogIn(1);
        // The player left the chat on the system channel last; the jump opens it on All.
        c.Do(() => protocol.ProtocolChat.SendCallback.SetChatChannel(ChatMainChannel.System));
        c.Do(() => FunctionJumpPanel.JumpToTarget(Function.eChat, E_UItype.AD));
        await c.StepUntil(() => Asked(c, E_UItype.Chat), "the chat");
        // Asked also accepts a logged loading failure, so this wait demands a panel that is really
        // shown before its tabs are read.
        await c.StepUntil(() => c.Read(() => UIManager.Instance!.PanelDic.TryGetValue(E_UItype.Chat, out var p) && p.IsShow), "the chat shown");
        Assert.Equal(ChatMainChannel.All, c.Read(static () => protocol.ProtocolChat.SendCallback.GetChatChannel()));
        await c.StepUntil(() => c.Read(() => c.Driver.Find(HeadlessClient.PanelRoot + "ChatPanel(Clone)/Left/Left_Btn_List/_Toggle_All").GetComponent<Engine.Ui.Toggle>()!.IsOn), "the All tab on");
        // System was the channel set before the jump, so this tab would be on if the jump had kept
        // the last channel.
        Assert.False(c.Read(() => c.Driver.Find(HeadlessClient.PanelRoot + "ChatPanel(Clone)/Left/Left_Btn_List/_Toggle_System").GetComponent<Engine.Ui.Toggle>()!.IsOn));
        // AD was passed as the return target, yet Home comes out: the chat jump pushes none.
        Assert.Equal(E_UItype.Home, c.Read(() => UIManager.Instance!.PopOpenUI()));
        c.Do(() => FunctionJumpPanel.JumpToTarget(Function.eCharge, E_UItype.AD));
        await c.StepUntil(() => c.BoxText is not null, "the message box");
        Assert.Equal(FunctionJumpPanel.NotOpenText, c.BoxText);
    }
}
