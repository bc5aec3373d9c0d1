/*
 * Sends the bag's requests directly, without pressing through the bag window, and follows the
 * answers into the reward popup. Each request names an item by the uuid looked up from its config
 * id, and the popup's open views, cells and revealed artist show what the server gave. Owned
 * counts are read from the client's bag data after the answer has been waited for. The merge test
 * goes further and checks that the revealed doll really stands in front of the camera that films
 * it.
 */
using Encore.EndToEnd.Tests.Net;
using Encore.LocalServer;
using Google.Protobuf;
using Message;
using static Encore.EndToEnd.Tests.Home.HomeLogin;
using Bag = protocol.ProtoclBag.SendCallback;

namespace Encore.EndToEnd.Tests.Inventory;

/// <summary>The bag's requests sent as the bag's screens send them, and the reward popup showing the server's answers.</summary>
public sealed class RewardRoadTests : IDisposable
{
    public const string Popup = "Game/CanvasMsg/GeneralRewardPanel(Clone)/";
    private const int Ribbon = 3001001, StarterPack = 5001001, Shard3 = 1002003;

    private readonly LocalGameServer _server = new(recordFrames: true);

    public RewardRoadTests() => _server.Start();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// The requests want the player's own item, not its kind. Takes the first uuid listed, so the
    /// player must own at least one.
    /// </summary>
    private static long Uuid(HeadlessClient c, int config) => c.Read(() => Bag.ReturnBagItemUUID(config).ItemUUidList[0]);

    private static int Owned(HeadlessClient c, int config) => c.Read(() => Bag.ReturnBagItemUUID(config).ItemCount);

    /// <summary>
    /// A cell without config data becomes 0, so an unfilled cell shows up in the comparison instead
    /// of being dropped.
    /// </summary>
    private static List<int> GridItems(HeadlessClient c) =>
        c.Read(() => GeneralRewardPanel.Instance!.ShownCells.Select(cell => cell.m_CurrentConfigData?.id ?? 0).ToList());

    [Fact]
    public async Task OpeningAGiftPackShowsTheRareClothingThenTheGridOfTheRestMarkedNew()
    {
        using var c = await LogIn(_server, "礼包");
        // Passes the request as serialized bytes with its message id.
        c.Do(() => protocol.ProtoclBag.ReceiveRequest.C2SUseItem(MessageID.C2SUseItem,
            new C2SUseItem { ItemId = Uuid(c, StarterPack), ItemCount = 1 }.ToByteArray()));
        await c.StepUntil(() => c.Read(() => GeneralRewardPanel.Instance!.OpenViews.Contains("_Cloth_GetShow_Component")), "the clothing view");
        Assert.Equal(0, Owned(c, StarterPack));
        Assert.True(c.Read(() => Bag.IsNewBagItem(2020506)));
        Assert.Contains("天", c.Read(() => c.Driver.Find(Popup + "_Cloth_GetShow_Component/ItemArea/_Text_CD").GetComponent<Engine.Ui.Text>()!.Content));
        // The views come one after the other: closing the clothing view is what lets the grid
        // open.
        await c.Press(Popup + "_Cloth_GetShow_Component/_Button_Close");
        await c.StepUntil(() => c.Read(() => GeneralRewardPanel.Instance!.OpenViews.Contains("_Normal_GetShow_Component")), "the grid");
        // An open view may still be filling its cells, so the list is read only after Filling has
        // completed.
        await c.StepUntil(() => c.Read(() => GeneralRewardPanel.Instance!.Filling.IsCompleted), "the grid's cells");
        // The clothing shown before is not listed again; the grid holds just the rest, in this
        // order.
        Assert.Equal([1003001, Ribbon], GridItems(c));
        await c.Press(Popup + "_Normal_GetShow_Component/_Button_Close");
        Assert.Empty(c.Read(() => GeneralRewardPanel.Instance!.OpenViews));
    }

