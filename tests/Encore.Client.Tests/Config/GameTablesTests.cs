/*
 * Loads the tables in GameTables.Assets() through a real ItemDataManager and checks that their
 * rows agree with one another and with the code and content that look them up by id, key or name.
 * The constructor runs the load to its end and asserts that it succeeded, so a test body starts
 * from filled tables. xUnit builds a new instance for each test, so neither the runtime nor the
 * manager is shared between tests. The tests mostly follow ids from one table's DataList to
 * another's, and Text resolves the ids of language rows.
 */
using System.Collections;
using Encore.Config;
using Encore.Config.Schema;
using Encore.Content.Tables;
using Encore.Testing;

namespace Encore.Client.Tests.Config;

/// <summary>The game's own table content, loaded as the game loads it.</summary>
public sealed class GameTablesTests : IDisposable
{
    private readonly TestRuntime _rt = new();
    private readonly ItemDataManager _tables;

    public GameTablesTests()
    {
        _rt.Runtime.MakeCurrent();
        _tables = new ItemDataManager(new MemoryConfigBundle(GameTables.Assets()), ConfigWiring.ToJsonTable);
        // Init is started through the runtime and finishes while StepUntil steps it, so
        // init.Result is read only once the task has completed.
        var init = _rt.OnMain(_tables.Init);
        _rt.StepUntil(() => init.IsCompleted, 10, "Init");
        Assert.True(init.Result);
    }

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void EveryRegisteredTableLoadsWithoutAWarning()
    {
        // The constructor has already run the load, so these lists hold whatever it logged.
        Assert.Empty(_rt.Warnings);
        Assert.Empty(_rt.Errors);
        // Only the expected side is sorted, so GameTables.Assets() must itself yield its keys in
        // ordinal order, one for each registration.
        Assert.Equal(TableCatalog.Registrations.Select(r => r.Asset).Order(StringComparer.Ordinal), GameTables.Assets().Select(a => a.Key));
    }

    [Fact]
    public void EveryAssetHeaderNamesTheColumnsInOrder()
    {
        foreach (var (asset, text) in GameTables.Assets())
        {
            // A catalog table counts only if it has this asset name and some registration uses its
            // sheet. Single throws when no table or more than one qualifies.
            var table = TableCatalog.Tables.Single(t => t.Asset == asset && TableCatalog.Registrations.Any(r => r.Sheet == t.Sheet));
            Assert.DoesNotContain("\\u", text);
            // Element 0 of the sheet's array is the header row. Its names are compared in order,
            // so swapping two columns in the asset or in the catalog fails here.
            var header = (IList)Utils.GetList(Utils.ToJsonTable(text), table.Sheet)![0]!;
            Assert.Equal(table.Columns.Select(c => c.Name), header.Cast<string>());
        }
    }

    [Fact]
    public void EachLanguageRowIdIsUsedOnce()
    {
        // Rows are looked up by id, first match wins: the star spar's name once read a star sign's row.
        var twice = _tables.ItemlanguageData.DataList.GroupBy(r => r.id).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.Empty(twice);
        // The item leads to its text by nameId, and the text is found with First, which is why the
        // duplicate check above comes before it.
        var spar = Assert.Single(_tables.ItemData.DataList, i => i.id == 1000108);
        Assert.Equal("星辉晶", _tables.ItemlanguageData.DataList.First(l => l.id == spar.nameId).text);
    }

