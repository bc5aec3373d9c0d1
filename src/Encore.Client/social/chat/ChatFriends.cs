using Message;
using Friend = protocol.ProtoclFriend.SendCallback;

namespace Encore;

/// <summary>
/// What the chat asks of the friend lists: who is a friend or blacklisted, whether the list has arrived this login,
/// the friends, and the add-friend and blacklist requests; the friend state answers, tests put their own answers.
/// </summary>
public static class ChatFriends
{
    public sealed class Links
    {
        public Func<long, bool> IsContainFriend = Friend.IsContainFriend;
        public Func<long, bool> IsContainBanFriend = Friend.IsContainBanFriend;
        public Func<bool> IsMaxBlackList = Friend.IsMaxBlackList;
        public Action ShowBlackTips = Friend.ShowBlackTips;
        /// <summary>True once this login's friend list has arrived.</summary>
        public Func<bool> FriendListKnown = static () => Friend.m_FriendListDic is not null;
        /// <summary>The friends, in the friend list's order.</summary>
        public Func<IReadOnlyList<FriendBase>> Friends = static () =>
            Friend.m_FriendListDic?.Values.Select(v => v.FriendBaseInfo).OfType<FriendBase>().ToList() ?? [];
        public Action<long> AddFriend = static id => protocol.ProtoclFriend.ReceiveRequest.AddFriend(id);
        public Action<long> Blacklist = static id =>
            protocol.ProtoclFriend.ReceiveRequest.C2SLaheyFriend(MessageID.C2SLaheyFriend, Google.Protobuf.MessageExtensions.ToByteArray(new C2SLaheyFriend { PlayerId = id }));
    }

    private static readonly PerRuntime<Links> s_links = PerRuntime.Of<Links>();

    public static Links Current => s_links.Value!;

    public static bool IsContainFriend(long id) => Current.IsContainFriend(id);

    public static bool IsContainBanFriend(long id) => Current.IsContainBanFriend(id);

}
