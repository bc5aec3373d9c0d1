using System.Diagnostics;
using Encore.LocalServer;
using Encore.Testing;
using Google.Protobuf;
using Message;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>
/// Every road that carries a player's text to others, fed listed words in disguise: the relayed roads (chat, ask
/// mail, loudspeaker, room names) mask them where they stand and drop the format characters; the roads that refuse
/// (names at creation and at a rename, the signature) refuse them.
/// </summary>
public sealed class ModifiedClientTextTests : ModifiedClient
{
    /// <summary>The disguise, what is sent, and what others are shown of it where the road relays it.</summary>
    public static TheoryData<string, string, string> Disguises => new()
    {
        { "full-width letters", "ｆｕｃｋ你", "****你" },
        { "full-width capitals", "我是ＧＭ", "我是**" },
        { "zero-width spaces", "f\u200Bu\u200Bck", "****" },
        { "a zero-width joiner", "ad\u200Dmin", "*****" },
        { "a soft hyphen", "sh\u00ADit", "****" },
        { "combining marks", "fu\u0308c\u0327k", "****" },
        { "a direction override", "b\u202Eitch\u202C", "*****" },
        { "a Cyrillic look-alike", "аdmin", "*****" },
        { "Greek look-alikes", "ΑDΜΙΝ", "*****" },
        { "ideographs apart", "傻\u200B瓜", "**" },
    };

    [Theory]
    [MemberData(nameof(Disguises))]
    public void AChatLineIsMaskedInAnyDisguise(string disguise, string sent, string shown)
    {
        var (speaker, _) = Join("说话人");
        var (hearer, _) = Join("听众");
        speaker.Send(MessageID.C2SChat, new C2SChat { ChannelId = 1, Content = "1*-1*" + sent });
        Assert.True("1*-1*" + shown == S2CChat.Parser.ParseFrom(Until(hearer, MessageID.S2CChat).Body).Content, disguise);
    }

    [Theory]
    [MemberData(nameof(Disguises))]
    public void AnAskMailsMessageIsMaskedInAnyDisguise(string disguise, string sent, string shown)
    {
        var (_, me) = Join("留言收件");
        var (asker, other) = Join("留言寄件");
        World.Friends.MakeFriends(me.PlayerId, other.PlayerId);
        var goods = new GoodsInfo { GoodsId = 1, ExpireIndex = 1, Count = 2 };
        Assert.Equal(0, Ask(asker, MessageID.C2SClaimItems, new C2SClaimItems { FriendId = me.PlayerId, Goods = { goods }, Context = sent }, MessageID.S2CClaimItems).ErrorId);
        Assert.True(shown == World.Mail.MailsOf(me.PlayerId).Last().MailContent, disguise);
    }

    [Theory]
    [MemberData(nameof(Disguises))]
    public void ALoudspeakerLineIsMaskedInAnyDisguise(string disguise, string sent, string shown)
    {
        var (speaker, me) = Join("喇叭手");
        var (hearer, other) = Join("喇叭听众");
        long uuid = World.BagOf(me).Items.First(i => i.ItemConfigId == 1010001).ItemId;
        speaker.Send(MessageID.C2SUseItemSendLamp, new C2SUseItemSendLamp { ItemId = uuid, ReceivePlayerId = other.PlayerId, LampText = sent });
        Assert.True(S2CSyncLamp.Parser.ParseFrom(Until(hearer, MessageID.S2CSyncLamp).Body).LampParam.EndsWith("|" + shown, StringComparison.Ordinal), disguise);
    }

    [Theory]
    [MemberData(nameof(Disguises))]
    public void ARoomNameIsMaskedInAnyDisguise(string disguise, string sent, string shown)
    {
        var (host, _) = Join("房主");
        Assert.Equal(0, Ask(host, MessageID.C2SCreateLeisureRoom, new C2SCreateLeisureRoom { RoomName = "舞池", GameMode = 1, SceneId = 1 }, MessageID.S2CCreateLeisureRoom).ErrorId);
        var renamed = Ask(host, MessageID.C2SChangeRoomNamePassWord, new C2SChangeRoomNamePassWord { RoomName = sent }, MessageID.S2CChangeRoomNamePassWord);
        Assert.True(shown == S2CChangeRoomNamePassWord.Parser.ParseFrom(renamed.Body).RoomName, disguise);
    }

