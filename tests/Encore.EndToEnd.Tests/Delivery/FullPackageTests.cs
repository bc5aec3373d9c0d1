using Encore.Client.assets.delivery;
using Encore.EndToEnd.Tests.Net;
using Encore.LocalServer;
using Encore.LocalServer.Resources;
using Message;

namespace Encore.EndToEnd.Tests.Delivery;

/// <summary>
/// The full-package offer through the whole headless client on the device road, for an application built with a
/// first-run record that leaves the songs after the first out (as a shorter play-through records): the launcher copies
/// its packaged set, a player above level 3 reaches home, and the offer fetches the rest from the resource server.
/// </summary>
public sealed class FullPackageTests : IDisposable
{
    private readonly string _install = ShortRecordInstall();
    private readonly ResourceServer _resources;
    private readonly LocalGameServer _server = new(recordFrames: true);
    private readonly HeadlessClient _c;

    /// <summary>The app's content served with a record without the songs after the first, and the packaged set it makes.</summary>
    private static string ShortRecordInstall()
    {
        string dir = Directory.CreateTempSubdirectory("encore-short-record-").FullName;
        string served = DeliverySets.CopyOf(HeadlessClient.AppFolder("content"), Path.Combine(dir, "served"));
        var left = Encore.Content.Audio.SongPlan.All.Skip(1).Select(static p => "sound/" + p.Mp3Name).ToHashSet(StringComparer.Ordinal);
        var manifest = Engine.Assets.BundleManifest.Load(Path.Combine(served, Engine.Assets.BundleManifest.FileName), Engine.Logger.Fallback)!;
        File.WriteAllText(Path.Combine(served, Engine.Assets.LoadRecordFile.FileName),
            Engine.Assets.LoadRecordFile.Write(manifest.Entries.Where(e => !left.Contains(e.FullName))));
        Encore.Content.Packer.ContentPacker.WritePackaged(served, Path.Combine(dir, "packaged", "bundles"));
        return dir;
    }

    public FullPackageTests()
    {
        _resources = new ResourceServer(Path.Combine(_install, "served"));
        _resources.Start();
        _server.Start();
        var account = _server.World.AccountFor("veteran");
        Assert.Equal(ERROR.Scuess, _server.World.TryCreatePlayer(account, "老舞者", PlayerSex.Girl, 1, out var player));
        player!.Attr = new PlayerAttr { Level = 5, Exp = 0 };
        _c = new HeadlessClient(server: _server, resources: _resources, packaged: Path.Combine(_install, "packaged"));
    }

    public void Dispose()
    {
        _c.Dispose();
        _server.Dispose();
        _resources.Dispose();
        Directory.Delete(_install, true);
    }

    private string Offer => _c.Read(() => LocalizationString.GetLocalizationString(AssetPath.FullPackageOffer));

    private bool FullZip => _c.Read(() => SaveStore.GetBool(SaveStoreKeys.FullZip));

    private List<string> SongGets => _resources.Requests.Where(r => r.Method == "GET" && r.Path.Contains("/sound/music")).Select(r => r.Path).ToList();

    private async Task Home()
    {
        Assert.Equal(E_UItype.Home, await _c.LoginUntil("veteran", E_UItype.Home));
        await _c.StepUntil(() => _c.BoxText == Offer, "the full-package offer");
        Assert.False(FullZip);
        _resources.ClearRequests();
    }

    [Fact]
    public async Task ThePackageFetchesEveryMissingBundleAndThenAsksForARestart()
    {
        await Home();

        _c.PressOk();
        await _c.StepUntil(() => _c.BoxText == "资源下载完成,需要重启游戏", "the restart box");

        Assert.True(FullZip);
        // Every song but the first comes with the full package of this install.
        Assert.Equal(Encore.Content.Audio.SongPlan.All.Skip(1).Select(static p => "/Res/bundles/sound/" + p.Mp3Name + ".asset").Order(), SongGets.Order());
        var events = _c.Sdk.Events.Select(e => e.Name).ToList();
        Assert.True(events.IndexOf("C1") < events.IndexOf("C2"));
        Assert.True(File.Exists(Path.Combine(_c.Rt.DataDir, "bundles", "sound", "music002.asset")));
        Assert.False(_c.Read(() => MiniGame.Instance!.IsShow));
    }

    [Fact]
    public async Task ABundleThatDoesNotArriveLeavesThePackageUnrecordedAndTheOfferComesBack()
    {
        await Home();
        _resources.Faults.Set(ResourceFault.NotFound, "music002");

        _c.PressOk();
        await _c.StepUntil(() => _c.BoxText == MiniGame.FailedText, "the failure box");

        Assert.False(FullZip);
        Assert.True(File.Exists(Path.Combine(_c.Rt.DataDir, "bundles", "sound", "music003.asset")));
        _c.PressOk();
        int homes = _c.Opened.Count(t => t == E_UItype.Home);
        _c.Do(() => UIManager.Instance!.ShowUIPanel(E_UItype.GameInitLoading, true));
        await _c.StepUntil(() => _c.Opened.Last() == E_UItype.GameInitLoading, "another screen");
        _c.Do(() => UIManager.Instance!.ShowUIPanel(E_UItype.Home, true));
        await _c.StepUntil(() => _c.Opened.Count(t => t == E_UItype.Home) > homes && _c.BoxText == Offer, "the offer on the next home show");
    }
}
