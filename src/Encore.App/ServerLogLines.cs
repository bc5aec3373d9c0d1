using System.Text;
using Encore.Engine;

namespace Encore.App;

/// <summary>
/// The output of the built-in servers' log queue (<see cref="Encore.LocalServer.Net.QueuedLog"/>): the text its thread
/// writes is cut back into lines and each given to the game's log, the resource server's at Debug and the others at
/// Info. The game's log writes to the console and its file as it is called; the queue keeps that off the servers'
/// request handling.
/// </summary>
internal sealed class ServerLogLines(Logger log) : TextWriter
{
    /// <summary>The prefix of the resource server's lines, logged at Debug.</summary>
    public const string Resources = "[resources] ";

    private readonly StringBuilder _line = new();

    public override Encoding Encoding => Encoding.UTF8;

    public override void Write(char value)
    {
        if (value == '\n') Flush();
        else if (value != '\r') _line.Append(value);
    }

    public override void Write(ReadOnlySpan<char> buffer)
    {
        while (!buffer.IsEmpty)
        {
            int end = buffer.IndexOf('\n');
            if (end < 0)
            {
                _line.Append(buffer);
                return;
            }
            _line.Append(buffer[..end]);
            if (_line.Length > 0 && _line[^1] == '\r') _line.Length--;
            Put();
            buffer = buffer[(end + 1)..];
        }
    }

    public override void Write(string? value) => Write(value.AsSpan());

    public override void Write(char[] buffer, int index, int count) => Write(buffer.AsSpan(index, count));

    private void Put()
    {
        string line = _line.ToString();
        _line.Clear();
        log.Write(line.StartsWith(Resources, StringComparison.Ordinal) ? LogLevel.Debug : LogLevel.Info, line);
    }

    // The queue flushes once caught up; every line it wrote ended, so nothing is left half.
    public override void Flush()
    {
        if (_line.Length > 0) Put();
    }
}
