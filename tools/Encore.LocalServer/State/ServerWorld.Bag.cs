using Message;

namespace Encore.LocalServer.State;

/// <summary>
/// The bag's rules: granting, selling, using, merging, spending a loudspeaker, giving flowers; a title among the items goes to the titles.
/// Each checks that the player owns what it names and refuses with the item error, changing nothing; what changes is
/// raised as <see cref="BagChanged"/> (the entries as they are now, count 0 for one gone), which the server pushes as 147.
/// </summary>
public sealed partial class ServerWorld
{
    public const int Permanent = -1;

    /// <summary>The item rows the rules read.</summary>
    public ServerBag Bag { get; }

    /// <summary>The server's clock in Unix seconds, when timed entries start; tests set it.</summary>
    public Func<long> Now { get; set; } = static () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>Raised outside the lock with copies of the entries a change touched.</summary>
    public event Action<ServerPlayer, IReadOnlyList<Item>>? BagChanged;

    private void Changed(ServerPlayer player, BagChanges changed)
    {
        TellTitlesGranted();
        if (changed.Entries.Count > 0) BagChanged?.Invoke(player, changed.Entries.Select(i => i.Clone()).ToList());
    }

    private bool GrantLocked(ServerPlayer player, IEnumerable<SimpleItem> items, BagChanges changed)
    {
        WorldUnit.Touch(player.PlayerId, StoreScope.Player);
        bool wallet = false;
        foreach (var item in items)
        {
            var c = player.Currency;
            switch (item.ItemConfigId)
            {
                case ServerCurrency.Diamond: c.Diamond += item.ItemCount; wallet = true; break;
                case ServerCurrency.BindDiamond: c.BindDiamond += item.ItemCount; wallet = true; break;
                case ServerCurrency.Coin: c.Coin += item.ItemCount; wallet = true; break;
                case ServerCurrency.Spar: player.Attr.Spar += item.ItemCount; break;
                default:
                    if (Bag.Titles.Contains(item.ItemConfigId) && Bag.Row(item.ItemConfigId) is null)
                    {
                        GrantTitleLocked(player, item.ItemConfigId);
                        break;
                    }
                    GrantLocked(player, item.ItemConfigId, item.ItemCount, item.Duration == 0 ? Permanent : item.Duration, changed);
                    break;
            }
        }
        return wallet;
    }

    private void GrantLocked(ServerPlayer player, int itemId, int count, int seconds, BagChanges changed)
    {
        if (count < 1) return;
        if (Bag.Stacks(itemId, seconds) && player.Items.PermanentOf(itemId) is { } held)
        {
            held.ItemCount += count;
            Touch(player, changed, held);
            return;
        }
        int pieces = Bag.Stacks(itemId, seconds) ? 1 : count;
        for (int k = 0; k < pieces; k++)
        {
            var entry = new Item
            {
                ItemId = _nextItemId++, ItemConfigId = itemId, ItemCount = pieces == 1 ? count : 1, Duration = seconds,
                ValidTime = seconds == Permanent ? 0 : Now(),
            };
            player.Items.Add(entry);
            Touch(player, changed, entry);
        }
    }

    private static void Touch(ServerPlayer player, BagChanges changed, Item entry)
    {
        WorldUnit.TouchItem(player.PlayerId, entry);
        changed.Add(entry);
    }

    /// <summary>The entries one change touched, each once, in the order first touched: a grant of many pieces stays linear.</summary>
    private sealed class BagChanges
    {
        private readonly HashSet<Item> _seen = new(ReferenceEqualityComparer.Instance);

        public List<Item> Entries { get; } = new();

        public void Add(Item entry)
        {
            if (_seen.Add(entry)) Entries.Add(entry);
        }
    }

    private static void Take(ServerPlayer player, Item entry, int count, BagChanges changed)
    {
        entry.ItemCount -= count;
        Touch(player, changed, entry);
        if (entry.ItemCount <= 0)
        {
            entry.ItemCount = 0;
            player.Items.Remove(entry);
        }
    }

    /// <summary>Sells <paramref name="count"/> of an entry for its unit price; the coins or diamonds it yields come back.</summary>
    public ERROR Sell(ServerPlayer player, long uuid, int count, out List<SimpleItem> gains)
    {
        gains = new List<SimpleItem>();
        var changed = new BagChanges();
        lock (_gate)
        {
            if (player.Items.ById(uuid) is not { } entry) return ERROR.ItemNotExist;
            if (Bag.Row(entry.ItemConfigId)?.Sale is not var (currency, price)) return ERROR.ItemNoSell;
            if (count < 1 || count > entry.ItemCount) return ERROR.ItemNotEnough;
            Take(player, entry, count, changed);
            gains.Add(new SimpleItem { ItemConfigId = currency, ItemCount = count * price, Duration = Permanent });
            GrantLocked(player, gains, changed);
        }
        Changed(player, changed);
        return ERROR.Scuess;
    }

