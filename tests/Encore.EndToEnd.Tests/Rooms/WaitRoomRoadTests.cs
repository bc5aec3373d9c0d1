/*
 * Checks the paths where a room's start or a side button takes an unusual turn, by pressing
 * buttons in one to three headless clients and then comparing their screens with the server's own
 * state. A test starts its own server, logs players in, and forms the room with the shared steps
 * Host, Join, Ready and Start. Statics such as UIWaitRoomPanel.Instance differ from client to
 * client, so they are read inside that client's Read. After a press, a StepUntil condition or a
 * fixed number of frames must pass before the result is looked at. Two tests give their clients a
 * reduced content folder through BundleFolder and delete it in a finally block.
 */
using Encore.EndToEnd.Tests.Net;
using Encore.LocalServer;
using Google.Protobuf;
using Message;
using static Encore.EndToEnd.Tests.Rooms.RoomPlayers;
using Dance = protocol.ProtocolPaopaoBatttle.SendCallback;
using Games = protocol.protocolMiniGame.SendCallback;

namespace Encore.EndToEnd.Tests.Rooms;

/// <summary>
/// What a player meets around a room's start and its side buttons, with whole clients driven through their screens
/// against the local server: a start that fails, a lone dancer, a kick in the middle of a couple action, a side
/// screen that cannot open.
/// </summary>
public sealed class WaitRoomRoadTests
{
    /// <summary>A copy of the packed content without some of its bundle files.</summary>
    private static string ContentWithout(params string[] files)
    {
        // The caller owns the returned temporary folder and has to delete it. The names in files
        // are relative to the content root, in the platform's own separators.
        string from = HeadlessClient.AppFolder("content");
        string to = Directory.CreateTempSubdirectory("encore-content-").FullName;
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            // File.Copy does not create folders, so the target's folder is made first; for one
            // that already exists the call does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // File.Delete passes silently over a name that is not there, so a misspelt file would
        // leave the copy complete and the failure under test would not happen.
        foreach (var file in files) File.Delete(Path.Combine(to, file));
        return to;
    }

    /// <summary>A taps B's doll and asks B to hold hands; B accepts; both are in the couple action.</summary>
    private static async Task HoldHands(HeadlessClient a, HeadlessClient b, long bId)
    {
        // Both dolls must already be on a's screen, and both players must be free. The method
        // returns once each client reports the couple action itself, because a's state alone says
        // nothing about what b has reached.
        const string menu = Room + "GameRoot/";
        await CasualGamesTests.TapDoll(a, bId, WaitRoomGameHud.OtherTemplate);
        await a.Press(Room + "HUDRoot/GameHudItemOther(Clone)/_button_GameTwo");
        a.Rt.Step(2);
        await a.Press(menu + "ActionRoot/CoupleActionMenu/_ScrollView_Action/_Content/21");
        // The invitation travels through the server, so b's panel is waited for before its OK
        // button is pressed.
        await b.StepUntil(() => CasualGamesTests.Shown(b, menu + "InvitedPanel"), "b is asked to hold hands");
        await b.Press(menu + "InvitedPanel/Button_OK");
        foreach (var c in new[] { a, b })
            await c.StepUntil(() => c.Read(() => Client.Rooms.Casual.CasualMiniGameMenu.instance!.isCoupleActionState), "the couple action starts");
    }

