/*
 * Checks that node trees survive being written to bytes and read back, through whole bundles or
 * through NodeTreeWriter and NodeTreeReader directly. Most tests build a tree, write it, read it
 * and compare values or references. ComponentKinds is shared by the whole process, so a test that
 * registers a kind again uses a component type of its own. The order of registering, writing and
 * reading matters in those tests, since the registration in force at each step decides what is
 * stored or found.
 */
using System.Drawing;
using System.Numerics;
using Encore.Engine.Assets;
using Encore.Engine.Rendering;
using Encore.Engine.Assets.Serialization;
using Encore.Engine.Nodes;
using Encore.Testing;

namespace Encore.Engine.Tests.Assets;

public class TemplateTests
{
    private static (Node Screen, Texture2D Texture, Sprite Panel) Fixture()
    {
        // 64 bytes are 4 x 4 pixels of four bytes each.
        var texture = Texture2D.FromPixels("panels", 4, 4, Enumerable.Repeat((byte)200, 64).ToArray());
        var panel = new Sprite("panel", texture, new RectangleF(0, 0, 4, 4), new Vector2(0.5f), new Vector4(1, 1, 1, 1));
        return (StandInWidgets.Screen(panel), texture, panel);
    }

    [Fact]
    public void ScreenIsIdenticalAfterPackAndLoad()
    {
        var (screen, texture, panel) = Fixture();
        var packer = new BundlePacker();
        packer.Bundle("uiatlas/common").Add("panels", texture).Add("panel", panel);
        packer.Bundle("uipanel/loginpanel").Add("LoginPanel", screen, "uiPanel/LoginPanel");
        var built = packer.Build();
        var atlas = Bundle.Open("uiatlas/common", "common.asset", built[0].File, Logger.Fallback)!;
        // The tree's sprite lives in the other bundle, so this callback is asked for it by bundle,
        // name and type. It captures atlas, which therefore has to be opened first.
        var ui = Bundle.Open("uipanel/loginpanel", "loginpanel.asset", built[1].File, Logger.Fallback,
            (b, n, t) => b == "uiatlas/common" ? atlas.LoadAsset(n, t) as Asset : null)!;

        var loaded = ui.LoadAsset<Node>("LoginPanel")!;

        Assert.Equal(StandInWidgets.Describe(screen), StandInWidgets.Describe(loaded));
        // The test never states this dependency; it has to follow from the sprite the screen's
        // image refers to.
        Assert.Equal(["uiatlas/common"], built[1].Entry.Dependencies);
        // Loading again with other casing must give the same object: names ignore case and a
        // loaded tree is kept.
        Assert.Same(loaded, ui.LoadAsset<Node>("loginpanel"));
    }

    [Fact]
    public void InstanceOfALoadedTemplateIsACloneThatWakesInTheScene()
    {
        var (screen, _, _) = Fixture();
        var template = NodeTreeReader.Read(NodeTreeWriter.Write(screen, new SameBundle()))[0];
        using var t = new TestRuntime();

        var copy = Node.Instantiate(template);
        t.Step();

        Assert.Equal("LoginPanel(Clone)", copy.Name);
        var button = copy.Find("BG/TopConter/_Button_Return")!.GetComponent<TestButton>()!;
        Assert.Equal(1, button.Awakened);
        // References inside the tree must point into the copy; one still leading to the template's
        // nodes would fail here.
        Assert.Same(copy.Find("BG/TopConter/Text_Title"), button.Focus);
        Assert.Same(copy.Find("BG")!.GetComponent<TestImage>(), button.Target);
        Assert.Equal(0, template.Find("BG/TopConter/_Button_Return")!.GetComponent<TestButton>()!.Awakened);
    }

    [Fact]
    public void UnknownComponentKindIsSkippedAndReferencesStayInPlace()
    {
        var (screen, _, _) = Fixture();
        screen.AddComponent(new Unregistered());
        // This holds only while the type has no registration, so it must run before the Register
        // call below.
        Assert.Throws<InvalidOperationException>(() => NodeTreeWriter.Write(screen, new SameBundle()));

        ComponentKinds.Register<Unregistered>("test.Gone");
        var bytes = NodeTreeWriter.Write(screen, new SameBundle());
        ComponentKinds.Register<Unregistered>("test.Gone.Renamed");   // the kind id the data names is gone now

        var loaded = NodeTreeReader.Read(bytes, 0, bytes.Length, new SameBundle(), out var problems)[0];

        Assert.Null(loaded.GetComponent<Unregistered>());
        Assert.Single(problems, p => p.Contains("test.Gone"));
        // The skipped component sits on the root, ahead of the BG image in the tree. If dropping
        // it shifted the later components, the button would lose its target.
        Assert.NotNull(loaded.Find("BG/TopConter/_Button_Return")!.GetComponent<TestButton>()!.Target);
    }

    public sealed class Unregistered : Component;

