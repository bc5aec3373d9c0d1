using Encore.Client.Tests.Ui;
using Encore.Content;
using Encore.Content.Authoring;
using Encore.Content.Screens;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Testing;

namespace Encore.Client.Tests.Home;

/// <summary>What the home shows over itself: the completion toast where it stops, and the doll's feet, at the window sizes the game is played in.</summary>
public sealed class HomeLayoutTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public HomeLayoutTests() => _t.Runtime.MakeCurrent();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void TheToastStopsClearOfThePlayerCardTheCountersAndTheSettings()
    {
        var screen = UiTree.Rect(null, "Screen", 1920, 1080);
        var home = HomePanelTemplate.Build(Theme.Default);
        home.SetParent(screen, false);
        var tips = TopTaskTipsTemplate.Build(Theme.Default);
        tips.SetParent(screen, false);
        foreach (var name in new[] { "_TaskTips", "_AchieveTips" })
        {
            var toast = tips.Find(name)!;
            toast.GetComponent<RectTransform>()!.AnchoredPosition = new System.Numerics.Vector2(0, TopTaskTipsPanel.ShownY);
            var shown = UiRects.Of(toast);
            Assert.True(UiRects.Inside(shown, UiRects.Of(screen)), $"{name} {UiRects.Show(shown)} is on the screen");
            foreach (var part in new[] { "TopMenu/topLeft/Image_Plate", "TopMenu/topLeft/PalyerInfo/Exp", "TopMenu/Currency/Money", "TopMenu/Currency/Diamond", "TopMenu/_Button_Setting" })
            {
                var covered = UiRects.Of(home, part);
                Assert.False(UiRects.Overlap(shown, covered), $"{name} {UiRects.Show(shown)} covers {part} {UiRects.Show(covered)}");
            }
            // It stands over the top of the menu while it shows, so nothing of it but its button takes a press.
            var go = toast.Find("_Goto_Button")!;
            Assert.Empty(toast.GetComponentsInChildren<Graphic>(includeInactive: true).Where(g => g.RaycastTarget && !g.Node.IsChildOf(go)).Select(g => g.Node.Name));
        }
    }

    /// <summary>The feet, in window pixels from the top, stand above the chat strip's top edge as the canvas scales it.</summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void TheDollsFeetStandAboveTheChatStrip(int width, int height)
    {
        float scale = MathF.Sqrt(width / 1920f * (height / 1080f));   // the canvas matches width and height half each
        float stripTop = height - (10 + ChatStripTemplate.LinesHeight) * scale;
        var foot = UIHomePanel.DollFoot(width, height);
        Assert.True(foot.Y < stripTop, $"at {width}x{height} the feet at {foot.Y:0} are below the strip's top {stripTop:0}");
        Assert.Equal(width * UIHomePanel.DollXFactor, foot.X);
    }
}
