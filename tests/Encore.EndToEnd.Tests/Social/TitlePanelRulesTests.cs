/*
 * Checks the title screen's rules on one client whose titles and friends come from frames the
 * server pushes, so a test sets the exact ages and marks it needs. The test framework builds a new
 * instance for each test and runs InitializeAsync before it, so server and client are not shared
 * between tests. OpenWith pushes a list and opens the screen; Row, Look and Time then read a row
 * by its title id. Outgoing frames are judged from a count taken beforehand, by skipping what was
 * sent earlier.
 */
using Encore.EndToEnd.Tests.Home;
using Encore.EndToEnd.Tests.Net;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.LocalServer;
using Message;
using protocol;
using Titles = protocol.ProtoclTitle.SendCallback;

namespace Encore.EndToEnd.Tests.Social;

/// <summary>One whole client on the title screen, its titles fed by frames the server pushes: the rows' looks, the countdown to expiry, and the shares' rules.</summary>
public sealed class TitlePanelRulesTests : IAsyncLifetime
{
    private const string Panel = HeadlessClient.PanelRoot + "TitlePanel(Clone)/";
    private const string Show = Panel + "_Show_Content/";
    private readonly LocalGameServer _server = new(recordFrames: true);
    private HeadlessClient _c = null!;
    /// <summary>
    /// The logged-in player's id, kept so that a chat line can be pushed under a different sender.
    /// </summary>
    private long _self;

    public async ValueTask InitializeAsync()
    {
        _server.Start();
        _c = await HomeLogin.LogIn(_server, "称号规则");
        _self = _c.Read(static () => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerId);
    }

