using System.Text;
using Message;

namespace Encore.LocalServer.State;

/// <summary>What a draw, claim, exchange or purchase changed beside the bag: the wallet (pushed as 11) and the attributes (10).</summary>
public readonly record struct DrawChanges(bool Wallet, bool Attributes);

/// <summary>
/// The coffee shop's rules. Every draw is drawn here, from the draw kind's drop rows by weight; the counts, the free
/// draw and the pending advance set are kept per player for the run. A day turns at midnight UTC+8 of
/// <see cref="Clock"/>. Each rule checks what the player holds and refuses with its error, changing nothing.
/// </summary>
public sealed partial class ServerWorld
{
    private readonly Dictionary<long, ServerDrawState> _draws = new();

    /// <summary>The coffee shop's tables.</summary>
    public ServerDrawTables DrawTables { get; init; } = ServerDrawTables.Game;

    /// <summary>Where the prizes' chance comes from; tests seed it.</summary>
    public Random DrawRandom { get; set; } = new();

    /// <summary>The player's draw state of today (a new day starts the counts afresh); a copy for reading.</summary>
    public ServerDrawState DrawStateOf(ServerPlayer player)
    {
        lock (_gate)
        {
            var s = DrawsLocked(player);
            var copy = new ServerDrawState { Day = s.Day, DrawCnt = s.DrawCnt, AdvanceCnt = s.AdvanceCnt, FreeUsed = s.FreeUsed, AdvertFree = s.AdvertFree };
            copy.Pending.AddRange(s.Pending);
            copy.Drawn.UnionWith(s.Drawn);
            return copy;
        }
    }

    private ServerDrawState DrawsLocked(ServerPlayer player)
    {
        // The table's share of a sleeping player is in the store's file until it wakes.
        player.Wake();
        if (!_draws.TryGetValue(player.PlayerId, out var s)) _draws[player.PlayerId] = s = new ServerDrawState { Day = Today };
        if (s.Day != Today)
        {
            s.Day = Today;
            s.DrawCnt = 0;
            s.AdvanceCnt = 0;
            s.FreeUsed = false;
        }
        return s;
    }

    private bool FreeWaitsLocked(ServerDrawState s) =>
        s.AdvertFree || !s.FreeUsed && DrawTables.Draws.GetValueOrDefault(ServerDrawTables.OneDraw)?.FreeCount > 0;

    /// <summary>The counters' answer: the one draw's count and waiting free draw, the advance draw's count and pending set.</summary>
    public List<DrawPrizeInfo> DrawInfo(ServerPlayer player)
    {
        lock (_gate)
        {
            var s = DrawsLocked(player);
            return
            [
                new DrawPrizeInfo { DrawPrizeId = ServerDrawTables.OneDraw, DrawCnt = s.DrawCnt, FreeCnt = FreeWaitsLocked(s) ? 1 : 0 },
                new DrawPrizeInfo
                {
                    DrawPrizeId = ServerDrawTables.AdvanceDraw, DrawCnt = s.AdvanceCnt,
                    JsonItems = Google.Protobuf.ByteString.CopyFrom(PendingJson(s.Pending), Encoding.UTF8),
                },
            ];
        }
    }

    /// <summary>The pending set as the client reads it: a JSON array of [id, count, hours], empty text when none.</summary>
    public static string PendingJson(IReadOnlyList<(int ItemId, int Count, int Hours)> pending) =>
        pending.Count == 0 ? "" : "[" + string.Join(",", pending.Select(p => $"[{p.ItemId},{p.Count},{p.Hours}]")) + "]";

    /// <summary>An advert of the coffee shop was watched: a free draw waits.</summary>
    public void GiveAdvertFreeDraw(ServerPlayer player)
    {
        lock (_gate) DrawsLocked(player).AdvertFree = true;
    }

    /// <summary>
    /// Draws once of a kind. The one draw takes the waiting free draw, else its cost in star cards; the ten draw its
    /// cost; both count one against the one draw's daily total and grant their prizes and back item. The advance draw
    /// costs nothing, counts against its own total and only replaces the pending set.
    /// </summary>
    public ERROR Draw(ServerPlayer player, int kind, out List<SimpleItem> items, out List<SimpleItem> back, out DrawChanges changes)
    {
        items = new List<SimpleItem>();
        back = new List<SimpleItem>();
        changes = default;
        var changed = new BagChanges();
        lock (_gate)
        {
            if (kind is not (ServerDrawTables.OneDraw or ServerDrawTables.TenDraw or ServerDrawTables.AdvanceDraw)
                || DrawTables.Draws.GetValueOrDefault(kind) is not { } row) return ERROR.DrawParamsError;
            var s = DrawsLocked(player);
            if (kind == ServerDrawTables.AdvanceDraw)
            {
                if (s.AdvanceCnt >= row.TotalCount) return ERROR.DrawPrizeCountLimited;
                var set = RollLocked(player, s, row);
                s.AdvanceCnt++;
                s.Pending.Clear();
                s.Pending.AddRange(set.Select(d => (d.ItemId, d.Count, d.Hours)));
                items.AddRange(set.Select(Prize));
                return ERROR.Scuess;
            }
            var one = DrawTables.Draws[ServerDrawTables.OneDraw];
            if (s.DrawCnt >= one.TotalCount) return ERROR.DrawPrizeCountLimited;
            bool free = kind == ServerDrawTables.OneDraw && FreeWaitsLocked(s);
            if (!free && HeldLocked(player, row.CostItem) < row.Cost) return ERROR.DrawPrizeItemNotEnougn;
            if (free)
            {
                if (!s.FreeUsed && one.FreeCount > 0) s.FreeUsed = true;
                else s.AdvertFree = false;
            }
            else TakeLocked(player, row.CostItem, row.Cost, changed);
            var prizes = RollLocked(player, s, row);
            s.DrawCnt++;
            items.AddRange(prizes.Select(Prize));
            if (row.Back is var (backId, backCount)) back.Add(new SimpleItem { ItemConfigId = backId, ItemCount = backCount });
            bool wallet = GrantLocked(player, items.Concat(back), changed);
            changes = new DrawChanges(wallet, items.Concat(back).Any(i => i.ItemConfigId == ServerCurrency.Spar));
        }
        Changed(player, changed);
        return ERROR.Scuess;
    }

