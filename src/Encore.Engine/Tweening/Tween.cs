namespace Encore.Engine.Tweening;

public enum LoopMode
{
    /// <summary>Each loop starts again from the beginning.</summary>
    Restart,
    /// <summary>Every other loop runs backward.</summary>
    Yoyo,
}

/// <summary>
/// Something that changes over time: an optional delay, then <see cref="Duration"/> seconds per loop, eased.
/// A tween starts playing when created and is updated in the frame's tween phase by the runtime's
/// <see cref="TweenRunner"/> on scaled time (or unscaled with <see cref="Unscaled"/>). Its start value is taken
/// when its delay has passed. At its end it completes (the completion callback runs) and, unless
/// <see cref="AutoKill"/> is off, it is removed. A tween whose target node or component is destroyed stops
/// silently: no value is set and no callback runs.
/// </summary>
public abstract class Tween
{
    private const float Snap = 1e-4f;
    private float _time;
    private bool _started;
    internal TweenRunner? Runner;
    internal bool InSequence;
    internal Action? CompleteCallback, UpdateCallback, KillCallback, StartCallback;

    public float Duration { get; internal set; }
    public float Delay { get; internal set; }
    public Ease Ease { get; internal set; } = Ease.OutQuad;
    /// <summary>How many times it runs; -1 for ever.</summary>
    public int Loops { get; internal set; } = 1;
    public LoopMode LoopMode { get; internal set; }
    public bool Unscaled { get; internal set; }
    public bool AutoKill { get; internal set; } = true;
    public object? Id { get; internal set; }

    /// <summary>The node or component it changes; killing by target and the destroyed-target check use it.</summary>
    public object? Target { get; internal set; }

    public bool IsPaused { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsBackwards { get; private set; }
    public bool IsPlaying => !IsPaused && !IsKilled && !(IsComplete && !IsBackwards) && !(IsBackwards && _time <= 0f);

    /// <summary>Seconds from the start, delay included.</summary>
    public float Elapsed => _time;

    /// <summary>The delay plus every loop; infinity for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Math.Max(1, Loops);

    /// <summary>Takes the start values (when the delay has passed).</summary>
    protected virtual void Begin() { }

    /// <summary>Sets the value for an eased progress (0 start, 1 end; eases may overshoot).</summary>
    protected abstract void Apply(float progress);

    /// <summary>Sets the value for a progress within loop <paramref name="loop"/> (counted from 0).</summary>
    internal virtual void ApplyInLoop(int loop, float progress) => Apply(progress);

    /// <summary>True for the loops a yoyo runs backward.</summary>
    internal bool IsReversedLoop(int loop) => LoopMode == LoopMode.Yoyo && (loop & 1) == 1;

    internal bool TargetGone => Target is EngineObject o && o.IsDestroyed;

    /// <summary>Moves on by <paramref name="dt"/> seconds (backward when playing backward).</summary>
    internal void Advance(float dt)
    {
        if (IsKilled || IsPaused) return;
        if (TargetGone) { KillSilently(); return; }
        if (IsBackwards) { if (_time > 0f) Goto(_time - dt); }
        else if (!IsComplete) Goto(_time + dt);
    }

    /// <summary>Jumps to a time (delay included) and sets the value there.</summary>
    public void Goto(float time)
    {
        if (IsKilled) return;
        if (TargetGone) { KillSilently(); return; }
        float full = FullDuration;
        if (time > full - Snap) time = full;
        if (time < Snap) time = 0f;
        _time = time;
        // A sequence moving its timeline back before this tween's end (a new loop, a backward leg) lets it run and
        // complete again.
        if (InSequence && time < full) IsComplete = false;
        float t = time - Delay;
        if (t < 0f && !_started) return;
        if (!_started)
        {
            _started = true;
            Begin();
            StartCallback?.Invoke();
        }
        t = MathF.Max(0f, t);
        float p;
        int loop = 0;
        if (Duration <= 0f) p = 1f;
        else
        {
            loop = (int)MathF.Floor(t / Duration);
            p = (t - loop * Duration) / Duration;
            if (Loops > 0 && loop >= Loops) { loop = Loops - 1; p = 1f; }
            if (IsReversedLoop(loop)) p = 1f - p;
        }
        ApplyInLoop(loop, Easing.Evaluate(Ease, p));
        UpdateCallback?.Invoke();
        if (!IsBackwards && time >= full && !IsComplete) Finish();
    }

    private void Finish()
    {
        IsComplete = true;
        CompleteCallback?.Invoke();
        if (AutoKill && !InSequence) Kill();
    }

    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    public void TogglePause() => IsPaused = !IsPaused;

    /// <summary>Jumps to the end (the last loop's end value) and completes; endless tweens end their current loop.</summary>
    public void Complete()
    {
        if (IsKilled || IsComplete) return;
        IsBackwards = false;
        if (Loops < 0)
        {
            Loops = Duration > 0 ? (int)MathF.Floor(MathF.Max(0, _time - Delay) / Duration) + 1 : 1;
        }
        Goto(FullDuration);
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (complete) Complete();
        if (IsKilled) return;
        IsKilled = true;
        KillCallback?.Invoke();
    }

    internal void KillSilently() => IsKilled = true;

    /// <summary>Plays toward the end (again, after a backward run).</summary>
    public void PlayForward()
    {
        if (IsKilled) return;
        IsBackwards = false;
        IsPaused = false;
        if (IsComplete && _time < FullDuration) IsComplete = false;
        if (_time >= FullDuration && !IsComplete) Goto(FullDuration);
    }

    /// <summary>Plays back toward the start, where it waits.</summary>
    public void PlayBackward()
    {
        if (IsKilled) return;
        IsBackwards = true;
        IsPaused = false;
        IsComplete = false;
    }

    /// <summary>Back to the start and playing forward.</summary>
    public void Restart()
    {
        if (IsKilled) return;
        IsBackwards = false;
        IsPaused = false;
        IsComplete = false;
        Goto(0f);
    }
}