    /// <summary>
    /// The client goes first, while the server it talks to still exists.
    /// </summary>
    public ValueTask DisposeAsync()
    {
        _c.Dispose();
        _server.Dispose();
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// Null when the title panel is missing or hidden, which lets the same property serve as a wait
    /// condition and, once open, as the way to the rows.
    /// </summary>
    private UITitlePanel? Screen => _c.Read(static () => UIManager.Instance!.PanelDic.GetValueOrDefault(E_UItype.Title) is UITitlePanel { IsShow: true } p ? p : null);

    /// <summary>
    /// The client's clock as whole seconds since 08:00 on 1 January 1970, which is the Unix count
    /// for a clock eight hours ahead of UTC: 08:01:30 on that day gives 90.
    /// </summary>
    private long Now => _c.Read(static () => (long)(PublicTools.CurrentTime() - new DateTime(1970, 1, 1, 8, 0, 0)).TotalSeconds);

    /// <summary>The server's list replaced by these titles, then the screen opened on it.</summary>
    private async Task OpenWith(params BaseTitle[] owned)
    {
        _server.Push(MessageID.S2CGetTitleInfo, new S2CGetTitleInfo { BaseTitleInfos = { owned } });
        // The screen is opened only after the client has taken in the pushed list, so that its
        // rows are filled from these titles.
        await _c.StepUntil(() => _c.Read(() => Titles.m_TitleInfoList.Count == owned.Length), "the title list");
        _c.Do(() => UIManager.Instance!.ShowUIPanel(E_UItype.Title, true));
        await _c.StepUntil(() => Screen is not null, "the title screen");
    }

    /// <summary>
    /// Looked up again on each call, so a test does not keep hold of a row across a refill. Throws
    /// if no row carries the title.
    /// </summary>
    private TitleItem Row(int id) => _c.Read(() => Screen!.Rows.First(r => r.m_CurrentInfo?.id == id));

    /// <summary>
    /// One digit per part in the order of the array, 1 for active. "110001" is a worn title with
    /// its show and remove buttons, "001100" one not owned, with tips and mask.
    /// </summary>
    private string Look(int id)
    {
        var row = Row(id);
        string[] parts = ["_Image_IsUsed", "_Button_Show", "_Button_Tips", "_Image_diMask", "_Button_Use", "_Button_Remove"];
        return _c.Read(() => string.Concat(parts.Select(p => row.Node.Find(p)!.ActiveSelf ? "1" : "0")));
    }

    private string Time(int id) => _c.Read(() => Row(id).Node.Find("_Text_Time")!.GetComponent<Text>()!.Content);

    [Fact]
    public async Task RowsShowTheirStateAndValidityAndATimedTitleRunsOutIntoANotOwnedRowThatIsNoLongerWorn()
    {
        long now = Now;
        // 1 owned for ever; 3 (72 h) with 90 s left and worn; 4 (30 h) not owned; 2 not owned but named by a card.
        await OpenWith(new BaseTitle { TitleId = 1, ValidTime = now, IsNewGet = 1 }, new BaseTitle { TitleId = 3, ValidTime = now - 72 * 3600 + 90, IsNewGet = 1 });
        _c.Do(() => { Titles.m_CurrentTitleID = 3; ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.TitleID = 3; Screen!.ShowTitleList(); });

        // Worn mark, show, tips, not-owned mask, use, remove.
        Assert.Equal(("010010", "110001", "001100"), (Look(1), Look(3), Look(4)));
        // Making 2 the current title and then going back to 3 must leave a row for 2, since its
        // time is read next.
        _c.Do(() => { Titles.m_CurrentTitleID = 2; Screen!.ShowTitleList(); Titles.m_CurrentTitleID = 3; Screen!.ShowTitleList(); });
        // Whole days are shown, so the 30 hours of title 4 read as one day.
        Assert.Equal(("永久", "1天", "永久"), (Time(1), Time(4), Time(2)));
        Assert.Equal("1分", Time(3));

        int sent = _c.SentSoFar().Count;
        // At sixty frames a second this is 31 s, which takes the 90 s to just under 60 and the
        // text from minutes to seconds. The range below leaves room for time already spent opening
        // the screen.
        _c.Rt.Step(31 * 60);
        double left = _c.Read(() => Row(3).m_cutdownTime);
        Assert.InRange(left, 50, 60);
        // The cast drops the fraction, so 58.7 s must read as 58.
        Assert.Equal((long)left + "秒", Time(3));
        // Another minute outlasts what is left. The row then shows the title's full term again, 72
        // hours as three days, and the worn id must be cleared in both places that hold it.
        _c.Rt.Step(60 * 60);
        Assert.Equal(("001100", "3天"), (Look(3), Time(3)));
        Assert.Equal(0, _c.Read(static () => Titles.m_CurrentTitleID));
        Assert.Equal(0, _c.Read(static () => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.TitleID));
        Assert.Equal([1], _c.Read(static () => Titles.m_TitleInfoList.Select(t => t.TitleId).ToList()));
        // The client forgets the title by itself: running out must not send a request to take it
        // off.
        Assert.DoesNotContain(_c.SentSoFar().Skip(sent), f => f.Id == MessageID.C2SSetTitleID);

        // A title that has already run out when its row is filled is forgotten at once; its row counts nothing down.
        _server.Push(MessageID.S2CGetTitleInfo, new S2CGetTitleInfo { BaseTitleInfos = { new BaseTitle { TitleId = 1, ValidTime = now }, new BaseTitle { TitleId = 4, ValidTime = Now - 31 * 3600 } } });
        await _c.StepUntil(() => _c.Read(() => Titles.m_TitleInfoList.Count == 2), "the new list");
        _c.Do(() => Screen!.ShowTitleList());
        Assert.Equal(("001100", "1天", 0.0), (Look(4), Time(4), _c.Read(() => Row(4).m_cutdownTime)));
        Assert.Equal([1], _c.Read(static () => Titles.m_TitleInfoList.Select(t => t.TitleId).ToList()));
    }

    [Fact]
    public async Task TheFirstTapOnANewTitleOnlyClearsItsMarkAndTheLastMarkTakesTheTitleDot()
    {
        long now = Now;
        _server.Push(MessageID.S2CRedNotice, new S2CRedNotice { FunctionId = ProtoclTitle.TitleRedNotice });
        // IsNewGet = 0 gives a row its new mark; the other tests pass 1 to have none.
        await OpenWith(new BaseTitle { TitleId = 1, ValidTime = now, IsNewGet = 0 }, new BaseTitle { TitleId = 3, ValidTime = now, IsNewGet = 0 });
        bool Dot() => _c.Read(static () => ProtoclLogin.ClientCallBack.SendCallback.RedNotice.Contains(ProtoclTitle.TitleRedNotice));
        bool Marked(int id) => _c.Read(() => Row(id).Node.Find("_Image_IsNew")!.ActiveSelf);
        // The title ids of the clearing requests in the order they were sent, so a repeated or
        // extra request would change the array.
        int[] Cleared() => _c.SentSoFar().Where(f => f.Id == MessageID.C2SChangeTitleIdStatus).Select(f => C2SChangeTitleIdStatus.Parser.ParseFrom(f.Body).TitleID).ToArray();
        Assert.True(Dot());
        Assert.True(Marked(1) && Marked(3));

        // The rows share one name: each row's cover is tapped where it shows.
        async Task TapMark(int id)
        {
            var cover = _c.Read(() => Row(id).Node.Find("_Button_Blocking")!);
            _c.Tap(_c.Read(() => _c.Driver.CenterOf(cover)));
            // Waits on the very cover that was tapped, not on a row looked up again.
            await _c.StepUntil(() => _c.Read(() => !cover.ActiveSelf), "the mark of title " + id + " cleared");
        }

        await TapMark(1);
        Assert.Equal([1], Cleared());
        Assert.False(Marked(1));
        Assert.True(Marked(3));
        // Title 3 is still marked, so the dot has to stay; it goes with the last mark below.
        Assert.True(Dot());
        // The mark gone, the row's own buttons answer the next tap.
        Assert.False(_c.Read(() => Row(1).Node.Find("_Button_Blocking")!.ActiveSelf));

        await TapMark(3);
        Assert.Equal([1, 3], Cleared());
        Assert.False(Marked(3));
        Assert.False(Dot());
    }

    [Fact]
    public async Task ChannelSharesShareACooldownAndCloseOnTheirOwnEchoAndTheFriendShareGoesOnlyToOnlineFriends()
    {
        await OpenWith(new BaseTitle { TitleId = 1, ValidTime = Now, IsNewGet = 1 });
        await FriendScreenTests.Press(_c, () => Row(1).Node.Find("_Button_Show")!, "the show button");
        await _c.StepUntil(() => _c.Read(() => Screen!.ShowcaseOpen), "the showcase");

        // Another player's title line on the home channel is not this share's echo.
        _server.Push(MessageID.S2CChat, new S2CChat { ChannelId = 1, SendPlayerId = _self + 1, SendPlayerName = "别人", Content = "7*1*展示了称号" });
        _c.Rt.Step(5);
        Assert.True(_c.Read(() => Screen!.ShowcaseOpen));

        // With friends but none online the friend share only tips.
        _server.Push(MessageID.S2CFriendList, new S2CFriendList { FriendVitInfos = { new FriendVit { FriendBaseInfo = new FriendBase { PlayerId = 901, Name = "离线", LogOutTime = Now - 600 } } } });
        await _c.StepUntil(() => _c.Read(static () => ProtoclFriend.SendCallback.m_FriendListDic?.Count == 1), "the friend list");
        await _c.Press(Show + "_Button_Part/_Button_chat");
        Assert.Equal(UITitlePanel.NoOnlineFriendTip, _c.LastTip);
        // The row of share buttons is still there, so the friend list did not take its place.
        Assert.True(_c.Read(() => _c.Driver.Find(Show + "_Button_Part").ActiveSelf));

        int mark = _c.SentSoFar().Count;
        await _c.Press(Show + "_Button_Part/_Button_current");
        await _c.StepUntil(() => !_c.Read(() => Screen!.ShowcaseOpen) && _c.LastTip == UITitlePanel.SentTip, "the echo closing the showcase");
        await FriendScreenTests.Press(_c, () => Row(1).Node.Find("_Button_Show")!, "the show button again");
        // A different channel, pressed straight after the first share, must still be refused: the
        // cooldown is common to both.
        await _c.Press(Show + "_Button_Part/_Button_laba");
        Assert.Equal(UITitlePanel.TooFrequentTip, _c.LastTip);
        var shares = _c.SentSoFar().Skip(mark).Where(f => f.Id == MessageID.C2SChat).Select(f => C2SChat.Parser.ParseFrom(f.Body)).ToList();
        // A list of exactly one share also proves that the refused press sent nothing.
        Assert.Equal([(1, "7*1*展示了称号")], shares.Select(s => (s.ChannelId, s.Content)));

        // An online friend in the list: the friend share is not held by the cooldown and closes the showcase at once.
        _server.Push(MessageID.S2CFriendList, new S2CFriendList { FriendVitInfos = { new FriendVit { FriendBaseInfo = new FriendBase { PlayerId = 902, Name = "<b>在线</b>", LogOutTime = 0 } },
            new FriendVit { FriendBaseInfo = new FriendBase { PlayerId = 901, Name = "离线", LogOutTime = Now - 600 } } } });
        await _c.StepUntil(() => _c.Read(static () => ProtoclFriend.SendCallback.m_FriendListDic?.Count == 2), "two friends");
        await _c.Press(Show + "_Button_Part/_Button_chat");
        // Two friends were pushed and one is shown: 901 is offline and left out.
        await _c.StepUntil(() => _c.Read(() => Screen!.ShownFriends.Count() == 1 && !_c.Driver.Find(Show + "_Mask").ActiveSelf), "the online friend listed");
        var friend = _c.Read(() => Screen!.ShownFriends.Single());
        // RichText is off, so the tags in the name must appear as plain characters and not style
        // it.
        Assert.Equal((902L, "<b>在线</b>", false), _c.Read(() => (friend.m_FriendPlayerID, friend.Node.Find("Panel/_Name")!.GetComponent<Text>()!.Content, friend.Node.Find("Panel/_Name")!.GetComponent<Text>()!.RichText)));
        mark = _c.SentSoFar().Count;
        await _c.Press(Panel + "_Show_Content/_Friend_Part/_ScrollView_Friend/Viewport/_Content/TitleFriendItem(Clone)/Panel/_Button_Share");
        // No wait here: unlike a channel share, this one closes the showcase without an echo.
        Assert.False(_c.Read(() => Screen!.ShowcaseOpen));
        Assert.Equal(UITitlePanel.SentTip, _c.LastTip);
        var share = C2SChat.Parser.ParseFrom(_c.SentSoFar().Skip(mark).Single(f => f.Id == MessageID.C2SChat).Body);
        Assert.Equal((4, 902L, "7*1*展示了称号"), (share.ChannelId, share.PlayerId, share.Content));
    }
}
