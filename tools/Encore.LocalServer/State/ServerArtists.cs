using System.Globalization;
using System.Text.Json;
using Encore.Content.Tables;
using Message;

namespace Encore.LocalServer.State;

/// <summary>
/// The artist rules of the server's tables: artists (skills, pieces, base values), levels, star rows and skin stages,
/// with the value formula the client shares. It changes the artist records a player keeps; callers hold the
/// player's lock (<see cref="ServerPlayer.ArtistGate"/>).
/// </summary>
public sealed class ServerArtists : IArtistValueRows
{
    public sealed record ArtistRow(int Id, IReadOnlyList<string> Attributes, IReadOnlyList<int> Skills, int PiecesItem, int PiecesCount);
    public sealed record LevelRow(int Id, int Exp, int Growth, int NeedPlayerLevel);
    public sealed record StarRow(int ArtistId, int Star, int Growth, int Cap, IReadOnlyList<int> UnlockSkills, (int Item, int Count) Coins, (int Item, int Count) Stones);
    public sealed record SkinRow(int Id, int ArtistId, int NeedStar, IReadOnlyList<string> Attributes, (int Item, int Count) Item, (int Item, int Count) Coins);

    private readonly List<ArtistRow> _artists;
    private readonly Dictionary<int, LevelRow> _levels;
    private readonly List<StarRow> _stars;
    private readonly List<SkinRow> _skins;
    private readonly Dictionary<int, (int Type, string Text)> _attributes;
    private readonly Dictionary<int, (int Type, IReadOnlyList<int> Effect)> _skills;

    private ServerArtists(List<ArtistRow> artists, Dictionary<int, LevelRow> levels, List<StarRow> stars, List<SkinRow> skins,
        Dictionary<int, (int, string)> attributes, Dictionary<int, (int, IReadOnlyList<int>)> skills)
    {
        _artists = artists;
        _levels = levels;
        _stars = stars;
        _skins = skins;
        _attributes = attributes;
        _skills = skills;
    }

    /// <summary>The game's own tables.</summary>
    public static ServerArtists Game { get; } = FromTables(GameTables.Assets().ToDictionary(a => a.Key, a => a.Value));

    public static ServerArtists FromTables(IReadOnlyDictionary<string, string> tables)
    {
        var artists = Rows(tables, "artist").Select(r => new ArtistRow(r.Int("id"), r.Texts("attribute"), r.Texts("skill").Select(Int).ToList(),
            Pair(r.Texts("decompose").FirstOrDefault()).Item, Pair(r.Texts("decompose").FirstOrDefault()).Count)).ToList();
        var levels = Rows(tables, "artistLevel").Select(r => new LevelRow(r.Int("id"), r.Int("exp"), r.Int("levelGrowth"), r.Int("needPlayerlevel")))
            .GroupBy(l => l.Id).ToDictionary(g => g.Key, g => g.First());
        var stars = Rows(tables, "artistStar").Select(r => new StarRow(r.Int("artistId"), r.Int("starLevel"), r.Int("starGrowth"), r.Int("unlocklevel"),
            r.Ints("unlockSkill"), Pair(r.Texts("cost").ElementAtOrDefault(0)), Pair(r.Texts("cost").ElementAtOrDefault(1)))).ToList();
        var skins = Rows(tables, "artistSkin").Select(r => new SkinRow(r.Int("id"), r.Int("artistId"), r.Int("needStar"), r.Texts("attribute"),
            Pair(r.Texts("cost").ElementAtOrDefault(0)), Pair(r.Texts("cost").ElementAtOrDefault(1)))).ToList();
        var attributes = Rows(tables, "attribute").GroupBy(r => r.Int("id")).ToDictionary(g => g.Key, g => (g.First().Int("type"), g.First().Text("attribute")));
        var skills = Rows(tables, "skill").GroupBy(r => r.Int("id")).ToDictionary(g => g.Key, g => (g.First().Int("type"), (IReadOnlyList<int>)g.First().Ints("effectValue")));
        return new ServerArtists(artists, levels, stars, skins, attributes, skills);
    }

