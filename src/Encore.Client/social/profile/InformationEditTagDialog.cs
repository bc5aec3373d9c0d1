/*
 * Lets the player choose up to five profile tags and sends them together with the signature text.
 * InformationTools turns the tag tables into word lists and codes into words; the dialog shows one
 * category at a time in a pool of toggles, and MyTagItem draws each slot. severNeedLable is the
 * shared state: ticking a word, unticking it or deleting a slot changes that array, after which
 * ShowTagInfo and ShowMyLabel redraw from it. Confirm only sends; InformationIDCardDialog reads
 * the same array when the server's answer arrives, and also fills it when a card is shown.
 */
using System.Globalization;
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Message;
using Request = protocol.ProtoclInformation.ClientRequest.ReceiveRequest;

namespace Encore;

/// <summary>The tag categories: a tag code is the category's number, "_" and the word's index in its list.</summary>
public enum TagType { None = 0, Constellation = 2, Hobby = 3, Characteristic = 4, Interest = 5, Sport = 6 }

/// <summary>The tag words by category, from the "tags" rows (not the place row, type 1, nor type 7).</summary>
public static class InformationTools
{
    private sealed class State
    {
        public Dictionary<int, List<string>>? All;
        public List<string>? Current;
    }

    private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();

    /// <summary>Each category's word list (language row ids), built once from the tables as first loaded.</summary>
    public static Dictionary<int, List<string>> AllTagDicData => s_state.Value!.All ??= Build();

    public static List<string>? currTagListData => s_state.Value!.Current;

    /// <summary>
    /// A row without tagsId gives an empty list, and a second row of the same type replaces the
    /// first. AllTagDicData keeps the result even when it is empty, so the item tables must be
    /// loaded before the first read.
    /// </summary>
    private static Dictionary<int, List<string>> Build()
    {
        var all = new Dictionary<int, List<string>>();
        foreach (var row in ItemDataManager.InstanceOrNull?.ItemtagsData.DataList ?? [])
            if (row.type is not (1 or 7)) all[row.type] = (row.tagsId ?? []).ToList();
        return all;
    }

    /// <summary>
    /// Type 0 or a category without a row gives null and leaves currTagListData at the earlier
    /// list. The list returned is the one held in the dictionary, not a copy, so callers must not
    /// change it.
    /// </summary>
    public static List<string>? GetCurrTagList(int type)
    {
        if (type == 0 || !AllTagDicData.TryGetValue(type, out var list)) return null;
        s_state.Value!.Current = list;
        return list;
    }

    /// <summary>
    /// The dialog makes this many toggles, enough for the longest category: lists of 12, 8 and 20
    /// words give 20. With no categories the -1 makes its loop run zero times.
    /// </summary>
    public static int GetMaxTagCount() => AllTagDicData.Count == 0 ? -1 : AllTagDicData.Values.Max(static l => l.Count);

    /// <summary>The localised word of a tag code; "" for a code whose category or index has no word.</summary>
    public static string GetTagItemName(string? code)
    {
        // "3_4" is category 3, index 4, so the fifth entry of the hobby list; pieces after the
        // second are ignored.
        var pieces = (code ?? "").Split('_');
        if (pieces.Length < 2 || !int.TryParse(pieces[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int type)
            || !int.TryParse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int index)
            || !AllTagDicData.TryGetValue(type, out var list) || index < 0 || index >= list.Count) return "";
        return WordOf(list[index]);
    }

    /// <summary>The localised text of a language row named by its id as text; "" when there is none.</summary>
    public static string WordOf(string entry) =>
        int.TryParse(entry, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) && PublicTools.GetUICommpentText(id) is { } text
            ? LocalizationString.GetLocalizationString(text) : "";
}

/// <summary>
/// The tag dialog: five categories of words as toggles, five "my tag" slots, and confirm, which sends the card's text
/// with the chosen codes (199). A sixth word is refused.
/// </summary>
public sealed class InformationEditTagDialog : UIDialog
{
    public const int Slots = 5;

