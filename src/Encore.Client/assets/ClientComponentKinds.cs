namespace Encore.Client.assets;

/// <summary>
/// The client's component kinds that templates store. A client component that is written into bundles adds
/// one line here (<c>ComponentKinds.Register&lt;UIText&gt;("UIText", f => f.Add(...))</c>); the asset loading
/// manager and the content packer call <see cref="RegisterAll"/> before they read or write templates.
/// </summary>
public static class ClientComponentKinds
{
    private static int _done;

    public static void RegisterAll()
    {
        if (Interlocked.Exchange(ref _done, 1) == 1) return;
    }
}
