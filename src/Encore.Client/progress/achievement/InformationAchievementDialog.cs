using System.Globalization;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Achievements = protocol.ProtoclAchievement.SendCallback;
using Category = Encore.PublicStruct.AchievementType;

namespace Encore;

/// <summary>
/// The player card's achievements tab: the card owner's points, each category's completion with its bar, and one
/// cell per achievement held (icon in its colour's frame, level, title) in the cells the template has; the card
/// panel calls <see cref="ShowAchieveInformation"/> when its 314 has been stored. It subscribes to nothing but its
/// category cards: on the player's own card a category leaves the card for the achievements screen open on that
/// category, as that screen's own categories open; another player's lists are not sent, so there it says so.
/// </summary>
public sealed class InformationAchievementDialog : UIDialog
{
    private static readonly (Category Type, string Name)[] Categories =
        [(Category.eStarWay, "StarWay"), (Category.eFashion, "Fashion"), (Category.eSoundDance, "SoundDance"), (Category.eSocial, "Social")];

    public const string OthersCategoryTip = "只能查看自己的成就详情";

    private Text? m_Text_Value;
    private readonly List<(Category Type, Image? Bar, Text? Progress)> m_Categories = new();
    private readonly List<(Category Type, ButtonPointer Button)> m_CategoryButtons = new();

    public AchieveInformationItem[] m_items { get; private set; } = [];

    public string ProgressText(Category type) => m_Categories.FirstOrDefault(c => c.Type == type).Progress?.Content ?? "";
    public string Total => m_Text_Value?.Content ?? "";

    protected override void InitUIComponent()
    {
        m_Text_Value = _GetComponent<Text>("_MainPanel/_Image_TotalValue/_Text_TotalValue");
        foreach (var (type, name) in Categories)
        {
            m_Categories.Add((type, _GetComponent<Image>($"_MainPanel/_Button_e{name}/_Image_Progress/_Image_{name}Value"), _GetComponent<Text>($"_MainPanel/_Button_e{name}/_Text_{name}Progress")));
            if (Node.Find($"_MainPanel/_Button_e{name}")?.GetComponent<ButtonPointer>() is { } button) m_CategoryButtons.Add((type, button));
        }
        m_items = Cells(Node).ToArray();
        foreach (var cell in m_items) cell.EnsureCreated();
    }

    /// <summary>Every cell active when the tab is made, in hierarchy order.</summary>
    private static IEnumerable<AchieveInformationItem> Cells(Node node)
    {
        foreach (var child in node.Children)
        {
            if (!child.ActiveSelf) continue;
            if (child.GetComponent<AchieveInformationItem>() is { } cell) yield return cell;
            foreach (var inner in Cells(child)) yield return inner;
        }
    }

    protected override void RegisterUIEvent()
    {
        foreach (var (type, button) in m_CategoryButtons) button.OnButtonPointerClick += _ => OpenCategory(type);
    }

    protected override void UnRegisterUIEvent() { }

    /// <summary>A category pressed: the own card gives way to the achievements screen on that category (asked for as
    /// the home asks, its answer opens the screen); another player's card tells that only one's own lists open.</summary>
    public void OpenCategory(Category type)
    {
        if (UIInformationPanel.Instance is not { } card || card.m_CurPlayerId != protocol.ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerId)
        {
            NetServices.Ui.ShowTip(OthersCategoryTip);
            return;
        }
        Achievements.TipsOpenType = type;
        Achievements.TipsOpenContentByType = true;
        card.Close();
        protocol.ProtoclAchievement.ReceiveRequest.C2SGetAllAchimentInfos(MessageID.C2SGetAllAchimentInfos,
            Google.Protobuf.MessageExtensions.ToByteArray(new Message.C2SGetAllAchimentInfos()));
    }

    /// <summary>The stored summary: one cell per held id up to the cells there are, the rest hidden; then the totals.</summary>
    public void ShowAchieveInformation()
    {
        var held = Achievements.m_AchivementIDList;
        int count = Math.Min(held.Count, m_items.Length);
        for (int i = 0; i < m_items.Length; i++)
        {
            m_items[i].Node.SetActive(i < count);
            if (i < count) _ = m_items[i].InitItem(held[i]);
        }
        ShowMainUIInfo();
    }

    public void ShowMainUIInfo()
    {
        m_Text_Value!.Content = Achievements.AchivementActiveTotal.ToString(CultureInfo.InvariantCulture);
        foreach (var (type, bar, progress) in m_Categories) UIAchievementPanel.CalculatedPercentage(type, progress, bar, Achievements.m_InformationAchivementList);
    }
}

/// <summary>One held achievement on the card: its icon in its colour's frame, its level and its title.</summary>
public sealed class AchieveInformationItem : UIDialog
{
    private Image? m_Image_Icon, m_Image_IconBG;
    private Text? m_Text_Level, m_Text_Title;

    public int AchievementId { get; private set; }
    public string Title => m_Text_Title?.Content ?? "";

    protected override void InitUIComponent()
    {
        m_Image_Icon = _GetComponent<Image>("_Image_IconBG/_Image_Icon");
        m_Image_IconBG = _GetComponent<Image>("_Image_IconBG");
        m_Text_Level = _GetComponent<Text>("_Image_Level/_Text_Level");
        m_Text_Title = _GetComponent<Text>("_Text_Title");
    }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }

    public async Task InitItem(int achieveId)
    {
        if (ItemDataManager.InstanceOrNull?.ItemachievementData.DataList.FirstOrDefault(r => r.id == achieveId) is not { } row) return;
        AchievementId = achieveId;
        m_Text_Level!.Content = row.level ?? "";
        if (protocol.ProtoclTask.SendCallback.Language(row.nameId) is { } name) m_Text_Title!.Content = name;
        await PublicTools.LoadSpriteByName(m_Image_Icon!, row.atlasName, row.iconName, true);
        await PublicTools.LoadSpriteByName(m_Image_IconBG!, "achievement_1", Achievements.GetAchieveQuality(row.iconColor), true);
    }
}
