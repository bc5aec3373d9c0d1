using Encore.Engine;

namespace Encore;

/// <summary>
/// The rewarded-video side the home screen talks to: play a video when one is ready, and hear that a video is
/// showing and that it earned its reward. On this desktop no advertising SDK runs, so the default stand-in "shows"
/// a video at once and rewards it on the next frame; the platform bridge replaces <see cref="Play"/> and raises
/// the two events when its own stand-in lands.
/// </summary>
public static class RewardedVideo
{
    public const string NoVideoText = "暂无广告,请稍后重试";

    private sealed class State
    {
        public Func<bool>? Play;
        public Action? Showing, Rewarded;
    }

    private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();
    private static State S => s_state.Value!;

    /// <summary>Starts a video; false when none is ready. Null uses the desktop stand-in.</summary>
    public static Func<bool>? Play { get => S.Play; set => S.Play = value; }

    public static event Action? OnShowing { add => S.Showing += value; remove => S.Showing -= value; }

    public static event Action? OnRewarded { add => S.Rewarded += value; remove => S.Rewarded -= value; }

    public static void RaiseShowing() => S.Showing?.Invoke();

    public static void RaiseRewarded() => S.Rewarded?.Invoke();

    /// <summary>Plays a rewarded video: nothing while the tutorial runs; the box <see cref="NoVideoText"/> when none is ready.</summary>
    public static void ShowRewardedVideo()
    {
        if (UiLinks.Guide().IsGuide) return;
        bool started = S.Play is { } play ? play() : StandIn();
        if (!started) MessageBox.Show(NoVideoText);
    }

    private static bool StandIn()
    {
        RaiseShowing();
        _ = RewardNextFrame();
        return true;
    }

    private static async Task RewardNextFrame()
    {
        await Runtime.Current.NextFrame();
        RaiseRewarded();
    }
}
