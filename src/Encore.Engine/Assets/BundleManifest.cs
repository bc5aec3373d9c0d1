using System.Globalization;
using System.Text;

namespace Encore.Engine.Assets;

/// <summary>One bundle as the manifest lists it.</summary>
public sealed record ManifestEntry(string FullName, string Variant, long FileSize, string MD5, IReadOnlyList<string> Dependencies, IReadOnlyList<string> AssetPaths)
{
    /// <summary>The bundle's file under the bundle folder: the full name with ".asset".</summary>
    public string FileName => FullName + ".asset";
}

/// <summary>
/// "manifest.dat": a header line, then one tab-separated line per bundle: full name, variant, file size,
/// digest, dependencies and asset paths (each list separated by ';'). Bundles of variants that are not
/// active are left out of the look-ups; bundle names and asset paths are matched ignoring letter case, and
/// an asset path's leading "assets/" is ignored.
/// </summary>
public sealed class BundleManifest
{
    public const string FileName = "manifest.dat";
    public const string Header = "# encore bundle manifest 1";

    private readonly List<ManifestEntry> _entries;
    private readonly Dictionary<string, ManifestEntry> _byName = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, ManifestEntry> _byAsset = new(StringComparer.Ordinal);
    private IReadOnlyList<string> _variants = ["", "hd"];

    public BundleManifest(IEnumerable<ManifestEntry> entries)
    {
        _entries = entries.ToList();
        Rebuild();
    }

    public IReadOnlyList<ManifestEntry> Entries => _entries;

    /// <summary>The variants whose bundles are looked up (by default the plain one and "hd").</summary>
    public IReadOnlyList<string> ActiveVariants
    {
        get => _variants;
        set { _variants = value.ToArray(); Rebuild(); }
    }

    public ManifestEntry? FindBundle(string fullName) => _byName.GetValueOrDefault(fullName);

    /// <summary>The bundle that lists <paramref name="assetPath"/>, ignoring letter case.</summary>
    public ManifestEntry? FindBundleForAsset(string assetPath) => _byAsset.GetValueOrDefault(AssetKey(assetPath));

    public static string AssetKey(string assetPath)
    {
        var key = assetPath.Replace('\\', '/').ToLowerInvariant();
        return key.StartsWith("assets/", StringComparison.Ordinal) ? key["assets/".Length..] : key;
    }

    private void Rebuild()
    {
        _byName.Clear();
        _byAsset.Clear();
        foreach (var e in _entries)
        {
            if (!_variants.Contains(e.Variant, StringComparer.OrdinalIgnoreCase)) continue;
            _byName.TryAdd(e.FullName, e);
            foreach (var path in e.AssetPaths) _byAsset.TryAdd(AssetKey(path), e);
        }
    }

    /// <summary>Reads "manifest.dat"; null (with one error line naming the file) when it is missing or not a manifest.</summary>
    public static BundleManifest? Load(string path, Logger log)
    {
        string text;
        try { text = File.ReadAllText(path, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"manifest {path} cannot be read: {e.Message}");
            return null;
        }
        return Parse(text, path, log);
    }

    /// <summary>Parses manifest text; a line that does not parse is skipped with an error line naming <paramref name="source"/>.</summary>
    public static BundleManifest? Parse(string text, string source, Logger log)
    {
        var lines = text.Split('\n');
        if (lines.Length == 0 || lines[0].TrimEnd('\r').TrimStart('\uFEFF') != Header)
        {
            log.Error($"manifest {source} is not a bundle manifest");
            return null;
        }
        var entries = new List<ManifestEntry>();
        for (int i = 1; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            var f = line.Split('\t');
            if (f.Length != 6 || !IsBundleName(f[0]) || !long.TryParse(f[2], NumberStyles.None, CultureInfo.InvariantCulture, out long size)
                || f[3].Length != 8 || !f[3].All(Uri.IsHexDigit))
            {
                log.Error($"manifest {source} line {i + 1} does not parse and is skipped");
                continue;
            }
            var deps = List(f[4]);
            if (deps.Any(d => !IsBundleName(d)))
            {
                log.Error($"manifest {source} line {i + 1} names a dependency that is not a bundle name and is skipped");
                continue;
            }
            entries.Add(new ManifestEntry(f[0], f[1], size, f[3].ToLowerInvariant(), deps, List(f[5])));
        }
        return new BundleManifest(entries);
    }

    private static string[] List(string field) => field.Length == 0 ? [] : field.Split(';');

    /// <summary>"dir/name": relative, forward slashes, no "..", no empty part, nothing a path could escape with.</summary>
    public static bool IsBundleName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 260) return false;
        foreach (var part in name.Split('/'))
            if (part.Length == 0 || part == "." || part == ".." || part.Contains(':') || part.Contains('\\') || part.Any(char.IsControl)) return false;
        return name.Contains('/');
    }

    public string ToText()
    {
        var b = new StringBuilder();
        b.Append(Header).Append('\n');
        foreach (var e in _entries)
        {
            b.Append(e.FullName).Append('\t').Append(e.Variant).Append('\t')
             .Append(e.FileSize.ToString(CultureInfo.InvariantCulture)).Append('\t').Append(e.MD5).Append('\t')
             .AppendJoin(';', e.Dependencies).Append('\t').AppendJoin(';', e.AssetPaths).Append('\n');
        }
        return b.ToString();
    }
}
