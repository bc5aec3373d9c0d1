using Encore.EndToEnd.Tests.Net;
using Encore.LocalServer;
using Google.Protobuf;
using Message;
using static Encore.EndToEnd.Tests.Home.HomeLogin;
using Bag = protocol.ProtoclBag.SendCallback;
using Cloth = protocol.ProtoclCloth.SendCallback;

namespace Encore.EndToEnd.Tests.Inventory;

/// <summary>The bag window in a logged-in client against the local server, by presses as a player makes them.</summary>
public sealed class BagWindowTests : IDisposable
{
    public const string Screen = HeadlessClient.PanelRoot + "BagPanel(Clone)/";
    private const int Ribbon = 3001001, StarterPack = 5001001, Shard3 = 1002003;

    private readonly LocalGameServer _server = new(recordFrames: true);

    public BagWindowTests() => _server.Start();

    public void Dispose() => _server.Dispose();

    private static UIBagPanel Panel(HeadlessClient c) => c.Read(() => (UIBagPanel)UIManager.Instance!.PanelDic[E_UItype.Bag]);

    private static async Task Open(HeadlessClient c)
    {
        await c.Press(HomeRoot + "BottomMenu/BaseMenu/_Button_Bag");
        await c.StepUntil(() => c.Read(() => UIManager.Instance!.PanelDic.ContainsKey(E_UItype.Bag) && Panel(c).Showing.IsCompleted), "the bag");
        c.Do(() => Panel(c).Showing.GetAwaiter().GetResult());
    }

    [Fact]
    public async Task TheBagOpensOnClothingAllWithTheWornPiecesFirst()
    {
        using var c = await LogIn(_server, "背包");
        await Open(c);
        var cells = c.Read(() => Panel(c).List!.ShownCells.Select(cell => cell.m_CurrentitemInfo!.ItemId).ToList());
        Assert.NotEmpty(cells);
        var worn = c.Read(() => Cloth.CurrentUUIDDic.Values.ToHashSet());
        Assert.All(cells.Take(worn.Count), id => Assert.Contains(id, worn));
        Assert.NotEqual("", c.Read(() => Panel(c).Charm));
    }
}
