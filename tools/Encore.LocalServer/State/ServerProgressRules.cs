using System.Globalization;
using System.Text.Json;
using Encore.Content.Tables;
using Message;

namespace Encore.LocalServer.State;

/// <summary>A task-like row: what it counts, the number to reach, its reward lists and the points it gives.</summary>
public sealed record ProgressRow(int Id, int Group, int TargetType, string[] Values, string[] Boys, string[] Girls, int Points)
{
    /// <summary>The number the row must reach: the first parameter, or for kinds with a place or a name the second when it is not 0.</summary>
    public int Target => TargetType switch
    {
        6 or 21 => 1,
        2 or 3 or (>= 7 and <= 13) or 17 or 18 or 34 or 36 or 37 => Value(1) is not 0 and var second ? second : Value(0),
        38 => Value(2) is not 0 and var third ? third : Value(0),
        _ => Value(0),
    };

    /// <summary>Where the count is kept apart (0: anywhere): a song kind's place, a story stage, a draw pool, a chapter's stars; 0 for other kinds.</summary>
    public int Place => TargetType is (>= 7 and <= 12) or 6 or 17 or 37 ? Value(0) : 0;

    private int Value(int i) => i < Values.Length && int.TryParse(Values[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    public string[] RewardsFor(PlayerSex sex) => sex == PlayerSex.Girl ? Girls : Boys;
}

/// <summary>A box opened by points (daily, weekly or training): the points it needs and its rewards.</summary>
public sealed record ProgressBox(int Id, int Type, int Need, string[] Boys, string[] Girls)
{
    public string[] RewardsFor(PlayerSex sex) => sex == PlayerSex.Girl ? Girls : Boys;
}

/// <summary>An achievement: its category, the one before it in its chain and the points it is worth.</summary>
public sealed record AchievementRow(int Id, int Category, int Previous, int Worth, ProgressRow Task);

/// <summary>The progress tables as the server reads them: tasks, boxes, training, achievements, sign-in, limited login and online steps.</summary>
public sealed class ServerProgressRules
{
    public static ServerProgressRules Game { get; } = FromTables(GameTables.Assets().ToDictionary(a => a.Key, a => a.Value));

    public IReadOnlyList<(int Id, int NeedLevel, int Type)> Groups { get; private set; } = [];
    public IReadOnlyList<ProgressRow> Tasks { get; private set; } = [];
    public IReadOnlyList<ProgressBox> Boxes { get; private set; } = [];
    public IReadOnlyList<(int Day, ProgressRow Task)> Training { get; private set; } = [];
    public IReadOnlyList<ProgressBox> TrainingBoxes { get; private set; } = [];
    public IReadOnlyList<AchievementRow> Achievements { get; private set; } = [];

    /// <summary>The sign-in rows: number (period), type (1 a day, 2 a box), conditions (the day or the days needed), rewards.</summary>
    public IReadOnlyList<(int Id, int Number, int Type, int Conditions, string[] Boys, string[] Girls)> Sign { get; private set; } = [];

    /// <summary>Repair prices by the repair's ordinal in the month.</summary>
    public IReadOnlyDictionary<int, int> RepairPrices { get; private set; } = new Dictionary<int, int>();

    /// <summary>Bound diamonds one diamond stands for (global row 203).</summary>
    public int BindPerDiamond { get; private set; } = 10;

    public IReadOnlyList<(int Id, DateTime? Start, DateTime? End, string[] Boys, string[] Girls)> Logon { get; private set; } = [];
    public IReadOnlyList<(int Id, int Minutes, string[] Boys, string[] Girls)> Online { get; private set; } = [];

    /// <summary>The daily groups' tasks.</summary>
    public IEnumerable<ProgressRow> DailyTasks => Tasks.Where(t => Groups.Any(g => g.Id == t.Group && g.Type == 2));

    public const string WindowFormat = "yyyy/MM/dd HH:mm:ss";

    public static ServerProgressRules FromTables(IReadOnlyDictionary<string, string> tables)
    {
        var rules = new ServerProgressRules();
        rules.Groups = Rows(tables, "taskGroup").Select(r => (I(r, "id"), I(r, "needLevel"), I(r, "type"))).ToList();
        rules.Tasks = Rows(tables, "taskTarget").Select(r => Task(r, I(r, "groupId"), "awardShow1", "awardShow2")).ToList();
        rules.Boxes = Rows(tables, "taskActive").Select(r => new ProgressBox(I(r, "id"), I(r, "type"), I(r, "conditionValue"), L(r, "awardShow1"), L(r, "awardShow2"))).ToList();
        rules.Training = Rows(tables, "activityNoviceTask").Select(r => (I(r, "needDays"), Task(r, 0, "awardShow1", "awardShow2"))).ToList();
        rules.TrainingBoxes = Rows(tables, "activityNoviceTaskActive").Select(r => new ProgressBox(I(r, "id"), 0, I(r, "conditionValue"), L(r, "awardShow1"), L(r, "awardShow2"))).ToList();
        rules.Achievements = Rows(tables, "achievement").Select(r => new AchievementRow(I(r, "id"), I(r, "type"), I(r, "preAchievementId"), I(r, "achievementVaule"),
            new ProgressRow(I(r, "id"), 0, I(r, "achievementType"), L(r, "achievementTypeValue"), L(r, "awardShow1"), L(r, "awardShow2"), 0))).ToList();
        rules.Sign = Rows(tables, "activitySign").Select(r => (I(r, "id"), I(r, "number"), I(r, "type"), I(r, "conditions"), L(r, "rewardShow1"), L(r, "rewardShow2"))).ToList();
        rules.RepairPrices = Rows(tables, "activitySignRepair").ToDictionary(r => I(r, "id"), r => I(r, "price"));
        rules.Logon = Rows(tables, "activityLogon").Select(r => (I(r, "id"), Time(S(r, "startTime")), Time(S(r, "endTime")), L(r, "rewardShow1"), L(r, "rewardShow2"))).ToList();
        rules.Online = Rows(tables, "activityOnline").Select(r => (I(r, "id"), I(r, "conditions"), L(r, "rewardShow1"), L(r, "rewardShow2"))).ToList();
        foreach (var row in Rows(tables, "globalVariable"))
            if (I(row, "id") == 203 && L(row, "value") is [var first, ..] && int.TryParse(first, CultureInfo.InvariantCulture, out int rate) && rate > 0) rules.BindPerDiamond = rate;
        return rules;
    }

    private static ProgressRow Task(Dictionary<string, JsonElement> r, int group, string boys, string girls) =>
        new(I(r, "id"), group, I(r, "targetType"), L(r, "targetTypeValue"), L(r, boys), L(r, girls), I(r, "actionVauleShow"));

    /// <summary>A window text read in one fixed form; an unreadable one is none (the window stays closed).</summary>
    public static DateTime? Time(string text) =>
        DateTime.TryParseExact(text, WindowFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : null;

    /// <summary>A reward entry "id-count[-hours]" as the item it grants (permanent, −1, without hours, as the shop sends it); none when it does not read.</summary>
    public static SimpleItem? Reward(string entry) =>
        ServerBag.GiftEntry(entry) is { } e ? new SimpleItem { ItemConfigId = e.Id, ItemCount = e.Count, Duration = e.Seconds } : null;

    public static List<SimpleItem> Rewards(IEnumerable<string> entries) => entries.Select(Reward).OfType<SimpleItem>().ToList();

    private static List<Dictionary<string, JsonElement>> Rows(IReadOnlyDictionary<string, string> tables, string name)
    {
        if (!tables.TryGetValue(name, out var json)) return [];
        using var doc = JsonDocument.Parse(json);
        var rows = doc.RootElement.EnumerateObject().First().Value.EnumerateArray().Select(r => r.EnumerateArray().Select(c => c.Clone()).ToArray()).ToList();
        if (rows.Count == 0) return [];
        var header = rows[0].Select(c => c.GetString()!).ToList();
        return rows.Skip(1).Select(r => header.Select((h, i) => (h, i)).Where(p => p.i < r.Length).ToDictionary(p => p.h, p => r[p.i])).ToList();
    }

    private static int I(Dictionary<string, JsonElement> r, string c) =>
        r.TryGetValue(c, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : 0;

    private static string S(Dictionary<string, JsonElement> r, string c) =>
        r.TryGetValue(c, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    private static string[] L(Dictionary<string, JsonElement> r, string c) =>
        r.TryGetValue(c, out var v) && v.ValueKind == JsonValueKind.Array ? v.EnumerateArray().Select(e => e.ToString()).ToArray() : [];
}
