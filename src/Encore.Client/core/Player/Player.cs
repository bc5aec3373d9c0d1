using Encore.Engine;

namespace Encore;

/// <summary>
/// The single access point to the local player: the record, the sex, the player's own dolls and the room-host
/// flag, artist dolls, and the experience of the current level. Made on first read of <see cref="Instance"/>;
/// <see cref="Destroy"/> with a main doll set drops it, so the next read makes a new, empty one.
/// </summary>
public sealed class Player
{
    public const string ArtistBodyController = "ArtistGirl";

    private sealed class Statics
    {
        public Player? Instance;
        public PlayerLinks Links = new();
    }

    private static readonly PerRuntime<Statics> s_statics = PerRuntime.Of<Statics>();

    private IPlayerDoll? m_MainDoll;

    public static Player Instance => s_statics.Value!.Instance ??= new Player();

    public static PlayerLinks Links { get => s_statics.Value!.Links; set => s_statics.Value!.Links = value; }

    public bool SelfOwner { get; set; }

    public IPlayerDoll? LobbyDoll { get; set; }

    public Message.PlayerSex Gender { get; set; }

    public PlayerData PlayerInfo => Links.PlayerInfo();

    /// <summary>Setting a doll also makes it show the player (its artist id becomes the player id).</summary>
    public IPlayerDoll? MainDoll
    {
        get => m_MainDoll;
        set
        {
            if (value is not null) value.ArtistID = PlayerInfo.PlayerId;
            m_MainDoll = value;
        }
    }

    public void RemoveDoll(long id) => Links.RevmoveDoll(id);

    /// <summary>The doll of artist <paramref name="id"/>, built from the worn skin's model (or the artist's own)
    /// when the character manager has none; none, with an error logged, when it cannot be built.</summary>
    public async Task<IPlayerDoll?> GetArtistDoll(long id)
    {
        if (Links.GetDoll(id) is { } existing) return existing;
        var info = Links.GetArtistInfo((int)id);
        string? model = info is null ? null : info.SkinID == 0 ? info.ModelName : Links.SkinModel(info.SwearSkinId);
        var doll = model is null ? null : await Links.CreateArtisDoll(model);
        if (doll is null)
        {
            Log.Error("艺人缺少 id=" + id);
            return null;
        }
        await doll.AddBodyRuntimeAnimatorController(ArtistBodyController);
        doll.ArtistID = id;
        return doll;
    }

    public IPlayerDoll[] GetAllDoll()
    {
        var found = new List<IPlayerDoll>();
        foreach (var id in Links.ArtistList())
            if (Links.GetDoll(id) is { } doll) found.Add(doll);
        return found.ToArray();
    }

    public void HideAllArtistDoll()
    {
        foreach (var doll in GetAllDoll()) doll.Hide();
    }

    /// <summary>
    /// The experience that fills the current level's bar: the first row, by id, above the player's level with
    /// experience. Past the last such row it is the third row's; with fewer rows, the last row's (0 with none), so
    /// a caller dividing by it only meets 0 on an empty table.
    /// </summary>
    public int GetPlayerNextLevelExp()
    {
        var rows = Links.LevelRows().OrderBy(static r => r.Id).ToList();
        int level = PlayerInfo.Arrt?.Level ?? 0;
        foreach (var row in rows)
            if (row.Exp != 0 && row.Id > level) return row.Exp;
        if (rows.Count >= 3) return rows[2].Exp;
        return rows.Count > 0 ? rows[^1].Exp : 0;
    }

    /// <summary>With a main doll set: the doll goes and the next read of <see cref="Instance"/> makes a new player.
    /// With none, nothing happens.</summary>
    public void Destroy()
    {
        if (m_MainDoll is null) return;
        Links.RevmoveDoll(PlayerInfo.PlayerId);
        m_MainDoll.Destroy();
        m_MainDoll = null;
        s_statics.Value!.Instance = null;
    }

    public void SetPlayerAnimationtroller() { }
    public void PlayAnimation(string clip) { }
    public void PlayAnimation(int clipIndex) { }
    public void Play() { }
    public void Puase() { }
    public void Stop() { }

    internal static void ResetInstance() => s_statics.Value!.Instance = null;
}
