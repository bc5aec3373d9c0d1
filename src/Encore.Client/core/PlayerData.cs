using Message;

namespace Encore;

/// <summary>The local player record that the login road fills and every feature reads.</summary>
public sealed class PlayerData
{
    private PlayerAttr? _attr;

    public long AccountId { get; set; }
    public long PlayerId { get; set; }
    public string? PlayerName { get; set; }
    public string? HeadPhoto { get; set; }
    public int TitleID { get; set; }
    public PlayerCurrency? Currency { get; set; }
    public ClothGroup[] Cloths { get; set; } = [];
    public ArtistInfo? ArtistInfos { get; set; }

    /// <summary>Experience gained by the last attribute record that replaced the previous one.</summary>
    public int AddExp { get; private set; }

    /// <summary>The attributes; a level below 1 is kept as 1, and the gained experience is kept in <see cref="AddExp"/>.</summary>
    public PlayerAttr? Arrt
    {
        get => _attr;
        set
        {
            if (value is null)
            {
                _attr = null;
                return;
            }
            if (value.Level < 1) value.Level = 1;
            AddExp = value.Exp - (_attr?.Exp ?? 0);
            _attr = value;
        }
    }
}
