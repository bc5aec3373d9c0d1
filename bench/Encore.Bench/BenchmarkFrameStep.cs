/*
 * Measures what the engine adds to ten thousand trivial updates. The set-up hangs the nodes under
 * one root, steps a few frames, then wraps each Spinner in a delegate that does the same addition
 * as its Update. One benchmark calls those delegates directly and the other steps the whole
 * runtime, both changing the same Angle fields.
 */
using BenchmarkDotNet.Attributes;
using Encore.Engine;
using Encore.Engine.Headless;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;

namespace Encore.Bench;

/// <summary>One frame of 10,000 nodes, each with one updating behaviour, beside the same work as a plain loop over delegates.</summary>
[MemoryDiagnoser]
public class BenchmarkFrameStep
{
    private const int Count = 10_000;
    private Runtime _runtime = null!;
    private Action[] _delegates = null!;
    private string _dir = null!;

    public sealed class Spinner : Behaviour
    {
        /// <summary>
        /// Public so that the baseline's delegates can add to it from outside the behaviour.
        /// </summary>
        public float Angle;
        protected override void Update() => Angle += 0.5f;
    }

    [GlobalSetup]
    public void SetUp()
    {
        _dir = Directory.CreateTempSubdirectory("encore-bench").FullName;
        _runtime = new Runtime(new HeadlessBackend(), new RuntimeOptions { PersistentDataPath = _dir, LogToConsole = false, LogToFile = false });
        var root = Node.Create("Root");
        for (int i = 0; i < Count; i++) new Node("n" + i).SetParentAnd(root).AddComponent<Spinner>();
        for (int i = 0; i < 3; i++) _runtime.Step();

        // The baseline updates the very same behaviour objects, so only the dispatch differs.
        var spinners = root.GetComponentsInChildren<Spinner>();
        // Each lambda captures its own spinner, giving one delegate per behaviour.
        _delegates = spinners.Select(s => (Action)(() => s.Angle += 0.5f)).ToArray();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _runtime.Shutdown();
        Directory.Delete(_dir, true);
    }

    [Benchmark(Baseline = true)]
    public void PlainDelegates()
    {
        // A local array with its own Length as the bound lets the JIT drop the bounds checks.
        var d = _delegates;
        for (int i = 0; i < d.Length; i++) d[i]();
    }

    [Benchmark]
    public void EngineFrame() => _runtime.Step();
}

internal static class NodeSetup
{
    /// <summary>
    /// Returns the child, not the parent, so a chained AddComponent lands on the new node.
    /// </summary>
    public static Node SetParentAnd(this Node node, Node parent)
    {
        node.SetParent(parent, false);
        return node;
    }
}
