/*
 * Drives a headless client against a local server to check the ranking hall: how its places stand
 * apart, which cameras film its stage, where its name plates land on the screen and where a
 * board's close button leads. A test starts the server first, logs in, presses the home's ranking
 * button and waits until the panel shows and the stage's Building task has ended with the expected
 * number of places. Stage state is read inside c.Read through Manager(c). Outline and Corners turn
 * a place or a plate into screen points; the tests that turn the circle write its rotation back
 * before they leave.
 */
using System.Numerics;
using Encore.EndToEnd.Tests.Home;
using Encore.EndToEnd.Tests.Net;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.LocalServer;
using Message;

namespace Encore.EndToEnd.Tests.Social;

/// <summary>The ranking hall through the screens against the local server: seven places that each show apart, with
/// their plate and one figure, however the circle has turned; only the hall's own camera films them; a board's close
/// button goes back to the hall.</summary>
public sealed class RankingHallTests
{
    /// <summary>
    /// Panel and Kinds end in a slash because they only serve as prefixes; Board has none, since it
    /// is also passed by itself to IsVisible and gets "/_Button_Close" added where the button is
    /// meant.
    /// </summary>
    private const string Panel = HeadlessClient.PanelRoot + "RankingPanel(Clone)/";
    private const string Kinds = Panel + "BG/RightConter/RankingListBG/RankingList/Viewport/Content/";
    private const string Board = Panel + "BG/RightConter/_RankingListContent";

    /// <summary>
    /// The server must already be started. The client comes back with the all-time stage of seven
    /// places standing, and the caller owns it and must dispose it.
    /// </summary>
    private static async Task<HeadlessClient> InTheHall(LocalGameServer server, string account)
    {
        var c = await HomeLogin.LogIn(server, account, level: 20);
        await c.Press(HomeLogin.HomeRoot + "BottomMenu/BaseMenu/_Button_Ranking");
        // A shown panel is not enough: the places are built by a task of their own, so the wait
        // also asks for a completed Building and seven children. Reading target any earlier could
        // meet a half-filled stage.
        await c.StepUntil(() => c.Read(() => UIManager.Instance!.PanelDic.TryGetValue(E_UItype.Ranking, out var p) && p.IsShow
            && Manager(c) is { Building.IsCompleted: true } manager && manager.target!.ChildCount == 7), "the hall's stage (last tip: " + c.LastTip + ")", seconds: 60);
        return c;
    }

    /// <summary>
    /// Null as long as the panel has no stage object or that object lacks the component, so the
    /// waits match it with a pattern instead of dereferencing it.
    /// </summary>
    private static RankingModleManager? Manager(HeadlessClient c) => UIRankingPanel.rankingModleManager?.GetComponent<RankingModleManager>();

    /// <summary>A place's outline on the screen: its figure from the foot to the top of its name or word, a figure wide.</summary>
    private static (float L, float B, float R, float T) Outline(Camera camera, Node place, bool leader)
    {
        // The camera's own x axis in world space, so the half width is laid across the view
        // whichever way the circle has turned.
        var right = Vector3.Transform(Vector3.UnitX, camera.Node.Rotation);
        var at = place.Position;
        // A leader's box is 1.95 high against 1.55 for an empty place; both are 0.6 wide, 0.3 to
        // either side of the foot.
        float top = leader ? 1.95f : 1.55f, half = 0.3f;
        var points = new[] { at - right * half, at + right * half, at + Vector3.UnitY * top - right * half, at + Vector3.UnitY * top + right * half }
            .Select(p => camera.WorldToScreenPoint(p)).ToList();
        // The smallest and largest coordinates of the four projected points give an upright box,
        // so two outlines can be compared by plain interval tests.
        return (points.Min(p => p.X), points.Min(p => p.Y), points.Max(p => p.X), points.Max(p => p.Y));
    }

