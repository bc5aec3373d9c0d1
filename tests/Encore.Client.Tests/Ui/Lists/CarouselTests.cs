/*
 * Checks a looping banner strip by running it in a headless scene and reading where its cells end
 * up. Each test calls Build first, which fills the shared scene and carousel and starts recording
 * the reported indices. A movement test then starts a glide by timer, call or drag, waits for it
 * to end, and steps one more frame before it reads the banner at the origin. The expected numbers
 * rest on three 500-wide banners in a 600-wide window, except where the strip is deliberately too
 * short.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;

namespace Encore.Client.Tests.Ui.Lists;

public sealed class CarouselTests : IDisposable
{
    private NewCarouselImage carousel = null!;
    private readonly List<int> reported = new();
    private ListScene s = null!;

    /// <summary>A 600x300 window of <paramref name="cells"/> banners <paramref name="width"/> wide, named B0, B1, ...</summary>
    private void Build(int cells, float width, float frameDelta = 1f / 60f, bool auto = false, NewCarouselImage.LoopDirType dir = NewCarouselImage.LoopDirType.LeftOrDown)
    {
        s = new ListScene(root =>
        {
            var window = ListScene.Rect(root, "Banners", 600, 300);
            ListScene.Picture(window);
            window.AddComponent<Mask>();
            for (int i = 0; i < cells; i++) ListScene.Picture(ListScene.Rect(window, "B" + i, 10, 10));
            carousel = window.AddComponent<NewCarouselImage>();
            (carousel.mCellSize, carousel.mDrag, carousel.mAutoLoop, carousel.mLoopDirType) = (new Vector2(width, 300), true, auto, dir);
            // As the shop does: the banners are added and laid out before the strip's first frame.
            carousel.OnInitChild();
        }, frameDelta);
        // Subscribed after the scene has run its first frame, so an index reported during set-up
        // does not reach the list the tests compare.
        carousel.mOnIndexChange += reported.Add;
        s.T.Step();
    }

    /// <summary>
    /// The scene stays null if Build throws before assigning it, so disposal has to accept null.
    /// </summary>
    public void Dispose() => s?.Dispose();

    /// <summary>The banner whose centre is on the window's origin.</summary>
    private string AtOrigin() => carousel.Node.Children.Single(c => MathF.Abs(c.LocalPosition.X) < 0.01f).Name;

    /// <summary>
    /// Allows 400 steps; a glide of 2.5 seconds takes about 150 at the default frame time and 75 at
    /// 1/30.
    /// </summary>
    private void StepUntilIdle() => s.T.StepUntil(() => !carousel.IsGliding, 400, "the glide to end");

    [Fact]
    public void TheAutomaticAdvanceLoopsForwardsForEver()
    {
        Build(3, 500, auto: true);
        var seen = new List<(string, int)>();
        for (int advance = 0; advance < 4; advance++)
        {
            // The start of the glide is awaited first, because the strip rests between advances:
            // waiting for idle alone would find it idle already and read the same banner again.
            s.T.StepUntil(() => carousel.IsGliding, 120, "the next advance");
            StepUntilIdle();
            s.T.Step();
            seen.Add((AtOrigin(), carousel.CurrentIndex));
        }
        Assert.Equal([("B1", 1), ("B2", 2), ("B0", 0), ("B1", 1)], seen);
        Assert.Equal([1, 2, 0, 1], reported);
    }

    [Fact]
    public void RightOrUpAdvancesTheOtherWayOneCellAtATime()
    {
        Build(3, 500, auto: true, dir: NewCarouselImage.LoopDirType.RightOrUp);
        var seen = new List<string>();
        for (int advance = 0; advance < 4; advance++)
        {
            s.T.StepUntil(() => carousel.IsGliding, 120, "the next advance");
            StepUntilIdle();
            s.T.Step();
            seen.Add(AtOrigin());
        }
        Assert.Equal(["B2", "B1", "B0", "B2"], seen);
        Assert.Equal([2, 1, 0, 2], reported);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    public void AGlideLastsTheSameTimeAtAnyFrameRate(float frameDelta)
    {
        Build(3, 500, frameDelta);
        carousel.MoveToIndex(2);
        double start = s.T.Runtime.Clock.Time;
        StepUntilIdle();
        // The limit is in seconds, with two and a half frames of slack: up to about 2.542 at 1/60
        // and 2.583 at 1/30.
        Assert.InRange(s.T.Runtime.Clock.Time - start, 2.5f, 2.5f + 2.5f * frameDelta);
        s.T.Step();
        Assert.Equal(("B2", 2), (AtOrigin(), carousel.CurrentIndex));
    }

    [Fact]
    public void AMoveDuringAGlideOrToTheCurrentCellIsIgnored()
    {
        Build(3, 500);
        carousel.MoveToIndex(0);
        Assert.False(carousel.IsGliding);
        carousel.MoveToIndex(1);
        s.T.Step(10);
        // Requested ten frames into the glide to cell 1 and dropped, not queued: the strip still
        // ends on B1.
        carousel.MoveToIndex(2);
        StepUntilIdle();
        s.T.Step();
        Assert.Equal("B1", AtOrigin());
    }

    [Fact]
    public void DraggingLoopsTheCellsBothWaysAndSnapsToTheNearest()
    {
        Build(3, 500);
        var c = s.Driver.CenterOf("Lists/Banners");
        // 320 pixels is more than half of a 500-wide banner, even less the 10-pixel drag
        // threshold, so the strip snaps on to B1.
        s.Driver.Drag(c, c + new Vector2(-320, 0), steps: 16);
        StepUntilIdle();
        s.T.Step();
        Assert.Equal(("B1", 1), (AtOrigin(), carousel.CurrentIndex));

        // From B1 the first drag returns to B0 and the second goes on to B2, as 280 is past the
        // half-banner mark of 250.
        for (int i = 0; i < 2; i++)
        {
            // The strip follows from where the drag began, past the 10-pixel threshold: 280 of the 290.
            s.Driver.Drag(c, c + new Vector2(290, 0), steps: 29);
            StepUntilIdle();
            s.T.Step();
        }
        // Right past the first banner: the strip has looped and B2 sits before B0.
        Assert.Equal(("B2", 2), (AtOrigin(), carousel.CurrentIndex));

        s.Driver.Drag(c, c + new Vector2(-200, 0), steps: 10);
        StepUntilIdle();
        s.T.Step();
        Assert.Equal("B2", AtOrigin());   // under half a banner: back
    }

    [Fact]
    public void ACarouselShorterThanItsWindowDoesNothingAndIgnoresDrags()
    {
        Build(2, 250, auto: true);
        // Copied into an array because the query is lazy: evaluated later, it would compare the
        // final positions with themselves.
        var before = carousel.Node.Children.Select(n => n.LocalPosition).ToArray();
        var c = s.Driver.CenterOf("Lists/Banners");
        s.Driver.Drag(c, c + new Vector2(-200, 0));
        s.T.Step(200);
        Assert.Equal(before, carousel.Node.Children.Select(n => n.LocalPosition));
        Assert.Empty(reported);
    }

    /// <summary>
    /// The index is the first cell's offset in cells, negated and wrapped into 0 to 2: -1000 gives
    /// 2, while +500 gives -1, which wraps to 2.
    /// </summary>
    [Theory]
    [InlineData(-2, 2)]
    [InlineData(1, 2)]   // one step right of the origin: the last of three
    [InlineData(0, 0)]
    public void TheIndexIsReadFromWhereTheFirstCellWent(int steps, int index)
    {
        Build(3, 500);
        carousel.TweenToCorrect(new Vector2(500 * steps, 0));
        s.T.Step();
        Assert.Equal(index, carousel.CurrentIndex);
    }
}
