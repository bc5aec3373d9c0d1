using System.Collections;

namespace Encore.Config;

/// <summary>Where the table loader gets the bundle of table assets from (the asset loading manager in the game).</summary>
public interface IConfigBundleSource
{
    /// <summary>Starts loading a bundle; never throws. The request completes with the bundle or with nothing.</summary>
    IConfigBundleRequest LoadBundle(string name);
}

/// <summary>A pending bundle load, polled once per frame unless it tells its end (<see cref="Completion"/>).</summary>
public interface IConfigBundleRequest
{
    bool IsDone { get; }

    /// <summary>The loaded bundle once <see cref="IsDone"/>; null when the load failed.</summary>
    IConfigBundle? Result { get; }

    /// <summary>Completes when the request does, so the loader can go on as soon as it is done (a window idling out its
    /// frame runs the rest then) instead of at the next poll; null for a request that can only be polled.</summary>
    Task? Completion => null;
}

/// <summary>A loaded bundle; disposing it releases it.</summary>
public interface IConfigBundle : IDisposable
{
    /// <summary>The named asset, or null when the bundle has none by that name.</summary>
    ConfigAsset? LoadAsset(string name);
}

/// <summary>An asset as the loader sees it: <see cref="Text"/> is null when the asset is not a text asset.</summary>
public sealed record ConfigAsset(string Name, string? Text);

/// <summary>Turns a table asset's JSON text into its parsed object (case-insensitive keys, every scalar a string), or null.</summary>
public delegate IDictionary? JsonTableReader(string text);
