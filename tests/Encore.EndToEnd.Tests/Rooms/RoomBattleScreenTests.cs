/*
 * Drives one real client through a room dance on a local server and checks what its screens show,
 * what it sends and where it goes on leaving. Each test starts its own server and steps the
 * client's frames until a condition holds; the assertions that follow rely on that wait. Dancing
 * brings a client to a running battle, while the two loading-screen tests deal with a screen that
 * gives up before one. Client state is read and changed through Read and Do, and server.Push
 * supplies frames the dance itself would not produce. Hall and Dance hold member lists shared with
 * the client's code, which some tests edit to stand for other players.
 */
using Encore.Client.Battle;
using Encore.EndToEnd.Tests.Net;
using Encore.LocalServer;
using Message;
using Dance = protocol.ProtocolPaopaoBatttle.SendCallback;
using Hall = protocol.ProtoclLobbyRoom.SendCallback;
using HallRequests = protocol.ProtoclLobbyRoom.ReceiveRequest;

namespace Encore.EndToEnd.Tests.Rooms;

/// <summary>The room dance screens of one real client against the local server, with pushed frames for the other dancers.</summary>
public sealed class RoomBattleScreenTests
{
    private const string Battle = HeadlessClient.PanelRoot + "LobbyRoomInBattlePanel(Clone)";
    private const string Loading = HeadlessClient.PanelRoot + "LobbyLoadBattlePanel(Clone)";

    /// <summary>
    /// Indexes and casts without a check, so it is only for use once the battle panel is registered
    /// with the UI manager; Dancing waits for the panel to open before its first call.
    /// </summary>
    private static UIRhythmBattlePanel Screen(HeadlessClient c) =>
        c.Read(() => (UIRhythmBattlePanel)UIManager.Instance!.PanelDic[E_UItype.LobbyRoomInBattle]);

    /// <summary>A player alone in a room it made through the lobby presses the start; the server begins once it has loaded.</summary>
    private static async Task<HeadlessClient> Dancing(LocalGameServer server, string account)
    {
        // One text serves as both the account and the player name.
        var (c, _) = await RoomPlayers.LogIn(server, account, account);
        await RoomPlayers.Host(c);
        await RoomPlayers.Start(c);
        await c.StepUntil(() => c.Opened.Contains(E_UItype.LobbyRoomInBattle), "the battle screen");
        // The panel opens before the dance runs, and GamePaopao may still be null then, so a
        // second wait holds until the state is Play.
        await c.StepUntil(() => c.Read(() => Screen(c).GamePaopao?.BattleState == GameState.Play), "the dance begun");
        return c;
    }

    private static string TextAt(HeadlessClient c, string path) => c.Read(() => c.Driver.TextOf(Battle + "/" + path));

    [Fact]
    public async Task TheCardsAreFullTheTopBarNamesTheSongAndRelayedScoresMoveOnlyKnownDancers()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        using var c = await Dancing(server, "独舞者");
        long self = c.Store.PlayerInfo.PlayerId;

        // The loading panel's nodes can still be found once the battle runs, so its card is
        // checked here after the dance has begun.
        var card = c.Read(() => c.Driver.Find(Loading + "/PlayerCardItemParent").GetChild(0).GetComponent<LobbyBattleLoadingPlayerCardItem>()!);
        Assert.Equal(("100", 1f), c.Read(() => (card.mText_Slider!.Content, card.mImage_Slider!.FillAmount)));
        // The text drops the fraction while the bar keeps it: 0.456 is 45.6 percent, shown as "45"
        // and not rounded to "46".
        c.Do(() => card.UpdateBattleCardProgress(0.456f));
        Assert.Equal(("45", 0.456f), c.Read(() => (card.mText_Slider!.Content, card.mImage_Slider!.FillAmount)));
        // Progress above 1 is capped in the text: 1.7 reads "100", not "170".
        c.Do(() => card.UpdateBattleCardProgress(1.7f));
        Assert.Equal("100", c.Read(() => card.mText_Slider!.Content));
        Assert.NotNull(c.Read(() => card.mImage_PlayerCard!.Material?.GetTexture(LobbyBattleLoadingPlayerCardItem.MaskProperty)));

        Assert.Equal(("星光序曲", "泡泡模式", "简单"), (TextAt(c, "Top/Text_MusicName"), TextAt(c, "Top/Text_GameMode"), TextAt(c, "Top/Text_GameDifficulty")));
        // The easy level lights only the first of the three stars.
        Assert.Equal([true, false, false], c.Read(() => Enumerable.Range(0, 3).Select(i => c.Driver.Find(Battle + "/Top/Star_Level").GetChild(i).ActiveSelf).ToArray()));
        Assert.Contains(server.Received, f => f.Id == MessageID.C2SLoadProgress);

