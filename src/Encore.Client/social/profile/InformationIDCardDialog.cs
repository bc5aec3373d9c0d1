/*
 * Fills the ID card from one player record and keeps it in step with the server's answers.
 * ShowEditButton chooses between the player's own card and another's through _IsShow; ShowInfo
 * stores the record as CardInfoAvatar and writes the parts of the card from it. Edits made here
 * are sent first, and RefreshData and OnBattleEvent bring the card up to date when the answers
 * arrive. The record's signature also holds the tags behind a bar, so text and tags are split on
 * filling and joined again on saving.
 */
using System.Globalization;
using System.Numerics;
using Encore.Client.assets;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Google.Protobuf;
using Message;
using protocol;
using Information = protocol.ProtoclInformation.ClientCallBack.SendCallback;
using Login = protocol.ProtoclLogin.ClientCallBack.SendCallback;
using Request = protocol.ProtoclInformation.ClientRequest.ReceiveRequest;

namespace Encore;

/// <summary>
/// The ID card tab: name, sex, id, level, photo, title, signature with up to five tags, place, birthday, sign and the
/// like and flower counts of the card on show. On the own card it opens the edits and the histories; on another's,
/// the like icon likes and the flower icon opens the flower dialog, and masks cover the photo, signature and tags.
/// </summary>
public sealed class InformationIDCardDialog : UIDialog
{
    /// <summary>
    /// TagsAtMost must not exceed InformationEditTagDialog.Slots: GetLabelDataFrist uses it as the
    /// bound when it writes into that dialog's slot array.
    /// </summary>
    public const int TitleDot = (int)PublicStruct.FunctionType.eTitle, TitleRow = 8, TagsAtMost = 5;

    private sealed class Shared
    {
        public UICardInfoAvatar? Card;
    }

    private static readonly PerRuntime<Shared> s_shared = PerRuntime.Of<Shared>();

    /// <summary>The card on show (the card screen's single record).</summary>
    public static UICardInfoAvatar? CardInfoAvatar { get => s_shared.Value!.Card; set => s_shared.Value!.Card = value; }

    public sealed class IDCardComponent
    {
        public ButtonPointer? Button_Location, Button_Birthday, Button_EditPlayerName, Button_EditHonoraryTitle, Button_Editlabel, Button_labelPrefab, Button_EditPlayerFrame;
        public Text? m_Text_Lv, m_Text_ID, m_Text_Exp, m_Text_Location, m_Text_LikeNume, m_Text_Birthday, m_Text_PlayerName, m_Text_FlowerNume, m_Text_Constellation, m_Text_HonoraryTitle;
        public Image? m_Image_Gender, m_Image_Avater, m_Image_ExpBar, m_Image_ExpBarBg, _Image_MaskAvate, _Image_MaskAutograph, _Image_MaskAddButton, m_Image_Red, Image_RedLike, Image_RedSendflower;
        public Node? m_Title_Pre, AddContent;
        public InputField? m_InputField_Signatures;
        public ButtonPointer? m_Button_GoodsBtn, m_Button_GiftBtn;
    }

    public UIInformationPanel? m_UIInformationPanel;
    public InformationEditLocationDialog? m_InformationEditLocationDialog;
    public InformationEditTagDialog? m_InformationEditTagDialog;
    public InformationEditPlayerBirthdayDialog? m_InformationEditPlayerBirthdayDialog;
    public Node? _Obj_EditPlayerNameDialog, _Obj_CheckSendFlowerRecord;
    public readonly IDCardComponent m_IDCardComponent = new();
    /// <summary>
    /// Taken from the record in ShowInfo. RefreshPlayerData asks for this id, and like or gift
    /// notices sent by this player cause no new request.
    /// </summary>
    public long curPlayerId;
    public string _Brithdy_Month = "", _Brithdy_Day = "";
    /// <summary>
    /// Str_OldSignatures is the text on show, without tags. Str_NewSignatures is the text last
    /// sent, which becomes the old one when the server confirms.
    /// </summary>
    public string Str_OldSignatures = "", Str_NewSignatures = "";
    /// <summary>
    /// Codes each followed by a comma, as "2_1,3_4,"; null or "" when there are none.
    /// </summary>
    public string? Str_LabelData;
    /// <summary>
    /// True when the stored signature has a bar, even one with no tags behind it.
    /// </summary>
    public bool ishaveLabel;
    public Sprite? mPlayerAvater;
    public Node? m_TitleObj;
    public int m_CurrentTitleID;
    /// <summary>
    /// True in edit mode. It decides on the add button, the photo's source and what the like and
    /// flower icons do, so it must be set before ShowInfo.
    /// </summary>
    public bool _IsShow;
    /// <summary>
    /// Copies of the tag template now on the card, in step with the codes in labellist; both are
    /// rebuilt together.
    /// </summary>
    public readonly List<Node> Obj_label = new();
    public readonly List<string> labellist = new();

