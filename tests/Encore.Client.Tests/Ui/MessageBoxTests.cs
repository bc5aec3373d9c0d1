/*
 * Drives the message box and the floating tips through a fresh UiFixture per test. The tests open
 * them with the static MessageBox calls or ShowTip, click buttons by path, run frames, and then
 * read node state. Callbacks write their names into a shared list, so a test can tell which of
 * them ran and how often.
 */
using System.Numerics;
using Encore.Client.Tests.assets;
using Encore.Engine.Ui;

namespace Encore.Client.Tests.Ui;

public sealed class MessageBoxTests : IDisposable
{
    private const string BoxPath = "Game/CanvasManager/PanelRoot/MessageBoxPanel(Clone)";
    private readonly UiFixture f = new();
    private readonly List<string> calls = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The box hides by scaling to zero while its node stays active, so ActiveSelf cannot tell
    /// whether it is shown.
    /// </summary>
    private bool Visible => f.Box.Node.LocalScale == Vector3.One;

    private (bool Ok, bool Cancel, bool Close) Buttons() =>
        (f.Box.m_Button_OK!.Node.ActiveSelf, f.Box.m_Button_Cancel!.Node.ActiveSelf, f.Box.m_Button_Close!.Node.ActiveSelf);

    [Fact]
    public void TheBoxStartsHiddenAndActive()
    {
        Assert.False(Visible);
        Assert.True(f.Box.Node.ActiveSelf);
        Assert.Equal(Vector3.Zero, f.Box.Node.LocalScale);
    }

