/*
 * Drives two or more headless clients and one in-process server through pressed screen paths, so
 * each chat line travels from input field to server to the other client's state. The private
 * helpers open the window, type and send, go back, and read the strip and the rows; the tests
 * combine them and then wait on a condition before asserting, since a press returns before the
 * server has answered. Reads and writes of client state go through Read and Do. Each test starts
 * its own server and creates its players before they log in, so nothing carries over between
 * tests. The Panel paths resolve only once the chat window has been opened, which is why OpenChat
 * comes before Send and Rows.
 */
using Encore.EndToEnd.Tests.Net;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Fonts;
using Encore.LocalServer;
using Message;
using protocol;
using Chat = protocol.ProtocolChat.SendCallback;

namespace Encore.EndToEnd.Tests.Social;

/// <summary>
/// Two whole clients chat through their screens against one local server: a line on All from the home strip, a
/// private conversation from the player menu with its record files kept over a new login, a loudspeaker line with
/// and without a loudspeaker, and the skins the server grants.
/// </summary>
public sealed class ChatTests
{
    private const string Root = HeadlessClient.PanelRoot;
    private const string Home = Root + "HomePanel(Clone)/";
    private const string Strip = Home + "ChatArea/ChatFunctionArea/";
    private const string Panel = Root + "ChatPanel(Clone)/";

    /// <summary>
    /// Needs the home screen in front, because the pressed path lies under the home panel; a wait
    /// room has a strip of its own. The wait is on the panel being registered and shown, and two
    /// more steps follow before the caller presses anything inside it.
    /// </summary>
    private static async Task OpenChat(HeadlessClient c)
    {
        await c.Press(Strip + "Image_AllMsg_Obj");
        await c.StepUntil(() => c.Read(() => UIManager.Instance!.PanelDic.TryGetValue(E_UItype.Chat, out var p) && p.IsShow), "the chat window");
        c.Rt.Step(2);
    }

    /// <summary>
    /// Pressing the input field first gives it the focus that the typed text goes to. The method
    /// returns straight after the send button, without knowing whether the line was accepted, so
    /// callers wait for its effect or check the tip.
    /// </summary>
    private static async Task Send(HeadlessClient c, string text)
    {
        await c.Press(Panel + "Left/Chat_Input");
        c.Driver.Type(text);
        await c.Press(Panel + "Left/Chat_Send_Btn");
    }

    private static async Task Back(HeadlessClient c)
    {
        await c.Press(Panel + "Top/Top_Back_Btn");
        c.Rt.Step(2);
    }

    /// <summary>
    /// ToList takes the snapshot inside Read, so assertions later work on a fixed list while the
    /// client goes on adding lines.
    /// </summary>
    private static List<ChatMessageInfo> Held(HeadlessClient c) =>
        c.Read(() => c.Driver.Find(Strip + "Image_AllMsg_Obj").GetComponent<ChatAllMsgShow>()!.Held.ToList());

    /// <summary>
    /// Runs the label's content through the same rich text parser with the label's own setting, so
    /// markup that takes effect disappears and markup shown literally remains. Zero-width spaces
    /// (U+200B) are dropped because they can't be seen, and ConvertFromUtf32 keeps characters that
    /// need a surrogate pair whole.
    /// </summary>
    private static string Visible(Text text)
    {
        var chars = new List<StyledChar>();
        RichText.Parse(text.Content, text.RichText, chars);
        return string.Concat(chars.Where(ch => ch.Codepoint != 0x200B).Select(ch => char.ConvertFromUtf32(ch.Codepoint)));
    }

    /// <summary>
    /// Only rows whose own node is active count, so a row object that exists but is switched off
    /// doesn't upset the expected numbers.
    /// </summary>
    private static IReadOnlyList<ChatItem> Rows(HeadlessClient c) =>
        c.Read(() => c.Driver.Find(Panel + "Left/Left_Chat_Content/Chat_Content_List").GetComponent<UIChatContent>()!.Rows.Where(r => r.Node.ActiveSelf).ToList());

    /// <summary>
    /// Call it before a second line from the same client, with the chat window already open, since
    /// the component is found on that panel. The value written is false, whatever the property's
    /// name suggests: sends after it reach the later checks. Reflection is used to set the property
    /// from outside.
    /// </summary>
    private static void Waive(HeadlessClient c) => c.Do(() =>
    {
        // The send interval is five seconds; a test does not wait it out between its own lines.
        typeof(UIChatSendPart).GetProperty(nameof(UIChatSendPart.canSendMsg))!.SetValue(c.Driver.Find(Panel.TrimEnd('/')).GetComponent<UIChatSendPart>(), false);
    });

