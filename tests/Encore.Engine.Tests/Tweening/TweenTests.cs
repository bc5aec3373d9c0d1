/*
 * Checks tween timing, values, callbacks and control calls by advancing time in fixed steps. Tests
 * of node tweens open a TestRuntime, whose Step also moves the shared Tweens.Runner; tests of
 * sequences and loops make their own TweenRunner and feed it seconds through Update. The latter
 * get their tweens from the Value helper, which writes into a local variable, so no node is
 * needed. Expected numbers follow from step count times step length, mostly under a linear ease so
 * that they can be worked out by hand.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Tweening;
using Encore.Testing;

namespace Encore.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// Thirty of these make half a second, so step counts below read as sixtieths of a second.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.OutBounce)]
    public void AnEasedMoveReachesItsEndExactlyAtItsDuration(Ease ease)
    {
        using var test = new TestRuntime(frameDelta: Frame);
        var node = Node.Create("Mover");
        bool done = false;
        node.TweenLocalMove(new Vector3(100, 50, 0), 0.5f).SetEase(ease).OnComplete(() => done = true);
        test.Step(29);
        Assert.False(done);
        Assert.NotEqual(new Vector3(100, 50, 0), node.LocalPosition);
        test.Step(1); // 30 frames of 1/60 s
        Assert.True(done);
        // Compared without tolerance: the last update has to store the end value itself, not an
        // eased value that is merely close to it.
        Assert.Equal(new Vector3(100, 50, 0), node.LocalPosition);
    }

    [Fact]
    public void ASequenceRunsItsPartsAndCallbacksInTimeOrder()
    {
        var runner = new TweenRunner();
        var log = new List<string>();
        float a = 0, b = 0;
        var seq = runner.Add(new Sequence());
        // Timeline: a runs from 0 to 0.2 s, Join starts b alongside it until 0.4, and the interval
        // puts "end" at 0.5. InsertCallback takes an absolute time, so being chained after b does
        // not delay it.
        seq.AppendCallback(() => log.Add("start"))
            .Append(Value(() => a, v => a = v, 1f, 0.2f).OnComplete(() => log.Add("a done")))
            .Join(Value(() => b, v => b = v, 1f, 0.4f).OnComplete(() => log.Add("b done")))
            .InsertCallback(0.1f, () => log.Add("at 0.1"))
            .AppendInterval(0.1f)
            .AppendCallback(() => log.Add("end"));
        seq.OnComplete(() => log.Add("sequence done"));
        for (int i = 0; i < 40; i++) runner.Update(0.02f, 0.02f);
        Assert.Equal(["start", "at 0.1", "a done", "b done", "end", "sequence done"], log);
        Assert.Equal((1f, 1f), (a, b));
        Assert.Equal(0.5f, seq.Duration, 4);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    [InlineData(1.3f)] // a frame that skips a whole loop
    public void EachLoopOfASequenceFiresEveryCallbackOnceInOrder(float step)
    {
        var runner = new TweenRunner();
        var log = new List<string>();
        var seq = runner.Add(new Sequence());
        seq.AppendCallback(() => log.Add("start")).AppendInterval(0.5f).AppendCallback(() => log.Add("middle"))
            .AppendInterval(0.5f).AppendCallback(() => log.Add("end"));
        seq.SetLoops(3);
        // With a step of 1.3 the first update ends 0.3 s into loop two, so it must fire start,
        // middle, end and start again; the next two reach 2.6 and 3.9 s and fire the other five.
        for (int i = 0; i < 40; i++) runner.Update(step, step);
        Assert.Equal(Enumerable.Repeat<string[]>(["start", "middle", "end"], 3).SelectMany(x => x), log);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.1f)]
    [InlineData(1.7f)] // a frame that skips a whole loop
    public void EveryLoopOfASequenceRunsItsTweensToTheirEndValues(float step)
    {
        var runner = new TweenRunner();
        float a = 0, b = 0;
        int aDone = 0;
        var seq = runner.Add(new Sequence());
        seq.Append(Value(() => a, v => a = v, 100f, 0.5f).SetEase(Ease.Linear).OnComplete(() => aDone++))
            .Append(Value(() => b, v => b = v, 100f, 0.5f).SetEase(Ease.Linear));
        seq.SetLoops(2);
        // At 1.7 s per step the first update passes all of loop one and stops 0.7 s into loop two,
        // where a has finished again and b is at 40.
        for (int i = 0; i < 40; i++) runner.Update(step, step);
        Assert.True(seq.IsComplete);
        Assert.Equal((100f, 100f), (a, b));
        Assert.Equal(2, aDone);

        // An endless loop comes back to its end values at every wrap, and starts each loop from the start ones.
        float c = 0;
        var endless = runner.Add(new Sequence());
        endless.Append(Value(() => c, v => c = v, 100f, 1f).SetEase(Ease.Linear)).SetLoops(-1);
        var seen = new List<float>();
        for (int i = 0; i < 12; i++) { runner.Update(0.5f, 0.5f); seen.Add(c); }
        // A time that lands exactly on a wrap reads as the start of the next loop: 0.5 s gives 50,
        // 1.0 s gives 0.
        Assert.Equal([50f, 0f, 50f, 0f, 50f, 0f, 50f, 0f, 50f, 0f, 50f, 0f], seen);
        endless.Complete();
        Assert.Equal(100f, c);
    }

    [Fact]
    public void AYoyoSequenceFiresItsCallbacksBackwardOnItsBackwardLegs()
    {
        var runner = new TweenRunner();
        var log = new List<string>();
        float a = 0;
        var seq = runner.Add(new Sequence());
        seq.AppendCallback(() => log.Add("start")).Append(Value(() => a, v => a = v, 10f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("middle")).AppendInterval(0.5f).AppendCallback(() => log.Add("end"));
        seq.SetLoops(3, LoopMode.Yoyo);
        for (int i = 0; i < 40; i++) runner.Update(0.1f, 0.1f);
        // The three legs run forward, backward, forward. A callback on a turning point belongs to
        // both legs, hence "end" twice and then "start" twice.
        Assert.Equal(["start", "middle", "end", "end", "middle", "start", "start", "middle", "end"], log);
        Assert.Equal(10f, a);
    }

    /// <summary>
    /// Builds a float tween lasting d seconds that is not yet on a runner; the caller adds it or
    /// appends it to a sequence. The interpolation does not clamp t, so from 0 to 10 an
    /// overshooting t of 1.1 gives 11.
    /// </summary>
    private static ValueTween<float> Value(Func<float> get, Action<float> set, float to, float d) =>
        new(get, set, static (x, y, t) => x + (y - x) * t, to, d);

    [Fact]
    public void KillWithCompleteJumpsToTheEndAndKillWithoutLeavesTheValue()
    {
        using var test = new TestRuntime(frameDelta: Frame);
        var a = Node.Create("A");
        var b = Node.Create("B");
        int completed = 0;
        a.TweenScale(3f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        b.TweenScale(3f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        // Half of the 1 s duration: both scales are at 2, midway between 1 and 3.
        test.Step(30);
        Tweens.Kill(a, complete: true);
        Tweens.Kill(b);
        // Enough frames to finish b if the kill had left it running, which would raise both its
        // scale and the completion count.
        test.Step(30);
        Assert.Equal(new Vector3(3f), a.LocalScale);
        Assert.Equal(2f, b.LocalScale.X, 3);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tweens.Runner.Count);
    }

    [Fact]
    public void KillAllExceptCompletesTheOthersAndLeavesTheKeptIdRunning()
    {
        using var test = new TestRuntime(frameDelta: Frame);
        var a = Node.Create("A");
        var kept = Node.Create("Kept");
        a.TweenScale(3f, 1f).SetEase(Ease.Linear);
        kept.TweenScale(3f, 1f).SetEase(Ease.Linear).SetId("action");
        test.Step(30);

        Tweens.Runner.KillAllExcept("action", complete: true);

        Assert.Equal(new Vector3(3f), a.LocalScale);
        test.Step(15);
        // 45 of 60 frames have passed: 1 + 2 · 0.75 = 2.5.
        Assert.Equal(2.5f, kept.LocalScale.X, 2);
        Assert.True(Tweens.IsTweening("action"));
    }

    [Fact]
    public void PauseFreezesAndPlayResumes()
    {
        using var test = new TestRuntime(frameDelta: Frame);
        var n = Node.Create("N");
        var t = n.TweenLocalMoveX(60f, 1f).SetEase(Ease.Linear);
        test.Step(15);
        t.Pause();
        float frozen = n.LocalPosition.X;
        test.Step(30);
        Assert.Equal(frozen, n.LocalPosition.X);
        // Resumes through the node rather than the tween's handle. The remaining 45 frames take X
        // from 15 to 60 only if the paused time was not counted.
        Tweens.TogglePause(n);
        test.Step(45);
        Assert.Equal(60f, n.LocalPosition.X);
    }

    [Fact]
    public void ATweenOfADestroyedNodeStopsSilently()
    {
        using var test = new TestRuntime(frameDelta: Frame);
        var n = Node.Create("N");
        bool called = false;
        n.TweenLocalMoveX(10f, 1f).OnComplete(() => called = true).OnKill(() => called = true);
        test.Step(5);
        Node.Destroy(n);
        test.Step(120);
        Assert.False(called);
        Assert.Empty(test.Errors);
        Assert.Equal(0, Tweens.Runner.Count);
    }

    [Fact]
    public void AnIdTweenPlaysForwardAndBackward()
    {
        using var test = new TestRuntime(frameDelta: 0.05f);
        var n = Node.Create("Panel");
        // SetAutoKill(false) keeps the finished tween on hand, so the same id can be played back
        // and forth; Paused holds it at its start until the first play call.
        n.TweenLocalMoveY(100f, 0.5f).SetEase(Ease.Linear).SetId("action").SetAutoKill(false).Paused();
        test.Step(5);
        Assert.Equal(0f, n.LocalPosition.Y);
        Tweens.PlayForward("action");
        test.Step(20);
        Assert.Equal(100f, n.LocalPosition.Y);
        Tweens.PlayBackward("action");
        // 5 steps of 0.05 s are half of the 0.5 s duration, so Y is back from 100 to 50.
        test.Step(5);
        Assert.Equal(50f, n.LocalPosition.Y, 3);
        test.Step(20);
        Assert.Equal(0f, n.LocalPosition.Y, 3);
        Tweens.PlayForward("action");
        test.Step(20);
        Assert.Equal(100f, n.LocalPosition.Y);
    }

    [Theory]
    [InlineData(LoopMode.Restart, 3, 0.5f, 5f)]  // third loop, halfway
    [InlineData(LoopMode.Yoyo, 2, 0.5f, 10f)]    // the first loop's end
    [InlineData(LoopMode.Yoyo, 2, 0.75f, 5f)]    // halfway back in the second
    [InlineData(LoopMode.Restart, 3, 1.0f, 10f)] // the end of the last loop
    public void LoopsRestartOrRunBack(LoopMode mode, int loops, float fractionOfAll, float expected)
    {
        var runner = new TweenRunner();
        float v = 0;
        var t = runner.Add(Value(() => 0f, x => v = x, 10f, 1f)).SetEase(Ease.Linear).SetLoops(loops, mode);
        // One update covers the whole distance: 0.75 of two yoyo loops is 1.5 s, halfway back,
        // hence 5. At exactly 3 s of three restarts the value stays at 10 and does not wrap to 0.
        runner.Update(fractionOfAll * loops, 0f);
        Assert.Equal(expected, v, 3);
        Assert.Equal(fractionOfAll >= 1f, t.IsComplete);
    }

    [Fact]
    public void DelayAndUnscaledTimeAreHonoured()
    {
        using var test = new TestRuntime(frameDelta: 0.1f);
        test.Runtime.Clock.TimeScale = 0f;
        var scaled = Node.Create("Scaled");
        var unscaled = Node.Create("Unscaled");
        scaled.TweenLocalMoveX(1f, 0.5f);
        unscaled.TweenLocalMoveX(1f, 0.5f).SetDelay(0.3f).SetUnscaled();
        // Three steps use up just the 0.3 s delay; the five after them are the 0.5 s move.
        test.Step(3);
        Assert.Equal(0f, unscaled.LocalPosition.X);
        test.Step(5);
        Assert.Equal(1f, unscaled.LocalPosition.X);
        Assert.Equal(0f, scaled.LocalPosition.X);
    }

    [Fact]
    public void AShakeEndsWhereItStarted()
    {
        using var test = new TestRuntime(frameDelta: Frame);
        var n = Node.Create("N");
        n.LocalPosition = new Vector3(5, 5, 0);
        n.TweenShakePosition(0.5f, strength: 20f, vibrato: 10);
        test.Step(10);
        Assert.NotEqual(new Vector3(5, 5, 0), n.LocalPosition);
        test.Step(30);
        Assert.Equal(new Vector3(5, 5, 0), n.LocalPosition);
    }
}