    /// <summary>The last card filled in (tests await it).</summary>
    public Task? Shown { get; set; }

    private IDCardComponent M => m_IDCardComponent;

    protected override void InitUIComponent()
    {
        var m = M;
        // A missing node or component gives null here, and the code that uses these fields tests
        // for it instead of failing.
        ButtonPointer? B(string p) => Node.Find(p)?.GetComponent<ButtonPointer>();
        Text? T(string p) => Node.Find(p)?.GetComponent<Text>();
        Image? I(string p) => Node.Find(p)?.GetComponent<Image>();
        m.Button_Location = B("_Button_Location");
        m.Button_Birthday = B("_Button_Birthday");
        m.Button_EditPlayerName = B("_Button_EditPlayerName");
        m.Button_EditHonoraryTitle = B("_Button_EditHonoraryTitle");
        m.Button_Editlabel = B("AddButton/_Button_AddLabel-00");
        m.Button_labelPrefab = B("AddButton/_Button_AddPrefab");
        m.Button_EditPlayerFrame = B("bg_Avater/AvaterBg/_Image_Avate");
        m.m_Text_Lv = T("Text_Lv/_Text_Lv");
        m.m_Text_ID = T("Text_ID/_Text_ID");
        m.m_Text_Exp = T("_Text_Exp");
        m.m_Image_Gender = I("PlayerName/_Image_Gender");
        m.m_Image_Avater = I("bg_Avater/AvaterBg/_Image_Avate");
        m.m_Image_ExpBar = I("_Image_ExpBar");
        m.m_Image_ExpBarBg = I("Image_expBg");
        m.m_Text_Location = T("_Text_Location");
        m.m_Text_LikeNume = T("Image_IconLike/_Text_LikeNume");
        m.m_Text_Birthday = T("_Text_Birthday");
        m.m_Text_PlayerName = T("PlayerName/_Text_Name");
        m.m_Text_FlowerNume = T("Image_IconFlower/_Text_FlowerNume");
        m.m_Text_Constellation = T("_Text_Constellation");
        m.m_Text_HonoraryTitle = T("_Image_HonoraryTitle/_Text_HonoraryTitle");
        m.m_Title_Pre = Node.Find("_Title_Pre");
        m.m_InputField_Signatures = Node.Find("Image-Autograph/_InputField_Autograph")?.GetComponent<InputField>();
        m.AddContent = Node.Find("AddButton");
        m._Image_MaskAvate = I("bg_Avater/_Image_MaskAvate");
        m._Image_MaskAutograph = I("Image-Autograph/_Image_MaskAutograph");
        m._Image_MaskAddButton = I("_Image_MaskAddButton");
        m.m_Image_Red = I("_Button_EditHonoraryTitle/_Image_Red");
        m.m_Button_GoodsBtn = B("Image_IconLike");
        m.m_Button_GiftBtn = B("Image_IconFlower");
        m.Image_RedLike = I("Image_IconLike/Image_Red");
        // The blank inside the path belongs to the node name it has to match.
        m.Image_RedSendflower = I("Image_IconFlower/Image _Red");
        m.Button_labelPrefab?.Node.SetActive(false);
        // The edit dialogs and the record list are siblings of this tab, so they are found through
        // the parent; under another parent the buttons would have nothing to open.
        var card = Node.Parent;
        m_UIInformationPanel = card?.GetComponent<UIInformationPanel>();
        m_InformationEditLocationDialog = card?.Find("Obj_EditLocationDialog")?.GetComponent<InformationEditLocationDialog>();
        m_InformationEditTagDialog = card?.Find("Obj_EditLabelDialog")?.GetComponent<InformationEditTagDialog>();
        m_InformationEditPlayerBirthdayDialog = card?.Find("Obj_EditPlayerBirthdayDialog")?.GetComponent<InformationEditPlayerBirthdayDialog>();
        _Obj_EditPlayerNameDialog = card?.Find("Obj_EditPlayerNameDialog");
        _Obj_CheckSendFlowerRecord = card?.Find("Obj_CheckTheRecord");
    }

    protected override void RegisterUIEvent()
    {
        var m = M;
        On(m.Button_EditPlayerName, OnClickEditPlayerNameBtn);
        On(m.Button_Birthday, OnClickBirthdayBtn);
        On(m.Button_Location, OnClickLocationBtn);
        On(m.Button_Editlabel, OnClickEditLabelBtn);
        On(m.Button_EditPlayerFrame, OnClickEditPlayerFrameBtn);
        On(m.Button_EditHonoraryTitle, OnClickEditHonoraryTitle);
        On(m.m_Button_GoodsBtn, OnClickGoodsHistory);
        On(m.m_Button_GiftBtn, OnClickGiftsHistory);
        m.m_InputField_Signatures?.OnEndEdit.AddListener(AlterSignatures);
        Information.AlterAvaterE += OnAlterAvater;
        Login.RedNoticeEvent += RefreshTitleRed;
        ProtoclTitle.SendCallback.OnBattleEvent += OnBattleEvent;
    }

