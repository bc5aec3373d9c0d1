using System.Numerics;
using Raylib_cs;

namespace Encore.Bench;

/// <summary>
/// The start-up bench's baseline, run as a process of its own: a Raylib window opened as the game opens its own, the
/// game's font file loaded by Raylib, one frame drawn with it. Prints "first frame" once that frame is on the screen.
/// </summary>
internal static class BareRaylibWindow
{
    public const string Argument = "--bare-raylib-window";
    public const string FirstFrame = "first frame";

    public static int Run(string fontFile)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "bare Raylib");
        var font = Raylib.LoadFontEx(fontFile, 32, null, 0);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(26, 11, 51, 255));
        Raylib.DrawTextEx(font, "Encore", new Vector2(560, 340), 32, 1, Color.White);
        Raylib.EndDrawing();
        Console.WriteLine(FirstFrame);
        // The bench reads the peak memory and ends the process from here.
        while (!Raylib.WindowShouldClose()) { Raylib.BeginDrawing(); Raylib.EndDrawing(); }
        Raylib.UnloadFont(font);
        Raylib.CloseWindow();
        return 0;
    }
}
