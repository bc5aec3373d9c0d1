namespace Encore.Engine.Tweening;

/// <summary>
/// Tweens and callbacks on one timeline. <see cref="Append"/> adds after everything so far, <see cref="Join"/>
/// alongside the last appended one, <see cref="Insert"/> at a time; callbacks and intervals likewise. A tween
/// inside a sequence is run only by it: it takes its start value when the timeline reaches it, and callbacks run
/// in time order (in the order added for equal times) as the timeline passes them.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(float At, Tween Tween)> _items = new();
    private readonly List<(float At, Action Call)> _calls = new();
    private float _lastAppendStart;
    private float _position;

    internal Sequence() => Ease = Ease.Linear;

    public Sequence Append(Tween t)
    {
        _lastAppendStart = Duration;
        return Insert(Duration, t);
    }

    public Sequence Join(Tween t) => Insert(_lastAppendStart, t);

    public Sequence Prepend(Tween t)
    {
        float d = t.FullDuration;
        for (int i = 0; i < _items.Count; i++) _items[i] = (_items[i].At + d, _items[i].Tween);
        for (int i = 0; i < _calls.Count; i++) _calls[i] = (_calls[i].At + d, _calls[i].Call);
        _lastAppendStart += d;
        Duration += d;
        return Insert(0f, t);
    }

    public Sequence Insert(float at, Tween t)
    {
        if (float.IsInfinity(t.FullDuration)) throw new ArgumentException("an endless tween cannot go into a sequence", nameof(t));
        t.Runner?.Detach(t);
        t.InSequence = true;
        _items.Add((MathF.Max(0f, at), t));
        Duration = MathF.Max(Duration, MathF.Max(0f, at) + t.FullDuration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        _lastAppendStart = Duration;
        Duration += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action call) => InsertCallback(Duration, call);

    public Sequence InsertCallback(float at, Action call)
    {
        int i = _calls.Count;
        while (i > 0 && _calls[i - 1].At > at) i--;
        _calls.Insert(i, (MathF.Max(0f, at), call));
        Duration = MathF.Max(Duration, at);
        return this;
    }

    internal override void ApplyInLoop(int loop, float progress)
    {
        // Each wrap finishes the loop it leaves (its last callbacks fire) and enters the next at its start,
        // so every loop fires each callback once, in order, even when a frame skips whole loops. A loop that
        // starts again from the beginning first takes its tweens back to their start, last first, so they run
        // (and complete) again; a yoyo's backward leg runs them back and fires its callbacks in reverse.
        for (; _loop < loop; _loop++)
        {
            bool back = IsReversedLoop(_loop);
            MoveTo(back ? 0f : Duration, back);
            if (IsReversedLoop(_loop + 1)) { _position = Duration; _endCallsDone = false; }
            else
            {
                if (!back) MoveTo(0f, calls: false);
                _position = 0f;
                _zeroCallsDone = false;
            }
        }
        if (loop < _loop) _loop = loop;
        MoveTo(progress * Duration, IsReversedLoop(loop) && !IsBackwards);
    }

    protected override void Apply(float progress) => MoveTo(progress * Duration);

    /// <summary>Moves the timeline to <paramref name="now"/>. Forward, it fires the callbacks passed; backward, only
    /// with <paramref name="calls"/> (a yoyo's backward leg), in reverse, so playing the whole sequence backward
    /// fires none.</summary>
    private void MoveTo(float now, bool calls = false)
    {
        float before = _position;
        _position = now;
        if (now >= before)
        {
            foreach (var (at, t) in _items)
                if (now >= at && !(t.IsComplete && now >= at + t.FullDuration)) t.Goto(MathF.Min(now - at, t.FullDuration));
            foreach (var (at, call) in _calls)
                if (at > before && at <= now || (at == 0f && before == 0f && now >= 0f && !_zeroCallsDone)) call();
            _zeroCallsDone = true;
        }
        else
        {
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                var (at, t) = _items[i];
                if (before >= at) t.Goto(MathF.Max(0f, MathF.Min(now - at, t.FullDuration)));
            }
            if (!calls) return;
            for (int i = _calls.Count - 1; i >= 0; i--)
            {
                var (at, call) = _calls[i];
                if (at < before && at >= now || (at == Duration && before == Duration && !_endCallsDone)) call();
            }
            _endCallsDone = true;
        }
    }

    private bool _endCallsDone;
    private bool _zeroCallsDone;
    private int _loop;
}
