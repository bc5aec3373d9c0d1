/*
 * Runs file downloads from a local resource server into the runtime's data folder and checks the
 * outcome, the bytes on disk and the requests the server recorded. The constructor writes
 * patterned files, starts the server, loads a scene holding the downloader component and then sets
 * reachability and timeouts. Tests start transfers on the main thread through OnMain and step the
 * runtime until a condition holds. Calls with callbacks go through the shared DownloadQueue, while
 * the two-argument call returns a task to await. The reachability delegate reads _net each time it
 * is called, so assigning the field changes the network for transfers already running.
 */
using Encore.Client.assets.delivery;
using Encore.Engine.Nodes;
using Encore.LocalServer.Resources;
using Encore.Testing;

namespace Encore.EndToEnd.Tests.Delivery;

/// <summary>The threaded downloader against the resource server: lengths, ranges, faults, the queue and network loss.</summary>
public sealed class DownLoadFileTests : IDisposable
{
    /// <summary>
    /// Ceiling for each stepped wait. It has to stay above the read and length timeouts set in the
    /// constructor, or a stalled transfer would fail the wait before it could end by itself.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    private readonly TestRuntime _t = new();
    private readonly string _served;
    private readonly ResourceServer _server;
    private NetReachability _net = NetReachability.ViaLocalArea;

    public DownLoadFileTests()
    {
        // The served folder and the "local" folder used by Local are siblings under the data
        // folder, so a download never writes over its own source.
        _served = Directory.CreateDirectory(Path.Combine(_t.DataDir, "served")).FullName;
        Serve("login.mp4", 3000);
        Serve("config/json.asset", 5000);
        Serve("ui/startscene.asset", 7000);
        Serve("sound/music001.asset", 9000);
        _server = new ResourceServer(_served);
        _server.Start();
        _t.Runtime.Scenes.Register("Start", _ => Node.Create("Downloads").AddComponent<DownLoadFile>());
        _t.Runtime.Scenes.LoadScene("Start");
        _t.Step(2);
        DeliveryPlatform.Current.Reachability = () => _net;
        // Short limits let a stalled answer end as an error well inside Wait.
        DownloadQueue.Current.ReadTimeout = Waits.Bound(TimeSpan.FromSeconds(3));
        DownloadQueue.Current.HeadTimeout = Waits.Bound(TimeSpan.FromSeconds(3));
    }

    /// <summary>
    /// MakeCurrent comes first because the queue is reached through a static property. The queue is
    /// disposed before the server and the runtime its transfers work with.
    /// </summary>
    public void Dispose()
    {
        _t.Runtime.MakeCurrent();
        DownloadQueue.Current.Dispose();
        _server.Dispose();
        _t.Dispose();
    }

    /// <summary>
    /// The byte at index i is i * seed + i / 251, cut to eight bits. The second term keeps the
    /// pattern from repeating every 256 bytes: with seed 1, index 0 gives 0 but index 256 gives
    /// 257, stored as 1. Data written at a wrong offset therefore shows in a comparison.
    /// </summary>
    private static byte[] Bytes(int length, int seed = 1) => Enumerable.Range(0, length).Select(i => (byte)(i * seed + i / 251)).ToArray();

    /// <summary>
    /// A test gets the expected content by calling Bytes again with the same length and seed, so
    /// the two calls must agree.
    /// </summary>
    private void Serve(string relative, int length, int seed = 1)
    {
        string path = Path.Combine(_served, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Bytes(length, seed));
    }

    private string Local(string name) => Path.Combine(_t.DataDir, "local", name);

    /// <summary>
    /// The server answers Res/bundles/config/json.asset with the file served as config/json.asset.
    /// The prefix therefore belongs in the URL but not in the name given to Serve.
    /// </summary>
    private string Url(string relative) => _server.BaseUrl + relative;

    /// <summary>
    /// Starts a transfer outside the queue and steps the runtime until its task completes. The
    /// final await hands back the outcome, or throws what the task threw.
    /// </summary>
    private async Task<DownEvent> Alone(string relative, string save)
    {
        var task = _t.OnMain(() => DownLoadFile.DownFile(Url(relative), save));
        await _t.StepUntilAsync(() => task.IsCompleted, Wait, "the stand-alone transfer");
        return await task;
    }

