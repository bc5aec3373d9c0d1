using System.Globalization;
using Encore.Engine;
using Encore.Engine.Assets;

namespace Encore.Client.assets.delivery;

/// <summary>
/// One download run of bundles, shared by the launcher and the full-package overlay. Every bundle goes to a
/// temporary file beside its place and replaces the old one only when its length and digest match the manifest
/// entry, so a failed update keeps the old bundle. Failed files still count as finished; the completion says
/// whether every file arrived verified.
/// </summary>
public sealed class BundleRun
{
    public const string TempSuffix = ".download";

    private readonly IReadOnlyList<ManifestEntry> _entries;
    private readonly Action<bool> _done;
    private readonly Logger _log;
    private readonly Action<string, float> _progress;
    private readonly Action<string> _info;
    private readonly object? _target;
    private bool _allVerified = true;

    public BundleRun(IReadOnlyList<ManifestEntry> entries, Action<bool> done, Logger log, Action<string, float> progress, Action<string> info, object? target)
    {
        _entries = entries;
        _done = done;
        _log = log;
        _progress = progress;
        _info = info;
        _target = target;
        TotalBytes = entries.Sum(e => e.FileSize);
        TotalMegabytes = TotalBytes / 1_000_000f;
    }

    /// <summary>A run shown on the two download bars: both get the size text, the ratio and the info line.</summary>
    public static BundleRun ForBars(IReadOnlyList<ManifestEntry> entries, Action<bool> done, Logger log, DownBarBottom? bottom, DownBarTop? top, Action<float>? reported) =>
        new(entries, done, log, (text, ratio) =>
        {
            bottom?.UpdatteFileSizeInfo(text);
            bottom?.UpdateProgress(ratio);
            top?.SetAllFileSizeInfo(text);
            top?.UpdateProgress(ratio);
            reported?.Invoke(ratio);
        }, info =>
        {
            bottom?.SetDownInfo(info);
            top?.SetDownInfo(info);
        }, bottom);

    public long TotalBytes { get; }
    public float TotalMegabytes { get; }
    public long FinishedBytes { get; private set; }
    public int FinishedFiles { get; private set; }
    public IReadOnlyList<string> Failed => _failed;
    private readonly List<string> _failed = new();

    public void Start()
    {
        if (_entries.Count == 0)
        {
            _done(true);
            return;
        }
        foreach (var entry in _entries)
        {
            string final = Path.Combine(AssetPath.BundlesRoot, entry.FileName);
            string temp = final + TempSuffix;
            Directory.CreateDirectory(Path.GetDirectoryName(final)!);
            _log.Info("downSize" + FinishedBytes);
            _info(MiniGameDownLocalString.GetLocalString("正在下载资源......"));
            DownLoadFile.DownFile(AssetPath.GetAssetBundleUrl + entry.FileName, temp, _target,
                (_, size, p) => Report(size, p), outcome => Finish(entry, outcome, temp, final));
        }
    }

    private void Report(long fileSize, float fraction)
    {
        var (text, ratio) = ProgressText(FinishedBytes, fileSize, fraction, TotalBytes);
        _progress(text, ratio);
    }

    /// <summary>The size text ("更新进度 2.00M / 4.00M ") and the ratio for a file partly done; a run of 0 bytes shows ratio 1.</summary>
    public static (string Text, float Ratio) ProgressText(long finishedBytes, long fileSize, float fraction, long totalBytes)
    {
        long current = (long)(fileSize * fraction);
        float shown = (current + finishedBytes) / 1_000_000f;
        float total = totalBytes / 1_000_000f;
        string text = MiniGameDownLocalString.GetLocalString("更新进度")
            + string.Format(CultureInfo.InvariantCulture, " {0}M / {1}M ", shown.ToString("F2", CultureInfo.InvariantCulture), total.ToString("F2", CultureInfo.InvariantCulture));
        return (text, total > 0 ? shown / total : 1f);
    }

    private void Finish(ManifestEntry entry, DownEvent outcome, string temp, string final)
    {
        if (!Verify(entry, outcome, temp, final))
        {
            _allVerified = false;
            _failed.Add(entry.FullName);
        }
        FinishedBytes += entry.FileSize;
        FinishedFiles++;
        if (FinishedFiles == _entries.Count)
        {
            _log.Info("资源全部更新完成");
            _done(_allVerified);
        }
        if (FinishedFiles == 1) AssetPath.Event("fisrtFile", "fisrtFile");
    }

    private bool Verify(ManifestEntry entry, DownEvent outcome, string temp, string final) => PutInPlace(entry, outcome, temp, final, _log);

    /// <summary>
    /// Moves a fetched file over its bundle when the transfer ended well and its length and digest are the entry's;
    /// the temporary file is gone either way, and a failure keeps the old bundle (logged).
    /// </summary>
    public static bool PutInPlace(ManifestEntry entry, DownEvent outcome, string temp, string final, Logger log)
    {
        try
        {
            if (outcome != DownEvent.OK || !File.Exists(temp))
            {
                log.Error($"{entry.FullName} did not download ({outcome}); the old copy stays");
                return false;
            }
            long length = new FileInfo(temp).Length;
            string digest = AssetDigest.OfFile(temp);
            if (length != entry.FileSize || !string.Equals(digest, entry.MD5, StringComparison.Ordinal))
            {
                log.Error($"{entry.FullName} arrived with {length} bytes and digest {digest}, not {entry.FileSize} and {entry.MD5}; the old copy stays");
                return false;
            }
            File.Move(temp, final, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{entry.FullName} could not be put in place: {e.Message}");
            return false;
        }
        finally
        {
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (IOException) { }
        }
    }
}
