using Encore.Client.assets;
using Encore.Engine.Hosting;
using System.Globalization;
using Encore.Config;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Message;
using Plot = protocol.protocolPlot;

namespace Encore;

/// <summary>
/// The chapter list: a card per chapter of the chosen season (chapter type: 春之舞 1, 夏日 2, 秋之舞 3; type 1 at
/// first) with its progress, lock, all-clear, new and claimable marks; a season without chapters says so. A card of
/// an open chapter whose level is reached asks for its stages. It also switches the story panel when a chapter list
/// (to itself) or a stage list (to the map) arrives, hidden or not.
/// </summary>
public sealed class PlotDialogMainSelect : UIDialog, IPlotDialog
{
    public const int ListedType = 1;
    public const int TutorialStep = 201;
    public const int NewBelowStars = 8;
    public const string LevelTip = "开启等级需要达到{0}级别";
    public const string LockedTip = "需要完成前一章节,且角色等级需要达到<color=#eb29a0>{0}</color>级";
    public const string ContentPath = "Scroll View/Viewport/Content";
    public const string EmptySeason = "这一季的剧情还在筹备中，敬请期待";

    /// <summary>The season tabs in chapter-type order (type 1, 2, 3).</summary>
    public static readonly string[] SeasonTabs = ["_Button_Chunzhiwu", "_Button_Xiari", "_Button_Qiuzhiwu"];

    public ButtonPointer? _Button_Chunzhiwu, _Button_Xiari, _Button_Qiuzhiwu, _Button_Back;
    public PlotDialogMainSelectItem? p_MainSelectItem;
    public Node? m_ItemRoot;
    public readonly List<PlotDialogMainSelectItem> m_ItemList = new();
    public UIPlotPanel? m_UIPlotPanel;

    public E_PlotDialog DialogType => E_PlotDialog.MainSelect;

    /// <summary>The season shown: the list comes back to it after a stage map or a battle.</summary>
    public int m_ChapterType { get; private set; } = ListedType;

    private Node? _Text_Empty;
    private Color _chosenLabel = Color.White, _otherLabel = new(0.7f, 0.7f, 0.8f, 1f);

    protected override void InitUIComponent()
    {
        p_MainSelectItem = Node.Find("ItemChapter")?.GetComponent<PlotDialogMainSelectItem>();
        if (p_MainSelectItem is { } template)
        {
            template.Node.SetActive(false);
            template.Node.GetOrAddComponent<UIButtonScale>();
        }
        m_ItemRoot = Node.Find(ContentPath);
        _Button_Chunzhiwu = Node.Find("_ToggleGrouo/_Button_Chunzhiwu")?.GetComponent<ButtonPointer>();
        _Button_Xiari = Node.Find("_ToggleGrouo/_Button_Xiari")?.GetComponent<ButtonPointer>();
        _Button_Qiuzhiwu = Node.Find("_ToggleGrouo/_Button_Qiuzhiwu")?.GetComponent<ButtonPointer>();
        _Button_Back = Node.Find("_Button_Back")?.GetComponent<ButtonPointer>();
        _Text_Empty = Node.Find("_Text_Empty");
        // The tabs' label colours as the screen was drawn: the first chosen, the others not.
        if (_Button_Chunzhiwu?.Node.Find("Text")?.GetComponent<Text>() is { } chosen) _chosenLabel = chosen.Color;
        if (_Button_Xiari?.Node.Find("Text")?.GetComponent<Text>() is { } other) _otherLabel = other.Color;
        m_UIPlotPanel = Node.Parent?.Parent?.GetComponent<UIPlotPanel>();
    }

    protected override void RegisterUIEvent()
    {
        foreach (var b in Buttons()) b.OnButtonPointerClick += ButtonPointerClick;
        Plot.SendCallback.PlotMessageEvent += OnPlotMainUIMsgEvent;
    }

