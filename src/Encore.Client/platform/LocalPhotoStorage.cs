using Encore.Engine;

namespace Encore;

/// <summary>
/// The photo store's download until the platform bridge brings its object-storage client: a storage object
/// (bucket, key) is the file "photos/[bucket/]key" of the resource server at <see cref="BaseUrl"/>. A failed
/// download is logged once per object; the caller then shows the default portrait.
/// </summary>
public sealed class LocalPhotoStorage(Uri? baseUrl)
{
    private static readonly HttpClient Http = new(new SocketsHttpHandler { UseProxy = false }) { Timeout = TimeSpan.FromSeconds(15) };

    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);

    public Uri? BaseUrl { get; } = baseUrl;

    /// <summary>Writes the object into <paramref name="file"/>; true when a non-empty photo was written.</summary>
    public async Task<bool> Download(string bucket, string key, string file)
    {
        if (BaseUrl is null) return Failed(key, "no photo server is set");
        string path = "photos/" + (bucket.Length > 0 ? Uri.EscapeDataString(bucket) + "/" : "") + Uri.EscapeDataString(key);
        try
        {
            using var response = await Http.GetAsync(new Uri(BaseUrl, path));
            if (!response.IsSuccessStatusCode) return Failed(key, $"{(int)response.StatusCode} {response.ReasonPhrase}");
            byte[] bytes = await response.Content.ReadAsByteArrayAsync();
            if (bytes.Length == 0) return Failed(key, "the photo is empty");
            await File.WriteAllBytesAsync(file, bytes);
            return true;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or UnauthorizedAccessException)
        {
            return Failed(key, e.Message);
        }
    }

    private bool Failed(string key, string why)
    {
        bool first;
        lock (_failed) first = _failed.Add(key);
        if (first) Log.Warning($"head photo {key} was not downloaded ({why}); the default portrait is shown");
        return false;
    }
}