    [Fact]
    public async Task SevenPlacesEachWithItsPlateAndOneFigureShowApartHoweverTheCircleTurns()
    {
        using var server = new LocalGameServer();
        server.Start();
        using var c = await InTheHall(server, "名人堂");
        // The whole sweep runs inside one c.Read, and the test steps no frame between turning the
        // circle and putting it back. Overlaps are gathered and not asserted here, so the rotation
        // is restored even when some are found.
        var overlaps = c.Read(() =>
        {
            var manager = Manager(c)!;
            var places = manager.target!.Children.Where(n => n.ActiveSelf).ToList();
            Assert.Equal(7, places.Count);
            foreach (var place in places)
            {
                // One plate naming a kind, and one figure: a leader's doll (named by its place) or one empty place.
                var plate = Assert.Single(place.Children, n => n.Name == "platform(Clone)");
                Assert.NotEqual("", plate.Find("_TypeName")!.GetComponent<TextMesh>()!.Text);
                Assert.True(place.Name.StartsWith("Vacancy_", StringComparison.Ordinal) || int.TryParse(place.Name, out _), place.Name);
            }
            // The test makes no player besides the one it logs in, and expects exactly one place
            // to hold a leader's doll, with the other six as vacancies.
            Assert.Single(places, p => !p.Name.StartsWith("Vacancy_", StringComparison.Ordinal));
            var camera = UIRankingPanel.RankingModelCamera!;
            var found = new List<string>();
            var turn = manager.Node.LocalRotation;
            // Steps of 3 degrees from 0 to 357 give 120 turns; with 7 places there are 21 pairs
            // per turn, so 2520 comparisons.
            for (int degrees = 0; degrees < 360; degrees += 3)
            {
                // The angle is set outright, not added to the last one, so no rounding error
                // builds up. The places are children of the turned stage, and Outline reads their
                // positions afresh after this line.
                manager.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
                var outlines = places.Select(p => (p.Name, Box: Outline(camera, p, !p.Name.StartsWith("Vacancy_", StringComparison.Ordinal)))).ToList();
                for (int i = 0; i < outlines.Count; i++)
                    for (int j = i + 1; j < outlines.Count; j++)
                    {
                        var (a, b) = (outlines[i].Box, outlines[j].Box);
                        // Two boxes overlap when their spans cross on both axes. The comparisons
                        // are strict, so boxes that merely touch pass: spans 100 to 140 and 140 to
                        // 180 fail b.L < a.R, as 140 is not below 140.
                        if (a.L < b.R && b.L < a.R && a.B < b.T && b.B < a.T)
                            found.Add($"{degrees}°: {outlines[i].Name} {places[i].Position} {a} and {outlines[j].Name} {places[j].Position} {b}");
                    }
            }
            manager.Node.LocalRotation = turn;
            return found;
        });
        Assert.True(overlaps.Count == 0, overlaps.Count + " overlaps, as " + string.Join("; ", overlaps.Take(4)));
    }

    /// <summary>The cameras that draw to the screen and would draw some shown part of the hall's stage.</summary>
    private static List<string> Filming(HeadlessClient c) => c.Read(() =>
    {
        var stage = UIRankingPanel.Instance!.rankingScene!;
        var shown = RenderWorld.Of(c.Rt.Runtime).Renderers.Where(r => r.IsActiveAndEnabled && r.Node.Scene == stage).ToList();
        // Without a shown renderer the result would be empty whichever cameras were on, so a stage
        // that is not there has to fail here.
        Assert.NotEmpty(shown);
        // A camera counts by the layers it sees, not by where it points, and one that draws into a
        // texture is left out. The paths keep the order of CamerasInOrder, and a second camera on
        // the same layers would show up as a second entry.
        return RenderWorld.Of(c.Rt.Runtime).CamerasInOrder()
            .Where(cam => cam.IsActiveAndEnabled && cam.TargetTexture is null && shown.Any(r => cam.SeesLayer(r.Layer)))
            .Select(cam => cam.Node.Path).ToList();
    });

