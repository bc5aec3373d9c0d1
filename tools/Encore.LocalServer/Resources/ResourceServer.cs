using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Encore.LocalServer.Resources;

/// <summary>
/// The resource server of the hot-update road, on Kestrel over loopback. It serves a content folder (the packer's
/// output: "manifest.dat", "AssetLoadRecord.txt", "dir/name.asset", and any other subfolder) both at the base
/// address and under "Res/bundles/", so "AssetLoadRecord.txt" answers at the base and the manifest and bundles
/// under "Res/bundles/". Whole files, HEAD and byte ranges are the framework's static files. Tests swap the
/// content set, read the request log and switch faults on (<see cref="Faults"/>).
/// </summary>
public sealed partial class ResourceServer : IDisposable
{
    public const string BundlesPath = "/Res/bundles";

    private readonly SwitchableFileProvider _files;
    private readonly Action<string> _log;
    private readonly ConcurrentQueue<ResourceRequest> _requests = new();
    private readonly object _serving = new();
    private readonly CancellationTokenSource _stopping = new();
    private Socket? _listening;
    private WebApplication? _app;

    public ResourceServer(string root, Action<string>? log = null)
    {
        _files = new SwitchableFileProvider(root);
        _log = log ?? (_ => { });
    }

    public int Port { get; private set; }

    /// <summary>The base address, ending in "/".</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    public string Root => _files.Root;

    public ResourceFaults Faults { get; } = new();

    /// <summary>The path of the game server's recharge notification address.</summary>
    public const string RechargePath = "/u8Recharge";

    /// <summary>Takes the channel's payment notices POSTed to <see cref="RechargePath"/> (the game server's
    /// <see cref="LocalGameServer.NotifyRecharge"/>); none answers 404 there.</summary>
    public Func<string, (int Status, string Text)>? RechargeNotified { get; set; }

    /// <summary>Whether the web host is serving (<see cref="Start"/>, <see cref="Serve"/>, or the first connection after
    /// <see cref="ServeWhenFirstAsked"/>).</summary>
    public bool IsServing => _app is not null;

    /// <summary>Every request served so far, in arrival order.</summary>
    public IReadOnlyList<ResourceRequest> Requests => _requests.ToArray();

    public void ClearRequests() => _requests.Clear();

    /// <summary>Serves another folder from the next request on.</summary>
    public void SwitchContent(string root) => _files.SwitchTo(root);

    /// <summary>Starts listening on 127.0.0.1:<paramref name="port"/> (0 picks a free port) and serving; returns the port.</summary>
    public int Start(int port = 0)
    {
        Listen(port);
        Serve();
        return Port;
    }