    /// <summary>
    /// The avatar, notice and title events are static, so a handler left on them would keep this
    /// dialog reachable and still be called.
    /// </summary>
    protected override void UnRegisterUIEvent()
    {
        var m = M;
        Off(m.Button_EditPlayerName, OnClickEditPlayerNameBtn);
        Off(m.Button_Birthday, OnClickBirthdayBtn);
        Off(m.Button_Location, OnClickLocationBtn);
        Off(m.Button_Editlabel, OnClickEditLabelBtn);
        Off(m.Button_EditPlayerFrame, OnClickEditPlayerFrameBtn);
        Off(m.Button_EditHonoraryTitle, OnClickEditHonoraryTitle);
        Off(m.m_Button_GoodsBtn, OnClickGoodsHistory);
        Off(m.m_Button_GiftBtn, OnClickGiftsHistory);
        m.m_InputField_Signatures?.OnEndEdit.RemoveListener(AlterSignatures);
        Information.AlterAvaterE -= OnAlterAvater;
        Login.RedNoticeEvent -= RefreshTitleRed;
        ProtoclTitle.SendCallback.OnBattleEvent -= OnBattleEvent;
    }

    private static void On(ButtonPointer? b, ButtonPointer.ButtonPointerDelegate a) { if (b is not null) b.OnButtonPointerClick += a; }

    private static void Off(ButtonPointer? b, ButtonPointer.ButtonPointerDelegate a) { if (b is not null) b.OnButtonPointerClick -= a; }

    /// <summary>
    /// Bound to the enabled state, unlike the handlers in RegisterUIEvent: an answer that arrives
    /// while the tab is disabled does not reach RefreshData.
    /// </summary>
    protected override void OnEnable() => Information.OnInfomationEvent += RefreshData;

    protected override void OnDisable() => Information.OnInfomationEvent -= RefreshData;

    private void OnAlterAvater() => _ = ShowPlayerAvater();

    // ---- edit mode ----

    public void ShowEditButton(bool isShow)
    {
        EnsureCreated();
        var m = M;
        _IsShow = isShow;
        foreach (var node in new Node?[]
                 {
                     m.Button_Birthday?.Node, m.Button_Location?.Node, m.Button_Editlabel?.Node, m.Button_EditPlayerName?.Node, m.Button_EditHonoraryTitle?.Node,
                     m.m_Text_Exp?.Node, m.m_Image_ExpBar?.Node, m.m_Image_ExpBarBg?.Node, m.Image_RedLike?.Node, m.Image_RedSendflower?.Node,
                 })
            node?.SetActive(isShow);
        foreach (var mask in new[] { m._Image_MaskAvate, m._Image_MaskAutograph, m._Image_MaskAddButton }) mask?.Node.SetActive(!isShow);
        _Obj_CheckSendFlowerRecord?.SetActive(false);
        // Has to follow the loop, which turned both dots on in edit mode; this sets them by
        // whether a notice is really waiting. Outside edit mode it returns at once and the dots
        // stay hidden.
        GetInfomationRed();
    }

    public void GetInfomationRed()
    {
        if (!_IsShow) return;
        M.Image_RedLike?.Node.SetActive(Login.RedNotice.Contains(ProtoclInformation.LikeDot));
        M.Image_RedSendflower?.Node.SetActive(Login.RedNotice.Contains(ProtoclInformation.FlowerDot));
    }

    /// <summary>
    /// Not tied to _IsShow: the dot's node lies below the edit title button, which ShowEditButton
    /// hides on another's card.
    /// </summary>
    public void RefreshTitleRed() => M.m_Image_Red?.Node.SetActive(Login.RedNotice.Contains(TitleDot));

    // ---- filling ----

    public async Task ShowInfo(UICardInfoAvatar? info)
    {
        if (info is null) return;
        EnsureCreated();
        var m = M;
        curPlayerId = info.PlayerId;
        // The Refresh methods below read the record from here rather than from the argument, so it
        // must be stored first.
        CardInfoAvatar = info;
        // Splits the signature before RefreshLabelInfo, GetLabelDataFrist and the input need its
        // text and tags.
        IsHaveLabelData(info.Signatures);
        // Everything but the pictures is written at once, so a second card applied meanwhile wins with its own texts.
        RefreshExpInfo(info.Level);
        RefreshLabelInfo();
        GetLabelDataFrist();
        m.m_Text_PlayerName?.ShowLiteral(info.PlayerName);
        m.m_Text_ID?.SetNumber(info.PlayerId);
        RefreshPlaceInfo();
        RefreshBirthDayInfo();
        if (m.m_InputField_Signatures is { } input)
        {
            input.SetContentWithoutNotify(Str_OldSignatures);
            // Markup typed into a signature then shows as plain characters instead of styling the
            // text.
            if (input.TextComponent is { } shown) shown.RichText = false;
        }
        RefreshStarInfo();
        m.m_Text_FlowerNume?.SetNumber(info.GiftCount);
        m.m_Text_LikeNume?.SetNumber(info.GoodsCount);
        m.m_Text_Lv?.SetNumber(info.Level);
        m_CurrentTitleID = info.TitleID;
        Log.Info("m_CurrentTitleID==" + m_CurrentTitleID);
        // Title and photo load on their own; the returned task waits only for the sex icon, so its
        // end does not mean that they are on the card.
        _ = RefreshTitle();
        _ = ShowPlayerAvater();
        if (m.m_Image_Gender is { } gender)
            await PublicTools.LoadSpriteByName(gender, ProfileArt.Atlas, ProfileArt.SexIcon((int)info.Sex), true);
    }

