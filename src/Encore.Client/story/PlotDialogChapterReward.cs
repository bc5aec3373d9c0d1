/*
 * Builds the list of a chapter's star steps, works out which can be claimed, and sends the claim
 * when a row's button is pressed. ShowLevelRewardInfo takes the server's reply and passes it to
 * CreateCharpterRewardItems, which reads the steps from PlotDataTool, fills pooled rows through
 * UpdateRewardIfo and only then sets each row's IsReward. HasReward reads those states, so its
 * answer is as fresh as the last completed build. The rows and the claim request both depend on
 * the static UIPlotPanel.CurrentChapterID, which must name the intended chapter before a build or
 * a click.
 */
using System.Globalization;
using System.Numerics;
using Encore.Config;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Message;
using Plot = protocol.protocolPlot;

namespace Encore;

/// <summary>
/// A chapter's star steps with their rewards and claim buttons, and the stars won against the top step. It is also
/// the judge of whether the chapter has a step to claim: the map rebuilds its rows unseen for its red dot.
/// </summary>
public sealed class PlotDialogChapterReward : UIDialog
{
    public ButtonPointer? Button_close;
    public Text? Text_RewardProgres;
    public Image? Image_Star;
    public PlotDialogChapterRewardItem? p_ChapterRewardItem;
    /// <summary>
    /// A pool that only grows: row i shows the i-th step of the current build, and surplus rows are
    /// deactivated rather than destroyed.
    /// </summary>
    public readonly List<PlotDialogChapterRewardItem> m_ListItem = new();
    public Node? m_RewardItemRoot, Content;

    public IReadOnlyList<PlotDialogChapterRewardItem> ListItem => m_ListItem;

    public string Progress => Text_RewardProgres?.Content ?? "";

    protected override void InitUIComponent()
    {
        Button_close = Node.Find("_Button_Close")?.GetComponent<ButtonPointer>();
        Text_RewardProgres = Node.Find("_Text_RewardProgres")?.GetComponent<Text>();
        Image_Star = Node.Find("_Image_Star")?.GetComponent<Image>();
        p_ChapterRewardItem = Node.Find("Scroll View/ChapterRewardItem")?.GetComponent<PlotDialogChapterRewardItem>();
        p_ChapterRewardItem?.Node.SetActive(false);
        m_RewardItemRoot = Content = Node.Find("Scroll View/Viewport/Content");
        Hide();
    }

    protected override void RegisterUIEvent()
    {
        if (Button_close is { } b) b.OnButtonPointerClick += OnClose;
    }

    protected override void UnRegisterUIEvent()
    {
        if (Button_close is { } b) b.OnButtonPointerClick -= OnClose;
    }

    private void OnClose(PointerEventData e) => Hide();

    public override void Show() => Node.LocalScale = Vector3.One;

    /// <summary>
    /// Hiding scales to zero and leaves the node's active flag alone, so IsOpen has to check the
    /// scale as well as the hierarchy.
    /// </summary>
    public override void Hide() => Node.LocalScale = Vector3.Zero;

    public bool IsOpen => Node.ActiveInHierarchy && Node.LocalScale != Vector3.Zero;

    /// <summary>
    /// With show false the rows are rebuilt but the dialog's scale is left as it is: a hidden
    /// dialog stays hidden and an open one stays open.
    /// </summary>
    public async Task ShowLevelRewardInfo(S2CGetChapterStarHasReward? reward, bool show)
    {
        if (show) Show();
        await CreateCharpterRewardItems(reward);
    }

