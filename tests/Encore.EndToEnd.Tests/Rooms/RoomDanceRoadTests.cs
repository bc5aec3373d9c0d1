using Encore.Client.Battle;
using Encore.EndToEnd.Tests.Net;
using Encore.LocalServer;
using Encore.Testing.Battle;
using Message;
using Dance = protocol.ProtocolPaopaoBatttle.SendCallback;
using Hall = protocol.ProtoclLobbyRoom.SendCallback;
using WaitRoom = protocol.ProtoclLobbyWaitRoom.SendCallback;
using WaitRoomRequests = protocol.ProtoclLobbyWaitRoom.ReceiveRequest;
using Encore.Testing;

namespace Encore.EndToEnd.Tests.Rooms;

/// <summary>A whole room dance with three real clients in one process: two dancers, a scripted player on each pressing every note on time, and a watcher.</summary>
public sealed class RoomDanceRoadTests
{
    private const string Battle = HeadlessClient.PanelRoot + "LobbyRoomInBattlePanel(Clone)";
    private const string Loading = HeadlessClient.PanelRoot + "LobbyLoadBattlePanel(Clone)";
    private const string Home = HeadlessClient.PanelRoot + "HomePanel(Clone)/";
    private const string Lobby = HeadlessClient.PanelRoot + "LobbyRoomPanel(Clone)/";
    private const string RoomPanel = HeadlessClient.PanelRoot + "LobbyWaitRoomPanel(Clone)/";

    private static UIRhythmBattlePanel? Screen(HeadlessClient c) =>
        c.Read(() => UIManager.Instance?.PanelDic.GetValueOrDefault(E_UItype.LobbyRoomInBattle) as UIRhythmBattlePanel);

