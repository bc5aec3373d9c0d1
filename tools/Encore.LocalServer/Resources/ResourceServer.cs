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
            ctx.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        using var reader = new StreamReader(ctx.Request.Body);
        var (status, text) = take(await reader.ReadToEndAsync(ctx.RequestAborted));
        ctx.Response.StatusCode = status;
        await ctx.Response.WriteAsync(text, ctx.RequestAborted);
    }

    /// <summary>The largest head photo the store takes.</summary>
    public const int MaxPhotoBytes = 1024 * 1024;

    /// <summary>
    /// Where the key of the game server's photo upload grants comes from (<see cref="PhotoGrants"/>, the world's photo
    /// key; asked at each upload): a PUT stores a photo only with a valid grant for its key. Without a key no photo is
    /// taken. A secret, never logged.
    /// </summary>
    public Func<byte[]?>? PhotoGrantKey { get; set; }

    /// <summary>The clock grants are checked on; tests move it.</summary>
    public Func<DateTimeOffset> Clock { get; set; } = static () => DateTimeOffset.UtcNow;

    /// <summary>
    /// A head photo PUT beside the photo GET, at "/photos/&lt;bucket&gt;/&lt;digits&gt;_Avater", with the game server's
    /// upload grant for that player's photo ("Authorization: Bearer &lt;grant&gt;"; 403 and nothing stored without a valid
    /// one): a body of at most <see cref="MaxPhotoBytes"/> that reads as a PNG or JPEG picture is stored under the
    /// served folder (400 otherwise). No other PUT path is taken.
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
            ctx.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        string authorization = ctx.Request.Headers.Authorization.ToString();
        string? grant = authorization.StartsWith("Bearer ", StringComparison.Ordinal) ? authorization["Bearer ".Length..].Trim() : null;
        if (!long.TryParse(match.Groups[2].Value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long player)
            || !PhotoGrants.Verify(PhotoGrantKey?.Invoke(), grant, player, Clock()))
        {
            _log($"photo refused: {match.Groups[2].Value}_Avater came without a valid upload grant");
            ctx.Response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }
        if (ctx.Request.ContentLength is > MaxPhotoBytes)
        {
            ctx.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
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
                ctx.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
                return;
            }
        }
        byte[] photo = body.ToArray();
        if (!IsPicture(photo))
        {
            ctx.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        string folder = Path.Combine(_files.Root, "photos", match.Groups[1].Value);
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, match.Groups[2].Value + "_Avater"), part = file + ".part";
        await File.WriteAllBytesAsync(part, photo, ctx.RequestAborted);
        File.Move(part, file, overwrite: true);
        _log($"photo stored: {match.Groups[1].Value}/{match.Groups[2].Value}_Avater ({photo.Length} bytes)");
        ctx.Response.StatusCode = StatusCodes.Status200OK;
    }

    /// <summary>A PNG or JPEG (by its signature) that decodes.</summary>
    private static bool IsPicture(byte[] bytes)
    {
        bool png = bytes.AsSpan().StartsWith((byte[])[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        bool jpeg = bytes.AsSpan().StartsWith((byte[])[0xFF, 0xD8, 0xFF]);
        return (png || jpeg) && Engine.Rendering.Texture2D.Decode(bytes) is { Width: > 0, Height: > 0 };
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
