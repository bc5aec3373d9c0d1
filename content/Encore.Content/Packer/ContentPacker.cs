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
        var record = File.ReadAllLines(Path.Combine(fullDir, LoadRecordFile.FileName));
        var firstRun = record.Select(l => l.Split(':')).Where(p => p.Length == 2).Select(p => p[1].Trim()).ToHashSet(StringComparer.Ordinal);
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

    /// <summary>"&lt;out&gt;" writes the full output; "&lt;out&gt; --packaged &lt;dir&gt;" also writes the shipped set into dir.</summary>
    public static int Run(string[] args)
    {
        if (args is ["--contact-sheet", var png])
        {
            File.WriteAllBytes(png, Art.ContactSheet.Png(Theme.Default.Kit, Theme.Default));
            Console.WriteLine($"wrote the art kit's contact sheet to {Path.GetFullPath(png)}");
            return 0;
        }
        bool packaged = args.Length == 3 && args[1] == "--packaged";
        if (!(args.Length == 1 || packaged) || args[0].StartsWith('-'))
        {
            Console.Error.WriteLine("usage: Encore.Content <output folder> [--packaged <shipped set folder>] | --contact-sheet <png file>");
            return 2;
        }
        try
        {
            var manifest = Pack(args[0]);
            Console.WriteLine($"packed {manifest.Entries.Count} bundles into {Path.GetFullPath(args[0])}");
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
