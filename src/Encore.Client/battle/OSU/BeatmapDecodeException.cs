namespace OSU;

/// <summary>
/// A beatmap line that could not be read. The message is the cause's own ("Value is too low", "Not a number",
/// the platform's number-format text, ...); the line and its number say where decoding stopped.
/// </summary>
public sealed class BeatmapDecodeException : FormatException
{
    public BeatmapDecodeException(int lineNumber, string line, Exception cause)
        : base(cause.Message, cause)
    {
        LineNumber = lineNumber;
        Line = line;
    }

    /// <summary>One-based number of the offending line.</summary>
    public int LineNumber { get; }

    public string Line { get; }
}
