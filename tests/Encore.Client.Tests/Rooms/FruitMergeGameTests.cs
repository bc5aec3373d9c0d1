/*
 * Plays the fruit-merge game with pointer input and with fruits placed straight into the box, then
 * checks the controller's mostly static state. The constructor prepares the object pool, builds
 * the game on a canvas, fixes the draw and steps until the playfield is ready with a first fruit
 * waiting. That fruit, Fm.tempObject, has no rigid body until it is dropped, and this is how
 * InPlay tells it from fruits in the box. Positions go from camera pixels through Window to the
 * pointer, or from the middle of the box through Place to the world.
 */
using System.Numerics;
using Encore.Client.Rooms.MiniGame;
using Encore.Content;
using Encore.Content.Scenes;
using Encore.Engine.Nodes;
using Encore.Engine.Physics;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Testing;
using Fm = Encore.Client.Rooms.MiniGame.WatermelonGameController;

namespace Encore.Client.Tests.Rooms;

/// <summary>
/// The fruit-merge game built from its content in a headless 1280×720 window at 60 frames a second: the camera
/// draws into the portrait picture in the middle, 405 by 720 pixels, 72 pixels to a world unit; the next kind
/// drawn is fixed.
/// </summary>
public sealed class FruitMergeGameTests : IDisposable
{
    /// <summary>
    /// Drawn once on first use and shared by the tests, since xUnit creates a new instance of the
    /// class for each one.
    /// </summary>
    private static readonly Lazy<FruitMergeGame.Art> s_art = new(() => FruitMergeGame.Draw(Theme.Default));
    private readonly TestRuntime _t = new();
    private readonly Fm _game;
    private int _next = 2;

    public FruitMergeGameTests()
    {
        _t.Runtime.MakeCurrent();
        ObjectPoolManager.Init();
        var canvas = Node.Create("CanvasMiniGame");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        _game = FruitMergeGame.Build(canvas, Theme.Default, s_art.Value);
        // The lambda reads _next at every draw, so a test changes the following fruit by assigning
        // the field. It is set before the wait for readiness, so the first fruit is already of
        // kind 2.
        Fm.Draw = (_, _) => _next;
        _t.StepUntil(() => _game.IsReady, 120, "the playfield");
    }

    public void Dispose() => _t.Dispose();

    private Camera Camera => _game.m_Camera!;

    /// <summary>A window pixel over the camera's pixel (x from its left, y from its top).</summary>
    private Vector2 Window(float x, float y) => _game.View!.CameraToWindow(new Vector2(x, y));

    /// <summary>
    /// Every call steps one frame, so a press and its release fall into different frames. Leaving
    /// out down moves the pointer and keeps the button as it was.
    /// </summary>
    private void Pointer(Vector2 at, bool? down = null)
    {
        _t.Runtime.Input.SetPointer(at);
        if (down is { } d) _t.Runtime.Input.SetPointerButton(0, d);
        _t.Step();
    }

    private void Seconds(float s) => _t.Step((int)MathF.Round(s * 60));

    /// <summary>
    /// Fruits handed back to the pool stay children of it but are inactive, so both the active flag
    /// and an enabled body are needed.
    /// </summary>
    private List<Node> InPlay => Fm._pool!.Children.Where(c => c.ActiveSelf && c.GetComponent<Rigidbody2D>() is { Enabled: true }).ToList();

    [Fact]
    public void InputIsOffForTheFirstMomentAndAfterEachDropAndTheNextFruitWaitsFourTenthsLater()
    {
        var first = Fm.tempObject!;
        Assert.Equal(2, first.GetComponent<WatermelonItem>()!.Mark);
        Assert.Null(first.GetComponent<Rigidbody2D>());

        Pointer(Window(200, 300), down: true);
        Pointer(Window(200, 300), down: false);
        Assert.Same(first, Fm.tempObject);          // still within 0.8 s of the start

        Seconds(0.6f);
        Pointer(Window(150, 300), down: true);
        Pointer(Window(150, 300), down: false);
        Assert.Null(Fm.tempObject);
        Assert.NotNull(first.GetComponent<Rigidbody2D>());
        // The mass is the kind plus one, here 2 + 1; Place follows the same rule.
        Assert.Equal(3f, first.GetComponent<Rigidbody2D>()!.Mass);

        _next = 4;
        Seconds(0.3f);
        Assert.Null(Fm.tempObject);
        Seconds(0.15f);
        Assert.Equal(4, Fm.label);
        var second = Fm.tempObject!;
        // Kind 4 waits 0.36 below the origin; the offset depends on the kind, and the game-over
        // test lists those of kinds 0 to 4.
        Assert.Equal(Fm.originPosition.Y - 0.36f, second.Position.Y, 0.001f);

        Pointer(Window(150, 300), down: true);        // 0.45 s after the drop: still off
        Pointer(Window(150, 300), down: false);
        Assert.Same(second, Fm.tempObject);
        Assert.NotEqual(first.Name, second.Name);
    }

