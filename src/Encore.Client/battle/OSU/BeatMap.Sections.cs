/*
 * Fills the four key-value records of a beatmap. ParseLine picks the handler for the current
 * section; the handler splits the line with SplitKeyVal and matches the key exactly, case
 * included. An unknown key is ignored, and a repeated key overwrites the earlier value. A number
 * that cannot be read throws, and DecodeBeatmap wraps that exception with the line and its number.
 */
namespace OSU;

public sealed partial class BeatMap
{
    /// <summary>
    /// The type's full range, so ParseInt refuses only int.MinValue on top of what already
    /// overflows an int.
    /// </summary>
    private const int IntLimit = int.MaxValue;
    /// <summary>
    /// 2^31, which a float holds exactly; int.MaxValue has no exact float and rounds to this same
    /// value.
    /// </summary>
    private const float FloatLimit = 2147483648.0f;

    /// <summary>
    /// Splits a trimmed line at the first <paramref name="separator"/>: the key and the value, each trimmed.
    /// A line without the separator has the empty value.
    /// </summary>
    public static (string Key, string Value) SplitKeyVal(string line, char separator = ':')
    {
        var span = line.AsSpan().Trim();
        int at = span.IndexOf(separator);
        if (at < 0) return (span.ToString(), "");
        // Only the first separator splits, so a value may contain more of them: "Title: Re: Start"
        // gives "Title" and "Re: Start".
        return (span[..at].Trim().ToString(), span[(at + 1)..].Trim().ToString());
    }

    public void handleGeneral(string line)
    {
        var (key, value) = SplitKeyVal(line);
        var general = BeatGeneral;
        switch (key)
        {
            case "AudioFilename": general.AudioFilename = value; break;
            case "AudioLeadIn": general.AudioLeadIn = Parsing.ParseInt(value, IntLimit); break;
            case "PreviewTime": general.PreviewTime = Parsing.ParseInt(value, IntLimit); break;
            case "Mode": general.Mode = Parsing.ParseInt(value, IntLimit); break;
            // Only 1 counts as true here and in the two flags below; any other readable number,
            // such as 2, gives false.
            case "Countdown": general.Countdown = Parsing.ParseInt(value, IntLimit) == 1; break;
            case "LetterboxInBreaks": general.LetterboxInBreaks = Parsing.ParseInt(value, IntLimit) == 1; break;
            case "WidescreenStoryboard": general.WidescreenStoryboard = Parsing.ParseInt(value, IntLimit) == 1; break;
        }
    }

    public void handleEditor(string line)
    {
        var (key, value) = SplitKeyVal(line);
        var editor = BeatEditor;
        switch (key)
        {
            case "DistanceSpacing": editor.DistanceSpacing = NonNegative(value); break;
            case "TimelineZoom": editor.TimelineZoom = NonNegative(value); break;
            case "BeatDivisor": editor.BeatDivisor = Parsing.ParseInt(value, IntLimit); break;
            case "GridSize": editor.GridSize = Parsing.ParseInt(value, IntLimit); break;
        }

        // Raises negative numbers to 0, so -1.5 is stored as 0. The limit check runs first, so NaN
        // or a number beyond the limit throws instead of being clamped.
        static float NonNegative(string value)
        {
            float f = (float)Parsing.ParseDouble(value, Parsing.MAX_PARSE_VALUE);
            return f < 0 ? 0 : f;
        }
    }

    public void handleMetadata(string line)
    {
        var (key, value) = SplitKeyVal(line);
        var metadata = BeatMetadata;
        switch (key)
        {
            case "Title": metadata.Title = value; break;
            case "TitleUnicode": metadata.TitleUnicode = value; break;
            case "Artist": metadata.Artist = value; break;
            case "ArtistUnicode": metadata.ArtistUnicode = value; break;
            case "Version": metadata.Version = value; break;
            case "Source": metadata.Source = value; break;
            case "Tags": metadata.Tags = value; break;
            case "BeatmapID": metadata.BeatmapID = Parsing.ParseInt(value, IntLimit); break;
            case "BeatmapSetID": metadata.BeatmapSetID = Parsing.ParseInt(value, IntLimit); break;
        }
    }

    public void handleDifficulty(string line)
    {
        var (key, value) = SplitKeyVal(line);
        var difficulty = BeatDifficulty;
        switch (key)
        {
            case "HPDrainRate": difficulty.HPDrainRate = Parsing.ParseFloat(value, FloatLimit); break;
            case "OverallDifficulty": difficulty.OverallDifficulty = Parsing.ParseFloat(value, FloatLimit); break;
            case "ApproachRate": difficulty.ApproachRate = Parsing.ParseFloat(value, FloatLimit); break;
            // The cast drops the fraction, so 4.7 is stored as 4.
            case "CircleSize": difficulty.CircleSize = (int)Parsing.ParseFloat(value, FloatLimit); break;
            // Read as a double and then narrowed to float; unlike the editor values, a negative
            // number is kept.
            case "SliderMultiplier": difficulty.SliderMultiplier = (float)Parsing.ParseDouble(value, Parsing.MAX_PARSE_VALUE); break;
            case "SliderTickRate": difficulty.SliderTickRate = (float)Parsing.ParseDouble(value, Parsing.MAX_PARSE_VALUE); break;
        }
    }
}
