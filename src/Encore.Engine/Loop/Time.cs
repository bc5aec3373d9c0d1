/*
 * Forwards each property to the clock of whichever runtime is current at the moment of the call,
 * holding no state itself.
 */
namespace Encore.Engine.Loop;

/// <summary>The current runtime's clock, for game code that reads time the usual way.</summary>
public static class Time
{
    private static GameClock Clock => Runtime.Current.Clock;

    /// <summary>
    /// During a fixed step this returns the fixed step length, so shared movement code scales
    /// correctly from either update.
    /// </summary>
    public static float DeltaTime => Clock.InFixedStep ? Clock.FixedDeltaTime : Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float SmoothDeltaTime => Clock.SmoothDeltaTime;
    /// <summary>
    /// Narrowed to float: near 100,000 seconds, neighbouring values are about 0.008 apart.
    /// </summary>
    public static float TimeSinceStart => (float)Clock.Time;
    public static float UnscaledTime => (float)Clock.UnscaledTime;
    public static float RealtimeSinceStartup => (float)Clock.RealtimeSinceStartup;
    public static int FrameCount => Clock.FrameCount;
    public static float FixedDeltaTime { get => Clock.FixedDeltaTime; set => Clock.FixedDeltaTime = value; }
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
}
