using Encore.Content.Packer;

namespace Encore.Client.Tests.Core.GameObject;

/// <summary>
/// The game's bundles packed once per test run into a folder of their own, for fixtures that only read them.
/// The folder is removed when the test process ends.
/// </summary>
internal static class PackedBundles
{
    private static readonly Lazy<string> s_folder = new(Pack, LazyThreadSafetyMode.ExecutionAndPublication);

    public static string Folder => s_folder.Value;

    private static string Pack()
    {
        var folder = Directory.CreateTempSubdirectory("encore-packed-").FullName;
        ContentPacker.Pack(folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        };
        return folder;
    }
}
