/*
 * Runs the "chat" window scene into a temporary folder and checks the four pictures it leaves
 * there for size, colour count and a few telling pixels. The pictures are loaded before the folder
 * is deleted in the finally block.
 */
using Encore.Testing;

namespace Encore.EndToEnd.Tests.Window;

public class ChatWindowTests
{
    [Fact]
    public void TheChatShowsAFriendsLinesThePrivateListAndTheSkinsAndTheHomeStripItsLoudspeakerBubble()
    {
        if (!AppProcess.DisplayAvailable) Assert.Skip("no display: run under xvfb-run");
        var dir = Directory.CreateTempSubdirectory("encore-chat").FullName;
        try
        {
            var run = RenderingWindowTests.RunScene(dir, "chat");
            Assert.True(run.Code == 0, run.Output + run.Error);
            // Later checks go by position in this array: 0 is home, 1 is All, 2 is the private
            // list and 3 is the skins.
            var shots = new[] { "chat_home.png", "chat_all.png", "chat_private.png", "chat_skins.png" }.Select(f => PngImage.Load(Path.Combine(dir, f))).ToList();
            Assert.All(shots, png => Assert.Equal((1280, 720), (png.Width, png.Height)));
            Assert.All(shots, png => Assert.True(png.DistinctColours() > 300, $"a chat picture shows only {png.DistinctColours()} colours"));
            // The private list's column stands where All shows its messages; the skin list covers the right of the list.
            Assert.NotEqual(shots[1][300, 400], shots[2][300, 400]);
            Assert.NotEqual(shots[1][1120, 400], shots[3][1120, 400]);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
