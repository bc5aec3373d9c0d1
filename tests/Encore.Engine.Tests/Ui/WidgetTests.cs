/*
 * Checks single widgets and effects: scrolling by wheel and by code, nested masks, visibility,
 * text effects, text selection and tweens. Most tests build a small canvas with UiBuild, step a
 * TestRuntime and use a UiDriver for input and queries. The text effect test needs no runtime,
 * since it builds the text into a mesh and inspects the quads.
 */
using System.Numerics;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Drawing;
using Encore.Testing;

namespace Encore.Engine.Tests.Ui;

public class WidgetTests
{
    [Fact]
    public void TheWheelScrollsAListAndStopsAtItsEnd()
    {
        using var test = new TestRuntime(width: 1920, height: 1080);
        var ui = new UiDriver(test);
        var view = UiBuild.Image("List", UiBuild.Canvas(), new Vector2(400, 300));
        var scroll = view.Node.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovement.Clamped;
        var content = UiBuild.Rect("Content", view.Node, new Vector2(400, 500)).GetComponent<RectTransform>()!;
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        var seen = new List<Vector2>();
        scroll.OnValueChanged.AddListener(seen.Add);
        test.Step();
        var c = ui.CenterOf("Canvas/List");
        // The result of 60 means 20 units per notch. The next call asks for 30 notches, or 600
        // more, but the content of 500 in a view of 300 can move only 200.
        ui.Scroll(c, -3); // three notches down
        Assert.Equal(60f, content.AnchoredPosition.Y, 2);
        ui.Scroll(c, -30);
        Assert.Equal(200f, content.AnchoredPosition.Y, 2);
        // The listener receives the normalized position, whose Y is 0 at the end of the list.
        Assert.Equal(0f, seen[^1].Y, 3);
    }

    [Fact]
    public void AMoveOfTheContentByOtherCodeIsReportedOnceAtTheEndOfItsFrame()
    {
        using var test = new TestRuntime();
        var view = UiBuild.Image("List", UiBuild.Canvas(), new Vector2(400, 300));
        var scroll = view.Node.AddComponent<ScrollRect>();
        var content = UiBuild.Rect("Content", view.Node, new Vector2(400, 900)).GetComponent<RectTransform>()!;
        scroll.Content = content;
        // Unrestricted movement keeps the scroll view from pulling the content back, so the
        // assignment below is the only move.
        scroll.MovementType = ScrollMovement.Unrestricted;
        // Stepping before the listener is added keeps any report from the first layout out of the
        // list.
        test.Step();
        var seen = new List<Vector2>();
        scroll.OnValueChanged.AddListener(seen.Add);

        content.AnchoredPosition = new Vector2(0, 120);
        // Setting the position does not call listeners at once; the report waits for the next
        // step.
        Assert.Empty(seen);
        test.Step();
        // The second step must add nothing, since the content has not moved again.
        test.Step();
        Assert.Single(seen);
    }

    [Fact]
    public void NestedMasksClipToTheirOverlapForDrawingAndThePointer()
    {
        using var test = new TestRuntime(width: 1920, height: 1080);
        var ui = new UiDriver(test);
        var outer = UiBuild.Image("Outer", UiBuild.Canvas(), new Vector2(400, 400));
        outer.Node.AddComponent<Mask>();
        // The shift of 300 puts the inner mask's centre at window x 1260 while the outer one's
        // stays at 960, so they share a strip 100 wide.
        var inner = UiBuild.Image("Inner", outer.Node, new Vector2(400, 400), new Vector2(300, 0));
        inner.Node.AddComponent<Mask>();
        UiBuild.Image("Leaf", inner.Node, new Vector2(50, 50), new Vector2(-150, 0));  // window x 1085..1135: inside both
        UiBuild.Image("Outside", inner.Node, new Vector2(50, 50), Vector2.Zero);       // window x 1235..1285: inside the inner mask only
        test.Step();
        var layer = ui.Ui.Layers[0];
        // Both masks are centred on y 540 and 400 high, so the overlap starts at 340 and keeps the
        // full height.
        Assert.Equal(new UiRect(1060, 340, 100, 400), layer.Clips[^1]); // outer 760..1160 ∩ inner 1060..1460
        Assert.True(ui.IsReachable("Canvas/Outer/Inner/Leaf"));
        Assert.False(ui.IsReachable("Canvas/Outer/Inner/Outside"));
        Assert.False(ui.IsReachable("Canvas/Outer/Inner")); // its own centre lies outside the outer mask
    }

