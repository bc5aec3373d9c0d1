using System.Globalization;
using System.Text.Json;
using Encore.Content.Tables;
using Google.Protobuf;
using Message;

namespace Encore.LocalServer.State;

/// <summary>Where a friend operation's answers and pushes go: the sender's connection and the online players.</summary>
internal interface IFriendOutbox
{
    void Answer(MessageID id, IMessage? body, ERROR error = ERROR.Scuess);

    /// <summary>A push to one player, when online.</summary>
    void Push(long playerId, MessageID id, IMessage body);

    bool IsOnline(long playerId);
}

/// <summary>
/// The players' social graph: friendships (both sides), blacklists, applications, and the vitality sent and received,
/// one gift a friend a day, collected up to a daily cap. Days are those of the world's clock. Every operation acts
/// for the sending player on what that player owns: only applications made to it can be accepted, only its own
/// gifts collected. An empty id list in a request means every eligible player.
/// </summary>
public sealed partial class ServerFriends
{
    /// <summary>How many players a recommendation offers at most.</summary>
    public const int RecommendCount = 25;

    private readonly object _gate = new();
    private readonly ServerWorld _world;
    private readonly Dictionary<long, Graph> _graphs = new();

    /// <summary>
    /// Each player's blacklist, in its order, as an array never changed once made and replaced under the lock whenever
    /// the list changes: a chat line asks it once per listener, so it is read without the lock (and without marking the
    /// listener's friend rows as touched, since a read changes nothing). A blacklist is short (its cap), so a look
    /// through it is as quick as a set's.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentDictionary<long, long[]> _blacklists = new();

    private sealed class Graph
    {
        public readonly List<long> Friends = new();
        public readonly List<long> Black = new();

        /// <summary>Who applied to this player, oldest first.</summary>
        public readonly List<long> Applicants = new();

        /// <summary>The day this player last sent vitality to each friend.</summary>
        public readonly Dictionary<long, DateOnly> SentTo = new();

        /// <summary>Gifts received: waiting ones, and collected ones with the day they were collected.</summary>
        public readonly List<Gift> Gifts = new();

        public long LogOutTime;
    }

    private sealed class Gift
    {
        public long From;
        public bool Collected;
        public DateOnly Day;
    }

    internal ServerFriends(ServerWorld world)
    {
        _world = world;
        var rows = GlobalRows();
        FriendCap = rows.GetValueOrDefault(301, 50);
        BlackCap = rows.GetValueOrDefault(302, 50);
        VitPerGift = rows.GetValueOrDefault(303, 5);
        CollectCap = rows.GetValueOrDefault(304, 10);
    }

    public int FriendCap { get; set; }
    public int BlackCap { get; set; }
    public int VitPerGift { get; set; }
    public int CollectCap { get; set; }

    private Graph Of(long playerId)
    {
        WorldUnit.Touch(playerId, StoreScope.Friends);
        if (!_graphs.TryGetValue(playerId, out var graph)) _graphs[playerId] = graph = new Graph();
        return graph;
    }

    /// <summary>A player's graph to read, none when it has none: a read neither makes one nor marks the player as changed.</summary>
    private Graph? Peek(long playerId) => _graphs.GetValueOrDefault(playerId);

    private DateOnly Today => _world.Today;

    /// <summary>A test control: makes two players friends at once, as an accepted application would.</summary>
    public void MakeFriends(long a, long b)
    {
        lock (_gate) Befriend(a, b);
    }

    public bool AreFriends(long a, long b)
    {
        lock (_gate) return Of(a).Friends.Contains(b);
    }

    public IReadOnlyList<long> FriendsOf(long playerId)
    {
        lock (_gate) return Of(playerId).Friends.ToList();
    }

    public IReadOnlyList<long> BlackListOf(long playerId) =>
        _blacklists.TryGetValue(playerId, out var black) ? black : [];

    /// <summary>Whether <paramref name="owner"/> has blacklisted <paramref name="other"/>; read without the friends' lock.</summary>
    public bool HasBlacklisted(long owner, long other) => _blacklists.TryGetValue(owner, out var black) && Array.IndexOf(black, other) >= 0;

    /// <summary>Makes the player's blacklist snapshot anew from its list; called under the lock after every change to it.</summary>
    private void BlacklistChanged(long playerId, Graph graph)
    {
        if (graph.Black.Count == 0) _blacklists.TryRemove(playerId, out _);
        else _blacklists[playerId] = graph.Black.ToArray();
    }

