using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Testing;

namespace Encore.Client.Tests.Ui.Lists;

/// <summary>
/// A headless 1280x720 window with one screen canvas "Lists" (one canvas unit per pixel) for the list widgets,
/// driven through the UI driver. <see cref="Build"/> adds nodes under the canvas before the first frame.
/// </summary>
internal sealed class ListScene : IDisposable
{
    public ListScene(Action<Node> build, float frameDelta = 1f / 60f)
    {
        T = new TestRuntime(frameDelta: frameDelta);
        T.Runtime.Scenes.Register("Lists", _ =>
        {
            var root = Node.Create("Lists");
            root.AddComponent<RectTransform>();
            root.AddComponent<Canvas>();
            build(root);
        });
        T.Runtime.Scenes.LoadScene("Lists");
        T.Step();
        Root = T.Runtime.Scenes.Find("Lists")!;
        Driver = new UiDriver(T);
    }

    public TestRuntime T { get; }
    public UiDriver Driver { get; }
    public Node Root { get; }

    public void Dispose() => T.Dispose();

    public static Node Rect(Node parent, string name, float w, float h, float x = 0, float y = 0)
    {
        var node = new Node(name);
        node.SetParent(parent, false);
        var rt = node.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return node;
    }

    public static Image Picture(Node node, Color? colour = null)
    {
        var image = node.AddComponent<Image>();
        image.Color = colour ?? new Color(0.2f, 0.2f, 0.3f, 1f);
        return image;
    }

    /// <summary>A scroll view "List" (w by h, centred) with a "Content" child and one cell "Cell" (cw by ch) holding "Text".</summary>
    public static (ScrollRect Scroll, Node Cell) ScrollView(Node parent, float w, float h, float cw, float ch, bool vertical = true)
    {
        var list = Rect(parent, "List", w, h);
        Picture(list);
        list.AddComponent<Mask>();
        // As a list is authored: the content on the top (or left) edge, the cell at the top-left corner.
        var content = Rect(list, "Content", vertical ? 0 : w, vertical ? h : 0);
        var crt = content.GetComponent<RectTransform>()!;
        (crt.AnchorMin, crt.AnchorMax, crt.Pivot) = vertical
            ? (new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1))
            : (Vector2.Zero, new Vector2(0, 1), new Vector2(0, 1));
        var cell = Rect(content, "Cell", cw, ch);
        var cellRect = cell.GetComponent<RectTransform>()!;
        (cellRect.AnchorMin, cellRect.AnchorMax, cellRect.Pivot) = (new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1));
        Picture(cell, new Color(0.4f, 0.3f, 0.6f, 1f));
        var text = Rect(cell, "Text", cw, ch).AddComponent<Text>();
        text.RaycastTarget = false;
        var scroll = list.AddComponent<ScrollRect>();
        scroll.Content = content.GetComponent<RectTransform>();
        scroll.Horizontal = !vertical;
        scroll.Vertical = vertical;
        scroll.MovementType = ScrollMovement.Clamped;
        scroll.Inertia = false;
        return (scroll, cell);
    }
}
