/*
 * Checks how the osu! text decoder turns lines into settings and notes, which lines it refuses,
 * and how its integer reader applies limits. Most tests pass text through Decode, or a single note
 * line through Single, and read the resulting BeatMap. Tests about failure build the map
 * themselves, because DecodeBeatmap throws partway and the half-filled map must still be
 * inspected. Trickle feeds the same decoder in small reads, to show that line splitting does not
 * depend on how the text arrives. The expected numbers are worked out by hand, so a change to
 * rounding, limits or kind rules shows up here first.
 */
using System.Globalization;
using System.Numerics;
using Encore.Testing;
using OSU;
using OSU.Define;

namespace Encore.Client.Tests.Battle;

public class BeatMapTests
{
    /// <summary>
    /// Returns the map only when the whole text decodes. A BeatmapDecodeException passes straight
    /// through and the map is lost, so tests that need the notes read before a failure must not use
    /// this helper.
    /// </summary>
    private static BeatMap Decode(string text)
    {
        var map = new BeatMap();
        map.DecodeBeatmap(new StringReader(text));
        return map;
    }

    /// <summary>
    /// Wraps the line in its section and fails unless exactly one note results, so a line that is
    /// silently skipped cannot pass as a default node.
    /// </summary>
    private static OsuNodeObject Single(string hitObjectLine) =>
        Assert.Single(Decode("[HitObjects]\n" + hitObjectLine + "\n").HitObjectQueue);

    /// <summary>
    /// Rows hold the text, a reader and the expected value. They pin these rules: a repeated key
    /// keeps its last value, keys are case sensitive, only the first colon splits key from value,
    /// and a missing value leaves an empty string. They also pin conversions: Countdown is true for
    /// 1 but false for 2, a TimelineZoom of -2.5 becomes 0, CircleSize 4.9 is cut to 4, and
    /// 3.59999990463257 lands on the same float as 3.6f. A Creator line is accepted without being
    /// stored.
    /// </summary>
    public static TheoryData<string, Func<BeatMap, object>, object> KeyValueLines => new()
    {
        { "[General]\nAudioLeadIn:   1500  ", m => m.BeatGeneral.AudioLeadIn, 1500 },
        { "[General]\nCountdown: 2", m => m.BeatGeneral.Countdown, false },
        { "[General]\nCountdown: 1", m => m.BeatGeneral.Countdown, true },
        { "[General]\nMode: 1\nMode: 3", m => m.BeatGeneral.Mode, 3 },
        { "[General]\nmode: 3", m => m.BeatGeneral.Mode, 0 },
        { "[General]\nAudioFilename", m => m.BeatGeneral.AudioFilename, "" },
        { "[General]\n  AudioFilename :  song.mp3  ", m => m.BeatGeneral.AudioFilename, "song.mp3" },
        { "[Metadata]\nTags:", m => m.BeatMetadata.Tags, "" },
        { "[Metadata]\nTitle: Part one: the beginning", m => m.BeatMetadata.Title, "Part one: the beginning" },
        { "[Metadata]\nCreator: someone", m => m.BeatMetadata.Creator, "" },
        { "[Metadata]\nBeatmapSetID:241526", m => m.BeatMetadata.BeatmapSetID, 241526 },
        { "[Editor]\nTimelineZoom: -2.5", m => m.BeatEditor.TimelineZoom, 0f },
        { "[Editor]\nDistanceSpacing: 1.8", m => m.BeatEditor.DistanceSpacing, 1.8f },
        { "[Difficulty]\nCircleSize: 4.9", m => m.BeatDifficulty.CircleSize, 4 },
        { "[Difficulty]\nSliderMultiplier:3.59999990463257", m => m.BeatDifficulty.SliderMultiplier, 3.6f },
        // Sections the battle does not read swallow lines that would fail elsewhere.
        { "[Events]\nbad,event\n[Colours]\nCombo1: x\n[General]\nMode: 2", m => m.BeatGeneral.Mode, 2 },
        // A section name must match exactly, brackets doubled are stripped.
        { "[[Metadata]]\nTitle: Doubled", m => m.BeatMetadata.Title, "Doubled" },
        { "\uFEFF[Metadata]\nTitle: After the mark", m => m.BeatMetadata.Title, "After the mark" },
        { "[Metadata]\r\nTitle: Crlf\r\n[General]\rMode: 1\r", m => (m.BeatMetadata.Title, m.BeatGeneral.Mode), ("Crlf", 1) },
        // A header with a trailing blank is no header: it and the lines after it stay in General, where no key matches.
        { "[General]\n[Metadata] \nTitle: Lost", m => m.BeatMetadata.Title, "" },
    };

