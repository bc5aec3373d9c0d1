/*
 * Follows one title through two clients on a local server: a opens the title screen, clears the
 * new mark, wears the title and shares it, b opens it from chat and sees it on a's plate in a wait
 * room, and a then logs in again. The steps build on one another, so their order matters. Changes
 * are checked on the screen, in the client's stored player data and, for wearing, in the server's
 * world. Waits take conditions that are read again as the client steps.
 */
using Encore.Engine.Nodes;
using Encore.EndToEnd.Tests.Net;
using Encore.EndToEnd.Tests.Rooms;
using Encore.LocalServer;
using Message;
using protocol;
using Titles = protocol.ProtoclTitle.SendCallback;

namespace Encore.EndToEnd.Tests.Social;

/// <summary>Two whole clients and the titles: the title screen, wearing, sharing into chat, the viewer in the other's chat, the plate in a shared room and a new login.</summary>
public sealed class TitleScreenTests
{
    private const string Root = HeadlessClient.PanelRoot;
    private const string Panel = Root + "TitlePanel(Clone)/";
    private const string Strip = Root + "HomePanel(Clone)/ChatArea/ChatFunctionArea/";
    private const string Chat = Root + "ChatPanel(Clone)/";
    /// <summary>
    /// The title a new player already owns here, which is why the screen first reads one of eight
    /// and the row carries a new mark.
    /// </summary>
    private const int Starting = ServerWorld.StartingTitle;

    private static UITitlePanel? Screen(HeadlessClient c) =>
        c.Read(static () => UIManager.Instance!.PanelDic.GetValueOrDefault(E_UItype.Title) is UITitlePanel { IsShow: true } p ? p : null);

    /// <summary>
    /// Waits until the waiting mask is gone, the node is active and a raycast at its centre lands
    /// on it or inside it, then clicks there. The node comes as a function because rows and chat
    /// lines may not exist yet, or be made anew, while the client steps.
    /// </summary>
    private static async Task Press(HeadlessClient c, Func<Node?> node, string what)
    {
        await c.StepUntil(() => c.Read(() =>
        {
            var n = node();
            if (UIManager.Instance?.WaitUIMask is { WaitUIShow: true } || n is not { ActiveInHierarchy: true }) return false;
            return c.Driver.Ui.Raycast(c.Driver.CenterOf(n)) is { } hit && hit.Node.IsChildOf(n);
        }), what);
        c.Do(() => c.Driver.ClickAt(c.Driver.CenterOf(node()!)));
    }

    /// <summary>
    /// Needs the title screen open and a row for this title, and throws otherwise.
    /// </summary>
    private static Node RowPart(HeadlessClient c, int titleId, string part) =>
        Screen(c)!.Rows.First(r => r.m_CurrentInfo?.id == titleId).Node.Find(part)!;

    private static bool Active(HeadlessClient c, int titleId, string part) => c.Read(() => RowPart(c, titleId, part).ActiveSelf);

