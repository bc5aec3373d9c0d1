/*
 * Checks how the coffee shop's scene reacts over time and to the pointer, mostly by calling the
 * panel directly or feeding raw pointer input and stepping the client a set number of steps. Each
 * test logs in its own account, opens the shop through OpenShop, and then follows one subject:
 * camera and cup, the press over the cup, or the advert. Pointer tests take their target from
 * CupOnScreen, which is only right while the camera is at rest. The last test needs neither client
 * nor shop and checks the countdown text alone.
 */
using System.Numerics;
using Encore.EndToEnd.Tests.Net;
using Encore.Engine.Nodes;
using Encore.Engine.Physics;
using Encore.Engine.Ui;
using Encore.LocalServer;
using Encore.SDK;
using Message;
using protocol;
using Coffee = protocol.ProtocolCoffee.SendCallback;

namespace Encore.EndToEnd.Tests.Home;

/// <summary>
/// The coffee shop's 3D scene in a whole client: the coffee camera's start pose, the cup loaded once, the delays of
/// a move in, what a press over the cup arms (a press over anything else of the set changes nothing), and the advert
/// that gives a free draw back and cools down.
/// </summary>
public sealed class CoffeeShopSceneTests : IDisposable
{
    private const string Panel = HeadlessClient.PanelRoot + "CoffeeShopPanel(Clone)/";
    private const string Bottom = Panel + "BG/BottomConter/";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own
    /// server and world, and no draw or advert count carries over.
    /// </summary>
    private readonly LocalGameServer _server = new(new ServerWorld(), recordFrames: true);

    public CoffeeShopSceneTests() => _server.Start();

    public void Dispose() => _server.Dispose();

    private static UICoffeeShopPanel Shop(HeadlessClient c) => c.Read(() => c.Driver.Find(Panel.TrimEnd('/')).GetComponent<UICoffeeShopPanel>()!);

    private static async Task OpenShop(HeadlessClient c)
    {
        // The first test opens the shop twice in one client, so the wait must look for a new entry
        // in Opened, not just any.
        int opened = c.Opened.Count(o => o == E_UItype.CoffeeShop);
        await c.Press(HomeLogin.HomeRoot + "MainMenu/_Button_CoffeeShop");
        await c.StepUntil(() => c.Opened.Count(o => o == E_UItype.CoffeeShop) > opened && c.Read(() => Shop(c).CoffeeB is { ActiveSelf: true }), "the coffee shop and its cup", 30);
    }

    /// <summary>
    /// The result holds for the camera pose at the time of the call, so it has to be taken again
    /// after the camera has moved.
    /// </summary>
    private static Vector2 CupOnScreen(HeadlessClient c) => c.Read(() =>
    {
        var at = Shop(c).CoffeeCamera!.WorldToScreenPoint(UICoffeeShopPanel.CupPosition
            + new Vector3(0, (global::Encore.Content.Screens.CoffeeSet.Lift + 0.05f) * UICoffeeShopPanel.CupScale, 0));
        return new Vector2(at.X, at.Y);
    });

