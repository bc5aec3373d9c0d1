using BenchmarkDotNet.Attributes;
using Encore.Engine;
using Encore.Engine.Headless;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;

namespace Encore.Bench;

/// <summary>
/// A headless frame of the 300-element screen of <see cref="BenchmarkSteadyFrame"/> in which one number changes
/// (the count of a row in the middle of the list, as a countdown or a score does), beside the same frame with
/// nothing changed. Target: at most 2x the steady frame, nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkChangingNumber
{
    private Runtime _runtime = null!;
    private string _dir = null!;
    private Text _count = null!;
    private long _value;

    [GlobalSetup]
    public void SetUp()
    {
        _dir = Directory.CreateTempSubdirectory("encore-bench").FullName;
        _runtime = new Runtime(new HeadlessBackend(1280, 720), new RuntimeOptions { PersistentDataPath = _dir, LogToConsole = false, LogToFile = false });
        _runtime.MakeCurrent();
        BenchmarkSteadyFrame.BuildScreen();
        _count = _runtime.Scenes.ActiveScene.Roots.First(r => r.Name == "Canvas").Find("List/Row30/Count")!.GetComponent<Text>()!;
        for (int i = 0; i < 60; i++) _runtime.Step();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _runtime.Shutdown();
        Directory.Delete(_dir, true);
    }

    [Benchmark(Baseline = true)]
    public void SteadyFrame() => _runtime.Step();

    [Benchmark]
    public void OneNumberChanged()
    {
        _count.SetNumber(_value++ % 1000);
        _runtime.Step();
    }
}