    [Fact]
    public async Task OnlyTheHallsOwnCameraFilmsItsStageAndTheDollCameraComesBackAfter()
    {
        using var server = new LocalGameServer();
        server.Start();
        // Other dancers leading some kinds, so the stage has several leaders' dolls as well as empty places.
        var world = server.World;
        var others = new List<ServerPlayer>();
        foreach (var (name, sex) in new[] { ("领舞甲", PlayerSex.Girl), ("领舞乙", PlayerSex.Boy), ("领舞丙", PlayerSex.Girl) })
        {
            // These players are put straight into the server's world, with no client of their own,
            // before the watching client logs in and asks for the hall.
            Assert.Equal(ERROR.Scuess, world.TryCreatePlayer(world.AccountFor(name), name, sex, sex == PlayerSex.Girl ? 202 : 102, out var p));
            p!.Attr = new PlayerAttr { Level = 18 };
            others.Add(p);
        }
        // The last argument runs 3 for the first player, 3 and 4 for the second, 3, 4 and 5 for
        // the third, so the sums 3, 7 and 12 differ and no two tie. The modulo pairs the last
        // player with the first.
        for (int i = 0; i < others.Count; i++)
            for (int k = 0; k <= i; k++)
                world.FlowersReceived(others[i], others[(i + 1) % others.Count].PlayerId, 1003001, 3 + k);
        world.Like(others[0], others[1].PlayerId, out _);
        // InTheHall is not used here because the doll camera must be read while the home is still
        // in front.
        using var c = await HomeLogin.LogIn(server, "只看名人堂", level: 20);
        bool dollCameraAtHome = c.Read(() => CameraManager.Instance!.ModelCamera!.IsActiveAndEnabled);
        Assert.True(dollCameraAtHome, "the home's doll camera is on before the hall");
        string stageCamera = "CameraMain/CameraPpv";
        await c.Press(HomeLogin.HomeRoot + "BottomMenu/BaseMenu/_Button_Ranking");
        await c.StepUntil(() => c.Read(() => UIManager.Instance!.PanelDic.TryGetValue(E_UItype.Ranking, out var hall) && hall.IsShow
            && Manager(c) is { Building.IsCompleted: true } manager && manager.target!.ChildCount == 7), "the hall's stage", seconds: 60);
        c.Rt.Step(10);
        // Comparing with a one-element list checks two things at once: the hall's camera films the
        // stage, and no other screen camera does.
        Assert.Equal([stageCamera], Filming(c));

        // The weekly stage, and a board and back: still filmed once.
        await c.Press(Panel + "BG/TopConter/_Button_WeekList");
        // The old stage's Building had also completed, so the count of 4 instead of 7 is what
        // tells the weekly stage from the one it replaces.
        await c.StepUntil(() => c.Read(() => Manager(c) is { Building.IsCompleted: true } manager && manager.target!.ChildCount == 4), "the weekly stage", seconds: 60);
        Assert.Equal([stageCamera], Filming(c));
        await c.Press(Kinds + "_Button_FlowersList");
        await c.StepUntil(() => c.Read(() => c.Driver.IsVisible(Board)), "the flowers' board");
        // The board sets up its doll in a task of its own; looking before that has ended could
        // miss a camera the doll brings with it.
        await c.StepUntil(() => c.Read(() => UIRankingPanel.Instance!.m_RankingListCtrl!.StageSetUp is { IsCompleted: true }), "the board's doll", seconds: 60);
        Assert.Equal([stageCamera], Filming(c));
        await c.Press(Board + "/_Button_Close");
        await c.StepUntil(() => c.Read(() => !c.Driver.IsVisible(Board)), "the board closed");
        Assert.Equal([stageCamera], Filming(c));

        // Leaving gives the home its doll camera back as it was.
        await c.Press(Panel + "BG/TopConter/_Button_Return");
        await c.StepUntil(() => c.Read(() => UIManager.Instance!.PanelDic[E_UItype.Home].IsShow), "the home again");
        c.Rt.Step(10);
        Assert.True(c.Read(() => CameraManager.Instance!.ModelCamera!.IsActiveAndEnabled), "the home's doll camera is on again");
    }