    /// <summary>
    /// The overload decides the layout: the forms without a cancel argument centre OK at x 0, while
    /// those with one use 160 and -140. A null cancel still shows Cancel as long as OK has a
    /// callback; only when both are null does Close stand alone.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, float, float> Layouts => new()
    {
        // form, OK shown, Cancel shown, Close shown, OK x, Cancel x (NaN: not placed)
        { "title", true, false, false, 0, float.NaN },
        { "title+ok", true, false, false, 0, float.NaN },
        { "title+ok+cancel", true, true, false, 160, -140 },
        { "title+ok+none", true, true, false, 160, -140 },
        { "title+none+none", false, false, true, 160, -140 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void EachFormLaysOutItsButtons(string form, bool ok, bool cancel, bool close, float okX, float cancelX)
    {
        Action a = () => calls.Add("ok"), c = () => calls.Add("cancel");
        switch (form)
        {
            case "title": MessageBox.Show("金币不足"); break;
            case "title+ok": MessageBox.Show("金币不足", a); break;
            case "title+ok+cancel": MessageBox.Show("金币不足", a, c); break;
            case "title+ok+none": MessageBox.Show("金币不足", a, null); break;
            default: MessageBox.Show("金币不足", null, null); break;
        }
        Assert.True(Visible);
        Assert.Equal((ok, cancel, close), Buttons());
        Assert.Equal(new Vector3(okX, -220, 0), f.Box.m_Button_OK!.Node.LocalPosition);
        if (!float.IsNaN(cancelX)) Assert.Equal(new Vector3(cancelX, -220, 0), f.Box.m_Button_Cancel!.Node.LocalPosition);
        Assert.Equal("金币不足", f.Box.Text_Title!.Content);
        // The last sibling under the root is the one in front, so each Show must also move the box
        // there.
        Assert.Equal(f.Ui.UIRoot!.ChildCount - 1, f.Box.Node.SiblingIndex);
    }

    [Theory]
    [InlineData("Button_OK", "ok")]
    [InlineData("Button_Cancel", "cancel")]
    [InlineData("Button_Close", "")]
    public void AButtonHidesTheBoxThenRunsItsCallback(string button, string expected)
    {
        // Close appears only in the form with two nulls, so that row needs its own Show call.
        if (button == "Button_Close") MessageBox.Show("钻石不足,是否前往充值?", null, null);
        else MessageBox.Show("钻石不足,是否前往充值?", () => calls.Add("ok"), () => calls.Add("cancel"));
        f.Driver.Click(BoxPath + "/" + button);
        Assert.False(Visible);
        Assert.Equal(expected == "" ? [] : [expected], calls);
        // OK plays the common sound and Cancel the close sound, while the Close button plays none.
        Assert.Equal(button == "Button_Close" ? [] : ["sound/sound_button_" + (button == "Button_OK" ? "common" : "close")], f.Sounds);
    }

    /// <summary>
    /// Three ways to lose a callback are covered: a later Show without one, pressing the other
    /// button, and HideMsg, which clears OK without running it.
    /// </summary>
    [Fact]
    public void ALaterShowForgetsTheEarlierCallbacks()
    {
        MessageBox.Show("一", () => calls.Add("first"));
        MessageBox.Show("二");
        f.Driver.Click(BoxPath + "/Button_OK");
        MessageBox.Show("三", () => calls.Add("ok"), null);
        f.Driver.Click(BoxPath + "/Button_Cancel");
        MessageBox.Show("四", () => calls.Add("again"));
        MessageBox.HideMsg();
        Assert.Null(f.Box.OK);
        Assert.Empty(calls);
    }

    [Fact]
    public void APressWhileTheWaitOverlayIsUpIsIgnored()
    {
        MessageBox.Show("一", () => calls.Add("ok"));
        f.Ui.ShowNetWait(true);
        f.Driver.ClickAt(f.Driver.CenterOf(BoxPath + "/Button_OK"));
        // The blocked press must not be kept for later either: after the overlay goes, one click
        // yields exactly one "ok".
        Assert.Empty(calls);
        f.Ui.ShowNetWait(false);
        f.Driver.Click(BoxPath + "/Button_OK");
        Assert.Equal(["ok"], calls);
    }

    [Fact]
    public void TheBoxComesBackToTheFrontEverySecondUnlessTheDownloadOverlayIsShown()
    {
        var root = f.Ui.UIRoot!;
        f.T.Step(70);
        // No frame runs between creating this node and the first check, so it is still last; the
        // 62 frames after that must contain one return to the front.
        var other = Engine.Nodes.Node.Create("Other", root);
        Assert.Equal(root.ChildCount - 1, other.SiblingIndex);
        f.T.Step(62);
        Assert.Equal(root.ChildCount - 1, f.Box.Node.SiblingIndex);

        bool downloading = true;
        UiLinks.MiniGameShown = () => downloading;
        other.SetAsLastSibling();
        f.T.Step(130);
        Assert.Equal(root.ChildCount - 1, other.SiblingIndex);
        downloading = false;
        // One frame is enough once the overlay ends, so the box does not wait out another full
        // interval.
        f.T.Step(1);
        Assert.Equal(root.ChildCount - 1, f.Box.Node.SiblingIndex);
    }

    // ---- floating tips ----

    private List<Engine.Nodes.Node> Clones() => f.Tips.Node.Children.Where(c => c.Name == "Tip(Clone)" && !c.IsDestroyed).ToList();

    [Fact]
    public void ATipRisesStaysAndGoes()
    {
        f.Tips.ShowTip("金币不足");
        var tip = Assert.Single(Clones());
        Assert.Equal((TipsPanel.TipStart, true), (tip.LocalPosition, tip.ActiveSelf));
        Assert.Equal("金币不足", tip.Find("Text_tips")!.GetComponent<Text>()!.Content);
        // The first 32 frames cover the rise and clear isShowMsg; the next 32 cover the stay and
        // the removal.
        f.T.Step(32);
        Assert.Equal(TipsPanel.TipEnd, tip.LocalPosition);
        Assert.False(f.Tips.isShowMsg);
        f.T.Step(32);
        Assert.Empty(Clones());
    }

    /// <summary>
    /// After 10 frames the first tip is still rising, so its text is refused. After 35 the rise is
    /// over but the tip is still there, which gives two. A different text is accepted at once.
    /// </summary>
    [Theory]
    [InlineData("金币不足", "金币不足", 10, 1)]
    [InlineData("金币不足", "金币不足", 35, 2)]
    [InlineData("金币不足", "钻石不足", 1, 2)]
    public void TheSameTextIsNotRepeatedWhileItRises(string first, string second, int framesBetween, int tips)
    {
        f.Tips.ShowTip(first);
        f.T.Step(framesBetween);
        f.Tips.ShowTip(second);
        Assert.Equal(tips, Clones().Count);
        if (first != second) Assert.Equal(TipsPanel.TipStart, Clones()[1].LocalPosition);
    }

    /// <summary>
    /// Show and Hide touch only the background child; the other tests get tips without calling
    /// Show.
    /// </summary>
    [Fact]
    public void TheTipPanelsOwnFrameIsWhatShowAndHideSwitch()
    {
        var frame = f.Tips.Node.Find("Image_bg")!;
        Assert.False(frame.ActiveSelf);
        f.Tips.Show();
        Assert.True(frame.ActiveSelf);
        f.Tips.Hide();
        Assert.False(frame.ActiveSelf);
    }
}
