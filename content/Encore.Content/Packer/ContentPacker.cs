using Encore.Engine.Assets;

namespace Encore.Content.Packer;

/// <summary>Writes the game's bundles, "manifest.dat" and "AssetLoadRecord.txt" into a folder; the same content gives the same bytes.</summary>
public static class ContentPacker
{
    public static BundleManifest Pack(string outDir, Theme? theme = null)
    {
        Encore.Client.assets.ClientComponentKinds.RegisterAll();
        var packer = new BundlePacker();
        GameContent.AddAll(packer, theme ?? Theme.Default);
        return packer.WriteTo(outDir);
    }

    /// <summary>
    /// Copies what the application ships from a full output into <paramref name="packagedDir"/>: the whole manifest,
    /// the record and the bundles the record names (the first-run set). The rest reach a player through the full
    /// package. Files of an earlier set that are no longer part of it are removed.
    /// </summary>
    public static int WritePackaged(string fullDir, string packagedDir)
    {
        var manifest = BundleManifest.Load(Path.Combine(fullDir, BundleManifest.FileName), Engine.Logger.Fallback)
            ?? throw new InvalidOperationException($"{fullDir} holds no manifest");
        var firstRun = RecordNames(File.ReadAllLines(Path.Combine(fullDir, LoadRecordFile.FileName))).ToHashSet(StringComparer.Ordinal);
        if (Directory.Exists(packagedDir)) Directory.Delete(packagedDir, recursive: true);
        Directory.CreateDirectory(packagedDir);
        File.Copy(Path.Combine(fullDir, BundleManifest.FileName), Path.Combine(packagedDir, BundleManifest.FileName));
        File.Copy(Path.Combine(fullDir, LoadRecordFile.FileName), Path.Combine(packagedDir, LoadRecordFile.FileName));
        File.WriteAllText(Path.Combine(packagedDir, Encore.Client.content.PackedLauncherScene.OwnManifest), LauncherManifest(manifest).ToText());
        int copied = 0;
        foreach (var entry in manifest.Entries.Where(e => firstRun.Contains(e.FullName)))
        {
            string target = Path.Combine(packagedDir, entry.FileName);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(fullDir, entry.FileName), target);
            copied++;
        }
        return copied;
    }

    /// <summary>The bundle names of a first-run record's "N:dir/name" lines, in its order.</summary>
    private static List<string> RecordNames(IEnumerable<string> lines) =>
        lines.Select(static l => l.Split(':')).Where(static p => p.Length == 2).Select(static p => p[1].Trim()).Distinct(StringComparer.Ordinal).ToList();

    /// <summary>
    /// Makes the record a play-through wrote (the app's <c>--record-bundles</c>) the first-run set of the full output
    /// in <paramref name="fullDir"/>, in place of the one the packer chose, with the sizes of these bundles. A record
    /// that names no bundle, or one this content does not have, is refused with the names and the output is left as
    /// it was. Returns how many bundles the set holds.
    /// </summary>
    public static int UseRecord(string fullDir, string recordFile)
    {
        var manifest = BundleManifest.Load(Path.Combine(fullDir, BundleManifest.FileName), Engine.Logger.Fallback)
            ?? throw new InvalidOperationException($"{fullDir} holds no manifest");
        var names = RecordNames(File.ReadAllLines(recordFile));
        if (names.Count == 0) throw new InvalidOperationException($"{recordFile} names no bundle");
        var unknown = names.Where(n => manifest.FindBundle(n) is null).ToList();
        if (unknown.Count > 0) throw new InvalidOperationException($"{recordFile} names bundles this content does not have: {string.Join(", ", unknown)}");
        File.WriteAllText(Path.Combine(fullDir, LoadRecordFile.FileName), LoadRecordFile.Write(names.Select(n => manifest.FindBundle(n)!)), new System.Text.UTF8Encoding(false));
        return names.Count;
    }

    /// <summary>The launcher's bundle and every bundle it depends on, in manifest order.</summary>
    private static BundleManifest LauncherManifest(BundleManifest manifest)
    {
        var wanted = new HashSet<string>(StringComparer.Ordinal);
        var open = new Stack<string>([Encore.Client.content.PackedLauncherScene.Bundle]);
        while (open.TryPop(out var name))
            if (wanted.Add(name) && manifest.FindBundle(name) is { } entry)
                foreach (var dependency in entry.Dependencies) open.Push(dependency);
        return new BundleManifest(manifest.Entries.Where(e => wanted.Contains(e.FullName)));
    }

    /// <summary>"&lt;out&gt;" writes the full output; "&lt;out&gt; --packaged &lt;dir&gt;" also writes the shipped set into dir;
    /// "--record FILE" after them takes the first-run set from a play-through's record.</summary>
    public static int Run(string[] args)
    {
        if (args is ["--contact-sheet", var png])
        {
            File.WriteAllBytes(png, Art.ContactSheet.Png(Theme.Default.Kit, Theme.Default));
            Console.WriteLine($"wrote the art kit's contact sheet to {Path.GetFullPath(png)}");
            return 0;
        }
        string? recordFile = args.Length == 5 && args[3] == "--record" ? args[4] : null;
        bool packaged = args.Length >= 3 && args[1] == "--packaged";
        if (!(args.Length == 1 || packaged && (args.Length == 3 || recordFile is not null)) || args[0].StartsWith('-'))
        {
            Console.Error.WriteLine("usage: Encore.Content <output folder> [--packaged <shipped set folder> [--record <first-run record>]] | --contact-sheet <png file>");
            return 2;
        }
        try
        {
            var manifest = Pack(args[0]);
            Console.WriteLine($"packed {manifest.Entries.Count} bundles into {Path.GetFullPath(args[0])}");
            if (recordFile is not null) Console.WriteLine($"the first-run set is the {UseRecord(args[0], recordFile)} bundles recorded in {Path.GetFullPath(recordFile)}");
            if (packaged) Console.WriteLine($"shipped {WritePackaged(args[0], args[2])} first-run bundles in {Path.GetFullPath(args[2])}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            Console.Error.WriteLine($"packing failed: {e.Message}");
            return 1;
        }
    }
}
