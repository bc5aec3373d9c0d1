using System.Numerics;
using Encore.Engine.Nodes;

namespace Encore;

public partial class Game
{
    private void FitCanvases() { }

    private void TakeEventSystem() { }

    /// <summary>Makes "msgCam": switched off, under the game object, at (1000, 0, 0).</summary>
    private static Node MakeMessageCamera(Node gameNode)
    {
        var node = new Node("msgCam");
        node.SetActive(false);
        node.SetParent(gameNode, false);
        node.Position = new Vector3(1000, 0, 0);
        return node;
    }

    private static void RenderCanvasThrough(Node canvas, Node camera) { }

    private static void StretchToParent(Node node) { }

    private static void MatchHeight(Node canvas) { }
}