    /// <summary>A row per star step of the current chapter, filled one after another, then every row's state and the progress.</summary>
    public async Task CreateCharpterRewardItems(S2CGetChapterStarHasReward? reward)
    {
        // Without a reply nothing is touched: rows, states and progress text keep the values of
        // the previous build.
        if (reward is null) return;
        foreach (var row in m_ListItem) row.Node.SetActive(false);
        int won = Plot.SendCallback.CopyDic.Values.Sum(c => c.StarCount);
        var claimed = reward.StarCounts.ToList();
        var steps = PlotDataTool.GetChapterRewardConfig(UIPlotPanel.CurrentChapterID);
        int highest = 0, index = 0;
        foreach (var (step, rewards) in steps)
        {
            // The top step is found by comparison, so the table need not list steps in ascending
            // order. With no steps it stays 0.
            highest = Math.Max(highest, step);
            // A new row is made only when the pool runs out: with three rows and four steps,
            // indexes 0 to 2 are reused and index 3 is instantiated.
            if (index == m_ListItem.Count)
            {
                if (p_ChapterRewardItem is null || m_RewardItemRoot is null) break;
                var node = Node.Instantiate(p_ChapterRewardItem.Node, m_RewardItemRoot);
                node.LocalScale = Vector3.One;
                node.LocalPosition = Vector3.Zero;
                var made = node.GetComponent<PlotDialogChapterRewardItem>()!;
                // The row's parts must be looked up before UpdateRewardIfo writes to them; the
                // template it is cloned from is kept inactive.
                made.EnsureCreated();
                m_ListItem.Add(made);
            }
            var item = m_ListItem[index];
            item.Node.SetActive(true);
            // Each row's sprites are awaited before the next row starts, and the states are set
            // after the loop, so during the wait a reused row still carries its earlier state.
            await item.UpdateRewardIfo(step, rewards.ToArray());
            index++;
        }
        // Only the rows of this build count: rows left from a chapter with more steps stay out of the claim check.
        for (int i = 0; i < m_ListItem.Count; i++)
        {
            var row = m_ListItem[i];
            if (i >= index) row.Stale = true;
            else
            {
                row.Stale = false;
                // Claimed is tested first, because a claimed step normally also has enough stars
                // and would otherwise look claimable. With 7 stars won, steps 3, 6 and 9, and 3
                // already claimed, the rows become Claimed, Claimable and Locked, and the progress
                // reads "7/9".
                row.IsReward = claimed.Contains(row.RewardStar) ? PlotDialogChapterRewardItem.Claimed
                    : won < row.RewardStar ? PlotDialogChapterRewardItem.Locked : PlotDialogChapterRewardItem.Claimable;
            }
        }
        if (Text_RewardProgres is { } progress)
            progress.Content = won.ToString(CultureInfo.InvariantCulture) + "/" + highest.ToString(CultureInfo.InvariantCulture);
        if (Content is { } content) content.LocalPosition = Vector3.Zero;
    }

    /// <summary>Some row of the last build can be claimed.</summary>
    public bool HasReward() => m_ListItem.Any(r => !r.Stale && r.IsReward == PlotDialogChapterRewardItem.Claimable);

    public void SetRewardProgres(string text)
    {
        if (Text_RewardProgres is { } t) t.Content = text;
    }

    public void SetImageStar(Sprite? sprite)
    {
        if (Image_Star is { } i) i.Sprite = sprite;
    }
}

/// <summary>One reward icon of a star step row.</summary>
public sealed class RewaredItemIcon
{
    public RewaredItemIcon(Node node)
    {
        ItemObject = node;
        // Both properties hold the same Image on the icon's root node, so setting the quality
        // background through one changes the other.
        ImageIcon = ItemIconBG = node.GetComponent<Image>();
        TextItemNum = node.Find("_Text_Num")?.GetComponent<Text>();
        Image_ItemIcon = node.Find("_Image_ItemIcon")?.GetComponent<Image>();
    }

    public Node ItemObject { get; set; }
    public Image? ImageIcon { get; set; }
    public Image? ItemIconBG { get; set; }
    public Text? TextItemNum { get; set; }
    public Image? Image_ItemIcon { get; set; }

    public void Show(bool value) => ItemObject.SetActive(value);
}

/// <summary>One star step: "x" and the step, up to four reward icons and the claim button in its state.</summary>
public sealed class PlotDialogChapterRewardItem : UIDialog
{
    public const int Claimed = 1, Claimable = 2, Locked = 3;

    public Text? _Text_Num, _Text_Get;
    public ButtonPointer? _Button_Reward;
    public Image? _Image_Rewared;
    /// <summary>
    /// An entry stays null when the row has no matching icon node, so users of the array must check
    /// each one.
    /// </summary>
    public readonly RewaredItemIcon?[] RewaredItems = new RewaredItemIcon?[4];
    public Sprite? m_CanReward, m_NoCanReward;
    /// <summary>
    /// Starts at 0, which is none of the three states, so a new row is not claimable until a build
    /// sets it.
    /// </summary>
    private int isReward;

