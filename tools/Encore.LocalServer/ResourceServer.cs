using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Encore.LocalServer;

/// <summary>
/// A small HTTP/1.1 file server on loopback for the hot-update road: HEAD gives the length, GET the file or one
/// byte range ("Range: bytes=a-b", "a-", "-n"). Paths stay inside the root folder; anything else is 404 or 400.
/// One request per connection.
/// </summary>
public sealed class ResourceServer : IDisposable
{
    private readonly string _root;
    private readonly Action<string> _log;
    private TcpListener? _listener;
    private CancellationTokenSource? _stop;

    public ResourceServer(string root, Action<string>? log = null)
    {
        _root = Path.GetFullPath(root);
        _log = log ?? (_ => { });
    }

    public int Port { get; private set; }

    public string Root => _root;

    public int Start(int port = 0)
    {
        var listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        _listener = listener;
        // With port 0 the system picks a free port, known only once the listener has started, so
        // it is read back here.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _stop = new CancellationTokenSource();
        _ = AcceptLoop(listener, _stop.Token);
        return Port;
    }

    private async Task AcceptLoop(TcpListener listener, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Dispose makes the pending accept throw, which ends the loop; any other accept error
            // ends it too.
            try { client = await listener.AcceptTcpClientAsync(stop); }
            catch (Exception) { return; }
            // No stop token here: an accepted client must reach Serve, which disposes it.
            _ = Task.Run(() => Serve(client), CancellationToken.None);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = await ReadHead(stream);
                if (head is null) return;
                var lines = head.Split("\r\n");
                var request = lines[0].Split(' ');
                // A raw space in the URL gives more than three parts and so a 405; clients must
                // send it as %20.
                if (request.Length != 3 || (request[0] != "GET" && request[0] != "HEAD"))
                {
                    await Reply(stream, "405 Method Not Allowed", null, 0, 0, 0, false);
                    return;
                }
                string? range = lines.Skip(1).Where(l => l.StartsWith("Range:", StringComparison.OrdinalIgnoreCase))
                    .Select(l => l[6..].Trim()).FirstOrDefault();
                string? path = Resolve(request[1]);
                if (path is null || !File.Exists(path))
                {
                    await Reply(stream, "404 Not Found", null, 0, 0, 0, false);
                    return;
                }
                long length = new FileInfo(path).Length;
                bool body = request[0] == "GET";
                if (range is null)
                {
                    await Reply(stream, "200 OK", path, 0, length, length, body);
                    return;
                }
                if (!TryRange(range, length, out long from, out long to))
                {
                    await Reply(stream, "416 Range Not Satisfiable", null, 0, 0, length, false);
                    return;
                }
                // Both ends are inclusive, so 0-99 is 100 bytes.
                await Reply(stream, "206 Partial Content", path, from, to - from + 1, length, body);
                _log($"{request[0]} {request[1]} {from}-{to}");
            }
            catch (Exception e) when (e is IOException or SocketException) { }
        }
    }

    /// <summary>The file a URL path names inside the root, or null when it would leave it.</summary>
    internal string? Resolve(string urlPath)
    {
        int query = urlPath.IndexOfAny(['?', '#']);
        // Cut before unescaping, so an escaped %3F stays part of the file name.
        if (query >= 0) urlPath = urlPath[..query];
        // Leading slashes must go, or Path.Combine would take the path as rooted and drop the root
        // folder.
        string relative = Uri.UnescapeDataString(urlPath).TrimStart('/');
        if (relative.Length == 0 || relative.Contains('\0')) return null;
        string full = Path.GetFullPath(Path.Combine(_root, relative));
        // GetFullPath has already resolved any ".."; the added separator keeps a sibling such as
        // "/data2" from matching the root "/data".
        return full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>Reads one "bytes=" range against a file of <paramref name="length"/> bytes.</summary>
    internal static bool TryRange(string header, long length, out long from, out long to)
    {
        from = to = 0;
        if (!header.StartsWith("bytes=", StringComparison.OrdinalIgnoreCase) || header.Contains(',')) return false;
        var parts = header[6..].Split('-');
        if (parts.Length != 2 || length == 0) return false;
        // NumberStyles.None takes digits only, so signs and inner spaces fail.
        bool hasFrom = long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out from);
        bool hasTo = long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out to);
        // Suffix form: "-500" of a 2000-byte file gives 1500-1999, and a suffix longer than the
        // file gives all of it.
        if (!hasFrom && hasTo && parts[0].Length == 0)
        {
            if (to == 0) return false;
            from = Math.Max(0, length - to);
            to = length - 1;
            return true;
        }
        if (!hasFrom || (!hasTo && parts[1].Length > 0)) return false;
        // An open or too large end stops at the last byte: "100-5000" of 1000 bytes becomes
        // 100-999.
        if (!hasTo || to >= length) to = length - 1;
        return from <= to && from < length;
    }

    private static async Task<string?> ReadHead(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        // Read byte by byte up to the blank line; a head that reaches 16384 bytes without one
        // gives null, and Serve closes without answering.
        while (bytes.Count < 16384)
        {
            if (await stream.ReadAsync(one) == 0) return null;
            bytes.Add(one[0]);
            int n = bytes.Count;
            if (n >= 4 && bytes[n - 4] == '\r' && bytes[n - 3] == '\n' && bytes[n - 2] == '\r' && bytes[n - 1] == '\n')
                return Encoding.ASCII.GetString(bytes.ToArray(), 0, n - 4);
        }
        return null;
    }

    /// <summary>
    /// count is the body length announced, total the whole file's size, used only in Content-Range.
    /// </summary>
    private static async Task Reply(NetworkStream stream, string status, string? path, long from, long count, long total, bool body)
    {
        var head = new StringBuilder();
        head.Append("HTTP/1.1 ").Append(status).Append("\r\n");
        head.Append("Connection: close\r\nAccept-Ranges: bytes\r\n");
        head.Append("Content-Length: ").Append(count.ToString(CultureInfo.InvariantCulture)).Append("\r\n");
        if (status.StartsWith("206", StringComparison.Ordinal))
            head.Append(CultureInfo.InvariantCulture, $"Content-Range: bytes {from}-{from + count - 1}/{total}\r\n");
        else if (status.StartsWith("416", StringComparison.Ordinal))
            head.Append(CultureInfo.InvariantCulture, $"Content-Range: bytes */{total}\r\n");
        head.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
        // HEAD stops here, having announced the same Content-Length a GET would.
        if (!body || path is null || count == 0) return;
        await using var file = File.OpenRead(path);
        file.Seek(from, SeekOrigin.Begin);
        var buffer = new byte[65536];
        long left = count;
        while (left > 0)
        {
            // Capped by what is left, so a range never runs past its end.
            int n = await file.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, left)));
            // The file became shorter after its length was measured; the client gets fewer bytes
            // than announced.
            if (n == 0) break;
            await stream.WriteAsync(buffer.AsMemory(0, n));
            left -= n;
        }
    }

    /// <summary>
    /// Ends accepting only; replies already under way run on.
    /// </summary>
    public void Dispose()
    {
        _stop?.Cancel();
        _listener?.Stop();
    }
}
