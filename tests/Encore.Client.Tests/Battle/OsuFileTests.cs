/*
 * Feeds inline beatmap text to OsuFile.Decoder and checks the timing windows, the approach time
 * and the queue of timed entries it leaves on the object.
 */
using OSU;
using OSU.Define;

namespace Encore.Client.Tests.Battle;

public class OsuFileTests
{
    [Fact]
    public void CuesAndWindowsComeFromTheMap()
    {
        const string text = "[Difficulty]\r\nOverallDifficulty:0\r\nApproachRate:0\r\n[HitObjects]\r\n"
            + "// 1,2,3,4\r\n100,200,5000,1,0\r\n256,192,8000,12,0,9500\r\n256,192,10000,8,0,x\r\nnot,an,object,line\r\n50,60,12000,5,0\r\n";
        var file = new OsuFile();
        // The same object decodes another map first; none of its notes may remain in the queue
        // after the second call.
        file.Decoder("256,192,1,1,0\n[HitObjects]\n1,1,1,1,0\n");

        Assert.True(file.Decoder(text));

        Assert.Equal((0, 0), (file.Difficulty, file.Approach));
        Assert.Equal(0.2f, file.hitWindowHit, 5);
        Assert.Equal(0.14f, file.hitWindowGood, 5);
        Assert.Equal(0.08f, file.hitWindowPerfect, 5);
        Assert.Equal(1.35f, file.approachTime, 5);
        // Hits are queued one approach time early: 5000 - 1350 = 3650 and 12000 - 1350 = 10650.
        // Countdowns come 3000 ms before the first note (2000) and before the end time 9500
        // (6500); the end "x" is no number, so that object gets no countdown.
        Assert.Equal(
            [
                new HitNodeInfo(100, 200, 2000, HitNodeType.DownCount),
                new HitNodeInfo(100, 200, 3650, HitNodeType.Hit),
                new HitNodeInfo(256, 192, 8000, HitNodeType.ShowTimeBegin),
                new HitNodeInfo(256, 192, 6500, HitNodeType.DownCount),
                new HitNodeInfo(256, 192, 10000, HitNodeType.ShowTimeBegin),
                new HitNodeInfo(50, 60, 10650, HitNodeType.Hit),
            ],
            file.HitNodeQueue);
    }

    [Fact]
    public void DefaultsHoldWithoutDifficultyLines()
    {
        var file = new OsuFile();
        file.Decoder("[HitObjects]\n10,20,4000,1,0\n");
        Assert.Equal((5, 5, 0.15f, 0.1f, 0.05f, 1.0f),
            (file.Difficulty, file.Approach, file.hitWindowHit, file.hitWindowGood, file.hitWindowPerfect, file.approachTime));
        // With the default approach of 1 s, the note at 4000 is queued at 3000.
        Assert.Equal(new HitNodeInfo(10, 20, 3000, HitNodeType.Hit), file.HitNodeQueue.Last());
    }
}
