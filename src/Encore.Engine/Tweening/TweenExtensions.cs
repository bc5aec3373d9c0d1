/*
 * Builds tweens that animate one property of a node, rectangle, graphic or canvas group. Each call
 * wraps the property in a getter and a setter closure, sets the animated object as the target, and
 * adds the tween to the runner of that object's runtime, which advances it each frame. A value
 * tween reads its start when it begins, not when the method is called, so changes made in between
 * are picked up. Adding a tween does not replace one already running on the same property: both go
 * on writing, and the one added later writes last in a frame.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Engine.Tweening;

/// <summary>Tweens of nodes and widgets. Each targets what it changes, so killing by target stops it,
/// and each stops silently when that target is destroyed.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// A node without a runtime falls back to the current one; TweenRunner.For creates and
    /// registers the runner on first use.
    /// </summary>
    private static TweenRunner RunnerFor(Node n) => TweenRunner.For(n.Runtime ?? Runtime.Current);
    /// <summary>
    /// Goes through NodeOrNull, so a component without a node also ends up on the current runtime's
    /// runner.
    /// </summary>
    private static TweenRunner RunnerFor(Component c) => TweenRunner.For(c.NodeOrNull?.Runtime ?? Runtime.Current);

    /// <summary>
    /// The blend does not clamp t: from 2 to 10, progress 0.25 gives 4 and progress 1.25 would give
    /// 12.
    /// </summary>
    private static ValueTween<float> F(Func<float> get, Action<float> set, float to, float d) =>
        new(get, set, static (a, b, t) => a + (b - a) * t, to, d);

    private static ValueTween<Vector3> V3(Func<Vector3> get, Action<Vector3> set, Vector3 to, float d) => new(get, set, Vector3.Lerp, to, d);

    private static ValueTween<Vector2> V2(Func<Vector2> get, Action<Vector2> set, Vector2 to, float d) => new(get, set, Vector2.Lerp, to, d);

    // ---- node ----

    public static ValueTween<Vector3> TweenLocalMove(this Node n, Vector3 to, float duration) =>
        RunnerFor(n).Add(V3(() => n.LocalPosition, v => n.LocalPosition = v, to, duration).SetTarget(n));

    /// <summary>
    /// The setter re-reads the whole position on each step and replaces only X, so X, Y and Z
    /// tweens can run together on one node without undoing each other.
    /// </summary>
    public static ValueTween<float> TweenLocalMoveX(this Node n, float to, float duration) =>
        RunnerFor(n).Add(F(() => n.LocalPosition.X, v => n.LocalPosition = n.LocalPosition with { X = v }, to, duration).SetTarget(n));

    public static ValueTween<float> TweenLocalMoveY(this Node n, float to, float duration) =>
        RunnerFor(n).Add(F(() => n.LocalPosition.Y, v => n.LocalPosition = n.LocalPosition with { Y = v }, to, duration).SetTarget(n));

    public static ValueTween<float> TweenLocalMoveZ(this Node n, float to, float duration) =>
        RunnerFor(n).Add(F(() => n.LocalPosition.Z, v => n.LocalPosition = n.LocalPosition with { Z = v }, to, duration).SetTarget(n));

    public static ValueTween<Vector3> TweenMove(this Node n, Vector3 to, float duration) =>
        RunnerFor(n).Add(V3(() => n.Position, v => n.Position = v, to, duration).SetTarget(n));

    public static ValueTween<Vector3> TweenScale(this Node n, Vector3 to, float duration) =>
        RunnerFor(n).Add(V3(() => n.LocalScale, v => n.LocalScale = v, to, duration).SetTarget(n));

    /// <summary>
    /// Fills all three axes, Z included: 2 becomes (2, 2, 2). The overload it calls sets the target
    /// and adds the tween, so adding it here too would run it twice.
    /// </summary>
    public static ValueTween<Vector3> TweenScale(this Node n, float to, float duration) => n.TweenScale(new Vector3(to), duration);

    public static ValueTween<float> TweenScaleX(this Node n, float to, float duration) =>
        RunnerFor(n).Add(F(() => n.LocalScale.X, v => n.LocalScale = n.LocalScale with { X = v }, to, duration).SetTarget(n));

    public static ValueTween<float> TweenScaleY(this Node n, float to, float duration) =>
        RunnerFor(n).Add(F(() => n.LocalScale.Y, v => n.LocalScale = n.LocalScale with { Y = v }, to, duration).SetTarget(n));

    /// <summary>Turns to local Euler angles (degrees), interpolating each angle.</summary>
    public static ValueTween<Vector3> TweenLocalRotate(this Node n, Vector3 euler, float duration) =>
        RunnerFor(n).Add(V3(() => n.LocalEulerAngles, v => n.LocalEulerAngles = v, euler, duration).SetTarget(n));

    /// <summary>
    /// The strength vector has 0 for Z, so strength 3 passes (3, 3, 0).
    /// </summary>
    public static ShakeTween TweenShakePosition(this Node n, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f) =>
        RunnerFor(n).Add(new ShakeTween(() => n.LocalPosition, v => n.LocalPosition = v, duration, new Vector3(strength, strength, 0), vibrato, randomness, n.GetHashCode()).SetTarget(n));

    /// <summary>
    /// Unlike the position shake, strength goes to all three axes.
    /// </summary>
    public static ShakeTween TweenShakeScale(this Node n, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f) =>
        RunnerFor(n).Add(new ShakeTween(() => n.LocalScale, v => n.LocalScale = v, duration, new Vector3(strength, strength, strength), vibrato, randomness, n.GetHashCode()).SetTarget(n));

    // ---- rectangles ----

    public static ValueTween<Vector2> TweenAnchoredMove(this RectTransform r, Vector2 to, float duration) =>
        RunnerFor(r).Add(V2(() => r.AnchoredPosition, v => r.AnchoredPosition = v, to, duration).SetTarget(r));

    /// <summary>
    /// The target is the RectTransform, not its node, and the runner matches targets by reference,
    /// so killing by the node does not stop this tween.
    /// </summary>
    public static ValueTween<float> TweenAnchoredMoveX(this RectTransform r, float to, float duration) =>
        RunnerFor(r).Add(F(() => r.AnchoredPosition.X, v => r.AnchoredPosition = r.AnchoredPosition with { X = v }, to, duration).SetTarget(r));

    public static ValueTween<float> TweenAnchoredMoveY(this RectTransform r, float to, float duration) =>
        RunnerFor(r).Add(F(() => r.AnchoredPosition.Y, v => r.AnchoredPosition = r.AnchoredPosition with { Y = v }, to, duration).SetTarget(r));

    public static ValueTween<Vector2> TweenSize(this RectTransform r, Vector2 to, float duration) =>
        RunnerFor(r).Add(V2(() => r.SizeDelta, v => r.SizeDelta = v, to, duration).SetTarget(r));

    // ---- graphics ----

    public static ValueTween<float> TweenFade(this Graphic g, float alpha, float duration) =>
        RunnerFor(g).Add(F(() => g.Alpha, v => g.Alpha = v, alpha, duration).SetTarget(g));

    public static ValueTween<Color> TweenColor(this Graphic g, Color to, float duration) =>
        RunnerFor(g).Add(new ValueTween<Color>(() => g.Color, v => g.Color = v, Color.Lerp, to, duration).SetTarget(g));

    /// <summary>
    /// The group's setter clamps alpha to 0 to 1, so a fade from 0 to 1.5 already shows full alpha
    /// at progress 2/3 and stays there.
    /// </summary>
    public static ValueTween<float> TweenFade(this CanvasGroup c, float alpha, float duration) =>
        RunnerFor(c).Add(F(() => c.Alpha, v => c.Alpha = v, alpha, duration).SetTarget(c));

    public static ValueTween<float> TweenFill(this Image i, float amount, float duration) =>
        RunnerFor(i).Add(F(() => i.FillAmount, v => i.FillAmount = v, amount, duration).SetTarget(i));
}
