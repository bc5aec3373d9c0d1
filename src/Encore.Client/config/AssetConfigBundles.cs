/*
 * Adapts the engine's asset bundles to the interfaces the table loader reads: LoadBundle wraps the
 * running request, and its Result wraps the finished bundle.
 */
using Encore.Engine.Assets;

namespace Encore.Config;

/// <summary>The table loader's view of the game's bundles: "config/json" through the asset resources.</summary>
internal sealed class AssetConfigBundles(AssetResources resources) : IConfigBundleSource
{
    public IConfigBundleRequest LoadBundle(string name) => new Request(resources.LoadBundleAsync(name));

    private sealed class Request(AssetRequest<Bundle> request) : IConfigBundleRequest
    {
        private IConfigBundle? _result;

        public bool IsDone => request.IsDone;

        public Task? Completion => request.Task;

        /// <summary>
        /// Null is not kept, so the property can be polled until the bundle arrives; after that
        /// each read returns the same wrapper.
        /// </summary>
        public IConfigBundle? Result => _result ??= request.Result is { } bundle ? new Loaded(bundle) : null;
    }

    private sealed class Loaded(Bundle bundle) : IConfigBundle
    {
        /// <summary>
        /// Null means no such asset, while an asset that is not text comes back with null text.
        /// </summary>
        public ConfigAsset? LoadAsset(string name) => bundle.LoadAsset(name, typeof(object)) switch
        {
            null => null,
            TextAsset text => new ConfigAsset(name, text.Text),
            _ => new ConfigAsset(name, null),
        };

        public void Dispose() => bundle.Dispose();
    }
}
