using Encore.Engine;
using OSU.Define;

namespace OSU;

/// <summary>
/// One battle's beatmap, decoded from the published text format. Four key-value sections fill the records;
/// every hit-object line becomes an <see cref="OsuNodeObject"/> in <see cref="HitObjectQueue"/>, in file order
/// (the battle releases them from the head, so the file must list them by ascending time). Every other section
/// is skipped.
/// </summary>
public sealed partial class BeatMap
{
    private static readonly Dictionary<string, Section> SectionsByName =
        Enum.GetValues<Section>().ToDictionary(s => s.ToString(), StringComparer.Ordinal);

    public BeatmapGeneral BeatGeneral { get; } = new();
    public BeatmapEditor BeatEditor { get; } = new();
    public BeatmapMetadata BeatMetadata { get; } = new();
    public BeatmapDifficulty BeatDifficulty { get; } = new();

    /// <summary>Kept with default values; timing points are not read.</summary>
    public BeatmapTimingPoints BeatTimingPoints { get; } = new();

    public Queue<OsuNodeObject> HitObjectQueue { get; } = new();

    /// <summary>Stays empty; timing points are not read.</summary>
    public List<BeatmapTimingPoints> sTimingPoints { get; } = new();

    /// <summary>Stays 0.</summary>
    public int HitCount { get; set; }

    /// <summary>
    /// Reads every line of <paramref name="reader"/> into this beatmap. The caller owns the reader (UTF-8, so a
    /// byte-order mark is consumed; one left in the text is skipped too). The first unreadable line ends the
    /// decode with a <see cref="BeatmapDecodeException"/>; what was read before it stays.
    /// </summary>
    public void DecodeBeatmap(TextReader reader)
    {
        var section = Section.None;
        int lineNumber = 0;
        // Lines are read as spans of one pooled buffer: a hit-object line (nearly every line of a map) becomes its
        // object without a string of its own; the few lines of the other sections are made strings.
        using var lines = new LineReader(reader);
        while (lines.Next(out var line))
        {
            lineNumber++;
            if (lineNumber == 1 && line.StartsWith('\uFEFF')) line = line[1..];
            if (line.Length == 0) continue;
            // Comment lines are part of the format, in any section.
            if (line.StartsWith("//", StringComparison.Ordinal)) continue;

            if (line[0] == '[' && line[^1] == ']')
            {
                var name = line.Trim('[').Trim(']');
                if (SectionsByName.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(name, out var named))
                {
                    section = named;
                }
                else
                {
                    Log.Error("OSU file TryParse error");
                    section = Section.None;
                }
                continue;
            }

            try
            {
                if (section == Section.HitObjects) HitObjectQueue.Enqueue(Parse(line));
                else if (section is Section.General or Section.Editor or Section.Metadata or Section.Difficulty) ParseLine(section, line.ToString());
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                throw new BeatmapDecodeException(lineNumber, line.ToString(), e);
            }
        }
    }

    /// <summary>The lines of a reader as <see cref="TextReader.ReadLine"/> splits them ("\n", "\r" or "\r\n"), each
    /// a span of one pooled buffer that holds until the next line is asked for.</summary>
    private sealed class LineReader(TextReader reader) : IDisposable
    {
        private char[] _buffer = System.Buffers.ArrayPool<char>.Shared.Rent(16 * 1024);
        private int _start, _end;
        private bool _ended;

        public bool Next(out ReadOnlySpan<char> line)
        {
            while (true)
            {
                var held = _buffer.AsSpan(_start, _end - _start);
                int at = held.IndexOfAny('\r', '\n');
                if (at >= 0 && (held[at] == '\n' || at + 1 < held.Length || _ended))
                {
                    line = held[..at];
                    _start += at + (held[at] == '\r' && at + 1 < held.Length && held[at + 1] == '\n' ? 2 : 1);
                    return true;
                }
                if (at < 0 && _ended)
                {
                    line = held;
                    _start = _end;
                    return held.Length > 0;
                }
                Fill();
            }
        }

        // Moves what is held to the front (into a larger buffer when a line fills it) and reads on after it.
        private void Fill()
        {
            int held = _end - _start;
            if (held == _buffer.Length)
            {
                var larger = System.Buffers.ArrayPool<char>.Shared.Rent(_buffer.Length * 2);
                Array.Copy(_buffer, _start, larger, 0, held);
                System.Buffers.ArrayPool<char>.Shared.Return(_buffer);
                _buffer = larger;
            }
            else if (_start > 0) Array.Copy(_buffer, _start, _buffer, 0, held);
            (_start, _end) = (0, held);
            int read = reader.Read(_buffer, _end, _buffer.Length - _end);
            if (read == 0) _ended = true;
            else _end += read;
        }

        public void Dispose()
        {
            System.Buffers.ArrayPool<char>.Shared.Return(_buffer);
            _buffer = [];
        }
    }

    /// <summary>Hands one non-header line to the current section's handler; lines of unread sections are dropped.</summary>
    public void ParseLine(Section section, string line)
    {
        switch (section)
        {
            case Section.General: handleGeneral(line); break;
            case Section.Editor: handleEditor(line); break;
            case Section.Metadata: handleMetadata(line); break;
            case Section.Difficulty: handleDifficulty(line); break;
            case Section.HitObjects: handleHitObject(line); break;
        }
    }

    public void handleHitObject(string line) => HitObjectQueue.Enqueue(Parse(line));
}
