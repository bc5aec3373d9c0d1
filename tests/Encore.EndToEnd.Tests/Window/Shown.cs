using System.Globalization;
using Encore.Testing;

namespace Encore.EndToEnd.Tests.Window;

/// <summary>A node a window scene says its shot shows: the shot's file, the node's path, its rectangle in window pixels
/// and the text it draws.</summary>
internal sealed record Shown(string Shot, string Path, int X, int Y, int Width, int Height, string Text)
{
    /// <summary>The "shows FILE PATH x y w h|TEXT" lines of a scene's output, where PATH may hold blanks ("Scroll View").</summary>
    public static List<Shown> All(string output) => output.Split('\n').Select(static l => l.TrimEnd('\r'))
        .Where(static l => l.StartsWith("shows ", StringComparison.Ordinal)).Select(Parse).ToList();

    private static Shown Parse(string line)
    {
        int bar = line.IndexOf('|');
        var head = line[..bar].Split(' ');
        int n = head.Length;
        int At(int i) => int.Parse(head[i], CultureInfo.InvariantCulture);
        return new Shown(head[1], string.Join(' ', head[2..(n - 4)]), At(n - 4), At(n - 3), At(n - 2), At(n - 1), line[(bar + 1)..]);
    }

    /// <summary>Whether the node lies wholly in a <paramref name="width"/> by <paramref name="height"/> window with some size.</summary>
    public bool Within(int width, int height) => X >= 0 && Y >= 0 && X + Width <= width && Y + Height <= height && Width > 4 && Height > 4;

    /// <summary>How many colours the shot has inside the node's rectangle (every second pixel, its border left out):
    /// one or two where nothing is drawn on a plain background.</summary>
    public int Colours(PngImage image)
    {
        var seen = new HashSet<(byte, byte, byte)>();
        for (int y = Y + 1; y < Y + Height - 1; y += 2)
            for (int x = X + 1; x < X + Width - 1; x += 2)
            {
                var p = image[x, y];
                seen.Add((p.R, p.G, p.B));
            }
        return seen.Count;
    }
}