    /// <summary>
    /// The 1000 bytes on disk are a true prefix of the served 3000, so a range starting at 1000
    /// completes the file. The request check proves it was resumed, which equal bytes alone would
    /// not.
    /// </summary>
    [Fact]
    public async Task APartialLoginFileIsResumedFromItsLength()
    {
        string save = Local("login.mp4");
        Directory.CreateDirectory(Path.GetDirectoryName(save)!);
        File.WriteAllBytes(save, Bytes(3000)[..1000]);

        Assert.Equal(DownEvent.OK, await Alone("login.mp4", save));

        Assert.Equal(Bytes(3000), File.ReadAllBytes(save));
        Assert.Contains(new ResourceRequest("GET", "/login.mp4", "bytes=1000-"), _server.Requests);
    }

    [Fact]
    public async Task APartialBundleIsDeletedAndFetchedWhole()
    {
        string save = Local("json.asset");
        Directory.CreateDirectory(Path.GetDirectoryName(save)!);
        // Zeros do not match the served pattern, so resuming after them would leave a wrong head.
        // The exact request list below also shows the order: the length is asked first, then the
        // range from byte 0.
        File.WriteAllBytes(save, new byte[1000]);

        Assert.Equal(DownEvent.OK, await Alone("Res/bundles/config/json.asset", save));

        Assert.Equal(Bytes(5000), File.ReadAllBytes(save));
        Assert.Equal([new("HEAD", "/Res/bundles/config/json.asset", null), new("GET", "/Res/bundles/config/json.asset", "bytes=0-")], _server.Requests);
    }

    [Fact]
    public async Task ACutLoginTransferEndsAndTheNextOneResumesWhereItStopped()
    {
        _server.Faults.CutAfterBytes = 1200;
        _server.Faults.Set(ResourceFault.CutShort, "login");
        string save = Local("login.mp4");

        Assert.Equal(DownEvent.ERROR, await Alone("login.mp4", save));
        long kept = new FileInfo(save).Length;
        // How much of the 1200 bytes reaches the disk can vary, so only a range is checked. The
        // second transfer must then ask from exactly that length; 1200 kept bytes would give
        // "bytes=1200-".
        Assert.InRange(kept, 1, 1200);

        _server.Faults.Clear();
        Assert.Equal(DownEvent.OK, await Alone("login.mp4", save));
        Assert.Equal(Bytes(3000), File.ReadAllBytes(save));
        // The last GET is taken because the cut transfer has already recorded one of its own.
        Assert.Equal($"bytes={kept}-", _server.Requests.Last(r => r.Method == "GET").Range);
    }

    // fault → outcome, whether a file is left
    [Theory]
    [InlineData(ResourceFault.NotFound, DownEvent.ERROR)]
    [InlineData(ResourceFault.Unreachable, DownEvent.ERROR)]
    [InlineData(ResourceFault.NoLength, DownEvent.ERROR)]
    [InlineData(ResourceFault.CutShort, DownEvent.ERROR)]
    [InlineData(ResourceFault.Stall, DownEvent.ERROR)]
    [InlineData(ResourceFault.EmptyFile, DownEvent.OK)]
    public async Task AFaultyAnswerEndsTheTransferAndLeavesNoFile(ResourceFault fault, DownEvent outcome)
    {
        _server.Faults.Set(fault, "json");
        string save = Local("json.asset");

        Assert.Equal(outcome, await Alone("Res/bundles/config/json.asset", save));

        // This holds for the EmptyFile row too, where the outcome is OK. A caller cannot conclude
        // from OK that a file exists.
        Assert.False(File.Exists(save));
    }

    /// <summary>
    /// Appending the whole 3000-byte answer to the 1000 bytes present would give 4000 bytes with a
    /// repeated head. The transfer has to fail instead and leave the partial file at its old
    /// length.
    /// </summary>
    [Fact]
    public async Task AWholeFileAnsweredToARangeIsAFailure()
    {
        string save = Local("login.mp4");
        Directory.CreateDirectory(Path.GetDirectoryName(save)!);
        File.WriteAllBytes(save, Bytes(3000)[..1000]);
        _server.Faults.Set(ResourceFault.RangeIgnored, "login");

        Assert.Equal(DownEvent.ERROR, await Alone("login.mp4", save));
        Assert.Equal(1000, new FileInfo(save).Length);
    }

