using System.Numerics;
using Encore.Engine.Rendering;

namespace Encore.Engine.Tweening;

/// <summary>
/// Making and controlling tweens on the current runtime's <see cref="TweenRunner"/>: value tweens with a step
/// callback, sequences, and control by id or target (kill, complete, pause, play forward or backward).
/// </summary>
public static class Tweens
{
    public static TweenRunner Runner => TweenRunner.For(Runtime.Current);

    public static ValueTween<float> Value(float from, float to, float duration, Action<float> step) =>
        Runner.Add(new ValueTween<float>(() => from, step, static (a, b, t) => a + (b - a) * t, to, duration, from, fixedStart: true));

    public static ValueTween<Vector2> Value(Vector2 from, Vector2 to, float duration, Action<Vector2> step) =>
        Runner.Add(new ValueTween<Vector2>(() => from, step, Vector2.Lerp, to, duration, from, fixedStart: true));

    public static ValueTween<Vector3> Value(Vector3 from, Vector3 to, float duration, Action<Vector3> step) =>
        Runner.Add(new ValueTween<Vector3>(() => from, step, Vector3.Lerp, to, duration, from, fixedStart: true));

    public static ValueTween<Color> Value(Color from, Color to, float duration, Action<Color> step) =>
        Runner.Add(new ValueTween<Color>(() => from, step, Color.Lerp, to, duration, from, fixedStart: true));

    /// <summary>A tween from the value <paramref name="get"/> reads when it begins to <paramref name="to"/>.</summary>
    public static ValueTween<float> To(Func<float> get, Action<float> set, float to, float duration) =>
        Runner.Add(new ValueTween<float>(get, set, static (a, b, t) => a + (b - a) * t, to, duration));

    public static Sequence Sequence() => Runner.Add(new Sequence());

    public static int Kill(object targetOrId, bool complete = false) => Runner.Kill(targetOrId, complete);
    public static int Complete(object targetOrId) => Runner.Complete(targetOrId);
    public static int Pause(object targetOrId) => Runner.Pause(targetOrId);
    public static int Play(object targetOrId) => Runner.Play(targetOrId);
    public static int TogglePause(object targetOrId) => Runner.TogglePause(targetOrId);
    public static void TogglePauseAll() => Runner.TogglePauseAll();
    public static int PlayForward(object id) => Runner.PlayForward(id);
    public static int PlayBackward(object id) => Runner.PlayBackward(id);
    public static int Restart(object id) => Runner.Restart(id);
    public static bool IsTweening(object targetOrId) => Runner.IsTweening(targetOrId);
}
