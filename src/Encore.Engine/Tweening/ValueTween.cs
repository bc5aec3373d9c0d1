namespace Encore.Engine.Tweening;

/// <summary>A tween of one value from where it stands when the tween begins (or a given start) to an end value.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly Func<T, T, float, T> _lerp;
    private readonly bool _fixedStart;

    internal ValueTween(Func<T> get, Action<T> set, Func<T, T, float, T> lerp, T end, float duration, T? start = default, bool fixedStart = false)
    {
        _get = get;
        _set = set;
        _lerp = lerp;
        End = end;
        Duration = MathF.Max(0f, duration);
        Start = start!;
        _fixedStart = fixedStart;
    }

    public T Start { get; private set; }
    public T End { get; }

    protected override void Begin()
    {
        if (!_fixedStart) Start = _get();
    }

    protected override void Apply(float progress) => _set(_lerp(Start, End, progress));
}
