using Message;

namespace Encore.LocalServer.State;

/// <summary>What the server keeps of one player's recharges: the double rows used and the first-recharge amount and tiers given.</summary>
public sealed class ServerRechargeState
{
    /// <summary>Double-recharge rows whose extra diamonds were given.</summary>
    public SortedSet<int> UsedDoubleRows { get; } = new();

    /// <summary>Diamonds bought while the first-recharge activity ran (bonuses not counted).</summary>
    public int FirstRechargeAmount { get; set; }

    /// <summary>First-recharge tiers whose rewards were given.</summary>
    public SortedSet<int> TiersGiven { get; } = new();
}

/// <summary>What the server keeps of one player's star bible: credits and level, the paid track, the level and task states.</summary>
public sealed class ServerBookState
{
    public const int Doing = 1, CanReceive = 2, Complete = 3;

    /// <summary>Credits held towards the next level.</summary>
    public int Credits { get; set; }

    public int Level { get; set; } = 1;

    /// <summary>The senior track is bought.</summary>
    public bool Great { get; set; }

    /// <summary>Level reward states of each track, by level; a level not listed is not reached.</summary>
    public SortedDictionary<int, int> Normal { get; } = new();
    public SortedDictionary<int, int> Senior { get; } = new();

    /// <summary>Task states by task id, and each task's count so far.</summary>
    public SortedDictionary<int, int> Tasks { get; } = new();

    public Dictionary<int, int> Progress { get; } = new();

    /// <summary>The last UTC+8 day a login was counted for the login-day tasks.</summary>
    public DateOnly LoginDay { get; set; }
}

/// <summary>A paid order's outcome for the pushes: the double row used (0 none), the tiers newly reached with their rewards, the star bible opened.</summary>
public sealed record RechargeOutcome(int ActiveId, IReadOnlyList<RechargeFirstReward> Tiers, int Amount, bool BookOpened);

public sealed partial class ServerWorld
{
    /// <summary>The offer tables the recharges and the star bible read.</summary>
    public ServerOffers Offers { get; init; } = ServerOffers.Game;

    /// <summary>Whether the player's activity <paramref name="id"/> is shown now on <see cref="Clock"/>.</summary>
    public bool Runs(ServerPlayer player, int id)
    {
        long now = Clock().ToUnixTimeSeconds();
        return player.Home.OpenActivities(player.CreateTime).Any(a => a.ActivityId == id && a.ShowStartTime <= now && now <= a.ShowEndTime);
    }

    /// <summary>The double rows the player used in <paramref name="period"/>.</summary>
    public List<int> UsedDoubleRows(ServerPlayer player, int period)
    {
        lock (_gate) return player.Recharge.UsedDoubleRows.Where(id => Offers.Doubles.Any(d => d.Id == id && d.Period == period)).ToList();
    }

    /// <summary>The diamonds the player bought towards the first recharge.</summary>
    public int FirstRechargeAmount(ServerPlayer player)
    {
        lock (_gate) return player.Recharge.FirstRechargeAmount;
    }

    /// <summary>
    /// Credits a paid order. Diamonds: the product's, plus the extra of the unused double row of its price while the
    /// double recharge runs; the diamonds bought count towards the first recharge while it runs, and tiers newly
    /// reached give their rewards for the player's sex. The star bible's track: it opens, no diamonds.
    /// </summary>
    public RechargeOutcome CreditRecharge(ServerPlayer player, RechargeProduct product)
    {
        var grants = new List<SimpleItem>();
        var tiers = new List<RechargeFirstReward>();
        int activeId = 0, amount;
        bool opened = false;
        bool doubles = Runs(player, ServerOffers.DoubleRecharge), first = Runs(player, ServerOffers.FirstRecharge);
        lock (_gate)
        {
            var state = player.Recharge;
            if (product.Type == 2)
            {
                opened = !player.Book.Great;
                if (opened) OpenGreatLocked(player);
            }
            else
            {
                int diamonds = product.Diamonds;
                int period = Offers.PeriodOf(ServerOffers.DoubleRecharge);
                if (doubles && Offers.Doubles.FirstOrDefault(d => d.Price == product.Price && d.Currency == product.Currency && d.Period == period) is { } row
                    && state.UsedDoubleRows.Add(row.Id))
                {
                    activeId = row.Id;
                    diamonds += row.Extra;
                }
                grants.Add(new SimpleItem { ItemConfigId = ServerCurrency.Diamond, ItemCount = diamonds });
                if (first)
                {
                    state.FirstRechargeAmount += product.Diamonds;
                    int tierPeriod = Offers.PeriodOf(ServerOffers.FirstRecharge);
                    foreach (var tier in Offers.Tiers.Where(t => t.Period == tierPeriod && t.Amount <= state.FirstRechargeAmount && !state.TiersGiven.Contains(t.Id)))
                    {
                        state.TiersGiven.Add(tier.Id);
                        var items = ServerOffers.Items(player.Sex == PlayerSex.Girl ? tier.GirlRewards : tier.BoyRewards);
                        var reward = new RechargeFirstReward { RechargeId = tier.Id };
                        reward.Items.AddRange(items);
                        tiers.Add(reward);
                        grants.AddRange(items.Select(i => i.Clone()));
                    }
                }
            }
            amount = state.FirstRechargeAmount;
        }
        if (grants.Count > 0) Grant(player, grants);
        return new RechargeOutcome(activeId, tiers, amount, opened);
    }
}