    [Fact]
    public async Task AStartThatFailsOnEveryClientLeavesThePlayersInTheRoomAndTheRoomStartableAgain()
    {
        using var server = new LocalGameServer(recordFrames: true);
        // The limits are set before the server starts and are kept short, so that giving up on the
        // dance fits well within the 30 s wait further down.
        server.Hall.DanceBeginTimeout = TimeSpan.FromMilliseconds(300);
        server.Hall.DanceLoadTimeout = TimeSpan.FromSeconds(1);
        server.Start();
        // The song is here, so the start goes out; the dance's controller is not, so no client can begin the dance.
        string content = ContentWithout(Path.Combine("runAnimaControll", "dance023.asset"));
        // The clients' using blocks lie inside this try, so both clients are disposed before the
        // finally block deletes the folder they read from.
        try
        {
            // Both clients get the same reduced folder. If one of them had the controller, the
            // dance could begin for that player and the room would not fall back.
            var (a, _) = await LogIn(server, "败甲", "阿甲", options: o => o with { BundleFolder = content });
            var (b, bId) = await LogIn(server, "败乙", "阿乙", options: o => o with { BundleFolder = content });
            using (a)
            using (b)
            {
                await Host(a);
                await Join(b);
                await Ready(b, a, bId);
                await Start(a);

                // Neither can dance it: each says so and stays; the server gives the dance up and the room waits again.
                foreach (var c in new[] { a, b })
                    await c.StepUntil(() => c.LastTip == "缺少角色控制器 无法开始", "the missing controller's tip");
                // A missing room gives a null State, which does not equal 0, so this passes only
                // while a still holds a room. The count of exactly one start request shows that
                // the room came back without anyone asking again.
                await a.Rt.StepUntilAsync(() => a.Read(() => protocol.ProtoclLobbyRoom.SendCallback.CurrentRoom?.State) == 0
                    && server.ReceivedIds.Count(id => id == MessageID.C2SStartDance) == 1, TimeSpan.FromSeconds(30), "the room waiting again");
                foreach (var c in new[] { a, b })
                {
                    // The wait room is still the last screen opened, and the loading screen was
                    // not opened at all: the failure is caught before the screens change, not
                    // undone afterwards.
                    Assert.Equal(E_UItype.LobbyWaitRoom, c.Opened.Last());
                    Assert.NotNull(Panel(c));
                    Assert.DoesNotContain(E_UItype.LobbyLoadBattle, c.Opened);
                }
                // The announcement unreadied everyone: b's button offers ready again, and a waits for it.
                Assert.True(Active(b, "Bottom/Button_GameNoReady"));
                await Ready(b, a, bId);
                await Start(a);
                // The first start already counted as one announcement, so 2 means the server
                // accepted this one as well.
                await a.StepUntil(() => a.Read(() => Dance.Announcements) == 2, "the second start taken");
            }
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public async Task AHostOnAWatchSeatStartsTheDanceOfOneDancerWhoIsNotReady()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        var (a, _) = await LogIn(server, "独甲", "阿甲");
        var (b, _) = await LogIn(server, "独乙", "阿乙");
        var (c, _) = await LogIn(server, "独丙", "阿丙");
        using (a)
        using (b)
        using (c)
        {
            await Host(a);
            await Join(b);
            await Join(c);
            // B goes to watch; A leaves, so B hosts from the watch seat and C dances alone, not ready.
            await b.Press(Room + "Bottom/Toggle_BattleState");
            // Seat counts from 0 and the first four seats are for dancers, so 4 is the first watch
            // seat.
            await b.StepUntil(() => b.Read(() => UIWaitRoomPanel.Instance!.Seat(4).PlayerName) == "阿乙", "b on a watch seat");
            await a.Press(Room + "Button_Back");
            // The host role passes to b by a message after a has left. The start is pressed only
            // when b's own client knows it is the host.
            await b.StepUntil(() => b.Player.SelfOwner, "b hosts");

            await Start(b);

            foreach (var x in new[] { b, c })
                await x.StepUntil(() => x.Opened.Contains(E_UItype.LobbyLoadBattle), "the dance's loading screen");
            // The loading screen opens for dancer and watcher alike; SelfDances is what tells the
            // two apart.
            Assert.True(c.Read(() => Dance.SelfDances));
            Assert.False(b.Read(() => Dance.SelfDances));
        }
    }

    [Fact]
    public async Task AKickInTheMiddleOfACoupleActionEndsItForTheKickedMemberAndItsPartner()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        var (a, _) = await LogIn(server, "踢甲", "阿甲");
        var (b, _) = await LogIn(server, "踢乙", "阿乙", PlayerSex.Boy);
        var (c, cId) = await LogIn(server, "踢丙", "阿丙");
        using (a)
        using (b)
        using (c)
        {
            await Host(a);
            await Join(b);
            await Join(c);
            // a needs b in its seat list to kick it, and b needs c's doll to tap it, so these two
            // are waited for. The count of 3 includes the client's own doll.
            foreach (var x in new[] { a, b })
                await x.StepUntil(() => x.Read(() => UIWaitRoomPanel.Instance!.Dolls.Count) == 3, "everyone seen");
            await HoldHands(b, c, cId);
            Assert.Equal(1, server.Hall.RunningGames);

            await a.Press(Room + "LeftTop/JoinBattle/LeftPlayItem1/_Image_IconBG");
            a.Rt.Step(10); // the pop-up grows open
            // On a seat taken by another member the host's _Button_Invitation is the kick; on an
            // empty seat the same button locks. LeftPlayItem1 is the second seat, where b sits as
            // the first to join.
            await a.Press(Room + "LeftTop/JoinBattle/LeftPlayItem1/LockItemAction/_Button_Invitation");

            // b already passed through the lobby on its way into the room, so a single opening
            // proves nothing; the second one is the return after the kick.
            await b.StepUntil(() => b.LastTip.Contains(UIWaitRoomPanel.KickedText) && b.Opened.Count(o => o == E_UItype.LobbyRoom) >= 2, "b put out");
            Assert.False(b.Read(() => Games.IsPlayAction));
            await c.StepUntil(() => c.Read(() => !Games.IsPlayAction && UIWaitRoomPanel.Instance!.Dolls.Count == 2), "c's couple action over");
            // Without an animator the state name is null and the wait goes on, so this cannot pass
            // on a doll that is still being built.
            await c.StepUntil(() => c.Read(() => UIWaitRoomPanel.Instance!.Dolls[cId].DollBodyAnimator?.CurrentStateName) == "Idle", "c stands again");
            // The server must let go of the game as well as the clients: no running game and no
            // open invitation may outlive the kick.
            Assert.Equal((0, 0), (server.Hall.RunningGames, server.Hall.PendingInvitations));
        }
    }

