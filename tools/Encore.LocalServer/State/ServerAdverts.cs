using System.Text.Json;
using Encore.Content.Tables;
using Message;

namespace Encore.LocalServer.State;

/// <summary>One rewarded advert slot as the server's table gives it: the views a day, the reward and the seconds
/// that must pass between two views.</summary>
public sealed record AdvertSlot(int Id, int MaxCount, IReadOnlyList<SimpleItem> Reward, int ColdCd = 0);

/// <summary>
/// The rewarded adverts of every player: how often each slot was watched today and when last. The cap per slot
/// and day is the server's own table ("advertisementExternal"); a client that reports more views is refused,
/// whatever it counts itself. Days are UTC days of <see cref="Now"/>.
/// </summary>
public sealed partial class ServerAdverts
{
    private readonly object _gate = new();
    private readonly Dictionary<int, AdvertSlot> _slots;
    private readonly Dictionary<long, SortedDictionary<int, (DateOnly Day, int Count, long CompleteTime)>> _views = new();

    public ServerAdverts(IEnumerable<AdvertSlot>? slots = null) =>
        _slots = (slots ?? FromTables(GameTables.Assets().ToDictionary(a => a.Key, a => a.Value))).ToDictionary(s => s.Id);

    public Func<DateTimeOffset> Now { get; set; } = static () => DateTimeOffset.UtcNow;

    public AdvertSlot? Slot(int id) => _slots.GetValueOrDefault(id);

    public static IEnumerable<AdvertSlot> FromTables(IReadOnlyDictionary<string, string> tables)
    {
        using var doc = JsonDocument.Parse(tables["advertisementExternal"]);
        var rows = doc.RootElement.EnumerateObject().First().Value.EnumerateArray().ToList();
        var header = rows[0].EnumerateArray().Select(c => c.GetString()!).ToList();
        var slots = new List<AdvertSlot>();
        foreach (var row in rows.Skip(1))
        {
            var cells = row.EnumerateArray().ToList();
            var reward = cells[header.IndexOf("awardShow")].EnumerateArray().Select(a => Item(a.GetString()!)).ToList();
            slots.Add(new AdvertSlot(cells[header.IndexOf("id")].GetInt32(), cells[header.IndexOf("maxCount")].GetInt32(), reward,
                cells[header.IndexOf("coldCd")].GetInt32()));
        }
        return slots;
    }

    // "itemId-count"
    private static SimpleItem Item(string text)
    {
        var parts = text.Split('-');
        return new SimpleItem { ItemConfigId = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), ItemCount = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) };
    }

    /// <summary>The player's views today, one record per slot of the table.</summary>
    public List<AdvertisementInfo> InfoOf(ServerPlayer player)
    {
        lock (_gate) return _slots.Keys.Order().Select(id => InfoLocked(player, id)).ToList();
    }

    /// <summary>Counts a watched advert; refused for a slot not in the table, one already at its cap today, or one
    /// still cooling down from its last view.</summary>
    public ERROR Complete(ServerPlayer player, int slotId, out AdvertisementInfo info)
    {
        lock (_gate)
        {
            info = InfoLocked(player, slotId);
            if (Slot(slotId) is not { } slot) return ERROR.AdvertisementNotConfig;
            if (info.Count >= slot.MaxCount) return ERROR.AdvertisementMaxCount;
            var now = Now();
            if (info.CompleteTime > 0 && now.ToUnixTimeSeconds() < info.CompleteTime + slot.ColdCd) return ERROR.AdvertisementCd;
            if (!_views.TryGetValue(player.PlayerId, out var mine)) _views[player.PlayerId] = mine = new();
            mine[slotId] = (DateOnly.FromDateTime(now.UtcDateTime), info.Count + 1, now.ToUnixTimeSeconds());
            info = InfoLocked(player, slotId);
            return ERROR.Scuess;
        }
    }

    private AdvertisementInfo InfoLocked(ServerPlayer player, int slotId)
    {
        // The table's share of a sleeping player is in the store's file until it wakes.
        player.Wake();
        var today = DateOnly.FromDateTime(Now().UtcDateTime);
        var info = new AdvertisementInfo { AdverisementId = slotId };
        if (_views.TryGetValue(player.PlayerId, out var mine) && mine.TryGetValue(slotId, out var v))
        {
            info.CompleteTime = v.CompleteTime;
            if (v.Day == today) info.Count = v.Count;
        }
        return info;
    }
}