    /// <summary>
    /// Both cases lie 39 pixels from an edge of the 405-pixel picture, the second at x = 366.
    /// </summary>
    [Theory]
    [InlineData(39f)]
    [InlineData(405f - 39f)]
    public void DraggingWithinFortyPixelsOfAnEdgeDropsTheFruitThere(float x)
    {
        Seconds(1f);
        var fruit = Fm.tempObject!;

        Pointer(Window(200, 300), down: true);
        // 120 pixels from the edge the fruit is still held, so the drop below comes from the edge
        // and not from dragging. The button is never released.
        Pointer(Window(120, 300));
        Assert.Same(fruit, Fm.tempObject);
        Pointer(Window(x, 300));

        Assert.Null(Fm.tempObject);
        Assert.NotNull(fruit.GetComponent<Rigidbody2D>());
        var world = Camera.ScreenToWorldPoint(new Vector3(x, 300, 0));
        // At 72 pixels to a unit the tolerance of 0.06 is about 4 pixels.
        Assert.Equal(world.X, fruit.Position.X, 0.06f);
    }

    /// <summary>The middle of the box in the world (the game canvas's centre).</summary>
    private Vector3 O => _game.Node.Position;

    /// <summary>A fruit in play at (x, y) from the middle of the box.</summary>
    private Node Place(int kind, float x, float y)
    {
        // The pool may return a used fruit that still has its components, hence GetOrAddComponent
        // below. Mark and mass are set each time, so nothing of an earlier kind remains.
        var fruit = ObjectPoolManager.Spawn(_game.fruitTemplates[kind], O + new Vector3(x, y, 0), Quaternion.Identity);
        fruit.SetParent(Fm._pool);
        fruit.Name = "placed" + kind + x;
        fruit.GetOrAddComponent<WatermelonItem>().Mark = kind;
        fruit.GetOrAddComponent<Rigidbody2D>().Mass = kind + 1;
        fruit.GetOrAddComponent<CircleCollider2D>();
        return fruit;
    }

    [Fact]
    public void TwoFruitsOfKindThreeMakeOneOfKindFourAtTheLowerOneAndFourPoints()
    {
        // The second fruit starts above and slightly to the side and falls onto the first. The
        // merged fruit is of kind 3 + 1 = 4, with mass 5 and 4 points.
        Place(3, 0, -4.4f);
        Place(3, 0.2f, -3.2f);

        Seconds(1.5f);

        var merged = Assert.Single(InPlay);
        Assert.Equal(4, merged.GetComponent<WatermelonItem>()!.Mark);
        Assert.Equal(5f, merged.GetComponent<Rigidbody2D>()!.Mass);
        Assert.Equal(4, Fm.score);
        Assert.Equal("Score:4", Fm.Text_score!.Text);
        Assert.InRange(merged.Position.X - O.X, -0.3f, 0.3f);
    }

    [Fact]
    public void TwoFruitsOfTheFinalKindStayApart()
    {
        // Kind 10 is the last one: after two seconds both fruits are still there and no points
        // were given.
        Place(10, -1.2f, -3.5f);
        Place(10, 1.2f, -3f);

        Seconds(2f);

        Assert.Equal(2, InPlay.Count(f => f.GetComponent<WatermelonItem>()!.Mark == 10));
        Assert.Equal(0, Fm.score);
    }

    [Fact]
    public void AFruitRestingInTheWarningZoneShowsTheLineUntilItLeaves()
    {
        var warn = _game.Node.Find("WarnLine")!;
        // Place counts from the middle of the box, so the line's world height is reduced by O.Y.
        // Without gravity the fruit stays in the zone until its scale is set back to 1.
        var fruit = Place(1, 0, warn.Position.Y - O.Y);
        fruit.GetComponent<Rigidbody2D>()!.GravityScale = 0f;
        Seconds(0.2f);
        Assert.True(Fm.warningLine!.ActiveSelf);

        fruit.GetComponent<Rigidbody2D>()!.GravityScale = 1f;
        Seconds(1.5f);
        Assert.False(Fm.warningLine!.ActiveSelf);
    }

