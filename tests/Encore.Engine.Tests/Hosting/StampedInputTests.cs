using System.Numerics;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Tests.Ui;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Encore.Testing;

namespace Encore.Engine.Tests.Hosting;

/// <summary>
/// Changes of keys and buttons carry the time they were read, and a frame keeps every change since the last one in
/// order: a quick tap whose press and release both fall between two frames still presses, clicks and erases.
/// </summary>
public class StampedInputTests
{
    [Fact]
    public void AFrameKeepsEveryChangeBetweenItAndTheLastInTheOrderTheyHappened()
    {
        var input = new InputState();
        input.Commit(1.0);
        // Pushed out of order: the frame hands them on by time; plain state changes are stamped at the frame's read.
        input.PushKey(KeyCode.Backspace, false, 1.012);
        input.PushKey(KeyCode.Backspace, true, 1.004);
        input.PushButton(0, true, new Vector2(10, 20), 1.006);
        input.PushButton(0, false, new Vector2(12, 20), 1.009);
        input.SetKey(KeyCode.A, true);
        input.Commit(1.016);

        Assert.Equal(1.016, input.ReadTime);
        Assert.Equal(
            [(InputEventKind.KeyDown, (int)KeyCode.Backspace, 1.004), (InputEventKind.ButtonDown, 0, 1.006), (InputEventKind.ButtonUp, 0, 1.009),
             (InputEventKind.KeyUp, (int)KeyCode.Backspace, 1.012), (InputEventKind.KeyDown, (int)KeyCode.A, 1.016)],
            input.Events.Select(e => (e.Kind, e.Code, e.Time)));
        Assert.Equal(new Vector2(12, 20), input.Events[2].Position);
        // Both halves of each tap count for the frame, and neither is held after it.
        Assert.True(input.GetKeyDown(KeyCode.Backspace) && input.GetKeyUp(KeyCode.Backspace) && !input.GetKey(KeyCode.Backspace));
        Assert.True(input.GetPointerButtonDown(0) && input.GetPointerButtonUp(0) && !input.GetPointerButton(0));
        Assert.True(input.GetKeyDown(KeyCode.A) && input.GetKey(KeyCode.A));
        Assert.Equal(1.006, input.FirstDown(0)?.Time);

        input.Commit(1.032);
        Assert.Empty(input.Events);
        Assert.False(input.GetKeyDown(KeyCode.Backspace) || input.GetPointerButtonUp(0) || input.GetKeyDown(KeyCode.A));
        Assert.True(input.GetKey(KeyCode.A));
    }

    private sealed class Stamps : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Heard = new();
        public void OnPointerDown(PointerEventData e) => Heard.Add($"down {e.Time:0.000}");
        public void OnPointerUp(PointerEventData e) => Heard.Add($"up {e.Time:0.000}");
        public void OnPointerClick(PointerEventData e) => Heard.Add("click");
    }

    [Fact]
    public void AClickWhosePressAndReleaseFallBetweenTwoFramesClicksWithItsOwnStamps()
    {
        using var test = new TestRuntime(width: 1920, height: 1080);
        var ui = new UiDriver(test);
        var button = UiBuild.Button("Button", UiBuild.Canvas(), new Vector2(200, 80));
        var stamps = button.Node.AddComponent<Stamps>();
        test.Step();
        var at = ui.CenterOf("Canvas/Button");
        double read = test.Runtime.Input.ReadTime;
        // The pointer rests elsewhere by the frame: each half is delivered where it happened.
        test.Runtime.Input.PushButton(0, true, at, read + 0.003);
        test.Runtime.Input.PushButton(0, false, at, read + 0.005);
        test.Runtime.Input.SetPointer(new Vector2(5, 5));
        test.Step();

        Assert.Equal([$"down {read + 0.003:0.000}", $"up {read + 0.005:0.000}", "click"], stamps.Heard);
        Assert.Equal(1, ui.Ui.Events.ClickCount);
    }

    [Fact]
    public void ABackSpaceTappedBetweenTwoFramesErasesOneCharacter()
    {
        using var test = new TestRuntime(width: 1920, height: 1080);
        var ui = new UiDriver(test);
        var box = UiBuild.Image("Input", UiBuild.Canvas(), new Vector2(600, 80));
        var field = box.Node.AddComponent<InputField>();
        field.TextComponent = UiBuild.Rect("Text", box.Node, new Vector2(580, 70)).AddComponent<Text>();
        test.Step();
        ui.Click("Canvas/Input");
        ui.Type("abc");
        double read = test.Runtime.Input.ReadTime;
        test.Runtime.Input.PushKey(KeyCode.Backspace, true, read + 0.002);
        test.Runtime.Input.PushKey(KeyCode.Backspace, false, read + 0.004);
        test.Step();
        Assert.Equal("ab", field.Content);
    }
}
