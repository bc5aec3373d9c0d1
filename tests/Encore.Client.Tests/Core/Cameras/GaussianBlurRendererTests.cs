/*
 * Checks the blur component on a camera node: EnableBlur queues a request, a later frame renders
 * it, fills the image registered under that key and runs the callback. The constructor builds the
 * camera and steps once, so each test begins with a component that has already seen a frame.
 * Callbacks write into _calls, which shows which requests were carried out and in what order.
 */
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Testing;

namespace Encore.Client.Tests.Core.Cameras;

public sealed class GaussianBlurRendererTests : IDisposable
{
    private const E_UItype Notice = (E_UItype)40;
    private const E_UItype Chat = (E_UItype)41;

    private readonly TestRuntime _t = new(width: 1080, height: 720);
    private readonly GaussianBlurRenderer _blur;
    private readonly List<string> _calls = new();

    public GaussianBlurRendererTests()
    {
        // The runtime comes from a field initializer, so it already exists when this node is
        // created.
        var node = Node.Create("UICamera");
        node.AddComponent<Camera>();
        _blur = node.AddComponent<GaussianBlurRenderer>();
        _t.Step();
    }

    public void Dispose() => _t.Dispose();

    private RawImage Image(string name) => Node.Create(name).AddComponent<RawImage>();

    [Fact]
    public void TheLatestRequestBeforeAFrameIsTheOneBlurred()
    {
        var notice = Image("notice");
        var chat = Image("chat");
        _blur.AddRawImage(Notice, notice);
        _blur.AddRawImage(Chat, chat);
        _blur.AddRawImage(Chat, Image("second"));     // the first registration stays
        Assert.False(_blur.Enabled);

        // Both requests fall before the same frame, so the second replaces the first, whose
        // callback never runs and whose image stays without a texture.
        _blur.EnableBlur(Notice, () => _calls.Add("notice"));
        _blur.EnableBlur(Chat, () => _calls.Add("chat"));
        _t.Step(3);

        Assert.Equal(["chat"], _calls);
        // The 1080 by 720 screen shifted right by two bits gives 270 by 180.
        Assert.Equal((270, 180), (_blur.m_rt!.Width, _blur.m_rt.Height));
        Assert.Equal((270, 180), (chat.Texture!.Width, chat.Texture.Height));
        Assert.Equal(_blur._Color, chat.Color);
        Assert.Null(notice.Texture);
        Assert.False(_blur.Enabled);
    }

    [Fact]
    public void EachBlurReleasesThePreviousResultAndRunsItsCallbackWithoutAnImage()
    {
        // No image is registered in this test, yet the callback must still run.
        _blur.EnableBlur(Notice, () => _calls.Add("first"));
        _t.Step();
        // Held here because the next blur puts another texture into RenderTex, and the release of
        // this one could not be checked afterwards.
        var first = _blur.RenderTex!;
        _blur.EnableBlur(Notice, () => _calls.Add("second"));
        _t.Step();
        Assert.True(first.IsReleased);
        Assert.False(_blur.RenderTex!.IsReleased);
        Assert.Equal(["first", "second"], _calls);
    }

    [Fact]
    public void AnInactiveCameraWaitsForItsNodeToComeBack()
    {
        // The request is made while the node is inactive; it must be kept, not dropped, until the
        // node is active again.
        _blur.Node.SetActive(false);
        _blur.EnableBlur(Notice, () => _calls.Add("blurred"));
        _t.Step(3);
        Assert.Empty(_calls);
        _blur.Node.SetActive(true);
        _t.Step();
        Assert.Equal(["blurred"], _calls);
    }

    /// <summary>
    /// 3 shifted right by 2 would be 0, so the last case shows that a side is never smaller than 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 720, 2, 270, 180)]
    [InlineData(1920, 1080, 1, 960, 540)]
    [InlineData(3, 3, 2, 1, 1)]
    public void TheBlurSizeIsTheSourceShiftedByTheDownsample(int w, int h, int down, int bw, int bh) =>
        Assert.Equal((bw, bh), GaussianBlurRenderer.BlurSize(w, h, down));
}
