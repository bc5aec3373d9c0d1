/*
 * Plays the mailbox through headless clients logged in to an in-process server and checks what the
 * screen shows against what the client and the server hold. Each test starts its server through
 * Server(), whose clock reads _nowTicks, then opens the screen with OpenMail, picks a row with
 * Select and reads the result through the small readers. Answers come over stepped frames, so a
 * step that depends on the server waits in StepUntil before anything is asserted. Game state sits
 * in statics that differ per client, as the payer's and the asker's player ids show, so it is
 * touched inside the Read or Do of the client meant.
 */
using Encore.EndToEnd.Tests.Home;
using Encore.EndToEnd.Tests.Net;
using Encore.LocalServer;
using Encore.Engine.Ui;
using Google.Protobuf;
using Message;
using protocol;
using Mailbox = protocol.ProtocolMail.SendCallback;

namespace Encore.EndToEnd.Tests.Social;

/// <summary>The mailbox through the screens against the local server: the welcome mail claimed once, kept across logins and gone after its days; a friend's gift request agreed.</summary>
public sealed class MailRoadTests
{
    private const string Home = HomeLogin.HomeRoot;
    public const string Panel = HeadlessClient.PanelRoot + "MailPanel(Clone)/";
    private const string Rows = Panel + "Left/MailList/Scroll View/Viewport/Content/";

    /// <summary>
    /// The server's present time in UTC ticks. The clock lambda reads this field at each call, so
    /// adding ticks moves time for a server already running; reads and writes go through
    /// Interlocked because the server may ask for the time on another thread.
    /// </summary>
    private long _nowTicks = DateTimeOffset.UtcNow.UtcTicks;

    /// <summary>
    /// The caller owns the started server and disposes it. A client logged in later to the same
    /// instance finds the accounts and mails earlier ones left, which the relogin steps rely on.
    /// </summary>
    private LocalGameServer Server()
    {
        // The offset must be zero because the ticks are UTC; any other offset would shift the
        // moment the server sees.
        var server = new LocalGameServer(new ServerWorld { Clock = () => new DateTimeOffset(Interlocked.Read(ref _nowTicks), TimeSpan.Zero) }, recordFrames: true);
        server.Start();
        return server;
    }

    /// <summary>
    /// Presses the home's mail button, so the home must be on screen. Openings are counted before
    /// the press and must grow: on a second visit the record of the first would otherwise end the
    /// wait at once.
    /// </summary>
    private static async Task OpenMail(HeadlessClient c)
    {
        int opened = c.Opened.Count(o => o == E_UItype.Mail);
        await c.Press(Home + "BottomMenu/BaseMenu/_Button_Mail");
        await c.StepUntil(() => c.Opened.Count(o => o == E_UItype.Mail) > opened && c.Read(() => c.Driver.Find(Panel.TrimEnd('/')).ActiveSelf), "the mail screen");
    }

    /// <summary>The shown rows' mails, top to bottom.</summary>
    private static List<MailInfo> Shown(HeadlessClient c) => c.Read(() =>
        c.Driver.Find(Rows.TrimEnd('/')).Children.Where(n => n.ActiveSelf).Select(n => n.GetComponent<MailItem>()!.Mail_Info!).ToList());

    /// <summary>
    /// The row is zero-based among the active rows. Callers find it with FindIndex before this
    /// method runs, so the mail must be listed already: a title not found gives -1, which passes
    /// the count check at once and then makes ElementAt throw.
    /// </summary>
    private static async Task Select(HeadlessClient c, int row)
    {
        await c.StepUntil(() => Shown(c).Count > row, "the mail rows");
        // The rows are copies of one template, alike in name: the chosen one is tapped where it shows.
        c.Do(() => c.Driver.ClickAt(c.Driver.CenterOf(c.Driver.Find(Rows.TrimEnd('/')).Children.Where(n => n.ActiveSelf).ElementAt(row))));
        await c.StepUntil(() => c.Read(() => c.Driver.Find(Panel + "Left/MailContent").ActiveSelf), "the mail's content");
    }

    /// <summary>
    /// Takes a path below the mail panel and returns the raw content, colour tags included, so
    /// expected strings must carry the tags too.
    /// </summary>
    private static string Text(HeadlessClient c, string path) => c.Read(() => c.Driver.Find(Panel + path).GetComponent<Text>()!.Content);

