/*
 * Checks the static chat state without any screen. Lines enter through Receive, as if relayed by
 * the server, or through AddGameResultMsg, for those the client makes itself; results are read
 * back from the per-channel histories and from three events recorded in fields. The events are
 * told apart on purpose: one carries lines for the strips, one reports a filed line's channel, and
 * one fires for received lines even when they are not filed. The runtime supplies the frames for
 * delayed lines and captures warnings and errors.
 */
using Encore.Config;
using Encore.Testing;
using Message;
using protocol;
using Chat = protocol.ProtocolChat.SendCallback;

namespace Encore.Client.Tests.Social;

/// <summary>The chat state fed lines directly: content parsing, the histories and their entrance rule, the blacklist and the lines the client makes itself.</summary>
public sealed class ChatStateTests : IDisposable
{
    private const long Self = 7, Mei = 8, Jie = 9;
    private readonly TestRuntime _rt = new();
    private readonly HashSet<long> _banned = new();
    /// <summary>
    /// Lines passed on for display land here, channel and flag pairs of filed lines in _filed, and
    /// _events counts the general notification. A line can reach one of them and not the others.
    /// </summary>
    private readonly List<ChatMessageInfo> _strip = new();
    private readonly List<(ChatMainChannel, bool)> _filed = new();
    private int _events;

    public ChatStateTests()
    {
        _rt.Runtime.MakeCurrent();
        Chat.selfId = Self;
        ChatFriends.Current.IsContainBanFriend = _banned.Contains;
        Chat.GetANewMsg += _strip.Add;
        Chat.ChatGetANewMsgE += (c, f) => _filed.Add((c, f));
        Chat.ChatEvent += (_, _) => _events++;
    }

    public void Dispose() => _rt.Dispose();

    private static S2CChat Line(ChatMainChannel channel, long sender, string content, string name = "阿杰") =>
        new() { ChannelId = (int)channel, SendPlayerId = sender, SendPlayerName = name, Content = content };

    /// <summary>
    /// A channel that has received nothing has a null history and not an empty one, so this may be
    /// used only after a line was filed there.
    /// </summary>
    private static IEnumerable<string> Texts(ChatMainChannel channel) => Chat.GetChatRecord(channel)!.Select(l => l.Content);

    /// <summary>
    /// Stars after the second belong to the text. Without any star the whole string is the text,
    /// the kind is 0 and the value null; an empty text after the second star is kept as empty.
    /// </summary>
    [Theory]
    [InlineData("1*-1*good", 1, "-1", "good")]
    [InlineData("1*-1*a*b", 1, "-1", "a*b")]
    [InlineData("1*-1*he**o", 1, "-1", "he**o")]
    [InlineData("hello", 0, null, "hello")]
    [InlineData("7*12*", 7, "12", "")]
    public void AContentSplitsAtItsFirstTwoStars(string content, int type, string? value, string text)
    {
        var info = new ChatMessageInfo(Line(ChatMainChannel.Home, Jie, content));
        Assert.Equal((type, value, text, false), (info.ShowType, info.value, info.Content, info.isRead));
    }

    [Theory]
    [InlineData("1*oops")]      // one star
    [InlineData("x*-1*hi")]     // the kind is not a number
    [InlineData("3*0*x")]       // a dice line never travels: a stranger's number would index the dice faces
    [InlineData("4*99*x")]
    [InlineData("5*0*x")]
    [InlineData("9*0*x")]
    public void ARelayedLineOfAKindThatNeverTravelsIsDropped(string content)
    {
        Chat.Receive(Line(ChatMainChannel.Home, Jie, content));
        // Null, not empty: a dropped line does not even create the history. The one trace it
        // leaves is the warning.
        Assert.Null(Chat.GetChatRecord(ChatMainChannel.All));
        Assert.Empty(_strip);
        Assert.Single(_rt.Warnings, w => w.Contains("dropped"));
    }

    /// <summary>
    /// Each history holds 50 lines of its own. After one loudspeaker and 50 home lines All has seen
    /// 51, so it loses the loudspeaker line, while the Trumpet and Home histories are still
    /// complete. The 51st home line then pushes out "0".
    /// </summary>
    [Fact]
    public void TheFiftyFirstLinePushesOutTheFirstAndABusyChannelPushesOthersOutOfAll()
    {
        Chat.Receive(Line(ChatMainChannel.Trumpet, Mei, "1*-1*loud"));
        for (int i = 0; i < 50; i++) Chat.Receive(Line(ChatMainChannel.Home, Jie, "1*-1*" + i));
        Assert.Equal(Enumerable.Range(0, 50).Select(i => i.ToString()), Texts(ChatMainChannel.Home));
        Assert.DoesNotContain("loud", Texts(ChatMainChannel.All));
        Assert.Equal(["loud"], Texts(ChatMainChannel.Trumpet));
        Chat.Receive(Line(ChatMainChannel.Home, Jie, "1*-1*50"));
        Assert.Equal(Enumerable.Range(1, 50).Select(i => i.ToString()), Texts(ChatMainChannel.Home));
    }

