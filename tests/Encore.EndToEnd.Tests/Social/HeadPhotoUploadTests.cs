/*
 * Follows one head photo from the pick on client b to its display on client a. A LocalGameServer
 * keeps the player's profile and a ResourceServer keeps the picture in a temporary folder, taking
 * its grant key from the game server's world. The test checks the upload at each stop: the file on
 * disk, the name in the profile, the images on b's card and home, and finally a's download. The
 * constructor starts both servers and Dispose stops them before removing the folder.
 */
using Encore.EndToEnd.Tests.Home;
using Encore.EndToEnd.Tests.Net;
using Encore.Engine.Ui;
using Encore.LocalServer;
using Encore.LocalServer.Resources;
using Message;

namespace Encore.EndToEnd.Tests.Social;

/// <summary>
/// A new head photo, as a channel player changes it: the device's pick hands back a picture, the card uploads it to the
/// chosen server's photo store, tells the server its name, and shows it at once on the card and the home; another
/// player's view of the card downloads it from the store.
/// </summary>
public sealed class HeadPhotoUploadTests : IDisposable
{
    private const string Card = HeadlessClient.PanelRoot + "InformationPanel(Clone)/";
    private const string Id = Card + "IDCard_InfomationComponent/";
    private const string Frame = Card + "Obj_EditHeadFrameDialog/bg/";

    private readonly string _served = Directory.CreateTempSubdirectory("encore-photos-up-").FullName;
    private readonly LocalGameServer _server = new(recordFrames: true);
    private readonly ResourceServer _resources;

    /// <summary>
    /// The key is handed over as a delegate, so the resource server asks the running world for it
    /// when needed instead of keeping a copy.
    /// </summary>
    public HeadPhotoUploadTests()
    {
        _server.Start();
        _resources = new ResourceServer(_served) { PhotoGrantKey = () => _server.World.PhotoKey };
        _resources.Start();
    }

    /// <summary>
    /// The folder goes last, after the server that stores files in it has been disposed.
    /// </summary>
    public void Dispose()
    {
        _resources.Dispose();
        _server.Dispose();
        Directory.Delete(_served, recursive: true);
    }

    /// <summary>
    /// Null when the node is not there yet, since Find then throws, and when the image has no
    /// sprite, so a wait can poll it early. The width serves to recognise the picture: the picked
    /// one is 500 wide.
    /// </summary>
    private static int? PhotoWidth(HeadlessClient c, string path) => c.Read(() =>
    {
        try { return c.Driver.Find(path).GetComponent<Image>()!.Sprite?.Texture.Width; }
        catch (InvalidOperationException) { return null; }
    });

    [Fact]
    public async Task AChannelPlayersNewPhotoIsStoredNamedAndSeenByAnother()
    {
        var world = _server.World;
        // The player is created ahead under the account name made from channel 1, the same channel
        // that b's options carry, so b's login lands on this player.
        Assert.Equal(ERROR.Scuess, world.TryCreatePlayer(world.AccountFor("channel:1:desk-player"), "照片乙", PlayerSex.Girl, 201, out var owner));
        owner!.AdvertNotice = 1;
        using var b = new HeadlessClient(server: _server, options: o => o with
        {
            ChannelId = 1, ResourceUrl = _resources.BaseUrl,
            Platform = new Encore.PlatformSettings { ChannelId = 1, ChannelKey = world.ChannelKey, PayNotifyPort = _resources.Port },
        });
        await b.Started();
        await b.Press(HeadlessClient.AccountScreen + "/Button_UserLogin");
        // The login panel can be open while the waiting mask still covers it, so both are checked
        // before the start button is pressed.
        await b.StepUntil(() => b.Opened.Contains(E_UItype.Login) && b.Read(() => b.Ui.WaitUIMask is { WaitUIShow: false }), "the start screen");
        b.Rt.Step(2);
        await b.PressStart();
        await b.StepUntil(() => b.Read(() => UIHomePanel.Instance?.Showing is { IsCompleted: true }), "b's home", seconds: 30);

        await b.Press(HomeLogin.HomeRoot + "TopMenu/topLeft/_Button_PlayerAvater");
        await b.StepUntil(() => b.Read(() => UIInformationPanel.Instance is { IsShow: true } p && p.Id == owner.PlayerId), "b's card");
        // Confirm before a picture is picked changes nothing.
        await b.Press(Id + "bg_Avater/AvaterBg/_Image_Avate");
        await b.Press(Frame + "_Button_Confirm");
        await b.StepUntil(() => b.LastTip == "请先选择一张照片", "the pick-first tip");
        await b.Press(Frame + "_Button_Photo");
        await b.StepUntil(() => PhotoWidth(b, Frame + "touxiang_bg/Mask/Image_Avater") == 500, "the picked picture's preview");
        await b.Press(Frame + "_Button_Confirm");
        // The stored file is checked right after this without another wait, so the dialog must
        // close only once the upload has been stored.
        await b.StepUntil(() => b.Read(() => !b.Driver.Find(Card + "Obj_EditHeadFrameDialog").ActiveSelf), "the dialog closed");

        string stored = Path.Combine(_served, "photos", "playerphotos", owner.PlayerId + "_Avater");
        Assert.True(File.Exists(stored));
        // The photo's name starts with the lowercase hex MD5 of the stored bytes. For player 7 the
        // file is 7_Avater and the name is the hash followed by /7_Head, so a different picture
        // changes the name while the file's path stays the same.
        string md5 = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(File.ReadAllBytes(stored)));
        string name = md5 + "/" + owner.PlayerId + "_Head";
        // The profile belongs to the running server, so it is read under the world's lock.
        await b.StepUntil(() => world.Locked(() => owner.Profile.HeadPhoto) == name, "the photo's name kept");
        Assert.Equal(name, b.Read(static () => Player.Instance.PlayerInfo.HeadPhoto));
        await b.StepUntil(() => PhotoWidth(b, Id + "bg_Avater/AvaterBg/_Image_Avate") == 500
            && PhotoWidth(b, HomeLogin.HomeRoot + "TopMenu/topLeft/_Button_PlayerAvater/Mask/_Image_AvaterImage") == 500, "the card's and the home's photo");

        // Another player's view of the card downloads the photo from the store.
        Assert.Equal(ERROR.Scuess, world.TryCreatePlayer(world.AccountFor("照片甲"), "照片甲", PlayerSex.Boy, 101, out _));
        // This client logs in without a channel and is given just the photo store's address, which
        // is enough for viewing.
        using var a = new HeadlessClient(server: _server, options: o => o with { PhotoServer = new Uri(_resources.BaseUrl) });
        await a.LoginUntil("照片甲", E_UItype.Home);
        await a.StepUntil(() => a.Read(() => UIHomePanel.Instance?.Showing is { IsCompleted: true }), "a's home");
        a.Do(() => _ = UIInformationPanel.OpenCard(owner.PlayerId));
        await a.StepUntil(() => PhotoWidth(a, Id + "bg_Avater/AvaterBg/_Image_Avate") == 500, "b's photo at a");
        // The request log shows that the picture was fetched from the store by a GET.
        Assert.Contains(_resources.Requests, r => r.Method == "GET" && r.Path == "/photos/playerphotos/" + owner.PlayerId + "_Avater");
    }
}
