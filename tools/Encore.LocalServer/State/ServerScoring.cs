using System.Globalization;
using System.Text.Json;
using Encore.Content.Tables;

namespace Encore.LocalServer.State;

/// <summary>
/// The most one judged note can earn at each grade (1 MISS, 2 BAD, 3 GOOD, 4 PERFECT), from the scoring rows of
/// "globalVariable": the largest base score, times the grade's percentage, times the highest combo bonus, worked
/// out the way the client's battle scores a room note. A client's score above it is cut down to it.
/// </summary>
public sealed class ServerScoring
{
    private static readonly string[] GradeNames = ["miss", "bad", "good", "perfect"];
    private readonly int[] _caps = new int[GradeNames.Length + 1];

    public static ServerScoring Game { get; } = FromTables(GameTables.Assets().ToDictionary(a => a.Key, a => a.Value));

    public static ServerScoring FromTables(IReadOnlyDictionary<string, string> tables)
    {
        var rows = Rows(tables["globalVariable"]);
        var bases = Pairs(rows["keyScore"]).Select(p => p.Value).ToList();
        var knock = Pairs(rows["KnockPercent"]).ToDictionary(p => p.Name, p => p.Value);
        var tiers = Pairs(rows["comboPercent"]).Select(p => p.Value).ToList();
        var scoring = new ServerScoring();
        for (int grade = 1; grade <= GradeNames.Length; grade++)
        {
            float k = knock.GetValueOrDefault(GradeNames[grade - 1]);
            int best = 0;
            foreach (float b in bases)
            {
                best = Math.Max(best, (int)(b * (k / 100f)));
                foreach (float tier in tiers) best = Math.Max(best, (int)(k / 100f * b * (tier / 100f)));
            }
            scoring._caps[grade] = best;
        }
        return scoring;
    }

    /// <summary>The most a note of <paramref name="grade"/> earns; 0 for a MISS or an unknown grade.</summary>
    public int Cap(int grade) => grade is >= 2 and <= 4 ? _caps[grade] : 0;

    private static Dictionary<string, List<string>> Rows(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var rows = doc.RootElement.EnumerateObject().First().Value.EnumerateArray().Skip(1);
        var found = new Dictionary<string, List<string>>();
        foreach (var row in rows)
        {
            var cells = row.EnumerateArray().ToArray();
            if (cells.Length > 2 && cells[1].ValueKind == JsonValueKind.String && cells[2].ValueKind == JsonValueKind.Array)
                found[cells[1].GetString()!] = cells[2].EnumerateArray().Select(c => c.ToString()).ToList();
        }
        return found;
    }

    /// <summary>"name-number" elements.</summary>
    private static IEnumerable<(string Name, int Value)> Pairs(IEnumerable<string> elements)
    {
        foreach (var e in elements)
        {
            int dash = e.LastIndexOf('-');
            if (dash > 0 && int.TryParse(e[(dash + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
                yield return (e[..dash], v);
        }
    }
}