    [Fact]
    public async Task TwoPlayersChatOnAllInPrivateAndByLoudspeaker()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        server.World.TryCreatePlayer(server.World.AccountFor("聊天甲"), "阿甲", PlayerSex.Girl, 201, out var pa);
        server.World.TryCreatePlayer(server.World.AccountFor("聊天乙"), "阿乙", PlayerSex.Boy, 101, out var pb);
        // Exactly one loudspeaker is granted, so a single line uses up the stock and the last item
        // check can expect none left.
        server.World.Grant(pa!, [new SimpleItem { ItemConfigId = ChatRoad.LoudspeakerItem, ItemCount = 1 }]);
        // The friendship must exist before the steps on B's side: it makes the add friend button
        // show its cover, and it puts A among the friends B can pick.
        server.World.Friends.MakeFriends(pa!.PlayerId, pb!.PlayerId);
        // A frame lasts a thirtieth of a second on both clients, which the frame count of the
        // loudspeaker bubble further down relies on.
        using var a = new HeadlessClient(frameDelta: 1f / 30f, server);
        using var b = new HeadlessClient(frameDelta: 1f / 30f, server);
        await a.LoginUntil("聊天甲", E_UItype.Home);
        await b.LoginUntil("聊天乙", E_UItype.Home);

        // A opens the chat from the home strip and says hello on All: it goes out on the home channel.
        await OpenChat(a);
        await Send(a, "你好 <b>hi</b>");
        await b.StepUntil(() => Held(b).Any(l => l.Content == "你好 <b>hi</b>"), "b's strip shows a's line");
        // Single asserts more than the wait did: A's line is the one line held, so a duplicate
        // delivery would fail here.
        var line = Held(b).Single();
        Assert.Equal((ChatMainChannel.Home, "阿甲", pa!.PlayerId), (line.ChannelId, line.SendPlayerName, line.SendPlayerId));
        var shown = b.Read(() => Visible(b.Driver.Find(Strip + "Image_AllMsg_Obj/Content/Obj_AllMsg0/Text_Msg_PlayerName").GetComponent<Text>()!));
        // The typed spaces come out as ideographic spaces (U+3000), one more follows the colon and
        // one ends the line. The b tags are still there after the rich text parse, which shows
        // that a player's markup is displayed as text and not applied.
        Assert.Equal("阿甲:\u3000你好\u3000<b>hi</b>\u3000", shown);
        await a.StepUntil(() => Rows(a).Count == 1, "a's own line");
        // A client's own line uses the right side of the row; lines from others use the left,
        // where the next step finds A's head.
        Assert.True(a.Read(() => Rows(a)[0].Right.side!.ActiveSelf));

        // B opens the chat; A's head opens the menu, which covers add friend for a friend. B then picks A among the
        // friends online on the private channel and writes.
        await OpenChat(b);
        // The line arrived while B's window was closed, so this also shows that opening the window
        // fills the list from lines received earlier.
        await b.StepUntil(() => Rows(b).Count == 1, "b's list");
        await b.Press(Panel + "Left/Left_Chat_Content/Chat_Content_List/Viewport/Content/ChatItem0/Left/Icon");
        Assert.True(b.Read(() => b.Driver.Find(Panel + "ChatContentFun/SelectList/ButtonList/_Button_AddFriend/CanNotAddFriend").ActiveSelf));
        await b.Press(Panel + "ChatContentFun");
        await b.Press(Panel + "Left/Left_Btn_List/_Toggle_Private");
        await b.Press(Panel + "Left/Left_Recent_List/Select_Friend_Btn");
        // Rows in the friend picker are named by player id, so the path can be built from A's id
        // without knowing the row's position.
        string row = Panel + "Left_SelectFriend_Panel/Left_SelectFriend_List/FriendList/Viewport/Content/" + pa.PlayerId;
        await b.Press(row + "/Bg");
        await b.Press(Panel + "Left_SelectFriend_Panel/Left_SelectFriend_List/ConfirmBtn");
        // Confirming the picker must set both values: the channel decides where the next line
        // goes, and the partner's id decides to whom.
        Assert.Equal((ChatMainChannel.Private, pa.PlayerId), b.Read(() => (Chat.GetChatChannel(), Chat.currentPrivateChat)));
        await Send(b, "在吗");
        // A leaves the window before the dot is checked, and the check after it confirms that the
        // home strip is visible again.
        await Back(a);
        await a.StepUntil(() => a.Read(() => Chat.ShowRedDot), "a's private dot");
        Assert.True(a.Read(() => a.Driver.Find(Strip + "Image_AllMsg_Obj").ActiveInHierarchy));
        // Each client keeps its own copy under its data directory, in a folder named by its own
        // player id with one file per partner. The two paths therefore mirror each other: A's file
        // is named after B and B's after A.
        string aFile = Path.Combine(a.Rt.DataDir, "ChatRecord", pa.PlayerId.ToString(), pb!.PlayerId + ".txt");
        string bFile = Path.Combine(b.Rt.DataDir, "ChatRecord", pb.PlayerId.ToString(), pa.PlayerId + ".txt");
        await b.StepUntil(() => File.Exists(bFile), "b's record of the conversation");
        Assert.True(File.Exists(aFile));
        // The text is stored with the "1*-1*" prefix in front of what was typed, the same form the
        // hand-made loudspeaker line below uses.
        Assert.Contains("1*-1*在吗", File.ReadAllText(aFile));

