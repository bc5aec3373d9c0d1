/*
 * Shows the first-recharge offer as a list of selectable tier cells, with the rewards and amount
 * of the selected tier. Show leads to Blurred, which loads the pictures, takes the table rows of
 * the activity's current period and passes them to InitLevelObject, after which FirstSelectItem
 * picks the first cell. Later clicks go through the same Select, which moves the mark and redraws
 * from the row the cell holds. Tier and reward cells are kept and reused, and their active flag
 * tells which are in use. Each tier cell listens for recharge messages and rewrites its own
 * progress.
 */
using System.Globalization;
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Message;
using Offer = protocol.ProtoclFristRecharge.SendCallback;

namespace Encore;

/// <summary>
/// The first-recharge offer: the tiers of the running period with the player's progress, the selected tier's
/// rewards for the player's sex and its amount in large digits, and a way to the recharge screen.
/// </summary>
public sealed class UIFristRechargePanel : UIBasePanel
{
    /// <summary>The first-recharge activity, whose period picks the tiers.</summary>
    public const int FirstRechargeActivity = 103;

    public const string Background = "bg02_FirstRecharge", Model = "fr_model";

    public override E_UItype UIType => E_UItype.FristRecharge;

    public struct MainUIArea
    {
        public ButtonPointer? m_Button_Close, m_Button_GOTO;
        public RawImage? m_Image_BG, m_Image_Model;
        /// <summary>
        /// The digit slots in the order the node search returns them; slot 0 takes the units digit.
        /// </summary>
        public Image[] m_Image_Number;
        public Node? m_StageContent, m_RewardContent, m_ScrollView_Stage;
        public Image? m_Image_Arrow;
    }

    private MainUIArea m_MainUIStruct;

    /// <summary>The tier-cell and reward-cell templates, set in the screen layout.</summary>
    public FristRechargeItem? m_LevelItemPre;
    public Node? m_RewardItemPre;

    /// <summary>
    /// Null until the first selection; Select needs it to take the mark off the cell chosen before.
    /// </summary>
    private FristRechargeItem? m_CurrentLevelItem;
    /// <summary>
    /// Grows to the longest tier list shown so far and does not shrink. The cell at index k shows
    /// row k, and cells past the current rows stay inactive.
    /// </summary>
    private List<FristRechargeItem>? m_LevelItemList;
    private readonly List<TaskDailyRewardItem> m_RewardPreList = new();

    /// <summary>The selected tier cell.</summary>
    public FristRechargeItem? Selected => m_CurrentLevelItem;

    /// <summary>The tier cells shown, in order.</summary>
    public IEnumerable<FristRechargeItem> ShownTiers => (m_LevelItemList ?? []).Where(c => c.Node.ActiveSelf);

    /// <summary>The rewards of the cells shown, in order.</summary>
    public IEnumerable<string> ShownRewards => m_RewardPreList.Select((c, k) => (c, k)).Where(p => p.c.Node.ActiveSelf).Select(p => m_RewardTexts[p.k]);

    /// <summary>
    /// The table texts of the reward cells, index for index with m_RewardPreList and before
    /// RewardText.Counted changes them. InitRewardItem extends both lists together, which is what
    /// lets ShownRewards look a text up by its cell's index.
    /// </summary>
    private readonly List<string> m_RewardTexts = new();

