using Encore.Engine.Nodes;

namespace Encore.Client.content;

/// <summary>The engine components of the "Start" scene's nodes: cameras, canvases and the event system.</summary>
internal static class StartSceneParts
{
    public static void Dress(Node root) { }
}
