using System.Numerics;

namespace Encore.Engine.Hosting;

/// <summary>The current runtime's input, for game code that reads input the usual way.</summary>
public static class Input
{
    private static InputState State => Runtime.Current.Input;

    public static bool GetKey(KeyCode key) => State.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);
    public static bool GetMouseButton(int button) => State.GetPointerButton(button);
    public static bool GetMouseButtonDown(int button) => State.GetPointerButtonDown(button);
    public static bool GetMouseButtonUp(int button) => State.GetPointerButtonUp(button);
    public static Vector2 MousePosition => State.PointerPosition;
    public static Vector2 MouseScrollDelta => State.ScrollDelta;
    public static string InputString => State.TypedText;
    public static bool AnyKeyDown => State.AnyKeyDown;

    /// <summary>This frame's key and button changes in order, each stamped on the input clock.</summary>
    public static IReadOnlyList<InputEvent> Events => State.Events;

    /// <summary>When this frame read its input, on the input clock.</summary>
    public static double ReadTime => State.ReadTime;
}

/// <summary>The size of the window (or of the headless screen), in pixels.</summary>
public static class Screen
{
    public static int Width => Runtime.Current.Backend.ScreenWidth;
    public static int Height => Runtime.Current.Backend.ScreenHeight;
}
