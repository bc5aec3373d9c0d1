/*
 * Follows the first-recharge offer from table rows and server messages to what the panel displays.
 * The constructor puts an in-memory table in place of the shared ItemDataManager and sets the
 * activity and the player's gender, and the panel picks its tiers and rewards from these. Offer
 * keeps the recharged total and the queue of granted tiers in static members, which Offer.Received
 * updates whether or not a panel is open. Tests that check progress therefore set the total before
 * they open the panel.
 */
using Encore.Config;
using Encore.Content;
using Encore.Content.Screens;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Testing;
using Message;
using Login = protocol.ProtoclLogin.ClientCallBack.SendCallback;
using Offer = protocol.ProtoclFristRecharge.SendCallback;

namespace Encore.Client.Tests.Economy;

/// <summary>The first-recharge offer from its template over three tiers of period 4 (and one of another period), its queue of granted tiers and its reward cell.</summary>
public sealed class FirstRechargeTests : IDisposable
{
    private readonly TestRuntime _t = new();
    private readonly ItemDataManager _tables = new(new MemoryConfigBundle(), ConfigWiring.ToJsonTable);

    public FirstRechargeTests()
    {
        _t.Runtime.MakeCurrent();
        Client.assets.ClientComponentKinds.RegisterAll();
        // The amount becomes the tier's threshold, and the two lists become the rewards for boys
        // and for girls. Tier 9 has period 1 and is there to be filtered out.
        foreach (var (id, amount, boy, girl, period) in new[]
                 {
                     (1, 300, new[] { "1000103-60", "2010002-1-48", "1001004-2" }, new[] { "1000103-60" }, 4),
                     (2, 1280, new[] { "1000105-500" }, new[] { "1000105-500", "1001004-5" }, 4),
                     (3, 3280, new[] { "1000103-300" }, new[] { "1000103-300" }, 4),
                     (9, 1, new[] { "1000103-1" }, new[] { "1000103-1" }, 1),
                 })
            _tables.ItemRechargeFristData.DataList.Add(new ItemactivityRechargeFirst.Data { id = id, conditions = amount, rewardShow1 = boy, rewardShow2 = girl, number = period });
        ItemDataManager.UseInstance(_tables);
        // Number 4 selects the rows whose number is 4, which leaves tiers 1 to 3.
        Login.ActivityInfoData = [new Activity { ActivityId = UIFristRechargePanel.FirstRechargeActivity, Number = 4 }];
        // The gender decides which list is displayed: tier 1 has three rewards for a boy and one
        // for a girl.
        Player.Instance.Gender = PlayerSex.Boy;
    }

    public void Dispose()
    {
        // Takes the test tables out of the shared manager so that they do not outlive this test.
        ItemDataManager.UseInstance(null);
        _t.Dispose();
    }

    /// <summary>
    /// Show starts work that ends some frames later, so the runtime is stepped until Showing
    /// completes, for at most five seconds. Reading the cells sooner could find them unfilled.
    /// </summary>
    private async Task<UIFristRechargePanel> Panel()
    {
        var root = FirstRechargeTemplate.Build(Theme.Default);
        root.SetParent(Node.Create("PanelRoot"), false);
        var panel = root.GetComponent<UIFristRechargePanel>()!;
        panel.Show();
        await _t.StepUntilAsync(() => panel.Showing.IsCompleted, TimeSpan.FromSeconds(5));
        return panel;
    }

    private static string Progress(FristRechargeItem cell) => cell.Parts.m_Text_Complete!.Content;

    [Fact]
    public async Task TheTiersOfThePeriodShowTheirProgressInAlternatingColoursAndTheFirstIsSelected()
    {
        // One short of the second tier: 300 is passed and reads as complete, while the others show
        // 1279 against 1280 and 3280.
        Offer.RechargeCurrencys = 1279;
        var panel = await Panel();
        var tiers = panel.ShownTiers.ToList();
        Assert.Equal(["300P", "1280P", "3280P"], tiers.Select(c => c.Parts.m_Text_Number!.Content));
        Assert.Equal(["已完成", "1279/1280", "1279/3280"], tiers.Select(Progress));
        // The background follows the position in the list, deep then light then deep, and not the
        // progress.
        Assert.Equal([tiers[0].m_DeepColor, tiers[0].m_LightColor, tiers[0].m_DeepColor], tiers.Select(c => c.Parts.m_Image_ItemBg!.Color));
        Assert.Same(tiers[0], panel.Selected);
        Assert.Equal([true, false, false], tiers.Select(c => c.Parts.m_Image_Mask!.Node.ActiveSelf));
        Assert.Equal(["1000103-60", "2010002-1-48", "1001004-2"], panel.ShownRewards);

        // A grant while the screen is shut still moves the progress; a tier with fewer rewards hides the cells left over.
        panel.Hide();
        // Reaching 1280 exactly completes the tier, so the threshold itself counts.
        Offer.Received(new S2CGetRechargeFirst { Rechargecurrencys = 1280 });
        Assert.Equal("已完成", Progress(tiers[1]));
        panel.ShowRewardItemList(tiers[1].m_ConfigData);
        Assert.Equal(["1000105-500"], panel.ShownRewards);

        // Opening again selects the first tier again.
        panel.Show();
        await _t.StepUntilAsync(() => panel.Showing.IsCompleted, TimeSpan.FromSeconds(5));
        Assert.Same(tiers[0], panel.Selected);
        // Still three cells, so opening again must not add a second set beside the first.
        Assert.Equal(3, panel.ShownTiers.Count());
    }

