/*
 * Checks the hand-drawn stroke: which touch points it keeps, and when it reports that drawing has
 * finished. The stroke sits on a child of the draw layer, so switching the layer off also ends the
 * stroke, and a counter on the static event records how often that is reported.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Testing;

namespace Encore.Tests.Avatar;

public sealed class StrokeTests : IDisposable
{
    private readonly TestRuntime _rt = new();
    private readonly Node _layer;
    private readonly LineRendererHandler _stroke;
    private int _finished;

    public StrokeTests()
    {
        _rt.Runtime.MakeCurrent();
        _rt.Runtime.Scenes.Register("Coffee", _ => { });
        _rt.Runtime.Scenes.LoadScene("Coffee");
        _rt.Step();
        _layer = Node.Create("DrawLayer");
        var strokeNode = new Node("Stroke");
        strokeNode.SetParent(_layer, false);
        _stroke = strokeNode.AddComponent<LineRendererHandler>();
        LineRendererHandler.Action_FinishedDrawing += () => _finished++;
        _rt.Step();
    }

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void PointsCloserThanTheSpacingAreDroppedAndKeptAtDepthFive()
    {
        // The result tells whether the point was kept. 0.05 from the last kept point is too close,
        // 0.1 is enough, and z is replaced by 5.
        Assert.True(_stroke.TouchNumberHandle(new Vector3(1, 1, 0)));
        Assert.False(_stroke.TouchNumberHandle(new Vector3(1.05f, 1, 0)));
        Assert.True(_stroke.TouchNumberHandle(new Vector3(1.1f, 1, 0)));
        Assert.Equal([new Vector3(1, 1, 5), new Vector3(1.1f, 1, 5)], _stroke._linRenderList);
    }

    [Theory]
    [InlineData(8, 1)]
    [InlineData(7, 0)]
    public void ClosingTheLayerFinishesAStrokeOfEightPointsOnce(int points, int finished)
    {
        // Points 0.1 apart are all kept, so the count alone decides: eight make a stroke, seven
        // don't.
        for (int i = 0; i < points; i++) _stroke.TouchNumberHandle(new Vector3(i * 0.1f, 0, 0));
        _layer.SetActive(false);
        _rt.Step();
        Assert.Equal(finished, _finished);
    }
}
