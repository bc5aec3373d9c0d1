/*
 * Shows the loudspeaker skins in a sliding list and asks the server for the one the player
 * confirms. SkinListSwitch opens and closes the list for the buttons, Hide and OnDisable, and
 * rebuilds its SkinPrefab cells from the skin table at each opening. A tap on an unlocked cell
 * stores its id in the page's currentSkinId, which OnConfirmSkinBtn later sends; a tap on a locked
 * one opens the shared description box through SkinInfo. Each cell's node name holds its skin id,
 * and the taps read it back from there.
 */
using System.Globalization;
using System.Numerics;
using Encore.Config;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using protocol;
using Chat = protocol.ProtocolChat.SendCallback;

namespace Encore;

/// <summary>
/// The loudspeaker skin page on the right of the chat window: a tab slides out one cell per skin of the table,
/// locked ones with a lock whose tap shows the skin's description; an unlocked skin is chosen and confirmed, which
/// asks the server (72). The page sells nothing; unlocking comes from the server.
/// </summary>
public sealed class UIChatTrumpetSkin : UIDialog
{
    private ButtonPointer? selectSkinBtn, comfirmSkinBtn, skinQuitBtn;
    private Node? skinList, skinQuitBtnObj, m_Prefab_Skin, skinInfoPanel;
    private Node? Trans_SkinListContent;
    /// <summary>
    /// The cells of the latest opening; they stay here after closing until the next opening
    /// destroys them.
    /// </summary>
    private readonly List<SkinPrefab> skinList_ = new();

    /// <summary>The skin chosen and not yet confirmed; kept between openings.</summary>
    public int currentSkinId { get; set; }

    public IReadOnlyList<SkinPrefab> Cells => skinList_;

    public Node? InfoPanel => skinInfoPanel;

    protected override void InitUIComponent()
    {
        selectSkinBtn = _GetComponent<ButtonPointer>("Trumpet_Skin_Btn");
        skinList = Node.Find("Trumpet_Skin_List");
        comfirmSkinBtn = _GetComponent<ButtonPointer>("Trumpet_Skin_List/ConfirmBtn");
        // Kept as a node besides its button, because it is shown and hidden together with the
        // list.
        skinQuitBtnObj = Node.Find("QuitSkinBtn");
        skinQuitBtn = skinQuitBtnObj?.GetComponent<ButtonPointer>();
        m_Prefab_Skin = Node.Find("Skin_Prefab");
        skinInfoPanel = Node.Find("SkinUnlockInfo");
        Trans_SkinListContent = Node.Find("Trumpet_Skin_List/Viewport/Content");
    }

    /// <summary>
    /// The tab and the confirm button must exist, or this throws; the quit button may be missing.
    /// </summary>
    protected override void RegisterUIEvent()
    {
        selectSkinBtn!.OnButtonPointerClick += OnSkinBtn;
        comfirmSkinBtn!.OnButtonPointerClick += OnConfirmSkinBtn;
        if (skinQuitBtn is not null) skinQuitBtn.OnButtonPointerClick += OnQuitBtn;
    }

    protected override void UnRegisterUIEvent()
    {
        if (selectSkinBtn is not null) selectSkinBtn.OnButtonPointerClick -= OnSkinBtn;
        if (comfirmSkinBtn is not null) comfirmSkinBtn.OnButtonPointerClick -= OnConfirmSkinBtn;
        if (skinQuitBtn is not null) skinQuitBtn.OnButtonPointerClick -= OnQuitBtn;
    }

    /// <summary>
    /// The tab toggles: a hidden list opens, a visible one closes.
    /// </summary>
    private void OnSkinBtn(Engine.Ui.Events.PointerEventData _) => SkinListSwitch(skinList is { ActiveSelf: false });

    private void OnQuitBtn(Engine.Ui.Events.PointerEventData _) => SkinListSwitch(false);