        // A new login lists the conversation again.
        a.Do(() => Game.Instance!.ChangeUser());
        // The same client object logs in again, so its data directory with the record file is
        // still the one it used before.
        await a.LoginUntil("聊天甲", E_UItype.Home);
        Assert.Contains(pb.PlayerId, a.Read(() => Chat.PrivateList.Select(p => p.playerId).ToList()));

        // B has no loudspeaker: the loudspeaker channel refuses before sending, and the server refuses a line sent by hand.
        Waive(b);
        await b.Press(Panel + "Left/Left_Btn_List/_Toggle_Trumpet");
        await Send(b, "喇叭");
        Assert.Equal("喇叭数量不足", b.LastTip);
        // The tip alone would not prove that nothing was sent, so the sent frames are checked too.
        // The id is compared first because only a chat frame's body can be parsed as C2SChat; 5 is
        // the loudspeaker channel.
        Assert.DoesNotContain(b.SentSoFar(), f => f.Id == MessageID.C2SChat && C2SChat.Parser.ParseFrom(f.Body).ChannelId == 5);
        // Calling the protocol directly goes past the screen's own stock check, which is the way
        // to reach the server's. The two refusals can be told apart: the screen shows a tip
        // reading 喇叭数量不足, the server's answer a box reading 喇叭不足.
        b.Do(() => ProtocolChat.ReceiveRequest.C2S_Chat(new C2SChat { ChannelId = 5, Content = "1*-1*喇叭" }));
        await b.StepUntil(() => b.BoxText == "喇叭不足", "the server's refusal");
        b.PressOk();

