/*
 * Opens the settings screen from the home, works its controls by node path and compares two copies
 * of the settings: the live one the running game uses and the stored one read back through
 * SetupData. Switches and margin buttons change the live copy at once, OK writes to the stored
 * copy, and Back restores the live values. OpenSettings is the common start of the tests, and each
 * test has its own server. Knob positions are waited for because they take time to move, while the
 * flags are asserted directly after a press.
 */
using Encore.EndToEnd.Tests.Net;
using Encore.Engine.Ui;
using Encore.LocalServer;
using static Encore.EndToEnd.Tests.Home.HomeLogin;

namespace Encore.EndToEnd.Tests.Home;

/// <summary>The settings screen opened from the home through the UI: the switches, the margin buttons, what OK
/// stores and what Back drops.</summary>
public sealed class SettingsScreenTests : IDisposable
{
    private const string Setup = HeadlessClient.PanelRoot + "SetupPanel(Clone)/";

    private readonly LocalGameServer _server = new(recordFrames: true);

    public SettingsScreenTests() => _server.Start();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Returns once the settings screen is the last one opened; the caller disposes the client.
    /// </summary>
    private async Task<HeadlessClient> OpenSettings(string account)
    {
        var c = await LogIn(_server, account);
        await c.Press(HomeRoot + "TopMenu/_Button_Setting");
        await c.StepUntil(() => c.Opened.LastOrDefault() == E_UItype.Setup, "the settings screen");
        return c;
    }

    /// <summary>
    /// The settings in use by the running game, which change before anything is stored.
    /// </summary>
    private static SetupData Live(HeadlessClient c) => c.Read(() => Game.Instance!.AppSetupData!);

    /// <summary>
    /// Read anew through GetSetupData on each call, so it shows what OK has stored and not the
    /// unsaved changes seen by Live.
    /// </summary>
    private static SetupData Stored(HeadlessClient c) => c.Read(SetupData.GetSetupData);

    private static UISetupPanel Panel(HeadlessClient c) => c.Read(() => c.Driver.Find(Setup.TrimEnd('/')).GetComponent<UISetupPanel>()!);

    [Fact]
    public async Task ASwitchActsAtOnceAndBackDropsIt()
    {
        using var c = await OpenSettings("设置开关");
        // Pins the starting values that the assertions below and in the other tests count on:
        // margin 1 and the three switches on.
        Assert.Equal((1, true, true, true), (Stored(c).ScreenOffset, Stored(c).SoundBGM, Stored(c).SoundFx, Stored(c).ClothEffect));
        await c.Press(Setup + "MusicSet/_SoundBGM/_Slider");
        await c.Press(Setup + "MusicSet/_SoundFx/_Slider");
        Assert.False(Live(c).SoundBGM);
        Assert.False(Live(c).SoundFx);
        // The knob rests at KnobX when on and at -KnobX when off. The exact comparison holds only
        // once it has come to rest, hence the wait.
        await c.StepUntil(() => c.Read(() => c.Driver.Find(Setup + "MusicSet/_SoundBGM/_Slider").GetComponent<RectTransform>()!.AnchoredPosition.X) == -UISetupPanel.KnobX, "the knob moved off");

        await c.Press(Setup + "_ButtonBack");
        await c.StepUntil(() => c.Opened.LastOrDefault() == E_UItype.Home, "back home");
        Assert.True(Live(c).SoundBGM);
        Assert.True(Live(c).SoundFx);
    }

    [Fact]
    public async Task TheMarginButtonsStepFromTheStoredMarginWithinTheirBounds()
    {
        using var c = await OpenSettings("设置边距");
        // The margin is already 1 and the minus button does not take it lower. Further down, the
        // same button turns the 0 left by the reset into 1, so its lower bound is 1.
        await c.Press(Setup + "UIScreen/_Button_Sub");
        Assert.Equal(1, Live(c).ScreenOffset);
        // Moving the slider changes only the panel's preview offset. The plus button below still
        // counts from the live margin, giving 1 + 1 = 2 and not 31.
        c.Do(() => c.Driver.Find(Setup + "UIScreen/_Slider").GetComponent<Slider>()!.Value = 30);
        Assert.Equal(30, Panel(c).offset);
        await c.Press(Setup + "UIScreen/_Button_Add");
        Assert.Equal(2, Live(c).ScreenOffset);
        await c.Press(Setup + "UIScreen/_Button_Resset");
        Assert.Equal(0, Live(c).ScreenOffset);
        await c.Press(Setup + "UIScreen/_Button_Sub");
        Assert.Equal(1, Live(c).ScreenOffset);
        // Puts the live margin straight at the slider's maximum, so that one more plus press shows
        // the upper bound holding.
        c.Do(() => Game.Instance!.AppSetupData!.ScreenOffset = (int)c.Driver.Find(Setup + "UIScreen/_Slider").GetComponent<Slider>()!.MaxValue);
        await c.Press(Setup + "UIScreen/_Button_Add");
        Assert.Equal(c.Read(() => (int)c.Driver.Find(Setup + "UIScreen/_Slider").GetComponent<Slider>()!.MaxValue), Live(c).ScreenOffset);
        // OK was not pressed, so none of the steps above may have reached the stored margin.
        Assert.Equal(1, Stored(c).ScreenOffset);
    }

