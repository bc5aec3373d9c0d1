namespace Encore.LocalServer.State;

/// <summary>
/// The characters by id and by name, kept as they change (a creation, a load, a rename, an undone write), so that a
/// lookup, a name check and a search cost the same with a thousand players or a hundred thousand. Names are indexed by
/// every piece of one to three characters: a search of up to three characters reads its piece's list, a longer one the
/// shortest list among its three-character pieces, and each candidate is checked against the name it has now. The
/// pieces are made at the first search, not as a world is read at start. Every call is made under the world's lock.
/// </summary>
internal sealed class PlayerDirectory
{
    private const int Piece = 3;

    private readonly Dictionary<long, ServerPlayer> _byId = new();
    private readonly Dictionary<string, long> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<long, string> _indexed = new();

    /// <summary>The ids of the players whose name holds each piece, ascending; none until the first search.</summary>
    private Dictionary<string, List<long>>? _pieces;

    /// <summary>Every player's id, ascending.</summary>
    private readonly List<long> _ids = new();

    public int Count => _byId.Count;

    public ServerPlayer? Of(long playerId) => _byId.GetValueOrDefault(playerId);

    /// <summary>The player whose name reads as <paramref name="name"/> does (the same once folded: letter case,
    /// full-width forms, marks and look-alikes aside), if any.</summary>
    public ServerPlayer? Named(string name)
    {
        string key = ServerTexts.Fold(name);
        return _byName.TryGetValue(key, out long id) && _byId.TryGetValue(id, out var p) && string.Equals(ServerTexts.Fold(p.Name), key, StringComparison.Ordinal) ? p : null;
    }

    public IReadOnlyList<long> Ids => _ids;

    public IEnumerable<ServerPlayer> All => _byId.Values;

    /// <summary>Adds the player, or brings its name's entries up to the name it has now.</summary>
    public void Put(ServerPlayer p)
    {
        if (_byId.TryAdd(p.PlayerId, p)) Insert(_ids, p.PlayerId);
        else _byId[p.PlayerId] = p;
        if (_indexed.TryGetValue(p.PlayerId, out var was))
        {
            if (string.Equals(was, p.Name, StringComparison.Ordinal)) return;
            Unindex(p.PlayerId, was);
        }
        _indexed[p.PlayerId] = p.Name;
        _byName[ServerTexts.Fold(p.Name)] = p.PlayerId;
        if (_pieces is not null) Index(_pieces, p.PlayerId, p.Name);
    }

    private static void Index(Dictionary<string, List<long>> pieces, long playerId, string name)
    {
        foreach (var piece in PiecesOf(name))
        {
            if (!pieces.TryGetValue(piece, out var ids)) pieces[piece] = ids = new List<long>();
            Insert(ids, playerId);
        }
    }

    /// <summary>Takes the player out (a character whose creation was not kept).</summary>
    public void Remove(long playerId)
    {
        if (!_byId.Remove(playerId)) return;
        int at = _ids.BinarySearch(playerId);
        if (at >= 0) _ids.RemoveAt(at);
        if (_indexed.Remove(playerId, out var name)) Unindex(playerId, name);
    }

    private void Unindex(long playerId, string name)
    {
        string key = ServerTexts.Fold(name);
        if (_byName.TryGetValue(key, out long holder) && holder == playerId) _byName.Remove(key);
        if (_pieces is null) return;
        foreach (var piece in PiecesOf(name))
            if (_pieces.TryGetValue(piece, out var ids))
            {
                int at = ids.BinarySearch(playerId);
                if (at >= 0) ids.RemoveAt(at);
                if (ids.Count == 0) _pieces.Remove(piece);
            }
    }

    /// <summary>The players whose name contains <paramref name="text"/>, lowest ids first, at most <paramref name="most"/>.</summary>
    public List<ServerPlayer> Search(string text, int most)
    {
        var found = new List<ServerPlayer>();
        if (text.Length == 0) return found;
        if (_pieces is null)
        {
            _pieces = new Dictionary<string, List<long>>(StringComparer.Ordinal);
            foreach (long id in _ids) Index(_pieces, id, _indexed[id]);
        }
        List<long>? shortest = null;
        if (text.Length <= Piece) shortest = _pieces.GetValueOrDefault(text);
        else
            for (int i = 0; i + Piece <= text.Length; i++)
            {
                var ids = _pieces.GetValueOrDefault(text.Substring(i, Piece));
                if (ids is null) return found;
                if (shortest is null || ids.Count < shortest.Count) shortest = ids;
            }
        foreach (long id in shortest ?? [])
        {
            if (found.Count >= most) break;
            if (_byId.TryGetValue(id, out var p) && p.Name.Contains(text, StringComparison.Ordinal)) found.Add(p);
        }
        return found;
    }

    private static HashSet<string> PiecesOf(string name)
    {
        var pieces = new HashSet<string>(StringComparer.Ordinal);
        for (int length = 1; length <= Piece; length++)
            for (int i = 0; i + length <= name.Length; i++) pieces.Add(name.Substring(i, length));
        return pieces;
    }

    /// <summary>Keeps <paramref name="ids"/> ascending; new players have the highest ids, so this is mostly an append.</summary>
    private static void Insert(List<long> ids, long id)
    {
        if (ids.Count == 0 || ids[^1] < id) { ids.Add(id); return; }
        int at = ids.BinarySearch(id);
        if (at < 0) ids.Insert(~at, id);
    }
}
