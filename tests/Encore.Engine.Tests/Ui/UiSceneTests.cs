/*
 * Runs whole UI scenes in a TestRuntime and checks how clicks, drags, typing, layout and scaling
 * behave. A typical test builds nodes with UiBuild, steps once so that layout is in place, acts
 * through a UiDriver by node path or window point, then reads the components back. ScrollList and
 * Field build the scenes that several tests share, and EventProbe records pointer events for the
 * drag test. Window points count Y downwards while anchored positions count it upwards, so the
 * signs differ between input and result.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Layout;
using Encore.Testing;

namespace Encore.Engine.Tests.Ui;

public class UiSceneTests
{
    /// <summary>
    /// Click and TryClick go through the pointer's hit test instead of raising OnClick directly,
    /// which is what lets a cover matter.
    /// </summary>
    [Fact]
    public void ACoveredButtonIsNotClickedUntilTheCoverGoes()
    {
        using var test = new TestRuntime(width: 1920, height: 1080);
        var ui = new UiDriver(test);
        var canvas = UiBuild.Canvas();
        int clicks = 0;
        UiBuild.Button("Button_OK", canvas, new Vector2(200, 80)).OnClick.AddListener(() => clicks++);
        // Added after the button, at the same place and larger (400 by 400 against 200 by 80), so
        // it lies on top of the whole button.
        var cover = UiBuild.Image("Cover", canvas, new Vector2(400, 400));
        test.Step();

        Assert.False(ui.IsReachable("Canvas/Button_OK"));
        Assert.False(ui.TryClick("Canvas/Button_OK"));
        Assert.Equal(0, clicks);

        // From here the count must rise by exactly one per click, which also shows that the
        // refused click was not kept and delivered late.
        cover.Node.SetActive(false);
        ui.Click("Canvas/Button_OK");
        Assert.Equal(1, clicks);

        // A cover that lets the pointer through (raycast target off) does not block either.
        cover.Node.SetActive(true);
        cover.RaycastTarget = false;
        ui.Click("Canvas/Button_OK");
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// The two cases differ for the caller: a button that is not interactable takes the click
    /// silently, while one under an inactive panel makes Click throw.
    /// </summary>
    [Fact]
    public void AButtonInAGroupThatIsNotInteractableIgnoresClicksAndAnInactiveOneCannotBeClicked()
    {
        using var test = new TestRuntime(width: 1920, height: 1080);
        var ui = new UiDriver(test);
        var canvas = UiBuild.Canvas();
        var panel = UiBuild.Rect("Panel", canvas, new Vector2(600, 600));
        var group = panel.AddComponent<CanvasGroup>();
        int clicks = 0;
        UiBuild.Button("Button", panel, new Vector2(200, 80)).OnClick.AddListener(() => clicks++);
        test.Step();

        group.Interactable = false;
        ui.Click("Canvas/Panel/Button");
        Assert.Equal(0, clicks);

        // Interactable is restored first, so that only the inactive panel can account for the
        // exception.
        group.Interactable = true;
        panel.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => ui.Click("Canvas/Panel/Button"));
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// Builds a masked 400 by 300 view holding content 1000 high with ten rows, scrolling
    /// vertically only. The content hangs from the view's top edge, so AnchoredPosition.Y is 0 at
    /// the start and 1000 - 300 = 700 at the end. The caller still has to step before reading
    /// positions.
    /// </summary>
    private static (ScrollRect Scroll, RectTransform Content) ScrollList(Node canvas, ScrollMovement movement)
    {
        var view = UiBuild.Image("List", canvas, new Vector2(400, 300));
        // The mask is what cuts off rows outside the view, for the pointer too;
        // ARowOutsideTheMaskCannotBeReachedOrSeen depends on it.
        view.Node.AddComponent<Mask>();
        var scroll = view.Node.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        var content = UiBuild.Rect("Content", view.Node, new Vector2(0, 1000)).GetComponent<RectTransform>()!;
        // Anchors from 0 to 1 in X stretch the content across the view, so a SizeDelta.X of 0
        // means as wide as the view. Both Y anchors and the pivot sit at the top, which makes
        // AnchoredPosition.Y the distance scrolled.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1000);
        content.AnchoredPosition = Vector2.Zero;
        for (int i = 0; i < 10; i++)
        {
            var row = UiBuild.Image("Row" + i, content.Node, new Vector2(380, 90)).RectTransform;
            row.AnchorMin = row.AnchorMax = new Vector2(0.5f, 1); // hung from the top, 100 apart
            // Row i is centred 50 + 100 * i below the content's top: Row0 covers 5 to 95, Row1 105
            // to 195, leaving gaps of 10.
            row.AnchoredPosition = new Vector2(0, -50 - 100 * i);
        }
        scroll.Content = content;
        return (scroll, content);
    }

    /// <summary>
    /// Both movement types must come to rest at the same ends, however they treat a pull beyond
    /// them.
    /// </summary>
    [Theory]
    [InlineData(ScrollMovement.Clamped)]
    [InlineData(ScrollMovement.Elastic)]
    public void DraggingAScrollListMovesItsContentAndStopsAtTheEnds(ScrollMovement movement)
    {
        using var test = new TestRuntime(width: 1920, height: 1080);
        var ui = new UiDriver(test);
        var canvas = UiBuild.Canvas();
        var (scroll, content) = ScrollList(canvas, movement);
        // Without inertia the content does not coast after release, so the resting place depends
        // on the drag distance alone.
        scroll.Inertia = false;
        test.Step();
        var center = ui.CenterOf("Canvas/List");

        // Subtracting from Y moves the pointer up in the window, and the content follows upwards,
        // which raises AnchoredPosition.Y by about the same 100.
        ui.Drag(center, center - new Vector2(0, 100)); // pull up: later rows come into view
        ui.Step(60);
        Assert.InRange(content.AnchoredPosition.Y, 95f, 101f);

        ui.Drag(center, center - new Vector2(0, 2000)); // far past the end
        // Elastic content can be beyond the end when the pointer lets go, so it gets 120 frames to
        // return before the check.
        ui.Step(120);
        // The float 1f is a tolerance of one unit, whereas the integer 2 in the next check is a
        // number of decimal places.
        Assert.Equal(700f, content.AnchoredPosition.Y, 1f); // 1000 of content in a 300 view
        // NormalizedPosition.Y runs against AnchoredPosition.Y: it is 1 at the start of the list
        // and 0 at the end.
        Assert.Equal(0f, scroll.NormalizedPosition.Y, 2);

        ui.Drag(center, center + new Vector2(0, 3000)); // and past the start
        ui.Step(120);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1f);
        Assert.Equal(1f, scroll.NormalizedPosition.Y, 2);
    }

    /// <summary>
    /// Inertia is left as ScrollRect sets it, unlike in the drag test above, and the content must
    /// go on moving with no pointer down.
    /// </summary>
    [Fact]
    public void AReleasedFlingKeepsMovingAndSlowsDown()
    {
        using var test = new TestRuntime(width: 1920, height: 1080);
        var ui = new UiDriver(test);
        var (scroll, content) = ScrollList(UiBuild.Canvas(), ScrollMovement.Clamped);
        test.Step();
        var center = ui.CenterOf("Canvas/List");
        // A pull of 150 leaves the content far from its end at 700, so there is room to coast
        // after the release.
        ui.Drag(center, center - new Vector2(0, 150), steps: 5);
        float atRelease = content.AnchoredPosition.Y;
        ui.Step(2);
        // The velocity is sampled two frames after release and again ten frames later. It is
        // positive because the content moves up, so slowing down means a smaller value.
        float v1 = scroll.Velocity.Y;
        ui.Step(10);
        Assert.True(content.AnchoredPosition.Y > atRelease, "inertia carries the content on");
        Assert.True(scroll.Velocity.Y < v1, "and it slows down");
    }

    [Fact]
    public void ARowOutsideTheMaskCannotBeReachedOrSeen()
    {
        using var test = new TestRuntime(width: 1920, height: 1080);
        var ui = new UiDriver(test);
        ScrollList(UiBuild.Canvas(), ScrollMovement.Clamped);
        test.Step();
        // Reachability is judged at a node's centre. Row0's lies 50 below the view's top, inside
        // its height of 300; Row5's lies 550 below and is cut off by the mask.
        Assert.True(ui.IsReachable("Canvas/List/Content/Row0"));
        Assert.False(ui.IsReachable("Canvas/List/Content/Row5"));
    }

    [Fact]
    public void AToggleGroupThatForbidsSwitchingOffKeepsOneOn()
    {
        using var test = new TestRuntime(width: 1920, height: 1080);
        var ui = new UiDriver(test);
        var canvas = UiBuild.Canvas();
        var group = UiBuild.Rect("Tabs", canvas, new Vector2(600, 100)).AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            // The centres fall at -200, 0 and 200, and each tab is 100 wide, so they do not
            // overlap and a click hits just one.
            toggles[i] = UiBuild.Image("Tab" + i, group.Node, new Vector2(100, 80), new Vector2(-200 + 200 * i, 0)).Node.AddComponent<Toggle>();
            toggles[i].Group = group;
        }
        var changes = new List<(int, bool)>();
        // The copy k is needed because a for loop has a single i that all closures share; without
        // it each entry would be recorded with index 3.
        for (int i = 0; i < 3; i++) { int k = i; toggles[i].OnValueChanged.AddListener(on => changes.Add((k, on))); }
        test.Step();
        // Nothing above sets IsOn, yet after the first step exactly one toggle, the first, is on.
        Assert.Equal([true, false, false], toggles.Select(t => t.IsOn));

        ui.Click("Canvas/Tabs/Tab0"); // clicking the one that is on leaves it on
        Assert.Equal([true, false, false], toggles.Select(t => t.IsOn));
        ui.Click("Canvas/Tabs/Tab2");
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        // Switching tabs notifies both sides, the one going off and the one coming on. Contains
        // ignores order and any entries from the first step.
        Assert.Contains((0, false), changes);
        Assert.Contains((2, true), changes);

        // With this set, the same click that left Tab0 on earlier now turns Tab2 off and leaves
        // the group with none on.
        group.AllowSwitchOff = true;
        ui.Click("Canvas/Tabs/Tab2");
        Assert.Equal([false, false, false], toggles.Select(t => t.IsOn));
    }

    /// <summary>
    /// Builds an input box with a child Text that displays what is typed. A limit of 0 means no
    /// limit, as the tests passing 0 type freely. The node name is fixed, so callers address it as
    /// "Canvas/Input_Name" and can have one per canvas.
    /// </summary>
    private static InputField Field(Node canvas, int limit, InputContentType type = InputContentType.Standard)
    {
        var box = UiBuild.Image("Input_Name", canvas, new Vector2(600, 80));
        var field = box.Node.AddComponent<InputField>();
        var text = UiBuild.Rect("Text", box.Node, new Vector2(580, 70)).AddComponent<Text>();
        field.TextComponent = text;
        field.CharacterLimit = limit;
        field.ContentType = type;
        return field;
    }

    /// <summary>
    /// Follows the limit through filling up, overflow, deletion and the end of the edit.
    /// </summary>
    [Fact]
    public void AnInputFieldWithALimitOfEightKeepsEightChineseCharacters()
    {
        using var test = new TestRuntime(width: 1920, height: 1080);
        var ui = new UiDriver(test);
        var field = Field(UiBuild.Canvas(), 8);
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        test.Step();

        ui.Click("Canvas/Input_Name");
        Assert.True(field.IsFocused);
        ui.Type("张三李四王五赵六");
        // The field already holds eight characters, so both of these are dropped and nothing
        // earlier is pushed out.
        ui.Type("喆堃");
        Assert.Equal("张三李四王五赵六", ui.TextOf("Canvas/Input_Name"));
        Assert.Equal("张三李四王五赵六", field.TextComponent!.Content);

        // Backspace removes the last character and frees one place, which the next typed character
        // takes, so the count is eight again.
        ui.Press(Engine.Hosting.KeyCode.Backspace);
        ui.Type("珺");
        Assert.Equal("张三李四王五赵珺", field.Content);
        ui.Press(Engine.Hosting.KeyCode.Enter);
        Assert.False(field.IsFocused);
        // Comparing the whole list shows that OnEndEdit came once, with the final text, and not
        // during typing.
        Assert.Equal(["张三李四王五赵珺"], ended);
    }

    [Theory]
    [InlineData(InputContentType.IntegerNumber, "-12a.5-3", "-1253")]
    [InlineData(InputContentType.DecimalNumber, "-1.2.5x", "-1.25")]
    [InlineData(InputContentType.Alphanumeric, "ab 1_中C", "ab1C")]
    [InlineData(InputContentType.Name, " anna  lee's", "Anna Lee's")]
    [InlineData(InputContentType.Name, "王 小明", "王 小明")]
    [InlineData(InputContentType.Standard, "a\u0001b", "ab")]
    public void ContentTypesFilterTypedCharacters(InputContentType type, string typed, string expected)
    {
        using var test = new TestRuntime(width: 1920, height: 1080);
        var ui = new UiDriver(test);
        var field = Field(UiBuild.Canvas(), 0, type);
        test.Step();
        ui.Click("Canvas/Input_Name");
        ui.Type(typed);
        Assert.Equal(expected, field.Content);
    }

    /// <summary>
    /// Typing "abxcde" gives A, B, nothing for x, then C; D and E make the text longer than three
    /// and the handler cuts it back to "ABC".
    /// </summary>
    [Fact]
    public void AValidatorAndAValueChangedHandlerMayRewriteTheText()
    {
        using var test = new TestRuntime(width: 1920, height: 1080);
        var ui = new UiDriver(test);
        var field = Field(UiBuild.Canvas(), 0);
        // Returning 0 rejects the character; another value is inserted in place of the typed one.
        field.Validator = (_, _, c) => c == 'x' ? 0 : char.ToUpperInvariant((char)c);
        // The handler assigns the property whose change it listens to. The length test stops it
        // from going on, since the cut text has only three characters.
        field.OnValueChanged.AddListener(v => { if (v.Length > 3) field.Content = v[..3]; });
        field.ContentType = InputContentType.Password;
        test.Step();
        ui.Click("Canvas/Input_Name");
        ui.Type("abxcde");
        Assert.Equal("ABC", field.Content);
        // Password masks only what is displayed, one star per character, while Content keeps the
        // real text.
        Assert.Equal("***", field.TextComponent!.Content);
    }

    [Fact]
    public void AGridOfSevenCellsInThreeColumnsPlacesEachCell()
    {
        using var test = new TestRuntime(width: 1920, height: 1080);
        var canvas = UiBuild.Canvas();
        var gridNode = UiBuild.Rect("Grid", canvas, new Vector2(800, 600));
        var grid = gridNode.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(10, 10);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        // The cells start at 30 by 30, so finding them at 100 by 100 shows that the group sets
        // their size as well as their place.
        var cells = Enumerable.Range(0, 7).Select(i => UiBuild.Image("Cell" + i, gridNode, new Vector2(30, 30))).ToArray();
        test.Step();

        for (int i = 0; i < 7; i++)
        {
            var rt = cells[i].RectTransform;
            // From the grid's top left corner: column i % 3, row i / 3, each step 110.
            Assert.Equal(new Vector2(100, 100), rt.Size);
            // Cell 4, for example, is in column 1 and row 1, so its centre is at (160, -160) from
            // the top left corner.
            Assert.Equal(new Vector2(50 + 110 * (i % 3), -50 - 110 * (i / 3)), rt.AnchoredPosition);
            // LocalPosition is measured from the centre of the 800 by 600 grid, hence the shift by
            // -400 and +300: cell 4 is at (-240, 140).
            var local = rt.Node.LocalPosition;
            Assert.Equal(new Vector2(-400 + 50 + 110 * (i % 3), 300 - 50 - 110 * (i / 3)), new Vector2(local.X, local.Y));
        }
        // Axis 0 is width and 1 is height. Seven cells in three columns need three rows, so both
        // are 3 * 100 + 2 * 10 = 320.
        Assert.Equal(new Vector2(320, 320), new Vector2(LayoutUtility.GetPreferredSize(gridNode, 0), LayoutUtility.GetPreferredSize(gridNode, 1)));
    }

    /// <summary>
    /// The expected scales fit a reference of 1920 by 1080. Match 0 takes the width ratio, 1 the
    /// height ratio, and 0.5 their geometric mean: for 2560 by 1080 that is the square root of
    /// 1.3333 * 1, or 1.1547.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 2f / 3f)]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(2560, 1080, 0.5f, 1.1547005f)]
    [InlineData(2560, 1080, 0f, 1.3333334f)]
    [InlineData(2560, 1080, 1f, 1f)]
    public void TheScalerFollowsTheWindowByTheMatchWeight(int width, int height, float match, float scale)
    {
        using var test = new TestRuntime(width: width, height: height);
        var canvas = UiBuild.Canvas(match: match);
        var corner = UiBuild.Rect("Corner", canvas, new Vector2(100, 100)).GetComponent<RectTransform>()!;
        // Anchors and pivot at (1, 1) pin the box's own top right corner to the canvas's, so its
        // centre is 50 units in from both edges.
        corner.AnchorMin = corner.AnchorMax = new Vector2(1, 1);
        corner.Pivot = new Vector2(1, 1);
        corner.AnchoredPosition = Vector2.Zero;
        test.Step();

        var c = canvas.GetComponent<Canvas>()!;
        Assert.Equal(scale, c.ScaleFactor, 4);
        // The canvas is measured in units, not pixels: a 1280 by 720 window at scale 2/3 gives
        // 1920 by 1080.
        Assert.Equal(new Vector2(width / scale, height / scale), canvas.GetComponent<RectTransform>()!.Size);
        // The corner box sits in the window's top right corner, 100 units = 100·scale pixels wide.
        var ui = new UiDriver(test);
        var centre = ui.CenterOf(corner.Node);
        Assert.Equal(width - 50 * scale, centre.X, 2);
        Assert.Equal(50 * scale, centre.Y, 2);
    }

    [Fact]
    public void ANestedCanvasWithAHigherOrderIsOnTopOfLaterSiblings()
    {
        using var test = new TestRuntime(width: 1920, height: 1080);
        var ui = new UiDriver(test);
        var canvas = UiBuild.Canvas();
        var popup = UiBuild.Rect("Popup", canvas, new Vector2(300, 300));
        var nested = popup.AddComponent<Canvas>();
        // The popup comes before LaterCover among the siblings, so only its own sorting order, 5
        // against the root's 0, puts it on top.
        nested.OverrideSorting = true;
        nested.SortingOrder = 5;
        int clicks = 0;
        UiBuild.Button("Button", popup, new Vector2(100, 100)).OnClick.AddListener(() => clicks++);
        UiBuild.Image("LaterCover", canvas, new Vector2(500, 500));
        test.Step();
        ui.Click("Canvas/Popup/Button");
        Assert.Equal(1, clicks);
        Assert.True(ui.Ui.Events.IsPointerOverUi);

        nested.SortingOrder = -1; // drawn below the root layer now, so the later cover takes the pointer
        test.Step();
        Assert.False(ui.IsReachable("Canvas/Popup/Button"));
    }

    /// <summary>
    /// A move of 5 pixels stays a click; a move of 50 becomes a drag, and then no click follows the
    /// release.
    /// </summary>
    [Fact]
    public void DragEventsStartOnlyPastTheThresholdAndADragIsNotAClick()
    {
        using var test = new TestRuntime(width: 1920, height: 1080);
        var ui = new UiDriver(test);
        var canvas = UiBuild.Canvas();
        var probe = UiBuild.Image("Probe", canvas, new Vector2(400, 400)).Node.AddComponent<EventProbe>();
        test.Step();
        var c = ui.CenterOf("Canvas/Probe");
        ui.Drag(c, c + new Vector2(5, 0), steps: 5);
        // Distinct folds repeated events into their first occurrence, so this checks the order in
        // which kinds of event first appear, not how often they come.
        Assert.Equal("enter down up click", string.Join(' ', probe.Seen.Distinct()));
        probe.Seen.Clear();
        ui.Drag(c, c + new Vector2(50, 0), steps: 5);
        // There is no "enter" here because the pointer was still over the probe from the first
        // drag when the list was cleared. The release is reported before the end of the drag.
        Assert.Equal(["down", "begin", "drag", "up", "end"], probe.Seen.Distinct());
    }
}

/// <summary>
/// Appends a short name to Seen for each pointer event it receives, so a test can compare the order
/// of events. It draws nothing itself and has to sit on a node the pointer can hit, such as one
/// with an Image. Seen grows until the test clears it.
/// </summary>
internal sealed class EventProbe : Behaviour, Engine.Ui.Events.IPointerEnterHandler, Engine.Ui.Events.IPointerDownHandler, Engine.Ui.Events.IPointerUpHandler,
    Engine.Ui.Events.IPointerClickHandler, Engine.Ui.Events.IBeginDragHandler, Engine.Ui.Events.IDragHandler, Engine.Ui.Events.IEndDragHandler
{
    public List<string> Seen { get; } = new();
    public void OnPointerEnter(Engine.Ui.Events.PointerEventData e) => Seen.Add("enter");
    public void OnPointerDown(Engine.Ui.Events.PointerEventData e) => Seen.Add("down");
    public void OnPointerUp(Engine.Ui.Events.PointerEventData e) => Seen.Add("up");
    public void OnPointerClick(Engine.Ui.Events.PointerEventData e) => Seen.Add("click");
    public void OnBeginDrag(Engine.Ui.Events.PointerEventData e) => Seen.Add("begin");
    public void OnDrag(Engine.Ui.Events.PointerEventData e) => Seen.Add("drag");
    public void OnEndDrag(Engine.Ui.Events.PointerEventData e) => Seen.Add("end");
}
