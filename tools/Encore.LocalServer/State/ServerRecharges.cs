using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Encore.Content.Tables;
using Message;

namespace Encore.LocalServer.State;

/// <summary>A store product as the server's own tables price it: its kind, price in hundredths, diamonds given and price list.</summary>
public sealed record RechargeProduct(string ProductId, int Type, int Price, int Diamonds, int Currency = 0);

/// <summary>A paid order credited: whose it was and what it gave.</summary>
public sealed record RechargeCredit(long AccountId, RechargeProduct Product, string OrderId);

/// <summary>
/// Recharge orders: an order opened for an account's product (245 → 246), and the channel's payment notice that
/// credits it. The notice must carry the channel's seal; its order must exist, name the order's product and pay
/// the server's own price for it. What is credited comes from the server's table, never from the notice or the
/// client, and each order is credited once.
/// </summary>
public sealed partial class ServerRecharges
{
    private readonly object _gate = new();
    private readonly Dictionary<string, RechargeProduct> _products;
    private readonly Dictionary<string, (long AccountId, RechargeProduct Product, bool Paid)> _orders = new(StringComparer.Ordinal);

    /// <summary>Each account's orders held in memory, oldest first: its unpaid ones and its last <see cref="PaidKept"/> paid.</summary>
    private readonly Dictionary<long, List<string>> _byAccount = new();

    /// <summary>
    /// The most unpaid orders an account holds: opening one more drops its oldest unpaid order, given up on (a payment
    /// notice for it then finds no order and is refused, so nothing is credited that was not asked for). A player
    /// could otherwise open orders without end, and each would be kept for ever.
    /// </summary>
    public const int OpenMost = 10;

    /// <summary>
    /// The paid orders of an account held in memory, its most recent, so the channel's repeated notice of one is
    /// answered as the first was; older paid orders stay in the world file and are not read again.
    /// </summary>
    public const int PaidKept = 10;

    /// <summary>When each order of a star-bible track was opened, while it waits for its payment.</summary>
    private readonly Dictionary<string, DateTimeOffset> _trackOrdersOpen = new(StringComparer.Ordinal);

    /// <summary>How long an unpaid track order keeps another from being opened: a payment given up on frees the track's purchase again.</summary>
    public static readonly TimeSpan TrackOrderHold = TimeSpan.FromMinutes(15);

    /// <summary>The clock of the track orders' hold; tests move it.</summary>
    public Func<DateTimeOffset> Clock { get; set; } = static () => DateTimeOffset.UtcNow;

    public ServerRecharges(IEnumerable<RechargeProduct>? products = null) =>
        _products = (products ?? FromTables(GameTables.Assets().ToDictionary(a => a.Key, a => a.Value))).ToDictionary(p => p.ProductId, StringComparer.Ordinal);

    public RechargeProduct? Product(string productId) => _products.GetValueOrDefault(productId);