    /// <summary>
    /// The tab button moves by the list's width relative to where it stands, so each opening must
    /// be matched by one closing. With a width of 300, a button at X -20 goes to -320 and back to
    /// -20. Changing the width while the list is open would leave the button displaced.
    /// </summary>
    public void SkinListSwitch(bool open)
    {
        if (skinList is null || selectSkinBtn is null) return;
        var btn = selectSkinBtn.Node.GetComponent<RectTransform>()!;
        float width = skinList.GetComponent<RectTransform>()?.SizeDelta.X ?? 0;
        if (open)
        {
            // A second opening must stop here, or the button would move by the width again.
            if (skinList.ActiveSelf) return;
            // The cells are built anew so that locks, names and the mark follow the current skin
            // data.
            foreach (var cell in skinList_) Node.Destroy(cell.obj);
            skinList_.Clear();
            foreach (var row in Chat.ItemloudSpeaker?.DataList ?? [])
            {
                // Without the prefab or the content node the list still opens, but with no cells.
                if (m_Prefab_Skin is null || Trans_SkinListContent is null) break;
                var node = Node.Instantiate(m_Prefab_Skin, Trans_SkinListContent);
                var cell = new SkinPrefab(node, this);
                cell.ShowSkinItemInfo(row.id);
                node.SetActive(true);
                // OnSelect and ShowSkinInfo parse this name back into the skin id, so it must stay
                // a plain number.
                node.Name = row.id.ToString(CultureInfo.InvariantCulture);
                skinList_.Add(cell);
            }
            skinQuitBtnObj?.SetActive(true);
            btn.AnchoredPosition = new Vector2(btn.AnchoredPosition.X - width, btn.AnchoredPosition.Y);
            skinList.SetActive(true);
        }
        else
        {
            // Closing a closed list does nothing. Hide, OnDisable and the confirm button can
            // therefore all ask for it without moving the button twice.
            if (!skinList.ActiveSelf) return;
            skinQuitBtnObj?.SetActive(false);
            btn.AnchoredPosition = new Vector2(btn.AnchoredPosition.X + width, btn.AnchoredPosition.Y);
            skinList.SetActive(false);
        }
    }

    public void OnConfirmSkinBtn(Engine.Ui.Events.PointerEventData? _ = null)
    {
        SkinListSwitch(false);
        // 0 means that nothing was chosen. If skin 3 is in use, choosing 3 sends nothing and
        // choosing 4 sends 4; with no current skin, any id but 0 is sent.
        if (currentSkinId != 0 && currentSkinId != Chat.GetCurrentTrumpetSkin()?.SkinId)
            ProtocolChat.ReceiveRequest.C2S_SelectChatSkin(currentSkinId);
    }

    public override void Hide()
    {
        base.Hide();
        SkinListSwitch(false);
    }

    protected override void OnDisable() => SkinListSwitch(false);

    /// <summary>
    /// 0 when the list or its RectTransform is missing; ShowSkinInfo uses it to place the box
    /// beside the list.
    /// </summary>
    internal float ListWidth => skinList?.GetComponent<RectTransform>()?.SizeDelta.X ?? 0;

    /// <summary>One skin cell: its icon, coloured name, lock and selection mark.</summary>
    public sealed class SkinPrefab
    {
        public readonly Node obj;
        private readonly ButtonPointer? skinBtn, MaskLockBtn;
        private readonly Image? Bg;
        private readonly Node? Obj_Select, Arrow, locked;
        private readonly Text? SkinName;
        private readonly UIChatTrumpetSkin page;

        public bool isUnlock { get; private set; }

        public bool Selected => Obj_Select is { ActiveSelf: true };

        public bool Locked => locked is { ActiveSelf: true };

        /// <summary>
        /// Includes the colour tag that ShowSkinItemInfo puts around the name.
        /// </summary>
        public string Name => SkinName?.Content ?? "";

        public SkinPrefab(Node cell, UIChatTrumpetSkin owner)
        {
            obj = cell;
            page = owner;
            skinBtn = cell.GetComponent<ButtonPointer>();
            Bg = cell.Find("Bg")?.GetComponent<Image>();
            Obj_Select = cell.Find("Select");
            Arrow = cell.Find("NormalArrow");
            locked = cell.Find("Lock");
            SkinName = cell.Find("Text")?.GetComponent<Text>();
            MaskLockBtn = cell.Find("MaskLock")?.GetComponent<ButtonPointer>();
            // The handlers are added once per cell, because each SkinPrefab is made for a freshly
            // instantiated node.
            if (MaskLockBtn is not null) MaskLockBtn.OnButtonPointerClick += _ => ShowSkinInfo();
            if (skinBtn is not null) skinBtn.OnButtonPointerClick += _ => OnSelect();
        }

