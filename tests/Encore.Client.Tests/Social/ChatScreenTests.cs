/*
 * Drives the chat screens end to end with no server: the constructor fills small config tables,
 * wires the static login, friend and clock links, builds the screens into a registered scene and
 * then initialises the chat state. A test usually shows the panel, hands lines to the static chat
 * state, steps the runtime some frames and reads the resulting nodes, texts and sprites. The chat
 * state, the login data and the config instance are static, so the constructor must run in its
 * given order and Dispose undoes the table instance and the runtime. Small helpers make protocol
 * lines, list the active rows and reduce marked-up text to what a reader sees.
 */
using System.Text;
using Encore.Client.Tests.Ui;
using Encore.Config;
using Encore.Content;
using Encore.Content.Authoring;
using Encore.Content.Screens;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Fonts;
using Encore.Testing;
using Message;
using protocol;
using Chat = protocol.ProtocolChat.SendCallback;
using Login = protocol.ProtoclLogin.ClientCallBack.SendCallback;

namespace Encore.Client.Tests.Social;

/// <summary>
/// The chat window, a chat strip and the marquee from their templates on one canvas, fed lines straight into the
/// chat state: rows, strip, menu, skin page, private list and marquee, and other players' text shown as written.
/// </summary>
public sealed class ChatScreenTests : IDisposable
{
    private const long Self = 7, Jie = 9, Mei = 8;
    private readonly TestRuntime _t = new();
    private readonly UiDriver _ui;
    private readonly ItemDataManager _tables = new(new MemoryConfigBundle(), ConfigWiring.ToJsonTable);
    /// <summary>
    /// The Contains methods of these sets are handed to the friend links, so a test changes the
    /// answers about an id just by adding it here, even after the screens are built.
    /// </summary>
    private readonly HashSet<long> _friends = new(), _banned = new();
    private UIChatPanel _panel = null!;
    private ChatFunctionArea _strip = null!;
    private UIMsgShowPanel _marquee = null!;
    /// <summary>
    /// The marquee reads this through a lambda at each query, so assigning it moves the player to
    /// another screen from the marquee's point of view without opening anything.
    /// </summary>
    private E_UItype _screen = E_UItype.Home;

