using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore;

/// <summary>The camera of "msgCam", through which the canvas "CanvasMsg" is drawn.</summary>
internal static class MessageCamera
{
    public static void Dress(Node node) => node.AddComponent(new Camera
    {
        ClearFlags = CameraClearFlags.Depth,
        CullingMask = Layers.GetMask("UI"),
        Orthographic = true,
        OrthographicSize = 1f,
        NearClipPlane = 0.01f,
        FarClipPlane = 200f,
        Depth = 8,
    });

    /// <summary>The node's camera as the UI sees it (the 3D camera is a UI camera itself).</summary>
    public static IUiCamera? Of(Node node) => node.GetComponent<Camera>();
}
