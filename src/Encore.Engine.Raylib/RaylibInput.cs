using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Encore.Engine.Hosting;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Encore.Engine.Raylib;

/// <summary>
/// The window's input, stamped as it is seen. The window's key, button and cursor callbacks are taken over (and
/// passed on to Raylib's own, so its state stays right): each key or button change is stamped on the input clock the
/// moment the window reports it, and kept in order, so a press and release between two frames are both kept. The
/// frame's wait polls the window every millisecond (<see cref="Poll"/>), so a change is seen within about a
/// millisecond of when the window could report it; only the frame's own drawing is blind. Where the callbacks cannot
/// be reached (see <see cref="GlfwSymbols"/>), each poll compares the keys and buttons with the last poll's, and
/// Raylib's queue of key presses catches a key pressed and released within one poll.
/// </summary>
internal static unsafe class RaylibInput
{
    private const int GlfwPress = 1, GlfwRelease = 0;

    // The window's callbacks are plain native functions with no room for a context: one window per process, so the
    // events go to one list, read by the main thread (the callbacks run inside its polls).
    private static readonly List<InputEvent> s_events = new(64);
    private static IntPtr s_previousKey, s_previousButton, s_previousCursor;
    private static Vector2 s_cursor;
    private static bool s_hooked;

    private static readonly bool[] s_keys = new bool[512];
    private static readonly bool[] s_buttons = new bool[3];
    private static KeyCode[] s_polled = [];

    public static bool Hooked => s_hooked;

    public static double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>Takes over the window's callbacks when it can; otherwise input is compared poll by poll.</summary>
    public static void Open(KeyCode[] polledKeys)
    {
        s_polled = polledKeys;
        s_events.Clear();
        s_cursor = RL.GetMousePosition();
        var window = (IntPtr)RL.GetWindowHandle();
        var f = window == IntPtr.Zero ? null : GlfwSymbols.Find("glfwSetKeyCallback", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback");
        if (f is null) { s_hooked = false; return; }
        var setKey = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)f[0];
        var setButton = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)f[1];
        var setCursor = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)f[2];
        s_previousKey = setKey(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)&OnKey);
        s_previousButton = setButton(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
        s_previousCursor = setCursor(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)&OnCursor);
        s_hooked = true;
    }

    public static void Close()
    {
        s_hooked = false;
        s_events.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if ((action == GlfwPress || action == GlfwRelease) && (uint)key < 512)
            s_events.Add(new InputEvent(action == GlfwPress ? InputEventKind.KeyDown : InputEventKind.KeyUp, key, s_cursor, Now));
        if (s_previousKey != IntPtr.Zero)
            ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)s_previousKey)(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if ((action == GlfwPress || action == GlfwRelease) && (uint)button < 3)
            s_events.Add(new InputEvent(action == GlfwPress ? InputEventKind.ButtonDown : InputEventKind.ButtonUp, button, s_cursor, Now));
        if (s_previousButton != IntPtr.Zero)
            ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)s_previousButton)(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCursor(IntPtr window, double x, double y)
    {
        s_cursor = new Vector2((float)x, (float)y);
        if (s_previousCursor != IntPtr.Zero)
            ((delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)s_previousCursor)(window, x, y);
    }

    /// <summary>Polls the window once: with the callbacks in place they stamp what comes; without them the keys and
    /// buttons are compared with the last poll's.</summary>
    public static void Poll()
    {
        RL.PollInputEvents();
        if (!s_hooked) Compare();
    }

    /// <summary>Called after every poll of the window, Raylib's own in its frame end included.</summary>
    public static void AfterPoll()
    {
        if (!s_hooked) Compare();
    }

    private static void Compare()
    {
        double now = Now;
        var pointer = RL.GetMousePosition();
        // A key pressed and let go within one poll is in Raylib's queue of presses but no longer down.
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            if ((uint)k >= 512) continue;
            if (s_keys[k]) s_events.Add(new InputEvent(InputEventKind.KeyUp, k, pointer, now));
            s_events.Add(new InputEvent(InputEventKind.KeyDown, k, pointer, now));
            s_keys[k] = true;
        }
        foreach (var key in s_polled)
        {
            int k = (int)key;
            bool down = RL.IsKeyDown((KeyboardKey)k);
            if (down == s_keys[k]) continue;
            s_keys[k] = down;
            s_events.Add(new InputEvent(down ? InputEventKind.KeyDown : InputEventKind.KeyUp, k, pointer, now));
        }
        for (int b = 0; b < 3; b++)
        {
            bool down = RL.IsMouseButtonDown((MouseButton)b);
            if (down == s_buttons[b]) continue;
            s_buttons[b] = down;
            s_events.Add(new InputEvent(down ? InputEventKind.ButtonDown : InputEventKind.ButtonUp, b, pointer, now));
        }
    }

    /// <summary>Hands the changes seen since the last frame to the frame's input, in order.</summary>
    public static void Deliver(InputState input)
    {
        foreach (var e in s_events)
        {
            if (e.IsKey) input.PushKey((KeyCode)e.Code, e.IsDown, e.Time);
            else input.PushButton(e.Code, e.IsDown, e.Position, e.Time);
        }
        s_events.Clear();
    }
}
