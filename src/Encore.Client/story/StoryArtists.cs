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
/// Where the line-up finds the artists: the artist model's list (every artist of the table with the player's record of
/// it), read afresh each time. Tests give their own source.
/// </summary>
public static class StoryArtists
{
    private static readonly PerRuntime<Func<IReadOnlyList<LineUpArtist>>> s_source = new(static () => FromLogin);

    /// <summary>The artists' source of this runtime; tests and the artist feature set it.</summary>
    public static Func<IReadOnlyList<LineUpArtist>> Source { get => s_source.Value!; set => s_source.Value = value; }

    public static IReadOnlyList<LineUpArtist> ArtistList => Source();

    public static LineUpArtist? GetArtistInfo(int artistId) => ArtistList.FirstOrDefault(a => a.ArtistId == artistId);

    /// <summary>The artist model's list, owned or not, in its order.</summary>
    private static IReadOnlyList<LineUpArtist> FromLogin() => ArtistTool.ArtistList.Select(From).ToList();

    public static LineUpArtist From(UIArtistInfo info) => new()
    {
        ArtistId = info.BaseInfo.ArtistId,
        ArtistLevel = info.BaseInfo.ArtistLevel,
        StarLevel = info.BaseInfo.StarLevel,
        ArtistJob = info.ArtistJob,
        ArtistName = info.ArtistName ?? "",
        BigAtlasName = info.BigAtlasName ?? "",
        IsActivated = info.IsActivated,
        DanceExp = info.DanceExp,
        MusicExp = info.MusicExp,
        ActExp = info.ActExp,
        SkinMultiplier = ArtistTool.CalculateSkinValue(info),
    };

    /// <summary>Colour tier (star − 1) / 3 and the stars lit: star mod 3, or 3 on a multiple of three.</summary>
    public static void GetArtistStarType(int star, out int starColor, out int starCount)
    {
        starColor = (star - 1) / 3;
        starCount = star % 3 == 0 ? 3 : star % 3;
    }
}
