/*
 * Fills and shows a shared item popup from a config id. ShowShopItemTips is the entry point: it
 * writes the texts from the item row, starts the picture loads without waiting for them, brings
 * the node to the front and scales it up. From there, either the caller's flag or the access
 * button leads to OpenAccess, which slides the main panel aside and fills the path list from the
 * same id. ConfigID ties the two steps together, since the button handler only knows the item
 * through it. Nodes are looked up by path, and a missing one is skipped wherever it would be used.
 */
using System.Globalization;
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Bag = protocol.ProtoclBag.SendCallback;

namespace Encore;

/// <summary>
/// The small popup any screen opens for an item outside the bag: name, quality frame, icon, description, the charm of
/// clothing, and optionally the list of access paths whose rows jump to other screens. One instance for the game,
/// shown and hidden by scale, never by its active flag.
/// </summary>
public sealed class ItemDetailPanel : UIDialog
{
    public const float SlideSeconds = 0.2f;
    /// <summary>
    /// Local x of the main panel while the path list is open. CloseAccess slides back to 0, so the
    /// panel's resting place in the layout has to be x 0.
    /// </summary>
    public const float SlideX = -200;

    private static readonly PerRuntime<ItemDetailPanel> s_instance = new();

    public static ItemDetailPanel? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    /// <summary>The access-path row template, set in the layout.</summary>
    public BagJumpItem? JumpTemplate { get; set; }

    /// <summary>
    /// Set on each ShowShopItemTips call, even for an id without a row, and read later by
    /// OnClickAccess.
    /// </summary>
    public int ConfigID { get; private set; }

    /// <summary>
    /// Pool of path rows, null until the path list first opens. It only grows, up to the longest
    /// path list shown so far; surplus rows stay inactive for reuse.
    /// </summary>
    public List<BagJumpItem>? m_JumpItemList { get; private set; }

    private Node? m_Access_Component, m_DetailMainUI, m_Charm, m_Content;
    private RectTransform? m_Description;
    private Text? m_Text_ItemName, m_Text_CharmValue, m_Text_DesDtiles;
    private Image? m_Image_ItemIcon, m_Image_ItemQuality;
    private ButtonPointer? m_HideBlocking, m_Button_Access, m_Button_AccessClose;
    private ScrollRect? m_Scroll_Jump;

    /// <summary>Whether the popup is shown (scale 1).</summary>
    public bool Shown => Node.LocalScale.X > 0;

    /// <summary>
    /// Reads the path list's own active flag, which Hide does not touch, so it is independent of
    /// Shown.
    /// </summary>
    public bool AccessOpen => m_Access_Component?.ActiveSelf == true;

    protected override void InitUIComponent()
    {
        m_DetailMainUI = Node.Find("MainUI");
        m_Text_ItemName = Node.Find("MainUI/_Text_ItemName")?.GetComponent<Text>();
        m_Charm = Node.Find("MainUI/_Charm");
        m_Text_CharmValue = Node.Find("MainUI/_Charm/_Text_CharmValue")?.GetComponent<Text>();
        m_Description = Node.Find("MainUI/_Description")?.GetComponent<RectTransform>();
        m_Text_DesDtiles = Node.Find("MainUI/_Description/_Text_DesDtiles")?.GetComponent<Text>();
        m_Image_ItemIcon = Node.Find("MainUI/_Image_ItemIcon")?.GetComponent<Image>();
        m_Image_ItemQuality = Node.Find("MainUI/_Image_ItemQuality")?.GetComponent<Image>();
        m_HideBlocking = Node.Find("_HideBlocking")?.GetComponent<ButtonPointer>();
        m_Button_Access = Node.Find("MainUI/_Button_Access")?.GetComponent<ButtonPointer>();
        m_Access_Component = Node.Find("_Access_Component");
        m_Button_AccessClose = Node.Find("_Access_Component/_HideBlocking")?.GetComponent<ButtonPointer>();
        m_Scroll_Jump = Node.Find("_Access_Component/_Scroll_Jump")?.GetComponent<ScrollRect>();
        m_Content = Node.Find("_Access_Component/_Scroll_Jump/Viewport/_Content");
        // A template that is already set wins; the child node is only looked up as a fallback.
        JumpTemplate ??= Node.Find("_JumpItem")?.GetComponent<BagJumpItem>();
    }

    protected override void Awake()
    {
        base.Awake();
        Instance = this;
    }

    protected override void Start()
    {
        base.Start();
        // Hides by scale, so a popup shown before Start runs would vanish here.
        Hide();
        Instance = this;
    }

    protected override void RegisterUIEvent()
    {
        if (m_HideBlocking is not null) m_HideBlocking.OnButtonPointerClick += OnClickHideTips;
        if (m_Button_Access is not null) m_Button_Access.OnButtonPointerClick += OnClickAccess;
        if (m_Button_AccessClose is not null) m_Button_AccessClose.OnButtonPointerClick += CloseAccessPath;
    }

    /// <summary>
    /// Mirrors RegisterUIEvent pair by pair; a handler added there needs its removal here, or it
    /// stays subscribed.
    /// </summary>
    protected override void UnRegisterUIEvent()
    {
        if (m_HideBlocking is not null) m_HideBlocking.OnButtonPointerClick -= OnClickHideTips;
        if (m_Button_Access is not null) m_Button_Access.OnButtonPointerClick -= OnClickAccess;
        if (m_Button_AccessClose is not null) m_Button_AccessClose.OnButtonPointerClick -= CloseAccessPath;
    }

    public override void Show()
    {
        Node.LocalScale = Vector3.One;
        if (Node.GetComponent<RectTransform>() is { } rect) rect.Stretch();
    }

