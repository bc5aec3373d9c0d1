/*
 * Measures how long 50 MB takes to travel from a local resource server to disk, by two routes. The
 * set-up writes the bundles into a temporary folder, starts the server on it and runs a scene that
 * holds a DownLoadFile component. The baseline then copies the files in a blocking loop, while the
 * other benchmark queues them all and steps the runtime until its callbacks have counted every
 * file. Both write below the same temporary folder, which the clean-up deletes last.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Encore.Client.assets.delivery;
using Encore.Engine.Nodes;
using Encore.LocalServer.Resources;
using Encore.Testing;

namespace Encore.Bench;

/// <summary>
/// Fetching 50 MB in 20 bundles from the resource server over loopback: through the launcher's downloader (one
/// transfer at a time, each on a pool thread, HEAD then a ranged GET, completion seen by the stepped main thread)
/// beside a plain <see cref="HttpClient"/> copy of the same files one after another. Target: a ratio of 1.2 at most.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class BenchmarkBundleDownload
{
    private const int Files = 20, FileBytes = 2_500_000;

    private string _dir = null!;
    private ResourceServer _server = null!;
    private HttpClient _plain = null!;
    private TestRuntime _runtime = null!;
    /// <summary>
    /// Gives bench/bundle00.asset to bench/bundle19.asset. The slash makes a subfolder, so writers
    /// create the parent directory first.
    /// </summary>
    private readonly string[] _names = Enumerable.Range(0, Files).Select(i => $"bench/bundle{i:00}.asset").ToArray();

    [GlobalSetup]
    public void SetUp()
    {
        _dir = Directory.CreateTempSubdirectory("encore-bench-download").FullName;
        string served = Path.Combine(_dir, "served");
        // The fixed seed gives the same bytes in each run.
        var random = new Random(20);
        foreach (var name in _names)
        {
            var bytes = new byte[FileBytes];
            random.NextBytes(bytes);
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(served, name))!);
            File.WriteAllBytes(Path.Combine(served, name), bytes);
        }
        _server = new ResourceServer(served);
        _server.Start();
        // Without a proxy, the loopback requests go straight to the server.
        _plain = new HttpClient(new SocketsHttpHandler { UseProxy = false });
        _runtime = new TestRuntime(Path.Combine(_dir, "data"));
        _runtime.Runtime.Scenes.Register("Bench", _ => Node.Create("Downloads").AddComponent<DownLoadFile>());
        _runtime.Runtime.Scenes.LoadScene("Bench");
        _runtime.Step(2);
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        // The queue is reached through Current, so this runtime is made current first, and the
        // queue is disposed while the runtime still exists.
        _runtime.Runtime.MakeCurrent();
        DownloadQueue.Current.Dispose();
        _runtime.Dispose();
        _plain.Dispose();
        _server.Dispose();
        Directory.Delete(_dir, true);
    }

    private string Url(string name) => _server.BaseUrl + "Res/bundles/" + name;

    [Benchmark(Baseline = true)]
    public long PlainHttpClient()
    {
        long total = 0;
        foreach (var name in _names)
        {
            using var body = _plain.GetStreamAsync(Url(name)).GetAwaiter().GetResult();
            string path = Path.Combine(_dir, "plain", name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var file = File.Create(path);
            body.CopyTo(file);
            // File.Create truncates, so a repeated run counts each file from zero and the total
            // stays 20 × 2,500,000 = 50,000,000.
            total += file.Length;
        }
        return total;
    }

    [Benchmark]
    public long Downloader()
    {
        int done = 0;
        _runtime.Runtime.MakeCurrent();
        foreach (var name in _names)
            DownLoadFile.DownFile(Url(name), Path.Combine(_dir, "queued", name), null, null, e => { if (e == DownEvent.OK) done++; });
        // The callbacks raise the count while this thread steps the runtime; Yield offers the
        // processor to the transfer threads between steps.
        while (done < Files)
        {
            _runtime.Runtime.Step();
            Thread.Yield();
        }
        return done;
    }
}
