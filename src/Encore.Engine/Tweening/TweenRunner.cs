using Encore.Engine.Loop;

namespace Encore.Engine.Tweening;

/// <summary>
/// The running tweens of one runtime, advanced in the frame's tween phase with the clock's scaled or unscaled
/// delta. Tests may create one on its own and call <see cref="Update"/> with a fixed clock.
/// </summary>
public sealed class TweenRunner : IFrameSystem
{
    private readonly List<Tween> _tweens = new();

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (!t.IsKilled) n++;
            return n;
        }
    }

    /// <summary>The runner of <paramref name="runtime"/>, joining its tween phase on first use.</summary>
    public static TweenRunner For(Runtime runtime)
    {
        if (runtime.GetSystem<TweenRunner>() is { } r) return r;
        r = new TweenRunner();
        runtime.AddSystem(FramePhase.Tweens, r);
        return r;
    }

    public void Run(Runtime runtime) => Update(runtime.Clock.DeltaTime, runtime.Clock.UnscaledDeltaTime);

    /// <summary>Advances every tween; tweens added meanwhile start next time.</summary>
    public void Update(float scaledDelta, float unscaledDelta)
    {
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            try { t.Advance(t.Unscaled ? unscaledDelta : scaledDelta); }
            catch (Exception e)
            {
                t.KillSilently();
                (Runtime.CurrentOrNull?.Log ?? Logger.Fallback).Error($"a tween failed and was stopped: {e}");
            }
        }
        _tweens.RemoveAll(static t => t.IsKilled);
    }

    public T Add<T>(T tween) where T : Tween
    {
        tween.Runner = this;
        _tweens.Add(tween);
        return tween;
    }

    internal void Detach(Tween t)
    {
        _tweens.Remove(t);
        t.Runner = null;
    }

    private static bool Matches(Tween t, object key) => !t.IsKilled && (Equals(t.Id, key) || ReferenceEquals(t.Target, key));

    /// <summary>Kills every tween with this target or id; with <paramref name="complete"/> each jumps to its end first.
    /// Returns how many were killed.</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
            if (Matches(_tweens[i], targetOrId)) { _tweens[i].Kill(complete); n++; }
        return n;
    }

    public void KillAll(bool complete = false)
    {
        for (int i = 0; i < _tweens.Count; i++) _tweens[i].Kill(complete);
    }

    /// <summary>Kills every tween but those with the id <paramref name="keptId"/>, which go on as they were.</summary>
    public void KillAllExcept(object keptId, bool complete = false)
    {
        for (int i = 0; i < _tweens.Count; i++)
            if (!Equals(_tweens[i].Id, keptId)) _tweens[i].Kill(complete);
    }

    public int Complete(object targetOrId) => ForEach(targetOrId, static t => t.Complete());
    public int Pause(object targetOrId) => ForEach(targetOrId, static t => t.Pause());
    public int Play(object targetOrId) => ForEach(targetOrId, static t => t.Play());
    public int TogglePause(object targetOrId) => ForEach(targetOrId, static t => t.TogglePause());

    /// <summary>Toggles every tween: paused ones resume, playing ones pause.</summary>
    public void TogglePauseAll()
    {
        for (int i = 0; i < _tweens.Count; i++)
            if (!_tweens[i].IsKilled) _tweens[i].TogglePause();
    }
    public int PlayForward(object targetOrId) => ForEach(targetOrId, static t => t.PlayForward());
    public int PlayBackward(object targetOrId) => ForEach(targetOrId, static t => t.PlayBackward());
    public int Restart(object targetOrId) => ForEach(targetOrId, static t => t.Restart());

    public bool IsTweening(object targetOrId)
    {
        foreach (var t in _tweens) if (Matches(t, targetOrId) && t.IsPlaying) return true;
        return false;
    }

    private int ForEach(object key, Action<Tween> action)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
            if (Matches(_tweens[i], key)) { action(_tweens[i]); n++; }
        return n;
    }
}
