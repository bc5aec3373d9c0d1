namespace Encore.Engine.Hosting;

/// <summary>
/// What the runtime needs from a platform: a frame's delta and input, a place to draw, a screen size.
/// The headless backend runs without a window for tests; the window backend lives in Encore.Engine.Raylib.
/// </summary>
public interface IBackend : IDisposable
{
    string Name { get; }

    /// <summary>True when nothing is drawn and no sound is played.</summary>
    bool IsHeadless { get; }

    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>Set when the user asks to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>
    /// Seconds now on the clock input events are stamped with (<see cref="InputEvent.Time"/>,
    /// <see cref="InputState.ReadTime"/>); only differences on it mean anything. The audio system stamps the music
    /// position it reads on the same clock, so a press converts to the music's time.
    /// </summary>
    double InputClock => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;

    /// <summary>Called once, before the first frame.</summary>
    void Open(Runtime runtime);

    /// <summary>Starts a frame: returns the real seconds since the last frame and commits the input state at the input
    /// clock's time of reading (<see cref="InputState.Commit(double)"/>).</summary>
    float BeginFrame(InputState input);

    /// <summary>Draws the frame and presents it.</summary>
    void Render(Runtime runtime);

    /// <summary>
    /// Called last in a frame, after its end-of-frame waits. A backend that keeps a frame rate waits out the rest
    /// of the frame here, running work posted to the main thread as it arrives
    /// (<see cref="Loop.MainThreadContext.RunPostedUntil"/>) instead of sleeping; one that keeps no pace returns.
    /// </summary>
    void WaitForNextFrame(Runtime runtime) { }

    /// <summary>Saves the next drawn frame as a PNG file (a no-op where nothing is drawn).</summary>
    void RequestScreenshot(string path);
}
