/*
 * Builds a chapter's stage map from shared state: UIPlotPanel.CurrentChapterID picks the rows of
 * the item tables, and Plot.SendCallback holds the server's records, star claims and chapter list.
 * Show fills the map through UpdateCurrentLevelInfo, which reuses a pool of LevelItem buttons, and
 * a second later asks which star rewards are claimed. The answers come back through
 * PlotMessageEvent, heard only while the dialog is enabled, and drive the red dot here and the
 * story notice on home. Clicks are told apart by node name, so the names given to nodes are part
 * of the logic. A stage press writes the stage id to the information panel and to
 * UIPlotPanel.CurrentCopyID before that panel opens.
 */
using Encore.Client.assets;
using Encore.Engine.Hosting;
using System.Globalization;
using System.Numerics;
using Encore.Config;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Message;
using Plot = protocol.protocolPlot;

namespace Encore;

/// <summary>The kind of a stage.</summary>
public enum E_StoryItemType : byte { eDance = 1, eMusic = 2, ePerform = 3 }

/// <summary>A stage kind's icon.</summary>
public readonly record struct CopyItemSprite(E_StoryItemType ItemType, Sprite? Sprite);

/// <summary>The fixed controls of the stage map.</summary>
public sealed record SelectLevelUI
{
    public ButtonPointer? Button_OpenInfo { get; init; }
    public ButtonPointer? Button_AddPower { get; init; }
    public Text? Text_Power { get; init; }
    public Text? Text_ChapterName { get; init; }
    public ButtonPointer? Button_Back { get; init; }
    public Image? Image_RedPoint { get; init; }
}

/// <summary>One stage button of the map, named after its stage id: name, kind icon and up to three stars.</summary>
public sealed class LevelItem
{
    public LevelItem(Node node)
    {
        transfrom = node;
        TextLevelName = node.Find("_Text_Level")?.GetComponent<Text>();
        ImageLevelType = node.Find("Image_Icon")?.GetComponent<Image>();
        // The nodes count from 1 while the array counts from 0, so Start[0] is "Star/Image1". A
        // star the prefab lacks stays null and is skipped later.
        for (int i = 0; i < Start.Length; i++) Start[i] = node.Find("Star/Image" + (i + 1));
    }

    public Node transfrom { get; }
    public ButtonPointer? ButtonPoint { get; set; }
    public Text? TextLevelName { get; }
    public Image? ImageLevelType { get; }
    public Node?[] Start { get; } = new Node?[3];

    public void StarLevel(int level)
    {
        // Level 2 lights indexes 0 and 1 and darkens 2; zero darkens all three, and anything above
        // 3 looks the same as 3. Setting both states matters because buttons are reused for other
        // stages.
        for (int i = 0; i < Start.Length; i++) Start[i]?.SetActive(i < level);
    }

    public void Show() => transfrom.SetActive(true);

    public void Hide() => transfrom.SetActive(false);
}

/// <summary>
/// The stage map of the current chapter: a button per open stage at its place on the chapter's picture, with its
/// stars; the chapter name, the vitality, the star rewards (with a red dot while a step can be claimed) and the way
/// back to the chapter list. A stage press opens its information.
/// </summary>
public sealed class DialogChapteSelectLevel : UIDialog, IPlotDialog
{
    public const int PickStageStep = 202, StartStep = 203;
    /// <summary>
    /// Compared as text with a button's node name, which UpdateCurrentLevelInfo sets from the stage
    /// id.
    /// </summary>
    public const string FirstStageName = "10101";
    public const string InfoStartPath = "DialogChapterSelectInfo/Right/_Button_Start";
    public const string MissingName = "UpdateCurrentLevelInfo 关卡名称未查询到";

    public SelectLevelUI m_SelectLevelUI = new();
    /// <summary>
    /// A pool that only grows: entry i serves the i-th stage of whichever chapter is shown, and
    /// entries past the chapter's last stage stay hidden.
    /// </summary>
    public readonly List<LevelItem> m_ListLevelItem = new();
    public Node? p_LevelItem;
    public UIPlotPanel? m_UIPlotPanel;
    public PlotDialogChapterReward? m_DialogChapterReward;
    public PlotDialogChapterSelectInfo? m_DialogChapterSelectInfo;
    /// <summary>
    /// Read from child names in InitUIComponent: "Kind2" loses its first four letters and the 2
    /// becomes eMusic.
    /// </summary>
    public CopyItemSprite[] Sprites = [];
    private Node? _items;
    /// <summary>
    /// Number of the latest showing; AskClaimedLater compares its own number with it to notice that
    /// it is outdated.
    /// </summary>
    private int _shows;

