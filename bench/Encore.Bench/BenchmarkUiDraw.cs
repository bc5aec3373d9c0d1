/*
 * Draws the same picture in two ways: EngineUi through the node tree made by BuildScreen, and
 * BareRaylib through direct calls with the coordinates and colours written out. SetUp chooses the
 * backend, and a null _window afterwards means there is no display, which makes both benchmarks
 * stop after their CPU work. Cell and _labels feed both sides; the list's position, sizes and
 * colours are repeated by hand, so a change to them in BuildScreen must be copied into BareRaylib.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Encore.Engine;
using Encore.Engine.Headless;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Raylib;
using Encore.Engine.Ui;
using Raylib_cs;
using EColor = Encore.Engine.Rendering.Color;
using Image = Encore.Engine.Ui.Image;
using RColor = Raylib_cs.Color;
using RFont = Raylib_cs.Font;

namespace Encore.Bench;

/// <summary>
/// One frame of a 300-element screen (100 panels, 100 labels, a masked list of 100 rows) drawn through the UI
/// (layout, quads, the backend's drawing) beside the same rectangles and texts drawn with bare Raylib calls.
/// Needs a window: run under xvfb-run, e.g.
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Encore.Bench -- --filter '*UiDraw*' --job short</c>.
/// Without a display both sides do only their CPU part (the UI builds its quads; the baseline fills the same
/// rectangles into an array), which still shows allocations per frame.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkUiDraw
{
    private const int Count = 100;
    /// <summary>
    /// Label 12 reads "物品012 x84".
    /// </summary>
    private readonly string[] _labels = Enumerable.Range(0, Count).Select(i => $"物品{i:D3} x{i * 7}").ToArray();
    /// <summary>
    /// Three blocks of Count: panels from 0, labels from 100 and list rows from 200.
    /// </summary>
    private readonly Rectangle[] _cpuRects = new Rectangle[3 * Count];
    private Runtime _runtime = null!;
    private RaylibBackend? _window;
    private UiSystem _ui = null!;
    private RFont _font;
    private string _dir = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _dir = Directory.CreateTempSubdirectory("encore-bench-ui").FullName;
        IBackend backend = RaylibBackend.DisplayAvailable() ? (_window = new RaylibBackend("bench", 1280, 720)) : new HeadlessBackend();
        _runtime = new Runtime(backend, new RuntimeOptions { PersistentDataPath = _dir, LogToConsole = false, LogToFile = false });
        BuildScreen();
        _runtime.Step();
        _runtime.Step();
        if (_window is not null)
        {
            // With vertical sync on, EndDrawing could wait for the display's refresh, and both
            // sides would measure that wait.
            Raylib_cs.Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            // The font is loaded with just the code points that occur in the labels, so these must
            // be gathered from the final texts. Going by runes keeps a surrogate pair together as
            // one code point.
            var chars = _labels.SelectMany(static l => l.EnumerateRunes()).Select(static r => r.Value).Distinct().ToArray();
            _font = Raylib_cs.Raylib.LoadFontFromMemory(".ttf", Engine.Ui.Fonts.Font.Default.Data.ToArray(), 32, chars, chars.Length);
        }
        _ui = UiSystem.For(_runtime);
    }

    private void BuildScreen()
    {
        var canvas = Node.Create("Canvas");
        // Constant pixel size lets the layout use the same numbers as the pixel coordinates in
        // BareRaylib.
        canvas.AddComponent<CanvasScaler>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < Count; i++)
        {
            var (x, y) = Cell(i);
            Place("Panel" + i, canvas, x, y, 100, 30).AddComponent<Image>().Color = new EColor(0.2f, 0.3f, 0.6f);
            var t = Place("Label" + i, canvas, x, y + 32, 120, 24).AddComponent<Text>();
            t.Content = _labels[i];
            t.FontSize = 16;
        }
        var view = Place("List", canvas, 1000, 20, 260, 680);
        view.AddComponent<Mask>();
        view.AddComponent<Image>().Color = new EColor(0.1f, 0.1f, 0.1f);
        // The content is 4000 high inside a 680 high view. At 40 per row, rows 0 to 16 show and
        // row 17 begins exactly at the lower edge, so the mask hides the other 83.
        var content = Place("Content", view, 0, 0, 260, Count * 40);
        for (int i = 0; i < Count; i++) Place("Row" + i, content, 5, i * 40, 250, 36).AddComponent<Image>().Color = new EColor(0.4f, 0.2f, 0.2f);
    }

    private static (float X, float Y) Cell(int i) => (20 + i % 8 * 120, 20 + i / 8 * 56);

    /// <summary>
    /// Takes x and y from the parent's top left corner with y growing downwards, as Raylib does.
    /// Anchors and pivot at (0, 1) pick that corner, and y is negated because the layout's y axis
    /// points up.
    /// </summary>
    private static Node Place(string name, Node parent, float x, float y, float w, float h)
    {
        var node = new Node(name);
        node.SetParent(parent, false);
        var rt = node.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, -y);
        return node;
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        // The font exists only when there is a window, and it is unloaded before the runtime that
        // holds the window's backend shuts down.
        if (_window is not null) Raylib_cs.Raylib.UnloadFont(_font);
        _runtime.Shutdown();
        Directory.Delete(_dir, true);
    }

    [Benchmark(Baseline = true)]
    public void BareRaylib()
    {
        if (_window is null)
        {
            for (int i = 0; i < Count; i++)
            {
                var (x, y) = Cell(i);
                _cpuRects[i] = new Rectangle(x, y, 100, 30);
                _cpuRects[Count + i] = new Rectangle(x, y + 32, 120, 24);
                // 1005 is the list's left edge at 1000 plus the row inset of 5.
                _cpuRects[2 * Count + i] = new Rectangle(1005, 20 + i * 40, 250, 36);
            }
            return;
        }
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(RColor.Black);
        for (int i = 0; i < Count; i++)
        {
            var (x, y) = Cell(i);
            // The engine's colour scaled to bytes: 0.2, 0.3 and 0.6 times 255 give 51, 77 (from
            // 76.5) and 153.
            Raylib_cs.Raylib.DrawRectangle((int)x, (int)y, 100, 30, new RColor(51, 77, 153, 255));
            Raylib_cs.Raylib.DrawTextEx(_font, _labels[i], new Vector2(x, y + 32), 16, 0, RColor.White);
        }
        Raylib_cs.Raylib.DrawRectangle(1000, 20, 260, 680, new RColor(26, 26, 26, 255));
        // Stands in for the Mask: all 100 rows are still submitted, and those from y = 700 down
        // are clipped.
        Raylib_cs.Raylib.BeginScissorMode(1000, 20, 260, 680);
        for (int i = 0; i < Count; i++) Raylib_cs.Raylib.DrawRectangle(1005, 20 + i * 40, 250, 36, new RColor(102, 51, 51, 255));
        Raylib_cs.Raylib.EndScissorMode();
        Raylib_cs.Raylib.EndDrawing();
    }

    [Benchmark]
    public void EngineUi()
    {
        // Refresh comes before BuildQuads so that the quads follow the current layout, and
        // DrawLayers then draws the resulting layers. Calling these directly rather than
        // Runtime.Step leaves the rest of the engine's frame out of the figure.
        _ui.Refresh();
        _ui.BuildQuads();
        if (_window is null) return;
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(RColor.Black);
        _window.DrawLayers(_ui.Layers);
        Raylib_cs.Raylib.EndDrawing();
    }
}
