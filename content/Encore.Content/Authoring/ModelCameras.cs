using Encore.Engine.Nodes;
using Encore.Engine.Rendering;

namespace Encore.Content.Authoring;

/// <summary>The camera a screen films its doll with: orthographic, over the picture below (depth only), lit.</summary>
public static class ModelCameras
{
    public static Camera Doll(Node parent, string name)
    {
        var node = new Node(name);
        node.SetParent(parent, false);
        var camera = node.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 1.45f;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 20f;
        camera.ClearFlags = CameraClearFlags.Depth;
        camera.CullingMask = 1 << 0;
        camera.Depth = 6;
        node.AddComponent<Light>().Intensity = 0.8f;
        return camera;
    }
}
