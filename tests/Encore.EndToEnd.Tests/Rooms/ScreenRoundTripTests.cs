using System.Security.Cryptography;
using Encore.Client.assets;
using Encore.EndToEnd.Tests.Net;
using Encore.Engine.Audio;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.LocalServer;
using Encore.LocalServer.Resources;
using Encore.Testing;
using Message;
using Hall = protocol.ProtoclLobbyRoom.SendCallback;

namespace Encore.EndToEnd.Tests.Rooms;

/// <summary>What a player's client holds after going round the screens again and again: home, a room of its own
/// where another player with a head photo drops in and leaves, a dance there, and back home through the room list.</summary>
public sealed class ScreenRoundTripTests : IDisposable
{
    private const int Trips = 20;
    private const string PhotoBucket = "playerphotos";

    private readonly string _photoRoot = Directory.CreateTempSubdirectory("encore-roundtrip-photos-").FullName;

    public void Dispose() => Directory.Delete(_photoRoot, recursive: true);

    /// <summary>The engine objects held: nodes, scenes and bundles; the head photos the client keeps (their pixel
    /// bytes too) against those an open screen shows; and the sound device's voices against the sources switched on.</summary>
    private readonly record struct Held(int Nodes, int Scenes, int Bundles, int Photos, int PhotosShown, long PhotoBytes, int Voices, int SourcesOn,
        long HeapBytes)
    {
        public override string ToString() =>
            $"{Nodes} nodes, {Scenes} scenes, {Bundles} bundles, {Photos} photos ({PhotoBytes} bytes, {PhotosShown} shown), {Voices} voices ({SourcesOn} sources on), "
            + $"{HeapBytes / (1024.0 * 1024.0):0.0} MiB";
    }

    private static void Walk(Node n, Action<Node> visit)
    {
        visit(n);
        foreach (var child in n.Children) Walk(child, visit);
    }

    private static Held Measure(HeadlessClient c, CountingAudioDevice device)
    {
        var held = c.Read(() =>
        {
            var scenes = c.Rt.Runtime.Scenes;
            // The note pools live in the persistent scene.
            var loaded = scenes.LoadedScenes.Append(scenes.Persistent).ToList();
            int nodes = 0, sourcesOn = 0;
            var shown = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
            foreach (var root in loaded.SelectMany(static s => s.Roots))
                Walk(root, n =>
                {
                    nodes++;
                    if (n.GetComponent<AudioSource>() is { IsActiveAndEnabled: true }) sourcesOn++;
                    if (n.ActiveInHierarchy && n.GetComponent<Image>()?.Sprite is { } sprite) shown.Add(sprite);
                });
            var photos = PublicTools.HeadPhotosDic.Values.ToList();
            long bytes = photos.Where(static p => !p.Texture.IsReleased).Sum(static p => (long)p.Texture.Width * p.Texture.Height * 4);
            return new Held(nodes, loaded.Count, AssetLoadManager.Instance?.GetResources()?.LoadedBundles.Count ?? 0,
                photos.Count, photos.Count(shown.Contains), bytes, device.LiveVoices, sourcesOn, 0);
        });
        return held with { HeapBytes = GC.GetTotalMemory(forceFullCollection: true) };
    }

    /// <summary>The player's head photo, served by the photo store and named in its profile.</summary>
    private void GivePhoto(LocalGameServer server, string account, string name, byte shade)
    {
        var created = server.World.AccountFor(account);
        Assert.Equal(ERROR.Scuess, server.World.TryCreatePlayer(created, name, PlayerSex.Girl, 201, out var player));
        var photo = Texture2D.FromPixels("p", 4, 2, Enumerable.Repeat(shade, 32).ToArray()).EncodeToPng();
        var bucket = Path.Combine(_photoRoot, "photos", PhotoBucket);
        Directory.CreateDirectory(bucket);
        File.WriteAllBytes(Path.Combine(bucket, player!.PlayerId + "_Avater"), photo);
        server.World.EditProfile(player, p => p.HeadPhoto = Convert.ToHexStringLower(MD5.HashData(photo)) + "/" + player.PlayerId);
    }

    private static int Members(HeadlessClient c) => c.Read(static () => Hall.PlayerAvatarInfoList.Count);

