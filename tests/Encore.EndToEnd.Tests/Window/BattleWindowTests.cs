using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Encore.Testing;

namespace Encore.EndToEnd.Tests.Window;

/// <summary>The battle window scene: a scripted player through a whole map, judged against the music clock; its shots
/// checked for the battle screen's own score bar, score, combo and notes.</summary>
/// <remarks>Run on their own: a whole battle keeps a core busy and slows the other window tests.</remarks>
[Collection(BattleWindowCollection.Name)]
public class BattleWindowTests
{
    private static (int Code, string Output) RunScene(params string[] args)
    {
        var run = WindowScene.Start("battle", args);
        return (run.ExitCode, run.Output + run.Error);
    }

    // Taps, swipes and holds over eight seconds, in the game's beatmap format.
    private static string ShortMap()
    {
        var b = new StringBuilder("osu file format v14\n\n[HitObjects]\n");
        for (int i = 0; i < 14; i++)
        {
            int x = 80 + i * 53 % 340, y = 80 + i * 71 % 320, t = 1500 + i * 450;
            b.Append((i % 5) switch
            {
                1 => string.Create(CultureInfo.InvariantCulture, $"{x},{y},{t},2,0,L|{x + 20}:{y - 15},1,25\n"),
                3 => string.Create(CultureInfo.InvariantCulture, $"{x},{y},{t},2,0,L|{x + 120}:{y},1,120\n"),
                _ => string.Create(CultureInfo.InvariantCulture, $"{x},{y},{t},1,0,0:0:0:0:\n"),
            });
        }
        return b.ToString();
    }

    [Fact]
    public void AScriptedPlayerPlaysABeatmapThroughInTheWindow()
    {
        if (!AppProcess.DisplayAvailable) Assert.Skip("no display: run under xvfb-run");
        var dir = Directory.CreateTempSubdirectory("encore-battle").FullName;
        try
        {
            var map = Path.Combine(dir, "short_osu_normal.osu");
            File.WriteAllText(map, ShortMap());
            var run = RunScene(dir, "--beatmap", map);
            Assert.True(run.Code == 0, run.Output);
            Assert.Matches(@"judged 14 notes: mean error \d+\.\d ms, worst \d+\.\d ms", run.Output);
            Assert.Contains("perfect 14,", run.Output);
            int score = int.Parse(Regex.Match(run.Output, @"; score (\d+);").Groups[1].Value, CultureInfo.InvariantCulture);
            Assert.DoesNotContain("missing ", run.Output);
            var shown = Shown.All(run.Output);
            foreach (var shot in new[] { "battle_mid.png", "battle_end.png" })
            {
                var png = PngImage.Load(Path.Combine(dir, shot));
                Assert.Equal((1280, 720), (png.Width, png.Height));
                Assert.True(png.DistinctColours() > 200, $"{shot} looks blank");
                // The score bar stands at the top middle, over the stage.
                var bar = Assert.Single(shown, s => s.Shot == shot && s.Path == "TopBar");
                Assert.True(bar.Within(1280, 720) && bar.Y < 100 && Math.Abs(bar.X + bar.Width / 2 - 640) <= 2, $"{shot}: the score bar lies at {bar}");
                Assert.True(bar.Colours(png) >= 3, $"{shot}: nothing is drawn where the score bar stands");
            }
            string Text(string shot, string path) => Assert.Single(shown, s => s.Shot == shot && s.Path == path).Text;

            // Mid-song: part of the score, a running combo, and every live note drawn where it stands.
            int midScore = int.Parse(Text("battle_mid.png", "TopBar/Text_Score"), NumberStyles.AllowThousands, CultureInfo.InvariantCulture);
            Assert.InRange(midScore, 1, score - 1);
            Assert.Matches(@"^\d+ COMBO$", Text("battle_mid.png", "TopBar/Text_Combo"));
            var notes = shown.Where(static s => s.Shot == "battle_mid.png" && s.Path == "note").ToList();
            Assert.NotEmpty(notes);
            var mid = PngImage.Load(Path.Combine(dir, "battle_mid.png"));
            Assert.All(notes, n => Assert.True(n.Within(1280, 720) && n.Colours(mid) >= 3, $"a note is not drawn where it stands ({n})"));

            // At the end: the whole score and every note in one combo.
            Assert.Equal(score.ToString("N0", CultureInfo.InvariantCulture), Text("battle_end.png", "TopBar/Text_Score"));
            Assert.Equal("14 COMBO", Text("battle_end.png", "TopBar/Text_Combo"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void TheHeadlessSceneJudgesAWholeSongWithinAFrame()
    {
        var run = RunScene("--headless");
        Assert.True(run.Code == 0, run.Output);
        var line = run.Output.Split('\n').Single(l => l.StartsWith("judged ", StringComparison.Ordinal));
        Assert.Matches(@"^judged \d+ notes: mean error \d+\.\d ms, worst (\d|1[0-6])\.\d ms", line);
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BattleWindowCollection
{
    public const string Name = "battle window";
}
