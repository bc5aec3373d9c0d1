using System.Collections;
using Encore.Client.assets;
using Encore.Config;

namespace Encore;

/// <summary>
/// The two services the table loader takes from the rest of the client: the bundle library and the game's JSON
/// reader. They are connected here, in one place, so the loader itself never names them.
/// </summary>
internal static class ConfigWiring
{
    /// <summary>The bundle library holding "config/json"; null until the asset loading manager has opened its bundles.</summary>
    public static IConfigBundleSource? Bundles =>
        AssetLoadManager.Instance?.GetResources() is { } resources ? new AssetConfigBundles(resources) : null;

    /// <summary>The game's JSON reader for table texts.</summary>
    public static IDictionary? ToJsonTable(string text) => Utils.ToJsonTable(text);
}
