/*
 * Tests the player singleton: experience lookup, the minimum level, building artist dolls and
 * Destroy. The player reaches tables and dolls through the delegates in Player.Links, so each test
 * replaces the ones it needs and observes the calls. Those links and the instance are static
 * state, so they are reset before and after every test while a TestRuntime exists.
 */
using Encore.Client.Tests.Core.GameObject;
using Encore.Testing;

namespace Encore.Client.Tests.Core.PlayerRecord;

public sealed class PlayerTests : IDisposable
{
    /// <summary>
    /// Records what the player does to a doll, its controllers, artist id and destruction, without
    /// any real node.
    /// </summary>
    private sealed class Doll : IPlayerDoll
    {
        public long ArtistID { get; set; }
        public List<string> Controllers { get; } = new();
        public bool Destroyed { get; private set; }
        public void Hide() { }
        public void Destroy() => Destroyed = true;
        public Task AddBodyRuntimeAnimatorController(string controller) { Controllers.Add(controller); return Task.CompletedTask; }
    }

    /// <summary>
    /// Field initializers run before the constructor body, so the runtime already exists when
    /// ResetStatics runs.
    /// </summary>
    private readonly TestRuntime _t = new();

    public PlayerTests() => GameFixture.ResetStatics();

    public void Dispose()
    {
        // The reset comes first, while the runtime is still there.
        GameFixture.ResetStatics();
        _t.Dispose();
    }

    /// <summary>
    /// Reads Instance anew at each use, which matters once Destroy has replaced it.
    /// </summary>
    private static Encore.Player P => Encore.Player.Instance;

    [Theory]
    [InlineData(2, 250)]
    [InlineData(1, 100)]
    [InlineData(4, 250)]     // past the last level with experience: the third row
    public void NextLevelExperienceComesFromTheLevelTable(int level, int expected)
    {
        // The rows are out of order on purpose. Level 2 must get the 250 of level 3, not the value
        // of whichever row comes next in the list.
        Encore.Player.Links.LevelRows = () => [(4, 400), (2, 100), (1, 0), (3, 250)];
        P.PlayerInfo.Arrt = new Message.PlayerAttr { Level = level };
        Assert.Equal(expected, P.GetPlayerNextLevelExp());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void AShortLevelTableGivesItsLastRowOrNothing(int rows)
    {
        (int, int)[] all = [(1, 0), (2, 100)];
        Encore.Player.Links.LevelRows = () => all.Take(rows);
        P.PlayerInfo.Arrt = new Message.PlayerAttr { Level = 9 };
        // Level 9 lies past both rows, so two rows give 100. With one row the answer is 0 because
        // that row holds 0, and with none it is 0 by default.
        Assert.Equal(rows == 0 ? 0 : all[rows - 1].Item2, P.GetPlayerNextLevelExp());
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(5, 5)]
    public void AnAttributeRecordHasAtLeastLevelOne(int given, int stored)
    {
        var data = new PlayerData { Arrt = new Message.PlayerAttr { Level = given } };
        Assert.Equal(stored, data.Arrt!.Level);
    }

    [Fact]
    public async Task ArtistDollsAreBuiltFromTheWornSkinOrTheArtistsModel()
    {
        var built = new List<string>();
        var held = new Dictionary<long, IPlayerDoll>();
        var links = Encore.Player.Links;
        // The held dictionary is filled by the test alone, so building a doll does not make
        // GetDoll find it.
        links.GetDoll = id => held.GetValueOrDefault(id);
        links.GetArtistInfo = id => id switch
        {
            7 => new ArtistLook(0, "artist_7", 0),
            8 => new ArtistLook(3, "artist_8", 801),
            9 => new ArtistLook(3, "artist_9", 999),      // worn skin with no row
            _ => null,
        };
        links.SkinModel = id => id == 801 ? "skin_801" : null;
        links.CreateArtisDoll = model => { built.Add(model); return Task.FromResult<IPlayerDoll?>(new Doll()); };

        var seven = (Doll)(await P.GetArtistDoll(7))!;
        Assert.Equal(7, seven.ArtistID);
        Assert.Equal(["ArtistGirl"], seven.Controllers);
        Assert.NotNull(await P.GetArtistDoll(8));
        // Artist 9 wears skin 999, which has no model. The result is null with an error, not a
        // fall back to artist_9, and nothing is added to built.
        Assert.Null(await P.GetArtistDoll(9));
        Assert.Null(await P.GetArtistDoll(10));
        Assert.Equal(["artist_7", "skin_801"], built);
        Assert.Contains("艺人缺少 id=9", _t.Errors);
        Assert.Contains("艺人缺少 id=10", _t.Errors);

        held[7] = seven;
        Assert.Same(seven, await P.GetArtistDoll(7));
        Assert.Equal(2, built.Count);
        links.ArtistList = () => [8, 7, 6];
        // Artists 8 and 6 are in the list but have no held doll, so they are left out.
        Assert.Equal([seven], P.GetAllDoll());
    }

    [Fact]
    public void DestroyDropsThePlayerOnlyWhenAMainDollIsSet()
    {
        var removed = new List<long>();
        Encore.Player.Links.RevmoveDoll = removed.Add;
        P.PlayerInfo.PlayerId = 42;
        var first = P;
        first.Gender = Message.PlayerSex.Girl;
        first.Destroy();
        // Without a main doll, Destroy keeps the instance.
        Assert.Same(first, P);

        var doll = new Doll();
        first.MainDoll = doll;
        // Setting MainDoll stamps the player's id on the doll, and that same id is later passed to
        // RevmoveDoll.
        Assert.Equal(42, doll.ArtistID);
        first.Destroy();
        Assert.True(doll.Destroyed);
        Assert.Equal([42L], removed);
        Assert.NotSame(first, P);
        // Gender was set to Girl above, so None shows that the new instance starts afresh.
        Assert.Equal(Message.PlayerSex.None, P.Gender);
    }
}