    public IReadOnlyList<long> ApplicantsOf(long playerId)
    {
        lock (_gate) return Of(playerId).Applicants.ToList();
    }

    private void Befriend(long a, long b)
    {
        foreach (var (x, y) in new[] { (a, b), (b, a) })
        {
            var g = Of(x);
            if (!g.Friends.Contains(y)) g.Friends.Add(y);
            g.Applicants.Remove(y);
        }
    }

    private FriendBase Record(long playerId, IFriendOutbox box)
    {
        var p = _world.PlayerOf(playerId);
        return new FriendBase
        {
            PlayerId = playerId,
            Name = p?.Name ?? "",
            Level = p is null ? 0 : _world.Locked(() => p.Attr.Level),
            Sex = p?.Sex ?? PlayerSex.None,
            // 0 means online to the client: a player who has never been on counts from its creation.
            LogOutTime = box.IsOnline(playerId) ? 0 : Peek(playerId)?.LogOutTime is > 0 and var left ? left : Math.Max(1, p?.CreateTime ?? 1),
            HeadPhoto = p is null ? "" : _world.Locked(() => p.Photo),
        };
    }

    private FriendVit Vit(long playerId, VitType type, IFriendOutbox box) => new() { FriendBaseInfo = Record(playerId, box), VType = type };

    private bool Blocked(long a, long b) => (Peek(a)?.Black.Contains(b) ?? false) || (Peek(b)?.Black.Contains(a) ?? false);

    // ---- after login and at the end of a connection ----

    /// <summary>What a player is told once started: its friends (with today's sending state) and its blacklist; its friends learn it is online.</summary>
    internal void Started(ServerPlayer me, IFriendOutbox box)
    {
        lock (_gate)
        {
            var g = Of(me.PlayerId);
            var friends = new S2CFriendList();
            foreach (long f in g.Friends)
                friends.FriendVitInfos.Add(Vit(f, g.SentTo.GetValueOrDefault(f) == Today ? VitType.Sended : VitType.NoneVitType, box));
            box.Answer(MessageID.S2CFriendList, friends);
            var black = new S2CBlackFriendList();
            black.FriendBaseInfos.AddRange(g.Black.Select(b => Record(b, box)));
            box.Answer(MessageID.S2CBlackFriendList, black);
            foreach (long f in g.Friends) box.Push(f, MessageID.S2COnlineStatusEx, new S2COnlineStatusEx { FriendId = me.PlayerId, LogOutTime = 0 });
        }
    }

    /// <summary>The player's last connection ended: the logout time is kept and told to its online friends.</summary>
    internal void Left(ServerPlayer me, IFriendOutbox box)
    {
        if (box.IsOnline(me.PlayerId)) return;
        lock (_gate)
        {
            var g = Of(me.PlayerId);
            g.LogOutTime = _world.Clock().ToUnixTimeSeconds();
            foreach (long f in g.Friends) box.Push(f, MessageID.S2COnlineStatusEx, new S2COnlineStatusEx { FriendId = me.PlayerId, LogOutTime = g.LogOutTime });
        }
    }

    // ---- lists ----

    /// <summary>Up to <see cref="RecommendCount"/> players who are not the player, a friend, or on a blacklist of either.</summary>
    internal void Recommend(ServerPlayer me, IFriendOutbox box)
    {
        lock (_gate)
        {
            var answer = new S2CFindFriendList();
            answer.FriendBaseInfos.AddRange(Recommendable(me.PlayerId).Take(RecommendCount).Select(id => Record(id, box)));
            box.Answer(MessageID.S2CFindFriendList, answer);
        }
    }

    private List<long> Recommendable(long me) =>
        _world.PlayerIds(id => id != me && !Of(me).Friends.Contains(id) && !Blocked(me, id), RecommendCount);

    /// <summary>The most players a search answers with: a short text may match most of the world.</summary>
    internal const int SearchMost = 50;

    /// <summary>
    /// The most applications a player holds: a new one past it lets the oldest go, so a player many apply to still
    /// gets its list in one frame, and the rows written with each application stay few.
    /// </summary>
    public const int ApplicantsKept = 100;

    /// <summary>
    /// The most ids a request names: the game sends one id or none (none: every eligible player), and no request acts
    /// on more players than a player holds applications, friends or blacklisted ones. A longer list is refused with
    /// the parameter error before any id is looked at, so its cost does not grow with the list.
    /// </summary>
    public const int MostIds = ApplicantsKept;