    /// <summary>The claimed marks of the attachment cells shown (each cell's "_Image_Has" text, when shown).</summary>
    private static List<string> Marks(HeadlessClient c) => c.Read(() =>
        c.Driver.Find(Panel + "Left/MailContent/Image_Mail_Reward/Scroll View/Viewport/Content").Children
            .Where(n => n.ActiveSelf && n.Find("_Image_Has")!.ActiveSelf).Select(n => n.Find("_Image_Has/Text")!.GetComponent<Text>()!.Content).ToList());

    /// <summary>The reward grid's shown cells: item and count as the cell shows it.</summary>
    private static List<(int, string)> RewardCells(HeadlessClient c) => c.Read(static () =>
        GeneralRewardPanel.Instance!.m_RewardList.Where(cell => cell.Node.ActiveInHierarchy && cell.m_CurrentConfigData is not null)
            .Select(cell => (cell.m_CurrentConfigData!.id, cell.Node.Find("_Text_Number")!.GetComponent<Text>()!.Content)).ToList());

    /// <summary>
    /// The client's own copy of the wallet, which changes only when the server's word arrives; the
    /// server's figure is read separately through WalletOf.
    /// </summary>
    private static int Coins(HeadlessClient c) => c.Read(static () => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.Currency!.Coin);

    /// <summary>
    /// One account logs in three times on one server: to claim, to find the claim kept, and to find
    /// the mail gone once the clock has moved. Each login is a new client, so what the later ones
    /// show has to come from the server.
    /// </summary>
    [Fact]
    public async Task TheWelcomeMailIsClaimedOnceKeptAcrossLoginsAndGoneAfterFifteenDays()
    {
        using var server = Server();
        // Held in a plain variable and disposed in the finally, because it is replaced at each
        // login and a using variable can't be reassigned.
        var c = await HomeLogin.LogIn(server, "邮件");
        try
        {
            await c.StepUntil(() => c.Read(static () => UIHomePanel.Instance!.RedDotShown("_Button_Mail")), "the mail dot");
            int coins = Coins(c);
            await OpenMail(c);
            // Single both hands over the mail and proves that nothing else is listed, which makes
            // row 0 below certain to be this one.
            var welcome = Assert.Single(Shown(c));
            Assert.Equal("欢迎", welcome.MailTitle);

            await Select(c, 0);
            Assert.Equal(("欢迎", "系统", "欢迎来到星光大厅"), (Text(c, "Left/MailContent/Image_Title/_Text_Mail_Title"),
                Text(c, "Left/MailContent/Image_SendPeople/_Text_Mail_Send_people"), Text(c, "Left/MailContent/Image_Mail_Content/_Text_Mail_Content")));
            // The mail notice is out before anything has been claimed, so it hangs on seeing the
            // mail and not on taking its goods.
            Assert.DoesNotContain(ProtocolMail.RedNoticeKind, c.Read(static () => ProtoclLogin.ClientCallBack.SendCallback.RedNotice.ToList()));
            await c.Press(Panel + "Bottom/_Button_Receive");
            // The 100 is the count of attachment 1000105. The wallet and the mail's claimed flag
            // are waited for one by one, since they need not change in the same frame.
            await c.StepUntil(() => Coins(c) == coins + 100, "the gold credited");
            await c.StepUntil(() => c.Read(static () => Mailbox.MailList.Single().HasReceive) == 1, "the mail claimed");
            Assert.Equal([(1000105, 100), (1001001, 1)], c.Read(static () => Mailbox.items.Select(i => (i.ItemConfigId, i.ItemCount)).ToList()));
            // Marks leaves out cells whose mark is hidden, so two equal entries mean that both
            // attachments carry it.
            await c.StepUntil(() => Marks(c).SequenceEqual(["已领取", "已领取"]), "both cells marked claimed");
            Assert.True(c.Read(() => c.Driver.Find(Panel + "Bottom/_Button_Remove").ActiveSelf));
            // The popup can be open before its cells are filled, so Filling must be complete
            // before RewardCells reads them. Comparing with true makes a panel not yet created
            // count as "not yet".
            await c.StepUntil(() => c.Read(() => GeneralRewardPanel.Instance?.OpenViews.Contains("_Normal_GetShow_Component") == true && GeneralRewardPanel.Instance.Filling.IsCompleted), "the reward popup");
            Assert.Equal([(1000105, "100"), (1001001, "1")], RewardCells(c));
            await Inventory.Rewards.CloseGrid(c);

            // A second claim by hand changes nothing.
            c.Do(() => ProtocolMail.ReceiveRequest.C2S_GetMailItem(new C2SGetMailItem { MailIds = { welcome.MailId } }));
            await c.StepUntil(() => c.LastTip == ProtocolMail.NothingToClaimTip, "nothing more to claim");
            c.SentSoFar();
            // A few more frames give a second credit time to arrive; comparing the coins straight
            // after the tip could miss it.
            c.Rt.Step(5);
            Assert.Equal(coins + 100, Coins(c));
            // The client's number is only a copy, so the server's wallet is checked as well: 100
            // more than at the start, not 200.
            Assert.Equal(coins + 100, server.World.WalletOf(server.World.AccountFor("邮件").Player!).Coin);
            await c.Press(Panel + "Top/_Button_Back");
            await c.StepUntil(() => c.Read(() => c.Driver.Find(Home + "TopMenu/Currency/Money/_Text_Number").ActiveInHierarchy), "home again");
            // The label is compared as plain digits, formatted with the invariant culture so that
            // the machine's settings play no part.
            Assert.Equal((coins + 100).ToString(System.Globalization.CultureInfo.InvariantCulture),
                c.Read(() => c.Driver.Find(Home + "TopMenu/Currency/Money/_Text_Number").GetComponent<Text>()!.Content));

            // The old client goes before the same account logs in again, while the server and its
            // world live on.
            c.Dispose();
            c = new HeadlessClient(server: server);
            await c.LoginUntil("邮件", E_UItype.Home);
            Assert.Equal(coins + 100, Coins(c));
            await OpenMail(c);
            // Both flags are integers, 1 meaning done. A fresh client can know them only from the
            // server.
            Assert.Equal((1, 1), (Shown(c).Single().HasRead, Shown(c).Single().HasReceive));

            // 15 days are 1,296,000 seconds, a day beyond the 1,209,600 used as a mail's life in
            // the expired-mail test below. The clock moves before the next login, so that login
            // already meets a server for which the mail is too old.
            Interlocked.Add(ref _nowTicks, TimeSpan.FromDays(15).Ticks);
            c.Dispose();
            c = new HeadlessClient(server: server);
            await c.LoginUntil("邮件", E_UItype.Home);
            await OpenMail(c);
            Assert.Empty(Shown(c));
            // An empty box shows the no-mail picture and hides the whole bottom bar, so there is
            // no claim or remove button without a mail.
            Assert.True(c.Read(() => c.Driver.Find(Panel + "_Image_NoMail").ActiveSelf));
            Assert.False(c.Read(() => c.Driver.Find(Panel + "Bottom").ActiveSelf));
        }
        finally { c.Dispose(); }
    }

