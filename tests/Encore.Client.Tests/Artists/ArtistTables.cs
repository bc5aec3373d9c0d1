/*
 * Builds the in-memory world that the artist tests read. The constructor makes a fresh runtime
 * current, fills the tables row by row, then installs them as the shared ItemDataManager instance
 * and resets ArtistTool, so that the tool reads these rows. Own, Coins and Bag then write player
 * data into the static protocol state, which the tool combines with the tables. Dispose takes the
 * tables out again before it ends the runtime. Because the instance is shared, a second world
 * created while one is alive would replace its tables.
 */
using Encore.Config;
using Encore.Testing;
using Message;

namespace Encore.Client.Tests.Artists;

/// <summary>
/// A small artist world: two artists, three levels, star and skin rows, value skills and attributes, loaded as the
/// only tables of a fresh runtime. Artist 1 has skins 3 (star 1), 5 (star 2) and 7 (star 3); skill 1001 is a
/// per-mille dance skill (57), 1002 a flat one (54), 1003 no value skill.
/// </summary>
internal sealed class ArtistTables : IDisposable
{
    public readonly TestRuntime T = new();
    public readonly ItemDataManager Tables = new(new MemoryConfigBundle(), ConfigWiring.ToJsonTable);

    public ArtistTables()
    {
        T.Runtime.MakeCurrent();
        // Type 1 rows are flat amounts and type 2 rows per-mille ones. The text names the stat a
        // skin entry applies to, so skin 3's "10-10" adds 10 to dance and its "61-100" multiplies
        // dance by 1.1.
        foreach (var (id, type, text) in new[] { (10, 1, "dance"), (54, 1, "dance"), (55, 1, "music"), (56, 1, "act"), (57, 2, "dancePercent"),
                     (58, 2, "musicPercent"), (59, 2, "actPercent"), (60, 2, "artistScorePercent"), (61, 2, "dance") })
            Add(Tables.ItemattributeData.DataList, Tables.ItemattributeData.DataDic, new Itemattribute.Data { id = id, type = type, attribute = text }, id);
        // Attribute entries pair a stat (1 dance, 2 music, 3 act) with its base value. The
        // decompose text "3001-10" is read as piece id and count.
        AddArtist(1, 1, ["1-100", "2-80", "3-60"], ["1001", "1002", "1003"], "3001-10", 400);
        AddArtist(2, 2, ["1-40", "2-100", "3-60"], ["1001"], "3002-30", 401);
        // Level growth is per-mille and is summed with the star's growth: level 1 (50) and star 1
        // (200) give 1 + 250 / 1000 = 1.25 times the base.
        foreach (var (id, exp, growth, need) in new[] { (1, 100, 50, 0), (2, 200, 100, 0), (3, 400, 150, 15) })
            Add(Tables.ArtistLevelData.DataList, Tables.ArtistLevelData.DataDic, new ItemartistLevel.Data { id = id, exp = exp, levelGrowth = growth, needPlayerlevel = need }, id);
        Star(1, 1, 200, 2, [1001, 0], 3, ["1000105-1000", "3001-10"]);
        Star(1, 2, 300, 3, [1001, 1002], 5, ["1000105-2000", "3001-20"]);
        Star(1, 3, 400, 3, [1001, 1002], 7, []);
        Star(2, 1, 100, 2, [1001], 0, ["1000105-500", "3002-5"]);
        Star(2, 1, 900, 2, [1001], 0, ["1000105-500", "3002-5"]);   // a later row of the same star wins
        Skin(3, 1, 1, ["10-10", "61-100"], 1, ["3001-5", "1000105-300"]);
        Skin(5, 1, 2, ["10-5", "60-200"], 2, ["3001-5", "1000105-300"]);
        Skin(7, 1, 3, [], 3, ["3001-5", "1000105-300"]);
        // effectValue holds an attribute id and an amount: [57, 100] raises dance by 10%, [54, 20]
        // adds 20. These rows go into DataList only, with no DataDic entry.
        Tables.ItemskillData.DataList.Add(new Itemskill.Data { id = 1001, type = 2, effectValue = [57, 100], nameId = 410 });
        Tables.ItemskillData.DataList.Add(new Itemskill.Data { id = 1002, type = 2, effectValue = [54, 20], nameId = 411 });
        Tables.ItemskillData.DataList.Add(new Itemskill.Data { id = 1003, type = 3, effectValue = [0], nameId = 412 });
        Tables.ItemlanguageData.DataList.Add(new Itemlanguage.Data { id = 400, text = "林晓星" });
        Tables.ItemlanguageData.DataList.Add(new Itemlanguage.Data { id = 401, text = "苏雨晴" });
        ItemDataManager.UseInstance(Tables);
        ArtistTool.ResetForTests();
    }

