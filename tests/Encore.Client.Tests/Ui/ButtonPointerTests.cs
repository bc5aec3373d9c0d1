/*
 * Presses, holds and clicks UI buttons with a simulated pointer and checks the events, sounds,
 * tints and scales that follow. ButtonPointerTests works on one button of the opened home panel:
 * Swap puts another button component in its place and Hold plays a press of a given length.
 * Handlers append to the events list and the fixture collects sounds, so a test can check both
 * order and count. ButtonComponentTests builds bare buttons under the UI root and adds the small
 * scale, open and close components to them. Times are turned into steps at 60 a second.
 */
using Encore.Client.Tests.assets;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Client.Tests.Ui;

public sealed class ButtonPointerTests : IDisposable
{
    private const string Path = "Game/CanvasManager/PanelRoot/HomePanel(Clone)/_Button";
    private readonly UiFixture f = new();
    private readonly List<string> events = new();

    public ButtonPointerTests() => f.Run(f.Ui.ShowUIPanel2(E_UItype.Home));

    public void Dispose() => f.Dispose();

    private Node ButtonNode => f.Driver.Find(Path);

    /// <summary>
    /// The old component is destroyed immediately, not at the end of the frame, so that it can't
    /// answer the same press and add its own sound beside the new one.
    /// </summary>
    private T Swap<T>() where T : Behaviour, new()
    {
        Node.DestroyImmediate(ButtonNode.GetComponent<ButtonPointer>());
        return ButtonNode.AddComponent<T>();
    }

    /// <summary>
    /// Moves the pointer over the button one step before pressing, so the press lands on a button
    /// already under it, then holds for seconds times 60 steps: 2.5 gives 150. With release false
    /// it returns with the button still down, and the caller lets go after checking what happened
    /// during the hold.
    /// </summary>
    private void Hold(float seconds, bool release = true)
    {
        var input = f.T.Runtime.Input;
        input.SetPointer(f.Driver.CenterOf(Path));
        f.T.Step();
        input.SetPointerButton(0, true);
        f.T.Step((int)MathF.Round(seconds * 60));
        if (!release) return;
        input.SetPointerButton(0, false);
        f.T.Step();
    }

    [Fact]
    public void AHoldRaisesOneLongPressAfterASecondAndStillClicks()
    {
        var button = ButtonNode.GetComponent<ButtonPointer>()!;
        button.OnButtonPointerPress += _ => events.Add($"press at {f.T.Runtime.Clock.FrameCount}");
        button.OnButtonPointerClick += _ => events.Add("click");
        int start = f.T.Runtime.Clock.FrameCount;
        Hold(2.5f);
        Assert.Equal(2, events.Count);
        int pressedAt = int.Parse(events[0].Split(' ')[^1]);
        // One second is 60 steps; the few extra allow for the step that moves the pointer and for
        // the frame in which the press is noticed. The hold runs on to 150 steps without a second
        // press event.
        Assert.InRange(pressedAt - start, 60, 64);
        Assert.Equal("click", events[1]);
    }

    [Fact]
    public void NothingIsRaisedWhileTheWaitOverlayIsUp()
    {
        var pointer = ButtonNode.GetComponent<ButtonPointer>()!;
        var home = ButtonNode.AddComponent<ButtonPointer_Home>();
        var repeat = ButtonNode.AddComponent<ButtonPointerLong>();
        pointer.OnButtonPointerClick += _ => events.Add("click");
        pointer.OnButtonPointerPress += _ => events.Add("press");
        home.OnButtonPointerClick += _ => events.Add("home");
        repeat.OnButtonPointerOnLongPress += _ => events.Add("long");
        // With the guide flags on, the static flags checked at the end stay false because of the
        // overlay and not for want of a guide.
        UiLinks.Guide = () => new GuideFlags(true, true, false);
        f.Ui.ShowNetWait(true);
        foreach (var b in new Behaviour[] { pointer, home, repeat })
        {
            // The handlers are called directly, past the overlay that would catch a real click, so
            // the components' own checks must keep them silent. The 90 steps are a second and a
            // half, more than a long press or several repeats need.
            var e = new Engine.Ui.Events.PointerEventData();
            ((Engine.Ui.Events.IPointerDownHandler)b).OnPointerDown(e);
            f.T.Step(90);
            ((Engine.Ui.Events.IPointerUpHandler)b).OnPointerUp(e);
            ((Engine.Ui.Events.IPointerClickHandler)b).OnPointerClick(e);
        }
        Assert.Empty(events);
        Assert.Empty(f.Sounds);
        Assert.False(ButtonPointer.IsDown || ButtonPointer_Home.IsDown || ButtonPointerLong.IsGuideUp);
        Assert.False(f.Driver.TryClick(Path), "the overlay lets a real click through");
    }

