using Encore.Engine;

namespace Encore;

/// <summary>
/// The photo store: a storage object (bucket, key) is the file "photos/[bucket/]key" under the chosen server's photo
/// address (<see cref="PhotoStorageClient.AddressSuffix"/> when it is a web address), else under
/// <see cref="BaseUrl"/> (the resource server). Downloads are GETs, uploads PUTs. A failed download is logged once per
/// object; the caller then shows the default portrait. The storage keys are never sent in clear nor logged.
/// </summary>
public sealed class LocalPhotoStorage(Uri? baseUrl)
{
    private static readonly HttpClient Http = new(new SocketsHttpHandler { UseProxy = false }) { Timeout = TimeSpan.FromSeconds(15) };

    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);

    public Uri? BaseUrl { get; } = baseUrl;

    /// <summary>Where the store is now: the chosen server's photo address when it names one, else the fixed one.</summary>
    public Uri? Address =>
        Uri.TryCreate(PlatformServices.Photos.AddressSuffix, UriKind.Absolute, out var chosen) && chosen.Scheme is "http" or "https" ? Slashed(chosen) : BaseUrl;

    private static Uri Slashed(Uri uri) => uri.AbsoluteUri.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");

    /// <summary>The object's address below the store's; keys are escaped, so no key leaves the photo folder.</summary>
    public static string ObjectPath(string bucket, string key) =>
        "photos/" + (bucket.Length > 0 ? Uri.EscapeDataString(bucket) + "/" : "") + Uri.EscapeDataString(key);

    /// <summary>Writes the object into <paramref name="file"/>; true when a non-empty photo was written.</summary>
    public async Task<bool> Download(string bucket, string key, string file)
    {
        if (Address is not { } store) return Failed(key, "no photo server is set");
        try
        {
            using var response = await Http.GetAsync(new Uri(store, ObjectPath(bucket, key)));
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

    /// <summary>
    /// Stores <paramref name="photo"/> as the object, with the game server's upload grant for it (a secret: sent in
    /// the request's authorization only, never logged); "OK" when the store took it, else what went wrong.
    /// </summary>
    public async Task<string> Upload(string bucket, string key, byte[] photo, string grant)
    {
        if (Address is not { } store) return "no photo server is set";
        using var request = new HttpRequestMessage(HttpMethod.Put, new Uri(store, ObjectPath(bucket, key)));
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", grant);
        using var body = new ByteArrayContent(photo);
        body.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("image/png");
        request.Content = body;
        using var response = await Http.SendAsync(request);
        return response.IsSuccessStatusCode ? "OK" : $"{(int)response.StatusCode} {response.ReasonPhrase}";
    }

    private bool Failed(string key, string why)
    {
        bool first;
        lock (_failed) first = _failed.Add(key);
        if (first) Log.Warning($"head photo {key} was not downloaded ({why}); the default portrait is shown");
        return false;
    }
}
