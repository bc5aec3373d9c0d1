using System.Globalization;
using System.Text.Json;
using Encore.Content.Tables;
using Message;

namespace Encore.LocalServer.State;

/// <summary>One fashion piece as the server knows it: its id, sex and slot.</summary>
public sealed record FashionPiece(int Id, int Sex, int Slot);

/// <summary>
/// The fashion rows the server checks outfits against, read once from the game's tables: every piece with its sex
/// and slot, and the starting sets of "fashionGroup".
/// </summary>
public sealed class ServerWardrobe
{
    private readonly Dictionary<int, FashionPiece> _pieces = new();
    private readonly Dictionary<int, int[]> _groups = new();

    public static ServerWardrobe Game { get; } = FromTables(GameTables.Assets().ToDictionary(a => a.Key, a => a.Value));

    public static ServerWardrobe FromTables(IReadOnlyDictionary<string, string> tables)
    {
        var w = new ServerWardrobe();
        foreach (var row in Rows(tables["fashion"], out var header))
        {
            int Col(string name) => row[header.IndexOf(name)].GetInt32();
            w._pieces[Col("id")] = new FashionPiece(Col("id"), Col("sex"), Col("pos"));
        }
        foreach (var row in Rows(tables["fashionGroup"], out _))
            w._groups[row[0].GetInt32()] = row[1].EnumerateArray().Select(t => int.Parse(t.GetString()!, CultureInfo.InvariantCulture)).ToArray();
        return w;
    }

    private static IEnumerable<JsonElement[]> Rows(string json, out List<string> header)
    {
        using var doc = JsonDocument.Parse(json);
        var rows = doc.RootElement.EnumerateObject().First().Value.EnumerateArray().Select(r => r.EnumerateArray().Select(c => c.Clone()).ToArray()).ToList();
        header = rows[0].Select(c => c.GetString()!).ToList();
        return rows.Skip(1).ToList();
    }

    public FashionPiece? Piece(int id) => _pieces.GetValueOrDefault(id);

    /// <summary>Every piece of a sex, by id.</summary>
    public IEnumerable<FashionPiece> PiecesOf(PlayerSex sex) => _pieces.Values.Where(p => p.Sex == (int)sex).OrderBy(p => p.Id);

    /// <summary>The starting set <paramref name="groupId"/>, or the sex's own set when that one does not exist or is of the other sex.</summary>
    public int[] StartingSet(int groupId, PlayerSex sex)
    {
        if (_groups.TryGetValue(groupId, out var set) && set.All(id => Piece(id)?.Sex == (int)sex)) return set;
        return _groups.GetValueOrDefault(Content.Dolls.WardrobeTables.StartingGroup((int)sex)) ?? [];
    }
}
