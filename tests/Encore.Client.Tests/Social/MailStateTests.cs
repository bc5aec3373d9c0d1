/*
 * Server frames are appended to a live network manager's listener, and the tests read what the
 * mailbox handlers leave behind: the static mail list, the red notice set, opened panels, tips,
 * rewards and events. The constructor clears that static state, installs language rows and
 * recorders, then starts the manager, and Dispose undoes it around each test case. The later tests
 * skip the network and call the mail panel's ordering, selection and text rules directly on mails
 * built by the Mail helper.
 */
using Encore.Client.Tests.Net;
using Encore.Config;
using Encore.Testing;
using Message;
using protocol;
using Login = protocol.ProtoclLogin.ClientCallBack.SendCallback;
using Mailbox = protocol.ProtocolMail.SendCallback;

namespace Encore.Client.Tests.Social;

/// <summary>The mailbox's handlers fed frames straight into the listener, and the mail panel's rules over plain mails.</summary>
public sealed class MailStateTests : IDisposable
{
    private readonly TestRuntime _rt = new();
    private readonly NetWorkManager _manager;
    private readonly RecordingNetUi _ui;
    private readonly ItemDataManager _tables = new(new MemoryConfigBundle(), ConfigWiring.ToJsonTable);
    private readonly List<MessageID> _events = new();
    private readonly List<List<SimpleItem>> _rewards = new();
    private int _redEvents;

    public MailStateTests()
    {
        _rt.Runtime.MakeCurrent();
        NetServices.Reset();
        Login.ResetForTests();
        Mailbox.ResetForTests();
        _ui = RecordingNetUi.Install();
        // A gift mail's title can be one of these ids as text, and the row supplies the title
        // shown. Id 9999 is left out on purpose of this table so that the fallback to the raw
        // title can be checked.
        foreach (var (id, text) in new[] { (3711, "好友求赠"), (3712, "好友赠礼"), (3713, "求赠成功"), (3714, "求赠被拒"), (3715, "好友留言") })
            _tables.ItemlanguageData.DataList.Add(new Itemlanguage.Data { id = id, text = text });
        ItemDataManager.UseInstance(_tables);
        NetWorkManager.Create();
        _manager = NetWorkManager.Instance!;
        _ = _manager.Init();
        // The recorders are attached after the resets above. Rewards are copied with ToList, so a
        // recorded list stays as it was even if the handler's sequence changes later.
        Mailbox.MailMsgEvent += (id, _) => _events.Add(id);
        Mailbox.ShowRewards = items => _rewards.Add(items.ToList());
        Login.RedNoticeEvent += () => _redEvents++;
    }

    public void Dispose()
    {
        // The manager, tables, mailbox and login state are reached through statics, so whatever
        // stayed here would be seen by the next test.
        _manager.Destroy();
        ItemDataManager.UseInstance(null);
        Mailbox.ResetForTests();
        Login.ResetForTests();
        NetServices.Reset();
        _rt.Dispose();
    }

    private void Receive(MessageID id, Google.Protobuf.IMessage? body = null, ushort error = 0) =>
        _manager.Listener.Append(Frames.Of(id, body, error));

    /// <summary>
    /// A mail is unread and unclaimed unless told otherwise. Item ids count up from 1000105, so
    /// items: 2 gives 1000105 and 1000106. Without a type MallMailInfo stays null, which makes it a
    /// plain mail; with one it carries the price 40 that the gift texts quote.
    /// </summary>
    private static MailInfo Mail(long id, int read = 0, int received = 0, int items = 0, int? type = null, string title = "t") => new()
    {
        MailId = id, MailTitle = title, HasRead = read, HasReceive = received, SenderName = "s" + id,
        Items = { Enumerable.Range(0, items).Select(i => new SimpleItem { ItemConfigId = 1000105 + i, ItemCount = 10 }) },
        MallMailInfo = type is { } t ? new MallMail { MailType = t, Price = 40 } : null,
    };