    /// <summary>
    /// The gift costs 2 × 20 = 40 diamonds and the payer starts with 39, so the first yes ends in
    /// the recharge question. With 40 the same yes goes through and leaves 0. The answer then shows
    /// in two places: the payer's request changes its MailType, and the asker gets a separate mail,
    /// titled 3713, that holds the goods.
    /// </summary>
    [Fact]
    public async Task AFriendsGiftRequestIsAgreedOnceTheDiamondsSufficeAndTheAskerClaimsTheGoods()
    {
        using var server = Server();
        var payer = await HomeLogin.LogIn(server, "付款", shape: p => p.Currency.Diamond = 39);
        using var asker = await HomeLogin.LogIn(server, "求赠");
        long payerId = payer.Read(static () => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerId);
        long askerId = asker.Read(static () => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerId);
        // Written straight into the server's world, so that no friend request has to be played
        // through the screens first.
        server.World.Friends.MakeFriends(payerId, askerId);
        try
        {
            // The shop's ask, sent as the shop would: two star cards of 20 diamonds.
            payer.Do(static () => ProtoclLogin.ClientCallBack.SendCallback.CloseRedNotice(ProtocolMail.RedNoticeKind));
            asker.Do(() => NetWorkManager.Instance!.SendMsg(MessageID.C2SClaimItems, new C2SClaimItems
            {
                FriendId = payerId, Context = "<color=#00000000>送我吧</color>", Goods = { new GoodsInfo { GoodsId = 1, ExpireIndex = 1, Count = 2 } },
            }.ToByteArray()));
            // A fresh login can already carry this notice for its welcome mail. It was closed just
            // before the ask, so finding it here means that the request itself has arrived.
            await payer.StepUntil(() => payer.Read(static () => ProtoclLogin.ClientCallBack.SendCallback.RedNotice.Contains(ProtocolMail.RedNoticeKind)), "the mail dot");

            await OpenMail(payer);
            // Found by title, because the box can hold other mails, such as the welcome one, and
            // the request's row is not fixed.
            await Select(payer, Shown(payer).FindIndex(m => m.MailTitle == "3711"));
            // The asker's words are wrapped in a fully transparent colour. They must stay literal
            // text with rich text off; read as markup, the message would vanish from the screen.
            Assert.Equal("<color=#00000000>送我吧</color>", Text(payer, "Left/MailContent/Image_Mail_Content/_Text_Mail_Content_Message"));
            Assert.False(payer.Read(() => payer.Driver.Find(Panel + "Left/MailContent/Image_Mail_Content/_Text_Mail_Content_Message").GetComponent<Text>()!.RichText));
            Assert.True(payer.Read(() => payer.Driver.Find(Panel + "Bottom/_Button_Agree").ActiveSelf && !payer.Driver.Find(Panel + "Bottom/_Button_Receive").ActiveSelf));

            await payer.Press(Panel + "Bottom/_Button_Agree");
            // The 40 is two cards at 20 each. The question appears even though the payer is one
            // diamond short, since the balance is looked at only after the yes.
            Assert.Equal("需要花费<color=#eb29a0>40</color>钻石,赠送<color=#4e7ce4>求赠</color>一份礼物,确定赠送吗?", Text(payer, "_UI_Give_Hint/_UI_Give_Hint_BG/_Text_Give_Describe"));
            await payer.Press(Panel + "_UI_Give_Hint/_UI_Give_Hint_BG/_Button_Yes");
            await payer.StepUntil(() => payer.BoxText is not null, "the recharge question");
            Assert.Equal("钻石不足,是否前往充值?", payer.BoxText);
            // The question stays open under the recharge box, which lets the second yes below be
            // pressed without going through agree again.
            Assert.True(payer.Read(() => payer.Driver.Find(Panel + "_UI_Give_Hint").ActiveSelf));
            // No answer has left the client: the shortfall was noticed on its side, before the
            // server was asked.
            Assert.DoesNotContain(payer.SentSoFar(), f => f.Id == MessageID.C2SClaimResult);
            await payer.Press(HeadlessClient.BoxPath + "/Button_Cancel");

            // One more diamond, as a recharge would bring it.
            server.World.PlayerOf(payerId)!.Currency.Diamond = 40;
            // Two steps are needed: the line above changes the server's wallet, which pays for the
            // gift, and this push updates the client's copy, which decides whether the recharge
            // question comes up.
            server.Online.Push(payerId, MessageID.S2CSyncCurrency, new S2CSyncCurrency { Currency = server.World.WalletOf(server.World.PlayerOf(payerId)!) });
            await payer.StepUntil(() => payer.Read(static () => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.Currency!.Diamond) == 40, "the diamonds");
            await payer.Press(Panel + "_UI_Give_Hint/_UI_Give_Hint_BG/_Button_Yes");
            await payer.StepUntil(() => payer.LastTip == UIMailPanel.GivenTip, "the gift confirmed");
            Assert.Equal(0, server.World.WalletOf(server.World.PlayerOf(payerId)!).Diamond);
            // MailType is 3 once agreed. The test below shows the other two states: 1 while the
            // request is open, 4 once refused.
            await payer.StepUntil(() => payer.Read(() => Mailbox.MailList.Single(m => m.MailTitle == "3711").MallMailInfo.MailType) == 3, "the request answered");
            // The row is looked up afresh, as the answered request need not stand where it stood
            // before.
            await Select(payer, Shown(payer).FindIndex(m => m.MailTitle == "3711"));
            Assert.False(payer.Read(() => payer.Driver.Find(Panel + "Bottom/_Button_Agree").ActiveSelf));
            await payer.StepUntil(() => Marks(payer).SequenceEqual(["已同意"]), "the agreed request's cell marked");

            await asker.StepUntil(() => asker.Read(static () => UIHomePanel.Instance!.RedDotShown("_Button_Mail")), "the asker's mail dot");
            await OpenMail(asker);
            // A new mail, not the payer's request, with its text naming the payer in the server's
            // or client's wording and not in the asker's own.
            await Select(asker, Shown(asker).FindIndex(m => m.MailTitle == "3713"));
            Assert.Equal("您的好友<color=#D18F07>付款</color>欣然同意了，并将礼物送到了你面前!", Text(asker, "Left/MailContent/Image_Mail_Content/_Text_Mail_Content"));
            await asker.Press(Panel + "Bottom/_Button_Receive");
            await asker.StepUntil(() => asker.Read(static () => Mailbox.MailList.Single(m => m.MailTitle == "3713").HasReceive) == 1, "the goods claimed");
            await Inventory.Rewards.CloseGrid(asker);
            asker.Do(() => ProtocolMail.ReceiveRequest.C2S_GetMailItem(new C2SGetMailItem { MailIds = { asker.Read(static () => Mailbox.MailList.Single(m => m.MailTitle == "3713").MailId) } }));
            await asker.StepUntil(() => asker.LastTip == ProtocolMail.NothingToClaimTip, "nothing more to claim");
            // Two cards were asked for and two are in the bag; a second claim that counted would
            // have made four.
            Assert.Equal(2, server.World.BagOf(server.World.PlayerOf(askerId)!).Items.Single(i => i.ItemConfigId == 1001004).ItemCount);
        }
        finally { payer.Dispose(); }
    }

