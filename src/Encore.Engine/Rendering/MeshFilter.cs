namespace Encore.Engine.Rendering;

/// <summary>Holds the mesh that the mesh renderer on the same node draws.</summary>
public sealed class MeshFilter : Nodes.Component
{
    public Mesh? Mesh { get; set; }
}
