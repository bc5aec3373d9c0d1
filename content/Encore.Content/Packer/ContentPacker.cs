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

    public static int Run(string[] args)
    {
        if (args is ["--contact-sheet", var png])
        {
            File.WriteAllBytes(png, Art.ContactSheet.Png(Theme.Default.Kit, Theme.Default));
            Console.WriteLine($"wrote the art kit's contact sheet to {Path.GetFullPath(png)}");
            return 0;
        }
        if (args.Length != 1 || args[0].StartsWith('-'))
        {
            Console.Error.WriteLine("usage: Encore.Content <output folder> | --contact-sheet <png file>");
            return 2;
        }
        try
        {
            var manifest = Pack(args[0]);
            Console.WriteLine($"packed {manifest.Entries.Count} bundles into {Path.GetFullPath(args[0])}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            Console.Error.WriteLine($"packing failed: {e.Message}");
            return 1;
        }
    }
}