    /// <summary>
    /// The client's own balance check passes but the server says no. The box must then be loaded
    /// again with the request still open and without the "given" tip, and a refusal afterwards must
    /// not be taken for a completed gift either.
    /// </summary>
    [Fact]
    public async Task AnAgreementTheServerTurnsDownReloadsTheBoxAndALaterRefusalIsNoGift()
    {
        using var server = Server();
        // The payer's screen believes in 40 diamonds; the server holds none, so it turns the agreement down.
        var payer = await HomeLogin.LogIn(server, "付不起", shape: p => p.Currency.Diamond = 40);
        using var asker = await HomeLogin.LogIn(server, "求赠二");
        long payerId = payer.Read(static () => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerId);
        long askerId = asker.Read(static () => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerId);
        server.World.Friends.MakeFriends(payerId, askerId);
        try
        {
            // Changed under the world's lock, as the server is running, and deliberately not
            // pushed: the client goes on believing in 40, so its yes really reaches the server.
            server.World.Locked(() => server.World.PlayerOf(payerId)!.Currency.Diamond = 0);
            payer.Do(static () => ProtoclLogin.ClientCallBack.SendCallback.CloseRedNotice(ProtocolMail.RedNoticeKind));
            asker.Do(() => NetWorkManager.Instance!.SendMsg(MessageID.C2SClaimItems, new C2SClaimItems
            {
                FriendId = payerId, Context = "送我吧", Goods = { new GoodsInfo { GoodsId = 1, ExpireIndex = 1, Count = 2 } },
            }.ToByteArray()));
            await payer.StepUntil(() => payer.Read(static () => ProtoclLogin.ClientCallBack.SendCallback.RedNotice.Contains(ProtocolMail.RedNoticeKind)), "the mail dot");
            await OpenMail(payer);
            // The row must be there before FindIndex runs, since a missing title would pass -1 to
            // Select.
            await payer.StepUntil(() => Shown(payer).Any(m => m.MailTitle == "3711"), "the request listed");
            await Select(payer, Shown(payer).FindIndex(m => m.MailTitle == "3711"));

            // The box was already loaded when it opened, so only a count above this one proves a
            // reload caused by the answer.
            int loads = payer.SentSoFar().Count(f => f.Id == MessageID.C2SGetAllMail);
            await payer.Press(Panel + "Bottom/_Button_Agree");
            await payer.Press(Panel + "_UI_Give_Hint/_UI_Give_Hint_BG/_Button_Yes");
            await payer.StepUntil(() => payer.SentSoFar().Count(f => f.Id == MessageID.C2SGetAllMail) > loads, "the box reloaded after the turned-down agreement");
            Assert.NotEqual(UIMailPanel.GivenTip, payer.LastTip);
            await payer.StepUntil(() => payer.BoxText is not null, "the server's refusal");
            await payer.Press(HeadlessClient.BoxPath + "/Button_OK");
            // Still 1, as before the agreement: the turned-down yes has not used the request up,
            // and it can be refused below.
            Assert.Equal(1, payer.Read(() => Mailbox.MailList.Single(m => m.MailTitle == "3711").MallMailInfo.MailType));

            await payer.StepUntil(() => Shown(payer).Any(m => m.MailTitle == "3711"), "the request listed again");
            await Select(payer, Shown(payer).FindIndex(m => m.MailTitle == "3711"));
            // Counted anew, because the reload after the agreement has raised the number and would
            // satisfy the later check by itself.
            loads = payer.SentSoFar().Count(f => f.Id == MessageID.C2SGetAllMail);
            await payer.Press(Panel + "Bottom/_Button_Refuse");
            await payer.StepUntil(() => payer.Read(() => Mailbox.MailList.Single(m => m.MailTitle == "3711").MallMailInfo.MailType) == 4, "the refusal shown");
            Assert.True(payer.SentSoFar().Count(f => f.Id == MessageID.C2SGetAllMail) > loads);
            // Extra frames let a late tip appear before its absence is asserted. LastTip alone
            // could miss one that a newer tip had replaced, so the tips shown are searched too.
            payer.Rt.Step(5);
            Assert.NotEqual(UIMailPanel.GivenTip, payer.LastTip);
            Assert.DoesNotContain(UIMailPanel.GivenTip, payer.TipsShown);
        }
        finally { payer.Dispose(); }
    }

