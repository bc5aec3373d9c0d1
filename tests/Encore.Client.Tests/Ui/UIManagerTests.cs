/*
 * Exercises the UI manager against real packed templates on a headless runtime: loading, showing
 * and hiding screens, the record of the last two main panels, the return stack, backgrounds, masks
 * and placement below the guide. xUnit builds a new instance of the class for each case, so each
 * starts with a fresh UiFixture, whose Dispose puts the static hooks back. Work moves on when
 * frames are stepped: f.Run steps until a task ends, while the unawaited ShowUIPanel needs
 * explicit steps before its effect is checked. Templates exist just for the types in
 * UiFixture.Packed, and the overlay is a recorder whose Calls list shows the requests made.
 */
using System.Numerics;
using Encore.Client.Tests.assets;
using Encore.Engine.Ui;

namespace Encore.Client.Tests.Ui;

public sealed class UIManagerTests : IDisposable
{
    private readonly UiFixture f = new();

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(E_UItype.Home, "uiPanel/homepanel")]
    [InlineData(E_UItype.FristRecharge, "uiPanel/fristrechargepanel")]
    [InlineData(E_UItype.LobbyRoomInBattle, "uiPanel/lobbyroominbattlepanel")]
    [InlineData(E_UItype.AD, "uiPanel/adpanel")]
    [InlineData(E_UItype.StarBible, "uiPanel/starbiblepanel")]
    public void EachTypeNamesItsTemplate(E_UItype type, string path) => Assert.Equal(path, UIManager.PanelPath(type));

    /// <summary>
    /// GetValues returns the members in ascending order and repeats duplicates, so comparing with 0
    /// to 35 catches a gap, a duplicate and an extra member. The second check pins two names to
    /// their numbers, which a swap inside the range would otherwise pass.
    /// </summary>
    [Fact]
    public void TheTypesAreNumberedFromNullToAchievement()
    {
        var values = Enum.GetValues<E_UItype>();
        Assert.Equal(Enumerable.Range(0, 36).Select(i => (byte)i), values.Select(v => (byte)v));
        Assert.Equal((E_UItype.Guide, E_UItype.Achievement), ((E_UItype)27, (E_UItype)35));
    }

    /// <summary>Steps: a type shows it (closing the last), "type:keep" shows it without closing, "hideall".</summary>
    public static TheoryData<string[], E_UItype, E_UItype, E_UItype[]> LastUiSteps => new()
    {
        { ["Home"], E_UItype.Home, E_UItype.eNull, [E_UItype.Home] },
        { ["Home", "Bag"], E_UItype.Bag, E_UItype.Home, [E_UItype.Bag] },
        { ["Home", "Bag:keep"], E_UItype.Home, E_UItype.eNull, [E_UItype.Home, E_UItype.Bag] },
        { ["Bag:keep"], E_UItype.eNull, E_UItype.eNull, [E_UItype.Bag] },
        { ["Bag:keep", "Bag"], E_UItype.Bag, E_UItype.eNull, [E_UItype.Bag] },
        { ["Home", "Chat"], E_UItype.Home, E_UItype.eNull, [E_UItype.Home, E_UItype.Chat] },
        { ["Home", "Bag", "hideall"], E_UItype.eNull, E_UItype.Bag, [] },
        { ["Home", "Bag", "hideall", "Bag"], E_UItype.Bag, E_UItype.eNull, [E_UItype.Bag] },
        { ["Home", "eNull"], E_UItype.Home, E_UItype.eNull, [E_UItype.Home] },
    };

    /// <summary>
    /// A closing show moves the last panel to second place: Home then Bag gives (Bag, Home). A
    /// "keep" show, Chat and eNull leave the pair alone, even though Bag and Chat do become
    /// visible. Hiding all moves the last panel to second place and leaves eNull as last, so a
    /// following Bag gives (Bag, eNull).
    /// </summary>
    [Theory]
    [MemberData(nameof(LastUiSteps))]
    public void TheLastTwoMainPanelsFollowTheShows(string[] steps, E_UItype last, E_UItype lastTwo, E_UItype[] shown)
    {
        foreach (var step in steps)
        {
            if (step == "hideall") { f.Ui.HideAllUI(); continue; }
            var parts = step.Split(':');
            // "Bag:keep" splits into two parts, so closeLastUI is false; a bare "Bag" gives one
            // part and closes the last panel.
            f.Run(f.Ui.ShowUIPanel2(Enum.Parse<E_UItype>(parts[0]), closeLastUI: parts.Length == 1));
        }
        Assert.Equal((last, lastTwo), (f.Ui.LastUI, f.Ui.m_LastTwoUI));
        // PanelDic also holds loaded screens that are hidden, hence the filter; both sides are
        // sorted because the order of loading does not matter here.
        Assert.Equal(shown.Order(), f.Ui.PanelDic.Where(p => p.Value.IsShow).Select(p => p.Key).Order());
    }

    /// <summary>
    /// The awaited ShowUIPanel2 leaves isChatPanelOn false although Chat is shown. Chat is hidden
    /// again before the second half, so that the wait on IsShow really observes the unawaited show.
    /// </summary>
    [Fact]
    public void ChatIsMarkedOnlyByTheUnawaitedShow()
    {
        f.Run(f.Ui.ShowUIPanel2(E_UItype.Chat));
        Assert.False(f.Ui.isChatPanelOn);
        f.Ui.HideUIPanel(E_UItype.Chat);
        f.Ui.ShowUIPanel(E_UItype.Chat);
        f.T.StepUntil(() => f.Ui.PanelDic[E_UItype.Chat].IsShow);
        Assert.True(f.Ui.isChatPanelOn);
    }

    [Fact]
    public void ShowingTheCurrentPanelAgainDoesNothingUnlessTheWaitRoomAsks()
    {
        f.Run(f.Ui.ShowUIPanel2(E_UItype.Home));
        f.Overlay.Calls.Clear();
        f.Ui.ShowUIPanel(E_UItype.Home);
        // The show is not awaited, so a few frames are stepped to let any work it queued come out
        // before the counts are read.
        f.T.Step(3);
        Assert.Equal((1, 0), (f.Panel(E_UItype.Home).Shown, f.Overlay.Calls.Count));

        // With this hook true, ShowUIPanel hides and reshows the current panel, so Shown goes from
        // 1 to 2, Hidden becomes 1 and Home fills both the last and the second-last place.
        UiLinks.IsLobbyFunction = () => true;
        f.Ui.ShowUIPanel(E_UItype.Home);
        f.T.Step(3);
        var home = f.Panel(E_UItype.Home);
        Assert.Equal((2, 1, true), (home.Shown, home.Hidden, home.IsShow));
        Assert.Equal(E_UItype.Home, f.Ui.m_LastTwoUI);
        // The hook is still true here, yet the count stays at 2: the exception belongs to
        // ShowUIPanel and not to ShowUIPanel2.
        f.Run(f.Ui.ShowUIPanel2(E_UItype.Home));
        Assert.Equal(2, home.Shown);
    }

    /// <summary>
    /// A lookup creates the screen without showing it: InitUIComponent runs while the node is
    /// inactive, the rectangle is stretched over the root, and neither the overlay nor LastUI
    /// changes.
    /// </summary>
    [Fact]
    public void AScreenIsCreatedReadyAndHiddenUnderThePanelRoot()
    {
        var bag = f.Run(f.Ui.GetUIPanel<TestPanel>(E_UItype.Bag))!;

        Assert.Equal((1, false, false), (bag.Created, bag.ActiveWhenCreated, bag.IsShow));
        Assert.Same(f.Ui.UIRoot, bag.Node.Parent);
        var rect = bag.Node.GetComponent<RectTransform>()!;
        Assert.Equal(Vector2.Zero, rect.OffsetMin);
        Assert.Equal(Vector2.Zero, rect.OffsetMax);
        Assert.Equal(new Vector2(0.5f), rect.Pivot);
        Assert.Equal(Vector3.One, bag.Node.LocalScale);
        Assert.Empty(f.Overlay.Calls);
        // The Bag screen carries a TestPanel, so asking for it as another component type gives
        // null rather than a failed cast.
        Assert.Null(f.Run(f.Ui.GetUIPanel<MessageBox>(E_UItype.Bag)));
        Assert.Equal(E_UItype.eNull, f.Ui.LastUI);

        // Showing the screen that the lookup made reuses it: Created stays 1, and the event
        // registration has run once after the next frame.
        f.Run(f.Ui.ShowUIPanel2(E_UItype.Bag));
        f.T.Step();
        Assert.Equal((1, 1), (bag.Created, bag.Registered));
    }

    /// <summary>
    /// All three requests start before a frame is stepped, so they overlap while the bundle is
    /// still loading. Instances counts clones under the root by name, which would also reveal a
    /// second copy that never reached PanelDic.
    /// </summary>
    [Fact]
    public void OverlappingRequestsShareOneLoadAndOneInstance()
    {
        f.Ui.ShowUIPanel(E_UItype.Shop);
        var looked = f.Ui.GetUIPanel<TestPanel>(E_UItype.Shop);
        var shown = f.Ui.ShowUIPanel2(E_UItype.Shop, closeLastUI: false);
        f.Run(shown);
        var panel = f.Run(looked);

        Assert.Single(f.Instances(E_UItype.Shop));
        Assert.Same(f.Ui.PanelDic[E_UItype.Shop], panel);
        Assert.Equal(1, panel!.Created);
    }

    [Fact]
    public void InformationAndShareAreLookedUpTheirOwnWay()
    {
        // A Bag screen stands for the share screen: the manager must return whatever the hook
        // gives and must not register it under Share.
        var share = f.Run(f.Ui.GetUIPanel<TestPanel>(E_UItype.Bag))!;
        UiLinks.ShareInstance = () => share;
        Assert.Same(share, f.Run(f.Ui.GetUIPanel<TestPanel>(E_UItype.Share)));
        Assert.False(f.Ui.PanelDic.ContainsKey(E_UItype.Share));

        f.Run(f.Ui.GetUIPanel<TestPanel>(E_UItype.Information));
        // The flag is cleared between the lookups to show that finding the already loaded screen
        // sets it again, not just the first load.
        f.Ui.isinformation = false;
        f.Run(f.Ui.GetUIPanel<TestPanel>(E_UItype.Information));
        Assert.True(f.Ui.isinformation);
    }

    /// <summary>
    /// Mail has no packed template, so its load fails. The three attempts go through different
    /// calls and closing modes, but log one error between them, while eNull gets its own entry.
    /// </summary>
    [Fact]
    public void AScreenThatCannotBeMadeLeavesTheShownOneAndIsLoggedOncePerType()
    {
        f.Run(f.Ui.ShowUIPanel2(E_UItype.Home));
        var home = f.Ui.PanelDic[E_UItype.Home];
        // Copied to an array, so the comparison below is with the keys as they were before the
        // failed attempts.
        var before = f.Ui.PanelDic.Keys.ToArray();
        f.Overlay.Calls.Clear();
        f.T.ClearLog();

        Assert.False(f.Run(f.Ui.TryShowUIPanel(E_UItype.Mail)));
        f.Run(f.Ui.ShowUIPanel2(E_UItype.Mail));
        Assert.False(f.Run(f.Ui.TryShowUIPanel(E_UItype.Mail, closeLastUI: false)));

        Assert.Single(f.T.Errors, e => e.StartsWith(UIManager.LoadingError + " Mail", StringComparison.Ordinal));
        Assert.True(home.IsShow);
        Assert.Equal(E_UItype.Home, f.Ui.LastUI);
        Assert.Equal(before, f.Ui.PanelDic.Keys);
        // Three failed attempts give three pairs: the overlay is raised for each and lowered
        // again, so a failure does not leave the input blocked.
        Assert.Equal([true, false, true, false, true, false], f.Overlay.Calls);
        Assert.Null(f.Run(f.Ui.GetUIPanel<TestPanel>(E_UItype.Mail)));
        Assert.True(f.Run(f.Ui.TryShowUIPanel(E_UItype.Bag)));

        Assert.False(f.Run(f.Ui.TryShowUIPanel(E_UItype.eNull)));
        Assert.Contains(f.T.Errors, e => e.StartsWith(UIManager.LoadingError + " eNull", StringComparison.Ordinal));
    }

    /// <summary>
    /// No frame is stepped between the call and the first checks, so the overlay must be up before
    /// ShowUIPanel2 returns its task. Otherwise a click could still reach Home while Bag loads.
    /// </summary>
    [Fact]
    public void TheOverlayIsUpWhileAScreenLoads()
    {
        f.Run(f.Ui.ShowUIPanel2(E_UItype.Home));
        f.Overlay.Calls.Clear();
        var show = f.Ui.ShowUIPanel2(E_UItype.Bag);
        Assert.True(f.Ui.WaitUIMask!.WaitUIShow);
        Assert.False(f.Driver.TryClick("Game/CanvasManager/PanelRoot/HomePanel(Clone)/_Button"), "the overlay lets the click through");
        f.Run(show);
        Assert.False(f.Ui.WaitUIMask.WaitUIShow);
        Assert.Equal([true, false], f.Overlay.Calls);
    }

    /// <summary>
    /// An empty stack keeps answering Home. Pushing a type already in the stack adds nothing and
    /// keeps its place: Shop, Bag, Shop pops as Bag, Shop and then the Home fallback.
    /// </summary>
    [Fact]
    public void TheReturnStackFallsBackToHome()
    {
        Assert.Equal((E_UItype.Home, E_UItype.Home), (f.Ui.PopOpenUI(), f.Ui.PopOpenUI()));
        f.Ui.PushOpenUI(E_UItype.Shop);
        f.Ui.PushOpenUI(E_UItype.Bag);
        f.Ui.PushOpenUI(E_UItype.Shop);
        Assert.Equal([E_UItype.Bag, E_UItype.Shop, E_UItype.Home], new[] { f.Ui.PopOpenUI(), f.Ui.PopOpenUI(), f.Ui.PopOpenUI() });
        f.Ui.PushOpenUI(E_UItype.Bag);
        f.Ui.ClearPushPanel();
        Assert.Equal(E_UItype.Home, f.Ui.PopOpenUI());
    }

    /// <summary>
    /// The marker moves just for ImageBG with a non-zero position: 960 puts it at x 0 and half the
    /// screen height. Blue with 960 leaves it alone, and the undefined value 7 hides all the
    /// backgrounds.
    /// </summary>
    [Theory]
    [InlineData(PublicStruct.ImageBGType.ImageBG, 0f, "_Image", false)]
    [InlineData(PublicStruct.ImageBGType.ImageBG, 960f, "_Image", true)]
    [InlineData(PublicStruct.ImageBGType.ImageBGBlue, 960f, "_Image1", false)]
    [InlineData(PublicStruct.ImageBGType.ImageBGCoffee, 0f, "_Image_Coffee", false)]
    [InlineData((PublicStruct.ImageBGType)7, 0f, null, false)]
    public void OneNormalBackgroundShowsAtATime(PublicStruct.ImageBGType type, float x, string? shown, bool markerMoved)
    {
        var panel = f.Game.Find("CanvasBG/Panel")!;
        var marker = panel.Find("_Image/_DollBgPos")!;
        var before = marker.LocalPosition;
        // Brings up the texture background first, so the check also proves that ShowNormalBg turns
        // it off.
        f.Ui.SetUIBG();

        f.Ui.ShowNormalBg(type, x);

        Assert.Equal(shown is null ? [] : [shown], panel.Children.Where(c => c.ActiveSelf).Select(c => c.Name));
        Assert.Equal(markerMoved ? new Vector3(0, f.T.Backend.ScreenHeight * 0.5f, 0) : before, marker.LocalPosition);
    }

    [Fact]
    public void TheTextureBackgroundKeepsItsPictureWhenGivenNone()
    {
        var raw = f.Game.Find("CanvasBG/Panel/_Raw_ImageBG")!.GetComponent<RawImage>()!;
        f.Ui.SetUIBG(Engine.Rendering.Texture2D.FromPixels("bg", 1, 1, [1, 2, 3, 255]));
        var picture = raw.Texture;
        f.Ui.ShowNormalBg(PublicStruct.ImageBGType.ImageBG);
        f.Ui.SetUIBG();
        Assert.Equal(["_Raw_ImageBG"], f.Game.Find("CanvasBG/Panel")!.Children.Where(c => c.ActiveSelf).Select(c => c.Name));
        Assert.Same(picture, raw.Texture);
        // Assert.Same would also pass for two nulls, so this makes sure a picture was there to
        // keep.
        Assert.NotNull(picture);
    }

    /// <summary>
    /// Being in front means having the last sibling index. The loading mask moves there while its
    /// node stays inactive; the guide mask is switched through its Image's Enabled flag.
    /// </summary>
    [Fact]
    public void TheMasksComeToTheFrontOnlyWhenTheyChange()
    {
        var root = f.Ui.UIRoot!;
        var loading = root.Find("Image_Mask")!;
        var guide = root.Find("Image_Guide_Mask")!;
        f.Ui.ShowLoadAssetAsyncMask(true);
        Assert.Equal((false, root.ChildCount - 1), (loading.ActiveSelf, loading.SiblingIndex));

        f.Ui.ShowGuideMask(true);
        Assert.Equal((true, root.ChildCount - 1), (guide.GetComponent<Image>()!.Enabled, guide.SiblingIndex));
        // Puts the other mask in front, so that a repeated ShowGuideMask(true) would be noticed if
        // it reordered again; the guide mask must stay second from the end.
        loading.SetAsLastSibling();
        f.Ui.ShowGuideMask(true);
        Assert.Equal(root.ChildCount - 2, guide.SiblingIndex);
        f.Ui.ShowGuideMask(false);
        Assert.False(guide.GetComponent<Image>()!.Enabled);

        f.Ui.OpenMiniGameUI = true;
        Assert.True(f.Ui.OpenMiniGameUI);
    }

    /// <summary>
    /// An expected index of -1 means the screen stays where it was. Otherwise the target is two
    /// below the guide's index for a screen directly under the root and three below for one in a
    /// Dialog, but not under 0: 6 gives 4 or 3, and 1 or 2 gives 0.
    /// </summary>
    public static TheoryData<bool, bool, string, int, int> GuideCases => new()
    {
        // guide running, guide panel loaded, where the screen sits, guide index, expected index
        { false, true, "PanelRoot", 6, -1 },
        { true, false, "PanelRoot", 6, -1 },
        { true, true, "PanelRoot", 6, 4 },
        { true, true, "Dialog", 6, 3 },
        { true, true, "Other", 6, -1 },
        { true, true, "PanelRoot", 1, 0 },
        { true, true, "Dialog", 2, 0 },
    };

    [Theory]
    [MemberData(nameof(GuideCases))]
    public void AScreenShownDuringTheGuideGoesBelowTheGuidePanel(bool guideRuns, bool guideLoaded, string parent, int guideIndex, int expected)
    {
        var root = f.Ui.UIRoot!;
        var bag = f.Run(f.Ui.GetUIPanel<TestPanel>(E_UItype.Bag))!;
        Engine.Nodes.Node moved = bag.Node;
        if (parent != "PanelRoot")
        {
            var holder = Engine.Nodes.Node.Create("Holder", root);
            var dialog = Engine.Nodes.Node.Create(parent, holder);
            bag.Node.SetParent(dialog, false);
            // For a screen inside a Dialog, the dialog's parent is the child of the root that gets
            // reordered, so its index is the one to watch.
            moved = parent == "Dialog" ? holder : bag.Node;
        }
        while (root.ChildCount < 9) Engine.Nodes.Node.Create("Filler", root);
        var guide = guideLoaded ? f.Run(f.Ui.GetUIPanel<TestPanel>(E_UItype.Guide))! : null;
        // The order matters: the screen goes last and then the guide takes its index, so the
        // screen starts above the guide and has to move. The filler nodes make index 6 reachable.
        moved.SetAsLastSibling();
        guide?.Node.SetSiblingIndex(guideIndex);
        int before = moved.SiblingIndex;
        UiLinks.Guide = () => new GuideFlags(IsGuide: guideRuns, IsFunctionGuide: false, NoGuide: false);

        bag.Show();

        Assert.True(bag.IsShow);
        Assert.Equal(expected < 0 ? before : expected, moved.SiblingIndex);
        if (guideLoaded && expected >= 0)
            Assert.True(moved.SiblingIndex < root.Find(UIDialog.GuidePanelName)!.SiblingIndex);
    }

    /// <summary>
    /// Turning the root off makes the screen inactive in the hierarchy, yet IsShow stays true until
    /// the screen itself is hidden.
    /// </summary>
    [Fact]
    public void IsShowReadsTheScreensOwnFlag()
    {
        var bag = f.Run(f.Ui.GetUIPanel<TestPanel>(E_UItype.Bag))!;
        bag.Show();
        f.Ui.UIRoot!.SetActive(false);
        Assert.True(bag.IsShow);
        f.Ui.UIRoot.SetActive(true);
        bag.Hide();
        Assert.False(bag.IsShow);
    }

    [Fact]
    public void ARemovedScreenIsForgottenAndLoadedAfresh()
    {
        var first = f.Run(f.Ui.GetUIPanel<TestPanel>(E_UItype.Bag))!;
        f.Ui.RemoveUIPanel(E_UItype.Bag);
        // A frame is stepped so that the removal has finished before the old instance is checked.
        f.T.Step();
        Assert.False(f.Ui.PanelDic.ContainsKey(E_UItype.Bag));
        Assert.True(first.IsDestroyed);
        var second = f.Run(f.Ui.GetUIPanel<TestPanel>(E_UItype.Bag))!;
        Assert.NotSame(first, second);
        f.Ui.Destroy();
        Assert.Empty(f.Ui.PanelDic);
    }

    /// <summary>
    /// Before a login the time comes from the device, so the year test rejects an answer near 1970.
    /// Once the hook has values, the result is the login time plus 90 whole seconds, eight hours
    /// ahead of UTC.
    /// </summary>
    [Fact]
    public void TimeTextsReadTheServerClockOnceALoginSetIt()
    {
        var device = Encore.UI.DisplayTime.ServerNow();
        Assert.InRange(device.Year, 2024, 2100);
        UiLinks.ServerClock = () => (1_700_000_000L, 90.6f);
        Assert.Equal(new DateTime(2023, 11, 15, 6, 14, 50), Encore.UI.DisplayTime.ServerNow());
    }
}