        /// <summary>
        /// Fills the cell from the skin's table row; an unknown id leaves it as the prefab made it.
        /// </summary>
        public void ShowSkinItemInfo(int id)
        {
            var row = Chat.ItemloudSpeaker?.DataDic.GetValueOrDefault(id);
            if (row is null) return;
            string name = LocalizationString.GetLocalizationString(LanguageText(row.nameId) ?? "");
            // The colour goes into a rich-text tag: colour "#FF0000" and name "A" give
            // "<color=#FF0000>A</color>".
            if (SkinName is not null) SkinName.Content = "<color=" + row.color + ">" + name + "</color>";
            // Must come before OnShow, which sets the lock from isUnlock.
            isUnlock = CheckSkinUnlock(id);
            OnShow();
            // Must come after OnShow, which clears the mark. It marks the skin in use.
            if (Chat.GetCurrentTrumpetSkin()?.SkinId == id) Obj_Select?.SetActive(true);
            // The load is not awaited, so the cell can appear before its icon.
            if (Bg is not null) _ = PublicTools.LoadSpriteByName(Bg, row.atlasName, row.iconName, true);
        }

        /// <summary>
        /// Locked when there is no entry for the skin or its Expire is 0; any other value counts as
        /// unlocked.
        /// </summary>
        public static bool CheckSkinUnlock(int skinId) => Chat.GetTrumpetSkin(skinId) is { Expire: not 0 };

        public void OnShow()
        {
            locked?.SetActive(!isUnlock);
            // The mask takes the taps that open the description, so it is active just for locked
            // skins.
            MaskLockBtn?.Node.SetActive(!isUnlock);
            Obj_Select?.SetActive(false);
        }

        public void OnSelect()
        {
            if (!isUnlock) return;
            // Clears the marks of the whole page first, so that one cell at most is marked.
            OnCancel();
            Obj_Select?.SetActive(true);
            if (int.TryParse(obj.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) page.currentSkinId = id;
        }

        public void OnCancel()
        {
            foreach (var cell in page.Cells) cell.Obj_Select?.SetActive(false);
        }

        public void ShowSkinInfo()
        {
            if (!int.TryParse(obj.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) || page.InfoPanel is null) return;
            var row = Chat.ItemloudSpeaker?.DataDic.GetValueOrDefault(id);
            string? text = row is null ? null : LanguageText(row.descriptionId);
            // The box goes left of the list. With a list width of 300, x is -570, and ShowInfo
            // adds 960 to make 390; a cell at Y -50 gives y -150.
            float x = -270 - page.ListWidth;
            float y = (obj.GetComponent<RectTransform>()?.AnchoredPosition.Y ?? 0) - 100;
            new SkinInfo(page.InfoPanel).ShowInfo(x, y, text);
        }

        /// <summary>
        /// Null when the language table, the row or its text is missing. The name then falls back
        /// to an empty key, the description to the default text in ShowInfo.
        /// </summary>
        private static string? LanguageText(int id) => ItemDataManager.InstanceOrNull?.LanguageRow(id)?.text;
    }

    /// <summary>The description box of a locked skin; both of its buttons close it.</summary>
    public sealed class SkinInfo
    {
        private readonly Node infoPanel;
        private readonly RectTransform? infoObj;
        private readonly Text? content;

        /// <summary>
        /// The parts of the box may be missing: without Info_Bg, ShowInfo just shows the panel,
        /// neither placed nor filled.
        /// </summary>
        public SkinInfo(Node box)
        {
            infoPanel = box;
            infoObj = box.Find("Info_Bg")?.GetComponent<RectTransform>();
            content = box.Find("Info_Bg/Text_Content/Viewport/Content")?.GetComponent<Text>();
            if (box.GetComponent<ButtonPointer>() is { } big)
            {
                big.OnButtonPointerClick -= Close;
                big.OnButtonPointerClick += Close;
            }
            if (infoObj?.Node.GetComponent<ButtonPointer>() is { } small)
            {
                small.OnButtonPointerClick -= Close;
                small.OnButtonPointerClick += Close;
            }
        }

        private void Close(Engine.Ui.Events.PointerEventData _) => infoPanel.SetActive(false);

        public void ShowInfo(float x, float y, string? text)
        {
            infoPanel.SetActive(true);
            // Callers give x from an origin 960 to the right of the one the box's anchored
            // position uses.
            if (infoObj is not null) infoObj.AnchoredPosition = new Vector2(x + 960, y);
            if (content is not null) content.Content = text ?? "皮肤描述......";
        }
    }
}
