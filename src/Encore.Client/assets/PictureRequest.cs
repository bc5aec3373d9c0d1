using Encore.Engine.Assets;
using Encore.Engine.Rendering;

namespace Encore.Client.assets;

/// <summary>Receives a picture's bytes and decodes them into a texture (off the main thread).</summary>
public sealed class PictureHandler
{
    private volatile Texture2D? _texture;
    private volatile bool _done;

    public bool isDone => _done;

    public Texture2D? texture => _texture;

    internal bool Receive(string name, byte[] bytes)
    {
        if (Texture2D.Decode(bytes) is not { } texture) return false;
        texture.Name = name;
        _texture = texture;
        _done = true;
        return true;
    }

    public void Dispose() => _texture = null;
}

/// <summary>Reads a local picture given by a "file://" address on a worker thread into its handler.</summary>
public sealed class PictureRequest(string url, PictureHandler handler)
{
    private volatile bool _done;
    private volatile string? _error;

    public string url { get; } = url;

    public bool isDone => _done;

    /// <summary>The read failed or the file is not a picture this engine decodes (PNG or JPEG).</summary>
    public bool isError => _error is not null;

    public string? error => _error;

    public void SendWebRequest()
    {
        Task.Run(() =>
        {
            try
            {
                var uri = new Uri(url);
                if (!uri.IsFile) throw new IOException($"{url} is not a local file address");
                var bytes = File.ReadAllBytes(uri.LocalPath);
                if (!handler.Receive(Path.GetFileNameWithoutExtension(uri.LocalPath), bytes)) _error = $"{url} is not a picture that can be decoded";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or UriFormatException or ArgumentException)
            {
                _error = $"{url}: {e.Message}";
            }
            finally { _done = true; }
        });
    }
}