        // A has one: the line reaches B's strip bubble and the server takes the loudspeaker (147).
        await OpenChat(a);
        Waive(a);
        await a.Press(Panel + "Left/Left_Btn_List/_Toggle_Trumpet");
        await Send(a, "大家好");
        // Checks the sending side on its own first. If the line never left A, the failure message
        // carries A's last tip, which usually tells why, instead of a timeout on B's bubble.
        Assert.True(server.Sees(f => f.Any(x => x.Id == MessageID.C2SChat && x.AccountId == a.Store.AccountId && C2SChat.Parser.ParseFrom(x.Body).ChannelId == 5)), "a's loudspeaker line was not sent; tip: " + a.LastTip);
        await b.StepUntil(() => b.Read(() => b.Driver.Find(Strip.TrimEnd('/')).GetComponent<ChatFunctionArea>()!.BubbleShown), "b's loudspeaker bubble");
        Assert.Contains("大家好", b.Read(() => b.Driver.Find(Strip.TrimEnd('/')).GetComponent<ChatFunctionArea>()!.BubbleText));
        // The bubble stays the shared three seconds (90 frames at 30 a second).
        int shownAt = b.Read(() => Engine.Loop.Time.FrameCount);
        await b.StepUntil(() => !b.Read(() => b.Driver.Find(Strip.TrimEnd('/')).GetComponent<ChatFunctionArea>()!.BubbleShown), "the bubble goes");
        // Counting starts when the wait above noticed the bubble, not at the exact frame it
        // appeared, so five frames either side of 90 are allowed.
        Assert.InRange(b.Read(() => Engine.Loop.Time.FrameCount) - shownAt, 85, 95);
        Assert.DoesNotContain(pa.Items, i => i.ItemConfigId == ChatRoad.LoudspeakerItem);
        Assert.Contains(server.Received, f => f.Id == MessageID.C2SChat && f.AccountId == a.Store.AccountId);
    }

    [Fact]
    public async Task TheFriendMenusPrivateChatOpensTheConversationAndItsLineReachesOnlyTheFriend()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        // B logs in first because A's setup callback needs B's player id to make the two friends.
        using var b = await Encore.EndToEnd.Tests.Home.HomeLogin.LogIn(server, "私聊友乙");
        long bId = b.Read(static () => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerId);
        using var a = await Encore.EndToEnd.Tests.Home.HomeLogin.LogIn(server, "私聊友甲", shape: p => server.World.Friends.MakeFriends(p.PlayerId, bId));
        // The onlooker is friends with neither, and is there only so the end of the test can show
        // that the private line did not reach a third client.
        using var onlooker = await Encore.EndToEnd.Tests.Home.HomeLogin.LogIn(server, "旁观者");

        await FriendScreenTests.Open(a);
        // Waits for the doll as well as the row, so that B's selection has fully loaded before its
        // menu is opened.
        await a.StepUntil(() => a.Read(() => FriendScreenTests.Screen(a)!.ListPage!.ShownRows.Any(r => r.m_FriendPlayerID == bId)
            && FriendScreenTests.Screen(a)!.ListPage!.FriendDoll?.CharacterObject is { ActiveInHierarchy: true }), "b on a's list, b's doll beside it");
        await a.Press(FriendScreenTests.Panel + "_FriendListContent/FriendOperateMenu/_MenuBtn");
        await a.Press(FriendScreenTests.Panel + "_FriendListContent/FriendOperateMenu/_MenuItems/_Button_PrivateChat");
        await a.StepUntil(() => a.Read(() => UIManager.Instance!.PanelDic.TryGetValue(E_UItype.Chat, out var p) && p.IsShow), "the chat window");
        // The window can be visible before the conversation is chosen, so channel and partner are
        // waited for separately from the window.
        await a.StepUntil(() => a.Read(() => (Chat.GetChatChannel(), Chat.currentPrivateChat)) == (ChatMainChannel.Private, bId), "the conversation with b");
        Assert.True(a.Read(() => a.Driver.Find(Panel + "Left/Left_Btn_List/_Toggle_Private").GetComponent<Toggle>()!.IsOn));
        Assert.False(a.Read(() => a.Driver.Find(FriendScreenTests.Panel + "_FriendListContent/FriendOperateMenu/_MenuItems").ActiveSelf), "the friend menu closed behind the chat");
        // The conversation heads the private list and names the partner above it.
        var list = () => a.Driver.Find(Panel.TrimEnd('/')).GetComponent<UIChatPrivateList>()!;
        // SequenceEqual with one id demands that B's row is the sole row; the active check adds
        // that the list is really on screen.
        await a.StepUntil(() => a.Read(() => list().Rows.Select(r => r.id).SequenceEqual([bId]) && list().Rows[0].Node.ActiveInHierarchy), "b's row on a's private list");
        Assert.Equal("私聊友乙", a.Read(() => list().PickerLabel));

        long aId = a.Read(static () => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerId);
        await Send(a, "只给你看");
        // On B's side the record is keyed by the partner, here A's id. Until the first line comes
        // there may be no entry, hence TryGetValue, and the null-conditional call copes with a
        // line that has no content.
        await b.StepUntil(() => b.Read(() => Chat.PrivateChatRecord.TryGetValue(aId, out var c)
            && c.chatList.Any(l => l.content?.Contains("只给你看", StringComparison.Ordinal) == true)), "b's private line");
        // Covers the chat frames of all three clients: a single one on any other channel would
        // mean the menu's conversation leaked its line to a wider audience.
        Assert.DoesNotContain(server.Received, f => f.Id == MessageID.C2SChat && C2SChat.Parser.ParseFrom(f.Body).ChannelId != (int)ChatMainChannel.Private);
        Assert.Empty(onlooker.Read(() => Chat.ChatRecord.Values.SelectMany(l => l).Where(l => l.Content.Contains("只给你看", StringComparison.Ordinal)).ToList()));
    }

    [Fact]
    public async Task ThePrivateListKeepsTheSelectedConversationInView()
    {
        using var server = new LocalGameServer();
        server.Start();
        var world = server.World;
        world.TryCreatePlayer(world.AccountFor("私聊列表"), "阿列", PlayerSex.Girl, 201, out var me);
        var peers = new List<long>();
        for (int i = 0; i < 10; i++)
        {
            world.TryCreatePlayer(world.AccountFor("私聊友" + i), "友" + i, PlayerSex.Boy, 101, out var p);
            world.Friends.MakeFriends(me!.PlayerId, p!.PlayerId);
            peers.Add(p.PlayerId);
        }
        using var c = new HeadlessClient(frameDelta: 1f / 30f, server);
        await c.LoginUntil("私聊列表", E_UItype.Home);
        // Ten conversations kept from earlier sessions, the newest first.
        c.Do(() =>
        {
            // The dates fall from 1000 for the first peer to 991 for the tenth, so the expected
            // order is the order of peers. The records are written straight into the client,
            // without any chat traffic, and the private list is then rebuilt from them.
            for (int i = 0; i < peers.Count; i++) Chat.PrivateChatRecord[peers[i]] = new ProtocolChat.Chat { playerId = peers[i], playerName = "友" + i, dateTime = 1000 - i };
            Chat.PrivateList.Clear();
            Chat.PrivateList.AddRange(Chat.GetPrivateList());
        });
        await OpenChat(c);
        await c.Press(Panel + "Left/Left_Btn_List/_Toggle_Private");
        var list = c.Read(() => c.Driver.Find(Panel.TrimEnd('/')).GetComponent<UIChatPrivateList>()!);
        // Rows may exist while the list is still moving, and where they can be reached depends on
        // its position, so the scroll must be finished too.
        await c.StepUntil(() => c.Read(() => list.Rows.Count == peers.Count && list.Scrolled.IsCompleted), "the ten rows");
        // A row outside the visible part still exists as a node, so its presence proves nothing.
        // Whether its background can be reached by a press is what tells that the player sees it.
        bool InView(long id) => c.Read(() => c.Driver.IsReachable(list.Rows.Single(r => r.id == id).Node.Path + "/Bg"));
        Assert.True(InView(peers[0]));
        Assert.False(InView(peers[^1]));   // ten rows are more than the list shows at once

        // A conversation chosen elsewhere (the last, then one in the middle) is brought into view.
        foreach (long id in new[] { peers[^1], peers[5], peers[0] })
        {
            // Called directly because the choice comes from outside the list. The order last,
            // sixth, first makes the list move down and then back up twice.
            c.Do(() => list.OnSelectedInPrivateList(id));
            await c.StepUntil(() => c.Read(() => list.Scrolled.IsCompleted), "the list moved");
            c.Rt.Step(2);
            Assert.True(InView(id), "row " + peers.IndexOf(id) + " in view");
        }
    }

    [Fact]
    public async Task AGrantedSkinCanBeChosenAndAnExpiredOneIsRefused()
    {
        using var server = new LocalGameServer(recordFrames: true);
        var now = DateTimeOffset.UtcNow;
        // The lambda captures the variable and not its value, so assigning a later time to now
        // moves the server's chat clock without waiting.
        server.World.Chat.Now = () => now;
        server.Start();
        server.World.TryCreatePlayer(server.World.AccountFor("皮肤甲"), "阿甲", PlayerSex.Girl, 201, out var pa);
        using var a = new HeadlessClient(frameDelta: 1f / 30f, server);
        await a.LoginUntil("皮肤甲", E_UItype.Home);
        server.GrantChatSkin(pa!.PlayerId, 3, 3600);
        // The grant is in seconds, and the client must hold the same 3600 before the skin list is
        // opened.
        await a.StepUntil(() => a.Read(() => Chat.GetTrumpetSkin(3)?.Expire) == 3600, "the granted skin");

        await OpenChat(a);
        await a.Press(Panel + "Left/Left_Btn_List/_Toggle_Trumpet");
        await a.Press(Panel + "Right/Trumpet_Skin_Btn");
        a.Rt.Step(2);
        await a.Press(Panel + "Right/Trumpet_Skin_List/Viewport/Content/3");
        await a.Press(Panel + "Right/Trumpet_Skin_List/ConfirmBtn");
        // The skin is current only once the client's state says so; the refusal below is measured
        // against this 3.
        await a.StepUntil(() => a.Read(() => Chat.GetCurrentTrumpetSkin()?.SkinId) == 3, "the chosen skin (73)");

        // On the server the granted skin 2 runs out; the client, not told, still offers it, and the server refuses it.
        server.GrantChatSkin(pa.PlayerId, 2, 60);
        await a.StepUntil(() => a.Read(() => Chat.GetTrumpetSkin(2)?.Expire) == 60, "the second skin");
        // Skin 2 was granted for 60 seconds, so 120 seconds later it has run out, while skin 3
        // with its 3600 seconds is still valid.
        now = now.AddSeconds(120);
        await a.Press(Panel + "Right/Trumpet_Skin_Btn");
        await a.Press(Panel + "Right/Trumpet_Skin_List/Viewport/Content/2");
        await a.Press(Panel + "Right/Trumpet_Skin_List/ConfirmBtn");
        // Proves that the request did go out. Without this, the unchanged skin at the end could
        // just mean that the press did nothing.
        Assert.True(server.Sees(f => f.Any(x => x.Id == MessageID.C2SSelectChatSkin && C2SSelectChatSkin.Parser.ParseFrom(x.Body).SkinId == 2)));
        // Gives an answer time to arrive, since there is no change to wait for when the expected
        // result is that the skin stays the same.
        a.Rt.Step(30);
        Assert.Equal(3, a.Read(() => Chat.GetCurrentTrumpetSkin()?.SkinId));
    }

    [Fact]
    public async Task BothMembersOfAWaitRoomSeeADiceLineOnTheRoomChannel()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        // A fixed throw makes the value in the dice line known, so the check can look for exactly
        // "6".
        server.Hall.Dice = () => 6;
        server.World.TryCreatePlayer(server.World.AccountFor("房间甲"), "阿甲", PlayerSex.Girl, 201, out var pa);
        server.World.TryCreatePlayer(server.World.AccountFor("房间乙"), "阿乙", PlayerSex.Boy, 101, out var pb);
        pa!.Attr = new PlayerAttr { Level = 10 };
        pb!.Attr = new PlayerAttr { Level = 10 };
        using var a = new HeadlessClient(frameDelta: 1f / 30f, server);
        using var b = new HeadlessClient(frameDelta: 1f / 30f, server);
        await a.LoginUntil("房间甲", E_UItype.Home);
        await b.LoginUntil("房间乙", E_UItype.Home);
        const string Lobby = Root + "LobbyRoomPanel(Clone)/";
        // The order matters: A must come first to create the room that B then joins as the first
        // entry of the lobby's list.
        foreach (var c in new[] { a, b })
        {
            await c.Press(Home + "MainMenu/_Button_Hall");
            await c.StepUntil(() => c.Opened.Contains(E_UItype.LobbyRoom), "the lobby");
            if (c == a)
            {
                await a.Press(Lobby + "Button_CreateRoom");
                a.Rt.Step(30);
                await a.Press(Lobby + "Dialog/CreateRoomDialog/_Button_Create");
            }
            else await b.Press(Lobby + "Room/RoomItemsMask/RoomItems/RoomItem0");
            // Being shown is not enough: the opening must have completed and the queued room
            // events must be used up before the strip is pressed.
            await c.StepUntil(() => c.Read(() => UIWaitRoomPanel.Instance is { IsShow: true, Showing.IsCompleted: true } p && p.PendingRoomEvents == 0), "in the wait room");
        }
        const string RoomStrip = Root + "LobbyWaitRoomPanel(Clone)/LeftBottom/ChatFunctionArea/Image_AllMsg_Obj";
        // Opened from the room's strip, the chat is entered from the room: room lines show there and on the strips.
        foreach (var c in new[] { a, b })
        {
            await c.Press(RoomStrip);
            await c.StepUntil(() => c.Read(() => UIManager.Instance!.PanelDic.TryGetValue(E_UItype.Chat, out var p) && p.IsShow), "the chat over the room");
            Assert.Equal(2, c.Read(() => Chat.GetCurrentEntrance()));
            await Back(c);
        }
        a.Do(() => protocolMiniGame.ReceiveRequest.C2S_BeginPlayDice());
        foreach (var c in new[] { a, b })
        {
            // Only A throws, so B's pass shows that the server passed the line on. The record may
            // still be null before the first room line, which the comparison with true turns into
            // "not yet".
            await c.StepUntil(() => c.Read(() => Chat.GetChatRecord(ChatMainChannel.Room)?.Any(l => l.ShowType == (int)ResultType.Dice && l.value == "6") == true), "the dice line");
            // The strip shows it once the dice have rolled (two seconds).
            await c.StepUntil(() => c.Read(() => c.Driver.Find(RoomStrip).GetComponent<ChatAllMsgShow>()!.Held.Any(l => l.ShowType == (int)ResultType.Dice)), "the dice line on the room's strip");
        }
    }
}
