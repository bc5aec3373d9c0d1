/*
 * Checks the currency tests in PublicTools, which answer whether a cost can be paid and tell the
 * player of a shortage, and the item behind each price type. Each test makes its own fixture with
 * a chosen exchange rate and balance, calls a check, and reads the answer together with the text
 * of the message box or the tips. Unless a test says otherwise the player has 100 gold, 100
 * diamonds and 30 bound diamonds.
 */
using System.Numerics;
using Encore.Client.Tests.assets;
using Encore.Content.Tables;
using Encore.Engine.Ui;
using Message;

namespace Encore.Client.Tests.Ui;

public sealed class MoneyCheckTests
{
    private static UiFixture Fixture(string rate = "1", int coin = 100, int diamond = 100, int bind = 30)
    {
        var global = GameTables.Assets().First(a => a.Key == "globalVariable").Value;
        // Replace changes nothing when its pattern is absent, so without this assertion a reshaped
        // row 203 would leave the table's own rate in force unnoticed.
        Assert.Contains("[203,\"\",[\"1\"],", global);
        var f = new UiFixture(new Dictionary<string, string> { ["globalVariable"] = global.Replace("[203,\"\",[\"1\"],", $"[203,\"\",[\"{rate}\"],") });
        UiLinks.Currency = () => new PlayerCurrency { Coin = coin, Diamond = diamond, BindDiamond = bind };
        return f;
    }

    /// <summary>
    /// Null stands for a hidden box, judged by its scale because the node stays active.
    /// </summary>
    private static string? BoxText(UiFixture f) => f.Box.Node.LocalScale == Vector3.One ? f.Box.Text_Title!.Content : null;

    private static string[] TipTexts(UiFixture f) =>
        f.Tips.Node.Children.Where(c => c.Name == "Tip(Clone)").Select(c => c.Find("Text_tips")!.GetComponent<Text>()!.Content).ToArray();

    /// <summary>
    /// Each pass row costs exactly the balance, and the gold and diamond failures cost one more.
    /// The bound shortage is 500 - 30 = 470, which at rate 1 is 470 diamonds.
    /// </summary>
    [Theory]
    [InlineData("gold", 100, true, null, null)]
    [InlineData("gold", 101, false, null, "金币不足")]
    [InlineData("diamond", 100, true, null, null)]
    [InlineData("diamond", 101, false, "钻石不足,是否前往充值?", null)]
    [InlineData("bind", 30, true, null, null)]
    [InlineData("bind", 500, false, "绑定钻石不足,是否花费470钻石补足?", null)]
    public void EachCheckPassesAtTheExactAmountAndTellsTheShortage(string check, int cost, bool expected, string? box, string? tip)
    {
        using var f = Fixture(rate: "1", diamond: 1000);
        // The balance is read through a delegate, so it can be replaced after the fixture exists.
        if (check == "diamond") UiLinks.Currency = () => new PlayerCurrency { Coin = 100, Diamond = 100, BindDiamond = 30 };
        bool answer = check switch
        {
            "gold" => PublicTools.IsGoldEnough(cost),
            "diamond" => PublicTools.IsDiamondEnough(cost, E_UItype.Shop),
            _ => PublicTools.IsBindDiamondEnough(cost, null, E_UItype.Shop),
        };
        Assert.Equal(expected, answer);
        Assert.Equal(box, BoxText(f));
        Assert.Equal(tip is null ? [] : [tip], TipTexts(f));
    }