    /// <summary>
    /// Both sides are compared as boxed objects, so an expected literal must have the property's
    /// own type, such as 4 for CircleSize but 1.8f for DistanceSpacing.
    /// </summary>
    [Theory, MemberData(nameof(KeyValueLines))]
    public void KeyValueLinesAreStored(string text, Func<BeatMap, object> read, object expected) =>
        Assert.Equal(expected, read(Decode(text)));

    [Fact]
    public void LowerCaseHeaderIsLoggedAndItsLinesIgnored()
    {
        // Opened before decoding so that its Errors list receives the message. An unknown header
        // is only logged, and decoding goes on to read Mode from the next section.
        using var runtime = new TestRuntime();
        var map = Decode("[metadata]\nTitle: Ignored\n[General]\nMode: 1\n");
        Assert.Equal("", map.BeatMetadata.Title);
        Assert.Equal(1, map.BeatGeneral.Mode);
        Assert.Equal(["OSU file TryParse error"], runtime.Errors);
    }

    /// <summary>
    /// The type field is matched by whole value, not by testing bits: 1 and 5 are hits, 2 and 6
    /// curves, 12 a spinner, while 8, 37 and 128 give kind 0 yet still queue a note. A curve is a
    /// Slider when its first point is 20 or 30 pixels away and a Hold at 300. Points after the
    /// first are ignored. Time wraps to 32 bits, so 4294968296 becomes 1000, and coordinates are
    /// cut toward zero, so -3.7 becomes -3.
    /// </summary>
    public static TheoryData<string, HitObjectType, Vector2, Vector2, uint> Kinds => new()
    {
        { "256,192,1000,1,0", HitObjectType.Hit, new(256, 192), Vector2.Zero, 1000 },
        { "256,192,1000,5,0,0:0:0:0:", HitObjectType.Hit, new(256, 192), Vector2.Zero, 1000 },
        { "100,100,1000,2,0,B|120:100,1,20", HitObjectType.Slider, new(100, 100), new(120, 100), 1000 },
        { "100,100,1000,6,0,L|130:100|400:400,1,30", HitObjectType.Slider, new(100, 100), new(130, 100), 1000 },
        { "100,100,1000,2,0,B|400:100,1,300", HitObjectType.Hold, new(100, 100), new(400, 100), 1000 },
        { "256,192,3000,12,0,5000,0:0:0:0:", HitObjectType.Spinner, new(256, 192), Vector2.Zero, 3000 },
        { "256,192,3000,8,0,5000,0:0:0:0:", 0, new(256, 192), Vector2.Zero, 3000 },
        { "256,192,3000,128,0,3500:0:0:0:0:", 0, new(256, 192), Vector2.Zero, 3000 },
        { "256,192,3000,37,0", 0, new(256, 192), Vector2.Zero, 3000 },
        { "256,192,4294968296,1,0", HitObjectType.Hit, new(256, 192), Vector2.Zero, 1000 },
        { "256.9,-3.7,1000,1,0", HitObjectType.Hit, new(256, -3), Vector2.Zero, 1000 },
    };

    [Theory, MemberData(nameof(Kinds))]
    public void HitObjectLinesMapToNoteKinds(string line, HitObjectType kind, Vector2 pos1, Vector2 pos2, uint time)
    {
        var node = Single(line);
        Assert.Equal((kind, pos1, pos2, time), (node.HitType, node.Pos1, node.Pos2, node.StartTime));
    }

