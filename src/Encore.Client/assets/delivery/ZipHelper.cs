using System.IO.Compression;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;

namespace Encore.Client.assets.delivery;

/// <summary>How an unpacking job ended: not yet, failed, or every file written.</summary>
public enum UnzipEvent { NONE = 0, ERROR = 1, SUCCESS = 2 }

/// <summary>
/// A development tool of the asset pipeline: packs the first-run set of a bundle folder into "bundles.zip" and
/// unpacks archives, at once or as queued jobs (one runs at a time, on a worker task) whose progress a tool scene
/// samples each frame. Every entry is checked to land inside the target folder; an archive that holds one that
/// would not, a missing input or any item that fails fails the whole call. The developer's folders are settings.
/// </summary>
public sealed partial class ZipHelper : Behaviour
{
    private sealed class Jobs
    {
        public readonly List<Unzip> Running = new();
        public readonly List<Unzip> Waiting = new();
        public List<string> FileList = new();
        public string RootPath = Path.Combine(AppContext.BaseDirectory, "content") + "/";
        public string? ConfigPath;
        public string? ListPath;
    }

    private static readonly PerRuntime<ZipHelper> s_instance = new();
    private static readonly PerRuntime<Jobs> s_jobs = PerRuntime.Of<Jobs>();

    public static ZipHelper? Instance => s_instance.Value;

    public static List<Unzip> _ListUnzip => s_jobs.Value!.Running;
    public static List<Unzip> _ListWaitUnzip => s_jobs.Value!.Waiting;

    /// <summary>The lines of the first-run list, as <see cref="GetAllDirsOrFile"/> read them.</summary>
    public static List<string> fileList => s_jobs.Value!.FileList;

    /// <summary>The developer's bundle folder, ending in "/" (a setting; the packer's output by default).</summary>
    public static string rootPath { get => s_jobs.Value!.RootPath; set => s_jobs.Value!.RootPath = value.EndsWith('/') ? value : value + "/"; }

    /// <summary>The developer's first-run list (a setting; the record file of <see cref="rootPath"/> by default).</summary>
    public static string configPath { get => s_jobs.Value!.ConfigPath ?? rootPath + Engine.Assets.LoadRecordFile.FileName; set => s_jobs.Value!.ConfigPath = value; }

    /// <summary>Where <see cref="SaveAllDirsOrFile"/> writes its list (a setting; beside <see cref="rootPath"/> by default).</summary>
    public static string listPath { get => s_jobs.Value!.ListPath ?? Path.Combine(Path.GetDirectoryName(rootPath.TrimEnd('/'))!, "bundlelist.txt"); set => s_jobs.Value!.ListPath = value; }

    /// <summary>The archive <see cref="UnzipTest"/> unpacks.</summary>
    public string zipPath { get; set; } = "bundles.zip";

    protected override void Awake() => s_instance.Value = this;

    /// <summary>Queues an unpacking job; it starts at once when none runs.</summary>
    public static Unzip UnzipFile(string zipFilePath, string unzipPath, object? target, Action<object?, float>? progressAction, Action<UnzipEvent>? action)
    {
        var job = new Unzip(zipFilePath, unzipPath) { Target = target, ProgressAction = progressAction, DownLoadEvent = action };
        if (_ListUnzip.Count > 0) _ListWaitUnzip.Add(job);
        else
        {
            _ListUnzip.Add(job);
            job.UnpackAll(zipFilePath, unzipPath);
        }
        return job;
    }

    protected override void Update()
    {
        for (int i = 0; i < _ListUnzip.Count; i++)
        {
            var job = _ListUnzip[i];
            // Read before the progress, so the frame that reports the end reports its last progress too.
            bool done = job.IsDone;
            job.ProgressAction?.Invoke(job.Target, job.Progress);
            if (!done) continue;
            job.DownLoadEvent?.Invoke(job.Outcome);
            _ListUnzip.RemoveAt(i--);
            if (_ListWaitUnzip.Count == 0) continue;
            var next = _ListWaitUnzip[0];
            _ListWaitUnzip.RemoveAt(0);
            _ListUnzip.Add(next);
            next.UnpackAll(next.zipFilePath, next.unzipPath);
        }
    }

    /// <summary>Queues the unpacking of <see cref="zipPath"/> beside the data folder into "bundles", showing its progress on "progressBG/progress".</summary>
    public void UnzipTest()
    {
        var fill = Node.Find("progressBG/progress")?.GetComponent<Image>();
        if (fill is not null) fill.FillAmount = 0;
        string above = Path.GetDirectoryName(Rt.Folders.Persistent.TrimEnd('/'))!;
        UnzipFile(Path.Combine(above, zipPath), Path.Combine(above, "bundles") + "/", null, (_, p) => { if (fill is not null) fill.FillAmount = p; }, null);
    }

    private Runtime Rt => Node.Runtime ?? Runtime.Current;

    /// <summary>The full path of <paramref name="entryName"/> below <paramref name="root"/>; null when it would leave it.</summary>
    public static string? Inside(string root, string entryName)
    {
        if (entryName.Length == 0 || Path.IsPathRooted(entryName) || entryName.Contains('\\') || entryName.Contains(':')) return null;
        string full = Path.GetFullPath(Path.Combine(root, entryName));
        string rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar;
        return full.StartsWith(rootFull, StringComparison.Ordinal) ? full : null;
    }

    private static CompressionLevel Level(int level) => level switch
    {
        <= 0 => CompressionLevel.NoCompression,
        <= 3 => CompressionLevel.Fastest,
        <= 6 => CompressionLevel.Optimal,
        _ => CompressionLevel.SmallestSize,
    };
}