    [Fact]
    public void RowsTheGameNamesArePresent()
    {
        var music = Assert.Single(_tables.ItemmusicData.DataList, m => m.ID == 23);
        Assert.True(music.BPM > 0);
        // The length pattern also rejects a null position array.
        Assert.Contains(_tables.ItemsceneData.DataList, s => s.ID == 1 && s.SceneModelPosition is { Length: 4 });
        // Range takes a start and a count, so the ids must be 1 to 9, in that row order and with
        // no others.
        Assert.Equal(Enumerable.Range(1, 9), _tables.ItemfunctionOpenData.DataList.Select(f => f.id));

        var levels = _tables.ItemplayerLevelData.DataList;
        // Needed before the next check, because with fewer than two levels there are no pairs and
        // All would pass on nothing.
        Assert.True(levels.Count >= 3);
        // Zip pairs each level with the one after it, so three levels give two pairs. Both id and
        // exp must rise strictly; equal neighbours fail.
        Assert.True(levels.Zip(levels.Skip(1)).All(p => p.Second.id > p.First.id && p.Second.exp > p.First.exp));

        var servers = _tables.ItemserverIPData.DataList;
        Assert.Contains(servers, s => s.IP == "127.0.0.1" && s.ServerRun == 1 && s.Port > 0);
        Assert.Contains(servers, s => s.ServerRun == 0);

        // A row counts only when all four name parts are present and not empty, and at least two
        // such rows are needed.
        Assert.True(_tables.ChineseNameData.DataList.Count(n => n.boyName1 is { Length: > 0 } && n.boyName2 is { Length: > 0 } && n.girlName1 is { Length: > 0 } && n.girlName2 is { Length: > 0 }) >= 2);
        Assert.NotEmpty(_tables.ItemkeywordsData.DataList);
        foreach (int id in new[] { 101, 102, 103 }) Assert.Contains(_tables.ItemdrawPrizeData.DataList, d => d.id == id);
        foreach (int id in new[] { 1, 2 }) Assert.Contains(_tables.ItemadvertisementExternalData.DataList, d => d.id == id);
        foreach (int id in new[] { 1, 2 }) Assert.Contains(_tables.ItemshareData.DataList, d => d.id == id);
        foreach (int id in new[] { 101, 103, 104, 105, 201, 202, 203 }) Assert.Contains(_tables.ItemactivityData.DataList, d => d.id == id);
        foreach (int id in new[] { 1000103, 1000104, 1000105, 1000106, 1001004 }) Assert.Contains(_tables.ItemData.DataList, d => d.id == id);
        // Attributes are checked through the keyed DataDic, unlike the list scans around this
        // line.
        foreach (int id in new[] { 54, 55, 56, 57, 58, 59, 60, 71 }) Assert.True(_tables.ItemattributeData.DataDic.ContainsKey(id));
        foreach (int id in new[] { 14, 1014, 1015, 1016 }) Assert.Contains(_tables.ItemlanguageData.DataList, d => d.id == id);
    }

    [Fact]
    public void TheTutorialRowsNameScreensTextsAndTargetsTheGameHas()
    {
        var rows = _tables.ItemguideData.DataList;
        var texts = _tables.ItemlanguageData.DataList.Select(l => l.id).ToHashSet();
        foreach (var row in rows)
        {
            // Prefix for the failure messages, so that a failing check tells which guide row is
            // wrong.
            string at = $"guide row {row.id} ({row.group}, {row.step})";
            // GeneralReward is accepted by its name alone; another name must parse to a screen
            // other than eNull.
            Assert.True(row.panelName == "GeneralReward" || UIGuidePanel.ParseScreen(row.panelName) != E_UItype.eNull, at + " names no screen");
            // The text id is the second element of textFrame. Rows with a null or shorter array
            // skip the check.
            if (row.textFrame is { Length: > 1 } frame) Assert.True(texts.Contains(frame[1]), at + " names no text");
            // A dialogueGroupId of 0 means the row has no dialogue to look for.
            if (row.dialogueGroupId != 0) Assert.Contains(_tables.DialogueStageData.DataList, d => d.group == row.dialogueGroupId);
            // A home entry is lifted by a sequence the home's entries carry.
            if (row.panelName == "Home" && row.sequence != 0) Assert.Contains(row.sequence, GuideTargets.Home.Select(h => h.Sequence));
        }
        // Each novice group has its save point, the first at its battle (so a player who leaves during it does not see
        // the opening again); the end marker and a function guide for every unlock that names one exist.
        foreach (int group in new[] { 101, 102, 103, 104 }) Assert.Contains(rows, r => r.group == group && r.stepBreak == 2);
        Assert.Contains(rows, r => r.group == UIGuidePanel.BattleGroup && r.step == UIGuidePanel.BattleStep && r.stepBreak == 2);
        Assert.Contains(rows, r => r.group == UIGuidePanel.EndMarkerGroup);
        // Unlocks with guideId 0 name no guide and are skipped.
        foreach (var open in _tables.ItemfunctionOpenData.DataList.Where(f => f.guideId != 0)) Assert.Contains(rows, r => r.group == open.guideId);
        // Comparing the sorted distinct values works both ways: 1, 2, 3 and 4 must each occur, and
        // no other nonzero value may occur in a row without dialogue.
        Assert.Equal([1, 2, 3, 4], rows.Where(r => r.dialogueGroupId == 0 && r.clickNext != 0).Select(r => r.clickNext).Distinct().Order());
        Assert.Equal([-1, 1], rows.Where(r => r.arrow is { Length: > 0 }).Select(r => r.arrow![0]).Distinct().Order());
        // The battle row's other array carries the music id at index 0 and the scene id at index
        // 3, so it needs at least four elements.
        var battle = Assert.Single(rows, r => r.group == UIGuidePanel.BattleGroup && r.step == UIGuidePanel.BattleStep);
        Assert.Contains(_tables.ItemmusicData.DataList, m => m.ID == battle.other![0]);
        Assert.Contains(_tables.ItemsceneData.DataList, s => s.ID == battle.other![3]);
    }

