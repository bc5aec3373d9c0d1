using System.Numerics;
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;

namespace Encore.Testing;

/// <summary>
/// Drives the UI of a headless test runtime the way a player would: it finds nodes by path, and clicks, drags
/// and types through the real input state and event system, stepping frames of a fixed length. A node hidden,
/// covered or outside its mask is not reached, exactly as for a player.
/// </summary>
public sealed class UiDriver
{
    public UiDriver(TestRuntime test) => Test = test;

    public TestRuntime Test { get; }
    public Runtime Runtime => Test.Runtime;
    public UiSystem Ui => UiSystem.For(Runtime);
    private InputState Input => Runtime.Input;

    /// <summary>The node at "Root/Child/..." where Root is a root of any loaded scene.</summary>
    public Node Find(string path)
    {
        int slash = path.IndexOf('/');
        string root = slash < 0 ? path : path[..slash];
        foreach (var scene in Runtime.Scenes.AllLoaded())
            foreach (var r in scene.Roots)
            {
                if (r.Name != root || r.IsDestroyed) continue;
                if (slash < 0) return r;
                if (r.Find(path[(slash + 1)..]) is { } found) return found;
            }
        throw new InvalidOperationException($"no node at {path}");
    }

    /// <summary>The window pixel at the centre of a node's rectangle.</summary>
    public Vector2 CenterOf(string path) => CenterOf(Find(path));

    public Vector2 CenterOf(Node node)
    {
        Ui.Refresh();
        var rt = node.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{node.Path} has no rectangle");
        var canvas = node.GetComponentInParent<Canvas>() ?? throw new InvalidOperationException($"{node.Path} is not under a canvas");
        var c = rt.Rect.Center;
        return Ui.ToScreen(canvas.RootCanvas, node.TransformPoint(new Vector3(c, 0)));
    }

    /// <summary>True when the pointer at the node's centre would hit the node (or something inside it).</summary>
    public bool IsReachable(string path)
    {
        var node = Find(path);
        if (!node.ActiveInHierarchy) return false;
        var hit = Ui.Raycast(CenterOf(node));
        return hit is not null && hit.Node.IsChildOf(node);
    }

    /// <summary>Active, not faded out by its groups, not squashed, with an enabled graphic at least partly drawn.</summary>
    public bool IsVisible(string path) => IsVisible(Find(path));

    /// <summary>As <see cref="IsVisible(string)"/>, for a node found otherwise (one of several siblings of one name).</summary>
    public bool IsVisible(Node node)
    {
        if (!node.ActiveInHierarchy) return false;
        if (CanvasGroup.Resolve(node).Alpha <= 0f) return false;
        var s = node.LossyScale;
        if (s.X == 0 || s.Y == 0) return false;
        Ui.Refresh();
        foreach (var layer in Ui.Layers)
            foreach (var e in layer.Graphics)
                if (e.Graphic.Node.IsChildOf(node) && e.Drawn && e.Alpha > 0 && e.Graphic.Color.A > 0
                    && (e.Clip < 0 || layer.Clips[e.Clip].Width > 0 && layer.Clips[e.Clip].Height > 0))
                    return true;
        return false;
    }

    /// <summary>Clicks the centre of a node; fails when the node cannot be reached there.</summary>
    public void Click(string path)
    {
        if (!IsReachable(path))
        {
            var hit = Ui.Raycast(CenterOf(path));
            throw new InvalidOperationException($"{path} cannot be clicked: {(hit is null ? "nothing is hit there" : hit.Node.Path + " is on top")}");
        }
        ClickAt(CenterOf(path));
    }

    /// <summary>Clicks the centre of a node whatever lies there; true when the click reached the node.</summary>
    public bool TryClick(string path)
    {
        var node = Find(path);
        int before = Ui.Events.ClickCount;
        ClickAt(node.ActiveInHierarchy ? CenterOf(node) : Vector2.Zero);
        return Ui.Events.ClickCount > before && Ui.Events.LastClicked is { } n && n.IsChildOf(node);
    }

    public void ClickAt(Vector2 point)
    {
        Input.SetPointer(point);
        Test.Step();
        Input.SetPointerButton(0, true);
        Test.Step();
        Input.SetPointerButton(0, false);
        Test.Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="steps"/> frames, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Input.SetPointer(from);
        Test.Step();
        Input.SetPointerButton(0, true);
        Test.Step();
        for (int i = 1; i <= steps; i++)
        {
            Input.SetPointer(Vector2.Lerp(from, to, (float)i / steps));
            Test.Step();
        }
        Input.SetPointerButton(0, false);
        Test.Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="steps"/> frames and
    /// holds there for <paramref name="holdFrames"/> more before releasing (a stick held over to one side).</summary>
    public void DragAndHold(Vector2 from, Vector2 to, int holdFrames, int steps = 5)
    {
        Input.SetPointer(from);
        Test.Step();
        Input.SetPointerButton(0, true);
        Test.Step();
        for (int i = 1; i <= steps; i++)
        {
            Input.SetPointer(Vector2.Lerp(from, to, (float)i / steps));
            Test.Step();
        }
        for (int i = 0; i < holdFrames; i++) Test.Step();
        Input.SetPointerButton(0, false);
        Test.Step();
    }

    public void Scroll(Vector2 at, float notches)
    {
        Input.SetPointer(at);
        Test.Step();
        Input.AddScroll(new Vector2(0, notches));
        Test.Step();
    }

    /// <summary>Types text into whatever has keyboard focus, as the window's text input would deliver it.</summary>
    public void Type(string text)
    {
        Input.AddTypedText(text);
        Test.Step();
    }

    public void Press(KeyCode key)
    {
        Input.SetKey(key, true);
        Test.Step();
        Input.SetKey(key, false);
        Test.Step();
    }

    /// <summary>The content of a text, or of an input field, at the path.</summary>
    public string TextOf(string path) => TextOf(Find(path));

    /// <summary>As <see cref="TextOf(string)"/>, for a node found otherwise.</summary>
    public string TextOf(Node node)
    {
        if (node.GetComponent<InputField>() is { } f) return f.Content;
        return node.GetComponent<Text>()?.Content ?? throw new InvalidOperationException($"{node.Path} has no text");
    }

    public void Step(int frames = 1) => Test.Step(frames);

    public int StepUntil(Func<bool> condition, int maxFrames = 600, string? what = null) => Test.StepUntil(condition, maxFrames, what);
}