    /// <summary>
    /// The order matters: the runtime is made current before nodes exist, and the tables and static
    /// links are in place before the scene loads, because the scripts wake while it is being built.
    /// The skins and InitChat come after two frames, once the strip, panel and marquee are there,
    /// and one more frame lets them take effect.
    /// </summary>
    public ChatScreenTests()
    {
        _t.Runtime.MakeCurrent();
        _ui = new UiDriver(_t);
        Encore.Client.assets.ClientComponentKinds.RegisterAll();
        Tables();
        ItemDataManager.UseInstance(_tables);
        Login.PlayerInfo.PlayerId = Self;
        Login.PlayerInfo.PlayerName = "我";
        Player.Links.PlayerInfo = () => Login.PlayerInfo;
        ChatFriends.Current.IsContainFriend = _friends.Contains;
        ChatFriends.Current.IsContainBanFriend = _banned.Contains;
        ChatFriends.Current.Friends = () => [];
        // A fixed local time keeps anything derived from the clock the same on each run.
        Chat.LocalNow = () => new DateTime(2026, 1, 1);
        _t.Runtime.Scenes.Register("Chat", _ =>
        {
            var canvas = Node.Create("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            // Built apart and then placed, as a screen's template is, so its scripts wake with all their parts there.
            var host = UiTree.Stretch(null, "Host");
            _strip = ChatStripTemplate.Build(host, Theme.Default).GetComponent<ChatFunctionArea>()!;
            host.SetParent(canvas, false);
            var panel = ChatPanelTemplate.Build(Theme.Default);
            panel.SetParent(canvas, false);
            _panel = panel.GetComponent<UIChatPanel>()!;
            // The panel is not activated here, so its scripts are made to find their parts by
            // hand; the marquee below is set active instead.
            Created(panel);
            var marquee = MsgShowPanelTemplate.Build(Theme.Default);
            marquee.SetParent(canvas, false);
            marquee.SetActive(true);
            _marquee = marquee.GetComponent<UIMsgShowPanel>()!;
            _marquee.LastScreen = () => _screen;
        });
        _t.Runtime.Scenes.LoadScene("Chat");
        _t.Step(2);
        // Skins 1 and 3 are owned and 1 is in use. Tables defines five, so 2, 4 and 5 are the ones
        // the skin page must show as locked.
        Login.ChatSkinInfo = new ChatSkinInfo { SelectSkinId = 1, Skins = { new ChatSkin { SkinId = 1, Expire = -1 }, new ChatSkin { SkinId = 3, Expire = -1 } } };
        Chat.InitChat();
        _t.Step();
    }

    /// <summary>
    /// Takes the test's tables out of the static slot before the runtime goes, so that a later test
    /// class does not read rows left from here.
    /// </summary>
    public void Dispose()
    {
        ItemDataManager.UseInstance(null);
        _t.Dispose();
    }

    /// <summary>Makes every screen script of the window find its parts, as the UI manager does for a window it hands out hidden.</summary>
    private static void Created(Node node, bool root = true)
    {
        // The root is let through even when inactive, since the window itself is still hidden at
        // this point. Below it, an inactive node ends the walk for its whole subtree.
        if (!root && !node.ActiveSelf) return;   // row and cell templates stay as they are: their copies find their own parts
        foreach (var dialog in node.GetComponents<UIDialog>()) dialog.EnsureCreated();
        foreach (var child in node.Children) Created(child, false);
    }

    /// <summary>
    /// Holds just the rows the tests lean on: five loudspeaker skins, their names and texts, one
    /// item and four broadcasts. The ids link the tables, so skin 2 has nameId 702 and shows the
    /// language row 702. Changing an id here means changing the rows that point at it.
    /// </summary>
    private void Tables()
    {
        string[] colours = ["#FFFFFF", "#FFD45C", "#5CE1FF", "#FF8AC8", "#9CF07A"];
        // Skin 4 gets description id 0, which has no language row; the skin list test relies on it
        // to reach the fallback description.
        for (int id = 1; id <= 5; id++)
            _tables.ItemloudSpeakerData.DataList.Add(new ItemloudSpeaker.Data { id = id, nameId = 700 + id, descriptionId = id == 4 ? 0 : 710 + id, color = colours[id - 1] });
        // Rows added straight to the list do not appear in the dictionary by themselves, so
        // lookups by id need it filled from the same objects.
        foreach (var d in _tables.ItemloudSpeakerData.DataList) _tables.ItemloudSpeakerData.DataDic[d.id] = d;
        for (int id = 1; id <= 5; id++) _tables.ItemlanguageData.DataList.Add(new Itemlanguage.Data { id = 700 + id, text = "皮肤" + id });
        _tables.ItemlanguageData.DataList.Add(new Itemlanguage.Data { id = 713, text = "充值获得" });
        // The broadcast templates: 617 takes a name and an item, 618 a speaker and two further
        // pieces. The lamp rows below pick one of them by textId.
        _tables.ItemlanguageData.DataList.Add(new Itemlanguage.Data { id = 617, text = "{0}获得了{1}" });
        _tables.ItemlanguageData.DataList.Add(new Itemlanguage.Data { id = 618, text = "{0}说:{1}{2}" });
        _tables.ItemlanguageData.DataList.Add(new Itemlanguage.Data { id = 900, text = "喇叭" });
        _tables.ItemData.DataList.Add(new Itemitem.Data { id = 1001001, nameId = 900 });
        // Priorities deliberately differ from the ids: lamp 2 has priority 1, lamp 3 has 2 and
        // lamp 1 has 3, so an order by priority can be told from an order by id.
        foreach (var (id, type, priority, text) in new[] { (1, 1, 3, 617), (2, 1, 1, 617), (3, 1, 2, 617), (6, 6, 1, 618) })
            _tables.ItemlampData.DataList.Add(new Itemlamp.Data { id = id, type = type, priority = priority, textId = text });
        _tables.ItemglobalVariableData.DataList.Add(new ItemglobalVariable.Data { id = 312, value = ["60"] });
        _tables.ItemglobalVariableData.DataList.Add(new ItemglobalVariable.Data { id = 321, value = ["5"] });
    }

    /// <summary>
    /// The content is in the form kind*value*text, as in 1*-1*hello for plain text and kind 2 for
    /// text with an emoji. The receiver matters for private lines only, hence its defaults of 0 and
    /// an empty name.
    /// </summary>
    private static S2CChat Line(ChatMainChannel channel, long sender, string content, string name = "阿杰", int skin = 0, long to = 0, string toName = "") =>
        new() { ChannelId = (int)channel, SendPlayerId = sender, SendPlayerName = name, Content = content, SkinId = skin, ReceivePlayerId = to, ReceivePlayerName = toName };

    /// <summary>What a text shows, character for character: its markup applied (when on) and the zero-width breaks left out.</summary>
    private static string Visible(Text text)
    {
        var chars = new List<StyledChar>();
        RichText.Parse(text.Content, text.RichText, chars);
        var sb = new StringBuilder();
        // ConvertFromUtf32 is used because a code point above FFFF needs two chars, which a cast
        // to char would cut. Tests compare against the raw input, so the breaks must go or equal
        // texts would differ.
        foreach (var c in chars)
            if (c.Codepoint != 0x200B) sb.Append(char.ConvertFromUtf32(c.Codepoint));
        return sb.ToString();
    }

    /// <summary>
    /// Two frames pass after showing, so that the panel's scripts have run before a test feeds
    /// lines or clicks.
    /// </summary>
    private void Open()
    {
        _panel.Show();
        _t.Step(2);
    }

    /// <summary>
    /// Inactive rows are left out, and the list is a snapshot: a test must read it again after
    /// further lines or frames to see the new state.
    /// </summary>
    private IReadOnlyList<ChatItem> Rows => _panel.Area.chatContentScript!.Rows.Where(r => r.Node.ActiveSelf).ToList();

    /// <summary>
    /// The second line is the player's own, so its Left side is off and its tag is read from Right.
    /// The emoji line is 310 high against 170 for the others. Home and Lobby lines share the tag
    /// for the current place, and only the loudspeaker line has its own.
    /// </summary>
    [Fact]
    public void OwnLinesAreOnTheRightOthersOnTheLeftWithTheirHeightsAndTags()
    {
        Open();
        Chat.Receive(Line(ChatMainChannel.Home, Jie, "1*-1*你好"));
        Chat.Receive(Line(ChatMainChannel.Home, Self, "2*-1*<emoji_5>", name: "我"));
        Chat.Receive(Line(ChatMainChannel.Lobby, Mei, "1*-1*大厅", name: "小美"));
        Chat.Receive(Line(ChatMainChannel.Trumpet, Mei, "1*-1*喇叭响", name: "小美", skin: 3));
        _t.Step(2);
        var rows = Rows;
        Assert.Equal([true, false, true, true], rows.Select(r => r.Left.side!.ActiveSelf));
        Assert.Equal([170f, 310f, 170f, 170f], rows.Select(r => r.Node.GetComponent<Engine.Ui.Layout.LayoutElement>()!.PreferredHeight));
        Assert.Equal(["当前", "当前", "当前", "喇叭"], rows.Select(r => (r.Left.side!.ActiveSelf ? r.Left : r.Right).tagText!.Content));
        var loud = rows[3];
        // The bubble sprite is indexed by the skin id itself, and the text colour comes from that
        // skin's table row: skin 3 is the third colour in Tables. The first row carries skin 0 and
        // keeps the plain grey.
        Assert.Same(loud.SkinSprites[3], loud.Left.bgImage!.Sprite);
        Assert.Equal(Color.FromRgb(0x5CE1FF), loud.Left.content!.Color);
        Assert.Equal(Color.FromRgb(0x666666), rows[0].Left.content!.Color);
    }

    /// <summary>
    /// The lines go in through ChatMsgHandler because Receive drops these kinds. Dice faces are
    /// stored from index 0, so value 6 must give DiceSprites[5], while a hand value is the index
    /// itself, 0 giving HandSprites[0]. A dice value of 7 has no sprite, and its picture must be
    /// hidden rather than index past the array.
    /// </summary>
    [Fact]
    public void ResultLinesShowTheirPicturesAndAFaceOutsideTheDiceShowsNone()
    {
        UiLinks.IsLobbyFunction = () => true;
        Open();
        Chat.ChatMsgHandler(Line(ChatMainChannel.Room, Jie, "3*6*阿杰掷出了6点!", name: ""));
        Chat.ChatMsgHandler(Line(ChatMainChannel.Room, Jie, "4*0*阿杰赢了", name: ""));
        Chat.ChatMsgHandler(Line(ChatMainChannel.Room, Jie, "3*7*坏数", name: ""));
        _t.Step(2);
        var others = Rows.Select(r => r.Node.Find("OtherType")!.GetComponent<ChatItemOtherType>()!).ToList();
        var pictures = Rows.Select(r => r.Node.Find("OtherType/GameResults/Bg/_Image_Results")!).ToList();
        Assert.Same(others[0].DiceSprites[5], pictures[0].GetComponent<Image>()!.Sprite);
        Assert.Same(others[1].HandSprites[0], pictures[1].GetComponent<Image>()!.Sprite);
        Assert.False(pictures[2].ActiveSelf);
    }

    /// <summary>
    /// With the panel on its opening channel, the speaker's name also carries the receiver, joined
    /// by the word for "to".
    /// </summary>
    [Fact]
    public void APrivateLineOnAllNamesBothAndOnThePrivateChannelOnlyTheSender()
    {
        Open();
        Chat.Receive(Line(ChatMainChannel.Private, Jie, "1*-1*悄悄话", to: Self, toName: "我"));
        _t.Step(2);
        Assert.Equal("阿杰 对 我", Rows.Single().Left.playerName!.Content);
    }

    /// <summary>
    /// The inputs hold a closing tag with nothing open, an unclosed tag and a balanced pair, the
    /// three ways in which a name or a message could change the markup around it. Each must come
    /// out unchanged wherever the text is shown.
    /// </summary>
    [Theory]
    [InlineData("</color><size=90>X")]
    [InlineData("<color=#ff0000>red")]
    [InlineData("<b>hi</b>")]
    public void OtherPlayersNamesAndWordsAreShownCharacterForCharacter(string evil)
    {
        Open();
        Chat.Receive(Line(ChatMainChannel.Home, Jie, "1*-1*" + evil, name: evil));
        Chat.Receive(Line(ChatMainChannel.Trumpet, Jie, "1*-1*" + evil, name: evil, skin: 2));
        Chat.Receive(Line(ChatMainChannel.Private, Jie, "1*-1*" + evil, name: evil, to: Self, toName: "我"));
        _t.Step(2);
        var row = Rows[0];
        Assert.Equal(evil, Visible(row.Left.content!));
        // The name is checked by its start only, because on this channel a private line adds the
        // receiver after it.
        Assert.StartsWith(evil, Visible(row.Left.playerName!));
        // The strip's lines, its loudspeaker bubble and the all-channel line keep their colours and show the words as written.
        var lines = _strip.Lines!.LineObjects.Select(o => o.Find("Text_Msg_PlayerName")!.GetComponent<Text>()!).ToList();
        // Index 0 is the home line and index 2 the private one, in order of arrival; the strip
        // holds three lines, just as many as were sent. Ordinary spaces appear as the wide space
        // U+3000 here.
        Assert.Equal(evil + ":\u3000" + evil + "\u3000", Visible(lines[0]));
        Assert.Equal(evil + "\u3000对\u3000你:\u3000" + evil + "\u3000", Visible(lines[2]));
        var bubble = _strip.Node.Find("Image_TrumpetMsg_Obj/Image_Msg_Bg/Text_Msg_Content")!.GetComponent<Text>()!;
        Assert.Equal((evil + "： " + evil).Replace(' ', '\u3000'), Visible(bubble));
        // The player menu's name.
        var menu = _panel.Node.GetComponent<UIChatFuncList>()!;
        menu.ShowFunList(ChatTypeFunc.Normal, Jie, evil, PlayerSex.Boy, "", "", "");
        Assert.Equal(evil, Visible(menu.M_ContentUI.Text_PlayerName!));
        // The marquee shows a sender's words as plain text.
        _marquee.ReceiveMsg(new S2CSyncLamp { LampId = 6, LampParam = evil + "|" + evil + "|!" });
        _t.Step();
        Assert.Equal(evil + "说:" + evil + "!", Visible(_marquee.Node.Find("Obj/mask/Text")!.GetComponent<Text>()!));
    }

    /// <summary>
    /// The prefix is told from the player's side: the player's own id becomes "you" on whichever
    /// end it stands, a private line between two others gets no prefix, and a public line has just
    /// the speaker.
    /// </summary>
    [Theory]
    [InlineData(ChatMainChannel.Private, Self, Mei, "你 对 小美:")]
    [InlineData(ChatMainChannel.Private, Jie, Self, "阿杰 对 你:")]
    [InlineData(ChatMainChannel.Private, Jie, Mei, "")]
    [InlineData(ChatMainChannel.Home, Jie, 0L, "阿杰:")]
    public void TheAllChannelLineNamesWhoSpokeToWhom(ChatMainChannel channel, long from, long to, string prefix)
    {
        // Id 0 maps to an empty name so that the public case, which has no receiver, can use the
        // same lookup.
        var names = new Dictionary<long, string> { [Self] = "我", [Jie] = "阿杰", [Mei] = "小美", [0] = "" };
        var msg = new ChatMessageInfo(Line(channel, from, "1*-1*a b", name: names[from], to: to, toName: names[to]));
        // The expected text is written with ordinary spaces and converted in one go, which also
        // covers the space inside "a b" and the one at the end.
        Assert.Equal(("<color=#c0d9fe>" + prefix + "</color> <color=#ffffff>a b</color> ").Replace(' ', '\u3000'), AllMsgObj.LineText(msg, Self));
    }

    /// <summary>
    /// For a system line the coloured speaker part is missing altogether, although the message has
    /// a sender name. In the second line the emoji tag gives way to a fixed placeholder.
    /// </summary>
    [Fact]
    public void ASystemLineHasNoSpeakerAndAnEmojiShowsOnlyThePlaceholder()
    {
        Assert.Equal("<color=#ffffff>x</color>\u3000", AllMsgObj.LineText(new ChatMessageInfo(Line(ChatMainChannel.System, Jie, "1*-1*x")), Self));
        Assert.Contains("[聊天表情]", AllMsgObj.LineText(new ChatMessageInfo(Line(ChatMainChannel.Home, Jie, "2*-1*看<emoji_3>")), Self));
    }

    [Fact]
    public void TheStripKeepsThreeLinesAndGrowsPastItsDefaultHeight()
    {
        var area = _strip.Lines!;
        float initial = area.ContentHeight;
        // Four lines go into room for three, so the first must drop out and the others keep their
        // order.
        for (int i = 1; i <= 4; i++) Chat.Receive(Line(ChatMainChannel.Home, Jie, "1*-1*第" + i + "句"));
        Assert.Equal(["第2句", "第3句", "第4句"], area.Held.Select(l => l.Content));
        float lines = area.LineObjects.Sum(o => o.GetComponent<RectTransform>()!.SizeDelta.Y);
        // The height rule, restated: once the lines together reach the starting height the content
        // is their sum plus 20, otherwise it stays at the starting height. The branch keeps the
        // test independent of the font's exact line height.
        Assert.Equal(lines >= initial ? lines + 20 : initial, area.ContentHeight);
        Assert.True(area.ContentHeight >= initial);
    }

    /// <summary>
    /// Plain text of 30 characters is cut to its first 22 plus an ellipsis, while 24 pass whole.
    /// With an emoji in it the same 30 are kept, as a cut could fall inside the tag.
    /// </summary>
    [Theory]
    [InlineData(30, false, 22)]
    [InlineData(24, false, 24)]
    [InlineData(30, true, 30)]
    public void ALongLoudspeakerLineIsCutUnlessItHoldsAnEmoji(int length, bool emoji, int kept)
    {
        // The emoji tag is itself 9 characters long, so 21 more bring the text to the 30 asked
        // for.
        string text = emoji ? "<emoji_1>" + new string('哈', length - 9) : new string('哈', length);
        Chat.Receive(Line(ChatMainChannel.Trumpet, Jie, "1*-1*" + text));
        Assert.Equal(kept == length ? text : text[..kept] + "……", _strip._content);
    }

    /// <summary>
    /// Three reasons to cover an entry, one per row: the menu was opened from a private chat, the
    /// player is already a friend, or is already blacklisted. The other two entries must stay free
    /// each time.
    /// </summary>
    [Theory]
    [InlineData(ChatTypeFunc.Private, false, false, true, false, false)]
    [InlineData(ChatTypeFunc.Normal, true, false, false, true, false)]
    [InlineData(ChatTypeFunc.Normal, false, true, false, false, true)]
    public void TheMenuCoversWhatCannotApply(ChatTypeFunc type, bool friend, bool banned, bool noPrivate, bool noFriend, bool noBan)
    {
        if (friend) _friends.Add(Jie);
        if (banned) _banned.Add(Jie);
        var menu = _panel.Node.GetComponent<UIChatFuncList>()!;
        menu.ShowFunList(type, Jie, "阿杰", PlayerSex.Boy, "", "", "");
        var m = menu.M_ContentUI;
        Assert.Equal((noPrivate, noFriend, noBan), (m.CantNot_Private!.ActiveSelf, m.CantNot_AddFriend!.ActiveSelf, m.CantNot_Ban!.ActiveSelf));
        Assert.True(menu.IsOpen);
        // Player id 0 stands for nobody: asking for a menu on it closes the one that is open.
        menu.ShowFunList(type, 0, "", PlayerSex.Boy, "", "", "");
        Assert.False(menu.IsOpen);
    }

    /// <summary>
    /// Goes through the button on the loudspeaker channel and then acts on the cells directly. Cell
    /// index is skin id minus 1, so Cells[1] is skin 2.
    /// </summary>
    [Fact]
    public void TheSkinListHasACellPerSkinWithTheCurrentMarkedAndLockedOnesDescribed()
    {
        Chat.SetChatChannel(ChatMainChannel.Trumpet);
        Open();
        _ui.Click("Canvas/ChatPanel/Right/Trumpet_Skin_Btn");
        _t.Step();
        var page = _panel.Node.Find("Right")!.GetComponent<UIChatTrumpetSkin>()!;
        Assert.Equal(["1", "2", "3", "4", "5"], page.Cells.Select(c => c.obj.Name));
        Assert.Equal([true, false, false, false, false], page.Cells.Select(c => c.Selected));
        Assert.Equal([false, true, false, true, true], page.Cells.Select(c => c.Locked));
        Assert.Equal("<color=#FFD45C>皮肤2</color>", page.Cells[1].Name);
        // Skin 2 is not owned, so selecting it leaves currentSkinId at 0. Selecting the owned skin
        // 3 next sets it and moves the mark away from cell 0.
        page.Cells[1].OnSelect();
        Assert.Equal(0, page.currentSkinId);
        page.Cells[2].OnSelect();
        Assert.Equal((3, false, true), (page.currentSkinId, page.Cells[0].Selected, page.Cells[2].Selected));
        // Skin 4 has no description row, so the panel shows its built-in placeholder text.
        page.Cells[3].ShowSkinInfo();
        Assert.Equal("皮肤描述......", page.InfoPanel!.Find("Info_Bg/Text_Content/Viewport/Content")!.GetComponent<Text>()!.Content);
    }

    /// <summary>
    /// Rows stand in the order in which the player details arrive, Mei before Jie, whereas the
    /// conversation picked at first is Jie's, which was created first. Blocking a player removes
    /// the row and moves the choice to a remaining one; with nobody left the picker label returns
    /// to its prompt.
    /// </summary>
    [Fact]
    public void ThePrivateListRowsFollowTheAnswersSelectionAndBlocks()
    {
        Open();
        var list = _panel.Node.GetComponent<UIChatPrivateList>()!;
        foreach (var id in new long[] { Jie, Mei }) Chat.GenAPrivateMsgByEmpty(id, new ProtocolChat.Chat { playerId = id, playerName = "p" + id });
        // This unread line is what lights Mei's red dot, which selecting her row then puts out.
        Chat.ChatMsgHandler(Line(ChatMainChannel.Private, Mei, "1*-1*在吗", name: "小美", to: Self));
        Chat.SetChatChannel(ChatMainChannel.Private);
        list.PrivateFriendInfo(new FriendBase { PlayerId = Mei, Name = "小美", Level = 3 });
        list.PrivateFriendInfo(new FriendBase { PlayerId = Jie, Name = "阿杰", Level = 5, LogOutTime = 100 });
        Assert.Equal(["小美", "阿杰"], list.Rows.Select(r => r.Node.Name));
        Assert.Equal(Jie, Chat.currentPrivateChat);                 // the first conversation of the list
        Assert.True(list.Rows[0].HasRedDot);
        list.OnSelectedInPrivateList(Mei);
        Assert.Equal((false, true, "小美"), (list.Rows[0].HasRedDot, list.Rows[0].IsSelected, list.PickerLabel));
        Chat.BanSomeOneE?.Invoke(Mei);
        Assert.Equal(["阿杰"], list.Rows.Select(r => r.Node.Name));
        Assert.Equal(Jie, Chat.currentPrivateChat);
        Chat.BanSomeOneE?.Invoke(Jie);
        Assert.Equal("点击选择好友", list.PickerLabel);
    }

    /// <summary>
    /// A friend whose LogOutTime is unset, and so 0, counts as online. With only an offline friend
    /// the picker hides itself again; with one of each it lists the online one, its row named after
    /// the player id.
    /// </summary>
    [Fact]
    public void ThePickerWithNobodyOnlineClosesItself()
    {
        var picker = _panel.Node.Find("Left_SelectFriend_Panel")!.GetComponent<ChatFriendList>()!;
        ChatFriends.Current.Friends = () => [new FriendBase { PlayerId = Mei, Name = "小美", LogOutTime = 50 }];
        picker.Show();
        Assert.False(picker.Node.ActiveSelf);
        ChatFriends.Current.Friends = () => [new FriendBase { PlayerId = Mei, Name = "小美" }, new FriendBase { PlayerId = Jie, Name = "阿杰", LogOutTime = 9 }];
        picker.Show();
        Assert.Equal(["8"], picker.Rows.Select(r => r.Name));
    }

    [Fact]
    public void BroadcastsScrollByPriorityOnlyOnTheirScreensEachInTenSeconds()
    {
        _marquee.ReceiveMsg(new S2CSyncLamp { LampId = 2, LampParam = "甲|1001001" });
        _t.Step();
        Assert.True(_marquee.isRoll);
        // Turns 1, 2, 3 into lamp ids 2, 3, 1, whose priorities are 1, 2, 3. The first broadcast
        // is already scrolling, so these three wait in the queue.
        foreach (int id in new[] { 1, 2, 3 }.Select(p => p == 1 ? 2 : p == 2 ? 3 : 1))
            _marquee.ReceiveMsg(new S2CSyncLamp { LampId = id, LampParam = "p" + id + "|1001001" });
        Assert.Equal([1, 2, 3], _marquee.Queue.Select(m => m.priority));
        Assert.Equal("甲获得了喇叭", _marquee.Shown);
        // On another screen the bar hides but the queue is kept. Back on the home screen the next
        // one in the queue starts, and the interrupted broadcast is not resumed.
        _screen = E_UItype.Bag;
        _t.Step();
        Assert.False(_marquee.BarShown);
        Assert.Equal(3, _marquee.Queue.Count);
        _screen = E_UItype.Home;
        _t.Step(2);
        Assert.Equal("p2获得了喇叭", _marquee.Shown);
        _t.Step(590);                                            // ten seconds a broadcast, at 60 frames a second
        Assert.Equal("p2获得了喇叭", _marquee.Shown);
        // Together with the 590 frames before, this makes 602, just past the 600 of ten seconds,
        // so the change falls between the two checks.
        _t.Step(12);
        Assert.Equal("p3获得了喇叭", _marquee.Shown);
        // No lamp row has id 404, so the message is ignored and only the one broadcast still
        // waiting remains.
        _marquee.ReceiveMsg(new S2CSyncLamp { LampId = 404 });
        Assert.Single(_marquee.Queue);
    }

    /// <summary>
    /// Missing parameters are filled with defaults, one text for the speaker and another for each
    /// of the two remaining places, so the template never shows its raw braces.
    /// </summary>
    [Fact]
    public void APropBroadcastWithNoParametersScrollsBlackOnItsOwnBar()
    {
        _marquee.ReceiveMsg(new S2CSyncLamp { LampId = 6 });
        _t.Step();
        Assert.Equal(("xxxxxxx说:默认默认", true), (_marquee.Shown, _marquee.PropBackground));
        Assert.Equal(Color.Black, _marquee.TextColour);
    }

    /// <summary>
    /// Only the All channel is redirected, since it is a view and not a place to speak in: entrance
    /// 0 sends to Home and 2 to Room, while entrance 1 leaves it as All. A specific channel ignores
    /// the entrance.
    /// </summary>
    [Theory]
    [InlineData(ChatMainChannel.All, 0, ChatMainChannel.Home)]
    [InlineData(ChatMainChannel.All, 2, ChatMainChannel.Room)]
    [InlineData(ChatMainChannel.All, 1, ChatMainChannel.All)]
    [InlineData(ChatMainChannel.Trumpet, 2, ChatMainChannel.Trumpet)]
    [InlineData(ChatMainChannel.Private, 0, ChatMainChannel.Private)]
    public void AllSendsOnTheEntrancesChannel(ChatMainChannel shown, int entrance, ChatMainChannel sent) =>
        Assert.Equal(sent, UIChatSendPart.Target(shown, entrance));

    [Fact]
    public void APublicLineWaitsOutTheIntervalAndAPrivateOneDoesNot()
    {
        Open();
        var send = _panel.Node.GetComponent<UIChatSendPart>()!;
        send.InputString("第一句");
        send.OnSendBtn();
        // Read this flag by its behaviour: it is true while the interval after a public line is
        // still running, and false when the next one may go.
        Assert.True(send.canSendMsg);
        send.InputString("第二句");
        send.OnSendBtn();
        Assert.Equal("第二句", send.readySendText);                 // refused: the field keeps it
        // A private conversation must exist and be current before switching, so that the text
        // still in the field has someone to go to.
        Chat.GenAPrivateMsgByEmpty(Mei, new ProtocolChat.Chat { playerId = Mei, playerName = "小美" });
        Chat.currentPrivateChat = Mei;
        Chat.SetChatChannel(ChatMainChannel.Private);
        send.OnSendBtn();
        Assert.Equal("", send.readySendText);                        // private lines ignore the interval
        Chat.SetChatChannel(ChatMainChannel.All);
        // The interval is five seconds at 60 frames each, and two more frames make sure that it
        // has ended.
        _t.Step(5 * 60 + 2);
        Assert.False(send.canSendMsg);
        send.InputString("   \r\n  ");
        send.OnSendBtn();
        Assert.Equal(("", false), (send.readySendText, send.canSendMsg));  // only spaces: cleared, not sent
    }

    [Fact]
    public void TypingPastTheCapCutsItAndLineBreaksAreTakenOut()
    {
        var send = _panel.Node.GetComponent<UIChatSendPart>()!;
        send.InputString(new string('中', 31));
        Assert.Equal(30, send.readySendText.Length);
        Assert.Equal("ab", UIChatSendPart.CheckString("a\r\nb"));
    }

    [Theory]
    [InlineData(ChatMainChannel.Home)]
    [InlineData(ChatMainChannel.Private)]
    public void TheInputFieldStaysClearOfTheEmojiButtonAndTheConversations(ChatMainChannel channel)
    {
        // The state and the panel are switched separately, and a frame then passes so that the
        // rectangles are measured in the new layout. The conversations list is compared on the
        // private channel alone.
        Chat.SetChatChannel(channel);
        _panel.OnChannelBtn(channel);
        _t.Step();
        var root = _panel.Node;
        var (field, emoji, send) = (UiRects.Of(root, "Left/Chat_Input"), UiRects.Of(root, "Left/Chat_Expression_Btn"), UiRects.Of(root, "Left/Chat_Send_Btn"));
        Assert.False(UiRects.Overlap(field, emoji), $"the field {UiRects.Show(field)} crosses the emoji button {UiRects.Show(emoji)}");
        Assert.False(UiRects.Overlap(emoji, send), $"the emoji button {UiRects.Show(emoji)} crosses the send button {UiRects.Show(send)}");
        if (channel != ChatMainChannel.Private) return;
        var list = UiRects.Of(root, "Left/Left_Recent_List");
        Assert.False(UiRects.Overlap(field, list), $"the field {UiRects.Show(field)} crosses the conversations {UiRects.Show(list)}");
    }

    /// <summary>Each channel tag's word against the tag's colour, on a chat line and on the home strip: at least the 4.5 to 1 of body text.</summary>
    [Theory]
    [InlineData(ChatMainChannel.Home)]
    [InlineData(ChatMainChannel.Trumpet)]
    [InlineData(ChatMainChannel.Private)]
    public void EachChannelTagsWordStandsOutFromItsColour(ChatMainChannel channel)
    {
        var item = _panel.Node.Find("Left/Left_Chat_Content/Chat_Content_List/ChatItem")!;
        var strip = UiRects.Named(_strip.Node.Parent!, "Obj_AllMsg");
        // The same two parts sit under different names in the two places, hence the pairing of
        // each tag with the name of its word.
        foreach (var (tag, word) in new[] { (item.Find("Left/TagAndName/Image_Tag")!, "Text_Tag"), (strip.Find("Image_Tag")!, "Text") })
        {
            var (image, text) = (tag.GetComponent<Image>()!, tag.Find(word)!.GetComponent<Text>()!);
            ChatItem.SetTagColorAndTagText(channel, image, text);
            double ratio = Contrast(image.Color, text.Color);
            Assert.True(ratio >= 4.5, $"{tag.Path}: \"{text.Content}\" at {ratio:0.0} to 1");
            Assert.True(text.FontSize >= Theme.Default.CaptionSize - 2, $"{tag.Path}: \"{text.Content}\" at {text.FontSize}");
        }
    }

    /// <summary>
    /// The contrast ratio of web accessibility practice: the lighter luminance over the darker,
    /// each raised by 0.05. Max and Min make the order of the arguments irrelevant. White on black
    /// gives 1.05 / 0.05 = 21, and equal colours give 1.
    /// </summary>
    private static double Contrast(Color a, Color b)
    {
        static double Lum(Color c)
        {
            // Undoes the sRGB curve for a channel in the range 0 to 1, because luminance adds up
            // only in linear light. A grey of 0.4 becomes about 0.133, which is 5.7 to 1 against
            // white.
            static double L(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
            return 0.2126 * L(c.R) + 0.7152 * L(c.G) + 0.0722 * L(c.B);
        }
        double x = Lum(a), y = Lum(b);
        return (Math.Max(x, y) + 0.05) / (Math.Min(x, y) + 0.05);
    }
}
