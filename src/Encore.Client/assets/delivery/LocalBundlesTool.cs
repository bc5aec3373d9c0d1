using System.Text;
using System.Text.Json;
using Encore.Engine;
using Encore.Engine.Assets;

namespace Encore.Client.assets.delivery;

/// <summary>A local bundle as the inventory knows it: its key ("dir/name", or "login"), size and digest.</summary>
public sealed record UpdatteLocalBundleInfo(string FileName, long FileSize, string FileMD5);

/// <summary>
/// Which bundles the device holds and in which version: the inventory of the local bundle folder (digests on a
/// worker task) and the first-run set that the record file names.
/// </summary>
public static class LocalBundlesTool
{
    public const string LoginKey = "login";

    /// <summary>
    /// "login" first (the digest of "login.mp4", or "0" without it), then every file directly inside a direct
    /// subfolder, keyed folder + "/" + name without extension; the first file of a key wins (folders and files in
    /// ordinal order). A file that cannot be read gets the digest "" (which matches no manifest entry, so it is
    /// fetched again) and one log line.
    /// </summary>
    public static async Task<OrderedDictionary<string, UpdatteLocalBundleInfo>> GetLocalBundlesInfo(string? root = null)
    {
        root ??= AssetPath.BundlesRoot;
        var log = Runtime.Current.Log;
        var map = new OrderedDictionary<string, UpdatteLocalBundleInfo>(StringComparer.Ordinal);
        string login = Path.Combine(root, "login.mp4");
        map[LoginKey] = new UpdatteLocalBundleInfo(LoginKey, 0, File.Exists(login) ? Utils.Security.MD5EncryptString(login, log) : "0");
        await Task.Run(() =>
        {
            Directory.CreateDirectory(root);
            var files = new List<(string Key, string File)>();
            var keys = new HashSet<string>(StringComparer.Ordinal);
            foreach (var dir in Directory.GetDirectories(root).Order(StringComparer.Ordinal))
                foreach (var file in Directory.GetFiles(dir).Order(StringComparer.Ordinal))
                {
                    string key = GetBundlePath(file);
                    if (keys.Add(key)) files.Add((key, file));
                }
            // The digests are taken on several cores (tens of megabytes are read), then entered in folder order.
            var digests = new string[files.Count];
            Parallel.For(0, files.Count, i => digests[i] = Utils.Security.MD5EncryptString(files[i].File, log));
            for (int i = 0; i < files.Count; i++) map[files[i].Key] = new UpdatteLocalBundleInfo(files[i].Key, 0, digests[i]);
        });
        return map;
    }

    public static string GetBundlePath(string filePath) =>
        Path.GetFileName(Path.GetDirectoryName(filePath)) + "/" + Path.GetFileNameWithoutExtension(filePath);

    /// <summary>The manifest entries that the record lines name ("N:dir/name"), in manifest order. The record's
    /// closing size line ("全部文件大小--NNm") and blank lines name no bundle and are passed over; any other line
    /// without a colon is a damaged record, logged once as an error.</summary>
    public static OrderedDictionary<string, ManifestEntry> GetFirstBundles(IReadOnlyList<ManifestEntry> entries, IReadOnlyList<string> lines)
    {
        var log = Runtime.Current.Log;
        var named = new List<(int Line, string Name)>(lines.Count);
        for (int i = 0; i < lines.Count; i++)
        {
            string line = lines[i];
            if (line.Trim().Length == 0 || line.StartsWith(AssetLoadRecord.SizeLine, StringComparison.Ordinal)) continue;
            var parts = line.Split(':');
            if (parts.Length < 2) log.Error($"AssetLoadRecord[{i}] error:{line}");
            else named.Add((i, parts[1].Trim()));
        }
        var set = new OrderedDictionary<string, ManifestEntry>(StringComparer.Ordinal);
        foreach (var entry in entries)
            foreach (var (i, name) in named)
            {
                if (name != entry.FullName) continue;
                if (!set.TryAdd(entry.FullName, entry)) log.Error("重复加入needFirstBundles : " + lines[i]);
                break;
            }
        return set;
    }

    /// <summary>The records of "localBundleInfo.txt"; null when it is missing or empty, or (deleted) when it does not parse.</summary>
    public static List<UpdatteLocalBundleInfo>? GetLocalBundlInfo()
    {
        string path = AssetPath.GetLocalBundleJsonPath;
        string text = File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : "";
        if (text.Length == 0) return null;
        try { return JsonSerializer.Deserialize<List<UpdatteLocalBundleInfo>>(text); }
        catch (JsonException)
        {
            File.Delete(path);
            return null;
        }
    }

    public static void WritelocalBundlInfo(IReadOnlyList<UpdatteLocalBundleInfo> records) =>
        File.WriteAllText(AssetPath.GetLocalBundleJsonPath, JsonSerializer.Serialize(records), new UTF8Encoding(false));
}
