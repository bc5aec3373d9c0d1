/*
 * Checks the resource server over real loopback HTTP: whole files and ranges, a port opened before
 * serving begins, a change of content while running, and faults switched on for chosen paths. The
 * constructor lays out a temporary folder with one content set and a file outside it, then starts
 * a server on that set. Send and Body make the plain requests, and Content builds further sets for
 * tests that swap them. Faults are set on the running server and take effect on the requests that
 * follow.
 */
using System.Net;
using System.Net.Http.Headers;
using Encore.LocalServer.Resources;
using Encore.Testing;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>
/// xUnit builds a new instance for each test case, so faults, swapped content and the request log
/// never carry over from one case to the next.
/// </summary>
public sealed class ResourceServerTests : IDisposable
{
    /// <summary>
    /// Parent of the content sets. The server is given a folder inside it, so a file placed
    /// directly here lies outside the served root.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("encore-http").FullName;
    private readonly string _root;
    private readonly ResourceServer _server;
    /// <summary>
    /// The proxy is off so that loopback requests reach the server directly, and the timeout turns
    /// a reply that never comes into a failure.
    /// </summary>
    private readonly HttpClient _http = new(new SocketsHttpHandler { UseProxy = false }) { Timeout = Waits.Bound(TimeSpan.FromSeconds(20)) };

    public ResourceServerTests()
    {
        // A hundred bytes, so the ranges are easy to follow: from byte 98 leaves 2, from byte 10
        // leaves 90, and byte 100 is the first one past the end.
        _root = Content("v1", Enumerable.Range(0, 100).Select(i => (byte)i).ToArray());
        File.WriteAllText(Path.Combine(_dir, "secret.txt"), "outside");
        _server = new ResourceServer(_root);
        _server.Start();
    }