    // Plain whole numbers take a short road; every field must still read as the general number readers read it,
    // at the edges of that road (nine digits, a sign, "-0") and just past them.
    [Theory]
    [InlineData("0")]
    [InlineData("-0")]
    [InlineData("7")]
    [InlineData("-7")]
    [InlineData("000000192")]
    [InlineData("999999999")]
    [InlineData("-999999999")]
    [InlineData("1000000000")]
    [InlineData("-2147483647")]
    [InlineData("+5")]
    [InlineData(" 5")]
    [InlineData("5 ")]
    [InlineData("-1.9")]
    [InlineData("1e2")]
    public void EveryNumberOfAHitObjectReadsAsTheGeneralReadersReadIt(string number)
    {
        // Whole-number fields get the number only where the general reader takes it.
        bool whole = int.TryParse(number, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value);
        // "-1.9" and "1e2" are not whole numbers, so time and curve point fall back to 1000 and 1,
        // and only the coordinates carry the tested text.
        string time = whole ? number : "1000", point = whole ? number : "1";
        var node = Single($"{number},{number},{time},2,0,B|{point}:{point}");
        // Truncating keeps the sign of zero: "-0" gives -0f and "-1.9" gives -1f. The asserts on
        // Pos1 compare raw bits because 0f and -0f count as equal otherwise, which would hide a
        // lost sign.
        float coordinate = (float)Math.Truncate(double.Parse(number, NumberStyles.Float, CultureInfo.InvariantCulture));
        Assert.Equal(BitConverter.SingleToInt32Bits(coordinate), BitConverter.SingleToInt32Bits(node.Pos1.X));
        Assert.Equal(BitConverter.SingleToInt32Bits(coordinate), BitConverter.SingleToInt32Bits(node.Pos1.Y));
        // A negative time is kept as its 32-bit pattern, so -7 is expected as 4294967289.
        Assert.Equal(whole ? unchecked((uint)value) : 1000u, node.StartTime);
        Assert.Equal(whole ? new Vector2(value, value) : Vector2.One, node.Pos2);
    }

    /// <summary>
    /// The bad text sits in turn in the time, type, sound and curve point fields. The lone minus,
    /// trailing minus, doubled minus and non-ASCII digit would slip through a digit loop that
    /// checks signs or characters too loosely.
    /// </summary>
    [Theory]
    [InlineData("1,1,1.5,1,0")]
    [InlineData("1,1,1e2,1,0")]
    [InlineData("1,1,1,-,0")]
    [InlineData("1,1,1,1,5-")]
    [InlineData("1,1,1,1,٣")]
    [InlineData("1,1,1,2,0,B|--1:1")]
    public void ANumberOnlyTheFloatReaderTakesIsRefusedWhereAWholeOneIsNeeded(string line) =>
        Assert.Throws<BeatmapDecodeException>(() => Decode("[HitObjects]\n" + line + "\n"));

    /// <summary>
    /// Hold time is the distance to the first curve point divided by 300, so 300 pixels give 1 and
    /// 31 pixels give 31/300. Spinner time is end minus start in seconds: 4259 - 3553 = 706 ms, or
    /// 0.706. The time that does not apply to the note stays 0.
    /// </summary>
    [Theory]
    [InlineData("100,100,1000,2,0,B|400:100", 1.0f, 0f)]
    [InlineData("100,100,1000,2,0,B|100:131", 31 / 300f, 0f)]
    [InlineData("256,192,3000,12,0,5000", 0f, 2.0f)]
    [InlineData("256,192,3553,12,0,4259", 0f, 0.706f)]
    public void HoldAndSpinnerLastAsLong(string line, float hold, float spinner)
    {
        var node = Single(line);
        Assert.Equal(hold, node.HoldTime, 5);
        Assert.Equal(spinner, node.SpinnerTime, 5);
    }

    /// <summary>
    /// The direction has length 1 whatever the distance, and y grows downward, so a point 30 pixels
    /// above gives (0, -1). When both points coincide the result must be the zero vector, since
    /// normalising a zero length would give NaN.
    /// </summary>
    [Theory]
    [InlineData("100,100,1000,2,0,B|120:100", 1f, 0f)]
    [InlineData("100,100,1000,2,0,B|100:70", 0f, -1f)]
    [InlineData("100,100,1000,2,0,B|100:100", 0f, 0f)]
    public void DirectionPointsFromStartToFirstCurvePoint(string line, float x, float y) =>
        Assert.Equal(new Vector2(x, y), Single(line).Dir);

    /// <summary>
    /// The value 10 comes back as two flags at once, so the field is kept whole rather than reduced
    /// to one sound.
    /// </summary>
    [Fact]
    public void HitsoundIsStoredAsRead() =>
        Assert.Equal(HitSoundType.Whistle | HitSoundType.Clap, Single("1,2,3,1,10").SoundEffectType);

