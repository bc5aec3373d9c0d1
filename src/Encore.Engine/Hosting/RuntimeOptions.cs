namespace Encore.Engine.Hosting;

public enum Platform { Desktop, Android, IPhone }

/// <summary>How a runtime is set up: its folders, platform and logging.</summary>
public sealed record RuntimeOptions
{
    /// <summary>Per-user folder for saved data; null picks the user's application data folder.</summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>Folder of data shipped with the program; null picks "packaged" beside the executable.</summary>
    public string? PackagedDataPath { get; init; }

    public Platform Platform { get; init; } = Platform.Desktop;

    /// <summary>Development mode: assets are read from the packaged folder, as in an editor.</summary>
    public bool IsEditor { get; init; }

    public bool LogToConsole { get; init; } = true;

    /// <summary>Keep a log file in the persistent folder.</summary>
    public bool LogToFile { get; init; } = true;

    public LogLevel LogLevel { get; init; } = LogLevel.Info;

    /// <summary>How far (s) the sound device's reported position runs ahead of the sound heard, where the device
    /// cannot tell or tells it wrong (a headless run's setting); null takes the device's own.</summary>
    public double? AudioOutputLatency { get; init; }

    /// <summary>Sees every log entry from the runtime's creation on (tests record the log this way).</summary>
    public Action<LogEntry>? LogObserver { get; init; }
}
