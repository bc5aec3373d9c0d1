using System.Reflection;
using Encore.Client.assets;
using Encore.EndToEnd.Tests.Net;
using Encore.Testing;
using Message;

namespace Encore.EndToEnd.Tests.App;

/// <summary>The client as the app puts it together: what the running game is connected to, not what a fixture sets.</summary>
public sealed class CompositionTests
{
    // Links whose subsystem is not in the game yet: they may stay empty or on a stand-in until it lands, and the
    // issue that builds it takes its line out.
    private static readonly HashSet<string> NotBuiltYet =
    [
        "PlayerLinks.GetArtistInfo",        // artists
        "PlayerLinks.ArtistList",
        "UiLinks.IsLobbyFunction",          // wait room
        "UiLinks.MiniGameShown",            // full-package overlay
    ];

    // Links whose default already reads the running game (the game object, the login store, the sound manager,
    // the tables): nothing has to replace them, but they must not be empty.
    private static readonly HashSet<string> ConnectedByDefault =
    [
        "GameLinks.TogglePauseAllTweens",
        "UiLinks.GameRoot", "UiLinks.Guide", "UiLinks.Currency", "UiLinks.PlaySFX", "UiLinks.PlayerGender",
        "UiLinks.PhotoBucket", "UiLinks.ServerClock",
        "NetServices.ErrorTexts",
    ];

    [Fact]
    public async Task TheRunningClientIsConnectedToEveryBuiltSubsystem()
    {
        var defaults = Defaults();
        using var c = new HeadlessClient();
        Assert.Equal(E_UItype.CreateCharacter, await c.LoginUntil("links", E_UItype.CreateCharacter));
        c.Do(() => protocol.ProtoclLogin.ClientRequest.ReceiveRequest.C2S_CreatePlayer(MessageID.C2SCreatePlayer,
            Google.Protobuf.MessageExtensions.ToByteArray(new C2SCreatePlayer { AccountId = c.Store.AccountId, PlayerName = "连线", Sex = PlayerSex.Boy })));
        await c.StepUntil(() => c.Opened.Contains(E_UItype.Home), "home");

        c.Do(() =>
        {
            var game = Game.Instance!;
            Assert.Same(game.Node.GetComponent<LoadImage>(), LoadImage.Instance);
            var tables = Assert.IsType<ItemDataManager>(game.Managers!.ItemData);
            Assert.Same(ItemDataManager.Instance, tables);
            Assert.True(tables.IsLoad);
            Assert.Equal(100, Player.Instance.GetPlayerNextLevelExp());   // level 1: the second row's experience
            var skin = tables.ArtistSkinData.DataList[0];
            Assert.Equal(skin.model, Player.Links.SkinModel(skin.id));
            GM.SendMsg!(MessageID.C2SGMRequest, new C2SGMRequest { GMCommand = "additem 1 1" });
        });
        Assert.True(c.Server.WaitFor(f => f.Any(static x => x.Id == MessageID.C2SGMRequest)), "the console's command did not reach the server");

        var problems = new List<string>();
        c.Do(() =>
        {
            foreach (var (name, value) in Links())
            {
                bool atDefault = defaults.TryGetValue(name, out var d) && Equals(value, d);
                string? why = value is null ? "empty"
                    : value.GetType().Name.StartsWith("StandIn", StringComparison.Ordinal) ? $"a stand-in ({value})"
                    : atDefault && !ConnectedByDefault.Contains(name) ? "left at its neutral default"
                    : null;
                if (why is not null && !NotBuiltYet.Contains(name)) problems.Add($"{name}: {why}");
                if (why is null && NotBuiltYet.Contains(name)) problems.Add($"{name}: connected now; take it out of {nameof(NotBuiltYet)}");
            }
        });
        Assert.True(problems.Count == 0, "links not connected in the running client:\n" + string.Join("\n", problems));
    }

    /// <summary>Every link of the game object, the player record, the UI framework and the network seams, and the
    /// manager slots, as they stand in the current runtime.</summary>
    private static IEnumerable<(string Name, object? Value)> Links()
    {
        foreach (var p in typeof(GameLinks).GetProperties()) yield return ($"GameLinks.{p.Name}", p.GetValue(Game.Links));
        foreach (var p in typeof(PlayerLinks).GetProperties()) yield return ($"PlayerLinks.{p.Name}", p.GetValue(Player.Links));
        foreach (var p in typeof(UiLinks).GetProperties(BindingFlags.Public | BindingFlags.Static)) yield return ($"UiLinks.{p.Name}", p.GetValue(null));
        foreach (var p in typeof(NetServices).GetProperties(BindingFlags.Public | BindingFlags.Static)) yield return ($"NetServices.{p.Name}", p.GetValue(null));
        if (Game.Instance?.Managers is { } managers)
            foreach (var p in typeof(GameManagers).GetProperties().Where(static p => p.PropertyType == typeof(BaseManager)))
                yield return ($"GameManagers.{p.Name}", p.GetValue(managers));
    }

    /// <summary>What every link holds in a runtime nothing was put together in.</summary>
    private static Dictionary<string, object?> Defaults()
    {
        using var bare = new TestRuntime();
        bare.Runtime.MakeCurrent();
        return Links().ToDictionary(static l => l.Name, static l => l.Value);
    }
}
