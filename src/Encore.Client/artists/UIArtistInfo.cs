using Message;

namespace Encore;

/// <summary>
/// One artist of the artist table as the screens see it, owned or not: the server's record (never empty once the
/// entry exists), the display data of its row and its three stored values, whose sum is its total value.
/// </summary>
public sealed class UIArtistInfo
{
    public ArtistBaseInfo BaseInfo { get; set; } = new();

    /// <summary>Never set by the model; stays 0.</summary>
    public int ArtistStarRoad { get; set; }

    /// <summary>The highest owned skin id seen (0 for none); a refresh only raises it.</summary>
    public int SkinID { get; set; }

    /// <summary>The player owns the artist.</summary>
    public bool IsActivated { get; set; }

    public string? ArtistName { get; set; }

    /// <summary>1 dance, 2 music, 3 perform (the numbers of <see cref="ArtistType"/>).</summary>
    public int ArtistJob { get; set; }

    /// <summary>The item id of the artist's pieces and how many compose it.</summary>
    public int PiecesID { get; set; }

    public int PiecesCount { get; set; }

    public string? ModelName { get; set; }

    public string? BigAtlasName { get; set; }

    public int DanceExp { get; set; }

    public int MusicExp { get; set; }

    public int ActExp { get; set; }
}

/// <summary>One skin (star-road stage) of an artist: its row and, attached by the skin screens, the server's record.</summary>
public sealed class UIArtistSkinInfo
{
    public ArtistSkinfo? SkinInfo { get; set; }
    public int SkinID { get; set; }
    public string? SkinName { get; set; }
    public int UnlockStarLev { get; set; }
    public string? BigSkinIconName { get; set; }
    public string? ModelName { get; set; }
    public int SkinLevel { get; set; }
    public string[]? CostItem { get; set; }
}

/// <summary>One skill as the skill cards and the skill dialog show it.</summary>
public sealed class UIArtistSkillInfo
{
    public ArtistSkill SkillInfo { get; set; } = new();
    public int ArtistID { get; set; }
    public string? SkillName { get; set; }
    public string? SkillDescribe { get; set; }
    public int UnlockStarLevel { get; set; }
}

/// <summary>One artist on a player card, from the server's summary; <see cref="Ishelper"/> is 1 for the help artist.</summary>
public sealed class UIArtistAvatar
{
    public int ArtistId { get; set; }
    public int Level { get; set; }
    public int Star { get; set; }
    public int Skin { get; set; }
    public int Exp { get; set; }
    public int Ishelper { get; set; }

    public static UIArtistAvatar From(ArtistAvatar a) =>
        new() { ArtistId = a.ArtistId, Level = a.Level, Star = a.Star, Skin = a.Skin, Exp = a.Exp, Ishelper = a.Ishelper };
}
