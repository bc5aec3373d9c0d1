using Encore.Client.Tests.Ui;
using Encore.Config;
using Encore.Content;
using Encore.Content.Screens;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using static Encore.BagStruct;

namespace Encore.Client.Tests.Inventory;

/// <summary>Where the bag's windows put what they show: buttons in their window, descriptions inside its margins, marks inside their cells.</summary>
public sealed class BagLayoutTests : IDisposable
{
    private const int Shown = 3101, Dress = 2050;
    private readonly BagFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>A row of each kind whose tips show buttons, opened as a tap or (for clothes) a press opens it.</summary>
    [Theory]
    [InlineData(5, true, false, false)]    // a gift: preview and use, with the count
    [InlineData(3, true, true, false)]     // a prop: use and sell
    [InlineData(10, true, false, false)]   // a lamp: use alone
    [InlineData(6, false, true, true)]     // clothes, pressed: sell, under the charm line
    public void TheTipsButtonsLieInTheirWindowBelowTheDescription(int type, bool usable, bool sellable, bool pressed)
    {
        int id = pressed ? Dress : Shown;
        _f.Tables.ItemData.DataList.Add(new Itemitem.Data { id = id, type = type, rarity = 2, useType = usable ? ["1"] : [], sellShop = sellable ? ["1000105-10"] : [] });
        if (pressed) _f.Tables.FashionData.DataList.Add(new Itemfashion.Data { id = id, pos = 2, model = "part_02_2_0050", attribute = ["71-30"] });
        _f.Login(_f.Entry(id));
        var screen = _f.OnCanvas(BagPanelTemplate.Build(Theme.Default));
        var list = screen.GetComponent<BagShowList>()!;
        var tips = screen.GetComponent<BagTipsPanel>()!;
        list.CreatBagItems(pressed ? BagBigType.eCloth : BagBigType.eProps, 0);
        var cell = list.ShownCells.Single(c => c.m_CurrentitemInfo!.ItemConfigId == id).Node;
        if (pressed) tips.ShowFashionTips(cell);
        else tips.ClickBagItemEvent(cell);
        _f.T.Step();

        const string main = "_DetailsTips_Component/MainUI";
        var window = UiRects.Of(screen, main);
        var description = UiRects.Of(screen, main + "/_Description");
        Assert.Contains(tips.Buttons, b => b.StartsWith("_Button", StringComparison.Ordinal));
        foreach (var name in tips.Buttons)
        {
            var button = UiRects.Of(screen, $"{main}/{name}");
            Assert.True(UiRects.Inside(button, window), $"{name} {UiRects.Show(button)} lies in the window {UiRects.Show(window)}");
            Assert.False(UiRects.Overlap(button, description), $"{name} {UiRects.Show(button)} crosses the description {UiRects.Show(description)}");
        }
        if (pressed)
        {
            var charm = UiRects.Of(screen, main + "/_Charm");
            Assert.False(UiRects.Overlap(charm, description), $"the charm line {UiRects.Show(charm)} crosses the description {UiRects.Show(description)}");
        }
    }

    /// <summary>A prop (no charm line) and clothes (under it): the detail's description keeps the window's margin on both sides.</summary>
    [Theory]
    [InlineData(BagFixture.Material)]
    [InlineData(BagFixture.Coat)]
    public void TheItemDetailsDescriptionKeepsTheWindowsMarginOnBothSides(int id)
    {
        var root = _f.OnCanvas(RewardPanelTemplates.BuildDetail(Theme.Default));
        root.GetComponent<ItemDetailPanel>()!.ShowShopItemTips(id, false, false);
        _f.T.Step();
        var (window, description) = (UiRects.Of(root, "MainUI"), UiRects.Of(root, "MainUI/_Description"));
        float left = description.X - window.X, right = window.XMax - description.XMax;
        Assert.True(left >= 24 && Math.Abs(left - right) < 1, $"the description {UiRects.Show(description)} in {UiRects.Show(window)}: {left:0} on the left, {right:0} on the right");
    }
}
