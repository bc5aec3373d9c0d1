using System.Globalization;
using Message;

namespace Encore.LocalServer.State;

/// <summary>
/// The shop's rules: buying, giving to a friend and asking a friend, priced from the server's own table. A whole order
/// is checked and priced before anything is taken; a refusal changes nothing. Buy-limit counts are kept per player and
/// period (a UTC+8 day, a week from Monday, for ever), and for the whole server.
/// </summary>
public sealed partial class ServerWorld
{
    public const int LimitDay = 1, LimitWeek = 2, LimitLasting = 3, LimitServer = 4;

    /// <summary>The goods, prices and rates the shop's rules read.</summary>
    public ServerShop Shop { get; init; } = ServerShop.Game;

    private readonly Dictionary<long, SortedDictionary<int, (string Period, int Count)>> _bought = new();
    private readonly Dictionary<int, int> _boughtByAll = new();

    /// <summary>The period a limit kind counts in now: the UTC+8 day, the week that began on Monday, or for ever.</summary>
    private string PeriodOf(int kind)
    {
        var day = Today;
        return kind switch
        {
            LimitDay => day.ToString("yyyyMMdd", CultureInfo.InvariantCulture),
            LimitWeek => day.AddDays(-(((int)day.DayOfWeek + 6) % 7)).ToString("yyyyMMdd", CultureInfo.InvariantCulture),
            _ => "",
        };
    }

    private int BoughtLocked(ServerPlayer player, ShopGoods goods)
    {
        // The table's share of a sleeping player is in the store's file until it wakes.
        player.Wake();
        if (goods.LimitKind == LimitServer) return _boughtByAll.GetValueOrDefault(goods.Id);
        return _bought.TryGetValue(player.PlayerId, out var mine) && mine.TryGetValue(goods.Id, out var b) && b.Period == PeriodOf(goods.LimitKind) ? b.Count : 0;
    }

    private void CountLocked(ServerPlayer player, ShopGoods goods, int count)
    {
        if (goods.LimitKind == LimitServer) _boughtByAll[goods.Id] = _boughtByAll.GetValueOrDefault(goods.Id) + count;
        else
        {
            var bought = (PeriodOf(goods.LimitKind), BoughtLocked(player, goods) + count);
            if (!_bought.TryGetValue(player.PlayerId, out var mine)) _bought[player.PlayerId] = mine = new();
            mine[goods.Id] = bought;
        }
    }

    private static bool Limited(ShopGoods goods) => goods.Limit > 0 && goods.LimitKind is >= LimitDay and <= LimitServer;

    /// <summary>What the player has bought of each limited goods in its current period, for those it has bought any of.</summary>
    public List<LimitGoodsInfo> LimitsOf(ServerPlayer player)
    {
        lock (_gate)
            return Shop.All.Where(Limited).Select(g => new LimitGoodsInfo { GoodsId = g.Id, Count = BoughtLocked(player, g) })
                .Where(l => l.Count > 0).OrderBy(l => l.GoodsId).ToList();
    }

    /// <summary>The goods of an order checked one by one: known, on sale, a duration it offers, a count from 1 to 999.</summary>
    private ERROR Check(IEnumerable<GoodsInfo> order, Func<ShopGoods, bool> allowed, out List<(ShopGoods Goods, GoodsInfo Entry)> lines)
    {
        lines = new();
        foreach (var entry in order)
        {
            if (Shop.Goods(entry.GoodsId) is not { } goods) return ERROR.MallNotConfig;
            if (!goods.OnSale) return ERROR.MallNoSell;
            if (entry.ExpireIndex < 1 || entry.ExpireIndex > goods.Durations) return ERROR.MallSelectindexError;
            if (entry.Count is < 1 or > ServerShop.MaxCount) return ERROR.ClientParamError;
            if (!allowed(goods)) return ERROR.ClientParamError;
            lines.Add((goods, entry));
        }
        return lines.Count == 0 ? ERROR.ClientParamError : ERROR.Scuess;
    }

    private static SimpleItem ItemOf(ShopGoods goods, GoodsInfo entry) =>
        new() { ItemConfigId = goods.ItemId, ItemCount = entry.Count, Duration = goods.Seconds(entry.ExpireIndex) };

