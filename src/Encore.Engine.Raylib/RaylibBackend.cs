using System.Diagnostics;
using System.Numerics;
using Encore.Engine.Audio;
using Encore.Engine.Hosting;
using Encore.Engine.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Encore.Engine.Raylib;

/// <summary>The window backend: a resizable 1280×720 window with vsync, input read from the window,
/// and the frame drawn with the engine's render layers.</summary>
public sealed partial class RaylibBackend : IBackend, IRenderer, IAudioBackend
{
    private static readonly KeyCode[] PolledKeys = KeysToPoll();
    // Plain loops over the untyped list: a query over the enum would be compiled on the spot, in the first frame.
    private static KeyCode[] KeysToPoll()
    {
        var all = (KeyCode[])Enum.GetValues(typeof(KeyCode));
        int count = 0;
        foreach (var k in all) if (k != KeyCode.None) count++;
        var keys = new KeyCode[count];
        count = 0;
        foreach (var k in all) if (k != KeyCode.None) keys[count++] = k;
        return keys;
    }

    private string? _screenshotPath;
    private bool _open;
    private Scene3DRenderer? _scene3D;

    public RaylibBackend(string title = "Encore", int width = 1280, int height = 720)
    {
        Title = title;
        InitialWidth = width;
        InitialHeight = height;
    }

    public string Title { get; }
    public int InitialWidth { get; }
    public int InitialHeight { get; }
    public string Name => "raylib";
    public bool IsHeadless => false;
    public int ScreenWidth => _open ? Raylib_cs.Raylib.GetScreenWidth() : InitialWidth;
    public int ScreenHeight => _open ? Raylib_cs.Raylib.GetScreenHeight() : InitialHeight;
    /// <summary>When set, every frame lasts this many seconds of game time whatever the wall clock says, so a
    /// recording or a scripted run plays the same on a busy machine, only slower; null follows the wall clock.</summary>
    public float? FrameDelta { get; set; }

    public bool CloseRequested => _open && Raylib_cs.Raylib.WindowShouldClose();

