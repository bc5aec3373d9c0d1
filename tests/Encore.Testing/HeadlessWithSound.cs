/*
 * Wraps a headless backend so a runtime can be given a chosen audio device: OpenAudio answers with
 * that device, and every other member passes straight to the inner backend.
 */
using Encore.Engine;
using Encore.Engine.Audio;
using Encore.Engine.Headless;
using Encore.Engine.Hosting;

namespace Encore.Testing;

/// <summary>The headless backend with a stand-in sound device: frames, input clock and screen as its own.</summary>
internal sealed class HeadlessWithSound(HeadlessBackend inner, IAudioDevice audio) : IBackend, IAudioBackend
{
    public string Name => inner.Name;
    public bool IsHeadless => inner.IsHeadless;
    public int ScreenWidth => inner.ScreenWidth;
    public int ScreenHeight => inner.ScreenHeight;
    public bool CloseRequested => inner.CloseRequested;
    public double InputClock => inner.InputClock;

    /// <summary>
    /// Hands over the same instance on every call and leaves the log unused; Dispose below reaches
    /// only the inner backend.
    /// </summary>
    public IAudioDevice? OpenAudio(Logger log) => audio;

    public void Open(Runtime runtime) => inner.Open(runtime);
    public float BeginFrame(InputState input) => inner.BeginFrame(input);
    public void Render(Runtime runtime) => inner.Render(runtime);
    public void WaitForNextFrame(Runtime runtime) => ((IBackend)inner).WaitForNextFrame(runtime);
    public void RequestScreenshot(string path) => inner.RequestScreenshot(path);
    public void Dispose() => inner.Dispose();
}
