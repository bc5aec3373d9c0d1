using Google.Protobuf;
using Message;

namespace Encore.LocalServer.Roads;

/// <summary>
/// The rankings, counted from the world: diamonds spent (1), the artists' value (2), charm
/// (likes and flowers received, 3), loudspeaker lines (4), likes received (5), flowers received (6) and achievement
/// points (7). All-time or this week (from Monday 00:00 UTC+8; kinds 1, 4, 5 and 6 have a weekly list). A player with
/// nothing to count is not ranked; equal values go by player id. A list is counted when first asked for and then kept:
/// once it is older than <see cref="Staleness"/> the next request is answered from it while it is counted again on
/// another thread, so a request never waits for the whole world to be read but the very first of its list (or of a
/// new week).
/// </summary>
public sealed class ServerRankings(ServerWorld world)
{
    public const int PageSize = 10;

    /// <summary>How old a list may be when it is shown: a change shows in the rankings within about this time.</summary>
    public TimeSpan Staleness { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>One list as counted: when, for which week, best first, and each ranked player's place.</summary>
    public sealed record Counted(DateTimeOffset At, long Since, List<(ServerPlayer Player, int Value, string Param)> Rows, Dictionary<ServerPlayer, int> Place);

    private readonly object _gate = new();
    private readonly Dictionary<(int Kind, bool Weekly), Counted> _lists = new();
    private readonly HashSet<(int Kind, bool Weekly)> _counting = new();

    /// <summary>How many times a list was counted from the world, for tests.</summary>
    internal int Countings;

    /// <summary>The list of a kind as kept, counted now when none is kept for this week yet; an old one is counted again meanwhile.</summary>
    public Counted List(int kind, bool weekly)
    {
        var now = world.Clock();
        long since = weekly ? WeekStart(now) : long.MinValue;
        Counted? kept;
        lock (_gate) kept = _lists.GetValueOrDefault((kind, weekly));
        if (kept is null || kept.Since != since) return Count(kind, weekly, since);
        if (now - kept.At >= Staleness)
            lock (_gate)
                if (_counting.Add((kind, weekly)))
                    ThreadPool.UnsafeQueueUserWorkItem(_ =>
                    {
                        try { Count(kind, weekly, since); }
                        finally { lock (_gate) _counting.Remove((kind, weekly)); }
                    }, null);
        return kept;
    }

    private Counted Count(int kind, bool weekly, long since)
    {
        var at = world.Clock();
        var rows = Ranked(kind, since);
        var place = new Dictionary<ServerPlayer, int>(rows.Count, ReferenceEqualityComparer.Instance);
        for (int i = 0; i < rows.Count; i++) place[rows[i].Player] = i;
        var counted = new Counted(at, since, rows, place);
        Interlocked.Increment(ref Countings);
        lock (_gate)
            if (!_lists.TryGetValue((kind, weekly), out var was) || was.At <= at) _lists[(kind, weekly)] = counted;
        return counted;
    }

    public static readonly int[] AllKinds = [1, 2, 3, 4, 5, 6, 7];
    public static readonly int[] WeekKinds = [1, 5, 6, 4];

    /// <summary>When this week began on <paramref name="now"/>: Monday 00:00 in UTC+8, in Unix seconds.</summary>
    public static long WeekStart(DateTimeOffset now)
    {
        var local = now.ToOffset(TimeSpan.FromHours(8));
        int back = ((int)local.DayOfWeek + 6) % 7;
        var monday = new DateTimeOffset(local.Year, local.Month, local.Day, 0, 0, 0, TimeSpan.FromHours(8)).AddDays(-back);
        return monday.ToUnixTimeSeconds();
    }

    /// <summary>The ranked players of a kind, best first, with their value and (artists) the ids of their best three.</summary>
    public List<(ServerPlayer Player, int Value, string Param)> Ranked(int kind, bool weekly) => Ranked(kind, weekly ? WeekStart(world.Clock()) : long.MinValue);

    private List<(ServerPlayer Player, int Value, string Param)> Ranked(int kind, long since)
    {
        var rows = new List<(ServerPlayer, int, string)>();
        // A sleeping player's records are in the store's file alone: it is counted from there, the rest from memory.
        var stored = world.Store?.SleepingRanks(kind, since, id => world.PlayerOf(id)?.HelpArtistId ?? 0, (a, help) => world.Artists.Avatar(a, help).Exp);
        foreach (var p in world.Characters())
        {
            var (value, param) = world.Locked(() => p.Awake ? ValueOf(p, kind, since) : stored?.GetValueOrDefault(p.PlayerId, (0, "")) ?? (0, ""));
            if (value > 0) rows.Add((p, value, param));
        }
        return rows.OrderByDescending(static r => r.Item2).ThenBy(static r => r.Item1.PlayerId).ToList();
    }

    private (int, string) ValueOf(ServerPlayer p, int kind, long since)
    {
        var profile = p.Profile;
        int likes = profile.Likes.Count(l => l.Time >= since), flowers = profile.Flowers.Where(f => f.Time >= since).Sum(static f => f.Count);
        switch (kind)
        {
            case 1: return (profile.Spent.Where(s => s.Time >= since).Sum(static s => s.Diamonds), "");
            case 2:
                var values = p.Artists.Select(a => (a.ArtistId, Value: world.Artists.Avatar(a, p.HelpArtistId).Exp)).OrderByDescending(static a => a.Value).ToList();
                return (values.Sum(static a => a.Value), string.Join(",", values.Take(3).Select(static a => a.ArtistId)));
            case 3: return (likes + flowers, "");
            case 4: return (profile.LoudspeakerLines.Count(t => t >= since), "");
            case 5: return (likes, "");
            case 6: return (flowers, "");
            case 7: return (p.Progress.Points, "");
            default: return (0, "");
        }
    }
}

/// <summary>The ranking hall's road of one connection: the leaders (315 → 316) and a kind's rows, ten a page (317 → 318).</summary>
internal sealed class RankingRoad(RoadContext context) : IServerRoad<RankingRoad>
{
    public static IReadOnlyCollection<MessageID> Requests { get; } = [MessageID.C2SGetRankTopInfo, MessageID.C2SGetRankInfo];

