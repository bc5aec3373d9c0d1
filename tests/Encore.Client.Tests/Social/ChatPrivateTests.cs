/*
 * Exercises private chat records and loudspeaker skins against real files in a temporary folder
 * and a clock held in a field. The constructor wires the static chat code to this fixture: the
 * skin table, the player id, the clock and the friend lookups. A test then prepares files or
 * friends and calls InitChat, which loads the records, before it sends messages or opens
 * conversations. Results are checked both in the chat's static lists and in the files on disk.
 */
using System.Text;
using Encore.Config;
using Encore.Testing;
using Message;
using protocol;
using Chat = protocol.ProtocolChat.SendCallback;
using Login = protocol.ProtoclLogin.ClientCallBack.SendCallback;

namespace Encore.Client.Tests.Social;

/// <summary>Private conversations and their record files in the runtime's temporary data folder, and the loudspeaker skins, on a clock the test moves.</summary>
public sealed class ChatPrivateTests : IDisposable
{
    private const long Self = 7, A = 1001, B = 1002;
    private readonly TestRuntime _rt = new();
    private readonly HashSet<long> _friends = new();
    private readonly ItemDataManager _tables = new(new MemoryConfigBundle(), ConfigWiring.ToJsonTable);
    private bool _friendListKnown;
    private DateTime _now = new(2026, 1, 1, 12, 0, 0);
    private readonly List<long> _privateEvents = new();

    public ChatPrivateTests()
    {
        _rt.Runtime.MakeCurrent();
        // The table knows skins 1 to 5, which leaves 9 free to act as a skin that is owned but not
        // listed.
        for (int id = 1; id <= 5; id++) _tables.ItemloudSpeakerData.DataList.Add(new ItemloudSpeaker.Data { id = id, color = "#FFFFFF" });
        ItemDataManager.UseInstance(_tables);
        // The record folder is named after the player id, so the id must be set before InitChat
        // looks for files.
        Login.PlayerInfo.PlayerId = Self;
        Player.Links.PlayerInfo = () => Login.PlayerInfo;
        Chat.LocalNow = () => _now;
        var links = ChatFriends.Current;
        // The lookup is bound to the set itself and the next one reads the field on every call, so
        // friends added later and a changed flag are seen without wiring again.
        links.IsContainFriend = _friends.Contains;
        links.FriendListKnown = () => _friendListKnown;
        Chat.ChatGetANewPrivateMsgE += _privateEvents.Add;
    }

    public void Dispose()
    {
        ItemDataManager.UseInstance(null);
        _rt.Dispose();
    }

    private string Folder => Path.Combine(_rt.DataDir, "ChatRecord", Self.ToString());

    /// <summary>
    /// Writes one partner's record file, named by the partner's id. Passing a text replaces the
    /// generated JSON, which is how a damaged file is made.
    /// </summary>
    private void Record(long partner, long time, string? text = null)
    {
        Directory.CreateDirectory(Folder);
        var chat = new ProtocolChat.Chat { playerId = partner, playerName = "p" + partner, dateTime = time };
        File.WriteAllText(Path.Combine(Folder, partner + ".txt"), text ?? Chat.ToJson(chat));
    }

    private static S2CChat Private(long from, long to, string text) =>
        new() { ChannelId = (int)ChatMainChannel.Private, SendPlayerId = from, SendPlayerName = from == Self ? "我" : "p" + from, ReceivePlayerId = to, ReceivePlayerName = to == Self ? "我" : "p" + to, Content = "1*-1*" + text };

    [Fact]
    public void ExFriendsConversationsGoOnceTheFriendListIsKnownAndOnlyAtTheFirstLogin()
    {
        Record(A, 10);
        Record(B, 20);
        _friends.Add(A);
        Chat.InitChat();
        Assert.Equal([A, B], Chat.PrivateChatRecord.Keys.Order());   // the friend list has not come: nothing is dropped
        _friendListKnown = true;
        // The awaited friend list lets the clean-up run: B is no friend, so both its record in
        // memory and its file are removed.
        Chat.OnFriendListKnown();
        Assert.Equal([A], Chat.PrivateChatRecord.Keys);
        Assert.False(File.Exists(Path.Combine(Folder, B + ".txt")));
        // The file of B is put back and loaded again in the same session. It now stays although B
        // is still no friend, because the clean-up has already been done once.
        Record(B, 20);
        Chat.InitChat();
        Assert.Equal([A, B], Chat.PrivateChatRecord.Keys.Order());
    }

    [Fact]
    public void TheListTakesTheFirstTwentyLoadedNewestFirstAndSkipsBadFiles()
    {
        _friendListKnown = true;
        for (long id = 1; id <= 25; id++)
        {
            _friends.Add(id);
            // Only three times occur, 1000, 1010 and 1020, so many records tie: ids 2 and 5 both
            // get 1020. Ties have to be ordered by the smaller id.
            Record(id, 1000 + (id % 3) * 10);
        }
        // Two kinds of bad file are planted, broken JSON under a valid id and a file name that is
        // not an id. Each one costs a warning and does not stop the load.
        Record(99, 0, "{ not json");
        File.WriteAllText(Path.Combine(Folder, "notes.txt"), "{}");
        Chat.InitChat();
        var listed = Chat.PrivateList;
        Assert.Equal(20, listed.Count);
        Assert.True(listed.Zip(listed.Skip(1)).All(p => p.First.dateTime > p.Second.dateTime || (p.First.dateTime == p.Second.dateTime && p.First.playerId < p.Second.playerId)));
        Assert.Equal(2, _rt.Warnings.Count(w => w.Contains("已跳过")));
        // The limit of twenty applies to the shown list alone; all 25 good records stay loaded.
        Assert.Equal(25, Chat.PrivateChatRecord.Count);
    }