    public void Dispose()
    {
        _http.Dispose();
        _server.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Makes a content root and returns its path. The bundle lies at config/json.asset but is
    /// requested under Res/bundles/, a prefix the server maps onto the root. The record's text with
    /// its line end is 15 bytes, the length the request table expects.
    /// </summary>
    private string Content(string name, byte[] bundle)
    {
        string root = Directory.CreateDirectory(Path.Combine(_dir, name)).FullName;
        Directory.CreateDirectory(Path.Combine(root, "config"));
        File.WriteAllBytes(Path.Combine(root, "config", "json.asset"), bundle);
        File.WriteAllText(Path.Combine(root, "AssetLoadRecord.txt"), "1:config/json\r\n");
        return root;
    }

    private HttpResponseMessage Send(HttpMethod method, string path, long? from = null)
    {
        var request = new HttpRequestMessage(method, _server.BaseUrl + path);
        if (from is { } f) request.Headers.Range = new RangeHeaderValue(f, null);
        return _http.Send(request);
    }

    private static byte[] Body(HttpResponseMessage r) => r.Content.ReadAsByteArrayAsync().GetAwaiter().GetResult();

    // method, path, Range header → status, Content-Range (null: none), body length
    public static TheoryData<string, string, string?, HttpStatusCode, string?, int> Requests => new()
    {
        { "HEAD", "Res/bundles/config/json.asset", null, HttpStatusCode.OK, null, 0 },
        { "GET", "Res/bundles/config/json.asset", null, HttpStatusCode.OK, null, 100 },
        { "GET", "Res/bundles/config/json.asset", "bytes=0-", HttpStatusCode.PartialContent, "bytes 0-99/100", 100 },
        { "GET", "Res/bundles/config/json.asset", "bytes=98-", HttpStatusCode.PartialContent, "bytes 98-99/100", 2 },
        { "GET", "Res/bundles/config/json.asset", "Bytes=98-", HttpStatusCode.PartialContent, "bytes 98-99/100", 2 },
        { "GET", "Res/bundles/config/json.asset", "bytes=100-", HttpStatusCode.RequestedRangeNotSatisfiable, "bytes */100", 0 },
        // A range in a unit other than bytes is not one this server knows: the whole file comes.
        { "GET", "Res/bundles/config/json.asset", "items=0-5", HttpStatusCode.OK, null, 100 },
        { "GET", "AssetLoadRecord.txt", null, HttpStatusCode.OK, null, 15 },
        { "HEAD", "Res/bundles/config/none.asset", null, HttpStatusCode.NotFound, null, 0 },
        { "GET", "../secret.txt", null, HttpStatusCode.NotFound, null, 0 },
        { "GET", "%2e%2e/secret.txt", null, HttpStatusCode.NotFound, null, 0 },
        { "POST", "AssetLoadRecord.txt", null, HttpStatusCode.NotFound, null, 0 },
    };

    /// <summary>
    /// The Range header is added without validation so that odd forms, such as a capitalised unit,
    /// go out as written in the table and are judged by the server and not by the client.
    /// </summary>
    [Theory]
    [MemberData(nameof(Requests))]
    public void FilesAreServedWholeOrFromAByteAndNeverFromOutsideTheRoot(string method, string path, string? range, HttpStatusCode status, string? contentRange, int length)
    {
        var request = new HttpRequestMessage(new HttpMethod(method), _server.BaseUrl + path);
        if (range is not null) Assert.True(request.Headers.TryAddWithoutValidation("Range", range));
        using var reply = _http.Send(request, TestContext.Current.CancellationToken);
        Assert.Equal(status, reply.StatusCode);
        Assert.Equal(contentRange, reply.Content.Headers.ContentRange?.ToString());
        // A HEAD reply has no body but must still state the file's size, so length and body are
        // checked apart.
        if (method == "HEAD" && status == HttpStatusCode.OK) Assert.Equal(100, reply.Content.Headers.ContentLength);
        Assert.Equal(length, Body(reply).Length);
    }

    [Fact]
    public async Task APortTakenAheadHoldsItsFirstRequestUntilTheHostStartsAndANeverAskedOneNeverStartsIt()
    {
        // The fixture's server already holds that port, so the clash must show at Listen and not
        // later.
        using var taken = new ResourceServer(_root);
        Assert.Throws<System.Net.Sockets.SocketException>(() => taken.Listen(_server.Port));

        using var lazy = new ResourceServer(_root);
        int port = lazy.Listen();
        Assert.Equal($"http://127.0.0.1:{port}/", lazy.BaseUrl);
        // The port is open from Listen on, but the host does not run yet. The pause shows that
        // time alone does not start it; the request then waits on the open port, starts the host
        // and still gets its full answer.
        var serving = lazy.ServeWhenFirstAsked();
        var ct = TestContext.Current.CancellationToken;
        await Task.Delay(300, ct);
        Assert.False(lazy.IsServing);
        using (var r = await _http.GetAsync(lazy.BaseUrl + "Res/bundles/config/json.asset", ct))
        {
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            Assert.Equal(100, (await r.Content.ReadAsByteArrayAsync(ct)).Length);
        }
        await serving.WaitAsync(Waits.Bound(TimeSpan.FromSeconds(10)), ct);
        Assert.True(lazy.IsServing);

        // Disposed before anyone asks. The waiting task must then end without an error and without
        // having served, and the port must be released, which the refused connection proves.
        var unasked = new ResourceServer(_root);
        int closed = unasked.Listen();
        var waiting = unasked.ServeWhenFirstAsked();
        unasked.Dispose();
        await waiting.WaitAsync(Waits.Bound(TimeSpan.FromSeconds(10)), ct);
        Assert.False(unasked.IsServing);
        using var refused = new System.Net.Sockets.TcpClient();
        await Assert.ThrowsAsync<System.Net.Sockets.SocketException>(() => refused.ConnectAsync(IPAddress.Loopback, closed, ct).AsTask());
    }

    [Fact]
    public void ASwappedContentSetIsServedAndEveryRequestIsLogged()
    {
        using (var first = Send(HttpMethod.Get, "Res/bundles/config/json.asset", 10)) Assert.Equal(90, Body(first).Length);
        _server.SwitchContent(Content("v2", new byte[7]));
        using (var second = Send(HttpMethod.Head, "Res/bundles/config/json.asset")) Assert.Equal(7, second.Content.Headers.ContentLength);
        // The log keeps order, a leading slash on the path and the Range header as sent, or null
        // without one; it runs on across the change of content.
        Assert.Equal(
            [new("GET", "/Res/bundles/config/json.asset", "bytes=10-"), new("HEAD", "/Res/bundles/config/json.asset", null)],
            _server.Requests);
    }

    /// <summary>
    /// Each fault is bound to paths containing "json", so the record file must still answer
    /// normally. The asset is then asked for by HEAD and by GET from byte 10, where a healthy reply
    /// has 90 bytes and the cut at 40 falls inside the body.
    /// </summary>
    [Theory]
    [InlineData(ResourceFault.NotFound)]
    [InlineData(ResourceFault.EmptyFile)]
    [InlineData(ResourceFault.NoLength)]
    [InlineData(ResourceFault.RangeIgnored)]
    [InlineData(ResourceFault.CutShort)]
    [InlineData(ResourceFault.Unreachable)]
    [InlineData(ResourceFault.Throttle)]
    public void FaultsChangeOnlyTheRequestsTheyMatch(ResourceFault fault)
    {
        _server.Faults.CutAfterBytes = 40;
        _server.Faults.BytesPerSecond = 2000;
        _server.Faults.Set(fault, "json");
        using (var record = Send(HttpMethod.Get, "AssetLoadRecord.txt")) Assert.Equal(HttpStatusCode.OK, record.StatusCode);

        HttpResponseMessage? head = null, get = null;
        try
        {
            head = Send(HttpMethod.Head, "Res/bundles/config/json.asset");
            get = Send(HttpMethod.Get, "Res/bundles/config/json.asset", 10);
            byte[] body = Body(get);
            switch (fault)
            {
                case ResourceFault.NotFound:
                    Assert.Equal(HttpStatusCode.NotFound, head.StatusCode);
                    break;
                case ResourceFault.EmptyFile:
                    Assert.Equal(0, head.Content.Headers.ContentLength);
                    Assert.Empty(body);
                    break;
                case ResourceFault.NoLength:
                    Assert.Null(head.Content.Headers.ContentLength);
                    Assert.Equal(90, body.Length);
                    break;
                case ResourceFault.RangeIgnored:
                    Assert.Equal(HttpStatusCode.OK, get.StatusCode);
                    Assert.Equal(100, body.Length);
                    break;
                case ResourceFault.Throttle:
                    Assert.Equal(HttpStatusCode.PartialContent, get.StatusCode);
                    Assert.Equal(90, body.Length);
                    break;
                // CutShort and Unreachable should have thrown before the switch, so arriving here
                // means the fault had no effect.
                default:
                    Assert.Fail($"{fault} answered in full");
                    break;
            }
        }
        catch (Exception e) when (fault is ResourceFault.CutShort or ResourceFault.Unreachable && e is HttpRequestException or IOException)
        {
            // A cut reply must fail in the GET, after HEAD has already answered 200. An
            // unreachable server may fail at once, with head still null.
            Assert.True(fault != ResourceFault.CutShort || head is { StatusCode: HttpStatusCode.OK }, "the cut comes in the body");
        }
        finally
        {
            head?.Dispose();
            get?.Dispose();
        }
    }

    [Fact]
    public async Task AStalledBodyOutlastsTheClientsReadTimeout()
    {
        _server.Faults.Set(ResourceFault.Stall, "json");
        var cancel = TestContext.Current.CancellationToken;
        // Returns once the headers are in; waiting for the whole body would hang here, before the
        // read under test.
        using var reply = await _http.GetAsync(_server.BaseUrl + "Res/bundles/config/json.asset", HttpCompletionOption.ResponseHeadersRead, cancel);
        await using var body = await reply.Content.ReadAsStreamAsync(cancel);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(TimeSpan.FromMilliseconds(300));
        // The wait for 16 bytes can end only through the token, after 300 ms here, as the stalled
        // body does not deliver them.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(async () => await body.ReadAtLeastAsync(new byte[16], 16, cancellationToken: timeout.Token));
    }
}