    /// <summary>
    /// The cases show the rule: guide tells the guide unless noGuide is set, while functionGuide
    /// tells it even with noGuide set. The last case switches the button off, which drops the click
    /// event and the sound but not the message to the guide.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, true)]
    [InlineData(true, false, false, true, true)]
    [InlineData(true, false, true, false, true)]
    [InlineData(false, true, true, true, true)]
    [InlineData(true, false, false, true, false)]
    public void ADuringTheGuideClickTellsTheGuideEvenWhenNotInteractable(bool guide, bool functionGuide, bool noGuide, bool tellsGuide, bool interactable)
    {
        var button = ButtonNode.GetComponent<ButtonPointer>()!;
        button.InterActable = interactable;
        button.OnButtonPointerClick += _ => events.Add("click");
        UiLinks.Guide = () => new GuideFlags(guide, functionGuide, noGuide);
        f.Driver.Click(Path);
        Assert.Equal(tellsGuide, ButtonPointer.IsDown);
        Assert.Equal(tellsGuide, f.Ui.UIRoot!.Find("Image_Guide_Mask")!.GetComponent<Image>()!.Enabled);
        Assert.Equal(interactable ? ["click"] : [], events);
        Assert.Equal(interactable ? ["sound/sound_button_common"] : [], f.Sounds);
    }

    [Fact]
    public void SwitchingOffTwiceTintsOnceAndOnGivesTheColoursBack()
    {
        var button = ButtonNode.GetComponent<ButtonPointer>()!;
        var image = ButtonNode.GetComponent<Image>()!;
        var original = image.Color;
        button.InterActable = false;
        var tinted = image.Color;
        // A second tint on top of the first would give 0.78 x 0.78, about 0.61 of the colour, and
        // a quarter of the alpha.
        button.InterActable = false;
        Assert.Equal(tinted, image.Color);
        Assert.Equal(new Color(original.R * 0.78f, original.G * 0.78f, original.B * 0.78f, original.A * 0.5f), tinted);
        button.InterActable = true;
        Assert.Equal(original, image.Color);
    }

    [Theory]
    [InlineData(E_ButtonSound.Normal, "sound/sound_button_common")]
    [InlineData(E_ButtonSound.Back, "sound/sound_button_return")]
    [InlineData(E_ButtonSound.Home, "sound/sound_button_home")]
    [InlineData(E_ButtonSound.Close, "sound/sound_button_close")]
    public void EachKindPlaysItsClick(E_ButtonSound kind, string sound)
    {
        ButtonNode.GetComponent<ButtonPointer>()!._E_ButtonSound = kind;
        f.Driver.Click(Path);
        Assert.Equal([sound], f.Sounds);
    }

    [Theory]
    [InlineData(1.2f, 1)]
    [InlineData(0.8f, 0)]
    public void TheHomeButtonReportsALongPressOnRelease(float seconds, int presses)
    {
        var home = Swap<ButtonPointer_Home>();
        home.OnButtonPointerPress += _ => events.Add("press");
        Hold(seconds, release: false);
        // Even 1.2 seconds into the hold nothing has been raised: this button measures the time
        // when it is let go. The sound plays for the short hold as well.
        Assert.Empty(events);
        f.T.Runtime.Input.SetPointerButton(0, false);
        f.T.Step();
        Assert.Equal(presses, events.Count);
        Assert.Equal(["sound/sound_button_home"], f.Sounds);
    }

