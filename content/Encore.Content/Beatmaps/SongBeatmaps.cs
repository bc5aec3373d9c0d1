using System.Globalization;
using System.Numerics;
using System.Text;
using Encore.Content.Audio;

namespace Encore.Content.Beatmaps;

/// <summary>
/// The beatmaps of the synthesised songs, one per difficulty ("&lt;MP3name&gt;_osu_easy", "_osu_normal",
/// "_osu_hard"), written in the osu text format from the song's plan so that every object starts on a beat or an
/// eighth of the music. Taps walk a loop across the field; swipes, holds and a show time at each chorus break them
/// up. Easy leaves two beats between objects, normal one, hard an eighth in the choruses.
/// </summary>
public static class SongBeatmaps
{
    public static readonly (string Suffix, string Version, int Level)[] Difficulties =
    [
        ("_osu_easy", "Easy", 1),
        ("_osu_normal", "Normal", 2),
        ("_osu_hard", "Hard", 3),
    ];

    /// <summary>How far a swipe's direction point lies from its start: within the reader's slider distance.</summary>
    private const int SwipeReach = 25;

    /// <summary>Writes every song's beatmap at every difficulty into <paramref name="folder"/> as "&lt;name&gt;.osu".</summary>
    public static int WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var plan in SongPlan.All)
            foreach (var (suffix, _, level) in Difficulties)
                File.WriteAllText(Path.Combine(folder, plan.Mp3Name + suffix + ".osu"), Beatmap(plan, level));
        return 0;
    }

    public static string Beatmap(SongPlan plan, int level)
    {
        var inv = CultureInfo.InvariantCulture;
        var (_, version, _) = Difficulties[level - 1];
        var b = new StringBuilder();
        b.Append("osu file format v14\n\n[General]\nAudioFilename: ").Append(plan.Mp3Name).Append(".ogg\nAudioLeadIn: 0\nPreviewTime: ")
         .Append((int)(plan.Bars / 4 * plan.BarMs)).Append("\nCountdown: 0\nSampleSet: Normal\nStackLeniency: 0.7\nMode: 0\n\n");
        b.Append("[Metadata]\nTitle:").Append(plan.Mp3Name).Append("\nTitleUnicode:").Append(plan.Mp3Name)
         .Append("\nArtist:Encore\nArtistUnicode:Encore\nCreator:Encore\nVersion:").Append(version).Append("\nSource:\nTags:encore ")
         .Append(plan.Style.ToString().ToLowerInvariant()).Append("\n\n");
        int od = 2 + level * 2;
        b.Append("[Difficulty]\nHPDrainRate:").Append(od).Append("\nCircleSize:4\nOverallDifficulty:").Append(od).Append("\nApproachRate:").Append(od)
         .Append("\nSliderMultiplier:1.4\nSliderTickRate:1\n\n");
        b.Append("[TimingPoints]\n0,").Append(plan.BeatMs.ToString("0.######", inv)).Append(",4,1,0,100,1,0\n\n[HitObjects]\n");
        foreach (var line in Objects(plan, level)) b.Append(line).Append('\n');
        return b.ToString();
    }

    /// <summary>The hit-object lines in time order, from the second bar to the last but one.</summary>
    public static IEnumerable<string> Objects(SongPlan plan, int level)
    {
        var inv = CultureInfo.InvariantCulture;
        double eighth = plan.BeatMs / 2;
        int lastEighth = (plan.Bars - 1) * 8;
        int index = 0;
        for (int e = 8; e < lastEighth;)
        {
            int bar = e / 8, inBar = e % 8;
            bool chorus = plan.IsChorus(bar);
            int time = (int)Math.Round(e * eighth);
            var p = Point(index++);
            int x = (int)p.X, y = (int)p.Y;
            int gap = level switch { 1 => 4, 2 => 2, _ => chorus ? 1 : 2 };
            if (inBar == 0 && (bar == plan.Bars / 4 || bar == plan.Bars * 3 / 4))
            {
                // Show time at each chorus: the dancers strike their pose for two beats.
                int end = (int)Math.Round((e + 4) * eighth);
                yield return string.Create(inv, $"256,192,{time},12,0,{end}");
                e += 8;
                continue;
            }
            int holdEvery = level == 1 ? 8 : 4;
            if (inBar == 0 && bar % holdEvery == holdEvery - 1)
            {
                // A hold of one beat (two on easy); the reader takes its length from the curve point's distance.
                int beats = level == 1 ? 2 : 1;
                int reach = (int)Math.Round(plan.BeatMs * beats / 1000 * 300);
                yield return string.Create(inv, $"{x},{y},{time},2,0,L|{x + reach}:{y},1,{reach}");
                e += beats * 2 + Math.Max(gap, 2);
                continue;
            }
            int swipeEvery = level == 1 ? 4 : 2;
            if (inBar == 4 && bar % swipeEvery == 1)
            {
                double angle = index * Math.PI / 4;
                int dx = (int)Math.Round(Math.Cos(angle) * SwipeReach), dy = (int)Math.Round(Math.Sin(angle) * SwipeReach);
                yield return string.Create(inv, $"{x},{y},{time},2,0,L|{x + dx}:{y + dy},1,{SwipeReach}");
                e += Math.Max(gap, 2);
                continue;
            }
            yield return string.Create(inv, $"{x},{y},{time},1,0,0:0:0:0:");
            e += gap;
        }
    }

    /// <summary>The n-th point of a slow loop over the field (x 60 to 440, y 60 to 400), so notes in a row stand apart.</summary>
    private static Vector2 Point(int n)
    {
        double t = n * 0.55;
        return new Vector2((float)Math.Round(250 + 190 * Math.Sin(t)), (float)Math.Round(230 + 170 * Math.Sin(t * 0.5 + 0.7)));
    }
}