    [Theory]
    [InlineData(ChatMainChannel.Home, new[] { "home", "lobby", "loud", "sys" })]
    [InlineData(ChatMainChannel.Room, new[] { "lobby", "room", "loud", "sys" })]
    public void AllLeavesOutHomeLinesInARoomAndRoomLinesElsewhere(ChatMainChannel entrance, string[] shown)
    {
        // The entrance has to be set before the lines arrive, as it decides what is filed under
        // All and passed to the strips.
        Chat.SetCurrentEntrance(entrance);
        foreach (var (c, t) in new[] { (ChatMainChannel.Home, "home"), (ChatMainChannel.Lobby, "lobby"), (ChatMainChannel.Room, "room"), (ChatMainChannel.Trumpet, "loud"), (ChatMainChannel.System, "sys") })
            Chat.Receive(Line(c, Jie, "1*-1*" + t));
        Assert.Equal(shown, Texts(ChatMainChannel.All));
        Assert.Equal(shown, _strip.Select(l => l.Content));
    }

    [Fact]
    public void AWrongEntranceIsLoggedAndTakenAsHome()
    {
        // Starting from Room makes the result meaningful: a 0 afterwards can come only from the
        // fallback to Home.
        Chat.SetCurrentEntrance(ChatMainChannel.Room);
        Chat.SetCurrentEntrance(ChatMainChannel.Trumpet);
        Assert.Equal(0, Chat.GetCurrentEntrance());
        Assert.Contains("Wrong Channel value:Trumpet", _rt.Errors);
    }

    [Fact]
    public void ABlacklistedSendersLineIsNeitherFiledNorShownOnTheStripsButStillTold()
    {
        _banned.Add(Jie);
        Chat.Receive(Line(ChatMainChannel.Home, Jie, "1*-1*spam"));
        Chat.Receive(Line(ChatMainChannel.Home, Mei, "1*-1*hi", "小美"));
        Assert.Equal(["hi"], Texts(ChatMainChannel.Home));
        Assert.Equal(["hi"], _strip.Select(l => l.Content));
        // Both lines raise the general event, the blacklisted one too; just the filing and the
        // strips skip it.
        Assert.Equal(2, _events);
    }

    [Fact]
    public void ALineWithoutASenderNameIsOnlyTold()
    {
        Chat.Receive(Line(ChatMainChannel.Home, Jie, "1*-1*x", name: ""));
        Assert.Null(Chat.GetChatRecord(ChatMainChannel.Home));
        Assert.Equal((0, 1), (_strip.Count, _events));
    }

    /// <summary>
    /// The dice line is filed under Room and the like under System. Lines made by the client raise
    /// no general event.
    /// </summary>
    [Fact]
    public void ADiceLineIsFiledAtOnceAndReachesTheStripsTwoSecondsLaterALikeAtOnce()
    {
        Chat.SetCurrentEntrance(ChatMainChannel.Room);
        _rt.OnMain(() =>
        {
            Chat.AddGameResultMsg(3, ResultType.Dice, 6, "阿杰掷出了6点!", Jie, 0, "", "");
            Chat.AddGameResultMsg(6, ResultType.GiveALike, 0, "小美赞了你", Mei, Self, "小美", "我");
            return 0;
        });
        Assert.Equal(["3*6*阿杰掷出了6点!"], Chat.GetChatRecord(ChatMainChannel.Room)!.Select(l => l.ShowType + "*" + l.value + "*" + l.Content));
        Assert.Equal([ResultType.GiveALike], _strip.Select(l => (ResultType)l.ShowType));
        Assert.Equal([(ChatMainChannel.Room, true), (ChatMainChannel.System, true)], _filed);
        // 100 frames fall short of two seconds at 60 a second, and 30 more pass the 120 needed, so
        // the dice line must arrive between the two checks.
        _rt.Step(100);
        Assert.Single(_strip);
        _rt.Step(30);
        Assert.Equal([ResultType.GiveALike, ResultType.Dice], _strip.Select(l => (ResultType)l.ShowType));
        Assert.Equal(0, _events);
    }

    [Fact]
    public void TheLastLoudspeakerLineIsTheNewest()
    {
        Assert.Null(Chat.GetLastTrumpetMsg());
        int told = 0;
        Chat.OnGetTrumpetMsgE += () => told++;
        Chat.Receive(Line(ChatMainChannel.Trumpet, Jie, "1*-1*a"));
        Chat.Receive(Line(ChatMainChannel.Trumpet, Mei, "1*-1*b"));
        Assert.Equal(("b", 2), (Chat.GetLastTrumpetMsg()!.Content, told));
    }
}
