using Message;

namespace Encore.LocalServer.State;

/// <summary>The players' artists, pool and the bag items artists cost, changed under the world's lock.</summary>
public sealed partial class ServerWorld
{
    /// <summary>The artist rules (the game's tables unless a test gives its own).</summary>
    public ServerArtists Artists { get; init; } = ServerArtists.Game;

    /// <summary>
    /// A new character's artists: the first artist at level 1, star 1 with a pool that takes it to its first cap in
    /// one level-up; stones (and coins, where the starting wallet falls short) for its first star-up and for the stage its second star opens; and all the
    /// pieces that compose the second artist.
    /// </summary>
    private void GiveStartingArtists(ServerPlayer player)
    {
        if (Artists.Artists is not [var first, ..] ) return;
        player.Artists.Add(Artists.NewArtist(first.Id));
        player.ArtistPool = Artists.PoolToFirstCap(first.Id);
        var grants = new List<SimpleItem>();
        int coins = 0;
        if (Artists.Star(first.Id, 1) is { } star)
        {
            grants.Add(new SimpleItem { ItemConfigId = star.Stones.Item, ItemCount = star.Stones.Count });
            coins += star.Coins.Count;
        }
        if (Artists.SkinsOf(first.Id).FirstOrDefault(s => s.NeedStar == 2) is { } stage)
        {
            grants.Add(new SimpleItem { ItemConfigId = stage.Item.Item, ItemCount = stage.Item.Count });
            coins += stage.Coins.Count;
        }
        // The starting wallet usually covers both; only a shortfall is added.
        player.Currency.Coin = Math.Max(player.Currency.Coin, coins);
        if (Artists.Artists.Count > 1 && Artists.Artists[1] is { PiecesItem: > 0 } second)
            grants.Add(new SimpleItem { ItemConfigId = second.PiecesItem, ItemCount = second.PiecesCount });
        foreach (var grant in grants.Where(g => g.ItemConfigId != 0 && g.ItemCount > 0))
        {
            var entry = new Item { ItemId = _nextItemId++, ItemConfigId = grant.ItemConfigId, ItemCount = grant.ItemCount, Duration = Permanent };
            player.Items.Add(entry);
            WorldUnit.TouchItem(player.PlayerId, entry);
        }
    }

    /// <summary>Runs <paramref name="change"/> on the player's artists under the world's lock.</summary>
    public T WithArtists<T>(ServerPlayer player, Func<ServerPlayer, T> change)
    {
        lock (_gate) return change(player);
    }

    /// <summary>The artists and pool as the full player state carries them (copies).</summary>
    public ArtistInfo ArtistsOf(ServerPlayer player)
    {
        lock (_gate)
        {
            var info = new ArtistInfo { ArtistExp = player.ArtistPool };
            info.ArtistInfos.AddRange(player.Artists.Select(a => a.Clone()));
            return info;
        }
    }

    /// <summary>How many of an item the bag holds, over all its stacks.</summary>
    public int CountOf(ServerPlayer player, int configId)
    {
        lock (_gate) return CountLocked(player, configId);
    }

    private static int CountLocked(ServerPlayer player, int configId) =>
        player.Items.CountOf(configId);

    /// <summary>Takes a count of an item from the bag, stack by stack; the stacks changed (count 0: used up and
    /// gone). Nothing is taken, and null comes back, when the bag holds fewer. Call it under the lock.</summary>
    internal List<Item>? TakeLocked(ServerPlayer player, int configId, int count)
    {
        if (CountLocked(player, configId) < count) return null;
        var changed = new List<Item>();
        foreach (var stack in player.Items.OfItem(configId).ToList())
        {
            if (count <= 0) break;
            int used = Math.Min(count, stack.ItemCount);
            stack.ItemCount -= used;
            WorldUnit.TouchItem(player.PlayerId, stack);
            count -= used;
            changed.Add(stack.Clone());
            if (stack.ItemCount == 0) player.Items.Remove(stack);
        }
        return changed;
    }

    /// <summary>The player with this id, if any account has it.</summary>
    public ServerPlayer? PlayerById(long playerId)
    {
        lock (_gate) return _accountsById.Values.Select(a => a.Player).FirstOrDefault(p => p?.PlayerId == playerId);
    }
}
