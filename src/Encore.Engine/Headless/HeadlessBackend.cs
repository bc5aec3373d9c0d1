using Encore.Engine.Hosting;

namespace Encore.Engine.Headless;

/// <summary>
/// No window, no sound: each frame lasts <see cref="FrameDelta"/> seconds exactly, so tests are
/// deterministic. Scripts drive <see cref="InputState"/> between frames. The input clock is stepped with the frames:
/// a frame reads its input at the sum of the frame times so far, and a script stamps a change it pushes between two
/// frames with any time between their reads.
/// </summary>
public sealed class HeadlessBackend(int width = 1280, int height = 720) : IBackend
{
    public string Name => "headless";
    public bool IsHeadless => true;
    public int ScreenWidth { get; set; } = width;
    public int ScreenHeight { get; set; } = height;
    public bool CloseRequested => false;

    /// <summary>Seconds each frame lasts; tests may change it between frames.</summary>
    public float FrameDelta { get; set; } = 1f / 60f;

    public int FramesRendered { get; private set; }

    /// <summary>The stepped input clock: the time the last frame read its input.</summary>
    public double InputClock { get; private set; }

    public void Open(Runtime runtime) { }

    public float BeginFrame(InputState input)
    {
        InputClock += FrameDelta;
        input.Commit(InputClock);
        return FrameDelta;
    }

    public void Render(Runtime runtime) => FramesRendered++;

    public void RequestScreenshot(string path) { }

    public void Dispose() { }
}