    [Fact]
    public async Task TheCameraStartsAtItsPoseTheCupLoadsOnceAndOnlyTheFirstMoveInWaitsASecond()
    {
        using var c = await HomeLogin.LogIn(_server, "镜头");
        await OpenShop(c);
        var shop = Shop(c);
        Assert.Equal((UICoffeeShopPanel.CameraStartPosition, true), c.Read(() => (shop.CoffeeCamera!.Node.Position, shop.CoffeeCamera.Node.ActiveInHierarchy)));
        Assert.Equal(19.216f, c.Read(() => shop.CoffeeCamera!.Node.EulerAngles.X), 2);
        Assert.Equal(UICoffeeShopPanel.CupPosition, c.Read(() => shop.CoffeeB!.Position));

        // Move is called directly, without a draw button, so that only its own delay is measured.
        c.Do(() => shop.Move());
        c.Rt.Step(30);
        Assert.False(c.Read(() => shop.DrawAreaShown));
        // The saved flag is already set while the stroke area is still waiting to appear; Back
        // clears it again.
        Assert.True(c.Read(() => Encore.SaveStore.GetBool(SaveStoreKeys.IsCoffeeRewardAd)));
        // 30 and 40 steps make 70 in all: the area is still hidden after the first part and shown
        // after the second, so the delay ends between them.
        c.Rt.Step(40);
        Assert.True(c.Read(() => shop.DrawAreaShown));
        Assert.False(c.Read(() => c.Driver.Find(Panel + "BG/TopConter/Image_Title").ActiveSelf));
        // Hiding the area by hand lets its return be seen. Two steps are enough this time, so the
        // long wait is gone on a repeated move in.
        c.Do(() => { c.Driver.Find(Panel + "Image_UsableArea").SetActive(false); shop.Move(); });
        c.Rt.Step(2);
        Assert.True(c.Read(() => shop.DrawAreaShown));

        // A return within half a second of the move leaves nothing covering the screen.
        c.Do(() => shop.Back());
        // No step is run after Back, so the area, the flag and the mask must all be cleared within
        // the call itself, not by a later frame.
        Assert.False(c.Read(() => shop.DrawAreaShown || Encore.SaveStore.GetBool(SaveStoreKeys.IsCoffeeRewardAd)));
        Assert.False(c.Read(() => c.Driver.Find(Panel + "BG/_Mask_move").ActiveSelf));
        await c.StepUntil(() => c.Read(() => !shop.CameraMoving && shop.CoffeeCamera!.Node.Position == UICoffeeShopPanel.CameraStartPosition), "the camera back");

        await c.Press(Panel + "BG/TopConter/_Button_Return");
        await c.StepUntil(() => c.Opened.LastOrDefault() == E_UItype.Home, "home again");
        // Leaving only switches the cup and the camera off. The cup is kept for the next visit,
        // which is why the load count is still 1 after reopening.
        Assert.False(c.Read(() => shop.CoffeeB!.ActiveSelf || shop.CoffeeCamera!.Node.ActiveSelf));
        await OpenShop(c);
        Assert.Equal(1, c.Read(() => shop.CupLoads));
    }

    [Fact]
    public async Task APressOnTheCupArmsTheStrokeAndOneOnEmptySpaceDisarmsItWhileThePictureFollowsThePointer()
    {
        using var c = await HomeLogin.LogIn(_server, "画杯");
        await OpenShop(c);
        var shop = Shop(c);
        c.Do(() => shop.Move());
        await c.StepUntil(() => c.Read(() => shop.DrawAreaShown && !shop.CameraMoving), "the draw view");
        var picture = c.Read(() => c.Driver.Find(Panel + "Image_UsableArea/Image"));
        var stroke = c.Read(() => picture.GetComponent<LineRendererHandler>()!);
        var image = c.Read(() => picture.GetComponent<Image>()!);
        Assert.False(c.Read(() => stroke.Enabled || image.Enabled));

        var cup = CupOnScreen(c);
        var empty = new Vector2(60, 360);
        // The pointer is placed one step before the button goes down, so the press is seen at the
        // new position and not at the old one.
        c.Do(() => { c.Rt.Runtime.Input.SetPointer(empty); c.Rt.Step(); c.Rt.Runtime.Input.SetPointerButton(0, true); c.Rt.Step(); });
        // A press anywhere shows the picture, but the stroke is enabled only when the press is
        // over the cup.
        Assert.Equal((false, true), c.Read(() => (stroke.Enabled, image.Enabled)));
        Assert.Equal(empty.X, c.Read(() => picture.Position.X), 1);

        // The button is still held from the press on empty space, so sliding onto the cup is
        // enough to arm the stroke.
        c.Do(() => { c.Rt.Runtime.Input.SetPointer(cup); c.Rt.Step(); });
        Assert.True(c.Read(() => stroke.Enabled && stroke.isTouch));
        Assert.Equal(cup.X, c.Read(() => picture.Position.X), 1);

        // Over something else of the set (a copy of the cup under another name) the stroke stays as it was.
        var beside = c.Read(() =>
        {
            // The copy has the cup's shape but another name, so it can be hit by the same ray and
            // yet must not count as the cup.
            var other = Node.Instantiate(Shop(c).CoffeeB!, Shop(c).CoffeeB!.Parent);
            other.Name = "Saucer";
            other.Position = UICoffeeShopPanel.CupPosition + new Vector3(1.2f, 0, 0);
            var at = Shop(c).CoffeeCamera!.WorldToScreenPoint(other.Position
                + new Vector3(0, (global::Encore.Content.Screens.CoffeeSet.Lift + 0.05f) * UICoffeeShopPanel.CupScale, 0));
            return new Vector2(at.X, at.Y);
        });
        c.Rt.Step();
        // Confirms that the ray really meets the copy. If it met the cup instead, the stroke would
        // stay enabled for the wrong reason.
        Assert.Equal("Saucer", c.Read(() => Physics3D.Raycast(Shop(c).CoffeeCamera!.ScreenPointToRay(beside), out var hit) ? hit.Node.Name : ""));
        c.Do(() => { c.Rt.Runtime.Input.SetPointer(beside); c.Rt.Step(); });
        Assert.True(c.Read(() => stroke.Enabled));

        // With the button still down, moving off to where nothing is hit disarms the stroke; the
        // picture goes only when the button is released.
        c.Do(() => { c.Rt.Runtime.Input.SetPointer(empty); c.Rt.Step(); });
        Assert.False(c.Read(() => stroke.Enabled));
        c.Do(() => { c.Rt.Runtime.Input.SetPointerButton(0, false); c.Rt.Step(); });
        Assert.False(c.Read(() => image.Enabled));

        // While the purchase window is open the picture neither shows nor moves.
        c.Do(() => shop.OnClick_AddStarCard(null));
        c.Do(() => { c.Rt.Runtime.Input.SetPointer(cup); c.Rt.Step(); c.Rt.Runtime.Input.SetPointerButton(0, true); c.Rt.Step(); });
        Assert.False(c.Read(() => image.Enabled));
        // The pointer is now over the cup, so the picture still standing at the old x of 60 shows
        // that it ignored the move.
        Assert.Equal(empty.X, c.Read(() => picture.Position.X), 1);
        c.Do(() => { c.Rt.Runtime.Input.SetPointerButton(0, false); c.Rt.Step(); });
    }

