using System.Numerics;
using Encore.Engine.Ui;

namespace Encore;

/// <summary>
/// Letter spacing for a UI text: each line's characters move apart by <see cref="Spacing"/>, the line keeping
/// its left edge, centre or right edge as the text is aligned. Lines are found in the character quads (six
/// stream vertices per character, a line's break counted with it), so a single line and the last line of
/// several are placed by the same rule as the engine hands them over.
/// </summary>
public class TextSpacing : MeshEffect
{
    public enum HorizontalAligmentType { Left = 0, Center = 1, Right = 2 }

    /// <summary>The stream range of one line: six vertices per character.</summary>
    public sealed class Line
    {
        private readonly int _startVertexIndex;
        private readonly int _endVertexIndex;
        private readonly int _vertexCount;

        public Line(int startVertexIndex, int length)
        {
            _startVertexIndex = startVertexIndex;
            _vertexCount = 6 * length;
            _endVertexIndex = startVertexIndex + _vertexCount - 1;
        }

        public int StartVertexIndex => _startVertexIndex;
        public int EndVertexIndex => _endVertexIndex;
        public int VertexCount => _vertexCount;
    }

    public float Spacing = 1f;

    private readonly List<Line> _lines = new();

    public override void ModifyMesh(GlyphMesh mesh)
    {
        if (!IsActiveAndEnabled || mesh.VertexCount == 0) return;
        var text = Node.GetComponent<Text>();
        if (text is null)
        {
            Runtime.Log.Error("Missing Text component");
            return;
        }
        var alignment = ((int)text.Alignment % 3) switch
        {
            0 => HorizontalAligmentType.Left,
            1 => HorizontalAligmentType.Center,
            _ => HorizontalAligmentType.Right,
        };
        BuildLines(mesh);
        int stream = mesh.CharacterCount * 6;
        for (int l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            bool last = l == _lines.Count - 1;
            int start = line.StartVertexIndex, end = line.EndVertexIndex;
            int f = end - start + (last ? 6 : 0);
            // Each quad's four corners come from stream corners 0, 1, 2 and 4 (3 and 5 repeat 2 and 0).
            for (int j = Math.Max(0, start); j <= end && j < stream; j++)
            {
                int corner = j % 6;
                if (corner is 3 or 5) continue;
                float offset = Offset(alignment, j, start, f);
                int vertex = j / 6 * 4 + (corner == 4 ? 3 : corner);
                mesh.SetPosition(vertex, mesh.GetPosition(vertex) + new Vector3(Spacing * offset, 0, 0));
            }
        }
    }

    /// <summary>How many spacings the stream vertex <paramref name="j"/> of a line moves.</summary>
    private static float Offset(HorizontalAligmentType alignment, int j, int start, int f)
    {
        int k = (j - start) / 6;
        return alignment switch
        {
            HorizontalAligmentType.Left => k,
            HorizontalAligmentType.Right => (j - start - f) / 6 + 1,
            _ => f / 6 % 2 == 0 ? k - f / 12 + 0.5f : k - f / 12,
        };
    }

    /// <summary>
    /// One line per run of characters between line breaks: every line but the last counts its break, and a single
    /// line is counted like a first line (one more character than it has).
    /// </summary>
    private void BuildLines(GlyphMesh mesh)
    {
        _lines.Clear();
        int count = 0, lineIndex = 0, start = 0;
        int n = mesh.CharacterCount;
        for (int c = 0; c <= n; c++)
        {
            if (c < n && mesh.Codepoint(c) != '\n') { count++; continue; }
            bool lastLine = c >= n;
            var line = lineIndex == 0 || !lastLine ? new Line(start, count + 1) : new Line(start, count);
            _lines.Add(line);
            start = line.EndVertexIndex + 1;
            count = 0;
            lineIndex++;
        }
    }
}
