using Encore.Config;

namespace Encore;

/// <summary>The artist value formula's rows read from the loaded tables; each look-up takes the first row of its id
/// (the star row: the artist's last row of that star level).</summary>
internal sealed class TableArtistRows : IArtistValueRows
{
    public static readonly TableArtistRows Instance = new();

    private static ItemDataManager? Tables => ItemDataManager.InstanceOrNull;

    public IReadOnlyList<string>? ArtistAttributes(int artistId) =>
        Tables?.ArtistData.DataDic.GetValueOrDefault(artistId) is { } row ? row.attribute ?? [] : null;

    public int? LevelGrowth(int level) => Tables?.ArtistLevelData.DataDic.GetValueOrDefault(level)?.levelGrowth;

    public int? StarGrowth(int artistId, int starLevel) => ArtistTool.GetArtistStartDataByStarLev(starLevel, artistId)?.starGrowth;

    public IReadOnlyList<string>? SkinAttributes(int skinId) => SkinRow(skinId)?.attribute;

    public (int Type, string Text)? Attribute(int id) =>
        Tables?.ItemattributeData.DataDic.GetValueOrDefault(id) is { } row ? (row.type, row.attribute ?? "") : null;

    public (int Type, IReadOnlyList<int> Effect)? Skill(int id) =>
        SkillRow(id) is { } row ? (row.type, row.effectValue ?? []) : null;

    public static ItemartistSkin.Data? SkinRow(int id) => Tables?.ArtistSkinData.DataDic.GetValueOrDefault(id);

    public static Itemskill.Data? SkillRow(int id)
    {
        foreach (var row in Tables?.ItemskillData.DataList ?? []) if (row.id == id) return row;
        return null;
    }

    public static Itemitem.Data? ItemRow(int id)
    {
        foreach (var row in Tables?.ItemData.DataList ?? []) if (row.id == id) return row;
        return null;
    }

    /// <summary>The text of a language row (the Chinese one), or null.</summary>
    public static string? Text(int id)
    {
        foreach (var row in Tables?.ItemlanguageData.DataList ?? []) if (row.id == id) return row.text;
        return null;
    }
}