    /// <summary>The last opening, done once its pictures and cells are in.</summary>
    public Task Showing { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// Looks the parts up once by their path in the layout, so renaming a node there means changing
    /// the path here. The digit slots are searched with inactive nodes included, because a slot
    /// that starts hidden must still be found.
    /// </summary>
    protected override void InitUIComponent()
    {
        m_MainUIStruct = new MainUIArea
        {
            m_Button_Close = _GetComponent<ButtonPointer>("MainUI/_Button_Close"),
            m_Image_BG = _GetComponent<RawImage>("MainUI/_Image_BG"),
            m_Image_Model = _GetComponent<RawImage>("MainUI/_Image_Model"),
            m_Image_Number = Node.Find("MainUI/_Image_Number")!.GetComponentsInChildren<Image>(includeInactive: true).ToArray(),
            m_Button_GOTO = _GetComponent<ButtonPointer>("MainUI/_Button_GOTO"),
            m_StageContent = Node.Find("MainUI/Image_stageBG/_ScrollView_Stage/Viewport/_Content"),
            m_RewardContent = Node.Find("MainUI/ScrollView_Reward/Viewport/_Content"),
            m_Image_Arrow = Node.Find("MainUI/_Image_Arrow")?.GetComponent<Image>(),
            m_ScrollView_Stage = Node.Find("MainUI/Image_stageBG/_ScrollView_Stage"),
        };
    }

    protected override void RegisterUIEvent()
    {
        m_MainUIStruct.m_Button_GOTO!.OnButtonPointerClick += OnOpenRecharge;
        m_MainUIStruct.m_Button_Close!.OnButtonPointerClick += OnClicklClose;
    }

    protected override void UnRegisterUIEvent()
    {
        m_MainUIStruct.m_Button_GOTO!.OnButtonPointerClick -= OnOpenRecharge;
        m_MainUIStruct.m_Button_Close!.OnButtonPointerClick -= OnClicklClose;
    }

    /// <summary>Blurs what lies behind, then shows the offer once its pictures are in and builds its tiers.</summary>
    public override void Show()
    {
        // Without a blur renderer or a RawImage on this node there is nothing to wait for, and the
        // offer opens at once. Otherwise Showing is replaced only when the blur callback runs, and
        // until then it holds the task of the previous opening.
        if (CameraManager.Instance is { BlurRender: not null } cameras && Node.GetComponent<RawImage>() is { } backdrop)
        {
            cameras.AddBlurRawImage(UIType, backdrop);
            cameras.EnablePostBlur(UIType, () => Showing = Blurred());
        }
        else Showing = Blurred();
    }

    /// <summary>
    /// The order matters: pictures load before base.Show, so the panel does not appear without
    /// them, and the digit sprites load before the first selection, which draws with them. Without
    /// item tables the row list is empty, so no tier is shown or selected.
    /// </summary>
    private async Task Blurred()
    {
        await ShowUIImage();
        base.Show();
        await PublicTools.GetNumberSprite();
        int period = protocol.ProtoclActivity.ClientCallBack.SendCallback.GetActivityNper(FirstRechargeActivity);
        var rows = ItemDataManager.InstanceOrNull?.ItemRechargeFristData.DataList.Where(r => r.number == period).ToList() ?? [];
        InitLevelObject(rows);
        FirstSelectItem();
        // The tier list's layout settles in the frame after its cells are made.
        await Runtime.Current.NextFrame();
        CanScroll();
    }

    /// <summary>
    /// The background's name goes through the language lookup and is skipped when that gives null;
    /// the model picture uses one fixed name.
    /// </summary>
    public async Task ShowUIImage()
    {
        if (PublicTools.ChangeNameByLanguage(Background) is { } background && m_MainUIStruct.m_Image_BG is { } bg) await PublicTools.LoadBgTexture(bg, background);
        if (m_MainUIStruct.m_Image_Model is { } model) await PublicTools.LoadBgTexture(model, Model);
    }

    /// <summary>
    /// Reuses cells by index and creates only the missing ones. All cells are hidden first, so
    /// going from five rows to three leaves cells 3 and 4 inactive.
    /// </summary>
    public void InitLevelObject(List<Config.ItemactivityRechargeFirst.Data> rows)
    {
        m_LevelItemList ??= new List<FristRechargeItem>();
        foreach (var cell in m_LevelItemList) cell.Node.SetActive(false);
        for (int k = 0; k < rows.Count; k++)
        {
            FristRechargeItem cell;
            if (k < m_LevelItemList.Count) cell = m_LevelItemList[k];
            else
            {
                cell = Node.Instantiate(m_LevelItemPre!.Node, m_MainUIStruct.m_StageContent).GetComponent<FristRechargeItem>()!;
                // Creates the cell's parts now, so m_ButtonPointer is already looked up when the
                // click handler is attached below.
                cell.EnsureCreated();
                m_LevelItemList.Add(cell);
            }
            cell.InitItem(rows[k], k);
            cell.ShowMask(false);
            if (cell.m_ButtonPointer is { } button)
            {
                // Removing the handler before adding it keeps a reused cell at one subscription;
                // otherwise each reopening would add another and one click would select several
                // times.
                button.OnButtonPointerClick -= OnClickLevelItem;
                button.OnButtonPointerClick += OnClickLevelItem;
            }
            cell.Node.SetParent(m_MainUIStruct.m_StageContent, false);
            cell.Node.LocalPosition = Vector3.Zero;
            cell.Node.LocalScale = new Vector3(1, 1, cell.Node.LocalScale.Z);
            cell.Node.SetActive(true);
        }
    }

    public void FirstSelectItem()
    {
        // Cells of an earlier opening stay in the list while hidden, so the count alone does not
        // prove that a tier is shown; the active check does.
        if (m_LevelItemList is null || m_LevelItemList.Count == 0 || !m_LevelItemList[0].Node.ActiveSelf) return;
        Select(m_LevelItemList[0]);
    }

    /// <summary>
    /// The old mark is cleared before the new one is set, so selecting the current cell again still
    /// leaves it marked.
    /// </summary>
    private void Select(FristRechargeItem cell)
    {
        m_CurrentLevelItem?.ShowMask(false);
        m_CurrentLevelItem = cell;
        cell.ShowMask(true);
        ShowRewardItemList(cell.m_ConfigData);
        if (cell.m_ConfigData is { } row) ShowLevelNumberImage(row.conditions);
    }

    public void OnClickLevelItem(PointerEventData e)
    {
        // The press may land on a child of the cell, so the cell is looked for upwards from the
        // pressed node; a press outside any cell is ignored.
        if (e?.PointerPress?.GetComponentInParent<FristRechargeItem>() is not { } cell) return;
        Select(cell);
    }

    /// <summary>A tier's rewards for the player's sex (a girl's main doll, else the player record's gender).</summary>
    public void ShowRewardItemList(Config.ItemactivityRechargeFirst.Data? row)
    {
        if (row is null) return;
        InitRewardItem(IsGirl() ? row.rewardShow2 : row.rewardShow1);
    }

    public static bool IsGirl() => Player.Instance.MainDoll is ArtistDoll doll
        ? doll.Sex == PlayerSex.Girl
        : Player.Instance.Gender == PlayerSex.Girl;

    /// <summary>One cell a reward; cells beyond the list are hidden, so a shorter tier shows no rewards of a longer one.</summary>
    public void InitRewardItem(string[]? texts)
    {
        if (texts is not { Length: > 0 }) return;
        for (int k = 0; k < texts.Length; k++)
        {
            TaskDailyRewardItem cell;
            if (k < m_RewardPreList.Count) cell = m_RewardPreList[k];
            else
            {
                cell = Node.Instantiate(m_RewardItemPre!, m_MainUIStruct.m_RewardContent).GetComponent<TaskDailyRewardItem>()!;
                m_RewardPreList.Add(cell);
            }
            cell.Node.SetActive(true);
            cell.Node.SetParent(m_MainUIStruct.m_RewardContent, false);
            if (k < m_RewardTexts.Count) m_RewardTexts[k] = texts[k];
            else m_RewardTexts.Add(texts[k]);
            // The cell gets the counted form while m_RewardTexts keeps the table's: "1001-5" is
            // passed on as "1001-5-1" unless item 1001 is clothes.
            _ = cell.InitItem(RewardText.Counted(texts[k]));
        }
        for (int k = texts.Length; k < m_RewardPreList.Count; k++) m_RewardPreList[k].Node.SetActive(false);
    }

    /// <summary>The amount in digit pictures, units first from the first slot leftwards; digits beyond the slots are not drawn.</summary>
    public void ShowLevelNumberImage(int number)
    {
        var slots = m_MainUIStruct.m_Image_Number;
        foreach (var image in slots) image.Node.SetActive(false);
        string digits = number.ToString(CultureInfo.InvariantCulture);
        for (int j = 0; j < digits.Length; j++)
        {
            if (j >= slots.Length) return;
            var image = slots[j];
            int digit = digits[digits.Length - 1 - j] - '0';
            image.Node.SetActive(true);
            // Without loaded digit pictures, or with too few of them, the slot stays active with
            // no sprite.
            image.Sprite = PublicTools.ArraySprite is { } sprites && digit < sprites.Length ? sprites[digit] : null;
            // The size must follow the new sprite before the position is worked out, because the
            // spacing below uses the widths of both digits.
            image.SetNativeSize();
            var rect = image.Node.GetComponent<RectTransform>()!;
            if (j == 0) rect.AnchoredPosition = Vector2.Zero;
            else
            {
                var previous = slots[j - 1].Node.GetComponent<RectTransform>()!;
                // Half of each width puts neighbouring digits edge to edge: with widths 30 and 40,
                // the second digit is centred 35 to the left of the first.
                rect.AnchoredPosition = new Vector2(previous.AnchoredPosition.X - (rect.SizeDelta.X / 2 + previous.SizeDelta.X / 2), 0);
            }
        }
    }

    /// <summary>The arrow shows while more tiers lie below: the list is longer than its view and not at its bottom end.</summary>
    public void CanScroll()
    {
        if (m_MainUIStruct.m_ScrollView_Stage?.GetComponent<ScrollRect>() is not { Content: { } content, Viewport: { } view } scroll) return;
        m_MainUIStruct.m_Image_Arrow?.Node.SetActive(content.Rect.Height > view.Rect.Height && scroll.VerticalNormalizedPosition > 0.001f);
    }

    public void OnOpenRecharge(PointerEventData e) => UIManager.Instance?.ShowUIPanel(E_UItype.Recharge, false);

    /// <summary>
    /// Hides this panel first, then shows the one that the manager's PopOpenUI returns.
    /// </summary>
    public void OnClicklClose(PointerEventData e)
    {
        Hide();
        if (UIManager.Instance is { } ui) ui.ShowUIPanel(ui.PopOpenUI(), true);
    }
}

/// <summary>One tier of the first-recharge offer: the amount it needs, the player's progress towards it, the selection mark.</summary>
public sealed class FristRechargeItem : UIDialog
{
    public const string Done = "已完成";