    [Fact]
    public async Task TheAmountStandsInDigitPicturesUnitsFirstEachLeftOfTheLast()
    {
        var panel = await Panel();
        panel.ShowLevelNumberImage(1280);
        // Inactive images are included because the slots left over are switched off and would
        // otherwise be missing from the count.
        var slots = panel.Node.Find("MainUI/_Image_Number")!.GetComponentsInChildren<Image>(includeInactive: true);
        Assert.Equal([true, true, true, true, false, false], slots.Select(i => i.Node.ActiveSelf));
        var sprites = PublicTools.ArraySprite!;
        // 1280 is taken apart from the units, giving 0, 8, 2, 1, and each digit is the index of
        // its picture.
        Assert.Equal([sprites[0], sprites[8], sprites[2], sprites[1]], slots.Take(4).Select(i => i.Sprite));
        var x = slots.Take(4).Select(i => i.Node.GetComponent<RectTransform>()!.AnchoredPosition.X).ToList();
        float w = slots[0].Node.GetComponent<RectTransform>()!.SizeDelta.X;
        // Slot n stands n widths to the left of the units slot, so the digits read in normal order
        // on screen.
        Assert.Equal([0, -w, -2 * w, -3 * w], x);
    }

    [Fact]
    public void GrantedTiersJoinTheQueueAndTheNextIsShownAtEachEnd()
    {
        static RechargeFirstReward Tier(int id) => new() { RechargeId = id, Items = { new SimpleItem { ItemConfigId = 1000103, ItemCount = id } } };
        Offer.Received(new S2CGetRechargeFirst { Rechargecurrencys = 300, RechargeFirstRewards = { Tier(1) } });
        // The second message adds its tiers behind the first one's, but its total replaces the
        // earlier 300.
        Offer.Received(new S2CGetRechargeFirst { Rechargecurrencys = 1280, RechargeFirstRewards = { Tier(2), Tier(3) } });
        Assert.Equal([1, 2, 3], Offer.m_RewardList.Select(t => t.RechargeId));
        Assert.Equal(1280, Offer.RechargeCurrencys);
        Offer.ShowRewardUIList();
        // Showing a reward takes the tier at the front off the queue and leaves the others in
        // order.
        Assert.Equal([2, 3], Offer.m_RewardList.Select(t => t.RechargeId));

        var raised = new List<MessageID>();
        Offer.OnJumpEvent += (id, _) => raised.Add(id);
        Offer.OnBattleEvent += (id, _) => raised.Add(id);
        Offer.S2C_GetRechargeFirstInfo(new S2CGetRechargeFirstInfo { Rechargecurrencys = 7 });
        // One info message raises both events once each, so a handler attached to both runs twice.
        Assert.Equal([MessageID.S2CGetRechargeFirstInfo, MessageID.S2CGetRechargeFirstInfo], raised);
        Assert.Equal(7, Offer.RechargeCurrencys);
    }

    /// <summary>
    /// A two-part reward of the type 2 item gains a final 1, while the type 6 item keeps its two
    /// parts. Texts with one or three parts stay as they are, even when the third part is 0.
    /// </summary>
    [Theory]
    [InlineData("1000103-60", "1000103-60-1")]
    [InlineData("1000103-60-0", "1000103-60-0")]
    [InlineData("2010002-1-48", "2010002-1-48")]
    [InlineData("2010002-1", "2010002-1")]
    [InlineData("1000103", "1000103")]
    public void AnAmountIsGivenTheThirdPartTheItemSlotWritesItsCountFor(string reward, string shown)
    {
        // The item rows must be present before Counted runs, because the type is what sets
        // 1000103-60 apart from 2010002-1.
        _tables.ItemData.DataList.Add(new Itemitem.Data { id = 1000103, type = 2 });
        _tables.ItemData.DataList.Add(new Itemitem.Data { id = 2010002, type = 6 });
        Assert.Equal(shown, RewardText.Counted(reward));
    }
}
