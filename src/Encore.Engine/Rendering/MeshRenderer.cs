namespace Encore.Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its node at the node's world placement.</summary>
public sealed class MeshRenderer : Renderer
{
    internal override void Collect(DrawList list)
    {
        if (Node.GetComponent<MeshFilter>()?.Mesh is not { } mesh) return;
        list.Add(mesh, Node.WorldMatrix, DrawMaterial, this);
    }
}
