/*
 * Runs the dialog that sends a short text to a friend by using a bag item. ShowInfo sets the item;
 * the friend button builds one FriendPrefab per friend, and a ticked row writes its player id into
 * the panel's selectFriendId. Update turns that id into friendName and the button's label, while
 * ChangeIndputFile keeps inputfiledContent in step with the input field. OnClickSendBtn needs all
 * three, and Refresh closes the dialog when the answer arrives. Hide clears the friend id and the
 * text for the next use.
 */
using System.Globalization;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Google.Protobuf;
using Message;

namespace Encore;

/// <summary>One friend of the loudspeaker dialog's picker: its row's toggle, name, sex icon and background.</summary>
public sealed class FriendPrefab
{
    public static readonly Color OfflineName = Rgb(81, 118, 188), OfflineBack = Rgb(186, 210, 255), OnlineBack = Rgb(132, 174, 254), Chosen = Rgb(255, 149, 3);

    public Toggle? toggle;
    public Text? name;
    public Image? sex, bg;
    public long playerId;
    public long LogOutTime;
    public BagLampTipPanel bagLampTipPanel;
    /// <summary>
    /// The colour the name returns to when the row is unticked, fixed by the friend's online state
    /// when the row was built.
    /// </summary>
    private readonly Color _nameColour;

    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    public FriendPrefab(Node row, FriendBase friend, BagLampTipPanel owner)
    {
        bagLampTipPanel = owner;
        toggle = row.GetComponent<Toggle>();
        name = row.Find("Label")?.GetComponent<Text>();
        sex = row.Find("Sex")?.GetComponent<Image>();
        bg = row.Find("Background")?.GetComponent<Image>();
        playerId = friend.PlayerId;
        LogOutTime = friend.LogOutTime;
        // A log-out time of 0 marks a friend who is online, which is also why the ascending sort
        // in SortedFriends puts online friends first.
        bool online = LogOutTime == 0;
        _nameColour = online ? Color.White : OfflineName;
        name?.ShowLiteral(friend.Name);
        if (name is not null) name.Color = _nameColour;
        if (bg is not null) bg.Color = online ? OnlineBack : OfflineBack;
        // Offline friends share one icon whatever their sex; for online friends, Girl takes 01 and
        // every other value takes 02.
        string icon = !online ? "paomadeng-icon" : friend.Sex == PlayerSex.Girl ? "paomadeng-icon01" : "paomadeng-icon02";
        // Not awaited, since a constructor cannot wait; the icon appears when its load ends.
        if (sex is not null) _ = PublicTools.LoadSpriteByName(sex, "paomadeng", icon, true);
        toggle?.OnValueChanged.AddListener(Changed);
    }

    /// <summary>
    /// Only ticking writes the id. Unticking just restores the colour, so when the choice moves
    /// from one row to another, it does not matter which of the two rows reports first.
    /// </summary>
    private void Changed(bool on)
    {
        if (on) bagLampTipPanel.selectFriendId = playerId;
        if (name is not null) name.Color = on ? Chosen : _nameColour;
        Log.Info("SelectFriendId:" + bagLampTipPanel.selectFriendId);
    }
}

/// <summary>
/// The loudspeaker dialog of the bag tips: a line of text for one friend, sent with a lamp entry of the bag (277);
/// the friend is picked from the friend list, online friends first. It closes on the server's answer (278) and stays
/// open after a refusal. The text passes the sensitive-word filter before it goes, as every text a player types does.
/// </summary>
public sealed class BagLampTipPanel : UIDialog
{
    public const float SlideSeconds = 0.3f;
    public const string ChooseLabel = "点击选择好友";

    private Node? m_Input, m_Friends, m_RowTemplate, m_Content;
    private Text? _Text_Tile, _Text_TextNumber, _Text_FriendName;
    private InputField? _InputField_Content;
    private ButtonPointer? _Btn_SelectFriend, _Btn_Send, _Btn_Close, _Btn_ConfirmFriend;

    /// <summary>
    /// The id of the bag entry to use, set by ShowInfo; sending does nothing while it is 0.
    /// </summary>
    public long useItemId;
    /// <summary>
    /// The chosen friend's player id, written by the rows; 0 means no choice yet.
    /// </summary>
    public long selectFriendId;
    public string friendName = "";
    /// <summary>
    /// The greatest text width, in the units of PublicTools.GetValueIsEng. The 60 holds unless the
    /// global variable row read in InitUIComponent replaces it.
    /// </summary>
    public int limit = 60;
    public string inputfiledContent = "";
    public List<FriendBase> FriendlistData = new();
    public readonly List<Node> friendListObj = new();
    public readonly List<FriendPrefab> Rows = new();

    public string Title => _Text_Tile?.Content ?? "";
    public string Remaining => _Text_TextNumber?.Content ?? "";
    public string FriendLabel => _Text_FriendName?.Content ?? "";
    public bool PickerOpen => m_Friends?.ActiveSelf == true;

