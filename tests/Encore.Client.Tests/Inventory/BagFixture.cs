/*
 * Fills item tables in memory, installs them as the ItemDataManager instance and ties the bag's
 * clock to a field, so bag code runs against known rows and a known time. A test makes entries
 * with Entry, loads them with Login and wraps later changes with Push; a window test hands its
 * built screen to OnCanvas. The tables, the clock and the player's artists are reached through
 * static members, so Dispose takes the tables out again before it ends the runtime.
 */
using Encore.Config;
using Encore.Testing;
using Message;
using Bag = protocol.ProtoclBag.SendCallback;

namespace Encore.Client.Tests.Inventory;

/// <summary>
/// A runtime with a small item table: one piece of clothing per slot used, and a prop of each kind. Artist 1 is made
/// of 3 pieces of <see cref="Shard"/>; the bag's clock is set by <see cref="Now"/>.
/// </summary>
internal sealed class BagFixture : IDisposable
{
    public const int Hair = 2001, Coat = 2002, Sock = 2009, Ring = 2027, Special8 = 2008, Hat = 2010;
    public const int Material = 3001, RareMaterial = 3002, Shard = 4001, OwnedShard = 4002, Gift = 5001, Lamp = 10001;
    /// <summary>
    /// Unknown gets no row in the constructor, which lets a test log in an entry the tables can't
    /// resolve.
    /// </summary>
    public const int Money = 1000105, Speaker = 7001, Title = 11001, DropShard = 8001, Unknown = 999;

    public readonly TestRuntime T;
    public readonly ItemDataManager Tables = new(new MemoryConfigBundle(), ConfigWiring.ToJsonTable);
    public double Now = 1_000_000;
    private long _uuid = 100;

    public BagFixture(float frameDelta = 1f / 60f)
    {
        T = new TestRuntime(frameDelta: frameDelta);
        T.Runtime.MakeCurrent();
        // The slot becomes the fashion row's pos and part of its model name: Sock, slot 9, gets
        // part_09_2_0001.
        foreach (var (id, slot, rarity) in new[] { (Hair, 1, 2), (Coat, 2, 3), (Sock, 9, 1), (Ring, 27, 4), (Special8, 8, 1), (Hat, 10, 5) })
        {
            Tables.ItemData.DataList.Add(new Itemitem.Data { id = id, type = 6, rarity = rarity });
            Tables.FashionData.DataList.Add(new Itemfashion.Data { id = id, pos = slot, model = $"part_{slot:00}_2_0001" });
        }
        Row(Material, 3, 2);
        Row(RareMaterial, 3, 4);
        Tables.ItemData.DataList.Add(new Itemitem.Data { id = Shard, type = 4, rarity = 4, compose = ["1", "3"] });
        // compose holds the artist, then the pieces needed. Artist 2 is given to the player below,
        // so even five of these don't count as ready to merge.
        Tables.ItemData.DataList.Add(new Itemitem.Data { id = OwnedShard, type = 4, rarity = 4, compose = ["2", "3"] });
        Row(Gift, 5, 3);
        Row(Lamp, 10, 2);
        Row(Money, 2, 3);
        Row(Speaker, 7, 2);
        Row(Title, 11, 5);
        Row(DropShard, 8, 1);
        Tables.ArtistData.DataList.Add(new Itemartist.Data { id = 1, decompose = ["4001-3"] });
        Tables.ArtistData.DataList.Add(new Itemartist.Data { id = 2, decompose = ["4002-3"] });
        ItemDataManager.UseInstance(Tables);
        protocol.ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.ArtistInfos = new ArtistInfo { ArtistInfos = { new ArtistBaseInfo { ArtistId = 2 } } };
        // The lambda reads the field at each call, so a test moves the clock by assigning Now.
        Bag.Now = () => Now;
    }

    private void Row(int id, int type, int rarity) => Tables.ItemData.DataList.Add(new Itemitem.Data { id = id, type = type, rarity = rarity });

    /// <summary>
    /// Ids count up from 100, so two entries of one config stay separate stacks. A duration of -1
    /// is permanent; otherwise validTime is the start in seconds, and 0 means not started.
    /// </summary>
    public Item Entry(int config, int count = 1, int duration = -1, long validTime = 0) =>
        new() { ItemId = _uuid++, ItemConfigId = config, ItemCount = count, Duration = duration, ValidTime = validTime };

    /// <summary>Logs in with <paramref name="entries"/> as the bag.</summary>
    public void Login(params Item[] entries)
    {
        // InitBagDataDic takes no argument, so the list has to be in place before the call.
        protocol.ProtoclLogin.ClientCallBack.SendCallback.BagInfoData = entries.ToList();
        Bag.InitBagDataDic();
    }

    /// <summary>Puts a screen built from its template on a canvas of its own and lets it wake.</summary>
    public Engine.Nodes.Node OnCanvas(Engine.Nodes.Node screen)
    {
        Client.assets.ClientComponentKinds.RegisterAll();
        var canvas = Engine.Nodes.Node.Create("Canvas");
        canvas.AddComponent<Engine.Ui.RectTransform>();
        canvas.AddComponent<Engine.Ui.Canvas>();
        screen.SetParent(canvas, false);
        T.Step(2);
        return screen;
    }

    public static S2CRefreshItem Push(params Item[] entries)
    {
        var push = new S2CRefreshItem();
        push.Items.AddRange(entries);
        return push;
    }

    public void Dispose()
    {
        ItemDataManager.UseInstance(null);
        T.Dispose();
    }
}
