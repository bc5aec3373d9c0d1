namespace Encore.Engine.Rendering;

/// <summary>
/// Pictures of what was drawn, for the current runtime. Captures are answered once the frame is drawn, before
/// the end-of-frame waits resume; headless they are black pictures of the screen's (or texture's) size.
/// </summary>
public static class ScreenCapture
{
    private static RenderWorld World => RenderWorld.Of(Runtime.Current);

    /// <summary>The whole frame, as drawn this frame.</summary>
    public static void CaptureFrame(Action<Texture2D> done) => World.CaptureFrame(done);

    public static Task<Texture2D> CaptureFrameAsync()
    {
        var source = new TaskCompletionSource<Texture2D>();
        World.CaptureFrame(source.SetResult);
        return source.Task;
    }

    /// <summary>A camera's picture: its render texture after this frame's drawing (the whole frame when it draws to the screen).</summary>
    public static void CaptureCamera(Camera camera, Action<Texture2D> done)
    {
        if (camera.TargetTexture is { } target) World.CaptureTexture(target, done);
        else World.CaptureFrame(done);
    }

    /// <summary>Saves this frame as PNG (or JPEG for a .jpg or .jpeg path) once it is drawn.</summary>
    public static void CaptureScreenshot(string path)
    {
        var log = Runtime.Current.Log;
        World.CaptureFrame(t =>
        {
            try { t.SaveToFile(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                log.Error($"cannot save the screenshot {path}: {e.Message}");
            }
        });
    }
}
