namespace Encore;

/// <summary>
/// Base of the manager singletons. The game creates each manager (its static <c>Create</c>), awaits the
/// <see cref="Init"/> of each in a fixed order, then calls <see cref="Update"/> every frame with the scaled frame time
/// in seconds, and <see cref="Destroy"/> when it destroys the managers.
/// </summary>
public abstract class BaseManager
{
    /// <summary>True once the manager finished its initialisation; set by its own <see cref="Init"/>.</summary>
    public abstract bool IsLoad { get; set; }

    /// <summary>Initialises the manager; completes with true when it is ready (at once or after loading).</summary>
    public abstract Task<bool> Init();

    public abstract void Update(float time);

    public abstract void Destroy();
}