    public struct FristRechargeItemArea
    {
        public Text? m_Text_Number, m_Text_Complete;
        public Image? m_Image_Mask, m_Image_ItemBg;
        public Outline? m_Text_LevelLine, m_Text_CompleteLine;
    }

    private FristRechargeItemArea m_FristRechargeItemStruct;

    /// <summary>
    /// The table row this cell stands for. The panel's Select reads it for the rewards and the
    /// digits, and while it is null the progress text is left as it is.
    /// </summary>
    public Config.ItemactivityRechargeFirst.Data? m_ConfigData;

    public ButtonPointer? m_ButtonPointer;

    /// <summary>Odd and even cell backgrounds; outline of a selected and an unselected cell.</summary>
    public Color m_LightColor = Color.White, m_DeepColor = Color.White, m_LineLightColor = Color.White, m_LineDeepColor = Color.Black;

    public FristRechargeItemArea Parts => m_FristRechargeItemStruct;

    protected override void InitUIComponent()
    {
        m_FristRechargeItemStruct = new FristRechargeItemArea
        {
            m_Text_Number = _GetComponent<Text>("_Text_Number"),
            m_Text_Complete = _GetComponent<Text>("_Text_Complete"),
            m_Image_Mask = _GetComponent<Image>("_Image_Mask"),
            m_Image_ItemBg = _GetComponent<Image>("_Image_ItemBg"),
            m_Text_LevelLine = Node.Find("_Text_Number")?.GetComponent<Outline>(),
            m_Text_CompleteLine = Node.Find("_Text_Complete")?.GetComponent<Outline>(),
        };
        m_ButtonPointer ??= Node.GetComponent<ButtonPointer>();
    }

