using System.Numerics;
using Encore.Engine.Nodes;

namespace Encore.Engine.Ui;

/// <summary>
/// A component that changes the vertices of its node's graphic each time the graphic is built, before it is
/// drawn (letter spacing moves a text's characters). Effects run in component order.
/// </summary>
public abstract class MeshEffect : Behaviour
{
    public abstract void ModifyMesh(GlyphMesh mesh);
}

/// <summary>
/// The vertices a <see cref="MeshEffect"/> may move. For a <see cref="Text"/> there is one quad per character of
/// its text, spaces and line breaks included (a line break is an empty quad where its line ends), in the text's
/// own space (+Y up), corners top left, top right, bottom right, bottom left; each character is drawn where its
/// top-left corner ends up. Other graphics give their vertex count only: their positions read as zero and
/// moves are not drawn.
/// </summary>
public sealed class GlyphMesh
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<int> _codepoints = new();
    private int _opaqueVertices;

    /// <summary>Characters of the text, in the order of its string (none for other graphics).</summary>
    public int CharacterCount => _codepoints.Count;

    public int VertexCount => _vertices.Count + _opaqueVertices;

    public bool IsText => _opaqueVertices == 0;

    public int Codepoint(int character) => _codepoints[character];

    public Vector3 GetPosition(int vertex) => vertex < _vertices.Count ? _vertices[vertex] : Vector3.Zero;

    public void SetPosition(int vertex, Vector3 position)
    {
        if (vertex < _vertices.Count) _vertices[vertex] = position;
    }

    internal void Clear()
    {
        _vertices.Clear();
        _codepoints.Clear();
        _opaqueVertices = 0;
    }

    internal void SetOpaque(int vertices)
    {
        Clear();
        _opaqueVertices = vertices;
    }

    internal void AddCharacter(int codepoint, Vector2 topLeft, float width, float height)
    {
        _codepoints.Add(codepoint);
        _vertices.Add(new Vector3(topLeft, 0));
        _vertices.Add(new Vector3(topLeft.X + width, topLeft.Y, 0));
        _vertices.Add(new Vector3(topLeft.X + width, topLeft.Y - height, 0));
        _vertices.Add(new Vector3(topLeft.X, topLeft.Y - height, 0));
    }
}