    /// <summary>The store products with their prices: a recharge tier's from "recharge", the book pass's from "activityBookTaskPay".</summary>
    public static IEnumerable<RechargeProduct> FromTables(IReadOnlyDictionary<string, string> tables)
    {
        var prices = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var row in Rows(tables["recharge"], "conditions", "rechargePlatformId")) prices.TryAdd(row[1].GetString()!, row[0].GetInt32());
        foreach (var row in Rows(tables["activityBookTaskPay"], "conditions", "rechargePlatformId")) prices.TryAdd(row[1].GetString()!, row[0].GetInt32());
        foreach (var row in Rows(tables["rechargePlatform"], "id", "productId", "type", "diamonds", "currency"))
        {
            string id = row[0].GetInt32().ToString(CultureInfo.InvariantCulture);
            if (prices.TryGetValue(id, out int price)) yield return new RechargeProduct(row[1].GetString()!, row[2].GetInt32(), price, row[3].GetInt32(), row[4].GetInt32());
        }
    }

    private static IEnumerable<JsonElement[]> Rows(string json, params string[] columns)
    {
        using var doc = JsonDocument.Parse(json);
        var rows = doc.RootElement.EnumerateObject().First().Value.EnumerateArray().ToList();
        var header = rows[0].EnumerateArray().Select(c => c.GetString()!).ToList();
        var picked = columns.Select(c => header.IndexOf(c)).ToArray();
        return rows.Skip(1).Select(r => { var cells = r.EnumerateArray().ToArray(); return picked.Select(i => cells[i].Clone()).ToArray(); }).ToList();
    }

    /// <summary>
    /// Opens an order for a product the table sells under that kind; the order id is fresh and unguessable. The star
    /// bible's track is bought once: while an order of it waits for its payment (<see cref="TrackOrderHold"/>) another
    /// is refused, so two payments can never both be taken for the one track.
    /// </summary>
    public ERROR Open(long accountId, string productId, int rechargeType, out string orderId)
    {
        orderId = "";
        if (Product(productId) is not { } product || product.Type != rechargeType) return ERROR.RechargeNotConfig;
        var now = Clock();
        string id = NewOrderId(now);
        lock (_gate)
        {
            var mine = _byAccount.GetValueOrDefault(accountId) ?? [];
            if (product.Type == TrackType)
            {
                foreach (var open in mine)
                    if (_trackOrdersOpen.TryGetValue(open, out var since) && now - since < TrackOrderHold) return ERROR.RechargeRepeated;
                _trackOrdersOpen[id] = now;
            }
            if (mine.Count(o => !_orders[o].Paid) >= OpenMost && mine.FirstOrDefault(o => !_orders[o].Paid) is { } oldest)
            {
                Changing(oldest);
                Forget(oldest);
            }
            Changing(id);
            Hold(id, (accountId, product, false));
        }
        // An order whose opening could not be kept was never opened: nor does it hold the track.
        WorldUnit.OnUndo(() =>
        {
            lock (_gate) Forget(id);
        });
        orderId = id;
        return ERROR.Scuess;
    }

    /// <summary>
    /// A fresh order id: "E", the second it was opened (10 hex digits) and 12 random bytes. The time in it is what keeps
    /// an unpaid track order's hold across a restart; the random part is what makes it unguessable.
    /// </summary>
    private static string NewOrderId(DateTimeOffset now) =>
        "E" + now.ToUnixTimeSeconds().ToString("x10", CultureInfo.InvariantCulture) + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));

    /// <summary>When an order was opened, from its id; null for an id made before the ids carried it.</summary>
    internal static DateTimeOffset? OpenedAt(string orderId) =>
        orderId.Length == 35 && orderId[0] == 'E' && long.TryParse(orderId.AsSpan(1, 10), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out long seconds)
            ? DateTimeOffset.FromUnixTimeSeconds(seconds) : null;

    /// <summary>The product kind of the star bible's track.</summary>
    public const int TrackType = 2;

    /// <summary>
    /// Takes a channel payment notice (JSON: "extension", "productId", "price", "sign"). Answers the HTTP status and
    /// text for the channel, and the credit when this notice paid an order for the first time.
    /// </summary>
    public (int Status, string Text, RechargeCredit? Credit) Notify(string body, byte[] channelKey)
    {
        string? extension, productId, sign;
        int price;
        try
        {
            using var doc = JsonDocument.Parse(body);
            var o = doc.RootElement;
            extension = o.GetProperty("extension").GetString();
            productId = o.GetProperty("productId").GetString();
            price = o.GetProperty("price").GetInt32();
            sign = o.GetProperty("sign").GetString();
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return (400, "FAIL bad notice", null);
        }
        if (extension is null || productId is null) return (400, "FAIL bad notice", null);
        if (!ChannelSeal.Verify(channelKey, ChannelSeal.PayText(extension, productId, price), sign)) return (403, "FAIL sign", null);
        string orderId = extension.Split('|')[0];
        lock (_gate)
        {
            if (!_orders.TryGetValue(orderId, out var order)) return (404, "FAIL no such order", null);
            if (!string.Equals(order.Product.ProductId, productId, StringComparison.Ordinal) || order.Product.Price != price)
                return (400, "FAIL product or amount", null);
            // The channel repeats a notice until it hears success; the order is credited the first time only.
            if (order.Paid) return (200, "SUCCESS", null);
            Changing(orderId);
            _orders[orderId] = order with { Paid = true };
            bool held = _trackOrdersOpen.Remove(orderId, out var since);
            // A credit that could not be kept leaves the order unpaid, holding its track as before.
            WorldUnit.OnUndo(() =>
            {
                lock (_gate)
                {
                    _orders[orderId] = order;
                    if (held) _trackOrdersOpen[orderId] = since;
                }
            });
            // The oldest paid orders beyond those kept leave memory; the file keeps them.
            var mine = _byAccount[order.AccountId];
            for (int paid = mine.Count(o => _orders[o].Paid); paid > PaidKept; paid--)
            {
                string old = mine.First(o => _orders[o].Paid);
                // One the store has not written yet stays until it has.
                if (_changedFrom.ContainsKey(old)) break;
                mine.Remove(old);
                _orders.Remove(old);
            }
            return (200, "SUCCESS", new RechargeCredit(order.AccountId, order.Product, orderId));
        }
    }
}
