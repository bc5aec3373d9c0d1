/*
 * Drives a headless client through a new player's first songs, each test against its own pair of
 * in-process servers. One test plays three story stages in a row through a shared helper that goes
 * from the line-up to the closed rewards; the other hosts a room and swaps its song before
 * dancing. Each creates the player directly in the server's world before the client starts, so the
 * login lands on the home screen. Both check outcomes on the server's side as well as on screen,
 * and finish by inspecting the resource server's request log, which by then covers the entire run.
 */
using Encore.Client.Battle;
using Encore.EndToEnd.Tests.Net;
using Encore.LocalServer;
using Encore.LocalServer.Resources;
using Encore.Testing.Battle;
using Message;
using static Encore.EndToEnd.Tests.Rooms.RoomPlayers;
using Encore.EndToEnd.Tests.Story;
using static Encore.EndToEnd.Tests.Story.StoryBattleTests;

namespace Encore.EndToEnd.Tests.Delivery;

/// <summary>
/// A new player on an installed copy: a fresh data folder, the launcher's first-run copy of the app's packaged set and
/// its check against the resource server, the built-in servers, every step by the pointer. Every song they reach plays
/// from what the install brought: no bundle is fetched on the way.
/// </summary>
public sealed class NewPlayerRoadTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance of the class for each test, so the request log and
    /// the recorded frames start empty every time.
    /// </summary>
    private readonly ResourceServer _resources = new(HeadlessClient.AppFolder("content"));
    private readonly LocalGameServer _server = new(recordFrames: true);

    /// <summary>
    /// Both servers must be running before a test builds its client, since the launcher checks
    /// against the resource server on the way to the account screen.
    /// </summary>
    public NewPlayerRoadTests()
    {
        _resources.Start();
        _server.Start();
    }

    /// <summary>
    /// Runs after the test body, whose own using has already disposed the client, so no client is
    /// still connected when the servers stop.
    /// </summary>
    public void Dispose()
    {
        _server.Dispose();
        _resources.Dispose();
    }

    /// <summary>
    /// Each step advances the game by a thirtieth of a second, so frame counts in these tests
    /// convert to game time at 30 to the second.
    /// </summary>
    private HeadlessClient Installed() => new(frameDelta: 1f / 30f, server: _server, resources: _resources);

    /// <summary>
    /// Call this last: it looks at what has accumulated so far and cannot see a fetch or an error
    /// that comes later.
    /// </summary>
    private void NothingWasFetched(HeadlessClient c)
    {
        // Only downloads of bundles count. The launcher's check makes requests of its own, and
        // those are allowed.
        Assert.DoesNotContain(_resources.Requests, static r => r.Method == "GET" && r.Path.EndsWith(".asset", StringComparison.Ordinal));
        Assert.DoesNotContain(c.Rt.Errors, static e => e.Contains("音乐文件缺少", StringComparison.Ordinal) || e.Contains("is missing", StringComparison.Ordinal));
        Assert.DoesNotContain("缺少音乐文件文件 无法开始", c.TipsShown);
    }

    /// <summary>The line-up with the own artist to the results, and back to the map (or to the chapter list after the chapter's last stage).</summary>
    private async Task PlayFromTheLineUp(HeadlessClient c, string account, int stage, string song)
    {
        await PickOwnArtist(c);
        await c.Press(LineUp + "_Button_Start");
        // The count is tested first because Last throws on an empty sequence. Taking the last
        // start message matters from the second stage on, when the starts of earlier stages are
        // still in the record.
        await c.StepUntil(() => _server.Received.Count(f => f.Id == MessageID.C2SStartStoryChallenge) > 0
            && C2SStartStoryChallenge.Parser.ParseFrom(_server.Received.Last(f => f.Id == MessageID.C2SStartStoryChallenge).Body).CopyId == stage, "the stage started");
        // Taken before the dance, because the record keeps the ends of earlier stages. With one
        // end already recorded, the loop below runs until the count is no longer 1.
        int ends = _server.ReceivedIds.Count(id => id == MessageID.C2SDanceEnd);
        var battle = Battle(c);
        await c.StepUntil(() => c.Read(() => battle.GamePaopao?.BattleState == GameState.Play), "the dance begun", seconds: 60);
        Assert.Equal(song, c.Read(() => battle.GamePaopao!.DanceAudioSource!.Clip!.Name));
        // Plays frame by frame until the server has a new end message. The cap of 9000 frames is
        // 300 seconds of game time at 30 frames a second, so a dance that never ends cannot hang
        // the test.
        for (int frame = 0; frame < 9000 && _server.ReceivedIds.Count(id => id == MessageID.C2SDanceEnd) == ends; frame++)
        {
            c.Do(() => RoomDancer.Press(battle));
            c.Rt.Step();
        }
        // The loop also exits at its cap, so this is what tells a finished dance from one that ran
        // out of frames.
        Assert.True(_server.WaitFor(f => f.Count(x => x.Id == MessageID.C2SDanceEnd) > ends), "the end of the dance");
        await c.StepUntil(() => c.Read(() => Reach(c.Driver, StoryBattleTests.Panel + "DialogSettlement/Right/6/_Button_Goon")), "the result", seconds: 30);
        // Read from the server's record of the player, so the pass is proved there and not just by
        // the result dialog.
        Assert.True(_server.World.AccountFor(account).Player!.Story.Copies[stage].PassRewardTime > 0, $"stage {stage} passed");
        await c.Press(StoryBattleTests.Panel + "DialogSettlement/Right/6/_Button_Goon");
        await c.StepUntil(() => c.Read(() => Reach(c.Driver, StoryBattleTests.Panel + "DialogSettlementReward/Right/ButtonBack")), "the rewards");
        await c.Press(StoryBattleTests.Panel + "DialogSettlementReward/Right/ButtonBack");
        await Inventory.Rewards.CloseAll(c);
    }

    [Fact]
    public async Task ANewPlayerPlaysTheFirstChaptersStagesOneAfterAnother()
    {
        const string account = "第一章";
        // With a character already on the account, the login goes to the home screen and not to
        // character creation.
        Assert.Equal(ERROR.Scuess, _server.World.TryCreatePlayer(_server.World.AccountFor(account), account, PlayerSex.Girl, 201, out _));
        using var c = Installed();
        await c.StepUntil(() => c.Opened.Contains(E_UItype.UserLogin), "the launcher's copy and check, then the account screen", seconds: 90);
        await c.LoginUntil(account, E_UItype.Home);
        await ToTheMap(c);

        // 10101: its dialogue, then the line-up; 10102 and 10103 go straight to the line-up.
        await ThroughTheDialogue(c, _server);
        await PlayFromTheLineUp(c, account, 10101, "music023");
        foreach (var (stage, song) in new[] { (10102, "music001"), (10103, "music002") })
        {
            // The previous stage's rewards have only just closed, so the map has to be reachable
            // again before its next item is pressed.
            await c.StepUntil(() => c.Read(() => Reach(c.Driver, Map + "Items/" + stage)), $"the map with stage {stage}");
            await c.Press(Map + "Items/" + stage);
            await c.StepUntil(() => c.Read(() => Reach(c.Driver, Info + "Right/_Button_Start")), $"stage {stage}'s information");
            await c.Press(Info + "Right/_Button_Start");
            await c.StepUntil(() => c.Read(() => Reach(c.Driver, LineUp + "_ButtonPointer_Team1")), $"stage {stage}'s line-up");
            await PlayFromTheLineUp(c, account, stage, song);
        }

        // The chapter's last stage opens the next chapter: the story goes back to its chapter list.
        await c.StepUntil(() => c.Read(() => Reach(c.Driver, FirstCard)), "the chapter list");
        Assert.Contains(2, _server.World.AccountFor(account).Player!.Story.Chapters);
        NothingWasFetched(c);
    }

    [Fact]
    public async Task ANewPlayerDancesARoomSongOtherThanTheFirst()
    {
        const string account = "房间新人";
        Assert.Equal(ERROR.Scuess, _server.World.TryCreatePlayer(_server.World.AccountFor(account), account, PlayerSex.Girl, 201, out var player));
        // Level 2: the hall is open, and the full-package offer (above level 3) would not come in any case.
        player!.Attr = new PlayerAttr { Level = 2 };
        using var c = Installed();
        await c.StepUntil(() => c.Opened.Contains(E_UItype.UserLogin), "the launcher's copy and check, then the account screen", seconds: 90);
        await c.LoginUntil(account, E_UItype.Home);
        await Host(c);

        const string musicSet = Room + "WaitRoomSetting/MusicSet/";
        // The pick must differ from the room's current song, or the wait for the change below
        // would be true at once and prove nothing. It also leaves out music023, the song the first
        // story stage plays.
        var song = c.Read(() => WaitRoomMusicSet.ListedMusic(ItemDataManager.Instance!, Game.Language).First(m => m.MP3name != "music023" && m.ID != UIWaitRoomPanel.RoomMussicInfo.MusciID));
        await c.Press(Room + "Top/ButtonPointer_MusicSet");
        var dialog = c.Read(() => (WaitRoomMusicSet)UIWaitRoomPanel.Instance!.GetRoomDialogClass(EWaitRoomDialogType.eMusicSet)!);
        // The item is clicked at a computed screen position, so the dialog must be at full scale
        // first; while it is still scaling, the centre would move.
        await c.StepUntil(() => c.Read(() => dialog.Items.Any(i => i.MusicID == song.ID) && dialog.Node.LocalScale.X == 1f), "the song list");
        var item = c.Read(() => dialog.Items.First(i => i.MusicID == song.ID));
        c.Do(() => c.Driver.ClickAt(c.Driver.CenterOf(item.Node)));
        c.Rt.Step(2);
        await c.Press(musicSet + "Selected/Button_Ok");
        await c.StepUntil(() => c.Read(() => UIWaitRoomPanel.RoomMussicInfo.MusciID) == song.ID, "the room's song changed");

        await Start(c);
        // Gives null until the battle panel is registered, so the waits below use null-conditional
        // access and simply keep stepping.
        UIRhythmBattlePanel? Screen() => c.Read(() => UIManager.Instance?.PanelDic.GetValueOrDefault(E_UItype.LobbyRoomInBattle) as UIRhythmBattlePanel);
        await c.Rt.StepUntilAsync(() => Screen()?.GamePaopao?.BattleState == GameState.Play, TimeSpan.FromSeconds(60), "the dance begun");
        Assert.Equal(song.MP3name, c.Read(() => Screen()!.GamePaopao!.DanceAudioSource!.Clip!.Name));
        // Nothing is pressed during this dance: the song runs out by itself and the settlement
        // still has to open.
        await c.Rt.StepUntilAsync(() => c.Read(() => Screen()?.Settlement is { IsOpen: true }), TimeSpan.FromSeconds(120), "the results");
        // The record is keyed by the chosen song's ID, which shows that the server also counted
        // the dance for that song and not for the room's earlier one.
        Assert.True(_server.World.AccountFor(account).Player!.DanceRecords.ContainsKey((song.ID, 1)));
        NothingWasFetched(c);
    }
}
