/*
 * Gives the template tests components that hold plain values, node references and component
 * references, and a way to compare two trees of them. RegisterKinds tells ComponentKinds the id
 * and stored fields of each widget, and Register runs it once per process. That has to happen
 * before a tree with these widgets is written or read, so Screen calls it first and then builds
 * its sample tree. Describe turns a tree into text, and a test compares the written and the loaded
 * tree as two strings.
 */
using System.Numerics;
using Encore.Engine.Assets;
using Encore.Engine.Assets.Serialization;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;

namespace Encore.Engine.Tests.Assets;

// Small widgets standing in for the UI layer, so templates can be stored and compared field by field.

public sealed class TestRect : Component
{
    public Vector2 AnchorMin, AnchorMax = Vector2.One, Pivot = new(0.5f), AnchoredPosition, SizeDelta;
}

public sealed class TestImage : Behaviour
{
    public Sprite? Sprite;
    public Color Colour = Color.White;
    public ImageMode Mode;
    public float Fill = 1f;
}

public enum ImageMode { Simple, Sliced, Filled }

public sealed class TestLabel : Behaviour
{
    public string? Text;
    public int FontSize = 24;
    public List<string> Tags = new();
}

public sealed class TestButton : Behaviour
{
    public TestImage? Target;
    public Node? Focus;
    public bool Interactable = true;
    public Node[] Extra = [];
    /// <summary>
    /// Counts Awake calls. It is left out of the registered fields, so a loaded button starts at 0
    /// and a test can tell whether it woke.
    /// </summary>
    public int Awakened;

    protected override void Awake() => Awakened++;
}

internal static class StandInWidgets
{
    // Callers on other test threads wait until every kind is registered, not only until someone has started.
    private static readonly Lazy<bool> Registered = new(RegisterKinds);

    /// <summary>
    /// Reading Value runs RegisterKinds on the first call and blocks other callers until it is
    /// done. If it throws, Lazy keeps the exception and throws it again on later calls.
    /// </summary>
    public static void Register() => _ = Registered.Value;

    private static bool RegisterKinds()
    {
        // The strings are the names the fields are stored under. A field that Describe prints but
        // that is missing here would come back at its default, and the comparison would fail
        // wherever Screen sets another value.
        ComponentKinds.Register<TestRect>("test.Rect", f => f
            .Add("anchorMin", c => c.AnchorMin, (c, v) => c.AnchorMin = v)
            .Add("anchorMax", c => c.AnchorMax, (c, v) => c.AnchorMax = v)
            .Add("pivot", c => c.Pivot, (c, v) => c.Pivot = v)
            .Add("pos", c => c.AnchoredPosition, (c, v) => c.AnchoredPosition = v)
            .Add("size", c => c.SizeDelta, (c, v) => c.SizeDelta = v));
        ComponentKinds.Register<TestImage>("test.Image", f => f
            .Add("sprite", c => c.Sprite, (c, v) => c.Sprite = v)
            .Add("colour", c => c.Colour, (c, v) => c.Colour = v)
            .Add("mode", c => c.Mode, (c, v) => c.Mode = v)
            .Add("fill", c => c.Fill, (c, v) => c.Fill = v));
        ComponentKinds.Register<TestLabel>("test.Label", f => f
            .Add("text", c => c.Text, (c, v) => c.Text = v)
            .Add("size", c => c.FontSize, (c, v) => c.FontSize = v)
            .Add("tags", c => c.Tags, (c, v) => c.Tags = v));
        ComponentKinds.Register<TestButton>("test.Button", f => f
            .Add("target", c => c.Target, (c, v) => c.Target = v)
            .Add("focus", c => c.Focus, (c, v) => c.Focus = v)
            .Add("interactable", c => c.Interactable, (c, v) => c.Interactable = v)
            .Add("extra", c => c.Extra, (c, v) => c.Extra = v));
        return true;
    }

