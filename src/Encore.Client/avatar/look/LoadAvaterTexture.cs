using System.Collections;
using System.Drawing;
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;

namespace Encore;

/// <summary>
/// Turns a picture file on the device into a sprite (pivot at its lower left) for a callback, reading the file
/// off the main thread; a file that cannot be read or is no picture gives the callback null.
/// </summary>
public sealed class LoadAvaterTexture : Behaviour
{
    public const int RequestSide = 150;

    private sealed class Last
    {
        public Texture2D? Texture;
    }

    private static readonly PerRuntime<Last> s_last = PerRuntime.Of<Last>();

    /// <summary>The last picture this client decoded (null after an empty or unreadable one).</summary>
    public static Texture2D? texture { get => s_last.Value!.Texture; set => s_last.Value!.Texture = value; }

    public static PlayerData PlayerInfo => Player.Instance.PlayerInfo;

    public void LoadTexture(string path, Action<Sprite?> action) => StartCoroutine(LoadPicture(path, action));

    /// <summary>A texture decoded from <paramref name="byt"/> (taking the picture's own size), or null when the
    /// bytes are empty or not a PNG or JPEG picture.</summary>
    public static Texture2D? LoadIamge(byte[] byt, int width, int high)
    {
        var made = new Texture2D(width, high);
        texture = made;
        if (byt.Length == 0) return null;
        if (!made.LoadImage(byt))
        {
            // Showing a blank square as if it were the picture would hide a damaged file.
            texture = null;
            return null;
        }
        return made;
    }

    private IEnumerator LoadPicture(string path, Action<Sprite?> action)
    {
        string url = "file://" + path;
        var read = Task.Run(() => File.ReadAllBytes(new Uri(url).LocalPath));
        while (!read.IsCompleted) yield return null;
        if (read.Exception is { } failure)
        {
            Engine.Log.Warning($"{url}: {failure.GetBaseException().Message}");
            action(null);
            yield break;
        }
        var bytes = read.Result;
        var loaded = LoadIamge(bytes, RequestSide, RequestSide);
        if (loaded is null) texture = null;
        Engine.Log.Info($"{url}: {bytes.Length} bytes received");
        action(loaded is null ? null : new Sprite(loaded.Name, loaded, new RectangleF(0, 0, loaded.Width, loaded.Height), Vector2.Zero));
    }
}