    public IReadOnlyList<ArtistRow> Artists => _artists;

    public ArtistRow? Artist(int id) => _artists.FirstOrDefault(a => a.Id == id);

    public IEnumerable<StarRow> StarsOf(int artistId) => _stars.Where(s => s.ArtistId == artistId);

    /// <summary>The artist's last row of that star level.</summary>
    public StarRow? Star(int artistId, int star) => _stars.LastOrDefault(s => s.ArtistId == artistId && s.Star == star);

    public int TopStar(int artistId) => StarsOf(artistId).LastOrDefault()?.Star ?? 0;

    public int Cap(int artistId, int star) => Star(artistId, star)?.Cap ?? 0;

    public LevelRow? Level(int level) => _levels.GetValueOrDefault(level);

    public IEnumerable<SkinRow> SkinsOf(int artistId) => _skins.Where(s => s.ArtistId == artistId);

    public SkinRow? Skin(int id) => _skins.FirstOrDefault(s => s.Id == id);

    /// <summary>The artist whose pieces an item is, if any.</summary>
    public ArtistRow? ArtistOfPieces(int itemId) => _artists.FirstOrDefault(a => a.PiecesItem == itemId);

    /// <summary>
    /// A newly owned artist at level 1, star 1: its table skills, the first and those its first star names unlocked;
    /// one skin record per stage (owned at star 1, locked above); the first owned stage worn.
    /// </summary>
    public ArtistBaseInfo NewArtist(int artistId)
    {
        var row = Artist(artistId) ?? throw new ArgumentException($"no artist {artistId}");
        var record = new ArtistBaseInfo { ArtistId = artistId, ArtistLevel = 1, StarLevel = 1 };
        for (int i = 0; i < row.Skills.Count; i++)
            record.SkillInfos.Add(new ArtistSkill { SkillId = row.Skills[i], IsLocked = i == 0 ? 1 : -1, SkillLevel = 1 });
        foreach (var skin in SkinsOf(artistId))
        {
            int actived = skin.NeedStar == 1 ? 1 : -1;
            record.ArtistSkinfos.Add(new ArtistSkinfo { SkinId = skin.Id, IsActived = actived, SkinLevel = actived });
        }
        RaiseStar(record, 1);
        record.SwearSkinId = record.ArtistSkinfos.FirstOrDefault(s => s.IsActived == 1)?.SkinId ?? 0;
        return record;
    }

    /// <summary>Unlocks the skills a star names and opens the skin stages it reaches.</summary>
    public void RaiseStar(ArtistBaseInfo record, int star)
    {
        record.StarLevel = star;
        foreach (var row in StarsOf(record.ArtistId).Where(s => s.Star <= star))
            foreach (int skill in row.UnlockSkills)
                if (record.SkillInfos.FirstOrDefault(s => s.SkillId == skill) is { } held) held.IsLocked = 1;
        foreach (var skin in record.ArtistSkinfos)
            if (skin.IsActived != 1 && Skin(skin.SkinId) is { } stage && stage.NeedStar <= star) skin.SkinLevel = 1;
    }

    /// <summary>
    /// One level-up request: the smaller of the pool and what completes the artist's current level (that level's
    /// experience less what the artist holds) moves into the artist, and a completed level becomes the next one. One
    /// request raises one level at most, within its star's cap and the player's level; what the artist holds past the
    /// level stays with it, and an artist whose own experience completes the level needs nothing from the pool. The
    /// experience used comes back.
    /// </summary>
    public int LevelUp(ArtistBaseInfo record, int pool, int playerLevel)
    {
        int cap = Cap(record.ArtistId, record.StarLevel);
        if (record.ArtistLevel >= cap || Level(record.ArtistLevel) is not { } level) return 0;
        if (level.NeedPlayerLevel != 0 && playerLevel < level.NeedPlayerLevel) return 0;
        int need = Math.Max(0, level.Exp - record.ArtistExp);
        if (pool <= 0 && need > 0) return 0;
        if (pool < need)
        {
            record.ArtistExp += pool;
            return pool;
        }
        record.ArtistLevel++;
        // Experience past the level (a stage's gain can bring more than it lacks) counts toward the next one.
        record.ArtistExp = record.ArtistExp + need - level.Exp;
        return need;
    }