    /// <summary>Uses <paramref name="count"/> of an entry (at most its use cap); a gift pack gives its contents for the player's sex.</summary>
    public ERROR Use(ServerPlayer player, long uuid, int count, out List<SimpleItem> gains)
    {
        gains = new List<SimpleItem>();
        var changed = new BagChanges();
        lock (_gate)
        {
            if (player.Items.ById(uuid) is not { } entry) return ERROR.ItemNotExist;
            if (Bag.Row(entry.ItemConfigId) is not { Usable: true } row) return ERROR.ItemParamWrong;
            if (count < 1 || count > entry.ItemCount || (row.BatchUse != 0 && count > row.BatchUse)) return ERROR.ItemNotEnough;
            if (row.Type == ServerBag.GiftPack)
                foreach (var text in player.Sex == PlayerSex.Girl ? row.GiftGirl : row.GiftBoy)
                    if (ServerBag.GiftEntry(text) is var (id, each, seconds))
                        gains.Add(new SimpleItem { ItemConfigId = id, ItemCount = each * count, Duration = seconds });
            Take(player, entry, count, changed);
            GrantLocked(player, gains, changed);
        }
        Changed(player, changed);
        return ERROR.Scuess;
    }

    /// <summary>Makes the pieces' artist: the pieces it needs are taken from the entries of that item, first held first.</summary>
    public ERROR Merge(ServerPlayer player, long uuid, out int artistId)
    {
        artistId = 0;
        var changed = new BagChanges();
        lock (_gate)
        {
            if (player.Items.ById(uuid) is not { } entry) return ERROR.ItemNotExist;
            if (Bag.Row(entry.ItemConfigId) is not { Type: ServerBag.Shard, Compose: var (artist, need) }) return ERROR.ItemNoFragment;
            if (player.Artists.Any(a => a.ArtistId == artist) || !Bag.Artists.Contains(artist)) return ERROR.ItemParamWrong;
            var stacks = player.Items.OfItem(entry.ItemConfigId).ToList();
            if (stacks.Sum(i => i.ItemCount) < need) return ERROR.ItemNotEnough;
            int left = need;
            foreach (var stack in stacks)
            {
                int take = Math.Min(left, stack.ItemCount);
                Take(player, stack, take, changed);
                left -= take;
                if (left == 0) break;
            }
            player.Artists.Add(Artists.NewArtist(artist));
            artistId = artist;
        }
        Changed(player, changed);
        return ERROR.Scuess;
    }

    /// <summary>Spends one loudspeaker lamp of an entry; the text loses the broadcast's field separator and is cut to its width.</summary>
    public ERROR SpendLamp(ServerPlayer player, long uuid, string? text, out string line)
    {
        line = Texts.MaskWords(LampText(ServerTexts.Strip(text ?? ""), Bag.LampWidth));
        var changed = new BagChanges();
        lock (_gate)
        {
            if (player.Items.ById(uuid) is not { } entry || Bag.Row(entry.ItemConfigId)?.Type != ServerBag.Lamp)
                return ERROR.LampNotItem;
            if (line.Length == 0) return ERROR.LampNotTextEmpty;
            Take(player, entry, 1, changed);
        }
        Changed(player, changed);
        return ERROR.Scuess;
    }

    /// <summary>The text as a broadcast carries it: no '|', no line breaks, trimmed, at most <paramref name="width"/> wide.</summary>
    public static string LampText(string? text, int width)
    {
        var kept = new System.Text.StringBuilder();
        int used = 0;
        foreach (var rune in (text ?? "").EnumerateRunes())
        {
            if (rune.Value == '|' || System.Text.Rune.IsControl(rune)) continue;
            int w = rune.Value > 0xFF ? 2 : 1;
            if (used + w > width) break;
            used += w;
            kept.Append(rune.ToString());
        }
        return kept.ToString().Trim();
    }

    /// <summary>Gives <paramref name="count"/> flowers of one kind to another player.</summary>
    public ERROR GiveFlowers(ServerPlayer giver, long receiverId, int flowerId, int count, out ServerPlayer? receiver)
    {
        var changed = new BagChanges();
        lock (_gate)
        {
            receiver = PlayerByIdLocked(receiverId);
            if (receiver is null || receiver == giver) return ERROR.ClientParamError;
            if (!Bag.Flowers.Contains(flowerId)) return ERROR.ItemParamWrong;
            var stacks = giver.Items.OfItem(flowerId).ToList();
            if (count < 1 || stacks.Sum(i => i.ItemCount) < count) return ERROR.ItemNotEnough;
            int left = count;
            foreach (var stack in stacks)
            {
                int take = Math.Min(left, stack.ItemCount);
                Take(giver, stack, take, changed);
                left -= take;
                if (left == 0) break;
            }
        }
        Changed(giver, changed);
        return ERROR.Scuess;
    }

    private ServerPlayer? PlayerByIdLocked(long playerId) => _directory.Of(playerId);
}
