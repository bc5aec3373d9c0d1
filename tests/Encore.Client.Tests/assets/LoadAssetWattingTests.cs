/*
 * Checks the loading spinner's timing with a fixed frame of 0.1 s, so that step counts translate
 * directly into seconds. The spinner switches the other behaviours on its node, here an empty
 * Picture.
 */
using Encore.Client.assets;
using Encore.Engine.Nodes;
using Encore.Testing;

namespace Encore.Client.Tests.assets;

public class LoadAssetWattingTests
{
    private sealed class Picture : Behaviour;

    [Fact]
    public void SpinnerShowsAfterASecondEnabledAndHidesAtOnce()
    {
        using var t = new TestRuntime(frameDelta: 0.1f);
        var node = Node.Create("LoadingSpin");
        var picture = node.AddComponent<Picture>();
        var spinner = node.AddComponent<_LoadAssetWatting>();
        Assert.False(picture.Enabled);

        // Five frames are 0.5 s, short of the one second delay; seven more make 1.2 s.
        t.Step(5);
        Assert.False(picture.Enabled);
        t.Step(7);
        Assert.True(picture.Enabled);
        // The turn counts from the start, hidden time included: 12 frames give 240 degrees, so Z
        // is near 120.
        Assert.InRange(node.LocalEulerAngles.Z, 360 - 200 * 1.2f - 1, 360 - 200 * 1.2f + 1);   // clockwise, 200 degrees a second

        spinner.Enabled = false;
        Assert.False(picture.Enabled);
        spinner.Enabled = true;
        t.Step(5);
        spinner.Enabled = false;
        spinner.Enabled = true;
        // An uncancelled show would fall due in these frames, 1.2 s after the first enabling.
        // Counted from the second, only 0.7 s have passed.
        t.Step(7);
        Assert.False(picture.Enabled);   // the pending show was cancelled by the disable
        t.Step(4);
        Assert.True(picture.Enabled);
    }
}
