using System.Collections;
using Message;

namespace Encore.LocalServer.State;

/// <summary>
/// A player's bag entries in the order they came, with the lookups the bag's rules make kept beside them: an entry by
/// its id, the entries of an item id, and an item's permanent entries (where a stack is found). Adding, taking out and
/// each lookup cost the same in a bag of ten entries or of twenty thousand. An entry's id, item id and duration do not
/// change while it is in the bag; its count does, freely.
/// </summary>
public sealed class BagEntries : IReadOnlyCollection<Item>
{
    private readonly LinkedList<Item> _all = new();
    private readonly Dictionary<long, Links> _byId = new();
    private readonly Dictionary<int, LinkedList<Item>> _byItem = new();
    private readonly Dictionary<int, LinkedList<Item>> _permanentByItem = new();

    /// <summary>Where one entry stands in each list: the bag's, its item's, and its item's permanent entries (none when timed).</summary>
    private readonly record struct Links(LinkedListNode<Item> All, LinkedListNode<Item> OfItem, LinkedListNode<Item>? Permanent);

    public int Count => _all.Count;

    /// <summary>Adds an entry at the end; an id already in the bag is refused.</summary>
    public void Add(Item entry)
    {
        if (_byId.ContainsKey(entry.ItemId)) throw new ArgumentException($"bag entry {entry.ItemId} is in the bag already", nameof(entry));
        var all = _all.AddLast(entry);
        var ofItem = ListOf(_byItem, entry.ItemConfigId).AddLast(entry);
        var permanent = entry.Duration == ServerWorld.Permanent ? ListOf(_permanentByItem, entry.ItemConfigId).AddLast(entry) : null;
        _byId[entry.ItemId] = new Links(all, ofItem, permanent);
    }

    public void AddRange(IEnumerable<Item> entries)
    {
        foreach (var entry in entries) Add(entry);
    }

    /// <summary>Takes this entry (the same object, found by its id) out of the bag; false when it is not in it.</summary>
    public bool Remove(Item entry)
    {
        if (!_byId.TryGetValue(entry.ItemId, out var links) || links.All.Value != entry) return false;
        _byId.Remove(entry.ItemId);
        _all.Remove(links.All);
        Unlink(_byItem, entry.ItemConfigId, links.OfItem);
        if (links.Permanent is { } p) Unlink(_permanentByItem, entry.ItemConfigId, p);
        return true;
    }

    /// <summary>Takes out every entry that matches; how many went.</summary>
    public int RemoveAll(Predicate<Item> match)
    {
        var gone = _all.Where(e => match(e)).ToList();
        foreach (var entry in gone) Remove(entry);
        return gone.Count;
    }

    public void Clear()
    {
        _all.Clear();
        _byId.Clear();
        _byItem.Clear();
        _permanentByItem.Clear();
    }

    /// <summary>The entry of this id, or none.</summary>
    public Item? ById(long entryId) => _byId.TryGetValue(entryId, out var links) ? links.All.Value : null;

    /// <summary>The entries of an item id, first held first.</summary>
    public IEnumerable<Item> OfItem(int itemId) => _byItem.GetValueOrDefault(itemId) ?? (IEnumerable<Item>)[];

    /// <summary>The first entry held of an item id, or none.</summary>
    public Item? FirstOf(int itemId) => _byItem.GetValueOrDefault(itemId)?.First?.Value;

    /// <summary>The first permanent entry of an item id (the stack a stacking grant adds to), or none.</summary>
    public Item? PermanentOf(int itemId) => _permanentByItem.GetValueOrDefault(itemId)?.First?.Value;

    /// <summary>How many of an item the bag holds over all its entries.</summary>
    public int CountOf(int itemId)
    {
        int count = 0;
        foreach (var entry in OfItem(itemId)) count += entry.ItemCount;
        return count;
    }

    public IEnumerator<Item> GetEnumerator() => _all.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private static LinkedList<Item> ListOf(Dictionary<int, LinkedList<Item>> lists, int itemId)
    {
        if (!lists.TryGetValue(itemId, out var list)) lists[itemId] = list = new LinkedList<Item>();
        return list;
    }

    private static void Unlink(Dictionary<int, LinkedList<Item>> lists, int itemId, LinkedListNode<Item> node)
    {
        var list = node.List!;
        list.Remove(node);
        if (list.Count == 0) lists.Remove(itemId);
    }
}
