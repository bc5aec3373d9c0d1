using Message;

namespace Encore;

/// <summary>The local player's account and state as the server last sent it. There is one record, held by the
/// login state; <see cref="Player.PlayerInfo"/> hands it out.</summary>
public sealed class PlayerData
{
    private PlayerAttr? _arrt;

    public long AccountId { get; set; }
    public long PlayerId { get; set; }
    public string PlayerName { get; set; } = "";
    public string HeadPhoto { get; set; } = "";
    public int TitleID { get; set; }

    /// <summary>Experience gained by the attribute record that last replaced the previous one.</summary>
    public int AddExp { get; private set; }

    /// <summary>
    /// The attributes; a record with a level of 0 or below is stored with level 1, and the new experience minus the
    /// replaced record's (the new experience itself when there was none) is kept in <see cref="AddExp"/>.
    /// </summary>
    public PlayerAttr? Arrt
    {
        get => _arrt;
        set
        {
            if (value is { Level: <= 0 }) value.Level = 1;
            if (value is not null) AddExp = value.Exp - (_arrt?.Exp ?? 0);
            _arrt = value;
        }
    }

    public PlayerCurrency? Currency { get; set; }
    public ClothGroup[]? Cloths { get; set; }
    public ArtistInfo? ArtistInfos { get; set; }
}