    /// <summary>The experience that takes an artist from level 1 to its first star's cap.</summary>
    public int PoolToFirstCap(int artistId)
    {
        int sum = 0;
        for (int level = 1; level < Cap(artistId, 1); level++) sum += Level(level)?.Exp ?? 0;
        return sum;
    }

    /// <summary>A card summary: the worn skin, the help mark and the total value by the shared formula.</summary>
    public ArtistAvatar Avatar(ArtistBaseInfo record, int helpArtistId)
    {
        int skin = record.ArtistSkinfos.Where(s => s.IsActived > 0).Select(s => s.SkinId).DefaultIfEmpty(0).Max();
        var (dance, music, perform) = ArtistValueFormula.Values(this, record.ArtistId, record.ArtistLevel, record.StarLevel, skin,
            record.SkillInfos.Select(s => (s.SkillId, s.IsLocked)));
        float multiplier = ArtistValueFormula.SkinMultiplier(this, record.ArtistSkinfos.Select(s => (s.SkinId, s.IsActived)));
        return new ArtistAvatar
        {
            ArtistId = record.ArtistId, Level = record.ArtistLevel, Star = record.StarLevel, Skin = record.SwearSkinId,
            Exp = ArtistValueFormula.Total(dance, music, perform, multiplier), Ishelper = record.ArtistId == helpArtistId ? 1 : 0,
        };
    }

    // ---- the value formula's rows ----

    public IReadOnlyList<string>? ArtistAttributes(int artistId) => Artist(artistId)?.Attributes;

    public int? LevelGrowth(int level) => Level(level)?.Growth;

    public int? StarGrowth(int artistId, int starLevel) => Star(artistId, starLevel)?.Growth;

    public IReadOnlyList<string>? SkinAttributes(int skinId) => Skin(skinId)?.Attributes;

    public (int Type, string Text)? Attribute(int id) => _attributes.TryGetValue(id, out var a) ? a : null;

    public (int Type, IReadOnlyList<int> Effect)? Skill(int id) => _skills.TryGetValue(id, out var s) ? s : null;

    // ---- reading the tables ----

    private sealed record Row(List<string> Header, List<JsonElement> Cells)
    {
        private JsonElement Cell(string name) => Header.IndexOf(name) is >= 0 and var i && i < Cells.Count ? Cells[i] : default;

        public int Int(string name) => Cell(name) is { ValueKind: JsonValueKind.Number } c ? c.GetInt32() : 0;

        public string Text(string name) => Cell(name) is { ValueKind: JsonValueKind.String } c ? c.GetString()! : "";

        public List<string> Texts(string name) => Cell(name) is { ValueKind: JsonValueKind.Array } c
            ? c.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.String ? e.GetString()! : e.GetRawText()).ToList()
            : [];

        public List<int> Ints(string name) => Texts(name).Select(ServerArtists.Int).ToList();
    }

    private static List<Row> Rows(IReadOnlyDictionary<string, string> tables, string name)
    {
        if (!tables.TryGetValue(name, out var text)) return [];
        using var doc = JsonDocument.Parse(text);
        var rows = doc.RootElement.EnumerateObject().First().Value.EnumerateArray().Select(r => r.Clone()).ToList();
        var header = rows[0].EnumerateArray().Select(c => c.GetString()!).ToList();
        return rows.Skip(1).Select(r => new Row(header, r.EnumerateArray().ToList())).ToList();
    }

    private static int Int(string text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    // "id-count"
    private static (int Item, int Count) Pair(string? text)
    {
        var parts = (text ?? "").Split('-');
        return (Int(parts[0]), parts.Length > 1 ? Int(parts[1]) : 0);
    }
}
