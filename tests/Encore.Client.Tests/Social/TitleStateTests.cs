/*
 * Feeds encoded title replies through the network listener and checks the static title and login
 * records they change. The state under test is static, so the constructor and `Dispose` both reset
 * it, which keeps one test's titles out of the next. A test sends frames with `Receive`, then
 * reads the owned list, the list of new titles, the worn title, the red notices, the recorded tips
 * and the events. The countdown and expiry checks call the title state's methods directly, with
 * the server clock held at `Now`.
 */
using Encore.Client.Tests.Net;
using Encore.Config;
using Encore.Testing;
using Message;
using protocol;
using Login = protocol.ProtoclLogin.ClientCallBack.SendCallback;
using Titles = protocol.ProtoclTitle.SendCallback;

namespace Encore.Client.Tests.Social;

/// <summary>The title state's handlers fed frames straight into the listener, on a fixed server clock.</summary>
public sealed class TitleStateTests : IDisposable
{
    private const long Now = 1_800_000_000;
    private readonly TestRuntime _rt = new();
    private readonly NetWorkManager _manager;
    private readonly RecordingNetUi _ui;
    private readonly List<MessageID> _events = new();

    public TitleStateTests()
    {
        _rt.Runtime.MakeCurrent();
        // Old static state is cleared before the recording UI, the clock and the manager are set
        // up, so none of these resets runs over what the test installs.
        NetServices.Reset();
        Login.ResetForTests();
        Titles.ResetForTests();
        _ui = RecordingNetUi.Install();
        UiLinks.ServerClock = static () => (Now, 0f);
        NetWorkManager.Create();
        _manager = NetWorkManager.Instance!;
        _ = _manager.Init();
        Titles.OnBattleEvent += (id, _) => _events.Add(id);
    }

    public void Dispose()
    {
        // The manager goes first, while the services and links it was created with are still in
        // place; the runtime goes last.
        _manager.Destroy();
        Titles.ResetForTests();
        Login.ResetForTests();
        NetServices.Reset();
        UiLinks.Reset();
        _rt.Dispose();
    }

    /// <summary>
    /// A non-zero `error` makes the frame a refusal, even when it carries a body.
    /// </summary>
    private void Receive(MessageID id, Google.Protobuf.IMessage? body = null, ushort error = 0) =>
        _manager.Listener.Append(Frames.Of(id, body, error));

    /// <summary>
    /// By default a title was gained at `Now` and has been seen; `seen: 0` is what puts it among
    /// the new ones when a list arrives.
    /// </summary>
    private static BaseTitle Title(int id, long gained = Now, int seen = 1) => new() { TitleId = id, ValidTime = gained, IsNewGet = seen };

    [Fact]
    public void TheListReplacesTheOwnedTitlesAndMarksTheUnseenOnesNewWhileARefusalChangesNothing()
    {
        Receive(MessageID.S2CGetTitleInfo, new S2CGetTitleInfo { BaseTitleInfos = { Title(3, seen: 0), Title(1), Title(2, seen: 0) } });
        Assert.Equal([3, 1, 2], Titles.m_TitleInfoList.Select(t => t.TitleId));
        Assert.Equal([3, 2], Titles.m_RedList);
        Assert.Equal([MessageID.S2CGetTitleInfo], _events);

        // The refused frame carries a valid list on purpose. Three frames are sent in this test
        // but only two events are expected, so the refusal must raise none.
        Receive(MessageID.S2CGetTitleInfo, new S2CGetTitleInfo { BaseTitleInfos = { Title(1) } }, error: 1);
        Receive(MessageID.S2CGetTitleInfo, new S2CGetTitleInfo { BaseTitleInfos = { Title(1) } });
        Assert.Equal([1], Titles.m_TitleInfoList.Select(t => t.TitleId));
        Assert.Empty(Titles.m_RedList);
        Assert.Equal(2, _events.Count);
    }

