namespace Encore.Engine.Tweening;

/// <summary>Fluent settings for any tween; each returns the tween itself.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.Ease = ease; return t; }
    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.Delay = MathF.Max(0f, seconds); return t; }

    /// <summary>Runs <paramref name="loops"/> times (-1 for ever).</summary>
    public static T SetLoops<T>(this T t, int loops, LoopMode mode = LoopMode.Restart) where T : Tween
    {
        t.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        t.LoopMode = mode;
        return t;
    }

    /// <summary>Runs on unscaled time, so it moves while the game is paused or slowed.</summary>
    public static T SetUnscaled<T>(this T t, bool unscaled = true) where T : Tween { t.Unscaled = unscaled; return t; }

    /// <summary>Kept after it completes (so it can be played backward and forward again) when false.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill) where T : Tween { t.AutoKill = autoKill; return t; }

    public static T SetId<T>(this T t, object id) where T : Tween { t.Id = id; return t; }
    public static T SetTarget<T>(this T t, object target) where T : Tween { t.Target = target; return t; }

    /// <summary>Created paused; <see cref="Tween.Play"/> or a play-forward starts it.</summary>
    public static T Paused<T>(this T t) where T : Tween { t.Pause(); return t; }

    public static T OnComplete<T>(this T t, Action call) where T : Tween { t.CompleteCallback += call; return t; }
    public static T OnUpdate<T>(this T t, Action call) where T : Tween { t.UpdateCallback += call; return t; }
    public static T OnKill<T>(this T t, Action call) where T : Tween { t.KillCallback += call; return t; }
    public static T OnStart<T>(this T t, Action call) where T : Tween { t.StartCallback += call; return t; }
}