    public E_PlotDialog DialogType => E_PlotDialog.SelectLevel;

    protected override void InitUIComponent()
    {
        // A missing node or component yields null instead of throwing, which is why the controls
        // are nullable and tested at each use.
        T? C<T>(string path) where T : class => Node.Find(path)?.GetComponent<T>();
        m_SelectLevelUI = new SelectLevelUI
        {
            Button_OpenInfo = C<ButtonPointer>("_Button_OpenInfo"),
            Button_AddPower = C<ButtonPointer>("_Button_AddPower"),
            Text_Power = C<Text>("_Text_Power"),
            Text_ChapterName = C<Text>("_Text_ChapterName"),
            Button_Back = C<ButtonPointer>("_Button_Back"),
            Image_RedPoint = C<Image>("_Button_OpenInfo/Image_RedPoint"),
        };
        p_LevelItem = Node.Find("LevelItem");
        // The template itself is never a stage, so it is hidden here and each copy is switched on
        // after it is made.
        p_LevelItem?.SetActive(false);
        _items = Node.Find("Items");
        m_UIPlotPanel = UIPlotPanel.Of(this);
        m_DialogChapterReward = C<PlotDialogChapterReward>("DialogChapterReward");
        m_DialogChapterSelectInfo = C<PlotDialogChapterSelectInfo>("DialogChapterSelectInfo");
        m_DialogChapterReward?.EnsureCreated();
        m_DialogChapterSelectInfo?.EnsureCreated();
        // The kind icons are the pictures of the hidden "Sprites/Kind1".."Kind3".
        if (Node.Find("Sprites") is { } sprites)
            Sprites = sprites.Children.Where(c => c.Name.StartsWith("Kind", StringComparison.Ordinal))
                .Select(c => new CopyItemSprite((E_StoryItemType)Utils.ToInt(c.Name[4..]), c.GetComponent<Image>()?.Sprite)).ToArray();
    }

    protected override void RegisterUIEvent()
    {
        foreach (var b in FixedButtons()) b.OnButtonPointerClick += ButtonPointerClick;
    }

    protected override void UnRegisterUIEvent()
    {
        foreach (var b in FixedButtons()) b.OnButtonPointerClick -= ButtonPointerClick;
        Plot.SendCallback.PlotMessageEvent -= OnChapterUIMsgEvent;
    }

    /// <summary>
    /// Registering and unregistering both walk this list, so a button added here gets its handler
    /// added and removed alike. OfType drops the controls that were not found.
    /// </summary>
    private IEnumerable<ButtonPointer> FixedButtons() =>
        new[] { m_SelectLevelUI.Button_OpenInfo, m_SelectLevelUI.Button_AddPower, m_SelectLevelUI.Button_Back }.OfType<ButtonPointer>();

    protected override void OnEnable()
    {
        // Removing first keeps a single subscription even if the dialog is enabled twice in a row;
        // otherwise each message would be handled twice.
        Plot.SendCallback.PlotMessageEvent -= OnChapterUIMsgEvent;
        Plot.SendCallback.PlotMessageEvent += OnChapterUIMsgEvent;
        _ = LiftFirstStage();
    }

    protected override void OnDisable() => Plot.SendCallback.PlotMessageEvent -= OnChapterUIMsgEvent;

    public override void Show()
    {
        base.Show();
        if (m_SelectLevelUI.Text_Power is { } power)
            power.Content = (protocol.ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.Arrt?.Vit ?? 0).ToString(CultureInfo.InvariantCulture);
        // The completion toast may show over the stage map, as over the home.
        protocol.ProtoclTask.SendCallback.AllowTopTips(true);
        UpdateCurrentLevelInfo();
        // The number is raised before the wait, so showing the map twice within a second makes the
        // first wait wake with 1 against 2 and leaves only the second to ask.
        _ = AskClaimedLater(++_shows);
        (Player.Instance.MainDoll as ArtistDoll)?.Show(false);
    }

    public override void Hide()
    {
        base.Hide();
        m_DialogChapterReward?.Hide();
        protocol.ProtoclTask.SendCallback.AllowTopTips(false);
        m_DialogChapterSelectInfo?.Hide();
    }

    // Asked once a second after each showing; a showing that is hidden again before then asks nothing.
    private async Task AskClaimedLater(int show)
    {
        await Runtime.Delay(1000);
        // The node is tested again because it may have been destroyed or hidden during the delay.
        if (show == _shows && Node && Node.ActiveInHierarchy) C2S_GetChapterStarHasReward();
    }

