using Encore.Engine.Nodes;
using Encore.Engine.Ui;

namespace Encore;

/// <summary>The camera of "msgCam", through which the canvas "CanvasMsg" is drawn.</summary>
internal static class MessageCamera
{
    public static void Dress(Node node) { }

    public static IUiCamera? Of(Node node) => null;
}
