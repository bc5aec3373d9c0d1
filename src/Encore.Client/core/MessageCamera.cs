using System.Numerics;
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

    public static IUiCamera? Of(Node node) => node.GetComponent<Camera>() is { } c ? new UiView(c) : null;

    /// <summary>The 3D camera as the UI sees it.</summary>
    private sealed class UiView(Camera camera) : IUiCamera
    {
        public Vector3 WorldToScreenPoint(Vector3 world) => camera.WorldToScreenPoint(world);

        public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
        {
            var ray = camera.ScreenPointToRay(screen);
            return (ray.Origin, ray.Direction);
        }
    }
}
