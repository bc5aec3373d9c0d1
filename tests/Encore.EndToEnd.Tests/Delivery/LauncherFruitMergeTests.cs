/*
 * Plays one drop of the fruit-merge game inside the launcher while an update is held open. A first
 * launch installs v1, then the server switches to v2 and stalls the changed tables bundle, so the
 * second opening stays in its download with the game button reachable. The test clicks that
 * button, waits until the game takes input, and presses and releases over its picture.
 */
using System.Numerics;
using Encore.Client.Rooms.MiniGame;
using Encore.Engine.Physics;
using Encore.LocalServer.Resources;
using Fm = Encore.Client.Rooms.MiniGame.WatermelonGameController;

namespace Encore.EndToEnd.Tests.Delivery;

/// <summary>The fruit-merge game of the packed launcher, opened by the bottom bar's button while an update downloads.</summary>
public sealed class LauncherFruitMergeTests
{
    private const string Canvas = "LauncherCanvas/";

    [Fact]
    public async Task TheGameButtonOpensTheGameUnderTheTopBarAndAReleaseDropsTheWaitingFruit()
    {
        using var f = new LauncherFixture(DeliverySets.V1);
        await f.Launch();
        f.Server.SwitchContent(DeliverySets.V2);
        // Without the stall the small update could finish and hand over to Start before the button
        // is clicked.
        f.Server.Faults.Set(ResourceFault.Stall, "config/json");
        f.Open();
        await f.Until(() => f.Events.Contains("B1") && f.Read(() => f.Driver.IsReachable(Canvas + "_Image_Down/_Image_MiniGame")), "the download and its game button");

        f.Driver.Click(Canvas + "_Image_Down/_Image_MiniGame");
        await f.Until(() => f.Read(() => f.Driver.Find(Canvas + "CanvasMiniGame").ActiveInHierarchy), "the game canvas");
        Assert.True(f.Read(() => f.Driver.Find(Canvas + "_Image_Down_MiniGame").ActiveInHierarchy));
        Assert.False(f.Read(() => f.Driver.Find(Canvas + "_Image_Down").ActiveInHierarchy));
        var game = f.Read(() => f.Driver.Find(Canvas + "CanvasMiniGame/FruitMerge").GetComponent<Fm>()!);
        await f.Until(() => f.Read(() => game.IsReady && game.isOK), "the game takes input");
        Assert.Equal("Score:0", f.Read(() => Fm.Text_score!.Text));

        // The static field later points to the next fruit, so the dropped one is kept here for the
        // checks.
        var waiting = f.Read(() => Fm.tempObject!);
        var at = f.Read(() => game.View!.CameraToWindow(new Vector2(game.m_Camera!.PixelWidth / 2f - 50, 260)));
        f.Read(() => { f.T.Runtime.Input.SetPointer(at); f.T.Runtime.Input.SetPointerButton(0, true); return 0; });
        // A step between press and release lets the game see the button held for a frame.
        f.T.Step();
        f.Read(() => { f.T.Runtime.Input.SetPointerButton(0, false); return 0; });
        f.T.Step();
        Assert.NotNull(f.Read(() => waiting.GetComponent<Rigidbody2D>()));
        await f.Until(() => f.Read(() => Fm.tempObject is { } next && !ReferenceEquals(next, waiting)), "the next fruit waits");
        f.Server.Faults.Clear();
    }
}