    [Theory]
    [MemberData(nameof(Disguises))]
    public void ASignatureIsRefusedInAnyDisguise(string disguise, string sent, string _)
    {
        var (peer, me) = Join("签名");
        var answer = Ask(peer, MessageID.C2SAlterSignature, new C2SAlterSignature { Signatures = sent }, MessageID.S2CAlterSignature);
        Assert.True((ushort)ERROR.BoardSignatureError == answer.ErrorId, disguise);
        Assert.Equal("", me.Profile.Signature);
    }

    [Theory]
    [MemberData(nameof(Disguises))]
    public void ANameIsRefusedInAnyDisguiseAtCreationAndAtARename(string disguise, string sent, string _)
    {
        using (var peer = new ServerPeer(Server.Port))
        {
            long account = S2CAccountLogin.Parser.ParseFrom(peer.Ask(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = "新号" }).Body).AccountId;
            Assert.True(peer.Ask(MessageID.C2SCreatePlayer, new C2SCreatePlayer { AccountId = account, PlayerName = sent, Sex = PlayerSex.Boy }).ErrorId != 0, disguise);
            Assert.Null(World.AccountFor("新号").Player);
        }
        var (renamer, me) = Join("改名");
        Assert.True(Ask(renamer, MessageID.C2SAlterPlayerName, new C2SAlterPlayerName { AlterName = sent }, MessageID.S2CAlterPlayerName).ErrorId != 0, disguise);
        Assert.Equal("改名", me.Name);
    }

    [Fact]
    public void TheNewCharacterOfTheReportIsRefused()
    {
        using var peer = new ServerPeer(Server.Port);
        long account = S2CAccountLogin.Parser.ParseFrom(peer.Ask(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = "全角" }).Body).AccountId;
        Assert.Equal((ushort)ERROR.PlayerNameFormatError, peer.Ask(MessageID.C2SCreatePlayer, new C2SCreatePlayer { AccountId = account, PlayerName = "ａｄｍｉｎ12", Sex = PlayerSex.Boy }).ErrorId);
    }

    [Fact]
    public void ADirectionOverrideIsNotKeptInARelayedOrStoredText()
    {
        var (peer, me) = Join("反向");
        var (hearer, _) = Join("反向听众");
        peer.Send(MessageID.C2SChat, new C2SChat { ChannelId = 1, Content = "1*-1*\u202Eolleh" });
        Assert.Equal("1*-1*olleh", S2CChat.Parser.ParseFrom(Until(hearer, MessageID.S2CChat).Body).Content);
        var answer = Ask(peer, MessageID.C2SAlterSignature, new C2SAlterSignature { Signatures = "\u202Eolleh\u200B|2_1," }, MessageID.S2CAlterSignature);
        Assert.Equal("olleh|2_1,", S2CAlterSignature.Parser.ParseFrom(answer.Body).Signatures);
        Assert.Equal("olleh|2_1,", me.Profile.Signature);
    }

    /// <summary>A name and what a second character's name or rename gets beside it.</summary>
    [Theory]
    [InlineData("tg1203", "Tg1203", ERROR.PlayerNameExist, ERROR.BoardNameUsed)]
    [InlineData("tg1203", "TG1203", ERROR.PlayerNameExist, ERROR.BoardNameUsed)]
    [InlineData("tg1203", "Ｔｇ１２０３", ERROR.PlayerNameFormatError, ERROR.PlayerNameFormatError)]
    [InlineData("舞者Ab", "舞者aB", ERROR.PlayerNameExist, ERROR.BoardNameUsed)]
    [InlineData("tg1203", "tg1204", ERROR.Scuess, ERROR.Scuess)]
    public void NamesAreOneWhenTheyReadAsOne(string first, string second, ERROR created, ERROR renamed)
    {
        Join(first);
        var (peer, me) = Join("第三个");
        Assert.Equal((ushort)renamed, Ask(peer, MessageID.C2SAlterPlayerName, new C2SAlterPlayerName { AlterName = second }, MessageID.S2CAlterPlayerName).ErrorId);
        Assert.Equal(renamed == ERROR.Scuess ? second : "第三个", me.Name);
        Assert.Equal(ERROR.Scuess, World.Rename(me, "第三个"));
        Assert.Equal(created, World.TryCreatePlayer(World.AccountFor("第二个"), second, PlayerSex.Girl, 201, out _));
    }

    [Fact]
    public void ANameKeptFromBeforeTheRuleStillHoldsItsReading()
    {
        var (_, old) = Join("旧名");
        // As a world file written before the rule brings it: read into the world with its name indexed.
        World.Locked(() =>
        {
            old.Name = "Ｔｇ１２０３";
            World.Reindex(old, kept: true);
        });
        Assert.Equal(ERROR.PlayerNameExist, World.TryCreatePlayer(World.AccountFor("新人"), "tg1203", PlayerSex.Girl, 201, out _));
    }

    /// <summary>
    /// The texts of the report that held the world's one thread for a minute, 60,000 characters of "gm" and 65 KB of
    /// "傻瓜", on each road that reads a text: answered about as fast as a short room rename is, and another player's
    /// heartbeat sent behind one comes back about as fast as it usually does.
    /// </summary>
    [Fact]
    public void AHugeTextIsAnsweredAtOnceOnEveryRoadAndHoldsNobodyUp()
    {
        var (host, _) = Join("房主");
        var (other, _) = Join("旁人");
        var (guest, _) = Join("来客");
        Assert.Equal(0, Ask(host, MessageID.C2SCreateLeisureRoom, new C2SCreateLeisureRoom { RoomName = "舞池", GameMode = 1, SceneId = 1 }, MessageID.S2CCreateLeisureRoom).ErrorId);
        (ServerPeer From, MessageID Request, Func<string, IMessage> Body)[] roads =
        [
            (host, MessageID.C2SChangeRoomNamePassWord, t => new C2SChangeRoomNamePassWord { RoomName = t }),
            (guest, MessageID.C2SCreateLeisureRoom, t => new C2SCreateLeisureRoom { RoomName = t, GameMode = 1, SceneId = 1 }),
            (guest, MessageID.C2SAlterPlayerName, t => new C2SAlterPlayerName { AlterName = t }),
            (guest, MessageID.C2SAlterSignature, t => new C2SAlterSignature { Signatures = t }),
            (guest, MessageID.C2SChat, t => new C2SChat { ChannelId = 1, Content = "1*-1*" + t }),
        ];
        double usualRename = Best(() => Assert.Equal(0, Ask(host, MessageID.C2SChangeRoomNamePassWord, new C2SChangeRoomNamePassWord { RoomName = "新舞池" }, MessageID.S2CChangeRoomNamePassWord).ErrorId));
        double usualBeat = Best(() => Assert.True(Answers(other)));
        // A bound of ratios, stretched for a loaded machine. A huge text's frame (up to 120 KB) is carried and read where a
        // rename's is a few bytes, which alone takes a few milliseconds against a rename's tenth of one; the old masking
        // took a minute, hundreds of thousands of times longer, so the bound still tells the two apart by far.
        double allowed = 250 * TestRuntime.LoadAllowance;
        foreach (string huge in new[] { string.Concat(Enumerable.Repeat("gm", 30_000)), string.Concat(Enumerable.Repeat("傻瓜", 10_900)) })
            foreach (var (from, request, body) in roads)
            {
                var answer = request + 1;
                double answered = Best(() => Ask(from, request, body(huge), answer));
                double beat = Best(() =>
                {
                    from.Send(request, body(huge));
                    Assert.True(Answers(other));
                    Until(from, answer);
                });
                Assert.True(answered < allowed * usualRename, $"{request} answered in {answered:F2} ms, a short room rename in {usualRename:F2} ms");
                Assert.True(beat < allowed * Math.Max(usualBeat, usualRename), $"a heartbeat behind {request} in {beat:F2} ms, usually {usualBeat:F2} ms");
            }
    }

    /// <summary>The quickest of five runs, in milliseconds: a moment's stall of a busy machine counts once at most.</summary>
    private static double Best(Action run)
    {
        double best = double.MaxValue;
        for (int i = 0; i < 5; i++)
        {
            var clock = Stopwatch.StartNew();
            run();
            best = Math.Min(best, clock.Elapsed.TotalMilliseconds);
        }
        return best;
    }
}