    /// <summary>
    /// Buys an order: every entry checked and the whole order priced (price of the chosen duration × count, summed per
    /// currency) before anything is taken; then the money goes, the goods come (clothing one entry a piece with its
    /// duration running from now, props stacked) and the limits count. The items given come back.
    /// </summary>
    public ERROR Buy(ServerPlayer player, IEnumerable<GoodsInfo> order, out List<SimpleItem> items)
    {
        items = new();
        var changed = new BagChanges();
        lock (_gate)
        {
            var error = Check(order, static _ => true, out var lines);
            if (error != ERROR.Scuess) return error;
            foreach (var group in lines.GroupBy(l => l.Goods.Id))
            {
                var goods = group.First().Goods;
                if (Limited(goods) && BoughtLocked(player, goods) + group.Sum(l => l.Entry.Count) > goods.Limit) return ERROR.MallHasLimitCount;
            }
            long Total(int currency) => lines.Where(l => l.Goods.Currency == currency).Sum(l => (long)l.Goods.Prices[l.Entry.ExpireIndex - 1] * l.Entry.Count);
            long diamonds = Total(ServerShop.Diamonds), bound = Total(ServerShop.BindDiamonds), gold = Total(ServerShop.Gold);
            if (lines.Any(l => l.Goods.Currency is not (ServerShop.Diamonds or ServerShop.BindDiamonds or ServerShop.Gold))) return ERROR.MallConfigError;
            var wallet = player.Currency;
            if (wallet.Coin < gold) return ERROR.PlayerNotEnoughCoin;
            if (wallet.Diamond < diamonds) return ERROR.PlayerNotEnoughStone;
            if (wallet.BindDiamond < bound) return ERROR.PlayerNotEnoughMoney;
            wallet.Coin -= (int)gold;
            wallet.Diamond -= (int)diamonds;
            wallet.BindDiamond -= (int)bound;
            NoteSpentLocked(player, diamonds);
            foreach (var (goods, entry) in lines)
            {
                var item = ItemOf(goods, entry);
                items.Add(item);
                GrantLocked(player, [item], changed);
                CountLocked(player, goods, entry.Count);
            }
        }
        Changed(player, changed);
        return ERROR.Scuess;
    }

    /// <summary>The diamonds an order of goods is worth, entry by entry (the count times one unit's diamonds).</summary>
    private long? DiamondPrice(List<(ShopGoods Goods, GoodsInfo Entry)> lines)
    {
        long sum = 0;
        foreach (var (goods, entry) in lines)
        {
            if (Shop.AsDiamonds(goods.Currency, goods.Prices[entry.ExpireIndex - 1]) is not { } unit) return null;
            sum += unit * entry.Count;
        }
        return sum;
    }

    private ERROR CheckFriendOrder(ServerPlayer player, long friendId, IEnumerable<GoodsInfo> order, string context, Func<ShopGoods, bool> allowed,
        out List<(ShopGoods Goods, GoodsInfo Entry)> lines, out long price)
    {
        price = 0;
        lines = new();
        if (friendId == player.PlayerId || !Friends.AreFriends(player.PlayerId, friendId)) return ERROR.FriendParamsError;
        if (ServerShop.Width(context) > Shop.ContextWidth || order.Count() > ServerMail.MaxItems) return ERROR.ClientParamError;
        if (!Mail.HasRoom(friendId)) return ERROR.FriendOptNumHasLimited;
        lock (_gate)
        {
            var error = Check(order, allowed, out lines);
            if (error != ERROR.Scuess) return error;
            if (DiamondPrice(lines) is not { } p || p > int.MaxValue) return ERROR.MallConfigError;
            price = p;
        }
        return ERROR.Scuess;
    }

    /// <summary>Gives goods to a friend: their price in diamonds is taken and they arrive in the friend's mailbox as a gift mail.</summary>
    public ERROR Give(ServerPlayer giver, long friendId, IEnumerable<GoodsInfo> order, string context)
    {
        var error = CheckFriendOrder(giver, friendId, order, context, static g => g.Give, out var lines, out long price);
        if (error != ERROR.Scuess) return error;
        if (!TrySpendDiamonds(giver, (int)price)) return ERROR.PlayerNotEnoughStone;
        // The room was checked above; a box that filled meanwhile gives the diamonds back.
        if (Mail.Deliver(friendId, new MailInfo
        {
            SenderName = giver.Name, MailTitle = ServerMail.GiftTitle, MailContent = MailText(context), Items = { lines.Select(l => ItemOf(l.Goods, l.Entry)) },
            MallMailInfo = new MallMail { SenderId = giver.PlayerId, MailType = ServerMail.Gift, Price = (int)price },
        }) is null)
        {
            lock (_gate) giver.Currency.Diamond += (int)price;
            return ERROR.FriendOptNumHasLimited;
        }
        return ERROR.Scuess;
    }

    /// <summary>Asks a friend for goods: a request mail with their price in diamonds goes into the friend's mailbox.</summary>
    public ERROR Ask(ServerPlayer asker, long friendId, IEnumerable<GoodsInfo> order, string context)
    {
        var error = CheckFriendOrder(asker, friendId, order, context, static g => g.Ask, out var lines, out long price);
        if (error != ERROR.Scuess) return error;
        return Mail.Ask(asker, friendId, lines.Select(l => ItemOf(l.Goods, l.Entry)).ToList(), (int)price, MailText(context))
            ? ERROR.Scuess : ERROR.FriendOptNumHasLimited;
    }

    /// <summary>A gift's or request's message, read by the friend as a chat line is: no line breaks or control characters, listed words masked.</summary>
    private string MailText(string context) => Texts.MaskWords(ServerTexts.Strip(context));
}