    /// <summary>
    /// The first event comes with the press itself, so 0.1 seconds gives one, and a full second
    /// gives four, at 0, 0.3, 0.6 and 0.9. With the time scale at 0 the game clock stands still and
    /// only the first is raised.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f, 1)]
    [InlineData(1.0f, 1f, 4)]
    [InlineData(1.0f, 0f, 1)]
    public void TheRepeatingButtonFiresEveryThreeTenthsOfGameTime(float seconds, float timeScale, int expected)
    {
        var repeat = Swap<ButtonPointerLong>();
        repeat.OnButtonPointerOnLongPress += _ => events.Add("fire");
        f.T.Runtime.Clock.TimeScale = timeScale;
        Hold(seconds);
        Assert.Equal(expected, events.Count);
        Assert.True(ButtonPointerLong.IsGuideUp);
    }
}

public sealed class ButtonComponentTests : IDisposable
{
    private readonly UiFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Carries a rectangle and an image but no button component, so what it does comes from the
    /// component a test adds.
    /// </summary>
    private Node Button(string name)
    {
        var node = Node.Create(name, f.Ui.UIRoot);
        var rect = node.AddComponent<RectTransform>();
        rect.SizeDelta = new System.Numerics.Vector2(200, 100);
        node.AddComponent<Image>();
        return node;
    }

    [Fact]
    public void PressedButtonsGrowAndShrinkBack()
    {
        var own = Button("Own");
        // Starting at 2 shows that the growth is relative: 2 x 1.1 = 2.2, and back to 2, not to 1.
        own.LocalScale = new System.Numerics.Vector3(2);
        own.AddComponent<UIButtonScale>();
        var target = Node.Create("Target", f.Ui.UIRoot);
        var other = Button("Other");
        // Kept inactive until m_Target is set, so the component starts up with its target; without
        // one it logs an error, as the dialog test below checks.
        other.SetActive(false);
        other.AddComponent<UButtonScaleTarget>().m_Target = target;
        other.GetComponent<RectTransform>()!.AnchoredPosition = new System.Numerics.Vector2(0, 300);
        other.SetActive(true);
        f.T.Step();

        var input = f.T.Runtime.Input;
        input.SetPointer(f.Driver.CenterOf(own));
        f.T.Step();
        input.SetPointerButton(0, true);
        f.T.Step(10);
        Assert.Equal(new System.Numerics.Vector3(2.2f), own.LocalScale, new Vector3Near());
        input.SetPointerButton(0, false);
        f.T.Step(15);
        Assert.Equal(new System.Numerics.Vector3(2), own.LocalScale, new Vector3Near());

        input.SetPointer(f.Driver.CenterOf(other));
        f.T.Step();
        input.SetPointerButton(0, true);
        f.T.Step(20);
        Assert.Equal(new System.Numerics.Vector3(1.2f, 1.2f, 1f), target.LocalScale, new Vector3Near());
        input.SetPointerButton(0, false);
        f.T.Step();
    }

    [Fact]
    public void DialogButtonsOpenCloseAndScaleTheirTarget()
    {
        var target = Node.Create("Dialog", f.Ui.UIRoot);
        target.SetActive(false);
        var open = Button("Open");
        open.AddComponent<ButtonOpenDialog>().mTarget = target;
        var zero = Button("Zero");
        zero.AddComponent<ButtonClose_ScaleZero>().mTarget = target;
        zero.AddComponent<ButtonClose_Sound>();
        zero.GetComponent<RectTransform>()!.AnchoredPosition = new System.Numerics.Vector2(0, 300);
        f.T.Step();

        f.Driver.ClickAt(f.Driver.CenterOf(open));
        Assert.True(target.ActiveSelf);
        f.Driver.ClickAt(f.Driver.CenterOf(zero));
        f.T.Step(15);
        // Closing by scale leaves the target active and merely shrinks it to nothing. Opening
        // played no sound, so the close sound is alone in the list.
        Assert.Equal((true, System.Numerics.Vector3.Zero), (target.ActiveSelf, target.LocalScale));
        Assert.Equal(["sound/sound_button_close"], f.Sounds);

        Button("Lonely").AddComponent<UButtonScaleTarget>();
        f.T.Step();
        Assert.Contains("sacle target null", f.T.Errors);
    }

    private sealed class Vector3Near : IEqualityComparer<System.Numerics.Vector3>
    {
        public bool Equals(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Vectors that count as equal within the tolerance may differ in their bits, so one shared
        /// hash is what keeps the two methods consistent.
        /// </summary>
        public int GetHashCode(System.Numerics.Vector3 v) => 0;
    }
}