    [Fact]
    public async Task TheShopsAdvertGivesAFreeDrawBackAndCoolsDownUntilItIsUsedUp()
    {
        using var c = await HomeLogin.LogIn(_server, "咖啡广告");
        var me = _server.World.AccountFor("咖啡广告").Player!;
        c.Do(() => ((StandInAdvertSdk)PlatformServices.Adverts).Seconds = 0);
        await c.StepUntil(() => c.Read(() => ProtocolAD.SendCallback.AdvertisementInfoList.Count == 4), "the advert slots");
        // The free draw is spent on the server before the shop is opened, so the shop starts with
        // isFree at 0 and has a reason to offer the advert.
        Assert.Equal(ERROR.Scuess, _server.World.Draw(me, 101, out _, out _, out _));
        await OpenShop(c);
        var shop = Shop(c);
        Assert.Equal((true, true, 0), c.Read(() => (shop.AdBadgeShown, shop.AdFreeTextShown, Coffee.isFree)));

        await c.Press(Bottom + "Image_Ad");
        await c.StepUntil(() => c.Read(() => c.Driver.Find(Panel + "_UI_Draw_Mode_Select").ActiveSelf), "the draw-mode dialog");
        await c.Press(Panel + "_UI_Draw_Mode_Select/_UI_Draw_Select/_Button_AD");
        await c.StepUntil(() => c.Read(() => Coffee.isFree == 1), "the free draw given back");
        // The free draw must be back on the server too, not only in the client's own count.
        Assert.Equal(1, _server.World.DrawInfo(me).Single(i => i.DrawPrizeId == 101).FreeCnt);
        Assert.True(c.Read(() => shop.FreeText.StartsWith("免费次数:", StringComparison.Ordinal)));
        // The prefix accepts any time under ten minutes: 00:09:59 matches and 00:10:00 does not.
        await c.StepUntil(() => c.Read(() => !shop.AdFreeTextShown && shop.AdTimerText.StartsWith("00:0", StringComparison.Ordinal)), "the cool-down");
        Assert.False(c.Read(() => c.Driver.Find(Panel + "_UI_Draw_Mode_Select").ActiveSelf));
        string first = c.Read(() => shop.AdTimerText);
        // 70 steps are enough for the displayed seconds to change, which shows that the timer is
        // running.
        c.Rt.Step(70);
        Assert.NotEqual(first, c.Read(() => shop.AdTimerText));
        Assert.Equal(1, _server.World.Adverts.InfoOf(me).Single(a => a.AdverisementId == 1).Count);
    }

    /// <summary>
    /// The cases cover zero, a fraction that is dropped (90.4 becomes 1:30), the last second before
    /// ten minutes, and more than a day: 90000 seconds are 25 hours, shown as 01 because whole days
    /// are left out.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(90.4, "00:01:30")]
    [InlineData(599, "00:09:59")]
    [InlineData(90000, "01:00:00")]
    public void TheCountdownShowsHoursMinutesAndSecondsWithoutDays(double seconds, string text) =>
        Assert.Equal(text, UICoffeeShopPanel.TimerText(TimeSpan.FromSeconds(seconds)));
}
