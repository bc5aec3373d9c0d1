/*
 * Checks that one click reaches several handlers on the same node, phase by phase and in the order
 * the components were added. Listeners write to one static list, which makes the order across
 * components visible.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Ui.Events;
using Encore.Testing;

namespace Encore.Engine.Tests.Ui;

public class PointerFanOutTests
{
    private sealed class Listener : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// Shared by all instances and kept for the life of the process, so a test must clear it
        /// before the click it measures.
        /// </summary>
        public static readonly List<string> Heard = new();
        public string Tag = "";
        public void OnPointerDown(PointerEventData e) => Heard.Add(Tag + " down");
        public void OnPointerUp(PointerEventData e) => Heard.Add(Tag + " up");
        public void OnPointerClick(PointerEventData e) => Heard.Add(Tag + " click");
    }

    [Fact]
    public void EveryEnabledHandlerOnThePressedNodeHearsThePressInComponentOrder()
    {
        using var test = new TestRuntime(width: 1920, height: 1080);
        var ui = new UiDriver(test);
        var button = UiBuild.Button("Button", UiBuild.Canvas(), new Vector2(200, 80));
        button.Node.AddComponent<Listener>().Tag = "sound";
        button.Node.AddComponent<Listener>().Tag = "scale";
        // Has no tag, so if it were called despite being disabled, an entry such as " down" would
        // break the expected list.
        button.Node.AddComponent<Listener>().Enabled = false;
        Listener.Heard.Clear();
        test.Step();

        ui.Click("Canvas/Button");

        Assert.Equal(["sound down", "scale down", "sound up", "scale up", "sound click", "scale click"], Listener.Heard);
    }
}
