namespace Encore.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogEntry(DateTime Time, LogLevel Level, string Message);

/// <summary>
/// Plain-text log with levels, to the console and (when given a path) a file, one line per entry: control characters
/// in a message are written as escapes (<see cref="LogText"/>), so text from outside cannot forge lines. Thread-safe.
/// <see cref="Written"/> lets tests and tools observe every entry as it was given.
/// </summary>
public sealed class Logger : IDisposable
{
    private readonly object _gate = new();
    private StreamWriter? _file;

    /// <summary>Used by code running outside any runtime (tools, the packer, static helpers).</summary>
    public static Logger Fallback { get; } = new(console: true, filePath: null);

    public Logger(bool console, string? filePath)
    {
        Console = console;
        if (filePath is not null)
        {
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(filePath)!);
                _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                FilePath = filePath;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                System.Console.Error.WriteLine($"[Warning] cannot open the log file {filePath}: {e.Message}");
            }
        }
    }

    public bool Console { get; set; }

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public string? FilePath { get; }

    public event Action<LogEntry>? Written;

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(DateTime.Now, level, message);
        string line = $"{entry.Time:HH:mm:ss.fff} [{level}] {LogText.Escape(message)}";
        lock (_gate)
        {
            if (Console) (level >= LogLevel.Warning ? System.Console.Error : System.Console.Out).WriteLine(line);
            _file?.WriteLine(line);
        }
        Written?.Invoke(entry);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}

/// <summary>The current runtime's log (or the fallback log outside a runtime).</summary>
public static class Log
{
    private static Logger Current => Runtime.CurrentOrNull?.Log ?? Logger.Fallback;

    public static void Debug(string message) => Current.Debug(message);
    public static void Info(string message) => Current.Info(message);
    public static void Warning(string message) => Current.Warning(message);
    public static void Error(string message) => Current.Error(message);
}
