using Encore.Client.Battle;
using Encore.Client.assets.delivery;
using Encore.EndToEnd.Tests.Net;
using Encore.LocalServer;
using Encore.LocalServer.Resources;
using Message;
using static Encore.EndToEnd.Tests.Rooms.RoomPlayers;

namespace Encore.EndToEnd.Tests.Rooms;

/// <summary>
/// A player on the device road whose song's music is not in the data folder (lost since the launcher's check): the
/// room fetches it before the start goes, or tells the player and starts nothing.
/// </summary>
public sealed class RoomSongDeliveryTests
{
    private const string MusicSet = Room + "WaitRoomSetting/MusicSet/";

    private static UIRhythmBattlePanel? Screen(HeadlessClient c) =>
        c.Read(() => UIManager.Instance?.PanelDic.GetValueOrDefault(E_UItype.LobbyRoomInBattle) as UIRhythmBattlePanel);

    [Fact]
    public async Task ANewPlayerPicksTheFourthSongWhichIsFetchedWithItsProgressShownAndDancesIt()
    {
        using var resources = new ResourceServer(HeadlessClient.AppFolder("content"));
        resources.Start();
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        var account = server.World.AccountFor("新舞者");
        Assert.Equal(ERROR.Scuess, server.World.TryCreatePlayer(account, "小新", PlayerSex.Girl, 201, out _));
        using var c = new HeadlessClient(frameDelta: 1f / 30f, server, resources: resources);
        await c.LoginUntil("新舞者", E_UItype.Home);
        await Host(c);

        // The fourth song of the list has lost its music on this machine.
        var song = c.Read(() => WaitRoomMusicSet.ListedMusic(ItemDataManager.Instance!, Game.Language)[3]);
        string file = Path.Combine(c.Rt.DataDir, "bundles", "sound", song.MP3name + ".asset");
        File.Delete(file);
        // Over loopback the song could come within one frame; held to about a second, its progress has frames to show in.
        resources.Faults.BytesPerSecond = 512 * 1024;
        resources.Faults.Set(ResourceFault.Throttle, "sound/" + song.MP3name);

        await c.Press(Room + "Top/ButtonPointer_MusicSet");
        var dialog = c.Read(() => (WaitRoomMusicSet)UIWaitRoomPanel.Instance!.GetRoomDialogClass(EWaitRoomDialogType.eMusicSet)!);
        await c.StepUntil(() => c.Read(() => dialog.Items.Count >= 4 && dialog.Node.LocalScale.X == 1f), "the song list");
        var item = c.Read(() => dialog.Items.First(i => i.MusicID == song.ID));
        c.Do(() => c.Driver.ClickAt(c.Driver.CenterOf(item.Node)));
        c.Rt.Step(2);
        await c.Press(MusicSet + "Selected/Button_Ok");

        // The room's song changes; its music comes with its progress beside the song's name, then the start goes.
        bool progressShown = false;
        await c.StepUntil(() =>
        {
            progressShown |= Active(c, "Top/Text_MusicDownload");
            return c.Read(() => UIWaitRoomPanel.RoomMussicInfo.MusciID) == song.ID && File.Exists(file);
        }, "the song fetched");
        await c.StepUntil(() => !Active(c, "Top/Text_MusicDownload"), "the progress gone");
        Assert.True(progressShown, "the download's progress never showed");
        Assert.Contains(resources.Requests, r => r.Path.EndsWith("sound/" + song.MP3name + ".asset", StringComparison.Ordinal));

        await Start(c);
        await c.Rt.StepUntilAsync(() => Screen(c)?.GamePaopao?.BattleState == GameState.Play, TimeSpan.FromSeconds(60), "the dance begun");
        Assert.Equal(song.MP3name, c.Read(() => Screen(c)!.GamePaopao!.DanceAudioSource!.Clip!.Name));
        await c.Rt.StepUntilAsync(() => c.Read(() => Screen(c)?.Settlement is { IsOpen: true }), TimeSpan.FromSeconds(120), "the results");
        Assert.True(server.World.AccountFor("新舞者").Player!.DanceRecords.ContainsKey((song.ID, 1)));
    }

    [Fact]
    public async Task ASongThatCannotBeFetchedIsNotStartedAndThePlayerIsTold()
    {
        using var resources = new ResourceServer(HeadlessClient.AppFolder("content"));
        resources.Start();
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        var account = server.World.AccountFor("断网者");
        Assert.Equal(ERROR.Scuess, server.World.TryCreatePlayer(account, "小断", PlayerSex.Girl, 201, out _));
        using var c = new HeadlessClient(frameDelta: 1f / 30f, server, resources: resources);
        await c.LoginUntil("断网者", E_UItype.Home);
        await Host(c);
        var song = c.Read(() => WaitRoomMusicSet.ListedMusic(ItemDataManager.Instance!, Game.Language)[3]);
        resources.Faults.Set(ResourceFault.NotFound, "sound/" + song.MP3name);
        File.Delete(Path.Combine(c.Rt.DataDir, "bundles", "sound", song.MP3name + ".asset"));

        // The host's room is on that song (as after a change); its start is refused on the spot.
        c.Do(() => UIWaitRoomPanel.RoomMussicInfo.MusciID = song.ID);
        await Start(c);
        await c.StepUntil(() => c.LastTip == UIWaitRoomPanel.DownloadFailedText, "the tip");
        Assert.DoesNotContain(c.SentSoFar(), f => f.Id == MessageID.C2SStartDance);
        Assert.False(File.Exists(Path.Combine(c.Rt.DataDir, "bundles", "sound", song.MP3name + ".asset")));
        Assert.NotNull(Panel(c));
    }
}