    /// <summary>Splits a signature into its text and its tag part ("2_1,3_4,"): only codes holding "_" are kept; none gives null.</summary>
    public static (string Text, string? Tags, bool HasBar) SplitSignature(string? signature)
    {
        // "Hi|2_1,3_4," gives "Hi", "2_1,3_4," and true; "Hi|" gives "Hi", null and true; "Hi"
        // gives "Hi", null and false. Pieces behind a second bar are ignored.
        string s = signature ?? "";
        int bar = s.IndexOf('|');
        if (bar < 0) return (s, null, false);
        var pieces = s.Split('|');
        string tags = string.Concat(pieces[1].Split(',').Where(static c => c.Contains('_')).Select(static c => c + ","));
        return (pieces[0], tags.Length == 0 ? null : tags, true);
    }

    public void IsHaveLabelData(string? signature) => (Str_OldSignatures, Str_LabelData, ishaveLabel) = SplitSignature(signature);

    /// <summary>The month and day of a stored birthday: "M-D|sign", "Y-M-D" or "M-D"; a text without "-" gives empty ones.</summary>
    public static (string Month, string Day) BirthdayParts(string? birthday)
    {
        string s = birthday ?? "";
        int bar = s.IndexOf('|');
        var pieces = (bar >= 0 ? s[..bar] : s).Split('-');
        if (pieces.Length < 2) return ("", "");
        // Only a text without a bar can start with a year: "1999-3-15" skips its first piece and
        // gives "3" and "15". With a bar the month is taken to come first, so "3-15" before the
        // bar gives the same.
        return bar < 0 && pieces.Length >= 3 ? (pieces[1], pieces[2]) : (pieces[0], pieces[1]);
    }

    /// <summary>The card's birthday as shown: "M/D" in Chinese, else the localised "{0}日" of the day, a blank and the month's "月".</summary>
    public static string BirthdayText(string month, string day, bool chinese)
    {
        // Month "3" and day "15" give "3/15" in Chinese. Otherwise two language keys are looked
        // up, "{0}日" with the day as its argument and "3月", and joined by a blank.
        if (month.Length == 0 && day.Length == 0) return "";
        if (chinese) return month + "/" + day;
        return LocalizationString.GetLocalizationString("{0}日", day) + " " + LocalizationString.GetLocalizationString(month + "月");
    }

