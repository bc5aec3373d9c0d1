/*
 * Runs the app from the outside with chosen command-line options and judges it by its exit code,
 * its output and error text, and the files it leaves behind. Most tests follow one path: make a
 * temporary folder, pass it as `--data`, run to a named screen, read the log lines in order,
 * sometimes sample pixels of a screenshot, then delete the folder. The tests share no state, since
 * a fresh data folder means that accounts and players start from nothing. Tests that need a window
 * skip themselves without a display; the option checks run either way.
 */
using Encore.Testing;

namespace Encore.EndToEnd.Tests.Window;

public class AppWindowTests
{
    [Fact]
    public void TheWindowOpensTheAccountScreenAndWaitsForThePlayer()
    {
        // Skipping throws, so it comes before the temporary folder is made and leaves nothing to
        // delete.
        if (!AppProcess.DisplayAvailable) Assert.Skip("no display: run under xvfb-run");
        // The prefix is shared between tests, but the system adds a unique ending, so runs don't
        // meet in one folder.
        var dir = Directory.CreateTempSubdirectory("encore-window").FullName;
        try
        {
            var png = Path.Combine(dir, "out.png");
            // The run ends once the account screen has opened and settled; a login of its own would start at once.
            var run = AppProcess.Run(TimeSpan.FromMinutes(4), "--until-screen", "UserLogin", "--screenshot", png, "--data", dir);
            Assert.True(run.ExitCode == 0, run.Error);
            Assert.Contains("screen opened: UserLogin", run.Output);
            // These two absences prove the waiting: a login started without the player would log
            // an account login or open the Login screen.
            Assert.DoesNotContain("[local server] account login", run.Output);
            Assert.DoesNotContain("screen opened: Login", run.Output);

            var image = PngImage.Load(png);
            Assert.Equal((1280, 720), (image.Width, image.Height));
            Assert.NotEqual(image[10, 10], image[640, 513]);   // the account button over the stage picture
            Assert.True(image.DistinctColours() > 20, "the frame is (nearly) one flat colour");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void ADevelopmentAccountLogsInByItselfUpToCharacterCreation()
    {
        if (!AppProcess.DisplayAvailable) Assert.Skip("no display: run under xvfb-run");
        var dir = Directory.CreateTempSubdirectory("encore-window").FullName;
        try
        {
            var run = AppProcess.Run(TimeSpan.FromMinutes(4), "--account", "dev", "--until-screen", "CreateCharacter", "--data", dir);
            Assert.True(run.ExitCode == 0, run.Error);
            var lines = run.Output.Split('\n');
            // Gives the index of the first line holding the text, or -1 when there is none.
            int Line(string text) => Array.FindIndex(lines, l => l.Contains(text, StringComparison.Ordinal));
            int login = Line("screen opened: UserLogin");
            int start = Line("screen opened: Login");
            int connected = Line("[local server] client connected");
            int accountLogin = Line("[local server] account login dev");
            Assert.True(login >= 0 && start > login && connected > start && accountLogin > connected, run.Output);
            // A new account has no character yet, so the road goes on to character creation.
            Assert.True(Line("screen opened: CreateCharacter") > accountLogin, run.Output);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Exit code 2 stands for refused options, with the usage text on the error stream. The last
    /// row is the counterpart: valid options that run five frames and end with 0. There is no
    /// display check here, so a bad option has to be refused even where no window could open.
    /// </summary>
    [Theory]
    [InlineData(2, "--bogus")]
    [InlineData(2, "--frames", "zero")]
    [InlineData(2, "--until-screen", "Nowhere")]
    [InlineData(2, "--open-screen", "LobbyWaitRoom")]
    [InlineData(2, "--window", "1920")]
    [InlineData(2, "--window", "0x720")]
    [InlineData(2, "--window", "1920x1080x2")]
    [InlineData(2, "--window", "-1920x1080")]
    [InlineData(0, "--headless", "--frames", "5")]
    public void OptionsAreCheckedBeforeAnythingStarts(int exitCode, params string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("encore-args").FullName;
        try
        {
            var run = AppProcess.Run(TimeSpan.FromMinutes(1), [.. args, "--data", dir]);
            Assert.Equal(exitCode, run.ExitCode);
            if (exitCode == 2) Assert.Contains("Usage:", run.Error);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void OpenScreenLogsInFollowsTheRoadHomeAndThenShowsTheScreen()
    {
        if (!AppProcess.DisplayAvailable) Assert.Skip("no display: run under xvfb-run");
        var dir = Directory.CreateTempSubdirectory("encore-open").FullName;
        try
        {
            var png = Path.Combine(dir, "shot.png");
            // The name is given in lower case on purpose: it must still find the screen that the
            // log calls UserLogin.
            var run = AppProcess.Run(TimeSpan.FromMinutes(4), "--open-screen", "userlogin", "--until-screen", "userlogin", "--screenshot", png, "--data", dir);
            Assert.True(run.ExitCode == 0, run.Error);
            // The prefix "screen opened: " is 15 characters long, so the slice keeps the screen's
            // name, and Trim drops a carriage return left by the split.
            var opened = run.Output.Split('\n').Where(static l => l.Contains("screen opened: ")).Select(static l => l[(l.IndexOf("screen opened: ") + 15)..].Trim()).ToList();
            // Other screens on the road are filtered out, so adding one between these doesn't
            // break the test. UserLogin counts twice: once at the start and once as the requested
            // screen after Home.
            Assert.Equal(["UserLogin", "Home", "UserLogin"], opened.Where(static s => s is "UserLogin" or "Home"));
            Assert.Equal("UserLogin", opened[^1]);
            Assert.Contains("player created: dev", run.Output);
            var image = PngImage.Load(png);
            Assert.NotEqual(image[20, 20], image[640, 300]);   // the screen's card over the background
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void OpenScreenCreateCharacterStopsTheRoadAtTheLobbyWithItsDolls()
    {
        if (!AppProcess.DisplayAvailable) Assert.Skip("no display: run under xvfb-run");
        var dir = Directory.CreateTempSubdirectory("encore-open").FullName;
        try
        {
            var png = Path.Combine(dir, "shot.png");
            var run = AppProcess.Run(TimeSpan.FromMinutes(4), "--open-screen", "CreateCharacter", "--until-screen", "CreateCharacter", "--screenshot", png, "--data", dir);
            Assert.True(run.ExitCode == 0, run.Error);
            Assert.Contains("screen opened: CreateCharacter", run.Output);
            // The road stops in the lobby: no character is made for the account and home never opens.
            Assert.DoesNotContain("player created", run.Output);
            Assert.DoesNotContain("screen opened: Home", run.Output);
            var image = PngImage.Load(png);
            // The six dolls stand across the stage's middle: each column there holds something other than the stage's back wall.
            var wall = image[120, 150];
            // The columns are sampled on one row, 330, and compared for exact equality with a
            // single wall pixel, so moving the dolls or the stage means choosing these numbers
            // again.
            foreach (int x in new[] { 245, 400, 555, 725, 880, 1030 })
                Assert.True(image[x, 330] != wall, $"nothing stands at x {x}");
            Assert.True(image.DistinctColours() > 200, "the frame is (nearly) flat");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void APlayThroughRecordsTheBundlesItLoadedAsAFirstRunRecord()
    {
        if (!AppProcess.DisplayAvailable) Assert.Skip("no display: run under xvfb-run");
        var dir = Directory.CreateTempSubdirectory("encore-record").FullName;
        try
        {
            string file = Path.Combine(dir, "AssetLoadRecord.txt");
            // The data folder is a subfolder that doesn't exist yet, and the record is written
            // beside it.
            var run = AppProcess.Run(TimeSpan.FromMinutes(4), "--open-screen", "Home", "--until-screen", "Home", "--record-bundles", file, "--data", Path.Combine(dir, "data"));
            Assert.True(run.ExitCode == 0, run.Error);
            Assert.Contains("bundle record written: " + file, run.Output);
            var lines = File.ReadAllLines(file);
            // The last line is the size total, so it is cut off before parsing. The others read as
            // number, colon, name: "3:config/json" becomes (3, "config/json").
            var names = lines[..^1].Select(static l => l.Split(':')).Select(static p => (Number: int.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), Name: p[1])).ToList();
            // Numbers run from 1 without gaps, in file order.
            Assert.Equal(Enumerable.Range(1, names.Count), names.Select(static n => n.Number));
            // The launcher's and the start scene's bundles come first, then what the road to home loaded.
            Assert.Contains(("scene/game"), names.Take(4).Select(static n => n.Name));
            // Names are compared with their case, hence "uiPanel" in one and "uipanel" in another.
            foreach (var bundle in new[] { "ui/startscene", "config/json", "uiPanel/userloginpanel", "scene/startlobby", "uipanel/homepanel" })
                Assert.Contains(bundle, names.Select(static n => n.Name));
            Assert.Equal(names.Count, names.Select(static n => n.Name).Distinct().Count());
            // At least two digits are required, so "9m" fails and "10m" passes.
            Assert.Matches("^全部文件大小--[0-9]{2,}m$", lines[^1]);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AScreenThatNeverOpensWithinTheFramesIsAFailure()
    {
        if (!AppProcess.DisplayAvailable) Assert.Skip("no display: run under xvfb-run");
        var dir = Directory.CreateTempSubdirectory("encore-until").FullName;
        try
        {
            // Bag is a known screen, so the options are accepted and the run itself fails: code 1,
            // not 2.
            var run = AppProcess.Run(TimeSpan.FromMinutes(1), "--until-screen", "Bag", "--frames", "5", "--data", dir);
            Assert.Equal(1, run.ExitCode);
            Assert.Contains("--until-screen Bag: the screen did not open within 5 frames", run.Error);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// "8" guards against a number passing for a screen, as Enum.TryParse would let it.
    /// </summary>
    [Theory]
    [InlineData("Nowhere")]
    [InlineData("8")]
    public void AnUnknownScreenExitsWithTheListOfScreens(string name)
    {
        var run = AppProcess.Run(TimeSpan.FromMinutes(1), "--headless", "--open-screen", name);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("UserLogin, Bag", run.Error);
    }

    /// <summary>
    /// The suffix is added to the path of a plain file: empty names the file itself, "/sub/dir" a
    /// folder beneath it.
    /// </summary>
    [Theory]
    [InlineData("", "--data names a file, not a folder: ")]
    [InlineData("/sub/dir", " lies under the file ")]
    public void DataOnAFileIsRefusedInOneLine(string under, string says)
    {
        var dir = Directory.CreateTempSubdirectory("encore-args").FullName;
        try
        {
            var file = Path.Combine(dir, "plain.txt");
            File.WriteAllText(file, "not a folder");
            var run = AppProcess.Run(TimeSpan.FromMinutes(1), "--headless", "--frames", "5", "--data", file + under);
            Assert.Equal(1, run.ExitCode);
            // Exactly one non-empty error line is allowed, so a stack trace would fail here.
            var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(says, line);
            Assert.Equal("not a folder", File.ReadAllText(file));
        }
        finally { Directory.Delete(dir, true); }
    }
}