    public sealed class TagCompent
    {
        public ButtonPointer? m_Button_Close, m_Button_Confirm;
        public Toggle? _Toggle_Interest, _Toggle_Characteristic, _Toggle_Hobby, _Toggle_Sport, _Toggle_Constellation;
        public Node? _Label_Prefab, _Button_AddLabel, _Trans_AddContent;
        public ScrollRect? _ScrollRect;
    }

    public sealed class TagBase
    {
        public Node _obj;
        public Text? _Text_Name;
        public Toggle? _Toggle_Label;

        public TagBase(Node obj)
        {
            _obj = obj;
            _Text_Name = obj.Find("_Text_LabelName")?.GetComponent<Text>();
            _Toggle_Label = obj.GetComponent<Toggle>();
        }
    }

    public InformationIDCardDialog? m_InformationIDCardDialog;
    public readonly TagCompent m_TagCompent = new();
    public List<string>? currTagListData;
    public Node? TagContent;
    public TagType tagType;
    public readonly List<TagBase> AllTagPrefabList = new();
    public readonly List<Node> addPrefabList = new();
    public string _SelectAdds = "";
    /// <summary>
    /// One code such as "3_4" per slot; null and "" both mean free. InformationIDCardDialog reads
    /// and writes this array too, so its length must not fall below that class's TagsAtMost.
    /// </summary>
    public readonly string?[] severNeedLable = new string?[Slots];

    private TagCompent T => m_TagCompent;

    protected override void InitUIComponent()
    {
        var t = T;
        t.m_Button_Close = Node.Find("_Button_Close")?.GetComponent<ButtonPointer>();
        t.m_Button_Confirm = Node.Find("_Button_Confirm")?.GetComponent<ButtonPointer>();
        t._Toggle_Interest = Node.Find("ToggleGroup/_Toggle_Interest")?.GetComponent<Toggle>();
        t._Toggle_Characteristic = Node.Find("ToggleGroup/_Toggle_Characteristic")?.GetComponent<Toggle>();
        t._Toggle_Hobby = Node.Find("ToggleGroup/_Toggle_Hobby")?.GetComponent<Toggle>();
        t._Toggle_Sport = Node.Find("ToggleGroup/_Toggle_Sport")?.GetComponent<Toggle>();
        t._Toggle_Constellation = Node.Find("ToggleGroup/_Toggle_Constellation")?.GetComponent<Toggle>();
        t._Label_Prefab = Node.Find("Information_LabelItem_Prefab");
        t._ScrollRect = Node.Find("_ScrollView_LabelList")?.GetComponent<ScrollRect>();
        t._Button_AddLabel = Node.Find("Add/_Button_Add_00");
        t._Trans_AddContent = Node.Find("Add");
        t._Label_Prefab?.SetActive(false);
        t._Button_AddLabel?.SetActive(false);
        TagContent = Node.Find("_ScrollView_LabelList/Viewport/Content");
        // The card is looked up as a sibling, so both nodes must stay under one parent: the stored
        // tags and the signature text are read from it.
        m_InformationIDCardDialog = Node.Parent?.Find("IDCard_InfomationComponent")?.GetComponent<InformationIDCardDialog>();
        if (t._Label_Prefab is { } word && TagContent is { } cloud)
            for (int i = 0; i < InformationTools.GetMaxTagCount(); i++)
            {
                var copy = Node.Instantiate(word, cloud);
                copy.SetActive(false);
                AllTagPrefabList.Add(new TagBase(copy));
            }
        if (t._Button_AddLabel is { } slot && t._Trans_AddContent is { } row)
            for (int i = 0; i < Slots; i++)
            {
                var copy = Node.Instantiate(slot, row);
                copy.Name = i.ToString(CultureInfo.InvariantCulture);
                copy.SetActive(true);
                // The slot reports taps and deletions through this reference; while it is null
                // they change nothing in the dialog.
                if (copy.GetComponent<MyTagItem>() is { } mine) mine.m_EditTag = this;
                addPrefabList.Add(copy);
            }
    }