    protected override void UnRegisterUIEvent()
    {
        foreach (var b in Buttons()) b.OnButtonPointerClick -= ButtonPointerClick;
        Plot.SendCallback.PlotMessageEvent -= OnPlotMainUIMsgEvent;
    }

    private IEnumerable<ButtonPointer> Buttons() => new[] { _Button_Chunzhiwu, _Button_Xiari, _Button_Qiuzhiwu, _Button_Back }.OfType<ButtonPointer>();

    public override void Show()
    {
        base.Show();
        // The tutorial lifts the first card of the first season.
        SelectChapterType(Game.Instance?.GameGuideData is { IsGuide: true } ? ListedType : m_ChapterType);
        _ = ShowGuidTip();
    }

    public override void Hide()
    {
        base.Hide();
        Game.Instance?.ClearMemory();
    }

    /// <summary>One card per chapter row of the type, in table order, reusing the cards made before; then their marks.</summary>
    public void SelectChapterType(int index)
    {
        m_ChapterType = index;
        ShowSeasonTabs(index);
        foreach (var card in m_ItemList) card.Node.SetActive(false);
        var rows = ItemDataManager.InstanceOrNull?.ItemstoryChapterData.DataList.Where(r => r.type == index).ToList() ?? [];
        _Text_Empty?.SetActive(rows.Count == 0);
        for (int n = 0; n < rows.Count; n++)
        {
            PlotDialogMainSelectItem card;
            if (n < m_ItemList.Count) card = m_ItemList[n];
            else
            {
                if (p_MainSelectItem is null || m_ItemRoot is null) break;
                var node = Node.Instantiate(p_MainSelectItem.Node, m_ItemRoot);
                node.LocalScale = System.Numerics.Vector3.One;
                node.LocalPosition = System.Numerics.Vector3.Zero;
                card = node.GetComponent<PlotDialogMainSelectItem>()!;
                card.EnsureCreated();
                card.SetPlotDialogMain(this);
                m_ItemList.Add(card);
            }
            _ = card.SetArtistImage(rows[n].picName ?? "");
            card.InitItemInfo(rows[n]);
            card.Node.SetActive(true);
        }
        UpdateChapterItem();
    }

    /// <summary>The percentage of the chapter's top star step won: whole percent, 0 when the chapter has no steps.</summary>
    public static int Percent(int chapterId, int stars)
    {
        var steps = PlotDataTool.GetChapterRewardConfig(chapterId);
        int full = steps.Count == 0 ? 0 : steps.Keys.Max();
        return full <= 0 ? 0 : (int)((float)stars / full * 100);
    }

    public void UpdateChapterItem()
    {
        var chapters = Plot.SendCallback.ChapterList?.Chapters;
        int level = protocol.ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.Arrt?.Level ?? 0;
        foreach (var card in m_ItemList)
        {
            if (card.ItemstoryChapter is not { } row) continue;
            var brief = chapters?.FirstOrDefault(c => c.ChapterId == row.id);
            if (brief is not null)
            {
                int percent = Percent(brief.ChapterId, brief.StarCount);
                card.SetStarCount(percent.ToString(CultureInfo.InvariantCulture));
                // A chapter without star steps has nothing to clear.
                card.AllClear = percent >= 100;
                card.HasChapter = true;
                card.ColorLocked = false;
                if (ItemDataManager.InstanceOrNull?.ItemstoryChapterData.DataList.FirstOrDefault(r => r.id == brief.ChapterId) is { } own)
                    card.NeedLevel = level >= own.needLevel;
                card.SetNewTag(brief.StarCount < NewBelowStars);
                card.HasReward = brief.HasReward == 1;
            }
            else
            {
                card.SetStarCount("0");
                card.ColorLocked = true;
                card.HasChapter = false;
                card.SetNewTag(false);
                card.AllClear = false;
                card.HasReward = false;
            }
        }
    }