    [Theory]
    [InlineData(E_DollBodyID.eCoat)]
    [InlineData(E_DollBodyID.eHair)]
    [InlineData(E_DollBodyID.eShoes)]
    public async Task AnOutfitAMemberSavesIsWornByItsDollOnTheOtherMembersScreenPartByPart(E_DollBodyID slot)
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        var (a, _) = await LogIn(server, "衣甲" + (int)slot, "阿甲");
        // A new character owns only its starting clothes: B's second piece of the slot comes as the shop would give it.
        Assert.Equal(ERROR.Scuess, server.World.TryCreatePlayer(server.World.AccountFor("衣乙" + (int)slot), "阿乙", PlayerSex.Girl, 201, out var second));
        // The id is built from the slot's number: a slot numbered 3 would give 2020000 + 300 + 2 =
        // 2020302. The grant comes before b logs in, so b's client starts with the piece already
        // among its items.
        server.World.Grant(second!, [new SimpleItem { ItemConfigId = 2020000 + (int)slot * 100 + 2, ItemCount = 1, Duration = -1 }]);
        var (b, bId) = await LogIn(server, "衣乙" + (int)slot, "阿乙");
        using (a)
        using (b)
        {
            await Host(a);
            await Join(b);
            await a.StepUntil(() => a.Read(() => UIWaitRoomPanel.Instance!.Dolls.Count) == 2, "a sees b");

            // B swaps one piece for another of its own of the same slot and saves the outfit.
            var player = server.World.AccountFor("衣乙" + (int)slot).Player!;
            // The outfit updated last counts as the one worn. ToList copies its ids, so the swap
            // below does not touch the server's outfit before the request arrives. The ids are
            // those of owned items, not of their configuration rows.
            var worn = player.Outfits.Values.MaxBy(o => o.UpdateTime)!.ClothIds.ToList();
            // Items that are not clothing have no wardrobe piece and drop out here. Both First
            // calls below throw if b does not own two pieces of the slot, which is why the second
            // one was granted.
            var pieces = player.Items.Select(i => (Item: i, Piece: server.World.Wardrobe.Piece(i.ItemConfigId))).Where(p => p.Piece is not null).ToList();
            var swapped = pieces.First(p => worn.Contains(p.Item.ItemId) && p.Piece!.Slot == (int)slot);
            var other = pieces.First(p => p.Piece!.Slot == swapped.Piece!.Slot && !worn.Contains(p.Item.ItemId));
            // Replacing in place keeps the other ids and their order, so the request differs from
            // the worn outfit in one piece.
            worn[worn.IndexOf(swapped.Item.ItemId)] = other.Item.ItemId;
            // These references are taken before the save. Assert.Same later compares them by
            // identity, so a doll rebuilt from equal parts would fail.
            var kept = a.Read(() => UIWaitRoomPanel.Instance!.Dolls[bId].SlotParts.Where(p => p.Key != (ushort)slot).ToDictionary(p => p.Key, p => p.Value));
            var outfit = new ClothGroup { GroupId = 1 };
            outfit.ClothIds.AddRange(worn);
            b.Do(() => protocol.ProtoclCloth.ReceiveRequest.C2SUpdateClothGroup(MessageID.C2SUpdateClothGroup, new C2SUpdateClothGroup { Cloth = outfit }.ToByteArray()));

            // The doll lists its parts by model name, so the item's configuration id is first
            // looked up in the fashion table and its model then turned into that form.
            var model = a.Read(() => DollAssembling.GetDollAssembing(ItemDataManager.Instance!.FashionData.DataList.First(r => r.id == other.Item.ItemConfigId).model!));
            await a.StepUntil(() => a.Read(() => UIWaitRoomPanel.Instance!.Dolls[bId].CharacterPartList!.Contains(model)), "b's new piece on a's screen");
            // Only that piece changed: every other part is the same object as before.
            Assert.All(kept, p => Assert.Same(p.Value, a.Read(() => UIWaitRoomPanel.Instance!.Dolls[bId].SlotParts[p.Key])));
            Assert.Contains(a.Rt.Log, l => l.Message == "changecloths");
        }
    }

    /// <summary>
    /// The number in function is what the client must report in C2SSyncOpenFunction when the screen
    /// opens, 1 for the bag and 2 for the tasks. It also goes into the account and player names.
    /// </summary>
    [Theory]
    [InlineData("_Button_Bag", E_UItype.Bag, "BagPanel(Clone)", 1)]
    [InlineData("_Button_Tasks", E_UItype.Task, "TaskPanel(Clone)", 2)]
    public async Task ASideScreenOpensOverTheRoomAndItsBackButtonReturnsThePlayerToTheRoom(string button, E_UItype screen, string panel, int function)
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        var (a, _) = await LogIn(server, "包甲" + function, "阿包" + function);
        var (b, bId) = await LogIn(server, "包乙" + function, "阿乙" + function);
        using (a)
        using (b)
        {
            await Host(a);
            await Join(b);
            await a.StepUntil(() => a.Read(() => UIWaitRoomPanel.Instance!.Dolls.Count) == 2, "a sees b");
            var camera = a.Read(() => a.Rt.Runtime.Scenes.FindWithTag(CameraTag.LobbyWaitRoomCamera)!.GetComponent<Engine.Rendering.Camera>()!);
            System.Numerics.Vector2 At() => a.Read(() => UIWaitRoomPanel.Instance!.Node.GetComponent<Engine.Ui.RectTransform>()!.AnchoredPosition);

            await a.Press(Room + "Right/_Button_Function");
            await a.Press(Room + "Right/ImageBG/" + button);
            await a.StepUntil(() => a.Opened.Contains(screen) && a.Read(() => UIWaitRoomPanel.IsOpenOtherPanel), "the side screen over the room");
            // The room is not closed under a side screen: its panel is pushed 20000 units aside
            // and its camera switched off. Coming back therefore means position zero and the
            // camera on again, as checked below.
            Assert.Equal(new System.Numerics.Vector2(20000, 0), At());
            Assert.False(a.Read(() => camera.Enabled));
            Assert.Contains(a.SentSoFar(), f => f.Id == MessageID.C2SSyncOpenFunction && C2SSyncOpenFunction.Parser.ParseFrom(f.Body).Function == function);

            await a.Press(HeadlessClient.PanelRoot + panel + "/_TopMenu/_Button_Return");
            await a.StepUntil(() => !a.Read(() => UIWaitRoomPanel.IsOpenOtherPanel), "back in the room");
            Assert.Equal(System.Numerics.Vector2.Zero, At());
            Assert.True(a.Read(() => camera.Enabled));
            Assert.True(a.Read(() => UIWaitRoomPanel.Instance!.IsShow && UIWaitRoomPanel.IsLobbyFunction));
            // Panel and camera could both be back while the dolls stay hidden, so b's doll is
            // checked separately.
            Assert.True(a.Read(() => UIWaitRoomPanel.Instance!.Dolls[bId].CharacterObject!.ActiveInHierarchy));
            // The room answers again: the watch list opens.
            await a.Press(Room + "LeftTop/_Button_Watch");
            Assert.True(Active(a, "LeftTop/WatchBattle"));
        }
    }

    [Fact]
    public async Task ASideScreenThatCannotOpenLeavesThePlayerInTheRoomAsItWas()
    {
        // Every side screen exists, so this client reads a copy of the bundles without the friend screen's.
        const string button = "_Button_Friends";
        var bundles = Directory.CreateTempSubdirectory("encore-nofriends").FullName;
        string content = HeadlessClient.AppFolder("content");
        foreach (var file in Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(content, file);
            // Separators are unified and case ignored, so the friend screen's bundle is recognised
            // whichever way the platform spells its path.
            if (relative.Replace('\\', '/').Equals("uipanel/friendpanel.asset", StringComparison.OrdinalIgnoreCase)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(bundles, relative))!);
            // Links spare copying the whole content. The recursive delete at the end removes the
            // links and leaves the files they point to.
            File.CreateSymbolicLink(Path.Combine(bundles, relative), file);
        }
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        var (a, _) = await LogIn(server, "侧" + button.Length, "阿侧", options: o => o with { BundleFolder = bundles });
        using (a)
        try
        {
            await Host(a);
            await a.Press(Room + "Right/_Button_Function");
            await a.Press(Room + "Right/ImageBG/" + button);
            // A screen that fails to open gives no signal to wait for, so a fixed number of frames
            // is allowed before the button is pressed again.
            a.Rt.Step(30);
            await a.Press(Room + "Right/ImageBG/" + button);
            a.Rt.Step(30);

            var panel = Panel(a)!;
            Assert.Equal(System.Numerics.Vector2.Zero, a.Read(() => panel.Node.GetComponent<Engine.Ui.RectTransform>()!.AnchoredPosition));
            Assert.False(a.Read(() => UIWaitRoomPanel.IsOpenOtherPanel));
            Assert.True(a.Read(() => a.Rt.Runtime.Scenes.FindWithTag(CameraTag.LobbyWaitRoomCamera)!.GetComponent<Engine.Rendering.Camera>()!.Enabled));
            Assert.True(a.Read(() => panel.Dolls.Values.All(d => d.CharacterObject!.ActiveInHierarchy)));
            Assert.Equal(E_UItype.LobbyWaitRoom, a.Ui.LastUI);
            // The button was pressed twice, yet exactly one loading error is expected. The server
            // must not hear of an opened function either, since no screen came up.
            Assert.Single(a.Rt.Errors, e => e.StartsWith(UIManager.LoadingError, StringComparison.Ordinal));
            Assert.DoesNotContain(a.SentSoFar(), f => f.Id == MessageID.C2SSyncOpenFunction);
            // The room still answers: the watch list opens.
            await a.Press(Room + "LeftTop/_Button_Watch");
            Assert.True(Active(a, "LeftTop/WatchBattle"));
        }
        finally { Directory.Delete(bundles, true); }
    }
}