    /// <summary>
    /// The values reach past the next smaller or signed range: 255 does not fit an sbyte, 300 does
    /// not fit a byte, 0x8000_0001 is above int.MaxValue and -5,000,000,000 needs more than 32
    /// bits.
    /// </summary>
    public enum Small : byte { A = 3, Top = 255 }
    public enum Signed : short { Low = -2, High = 300 }
    public enum Wide : uint { Flag = 0x8000_0001 }
    public enum Long : long { Far = -5_000_000_000 }

    public sealed class Enums : Component
    {
        public Small S;
        public Signed I;
        public Wide W;
        public Long L;
    }

    public sealed class Shared : Component;

    [Fact]
    public async Task AKindRegisteredAgainIsNeverMissingToAReaderOnAnotherThread()
    {
        // Clients started side by side register the same kinds again while others are packing or loading.
        ComponentKinds.Register<Shared>("test.Shared");
        var until = Environment.TickCount64 + 300;
        var again = Task.Run(() =>
        {
            while (Environment.TickCount64 < until) ComponentKinds.Register<Shared>("test.Shared");
        }, TestContext.Current.CancellationToken);
        int missing = 0;
        // Looks the kind up by type and by id, as a gap in either while the other thread registers
        // would count as missing.
        while (Environment.TickCount64 < until)
            if (ComponentKinds.Find(typeof(Shared)) is null || ComponentKinds.Find("test.Shared") is null) missing++;
        // Awaited so that an exception thrown while registering fails the test.
        await again;
        Assert.Equal(0, missing);
    }

    [Fact]
    public void EnumsOfEverySizeReadBackAsTheyWereWritten()
    {
        ComponentKinds.Register<Enums>("test.Enums", f => f
            .Add("s", c => c.S, (c, v) => c.S = v).Add("i", c => c.I, (c, v) => c.I = v)
            .Add("w", c => c.W, (c, v) => c.W = v).Add("l", c => c.L, (c, v) => c.L = v));
        // The second case also holds values without a named member, 0 in Wide and long.MaxValue in
        // Long.
        var cases = new[] { (Small.A, Signed.Low, Wide.Flag, Long.Far), (Small.Top, Signed.High, (Wide)0, (Long)long.MaxValue) };
        var root = new Node("Root");
        foreach (var (s, i, w, l) in cases)
        {
            var n = new Node("N");
            n.SetParent(root, false);
            n.AddComponent(new Enums { S = s, I = i, W = w, L = l });
        }

        var loaded = NodeTreeReader.Read(NodeTreeWriter.Write(root))[0];

        Assert.Equal(cases, loaded.Children.Select(n => n.GetComponent<Enums>()!).Select(e => (e.S, e.I, e.W, e.L)));
    }

    public sealed class Reshaped : Component
    {
        public int A, B;
        public string? C;
    }

    [Fact]
    public void FieldsAreFoundByNameWhenTheKindHasChangedItsFieldsSinceWriting()
    {
        ComponentKinds.Register<Reshaped>("test.Reshaped", f => f
            .Add("a", c => c.A, (c, v) => c.A = v).Add("b", c => c.B, (c, v) => c.B = v).Add("c", c => c.C, (c, v) => c.C = v));
        var root = new Node("Root");
        for (int i = 1; i <= 3; i++)
        {
            var n = new Node("N" + i);
            n.SetParent(root, false);
            n.AddComponent(new Reshaped { A = i, B = 10 * i, C = "c" + i });
        }
        var bytes = NodeTreeWriter.Write(root);
        // Since then "b" was dropped and the others swapped places.
        ComponentKinds.Register<Reshaped>("test.Reshaped", f => f
            .Add("c", c => c.C, (c, v) => c.C = v).Add("a", c => c.A, (c, v) => c.A = v));

        var loaded = NodeTreeReader.Read(bytes, 0, bytes.Length, null, out var problems)[0];

        // For the second node 2, 20 and "c2" were written. With "b" no longer registered the 20
        // has nowhere to go, so B keeps its default 0.
        Assert.Equal([(1, 0, "c1"), (2, 0, "c2"), (3, 0, "c3")],
            loaded.Children.Select(n => n.GetComponent<Reshaped>()!).Select(r => (r.A, r.B, r.C)));
        // Three nodes carry the dropped field, yet it is reported once.
        Assert.Single(problems, p => p.Contains("'b'"));
    }

    /// <summary>
    /// Resolve returns null for every asset, so sprites do not come back; the tests using this look
    /// at nodes and components only.
    /// </summary>
    private sealed class SameBundle : IAssetLocator, IAssetResolver
    {
        private readonly Dictionary<string, Asset> _assets = new();
        public (string Bundle, string Name) Locate(Asset asset) { _assets[asset.Name] = asset; return ("", asset.Name); }
        public Asset? Resolve(string bundle, string name, Type type) => null;
    }
}
