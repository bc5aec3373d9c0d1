namespace Encore.Client.assets;

/// <summary>
/// What the asset loading manager asks of the UI manager while loads run: the asset-loading mask and the
/// network wait overlay. The UI manager sets itself in <see cref="AssetLoadManager.LoadingMask"/> when it
/// initialises; until then nothing is shown.
/// </summary>
public interface IAssetLoadingMask
{
    void ShowLoadAssetAsyncMask(bool show);

    void ShowNetWait(bool show, bool blockInput);
}

/// <summary>Shows nothing.</summary>
public sealed class NoLoadingMask : IAssetLoadingMask
{
    public static readonly NoLoadingMask Instance = new();

    public void ShowLoadAssetAsyncMask(bool show) { }

    public void ShowNetWait(bool show, bool blockInput) { }
}
