/*
 * Builds the achievements tab of the player card from its template inside a small scene, fills the
 * static achievement state by hand, and reads back which cells are visible and which totals are
 * shown. The tab takes its data from that shared state when ShowAchieveInformation is called, so a
 * test must change the lists first and call it afterwards. The table rows supply the titles and
 * the row counts behind the percentages.
 */
using Encore.Config;
using Encore.Content;
using Encore.Content.Authoring;
using Encore.Content.Screens;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Testing;
using Message;
using Achievements = protocol.ProtoclAchievement.SendCallback;

namespace Encore.Client.Tests.Progress;

/// <summary>The player card's achievements tab over its template: one cell per held id up to its six, the rest hidden, and the owner's totals.</summary>
public sealed class AchievementTabTests : IDisposable
{
    private readonly TestRuntime _t = new();
    private readonly ItemDataManager _tables = new(new MemoryConfigBundle(), ConfigWiring.ToJsonTable);
    /// <summary>
    /// Set inside the scene callback, so it is null until the constructor has loaded the scene.
    /// </summary>
    private InformationAchievementDialog _tab = null!;

    public AchievementTabTests()
    {
        _t.Runtime.MakeCurrent();
        Encore.Client.assets.ClientComponentKinds.RegisterAll();
        // Odd ids get type 2 and even ids type 1, so eight rows make four in each category.
        for (int i = 1; i <= 8; i++)
        {
            _tables.ItemachievementData.DataList.Add(new Itemachievement.Data { id = i, type = 1 + i % 2, nameId = 9000 + i, level = "I" });
            _tables.ItemlanguageData.DataList.Add(new Itemlanguage.Data { id = 9000 + i, text = "成就" + i });
        }
        ItemDataManager.UseInstance(_tables);
        _t.Runtime.Scenes.Register("Card", _ =>
        {
            var canvas = Node.Create("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var tab = AchievementPanelTemplate.BuildInformationTab(Theme.Default);
            tab.SetParent(canvas, false);
            _tab = tab.GetComponent<InformationAchievementDialog>()!;
        });
        _t.Runtime.Scenes.LoadScene("Card");
        _t.Step(2);
    }

    public void Dispose()
    {
        ItemDataManager.UseInstance(null);
        _t.Dispose();
    }

    /// <summary>
    /// Reads only active cells, in cell order; a cell that kept an old title but was hidden does
    /// not count.
    /// </summary>
    private List<string> Shown() => _tab.m_items.Where(c => c.Node.ActiveSelf).Select(c => c.Title).ToList();

    [Fact]
    public void ACardShowsItsHeldAchievementsInItsCellsAndTheNextCardReusesThem()
    {
        Achievements.m_AchivementIDList.AddRange([3, 1, 2]);
        Achievements.m_InformationAchivementList.Add(new BaseAchivementInfo { AchivementType = 2, AchivementFinshCnt = 1 });
        Achievements.AchivementActiveTotal = 30;
        _tab.ShowAchieveInformation();
        _t.Step(2);
        Assert.Equal(6, _tab.m_items.Length);
        // The cells follow the order of the held ids, 3, 1, 2, without sorting.
        Assert.Equal(["成就3", "成就1", "成就2"], Shown());
        // One finished of the four rows of type 2 is 25%; the other category has no entry and
        // reads 0%.
        Assert.Equal(("30", "25%", "0%"), (_tab.Total, _tab.ProgressText(PublicStruct.AchievementType.eFashion), _tab.ProgressText(PublicStruct.AchievementType.eStarWay)));

        Achievements.m_AchivementIDList.Clear();
        Achievements.m_AchivementIDList.AddRange([1, 2, 3, 4, 5, 6, 7, 8]);
        _tab.ShowAchieveInformation();
        _t.Step(2);
        // Eight ids meet six cells: the first six are shown, and 7 and 8 are left out without an
        // error.
        Assert.Equal(["成就1", "成就2", "成就3", "成就4", "成就5", "成就6"], Shown());
    }
}
