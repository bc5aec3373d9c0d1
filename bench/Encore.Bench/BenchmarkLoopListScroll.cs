using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Encore.Engine;
using Encore.Engine.Headless;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;

namespace Encore.Bench;

/// <summary>
/// Scrolling a recycling list of 10,000 items (100-unit cells in a 600-unit window) for 600 frames, 37 units a
/// frame and back to the top at the end, with each frame's quads built as for drawing; beside it, in the same
/// run, a plain list of the same visible cells (eight, never recycled) moved by the same amount. The plain cells
/// show items 1001 to 1008, labels as long as the four-digit ones the recycling list shows for nine tenths of its
/// scroll, so both build as many glyphs. Figures are per frame. Targets: nothing allocated while scrolling, and a
/// frame time close to the plain list's.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkLoopListScroll
{
    private const int Items = 10_000, Frames = 600, Visible = 8, PlainFirst = 1000;
    private const float CellHeight = 100, Window = 600, Step = 37;
    private Runtime _runtime = null!;
    private string _dir = null!;
    private RectTransform _listContent = null!, _plainContent = null!;
    private Node _listRoot = null!, _plainRoot = null!;
    private readonly string[] _labels = new string[Items];

    [GlobalSetup]
    public void SetUp()
    {
        _dir = Directory.CreateTempSubdirectory("encore-bench").FullName;
        _runtime = new Runtime(new HeadlessBackend(1280, 720), new RuntimeOptions { PersistentDataPath = _dir, LogToConsole = false, LogToFile = false });
        _runtime.MakeCurrent();
        for (int i = 0; i < Items; i++) _labels[i] = "玩家 " + (i + 1).ToString(CultureInfo.InvariantCulture);

        (_listRoot, _listContent) = View("Recycling");
        var list = _listRoot.Find("View")!.AddComponent<BaseLoopList>();
        list.Init(Fill);
        list.ShowList(Items);

        (_plainRoot, _plainContent) = View("Plain");
        var template = _plainContent.Node.GetChild(0);
        for (int i = 1; i < Visible; i++)
        {
            var cell = Node.Instantiate(template, _plainContent.Node);
            cell.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -CellHeight * i);
            Fill(cell, PlainFirst + i + 1);
        }
        Fill(template, PlainFirst + 1);
        for (int i = 0; i < 60; i++) Frame(_listRoot, _listContent, Items);
        for (int i = 0; i < 60; i++) Frame(_plainRoot, _plainContent, Visible);
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _runtime.Shutdown();
        Directory.Delete(_dir, true);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void PlainVisibleCells()
    {
        _listRoot.SetActive(false);
        _plainRoot.SetActive(true);
        for (int f = 0; f < Frames; f++) Frame(_plainRoot, _plainContent, Visible);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void RecyclingList()
    {
        _plainRoot.SetActive(false);
        _listRoot.SetActive(true);
        for (int f = 0; f < Frames; f++) Frame(_listRoot, _listContent, Items);
    }

    /// <summary>Moves the content on (back to the top past the end), steps a frame and builds its quads.</summary>
    private void Frame(Node root, RectTransform content, int count)
    {
        float end = Math.Max(0, count * CellHeight - Window);
        float y = content.AnchoredPosition.Y + Step;
        // The plain list wobbles within one cell, as its cells never move past the window.
        if (count == Visible) y %= CellHeight;
        else if (y > end) y = 0;
        content.AnchoredPosition = new Vector2(0, y);
        _runtime.Step();
        UiSystem.For(_runtime).BuildQuads();
    }

    private void Fill(Node cell, int index) => cell.Find("Text")!.GetComponent<Text>()!.Content = _labels[index - 1];

    /// <summary>A canvas holding a 400 by 600 scroll view "View" whose content holds one cell with a picture and a label.</summary>
    private static (Node Root, RectTransform Content) View(string name)
    {
        var canvas = Node.Create(name);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var view = Rect(canvas, "View", new Vector2(400, Window), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f));
        view.AddComponent<Image>();
        view.AddComponent<Mask>();
        var content = Rect(view, "Content", new Vector2(0, Window), new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1));
        var cell = Rect(content, "Cell", new Vector2(400, CellHeight), new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1));
        cell.AddComponent<Image>().Color = new Engine.Rendering.Color(0.3f, 0.2f, 0.5f, 1f);
        var text = Rect(cell, "Text", new Vector2(360, 60), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f)).AddComponent<Text>();
        text.FontSize = 28;
        var scroll = view.AddComponent<ScrollRect>();
        (scroll.Content, scroll.Horizontal, scroll.MovementType) = (content.GetComponent<RectTransform>(), false, ScrollMovement.Unrestricted);
        return (canvas, content.GetComponent<RectTransform>()!);
    }

    private static Node Rect(Node parent, string name, Vector2 size, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        var node = Node.Create(name, parent);
        var rt = node.AddComponent<RectTransform>();
        (rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.SizeDelta) = (anchorMin, anchorMax, pivot, size);
        return node;
    }
}