    [Fact]
    public async Task ABoardsCloseButtonGoesBackToTheHall()
    {
        using var server = new LocalGameServer();
        server.Start();
        using var c = await InTheHall(server, "看榜单");
        await c.Press(Kinds + "_Button_ConsumerList");
        await c.StepUntil(() => c.Read(() => c.Driver.IsVisible(Board)), "the consumers' board");
        await c.Press(Board + "/_Button_Close");
        await c.StepUntil(() => c.Read(() => !c.Driver.IsVisible(Board)), "the board closed");
        // Ten more steps give a late switch to another panel the time to happen before the checks
        // below.
        c.Rt.Step(10);
        Assert.True(c.Read(() => UIManager.Instance!.PanelDic[E_UItype.Ranking].IsShow && c.Driver.IsReachable(Kinds + "_Button_QuenlitList")));
        // Opened.Last() must not be the home: closing a board may not lead out of the hall.
        Assert.NotEqual(E_UItype.Home, c.Opened.Last());
        Assert.True(c.Read(() => Manager(c) is { Node.ActiveInHierarchy: true }), "the hall's stage is back");
    }
    /// <summary>The four corners of a rectangle on the screen, drawn 3 pixels inside.</summary>
    private static Vector2[] Corners(HeadlessClient c, Node node)
    {
        // The rectangle is in the node's own space; its corners are taken in order round the edge,
        // then go through world space to the screen by way of the root canvas.
        var rect = node.GetComponent<RectTransform>()!.Rect;
        var canvas = node.GetComponentInParent<Canvas>()!.RootCanvas;
        var points = new[] { rect.Min, new Vector2(rect.Min.X, rect.Max.Y), rect.Max, new Vector2(rect.Max.X, rect.Min.Y) }
            .Select(p => c.Driver.Ui.ToScreen(canvas, node.TransformPoint(new Vector3(p, 0)))).ToArray();
        var centre = points.Aggregate(Vector2.Zero, (a, b) => a + b) / 4;
        // The 3 pixels run along the diagonal to the centre, so a neighbour that only shares an
        // edge is not hit. The rectangle needs some size on the screen, since a zero vector cannot
        // be normalised.
        return points.Select(p => p + Vector2.Normalize(centre - p) * 3).ToArray();
    }

    [Fact]
    public async Task EveryLeadersNamePlateShowsItsNameClearOfTheHallsButtonsOnBothStagesHoweverTheCircleTurns()
    {
        using var server = new LocalGameServer();
        server.Start();
        var world = server.World;
        var others = new List<ServerPlayer>();
        foreach (var (name, sex) in new[] { ("周榜甲", PlayerSex.Girl), ("周榜乙", PlayerSex.Boy) })
        {
            Assert.Equal(ERROR.Scuess, world.TryCreatePlayer(world.AccountFor(name), name, sex, sex == PlayerSex.Girl ? 202 : 102, out var p));
            others.Add(p!);
        }
        world.FlowersReceived(others[0], others[1].PlayerId, 1003001, 3);
        world.Like(others[1], others[0].PlayerId, out _);
        using var c = await InTheHall(server, "看名牌");
        // The two players made above and the one logged in are the only names a plate may carry on
        // either stage.
        var names = new[] { "周榜甲", "周榜乙", c.Read(() => Player.Instance.PlayerInfo.PlayerName) };
        var faults = new List<string>();
        // Fetches the manager and the plates anew on each call, because the weekly stage replaces
        // the all-time one. Faults are tagged with the stage's name and asserted together at the
        // end.
        void Look(string stage) => faults.AddRange(c.Read(() =>
        {
            var manager = Manager(c)!;
            var hall = UIRankingPanel.Instance!;
            var plates = hall.m_HUDManager!.Huds.OfType<RankingPlayerHUD>().ToList();
            Assert.NotEmpty(plates);
            var found = new List<string>();
            var turn = manager.Node.LocalRotation;
            for (int degrees = 0; degrees < 360; degrees += 6)
            {
                manager.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
                foreach (var plate in plates)
                {
                    // No frame is stepped between turns, so the plate has to be told to follow its
                    // doll; otherwise its corners would stay where the last frame left them.
                    plate.Follow();
                    string name = plate.m_Text_PlayerName!.Content;
                    if (!names.Contains(name)) found.Add($"{stage} {degrees}°: a plate reads \"{name}\"");
                    // A fault is a corner where the topmost hit belongs to the top bar or the
                    // right-hand list. A corner that hits nothing, or something outside those two,
                    // passes.
                    foreach (var corner in Corners(c, plate.Node))
                        if (c.Driver.Ui.Raycast(corner) is { } hit && (hit.Node.IsChildOf(c.Driver.Find(Panel + "BG/TopConter")) || hit.Node.IsChildOf(c.Driver.Find(Panel + "BG/RightConter"))))
                            found.Add($"{stage} {degrees}°: {name}'s plate lies under {hit.Node.Path} at {corner}");
                }
            }
            manager.Node.LocalRotation = turn;
            return found;
        }));
        Look("all-time");
        await c.Press(Panel + "BG/TopConter/_Button_WeekList");
        await c.StepUntil(() => c.Read(() => Manager(c) is { Building.IsCompleted: true } manager && manager.target!.ChildCount == 4), "the weekly stage", seconds: 60);
        Look("weekly");
        Assert.True(faults.Count == 0, faults.Count + " faults, as " + string.Join("; ", faults.Distinct().Take(6)));
    }
}