    private void BoxHolds(params MailInfo[] mails) => Receive(MessageID.S2CGetAllMail, new S2CGetAllMail { Mails = { mails } });

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void TheFullListReplacesTheBoxInServerOrderOpensThePanelAndLeavesTheDotAlone(int mails)
    {
        Mailbox.MailList.Add(Mail(99));
        Login.RedNotice.Add(ProtocolMail.RedNoticeKind);

        // The ids run down from 30 (30, 29, 28), so sorting them upwards would be noticed, and the
        // zero case proves that an empty list still clears mail 99. Every mail is read, yet the
        // dot lit beforehand must survive, because this handler does not recompute it.
        BoxHolds(Enumerable.Range(0, mails).Select(i => Mail(30 - i, read: 1)).ToArray());

        Assert.Equal(Enumerable.Range(0, mails).Select(i => 30L - i), Mailbox.MailList.Select(m => m.MailId));
        Assert.Equal([E_UItype.Mail], _ui.Opened);
        Assert.Contains(ProtocolMail.RedNoticeKind, Login.RedNotice);
        Assert.Equal([MessageID.S2CGetAllMail], _events);
    }

    [Fact]
    public void AClaimMarksTheFoundMailsAndHandsTheirAttachmentsToTheRewardsOrTipsWhenNothingCame()
    {
        BoxHolds(Mail(1, items: 2), Mail(2), Mail(3, items: 1));

        // Attachments follow the order of the reply's ids, not of the box: mail 3 gives 1000105,
        // then mail 1 gives 1000105 and 1000106. Id 77 matches no mail and is passed over.
        Receive(MessageID.S2CGetMailItem, new S2CGetMailItem { MailIds = { 3, 1, 77 } });
        Assert.Equal([[1000105, 1000105, 1000106]], _rewards.Select(r => r.Select(i => i.ItemConfigId).ToArray()));
        Assert.All(Mailbox.MailList.Where(m => m.MailId != 2), m => Assert.Equal((1, 1), (m.HasRead, m.HasReceive)));
        Assert.Empty(_ui.Tips);

        // Mail 2 has no attachments, so the rewards callback is not called again and a tip appears
        // instead, but the mail is still marked read and received. With it the last unread mail is
        // gone, and the dot with it.
        Receive(MessageID.S2CGetMailItem, new S2CGetMailItem { MailIds = { 2 } });
        Assert.Single(_rewards);
        Assert.Equal([ProtocolMail.NothingToClaimTip], _ui.Tips);
        Assert.Equal((1, 1), (Mailbox.MailList[1].HasRead, Mailbox.MailList[1].HasReceive));
        Assert.DoesNotContain(ProtocolMail.RedNoticeKind, Login.RedNotice);
    }

    [Fact]
    public void ReadingTheLastUnreadMailDarkensTheDotAtOnceAndADeleteDarkensItQuietly()
    {
        BoxHolds(Mail(1), Mail(2, read: 1));
        Mailbox.UpdateMailRed();
        // The second call finds the dot already lit and must not raise the event again.
        Mailbox.UpdateMailRed();
        Assert.Equal(1, _redEvents);

        // Mail 1 is the only unread one, and the dot goes out without any server frame arriving.
        // The unknown id 404 changes nothing.
        ProtocolMail.ReceiveRequest.C2S_ReadMail(1);
        ProtocolMail.ReceiveRequest.C2S_ReadMail(404);
        Assert.DoesNotContain(ProtocolMail.RedNoticeKind, Login.RedNotice);

        Mailbox.MailList.Add(Mail(3));
        Mailbox.UpdateMailRed();
        // The repeated 3 and the unknown 9 are harmless, and the remaining mails keep their order.
        // The total of 2 events allows one for each lighting of the dot and none for either
        // darkening.
        Receive(MessageID.S2CDeleteMail, new S2CDeleteMail { MailIds = { 3, 3, 9 } });
        Assert.Equal([1, 2], Mailbox.MailList.Select(m => m.MailId));
        Assert.DoesNotContain(ProtocolMail.RedNoticeKind, Login.RedNotice);
        Assert.Equal(2, _redEvents);

        Receive(MessageID.S2CClaimResult, new S2CClaimResult());
        Assert.Equal([MessageID.S2CGetAllMail, MessageID.S2CDeleteMail, MessageID.S2CClaimResult], _events);
    }

    [Fact]
    public void TheListShowsUnreadFirstThenUnclaimedThenTheServersOrder()
    {
        // Unread mails 2 and 4 come first, and 4 leads because it is unclaimed. Among the read
        // ones, unclaimed 3 and 5 tie and keep their incoming order, which needs a stable sort,
        // and claimed 1 ends the list.
        var order = UIMailPanel.Ordered([Mail(1, read: 1, received: 1), Mail(2, read: 0, received: 1), Mail(3, read: 1, received: 0), Mail(4, read: 0, received: 0), Mail(5, read: 1, received: 0)]);
        Assert.Equal([4, 2, 3, 5, 1], order.Select(m => m.MailId));
    }