    [Fact]
    public void ObjectsKeepFileOrder()
    {
        // The times are deliberately out of order, which would expose any sorting. The empty line
        // and the comment between notes must be skipped without ending the section.
        var map = Decode("[HitObjects]\n1,1,3000,1,0\n1,1,1000,1,0\n\n// between\n1,1,2000,1,0\n");
        Assert.Equal([3000u, 1000u, 2000u], map.HitObjectQueue.Select(n => n.StartTime));
    }

    /// <summary>Hands out its text a few characters a read, so line ends fall across reads.</summary>
    private sealed class Trickle(string text, int size) : TextReader
    {
        private int _at;

        /// <summary>
        /// Only this block read is overridden. The base class's single-character Read reports the
        /// end at once, so a decoder that used it, or the inherited ReadLine, would see an empty
        /// text. A return of 0 at the end of the text is what tells the caller to stop.
        /// </summary>
        public override int Read(char[] buffer, int index, int count)
        {
            int n = Math.Min(Math.Min(count, size), text.Length - _at);
            text.CopyTo(_at, buffer, index, n);
            _at += n;
            return n;
        }
    }

    /// <summary>
    /// With a read size of 1, the two characters of "\r\n" arrive in separate reads and must still
    /// count as one line end. The larger sizes put many line ends into one read.
    /// </summary>
    [Theory]
    [InlineData("\n", 1)]
    [InlineData("\r\n", 1)]
    [InlineData("\r", 1)]
    [InlineData("\r\n", 4096)]
    [InlineData("\n", 100_000)]
    public void LinesEndAsTheReaderSplitsThemHoweverTheTextArrives(string end, int readSize)
    {
        string longComment = "//" + new string('x', 40_000);   // longer than the decoder's first buffer
        string text = string.Join(end, "[General]", "AudioLeadIn: 7", "[HitObjects]", "1,1,3000,1,0", longComment, "", "2,2,1000,1,0", "3,3,2000,1,0");
        var map = new BeatMap();
        map.DecodeBeatmap(new Trickle(text, readSize));
        Assert.Equal(7, map.BeatGeneral.AudioLeadIn);
        Assert.Equal([3000u, 1000u, 2000u], map.HitObjectQueue.Select(n => n.StartTime));
        var bad = new BeatMap();
        // The good text has eight lines, including the long comment and the empty one, so the bad
        // line is number 9. Skipped lines therefore count, and "\r\n" must not count twice.
        var e = Assert.Throws<BeatmapDecodeException>(() => bad.DecodeBeatmap(new Trickle(text + end + "4,x,5,1,0" + end, readSize)));
        Assert.Equal(("4,x,5,1,0", 9), (e.Line, e.LineNumber));
    }