    internal static bool TooMany(IReadOnlyCollection<long> ids) => ids.Count > MostIds;

    internal void Applications(ServerPlayer me, IFriendOutbox box)
    {
        lock (_gate)
        {
            var answer = new S2CApplyFriendList();
            answer.FriendBaseInfos.AddRange(Of(me.PlayerId).Applicants.Select(id => Record(id, box)));
            box.Answer(MessageID.S2CApplyFriendList, answer);
        }
    }

    /// <summary>The gifts waiting and those collected today; older collected ones are forgotten.</summary>
    internal void Gifts(ServerPlayer me, IFriendOutbox box)
    {
        lock (_gate)
        {
            var g = Of(me.PlayerId);
            g.Gifts.RemoveAll(x => x.Collected && x.Day != Today);
            var answer = new S2CVitFriendList();
            answer.FriendVitInfos.AddRange(g.Gifts.Select(x => Vit(x.From, x.Collected ? VitType.Geted : VitType.GetStatus, box)));
            box.Answer(MessageID.S2CVitFriendList, answer);
        }
    }

    /// <summary>Players whose id is the text, or whose name contains it.</summary>
    internal void Search(ServerPlayer me, string text, IFriendOutbox box)
    {
        lock (_gate)
        {
            var answer = new S2CSearchFriends();
            if (text.Length > 0)
            {
                // The player of that id first, then those named with the text (a name may be digits too), each once.
                var found = new List<long>();
                if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long id) && _world.PlayerOf(id) is not null) found.Add(id);
                foreach (var p in _world.PlayersNamed(text, SearchMost))
                    if (p.PlayerId != id) found.Add(p.PlayerId);
                found.Sort();
                foreach (long other in found.Take(SearchMost)) answer.FriendBaseInfos.Add(Record(other, box));
            }
            box.Answer(MessageID.S2CSearchFriends, answer);
        }
    }

    // ---- applications ----

    private ERROR CanApply(long me, long target)
    {
        if (target == me || _world.PlayerOf(target) is null) return ERROR.FriendNotExist;
        if (Of(me).Friends.Contains(target)) return ERROR.FriendAlready;
        if (Of(target).Applicants.Contains(me) || Of(me).Applicants.Contains(target)) return ERROR.FriendHasApplied;
        if (Blocked(me, target)) return ERROR.FriendIsBlack;
        if (Of(me).Friends.Count >= FriendCap) return ERROR.FriendNumHasLimited;
        if (Of(target).Friends.Count >= FriendCap) return ERROR.FriendOptNumHasLimited;
        return ERROR.Scuess;
    }

    /// <summary>Applies to the players (no id: to every recommendable one); each target online is told at once.</summary>
    internal void Apply(ServerPlayer me, IReadOnlyList<long> ids, IFriendOutbox box)
    {
        lock (_gate)
        {
            var targets = ids.Count == 0 ? Recommendable(me.PlayerId).Take(RecommendCount).ToList() : ids.Distinct().ToList();
            var firstError = ids.Count == 0 ? ERROR.FriendNoRecommand : ERROR.Scuess;
            bool applied = false;
            foreach (long target in targets)
            {
                var error = CanApply(me.PlayerId, target);
                if (error != ERROR.Scuess)
                {
                    if (firstError == ERROR.Scuess) firstError = error;
                    continue;
                }
                var applicants = Of(target).Applicants;
                if (applicants.Count >= ApplicantsKept) applicants.RemoveRange(0, applicants.Count - ApplicantsKept + 1);
                applicants.Add(me.PlayerId);
                box.Push(target, MessageID.S2CAddFriend, new S2CAddFriend { FriendBaseInfo = Record(me.PlayerId, box) });
                applied = true;
            }
            if (applied) box.Answer(MessageID.S2CAddFriend, new S2CAddFriend { FriendBaseInfo = Record(me.PlayerId, box) });
            else box.Answer(MessageID.S2CAddFriend, null, firstError);
        }
    }

    /// <summary>Accepts applications made to the player (no id: all of them); any other id comes back as invalid.</summary>
    internal void Agree(ServerPlayer me, IReadOnlyList<long> ids, IFriendOutbox box)
    {
        var befriended = new List<long>();
        lock (_gate)
        {
            var mine = Of(me.PlayerId);
            var answer = new S2CAgreeFriendMySelf();
            foreach (long applicant in ids.Count == 0 ? mine.Applicants.ToList() : ids.Distinct().ToList())
            {
                if (!mine.Applicants.Contains(applicant) || _world.PlayerOf(applicant) is null
                    || mine.Friends.Count >= FriendCap || Of(applicant).Friends.Count >= FriendCap || Blocked(me.PlayerId, applicant))
                {
                    mine.Applicants.Remove(applicant);
                    answer.InvaildPlayerIds.Add(applicant);
                    continue;
                }
                Befriend(me.PlayerId, applicant);
                answer.FriendVitInfos.Add(Vit(applicant, VitType.NoneVitType, box));
                box.Push(applicant, MessageID.S2CAgreeFriend, new S2CAgreeFriend { FriendVitInfo = Vit(me.PlayerId, VitType.NoneVitType, box) });
                befriended.Add(applicant);
            }
            box.Answer(MessageID.S2CAgreeFriendMySelf, answer);
        }
        // Counted outside the friends' lock: a new friend each, for both sides.
        foreach (long applicant in befriended)
        {
            _world.Progress.Count(me, ServerProgress.Kinds.Friend);
            if (_world.PlayerOf(applicant) is { } other) _world.Progress.Count(other, ServerProgress.Kinds.Friend);
        }
    }

    /// <summary>Refuses applications made to the player (no id: all); the applicants are not told.</summary>
    internal void Refuse(ServerPlayer me, IReadOnlyList<long> ids, IFriendOutbox box)
    {
        lock (_gate)
        {
            var mine = Of(me.PlayerId);
            var answer = new S2CDisAgreeFriend();
            foreach (long applicant in ids.Count == 0 ? mine.Applicants.ToList() : ids.Distinct().ToList())
                if (mine.Applicants.Remove(applicant)) answer.PlayerIds.Add(applicant);
            box.Answer(MessageID.S2CDisAgreeFriend, answer);
        }
    }

    // ---- removals ----

    private void Unfriend(long a, long b, IFriendOutbox box)
    {
        Of(a).Friends.Remove(b);
        Of(b).Friends.Remove(a);
        Of(a).SentTo.Remove(b);
        Of(b).SentTo.Remove(a);
        box.Push(b, MessageID.S2CDeleteFriend, new S2CDeleteFriend { FriendBaseInfo = Record(a, box) });
    }

    internal void Delete(ServerPlayer me, long friend, IFriendOutbox box)
    {
        lock (_gate)
        {
            if (!Of(me.PlayerId).Friends.Contains(friend)) { box.Answer(MessageID.S2CDeleteFriend, null, ERROR.FriendNotExist); return; }
            Unfriend(me.PlayerId, friend, box);
            box.Answer(MessageID.S2CDeleteFriend, new S2CDeleteFriend { FriendBaseInfo = Record(friend, box) });
        }
    }

    /// <summary>Blacklists a player: a friendship ends on both sides and any application between them goes.</summary>
    internal void Blacklist(ServerPlayer me, long other, IFriendOutbox box)
    {
        lock (_gate)
        {
            var mine = Of(me.PlayerId);
            if (other == me.PlayerId || _world.PlayerOf(other) is null) { box.Answer(MessageID.S2CLaheyFriend, null, ERROR.FriendNotExist); return; }
            if (!mine.Black.Contains(other))
            {
                if (mine.Black.Count >= BlackCap) { box.Answer(MessageID.S2CLaheyFriend, null, ERROR.FriendBlackHasLimited); return; }
                if (mine.Friends.Contains(other)) Unfriend(me.PlayerId, other, box);
                mine.Applicants.Remove(other);
                Of(other).Applicants.Remove(me.PlayerId);
                mine.Black.Add(other);
                BlacklistChanged(me.PlayerId, mine);
            }
            box.Answer(MessageID.S2CLaheyFriend, new S2CLaheyFriend { FriendBaseInfo = Record(other, box), IsBlack = 1 });
        }
    }

    /// <summary>Takes players off the blacklist (no id: all), one answer each.</summary>
    internal void Unblacklist(ServerPlayer me, IReadOnlyList<long> ids, IFriendOutbox box)
    {
        lock (_gate)
        {
            var mine = Of(me.PlayerId);
            var removed = (ids.Count == 0 ? mine.Black.ToList() : ids.Distinct().ToList()).Where(mine.Black.Remove).ToList();
            if (removed.Count > 0) BlacklistChanged(me.PlayerId, mine);
            if (removed.Count == 0 && ids.Count > 0) box.Answer(MessageID.S2CRemoveLahey, null, ERROR.FriendNotExist);
            foreach (long id in removed) box.Answer(MessageID.S2CRemoveLahey, new S2CRemoveLahey { FriendBaseInfo = Record(id, box) });
        }
    }

    // ---- vitality ----

    /// <summary>Sends vitality to friends (no id: to every friend not sent to today), once per friend a day.</summary>
    internal void SendVit(ServerPlayer me, IReadOnlyList<long> ids, IFriendOutbox box)
    {
        int sent = 0;
        lock (_gate)
        {
            var mine = Of(me.PlayerId);
            var today = Today;
            var answer = new S2CVitFriendMySelf();
            var firstError = ids.Count == 0 ? (mine.Friends.Count == 0 ? ERROR.FriendNoFriends : ERROR.FriendVitHasSend) : ERROR.Scuess;
            foreach (long friend in ids.Count == 0 ? mine.Friends.ToList() : ids.Distinct().ToList())
            {
                var error = !mine.Friends.Contains(friend) ? ERROR.FriendNotExist
                    : mine.SentTo.GetValueOrDefault(friend) == today ? ERROR.FriendVitHasSend : ERROR.Scuess;
                if (error != ERROR.Scuess)
                {
                    if (firstError == ERROR.Scuess) firstError = error;
                    continue;
                }
                mine.SentTo[friend] = today;
                var theirs = Of(friend);
                if (!theirs.Gifts.Any(g => g.From == me.PlayerId && !g.Collected)) theirs.Gifts.Add(new Gift { From = me.PlayerId, Day = today });
                box.Push(friend, MessageID.S2CVitFriend, new S2CVitFriend { FriendVitInfo = Vit(me.PlayerId, VitType.GetStatus, box) });
                answer.PlayerIds.Add(friend);
            }
            if (answer.PlayerIds.Count > 0) box.Answer(MessageID.S2CVitFriendMySelf, answer);
            else box.Answer(MessageID.S2CVitFriendMySelf, null, firstError);
            sent = answer.PlayerIds.Count;
        }
        // Counted outside the friends' lock, as new friends are: one each friend sent to.
        if (sent > 0) _world.Progress.Count(me, ServerProgress.Kinds.SendPower, sent);
    }

    /// <summary>Collects the player's own waiting gifts (no id: all) up to the day's cap; each adds vitality.</summary>
    internal void Collect(ServerPlayer me, IReadOnlyList<long> senders, IFriendOutbox box)
    {
        lock (_gate)
        {
            var mine = Of(me.PlayerId);
            var today = Today;
            int left = CollectCap - mine.Gifts.Count(g => g.Collected && g.Day == today);
            if (left <= 0) { box.Answer(MessageID.S2CGetVits, null, ERROR.FriendVitHasLimited); return; }
            var chosen = senders.ToHashSet();
            var waiting = mine.Gifts.Where(g => !g.Collected && (senders.Count == 0 || chosen.Contains(g.From))).Take(left).ToList();
            if (waiting.Count == 0) { box.Answer(MessageID.S2CGetVits, null, ERROR.FriendHasNoList); return; }
            var answer = new S2CGetVits();
            foreach (var gift in waiting)
            {
                gift.Collected = true;
                gift.Day = today;
                answer.PlayerIds.Add(gift.From);
            }
            var attr = _world.AddVitality(me, VitPerGift * waiting.Count);
            box.Answer(MessageID.S2CSyncPlayerAttr, new S2CSyncPlayerAttr { Attr = attr });
            box.Answer(MessageID.S2CGetVits, answer);
        }
    }

    private static Dictionary<int, int> GlobalRows()
    {
        var rows = new Dictionary<int, int>();
        using var doc = JsonDocument.Parse(GameTables.Assets().First(a => a.Key == "globalVariable").Value);
        foreach (var sheet in doc.RootElement.EnumerateObject())
            foreach (var row in sheet.Value.EnumerateArray().Skip(1))
                if (row[0].TryGetInt32(out int id) && row[2].ValueKind == JsonValueKind.Array && row[2].GetArrayLength() > 0
                    && int.TryParse(row[2][0].GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
                    rows[id] = value;
        return rows;
    }
}
