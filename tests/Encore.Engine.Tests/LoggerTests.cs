/*
 * Checks two promises of the logging code: text from outside cannot break a log entry over several
 * lines, and a recurring fault does not flood the log. The first test reads back a real file in a
 * temporary directory; the second needs no file and collects messages through the Written event.
 */
using Encore.Engine;

namespace Encore.Engine.Tests;

public sealed class LoggerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so every case has its own directory and
    /// client.log.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("encore-log").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    // text from outside → how it reads in the log line
    [Theory]
    [InlineData("bob\n12:00:00.000 [Error] forged", @"bob\n12:00:00.000 [Error] forged")]
    [InlineData("a\r\nb\tc", @"a\r\nb\tc")]
    [InlineData("\u001b[2Jcleared", @"\u001b[2Jcleared")]
    [InlineData("line\u2028sep\u0085", @"line\u2028sep\u0085")]
    [InlineData("张三 C:\\path", "张三 C:\\path")]
    public void OutsideTextIsWrittenOnOneLine(string name, string shown)
    {
        string path = Path.Combine(_dir, "client.log");
        LogEntry? seen = null;
        // The logger is disposed before the file is read, so its output is complete and the file
        // is released.
        using (var log = new Logger(console: false, filePath: path))
        {
            log.Written += e => seen = e;
            log.Info($"account login {name}");
        }
        var lines = File.ReadAllLines(path);
        Assert.Single(lines);
        Assert.EndsWith($"[Info] account login {shown}", lines[0]);
        // Subscribers get the message unescaped; only the written line has control characters
        // replaced.
        Assert.Equal($"account login {name}", seen?.Message);
    }

    // failures → the lines written
    [Theory]
    [InlineData(1, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(999, 3)]
    [InlineData(1000, 4)]
    public void AFaultThatRecursIsLoggedOnceWithItsStackThenByCount(int failures, int lines)
    {
        var seen = new List<string>();
        using var log = new Logger(console: false, filePath: null);
        log.Written += e => seen.Add(e.Message);
        var fault = new RepeatedFault("drawing the stage");
        for (int i = 0; i < failures; i++) fault.Report(log, new InvalidOperationException("no mesh"));
        Assert.Equal(lines, seen.Count);
        Assert.StartsWith("drawing the stage failed: System.InvalidOperationException: no mesh", seen[0]);
        // Lines come at failures 1, 10, 100 and 1000, so 999 failures give three lines, the last
        // saying 100 times.
        if (lines > 1) Assert.StartsWith($"drawing the stage has failed {Math.Pow(10, lines - 1)} times", seen[^1]);
        Assert.Equal(failures, fault.Count);
    }
}