    public void OnPlotMainUIMsgEvent(MessageID id, object message)
    {
        if (id == MessageID.S2CGetCopyList) m_UIPlotPanel?.ChangeDialog(E_PlotDialog.SelectLevel);
        else if (id == MessageID.S2CGetChapterList) m_UIPlotPanel?.ChangeDialog(E_PlotDialog.MainSelect);
    }

    /// <summary>Lights the chosen season's tab and tints the labels.</summary>
    private void ShowSeasonTabs(int type)
    {
        var tabs = new[] { _Button_Chunzhiwu, _Button_Xiari, _Button_Qiuzhiwu };
        for (int i = 0; i < tabs.Length; i++)
        {
            if (tabs[i] is not { } tab) continue;
            bool chosen = i + 1 == type;
            tab.Node.Find("Image_Select")?.SetActive(chosen);
            if (tab.Node.Find("Text")?.GetComponent<Text>() is { } label) label.Color = chosen ? _chosenLabel : _otherLabel;
        }
    }

    /// <summary>The back button goes back; a season tab shows that season's chapters.</summary>
    public void ButtonPointerClick(PointerEventData e)
    {
        string? name = e.PointerPress?.Name;
        if (name == "_Button_Back" && UIManager.Instance is { } ui) ui.ShowUIPanel(ui.PopOpenUI(), true);
        else if (Array.IndexOf(SeasonTabs, name) is var at and >= 0) SelectChapterType(at + 1);
    }

    /// <summary>During the tutorial, the first card is lifted once the list has one.</summary>
    private async Task ShowGuidTip()
    {
        if (Game.Instance?.GameGuideData is not { IsGuide: true }) return;
        var tips = GuideTips.Instance;
        if (tips.HasStep(TutorialStep)) return;
        tips.currentPageStepList.Add(new GuideStep { step = TutorialStep });
        tips.panelName = "Plot";
        while (m_ItemRoot is { } root && root && root.ChildCount == 0) await Runtime.Delay(100);
        if (m_ItemRoot is { ChildCount: > 0 } content) tips.SetLayer(content.GetChild(0), true);
    }
}

/// <summary>One chapter card: number and name, picture, progress, and the lock, all-clear, new and reward marks.</summary>
public sealed class PlotDialogMainSelectItem : UIDialog
{
    public static readonly Color LockedTint = new(0.5f, 0.5f, 0.5f, 1f);

    public ItemChapterUICpmponent m_UIComponent = new();
    public ItemstoryChapter.Data? ItemstoryChapter;
    public PlotDialogMainSelect? m_MainSelect;
    private ButtonPointer? _button;

    /// <summary>The player's level reaches the chapter's.</summary>
    public bool NeedLevel { get; set; }

    /// <summary>The chapter is in the server's list.</summary>
    public bool HasChapter { get; set; }