    [Fact]
    public async Task APlayerWearsAndSharesATitleTheOtherSeesItInChatAndOnTheRoomPlateAndItStaysWornAfterANewLogin()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        var (a, aId) = await RoomPlayers.LogIn(server, "称号甲", "阿称");
        var (b, _) = await RoomPlayers.LogIn(server, "称号乙", "阿号");
        // a is replaced by a second client further down, so it cannot sit in a using; the finally
        // disposes whichever client it holds by then.
        using (b)
        try
        {
            // The title screen opens on the title list, as the player's own card opens it.
            a.Do(UITitlePanel.AskAndOpen);
            await a.StepUntil(() => Screen(a) is not null, "the title screen");
            Assert.Equal("已获得数量:1/8", a.Read(() => a.Driver.Find(Panel + "RightUI/Image_BG/_Text_Value").GetComponent<Engine.Ui.Text>()!.Content));
            Assert.True(Active(a, Starting, "_Image_IsNew"));

            // The first click on the new title only clears its mark.
            await Press(a, () => RowPart(a, Starting, "_Button_Blocking"), "the new mark's cover");
            await a.StepUntil(() => !Active(a, Starting, "_Image_IsNew"), "the mark cleared");
            Assert.True(server.Sees(f => f.Any(x => x.Id == MessageID.C2SChangeTitleIdStatus)));
            Assert.DoesNotContain(ProtoclTitle.TitleRedNotice, a.Read(static () => ProtoclLogin.ClientCallBack.SendCallback.RedNotice.ToList()));
            // The tap must not have gone through the cover to the wear button beneath.
            Assert.NotEqual(ProtoclTitle.WornTip, a.LastTip);

            await Press(a, () => RowPart(a, Starting, "_Button_Use"), "the wear button");
            await a.StepUntil(() => a.LastTip == ProtoclTitle.WornTip && Active(a, Starting, "_Image_IsUsed"), "the title worn");
            Assert.True(Active(a, Starting, "_Button_Remove"));
            // The server's own record has to agree, as the new login at the end takes the worn
            // title from there.
            Assert.Equal(Starting, server.World.PlayerById(aId)!.TitleId);
            Assert.Equal(Starting, a.Read(static () => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.TitleID));

            // The showcase shares it on the home channel and closes on the server's echo.
            await Press(a, () => RowPart(a, Starting, "_Button_Show"), "the show button");
            // The showcase must also have put one child, the title's display, in its holder before
            // the share is pressed.
            await a.StepUntil(() => a.Read(() => Screen(a)!.ShowcaseOpen && a.Driver.Find(Panel + "_Show_Content/_top_Part/_Title_Pre").ChildCount == 1), "the showcase");
            await a.Press(Panel + "_Show_Content/_Button_Part/_Button_current");
            await a.StepUntil(() => a.LastTip == UITitlePanel.SentTip && !a.Read(() => Screen(a)!.ShowcaseOpen), "the share confirmed");

            // b's chat shows the title line; its title button opens the viewer with the title's effect.
            await b.StepUntil(() => b.Read(() => ProtocolChat.SendCallback.GetChatRecord(ChatMainChannel.Home)?.Any(l => l.ShowType == (int)ResultType.Title && l.SendPlayerId == aId) == true), "the title line");
            await b.Press(Strip + "Image_AllMsg_Obj");
            await b.StepUntil(() => b.Read(() => UIManager.Instance!.PanelDic.GetValueOrDefault(E_UItype.Chat) is { IsShow: true }), "b's chat");
            // The first title card that is visible among b's chat lines, or null as long as there
            // is none, which Press takes as not ready.
            Node? TitleButton() => b.Driver.Find(Chat.TrimEnd('/')).GetComponentsInChildren<ChatItem>().Select(i => i.Node.Find("Left/Title")).FirstOrDefault(t => t is { ActiveInHierarchy: true });
            await Press(b, TitleButton, "the title card");
            await b.StepUntil(() => b.Read(() => b.Driver.Find(Chat + "TitleChat").GetComponent<TitleChatPanel>()!.Shown is { Name: "title_newstar(Clone)" }), "the title's effect");
            await b.Press(Chat + "TitleChat/_TitlePanel/_Button_Close");
            await b.Press(Chat + "Top/Top_Back_Btn");

            // In a shared wait room b's plate of a follows a's title (306).
            a.Do(() => UIManager.Instance!.ShowUIPanel(E_UItype.Home, true));
            await a.StepUntil(() => a.Read(() => UIHomePanel.Instance is { IsShow: true }), "a home");
            await RoomPlayers.Host(a);
            await RoomPlayers.Join(b);
            // Null until b's room panel and a's plate exist; the patterns below then simply do not
            // match and the wait goes on.
            UIWaitRoomPanel.HeadPlate? Plate() => RoomPlayers.Panel(b)?.PlateOf(aId);
            await b.StepUntil(() => b.Read(() => Plate() is { TitleId: Starting, View.m_TitleObf: not null }), "a's plate with its title");
            a.Do(() => ProtoclTitle.ReceiveRequest.SetTitle(0));
            // The bare plate has to be seen before the title is put on again, or the last wait
            // could pass on the plate's earlier state.
            await b.StepUntil(() => b.Read(() => Plate() is { TitleId: 0, View.m_TitleObf: null }), "a's plate without a title");
            a.Do(() => ProtoclTitle.ReceiveRequest.SetTitle(Starting));
            await b.StepUntil(() => b.Read(() => Plate() is { TitleId: Starting, View.m_TitleObf: not null }), "a's plate with its title again");

            // After a new login the title is still worn.
            a.Dispose();
            // The same server keeps running while the client is new, so the worn title can only
            // come back from what the server kept.
            a = new HeadlessClient(server: server);
            await a.LoginUntil("称号甲", E_UItype.Home);
            Assert.Equal(Starting, a.Read(static () => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.TitleID));
            Assert.Equal(Starting, a.Read(static () => Titles.m_CurrentTitleID));
        }
        finally { a.Dispose(); }
    }
}
