using Encore.Engine;
using Encore.Engine.Nodes;

namespace Encore.Client.assets.delivery;

/// <summary>
/// Fetches files over HTTP into local paths. Queued transfers run one at a time in queue order, each on a pool thread,
/// and are reported on the main thread once per frame: the progress report, then (when done) the completion report.
/// A network loss stops the running transfer and halts the queue until a retry sets <see cref="RunDown"/>; a
/// transfer queued meanwhile waits. The stand-alone form fetches one file beside the queue and is awaited.
/// </summary>
public sealed class DownLoadFile : Behaviour
{
    private static readonly PerRuntime<DownLoadFile> s_instance = new();

    public static DownLoadFile? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    private static DownloadQueue Q => DownloadQueue.Current;

    public bool NetError { get => Q.NetError; set => Q.NetError = value; }

    public bool RunDown { get => Q.RunDown; set => Q.RunDown = value; }

    protected override void Start() => Instance = this;

    /// <summary>Queues a transfer; it starts at once when nothing runs and the downloads are not halted.</summary>
    public static HttpDownLoad DownFile(string url, string savePath, object? target, Action<object?, long, float>? progress, Action<DownEvent>? done)
    {
        var q = Q;
        var t = new HttpDownLoad(q, url, savePath, queued: true, Runtime.Current.Log) { Target = target, ProgressAction = progress, DownLoadEvent = done };
        q._ListWaitDownLoad.Add(t);
        if (q._ListDownLoad.Count == 0 && q.RunDown && !q.NetError && q._ListWaitDownLoad.Count == 1)
        {
            q._ListDownLoad.Add(t);
            t.DownLoad();
        }
        return t;
    }

    /// <summary>Fetches one file beside the queue; completes on the first frame the transfer has ended (OK, ERROR, or NONE when stopped).</summary>
    public static Task<DownEvent> DownFile(string url, string savePath) => DownFile(url, savePath, null);

    /// <summary>As <see cref="DownFile(string, string)"/>, telling the share done (0 to 1) once a frame on the main thread.</summary>
    public static async Task<DownEvent> DownFile(string url, string savePath, Action<float>? progress)
    {
        var rt = Runtime.Current;
        rt.Log.Info("~~~~~下载文件:" + url);
        var q = Q;
        var t = new HttpDownLoad(q, url, savePath, queued: false, rt.Log);
        q.Alone.Add(t);
        t.DownLoad();
        while (!t.Finished)
        {
            progress?.Invoke(t.Progress);
            await rt.NextFrame();
        }
        progress?.Invoke(t.Progress);
        q.Alone.Remove(t);
        return t._DownEvent;
    }

    protected override void Update()
    {
        var q = Q;
        if (!q.RunDown) return;
        if (DeliveryPlatform.Reachable)
        {
            if (q._ListDownLoad.Count == 0 && q.__NetTag == 0 && q._ListWaitDownLoad.Count > 0)
            {
                StartHead(q);
                q.__NetTag = 1;
            }
            q.NetError = false;
            for (int i = 0; i < q._ListDownLoad.Count; i++)
            {
                var t = q._ListDownLoad[i];
                if (t.Finished && !t.IsDone)
                {
                    q._ListDownLoad.RemoveAt(i--);
                    StartHead(q);
                    continue;
                }
                // Read before the progress, so the frame that reports the end reports its last progress too.
                bool done = t.IsDone;
                t.ProgressAction?.Invoke(t.Target, t.FileSize, t.Progress);
                if (!done) continue;
                t.DownLoadEvent?.Invoke(t._DownEvent);
                DropWaiting(q, t);
                t.Dispose();
                q._ListDownLoad.RemoveAt(i--);
                if (q._ListWaitDownLoad.Count > 0 && q._ListDownLoad.Count == 0) StartHead(q);
            }
        }
        else if (!q.NetError)
        {
            q.NetError = true;
            foreach (var t in q._ListDownLoad) t.Dispose();
            q._ListDownLoad.Clear();
            q.RunDown = false;
            q.__NetTag = 0;
        }
    }

    /// <summary>Takes an ended transfer out of the waiting list, with the waiting requests for the same file that have
    /// not started. Apart from the frame's loop, whose captured transfer would otherwise cost an object every frame.</summary>
    private static void DropWaiting(DownloadQueue q, HttpDownLoad ended) =>
        q._ListWaitDownLoad.RemoveAll(w => w == ended || (w.Url == ended.Url && !w.IsStart));

    /// <summary>Starts the queue's head afresh (a transfer stopped by a network loss is remade from its request, and the
    /// remade one waits for the stopped worker to end before it touches the file).</summary>
    private static void StartHead(DownloadQueue q)
    {
        var head = q._ListWaitDownLoad[0];
        if (head.IsStop || head.Finished)
        {
            head = new HttpDownLoad(q, head.Url, head.SavePath, queued: true, Runtime.Current.Log)
            { Target = head.Target, ProgressAction = head.ProgressAction, DownLoadEvent = head.DownLoadEvent, Remakes = head };
            q._ListWaitDownLoad[0] = head;
        }
        q._ListDownLoad.Add(head);
        head.DownLoad();
    }

    protected override void OnApplicationQuit() => Q.StopAll();
}
