/*
 * Builds a UI screen and a small room of emitters and colliders in a headless runtime, steps it
 * until set-up work is behind it, then times one Runtime.Step against a recursive walk over the
 * same nodes. MakeCurrent comes before the building because the nodes are created without being
 * handed a runtime. SetUp copies the scene's roots into _roots once everything is built; PlainWalk
 * starts from that list, while EngineFrame steps the shared _runtime.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Encore.Engine;
using Encore.Engine.Headless;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Particles;
using Encore.Engine.Physics;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Layout;

namespace Encore.Bench;

/// <summary>
/// A whole headless frame in which nothing changed since the last: a 300-element screen of layout groups (a list of
/// 60 rows, each an icon and two labels in a row group), a focused input field, 4 particle emitters and 12 walkers
/// standing in a trigger zone, beside a plain walk of the same nodes that reads each world matrix and looks at
/// each component. Targets: nothing allocated, a ratio of at most 1.2.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkSteadyFrame
{
    private const int Rows = 60;
    private Runtime _runtime = null!;
    private string _dir = null!;
    private readonly List<Node> _roots = new();

    public sealed class ZoneCounter : Behaviour, ITriggerStayHandler
    {
        public int Stays;
        public void OnTriggerStay(Collider other) => Stays++;
    }

    [GlobalSetup]
    public void SetUp()
    {
        _dir = Directory.CreateTempSubdirectory("encore-bench").FullName;
        _runtime = new Runtime(new HeadlessBackend(1280, 720), new RuntimeOptions { PersistentDataPath = _dir, LogToConsole = false, LogToFile = false });
        _runtime.MakeCurrent();
        var field = BuildScreen();
        BuildRoom();
        _runtime.Step();
        UiSystem.For(_runtime).Events.SetFocus(field);
        // These frames run outside the measurement, so the first layout and the focus change made
        // just above are not charged to EngineFrame.
        for (int i = 0; i < 60; i++) _runtime.Step();
        // A snapshot: a root node created after this point would be stepped by the engine but
        // missed by PlainWalk, and the two sides would no longer cover the same nodes.
        _roots.AddRange(_runtime.Scenes.ActiveScene.Roots);
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        // The runtime was given _dir as its persistent data path, so it shuts down before the
        // directory is removed.
        _runtime.Shutdown();
        Directory.Delete(_dir, true);
    }

    [Benchmark(Baseline = true)]
    public float PlainWalk()
    {
        float sum = 0;
        foreach (var root in _roots) sum += Walk(root);
        return sum;
    }

    /// <summary>
    /// Sums the X translation of each world matrix and adds 1 per enabled Behaviour. The total has
    /// no meaning; returning it up to the benchmark keeps the reads from being optimised away.
    /// Indexed loops are used on both lists.
    /// </summary>
    private static float Walk(Node node)
    {
        float sum = node.WorldMatrix.M41;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour { Enabled: true }) sum += 1;
        var kids = node.Children;
        for (int i = 0; i < kids.Count; i++) sum += Walk(kids[i]);
        return sum;
    }

    [Benchmark]
    public void EngineFrame() => _runtime.Step();

    internal static InputField BuildScreen()
    {
        var canvas = Node.Create("Canvas");
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<Canvas>();
        var list = Rect("List", canvas, 700, 1000);
        var group = list.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 4;
        group.ChildControlHeight = true;
        list.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < Rows; i++)
        {
            var row = Rect("Row" + i, list, 700, 40);
            var h = row.AddComponent<HorizontalLayoutGroup>();
            h.Spacing = 8;
            h.ChildControlWidth = true;
            Rect("Icon", row, 40, 40).AddComponent<Image>();
            Rect("Name", row, 300, 40).AddComponent<Text>().Content = "物品" + i;
            // Multiplication binds before concatenation, so row 3 shows "x9".
            Rect("Count", row, 80, 40).AddComponent<Text>().Content = "x" + i * 3;
        }
        var box = Rect("Input", canvas, 600, 80);
        box.AddComponent<Image>();
        var field = box.AddComponent<InputField>();
        field.TextComponent = Rect("Text", box, 580, 70).AddComponent<Text>();
        field.Content = "舞者小明";
        return field;
    }

    private static void BuildRoom()
    {
        for (int i = 0; i < 4; i++)
        {
            var fx = Node.Create("Fx" + i);
            fx.LocalPosition = new Vector3(i * 3, 0, 0);
            var emitter = fx.AddComponent<ParticleEmitter>();
            emitter.RateOverTime = 20;
            emitter.StartLifetime = 2;
        }
        var zone = Node.Create("Zone");
        zone.AddComponent<BoxCollider>().Size = new Vector3(20, 4, 20);
        // The assignment above yields the Vector3 rather than the collider, so the collider is
        // fetched again to set the flag.
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        zone.AddComponent<ZoneCounter>();
        for (int i = 0; i < 12; i++)
        {
            var walker = Node.Create("Walker" + i);
            // A grid of four columns and three rows, 3 units apart: x runs over -4, -1, 2, 5 and z
            // over -3, 0, 3. Walker 7 gets x = 3 * 3 - 4 = 5 and z = 1 * 3 - 3 = 0. With a radius
            // of 0.4 neighbours do not touch, and the grid fits the zone's 20 by 20 footprint.
            walker.LocalPosition = new Vector3(i % 4 * 3 - 4, 0, i / 4 * 3 - 3);
            walker.AddComponent<SphereCollider>().Radius = 0.4f;
        }
    }

    private static Node Rect(string name, Node parent, float w, float h)
    {
        var node = new Node(name);
        node.SetParent(parent, false);
        node.AddComponent<RectTransform>().SizeDelta = new Vector2(w, h);
        return node;
    }
}