    public void C2S_GetChapterStarHasReward() => Plot.ReceiveRequest.C2S_GetChapterStarHasReward(UIPlotPanel.CurrentChapterID);

    public Sprite? GetTypeSprite(E_StoryItemType type)
    {
        foreach (var s in Sprites)
            if (s.ItemType == type) return s.Sprite;
        // No match gives null, which leaves the stage without a kind icon.
        return null;
    }

    /// <summary>A button per stage of the chapter, in table order, shown when the stage is open, with its stars.</summary>
    public void UpdateCurrentLevelInfo()
    {
        // Every pooled button is hidden and unhooked first. The loop below hooks those it uses
        // again, so a refresh never leaves two handlers on one button.
        foreach (var item in m_ListLevelItem)
        {
            item.Hide();
            if (item.ButtonPoint is { } b) b.OnButtonPointerClick -= ButtonPointerSelectLevel;
        }
        var tables = ItemDataManager.InstanceOrNull;
        var chapter = tables?.ItemstoryChapterData.DataList.FirstOrDefault(r => r.id == UIPlotPanel.CurrentChapterID);
        if (m_SelectLevelUI.Text_ChapterName is { } title) title.Content = chapter is null ? "" : PlotDialogMainSelectItem.LanguageText(chapter.nameId);
        var stages = tables?.ItemstoryCopyData.DataList.Where(r => r.chapterId == UIPlotPanel.CurrentChapterID).ToList() ?? [];
        // Records of the stages, matched by CopyId below; a stage without one counts as not open
        // and its button stays hidden.
        var records = Plot.SendCallback.CopyDic.Values.ToList();
        for (int i = 0; i < stages.Count; i++)
        {
            var stage = stages[i];
            // Reached only when the pool is too short: with 3 buttons and 5 stages, indexes 3 and
            // 4 make new ones. Each is added before it is read, so i never passes the count.
            if (i == m_ListLevelItem.Count)
            {
                // Without a template or parent no later stage could get a button either, so the
                // loop ends; the background is still loaded.
                if (p_LevelItem is null || _items is null) break;
                var copy = Node.Instantiate(p_LevelItem, _items);
                copy.SetActive(true);
                copy.LocalScale = Vector3.One;
                var made = new LevelItem(copy);
                copy.GetOrAddComponent<UIButtonScale>();
                made.ButtonPoint = copy.GetOrAddComponent<ButtonPointer>();
                m_ListLevelItem.Add(made);
            }
            var item = m_ListLevelItem[i];
            // ButtonPointerSelectLevel parses this name back into the stage id and the tutorial
            // looks for it, so it must stay the plain invariant number.
            item.transfrom.Name = stage.id.ToString(CultureInfo.InvariantCulture);
            if (item.ButtonPoint is { } button) button.OnButtonPointerClick += ButtonPointerSelectLevel;
            item.transfrom.LocalScale = Vector3.One;
            // A short or absent position falls back to 0 per axis: [120] places the button at x
            // 120, y 0.
            var at = stage.position ?? [];
            item.transfrom.LocalPosition = new Vector3(at.Length > 0 ? at[0] : 0, at.Length > 1 ? at[1] : 0, 0);
            var name = tables?.ItemlanguageData.DataList.FirstOrDefault(r => r.id == stage.nameId);
            if (name is null)
            {
                // Only this stage is dropped; the ones after it are still laid out.
                Log.Error(MissingName);
                item.Hide();
                continue;
            }
            if (item.TextLevelName is { } label) label.Content = name.text ?? "";
            if (item.ImageLevelType is { } icon) icon.Sprite = GetTypeSprite((E_StoryItemType)(byte)stage.jobType);
            if (records.FirstOrDefault(r => r.CopyId == stage.id) is { } record)
            {
                item.Show();
                item.StarLevel(record.StarCount);
            }
            else item.Hide();
        }
        _ = LoadBG(chapter?.copyBg ?? "");
    }

    public static async Task LoadBG(string bgName)
    {
        // An empty name, as for an unknown chapter, keeps the background that is up, and so does a
        // picture that fails to load.
        if (bgName.Length == 0 || AssetLoadManager.Instance is not { } loader) return;
        var texture = await loader.LoadAssetAsync<Texture2D>("image/" + bgName);
        if (texture is not null) UIManager.Instance?.SetUIBG(texture);
    }

