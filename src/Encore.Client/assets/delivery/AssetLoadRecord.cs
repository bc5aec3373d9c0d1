using System.Globalization;
using System.Text;
using Encore.Engine;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;

namespace Encore.Client.assets.delivery;

/// <summary>
/// A development tool: while a developer plays, it notes every bundle the game loads, each once in first-load order,
/// and on request writes them as the first-run record ("N:dir/name" lines and a size line), the list the launcher
/// fetches before the first play. The app's <c>--record-bundles FILE</c> puts it on the game object, feeds it from the
/// asset loading manager and writes the file when the run ends; nothing else creates it.
/// </summary>
public sealed class AssetLoadRecord : Behaviour
{
    public const string SizeLine = "全部文件大小--";

    private sealed class State
    {
        public AssetLoadRecord? Instance;
        public readonly List<string> AssetFullNamePath = [];
        public long FileSize;
        public FileStream? Fs;
    }

    private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();

    private static State S => s_state.Value!;

    /// <summary>The component created last in this client; none until one is created.</summary>
    public static AssetLoadRecord? Instance => S.Instance;

    /// <summary>The full names of the bundles loaded so far, in first-load order.</summary>
    public static IReadOnlyList<string> AssetFullNamePath => S.AssetFullNamePath;

    /// <summary>The sum of the listed bundles' sizes.</summary>
    public static long fileSize => S.FileSize;

    /// <summary>Where the record is written (the app sets it; a file beside the data folder by default).</summary>
    public string logPath = "";

    /// <summary>Whether a record file is opened: without it nothing is written.</summary>
    public bool IsRecordAsset;

    protected override void Awake()
    {
        var rt = Node.Runtime ?? Runtime.Current;
        if (logPath.Length == 0) logPath = Path.Combine(Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(rt.Folders.Persistent)) ?? rt.Folders.Persistent, LoadRecordFile.FileName);
        S.Instance = this;
    }

    /// <summary>Opens the record file afresh (an old one is deleted) and starts the size from 0.</summary>
    public void InitFileStream()
    {
        if (!IsRecordAsset) return;
        if (File.Exists(logPath)) File.Delete(logPath);
        S.Fs = new FileStream(logPath, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
        S.FileSize = 0;
    }

    /// <summary>Notes a bundle the game loaded: each full name once, its size added; errors are swallowed.</summary>
    public static void AssetPathFullName(ManifestEntry entry)
    {
        try
        {
            var s = S;
            if (s.Instance is not { } record) return;
            if (record.IsRecordAsset && s.Fs is null) record.InitFileStream();
            if (s.AssetFullNamePath.Contains(entry.FullName)) return;
            s.AssetFullNamePath.Add(entry.FullName);
            s.FileSize += entry.FileSize;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
        }
    }

    /// <summary>Notes <paramref name="bundle"/> after the bundles it depends on, as loading it loads them: the start
    /// scenes' bundles are read before the loading manager exists.</summary>
    public static void NoteWithDependencies(BundleManifest manifest, string bundle)
    {
        if (manifest.FindBundle(bundle) is not { } entry || S.AssetFullNamePath.Contains(bundle)) return;
        foreach (var dependency in entry.Dependencies) NoteWithDependencies(manifest, dependency);
        AssetPathFullName(entry);
    }

    /// <summary>The record's text: a numbered line per bundle, then the size line in whole decimal megabytes.</summary>
    public static string RecordText()
    {
        var text = new StringBuilder();
        var names = S.AssetFullNamePath;
        for (int i = 0; i < names.Count; i++) text.Append(string.Format(CultureInfo.InvariantCulture, "{0}:{1}", i + 1, names[i])).Append(Environment.NewLine);
        text.Append(SizeLine).Append((S.FileSize / 1_000_000f).ToString("00", CultureInfo.InvariantCulture)).Append('m').Append(Environment.NewLine);
        return text.ToString();
    }

    /// <summary>Writes the record to the open file (the list stays: a later write appends it whole again); false
    /// without an open file.</summary>
    public async Task<bool> 停止记录Async()
    {
        if (S.Fs is not { } fs) return false;
        var bytes = Encoding.UTF8.GetBytes(RecordText());
        // Not tied to the main thread: the app writes the record while its loop has stopped.
        await fs.WriteAsync(bytes).ConfigureAwait(false);
        await fs.FlushAsync().ConfigureAwait(false);
        return true;
    }

    protected override void OnDestroy()
    {
        Log.Info("AssetLoadRecord ---------- ");
        S.Fs?.Dispose();
        S.Fs = null;
    }
}