        // The unknown dancer's score is pushed first. Once the later 321 is on the screen, a
        // missing key 999 means that the frame was ignored, not that it is still on its way.
        server.Push(MessageID.S2CSyncScore, new S2CSyncScore { PlayerId = 999, Score = 5000 });
        server.Push(MessageID.S2CSyncScore, new S2CSyncScore { PlayerId = self, Score = 321 });
        await c.StepUntil(() => TextAt(c, "Left/BattlePlayerItemParent/BattlePlayerItem0/Text_PplayerScore") == "321", "the relayed score");
        Assert.False(c.Read(() => Screen(c).m_DicPlayers_Score.ContainsKey(999)));
        // Node names count from 0 and the shown place from 1, so BattlePlayerItem0 reads "1".
        Assert.Equal("1", TextAt(c, "Left/BattlePlayerItemParent/BattlePlayerItem0/Text_PlayetItemIndex"));
    }

    /// <summary>
    /// False leaves in the middle of the dance and true from the results. The button and the box
    /// text are the same in both cases, so the message sent and the next screen tell them apart.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task BackLeavesTheDanceForTheRoomListOrTheResultsForTheWaitRoom(bool results)
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        using var c = await Dancing(server, results ? "回等待" : "回大厅");
        if (results)
        {
            // Reports the dance's end without playing the song through. The player is alone, so
            // the results hold one active item.
            c.Do(protocol.ProtocolPaopaoBatttle.ReceiveRequest.C2S_DanceEnd);
            await c.StepUntil(() => c.Read(() => Screen(c).Settlement!.IsOpen), "the results");
            Assert.Equal(1, c.Read(() => Screen(c).Settlement!.mSettlementtItems.Count(i => i.Node.ActiveSelf)));
            // The reward popup lies over the results and has to be closed before the back button
            // is pressed.
            await Inventory.Rewards.CloseGrid(c);
        }

        await c.Press(Battle + "/Right/ButtonBack");
        await c.StepUntil(() => c.BoxText is not null, "the leave box");
        Assert.Equal("离开舞蹈", c.BoxText);
        await c.Press(HeadlessClient.BoxPath + "/Button_OK");

        var next = results ? E_UItype.LobbyWaitRoom : E_UItype.LobbyRoom;
        await c.StepUntil(() => c.Opened.LastOrDefault() == next, next.ToString());
        // Exactly one of the two leave messages may be sent: the results' own one from the
        // results, the plain one from a running dance.
        var sent = c.SentSoFar().Select(f => f.Id).ToList();
        Assert.Equal(results, sent.Contains(MessageID.C2SLeaveCalcDanceRoom));
        Assert.Equal(!results, sent.Contains(MessageID.C2SLeaveDanceRoom));
        // In the wait room the member list still holds the player itself; after leaving for the
        // room list it is empty.
        Assert.Equal(results ? [c.Store.PlayerInfo.PlayerId] : [], c.Read(() => Hall.PlayerAvatarInfoList.Select(m => m.Avatar.PlayerId).ToArray()));
    }

    /// <summary>
    /// False opens the loading screen directly, with no dance behind it. True starts a real room
    /// dance whose stage file is missing. Both must end in the room list without the battle screen
    /// ever opening.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ALoadingScreenWithoutABubbleBattleOrWithoutItsStageLeavesTheDanceForTheRoomList(bool stageMissing)
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        string account = stageMissing ? "无舞台" : "无舞局";
        // A content folder whose first stage is gone: the room's dance cannot load it.
        string? content = null;
        if (stageMissing)
        {
            // The content is copied to a folder of its own so that deleting the stage does not
            // touch the folder other tests load from.
            content = Directory.CreateTempSubdirectory("encore-nostage-").FullName;
            foreach (var file in Directory.EnumerateFiles(HeadlessClient.AppFolder("content"), "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(content, Path.GetRelativePath(HeadlessClient.AppFolder("content"), file));
                // File.Copy does not create folders, so the target's folder is made first;
                // creating one that exists does nothing.
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
            File.Delete(Path.Combine(content, "scene", "stage01.asset"));
        }
        try
        {
            var (c, _) = await RoomPlayers.LogIn(server, account, account, options: content is null ? null : o => o with { BundleFolder = content });
            // Scoped to the try block, so the client is disposed before the finally block deletes
            // the folder it loads from.
            using var owned = c;
            if (stageMissing)
            {
                await RoomPlayers.Host(c);
                await RoomPlayers.Start(c);
            }
            else c.Do(() => UIManager.Instance!.ShowUIPanel(E_UItype.LobbyLoadBattle, true));

            // Opened keeps the history of screens: its last entry is the current one, while the
            // Contains checks below ask what was passed on the way.
            await c.StepUntil(() => c.Opened.LastOrDefault() == E_UItype.LobbyRoom, "the room list");
            Assert.Contains(E_UItype.LobbyLoadBattle, c.Opened);
            Assert.DoesNotContain(E_UItype.LobbyRoomInBattle, c.Opened);
            Assert.Contains(c.Rt.Errors, e => e.Contains(stageMissing ? "did not load" : "no bubble battle") && e.Contains("the dance is left"));
            Assert.Contains(MessageID.C2SLeaveDanceRoom, c.SentSoFar().Select(f => f.Id));
        }
        finally
        {
            if (content is not null) Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public async Task StarsFollowTheDifficultyTheComboHidesAtZeroAndTheWatchersAreCountedOncePerSecond()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        using var c = await Dancing(server, "看台数");
        var screen = Screen(c);

        // Difficulty 1 to 3 shows as many stars; beyond, three; below, none.
        foreach (var (level, shown) in new[] { (-1, 0), (0, 0), (1, 1), (2, 2), (3, 3), (4, 3) })
        {
            c.Do(() => screen.SetBattleStarLevel(level));
            Assert.Equal(shown, c.Read(() => Enumerable.Range(0, 3).Count(i => c.Driver.Find(Battle + "/Top/Star_Level").GetChild(i).ActiveSelf)));
        }
        // Zero comes both first and after 7, so the combo is seen to hide again after showing, and
        // 12 then brings it back.
        foreach (var (combo, text) in new[] { (0, (string?)null), (7, "7"), (0, null), (12, "12") })
        {
            c.Do(() => screen.SetHitComboText(combo));
            // Null stands for hidden; a text counts only while both combo nodes are active.
            Assert.Equal(text, c.Read(() => c.Driver.Find(Battle + "/_Text_Combo").ActiveSelf && c.Driver.Find(Battle + "/Obj_Text_Combo").ActiveSelf
                ? c.Driver.TextOf(Battle + "/_Text_Combo") : null));
        }

        // Members on the watch seats (0-based 4 to 7) count, the fourth dance seat does not; the text follows within a second.
        await c.StepUntil(() => TextAt(c, "Left/Image/Text_WatchCount") == "0", "no watchers");
        // Adds players 7003, 7004 and 7007. Positions 4 and 7 are watch seats and position 3 is
        // not, so the count goes to 2.
        c.Do(() =>
        {
            foreach (int pos in new[] { 3, 4, 7 })
                Hall.PlayerAvatarInfoList.Add(new protocol.ProtoclLobbyRoom.PlayerAvatarInfo { Avatar = new PlayerAvatar { PlayerId = 7000 + pos }, Pos = pos });
        });
        c.Rt.Step(); // the frame that changed the list may already have counted it
        var changedAt = c.Read(() => Engine.Loop.Time.TimeSinceStart);
        await c.StepUntil(() => TextAt(c, "Left/Image/Text_WatchCount") == "2", "two watchers");
        // The limit is the one-second counting interval plus a tenth for the frames around it.
        Assert.InRange(c.Read(() => Engine.Loop.Time.TimeSinceStart) - changedAt, 0f, 1.1f);
        // Player 7007 sat at position 7, so only the watcher at position 4 is left.
        c.Do(() => Hall.PlayerAvatarInfoList.RemoveAll(m => m.Avatar.PlayerId == 7007));
        c.Rt.Step(10); // a third of a second: not yet counted again
        Assert.Equal("2", TextAt(c, "Left/Image/Text_WatchCount"));
        await c.StepUntil(() => TextAt(c, "Left/Image/Text_WatchCount") == "1", "one watcher");
    }

    /// <summary>
    /// The rows give BackTo, the reason, the expected pause in seconds and the final screen. BackTo
    /// 1 leads to the room list and 2 to the wait room; with 2, reason 4 cuts the pause from one
    /// second to none.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0.5f, E_UItype.LobbyRoom)]
    [InlineData(2, 0, 1f, E_UItype.LobbyWaitRoom)]
    [InlineData(2, 4, 0f, E_UItype.LobbyWaitRoom)]   // the room is gone: at once
    public async Task TheOwnLeaveGoesWhereTheServerSaysAfterItsPause(int backTo, int reason, float pause, E_UItype next)
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        using var c = await Dancing(server, "离场" + backTo + reason);
        long self = c.Store.PlayerInfo.PlayerId;
        server.Push(MessageID.S2CLeaveDanceRoom, new S2CLeaveDanceRoom { PlayerId = self, BackTo = backTo, Reason = reason });
        // The log entry naming the frame marks the moment from which the pause is measured.
        await c.StepUntil(() => c.Rt.Log.Any(e => e.Message.Contains("S2CLeaveDanceRoom")), "the leave");
        var at = c.Read(() => Engine.Loop.Time.TimeSinceStart);
        // The way to the wait room passes through the GameInitLoading screen, so the pause ends
        // when that opens; the room list opens directly.
        var first = backTo == 2 ? E_UItype.GameInitLoading : next;
        await c.StepUntil(() => c.Opened.LastOrDefault() == first, first.ToString());
        // Leaves room for frame steps: a pause of 0.5 passes between 0.45 and 0.7 seconds.
        Assert.InRange(c.Read(() => Engine.Loop.Time.TimeSinceStart) - at, pause - 0.05f, pause + 0.2f);
        // Returns at once for the room list, which the wait above has already reached.
        await c.StepUntil(() => c.Opened.LastOrDefault() == next, next.ToString());
    }

    [Fact]
    public async Task TheLoadingCardsAreReusedAFourDancerDanceThenATwoDancerOneShowsTwo()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        // The player is created on the server beforehand, and the login below is awaited up to the
        // home screen.
        Assert.Equal(ERROR.Scuess, server.World.TryCreatePlayer(server.World.AccountFor("卡片"), "卡片", PlayerSex.Girl, 1, out _));
        using var c = new HeadlessClient(frameDelta: 1f / 30f, server);
        await c.LoginUntil("卡片", E_UItype.Home);
        // Without a dance the screen gives up at once; it stays with the UI manager, and its cards are laid out by hand.
        c.Do(() => UIManager.Instance!.ShowUIPanel(E_UItype.LobbyLoadBattle, true));
        await c.StepUntil(() => c.Opened.LastOrDefault() == E_UItype.LobbyRoom, "the give-up");
        var panel = c.Read(() => (UILobbyBattleLoadingPanel)UIManager.Instance!.PanelDic[E_UItype.LobbyLoadBattle]);

        // Replaces the dance's members with the given names, lets the panel lay out its cards and
        // returns the active ones in list order.
        async Task<(string Name, float X, string Percent)[]> Lay(params string[] names)
        {
            // The layout starts inside the client, but its task is waited for out here by stepping
            // frames.
            Task? laid = null;
            c.Do(() =>
            {
                var kept = Dance.DanceMemberAvatar;
                // Avatars and Pos are parallel lists, so they are cleared and filled together;
                // positions start at 1.
                kept.Avatars.Clear();
                kept.Pos.Clear();
                for (int i = 0; i < names.Length; i++)
                {
                    kept.Avatars.Add(new PlayerAvatar { PlayerId = 100 + i, PlayerName = names[i] });
                    kept.Pos.Add(i + 1);
                }
                laid = panel.CreatePlayerCrad();
            });
            await c.StepUntil(() => laid!.IsCompleted, "the cards");
            return c.Read(() => panel.m_BattleCardList.Where(card => card.Node.ActiveSelf)
                .Select(card => (card.mText_PlayerName!.Content, card.Node.LocalPosition.X, card.mText_Slider!.Content)).ToArray());
        }

        // The row stays centred on x = 18 whatever its size: four cards stand 424 apart from -618
        // to 654, two stand 640 apart at -302 and 338.
        Assert.Equal([("甲", -618f, "100"), ("乙", -194f, "100"), ("丙", 230f, "100"), ("丁", 654f, "100")], await Lay("甲", "乙", "丙", "丁"));
        c.Do(panel.Hide);
        Assert.Equal([("戊", -302f, "100"), ("己", 338f, "100")], await Lay("戊", "己"));
        // The smaller dance keeps the four cards already made and only deactivates the last two,
        // whose text still reads "100".
        Assert.Equal(4, c.Read(() => panel.m_BattleCardList.Count));
        Assert.Equal(["100", "100"], c.Read(() => panel.m_BattleCardList.Skip(2).Select(card => card.mText_Slider!.Content).ToArray()));
    }
}
