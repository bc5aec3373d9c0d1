using Encore.Config;
using Message;

namespace Encore;

/// <summary>One artist of the artist table as the line-up shows it, owned or not.</summary>
public sealed class LineUpArtist
{
    public int ArtistId { get; init; }
    public int ArtistLevel { get; init; }
    public int StarLevel { get; init; }
    public int ArtistJob { get; init; }
    public string ArtistName { get; init; } = "";
    public string BigAtlasName { get; init; } = "";
    public bool IsActivated { get; init; }
    public int DanceExp { get; init; }
    public int MusicExp { get; init; }
    public int ActExp { get; init; }

    /// <summary>The worn skin's multiplier of the total value; 0 without a skin bonus.</summary>
    public float SkinMultiplier { get; init; }
}

/// <summary>
/// Where the line-up finds the artists: every row of the artist table with the player's record of it (the login
/// record's list), in table order. The artist feature's own model replaces this source when it is there.
/// </summary>
public static class StoryArtists
{
    private static readonly PerRuntime<Func<IReadOnlyList<LineUpArtist>>> s_source = new(static () => FromLogin);

    /// <summary>The artists' source of this runtime; tests and the artist feature set it.</summary>
    public static Func<IReadOnlyList<LineUpArtist>> Source { get => s_source.Value!; set => s_source.Value = value; }

    public static IReadOnlyList<LineUpArtist> ArtistList => Source();

    public static LineUpArtist? GetArtistInfo(int artistId) => ArtistList.FirstOrDefault(a => a.ArtistId == artistId);

    private static IReadOnlyList<LineUpArtist> FromLogin()
    {
        var tables = ItemDataManager.InstanceOrNull;
        var owned = protocol.ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.ArtistInfos?.ArtistInfos;
        var list = new List<LineUpArtist>();
        foreach (var row in tables?.ArtistData.DataList ?? [])
        {
            var record = owned?.FirstOrDefault(a => a.ArtistId == row.id);
            list.Add(new LineUpArtist
            {
                ArtistId = row.id,
                ArtistLevel = record?.ArtistLevel ?? 1,
                StarLevel = record?.StarLevel ?? 1,
                ArtistJob = row.job,
                ArtistName = PlotDialogMainSelectItem.LanguageText(row.nameId) is { Length: > 0 } name ? name : row.remarks ?? "",
                BigAtlasName = row.bigAtlasName ?? "",
                IsActivated = record is not null,
                DanceExp = BaseValue(row, 0, record),
                MusicExp = BaseValue(row, 1, record),
                ActExp = BaseValue(row, 2, record),
            });
        }
        return list;
    }

    // The table's base value of a kind, grown by ten per cent a level above the first.
    private static int BaseValue(Itemartist.Data row, int kind, ArtistBaseInfo? record)
    {
        var entries = row.attribute ?? [];
        int value = kind < entries.Length && entries[kind].Split('-') is { Length: > 1 } parts ? Utils.ToInt(parts[1]) : 0;
        int level = record?.ArtistLevel ?? 1;
        return value + value * (level - 1) / 10;
    }

    /// <summary>Colour tier (star − 1) / 3 and the stars lit: star mod 3, or 3 on a multiple of three.</summary>
    public static void GetArtistStarType(int star, out int starColor, out int starCount)
    {
        starColor = (star - 1) / 3;
        starCount = star % 3 == 0 ? 3 : star % 3;
    }
}
