using Encore.Engine.Hosting;

namespace Encore.Engine.Headless;

/// <summary>
/// No window, no sound: each frame lasts <see cref="FrameDelta"/> seconds exactly, so tests are
/// deterministic. Scripts drive <see cref="InputState"/> between frames.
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

    public void Open(Runtime runtime) { }

    public float BeginFrame(InputState input)
    {
        input.Commit();
        return FrameDelta;
    }

    public void Render(Runtime runtime) => FramesRendered++;

    public void RequestScreenshot(string path) { }

    public void Dispose() { }
}