    /// <summary>A small login-like screen: nested nodes, a sliced image, texts and a button referring into the tree.</summary>
    public static Node Screen(Sprite panel)
    {
        Register();
        var root = new Node("LoginPanel") { Layer = 5, Tag = "UI" };
        root.AddComponent(new TestRect { SizeDelta = new Vector2(1920, 1080) });
        var bg = Child(root, "BG");
        var image = (TestImage)bg.AddComponent(new TestImage { Sprite = panel, Mode = ImageMode.Sliced, Colour = new Color(0.1f, 0.2f, 0.3f, 0.9f) });
        var top = Child(bg, "TopConter");
        top.LocalPosition = new Vector3(0, 480, 0);
        top.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.1f, 0.2f, 0.3f);
        top.LocalScale = new Vector3(1.5f, 1.5f, 1);
        var title = Child(top, "Text_Title");
        title.AddComponent(new TestLabel { Text = "账号登录", FontSize = 40, Tags = ["a", "b"] });
        var button = Child(top, "_Button_Return");
        var label = Child(button, "Text");
        // A null text must come back as null and not as an empty string; Describe prints the two
        // differently.
        label.AddComponent(new TestLabel { Text = null, FontSize = 28 });
        var hidden = Child(root, "Hint");
        hidden.SetActive(false);
        hidden.AddComponent(new TestLabel { Text = "请输入账号" }).As<TestLabel>().Enabled = false;
        button.AddComponent(new TestRect { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(0, 1), AnchoredPosition = new Vector2(60, -60), SizeDelta = new Vector2(96, 96) });
        // In depth-first order root, the BG image and the title come before this button and label,
        // its own child, comes after it, so the references point both ways.
        button.AddComponent(new TestButton { Target = image, Focus = title, Interactable = false, Extra = [label, root] });
        return root;
    }

    private static Node Child(Node parent, string name)
    {
        var n = new Node(name);
        n.SetParent(parent, false);
        return n;
    }

    private static T As<T>(this Component c) where T : Component => (T)c;

    /// <summary>Everything a round trip must keep, as text, references written as paths.</summary>
    public static string Describe(Node root)
    {
        var b = new System.Text.StringBuilder();
        void Walk(Node n, string indent)
        {
            b.Append($"{indent}{n.Name} active={n.ActiveSelf} layer={n.Layer} tag={n.Tag} p={n.LocalPosition} r={n.LocalRotation} s={n.LocalScale}\n");
            foreach (var c in n.Components)
            {
                b.Append($"{indent}  [{c.GetType().Name}] enabled={(c as Behaviour)?.Enabled}");
                switch (c)
                {
                    case TestRect r: b.Append($" {r.AnchorMin} {r.AnchorMax} {r.Pivot} {r.AnchoredPosition} {r.SizeDelta}"); break;
                    // The sprite is described by its values, because one loaded from a bundle need
                    // not be the same object as the one written.
                    case TestImage i: b.Append($" sprite={i.Sprite?.Name}@{i.Sprite?.Rect}/{i.Sprite?.Border}/{i.Sprite?.Texture.Name} {i.Colour} {i.Mode} {i.Fill}"); break;
                    case TestLabel l: b.Append($" '{l.Text ?? "(null)"}' {l.FontSize} [{string.Join(",", l.Tags)}]"); break;
                    case TestButton t: b.Append($" target={Rel(root, t.Target?.Node)} focus={Rel(root, t.Focus)} {t.Interactable} extra=[{string.Join(",", t.Extra.Select(x => Rel(root, x)))}]"); break;
                }
                b.Append('\n');
            }
            foreach (var child in n.Children) Walk(child, indent + "    ");
        }
        Walk(root, "");
        return b.ToString();
    }

    /// <summary>
    /// Writes a reference relative to root, so the text does not depend on where the tree hangs.
    /// The outside check comes before the slice, which is only right for a path that begins with
    /// root's.
    /// </summary>
    private static string Rel(Node root, Node? n)
    {
        if (n is null) return "null";
        if (!n.IsChildOf(root)) return "OUTSIDE:" + n.Path;
        // The extra 1 skips the separator: with root at "LoginPanel" (10 characters),
        // "LoginPanel/BG" is cut from index 11 and gives "BG".
        return n == root ? "." : n.Path[(root.Path.Length + 1)..];
    }
}
