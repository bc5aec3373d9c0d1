/*
 * Runs the "mail" window scene and compares its two pictures, the list with a selected mail and
 * the same screen under the diamond question.
 */
using Encore.Testing;

namespace Encore.EndToEnd.Tests.Window;

public class MailWindowTests
{
    [Fact]
    public void TheMailScreenShowsItsRowsTheSelectedMailAndTheDiamondQuestionOverIt()
    {
        if (!AppProcess.DisplayAvailable) Assert.Skip("no display: run under xvfb-run");
        var dir = Directory.CreateTempSubdirectory("encore-mail").FullName;
        try
        {
            var run = RenderingWindowTests.RunScene(dir, "mail");
            Assert.True(run.Code == 0, run.Output + run.Error);
            var list = PngImage.Load(Path.Combine(dir, "mail_list.png"));
            var agree = PngImage.Load(Path.Combine(dir, "mail_agree.png"));
            Assert.All(new[] { list, agree }, png => Assert.Equal((1280, 720), (png.Width, png.Height)));
            Assert.True(list.DistinctColours() > 500, $"the mail screen shows {list.DistinctColours()} colours");
            // The selected mail's content window stands right of the list; the question dims it.
            Assert.NotEqual(list[860, 300], list[860, 690]);
            // The same point is read in both shots, so the difference comes from what the question
            // lays over the screen; it should lie outside the question's own window to show the
            // dimming.
            Assert.NotEqual(list[1150, 640], agree[1150, 640]);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
