using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;

namespace Encore.Content.Authoring;

/// <summary>
/// Builds scenery from primitives: one mesh per primitive kind and one material per colour and shading, named
/// after <paramref name="prefix"/>, so every asset a scene uses is packed once (<see cref="Assets"/>).
/// </summary>
public sealed class PrimitiveShapes(string prefix)
{
    private readonly Dictionary<PrimitiveType, Mesh> _meshes = new();
    private readonly Dictionary<(Color, bool), Material> _materials = new();

    public Node Node(PrimitiveType type, string name, Node parent, Color colour, bool unlit = false)
    {
        if (!_meshes.TryGetValue(type, out var mesh))
        {
            mesh = Primitives.Create(type);
            mesh.Name = prefix + "_" + type;
            _meshes[type] = mesh;
        }
        if (!_materials.TryGetValue((colour, unlit), out var material))
        {
            material = new Material(unlit ? ShaderKind.Unlit : ShaderKind.Lit) { Color = colour, Name = $"{prefix}_{(unlit ? "glow" : "lit")}_{_materials.Count}" };
            _materials[(colour, unlit)] = material;
        }
        var node = Tree.Node(name);
        node.SetParent(parent, false);
        node.AddComponent<MeshFilter>().Mesh = mesh;
        node.AddComponent<MeshRenderer>().Material = material;
        return node;
    }

    /// <summary>The meshes and materials made so far, by name.</summary>
    public IEnumerable<(string Name, Asset Asset)> Assets =>
        _meshes.Values.Select(static m => (m.Name, (Asset)m)).Concat(_materials.Values.Select(static m => (m.Name, (Asset)m)));
}
