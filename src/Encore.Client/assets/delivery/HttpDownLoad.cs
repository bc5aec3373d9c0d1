using System.Net;
using System.Net.Http.Headers;
using Encore.Engine;

namespace Encore.Client.assets.delivery;

/// <summary>How a transfer ended: not (yet), failed, or the whole file is on disk.</summary>
public enum DownEvent { NONE = 0, ERROR = 1, OK = 2 }

/// <summary>
/// One transfer, run on a thread-pool thread that it holds until it ends (its reads block, bounded by the read
/// time-out): HEAD for the length, then a ranged GET into the save path. Only a file whose base name is "login" keeps
/// what it already holds and asks for the rest; any other is fetched whole. The fields the main thread samples are
/// single values written here and read there (volatile or interlocked).
/// </summary>
public sealed class HttpDownLoad
{
    private const int BufferSize = 128 * 1024;

    private readonly DownloadQueue _owner;
    private readonly Logger _log;
    private readonly CancellationTokenSource _cancel = new();
    private volatile int _event;
    private volatile bool _isStart, _isDone, _isStop, _finished;
    private long _fileSize, _written;
    private ManualResetEventSlim? _ended;

    internal HttpDownLoad(DownloadQueue owner, string url, string savePath, bool queued, Logger log)
    {
        _owner = owner;
        Url = url;
        SavePath = savePath;
        Queued = queued;
        _log = log;
    }

    public object? Target { get; init; }
    public string Url { get; }
    public string SavePath { get; }
    public Action<DownEvent>? DownLoadEvent { get; init; }
    public Action<object?, long, float>? ProgressAction { get; init; }

    /// <summary>
    /// The stopped transfer of the same file this one remakes. Stopping does not wait for a worker, so the old one may
    /// still be closing, writing its last block or cleaning up the file; this one opens the file only once it has ended.
    /// </summary>
    internal HttpDownLoad? Remakes { init => _remakes = value; }

    private HttpDownLoad? _remakes;

    /// <summary>Part of the queue (a network loss sends it back to wait) rather than a stand-alone fetch.</summary>
    internal bool Queued { get; }

    public DownEvent _DownEvent => (DownEvent)_event;
    public bool IsStart => _isStart;
    public bool IsDone => _isDone;
    public bool IsStop => _isStop;

    /// <summary>The worker has ended, whatever the outcome (a stopped transfer ends with NONE).</summary>
    public bool Finished => _finished;

    /// <summary>The length the server announced; 0 until the HEAD answers.</summary>
    public long FileSize => Interlocked.Read(ref _fileSize);

    /// <summary>Bytes on disk so far.</summary>
    public long Written => Interlocked.Read(ref _written);

    public float Progress { get { long size = FileSize; return size <= 0 ? (_isDone && _DownEvent == DownEvent.OK ? 1f : 0f) : (float)((double)Written / size); } }

    /// <summary>Starts the worker. A transfer is started once.</summary>
    public void DownLoad()
    {
        // On the pool rather than a thread of its own: a thread made and ended per file costs as much as a request.
        _ended = new ManualResetEventSlim();
        ThreadPool.UnsafeQueueUserWorkItem(static t => t.Work(), this, preferLocal: false);
    }

    private void Work()
    {
        try { TaskDownLoad(); }
        finally { _ended!.Set(); }
    }

    /// <summary>Stops the transfer without waiting for its worker: the request is cancelled and the worker ends by itself.</summary>
    public void Dispose()
    {
        _isStart = false;
        _isStop = true;
        try { _cancel.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    private static bool IsResumable(string path) => Path.GetFileNameWithoutExtension(path) == LocalBundlesTool.LoginKey;

    private void TaskDownLoad()
    {
        try
        {
            _isStart = true;
            _remakes?._ended?.Wait();
            _remakes = null;
            if (_isStop) { End(DownEvent.NONE); return; }
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(SavePath))!);
            // Only a resumable file keeps what it holds; any other starts empty.
            long offset = IsResumable(SavePath) && new FileInfo(SavePath) is { Exists: true } held ? held.Length : 0;
            Interlocked.Exchange(ref _written, offset);
            long size = GetLength(Url);
            // A transfer stopped while asking leaves the file alone: a remade one may be about to take it over.
            if (_isStop) { End(DownEvent.NONE); return; }
            if (size <= 0)
            {
                // A failed HEAD or a missing length is a failure; a file announced as 0 bytes has nothing to fetch.
                _log.Error("缺少远程文件:" + Path.GetFileName(Url));
                File.Delete(SavePath);
                End(size < 0 ? DownEvent.ERROR : DownEvent.OK);
                return;
            }
            Interlocked.Exchange(ref _fileSize, size);
            // Longer than announced: fetched again from the start (the file is emptied when the answer comes).
            if (offset > size)
            {
                offset = 0;
                Interlocked.Exchange(ref _written, 0);
            }
            if (offset == size)
            {
                End(DownEvent.OK);
                return;
            }
            var outcome = Transfer(offset, size);
            if (outcome == DownEvent.ERROR && !IsResumable(SavePath)) File.Delete(SavePath);
            End(outcome);
        }
        catch (Exception e)
        {
            if (_isStop) { End(DownEvent.NONE); return; }
            _log.Error("-----超时 或者 其他错误" + e.Message);
            try { if (!IsResumable(SavePath) && File.Exists(SavePath)) File.Delete(SavePath); }
            catch (IOException) { }
            End(DownEvent.ERROR);
        }
    }