    /// <summary>True when a display is reachable: X11 or Wayland on Linux, always elsewhere.</summary>
    public static bool DisplayAvailable()
    {
        if (!OperatingSystem.IsLinux()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    public void Open(Runtime runtime)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib_cs.Raylib.InitWindow(InitialWidth, InitialHeight, Title);
        if (!Raylib_cs.Raylib.IsWindowReady())
            throw new InvalidOperationException("the window could not be opened");
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        // The frame's pace is kept in WaitForNextFrame, not by Raylib, whose wait inside EndDrawing could only sleep.
        Raylib_cs.Raylib.SetTargetFPS(0);
        _frameStart = Stopwatch.GetTimestamp();
        _log = runtime.Log;
        _open = true;
        RaylibInput.Open(PolledKeys);
        DeviceMemory.WindowOpened();
        _scene3D = new Scene3DRenderer(runtime);
    }

    /// <summary>The input clock: the process's high-resolution timer, in seconds.</summary>
    public double InputClock => RaylibInput.Now;

    public float BeginFrame(InputState input)
    {
        if (_scrollBeforeWait != Vector2.Zero) input.AddScroll(_scrollBeforeWait);
        foreach (int c in _typedBeforeWait) input.AddTypedChar(c);
        _scrollBeforeWait = Vector2.Zero;
        _typedBeforeWait.Clear();
        // The changes seen while waiting (and while drawing), each at the moment it was seen; then the states as
        // they are now, which only add a change the window did not report.
        RaylibInput.Deliver(input);
        foreach (var key in PolledKeys) input.SetKey(key, Raylib_cs.Raylib.IsKeyDown((KeyboardKey)(int)key));
        input.SetPointer(Raylib_cs.Raylib.GetMousePosition());
        input.SetPointerButton(0, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetPointerButton(1, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetPointerButton(2, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Middle));
        input.AddScroll(Raylib_cs.Raylib.GetMouseWheelMoveV());
        for (int c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed()) input.AddTypedChar(c);
        input.Commit(RaylibInput.Now);
        return FrameDelta ?? _frameSeconds;
    }

    private readonly RepeatedFault _cameraFault = new("drawing the 3D cameras");
    private readonly Dictionary<IRenderLayer, RepeatedFault> _layerFaults = new(ReferenceEqualityComparer.Instance);

    private RepeatedFault LayerFault(IRenderLayer layer)
    {
        if (!_layerFaults.TryGetValue(layer, out var fault)) _layerFaults[layer] = fault = new RepeatedFault($"drawing {layer.GetType().Name}");
        return fault;
    }

    public void Render(Runtime runtime)
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(RColor.Black);
        // 3D cameras first, by depth, each over its camera canvases; the 2D layers (UI) draw over them.
        try { PrepareUi(runtime); _scene3D?.Draw(); }
        catch (Exception e) { _cameraFault.Report(runtime.Log, e); }
        var layers = RenderLayers.For(runtime);
        for (int i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            try { layer.Draw(this); }
            catch (Exception e) { LayerFault(layer).Report(runtime.Log, e); }
        }
        _scene3D?.CompleteCaptures();
        if (_screenshotPath is not null)
        {
            // Flush the batched draws, then read the back buffer before it is presented.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib_cs.Raylib.LoadImageFromScreen();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_screenshotPath))!);
            if (!Raylib_cs.Raylib.ExportImage(image, _screenshotPath)) runtime.Log.Error($"cannot save the screenshot {_screenshotPath}");
            Raylib_cs.Raylib.UnloadImage(image);
            _screenshotPath = null;
        }
        Raylib_cs.Raylib.EndDrawing();
        long released = DeviceMemory.Resident.Released;
        DeviceMemory.Resident.EndFrame();
        if (DeviceMemory.Resident.Released != released) NativeHeap.GiveBackFreePages();
        RaylibInput.AfterPoll();
    }

    /// <summary>
    /// Waits out the rest of the frame as Raylib's own pacing did (the frame lasts 1/target from the end of the last
    /// wait, the time a vertical-sync swap blocked included), but runs work posted to the main thread meanwhile: an
    /// await whose task finishes during the wait goes on at once instead of in the next frame's continuations pass,
    /// so a chain of short awaits is not held a frame at each one.
    /// </summary>
    public void WaitForNextFrame(Runtime runtime)
    {
        if (!_open) return;
        // EndDrawing polled the input. Its typed characters and wheel turns live only until the next poll; keep
        // them for BeginFrame.
        KeepTypedAndWheel();
        // Without a target the window keeps to a display's usual rate: with no vertical sync (a virtual screen)
        // frames would run as fast as they can.
        int target = runtime.TargetFrameRate > 0 ? runtime.TargetFrameRate : DefaultFrameRate;
        long deadline = _frameStart + Stopwatch.Frequency / target;
        // Poll the window about every millisecond while waiting, so each change is stamped about when it happened,
        // sleeping between polls (a wait of whole milliseconds would poll too seldom, a spin would burn a core); the
        // last stretch before the deadline is waited out as before, which ends closer to it.
        long step = Stopwatch.Frequency / PollsPerSecond;
        while (true)
        {
            long t = Stopwatch.GetTimestamp();
            if (t >= deadline) break;
            runtime.Context.RunPosted(deadline);
            RaylibInput.Poll();
            KeepTypedAndWheel();
            t = Stopwatch.GetTimestamp();
            if (deadline - t > 2 * step && ShortSleep.Sleep(PollSleepMicroseconds)) continue;
            runtime.Context.RunPostedUntil(Math.Min(deadline, t + step));
        }
        // The frame's length runs from the end of one wait to the end of the next, as Raylib's own pacing measured
        // it. Raylib's GetFrameTime no longer would: with no target of its own it measures from one EndDrawing to
        // the next, which moves with where in the frame the work fell (a heavy frame after a light one reads short).
        long now = Stopwatch.GetTimestamp();
        _frameSeconds = (float)((double)(now - _frameStart) / Stopwatch.Frequency);
        _frameStart = now;
        RaylibInput.Poll();
    }

    /// <summary>True when the window's own input callbacks stamp each change; false when changes are found by
    /// comparing poll with poll.</summary>
    public static bool InputCallbacksReached => RaylibInput.Hooked;

    /// <summary>How often the frame's wait polls the window, at least.</summary>
    public const int PollsPerSecond = 1000;

    /// <summary>The sleep between two polls; with the poll itself a little under a millisecond.</summary>
    private const int PollSleepMicroseconds = 700;

    private void KeepTypedAndWheel()
    {
        for (int c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed()) _typedBeforeWait.Add(c);
        _scrollBeforeWait += Raylib_cs.Raylib.GetMouseWheelMoveV();
    }

    public void RequestScreenshot(string path) => _screenshotPath = path;

    /// <summary>When the last frame's wait ended: the next frame is due one frame's length after it.</summary>
    private long _frameStart;
    private float _frameSeconds;
    private readonly List<int> _typedBeforeWait = new();
    private Vector2 _scrollBeforeWait;

    /// <summary>Frames per second while the game asks for no rate of its own.</summary>
    public const int DefaultFrameRate = 60;

    /// <summary>Opens Raylib's sound device; null when the machine has none.</summary>
    public IAudioDevice? OpenAudio(Logger log) => RaylibAudioDevice.Open(log);

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        RaylibInput.Close();
        DisposeUi();
        _scene3D?.Dispose();
        _scene3D = null;
        DeviceMemory.WindowClosing();
        Raylib_cs.Raylib.CloseWindow();
    }

    // ---- IRenderer ----

    int IRenderer.Width => ScreenWidth;
    int IRenderer.Height => ScreenHeight;

    public static RColor ToRaylib(Rendering.Color c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));
}