    /// <summary>
    /// Each entry must equal a whole element of the row's value array, so "10-110" is not satisfied
    /// by a longer string that contains it. If a key is repeated, the first row is the one read.
    /// </summary>
    [Theory]
    [InlineData("keyScore", "single-100")]
    [InlineData("KnockPercent", "perfect-100")]
    [InlineData("KnockPercent", "good-80")]
    [InlineData("comboPercent", "10-110")]
    [InlineData("comboPercent", "50-120")]
    [InlineData("maxVit", "120")]
    public void ScoringAndVitalityRowsHoldTheirValues(string key, string entry) =>
        Assert.Contains(entry, _tables.ItemglobalVariableData.DataList.First(g => g.key == key).value!);

    [Fact]
    public void GlobalRowsReadByIdExistAndParse()
    {
        var globals = _tables.ItemglobalVariableData.DataList;
        // Compared as text, element by element and in order.
        Assert.Equal(["0", "60", "80", "95"], globals.First(g => g.id == 107).value!);
        Assert.Equal(4, globals.First(g => g.id == 108).value!.Length);
        Assert.All(globals.First(g => g.key == "numberPercent").value!, v => Assert.NotEqual(0, Utils.ParseIntText(v)));
        // For these ids the first element must parse to a number above zero; row 308 below is read
        // at index 1 instead, so it needs two elements.
        foreach (int id in new[] { 203, 204, 301, 302, 303, 304, 309, 310, 311, 312, 321 })
            Assert.True(Utils.ParseIntText(globals.First(g => g.id == id).value![0]) > 0, $"global {id}");
        Assert.True(Utils.ParseIntText(globals.First(g => g.id == 308).value![1]) > 0);
        // Only the name and its dash are matched, so the number after them may change without
        // failing this check.
        foreach (string kind in new[] { "single", "press", "slide" }) Assert.Contains(globals.First(g => g.key == "keyScore").value!, v => v.StartsWith(kind + "-"));
        foreach (string kind in new[] { "miss", "bad", "good", "perfect" }) Assert.Contains(globals.First(g => g.key == "KnockPercent").value!, v => v.StartsWith(kind + "-"));
    }

    [Fact]
    public void CharactersWearCompleteDefaultClothes()
    {
        var players = _tables.ItemplayerData.DataList;
        Assert.Equal(Enumerable.Range(1, 6), players.Select(p => p.id));
        Assert.Equal([1, 1, 1, 2, 2, 2], players.Select(p => p.sex));
        foreach (var player in players)
        {
            // The chain runs from the player's fashionGroupId to one group, then from each piece,
            // an id stored as text, to one fashion row of the same sex.
            var group = Assert.Single(_tables.ItemfashionGroupData.DataList, g => g.id == player.fashionGroupId);
            foreach (string piece in group.fashion!)
            {
                var fashion = Assert.Single(_tables.FashionData.DataList, f => f.id == Utils.ParseIntText(piece));
                Assert.Equal(player.sex, fashion.sex);
                // A model name needs exactly three underscores to split into four parts.
                Assert.Equal(4, fashion.model!.Split('_').Length);
            }
        }
    }