    /// <summary>
    /// The event outlives the cell, so the handler has to be removed again in UnRegisterUIEvent, or
    /// messages would go on reaching a cell that is no longer in use.
    /// </summary>
    protected override void RegisterUIEvent() => Offer.OnBattleEvent += RefreshProgress;

    protected override void UnRegisterUIEvent() => Offer.OnBattleEvent -= RefreshProgress;

    /// <summary>
    /// Creates the parts first, since the texts written below come from them. A null row is stored
    /// but leaves the cell's look unchanged.
    /// </summary>
    public void InitItem(Config.ItemactivityRechargeFirst.Data? row, int index)
    {
        EnsureCreated();
        m_ConfigData = row;
        if (row is null) return;
        var area = m_FristRechargeItemStruct;
        if (area.m_Text_Number is { } number) number.Content = row.conditions.ToString(CultureInfo.InvariantCulture) + "P";
        RefreshProgress();
        // The index counts from zero, so the first cell gets the deep colour, the second the light
        // one, and so on in turn.
        if (area.m_Image_ItemBg is { } bg) bg.Color = index % 2 == 1 ? m_LightColor : m_DeepColor;
    }

    public void RefreshProgress(MessageID msgID, Google.Protobuf.IMessage msg)
    {
        // Only a new grant (252) refreshes a cell here; InitItem reads the amount itself when the
        // cell is filled.
        if (msgID == MessageID.S2CGetRechargeFirst) RefreshProgress();
    }

    /// <summary>"amount/needed" while short of the tier, else the localised "已完成".</summary>
    public void RefreshProgress()
    {
        if (m_ConfigData is not { } row || m_FristRechargeItemStruct.m_Text_Complete is not { } text) return;
        int have = Offer.RechargeCurrencys;
        // With 60 recharged, a tier of 300 reads "60/300"; at exactly 300 it already counts as
        // done.
        text.Content = have < row.conditions
            ? have.ToString(CultureInfo.InvariantCulture) + "/" + row.conditions.ToString(CultureInfo.InvariantCulture)
            : LocalizationString.GetLocalizationString(Done);
    }

    public void ShowMask(bool isSelect)
    {
        m_FristRechargeItemStruct.m_Image_Mask?.Node.SetActive(isSelect);
        ShowLineColor(isSelect);
    }

    /// <summary>
    /// Both outlines take the same colour, light when selected and deep when not; a text without an
    /// outline is skipped.
    /// </summary>
    public void ShowLineColor(bool isSelect)
    {
        var colour = isSelect ? m_LineLightColor : m_LineDeepColor;
        if (m_FristRechargeItemStruct.m_Text_LevelLine is { } a) a.EffectColor = colour;
        if (m_FristRechargeItemStruct.m_Text_CompleteLine is { } b) b.EffectColor = colour;
    }
}