    private (Toggle?, TagType)[] Categories =>
    [
        (T._Toggle_Constellation, TagType.Constellation), (T._Toggle_Hobby, TagType.Hobby), (T._Toggle_Characteristic, TagType.Characteristic),
        (T._Toggle_Interest, TagType.Interest), (T._Toggle_Sport, TagType.Sport),
    ];

    /// <summary>
    /// RemoveListener needs the very delegate that was added; a new lambda with the same body would
    /// not match, so each one is kept by category.
    /// </summary>
    private readonly Dictionary<TagType, Action<bool>> _handlers = new();

    protected override void RegisterUIEvent()
    {
        if (T.m_Button_Close is { } close) close.OnButtonPointerClick += OnClickBackBtn;
        if (T.m_Button_Confirm is { } ok) ok.OnButtonPointerClick += OnClickOkBtn;
        foreach (var (toggle, type) in Categories)
        {
            var handler = _handlers[type] = on => OnCategory(type, on);
            toggle?.OnValueChanged.AddListener(handler);
        }
    }

    protected override void UnRegisterUIEvent()
    {
        if (T.m_Button_Close is { } close) close.OnButtonPointerClick -= OnClickBackBtn;
        if (T.m_Button_Confirm is { } ok) ok.OnButtonPointerClick -= OnClickOkBtn;
        foreach (var (toggle, type) in Categories)
            if (_handlers.TryGetValue(type, out var handler)) toggle?.OnValueChanged.RemoveListener(handler);
    }

    public override void Show()
    {
        EnsureCreated();
        base.Show();
        // The toggle is set without its event and OnCategory is called directly, so the words are
        // drawn once even if the toggle was already on.
        if (T._Toggle_Constellation is { } first) first.SetIsOnWithoutNotify(true);
        OnCategory(TagType.Constellation, true);
        LoadMyTagsData();
        ShowMyLabel();
    }

    public void OnClickToggleConstellation(bool on) => OnCategory(TagType.Constellation, on);

    private void OnCategory(TagType type, bool on)
    {
        // A toggle going off is ignored, because the one going on replaces the words by itself.
        // The type is then set before ShowTagInfo, which builds the codes from it.
        if (!on) return;
        tagType = type;
        currTagListData = InformationTools.GetCurrTagList((int)type);
        ShowTagInfo();
    }

    public void LoadMyTagsData()
    {
        // Unconfirmed choices are dropped here and the slots refilled from the card: "2_1,3_4,"
        // splits into "2_1", "3_4" and an empty last piece, so slots 0 and 1 are filled and the
        // rest stay free.
        for (int i = 0; i < Slots; i++) severNeedLable[i] = "";
        string? data = m_InformationIDCardDialog?.Str_LabelData;
        if (string.IsNullOrEmpty(data)) return;
        var pieces = data.Split(',');
        for (int i = 0; i < Math.Min(Slots, pieces.Length); i++)
            if (pieces[i].Length > 0) severNeedLable[i] = pieces[i];
    }

    public void ShowMyLabel()
    {
        for (int i = 0; i < Slots && i < addPrefabList.Count; i++)
        {
            string code = severNeedLable[i] ?? "";
            // The node's name carries the code, and MyTagItem hands that name back on a tap or a
            // deletion. A free slot gets its index as a name again, which holds no "_" and so
            // matches no word.
            if (code.Length > 0) addPrefabList[i].Name = code;
            else addPrefabList[i].Name = i.ToString(CultureInfo.InvariantCulture);
            addPrefabList[i].GetComponent<MyTagItem>()?.ShowTagInfo(code);
        }
        // Sizes come last, since a slot's width is measured from the word just written.
        SetItemSize();
    }