    [Fact]
    public async Task ASaleShowsTheGoldAndASaleBeyondTheStackShowsTheServersErrorAndChangesNothing()
    {
        using var c = await LogIn(_server, "出售");
        long uuid = Uuid(c, Ribbon);
        // The stack holds twenty, so asking for 21 is one too many and must be refused as a whole.
        c.Do(() => protocol.ProtoclBag.ReceiveRequest.C2SSaleItem(MessageID.C2SSaleItem, new C2SSaleItem { ItemId = uuid, ItemCount = 21 }.ToByteArray()));
        await c.StepUntil(() => c.BoxText is not null, "the server's error");
        Assert.Equal(20, Owned(c, Ribbon));
        Assert.Empty(c.Read(() => GeneralRewardPanel.Instance!.OpenViews));
        // Closes the error box before the next sale is sent.
        c.PressOk();

        c.Do(() => protocol.ProtoclBag.ReceiveRequest.C2SSaleItem(MessageID.C2SSaleItem, new C2SSaleItem { ItemId = uuid, ItemCount = 4 }.ToByteArray()));
        await c.StepUntil(() => c.Read(() => GeneralRewardPanel.Instance!.OpenViews.Contains("_Normal_GetShow_Component")), "the grid");
        // The popup shows what the sale brought in, a single cell for the gold, and not the
        // ribbons given away.
        Assert.Equal([1000105], GridItems(c));
        // Only the second sale counted: 20 - 4 = 16.
        Assert.Equal(16, Owned(c, Ribbon));
        await c.StepUntil(() => c.Read(() => Player.Instance.PlayerInfo.Currency?.Coin) == 1200, "the wallet");
    }

    [Fact]
    public async Task MergingRevealsTheArtist()
    {
        using var c = await LogIn(_server, "合成");
        c.Do(() => protocol.ProtoclBag.ReceiveRequest.C2SMergeItem(MessageID.C2SMergeItem, new C2SMergeItem { ItemId = Uuid(c, Shard3) }.ToByteArray()));
        await c.StepUntil(() => c.Read(() => GeneralRewardPanel.Instance!.OpenViews.Contains("_GetNewArtistShow_Component")), "the reveal");
        Assert.Equal(3, c.Read(() => GeneralRewardPanel.Instance!.ShownArtist));
        Assert.Equal("许一凡", c.Read(() => GeneralRewardPanel.Instance!.ArtistName));
        Assert.Equal(0, Owned(c, Shard3));

        // The doll stands whole in the view of the reveal's camera, which films into the reveal's picture.
        await c.StepUntil(() => c.Read(() => GeneralRewardPanel.Instance!.Filling.IsCompleted && GeneralRewardPanel.Instance.doll?.CharacterObject is { ActiveInHierarchy: true }), "the reveal's doll");
        // Read wants a value, so the block returns a 0 that nobody uses. The checks run inside it
        // to see camera and doll in the same state.
        c.Read(() =>
        {
            var panel = GeneralRewardPanel.Instance!;
            var camera = panel.m_Tran_Camera!.GetComponent<Engine.Rendering.Camera>()!;
            var body = panel.doll!.CharacterObject!;
            Assert.True(camera.IsActiveAndEnabled);
            Assert.Same(camera.TargetTexture, panel.Node.Find("_GetNewArtistShow_Component/RawImage")!.GetComponent<Engine.Ui.RawImage>()!.Target);
            Assert.True(body.IsChildOf(camera.Node));
            // The mask has one bit per layer: a body on layer 5 needs bit 1 << 5 = 32 set, or the
            // camera would skip it.
            Assert.NotEqual(0, camera.CullingMask & (1 << body.Layer));
            // The body's own position and its head are both checked, since one point alone could
            // be in view while the other is cut off.
            foreach (var part in new[] { body, Named(body, "Bip001 Head")! })
            {
                var p = camera.WorldToViewportPoint(part.Position);
                // Viewport coordinates run from 0 to 1 across the picture, so these ranges leave a
                // small margin at each edge. Z is the distance from the camera and has to lie
                // between the clip planes.
                Assert.InRange(p.X, 0.05f, 0.95f);
                Assert.InRange(p.Y, 0.02f, 0.98f);
                Assert.InRange(p.Z, camera.NearClipPlane, camera.FarClipPlane);
            }
            return 0;
        });
        await c.Press(Popup + "_GetNewArtistShow_Component/_Button_Close");
        Assert.Empty(c.Read(() => GeneralRewardPanel.Instance!.OpenViews));
        // Closing the reveal must also let go of the doll, not merely hide the view.
        Assert.Null(c.Read(() => GeneralRewardPanel.Instance!.doll));
    }

    /// <summary>
    /// Searches depth first, starting with the root itself, and returns the first node whose name
    /// matches exactly, or null if there is none.
    /// </summary>
    private static Engine.Nodes.Node? Named(Engine.Nodes.Node root, string name)
    {
        if (root.Name == name) return root;
        foreach (var child in root.Children)
            if (Named(child, name) is { } found) return found;
        return null;
    }
}
