/*
 * Like and flower notices are passed straight to the information handlers on the runtime's main
 * thread, with player 7 as the one logged in. Each test then reads the static results: the dots in
 * the login state, the lines in the system chat channel and, for likes, the events raised. The
 * constructor has to load the packed tables first, because the wording and the flower names are
 * looked up there.
 */
using Encore.Config;
using Encore.Content.Tables;
using Encore.Testing;
using Message;
using protocol;
using Chat = protocol.ProtocolChat.SendCallback;
using Information = protocol.ProtoclInformation.ClientCallBack.SendCallback;
using Login = protocol.ProtoclLogin.ClientCallBack.SendCallback;

namespace Encore.Client.Tests.Social;

/// <summary>The like and flower notices: the receiver's dot (31, 32) set once and silently, and the system line each side reads.</summary>
public sealed class ProfileNoticeTests : IDisposable
{
    private const long Self = 7, Mei = 8, Jie = 9;
    private readonly TestRuntime _rt = new();
    private readonly ItemDataManager _tables = new(new MemoryConfigBundle(GameTables.Assets()), ConfigWiring.ToJsonTable);
    private readonly List<MessageID> _events = new();
    private int _dotEvents;

    public ProfileNoticeTests()
    {
        _rt.Runtime.MakeCurrent();
        Login.ResetForTests();
        Login.PlayerInfo.PlayerId = Self;
        // The profile and chat code learn who the own player is from separate places, so both are
        // given the same id. No player counts as banned, so a ban cannot influence the lines.
        Player.Links.PlayerInfo = static () => Login.PlayerInfo;
        Chat.selfId = Self;
        ChatFriends.Current.IsContainBanFriend = static _ => false;
        // The packed tables: the lines' texts must have language rows, or their names would never be filled in.
        var init = _rt.OnMain(_tables.Init);
        // Loading completes over several runtime steps, so the tables are installed only once the
        // task has finished.
        _rt.StepUntil(() => init.IsCompleted, 10, "the tables");
        ItemDataManager.UseInstance(_tables);
        Information.OnInfomationEvent += (id, _) => _events.Add(id);
        Login.RedNoticeEvent += () => _dotEvents++;
    }

    public void Dispose()
    {
        ItemDataManager.UseInstance(null);
        LocalizationString.Rows = LanguageRowTable.Empty;
        Login.ResetForTests();
        _rt.Dispose();
    }

    /// <summary>
    /// A channel without a record yields null, which is read here as no lines.
    /// </summary>
    private static List<string> SystemLines() => Chat.GetChatRecord(ChatMainChannel.System)?.Select(l => l.Content).ToList() ?? [];

    /// <summary>
    /// The side is decided by the ids, while the names come from the context, giver before the
    /// star. When both ids are the own player the receiver's wording and dot win. A notice between
    /// two others files an empty line, and a context with only the giver's name is enough for the
    /// receiver's sentence.
    /// </summary>
    [Theory]
    [InlineData(Jie, Self, "阿杰*我", "阿杰给你点了个赞", true)]
    [InlineData(Self, Mei, "我*小美", "你给小美点了个赞", false)]
    [InlineData(Self, Self, "我*我", "我给你点了个赞", true)]
    [InlineData(Jie, Mei, "阿杰*小美", "", false)]
    [InlineData(Jie, Self, "阿杰", "阿杰给你点了个赞", true)]
    public void ALikeLightsTheReceiversDotOnceAndFilesTheLineOfItsSide(long from, long to, string context, string line, bool dot)
    {
        var like = new S2CGoodsNty { FromPlayerID = from, ToPlayerID = to, Context = context };
        _rt.OnMain(() =>
        {
            Information.Liked(like);
            Information.Liked(like);
            return 0;
        });
        // Sending the same notice twice separates the effects: the dot is stored once and raises
        // no dot event, while the chat line and the information event happen twice.
        Assert.Equal(dot ? 1 : 0, Login.RedNotice.Count(r => r == ProtoclInformation.LikeDot));
        Assert.Equal(0, _dotEvents);
        Assert.Equal([line, line], SystemLines());
        Assert.Equal([MessageID.S2CGoodsNty, MessageID.S2CGoodsNty], _events);
    }

    /// <summary>
    /// The 3 in the line is FlowerCnt. Id 1003001 resolves to a name in the tables, and 1003999 has
    /// no row, so the id itself stands in the sentence.
    /// </summary>
    [Theory]
    [InlineData(Jie, Self, 1003001, "阿杰赠送给你3朵玫瑰", true)]
    [InlineData(Self, Mei, 1003001, "你赠送给小美3朵玫瑰", false)]
    [InlineData(Jie, Self, 1003999, "阿杰赠送给你3朵1003999", true)]
    public void AFlowerLightsTheReceiversDotAndNamesItsFlowerOrItsId(long from, long to, int flower, string line, bool dot)
    {
        var gift = new S2CSendGiftsNty { FromPlayerID = from, ToPlayerID = to, FlowerId = flower, FlowerCnt = 3, Context = from == Self ? "我*小美" : "阿杰*我" };
        _rt.OnMain(() =>
        {
            Information.Gift(gift);
            return 0;
        });
        Assert.Equal(dot, Login.RedNotice.Contains(ProtoclInformation.FlowerDot));
        // Flowers and likes have separate dots, so a gift must not light the like one.
        Assert.DoesNotContain(ProtoclInformation.LikeDot, Login.RedNotice);
        Assert.Equal([line], SystemLines());
    }
}