    [Fact]
    public void AFruitReachingTheOverLineEndsTheGameAndTwoSecondsLaterTheBoxIsClearedButTheWaitingFruitStays()
    {
        Place(0, -1, -4.5f);
        // Gives the reset something to clear, as does the fruit placed above: the score has to go
        // from 7 to 0.
        Fm.Add_score(7);
        var waiting = Fm.tempObject!;
        var over = _game.Node.Find("OverLine")!;
        // Starts 0.6 below the line and rises 2 units a second without gravity, so its centre gets
        // there after 0.3 s, within the half second stepped below.
        var riser = Place(2, 1, over.Position.Y - O.Y - 0.6f);
        var body = riser.GetComponent<Rigidbody2D>()!;
        body.GravityScale = 0f;
        body.Velocity = new Vector2(0, 2);

        Seconds(0.5f);
        Assert.True(Fm.isover);
        Pointer(Window(150, 300), down: true);
        Pointer(Window(150, 300), down: false);
        Assert.Same(waiting, Fm.tempObject);       // input is off while the game is over

        // About 1.9 s have passed since the riser started, less than two seconds after the game
        // ended; the next 0.8 s go past that point.
        Seconds(1.4f);
        Assert.True(Fm.isover);
        Seconds(0.8f);

        Assert.False(Fm.isover);
        Assert.Equal(0, Fm.score);
        Assert.Equal("Score:0", Fm.Text_score!.Text);
        Assert.Empty(InPlay);
        Assert.Same(waiting, Fm.tempObject);
        Assert.True(waiting.ActiveSelf);
        // The table holds the waiting offsets by kind, and index 2 picks -0.2 for the fruit that
        // was waiting all along.
        Assert.Equal(Fm.originPosition.Y + new[] { 0f, -0.1f, -0.2f, -0.26f, -0.36f }[2], waiting.Position.Y, 0.001f);
    }

    [Fact]
    public void TheCameraDrawsIntoAPortraitPictureInTheMiddleOfTheCanvas()
    {
        var view = _game.View!;
        Assert.Same(view.Texture, Camera.TargetTexture);
        Assert.Same(view.Texture, view.Node.GetComponent<RawImage>()!.Target);
        Assert.Equal((405, 720), (view.Texture!.Width, view.Texture.Height));
        // The picture is centred in the window: (1280 - 405) / 2 = 437.5 pixels on the left, and
        // none above, as both are 720 high.
        Assert.Equal(new Vector2(437.5f, 0), view.CameraToWindow(Vector2.Zero));
        Assert.Equal(new Vector2(200, 300), view.WindowToCamera(Window(200, 300)));
    }

    [Fact]
    public void AfterARestartAFruitTheBoxHandedBackBeforeWaitsAsTheNewFruitAndFruitsNeverShareAName()
    {
        // The fruit drawn at the restart must be of kind 0, the kind that the merges below hand
        // back to the pool.
        _next = 0;
        // Two pairs merging in one frame: the two new fruits are named in the same instant.
        Place(0, -1.5f, -4.6f);
        Place(0, -1.4f, -4.0f);
        Place(0, 1.5f, -4.6f);
        Place(0, 1.4f, -4.0f);
        Seconds(1.2f);
        var merged = InPlay.Where(f => f.GetComponent<WatermelonItem>()!.Mark == 1).ToList();
        Assert.Equal(2, merged.Count);
        Assert.NotEqual(merged[0].Name, merged[1].Name);
        // Merged fruits return inactive with Mark 0 still on them, which identifies them as
        // candidates for reuse.
        var handedBack = Fm._pool!.Children.Where(c => !c.ActiveSelf && c.GetComponent<WatermelonItem>() is { Mark: 0 }).ToList();
        Assert.NotEmpty(handedBack);

        Assert.True(_game.DropWaitingAt(O.X + 0.5f));
        Fm.OnClick_Agian();                          // restart while no fruit waits: a kind-0 fruit comes from the pool
        var waiting = Fm.tempObject!;
        Assert.Contains(waiting, handedBack);
        Seconds(0.3f);

        Assert.True(waiting.ActiveSelf);
        Assert.Same(waiting, Fm.tempObject);
        // The reused fruit had a body while it was in play, so the restart has to leave it without
        // one to make it wait again.
        Assert.Null(waiting.GetComponent<Rigidbody2D>());
        Assert.Equal(Fm.originPosition.Y, waiting.Position.Y, 0.001f);
    }
}
