/*
 * Removes single bundles from a package or data folder and checks what the next start does about
 * it. The first test runs whole clients in the test process, one after the other on the same data
 * folder, and reads the resource server's request list and the client's log to prove what was
 * fetched and in what order. The second runs the built app as a process and judges it by exit code
 * and error output. The first start has to fill the data folder before a bundle can be deleted
 * from it.
 */
using Encore.EndToEnd.Tests.Net;
using Encore.LocalServer;
using Encore.LocalServer.Resources;
using Encore.Testing;
using Message;

namespace Encore.EndToEnd.Tests.Delivery;

/// <summary>
/// Bundles lost from an install: one the package lacks (the account screen's), one deleted by hand from the data folder
/// after the first start (the home screen's). The launcher's update check fetches each back before its screen opens;
/// a screen whose bundle cannot be had at all ends an <c>--until-screen</c> run as a failure, with one line.
/// </summary>
public sealed class BundleRepairTests : IDisposable
{
    /// <summary>
    /// These serve as file path, request path and log text alike, and are compared by exact letter
    /// case.
    /// </summary>
    private const string LoginPanel = "uiPanel/userloginpanel", HomePanel = "uipanel/homepanel";

    /// <summary>
    /// xUnit builds a new instance for each test, so the tests do not share this folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("encore-repair-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Position of the first log entry containing the text, or -1 if there is none; comparing two
    /// positions gives their order.
    /// </summary>
    private static int Line(HeadlessClient c, string text) =>
        c.Rt.Log.Select((e, i) => (e, i)).FirstOrDefault(p => p.e.Message.Contains(text, StringComparison.Ordinal), (default, -1)).Item2;

    private static bool Fetched(ResourceServer resources, string bundle) =>
        resources.Requests.Any(r => r.Method == "GET" && r.Path == ResourceServer.BundlesPath + "/" + bundle + ".asset");

    [Fact]
    public async Task TheUpdateFetchesABundleThePackageLacksAndOneDeletedFromTheDataFolderBeforeTheirScreensOpen()
    {
        // The app's package without the account screen's bundle.
        string packaged = DeliverySets.CopyOf(HeadlessClient.AppFolder("packaged"), Path.Combine(_dir, "packaged"));
        string login = Path.Combine(packaged, "bundles", LoginPanel + ".asset");
        // File.Delete is silent about a missing file, so this proves that the path names a real
        // bundle.
        Assert.True(File.Exists(login));
        File.Delete(login);
        string data = Path.Combine(_dir, "data");
        using var resources = new ResourceServer(HeadlessClient.AppFolder("content"));
        resources.Start();
        using var server = new LocalGameServer(recordFrames: true);
        server.Start();
        Assert.Equal(ERROR.Scuess, server.World.TryCreatePlayer(server.World.AccountFor("修复"), "修复", PlayerSex.Girl, 201, out _));

        // The block disposes of the first client before the data folder is changed and reopened by
        // the second.
        using (var first = new HeadlessClient(frameDelta: 1f / 30f, server, resources: resources, packaged: packaged, dataDir: data))
        {
            await first.StepUntil(() => first.Opened.Contains(E_UItype.UserLogin), "the account screen", seconds: 90);
            Assert.True(Fetched(resources, LoginPanel), "the account screen's bundle was not fetched");
            Assert.True(Line(first, "res copy complate") < Line(first, "screen opened: UserLogin"));
            Assert.Equal(E_UItype.Home, await first.LoginUntil("修复", E_UItype.Home));
            Assert.DoesNotContain(first.Rt.Warnings, static w => w.Contains("is missing", StringComparison.Ordinal));
        }

        // By hand, between two starts.
        string home = Path.Combine(data, "bundles", HomePanel + ".asset");
        Assert.True(File.Exists(home));
        File.Delete(home);
        // Forgets the first start's requests, so the count below covers the second start only.
        resources.ClearRequests();
        using var second = new HeadlessClient(frameDelta: 1f / 30f, server, resources: resources, packaged: packaged, dataDir: data);
        await second.StepUntil(() => second.Opened.Contains(E_UItype.UserLogin), "the account screen again", seconds: 90);
        Assert.DoesNotContain(second.Rt.Log, static e => e.Message == "res copy complate");
        Assert.True(Fetched(resources, HomePanel), "the home screen's bundle was not fetched");
        // One request means that only the home screen's bundle was fetched: the account screen's,
        // repaired in the first start, was kept.
        Assert.Equal(1, resources.Requests.Count(r => r.Method == "GET" && r.Path.EndsWith(".asset", StringComparison.Ordinal)));
        Assert.True(Line(second, HomePanel + " is missing locally and is fetched") < Line(second, "screen opened: UserLogin"));
        Assert.Equal(E_UItype.Home, await second.LoginUntil("修复", E_UItype.Home));
        Assert.DoesNotContain(second.Rt.Warnings, static w => w.Contains("is missing", StringComparison.Ordinal));
    }

    [Fact]
    public void AScreenWhoseBundleCannotBeHadEndsTheRunWithExitOneAndOneLine()
    {
        string data = Path.Combine(_dir, "data");
        // An ordinary first run fills the data folder, so that one bundle can then be taken out of
        // it.
        var filled = AppProcess.Run(TimeSpan.FromMinutes(4), "--headless", "--until-screen", "UserLogin", "--data", data);
        Assert.True(filled.ExitCode == 0, filled.Error);

        // The bundle goes from the data folder, and the resource server the check asks has none either.
        string login = Path.Combine(data, "bundles", LoginPanel + ".asset");
        Assert.True(File.Exists(login));
        File.Delete(login);
        using var resources = new ResourceServer(HeadlessClient.AppFolder("content"));
        // Set before the server starts, so that even the first request for this bundle is refused.
        resources.Faults.Set(ResourceFault.NotFound, LoginPanel);
        resources.Start();
        // Home is the goal, but the account screen comes first and cannot be made, so the expected
        // line names both.
        var run = AppProcess.Run(TimeSpan.FromMinutes(4), "--headless", "--until-screen", "Home", "--data", data, "--resources", resources.BaseUrl);

        Assert.Equal(1, run.ExitCode);
        // Only lines starting with the option's name are compared, so other error output does not
        // matter, but a second such line would fail the test.
        var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => l.StartsWith("--until-screen", StringComparison.Ordinal)).ToList();
        Assert.Equal(["--until-screen Home: the screen UserLogin cannot be made: " + LoginPanel + " could not be loaded"], lines);
    }
}