    protected override void InitUIComponent()
    {
        m_Input = Node.Find("InputPanel");
        m_Friends = Node.Find("FriendsPanel");
        m_RowTemplate = Node.Find("FriendsPanel/_FriendRow");
        m_Content = Node.Find("FriendsPanel/Bg/_ScrollView_Friend/Viewport/Content");
        _Text_Tile = Node.Find("InputPanel/_Text_Name")?.GetComponent<Text>();
        _InputField_Content = Node.Find("InputPanel/_InputField")?.GetComponent<InputField>();
        _Text_TextNumber = Node.Find("InputPanel/_Text_ResidueNumber/_Text_Number")?.GetComponent<Text>();
        _Btn_SelectFriend = Node.Find("InputPanel/SelectFriend/_Button_SelectFriend")?.GetComponent<ButtonPointer>();
        _Text_FriendName = Node.Find("InputPanel/SelectFriend/_Button_SelectFriend/Text")?.GetComponent<Text>();
        _Btn_Send = Node.Find("InputPanel/_Button_Send")?.GetComponent<ButtonPointer>();
        _Btn_Close = Node.Find("InputPanel/_Button_Close")?.GetComponent<ButtonPointer>();
        _Btn_ConfirmFriend = Node.Find("FriendsPanel/Bg/_Button_Ok")?.GetComponent<ButtonPointer>();
        var row = ItemDataManager.InstanceOrNull?.ItemglobalVariableData.DataList.FirstOrDefault(r => r.id == 309);
        // The pattern needs at least one value in the row; if the row is missing, its list is
        // empty or the first value is not a whole number, limit keeps its default.
        if (row?.value is [var first, ..] && int.TryParse(first, NumberStyles.Integer, CultureInfo.InvariantCulture, out int w)) limit = w;
    }

    protected override void RegisterUIEvent()
    {
        Bind(_Btn_Send, OnClickSendBtn);
        Bind(_Btn_Close, OnClickCloseBtn);
        Bind(_Btn_SelectFriend, OnClickSelectFriendBtn);
        Bind(_Btn_ConfirmFriend, OnClickConfirmFriendBtn);
        _InputField_Content?.OnValueChanged.AddListener(ChangeIndputFile);
        protocol.ProtoclShowMsg.ClientCallBack.SendCallback.LampMessageEvent += Refresh;
    }

    protected override void UnRegisterUIEvent()
    {
        Unbind(_Btn_Send, OnClickSendBtn);
        Unbind(_Btn_Close, OnClickCloseBtn);
        Unbind(_Btn_SelectFriend, OnClickSelectFriendBtn);
        Unbind(_Btn_ConfirmFriend, OnClickConfirmFriendBtn);
        _InputField_Content?.OnValueChanged.RemoveListener(ChangeIndputFile);
        protocol.ProtoclShowMsg.ClientCallBack.SendCallback.LampMessageEvent -= Refresh;
    }

    /// <summary>
    /// Skips a button the template lacks. Callers pass named methods, so Unbind builds an equal
    /// delegate and removes exactly what was added here.
    /// </summary>
    private static void Bind(ButtonPointer? b, ButtonPointer.ButtonPointerDelegate h) { if (b is not null) b.OnButtonPointerClick += h; }

    private static void Unbind(ButtonPointer? b, ButtonPointer.ButtonPointerDelegate h) { if (b is not null) b.OnButtonPointerClick -= h; }

    private static bool Chinese => Game.Language is LocalizationString.Chinese or LocalizationString.ChineseSimplified or LocalizationString.ChineseTraditional;

    public override void Show()
    {
        EnsureCreated();
        base.Show();
        // The counter starts at the full allowance, halved for the Chinese languages: a limit of
        // 60 shows as 30 there and as 60 elsewhere. EnsureCreated has to come first, as it is what
        // gets the text looked up.
        _Text_TextNumber?.SetNumber(Chinese ? limit / 2 : limit);
    }

    public void ShowInfo(int nameId, long uuid)
    {
        EnsureCreated();
        useItemId = uuid;
        if (PublicTools.GetUICommpentText(nameId) is { } title) _Text_Tile?.ShowLiteral(title);
    }