    /// <summary>
    /// Only whole units are shown: the 5 hours beyond one day and the 59 seconds beyond 13 hours
    /// are dropped.
    /// </summary>
    [Theory]
    [InlineData(86_400, "剩余时间:0小时")]
    [InlineData(86_400 + 5 * 3600, "剩余时间:1天")]
    [InlineData(13 * 3600 + 59, "剩余时间:13小时")]
    [InlineData(14 * 86_400, "剩余时间:14天")]
    public void TheRemainingTimeShowsWholeDaysOnlyPastOneDay(int seconds, string shown) =>
        Assert.Equal(shown, MailItem.RemainingText(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void ReceiveAllTakesPlainAndGiftMailsWithAttachmentsWaitingAndDeleteAllTakesClaimedAndRefused()
    {
        MailInfo[] box =
        [
            Mail(1, items: 1), Mail(2, items: 0), Mail(3, items: 1, received: 1), Mail(4, items: 1, type: 1), Mail(5, items: 1, type: 2),
            Mail(6, items: 1, type: 3), Mail(7, items: 1, type: 4), Mail(8, read: 1, items: 0),
        ];

        // Mails 2 and 8 have nothing to take, 3 is already claimed, and types 1 and 4 are held
        // back, which leaves 1, 5 and 6. Deleting takes 3 as claimed and 7 for its type 4 alone;
        // mail 8, read but without attachments, is in neither list.
        Assert.Equal([1, 5, 6], UIMailPanel.ReceiveAllIds(box));
        Assert.Equal([3, 7], UIMailPanel.DeleteAllIds(box));
    }

    /// <summary>
    /// Rows 3711 to 3714 replace the mail's own content with a sentence built around the sender,
    /// and only 3711 adds the price. Row 3715, an id without a row and a title that is no number
    /// all keep the content "hello".
    /// </summary>
    public static TheoryData<string, string, string> GiftMails => new()
    {
        { "3711", "好友求赠", "您的好友<color=#D18F07>s1</color>希望你送给Ta一份礼物,礼物共计<color=#eb29a0>40</color>钻石,是否愿意替Ta埋单？" },
        { "3712", "好友赠礼", "您的好友<color=#D18F07>s1</color>送给你一份礼物,快来领取吧!" },
        { "3713", "求赠成功", "您的好友<color=#D18F07>s1</color>欣然同意了，并将礼物送到了你面前!" },
        { "3714", "求赠被拒", "<color=#D18F07>s1</color>拒绝了你的礼物请求。" },
        { "3715", "好友留言", "hello" },
        { "9999", "9999", "hello" },
        { "gift", "gift", "hello" },
    };

    [Theory]
    [MemberData(nameof(GiftMails))]
    public void AGiftMailsTitleAndTextFollowItsTitleRow(string title, string shownTitle, string content)
    {
        var mail = Mail(1, type: 1, title: title);
        mail.MailContent = "hello";

        Assert.Equal(shownTitle, MailItem.MailName(mail));
        Assert.Equal(content, MailText.GiftContent(mail));
    }

    [Fact]
    public void ASendersNameCannotRestyleTheFormatItIsPutIn()
    {
        var mail = Mail(1, type: 1, title: "3711");
        mail.SenderName = "</color><color=#000000>";

        string content = MailText.GiftContent(mail);
        var styled = new List<Encore.Engine.Ui.Fonts.StyledChar>();
        Encore.Engine.Ui.Fonts.RichText.Parse(content, true, styled);
        // Zero-width spaces are removed before comparing, since the name may carry them to keep
        // its tags from being parsed. The tags must then show as plain text, and the 4 of the
        // price must keep the format's own colour.
        string shown = string.Concat(styled.Select(c => char.ConvertFromUtf32(c.Codepoint))).Replace("\u200B", "");

        Assert.Contains("</color><color=#000000>", shown);
        Assert.Contains("40", shown);
        Assert.Equal(styled.Where(c => c.Codepoint == '4').Select(c => c.Color), [Encore.Engine.Rendering.Color.FromRgb(0xEB29A0)]);
    }
}