    /// <summary>
    /// Only the scale changes, so the contents, ConfigID and the path list's active flag survive
    /// until the next show.
    /// </summary>
    public override void Hide() => Node.LocalScale = Vector3.Zero;

    /// <summary>The last fill's loads (frame, then icon).</summary>
    public Task Filling { get; private set; } = Task.CompletedTask;

    /// <summary>Fills the popup for an item and shows it in front; an item without a row keeps the previous contents.</summary>
    public void ShowShopItemTips(int configID, bool isShowAccessButton, bool isShowAccessCompent)
    {
        ConfigID = configID;
        Log.Info("configID==" + configID);
        if (Bag.ItemRow(configID) is { } row)
        {
            if (protocol.ProtoclShop.SendCallback.FindItemType(configID) == protocol.ProtoclBag.FashionItemType)
            {
                m_Charm?.SetActive(true);
                // Clothing gets a lower top edge (96 instead of 210), which leaves room for the
                // charm line above the description.
                SetDescriptionTop(96);
                if (CharmOf(configID) is { } charm && m_Text_CharmValue is not null)
                    m_Text_CharmValue.Content = LocalizationString.GetLocalizationString("魅力值:") + charm;
            }
            else
            {
                m_Charm?.SetActive(false);
                SetDescriptionTop(210);
            }
            if (PublicTools.GetUICommpentText(row.nameId) is { } name && m_Text_ItemName is not null) m_Text_ItemName.Content = name;
            if (PublicTools.GetUICommpentText(row.descriptionId) is { } description && m_Text_DesDtiles is not null) m_Text_DesDtiles.Content = description;
            // Not awaited: the popup appears at once and the pictures follow. Code that needs them
            // in place can await Filling.
            Filling = LoadPictures(row);
        }
        Node.SetAsLastSibling();
        Show();
        m_Button_Access?.Node.SetActive(isShowAccessButton);
        if (isShowAccessCompent) OpenAccess(configID);
    }

    /// <summary>The charm of a piece when its first attribute is "71-N"; none otherwise.</summary>
    internal static string? CharmOf(int configID)
    {
        if (Bag.FashionRow(configID)?.attribute is not [var first, ..]) return null;
        var parts = first.Split('-');
        return parts.Length > 1 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int kind)
            && kind == protocol.ProtoclCloth.CharmAttribute ? parts[1] : null;
    }

    private void SetDescriptionTop(float top)
    {
        // Replaces only Y and writes the whole vector back, so the right edge held in X is kept.
        if (m_Description is not null) m_Description.OffsetMax = m_Description.OffsetMax with { Y = top };
    }

    private async Task LoadPictures(Config.Itemitem.Data row)
    {
        if (m_Image_ItemQuality is not null) await PublicTools.LoadSpriteByName(m_Image_ItemQuality, "bag1", PublicTools.SetQualitySprite(row.rarity), false);
        if (m_Image_ItemIcon is not null) await PublicTools.LoadSpriteByName(m_Image_ItemIcon, row.atlasName, row.iconName, false);
    }

    public void OnClickHideTips(PointerEventData eventData) => Hide();

    public void OnClickAccess(PointerEventData eventData) => OpenAccess(ConfigID);

    /// <summary>
    /// Reached from the access button and from ShowShopItemTips. The slide target is absolute, so
    /// opening twice does not push the panel further left.
    /// </summary>
    private void OpenAccess(int configID)
    {
        m_Access_Component?.SetActive(true);
        // 1 is the top of the scroll range, so each opening starts at the first path.
        if (m_Scroll_Jump is not null) m_Scroll_Jump.VerticalNormalizedPosition = 1;
        // Must precede FillPaths, which returns without doing anything while the list is null.
        m_JumpItemList ??= new List<BagJumpItem>();
        m_DetailMainUI?.TweenLocalMoveX(SlideX, SlideSeconds).SetEase(Ease.Linear);
        FillPaths(configID);
    }

    private void FillPaths(int configID)
    {
        if (Bag.ItemRow(configID) is not { } row || m_JumpItemList is null || m_Content is null || JumpTemplate is null) return;
        // Hides every pooled row first, as the new item may have fewer paths. After an item with
        // three paths, one with two reuses rows 0 and 1 and leaves row 2 hidden.
        foreach (var cell in m_JumpItemList) cell.Node.SetActive(false);
        var paths = row.getPath ?? [];
        for (int i = 0; i < paths.Length; i++)
        {
            BagJumpItem cell;
            if (i < m_JumpItemList.Count) cell = m_JumpItemList[i];
            else
            {
                cell = Node.Instantiate(JumpTemplate.Node, m_Content).GetComponent<BagJumpItem>()!;
                m_JumpItemList.Add(cell);
            }
            var parts = paths[i].Split('-');
            // A path reads "label-jump": "12-5" calls InitItem(12, 5). Parts after the second are
            // ignored.
            if (parts.Length >= 2 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int label)
                && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int jump))
                cell.InitItem(label, jump);
            cell.uItype = E_UItype.Artist;
            cell.Node.SetParent(m_Content, false);
            // Reused and new rows alike are put back to full scale under the content node before
            // being activated.
            cell.Node.LocalScale = Vector3.One;
            cell.Node.SetActive(true);
        }
    }

    public void CloseAccessPath(PointerEventData eventData) => CloseAccess();

    /// <summary>
    /// Closes the whole popup, not just the path list. The slide back to x 0 is what readies the
    /// main panel for the next show.
    /// </summary>
    public void CloseAccess()
    {
        m_Access_Component?.SetActive(false);
        m_DetailMainUI?.TweenLocalMoveX(0, SlideSeconds).SetEase(Ease.Linear);
        Hide();
    }
}
