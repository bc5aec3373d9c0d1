/*
 * Checks what the player sees while bundles download: the progress text, translated messages,
 * notice lines, the two progress bars and the retry box. Pure text and number functions are tested
 * with theory rows. The bars and the box are wrapped around small node trees built by Bar and
 * Child, under a headless runtime made current first. A second class checks the progress events
 * that the launcher reports.
 */
using System.Numerics;
using Encore.Client.assets.delivery;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Testing;

namespace Encore.Client.Tests.assets.delivery;

public class DownloadTextsTests
{
    /// <summary>
    /// Current bytes are the finished ones plus the done part of the running file: 1,500,000 + 0.5
    /// × 1,000,000 = 2,000,000, shown as 2.00M and half of the 4,000,000 total. The last row has a
    /// total of zero, which must give ratio 1 and not a division by zero.
    /// </summary>
    [Theory]
    [InlineData(1_500_000, 1_000_000, 0.5f, 4_000_000, "更新进度 2.00M / 4.00M ", 0.5f)]
    [InlineData(0, 3_000_000, 0f, 3_000_000, "更新进度 0.00M / 3.00M ", 0f)]
    [InlineData(2_000_000, 2_000_000, 1f, 4_000_000, "更新进度 4.00M / 4.00M ", 1f)]
    [InlineData(0, 0, 1f, 0, "更新进度 0.00M / 0.00M ", 1f)]
    public void ProgressTextCountsFinishedAndCurrentBytes(long finished, long size, float fraction, long total, string text, float ratio)
    {
        using var t = new TestRuntime();
        t.Runtime.MakeCurrent();
        var (shown, r) = BundleRun.ProgressText(finished, size, fraction, total);
        Assert.Equal(text, shown);
        Assert.Equal(ratio, r, 3);
    }

    /// <summary>
    /// The Chinese text is its own key. A key without a translation comes back unchanged even on an
    /// English system.
    /// </summary>
    [Theory]
    [InlineData(false, "网络不通", "网络不通")]
    [InlineData(true, "网络不通", "The network is not working")]
    [InlineData(true, "无聊就来玩小游戏吧", "play game")]
    [InlineData(true, "不在表里", "不在表里")]
    public void TextsTurnEnglishOnlyOnAnEnglishSystem(bool english, string text, string shown)
    {
        using var t = new TestRuntime();
        t.Runtime.MakeCurrent();
        DeliveryPlatform.Current.SystemLanguageEnglish = english;
        Assert.Equal(shown, MiniGameDownLocalString.GetLocalString(text));
    }

    /// <summary>
    /// The division drops its remainder: 25,025,000 / 10,010,000 is 2.5 and gives 2, and one byte
    /// short of a full unit gives 0.
    /// </summary>
    [Theory]
    [InlineData(25_025_000, 2)]
    [InlineData(10_009_999, 0)]
    [InlineData(10_010_000, 1)]
    public void TheMemoryFigureIsWholeUnitsOfTenMillionTenThousandBytes(long bytes, int figure) =>
        Assert.Equal(figure, MiniGame.MemoryFigure(bytes));

    /// <summary>
    /// Pieces are split at the bar and trimmed, and each ends with a newline. An empty notice
    /// counts as one empty piece, so it still gives a newline.
    /// </summary>
    [Theory]
    [InlineData("第一条|第二条", "第一条\n第二条\n")]
    [InlineData("  只有一条 ", "只有一条\n")]
    [InlineData("", "\n")]
    public void NoticeIsOneLinePerPiece(string notice, string lines) => Assert.Equal(lines, UpdateAssetInfo.NoticeLines(notice));

    [Fact]
    public void BarsScaleWithProgress()
    {
        using var t = new TestRuntime();
        t.Runtime.MakeCurrent();
        var bottom = new DownBarBottom(Bar("Bottom", withButton: true));
        var top = new DownBarTop(Bar("Top", withButton: false));
        bottom.UpdateProgress(0.5f);
        top.UpdateProgress(0.5f);
        // Progress moves the animation picture by its position, while the bars below grow by their
        // SizeDelta.
        Assert.Equal(new Vector2(860, 10), bottom._Image_Animation!.AnchoredPosition);
        Assert.Equal(new Vector2(857.5f, 28), bottom._ProgressBar!.SizeDelta);
        Assert.Equal(new Vector2(780, 40), top._ProgressBar!.SizeDelta);
        // The button is part of the tree but stays hidden through plain progress updates.
        Assert.False(bottom._MiniGameButton!.Node.ActiveSelf);
    }

    [Fact]
    public void RetryRunsItsActionOnceAndHides()
    {
        using var t = new TestRuntime();
        t.Runtime.MakeCurrent();
        // The tree has to be complete before the box wraps it: a panel with the message text and
        // two buttons, each with its own label.
        var root = Node.Create("MsgUI");
        var panel = Child(root, "Panel");
        Child(panel, "TextInfo").AddComponent<Text>();
        foreach (var name in new[] { "Button_OK", "Button_NO" })
        {
            var button = Child(panel, name);
            button.AddComponent<Image>();
            button.AddComponent<Button>();
            Child(button, "Text").AddComponent<Text>();
        }
        var box = new DownFileMsg(root);
        // Init comes before Show, which relies on the parts being in place.
        box.Init();
        int runs = 0;
        box.Show("网络不通", () => runs++);
        Assert.True(box.IsShow);
        Assert.Equal("重试", box._OkText!.Content);
        box._Button_OK!.OnClick.Invoke();
        // A second click, as from a fast double tap, must not start the retry again; the first one
        // used up the action and hid the box.
        box._Button_OK.OnClick.Invoke();
        Assert.Equal(1, runs);
        Assert.False(box.IsShow);
    }

    /// <summary>
    /// Builds the node tree for either bar. Only the bottom bar takes the mini game button, so
    /// withButton decides whether that branch exists.
    /// </summary>
    private static Node Bar(string name, bool withButton)
    {
        var root = Node.Create(name);
        root.AddComponent<RectTransform>();
        var bg = Child(root, "ProgressBG");
        bg.AddComponent<RectTransform>();
        Child(bg, "_Progress").AddComponent<RectTransform>();
        Child(bg, "_Image_Animation").AddComponent<RectTransform>();
        if (withButton)
        {
            var button = Child(root, "_Image_MiniGame");
            button.AddComponent<Image>();
            button.AddComponent<Button>();
            Child(button, "Text").AddComponent<Text>();
        }
        return root;
    }

    private static Node Child(Node parent, string name)
    {
        var node = new Node(name);
        node.SetParent(parent, keepWorld: false);
        return node;
    }
}

public class LauncherEventTests
{
    [Fact]
    public void AJumpPastNinetySendsEachThresholdOnceOnSuccessiveReports()
    {
        using var t = new TestRuntime();
        t.Runtime.MakeCurrent();
        var launcher = new Node("Launcher").AddComponent<LoadScene>();
        // Each report sends at most one event, the highest threshold reached and not yet sent. 0.1
        // sends none, the three reports of 0.95 send 90, 60 and 30 in turn, and 1 finds nothing
        // left.
        foreach (var ratio in new[] { 0.1f, 0.95f, 0.95f, 0.95f, 1f }) launcher.ProgressEvent(ratio);
        // The cast holds because the default SDK is in place in tests; it keeps a list of the
        // events it was sent.
        var events = ((Encore.SDK.SDKInterfaceDefault)NetServices.Sdk).Events.Select(e => e.Name);
        Assert.Equal(["DownLoading_90", "DownLoading_60", "DownLoading_30"], events);
    }
}