    public int RewardStar { get; set; }

    /// <summary>The row was not part of the last build.</summary>
    public bool Stale { get; set; }

    public int IsReward
    {
        get => isReward;
        set
        {
            isReward = value;
            // The value is stored before this check, so a row without a button image still counts
            // in HasReward and still accepts or refuses a claim correctly.
            if (_Image_Rewared is not { } image) return;
            // Undoes the Locked state, which turns the image off, when a reused row moves to
            // another state.
            image.Enabled = true;
            switch (value)
            {
                case Claimed:
                    image.Sprite = m_NoCanReward;
                    SetGet("已领取");
                    break;
                case Claimable:
                    image.Sprite = m_CanReward;
                    SetGet("领取");
                    break;
                case Locked:
                    image.Enabled = false;
                    SetGet("");
                    break;
            }
        }
    }

    public string GetText => _Text_Get?.Content ?? "";

    private void SetGet(string text)
    {
        if (_Text_Get is { } t) t.Content = text.Length == 0 ? "" : LocalizationString.GetLocalizationString(text);
    }

    protected override void InitUIComponent()
    {
        _Text_Num = Node.Find("_Text_Num")?.GetComponent<Text>();
        _Button_Reward = Node.Find("_Button_Reward")?.GetComponent<ButtonPointer>();
        _Image_Rewared = _Button_Reward?.Node.GetComponent<Image>();
        _Text_Get = Node.Find("_Button_Reward/_Text_Get")?.GetComponent<Text>();
        for (int i = 0; i < RewaredItems.Length; i++)
            if (Node.Find("ItemRoot/_ItemIcon" + i) is { } icon)
            {
                RewaredItems[i] = new RewaredItemIcon(icon);
                icon.SetActive(false);
            }
        // The two button faces are the pictures of the hidden "Sprites/CanReward" and "Sprites/NoCanReward".
        m_CanReward = Node.Find("Sprites/CanReward")?.GetComponent<Image>()?.Sprite;
        m_NoCanReward = Node.Find("Sprites/NoCanReward")?.GetComponent<Image>()?.Sprite;
    }

    protected override void RegisterUIEvent()
    {
        if (_Button_Reward is { } b) b.OnButtonPointerClick += ButtonRewared;
    }

    protected override void UnRegisterUIEvent()
    {
        if (_Button_Reward is { } b) b.OnButtonPointerClick -= ButtonRewared;
    }

    public async Task UpdateRewardIfo(int star, ChapterReward[] rewardDataArr)
    {
        RewardStar = star;
        // Rows are reused, so icons from a step with more rewards must be hidden before this
        // step's are shown.
        foreach (var icon in RewaredItems) icon?.Show(false);
        // Rewards beyond the icon slots are not shown: a step with five fills four icons.
        for (int i = 0; i < rewardDataArr.Length && i < RewaredItems.Length; i++)
        {
            if (RewaredItems[i] is not { } icon) continue;
            icon.Show(true);
            var reward = rewardDataArr[i];
            var item = ItemDataManager.InstanceOrNull?.ItemData.DataList.FirstOrDefault(r => r.id == reward.ItemID);
            // The count is written before the item check, so a reward whose id is not in the item
            // table still shows its number.
            if (icon.TextItemNum is { } n) n.Content = "x" + reward.ItemNum.ToString(CultureInfo.InvariantCulture);
            if (item is null) continue;
            if (icon.Image_ItemIcon is { } image) await PublicTools.LoadSpriteByName(image, item.atlasName, item.iconName, false);
            if (icon.ItemIconBG is { } bg) await PublicTools.LoadSpriteByName(bg, "bag1", ChapterSelectInfoItem.GetItemQualityBG(item.rarity), false);
        }
        if (_Text_Num is { } num) num.Content = "x" + star.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A claimable row turns claimed at once and asks for its rewards.</summary>
    public void ButtonRewared(PointerEventData e)
    {
        // Locked and already claimed rows ignore the click. Because the state changes before the
        // request goes out, a second click sends nothing and HasReward stops counting this row
        // without waiting for a reply.
        if (IsReward != Claimable) return;
        IsReward = Claimed;
        Plot.ReceiveRequest.C2S_GetChapterStarReward(UIPlotPanel.CurrentChapterID, RewardStar);
    }
}
