using System.Globalization;
using Encore.DrumTracks;
using Encore.Engine.Audio;

namespace Encore.Engine.Tests.Audio;

/// <summary>
/// The beat detector on drum tracks made at tempos across the dance range, each with the kind of beat played at it
/// and a bass line and chords under it: the tempo, and each drum at its time.
/// </summary>
public class BeatTempoTests(ITestOutputHelper output)
{
    public static TheoryData<double, string> Tracks => new()
    {
        { 60, "rock" }, { 70, "rock" }, { 84, "rock" }, { 100, "funk" }, { 128, "four on the floor" }, { 150, "rock" },
        { 175, "breakbeat" }, { 195, "punk" }, { 200, "four on the floor" },
    };

    private static DrumPattern Pattern(string name) => new[]
    {
        DrumPattern.Rock, DrumPattern.Funk, DrumPattern.FourOnTheFloor, DrumPattern.Breakbeat, DrumPattern.Punk,
    }.Single(p => p.Name == name);

    [Theory]
    [MemberData(nameof(Tracks))]
    public void TheTempoIsFoundWithinOnePercentAndEveryDrumWithinTenMilliseconds(double bpm, string pattern)
    {
        var track = DrumTrack.Make(bpm, Pattern(pattern), bars: 12);
        var found = BeatAnalysis.Analyze(track.Samples, 1, track.Rate);
        var (kicks, kickWorst) = Near(track.Kicks, found.Times(BeatKind.Kick));
        var (snares, snareWorst) = Near(track.Snares, found.Times(BeatKind.Snare));
        var (hats, hatWorst) = Near(track.Hats, found.Times(BeatKind.HiHat));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{bpm} bpm {pattern}: tempo {found.Tempo:0.00}; kicks {kicks}/{track.Kicks.Length} (of {found.Count(BeatKind.Kick)} found, worst {kickWorst * 1000:0.0} ms), snares {snares}/{track.Snares.Length} (of {found.Count(BeatKind.Snare)}, worst {snareWorst * 1000:0.0} ms), hi-hats {hats}/{track.Hats.Length} (of {found.Count(BeatKind.HiHat)}, worst {hatWorst * 1000:0.0} ms)"));

        Assert.InRange(found.Tempo, bpm * 0.99, bpm * 1.01);
        Assert.Equal(track.Kicks.Length, kicks);
        Assert.Equal(track.Snares.Length, snares);
        Assert.Equal(track.Hats.Length, hats);
        // Nothing but the drums: no kick or snare of its own, and no hi-hat of a snare.
        Assert.Equal(track.Kicks.Length, found.Count(BeatKind.Kick));
        Assert.Equal(track.Snares.Length, found.Count(BeatKind.Snare));
        Assert.Equal(track.Hats.Length, found.Count(BeatKind.HiHat));
    }

    /// <summary>How many of the expected times have a found one within 10 ms, and the worst of those distances.</summary>
    private static (int Near, double Worst) Near(double[] expected, IEnumerable<float> found)
    {
        var times = found.ToArray();
        int near = 0;
        double worst = 0;
        foreach (double t in expected)
        {
            double nearest = times.Length == 0 ? double.MaxValue : times.Min(f => Math.Abs(f - t));
            if (nearest > 0.010) continue;
            near++;
            worst = Math.Max(worst, nearest);
        }
        return (near, worst);
    }
}
