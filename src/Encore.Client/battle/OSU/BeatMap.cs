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
        string? line;
        while ((line = reader.ReadLine()) is not null)
        {
            lineNumber++;
            if (lineNumber == 1 && line.StartsWith('\uFEFF')) line = line[1..];
            if (line.Length == 0) continue;
            // Comment lines are part of the format, in any section.
            if (line.StartsWith("//", StringComparison.Ordinal)) continue;

            if (line[0] == '[' && line[^1] == ']')
            {
                string name = line.Trim('[').Trim(']');
                if (SectionsByName.TryGetValue(name, out var named))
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
                ParseLine(section, line);
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                throw new BeatmapDecodeException(lineNumber, line, e);
            }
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