    /// <summary>A press on a switch's track, a third of its width in from the end away from the knob.</summary>
    private static void PressTrackAwayFromKnob(HeadlessClient c, string track) => c.Do(() =>
    {
        var node = c.Driver.Find(Setup + track);
        var rect = node.GetComponent<RectTransform>()!.Rect;
        // A positive X means the knob is on the right, so the press goes left, and the other way
        // round. On a track 90 wide with the knob on the right, the point lies 30 left of the
        // centre.
        float side = c.Driver.Find(Setup + track + "/_Slider").GetComponent<RectTransform>()!.AnchoredPosition.X > 0 ? -1 : 1;
        var at = new System.Numerics.Vector3(rect.Center.X + side * rect.Width / 3, rect.Center.Y, 0);
        var canvas = node.GetComponentInParent<Canvas>()!.RootCanvas;
        // The point is local to the track, so it is turned into a world position first and then
        // into a screen position through the root canvas.
        var point = c.Driver.Ui.ToScreen(canvas, node.TransformPoint(at));
        // Guards the test itself: if the ray hit the knob or one of its children, the press would
        // prove nothing about the track.
        Assert.False(c.Driver.Ui.Raycast(point)!.Node.IsChildOf(c.Driver.Find(Setup + track + "/_Slider")), "the press lands off the knob");
        c.Driver.ClickAt(point);
    });

    [Theory]
    [InlineData("MusicSet/_SoundBGM")]
    [InlineData("MusicSet/_SoundFx")]
    [InlineData("EffectSet/_EffectSet")]
    public async Task ASwitchTakesAPressAnywhereOnItsTrack(string track)
    {
        // The path lengths 18, 17 and 20 differ, which gives each case its own account name.
        using var c = await OpenSettings("设置轨道" + track.Length);
        // Picks the flag that belongs to the pressed track; the discard arm serves the effect
        // switch.
        Func<SetupData, bool> flag = track switch
        {
            "MusicSet/_SoundBGM" => static d => d.SoundBGM,
            "MusicSet/_SoundFx" => static d => d.SoundFx,
            _ => static d => d.ClothEffect,
        };
        float Knob() => c.Read(() => c.Driver.Find(Setup + track + "/_Slider").GetComponent<RectTransform>()!.AnchoredPosition.X);
        // The knob has to be at rest before each press, because PressTrackAwayFromKnob chooses its
        // side from the knob's current position.
        await c.StepUntil(() => Knob() == UISetupPanel.KnobX, "the knob on");
        PressTrackAwayFromKnob(c, track);
        Assert.False(flag(Live(c)));
        await c.StepUntil(() => Knob() == -UISetupPanel.KnobX, "the knob moved off");
        PressTrackAwayFromKnob(c, track);
        Assert.True(flag(Live(c)));
        await c.StepUntil(() => Knob() == UISetupPanel.KnobX, "the knob moved back on");
    }

    [Theory]
    [InlineData(false, 30, 30)]
    [InlineData(true, 70, 30)]
    public async Task OkStoresTheSliderValueAndACutOutOnlyWidensThePreview(bool cutOut, float preview, int stored)
    {
        using var c = await OpenSettings("设置确定" + cutOut);
        // Sets the cut-out flag directly on the panel. With it the slider's 30 previews as 70,
        // which is 40 wider, while 30 is still what gets stored.
        c.Do(() => Panel(c).OffsetScreen = cutOut);
        await c.Press(Setup + "MusicSet/_SoundBGM/_Slider");
        c.Do(() => c.Driver.Find(Setup + "UIScreen/_Slider").GetComponent<Slider>()!.Value = 30);
        Assert.Equal(preview, Panel(c).offset);
        // The left guide line stands at the preview offset, so the widening is visible on screen
        // and not just in the field.
        Assert.Equal(preview, c.Read(() => c.Driver.Find(Setup + "_LineLeft").GetComponent<RectTransform>()!.AnchoredPosition.X));
        await c.Press(Setup + "UIScreen/_Button_OK");
        await c.StepUntil(() => c.Opened.LastOrDefault() == E_UItype.Home, "back home");
        // One OK stores the margin and the music switch together.
        Assert.Equal((stored, false), (Stored(c).ScreenOffset, Stored(c).SoundBGM));

        // Opening again and storing again does not move the margin out any further.
        await c.Press(HomeRoot + "TopMenu/_Button_Setting");
        await c.StepUntil(() => c.Opened.LastOrDefault() == E_UItype.Setup, "the settings screen again");
        await c.Press(Setup + "UIScreen/_Button_OK");
        await c.StepUntil(() => c.Opened.LastOrDefault() == E_UItype.Home, "back home again");
        Assert.Equal(stored, Stored(c).ScreenOffset);
    }
}