    public static RankingRoad Make(RoadContext context) => new(context);

    private ServerRankings Rankings => context.World.Rankings;

    public bool Handle(ServerFrame frame)
    {
        var answer = frame.Id + 1;
        if (context.Player is not { } me)
        {
            context.Answer(answer, null, ERROR.ClientParamError);
            return true;
        }
        try
        {
            if (frame.Id == MessageID.C2SGetRankTopInfo) Top(C2SGetRankTopInfo.Parser.ParseFrom(frame.Body).RankTimeType);
            else Page(me, C2SGetRankInfo.Parser.ParseFrom(frame.Body));
        }
        catch (InvalidProtocolBufferException)
        {
            context.Answer(answer, null, ERROR.ClientParamError);
        }
        return true;
    }

    private void Top(int time)
    {
        if (time is not (1 or 2)) { context.Answer(MessageID.S2CGetRankTopInfo, null, ERROR.ClientParamError); return; }
        var top = new S2CGetRankTopInfo { RankTimeType = time };
        foreach (int kind in time == 1 ? ServerRankings.AllKinds : ServerRankings.WeekKinds)
            if (Rankings.List(kind, time == 2).Rows is [var first, ..])
            {
                top.RankTypes.Add(kind);
                top.Tops.Add(context.World.Locked(() => ServerHall.AvatarOf(first.Player)));
            }
        context.Answer(MessageID.S2CGetRankTopInfo, top);
    }

    private void Page(ServerPlayer me, C2SGetRankInfo ask)
    {
        bool weekly = ask.RankTimeType == 2;
        if (ask.RankTimeType is not (1 or 2) || !(weekly ? ServerRankings.WeekKinds : ServerRankings.AllKinds).Contains(ask.RankType) || ask.Page < 1)
        {
            context.Answer(MessageID.S2CGetRankInfo, null, ERROR.ClientParamError);
            return;
        }
        var counted = Rankings.List(ask.RankType, weekly);
        var ranked = counted.Rows;
        int self = counted.Place.GetValueOrDefault(me, -1);
        var page = new S2CGetRankInfo
        {
            RankTimeType = ask.RankTimeType, RankType = ask.RankType, Page = ask.Page, TotalCount = ranked.Count, SelfRank = self < 0 ? -1 : self + 1,
        };
        // Counted in 64 bits: a page far past the end is an empty page, not a wrapped offset back to the first.
        long offset = ((long)ask.Page - 1) * ServerRankings.PageSize;
        var rows = offset < ranked.Count ? ranked.Skip((int)offset).Take(ServerRankings.PageSize) : [];
        foreach (var (player, value, param) in rows)
            page.Ranks.Add(context.World.Locked(() => new RankInfo
            {
                PlayerId = player.PlayerId, PlayerName = player.Name, Sex = (int)player.Sex, HeadPhoto = player.Photo,
                RankType = ask.RankType, RankValue = value, RankParam = param,
            }));
        context.Answer(MessageID.S2CGetRankInfo, page);
    }
}
