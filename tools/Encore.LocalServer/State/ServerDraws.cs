using System.Globalization;
using System.Text.Json;
using Encore.Content.Tables;

namespace Encore.LocalServer.State;

/// <summary>A draw kind as the server's table prices it: what it costs, how many prizes it gives, how many a day, the
/// back item every draw returns, and the drop rows its prizes come from (the first draw of the kind from its own).</summary>
public sealed record DrawRow(int Id, int CostItem, int Cost, int DrawCount, int FreeCount, int TotalCount, int Price,
    (int ItemId, int Count)? Back, IReadOnlyList<int> FirstDrops, IReadOnlyList<int> Drops);

/// <summary>One weighted prize of the drop table: an item, its count, its hours (0 for ever) and its weight.</summary>
public sealed record DropRow(int Id, int ItemId, int Count, int Hours, int Weight);

/// <summary>A good of the exchange shop: the page, the sex it is for, what it gives and its star-spar price.</summary>
public sealed record ExchangeRow(int Id, int Type, int Sex, int ItemId, int Count, int Price);

/// <summary>One player's draws today: counts, the day's free draw, one an advert gave back, and the pending advance set.</summary>
public sealed class ServerDrawState
{
    public DateOnly Day { get; set; }
    public int DrawCnt { get; set; }
    public int AdvanceCnt { get; set; }
    public bool FreeUsed { get; set; }

    /// <summary>A free draw an advert gave back; it waits until used, across days.</summary>
    public bool AdvertFree { get; set; }

    /// <summary>The set an advance draw drew ahead: item, count, hours, in display order; empty when none waits.</summary>
    public List<(int ItemId, int Count, int Hours)> Pending { get; } = new();

    /// <summary>The draw kinds this player has drawn at least once (their first draw comes from the first drops).</summary>
    public HashSet<int> Drawn { get; } = new();
}

/// <summary>
/// The coffee shop's tables as the server reads them once: the draw kinds ("drawPrize"), the weighted prizes
/// ("drop", which only the server reads), the exchange goods ("drawShop") and the star card's diamond price
/// (global row 308's second value when it is a whole number, else the one-draw row's price).
/// </summary>
public sealed class ServerDrawTables
{
    public const int OneDraw = 101, TenDraw = 102, AdvanceDraw = 103;
    public const int StarCard = 1001004;
    public const int MaxCount = 999;

    public static ServerDrawTables Game { get; } = FromTables(GameTables.Assets().Append(KeyValuePair.Create("drop", GameTables.ServerTable("drop")))
        .ToDictionary(a => a.Key, a => a.Value));

    public IReadOnlyDictionary<int, DrawRow> Draws { get; private set; } = new Dictionary<int, DrawRow>();
    public IReadOnlyDictionary<int, DropRow> Drops { get; private set; } = new Dictionary<int, DropRow>();
    public IReadOnlyDictionary<int, ExchangeRow> Exchange { get; private set; } = new Dictionary<int, ExchangeRow>();
    public int StarCardPrice { get; private set; }

    public static ServerDrawTables FromTables(IReadOnlyDictionary<string, string> tables)
    {
        var t = new ServerDrawTables();
        var draws = new Dictionary<int, DrawRow>();
        foreach (var row in Rows(tables["drawPrize"], out var h))
        {
            int Int(string c) => row[h.IndexOf(c)].GetInt32();
            int[] Ints(string c) => row[h.IndexOf(c)].EnumerateArray().Select(e => e.GetInt32()).ToArray();
            var cost = Ints("cost");
            var back = Ints("getItem");
            draws[Int("id")] = new DrawRow(Int("id"), cost.ElementAtOrDefault(0), cost.ElementAtOrDefault(1), Int("drawCount"), Int("freeCount"),
                Int("totalCount"), Int("price"), back.Length >= 2 ? (back[0], back[1]) : null, Ints("firstDropId"), Ints("DropId"));
        }
        t.Draws = draws;
        t.Drops = Rows(tables["drop"], out var dh).ToDictionary(r => r[dh.IndexOf("id")].GetInt32(), r => new DropRow(
            r[dh.IndexOf("id")].GetInt32(), r[dh.IndexOf("itemId")].GetInt32(), r[dh.IndexOf("itemNum")].GetInt32(),
            r[dh.IndexOf("effectiveTime")].GetInt32(), r[dh.IndexOf("Probability")].GetInt32()));
        t.Exchange = Rows(tables["drawShop"], out var sh).ToDictionary(r => r[sh.IndexOf("id")].GetInt32(), r =>
        {
            var item = r[sh.IndexOf("itemId")].EnumerateArray().Select(e => e.GetInt32()).ToArray();
            var cost = r[sh.IndexOf("cost")].EnumerateArray().Select(e => e.GetInt32()).ToArray();
            return new ExchangeRow(r[sh.IndexOf("id")].GetInt32(), r[sh.IndexOf("type")].GetInt32(), r[sh.IndexOf("sex")].GetInt32(),
                item[0], item[1], cost[1]);
        });
        var global = Rows(tables["globalVariable"], out var gh).FirstOrDefault(r => r[gh.IndexOf("id")].GetInt32() == 308);
        var value = global?[gh.IndexOf("value")].EnumerateArray().Select(e => e.GetString()).ToArray() ?? [];
        t.StarCardPrice = value.Length > 1 && int.TryParse(value[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int price)
            ? price : draws.GetValueOrDefault(OneDraw)?.Price ?? 0;
        return t;
    }

    private static List<JsonElement[]> Rows(string json, out List<string> header)
    {
        using var doc = JsonDocument.Parse(json);
        var rows = doc.RootElement.EnumerateObject().First().Value.EnumerateArray().Select(r => r.EnumerateArray().Select(c => c.Clone()).ToArray()).ToList();
        header = rows[0].Select(c => c.GetString()!).ToList();
        return rows.Skip(1).ToList();
    }
}
