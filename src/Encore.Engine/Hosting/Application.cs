namespace Encore.Engine.Hosting;

/// <summary>The current runtime's application services, for game code that reads them the usual way.</summary>
public static class Application
{
    public static string PersistentDataPath => Runtime.Current.Folders.Persistent;
    public static string PackagedDataPath => Runtime.Current.Folders.Packaged;
    public static Platform Platform => Runtime.Current.Platform;
    public static bool IsEditor => Runtime.Current.Options.IsEditor;
    public static bool IsHeadless => Runtime.Current.Backend.IsHeadless;
    public static void Quit() => Runtime.Current.Quit();

    /// <summary>The frame rate the game asks for (<see cref="Runtime.TargetFrameRate"/>).</summary>
    public static int TargetFrameRate
    {
        get => Runtime.Current.TargetFrameRate;
        set => Runtime.Current.TargetFrameRate = value;
    }

    /// <summary>The rendering quality level (<see cref="Runtime.QualityLevel"/>).</summary>
    public static int QualityLevel
    {
        get => Runtime.Current.QualityLevel;
        set => Runtime.Current.QualityLevel = value;
    }
}