    [Fact]
    public void EachLobbyDollStartsTheCharacterInWhatItWearsOnTheStage()
    {
        foreach (var (doll, sex, pieces, _) in Encore.Content.Scenes.StartLobbyScene.Dolls)
        {
            var player = Assert.Single(_tables.ItemplayerData.DataList, p => p.model == doll);
            // With both group ids equal, the clothes compared below are also the character's
            // default ones.
            Assert.Equal(player.fashionGroupId, player.sendGroupId);
            var group = Assert.Single(_tables.ItemfashionGroupData.DataList, g => g.id == player.sendGroupId);
            // Both sides become full model names and are sorted, so the order of pieces does not
            // matter, but a missing, extra or different piece fails.
            var worn = group.fashion!.Select(id => _tables.FashionData.DataList.Single(f => f.id == Utils.ParseIntText(id)).model).Order();
            var shown = pieces.Select(p => ArtistDoll.GetDollPartIdToFullName((ushort)p.Slot, (ushort)p.Model, (Message.PlayerSex)sex)).Order();
            Assert.Equal(shown, worn);
        }
    }

    [Fact]
    public void EveryServerErrorHasAText()
    {
        var errors = _tables.ItemErrorData.DataList;
        // Counts distinct ids, so adding or removing an error code means changing this number.
        Assert.Equal(165, errors.Select(e => e.errorId).Distinct().Count());
        Assert.DoesNotContain(errors, e => e.errorId == 0);
        Assert.All(errors, e => Assert.Contains(_tables.ItemlanguageData.DataList, l => l.id == e.errorTextId && l.text is { Length: > 0 }));
        Assert.Equal("角色昵称已存在", Text(errors.First(e => e.errorId == 1001).errorTextId));
        Assert.Equal("服务器内部错误", Text(errors.First(e => e.errorId == 2).errorTextId));
    }

    [Fact]
    public void EverySongHasItsMusicItsBeatmapsCountedStageRowsAndANameAndEveryRoomStageIsBuilt()
    {
        var songs = _tables.ItemmusicData.DataList;
        Assert.True(songs.Count >= 6);
        Assert.Contains(songs, s => s.ID == 23);
        foreach (var song in songs)
        {
            // A song and its plan are tied by the MP3 name, and exactly one plan must match.
            var plan = Assert.Single(Encore.Content.Audio.SongPlan.All, p => p.Mp3Name == song.MP3name);
            Assert.Equal(plan.Bpm, song.BPM);
            Assert.NotNull(Text(song.nameId));
            foreach (int level in new[] { 1, 2, 3 })
            {
                var stage = Assert.Single(_tables.ItemMusicStageData.DataList, r => r.musicId == song.ID && r.difficultyType == level);
                // The stored note count must equal the number of objects the beatmap code yields
                // for that level, so a change to that code can require new keyNumber values.
                Assert.Equal(Encore.Content.Beatmaps.SongBeatmaps.Objects(plan, level).Count(), stage.keyNumber);
            }
        }
        Assert.All(_tables.ItemhallMusicData.DataList, h => Assert.Contains(songs, s => s.ID == h.musicId));
        var scenes = _tables.ItemsceneData.DataList;
        // Only the first three scene ids are fixed; further scenes may follow.
        Assert.Equal([1, 2, 3], scenes.Select(s => s.ID).Take(3));
        Assert.All(scenes, s => Assert.False(string.IsNullOrEmpty(s.RoomName)));
        Assert.All(scenes, s => Assert.Contains(Encore.Content.Scenes.StageScenes.All, look => look.Name == s.SceneName));
        // The dancers stand on the stage's own spots.
        Assert.All(scenes, s => Assert.Equal(
            Encore.Content.Scenes.StageScenes.Places(Encore.Content.Scenes.StageScenes.All.First(look => look.Name == s.SceneName)),
            Encore.Client.Battle.BattleManager.Places(s.SceneModelPosition)));
    }

    /// <summary>
    /// First throws when no row has the id, so a missing row fails the calling test by exception;
    /// null comes back only for a row without text.
    /// </summary>
    private string? Text(int id) => _tables.ItemlanguageData.DataList.First(l => l.id == id).text;
}