    /// <summary>
    /// Steps the clients a frame at a time, the scripted players pressing between frames, until the condition holds. It
    /// gives up after <paramref name="maxFrames"/> frames, but not before half a minute stretched for a loaded machine:
    /// loads, the songs' clocks and the server's relays go in real time, and a busy machine lets many frames pass first.
    /// </summary>
    private static void StepAll(HeadlessClient[] clients, Func<bool> condition, string what, int maxFrames = 20_000, Action? eachFrame = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < maxFrames || clock.Elapsed < TimeSpan.FromSeconds(30 * Encore.Testing.TestRuntime.LoadAllowance); i++)
        {
            if (condition()) return;
            foreach (var c in clients)
            {
                c.Do(() => RoomDancer.Press(Screen(c)));
                c.Rt.Step();
            }
            eachFrame?.Invoke();
        }
        Assert.Fail($"timed out waiting for {what}; {string.Join("; ", clients.Select(Holds))}");
    }

    /// <summary>
    /// Through every camera that draws the dolls, the winner's head (chin to crown) is whole in the picture and no
    /// other dancer stands in the picture nearer to the camera than the winner.
    /// </summary>
    private static void WinnerInTheShot(HeadlessClient c, long winner) => c.Do(() =>
    {
        var dolls = Screen(c)!.GamePaopao!.BattleArtistDollDic!;
        var head = dolls[winner].ObjEntity!.Find(ArtistDoll.HeadPath)!;
        var lenses = Encore.Engine.Rendering.Camera.AllCameras
            .Where(l => l.Enabled && l.Node.ActiveInHierarchy && l.SeesLayer(head.Layer)).ToList();
        Assert.NotEmpty(lenses);
        foreach (var lens in lenses)
        {
            foreach (float up in new[] { -0.1f, 0.28f })
            {
                var at = lens.WorldToViewportPoint(head.Position + new System.Numerics.Vector3(0, up, 0));
                Assert.True(at.Z > 0 && at.X is > 0.1f and < 0.9f && at.Y is > 0.1f and < 0.9f, $"{lens.Node.Name} has the winner's head at {at}");
            }
            float depth = lens.WorldToViewportPoint(head.Position).Z;
            foreach (var (id, other) in dolls)
            {
                if (id == winner || other.ObjEntity?.Find(ArtistDoll.HeadPath) is not { } otherHead) continue;
                var at = lens.WorldToViewportPoint(otherHead.Position);
                bool pictured = at.Z > 0 && at.X is > -0.1f and < 1.1f && at.Y is > -0.1f and < 1.1f;
                Assert.False(pictured && at.Z < depth, $"{lens.Node.Name} has dancer {id} at {at}, in front of the winner ({depth:0.00} m)");
            }
        }
    });

    /// <summary>A server whose room dances wait <paramref name="begin"/> for their dancers to load.</summary>
    private static LocalGameServer DanceServer(TimeSpan begin)
    {
        var server = new LocalGameServer(recordFrames: true);
        server.Hall.DanceBeginTimeout = begin;
        // The wait for a dance nobody has reached runs on from the begin's: stretched, the begin's passes the default.
        server.Hall.DanceLoadTimeout = Waits.Bound(TimeSpan.FromMinutes(1));
        // The server bounds the dance in real time; a loaded machine may play the song slower than that.
        server.Hall.DanceGrace = TimeSpan.FromMinutes(5);
        server.Start();
        return server;
    }

    [Fact]
    public async Task TwoPlayersDanceTogetherWhileAThirdWatchesAndAllGoBackToTheWaitRoomWithTheDancersRecord()
    {
        using var server = DanceServer(Waits.Bound(TimeSpan.FromSeconds(15)));
        var (a, aId) = await RoomPlayers.LogIn(server, "舞甲", "阿甲");
        var (b, bId) = await RoomPlayers.LogIn(server, "舞乙", "阿乙");
        var (w, wId) = await RoomPlayers.LogIn(server, "看丙", "阿丙");
        using var disposeA = a;
        using var disposeB = b;
        using var disposeW = w;
        long watcherAccount = server.World.AccountFor("看丙").AccountId, firstAccount = server.World.AccountFor("舞甲").AccountId;
        int watcherScores = 0, watcherEnds = 0, firstEnds = 0;
        server.FrameReceived += f =>
        {
            if (f.AccountId == firstAccount && f.Id == MessageID.C2SDanceEnd) Interlocked.Increment(ref firstEnds);
            if (f.AccountId != watcherAccount) return;
            if (f.Id == MessageID.C2SSyncScore) Interlocked.Increment(ref watcherScores);
            if (f.Id == MessageID.C2SDanceEnd) Interlocked.Increment(ref watcherEnds);
        };
        var all = new[] { a, b, w };
        var dancers = new[] { a, b };

        // A hosts from the lobby, B walks in from the room list and presses ready, the watcher walks in and takes a
        // watch seat; A presses the start. Nothing is wired that the app does not wire.
        await RoomPlayers.Host(a);
        await RoomPlayers.Join(b);
        await RoomPlayers.Join(w);
        await w.Press(RoomPanel + "Bottom/Toggle_BattleState");
        await a.StepUntil(() => a.Read(() => Hall.PlayerAvatarInfoList.Any(m => m.Avatar.PlayerId == wId && m.Pos >= 4)), "the watcher on a watch seat");
        await RoomPlayers.Ready(b, a, bId);
        await RoomPlayers.Start(a);

        // All three see the dancers' two cards, then the battle.
        StepAll(all, () => all.All(c => c.Opened.Contains(E_UItype.LobbyLoadBattle)), "the loading screens");
        // Each screen shows the two dancers' cards. A screen hands over half a second after its own stage loaded, so a
        // quick one may be gone before a slow dancer's card fills on it; the last to load sees both full (text and bar).
        var cardsSeen = new Dictionary<HeadlessClient, string[]>();
        var fullSeen = new HashSet<HeadlessClient>();
        StepAll(all, () =>
        {
            foreach (var c in all)
                c.Do(() =>
                {
                    var cards = c.Driver.Find(Loading + "/PlayerCardItemParent")?.Children.Where(n => n.ActiveSelf).ToList();
                    if (cards is not { Count: 2 }) return;
                    cardsSeen[c] = cards.Select(n => n.GetComponent<LobbyBattleLoadingPlayerCardItem>()!.mText_PlayerName!.Content).ToArray();
                    if (cards.All(n => n.Find("Text_Slider")!.GetComponent<Engine.Ui.Text>()!.Content == "100"
                            && n.Find("Slider/Image_Slider")!.GetComponent<Engine.Ui.Image>()!.FillAmount == 1f))
                        fullSeen.Add(c);
                });
            return cardsSeen.Count == all.Length && fullSeen.Count > 0
                && all.All(c => fullSeen.Contains(c) || c.Opened.Contains(E_UItype.LobbyRoomInBattle));
        }, "two cards each, full on the last to load");
        Assert.All(cardsSeen.Values, names => Assert.Equal(["阿甲", "阿乙"], names));
        StepAll(all, () => all.All(c => c.Opened.Contains(E_UItype.LobbyRoomInBattle)), "the battle screens");
        Assert.Equal([aId, bId], w.Read(() => Screen(w)!.GamePaopao!.BattleArtistDollDic!.Keys.Order().ToArray()));

        // The watcher hears the music and sees the dolls dance, with no notes and no progress bar; every screen counts one watcher.
        int liveNotesOnTheWatcher = 0;
        void WatchTheWatcher() => liveNotesOnTheWatcher = Math.Max(liveNotesOnTheWatcher, w.Read(() => Screen(w)?.m_NodeList.Count ?? 0));
        StepAll(all, () => OtherScore(a, bId) > 0 && OtherScore(b, aId) > 0 && OtherScore(w, aId) > 0 && OtherScore(w, bId) > 0,
            "the scores, on every screen", eachFrame: WatchTheWatcher);
        // Every screen ranks the dancers by their live scores, the member list's order on a tie.
        foreach (var c in all) RankedByScore(c);
        string dancing = a.Read(() => Screen(a)!.GamePaopao!.BattleArtistDollDic![aId].DollBodyAnimator!.CurrentStateName)!;
        Assert.Equal(GameState.Play, a.Read(() => Screen(a)!.GamePaopao!.BattleState));
        Assert.Equal(GameState.Stop, w.Read(() => Screen(w)!.GamePaopao!.BattleState));
        // The begin and the first scores may come in one frame: the music has then just started.
        StepAll(all, () => w.Read(() => Screen(w)!.GamePaopao!.DanceAudioSource is { IsPlaying: true, Time: > 0 }), "the watcher hears the music", 300, WatchTheWatcher);
        Assert.All(w.Read(() => Screen(w)!.GamePaopao!.BattleArtistDollDic!.Values.Select(d => d.DollBodyAnimator!.CurrentStateName).ToList()),
            state => Assert.Equal(dancing, state));
        Assert.False(w.Read(() => w.Driver.Find(Battle + "/Bottom/Image").ActiveInHierarchy), "the watcher has no progress bar");
        foreach (var c in all) Assert.Equal("1", c.Read(() => c.Driver.TextOf(Battle + "/Left/Image/Text_WatchCount")));
        // The top bar, the player column, the progress bar and the combo have slid in on every screen.
        foreach (var c in all) Assert.All(Slides(c), s => Assert.True(System.Numerics.Vector3.Distance(s.Shown, s.At) < 0.01f, $"{s.At} is not {s.Shown}"));

        // B's song ends early (a shorter clip): B reports its end at once, and A dances on to the end of its own.
        b.Do(() => Screen(b)!.GamePaopao!.DanceAudioSource!.Time = Screen(b)!.GamePaopao!.DanceAudioSource!.Clip!.Length);
        bool resultsBeforeTheFirstsEnd = false;
        void WatchTheResults()
        {
            WatchTheWatcher();
            if (Volatile.Read(ref firstEnds) == 0 && all.Any(c => c.Read(() => Screen(c)?.Settlement is { IsOpen: true }))) resultsBeforeTheFirstsEnd = true;
        }
        StepAll(all, () => all.All(c => c.Read(() => Screen(c)?.Settlement is { IsOpen: true })), "the results", 10_000, WatchTheResults);
        Assert.False(resultsBeforeTheFirstsEnd, "an early end cut the others' dance short");
        Assert.True(a.Read(() => Screen(a)!.GameTime >= Screen(a)!.GamePaopao!.DanceAudioSource!.Clip!.Length));
        Assert.Equal(0, liveNotesOnTheWatcher);
        foreach (var c in all)
        {
            var cards = c.Read(() => Screen(c)!.Settlement!.mSettlementtItems.Where(i => i.Node.ActiveSelf)
                .Select(i => (Name: i.mText_PlayerName!.Content, Score: int.Parse(i.mText_PlayerScore!.Content), Grade: i.mGrade_star!.Content)).ToList());
            Assert.Equal(2, cards.Count);
            Assert.True(cards[0].Score >= cards[1].Score);
            Assert.All(cards, card => Assert.Contains(card.Grade, new[] { "S", "A", "B", "C", "D" }));
            long winner = cards[0].Name == "阿甲" ? aId : bId;
            Assert.Equal([(winner, true), (winner == aId ? bId : aId, false)], c.Read(() => Screen(c)!.GamePaopao!.BattleArtistDollDic!
                .Select(d => (d.Key, d.Value.DollBodyAnimator!.GetBool("win"))).OrderByDescending(d => d.Item2).ToArray()));
            WinnerInTheShot(c, winner);
        }
        // Had the other won, its shot would be as whole: the camera stands clear of the dancer beside it on either place.
        long other = a.Read(() => Screen(a)!.GamePaopao!.BattleArtistDollDic!.Keys.Single(id => !Screen(a)!.GamePaopao!.BattleArtistDollDic![id].DollBodyAnimator!.GetBool("win")));
        a.Do(() =>
        {
            var dolls = Screen(a)!.GamePaopao!.BattleArtistDollDic!;
            PaopaoCameraController.Instance!.LobbyBattleResult(dolls[other].ObjEntity!, dolls.Where(d => d.Key != other).Select(d => d.Value.ObjEntity!).ToList());
        });
        WinnerInTheShot(a, other);
        // For the results they slide out again; the back button stays, as it is the way out.
        foreach (var c in all) c.Rt.Step(30);
        foreach (var c in all) Assert.All(Slides(c), s => Assert.True(System.Numerics.Vector3.Distance(s.Shown + s.Offset, s.At) < 0.01f, $"{s.At} is not out"));
        // Each dancer's experience is credited and pushed with its attributes.
        foreach (var (c, account) in new[] { (a, "舞甲"), (b, "舞乙") })
        {
            int exp = server.World.Locked(() => server.World.AccountFor(account).Player!.Attr.Exp);
            Assert.True(exp >= 10, $"{account} earned {exp}");
            await c.StepUntil(() => c.Read(() => protocol.ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.Arrt?.Exp) == exp, account + "'s experience");
        }
        var records = server.World.AccountFor("舞甲").Player!.DanceRecords;
        Assert.True(records[(23, 1)] > 0);
        Assert.Empty(server.World.AccountFor("看丙").Player!.DanceRecords);
        Assert.All(w.Read(WaitRoomMusicRank.GetMusicRankData), song => Assert.Equal(0, song.Score));
        Assert.Contains(a.Read(WaitRoomMusicRank.GetMusicRankData), song => song.MusicID == 23 && song.Score > 0);

        // Back: 156, 157, and all three are in the wait room again; the watcher never sent a score or an end.
        foreach (var c in all)
        {
            // A dancer's experience shows in the reward popup over the results.
            if (c != w) await Inventory.Rewards.CloseGrid(c);
            await c.Press(Battle + "/Right/ButtonBack");
            await c.Press(HeadlessClient.BoxPath + "/Button_OK");
        }
        StepAll(all, () => all.All(c => c.Opened.LastOrDefault() == E_UItype.LobbyWaitRoom), "the wait rooms");
        Assert.Contains(server.Received, f => f.Id == MessageID.C2SLeaveCalcDanceRoom && f.AccountId == watcherAccount);
        w.SentSoFar();
        Assert.Equal((0, 0), (watcherScores, watcherEnds));

        // The record comes back on asking.
        a.Do(WaitRoomRequests.C2S_GetLeisureHallMusicRecord);
        await a.StepUntil(() => a.Read(() => WaitRoom.MusicRecord.Records.Count) == 1, "the song records");
        Assert.Equal((HallMusicRecordKey.Of(23, 1), records[(23, 1)]), a.Read(() => (WaitRoom.MusicRecord.Records[0].MusicId, WaitRoom.MusicRecord.Records[0].ScoreRecored)));

        // A logs in again and opens a room of its own: the music settings' score column shows the song's record.
        a.Dispose();
        using var again = new HeadlessClient(frameDelta: 1f / 30f, server);
        await again.LoginUntil("舞甲", E_UItype.Home);
        await again.Press(Home + "MainMenu/_Button_Hall");
        await again.StepUntil(() => again.Opened.Contains(E_UItype.LobbyRoom), "the room list again");
        await again.Press(Lobby + "Button_CreateRoom");
        await again.Press(Lobby + "Dialog/CreateRoomDialog/_Button_Create");
        await again.StepUntil(() => again.Read(() => UIWaitRoomPanel.Instance is { IsShow: true, Showing.IsCompleted: true } p && p.PendingRoomEvents == 0), "a's new room");
        await again.StepUntil(() => again.Read(() => WaitRoom.MusicRecord.Records.Count) == 1, "the song records");
        await again.Press(RoomPanel + "Top/ButtonPointer_MusicSet");
        again.Rt.Step(30);
        // The column at a level is filled when the level is chosen: normal, then easy, the dance's level.
        await again.Press(RoomPanel + "WaitRoomSetting/MusicSet/SelectGameMusic/ImageTitle/Toggle2");
        await again.Press(RoomPanel + "WaitRoomSetting/MusicSet/SelectGameMusic/ImageTitle/Toggle1");
        var dialog = again.Read(() => (WaitRoomMusicSet)UIWaitRoomPanel.Instance!.GetRoomDialogClass(EWaitRoomDialogType.eMusicSet)!);
        string record = records[(23, 1)].ToString(System.Globalization.CultureInfo.InvariantCulture);
        await again.StepUntil(() => again.Read(() => dialog.Items.FirstOrDefault(i => i.MusicID == 23)?.HighestScore) == record, "the song's record in the column");
    }

    [Fact]
    public async Task ADancerWhoseScreenComesUpAfterTheDanceBeganDancesIt()
    {
        // The dance begins as soon as one dancer has loaded.
        using var server = DanceServer(TimeSpan.Zero);
        var (a, _) = await RoomPlayers.LogIn(server, "先甲", "阿甲");
        var (b, bId) = await RoomPlayers.LogIn(server, "迟乙", "阿乙");
        using (a)
        using (b)
        {
            await RoomPlayers.Host(a);
            await RoomPlayers.Join(b);
            await RoomPlayers.Ready(b, a, bId);
            await RoomPlayers.Start(a);
            // B's frames wait while A loads and the dance begins, so B hears the begin before its battle screen is up.
            StepAll([a], () => a.Read(() => Screen(a)?.GamePaopao?.BattleState) == GameState.Play, "a dancing");
            StepAll([a, b], () => b.Read(() => Screen(b)?.GamePaopao?.BattleState) == GameState.Play && OtherScore(a, bId) > 0,
                "b dancing, its scores on a's screen");
        }
    }

    [Fact]
    public async Task ADancerWhoseDollCouldNotBeMadeOnAScreenStillRanksThere()
    {
        using var server = DanceServer(Waits.Bound(TimeSpan.FromSeconds(15)));
        var (a, aId) = await RoomPlayers.LogIn(server, "缺偶甲", "阿甲");
        var (b, bId) = await RoomPlayers.LogIn(server, "缺偶乙", "阿乙");
        using (a)
        using (b)
        {
            // On A's machine the second dancer's doll does not come (a part that will not load, say).
            a.Do(() =>
            {
                var links = BattleManager.Links;
                var make = links.CreatePlayerDoll;
                int made = 0;
                links.CreatePlayerDoll = (models, sex) => made++ == 1 ? Task.FromResult<IBattleDoll?>(null) : make(models, sex);
            });
            await RoomPlayers.Host(a);
            await RoomPlayers.Join(b);
            await RoomPlayers.Ready(b, a, bId);
            await RoomPlayers.Start(a);
            StepAll([a, b], () => OtherScore(a, bId) > 0 && OtherScore(b, aId) > 0, "the scores on both screens");
            Assert.Equal([aId], a.Read(() => Screen(a)!.GamePaopao!.BattleArtistDollDic!.Keys.ToArray()));
            RankedByScore(a);
        }
    }

    // What a client's battle screen holds, so a wait that times out says which dancer went missing where.
    private static string Holds(HeadlessClient c) => c.Read(() => Screen(c) is { } s
        ? $"{c.Opened.LastOrDefault()}: {s.GamePaopao?.BattleState}, scores {string.Join(",", s.m_DicPlayers_Score.Select(e => $"{e.Key}={e.Value}"))}, "
            + $"dolls {string.Join(",", s.GamePaopao?.BattleArtistDollDic?.Keys ?? Enumerable.Empty<long>())}, "
            + $"note templates {(s.m_TouchNode is null ? "missing" : "there")}, own score {s.GameScore} at {s.GameTime:0.0} s{Trouble(c)}"
        : $"{c.Opened.LastOrDefault()}, no battle screen{Trouble(c)}");

    private static string Trouble(HeadlessClient c) =>
        string.Concat(c.Rt.Log.Where(e => e.Level >= Engine.LogLevel.Warning).Select(e => e.Message).Distinct().TakeLast(4).Select(m => " | " + m));

    private static void RankedByScore(HeadlessClient c) => c.Do(() =>
    {
        var screen = Screen(c)!;
        var expected = screen.m_DicPlayers_Score.OrderByDescending(e => e.Value).Select(e => e.Key).ToArray();
        var shown = screen.m_RhythmPlayerItem.Where(i => i is { Active: true }).OrderBy(i => i!.PlayerIndex).Select(i => i!.PlayerID).ToArray();
        Assert.Equal(expected, shown);
    });

    private static List<(System.Numerics.Vector3 Shown, System.Numerics.Vector3 Offset, System.Numerics.Vector3 At)> Slides(HeadlessClient c) =>
        c.Read(() => c.Driver.Find(Battle).GetComponentsInChildren<UITweenAnimation>(includeInactive: true)
            .Select(t => (t.Shown, t.offset, t.Node.LocalPosition)).ToList());

    private static int OtherScore(HeadlessClient c, long other) =>
        c.Read(() => Screen(c)?.m_DicPlayers_Score.GetValueOrDefault(other) ?? 0);
}