    [Theory]
    [InlineData(2, ProtoclTitle.WornTip)]
    [InlineData(0, ProtoclTitle.TakenOffTip)]
    public void AWearReplySetsTheWornTitleOnBothRecordsAndOnlyThenTipsWornOrTakenOff(int titleId, string tip)
    {
        // Both records start at 5, a value neither case sends, so an unchanged 5 shows that the
        // refusal was ignored and any other value shows that the reply was applied.
        Login.PlayerInfo.TitleID = 5;
        Titles.m_CurrentTitleID = 5;
        Receive(MessageID.S2CSetTitleID, new S2CSetTitleID { TitleID = titleId }, error: 22001);
        Assert.Equal(5, Titles.m_CurrentTitleID);
        Assert.Empty(_ui.Tips);

        Receive(MessageID.S2CSetTitleID, new S2CSetTitleID { TitleID = titleId });
        Assert.Equal(titleId, Titles.m_CurrentTitleID);
        Assert.Equal(titleId, Login.PlayerInfo.TitleID);
        Assert.Equal([tip], _ui.Tips);
        Assert.Equal([MessageID.S2CSetTitleID], _events);
    }

    [Fact]
    public void ANewTitleLightsTheDotButIsMarkedNewOnlyByTheNextListAndOneOwnedStaysAsItWas()
    {
        Receive(MessageID.S2CGetTitleInfo, new S2CGetTitleInfo { BaseTitleInfos = { Title(1, gained: 100) } });
        // Clearing the list's own event lets the closing check prove that neither reward frame
        // raises one.
        _events.Clear();

        // Title 1 is already owned, so its reward is dropped whole: the gain time stays 100 rather
        // than 999, and no red notice is lit even though the frame marks it unseen.
        Receive(MessageID.S2CTitleReward, new S2CTitleReward { BaseTitleInfos = { Title(1, gained: 999, seen: 0) } });
        Assert.DoesNotContain(ProtoclTitle.TitleRedNotice, Login.RedNotice);
        Assert.Equal(100, Titles.m_TitleInfoList.Single().ValidTime);

        Receive(MessageID.S2CTitleReward, new S2CTitleReward { BaseTitleInfos = { Title(4, seen: 0) } });
        Assert.Equal([1, 4], Titles.m_TitleInfoList.Select(t => t.TitleId));
        Assert.Contains(ProtoclTitle.TitleRedNotice, Login.RedNotice);
        Assert.Empty(Titles.m_RedList);
        Assert.Empty(_events);
    }

    [Theory]
    [InlineData(72, -3600, 255_600)] // gained an hour ago
    [InlineData(72, 3600, 255_600)] // a gain time ahead of the clock counts as time passed all the same
    [InlineData(30, -30 * 3600, 0)]
    public void TheTimeLeftIsTheRowsHoursLessTheTimeSinceTheGainOnTheServerClock(int hours, long offset, double left)
    {
        var row = new Itemtitle.Data { id = 3, effectiveTime = hours };
        // The time left is hours × 3600 less the absolute distance between gain and clock. For 72
        // hours and an offset of 3600 either way that is 259,200 - 3,600 = 255,600; for 30 hours
        // gained 30 hours ago it is 0.
        Assert.Equal(left, Titles.GetCountdownTime(Title(3, gained: Now + offset), row));
    }

    [Fact]
    public void AnExpiredRowForgetsItsTitleAndALoginStartsFromTheWornTitleItReports()
    {
        Receive(MessageID.S2CGetTitleInfo, new S2CGetTitleInfo { BaseTitleInfos = { Title(3, seen: 0), Title(1) } });
        // Title 3 was gained at `Now`, so by the clock it has 72 hours left, yet it is removed.
        // The call itself means expiry; deciding when the time is up falls to the caller.
        Titles.RefreshTitleState(new Itemtitle.Data { id = 3, effectiveTime = 72 });
        Assert.Equal([1], Titles.m_TitleInfoList.Select(t => t.TitleId));

        // The login record is set before `StartAfresh`, which empties both lists and takes the
        // worn title from that record.
        Login.PlayerInfo.TitleID = 1;
        Titles.StartAfresh();
        Assert.Empty(Titles.m_TitleInfoList);
        Assert.Empty(Titles.m_RedList);
        Assert.Equal(1, Titles.m_CurrentTitleID);
    }
}
