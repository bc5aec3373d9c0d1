using System.Text;
using Encore.Engine.Assets.Serialization;

namespace Encore.Engine.Assets;

/// <summary>
/// Packs assets into a folder of bundles: "&lt;dir&gt;/&lt;name&gt;.asset" files, "manifest.dat" and
/// "AssetLoadRecord.txt". An asset referring to an asset of another bundle makes that bundle a dependency.
/// The same input always gives the same bytes.
/// </summary>
public sealed class BundlePacker : IAssetLocator
{
    private readonly List<PackedBundle> _bundles = new();
    private readonly Dictionary<object, (PackedBundle Bundle, string Name)> _where = new(ReferenceEqualityComparer.Instance);
    private PackedBundle? _encoding;

    /// <summary>The bundle named <paramref name="fullName"/> ("dir/name"), created on first use.</summary>
    public PackedBundle Bundle(string fullName, bool firstRun = true)
    {
        var found = _bundles.FirstOrDefault(b => string.Equals(b.FullName, fullName, StringComparison.OrdinalIgnoreCase));
        if (found is not null) return found;
        if (!BundleManifest.IsBundleName(fullName)) throw new ArgumentException($"'{fullName}' is not a bundle name (\"dir/name\")");
        var bundle = new PackedBundle(this, fullName, firstRun);
        _bundles.Add(bundle);
        return bundle;
    }

    public IReadOnlyList<PackedBundle> Bundles => _bundles;

    internal void Place(object asset, PackedBundle bundle, string name)
    {
        if (!_where.TryAdd(asset, (bundle, name)) && _where[asset].Bundle != bundle)
            throw new ArgumentException($"'{name}' is packed in two bundles");
    }

    (string Bundle, string Name) IAssetLocator.Locate(Asset asset)
    {
        if (!_where.TryGetValue(asset, out var at)) throw new InvalidOperationException($"{asset} is referred to but not packed in any bundle");
        if (ReferenceEquals(at.Bundle, _encoding)) return ("", at.Name);
        _encoding!.DependsOn(at.Bundle.FullName);
        return (at.Bundle.FullName, at.Name);
    }

    /// <summary>Encodes every bundle and its manifest entry, in the order the bundles were created.</summary>
    public IReadOnlyList<(ManifestEntry Entry, byte[] File)> Build()
    {
        var files = new List<(PackedBundle, byte[])>();
        foreach (var b in _bundles)
        {
            _encoding = b;
            try { files.Add((b, BundleFile.Write(b.Items.Select(i => (i.Name, i.Kind.Id, i.Kind.Encode(i.Asset, this)))))); }
            finally { _encoding = null; }
        }
        return files.Select(f => (new ManifestEntry(f.Item1.FullName, "", f.Item2.Length, AssetDigest.Of(f.Item2),
            f.Item1.Dependencies.OrderBy(d => d, StringComparer.Ordinal).ToArray(), f.Item1.Items.Select(i => i.Path).Distinct(StringComparer.OrdinalIgnoreCase).ToArray()), f.Item2)).ToList();
    }

    /// <summary>Writes the bundles, "manifest.dat" and "AssetLoadRecord.txt" under <paramref name="folder"/>; returns the manifest.</summary>
    public BundleManifest WriteTo(string folder)
    {
        var built = Build();
        foreach (var (entry, file) in built)
        {
            var path = Path.Combine(folder, entry.FileName);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, file);
        }
        var manifest = new BundleManifest(built.Select(b => b.Entry));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, BundleManifest.FileName), manifest.ToText(), new UTF8Encoding(false));
        var firstRun = built.Where(b => _bundles.First(p => p.FullName == b.Entry.FullName).FirstRun).Select(b => b.Entry);
        File.WriteAllText(Path.Combine(folder, LoadRecordFile.FileName), LoadRecordFile.Write(firstRun), new UTF8Encoding(false));
        return manifest;
    }
}

/// <summary>A bundle being packed: its assets with names and asset paths, and the bundles it needs.</summary>
public sealed class PackedBundle
{
    private readonly BundlePacker _packer;
    private readonly SortedSet<string> _dependencies = new(StringComparer.OrdinalIgnoreCase);

    internal PackedBundle(BundlePacker packer, string fullName, bool firstRun)
    {
        _packer = packer;
        FullName = fullName;
        FirstRun = firstRun;
    }

    public string FullName { get; }

    /// <summary>Listed in "AssetLoadRecord.txt", the set fetched before the first play.</summary>
    public bool FirstRun { get; }

    internal List<(string Name, string Path, AssetKind Kind, object Asset)> Items { get; } = new();

    public IReadOnlyCollection<string> Dependencies => _dependencies;

    /// <summary>
    /// Adds an asset under <paramref name="name"/>. Its asset path defaults to the bundle's folder and the
    /// name ("image/MainBG" for "MainBG" in "image/mainbg").
    /// </summary>
    public PackedBundle Add(string name, object asset, string? path = null)
    {
        var kind = AssetKinds.For(asset) ?? throw new ArgumentException($"{asset.GetType().Name} is not a registered asset kind");
        if (!BundleFile.IsSafeEntryName(name)) throw new ArgumentException($"'{name}' is not a usable asset name");
        path ??= FullName[..FullName.LastIndexOf('/')] + "/" + name;
        if (path.Contains(';') || path.Contains('\t')) throw new ArgumentException($"asset path '{path}' holds a separator");
        Items.Add((name, path, kind, asset));
        _packer.Place(asset, this, name);
        return this;
    }

    public PackedBundle DependsOn(string fullName)
    {
        if (!string.Equals(fullName, FullName, StringComparison.OrdinalIgnoreCase)) _dependencies.Add(fullName);
        return this;
    }
}
