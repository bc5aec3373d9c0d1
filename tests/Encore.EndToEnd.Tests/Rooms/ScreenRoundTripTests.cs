using Encore.Client.assets;
using Encore.EndToEnd.Tests.Net;
using Encore.Engine.Nodes;
using Encore.LocalServer;

namespace Encore.EndToEnd.Tests.Rooms;

/// <summary>What a player's client holds after going round the screens again and again: home, a room of its own, a
/// dance there, and back home through the room list.</summary>
public sealed class ScreenRoundTripTests
{
    private const int Trips = 20;

    private readonly record struct Held(int Nodes, int Scenes, int Bundles, long HeapBytes)
    {
        public override string ToString() => $"{Nodes} nodes, {Scenes} scenes, {Bundles} bundles, {HeapBytes / (1024.0 * 1024.0):0.0} MiB";
    }

    private static int Count(Node n)
    {
        int count = 1;
        foreach (var child in n.Children) count += Count(child);
        return count;
    }

    private static Held Measure(HeadlessClient c)
    {
        var (nodes, scenes, bundles) = c.Read(() =>
        {
            var scenes = c.Rt.Runtime.Scenes;
            // The note pools live in the persistent scene.
            var loaded = scenes.LoadedScenes.Append(scenes.Persistent).ToList();
            return (loaded.Sum(s => s.Roots.Sum(Count)), loaded.Count, AssetLoadManager.Instance?.GetResources()?.LoadedBundles.Count ?? 0);
        });
        return new Held(nodes, scenes, bundles, GC.GetTotalMemory(forceFullCollection: true));
    }

    private static async Task RoundTrip(HeadlessClient c)
    {
        await RoomPlayers.Host(c);
        await RoomPlayers.Start(c);
        await c.StepUntil(() => c.Opened.LastOrDefault() == E_UItype.LobbyRoomInBattle, "the battle screen");
        await c.StepUntil(() => c.Read(() => UIManager.Instance?.PanelDic.GetValueOrDefault(E_UItype.LobbyRoomInBattle) is Client.Battle.UIRhythmBattlePanel
            { GamePaopao.BattleState: GameState.Play }), "the dance begun");
        c.Rt.Step(60);
        await c.Press(RoomPlayers.Battle + "/Right/ButtonBack");
        await c.Press(HeadlessClient.BoxPath + "/Button_OK");
        await c.StepUntil(() => c.Opened.LastOrDefault() == E_UItype.LobbyRoom, "the room list");
        c.Rt.Step(30);
        await c.Press(RoomPlayers.Lobby + "Button_Back");
        await c.StepUntil(() => c.Opened.LastOrDefault() == E_UItype.Home, "home");
        c.Rt.Step(60);
    }

    [Fact]
    public async Task TwentyTripsThroughARoomAndADanceEndHoldingWhatTheFirstHeld()
    {
        using var server = new LocalGameServer();
        server.Start();
        var (c, _) = await RoomPlayers.LogIn(server, "绕圈者", "绕圈者");
        using var client = c;
        var held = new List<Held>();
        for (int trip = 0; trip < Trips; trip++)
        {
            await RoundTrip(c);
            held.Add(Measure(c));
        }
        string series = string.Join("\n", held.Select((h, i) => $"trip {i + 1}: {h}"));
        TestContext.Current.TestOutputHelper?.WriteLine(series);
        var (first, last) = (held[0], held[^1]);
        // The screens' nodes and the scenes a dance loads go when they close; a bundle once loaded is kept for the next
        // visit. The heap is the whole test process's, which other tests share, so it is shown, not judged.
        Assert.True(last.Nodes <= first.Nodes && last.Scenes <= first.Scenes && last.Bundles <= first.Bundles, series);
    }
}