    /// <summary>
    /// Takes the port on 127.0.0.1 (0 picks a free one) without serving it yet, so the address is known and a port
    /// not to be had is told at once; connections wait in the listen queue until <see cref="Serve"/> or
    /// <see cref="ServeWhenFirstAsked"/> starts the web host (slow to start, and its assemblies are large).
    /// </summary>
    public int Listen(int port = 0)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, port));
            socket.Listen(512);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        _listening = socket;
        Port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        return Port;
    }

    /// <summary>Serves the port <see cref="Listen"/> took (once; later calls return at once). A host that could not
    /// start closes the port, so clients are refused instead of waiting.</summary>
    public void Serve()
    {
        lock (_serving)
        {
            if (_app is not null || _listening is not { } socket) return;
            try { StartHost(socket); }
            catch
            {
                CloseListening();
                throw;
            }
        }
    }

    private void StartHost(Socket socket)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        // The web host takes the socket over, queued connections included, and closes it when it stops.
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k => k.ListenHandle((ulong)socket.Handle));
        builder.Logging.ClearProviders();
        var app = builder.Build();
        app.Use(LogFailures);
        app.Use(Record);
        app.Use(ApplyFault);
        app.Use(TakeRechargeNotice);
        app.Use(TakePhoto);
        var types = new FileExtensionContentTypeProvider();
        foreach (var path in new[] { BundlesPath, "" })
            app.UseStaticFiles(new StaticFileOptions
            {
                FileProvider = _files,
                RequestPath = path,
                ContentTypeProvider = types,
                ServeUnknownFileTypes = true,
                DefaultContentType = "application/octet-stream",
            });
        app.StartAsync().GetAwaiter().GetResult();
        socket.SafeHandle.SetHandleAsInvalid();
        _listening = null;
        _app = app;
    }

    /// <summary>
    /// Serves the port <see cref="Listen"/> took from its first connection on, on a thread of its own: a run that
    /// never asks never loads the web host. The task ends once serving, or at <see cref="Dispose"/>; it faults as
    /// <see cref="Serve"/> throws.
    /// </summary>
    public Task ServeWhenFirstAsked()
    {
        // Taken here, not on the thread: a dispose that comes before the thread runs has already let the port go.
        var socket = _listening ?? throw new InvalidOperationException("Listen first");
        return Task.Factory.StartNew(() =>
        {
            try
            {
                while (!_stopping.IsCancellationRequested)
                    if (socket.Poll(TimeSpan.FromMilliseconds(200), SelectMode.SelectRead))
                    {
                        Serve();
                        return;
                    }
            }
            catch (ObjectDisposedException) when (_stopping.IsCancellationRequested) { }
        }, TaskCreationOptions.LongRunning);
    }

    private void CloseListening()
    {
        lock (_serving)
        {
            _listening?.Dispose();
            _listening = null;
        }
    }

    private async Task Record(HttpContext ctx, RequestDelegate next)
    {
        string? range = ctx.Request.Headers.Range.Count > 0 ? ctx.Request.Headers.Range.ToString() : null;
        _requests.Enqueue(new ResourceRequest(ctx.Request.Method, ctx.Request.Path.Value ?? "", range));
        _log($"{ctx.Request.Method} {ctx.Request.Path}{(range is null ? "" : " " + range)}");
        // Only byte ranges exist here; a range in another unit is ignored and the whole file sent, rather than read as bytes.
        if (range is not null && !range.TrimStart().StartsWith("bytes=", StringComparison.OrdinalIgnoreCase)) ctx.Request.Headers.Range = default;
        await next(ctx);
    }

    private async Task TakeRechargeNotice(HttpContext ctx, RequestDelegate next)
    {
        if (!string.Equals(ctx.Request.Path.Value, RechargePath, StringComparison.Ordinal) || RechargeNotified is not { } take)
        {
            await next(ctx);
            return;
        }
        if (!HttpMethods.IsPost(ctx.Request.Method) || ctx.Request.ContentLength is not (> 0 and <= 16384))
        {
            Refuse(ctx, StatusCodes.Status400BadRequest, "a payment notice is a POST of 1 to 16384 bytes");
            return;
        }
        using var reader = new StreamReader(ctx.Request.Body);
        var (status, text) = take(await reader.ReadToEndAsync(ctx.RequestAborted));
        ctx.Response.StatusCode = status;
        await ctx.Response.WriteAsync(text, ctx.RequestAborted);
    }

    /// <summary>The largest head photo upload the store takes, in bytes.</summary>
    public const int MaxPhotoBytes = 1024 * 1024;

    /// <summary>The largest side of a head photo the store decodes; a larger one is refused from its header.</summary>
    public const int MaxPhotoSide = 1024;

    /// <summary>The most pixels of a head photo the store decodes (RGBA: 4 bytes each).</summary>
    public const int MaxPhotoPixels = 1024 * 1024;

    /// <summary>The side of the stored photo: the client makes its photo this size (a square, sampled nearest).</summary>
    public const int PhotoSide = 500;

    /// <summary>Photos decoded at once: the uploads beyond wait, so a crowd of uploads costs a few photos' pixels.</summary>
    private const int PhotosDecodedAtOnce = 2;

    private readonly SemaphoreSlim _decoding = new(PhotosDecodedAtOnce);

    /// <summary>
    /// Where the key of the game server's photo upload grants comes from (<see cref="PhotoGrants"/>, the world's photo
    /// key; asked at each upload): a PUT stores a photo only with a valid grant for its path. Without a key no photo
    /// is taken. A secret, never logged.
    /// </summary>
    public Func<byte[]?>? PhotoGrantKey { get; set; }

    /// <summary>The clock grants are checked on; tests move it.</summary>
    public Func<DateTimeOffset> Clock { get; set; } = static () => DateTimeOffset.UtcNow;

    /// <summary>Where the line of each answer of 400 and above goes (default: the log the server was made with).</summary>
    public Action<string>? FailureLog { get; init; }

    // Why a request was refused, for its line in the log.
    private const string RefusedWhy = "refused";

    private static void Refuse(HttpContext ctx, int status, string why)
    {
        ctx.Response.StatusCode = status;
        ctx.Items[RefusedWhy] = why;
    }

    /// <summary>
    /// Every answer of 400 and above gets one line in the log: method, path, status and why, never a header (the
    /// photo grant) or the query. A request that throws is answered 500 (when nothing was sent yet) and logged so.
    /// </summary>
    private async Task LogFailures(HttpContext ctx, RequestDelegate next)
    {
        try { await next(ctx); }
        catch (Exception e) when (e is not OperationCanceledException || !ctx.RequestAborted.IsCancellationRequested)
        {
            if (!ctx.Response.HasStarted) ctx.Response.StatusCode = StatusCodes.Status500InternalServerError;
            else ctx.Abort();
            ctx.Items[RefusedWhy] = $"{e.GetType().Name}: {e.Message}";
        }
        int status = ctx.Response.StatusCode;
        if (status < 400) return;
        string why = ctx.Items.TryGetValue(RefusedWhy, out var text) ? ": " + text : "";
        (FailureLog ?? _log)($"{ctx.Request.Method} {ctx.Request.Path} answered {status}{why}");
    }

    /// <summary>
    /// A head photo PUT beside the photo GET, at "/photos/&lt;bucket&gt;/&lt;digits&gt;_Avater", with the game server's
    /// upload grant for exactly that path ("Authorization: Bearer &lt;grant&gt;"; 403 and nothing stored without a valid
    /// one). The body, at most <see cref="MaxPhotoBytes"/>, must be a PNG or JPEG whose header says at most
    /// <see cref="MaxPhotoSide"/> a side and <see cref="MaxPhotoPixels"/> in all (refused before any pixel is decoded);
    /// it is decoded and stored as the client makes its photo: <see cref="PhotoSide"/> a side, PNG (400 otherwise).
    /// Each upload writes a file of its own and puts it in place in one step, so of uploads at once the last complete
    /// one is the photo and none is hurt by another. No other PUT path is taken.
    /// </summary>
    private async Task TakePhoto(HttpContext ctx, RequestDelegate next)
    {
        if (!HttpMethods.IsPut(ctx.Request.Method))
        {
            await next(ctx);
            return;
        }
        var match = PhotoPath().Match(ctx.Request.Path.Value ?? "");
        if (!match.Success)
        {
            Refuse(ctx, StatusCodes.Status404NotFound, "no photo path");
            return;
        }
        string bucket = match.Groups[1].Value, key = match.Groups[2].Value + "_Avater";
        string authorization = ctx.Request.Headers.Authorization.ToString();
        string? grant = authorization.StartsWith("Bearer ", StringComparison.Ordinal) ? authorization["Bearer ".Length..].Trim() : null;
        if (!PhotoGrants.Verify(PhotoGrantKey?.Invoke(), grant, bucket, key, Clock()))
        {
            Refuse(ctx, StatusCodes.Status403Forbidden, "no valid upload grant for that path");
            return;
        }
        if (ctx.Request.ContentLength is > MaxPhotoBytes)
        {
            Refuse(ctx, StatusCodes.Status413PayloadTooLarge, $"{ctx.Request.ContentLength} bytes, more than {MaxPhotoBytes}");
            return;
        }
        using var body = new MemoryStream();
        var buffer = new byte[16384];
        int read;
        while ((read = await ctx.Request.Body.ReadAsync(buffer, ctx.RequestAborted)) > 0)
        {
            body.Write(buffer, 0, read);
            if (body.Length > MaxPhotoBytes)
            {
                Refuse(ctx, StatusCodes.Status413PayloadTooLarge, $"more than {MaxPhotoBytes} bytes");
                return;
            }
        }
        byte[] upload = body.ToArray();
        if (PhotoSize(upload) is not { } size)
        {
            Refuse(ctx, StatusCodes.Status400BadRequest, "not a PNG or JPEG picture");
            return;
        }
        if (size.Width > MaxPhotoSide || size.Height > MaxPhotoSide || (long)size.Width * size.Height > MaxPhotoPixels)
        {
            Refuse(ctx, StatusCodes.Status400BadRequest, $"a picture of {size.Width}x{size.Height}, larger than {MaxPhotoSide}x{MaxPhotoSide}");
            return;
        }
        byte[]? photo;
        await _decoding.WaitAsync(ctx.RequestAborted);
        try { photo = StoredPhoto(upload); }
        finally { _decoding.Release(); }
        if (photo is null)
        {
            Refuse(ctx, StatusCodes.Status400BadRequest, "the picture does not decode");
            return;
        }
        string folder = Path.Combine(_files.Root, "photos", bucket);
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, key);
        // A name of its own for each upload: uploads of one key at once never write into one another's file.
        string part = file + "." + Guid.NewGuid().ToString("N") + ".part";
        try
        {
            await File.WriteAllBytesAsync(part, photo, ctx.RequestAborted);
            File.Move(part, file, overwrite: true);
        }
        finally
        {
            if (File.Exists(part)) File.Delete(part);
        }
        _log($"photo stored: {bucket}/{key} ({photo.Length} bytes)");
        ctx.Response.StatusCode = StatusCodes.Status200OK;
    }

    /// <summary>
    /// The picture's size from its header alone: a PNG's IHDR, a JPEG's start-of-frame; null when the bytes are
    /// neither. Nothing is decoded, so a small file that claims a huge picture costs nothing.
    /// </summary>
    internal static (int Width, int Height)? PhotoSize(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith((byte[])[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]))
        {
            if (bytes.Length < 24 || !bytes[12..16].SequenceEqual("IHDR"u8)) return null;
            uint w = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(bytes[16..]), h = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(bytes[20..]);
            return w is 0 or > int.MaxValue || h is 0 or > int.MaxValue ? null : ((int)w, (int)h);
        }
        if (!bytes.StartsWith((byte[])[0xFF, 0xD8])) return null;
        int pos = 2;
        while (pos + 4 <= bytes.Length)
        {
            if (bytes[pos] != 0xFF) return null;
            byte marker = bytes[pos + 1];
            if (marker == 0xFF) { pos++; continue; }
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7)) { pos += 2; continue; }
            int length = (bytes[pos + 2] << 8) | bytes[pos + 3];
            if (length < 2) return null;
            // Start of frame (any kind but the Huffman, arithmetic and JPEG-extension tables that share the range).
            if (marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC))
            {
                if (pos + 9 > bytes.Length) return null;
                int h = (bytes[pos + 5] << 8) | bytes[pos + 6], w = (bytes[pos + 7] << 8) | bytes[pos + 8];
                return w == 0 || h == 0 ? null : (w, h);
            }
            if (marker == 0xDA) return null;   // a scan before any frame
            pos += 2 + length;
        }
        return null;
    }

    /// <summary>
    /// The photo as stored: decoded, sampled to <see cref="PhotoSide"/> a side as the client samples its pick (the
    /// nearest pixel), and written as PNG; the client's own photo, already that size, comes out byte for byte as it
    /// went in, so the name it gave the photo (its digest) stays true. Null when the bytes do not decode.
    /// </summary>
    private static byte[]? StoredPhoto(byte[] upload)
    {
        if (!Engine.Assets.ImageCodec.TryDecode(upload, out int width, out int height, out byte[] rgba) || width <= 0 || height <= 0) return null;
        if (width != PhotoSide || height != PhotoSide)
        {
            var sampled = new byte[PhotoSide * PhotoSide * 4];
            for (int y = 0; y < PhotoSide; y++)
                for (int x = 0; x < PhotoSide; x++)
                {
                    int sx = x * width / PhotoSide, sy = y * height / PhotoSide;
                    rgba.AsSpan((sy * width + sx) * 4, 4).CopyTo(sampled.AsSpan((y * PhotoSide + x) * 4, 4));
                }
            rgba = sampled;
        }
        return Engine.Assets.ImageCodec.EncodePng(PhotoSide, PhotoSide, rgba);
    }

    [System.Text.RegularExpressions.GeneratedRegex("^/photos/([A-Za-z0-9_-]{1,63})/([0-9]{1,19})_Avater\\z")]
    private static partial System.Text.RegularExpressions.Regex PhotoPath();

    private async Task ApplyFault(HttpContext ctx, RequestDelegate next)
    {
        var response = ctx.Response;
        switch (Faults.For(ctx.Request.Path.Value ?? ""))
        {
            case ResourceFault.Unreachable:
                ctx.Abort();
                return;
            case ResourceFault.NotFound:
                response.StatusCode = StatusCodes.Status404NotFound;
                return;
            case ResourceFault.EmptyFile:
                response.StatusCode = StatusCodes.Status200OK;
                response.ContentLength = 0;
                return;
            case ResourceFault.NoLength:
                response.OnStarting(() =>
                {
                    response.ContentLength = null;
                    return Task.CompletedTask;
                });
                break;
            case ResourceFault.RangeIgnored:
                ctx.Request.Headers.Range = default;
                break;
            case ResourceFault.CutShort:
                response.Body = new CutShortStream(response.Body, Faults.CutAfterBytes, ctx.Abort);
                break;
            case ResourceFault.Throttle:
                response.Body = new ThrottleStream(response.Body, Faults.BytesPerSecond);
                break;
            case ResourceFault.Stall when HttpMethods.IsHead(ctx.Request.Method):
                try { await Task.Delay(TimeSpan.FromMinutes(2), ctx.RequestAborted); }
                catch (OperationCanceledException) { }
                ctx.Abort();
                return;
            case ResourceFault.Stall:
                response.Body = new StallStream(response.Body, ctx.Abort);
                break;
        }
        await next(ctx);
    }

    public void Dispose()
    {
        _stopping.Cancel();
        CloseListening();
        if (_app is { } app)
        {
            // Stopped on the pool: a caller's thread may carry a context that no longer runs its continuations.
            using var give = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            Task.Run(async () =>
            {
                await app.StopAsync(give.Token);
                await app.DisposeAsync();
            }).GetAwaiter().GetResult();
            _app = null;
        }
        _files.Dispose();
    }
}
