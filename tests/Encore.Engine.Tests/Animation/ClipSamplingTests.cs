using System.Numerics;
using Encore.Engine.Animation;
using Encore.Engine.Nodes;
using Encore.Testing;

namespace Encore.Engine.Tests.Animation;

public class ClipSamplingTests
{
    private static readonly List<VectorKey> Path =
    [
        new(0f, new Vector3(0, 0, 0)),
        new(1f, new Vector3(10, 0, 0)),
        new(3f, new Vector3(10, 20, 0)),
    ];

    [Theory]
    [InlineData(-1f, 0f, 0f)]     // before the first key: the first value
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 5f, 0f)]
    [InlineData(1f, 10f, 0f)]     // exactly on a key
    [InlineData(2f, 10f, 10f)]    // between keys of unequal spacing
    [InlineData(2.5f, 10f, 15f)]
    [InlineData(3f, 10f, 20f)]
    [InlineData(9f, 10f, 20f)]    // after the last key: the last value
    public void PositionIsInterpolatedBetweenKeys(float time, float x, float y)
    {
        var v = ClipSampler.Sample(Path, time);
        Assert.Equal(x, v.X, 4);
        Assert.Equal(y, v.Y, 4);
    }

    [Fact]
    public void TheKeyHintGivesTheSameValueAsASearchWhateverTheOrderOfTimes()
    {
        // Forward in small and large steps, a loop back, backward, out of range on both sides, onto keys.
        float[] times = [0.1f, 0.2f, 0.9f, 1f, 1.1f, 2.9f, 3f, 0.05f, 2f, 1.5f, 0.5f, -1f, 9f, 2.5f, 2.6f, 0f];
        var keys = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Path);
        var cursor = new KeyCursor();
        foreach (float time in times)
            Assert.Equal(ClipSampler.Sample(Path, time), ClipSampler.Sample(keys, time, ref cursor));
        cursor = new KeyCursor { Hint = 99 };   // a hint left from a longer channel is ignored
        Assert.Equal(ClipSampler.Sample(Path, 2f), ClipSampler.Sample(keys, 2f, ref cursor));
    }

    [Fact]
    public void ACursorSharedByTheChannelsOfAPassGivesEachItsOwnValue()
    {
        // Channels keyed at the same times share the cursor's fraction; a channel keyed elsewhere, or keyed at the
        // same index but other times, must not take it.
        List<VectorKey> same = [new(0f, new Vector3(0, 0, 0)), new(1f, new Vector3(0, 4, 0)), new(3f, new Vector3(0, 4, 8))];
        List<VectorKey> shifted = [new(0f, Vector3.Zero), new(2f, new Vector3(2, 0, 0)), new(3f, new Vector3(2, 2, 0))];
        List<VectorKey> zeroSpan = [new(0f, Vector3.Zero), new(0f, Vector3.One)];
        foreach (float time in new[] { 0.5f, 1f, 2f, 2.5f, -1f, 9f })
        {
            var cursor = new KeyCursor();
            foreach (var keys in new[] { Path, same, shifted, Path, zeroSpan, same })
                Assert.Equal(ClipSampler.Sample(keys, time), ClipSampler.Sample(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(keys), time, ref cursor));
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 45f)]
    [InlineData(0.5f, 90f)]
    [InlineData(1f, 180f)]
    public void RotationIsSphericallyInterpolated(float time, float degrees)
    {
        List<RotationKey> keys =
        [
            new(0f, Quaternion.Identity),
            new(0.5f, Rotations.FromEuler(0, 90, 0)),
            new(1f, Rotations.FromEuler(0, 180, 0)),
        ];
        var q = ClipSampler.Sample(keys, time);
        Assert.Equal(1f, q.Length(), 4);
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        float angle = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        Assert.Equal(degrees, angle < -0.01f ? angle + 360f : angle, 2);
    }

    [Theory]
    [InlineData(WrapMode.Loop, 0.5f, 0.5f)]
    [InlineData(WrapMode.Loop, 2.5f, 0.5f)]
    [InlineData(WrapMode.Loop, 4f, 0f)]
    [InlineData(WrapMode.Loop, -0.5f, 1.5f)]
    [InlineData(WrapMode.Clamp, 2.5f, 2f)]
    [InlineData(WrapMode.Clamp, -1f, 0f)]
    [InlineData(WrapMode.Once, 1f, 1f)]
    [InlineData(WrapMode.Once, 2.5f, 0f)]   // finished: back to the first pose
    public void TimeWrapsByMode(WrapMode mode, float time, float expected)
    {
        var clip = new AnimationClip { Length = 2f, WrapMode = mode };
        Assert.Equal(expected, ClipSampler.WrapTime(clip, time), 4);
    }

    [Theory]
    [InlineData(WrapMode.Clamp, 0.3f, 0.25f, 12, 1)]   // one frame jumps from 0 to past the event
    [InlineData(WrapMode.Once, 0.3f, 0.25f, 12, 1)]
    [InlineData(WrapMode.Loop, 0.5f, 0.25f, 12, 3)]    // 3 s of a 1 s loop: 0.5, 1.5, 2.5
    [InlineData(WrapMode.Loop, 0f, 0.25f, 12, 4)]      // an event at the start fires on entry and on each wrap
    [InlineData(WrapMode.Loop, 0.9f, 0.3f, 3, 1)]      // 0.6 → 0.9 lands on it exactly
    public void EventsFireOncePerPassEvenWhenAFrameSkipsThem(WrapMode mode, float eventTime, float frame, int frames, int expected)
    {
        using var t = new TestRuntime(frameDelta: frame);
        var doll = Clips.Doll();
        var sink = doll.AddComponent<EventSink>();
        var clip = Clips.Slide("walk", 0, 1, 1f, mode).AddEvent(eventTime, "Step", "left");
        var controller = new AnimatorController();
        controller.AddState("Walk", clip);
        doll.AddComponent<Animator>().Controller = controller;

        t.Step(frames);

        Assert.Equal(expected, sink.Received.Count);
        Assert.All(sink.Received, r => Assert.Equal("left", r));
    }

    [Fact]
    public void ClipWithKeysOutOfOrderIsNotPlayedAndLoggedOnce()
    {
        using var t = new TestRuntime();
        var doll = Clips.Doll();
        var clip = Clips.Slide("bad", 0, 1);
        clip.Curves[0].Position.Reverse();
        var controller = new AnimatorController();
        controller.AddState("Bad", clip);
        doll.AddComponent<Animator>().Controller = controller;

        t.Step(5);

        Assert.Equal(0f, Clips.HipsX(doll));
        Assert.Single(t.Warnings, w => w.Contains("bad"));
    }
}
