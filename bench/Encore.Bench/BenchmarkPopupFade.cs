using System.Numerics;
using BenchmarkDotNet.Attributes;
using Encore.Engine;
using Encore.Engine.Headless;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Bench;

/// <summary>
/// A headless frame of the 300-element screen of <see cref="BenchmarkSteadyFrame"/> with a popup of ten graphics
/// over it under a <see cref="CanvasGroup"/> whose alpha changes every frame (a fade), quads built, beside the same
/// frame with the popup still. The fade writes the group's alpha into the listed graphics and builds again the
/// popup's quads only; nothing is listed again. Nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkPopupFade
{
    private Runtime _runtime = null!;
    private string _dir = null!;
    private CanvasGroup _group = null!;
    private UiSystem _ui = null!;
    private int _frame;

    [GlobalSetup]
    public void SetUp()
    {
        _dir = Directory.CreateTempSubdirectory("encore-bench").FullName;
        _runtime = new Runtime(new HeadlessBackend(1280, 720), new RuntimeOptions { PersistentDataPath = _dir, LogToConsole = false, LogToFile = false });
        _runtime.MakeCurrent();
        BenchmarkSteadyFrame.BuildScreen();
        var canvas = _runtime.Scenes.ActiveScene.Roots.First(r => r.Name == "Canvas");
        var popup = Node.Create("Popup", canvas);
        var rect = popup.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(400, 300);
        popup.AddComponent<Image>().Color = new Color(0.2f, 0.2f, 0.3f);
        _group = popup.AddComponent<CanvasGroup>();
        for (int i = 0; i < 9; i++)
        {
            var child = Node.Create("Item" + i, popup);
            var r = child.AddComponent<RectTransform>();
            r.SizeDelta = new Vector2(360, 24);
            r.AnchoredPosition = new Vector2(0, 120 - 30 * i);
            if (i % 2 == 0) child.AddComponent<Image>().Color = new Color(0.8f, 0.5f, 0.5f);
            else child.AddComponent<Text>().Content = "第 " + i + " 行 line";
        }
        _ui = UiSystem.For(_runtime);
        for (int i = 0; i < 60; i++) Frame();
    }

    private void Frame()
    {
        _runtime.Step();
        _ui.BuildQuads();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _runtime.Shutdown();
        Directory.Delete(_dir, true);
    }

    [Benchmark(Baseline = true)]
    public void StillPopup() => Frame();

    [Benchmark]
    public void FadingPopup()
    {
        _group.Alpha = 0.5f + 0.5f * ((_frame++ % 30) / 30f);
        Frame();
    }
}
