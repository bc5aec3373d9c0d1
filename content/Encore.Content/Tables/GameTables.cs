using System.Reflection;
using System.Text;

namespace Encore.Content.Tables;

/// <summary>
/// The game's configuration tables: one JSON asset per sheet (Tables/*.json, embedded in this assembly), named by
/// the workbook name the table loader asks for. They go into the bundle "config/json" as text assets, unchanged:
/// row 0 is the header, Chinese is raw UTF-8 (the game's reader keeps \u escapes as written). The wardrobe's rows are
/// made from the authored models (<see cref="Dolls.WardrobeTables"/>).
/// </summary>
public static class GameTables
{
    public const string BundleName = "config/json";

    private const string Prefix = "Tables/";

    // Built once: the texts never change in a run, and the local server, the packer and the tests ask many times
    // (putting the wardrobe's rows in is most of the cost).
    private static readonly Lazy<IReadOnlyList<KeyValuePair<string, string>>> s_assets = new(Build);

    /// <summary>(asset name, JSON text) for every table, ordered by asset name.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> Assets() => s_assets.Value;

    private static IReadOnlyList<KeyValuePair<string, string>> Build()
    {
        var assembly = typeof(GameTables).Assembly;
        return assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(Prefix, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(n => n[Prefix.Length..^".json".Length])
            .Select(asset => KeyValuePair.Create(asset, Dolls.WardrobeTables.Apply(asset, Read(assembly, Prefix + asset + ".json"))))
            .ToList()
            .AsReadOnly();
    }

    /// <summary>A sheet only the game server reads (Tables/Server/*.json, the draws' "drop"): never packed for the client.</summary>
    public static string ServerTable(string asset) => Read(typeof(GameTables).Assembly, "ServerTables/" + asset + ".json");

    private static string Read(Assembly assembly, string resource)
    {
        using var stream = assembly.GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream, new UTF8Encoding(false));
        return reader.ReadToEnd();
    }
}