    /// <summary>Claims the pending set for the advance draw's cost in star cards.</summary>
    public ERROR ClaimPending(ServerPlayer player, out List<SimpleItem> items, out DrawChanges changes)
    {
        items = new List<SimpleItem>();
        changes = default;
        var changed = new BagChanges();
        lock (_gate)
        {
            var s = DrawsLocked(player);
            if (s.Pending.Count == 0) return ERROR.DrawPrizePreNotDatas;
            var row = DrawTables.Draws[ServerDrawTables.AdvanceDraw];
            if (HeldLocked(player, row.CostItem) < row.Cost) return ERROR.DrawPrizeItemNotEnougn;
            TakeLocked(player, row.CostItem, row.Cost, changed);
            items.AddRange(s.Pending.Select(p => Prize(new DropRow(0, p.ItemId, p.Count, p.Hours, 0))));
            s.Pending.Clear();
            changes = new DrawChanges(GrantLocked(player, items, changed), items.Any(i => i.ItemConfigId == ServerCurrency.Spar));
        }
        Changed(player, changed);
        return ERROR.Scuess;
    }

    /// <summary>Exchanges star spar for a good of the player's sex, <paramref name="count"/> times.</summary>
    public ERROR Exchange(ServerPlayer player, int goodsId, int count, out DrawChanges changes)
    {
        changes = default;
        var changed = new BagChanges();
        lock (_gate)
        {
            if (DrawTables.Exchange.GetValueOrDefault(goodsId) is not { } good || good.Sex != (int)player.Sex
                || count is < 1 or > ServerDrawTables.MaxCount) return ERROR.DrawParamsError;
            long price = (long)good.Price * count;
            if (player.Attr.Spar < price) return ERROR.DrawShopExchangeNotEnough;
            player.Attr.Spar -= (int)price;
            bool wallet = GrantLocked(player, [new SimpleItem { ItemConfigId = good.ItemId, ItemCount = good.Count * count }], changed);
            changes = new DrawChanges(wallet, true);
        }
        Changed(player, changed);
        return ERROR.Scuess;
    }

    /// <summary>Buys star cards with diamonds at the server's price.</summary>
    public ERROR BuyStarCards(ServerPlayer player, int count, out DrawChanges changes)
    {
        changes = default;
        var changed = new BagChanges();
        lock (_gate)
        {
            if (count is < 1 or > ServerDrawTables.MaxCount) return ERROR.DrawParamsError;
            long price = (long)DrawTables.StarCardPrice * count;
            if (player.Currency.Diamond < price) return ERROR.DrawDiamondNotEnough;
            player.Currency.Diamond -= (int)price;
            NoteSpentLocked(player, price);
            GrantLocked(player, [new SimpleItem { ItemConfigId = ServerDrawTables.StarCard, ItemCount = count }], changed);
            changes = new DrawChanges(true, false);
        }
        Changed(player, changed);
        return ERROR.Scuess;
    }

    private static SimpleItem Prize(DropRow drop) =>
        new() { ItemConfigId = drop.ItemId, ItemCount = drop.Count, Duration = drop.Hours > 0 ? drop.Hours * 3600 : Permanent };

    private static int HeldLocked(ServerPlayer player, int itemId) => player.Items.CountOf(itemId);

    private static void TakeLocked(ServerPlayer player, int itemId, int count, BagChanges changed)
    {
        foreach (var stack in player.Items.OfItem(itemId).ToList())
        {
            if (count == 0) break;
            int take = Math.Min(count, stack.ItemCount);
            Take(player, stack, take, changed);
            count -= take;
        }
    }

    /// <summary>The kind's prizes: the first of a player's first draw of the kind from its first drops, the rest from its drops.</summary>
    private List<DropRow> RollLocked(ServerPlayer player, ServerDrawState s, DrawRow row)
    {
        var prizes = new List<DropRow>();
        bool first = s.Drawn.Add(row.Id) && row.FirstDrops.Count > 0;
        for (int k = 0; k < row.DrawCount; k++)
            if (PickLocked(player, k == 0 && first ? row.FirstDrops : row.Drops) is { } drop) prizes.Add(drop);
        return prizes;
    }

    /// <summary>One drop row by weight among those listed that suit the player (clothes of its own sex only).</summary>
    private DropRow? PickLocked(ServerPlayer player, IReadOnlyList<int> ids)
    {
        var pool = ids.Select(id => DrawTables.Drops.GetValueOrDefault(id)).OfType<DropRow>()
            .Where(d => d.Weight > 0 && (Wardrobe.Piece(d.ItemId) is not { } piece || piece.Sex == (int)player.Sex)).ToList();
        int total = pool.Sum(d => d.Weight);
        if (total == 0) return null;
        int roll = DrawRandom.Next(total);
        foreach (var d in pool)
        {
            if (roll < d.Weight) return d;
            roll -= d.Weight;
        }
        return pool[^1];
    }
}