    /// <summary>Each change of the text: kept while under the limit, cut to it with a tip once it reaches it.</summary>
    public void ChangeIndputFile(string text)
    {
        Log.Info("正在输入:" + text);
        int w = PublicTools.GetValueIsEng(text);
        // Strictly below: with a limit of 60, a width of 59 is kept as typed, while 60 already
        // takes the other branch and shows the tip.
        if (w < limit) inputfiledContent = text;
        else
        {
            inputfiledContent = PublicTools.LimitString(text, limit);
            // Written without notifying, because a normal write would raise the change event and
            // run this handler again from inside itself.
            _InputField_Content?.SetContentWithoutNotify(inputfiledContent);
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("输入字数超过上限"));
        }
        // With a limit of 60 and a width of 10, this shows 25 in Chinese and 50 otherwise; the
        // division drops a remainder, so a width of 11 shows 24.
        _Text_TextNumber?.SetNumber(Chinese ? (limit - w) / 2 : limit - w);
    }

    /// <summary>The friends, online first, then by how long ago they left (the longest first).</summary>
    public static List<FriendBase> SortedFriends(IEnumerable<FriendBase> friends) => friends.OrderBy(f => f.LogOutTime).ToList();

    /// <summary>
    /// Builds the rows afresh on each opening, so names and online states are those of that moment.
    /// The nodes of the previous opening are destroyed first, or the friends would be listed twice.
    /// </summary>
    public void OnClickSelectFriendBtn(PointerEventData? eventData)
    {
        foreach (var obj in friendListObj) Node.Destroy(obj);
        friendListObj.Clear();
        Rows.Clear();
        // A friend dictionary that is still null gives an empty list, and OfType drops entries
        // whose base info is null.
        var friends = protocol.ProtoclFriend.SendCallback.m_FriendListDic?.Values.Select(v => v.FriendBaseInfo).OfType<FriendBase>() ?? [];
        FriendlistData = SortedFriends(friends);
        if (m_RowTemplate is not null && m_Content is not null)
            foreach (var friend in FriendlistData)
            {
                var row = Node.Instantiate(m_RowTemplate, m_Content);
                row.Name = friend.PlayerId.ToString(CultureInfo.InvariantCulture);
                Rows.Add(new FriendPrefab(row, friend, this));
                // Shown only after FriendPrefab has filled it, so the row does not appear with the
                // template's texts.
                row.SetActive(true);
                friendListObj.Add(row);
            }
        // Both panels slide together, the input to 200 and the friend list to -563; SlideBack
        // returns both to 0.
        m_Input?.TweenLocalMoveX(200, SlideSeconds);
        m_Friends?.TweenLocalMoveX(-563, SlideSeconds);
        m_Friends?.SetActive(true);
    }

    /// <summary>
    /// The ticked row has already stored its id, so confirming only closes the picker and changes
    /// no choice.
    /// </summary>
    public void OnClickConfirmFriendBtn(PointerEventData? eventData)
    {
        Log.Info("SelectFriendId:" + selectFriendId);
        m_Friends?.SetActive(false);
        SlideBack();
    }

    private void SlideBack()
    {
        m_Input?.TweenLocalMoveX(0, SlideSeconds);
        m_Friends?.TweenLocalMoveX(0, SlideSeconds);
    }

    /// <summary>
    /// The rows store only an id, so the name is looked up here each frame. An id absent from
    /// FriendlistData keeps the previous name, and the label is written only when it differs, to
    /// spare needless text updates.
    /// </summary>
    protected override void Update()
    {
        if (selectFriendId == 0) return;
        friendName = FriendlistData.FirstOrDefault(f => f.PlayerId == selectFriendId)?.Name ?? friendName;
        if (!string.IsNullOrEmpty(friendName) && _Text_FriendName is not null && _Text_FriendName.Content != friendName) _Text_FriendName.ShowLiteral(friendName);
    }

    public void OnClickSendBtn(PointerEventData? eventData)
    {
        if (selectFriendId == 0)
        {
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("请选择一个好友"));
            return;
        }
        if (string.IsNullOrEmpty(inputfiledContent))
        {
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("不可发送空的信息呦!"));
            return;
        }
        if (useItemId == 0) return;
        // The name is the one Update last resolved for the chosen id. The word filter is applied
        // to the outgoing copy only; the input field keeps what was typed.
        var request = new C2SUseItemSendLamp
        {
            ItemId = useItemId, ReceiveName = friendName, ReceivePlayerId = selectFriendId,
            LampText = StringFilter.GetTheString(inputfiledContent),
        };
        protocol.ProtoclShowMsg.ClientRequest.ReceiveRequest.C2S_UseItemSendLamp(MessageID.C2SUseItemSendLamp, request.ToByteArray());
    }

    /// <summary>
    /// Acts on the answer's id alone and does not read the message body; other ids raised through
    /// the same event are ignored.
    /// </summary>
    public void Refresh(MessageID id, IMessage message)
    {
        if (id != MessageID.S2CUseItemSendLamp) return;
        TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("发送成功"));
        Hide();
    }

    public void OnClickCloseBtn(PointerEventData? eventData)
    {
        Hide();
        SlideBack();
    }

    public override void Hide()
    {
        base.Hide();
        selectFriendId = 0;
        inputfiledContent = "";
        // Clearing without notifying skips ChangeIndputFile, so the remaining-width counter is not
        // touched here; the next Show sets it back.
        _InputField_Content?.SetContentWithoutNotify("");
        if (_Text_FriendName is not null) _Text_FriendName.Content = LocalizationString.GetLocalizationString(ChooseLabel);
        m_Friends?.SetActive(false);
    }
}
