using System.Net;
using Encore.Engine;

namespace Encore.Client.assets.delivery;

/// <summary>
/// The downloader's state, one per runtime, shared by the launcher's and the main scene's <see cref="DownLoadFile"/>:
/// the HTTP client (its own handler, no proxy), the running transfer and the queue, and the network flags. The lists
/// and flags other than <see cref="NetError"/> are touched only on the main thread.
/// </summary>
public sealed class DownloadQueue : IDisposable
{
    private static readonly PerRuntime<DownloadQueue> s_current = new(() => new DownloadQueue());
    private volatile bool _netError;

    public DownloadQueue()
    {
        Http = new HttpClient(new SocketsHttpHandler
        {
            UseProxy = false,
            Proxy = null,
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
        })
        { Timeout = Timeout.InfiniteTimeSpan };
    }

    public static DownloadQueue Current { get => s_current.Value!; set => s_current.Value = value; }

    internal HttpClient Http { get; }

    // The shared pool keeps a block given back in the giving thread's own slot, and the next transfer mostly runs on
    // another pool thread, which would make a new large block; so the queue keeps the few its transfers use.
    private readonly Stack<byte[]> _buffers = new();

    internal byte[] RentBuffer(int size)
    {
        lock (_buffers) return _buffers.TryPop(out var b) && b.Length >= size ? b : new byte[size];
    }

    internal void ReturnBuffer(byte[] buffer)
    {
        lock (_buffers) _buffers.Push(buffer);
    }

    /// <summary>How long the response headers and each read may take.</summary>
    public TimeSpan ReadTimeout { get; set; } = TimeSpan.FromSeconds(10);

    public TimeSpan HeadTimeout { get; set; } = TimeSpan.FromSeconds(10);

    public List<HttpDownLoad> _ListDownLoad { get; } = new();

    public List<HttpDownLoad> _ListWaitDownLoad { get; } = new();

    /// <summary>Set while the network is found unreachable; a running transfer stops reading when it sees it.</summary>
    public bool NetError { get => _netError; set => _netError = value; }

    /// <summary>The per-frame step works only while this is set; a network loss clears it and a retry sets it.</summary>
    public bool RunDown { get; set; } = true;

    public int __NetTag { get; set; }

    /// <summary>Stand-alone transfers, kept so that quitting stops them too.</summary>
    internal List<HttpDownLoad> Alone { get; } = new();

    /// <summary>Stops every transfer (the application quits): each ends with NONE and is not reported.</summary>
    public void StopAll()
    {
        foreach (var t in _ListDownLoad.Concat(_ListWaitDownLoad).Concat(Alone).ToList()) t.Dispose();
        _ListDownLoad.Clear();
        _ListWaitDownLoad.Clear();
        Alone.Clear();
    }

    public void Dispose()
    {
        StopAll();
        Http.Dispose();
    }
}
