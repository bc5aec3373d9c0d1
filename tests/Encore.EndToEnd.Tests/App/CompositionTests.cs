using System.Reflection;
using Encore.Client.assets;
using Encore.EndToEnd.Tests.Net;
using Encore.Testing;
using Message;

namespace Encore.EndToEnd.Tests.App;

/// <summary>The client as the app puts it together: what the running game is connected to, not what a fixture sets.</summary>
public sealed class CompositionTests
{
    /// <summary>What a link left at its default waits for. Once it exists the link must be wired, so the list
    /// cannot go stale: the test names the link whose piece has landed.</summary>
    public abstract record Missing
    {
        public abstract bool Exists();
    }

    /// <summary>A class of the client, by its simple name (the component or tool the feature brings).</summary>
    public sealed record Part(string TypeName) : Missing
    {
        public override bool Exists() => typeof(ClientHost).Assembly.GetTypes().Any(t => t.Name == TypeName);

        public override string ToString() => $"the class {TypeName}";
    }

    /// <summary>A request the local server answers once the feature's road exists.</summary>
    public sealed record Road(MessageID Request) : Missing
    {
        public override bool Exists() => Encore.LocalServer.Roads.ServerRoads.Table.RoadOf(Request) >= 0;

        public override string ToString() => $"the server road of {Request}";
    }

    // Links whose subsystem is not in the game yet, each with the piece it waits for.
    private static readonly Dictionary<string, Missing> NotBuiltYet = new()
    {
    };

    // Links whose default already reads the running game (the game object, the login store, the sound manager,
    // the tables): nothing has to replace them, but they must not be empty.
    private static readonly HashSet<string> ConnectedByDefault =
    [
        "GameLinks.TogglePauseAllTweens",
        "UiLinks.GameRoot", "UiLinks.Guide", "UiLinks.IsLobbyFunction", "UiLinks.Currency", "UiLinks.PlaySFX", "UiLinks.PlayerGender",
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
        Assert.True(c.Server.Sees(f => f.Any(static x => x.Id == MessageID.C2SGMRequest)), "the console's command did not reach the server");

        var links = c.Read(() => Links().ToList());
        var problems = Problems(links, defaults, NotBuiltYet);
        Assert.True(problems.Count == 0, "links not connected in the running client:\n" + string.Join("\n", problems));

        // The check itself: a wired link put back to its default is named, and so is a link whose piece exists.
        const string wired = "UiLinks.MiniGameShown";
        Assert.Contains(Problems(links.Select(l => l.Name == wired ? (l.Name, defaults[wired]) : l).ToList(), defaults, NotBuiltYet),
            p => p.StartsWith(wired + ": left at its neutral default", StringComparison.Ordinal));
        var landed = new Dictionary<string, Missing>(NotBuiltYet)
        {
            ["GameLinks.HideRewardPopup"] = new Part(nameof(UIHomePanel)),
            ["GameLinks.CountDownBagItems"] = new Road(MessageID.C2SAccountLogin),
        };
        var unwired = links.Select(l => landed.ContainsKey(l.Name) ? (l.Name, defaults[l.Name]) : l).ToList();
        var named = Problems(unwired, defaults, landed);
        Assert.Contains(named, p => p.StartsWith("GameLinks.HideRewardPopup: the class UIHomePanel exists", StringComparison.Ordinal));
        Assert.Contains(named, p => p.StartsWith("GameLinks.CountDownBagItems: the server road of C2SAccountLogin exists", StringComparison.Ordinal));
    }

    /// <summary>What is wrong with the links of a running client, one line each.</summary>
    private static List<string> Problems(IReadOnlyList<(string Name, object? Value)> links, Dictionary<string, object?> defaults,
        IReadOnlyDictionary<string, Missing> notBuiltYet)
    {
        var problems = new List<string>();
        foreach (var (name, value) in links)
        {
            bool atDefault = defaults.TryGetValue(name, out var d) && Equals(value, d);
            string? why = value is null ? "empty"
                : value.GetType().Name.StartsWith("StandIn", StringComparison.Ordinal) ? $"a stand-in ({value})"
                : atDefault && !ConnectedByDefault.Contains(name) ? "left at its neutral default"
                : null;
            if (notBuiltYet.TryGetValue(name, out var missing))
            {
                if (why is null) problems.Add($"{name}: connected now; take it out of {nameof(NotBuiltYet)}");
                else if (missing.Exists()) problems.Add($"{name}: {missing} exists, but the link is {why}");
            }
            else if (why is not null) problems.Add($"{name}: {why}");
        }
        foreach (var name in notBuiltYet.Keys.Where(n => links.All(l => l.Name != n)))
            problems.Add($"{name}: no such link; take it out of {nameof(NotBuiltYet)}");
        return problems;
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
