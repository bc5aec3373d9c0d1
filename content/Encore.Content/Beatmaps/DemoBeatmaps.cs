using System.Globalization;
using System.Text;
using Encore.Content.Audio;

namespace Encore.Content.Beatmaps;

/// <summary>
/// The demo song: a synthesised tune at 120 beats a minute and one beatmap per difficulty in the osu text
/// format, each note on the beat grid of the tune ("&lt;name&gt;_osu_easy", "_osu_normal", "_osu_hard").
/// </summary>
public static class DemoBeatmaps
{
    public const string Name = "encore_demo";
    public const double BeatMs = 500;   // 120 beats a minute
    public const int Beats = 32;

    public static readonly (string Suffix, string Version, double Step, int Od)[] Difficulties =
    [
        ("_osu_easy", "Easy", 2, 3),
        ("_osu_normal", "Normal", 1, 5),
        ("_osu_hard", "Hard", 0.5, 7),
    ];

    /// <summary>The tune the beatmaps follow: one note per beat, a rising line of four.</summary>
    public static byte[] Music()
    {
        float[] line = [523.25f, 587.33f, 659.25f, 783.99f];
        return ToneSynth.Notes(Enumerable.Range(0, Beats).Select(i => (line[i % 4], (float)(BeatMs / 1000))).ToArray());
    }

    public static string Beatmap(string version, double step, int od)
    {
        var inv = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        b.Append("osu file format v14\n\n[General]\nAudioFilename: ").Append(Name).Append(".wav\nAudioLeadIn: 0\nPreviewTime: 0\nCountdown: 0\nSampleSet: Normal\nStackLeniency: 0.7\nMode: 0\n\n");
        b.Append("[Metadata]\nTitle:Encore Demo\nTitleUnicode:Encore Demo\nArtist:Encore\nArtistUnicode:Encore\nCreator:Encore\nVersion:").Append(version).Append("\nSource:\nTags:demo\n\n");
        b.Append("[Difficulty]\nHPDrainRate:").Append(od).Append("\nCircleSize:4\nOverallDifficulty:").Append(od).Append("\nApproachRate:").Append(od)
         .Append("\nSliderMultiplier:1.4\nSliderTickRate:1\n\n");
        b.Append("[TimingPoints]\n0,").Append(BeatMs.ToString(inv)).Append(",4,1,0,100,1,0\n\n[HitObjects]\n");
        int[] lanes = [64, 192, 320, 448];
        int n = 0;
        for (double beat = 0; beat < Beats; beat += step, n++)
        {
            int time = (int)Math.Round(beat * BeatMs);
            b.Append(lanes[n % 4]).Append(",192,").Append(time).Append(n == 0 ? ",5" : ",1").Append(",0,0:0:0:0:\n");
        }
        return b.ToString();
    }
}
