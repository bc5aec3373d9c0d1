/*
 * Checks that a settled UI allocates no managed memory per frame. A runtime runs on a backend that
 * reads all quads without drawing; after warm-up frames, the thread's allocation counter is
 * compared before and after 60 more. The backend's counts then show that the elements really
 * passed through the quad path, so a zero cannot come from an empty screen. Each test has its own
 * temporary data directory and, in a finally block, shuts the runtime down before deleting it.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Drawing;

namespace Encore.Engine.Tests.Ui;

public class UiAllocationTests
{
    /// <summary>
    /// A backend that says it has a window, so the UI builds its quads as it does for a real one, and then reads
    /// every quad the way a drawing backend does, without drawing anything.
    /// </summary>
    private sealed class QuadReadingBackend : IBackend, IRenderer, IUiRenderer
    {
        public string Name => "quad-reading";
        public bool IsHeadless => false;
        public int ScreenWidth => 1280;
        public int ScreenHeight => 720;
        public bool CloseRequested => false;
        public int Width => ScreenWidth;
        public int Height => ScreenHeight;

        /// <summary>
        /// This and the two counters below describe the latest DrawLayers call, which resets them
        /// first.
        /// </summary>
        public int Shapes { get; private set; }
        public int Glyphs { get; private set; }
        public int Clipped { get; private set; }

        public void Open(Runtime runtime) { }

        /// <summary>
        /// Commits the input and reports a fixed frame time, so 60 steps are one second of UI time
        /// however fast the test runs.
        /// </summary>
        public float BeginFrame(InputState input)
        {
            input.Commit();
            return 1f / 60f;
        }

        public void Render(Runtime runtime)
        {
            var layers = RenderLayers.For(runtime);
            // Drawing a layer with this object as the renderer is what leads to DrawLayers for the
            // UI.
            for (int i = 0; i < layers.Count; i++) layers[i].Draw(this);
        }

        public void DrawLayers(IReadOnlyList<CanvasLayer> layers)
        {
            Shapes = Glyphs = Clipped = 0;
            // Indexed on purpose: a foreach over the interface would usually allocate an
            // enumerator and spoil the measurement.
            for (int l = 0; l < layers.Count; l++)
            {
                var layer = layers[l];
                // The span reads the quads in place without copying them; the list must not grow
                // or shrink while it is in use.
                foreach (ref readonly var q in CollectionsMarshal.AsSpan(layer.Quads))
                {
                    if (q.Kind == UiQuadKind.Glyph) Glyphs++;
                    else Shapes++;
                    // A negative clip index means no clipping, so it has to be tested before the
                    // index is used.
                    if (q.Clip >= 0 && layer.Clips[q.Clip].Width > 0) Clipped++;
                }
            }
        }

        public void RequestScreenshot(string path) { }
        public void Dispose() { }
    }

    private const int Count = 100;

    [Fact]
    public void ASteadyScreenOfThreeHundredElementsAllocatesNothingPerFrame()
    {
        var dir = Directory.CreateTempSubdirectory("encore-test-").FullName;
        var backend = new QuadReadingBackend();
        // Logging is off so that log output adds nothing to the count.
        var runtime = new Runtime(backend, new RuntimeOptions { PersistentDataPath = dir, LogToConsole = false, LogToFile = false });
        try
        {
            BuildScreen();
            // Panel0 covers x 20 to 120 and y 20 to 50.
            runtime.Input.SetPointer(new Vector2(60, 35)); // over the first panel, so hover and raycasts run
            // Warm-up, so that work done once, such as first layouts and growing buffers, falls
            // outside the measurement.
            for (int i = 0; i < 30; i++) runtime.Step();

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++) runtime.Step();
            // Stored before the assertions, whose message strings allocate too.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            // The whole screen went through the quad path: panels, rows, the list's back and the labels' characters.
            Assert.True(backend.Shapes >= 2 * Count + 1, $"{backend.Shapes} shapes");
            // The shortest labels, such as 物品000 x0, have seven visible characters, so six per
            // label is a cautious lower bound.
            Assert.True(backend.Glyphs >= Count * 6, $"{backend.Glyphs} glyphs");
            Assert.True(backend.Clipped > 0);
            Assert.Equal("Panel0", UiSystem.For(runtime).Events.Hovered?.Node.Name);
            Assert.Equal(0, allocated);
        }
        finally
        {
            runtime.Shutdown();
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(InputContentType.Standard)]
    [InlineData(InputContentType.Password)]
    public void AFocusedInputFieldAllocatesNothingPerFrame(InputContentType type)
    {
        var dir = Directory.CreateTempSubdirectory("encore-test-").FullName;
        var backend = new QuadReadingBackend();
        var runtime = new Runtime(backend, new RuntimeOptions { PersistentDataPath = dir, LogToConsole = false, LogToFile = false });
        try
        {
            var canvas = Node.Create("Canvas");
            canvas.AddComponent<Canvas>();
            var box = Place("Input", canvas, 100, 100, 600, 80);
            box.AddComponent<Image>();
            var field = box.AddComponent<InputField>();
            field.ContentType = type;
            field.TextComponent = Place("Text", box, 10, 5, 580, 70).AddComponent<Text>();
            field.Content = "密码word12";
            runtime.Step();
            // Focus is set after a first step has processed the new nodes, and the frames that
            // follow include the caret.
            UiSystem.For(runtime).Events.SetFocus(field);
            for (int i = 0; i < 30; i++) runtime.Step();   // the caret blinks twice a second: both phases are drawn

            // The default font is shared with tests running beside this one, whose new glyphs may cost a frame
            // here; an allocation per frame shows in every window of 60 frames, so one clean window suffices.
            var windows = new List<long>();
            // Stops at the first clean window and gives up after three.
            for (int w = 0; w < 3 && !windows.Contains(0); w++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 60; i++) runtime.Step();
                // The difference is computed before Add runs, so growth of this list falls outside
                // both this window and the next.
                windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            }

            Assert.True(field.IsFocused);
            // The content has eight characters, and the password type must still draw a glyph for
            // each.
            Assert.True(backend.Glyphs >= 8, $"{backend.Glyphs} glyphs");
            Assert.True(windows.Contains(0), $"allocated per 60 frames: {string.Join(", ", windows)}");
        }
        finally
        {
            runtime.Shutdown();
            Directory.Delete(dir, true);
        }
    }

    /// <summary>100 panels, 100 labels (some rich, some shadowed) and a masked, scrolling list of 100 rows.</summary>
    private static void BuildScreen()
    {
        var canvas = Node.Create("Canvas");
        // Keeps one layout unit equal to one pixel, so the pointer position used by the test
        // matches the coordinates below.
        canvas.AddComponent<CanvasScaler>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < Count; i++)
        {
            // Eight columns 120 apart; the integer division i / 8 gives the row. Item 99 lands in
            // column 3 of row 12, at (380, 692).
            float x = 20 + i % 8 * 120, y = 20 + i / 8 * 56;
            Place("Panel" + i, canvas, x, y, 100, 30).AddComponent<Image>().Color = new Color(0.2f, 0.3f, 0.6f);
            var label = Place("Label" + i, canvas, x, y + 32, 120, 24);
            var t = label.AddComponent<Text>();
            // Every fourth label goes through the tag parser and the rest are plain; every fifth
            // also gets a shadow, so the combinations are mixed.
            t.Content = i % 4 == 0 ? $"<color=#ffcc00>物品{i:D3}</color> x{i * 7}" : $"物品{i:D3} x{i * 7}";
            t.FontSize = 16;
            if (i % 5 == 0) label.AddComponent<Shadow>();
        }
        // Starts at x 1000, clear of the last label column, which ends at 980.
        var view = Place("List", canvas, 1000, 20, 260, 680);
        view.AddComponent<Mask>();
        view.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.1f);
        // 4000 high in a view of 680, so rows past about the seventeenth lie outside the mask and
        // clipping has work to do.
        var content = Place("Content", view, 0, 0, 260, Count * 40);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content.GetComponent<RectTransform>();
        scroll.Horizontal = false;
        for (int i = 0; i < Count; i++) Place("Row" + i, content, 5, i * 40, 250, 36).AddComponent<Image>().Color = new Color(0.4f, 0.2f, 0.2f);
    }

    /// <summary>
    /// Places a node by its upper left corner with y counted downward; y is negated because
    /// anchored positions grow upward.
    /// </summary>
    private static Node Place(string name, Node parent, float x, float y, float w, float h)
    {
        var node = new Node(name);
        node.SetParent(parent, false);
        var rt = node.AddComponent<RectTransform>();
        // Anchors and pivot all sit at the upper left, so the size delta is the size itself and
        // the position does not depend on the parent's size.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, -y);
        return node;
    }
}