    [Fact]
    public async Task QueuedFilesRunOneAfterAnotherAndReportProgressOneBeforeCompletion()
    {
        var log = new List<string>();
        string[] names = ["config/json.asset", "ui/startscene.asset", "sound/music001.asset"];
        // The three files are queued in one main-thread call, in the order the log and the
        // requests are later checked against.
        _t.OnMain(() =>
        {
            foreach (var name in names)
                DownLoadFile.DownFile(Url("Res/bundles/" + name), Local(name), name,
                    (target, size, p) => { if (p >= 1f) log.Add($"{target} {size} {p}"); },
                    e => log.Add($"{name} {e}"));
            return 0;
        });

        await _t.StepUntilAsync(() => log.Count(l => l.EndsWith("OK")) == 3, Wait, "three completions");

        // Progress 1 may be reported more than once for a file, so repeated lines are dropped.
        // What remains is the order of first appearance: each file reaches 1, then completes,
        // before the next file's lines.
        Assert.Equal(
            ["config/json.asset 5000 1", "config/json.asset OK", "ui/startscene.asset 7000 1", "ui/startscene.asset OK", "sound/music001.asset 9000 1", "sound/music001.asset OK"],
            log.Distinct());
        var gets = _server.Requests.Where(r => r.Method == "GET").Select(r => r.Path);
        Assert.Equal(names.Select(n => "/Res/bundles/" + n), gets);
    }

    [Fact]
    public async Task FilesOfManyBlocksArriveWholeWhileTransfersShareTheReadBlocks()
    {
        // Files of many read blocks. Once the first queued file has given its block back, the second and a stand-alone
        // transfer start in the same frame, each taking a block from the queue, and read at once: a block handed to
        // both shows as wrong bytes.
        string[] names = ["big/q0.asset", "big/q1.asset"];
        // The lengths are 3,000,000 and 3,001,000 with seeds 3 and 4, and the stand-alone file has
        // seed 9. Different patterns make a block that ended up in the wrong file visible.
        for (int i = 0; i < names.Length; i++) Serve(names[i], 3_000_000 + 1000 * i, seed: 3 + i);
        Serve("big/alone.asset", 3_500_000, seed: 9);
        var done = new List<string>();
        Task<DownEvent>? alone = null;
        _t.OnMain(() =>
        {
            DownLoadFile.DownFile(Url("Res/bundles/" + names[0]), Local(names[0]), null, null, e =>
            {
                done.Add($"{names[0]} {e}");
                alone = DownLoadFile.DownFile(Url("Res/bundles/big/alone.asset"), Local("big/alone.asset"));
            });
            DownLoadFile.DownFile(Url("Res/bundles/" + names[1]), Local(names[1]), null, null, e => done.Add($"{names[1]} {e}"));
            return 0;
        });

        // The stand-alone task is created only inside the first file's completion callback, so it
        // is null until then and the condition has to allow for that.
        await _t.StepUntilAsync(() => done.Count == names.Length && alone is { IsCompleted: true }, Wait, "the queue and the stand-alone transfer");

        Assert.Equal(names.Select(n => n + " OK"), done);
        Assert.Equal(DownEvent.OK, await alone!);
        for (int i = 0; i < names.Length; i++) Assert.Equal(Bytes(3_000_000 + 1000 * i, seed: 3 + i), File.ReadAllBytes(Local(names[i])));
        Assert.Equal(Bytes(3_500_000, seed: 9), File.ReadAllBytes(Local("big/alone.asset")));
    }

    [Fact]
    public async Task ANetworkLossHaltsTheQueueUntilARetryRestartsIt()
    {
        // At 4000 bytes per second the 9000-byte file takes over two seconds, which leaves time to
        // drop the network midway.
        _server.Faults.BytesPerSecond = 4000;
        _server.Faults.Set(ResourceFault.Throttle, "music001");
        var done = new List<string>();
        _t.OnMain(() => DownLoadFile.DownFile(Url("Res/bundles/sound/music001.asset"), Local("music001.asset"), null, null, e => done.Add("music " + e)));
        var queue = DownloadQueue.Current;
        await _t.StepUntilAsync(() => queue._ListDownLoad.Count == 1 && queue._ListDownLoad[0].Written > 0, Wait, "the transfer under way");

        _net = NetReachability.NotReachable;
        // One step is enough for the queue to notice the loss, clear RunDown and empty its running
        // list. The interrupted transfer is still remembered, as the retry below shows.
        _t.Step();
        Assert.False(queue.RunDown);
        Assert.Empty(queue._ListDownLoad);
        // A file queued during the halt is accepted but must not start; five frames pass without a
        // completion.
        _t.OnMain(() => DownLoadFile.DownFile(Url("Res/bundles/config/json.asset"), Local("json.asset"), null, null, e => done.Add("json " + e)));
        _t.Step(5);
        Assert.Empty(done);

        _net = NetReachability.ViaCarrierData;
        _server.Faults.Clear();
        // Setting RunDown restarts the queue. The network has to be back first, or the queue would
        // see the loss again. The interrupted file completes before the one queued during the
        // halt.
        queue.RunDown = true;
        await _t.StepUntilAsync(() => done.Count == 2, Wait, "both files after the retry");

        Assert.Equal(["music OK", "json OK"], done);
        Assert.Equal(Bytes(9000), File.ReadAllBytes(Local("music001.asset")));
    }

