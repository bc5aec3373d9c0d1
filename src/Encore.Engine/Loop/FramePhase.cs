namespace Encore.Engine.Loop;

/// <summary>
/// The fixed order of one frame. Systems of later subsystems (physics, animation, tweens, particles)
/// join a phase; the battle's timing relies on this order, so it does not change.
/// </summary>
public enum FramePhase
{
    /// <summary>The backend polls input (before anything else reads it).</summary>
    Input,
    /// <summary>Zero or more fixed steps, as scaled time requires: behaviours' FixedUpdate, then physics.</summary>
    FixedStep,
    /// <summary>Pending Starts, then every Update.</summary>
    Update,
    /// <summary>Invokes that are due, awaited continuations, then coroutines.</summary>
    Continuations,
    /// <summary>Animators sample their clips.</summary>
    Animation,
    LateUpdate,
    Tweens,
    Particles,
    /// <summary>Destroys requested during the frame are carried out.</summary>
    Destroy,
    /// <summary>The backend draws the frame; end-of-frame waits resume after it.</summary>
    Render,
}

/// <summary>A piece of engine work that runs once per frame in one phase.</summary>
public interface IFrameSystem
{
    void Run(Runtime runtime);
}