    public void ShowTagInfo()
    {
        foreach (var word in AllTagPrefabList)
        {
            word._obj.SetActive(false);
            // The toggles are reused between categories: without this a word would also run the
            // handlers of the codes it stood for before.
            word._Toggle_Label?.OnValueChanged.RemoveAllListeners();
            word._Toggle_Label?.SetIsOnWithoutNotify(false);
        }
        if (currTagListData is { } list)
            for (int i = 0; i < list.Count && i < AllTagPrefabList.Count; i++)
            {
                // Declared inside the loop so that each listener captures its own code: with Hobby
                // (3) on show, the word at index 4 gets "3_4".
                string code = (int)tagType + "_" + i.ToString(CultureInfo.InvariantCulture);
                var word = AllTagPrefabList[i];
                word._obj.SetActive(true);
                word._obj.Name = list[i];
                word._Text_Name?.ShowLiteral(InformationTools.WordOf(list[i]));
                var toggle = word._Toggle_Label;
                toggle?.OnValueChanged.AddListener(on => OnWord(code, toggle, on));
            }
        GetToggle(severNeedLable);
        SetContentSize();
    }

    public void GetToggle(string?[] slots)
    {
        // Codes of other categories are skipped by the type test, and a missing index (-1) or one
        // past the pool by the range test. Ticks are only set here, not cleared; ShowTagInfo
        // clears them first.
        foreach (var code in slots)
            if (!string.IsNullOrEmpty(code) && GetToggleType(code) == (int)tagType && GetTagIndex(code) is var i && i >= 0 && i < AllTagPrefabList.Count)
                AllTagPrefabList[i]._Toggle_Label?.SetIsOnWithoutNotify(true);
    }

