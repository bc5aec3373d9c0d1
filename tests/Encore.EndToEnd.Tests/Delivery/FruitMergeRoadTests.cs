/*
 * Logs a headless client in to the home screen, opens the mini-game overlay by its button and
 * drops one fruit with a simulated pointer. Client state is read and changed through the client's
 * Read and Do helpers, and frames advance between those calls. The press must wait until the game
 * reports that it takes input, and the waiting fruit must be remembered before the release,
 * because the game then puts another in the same static field.
 */
using System.Numerics;
using Encore.Client.assets.delivery;
using Encore.Client.Rooms.MiniGame;
using Encore.EndToEnd.Tests.Net;
using Encore.Engine.Physics;
using Encore.LocalServer;
using Message;
using Fm = Encore.Client.Rooms.MiniGame.WatermelonGameController;

namespace Encore.EndToEnd.Tests.Delivery;

/// <summary>The fruit-merge game of the whole client's full-package overlay, opened by its button and played by the pointer.</summary>
public sealed class FruitMergeRoadTests
{
    private const string Overlay = HeadlessClient.PanelRoot + "MiniGame/";

    [Fact]
    public async Task TheOverlaysGameButtonOpensTheGameAndAPressAndReleaseOverItsPictureDropsTheWaitingFruit()
    {
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        server.World.TryCreatePlayer(server.World.AccountFor("果园"), "阿果", PlayerSex.Girl, 201, out var p);
        p!.Attr = new PlayerAttr { Level = 10 };
        using var c = new HeadlessClient(server: server);
        await c.LoginUntil("果园", E_UItype.Home);

        // As the full-package offer's OK does: the overlay's layer on, then its run shows the bars.
        c.Do(() => UIManager.Instance!.OpenMiniGameUI = true);
        await c.StepUntil(() => c.Read(() => MiniGame.Instance is not null), "the overlay starts");
        c.Do(() => { MiniGame.Instance!.Show(); MiniGame.Instance.EnableMiniGameButton(true); });
        await c.Press(Overlay + "_Image_Down/_Image_MiniGame");
        await c.StepUntil(() => c.Read(() => c.Driver.Find("Game/CanvasMiniGame").ActiveInHierarchy), "the game canvas");
        Assert.True(c.Read(() => c.Driver.Find(Overlay + "_Image_Down_MiniGame").ActiveInHierarchy));
        var game = c.Read(() => c.Driver.Find("Game/CanvasMiniGame/FruitMerge").GetComponent<Fm>()!);
        await c.StepUntil(() => c.Read(() => game.IsReady && game.isOK), "the game takes input");

        var waiting = c.Read(() => Fm.tempObject!);
        var view = c.Read(() => game.View!);
        Assert.Same(view.Texture, c.Read(() => game.m_Camera!.TargetTexture));
        // Pointer input is in window coordinates, so a camera pixel 60 to the right of the centre
        // is converted through the picture that shows the camera's texture.
        var at = c.Read(() => view.CameraToWindow(new Vector2(game.m_Camera!.PixelWidth / 2f + 60, 300)));
        c.Do(() => { c.Rt.Runtime.Input.SetPointer(at); c.Rt.Runtime.Input.SetPointerButton(0, true); });
        // Press and release each get a frame of their own, so the game sees the button held before
        // it sees it let go.
        c.Rt.Step();
        c.Do(() => c.Rt.Runtime.Input.SetPointerButton(0, false));
        c.Rt.Step();

        // The waiting fruit has its Rigidbody2D once it is released, so the component marks the
        // drop.
        Assert.NotNull(c.Read(() => waiting.GetComponent<Rigidbody2D>()));
        var world = c.Read(() => game.ScreenToWorld(game.m_Camera!.PixelWidth / 2f + 60, 0, 0));
        // The fruit may sit up to 0.06 world units to the right of the pointer, but not to its
        // left.
        Assert.InRange(c.Read(() => waiting.Position.X) - world.X, 0f, 0.06f);
        await c.StepUntil(() => c.Read(() => Fm.tempObject is { } next && !ReferenceEquals(next, waiting)), "the next fruit waits");
        await c.StepUntil(() => c.Read(() => waiting.Position.Y < Fm.originPosition.Y - 2), "the dropped fruit falls");
    }
}
