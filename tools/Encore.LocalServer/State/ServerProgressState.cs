using Message;

namespace Encore.LocalServer.State;

/// <summary>
/// One player's progress as the server keeps it: what the player has done (counts for ever and for today), the
/// quests of the opened growth groups and of today, the activity points and boxes, the novice training, the
/// achievement chains, the month's sign-in, the limited-login claims and the time online today. Read and written
/// only under the world's lock (<see cref="ServerProgress"/>).
/// </summary>
public sealed class ServerProgressState
{
    /// <summary>What the player has done, by (target kind, place): for ever, and on <see cref="Day"/>.</summary>
    public Dictionary<(int Kind, int Place), int> Totals { get; } = new();
    public Dictionary<(int Kind, int Place), int> TodayTotals { get; } = new();

    /// <summary>The quest records by task id: every task of an opened growth group and today's daily tasks.</summary>
    public Dictionary<int, QuestInfo> Quests { get; } = new();
    public SortedSet<int> OpenGroups { get; } = new();

    /// <summary>The UTC+8 day the daily quests, points and boxes belong to, and the Monday the week's do.</summary>
    public DateOnly Day { get; set; }
    public DateOnly Week { get; set; }
    public int DailyActive { get; set; }
    public int WeekActive { get; set; }
    public HashSet<int> ClaimedBoxes { get; } = new();

    public Dictionary<int, NoviceBaseInfo> Training { get; } = new();
    public int Credit { get; set; }
    public HashSet<int> TrainingBoxes { get; } = new();

    /// <summary>Each chain's current achievement by the chain's first id; the achievements claimed in order; points.</summary>
    public Dictionary<int, BaseAchivementTask> Chains { get; } = new();
    public List<int> Achieved { get; } = new();
    public int Points { get; set; }

    /// <summary>The month (yyyyMM) the sign-in record is of; each day's state (1 signed, 2 repaired); repairs made; claimed boxes.</summary>
    public int SignMonth { get; set; }
    public SortedDictionary<int, int> Signed { get; } = new();
    public int Repairs { get; set; }
    public long SignedAt { get; set; }
    public DateOnly SignedOn { get; set; }
    public HashSet<int> SignBoxes { get; } = new();

    public HashSet<int> LimitClaimed { get; } = new();

    /// <summary>The UTC+8 day <see cref="OnlineSeconds"/> counts, the steps claimed that day and the connections open since when.</summary>
    public DateOnly OnlineDay { get; set; }
    public long OnlineSeconds { get; set; }
    public HashSet<int> OnlineClaimed { get; } = new();
    public List<DateTimeOffset> OnlineSince { get; } = new();
}