    /// <summary>
    /// 0, the value of TagType.None, stands for a code that is empty or does not start with a
    /// number; "3_4" gives 3.
    /// </summary>
    public static int GetToggleType(string? code) =>
        string.IsNullOrEmpty(code) ? 0 : int.TryParse(code.Split('_')[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int t) ? t : 0;

    /// <summary>
    /// A code without a second piece, or with one that is no number, gives -1: "3_4" gives 4 and
    /// "3" gives -1.
    /// </summary>
    public static int GetTagIndex(string? code) =>
        string.IsNullOrEmpty(code) || code.Split('_') is not [_, var index, ..] || !int.TryParse(index, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? -1 : i;

    public bool MyTaglIsFull() => severNeedLable.All(static c => !string.IsNullOrEmpty(c));

    private void OnWord(string code, Toggle? toggle, bool on)
    {
        if (on)
        {
            if (severNeedLable.Contains(code)) return;
            if (MyTaglIsFull())
            {
                TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("选择的标签已达到上限~"));
                // Unticked without the event, or the refusal would run the branch that deletes a
                // tag.
                toggle?.SetIsOnWithoutNotify(false);
                return;
            }
            // The first free slot is taken, so a gap left by a deletion fills first: with "2_1",
            // "", "3_4" the new code goes to index 1. FindIndex cannot give -1 here, because
            // MyTaglIsFull made the same test just above.
            severNeedLable[Array.FindIndex(severNeedLable, static c => string.IsNullOrEmpty(c))] = code;
            ShowMyLabel();
        }
        else
        {
            DelectSelectedTagitem(code);
            ShowMyLabel();
        }
    }

    public void DelectSelectedTagitem(string code)
    {
        int at = Array.IndexOf(severNeedLable, code);
        // The slot is emptied in place and later ones do not move up. Only the words are redrawn
        // here; the callers follow with ShowMyLabel for the slots.
        if (at >= 0) severNeedLable[at] = "";
        ShowTagInfo();
    }

    /// <summary>A chosen slot was tapped: the cloud shows that tag's category.</summary>
    public void ShowPanelInfo(string code)
    {
        var type = (TagType)GetToggleType(code);
        if (string.IsNullOrEmpty(code)) type = TagType.Constellation;
        // A code with no known category gives a default pair with a null toggle, and the words on
        // show stay as they are.
        var toggle = Categories.FirstOrDefault(c => c.Item2 == type).Item1;
        if (toggle is null) return;
        toggle.SetIsOnWithoutNotify(true);
        OnCategory(type, true);
        GetToggle(severNeedLable);
    }

    /// <summary>
    /// Places the words by hand, each relative to the one before, so a word's width must be set
    /// before the next is placed. With words 60 high the first stands at (50, -60); after one 140
    /// wide the next on that row starts at 50 + 140 + 85 = 275.
    /// </summary>
    public void SetContentSize()
    {
        if (TagContent?.GetComponent<RectTransform>() is not { } content) return;
        float width = content.Rect.Width;
        int rows = 0;
        RectTransform? previous = null;
        foreach (var word in AllTagPrefabList)
        {
            if (word._obj.GetComponent<RectTransform>() is not { } rect) continue;
            if (word._Text_Name is { } label) rect.SizeDelta = new Vector2(label.PreferredWidth + 60, rect.SizeDelta.Y);
            if (previous is null)
            {
                content.AnchoredPosition = Vector2.Zero;
                content.SizeDelta = content.SizeDelta with { Y = rect.SizeDelta.Y + 100 };
                rect.AnchoredPosition = new Vector2(50, -rect.SizeDelta.Y);
            }
            else if (rect.SizeDelta.X <= width - (previous.AnchoredPosition.X + 85 + rect.SizeDelta.X))
                rect.AnchoredPosition = new Vector2(previous.AnchoredPosition.X + previous.SizeDelta.X + 85, previous.AnchoredPosition.Y);
            else
            {
                content.SizeDelta = content.SizeDelta with { Y = content.SizeDelta.Y + rect.SizeDelta.Y + 100 };
                rows++;
                // Rows stand 100 apart: with a height of 60 the second row is at -160 and the
                // third at -260.
                rect.AnchoredPosition = new Vector2(50, -rect.SizeDelta.Y - 100 * rows);
            }
            previous = rect;
        }
        if (T._ScrollRect is { } scroll) scroll.Enabled = true;
    }

    /// <summary>
    /// Relies on ShowMyLabel having written the words: a slot with a word gets its preferred width
    /// plus 60, an empty one keeps the size it had. Rows start at x 25 with gaps of 50 between
    /// slots, and a new row begins 20 below the previous slot's height.
    /// </summary>
    public void SetItemSize()
    {
        if (addPrefabList.Count == 0 || T._Trans_AddContent?.GetComponent<RectTransform>() is not { } area) return;
        float width = area.Rect.Width;
        RectTransform? previous = null;
        foreach (var slot in addPrefabList)
        {
            if (slot.GetComponent<RectTransform>() is not { } rect) continue;
            rect.AnchoredPosition = Vector2.Zero;
            if (slot.Find("Text_SelectName")?.GetComponent<Text>() is { Content.Length: > 0 } label) rect.SizeDelta = new Vector2(label.PreferredWidth + 60, rect.SizeDelta.Y);
            rect.AnchoredPosition = previous is null ? new Vector2(25, 0)
                : rect.SizeDelta.X <= width - (previous.AnchoredPosition.X + 50 + rect.SizeDelta.X) ? new Vector2(previous.AnchoredPosition.X + previous.SizeDelta.X + 50, previous.AnchoredPosition.Y)
                : new Vector2(25, previous.AnchoredPosition.Y - previous.SizeDelta.Y - 20);
            previous = rect;
        }
    }

    /// <summary>The tag part sent: every chosen code in slot order, each followed by ",".</summary>
    public static string TagPart(IEnumerable<string?> slots) => string.Concat(slots.Where(static c => !string.IsNullOrEmpty(c)).Select(static c => c + ","));

    private void OnClickOkBtn(PointerEventData e)
    {
        _SelectAdds = TagPart(severNeedLable);
        Log.Info("_SelectAdds: " + _SelectAdds);
        // The bar is written even with no tag chosen: "Hi" with two tags gives "Hi|2_1,3_4," and
        // without tags "Hi|".
        string text = (m_InformationIDCardDialog?.Str_OldSignatures ?? "") + "|" + _SelectAdds;
        Log.Info(text);
        // Nothing on the card changes yet: its RefreshLabel reads severNeedLable once the server
        // confirms, and also brings the doll back.
        Request.Send(MessageID.C2SAlterSignature, new C2SAlterSignature { Signatures = text });
        Node.SetActive(false);
    }

    private void OnClickBackBtn(PointerEventData e)
    {
        // Closing sends nothing, so no confirmation will bring back the doll hidden on opening; it
        // is shown again here.
        UIInformationPanel.m_AllDoll?.Show(true);
        Hide();
    }
}

/// <summary>One "my tag" slot: a chosen tag's word (tap: its delete button and its category), or a free slot's plus.</summary>
public sealed class MyTagItem : UIDialog
{
    public Text? Text_AddLabelName;
    public Image? Image_BuleBg;
    public Node? Obj_Add;
    public ButtonPointer? Button_Label, Button_DelLabel;
    public InformationEditTagDialog? m_EditTag;