    [Fact]
    public void AMessageFromAnotherPartnerIsFiledUnderThemAndTheEchoUnderItsReceiver()
    {
        Chat.InitChat();
        Chat.ChangeToPrivate(A, true);
        Chat.ChatMsgHandler(Private(B, Self, "hi from b"));
        // A is the open conversation, so a message from B counts as unread and raises the
        // new-message event.
        Assert.Equal([B], Chat.PrivateChatReadMsg);
        Assert.Equal([B], _privateEvents);
        // The echo of what the player wrote to B arrives while A is open: it still belongs to B, and marks nothing.
        Chat.ChatMsgHandler(Private(Self, B, "hi b"));
        Assert.Equal(["1*-1*hi from b", "1*-1*hi b"], Chat.PrivateChatRecord[B].chatList.Select(m => m.content));
        Assert.Empty(Chat.PrivateChatRecord[A].chatList);
        Assert.Equal([B], Chat.PrivateChatReadMsg);
        var file = File.ReadAllBytes(Path.Combine(Folder, B + ".txt"));
        // The file must start directly with the JSON text, without a byte order mark.
        Assert.False(file.AsSpan().StartsWith(Encoding.UTF8.Preamble));
        Assert.StartsWith("{\"playerId\":1002,\"playerName\":\"p1002\",\"sex\":0,\"skinId\":0,\"chatList\":[{\"isRead\":false,\"id\":1002,", Encoding.UTF8.GetString(file));
        Chat.currentPrivateChat = B;
        // Lines from the partner carry the partner's name, while the player's own are shown as "你"
        // instead of the stored name.
        Assert.Equal(["p1002", "你"], Chat.GetChatRecord(ChatMainChannel.Private)!.Select(l => l.SendPlayerName));
    }

    [Fact]
    public void ADeletedConversationLeavesTheUnreadSetAndItsFile()
    {
        Chat.InitChat();
        // The incoming message creates the unread mark and the file, so the deletion below has
        // both to remove.
        Chat.ChatMsgHandler(Private(B, Self, "x"));
        Assert.True(Chat.ShowRedDot);
        Chat.DelectPrivatefriend(B);
        Assert.False(Chat.ShowRedDot);
        Assert.False(File.Exists(Path.Combine(Folder, B + ".txt")));
    }

    [Fact]
    public void OpeningAListedFriendOnlyRefreshesItsTimeAndOpeningOneselfDoesNothing()
    {
        Chat.InitChat();
        Chat.FriendToPrivateChat(new FriendBase { PlayerId = A, Name = "阿A" });
        // The request made above leaves A pending, and the check hands that id over. Once A is
        // open the same check returns -1, meaning nobody is waiting.
        Chat.ChangeToPrivate(Chat.CheckNeedChangeToPrivate(), true);
        _now = _now.AddMinutes(5);
        Chat.ChangeToPrivate(A, true);
        Assert.Single(Chat.PrivateList);
        Assert.Equal(-1, Chat.CheckNeedChangeToPrivate());
        Chat.ChangeToPrivate(Self, false);
        // Opening oneself is ignored, so A remains the current conversation.
        Assert.Equal(A, Chat.currentPrivateChat);
    }

    [Fact]
    public void SkinsUnlockUntilTheirSecondsRunOutByTheLocalClock()
    {
        // An Expire of -1 means no time limit, while a positive value is a number of seconds
        // counted from when the skin information was received.
        Login.ChatSkinInfo = new ChatSkinInfo
        {
            SelectSkinId = 1,
            Skins = { new ChatSkin { SkinId = 1, Expire = -1 }, new ChatSkin { SkinId = 2, Expire = 3600 }, new ChatSkin { SkinId = 9, Expire = -1 } },
        };
        Chat.InitChat();
        Assert.Equal((1, -1L), (Chat.GetCurrentTrumpetSkin()!.SkinId, Chat.GetCurrentTrumpetSkin()!.Expire));
        Assert.Equal(0, Chat.GetTrumpetSkin(3)!.Expire);        // in the table, not owned
        Assert.NotNull(Chat.GetTrumpetSkin(9));                 // owned, not in the table
        _now = _now.AddSeconds(3599);
        Chat.CheckTrumpetSkinTime();
        // One second before the end the value is still the full 3600: Expire keeps the granted
        // time and does not count down, then drops to 0 when the time is up.
        Assert.Equal(3600, Chat.GetTrumpetSkin(2)!.Expire);
        _now = _now.AddSeconds(1);
        // The 60 seconds of skin 4 run from this moment, not from InitChat, so it is still valid
        // when skin 2 runs out and ends a minute later.
        Chat.SyncSkin(new ChatSkin { SkinId = 4, Expire = 60 });
        Chat.CheckTrumpetSkinTime();
        Assert.Equal((0L, -1L, 60L), (Chat.GetTrumpetSkin(2)!.Expire, Chat.GetTrumpetSkin(1)!.Expire, Chat.GetTrumpetSkin(4)!.Expire));
        _now = _now.AddSeconds(60);
        Chat.CheckTrumpetSkinTime();
        Assert.Equal(0, Chat.GetTrumpetSkin(4)!.Expire);
    }
}
