using Encore.Testing;

namespace Encore.EndToEnd.Tests.Delivery;

/// <summary>The built app's own road: the in-process resource server, the first-run copy and the check, up to login.</summary>
public class AppDeliveryTests
{
    [Fact]
    public void AnEmptyDataFolderIsFilledOnTheFirstRunAndTheSecondRunSkipsTheCopy()
    {
        var dir = Directory.CreateTempSubdirectory("encore-app-delivery").FullName;
        try
        {
            // Bounded by time, not frames: the copy and the checks run on other threads while headless frames spin.
            var first = AppProcess.Run(TimeSpan.FromMinutes(4), "--headless", "--until-screen", "UserLogin", "--data", dir);
            Assert.True(first.ExitCode == 0, first.Error);
            Assert.Contains("res copy complate", first.Output);
            Assert.Contains("网络正常", first.Output);
            Assert.Contains("screen opened: UserLogin", first.Output);
            Assert.True(File.Exists(Path.Combine(dir, "bundles", "config", "json.asset")));
            // Every song comes with the application: the story and the room reach them all without the full package.
            Assert.True(File.Exists(Path.Combine(dir, "bundles", "sound", "music002.asset")));

            var second = AppProcess.Run(TimeSpan.FromMinutes(4), "--headless", "--until-screen", "UserLogin", "--data", dir);
            Assert.True(second.ExitCode == 0, second.Error);
            Assert.DoesNotContain("res copy complate", second.Output);
            Assert.Contains("网络正常", second.Output);
            Assert.Contains("screen opened: UserLogin", second.Output);
        }
        finally { Directory.Delete(dir, true); }
    }
}
