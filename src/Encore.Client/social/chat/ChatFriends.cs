using Message;

namespace Encore;

/// <summary>
/// What the chat asks of the friend lists: who is a friend or blacklisted, whether the list has arrived this login,
/// the friends, and the add-friend and blacklist requests. The friend state fills these in; until it does, nobody is a
/// friend or blacklisted and the requests go out as they are.
/// </summary>
public static class ChatFriends
{
    public sealed class Links
    {
        public Func<long, bool> IsContainFriend = static _ => false;
        public Func<long, bool> IsContainBanFriend = static _ => false;
        public Func<bool> IsMaxBlackList = static () => false;
        public Action ShowBlackTips = static () => { };
        /// <summary>True once this login's friend list has arrived.</summary>
        public Func<bool> FriendListKnown = static () => false;
        /// <summary>The friends, in the friend list's order.</summary>
        public Func<IReadOnlyList<FriendBase>> Friends = static () => [];
        public Action<long> AddFriend = static id => Send(MessageID.C2SAddFriend, new C2SAddFriend { PlayerIds = { id } });
        public Action<long> Blacklist = static id => Send(MessageID.C2SLaheyFriend, new C2SLaheyFriend { PlayerId = id });
    }

    private static readonly PerRuntime<Links> s_links = PerRuntime.Of<Links>();

    public static Links Current => s_links.Value!;

    public static bool IsContainFriend(long id) => Current.IsContainFriend(id);

    public static bool IsContainBanFriend(long id) => Current.IsContainBanFriend(id);

    private static void Send(MessageID id, Google.Protobuf.IMessage body) =>
        NetWorkManager.Instance?.SendMsg(id, Google.Protobuf.MessageExtensions.ToByteArray(body));
}
