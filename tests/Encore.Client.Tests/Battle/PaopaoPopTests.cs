/*
 * Runs a PaopaoPop through three spawns of the same node and checks its scale, height and alpha on
 * each frame. A spawn is the parent being switched off and on again, which must restart the
 * animation from its beginning. The later spawns also measure the bytes allocated on this thread.
 */
using System.Numerics;
using Encore.Client.Battle;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Testing;

namespace Encore.Client.Tests.Battle;

public class PaopaoPopTests
{
    [Fact]
    public void EachSpawnPopsFromTheStartToItsFullSizeRisenAndFadedWithoutMakingObjects()
    {
        using var rt = new TestRuntime();
        rt.Runtime.MakeCurrent();
        var effect = Node.Create("Effect");
        var picture = Node.Create("Picture", effect);
        picture.LocalPosition = new Vector3(5, 10, 0);
        var image = picture.AddComponent<Image>();
        var pop = picture.AddComponent<PaopaoPop>();
        (pop.From, pop.To, pop.Rise, pop.Seconds) = (0.5f, 1.5f, 40f, 0.25f);
        // The capacity exceeds the 30 entries of a spawn, so adding to the list never grows it and
        // the measurement stays free of the test's own allocations.
        var seen = new List<(float Scale, float Y, float Alpha)>(64);
        // A steady allocation shows at every later spawn; something the machine does once (a busy test host) at one.
        var allocated = new List<long>(2);

        for (int spawn = 0; spawn < 3; spawn++)
        {
            effect.SetActive(false);
            if (spawn == 2) rt.Step();   // as the screen spawns: a frame after it was given back
            // Read after the switch-off and the extra step, so only activation and the 30 frames
            // are counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            effect.SetActive(true);
            seen.Clear();
            for (int i = 0; i < 30; i++)
            {
                rt.Step();
                seen.Add((picture.LocalScale.X, picture.LocalPosition.Y, image.Alpha));
            }
            // The first spawn is left out because first-time work, such as JIT compilation,
            // allocates there.
            if (spawn > 0) allocated.Add(GC.GetAllocatedBytesForCurrentThread() - before);

            // Strict limits prove the restart: values left from the previous spawn would be 1.5,
            // 50 and 0.
            Assert.True(seen[0].Scale is > 0.5f and < 1.5f && seen[0].Y is > 10f and < 50f && seen[0].Alpha is > 0f and < 1f, $"first frame {seen[0]}");
            for (int i = 1; i < seen.Count; i++)
                Assert.True(seen[i].Scale >= seen[i - 1].Scale && seen[i].Y >= seen[i - 1].Y && seen[i].Alpha <= seen[i - 1].Alpha, $"frame {i}: {seen[i - 1]} then {seen[i]}");
            // The end is compared exactly: the height is the starting 10 plus the rise of 40, and
            // the values must stay there once the 0.25 s are over.
            Assert.Equal((1.5f, 50f, 0f), seen[^1]);
            Assert.Equal(5f, picture.LocalPosition.X);
        }
        Assert.True(allocated.Contains(0), $"allocated by a later spawn's 30 frames: {string.Join(", ", allocated)}");
    }
}
