using System.Globalization;
using System.Text.Json;
using Encore.Content.Tables;

namespace Encore.LocalServer.State;

/// <summary>
/// One goods of the shop as the server prices it: its item, currency (1 diamonds, 2 bound diamonds, 3 gold), the
/// price and hours of each duration (−1 hours for ever), its buy limit (kind 1 a UTC+8 day, 2 a week from Monday,
/// 3 for ever, 4 for ever and the whole server; 0 none), whether it may be given or asked for, and whether it is on sale.
/// </summary>
public sealed record ShopGoods(int Id, int ItemId, int Currency, int[] Prices, int[] Hours, int LimitKind, int Limit, bool Give, bool Ask, bool OnSale)
{
    /// <summary>The durations offered: one per price, at most three (a goods without hours has one, for ever).</summary>
    public int Durations => Math.Min(3, Hours.Length == 0 ? Math.Min(1, Prices.Length) : Math.Min(Hours.Length, Prices.Length));

    /// <summary>The seconds of duration <paramref name="index"/> (from 1); −1 for ever.</summary>
    public int Seconds(int index) => index - 1 < Hours.Length && Hours[index - 1] > 0 ? Hours[index - 1] * 3600 : -1;
}

/// <summary>
/// The server's own copy of the shop table, read once: prices come from here, never from the client. With the rates
/// that make bound diamonds and gold into diamonds (global rows 203 and 204) and the widest message of a gift (311).
/// </summary>
public sealed class ServerShop
{
    public const int Diamonds = 1, BindDiamonds = 2, Gold = 3;
    public const int MaxCount = 999;

    private readonly Dictionary<int, ShopGoods> _goods = new();

    public static ServerShop Game { get; } = FromTables(GameTables.Assets().ToDictionary(a => a.Key, a => a.Value));

    /// <summary>Bound diamonds, and gold, worth one diamond.</summary>
    public int BindRate { get; private set; } = 1;
    public int GoldRate { get; private set; } = 100;

    /// <summary>The widest message a gift or request carries, in display width (a wide character counts two).</summary>
    public int ContextWidth { get; private set; } = 100;

    public IEnumerable<ShopGoods> All => _goods.Values;

    public ShopGoods? Goods(int id) => _goods.GetValueOrDefault(id);

    public static ServerShop FromTables(IReadOnlyDictionary<string, string> tables)
    {
        var shop = new ServerShop();
        foreach (var row in Rows(tables["shop"], out var h))
        {
            int Int(string c) => row[h.IndexOf(c)].ValueKind == JsonValueKind.Number ? row[h.IndexOf(c)].GetInt32() : 0;
            int[] Ints(string c) => row[h.IndexOf(c)].ValueKind != JsonValueKind.Array ? [] : row[h.IndexOf(c)].EnumerateArray()
                .Select(e => int.TryParse(e.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0).ToArray();
            var pay = Ints("payType");
            shop._goods[Int("id")] = new ShopGoods(Int("id"), Int("itemId"), Int("priceItemId"), Ints("realPrice"), Ints("effectiveTime"),
                Int("limitCountType"), Int("limitCount"), pay.Length >= 2 && pay[0] == 1, pay.Length >= 2 && pay[1] == 1, Int("isSell") == 1);
        }
        foreach (var row in Rows(tables["globalVariable"], out _))
        {
            if (row[2].EnumerateArray().FirstOrDefault().GetString() is not { } text || !int.TryParse(text, CultureInfo.InvariantCulture, out int value)) continue;
            switch (row[0].GetInt32())
            {
                case 203 when value > 0: shop.BindRate = value; break;
                case 204 when value > 0: shop.GoldRate = value; break;
                case 311: shop.ContextWidth = value; break;
            }
        }
        return shop;
    }

    /// <summary>A price in a currency as diamonds, by integer division at the table's rate; none for an unknown currency.</summary>
    public long? AsDiamonds(int currency, long price) => currency switch
    {
        Diamonds => price,
        BindDiamonds => price / BindRate,
        Gold => price / GoldRate,
        _ => null,
    };

    /// <summary>The display width of a text: a character beyond U+00FF counts two.</summary>
    public static int Width(string text)
    {
        int width = 0;
        foreach (var rune in text.EnumerateRunes()) width += rune.Value > 0xFF ? 2 : 1;
        return width;
    }

    private static IEnumerable<JsonElement[]> Rows(string json, out List<string> header)
    {
        using var doc = JsonDocument.Parse(json);
        var rows = doc.RootElement.EnumerateObject().First().Value.EnumerateArray().Select(r => r.EnumerateArray().Select(c => c.Clone()).ToArray()).ToList();
        header = rows[0].Select(c => c.GetString()!).ToList();
        return rows.Skip(1).ToList();
    }
}