    [Fact]
    public void VisibilityFollowsActivationGroupsAndScale()
    {
        using var test = new TestRuntime(width: 1920, height: 1080);
        var ui = new UiDriver(test);
        var panel = UiBuild.Image("Panel", UiBuild.Canvas(), new Vector2(200, 200));
        test.Step();
        Assert.True(ui.IsVisible("Canvas/Panel"));
        // No step follows these changes, so the queries must answer from the nodes' present state.
        panel.Node.LocalScale = Vector3.Zero; // a shown-by-scale box that is hidden
        Assert.False(ui.IsVisible("Canvas/Panel"));
        Assert.False(ui.IsReachable("Canvas/Panel"));
        // The scale is restored first, so that only the group's alpha can hide the panel in the
        // last check.
        panel.Node.LocalScale = Vector3.One;
        panel.Node.AddComponent<CanvasGroup>().Alpha = 0f;
        Assert.False(ui.IsVisible("Canvas/Panel"));
    }

    /// <summary>
    /// The count includes the glyph itself: Shadow adds one copy to it and Outline adds four.
    /// </summary>
    [Theory]
    [InlineData(typeof(Shadow), 2)]
    [InlineData(typeof(Outline), 5)]
    public void EffectsDrawCopiesBehindTheText(Type effect, int copiesPerGlyph)
    {
        var text = new Node("T").AddComponent<Text>();
        text.RectTransform.SizeDelta = new Vector2(300, 50);
        text.Content = "中文";
        text.Color = Color.White;
        var e = (TextEffect)text.Node.AddComponent(effect);
        e.EffectColor = Color.Black;
        e.EffectDistance = new Vector2(2, -2);
        var mesh = new UiMeshBuilder();
        mesh.Begin(Matrix4x4.Identity, null, 100, 1f, -1);
        text.Build(mesh);
        // Two characters give 4 quads with Shadow and 10 with Outline. With Shadow, quads 0 and 1
        // are the copies and 2 and 3 the text, so the last check compares the same glyph.
        Assert.Equal(2 * copiesPerGlyph, mesh.Quads.Count);
        Assert.Equal(Color.White, mesh.Quads[^1].Color);       // the text itself is drawn last, on top
        Assert.Equal(Color.Black, mesh.Quads[0].Color);
        // Two units right and down (+Y is up in the canvas, down in the window).
        if (effect == typeof(Shadow)) Assert.Equal(mesh.Quads[2].P0 + new Vector2(2, 2), mesh.Quads[0].P0);
    }

    [Fact]
    public void ShiftArrowsSelectAndTypingReplacesTheSelection()
    {
        using var test = new TestRuntime(width: 1920, height: 1080);
        var ui = new UiDriver(test);
        var box = UiBuild.Image("Input", UiBuild.Canvas(), new Vector2(600, 80));
        var field = box.Node.AddComponent<InputField>();
        field.TextComponent = UiBuild.Rect("Text", box.Node, new Vector2(580, 70)).AddComponent<Text>();
        var placeholder = UiBuild.Rect("Hint", box.Node, new Vector2(580, 70)).AddComponent<Text>();
        field.Placeholder = placeholder;
        test.Step();
        // The placeholder is shown while the field is empty and goes off once text is typed.
        Assert.True(placeholder.Enabled);
        ui.Click("Canvas/Input");
        ui.Type("你好世界");
        Assert.False(placeholder.Enabled);
        // Shift is held down across both arrow presses, so they extend the selection. It is
        // released before Home is pressed, which then only moves the caret.
        test.Runtime.Input.SetKey(KeyCode.LeftShift, true);
        ui.Press(KeyCode.LeftArrow);
        ui.Press(KeyCode.LeftArrow);
        test.Runtime.Input.SetKey(KeyCode.LeftShift, false);
        // The caret went back from 4 to 2, yet the start is the smaller index: the pair is in text
        // order, not in the order of selecting.
        Assert.Equal((2, 4), (field.SelectionStart, field.SelectionEnd));
        test.Step(); // the caret graphic draws the selection
        Assert.NotNull(field.TextComponent!.Node.GetComponent<InputCaret>());
        ui.Type("朋友");
        Assert.Equal("你好朋友", field.Content);
        ui.Press(KeyCode.Home);
        // Home puts the caret at 0 and Delete removes the character after it, here the first.
        ui.Press(KeyCode.Delete);
        Assert.Equal("好朋友", field.Content);
    }

    [Fact]
    public void FadeColourAndFillTweensReachTheirEnds()
    {
        using var test = new TestRuntime(frameDelta: 0.1f);
        var canvas = UiBuild.Canvas();
        var img = UiBuild.Image("Bar", canvas, new Vector2(100, 10));
        var group = canvas.AddComponent<CanvasGroup>();
        img.TweenFill(0.25f, 0.5f);
        img.TweenColor(new Color(1, 0, 0), 0.5f);
        group.TweenFade(0f, 0.5f);
        // Five frames of 0.1 seconds cover the 0.5 second duration. The values are compared
        // exactly, so each tween has to land on its end value.
        test.Step(5);
        Assert.Equal((0.25f, new Color(1, 0, 0), 0f), (img.FillAmount, img.Color, group.Alpha));
    }
}