    /// <summary>
    /// A hand-made box is pushed so that the client judges age by itself. It holds one mail past
    /// its time, one read and one unread, which tests the hiding, the order of the rows and the
    /// highlight after a row has moved.
    /// </summary>
    [Fact]
    public async Task AnExpiredMailIsHiddenAndItsDeleteAskedAndTheHighlightFollowsTheMailItMarksRead()
    {
        using var server = Server();
        using var c = await HomeLogin.LogIn(server, "过期");
        long id = c.Read(static () => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerId);
        long now = server.World.Clock().ToUnixTimeSeconds();
        // This mail really exists on the server, so its deletion can be checked there; 902 and 903
        // exist only in the pushed box.
        long old = server.World.Mail.Send(id, new MailInfo { MailTitle = "旧通知", SenderName = "GM" }).MailId;
        // The box as a client sees it when its clock has passed a mail's 14 days before the server dropped it.
        var box = new S2CGetAllMail
        {
            Mails =
            {
                new MailInfo { MailId = old, MailTitle = "旧通知", SenderName = "GM", ValidTime = now - 1_209_600 - 60, HasRead = 1 },
                new MailInfo { MailId = 902, MailTitle = "已读", SenderName = "GM", ValidTime = now, HasRead = 1 },
                new MailInfo { MailId = 903, MailTitle = "新邮件", SenderName = "GM", ValidTime = now },
            },
        };
        // The pushed list opens the mail screen by itself, so OpenMail isn't used. Three mails are
        // sent and two rows expected: ValidTime acts as the start of a mail's life, and the old
        // one's lies 14 days and 60 seconds back.
        server.Online.Push(id, MessageID.S2CGetAllMail, box);
        await c.StepUntil(() => c.Opened.Contains(E_UItype.Mail) && c.Read(() => c.Driver.Find(Panel.TrimEnd('/')).ActiveSelf) && Shown(c).Count == 2, "the mail screen");

        // Unread comes before read: the box listed 902 first, yet 903 is on top. Their times are
        // equal, so time can't explain it.
        Assert.Equal([903, 902], Shown(c).Select(m => m.MailId));
        // Hiding the row and dropping the mail are separate: the screen already shows two rows
        // while the list may still hold the third until the deletion is done.
        await c.StepUntil(() => c.Read(() => Mailbox.MailList.All(m => m.MailId != old)), "the expired mail deleted");
        Assert.Contains(c.SentSoFar(), f => f.Id == MessageID.C2SDeleteMail && C2SDeleteMail.Parser.ParseFrom(f.Body).MailIds.SequenceEqual([old]));
        Assert.DoesNotContain(server.World.Mail.MailsOf(id), m => m.MailId == old);

        await Select(c, 0);
        // Selecting row 0 marks 903 as read, and with both read it falls to the second place. The
        // highlight has to go with the mail, so eSelect is expected at index 1 and not at the row
        // that was tapped.
        Assert.Equal([902, 903], Shown(c).Select(m => m.MailId));
        var states = c.Read(() => c.Driver.Find(Rows.TrimEnd('/')).Children.Where(n => n.ActiveSelf).Select(n => n.GetComponent<MailItem>()!.MailState).ToList());
        Assert.Equal([E_MailState.eRed_HasWared, E_MailState.eSelect], states);
        Assert.Equal("新邮件", Text(c, "Left/MailContent/Image_Title/_Text_Mail_Title"));
        Assert.Contains(c.SentSoFar(), f => f.Id == MessageID.C2SReadMail && C2SReadMail.Parser.ParseFrom(f.Body).MailId == 903);
    }
}