    private static bool SeatShowsPhotoOf(HeadlessClient c, long id) => c.Read(() =>
        Enumerable.Range(0, 8).Select(UIWaitRoomPanel.Instance!.Seat).Any(s => s.PlayerID == id && s.ImageHeadIcon?.Sprite?.Texture.Name == id.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    private static async Task RoundTrip(HeadlessClient c, HeadlessClient guest, long guestId)
    {
        await RoomPlayers.Host(c);
        // The guest drops in from the lobby, is seen with its photo, and goes back to the lobby.
        int lobbies = guest.Opened.Count(static o => o == E_UItype.LobbyRoom);
        await guest.StepUntil(() => guest.Read(static () => Hall.RoomBriefInfoList.Count > 0), "the host's room listed");
        await guest.Press(RoomPlayers.Lobby + "Room/RoomItemsMask/RoomItems/RoomItem0");
        await RoomPlayers.InRoom(guest);
        await c.StepUntil(() => Members(c) == 2 && SeatShowsPhotoOf(c, guestId), "the guest seated with its photo");
        await guest.Press(RoomPlayers.Room + "Button_Back");
        await guest.StepUntil(() => guest.Opened.Count(static o => o == E_UItype.LobbyRoom) > lobbies, "the guest back in the lobby");
        await c.StepUntil(() => Members(c) == 1, "the guest gone");

        await RoomPlayers.Start(c);
        await c.StepUntil(() => c.Opened.LastOrDefault() == E_UItype.LobbyRoomInBattle, "the battle screen");
        await c.StepUntil(() => c.Read(() => UIManager.Instance?.PanelDic.GetValueOrDefault(E_UItype.LobbyRoomInBattle) is Client.Battle.UIRhythmBattlePanel
            { GamePaopao.BattleState: GameState.Play }), "the dance begun");
        // The back button comes in as the count-in ends (its start mask lifting): pressed once it has come.
        await c.StepUntil(() => c.Read(() => UIManager.Instance?.PanelDic.GetValueOrDefault(E_UItype.LobbyRoomInBattle) is Client.Battle.UIRhythmBattlePanel
            { m_UIComponent.Start_MaskImage.Enabled: false }), "the count-in over");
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
        using var photos = new ResourceServer(_photoRoot);
        photos.Start();
        GivePhoto(server, "绕圈者", "绕圈者", 90);
        GivePhoto(server, "串门者", "串门者", 200);
        var device = new CountingAudioDevice(1f / 30f);
        Func<ClientOptions, ClientOptions> photoStore = o => o with { PhotoServer = new Uri(photos.BaseUrl) };
        var (c, _) = await RoomPlayers.LogIn(server, "绕圈者", "绕圈者", options: photoStore, audio: device);
        using var client = c;
        var (guest, guestId) = await RoomPlayers.LogIn(server, "串门者", "串门者", options: photoStore);
        using var guestClient = guest;
        Assert.Equal(PhotoBucket, c.Read(static () => UiLinks.PhotoBucket()));
        await RoomPlayers.ToLobby(guest);

        var held = new List<Held>();
        for (int trip = 0; trip < Trips; trip++)
        {
            await RoundTrip(c, guest, guestId);
            held.Add(Measure(c, device));
        }
        string series = string.Join("\n", held.Select((h, i) => $"trip {i + 1}: {h}"));
        TestContext.Current.TestOutputHelper?.WriteLine(series);
        var (first, last) = (held[0], held[^1]);
        // The screens' nodes and the scenes a dance loads go when they close; a bundle once loaded is kept for the next
        // visit. The heap is the whole test process's, which other tests share, so it is shown, not judged.
        Assert.True(last.Nodes <= first.Nodes && last.Scenes <= first.Scenes && last.Bundles <= first.Bundles, series);
        Assert.True(last.Photos <= first.Photos && last.PhotoBytes <= first.PhotoBytes * 1.05 && last.Voices <= first.Voices, series);
        // Home is shown after every trip: the photos of the room and the voices of the dance went with them.
        Assert.True(held.All(static h => h.Photos == h.PhotosShown && h.PhotosShown >= 1 && h.Voices <= h.SourcesOn), series);
    }
}
