using Encore.Content;
using Encore.Content.Packer;
using Encore.Content.Scenes;
using Encore.Engine.Assets;

namespace Encore.EndToEnd.Tests.Delivery;

/// <summary>
/// Two small content sets, packed once per run: the launcher scene, the tables "config/json", a picture bundle
/// and "sound/extra", which is not part of the first-run set (it comes with the full package). v2 changes only
/// the tables. "packaged" is what an application built from v1 ships. Tests serve them and never write to them.
/// </summary>
internal static class DeliverySets
{
    private static readonly Lazy<string> s_root = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    public static string V1 => Path.Combine(s_root.Value, "v1");
    public static string V2 => Path.Combine(s_root.Value, "v2");

    /// <summary>The application's packaged folder (it holds "bundles").</summary>
    public static string Packaged => Path.Combine(s_root.Value, "packaged");

    public const string Tables = "config/json";
    public const string Extra = "sound/extra";

    public static byte[] Bundle(string set, string fullName) => File.ReadAllBytes(Path.Combine(set, fullName + ".asset"));

    /// <summary>A copy of <paramref name="set"/> in <paramref name="dir"/>, to change without touching the shared one.</summary>
    public static string CopyOf(string set, string dir)
    {
        foreach (var file in Directory.GetFiles(set, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(dir, Path.GetRelativePath(set, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return dir;
    }

    private static string Build()
    {
        string root = Directory.CreateTempSubdirectory("encore-delivery-sets-").FullName;
        Pack(Path.Combine(root, "v1"), "the tables of v1");
        Pack(Path.Combine(root, "v2"), "the tables of v2, a little longer");
        ContentPacker.WritePackaged(Path.Combine(root, "v1"), Path.Combine(root, "packaged", "bundles"));
        return root;
    }

    private static void Pack(string dir, string tables)
    {
        var packer = new BundlePacker();
        LauncherScene.Add(packer, Theme.Default);
        packer.Bundle(Tables).Add("json", TextAsset.FromText("json", tables));
        packer.Bundle("image/bg").Add("bg", TextAsset.FromText("bg", new string('b', 40_000)));
        packer.Bundle(Extra, firstRun: false).Add("extra", TextAsset.FromText("extra", new string('x', 120_000)));
        packer.WriteTo(dir);
    }
}
