using System.Reflection;

namespace Encore.Engine.Assets.Serialization;

/// <summary>
/// A subsystem's stored forms: the asset kinds and component kinds it adds to the registries. Each subsystem
/// keeps one beside its own types (Ui/Storage, Rendering/Storage, ...), so the bundle code knows none of them.
/// </summary>
/// <remarks>Every implementation in the engine assembly with a parameterless constructor runs once, before
/// the first asset kind or component kind is looked up or registered.</remarks>
internal interface IStoredKinds
{
    void Register();
}

/// <summary>Runs the engine's <see cref="IStoredKinds"/> once; callers on other threads wait until all are in.</summary>
internal static class StoredKinds
{
    private static readonly object Gate = new();
    private static volatile bool _done;
    private static bool _running;

    public static void Ensure()
    {
        if (_done) return;
        lock (Gate)
        {
            // A registration calls back into the registries on this thread; let it through.
            if (_done || _running) return;
            _running = true;
            try
            {
                foreach (var type in typeof(StoredKinds).Assembly.GetTypes().OrderBy(t => t.FullName, StringComparer.Ordinal))
                    if (type is { IsClass: true, IsAbstract: false } && typeof(IStoredKinds).IsAssignableFrom(type))
                        ((IStoredKinds)Activator.CreateInstance(type, nonPublic: true)!).Register();
            }
            finally
            {
                _running = false;
                _done = true;
            }
        }
    }
}
