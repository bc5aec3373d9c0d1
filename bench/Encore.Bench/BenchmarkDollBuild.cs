using BenchmarkDotNet.Attributes;
using Encore.Content.Dolls;
using Encore.Engine;
using Encore.Engine.Headless;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;

namespace Encore.Bench;

/// <summary>
/// Dressing 8 dolls of the game's boy skeleton with 12 wardrobe parts each: cloning the skeleton and attaching every
/// part through the doll's avatar (which rebinds the part's meshes to the doll's bones by name), beside cloning the
/// same skeleton and parts without rebinding. Target: a ratio of at most 1.5.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkDollBuild
{
    private const int Dolls = 8;
    private Runtime _runtime = null!;
    private string _dir = null!;
    private Node _skeleton = null!;
    private Node[] _parts = null!;
    private Node _room = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _dir = Directory.CreateTempSubdirectory("encore-bench").FullName;
        _runtime = new Runtime(new HeadlessBackend(), new RuntimeOptions { PersistentDataPath = _dir, LogToConsole = false, LogToFile = false });
        var look = new DollLook();
        _skeleton = DollBody.Build(1, look);
        _parts = DollWardrobe.All.Where(p => p.Sex == 1).GroupBy(p => p.Slot).SelectMany(g => g.Take(2)).Take(12).Select(p => p.Template(look)).ToArray();
        if (_parts.Length != 12) throw new InvalidOperationException("the wardrobe has fewer than 12 boy parts");
        _room = Node.Create("Room");
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _runtime.Dispose();
        Directory.Delete(_dir, true);
    }

    [Benchmark(Baseline = true)]
    public int CloneWithoutRebinding()
    {
        int pieces = 0;
        for (int d = 0; d < Dolls; d++)
        {
            var doll = Node.Instantiate(_skeleton, _room);
            foreach (var part in _parts) pieces += Node.Instantiate(part, doll).ChildCount;
            Node.DestroyImmediate(doll);
        }
        return pieces;
    }

    [Benchmark]
    public int BuildDolls()
    {
        int pieces = 0;
        for (int d = 0; d < Dolls; d++)
        {
            var doll = Node.Instantiate(_skeleton, _room);
            var avatar = doll.GetComponent<DollAvatar>()!;
            foreach (var part in _parts) pieces += avatar.Attach(part).ChildCount;
            Node.DestroyImmediate(doll);
        }
        return pieces;
    }
}