    public void ButtonPointerClick(PointerEventData e)
    {
        // These names must match the node names looked up in InitUIComponent; a name without a
        // case does nothing.
        switch (e.PointerPress?.Name)
        {
            case "_Button_OpenInfo":
                if (m_DialogChapterReward is { } reward) _ = reward.ShowLevelRewardInfo(Plot.SendCallback.HasReward, true);
                break;
            case "_Button_Back":
                // Only sends the request; this dialog does not hide itself here.
                Plot.ReceiveRequest.C2S_GetChapterList();
                break;
        }
    }

    public void ButtonPointerSelectLevel(PointerEventData e)
    {
        // A name that is not a whole number is ignored, so neither stored id changes.
        if (e.PointerPress is not { } pressed || !int.TryParse(pressed.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) return;
        if (m_DialogChapterSelectInfo is { } info) info.CurrentLevelID = id;
        UIPlotPanel.CurrentCopyID = id;
        m_DialogChapterSelectInfo?.Show();
        if (Game.Instance?.GameGuideData is { IsGuide: true }) GuideTips.Register(StartStep, Node.Find(InfoStartPath), false);
        Log.Info(pressed.Name);
    }

    public void OnChapterUIMsgEvent(MessageID id, object message)
    {
        if (id == MessageID.S2CGetChapterStarHasReward) _ = UpdateRedPoint();
        else if (id == MessageID.S2CGetChapterStarReward) AfterClaim();
    }

    private void AfterClaim()
    {
        // The panel is asked first because its answer feeds the dot, the chapter's entry and,
        // through that entry, the home notice.
        bool claimable = m_DialogChapterReward?.HasReward() ?? false;
        if (m_SelectLevelUI.Image_RedPoint is { } dot) dot.Enabled = claimable;
        // The listed chapter is corrected locally, since UpdateStoryNotice reads HasReward from
        // this list and would otherwise still count the claimed step.
        if (Plot.SendCallback.ChapterList?.Chapters.FirstOrDefault(c => c.ChapterId == UIPlotPanel.CurrentChapterID) is { } brief)
            brief.HasReward = claimable ? 1 : 0;
        UpdateStoryNotice();
    }

    /// <summary>The story's red notice on home: on while any listed chapter still has a claimable step, off otherwise; changed only when it differs.</summary>
    public static void UpdateStoryNotice()
    {
        const int story = (int)PublicStruct.FunctionType.ePlot;
        // One chapter at 1 is enough to light the notice; a list not yet received counts as
        // nothing to claim.
        bool any = Plot.SendCallback.ChapterList?.Chapters.Any(c => c.HasReward == 1) ?? false;
        bool shown = protocol.ProtoclLogin.ClientCallBack.SendCallback.RedNotice.Contains(story);
        if (any && !shown) protocol.ProtoclLogin.ClientCallBack.SendCallback.AddRedNotice(story);
        else if (!any && shown) protocol.ProtoclLogin.ClientCallBack.SendCallback.CloseRedNotice(story);
    }

    public async Task UpdateRedPoint()
    {
        if (Plot.SendCallback.HasReward is not { } claimed || m_DialogChapterReward is not { } reward) return;
        // Awaited so that HasReward below is read after the panel has taken in the new claims.
        await reward.ShowLevelRewardInfo(claimed, false);
        // The second test of the dot covers its being destroyed during the await.
        if (m_SelectLevelUI.Image_RedPoint is { } dot && dot) dot.Enabled = reward.HasReward();
    }

    /// <summary>During the tutorial, the chapter's first stage is lifted as a copy once the map has it.</summary>
    private async Task LiftFirstStage()
    {
        if (Game.Instance?.GameGuideData is not { IsGuide: true } || GuideTips.Instance.HasStep(PickStageStep)) return;
        GuideTips.Instance.currentPageStepList.Add(new GuideStep { step = PickStageStep });
        // Polls ten times a second because OnEnable can start this before the buttons exist; it
        // gives up once the dialog is hidden or destroyed, or the tutorial ends.
        while (Node && Node.ActiveInHierarchy && Game.Instance?.GameGuideData is { IsGuide: true })
        {
            // Only the first child is examined, so this relies on buttons being created in table
            // order with stage 10101 leading the chapter.
            if (_items is { ChildCount: > 0 } items && items.GetChild(0).Name == FirstStageName)
            {
                GuideTips.Instance.SetLayer(items.GetChild(0), true);
                return;
            }
            await Runtime.Delay(100);
        }
    }
}
