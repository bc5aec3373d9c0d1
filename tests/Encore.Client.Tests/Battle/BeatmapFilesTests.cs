/*
 * Runs the decoder over whole map files and compares the results with known counts, times and
 * header values. DecodeFile opens a file from the test output folder and returns the filled
 * BeatMap, whose note queue and sections the tests then read. Where BeatMapTests isolates one rule
 * per line, these tests show the rules working together on long, damaged or unusual files. A
 * change to the kind or length rules will move several of the numbers here at once.
 */
using System.Text;
using OSU;
using OSU.Define;

namespace Encore.Client.Tests.Battle;

/// <summary>Real beatmaps written outside this project (TestData/Beatmaps, with their licence).</summary>
public class BeatmapFilesTests
{
    private const string Renatus = "Soleily - Renatus (Gamu) [Insane].osu";

    /// <summary>
    /// The file is looked up beside the test assembly, so a new map must be copied to the build
    /// output to be found. The reader is closed on return, which means decoding has to be complete
    /// by then: nothing in the map may still read from it.
    /// </summary>
    internal static BeatMap DecodeFile(string name)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "TestData", "Beatmaps", name);
        // A byte order mark, when present, overrides the UTF-8 given here.
        using var reader = new StreamReader(path, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        var map = new BeatMap();
        map.DecodeBeatmap(reader);
        return map;
    }

    [Theory]
    // file, hits, sliders, holds, spinners, of no kind, first time, last time
    [InlineData(Renatus, 586, 7, 302, 2, 0, 956u, 206751u)]
    [InlineData("sample-beatmap-osu.osu", 6, 0, 5, 1, 0, 24u, 4788u)]
    [InlineData("sample-beatmap-mania.osu", 9, 0, 0, 0, 10, 24u, 2494u)]
    [InlineData("multi-segment-slider.osu", 0, 2, 5, 0, 0, 1000u, 7000u)]
    [InlineData("spinner-between-objects.osu", 12, 0, 0, 3, 3, 0u, 23000u)]
    public void ObjectsAreCountedByKind(string file, int hits, int sliders, int holds, int spinners, int none, uint first, uint last)
    {
        // First and last are taken in queue order, not as the smallest and largest time.
        var queue = DecodeFile(file).HitObjectQueue;
        // Compares the whole kind value. Notes of kind 0 remain in the queue and are counted too,
        // so the mania sample yields 9 + 10 = 19 notes.
        int Count(HitObjectType kind) => queue.Count(n => n.HitType == kind);
        Assert.Equal((hits, sliders, holds, spinners, none),
            (Count(HitObjectType.Hit), Count(HitObjectType.Slider), Count(HitObjectType.Hold), Count(HitObjectType.Spinner), Count(0)));
        Assert.Equal((first, last), (queue.First().StartTime, queue.Last().StartTime));
    }

    /// <summary>
    /// Going by their names, several of these files are damaged or incomplete, yet they must decode
    /// to an empty queue without throwing.
    /// </summary>
    [Theory]
    [InlineData("beatmap-version-4.osu")]
    [InlineData("comments.osu")]
    [InlineData("invalid-events.osu")]
    [InlineData("corrupted-header.osu")]
    [InlineData("empty-line-instead-of-header.osu")]
    [InlineData("empty-lines-at-start.osu")]
    [InlineData("missing-header.osu")]
    [InlineData("no-empty-line-after-header.osu")]
    public void MapsWithoutObjectsDecode(string file) => Assert.Empty(DecodeFile(file).HitObjectQueue);

    /// <summary>
    /// Finding the title shows that a missing or broken first line does not stop later sections
    /// from being read. Creator stays empty because the decoder does not store it.
    /// </summary>
    [Theory]
    [InlineData("corrupted-header.osu", "Beatmap with corrupted header")]
    [InlineData("empty-line-instead-of-header.osu", "The dog ate the file header")]
    [InlineData("empty-lines-at-start.osu", "Empty lines at start")]
    [InlineData("missing-header.osu", "Beatmap with no header")]
    [InlineData("no-empty-line-after-header.osu", "No empty line delimiting header from contents")]
    public void TitlesAreRead(string file, string title)
    {
        var metadata = DecodeFile(file).BeatMetadata;
        Assert.Equal(title, metadata.Title);
        Assert.Equal("", metadata.Creator);
    }

    [Fact]
    public void TheLongMapReadsItsHeaderSections()
    {
        var map = DecodeFile(Renatus);
        Assert.Equal(("03. Renatus - Soleily 192kbps.mp3", 0, 164471, false, 0),
            (map.BeatGeneral.AudioFilename, map.BeatGeneral.AudioLeadIn, map.BeatGeneral.PreviewTime, map.BeatGeneral.Countdown, map.BeatGeneral.Mode));
        Assert.Equal((1.8f, 4, 4, 2f), (map.BeatEditor.DistanceSpacing, map.BeatEditor.BeatDivisor, map.BeatEditor.GridSize, map.BeatEditor.TimelineZoom));
        var m = map.BeatMetadata;
        Assert.Equal(("Renatus", "Renatus", "Soleily", "Soleily", "Insane", "", 557821, 241526),
            (m.Title, m.TitleUnicode, m.Artist, m.ArtistUnicode, m.Version, m.Source, m.BeatmapID, m.BeatmapSetID));
        // The Japanese characters would come out garbled if the file were read in the wrong
        // encoding.
        Assert.Equal("MBC7 Unisphere 地球ヤバイEP Chikyu Yabai", m.Tags);
        var d = map.BeatDifficulty;
        Assert.Equal((6.5f, 4, 8f, 9f, 1.8f, 2f), (d.HPDrainRate, d.CircleSize, d.OverallDifficulty, d.ApproachRate, d.SliderMultiplier, d.SliderTickRate));
    }

    [Fact]
    public void TheLongMapOpensWithAShortHoldAndClosesWithAShowTime()
    {
        var queue = DecodeFile(Renatus).HitObjectQueue;
        var first = queue.First();
        Assert.Equal(HitObjectType.Hold, first.HitType);
        // At 300 pixels a second, 0.136 is a curve point about 41 pixels away, not far above the
        // longest distance that still makes a Slider.
        Assert.Equal(0.136f, first.HoldTime, 3);
        var last = queue.Last();
        Assert.Equal(HitObjectType.Spinner, last.HitType);
        // The spinner starts at 206751 ms, so 2.555 seconds puts its end at 209306 ms.
        Assert.Equal(2.555f, last.SpinnerTime, 4);
        // 512 is the width of the osu! playfield, and both ends of the range are allowed.
        Assert.All(queue, n => Assert.InRange(n.Pos1.X, 0, 512));
    }

    [Fact]
    public void TheSampleMapsHoldsLastByTheirFirstCurvePoint()
    {
        var holds = DecodeFile("sample-beatmap-osu.osu").HitObjectQueue.Where(n => n.HitType == HitObjectType.Hold).ToArray();
        // This also fixes the number of holds at five, so the loop below can neither run past the
        // expected lengths nor pass by checking too few.
        Assert.Equal([729u, 1259u, 1876u, 2406u, 4788u], holds.Select(n => n.StartTime));
        // Distances divided by 300: the first, 1.2433, stands for about 373 pixels.
        float[] expected = [1.2433f, 0.6472f, 0.7828f, 1.2034f, 1.3533f];
        for (int i = 0; i < holds.Length; i++) Assert.Equal(expected[i], holds[i].HoldTime, 3);
    }

    [Fact]
    public void TheSampleMapsDifficultyIsRead()
    {
        var map = DecodeFile("sample-beatmap-osu.osu");
        var d = map.BeatDifficulty;
        Assert.Equal((3f, 5, 8f, 8f, 3.6f, 2f), (d.HPDrainRate, d.CircleSize, d.OverallDifficulty, d.ApproachRate, d.SliderMultiplier, d.SliderTickRate));
        Assert.Equal(-1, DecodeFile("beatmap-version-4.osu").BeatGeneral.PreviewTime);
        // A map in mode 3 is decoded like the others rather than refused; its mode is simply
        // stored.
        Assert.Equal(3, DecodeFile("sample-beatmap-mania.osu").BeatGeneral.Mode);
    }
}
