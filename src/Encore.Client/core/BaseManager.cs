namespace Encore;

/// <summary>
/// Base of the managers the game object drives. Each manager keeps its single instance in a static
/// <c>Instance</c> made by a static <c>Create()</c> that does not initialise it. The game object awaits
/// <see cref="Init"/> once, in its fixed order, then calls <see cref="Update"/> every frame and
/// <see cref="Destroy"/> when it goes away.
/// </summary>
public abstract class BaseManager
{
    /// <summary>True once the manager finished its initialisation; set by the manager's own <see cref="Init"/>.</summary>
    public virtual bool IsLoad { get; set; }

    /// <summary>Initialises the manager; yields true when it is ready. May complete at once or after loading.</summary>
    public virtual Task<bool> Init() => Task.FromResult(true);

    /// <summary>Called once per frame with the frame's scaled delta time in seconds.</summary>
    public virtual void Update(float time) { }

    /// <summary>Releases what the manager holds when the game object goes away.</summary>
    public virtual void Destroy() { }
}
