/*
 * Checks the timing of the network wait overlay by stepping a runtime whose frames last exactly
 * 0.25 s. Overlay builds the widget beside a sibling panel, and each test then calls Show and
 * counts frames, so the expected moments follow from frame numbers and not from real time.
 */
using Encore.Engine.Nodes;
using Encore.Testing;

namespace Encore.Client.Tests.Net;

public class UINetWaitTests
{
    // Frames of 0.25 s: 4 frames make the spinner's second, 40 the overlay's ten.
    private static (TestRuntime, UINetWait, Node sibling) Overlay()
    {
        var rt = new TestRuntime(frameDelta: 0.25f);
        rt.Runtime.MakeCurrent();
        var root = Node.Create("PanelRoot");
        var wait = UINetWait.Create(root);
        // Created after the overlay, so it is the last child until Show moves the overlay in
        // front.
        var sibling = Node.Create("Panel", root);
        rt.Step();
        return (rt, wait, sibling);
    }

    [Fact]
    public void TheSpinnerComesAfterOneSecondAndTheOverlayGivesUpAfterTen()
    {
        var (rt, wait, sibling) = Overlay();
        using (rt)
        {
            Assert.False(wait.WaitUIShow);
            _ = wait.Show(true, false);
            Assert.True(wait.WaitUIShow);
            Assert.Same(wait.Node, wait.Node.Parent!.Children[^1]);
            sibling.SetAsLastSibling();
            rt.Step(3);
            Assert.False(wait.SpinnerShown);
            Assert.Same(wait.Node, wait.Node.Parent!.Children[^1]); // brought back in front each frame
            rt.Step();
            Assert.True(wait.SpinnerShown);
            _ = wait.Show(true, false); // showing again resets no timer
            // Four frames have passed, so 35 more make 39, or 9.75 s, still showing; the next
            // frame reaches 10 s. Had the second Show restarted the timer, the overlay would still
            // be up then.
            rt.Step(35);
            Assert.True(wait.WaitUIShow);
            rt.Step();
            Assert.False(wait.WaitUIShow);
            Assert.False(wait.SpinnerShown);
            Assert.Equal((0f, 0f), (wait.showTime, wait.showTime2));
        }
    }

    [Fact]
    public void ShowingImmediatelyShowsTheSpinnerAtTheFirstUpdate()
    {
        var (rt, wait, _) = Overlay();
        using (rt)
        {
            _ = wait.Show(true, true);
            rt.Step();
            Assert.True(wait.SpinnerShown);
        }
    }

    [Fact]
    public void HidingStopsTheTimers()
    {
        var (rt, wait, _) = Overlay();
        using (rt)
        {
            _ = wait.Show(true, false);
            rt.Step(6);
            _ = wait.Show(false, false);
            Assert.False(wait.WaitUIShow);
            Assert.False(wait.SpinnerShown);
            _ = wait.Show(true, false);
            // Six frames ran before hiding, or 1.5 s. Three more give 0.75 s from zero; a timer
            // that kept its old value would already show the spinner.
            rt.Step(3);
            Assert.False(wait.SpinnerShown);
        }
    }
}
