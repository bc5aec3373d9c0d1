namespace Encore;

/// <summary>A doll as the player record sees it: the artist it shows, hiding, destroying, and its body animation.</summary>
public interface IPlayerDoll
{
    long ArtistID { get; set; }
    void Hide();
    void Destroy();
    Task AddBodyRuntimeAnimatorController(string controller);
}

/// <summary>The look of one of the player's artists: the skin worn (0 = none) and the model names to build from.</summary>
public sealed record ArtistLook(int SkinID, string ModelName, int SwearSkinId);

/// <summary>
/// What the player record reaches outside itself: the login state's record, the character manager's dolls, the
/// player's artist records and the two tables it reads. The subsystems set these when they plug in.
/// </summary>
public sealed class PlayerLinks
{
    /// <summary>The login state's one record.</summary>
    public Func<PlayerData> PlayerInfo { get; set; } = static () => SharedRecord;

    /// <summary>The character manager's doll of an artist, or none.</summary>
    public Func<long, IPlayerDoll?> GetDoll { get; set; } = static _ => null;

    /// <summary>The character manager destroys and forgets the doll with this entity id.</summary>
    public Action<long> RevmoveDoll { get; set; } = static _ => { };

    /// <summary>The character manager builds a doll from a model name.</summary>
    public Func<string, Task<IPlayerDoll?>> CreateArtisDoll { get; set; } = static _ => Task.FromResult<IPlayerDoll?>(null);

    /// <summary>The player's artist record for an id, or none.</summary>
    public Func<int, ArtistLook?> GetArtistInfo { get; set; } = static _ => null;

    /// <summary>The ids of the player's artists, in the order of the artist list.</summary>
    public Func<IEnumerable<long>> ArtistList { get; set; } = static () => [];

    /// <summary>The model of the artist skin row with this id, or none.</summary>
    public Func<int, string?> SkinModel { get; set; } = static _ => null;

    /// <summary>The rows (id, exp) of the player level table.</summary>
    public Func<IEnumerable<(int Id, int Exp)>> LevelRows { get; set; } = static () => [];

    private static readonly PerRuntime<PlayerData> s_record = PerRuntime.Of<PlayerData>();

    /// <summary>The record a runtime sees before the login state is linked in: one per client.</summary>
    internal static PlayerData SharedRecord { get => s_record.Value!; set => s_record.Value = value; }
}