    /// <summary>The ranged GET from <paramref name="offset"/>; OK only when exactly <paramref name="size"/> bytes end up on disk.</summary>
    private DownEvent Transfer(long offset, long size)
    {
        var timeout = _owner.ReadTimeout;
        using var request = new HttpRequestMessage(HttpMethod.Get, Url);
        request.Headers.Range = new RangeHeaderValue(offset, null);
        using var headers = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token);
        headers.CancelAfter(timeout);
        using var response = _owner.Http.Send(request, HttpCompletionOption.ResponseHeadersRead, headers.Token);
        if (response.StatusCode == HttpStatusCode.OK && offset > 0)
        {
            _log.Error($"-----超时 或者 其他错误 {Url} answered the whole file to a request from byte {offset}");
            return DownEvent.ERROR;
        }
        if (response.StatusCode == HttpStatusCode.PartialContent)
        {
            var range = response.Content.Headers.ContentRange;
            if (range is null || range.From != offset || range.Length != size)
            {
                _log.Error($"-----超时 或者 其他错误 {Url} answered the range {range} for bytes {offset}-/{size}");
                return DownEvent.ERROR;
            }
        }
        else if (response.StatusCode != HttpStatusCode.OK)
        {
            _log.Error($"-----超时 或者 其他错误 {Url} answered {(int)response.StatusCode}");
            return DownEvent.ERROR;
        }
        // Opened only once the answer is in hand: emptying the old file while the requests wait cost more than the
        // requests. A file kept to resume must still be there (a vanished one would leave a hole of zeros).
        // No file buffer: the body is written in blocks as large as one would be, straight from where it was read.
        using var file = File.OpenHandle(SavePath, offset > 0 ? FileMode.Open : FileMode.Create, FileAccess.Write, FileShare.Read);
        using var body = response.Content.ReadAsStream(_cancel.Token);
        // Reads are synchronous (no thread hop per block); a watchdog closes the body when one stalls past the
        // time-out, and stopping the transfer closes it too, so a blocked read always ends.
        using var watchdog = new Timer(static state => ((Stream)state!).Dispose(), body, timeout, Timeout.InfiniteTimeSpan);
        using var stop = _cancel.Token.Register(static state => ((Stream)state!).Dispose(), body);
        // One block from the queue per transfer, read into and written from in place. Written on this thread: handing
        // each block to another thread to write while the next is read cost more in hand-overs than it saved.
        var block = _owner.RentBuffer(BufferSize);
        try
        {
            while (!_isStop)
            {
                int n = body.Read(block, 0, BufferSize);
                if (n == 0) break;
                watchdog.Change(timeout, Timeout.InfiniteTimeSpan);
                RandomAccess.Write(file, block.AsSpan(0, n), offset);
                offset += n;
                Interlocked.Exchange(ref _written, offset);
                if (offset > size) break;
                if (_owner.NetError) return Queued ? DownEvent.NONE : DownEvent.ERROR;
            }
        }
        finally { _owner.ReturnBuffer(block); }
        if (_isStop) return DownEvent.NONE;
        if (offset == size) return DownEvent.OK;
        _log.Error($"-----超时 或者 其他错误 {Url} gave {offset} of {size} bytes");
        return DownEvent.ERROR;
    }

    /// <summary>The length a HEAD request announces; -1 when it fails, times out or announces none.</summary>
    public long GetLength(string url)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Head, url);
            using var give = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token);
            give.CancelAfter(_owner.HeadTimeout);
            using var response = _owner.Http.Send(request, HttpCompletionOption.ResponseHeadersRead, give.Token);
            if (response.StatusCode != HttpStatusCode.OK) return -1;
            return response.Content.Headers.ContentLength ?? -1;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            if (!_isStop) _log.Error($"HEAD {url} failed: {e.Message}");
            return -1;
        }
    }

    private void End(DownEvent outcome)
    {
        _event = (int)outcome;
        _isDone = outcome != DownEvent.NONE;
        _isStart = false;
        _finished = true;
        _cancel.Dispose();
    }
}
