using System.Globalization;
using System.Text.Json;
using Encore.Content.Tables;

namespace Encore.LocalServer.State;

/// <summary>One item row as the bag's rules read it.</summary>
public sealed record ServerItemRow(int Id, int Type, (int Currency, int Price)? Sale, bool Usable, int BatchUse, (int Artist, int Need)? Compose,
    string[] GiftBoy, string[] GiftGirl);

/// <summary>A starting entry of a new character: an item and its count, or a timed item and its hours.</summary>
public sealed record StartingEntry(int ItemId, int Count, int Hours);

/// <summary>
/// What the bag's rules read from the game's tables, once: the item rows (kind, sale price, use, composition, gift
/// contents), the flowers, the titles, the artists, the loudspeaker's broadcast template and a new character's
/// starting entries ("initialize": kind 1 an item and its count, kind 3 a timed item and its hours; kind 2, the
/// wallet's starting values, is the player record's own).
/// </summary>
public sealed class ServerBag
{
    public const int Clothing = 6, Shard = 4, GiftPack = 5, Lamp = 10;

    /// <summary>The broadcast kind of a player's loudspeaker line: the sender, the receiver and the text as its three fields.</summary>
    public const int PlayerLampKind = 6;

    /// <summary>The widest loudspeaker text: the global variable 309, in display width.</summary>
    public int LampWidth { get; private set; } = 60;

    private readonly Dictionary<int, ServerItemRow> _items = new();

    public static ServerBag Game { get; } = FromTables(GameTables.Assets().ToDictionary(a => a.Key, a => a.Value));

    public IReadOnlyList<int> Flowers { get; private set; } = [];
    public IReadOnlySet<int> Titles { get; private set; } = new HashSet<int>();

    /// <summary>Each title's validity in hours after it is gained; -1 for ever.</summary>
    public IReadOnlyDictionary<int, int> TitleHours { get; private set; } = new Dictionary<int, int>();
    public IReadOnlySet<int> Artists { get; private set; } = new HashSet<int>();
    public IReadOnlyList<StartingEntry> Starting { get; private set; } = [];
    public int PlayerLampId { get; private set; }

    public static ServerBag FromTables(IReadOnlyDictionary<string, string> tables)
    {
        var bag = new ServerBag();
        foreach (var row in Rows(tables["item"], out var h))
        {
            string[] List(string column) => row[h.IndexOf(column)].ValueKind == JsonValueKind.Array
                ? row[h.IndexOf(column)].EnumerateArray().Select(e => e.GetString() ?? "").ToArray() : [];
            int Int(string column) => row[h.IndexOf(column)].GetInt32();
            var sale = List("sellShop") is [var first, ..] && Pair(first) is var (c, p) ? (c, p) : ((int, int)?)null;
            var compose = List("compose") is [var artist, var need, ..] && int.TryParse(artist, CultureInfo.InvariantCulture, out int a)
                && int.TryParse(need, CultureInfo.InvariantCulture, out int n) ? (a, n) : ((int, int)?)null;
            bag._items[Int("id")] = new ServerItemRow(Int("id"), Int("type"), sale, List("useType").Length > 0, Int("batchUse"), compose,
                List("giftShow1"), List("giftShow2"));
        }
        bag.Flowers = Rows(tables["flower"], out var fh).Select(r => r[fh.IndexOf("itemId")].GetInt32()).ToList();
        bag.TitleHours = Rows(tables["title"], out var th).ToDictionary(r => r[0].GetInt32(), r => r[th.IndexOf("effectiveTime")].GetInt32());
        bag.Titles = bag.TitleHours.Keys.ToHashSet();
        bag.Artists = Rows(tables["artist"], out _).Select(r => r[0].GetInt32()).ToHashSet();
        bag.Starting = Rows(tables["initialize"], out var ih)
            .Select(r => (Item: r[ih.IndexOf("itemId")].GetInt32(), Kind: r[ih.IndexOf("type")].GetInt32(), Value: r[ih.IndexOf("value")].GetInt32()))
            .Where(r => r.Kind is 1 or 3)
            .Select(r => r.Kind == 1 ? new StartingEntry(r.Item, r.Value, 0) : new StartingEntry(r.Item, 1, r.Value))
            .ToList();
        bag.PlayerLampId = Rows(tables["lamp"], out var lh).Where(r => r[lh.IndexOf("type")].GetInt32() == PlayerLampKind)
            .Select(r => r[0].GetInt32()).FirstOrDefault();
        foreach (var row in Rows(tables["globalVariable"], out _))
            if (row[0].GetInt32() == 309 && row[2].EnumerateArray().FirstOrDefault().GetString() is { } w && int.TryParse(w, CultureInfo.InvariantCulture, out int width))
                bag.LampWidth = width;
        return bag;
    }

    private static (int, int)? Pair(string text)
    {
        var parts = text.Split('-');
        return parts.Length >= 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out int a) && int.TryParse(parts[1], CultureInfo.InvariantCulture, out int b)
            ? (a, b) : null;
    }

    /// <summary>A gift list's entry "id-count[-hours]": the item, its count and its duration in seconds (-1 without hours).</summary>
    public static (int Id, int Count, int Seconds)? GiftEntry(string text)
    {
        var parts = text.Split('-');
        if (parts.Length < 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out int id) || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out int count))
            return null;
        int seconds = parts.Length >= 3 && int.TryParse(parts[2], CultureInfo.InvariantCulture, out int hours) && hours > 0 ? hours * 3600 : -1;
        return (id, count, seconds);
    }

    private static IEnumerable<JsonElement[]> Rows(string json, out List<string> header)
    {
        using var doc = JsonDocument.Parse(json);
        var rows = doc.RootElement.EnumerateObject().First().Value.EnumerateArray().Select(r => r.EnumerateArray().Select(c => c.Clone()).ToArray()).ToList();
        header = rows[0].Select(c => c.GetString()!).ToList();
        return rows.Skip(1).ToList();
    }

    public ServerItemRow? Row(int id) => _items.GetValueOrDefault(id);

    /// <summary>Clothing and timed entries are one a piece; everything else stacks by item id.</summary>
    public bool Stacks(int id, int seconds) => seconds == -1 && Row(id)?.Type != Clothing;
}
