/*
 * Keeps the enabled animators of one runtime and, in its animation phase, advances each by the
 * same clock delta. Animators add themselves when enabled and remove themselves when disabled.
 */
using Encore.Engine.Loop;

namespace Encore.Engine.Animation;

/// <summary>Advances and samples every enabled animator of a runtime, after Update and before LateUpdate.</summary>
public sealed class AnimationSystem : IFrameSystem
{
    private readonly RegisteredList<Animator> _animators = new();

    private AnimationSystem() { }

    public static AnimationSystem For(Runtime runtime) =>
        RuntimeSystems.GetOrAdd(runtime, FramePhase.Animation, static _ => new AnimationSystem());

    public int Count => _animators.Count;

    internal void Add(Animator a) => _animators.Add(a);

    internal void Remove(Animator a) => _animators.Remove(a);

    public void Run(Runtime runtime)
    {
        float dt = runtime.Clock.DeltaTime;
        var items = _animators.Begin();
        // End must follow Begin even when something throws, hence the finally.
        try
        {
            foreach (var a in items)
            {
                if (a is null || !a.IsActiveAndEnabled) continue;
                // Caught per animator, so one failure is logged and the rest still move this
                // frame.
                try { a.Advance(dt); }
                catch (Exception e) { runtime.Log.Error($"{a.Node.Path}: the animator failed: {e}"); }
            }
        }
        finally { _animators.End(); }
    }
}