    /// <summary>The experience line at a card level: "Max" at or past the top row, else the local player's own "exp/need" and its fraction.</summary>
    public static (string Text, float? Fill) ExpLine(int cardLevel, int ownLevel, int ownExp, IReadOnlyList<(int Id, int Exp)> rows)
    {
        // The top row is the one whose id equals the number of rows, so the ids are taken to run
        // from 1 without a gap: with 60 rows, card level 60 gives "Max". If no id matches, top is
        // (0, 0) and each level from 0 up counts as the highest.
        var top = rows.FirstOrDefault(r => r.Id == rows.Count);
        if (rows.Count == 0 || cardLevel >= top.Id) return ("Max", null);
        // The table gives each level the experience that reaches it, so the need is that of the level above, as the home's bar measures.
        int need = UIHomePanel.SearchLevelData(rows, ownLevel)?.Exp ?? 0;
        string text = ownExp.ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture);
        // 150 of 600 fills 0.25 of the bar; experience past the need stops at 1, and a need of 0
        // gives a full bar instead of a division by zero.
        return (text, need > 0 ? Math.Clamp(ownExp / (float)need, 0, 1) : 1);
    }

    public void RefreshExpInfo(int level)
    {
        var rows = ItemDataManager.InstanceOrNull?.ItemplayerLevelData.DataList.Select(static r => (r.id, r.exp)).ToList() ?? [];
        var own = Player.Instance.PlayerInfo.Arrt;
        var (text, fill) = ExpLine(level, own?.Level ?? 0, own?.Exp ?? 0, rows);
        if (M.m_Text_Exp is { } exp) exp.Content = text;
        // A null fill, the "Max" case, leaves the bar at its last amount.
        if (fill is { } f && M.m_Image_ExpBar is { } bar) bar.FillAmount = f;
    }

    public void RefreshLabelInfo()
    {
        var m = M;
        // The old copies leave both lists at once, so that SetTagItemPos lays out only the new
        // ones.
        foreach (var node in Obj_label) Node.Destroy(node);
        Obj_label.Clear();
        labellist.Clear();
        if (string.IsNullOrEmpty(Str_LabelData))
        {
            if (m.Button_Editlabel is { } add)
            {
                add.Node.SetActive(_IsShow);
                // A first position only; SetTagItemPos below moves the button to (25, -10) when
                // the tag area and the button have a RectTransform.
                add.Node.LocalPosition = Vector3.Zero;
            }
        }
        else if (m.Button_labelPrefab is { } template && m.AddContent is { } content)
        {
            foreach (var code in Str_LabelData.Split(',').Where(static c => c.Length > 0))
            {
                // A code the tag tables have no word for (an old or foreign category) would show as a blank tag.
                string word = InformationTools.GetTagItemName(code);
                if (word.Length == 0) continue;
                labellist.Add(code);
                var item = Node.Instantiate(template.Node, content);
                item.Name = code;
                item.Find("Text_SelectName")?.GetComponent<Text>()?.ShowLiteral(word);
                if (item.GetComponent<ButtonPointer>() is { } button) button.OnButtonPointerClick += OnClickLabelBtn;
                item.SetActive(true);
                Obj_label.Add(item);
            }
        }
        SetTagItemPos();
    }

    /// <summary>Lays the tag items out in rows in the tag area; the add button follows them while there are fewer than five.</summary>
    public void SetTagItemPos()
    {
        var m = M;
        if (m.AddContent?.GetComponent<RectTransform>() is not { } area) return;
        var items = Obj_label.Select(n => n.GetComponent<RectTransform>()!).Where(static r => r is not null).ToList();
        // Widths are set before TagPlaces reads them: a word 80 wide makes a tag of 140. Zip pairs
        // rects and nodes by position, which relies on each tag copy having a RectTransform.
        foreach (var (rect, node) in items.Zip(Obj_label))
            if (node.Find("Text_SelectName")?.GetComponent<Text>() is { Content.Length: > 0 } label) rect.SizeDelta = new Vector2(label.PreferredWidth + 60, rect.SizeDelta.Y);
        var add = m.Button_Editlabel?.Node.GetComponent<RectTransform>();
        var places = TagPlaces(area.Rect.Width, items.Select(static r => r.SizeDelta).ToList(), add?.SizeDelta ?? Vector2.Zero);
        for (int i = 0; i < items.Count; i++) items[i].AnchoredPosition = places.Items[i];
        if (m.Button_Editlabel is { } button && add is not null)
        {
            // No place means that five tags or more are shown, and the add button goes away;
            // otherwise it shows only in edit mode.
            if (places.Add is { } at)
            {
                button.Node.SetActive(_IsShow);
                add.AnchoredPosition = at;
            }
            else button.Node.SetActive(false);
        }
    }

    /// <summary>
    /// Where the tags stand in an area <paramref name="width"/> wide (local positions from its top left): the first at
    /// (25, -5), each next on the same row when it fits, else 10 below; the add button after the last unless five are shown.
    /// </summary>
    public static (List<Vector2> Items, Vector2? Add) TagPlaces(float width, IReadOnlyList<Vector2> sizes, Vector2 addSize)
    {
        // Traced with a width of 500 and tags of 140 by 40: the first stands at x 25, the second
        // at 25 + 140 + 25 = 190 and the third at 355, all at y -5. The fourth would need 140 <=
        // 500 - (355 + 25 + 140) = -20, so it starts a new row at (25, -5 - 40 - 10) = (25, -55).
        var places = new List<Vector2>();
        for (int i = 0; i < sizes.Count; i++)
        {
            if (i == 0) { places.Add(new Vector2(25, -5)); continue; }
            var p = places[i - 1];
            var ps = sizes[i - 1];
            places.Add(sizes[i].X <= width - (p.X + 25 + ps.X) ? new Vector2(p.X + ps.X + 25, p.Y) : new Vector2(25, p.Y - ps.Y - 10));
        }
        // After four such tags an add button 60 wide lands at (190, -55), right of the fourth; a
        // fifth tag gives null.
        if (sizes.Count >= TagsAtMost) return (places, null);
        if (sizes.Count == 0) return (places, new Vector2(25, -10));
        var last = places[^1];
        var ls = sizes[^1];
        return (places, addSize.X <= width - (last.X + 25 + addSize.X) ? new Vector2(last.X + ls.X + 25, last.Y) : new Vector2(25, last.Y - ls.Y - 10));
    }

    /// <summary>
    /// Copies the card's codes into the tag dialog's slots without waiting for that dialog to open.
    /// RefreshLabel rebuilds the tags from those slots after each signature confirmation, so
    /// without this a changed text would wipe the tags from the card.
    /// </summary>
    public void GetLabelDataFrist()
    {
        if (m_InformationEditTagDialog is not { } tags || Str_LabelData is null) return;
        var pieces = Str_LabelData.Split(',');
        for (int i = 0; i < Math.Min(TagsAtMost, pieces.Length); i++)
            if (pieces[i].Length > 0) tags.severNeedLable[i] = pieces[i];
    }

    /// <summary>The place entry the card shows: its own when it is on the list, else the list's first (and the card keeps that).</summary>
    public static string PlaceOrFirst(string? place, IReadOnlyList<string> list) =>
        list.Contains(place ?? "") ? place! : list.Count > 0 ? list[0] : place ?? "";

    public void RefreshPlaceInfo()
    {
        if (CardInfoAvatar is not { } card) return;
        // A missing list leaves the record's own place in use, because PlaceOrFirst falls back to
        // it when the list is empty.
        var list = InformationEditLocationDialog.SetCityList(InformationEditLocationDialog.PlaceRow) ?? [];
        card.Place = PlaceOrFirst(card.Place, list);
        // A place is stored as a language row id in text form; a text that is no number gives an
        // empty name.
        string name = int.TryParse(card.Place, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) ? PublicTools.GetUICommpentText(id) ?? "" : "";
        M.m_Text_Location?.ShowLiteral(LocalizationString.GetLocalizationString(name));
    }

    public void RefreshBirthDayInfo()
    {
        (_Brithdy_Month, _Brithdy_Day) = BirthdayParts(CardInfoAvatar?.BirthDay);
        if (M.m_Text_Birthday is { } text) text.Content = BirthdayText(_Brithdy_Month, _Brithdy_Day, Game.Language == Game.ChineseLanguage);
    }

    public void RefreshStarInfo()
    {
        if (M.m_Text_Constellation is { } text) text.Content = LocalizationString.GetLocalizationString(CardInfoAvatar?.StarInfo ?? "");
    }

    public async Task RefreshTitle()
    {
        RefreshTitleRed();
        var m = M;
        if (m_CurrentTitleID == 0)
        {
            // No title is worn: the effect is removed and the plain title text comes back in its
            // place.
            if (m_TitleObj is not null) Node.Destroy(m_TitleObj);
            m_TitleObj = null;
            m.m_Text_HonoraryTitle?.Node.SetActive(true);
            return;
        }
        m.m_Text_HonoraryTitle?.Node.SetActive(false);
        if (ItemDataManager.InstanceOrNull?.ItemTitleData.DataList.FirstOrDefault(r => r.id == m_CurrentTitleID) is not { } row || m.m_Title_Pre is not { } parent) return;
        // The old effect goes before the await, so the former title is not seen while the new one
        // loads.
        if (m_TitleObj is not null) Node.Destroy(m_TitleObj);
        m_TitleObj = await PublicTools.LoadEffect(row.effect ?? "", parent, Vector3.Zero);
    }

    public async Task ShowPlayerAvater()
    {
        if (CardInfoAvatar is not { } card || M.m_Image_Avater is not { } image) return;
        // In edit mode the photo comes from the local player's data, so a changed avatar shows
        // without a new card record. An empty name falls back to the portrait for the card's sex.
        string photo = _IsShow ? Player.Instance.PlayerInfo.HeadPhoto : card.HeadPhoto;
        if (string.IsNullOrEmpty(photo)) await PlayerAvaterTexture(card.Sex);
        else await PublicTools.GetHeadPhoto(photo, card.PlayerId, image, card.Sex);
    }

    public async Task PlayerAvaterTexture(PlayerSex sex)
    {
        if (AssetLoadManager.Instance is not { } assets) return;
        // A sex other than Girl gets the boy portrait.
        var texture = await assets.LoadAssetAsync<Texture2D>(sex == PlayerSex.Girl ? "image/portrait-girl" : "image/portrait-boy");
        mPlayerAvater = texture is null ? null : new Sprite(texture.Name, texture, new System.Drawing.RectangleF(0, 0, texture.Width, texture.Height), Vector2.Zero);
        if (mPlayerAvater is not null && M.m_Image_Avater is { } image) image.Sprite = mPlayerAvater;
        else Log.Info("LoadmPlayerAvater  null");
    }

    // ---- the server's confirmations ----

    public void RefreshData(MessageID id, IMessage message)
    {
        switch (id)
        {
            case MessageID.S2CAlterSignature:
                // This answer comes both for a changed text and for changed tags, since both go
                // out as C2SAlterSignature. Str_NewSignatures is empty as long as no text was
                // sent, and the text then stays as it is.
                if (!string.IsNullOrEmpty(Str_NewSignatures) && CardInfoAvatar is { } card)
                {
                    card.Signatures = Str_NewSignatures + (ishaveLabel ? "|" + Str_LabelData : "");
                    // Must change before RefreshLabel, which joins Str_OldSignatures with the tags
                    // and writes the record again.
                    Str_OldSignatures = Str_NewSignatures;
                    M.m_InputField_Signatures?.SetContentWithoutNotify(Str_OldSignatures);
                    TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("修改成功"));
                }
                RefreshLabel();
                break;
            case MessageID.S2CAlterPlace:
                // Shows the place from the record; the message itself is not read here, so the
                // record must hold the new place by now.
                RefreshPlaceInfo();
                TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("修改成功"));
                if (m_InformationEditLocationDialog is { } place) place.placeName = "";
                break;
            case MessageID.S2CAlterBirthDayAndStar:
                // The sign is taken from the birthday dialog and must be in the record before
                // RefreshStarInfo reads it.
                if (CardInfoAvatar is { } born && m_InformationEditPlayerBirthdayDialog is { } birthday) born.StarInfo = birthday.constellation;
                RefreshBirthDayInfo();
                RefreshStarInfo();
                TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("修改成功"));
                break;
            case MessageID.S2CAlterPlayerName:
                M.m_Text_PlayerName?.ShowLiteral(CardInfoAvatar?.PlayerName ?? "");
                // The rename dialog empties its input on the same message but does not close
                // itself, so it is closed here.
                _Obj_EditPlayerNameDialog?.SetActive(false);
                break;
            case MessageID.S2CGoodsNty when message is S2CGoodsNty like:
                // A like from someone other than the player on show asks for the record again; one
                // from that player is ignored. Gifts below follow the same rule.
                if (like.FromPlayerID != curPlayerId) RefreshPlayerData();
                break;
            case MessageID.S2CSendGiftsNty when message is S2CSendGiftsNty gift:
                if (gift.FromPlayerID != curPlayerId) RefreshPlayerData();
                break;
        }
        // Runs for each message id, handled above or not, so the dots follow the notices.
        GetInfomationRed();
    }

    /// <summary>The title state's answers: the owned list opens the title screen, a worn title shows on the card.</summary>
    public void OnBattleEvent(MessageID id, IMessage message)
    {
        // The request came from OnClickEditHonoraryTitle; here the answer is only the signal to
        // open the screen, and its content is not read.
        if (id == MessageID.S2CGetTitleInfo) _ = OpenTitles();
        else if (id == MessageID.S2CSetTitleID && message is S2CSetTitleID worn)
        {
            m_CurrentTitleID = worn.TitleID;
            // The record is written only when it is the local player's own, so that another's
            // keeps its title id.
            if (CardInfoAvatar is { } card && card.PlayerId == Player.Instance.PlayerInfo.PlayerId) card.TitleID = worn.TitleID;
            _ = RefreshTitle();
        }
    }

    private static async Task OpenTitles()
    {
        // The panel is awaited before it is shown; a null result ends the attempt.
        if (UIManager.Instance is not { } ui || await ui.GetUIPanel<UIDialog>(E_UItype.Title) is null) return;
        ui.ShowUIPanel(E_UItype.Title, false);
    }

    /// <summary>After a signature confirmation: the tags come from the tag dialog's slots and the doll shows again.</summary>
    private void RefreshLabel()
    {
        UIInformationPanel.m_AllDoll?.Show(true);
        if (m_InformationEditTagDialog is { } tags && CardInfoAvatar is { } card)
        {
            // Free slots fall out: "2_1", "", "3_4" gives "2_1,3_4,".
            Str_LabelData = string.Concat(tags.severNeedLable.Where(static c => !string.IsNullOrEmpty(c)).Select(static c => c + ","));
            card.Signatures = Str_OldSignatures + "|" + Str_LabelData;
            // The record just written holds a bar even without tags, and the flag must agree with
            // that.
            ishaveLabel = true;
            Log.Info("Str_LabelData:" + Str_LabelData);
        }
        RefreshLabelInfo();
        TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("修改成功"));
    }

    /// <summary>
    /// Only sends the request: RefreshData has no case for the answer, and new counts reach the
    /// card through ShowInfo.
    /// </summary>
    public void RefreshPlayerData() => Request.Send(MessageID.C2SCardInfoAvatar, new C2SCardInfoAvatar { PlayerId = curPlayerId });

    // ---- the entries ----

    private void OnClickEditPlayerNameBtn(PointerEventData e) => _Obj_EditPlayerNameDialog?.GetComponent<InformationEditPlayerNameDialog>()?.Show();

    private void OnClickBirthdayBtn(PointerEventData e)
    {
        if (m_InformationEditPlayerBirthdayDialog is not { } dialog) return;
        dialog.Node.SetActive(true);
        // An empty or unreadable part leaves 0, so a card without a birthday opens the dialog with
        // month 0 and day 0.
        int.TryParse(_Brithdy_Month, NumberStyles.Integer, CultureInfo.InvariantCulture, out int month);
        int.TryParse(_Brithdy_Day, NumberStyles.Integer, CultureInfo.InvariantCulture, out int day);
        dialog.ShowPanel(month, day);
    }

    private void OnClickLocationBtn(PointerEventData e)
    {
        if (m_InformationEditLocationDialog is not { } dialog) return;
        dialog.Node.SetActive(true);
        dialog.ShowImageH();
    }

    private void OnClickEditLabelBtn(PointerEventData e)
    {
        // The doll stays hidden while the tag dialog is open; that dialog's close button or
        // RefreshLabel shows it again.
        UIInformationPanel.m_AllDoll?.Show(false);
        m_InformationEditTagDialog?.Show();
    }

    private void OnClickLabelBtn(PointerEventData e) => OnClickEditLabelBtn(e);

    private void OnClickEditPlayerFrameBtn(PointerEventData e)
    {
        UIInformationPanel.m_AllDoll?.Show(false);
        m_UIInformationPanel?.Trans_Obj_EditHeadFrameDialog?.GetComponent<InformationEditHeadFrameDialog>()?.ShowAvaterInfo(M.m_Image_Avater?.Sprite);
    }

    private void OnClickEditHonoraryTitle(PointerEventData e)
    {
        // With a needed level of 10, a player at level 9 gets the tip with "10" put in for "{0}";
        // from 10 on the title list is requested, and its answer opens the screen through
        // OnBattleEvent. Missing player attributes count as level 0.
        int need = UIHomePanel.NeedLevel(TitleRow);
        if ((Player.Instance.PlayerInfo.Arrt?.Level ?? 0) >= need)
            NetWorkManager.Instance?.SendMsg(MessageID.C2SGetTitleInfo, new C2SGetTitleInfo().ToByteArray());
        else TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString(UIHomePanel.LevelTip).Replace("{0}", need.ToString(CultureInfo.InvariantCulture)));
    }

    private void OnClickGoodsHistory(PointerEventData e)
    {
        if (_IsShow) OpenHistory(ProtoclInformation.LikeDot, UICheckTheRecord.TypeToggle.LikeToggle);
        else if (CardInfoAvatar is { } card)
        {
            // A value other than 0 means that today's like is used up, as the tip says, and
            // nothing is sent.
            if (card.IsGood != 0)
            {
                TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("今日已经点过赞了"));
                return;
            }
            var self = Player.Instance.PlayerInfo;
            // The context joins both names with a star: "A*B" for a like from A to B.
            Request.Send(MessageID.C2SGoods, new C2SGoods { FromPlayerID = self.PlayerId, ToPlayerID = card.PlayerId, Context = self.PlayerName + "*" + card.PlayerName });
        }
    }

    private void OnClickGiftsHistory(PointerEventData e)
    {
        if (_IsShow) OpenHistory(ProtoclInformation.FlowerDot, UICheckTheRecord.TypeToggle.FlowerToggle);
        else if (CardInfoAvatar is { } card)
        {
            // The receiver is stored before the flower dialog is opened, and is also passed to it.
            Information.selectPlayerId = card.PlayerId;
            Information.selectPlayerName = card.PlayerName;
            ProtocolChat.SendCallback.ShowSendFlower(card.PlayerId, card.PlayerName);
        }
    }

    private void OpenHistory(int dot, UICheckTheRecord.TypeToggle tab)
    {
        UIInformationPanel.m_AllDoll?.Show(false);
        // Opening the history counts as having seen the notice: the dot goes out at once, and
        // CloseRedNotice is called only when one was waiting.
        if (Login.RedNotice.Contains(dot))
        {
            (dot == ProtoclInformation.LikeDot ? M.Image_RedLike : M.Image_RedSendflower)?.Node.SetActive(false);
            Login.CloseRedNotice(dot);
        }
        if (_Obj_CheckSendFlowerRecord?.GetComponent<UICheckTheRecord>() is not { } record) return;
        record.Node.SetActive(true);
        // Set before Show, so that the tab asked for is already in place when the record list
        // opens.
        record.typeToggle = tab;
        record.Show();
    }

    /// <summary>The typed signature: empty or unchanged texts are refused with a tip; the tags on the card go back unchanged.</summary>
    public void AlterSignatures(string typed)
    {
        // The tag part follows the bar: a bar typed into the text would start it.
        string text = (typed ?? "").Replace("|", "", StringComparison.Ordinal);
        // Tested after the bars are removed, so a text made only of bars is refused as empty.
        if (text.Length == 0)
        {
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("输入的内容为空呦"));
            return;
        }
        if (text == Str_OldSignatures)
        {
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("输入与原来相同"));
            return;
        }
        // Held until the confirmation, when RefreshData makes it the text on show. Unlike a name,
        // a masked signature is sent in its masked form rather than refused.
        Str_NewSignatures = StringFilter.GetTheString(text);
        string stored = CardInfoAvatar?.Signatures ?? "";
        // With "Hi|2_1," stored, a typed "Yo" sends "Yo|2_1,"; a stored text without a bar sends
        // just "Yo".
        string tags = stored.Contains('|') ? "|" + stored.Split('|')[1] : "";
        Request.Send(MessageID.C2SAlterSignature, new C2SAlterSignature { Signatures = Str_NewSignatures + tags });
    }
}