    protected override void InitUIComponent()
    {
        Text_AddLabelName = Node.Find("Text_SelectName")?.GetComponent<Text>();
        Image_BuleBg = Node.GetComponent<Image>();
        Obj_Add = Node.Find("ImageAdd");
        Button_Label = Node.GetComponent<ButtonPointer>();
        Button_DelLabel = Node.Find("Button_Delect")?.GetComponent<ButtonPointer>();
        Button_DelLabel?.Node.SetActive(false);
    }

    protected override void RegisterUIEvent()
    {
        if (Button_Label is { } label) label.OnButtonPointerClick += OnClickAddTag;
        if (Button_DelLabel is { } del) del.OnButtonPointerClick += OnClickDelLabel;
    }

    protected override void UnRegisterUIEvent()
    {
        if (Button_Label is { } label) label.OnButtonPointerClick -= OnClickAddTag;
        if (Button_DelLabel is { } del) del.OnButtonPointerClick -= OnClickDelLabel;
    }

    /// <summary>
    /// The dialog's ShowMyLabel calls this for each slot. A free slot is faint, shows the plus, is
    /// not interactable and loses its delete button; a chosen one keeps the delete button as it
    /// was.
    /// </summary>
    public void ShowTagInfo(string? code)
    {
        EnsureCreated();
        bool chosen = !string.IsNullOrEmpty(code);
        if (Image_BuleBg is { } bg) bg.Color = chosen ? Color.White : new Color(1, 1, 1, 0.35f);
        Text_AddLabelName?.ShowLiteral(chosen ? InformationTools.GetTagItemName(code) : "");
        Obj_Add?.SetActive(!chosen);
        if (Button_Label is { } button) button.InterActable = chosen;
        if (!chosen) Button_DelLabel?.Node.SetActive(false);
    }

    private void OnClickAddTag(PointerEventData e)
    {
        if (Text_AddLabelName is { Content.Length: > 0 } && Button_DelLabel is { } del) del.Node.SetActive(!del.Node.ActiveSelf);
        m_EditTag?.ShowPanelInfo(Node.Name);
    }

    private void OnClickDelLabel(PointerEventData e)
    {
        if (Text_AddLabelName is { Content.Length: > 0 } text)
        {
            // Must run before ShowMyLabel, which renames this node from its code to the slot
            // index; the name would then match no stored code.
            m_EditTag?.DelectSelectedTagitem(Node.Name);
            text.Content = "";
            m_EditTag?.ShowMyLabel();
        }
        if (Image_BuleBg is { } bg) bg.Color = new Color(1, 1, 1, 0.35f);
        Obj_Add?.SetActive(true);
        Button_DelLabel?.Node.SetActive(false);
    }
}
