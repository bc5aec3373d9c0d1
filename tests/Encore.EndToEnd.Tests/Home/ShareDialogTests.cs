/*
 * Takes a capture through the share panel in a logged-in client, then follows it to the saved
 * file, the open menu and the share request. Capture hides the home, starts OpenShare and steps
 * the client until the panel's work has ended; the tests press buttons only after that. The count
 * of shares is checked both in the client's callback data and in the server's player. The
 * watermark test needs no client and blends two small textures directly.
 */
using Encore.EndToEnd.Tests.Net;
using Encore.Engine.Rendering;
using Encore.LocalServer;
using Message;
using protocol;
using static Encore.EndToEnd.Tests.Home.HomeLogin;

namespace Encore.EndToEnd.Tests.Home;

/// <summary>The share dialog in a logged-in client: the capture saved and shown, the share reported and counted by
/// the local server, and the watermark's blend.</summary>
public sealed class ShareDialogTests : IDisposable
{
    private const string Share = "Game/CanvasMsg/SharePanel(Clone)/";

    private readonly LocalGameServer _server = new(recordFrames: true);

    public ShareDialogTests() => _server.Start();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Leaves the share menu open when the capture succeeds. A completed task may also have failed,
    /// so the callers check the file and the menu themselves.
    /// </summary>
    private static async Task Capture(HeadlessClient c, int type, string? watermark = null)
    {
        var panel = c.Read(() => UISharePanel.Instance!);
        // The message canvas is drawn under the screens' overlay canvas, so the screen that shares tidies itself away first.
        c.Do(() => UIHomePanel.Instance!.Hide());
        if (watermark is not null) c.Do(() => panel.Watermark = watermark);
        // Assigned inside Do and awaited by stepping, since the client moves on only when the test
        // steps it.
        Task? open = null;
        c.Do(() => open = panel.OpenShare(type));
        await c.StepUntil(() => open!.IsCompleted && panel.Capturing is { IsCompleted: true }, "the capture");
    }

    [Theory]
    [InlineData("_Button_FaceBook", 1)]
    [InlineData("_Button_Twitter", 2)]
    [InlineData("_Button_Instagram", 1)]
    public async Task ACaptureIsSavedShownAndEachShareButtonReportsItsType(string button, int type)
    {
        // Type and button length together give each case its own account: 116, 215 and 117 after
        // the prefix.
        using var c = await LogIn(_server, "分享" + type + button.Length);
        await Capture(c, type);
        string file = c.Read(() => UISharePanel.CapturePath);
        Assert.True(File.Exists(file));
        Assert.True(c.Read(() => UISharePanel.Instance!.MenuShown));
        Assert.NotNull(c.Read(() => c.Driver.Find(Share + "BG/_Image_BG").GetComponent<Engine.Ui.Image>()!.Sprite));

        int before = c.SentSoFar().Count;
        await c.Press(Share + "BG/BtnConter/" + button);
        Assert.False(c.Read(() => UISharePanel.Instance!.MenuShown));
        // The client's array counts from zero, so type 1 is at index 0, whereas the server's
        // Shares below is keyed by the type itself.
        await c.StepUntil(() => c.Read(() => ProtocolShare.SendCallback.Share_number[type - 1]) == 1, "the share counted");
        var sent = c.SentSoFar().Skip(before).ToList();
        // Single also fails the test if one press sent the share twice.
        Assert.Equal(type, C2SShare.Parser.ParseFrom(sent.Single(f => f.Id == MessageID.C2SShare).Body).ShareId);
        Assert.Contains(sent, f => f.Id == MessageID.C2SGetShareInfos);
        Assert.Equal(1, _server.World.AccountFor("分享" + type + button.Length).Player!.Home.Shares[type]);
    }

    [Fact]
    public async Task ClosingSendsNothingAndASecondCaptureOverwritesTheFile()
    {
        using var c = await LogIn(_server, "分享关闭");
        await Capture(c, 1);
        string file = c.Read(() => UISharePanel.CapturePath);
        var first = File.GetLastWriteTimeUtc(file);
        int before = c.SentSoFar().Count;
        await c.Press(Share + "BG/_Button_Close");
        Assert.False(c.Read(() => UISharePanel.Instance!.MenuShown));
        Assert.DoesNotContain(c.SentSoFar().Skip(before), f => f.Id == MessageID.C2SShare);

        // A watermark that cannot be found must not stop the capture: it is logged, and the file
        // and the menu still appear.
        await Capture(c, 2, watermark: "image/no_such_mark");
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(file)!, "Screenshot*.png"));
        // Equal times are accepted, because two writes can fall within the resolution of the file
        // clock.
        Assert.True(File.GetLastWriteTimeUtc(file) >= first);
        Assert.Contains(c.Rt.Log, l => l.Message.Contains("watermark image/no_such_mark is missing"));
        Assert.True(c.Read(() => UISharePanel.Instance!.MenuShown));
    }

    [Theory]
    [InlineData(0f, 0.2f)]
    [InlineData(1f, 0.9f)]
    [InlineData(0.5f, 0.55f)]
    public void TheWatermarkIsBlendedByItsAlphaAtTheBottomLeftCorner(float alpha, float red)
    {
        var capture = new Texture2D(8, 6, new Color(0.2f, 0.2f, 0.2f, 1f));
        var mark = new Texture2D(2, 2, new Color(0.9f, 0.9f, 0.9f, alpha));
        // On the 8 by 6 capture the offsets -8 and -2 put the 2 by 2 mark at columns 0 to 1 and
        // rows 4 to 5.
        UISharePanel.AddWatermark(capture, mark, -capture.Width, -mark.Height);
        Assert.Equal(red, capture.GetPixel(0, 5).R, 0.01f);
        Assert.Equal(red, capture.GetPixel(1, 4).R, 0.01f);
        // This pixel and the next lie one step outside the mark, to its right and above it, and
        // must keep the capture's colour.
        Assert.Equal(0.2f, capture.GetPixel(2, 5).R, 0.01f);
        Assert.Equal(0.2f, capture.GetPixel(0, 3).R, 0.01f);
        // The capture stays opaque even where the mark is transparent.
        Assert.Equal(1f, capture.GetPixel(0, 5).A, 0.01f);
    }
}
