/*
 * Drives outfit changes from the client's cloth code to the local server and back. The constructor
 * starts the server and creates one character who is granted a suit and a hat; each test then logs
 * in through LogIn. One test builds the doll, wears both pieces, saves, and logs in afresh to
 * compare the outfit and the doll's parts. The other sends two bad outfits directly and checks
 * that both are refused without a new outfit appearing.
 */
using Encore.LocalServer;
using Google.Protobuf;
using Message;
using Cloth = protocol.ProtoclCloth.SendCallback;

namespace Encore.EndToEnd.Tests.Net;

/// <summary>The wardrobe's save road, the whole client against the local server: an outfit changed, saved, and worn at the next login.</summary>
public sealed class WardrobeRoadTests : IDisposable
{
    /// <summary>
    /// Item config ids of the two granted pieces; on the built doll they show up as suit_05_2_0003
    /// and hat_10_2_0001.
    /// </summary>
    private const int Suit3 = 2020503, Hat1 = 2021001;

    private readonly LocalGameServer _server = new(recordFrames: true);

    public WardrobeRoadTests()
    {
        _server.Start();
        var account = _server.World.AccountFor("衣柜");
        Assert.Equal(ERROR.Scuess, _server.World.TryCreatePlayer(account, "小衣", PlayerSex.Girl, 201, out var player));
        // A new character owns only its starting clothes: the pieces worn here come as the shop would give them.
        _server.World.Grant(player!, [new SimpleItem { ItemConfigId = Suit3, ItemCount = 1, Duration = -1 }, new SimpleItem { ItemConfigId = Hat1, ItemCount = 1, Duration = -1 }]);
    }

    public void Dispose() => _server.Dispose();

    private async Task<HeadlessClient> LogIn()
    {
        var c = new HeadlessClient(server: _server);
        await c.LoginUntil("衣柜", E_UItype.Home);
        // Reaching the home screen is not enough: the worn outfit and the character manager may
        // become ready later, and the helpers below use both.
        await c.StepUntil(() => c.Read(() => Cloth.CurrentClothDic.Count > 0 && CharacterManager.Instance is { IsLoad: true }), "the worn outfit and the dolls");
        return c;
    }

    /// <summary>
    /// Starts the work on the client's main thread and steps the client until it ends. IsCompleted
    /// is also true for a failed task, so the last await either returns the result or rethrows the
    /// failure.
    /// </summary>
    private static async Task<T> Run<T>(HeadlessClient c, Func<Task<T>> start)
    {
        var task = c.Rt.OnMain(start);
        await c.StepUntil(() => task.IsCompleted, "the doll work");
        return await task;
    }

    /// <summary>The main doll as the home screen builds it: from the current outfit's items.</summary>
    private static async Task<List<string>> BuildMainDoll(HeadlessClient c)
    {
        var doll = await Run(c, async () =>
        {
            var parts = Cloth.GetClothByUUID(Cloth.GetCurrentGroup().ClothIds).Select(Cloth.GetDollAssem).ToArray();
            var built = await CharacterManager.Instance!.CreatePlayerDollAsync(parts, Player.Instance.Gender, false);
            Player.Instance.MainDoll = built;
            return built!;
        });
        // Clone suffixes are stripped and the names sorted, so the comparison does not depend on
        // slot order.
        return doll.SlotParts.Values.Select(n => n.Name.Replace("(Clone)", "")).Order().ToList();
    }

    private static Task Wear(HeadlessClient c, int config) => Run(c, async () =>
    {
        // The server knows a piece by its own item id, not its config id, so the id is looked up
        // in the bag; First throws if the granted piece never reached the client.
        long uuid = protocol.ProtoclBag.SendCallback.FashionList.First(i => i.ItemConfigId == config).ItemId;
        await Cloth.ChangeCurrClothID(config, Cloth.GetDollAssem(config), uuid);
        return true;
    });

    [Fact]
    public async Task AnOutfitSavedIsWornAtTheNextLogin()
    {
        using (var first = await LogIn())
        {
            Assert.Equal([1, 2, 3, 4], first.Read(() => Cloth.CurrentClothDic.Keys.Order().ToList()));
            Assert.Equal(["coat_02_2_0001", "hair_01_2_0001", "pant_03_2_0001", "shoes_04_2_0001"], await BuildMainDoll(first));
            await Wear(first, Suit3);
            await Wear(first, Hat1);
            first.Do(Cloth.SaveClothing);
            await first.StepUntil(() => first.LastTip == "搭配1保存成功", "the saved tip");
            // After the saved tip the client must no longer see a difference between the worn and
            // the saved outfit.
            Assert.False(first.Read(Cloth.JudgeClothChange));
        }

        using var second = await LogIn();
        // The suit takes slot 5 and displaces the coat and trousers in 2 and 3, the hat adds slot
        // 10, and hair and shoes stay: 1, 2, 3, 4 becomes 1, 4, 5, 10.
        Assert.Equal([1, 4, 5, 10], second.Read(() => Cloth.CurrentClothDic.Keys.Order().ToList()));
        Assert.Equal(["hair_01_2_0001", "hat_10_2_0001", "shoes_04_2_0001", "suit_05_2_0003"], await BuildMainDoll(second));
    }

    [Fact]
    public async Task OutfitsOfPiecesThePlayerDoesNotOwnOrOfNoOutfitAreRefused()
    {
        using var c = await LogIn();
        int before = _server.Received.Count(f => f.Id == MessageID.C2SUpdateClothGroup);
        // Two bad cases: group 1 with an item id the player does not own, and group 3 with item id
        // 0.
        foreach (var (group, uuid) in new[] { (1, 424242L), (3, 0L) })
        {
            var outfit = new ClothGroup { GroupId = group };
            outfit.ClothIds.Add(uuid);
            c.Do(() => protocol.ProtoclCloth.ReceiveRequest.C2SUpdateClothGroup(MessageID.C2SUpdateClothGroup, new C2SUpdateClothGroup { Cloth = outfit }.ToByteArray()));
            await c.StepUntil(() => c.BoxText is not null, "the refusal");
            c.PressOk();
            // The box must be gone before the next pass, or the old refusal would satisfy that
            // pass's wait at once.
            await c.StepUntil(() => c.BoxText is null, "the box closed");
        }
        // Both requests reached the server, so the refusals are not a check that stopped them in
        // the client.
        Assert.Equal(before + 2, _server.Received.Count(f => f.Id == MessageID.C2SUpdateClothGroup));
        Assert.Equal("", c.LastTip);
        Assert.Single(c.Store.PlayerInfo.Cloths!);
    }
}