    /// <summary>
    /// The shortage of 470 costs 47 diamonds at rate 10 and 470 at rate 1. With 46 diamonds the
    /// offer is still made, but accepting it leads to the recharge question instead of the
    /// function.
    /// </summary>
    [Theory]
    [InlineData("10", 1000, "47", "function")]
    [InlineData("1", 1000, "470", "function")]
    [InlineData("10", 46, "47", "recharge question")]
    public void ABoundDiamondShortageOffersDiamondsRoundedUp(string rate, int diamonds, string offered, string okDoes)
    {
        using var f = Fixture(rate, diamond: diamonds);
        var ran = new List<string>();

        Assert.False(PublicTools.IsBindDiamondEnough(500, () => ran.Add("function"), E_UItype.Shop));
        Assert.Equal($"绑定钻石不足,是否花费{offered}钻石补足?", BoxText(f));

        f.Driver.Click("Game/CanvasManager/PanelRoot/MessageBoxPanel(Clone)/Button_OK");
        if (okDoes == "function")
        {
            Assert.Equal(["function"], ran);
            Assert.Null(BoxText(f));
            return;
        }
        Assert.Empty(ran);
        Assert.Equal("钻石不足,是否前往充值?", BoxText(f));
        f.Driver.Click("Game/CanvasManager/PanelRoot/MessageBoxPanel(Clone)/Button_OK");
        // The recharge screen loads its bundle on a worker, so the wait is bounded by time, not by frames.
        f.T.StepUntil(() => f.Ui.PanelDic.TryGetValue(E_UItype.Recharge, out var r) && r.IsShow, TimeSpan.FromSeconds(15), "the recharge screen");
        Assert.Equal(E_UItype.eNull, f.Ui.LastUI);
    }

    /// <summary>
    /// The rate is needed to word the offer, so an unusable one gives false, no box, and an error
    /// naming row 203, even though 470 bound diamonds are short.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-3")]
    [InlineData("abc")]
    [InlineData("2.5")]
    [InlineData("")]
    public void ARateThatIsNoPositiveWholeNumberIsTreatedAsMissing(string rate)
    {
        using var f = Fixture(rate);
        Assert.False(PublicTools.IsBindDiamondEnough(500, () => { }, E_UItype.Shop));
        Assert.Null(BoxText(f));
        Assert.Contains(f.T.Errors, e => e.Contains("203"));
    }

    [Fact]
    public void TheSignInRepairUsesItsOwnWording()
    {
        using var f = Fixture("10");
        // The offer is (130 - 30) / 10 = 10; this screen and last argument select the other
        // closing word.
        PublicTools.IsBindDiamondEnough(130, null, E_UItype.Activity, 1016);
        Assert.Equal("绑定钻石不足,是否花费10钻石补签?", BoxText(f));
    }

    /// <summary>
    /// Row one lacks both diamonds and gold but reports only diamonds. Row two lacks 100 - 30 = 70
    /// bound diamonds and reports those before the gold. Gold gets its tip only when nothing else
    /// is short, and exact amounts pass.
    /// </summary>
    [Theory]
    [InlineData(500, 0, 200, "box:钻石不足,是否前往充值?")]
    [InlineData(500, 100, 0, "box:绑定钻石不足,是否花费70钻石补足?")]
    [InlineData(500, 0, 0, "tip:金币不足")]
    [InlineData(100, 30, 100, "true")]
    public void AllThreeAreCheckedDiamondsFirst(int gold, int bind, int diamond, string expected)
    {
        using var f = Fixture();
        bool answer = PublicTools.IsEnoughMoney(gold, bind, diamond, null, E_UItype.Shop);
        string seen = answer ? "true" : BoxText(f) is { } box ? "box:" + box : "tip:" + string.Join("|", TipTexts(f));
        Assert.Equal(expected, seen);
        // A box means the check stopped there, so no gold tip may appear beside it.
        if (expected.StartsWith("box")) Assert.Empty(TipTexts(f));
    }

    /// <summary>
    /// Types 0 and 3 share one item.
    /// </summary>
    [Theory]
    [InlineData(0, 1000105)]
    [InlineData(1, 1000103)]
    [InlineData(2, 1000104)]
    [InlineData(3, 1000105)]
    public void EachPriceTypeHasItsCurrencyItem(int priceType, int item)
    {
        using var f = Fixture();
        Assert.Equal(item, PublicTools.SetItemMoneyIcon(priceType)!.id);
    }
}