    [Fact]
    public async Task ATransferStoppedWhileAskingTheLengthKeepsItsPartialFileForTheRetryToResume()
    {
        string save = Local("login.mp4");
        Directory.CreateDirectory(Path.GetDirectoryName(save)!);
        File.WriteAllBytes(save, Bytes(3000)[..1000]);
        // The stall also holds the HEAD request, so the transfer is caught before it has asked for
        // any content.
        _server.Faults.Set(ResourceFault.Stall, "login");
        var done = new List<DownEvent>();
        var first = _t.OnMain(() => DownLoadFile.DownFile(Url("login.mp4"), save, null, null, done.Add));
        await _t.StepUntilAsync(() => _server.Requests.Any(r => r.Method == "HEAD"), Wait, "the stalled HEAD");

        _net = NetReachability.NotReachable;
        await _t.StepUntilAsync(() => first.Finished, Wait, "the stopped worker's end");
        // NONE means the worker ended without an outcome, so no callback ran and the file on disk
        // is untouched. The single OK collected later therefore belongs to the retry.
        Assert.Equal(DownEvent.NONE, first._DownEvent);
        Assert.Equal(Bytes(3000)[..1000], File.ReadAllBytes(save));

        _server.Faults.Clear();
        _net = NetReachability.ViaCarrierData;
        DownloadQueue.Current.RunDown = true;
        await _t.StepUntilAsync(() => done.Count == 1, Wait, "the retried transfer");
        Assert.Equal([DownEvent.OK], done);
        Assert.Equal(Bytes(3000), File.ReadAllBytes(save));
        Assert.Equal("bytes=1000-", _server.Requests.Last(r => r.Method == "GET").Range);
    }

    /// <summary>
    /// A stand-alone transfer has no queue to restart it, so a network loss must complete its task
    /// with ERROR. A queued transfer ends with NONE and waits for the retry instead.
    /// </summary>
    [Fact]
    public async Task AStandAloneTransferThatSeesTheNetworkGoEndsAsAFailure()
    {
        _server.Faults.BytesPerSecond = 2000;
        _server.Faults.Set(ResourceFault.Throttle, "music001");
        var task = _t.OnMain(() => DownLoadFile.DownFile(Url("Res/bundles/sound/music001.asset"), Local("music001.asset")));
        await _t.StepUntilAsync(() => _server.Requests.Any(r => r.Method == "GET"), Wait, "the transfer under way");
        _net = NetReachability.NotReachable;
        await _t.StepUntilAsync(() => task.IsCompleted, Wait, "the transfer's end");
        Assert.Equal(DownEvent.ERROR, await task);
    }

    [Fact]
    public async Task QuittingStopsARunningTransferWithoutAReport()
    {
        _server.Faults.BytesPerSecond = 2000;
        _server.Faults.Set(ResourceFault.Throttle, "music001");
        var done = new List<DownEvent>();
        var t = _t.OnMain(() => DownLoadFile.DownFile(Url("Res/bundles/sound/music001.asset"), Local("music001.asset"), null, null, done.Add));
        await _t.StepUntilAsync(() => t.Written > 0, Wait, "the transfer under way");

        DownloadQueue.Current.StopAll();
        await _t.StepUntilAsync(() => t.Finished, Wait, "the worker's end");
        // Extra frames give a late callback the chance to run before the list is checked to be
        // empty.
        _t.Step(3);

        Assert.Equal(DownEvent.NONE, t._DownEvent);
        Assert.Empty(done);
    }
}
