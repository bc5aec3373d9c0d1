/*
 * Walks through the home's entries in one login, and for each presses the entry, waits for its
 * panel, finds a way back by the button's name and waits for the home again. The steps share one
 * client, so each round relies on the one before having ended at home. Failures are gathered in a
 * list and asserted at the end, which lets one run report several entries that do not open. A
 * failed return ends the walk, since the next entry could not be pressed.
 */
using System.Text.RegularExpressions;
using Encore.EndToEnd.Tests.Net;
using Encore.Engine.Nodes;
using Encore.LocalServer;
using Message;

namespace Encore.EndToEnd.Tests.Home;

/// <summary>
/// Every entry of the home, pressed as a player presses it at a level that opens them all: each leads to its screen,
/// and the screen's own back or close button leads home again.
/// </summary>
public sealed partial class HomeEntriesRoadTests : IDisposable
{
    private const string Home = HeadlessClient.PanelRoot + "HomePanel(Clone)/";

    private readonly LocalGameServer _server = new(recordFrames: true);

    public HomeEntriesRoadTests() => _server.Start();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Paths are relative to Home, and the walk takes them in this order. A new entry needs a
    /// screen that opens at the test's level and has a button BackName recognises.
    /// </summary>
    public static readonly (string Entry, E_UItype Screen)[] Entries =
    [
        ("MainMenu/_Button_Hall", E_UItype.LobbyRoom),
        ("MainMenu/_Button_Plot", E_UItype.Plot),
        ("MainMenu/_Button_Actor", E_UItype.Artist),
        ("MainMenu/_Button_CoffeeShop", E_UItype.CoffeeShop),
        ("MainMenu/_Button_Mall", E_UItype.Shop),
        ("BottomMenu/BaseMenu/_Button_Mail", E_UItype.Mail),
        ("BottomMenu/BaseMenu/_Button_Friend", E_UItype.Friend),
        ("BottomMenu/BaseMenu/_Button_Task", E_UItype.Task),
        ("BottomMenu/BaseMenu/_Button_Bag", E_UItype.Bag),
        ("BottomMenu/BaseMenu/_Button_Achieve", E_UItype.Achievement),
        ("BottomMenu/BaseMenu/_Button_Ranking", E_UItype.Ranking),
        ("MainMenu/_Button_ActivityCenter", E_UItype.Activity),
        ("TopMenu/topLeft/_Button_PlayerAvater", E_UItype.Information),
        ("TopMenu/_Button_Setting", E_UItype.Setup),
        (RightMenu + "_Button_Training", E_UItype.Training),
        (RightMenu + "_Button_FristRecharge", E_UItype.FristRecharge),
        (RightMenu + "_Button_StarBible", E_UItype.StarBible),
    ];

    /// <summary>
    /// Being a constant, it can be used by the Entries initializer above whatever the order of
    /// declaration.
    /// </summary>
    private const string RightMenu = "RightMenu/Scroll View/Viewport/Content/";

    /// <summary>
    /// Three forms are accepted, whatever the case: _ButtonBack by its beginning, _Top_Back_Btn by
    /// its ending, and names such as InfoCloseBtn by the last branch.
    /// </summary>
    [GeneratedRegex("^_?(Button_?)?(Back|Return|Close)|_Top_Back_Btn$|(Back|Return|Close)(_?Btn|_?Button)$", RegexOptions.IgnoreCase)]
    private static partial Regex BackName();

    /// <summary>The screen's way home: the first button named back, return or close a player can reach.</summary>
    private static string? BackOf(HeadlessClient c, E_UItype screen) => c.Read(() =>
    {
        // Null also covers a panel that is not registered yet, so the caller can keep polling.
        if (!UIManager.Instance!.PanelDic.TryGetValue(screen, out var panel)) return null;
        foreach (var node in panel.Node.GetComponentsInChildren<Encore.Engine.Ui.RectTransform>().Select(r => r.Node))
            if (BackName().IsMatch(node.Name) && c.Driver.IsReachable(node.Path)) return node.Path;
        return null;
    });

    /// <summary>
    /// IsShow alone is not enough, as the home's showing task may still be running. With no
    /// instance the pattern simply gives false.
    /// </summary>
    private static bool HomeShown(HeadlessClient c) => c.Read(() => UIHomePanel.Instance is { IsShow: true, Showing.IsCompleted: true });

    [Fact]
    public async Task EveryEntryOpensItsScreenAndItsBackLeadsHome()
    {
        var account = _server.World.AccountFor("入口");
        Assert.Equal(ERROR.Scuess, _server.World.TryCreatePlayer(account, "入口酱", PlayerSex.Girl, 201, out var player));
        // High enough for the gates of all entries, and set before the login so that the home is
        // built with it.
        player!.Attr = new PlayerAttr { Level = 20, Exp = 150 };
        using var c = new HeadlessClient(server: _server);
        await c.LoginUntil("入口", E_UItype.Home);
        await c.StepUntil(() => HomeShown(c) && c.Read(() => Player.Instance.MainDoll is not null), "the home screen and its doll");

        var faults = new List<string>();
        foreach (var (entry, screen) in Entries)
        {
            await c.Press(Home + entry);
            try
            {
                await c.StepUntil(() => c.Read(() => UIManager.Instance!.PanelDic.TryGetValue(screen, out var p) && p.IsShow), "the screen " + screen, 20);
            }
            catch (Exception e) when (e is TimeoutException or Xunit.Sdk.XunitException)
            {
                faults.Add($"{entry}: {screen} never opened (last tip \"{c.LastTip}\")");
                // The screen did not open, so the home should still be in front and the next entry
                // can be tried.
                continue;
            }
            c.Rt.Step(30);
            string? back = null;
            // The lambda stores the path it found in back. After a timeout back is still null, so
            // the catch stays empty and the check below reports the fault.
            try { await c.StepUntil(() => (back = BackOf(c, screen)) is not null, "a back button on " + screen, 10); }
            catch (Exception e) when (e is TimeoutException or Xunit.Sdk.XunitException) { }
            if (back is null)
            {
                faults.Add($"{entry}: {screen} has no back button a player can reach");
                break;
            }
            await c.Press(back);
            try { await c.StepUntil(() => HomeShown(c), "home again from " + screen, 20); }
            catch (Exception e) when (e is TimeoutException or Xunit.Sdk.XunitException)
            {
                faults.Add($"{entry}: {back} did not lead home");
                // The client is stuck on another screen, and going on would only blame the entries
                // that follow.
                break;
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