    /// <summary>
    /// The list takes a repeated id again, while TryAdd keeps the first row in the dictionary, so
    /// the two can differ after a duplicate.
    /// </summary>
    private static void Add<T>(List<T> list, Dictionary<int, T> dic, T row, int id)
    {
        list.Add(row);
        dic.TryAdd(id, row);
    }

    private void AddArtist(int id, int job, string[] attribute, string[] skills, string decompose, int nameId) =>
        Add(Tables.ArtistData.DataList, Tables.ArtistData.DataDic, new Itemartist.Data
        {
            id = id, job = job, attribute = attribute, skill = skills, decompose = [decompose], nameId = nameId, model = "artist" + id, changeSound = "artist" + id + "_change",
            bigAtlasName = "artist" + id + "_big",
        }, id);

    /// <summary>
    /// Star rows have no id of their own and go into the list only. Their order matters, since a
    /// repeated artist and star is settled by position.
    /// </summary>
    private void Star(int artist, int star, int growth, int cap, int[] unlockSkill, int unlockSkin, string[] cost) =>
        Tables.ArtistStarData.DataList.Add(new ItemartistStar.Data
        {
            artistId = artist, starLevel = star, starGrowth = growth, unlocklevel = cap, unlockSkill = unlockSkill, unlockSkin = unlockSkin, cost = cost,
        });

    private void Skin(int id, int artist, int needStar, string[] attribute, int stage, string[] cost) =>
        Add(Tables.ArtistSkinData.DataList, Tables.ArtistSkinData.DataDic, new ItemartistSkin.Data
        {
            id = id, artistId = artist, needStar = needStar, attribute = attribute, skinLevel = stage, cost = cost, model = "skin" + id,
        }, id);

    /// <summary>Gives the player an artist record, as the full player state would, and drops the built list.</summary>
    public ArtistBaseInfo Own(int id, int level = 1, int star = 1, params (int Skill, int IsLocked)[] skills)
    {
        // The pool is created on first use and later calls append to it, so owning the same id
        // twice leaves two records.
        var pool = protocol.ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.ArtistInfos ??= new ArtistInfo();
        var record = new ArtistBaseInfo { ArtistId = id, ArtistLevel = level, StarLevel = star };
        // IsLocked reads against its name: 1 is an unlocked skill, -1 a locked one.
        foreach (var (skill, locked) in skills) record.SkillInfos.Add(new ArtistSkill { SkillId = skill, IsLocked = locked, SkillLevel = 1 });
        pool.ArtistInfos.Add(record);
        // The list is rebuilt on the next read, so a test can still add skins to the returned
        // record before its first call to ArtistTool.
        ArtistTool.DropArtistList();
        return record;
    }

    /// <summary>
    /// Replaces the whole currency object, so anything but Coin returns to its default.
    /// </summary>
    public void Coins(int coins) => protocol.ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.Currency = new PlayerCurrency { Coin = coins };

    /// <summary>
    /// The current list length is added to make the instance id distinct: in an empty bag item 3001
    /// gets 300100, and a second stack of it 300101.
    /// </summary>
    public void Bag(int itemId, int count) =>
        protocol.ProtoclBag.SendCallback.PropsList.Add(new Item { ItemId = itemId * 100 + protocol.ProtoclBag.SendCallback.PropsList.Count, ItemConfigId = itemId, ItemCount = count });

    public void Dispose()
    {
        ItemDataManager.UseInstance(null);
        T.Dispose();
    }
}