    [Fact]
    public void NumbersIgnoreTheCurrentCulture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German uses a comma as the decimal mark, so "6.5" would be misread or refused if the
            // decoder followed the current culture.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var map = Decode("[Difficulty]\nHPDrainRate:6.5\n[HitObjects]\n256.5,192.5,1000,1,0\n");
            Assert.Equal(6.5f, map.BeatDifficulty.HPDrainRate);
            Assert.Equal(new Vector2(256, 192), map.HitObjectQueue.Peek().Pos1);
        }
        finally
        {
            // Restored even when an assert fails, so that later tests on this thread do not
            // inherit the German culture.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Each row must be one header plus one bad line, or the expected line number 4 no longer
    /// holds. A null message means the wording is not checked. Two rows show that blanks matter
    /// inside [HitObjects]: a line of spaces is not empty, and a header with a trailing space is
    /// read as a note.
    /// </summary>
    [Theory]
    [InlineData("[General]\nAudioLeadIn: -2147483648", "Value is too low")]
    [InlineData("[General]\nPreviewTime: 2147483648", null)]
    [InlineData("[General]\nMode:", null)]
    [InlineData("[Difficulty]\nHPDrainRate: 3e10", "Value is too high")]
    [InlineData("[Difficulty]\nApproachRate: -3e10", "Value is too low")]
    [InlineData("[Difficulty]\nOverallDifficulty: NaN", "Not a number")]
    [InlineData("[Editor]\nTimelineZoom: NaN", "Not a number")]
    [InlineData("[Editor]\nDistanceSpacing: 1e300", "Value is too high")]
    [InlineData("[HitObjects]\n   ", null)]
    [InlineData("[HitObjects]\n[HitObjects] ", null)]
    [InlineData("[HitObjects]\n256,192,1000,1", null)]
    [InlineData("[HitObjects]\nx,192,1000,1,0", null)]
    [InlineData("[HitObjects]\n100,100,1000,2,0", null)]
    [InlineData("[HitObjects]\n100,100,1000,2,0,B", null)]
    [InlineData("[HitObjects]\n100,100,1000,2,0,B|120", null)]
    [InlineData("[HitObjects]\n256,192,3000,12,0", null)]
    [InlineData("[HitObjects]\n256,192,3000,12,0,-5", null)]
    [InlineData("[HitObjects]\nNaN,192,1000,1,0", "Not a number")]
    [InlineData("[HitObjects]\n256,Infinity,1000,1,0", "Value is too high")]
    [InlineData("[HitObjects]\n1e400,192,1000,1,0", "Value is too high")]
    [InlineData("[HitObjects]\n-1e308,192,1000,1,0", "Value is too low")]
    [InlineData("[HitObjects]\n256,-2147483648.5,1000,1,0", "Value is too low")]
    [InlineData("[HitObjects]\n256,192,1000,2,0,B|99999999999:1", null)]
    [InlineData("[HitObjects]\n256,00000000000000000000000000000000000000000000000000000000000000192,1000,1,0", "Number too long")]
    public void FirstBadLineEndsTheDecodeAndKeepsWhatCameBefore(string bad, string? message)
    {
        // Line 1 and 2 are read, line 3 opens the bad section, line 4 is the bad line, line 5 is never reached.
        var map = new BeatMap();
        string text = "[HitObjects]\n10,10,500,1,0\n" + bad + "\n20,20,900,1,0\n";
        var error = Assert.Throws<BeatmapDecodeException>(() => map.DecodeBeatmap(new StringReader(text)));
        if (message is not null) Assert.Equal(message, error.Message);
        Assert.Equal(4, error.LineNumber);
        // The note at 500 was queued before the failure and stays, while the one at 900 after the
        // bad line must not appear.
        Assert.Equal([500u], map.HitObjectQueue.Select(n => n.StartTime));
    }

    /// <summary>
    /// The message shows which check fires: a value such as 1e400 is "too high", whereas this one
    /// is refused for its length, before its size matters.
    /// </summary>
    [Fact]
    public void ACoordinateOfTenMillionDigitsIsRefusedWithItsLine()
    {
        var map = new BeatMap();
        string text = "[HitObjects]\n1" + new string('7', 10_000_000) + ",192,1000,1,0\n";
        var error = Assert.Throws<BeatmapDecodeException>(() => map.DecodeBeatmap(new StringReader(text)));
        Assert.Equal(("Number too long", 2), (error.Message, error.LineNumber));
        Assert.Empty(map.HitObjectQueue);
    }

    /// <summary>
    /// The limit applies on both sides of zero, so with int.MaxValue the lowest value allowed is
    /// -2147483647 and int.MinValue is refused. ParseInt throws a plain OverflowException; the
    /// decoder reports the same message in a BeatmapDecodeException with the line.
    /// </summary>
    [Theory]
    [InlineData("-2147483648", int.MaxValue, "Value is too low")]
    [InlineData("11", 10, "Value is too high")]
    [InlineData("-11", 10, "Value is too low")]
    public void IntLimitsAreChecked(string input, int limit, string message) =>
        Assert.Equal(message, Assert.Throws<OverflowException>(() => Parsing.ParseInt(input, limit)).Message);

    /// <summary>
    /// The limit itself is allowed, as 10 with limit 10 shows, and surrounding blanks and a plus
    /// sign are accepted.
    /// </summary>
    [Theory]
    [InlineData("-2147483647", int.MaxValue, -2147483647)]
    [InlineData("10", 10, 10)]
    [InlineData(" +7 ", 10, 7)]
    public void IntsWithinTheLimitAreRead(string input, int limit, int expected) =>
        Assert.Equal(expected, Parsing.ParseInt(input, limit));
}