    protected override void InitUIComponent()
    {
        T? C<T>(string path) where T : class => Node.Find(path)?.GetComponent<T>();
        m_UIComponent = new ItemChapterUICpmponent
        {
            Text_ChapterNumber = C<Text>("_Text_Chapter"),
            Text_ChapterName = C<Text>("_Text_ChapterName"),
            Text_Progress = C<Text>("_Text_Progress"),
            Image_Receive = Node.Find("_Image_Receive"),
            Image_Locked = C<Image>("_Image_Locked"),
            Image_AllClear = C<Image>("_Image_AllClear"),
            New_Tag = C<Image>("Image_New"),
            Image_Artist = C<Image>("_Image_Artist"),
            Image_HasReward = Node.Find("_Image_HasReward"),
        };
        _button = Node.GetComponent<ButtonPointer>();
    }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }

    protected override void OnEnable()
    {
        if (_button is { } b) b.OnButtonPointerClick += ButtonPointerClick;
    }

    protected override void OnDisable()
    {
        if (_button is { } b) b.OnButtonPointerClick -= ButtonPointerClick;
    }

    public void SetPlotDialogMain(PlotDialogMainSelect list) => m_MainSelect = list;

    public void SetStarCount(string text)
    {
        if (m_UIComponent.Text_Progress is { } t) t.Content = text + "%";
    }

    public bool AllClear
    {
        get => m_UIComponent.Image_AllClear?.Enabled ?? false;
        set { if (m_UIComponent.Image_AllClear is { } i) i.Enabled = value; }
    }

    public bool ColorLocked
    {
        get => m_UIComponent.Image_Locked?.Enabled ?? false;
        set
        {
            if (m_UIComponent.Image_Locked is { } i) i.Enabled = value;
            SetActiveDollCard(value);
        }
    }

    /// <summary>Every image of the card grey for a locked chapter, white otherwise; the lock itself stays white.</summary>
    public void SetActiveDollCard(bool active)
    {
        foreach (var image in Node.GetComponentsInChildren<Image>(includeInactive: true)) image.Color = active ? LockedTint : Color.White;
        if (m_UIComponent.Image_Locked is { } locked) locked.Color = Color.White;
    }

    public void SetNewTag(bool value)
    {
        if (m_UIComponent.New_Tag is { } i) i.Enabled = value;
    }

    public bool HasReward
    {
        set
        {
            m_UIComponent.Image_HasReward?.SetActive(value);
            m_UIComponent.Image_Receive?.SetActive(value);
        }
    }

    public string ChapterName => m_UIComponent.Text_ChapterName?.Content ?? "";

    public bool NewTagShown => m_UIComponent.New_Tag?.Enabled ?? false;

    public string Progress => m_UIComponent.Text_Progress?.Content ?? "";

    public void InitItemInfo(ItemstoryChapter.Data row)
    {
        ItemstoryChapter = row;
        if (m_UIComponent.Text_ChapterNumber is { } number) number.Content = LanguageText(row.chapterNameId);
        if (m_UIComponent.Text_ChapterName is { } name) name.Content = LanguageText(row.nameId);
    }

    /// <summary>The Chinese text of a language row; empty when the row is missing.</summary>
    public static string LanguageText(int id) => ItemDataManager.InstanceOrNull?.ItemlanguageData.DataList.FirstOrDefault(r => r.id == id)?.text ?? "";

    public async Task SetArtistImage(string imageName)
    {
        if (AssetLoadManager.Instance is not { } loader || imageName.Length == 0) return;
        var sprite = await loader.LoadAssetAsync<Sprite>("image/" + imageName);
        var image = m_UIComponent.Image_Artist;
        if (sprite is not null && image is not null && image) image.Sprite = sprite;
    }

    public void ButtonPointerClick(PointerEventData e)
    {
        if (ItemstoryChapter is not { } row) return;
        string level = row.needLevel.ToString(CultureInfo.InvariantCulture);
        if (HasChapter && NeedLevel)
        {
            UIPlotPanel.CurrentChapterID = row.id;
            Plot.ReceiveRequest.C2S_GetCopyList(row.id);
        }
        else if (HasChapter) TipsPanel.Instance?.ShowTip(string.Format(CultureInfo.InvariantCulture, LocalizationString.GetLocalizationString(PlotDialogMainSelect.LevelTip), level));
        else TipsPanel.Instance?.ShowTip(string.Format(CultureInfo.InvariantCulture, LocalizationString.GetLocalizationString(PlotDialogMainSelect.LockedTip), level));
    }
}

/// <summary>The screen parts of a chapter card.</summary>
public sealed record ItemChapterUICpmponent
{
    public Text? Text_ChapterNumber { get; init; }
    public Text? Text_ChapterName { get; init; }
    public Text? Text_Progress { get; init; }
    public Node? Image_Receive { get; init; }
    public Image? Image_Locked { get; init; }
    public Image? Image_AllClear { get; init; }
    public Image? New_Tag { get; init; }
    public Image? Image_Artist { get; init; }
    public Node? Image_HasReward { get; init; }
}
