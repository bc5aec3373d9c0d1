using System.Globalization;
using System.Text.Json;
using Encore.Content.Tables;
using Message;

namespace Encore.LocalServer.State;

/// <summary>A double-recharge row: the price (hundredths, of one price list) it pays extra diamonds on, in one period.</summary>
public sealed record DoubleRow(int Id, int Price, int Currency, int Extra, int Period);

/// <summary>A first-recharge tier: the amount recharged (in diamonds bought) it needs and its rewards for a boy and a girl.</summary>
public sealed record FirstTier(int Id, int Amount, string[] BoyRewards, string[] GirlRewards, int Period);

/// <summary>A star-bible level: the credits it takes to pass and its normal and senior rewards for a boy and a girl.</summary>
public sealed record BookLevel(int Level, int Exp, string[] Boy, string[] Girl, string[] SeniorBoy, string[] SeniorGirl, int Period);

/// <summary>A star-bible task: what it counts (its target type and number, and for songs and draws the place or pool, 0 any) and the credits it gives.</summary>
public sealed record BookTask(int Id, int TargetType, int Target, int Credits, int Period, int Place = 0);

/// <summary>
/// The server's own reading of the offer tables: activity periods, double-recharge rows, first-recharge tiers and
/// the star bible's levels, tasks and top level. What a player is given is read here, never from a client.
/// </summary>
public sealed class ServerOffers
{
    public static ServerOffers Game { get; } = new(GameTables.Assets().ToDictionary(a => a.Key, a => a.Value));

    public const int StarBible = 101, FirstRecharge = 103, Training = 104, DoubleRecharge = 105;

    public IReadOnlyDictionary<int, int> Periods { get; }
    public IReadOnlyList<DoubleRow> Doubles { get; }
    public IReadOnlyList<FirstTier> Tiers { get; }
    public IReadOnlyList<BookLevel> Levels { get; }
    public IReadOnlyList<BookTask> Tasks { get; }

    /// <summary>The season's top level (global row 310).</summary>
    public int TopLevel { get; }

    public ServerOffers(IReadOnlyDictionary<string, string> tables)
    {
        Periods = Rows(tables, "activity").ToDictionary(r => r.Int("id"), r => r.Int("number"));
        Doubles = Rows(tables, "activityRechargeDouble")
            .Select(r => new DoubleRow(r.Int("id"), r.Int("conditions"), r.Int("currency"), r.Int("additionalDiamonds"), r.Int("number"))).ToList();
        Tiers = Rows(tables, "activityRechargeFirst")
            .Select(r => new FirstTier(r.Int("id"), r.Int("conditions"), r.Texts("rewardShow1"), r.Texts("rewardShow2"), r.Int("number"))).ToList();
        Levels = Rows(tables, "activityBookTaskLevel")
            .Select(r => new BookLevel(r.Int("level"), r.Int("exp"), r.Texts("awardShow1"), r.Texts("awardShow2"), r.Texts("seniorAwardShow1"), r.Texts("seniorAwardShow2"), r.Int("number"))).ToList();
        Tasks = Rows(tables, "activityBookTask")
            .Select(r => new BookTask(r.Int("id"), r.Int("targetType"), Target(r.Int("targetType"), r.Texts("targetTypeValue")), r.Int("actionVauleShow"), r.Int("number"),
                Place(r.Int("targetType"), r.Texts("targetTypeValue")))).ToList();
        TopLevel = Rows(tables, "globalVariable").Where(r => r.Int("id") == 310).Select(r => Int(r.Texts("value").FirstOrDefault())).FirstOrDefault();
    }

    /// <summary>The period of an activity the server runs; 0 for one it does not.</summary>
    public int PeriodOf(int activity) => Periods.GetValueOrDefault(activity);

    /// <summary>The season's levels in order.</summary>
    public IEnumerable<BookLevel> SeasonLevels => Levels.Where(l => l.Period == PeriodOf(StarBible)).OrderBy(l => l.Level);

    /// <summary>The season's tasks.</summary>
    public IEnumerable<BookTask> SeasonTasks => Tasks.Where(t => t.Period == PeriodOf(StarBible));

    /// <summary>The "id-count[-hours]" entries as items, timed for their hours or permanent (−1); malformed entries are skipped.</summary>
    public static List<SimpleItem> Items(IEnumerable<string> entries)
    {
        var items = new List<SimpleItem>();
        foreach (var entry in entries)
        {
            var parts = entry.Split('-');
            if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int id)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count <= 0) continue;
            // Hours after the count make a timed item; without them (or 0) it is permanent, −1 on the wire as the shop sends it.
            int hours = parts.Length > 2 && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int h) ? h : 0;
            items.Add(new SimpleItem { ItemConfigId = id, ItemCount = count, Duration = hours > 0 ? hours * 3600 : ServerWorld.Permanent });
        }
        return items;
    }

    // The target number as the client reads it: the second value for the kinds that name a subject first (an artist,
    // a place, a pool, a currency), else the first; a second value missing or 0 falls back to the first.
    private static int Target(int type, string[] values) =>
        type is 2 or 3 or (>= 7 and <= 13) or 17 or 18 && values.Length > 1 && Int(values[1]) > 0 ? Int(values[1]) : Int(values.FirstOrDefault());

    // Where a song kind counts (0 any, 1 hall, 2 story, 3 ranked) or which pool a draw (0 any); 0 for the other kinds.
    private static int Place(int type, string[] values) => type is (>= 7 and <= 12) or 17 ? Int(values.FirstOrDefault()) : 0;

    private static int Int(string? text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;

    private sealed record Row(List<string> Header, List<JsonElement> Cells)
    {
        private JsonElement? Cell(string name) => Header.IndexOf(name) is int i and >= 0 && i < Cells.Count ? Cells[i] : null;

        public int Int(string name) => Cell(name) is { ValueKind: JsonValueKind.Number } c ? c.GetInt32() : 0;

        public string[] Texts(string name) => Cell(name) is { ValueKind: JsonValueKind.Array } c
            ? c.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.String ? e.GetString()! : e.GetRawText()).ToArray() : [];
    }

    private static List<Row> Rows(IReadOnlyDictionary<string, string> tables, string name)
    {
        if (!tables.TryGetValue(name, out var json)) return [];
        using var doc = JsonDocument.Parse(json);
        var rows = doc.RootElement.EnumerateObject().First().Value.EnumerateArray().Select(r => r.EnumerateArray().Select(c => c.Clone()).ToList()).ToList();
        var header = rows[0].Select(c => c.GetString()!).ToList();
        return rows.Skip(1).Select(r => new Row(header, r)).ToList();
    }
}
