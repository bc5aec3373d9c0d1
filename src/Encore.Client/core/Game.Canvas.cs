using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;

namespace Encore;

public partial class Game
{
    /// <summary>The scaler of the child canvas "CanvasManager".</summary>
    public CanvasScaler? CanvasScaler { get; private set; }

    /// <summary>The UI event system current at start; the tutorial switches it off and on.</summary>
    public EventSystem? UIEventSystem { get; private set; }

    private void FitCanvases()
    {
        CanvasScaler = Node.Find("CanvasManager")?.GetComponent<CanvasScaler>();
        if (CanvasScaler?.GetComponent<Canvas>() is { } canvas) canvas.PixelPerfect = false;
        if (CanvasScaler is not null && IsWideScreen) CanvasScaler.MatchWidthOrHeight = 1f;
    }

    private void TakeEventSystem() => UIEventSystem = UiSystem.For(Runtime).Events;

    /// <summary>Makes "msgCam": switched off, under the game object, at (1000, 0, 0).</summary>
    private static Node MakeMessageCamera(Node gameNode)
    {
        var node = new Node("msgCam");
        node.SetActive(false);
        node.SetParent(gameNode, false);
        node.Position = new Vector3(1000, 0, 0);
        MessageCamera.Dress(node);
        return node;
    }

    private static void StretchToParent(Node node)
    {
        if (node.GetComponent<RectTransform>() is not { } rect) return;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }

    private static void MatchHeight(Node canvas)
    {
        if (canvas.GetComponent<CanvasScaler>() is { } scaler) scaler.MatchWidthOrHeight = 1f;
    }
}
