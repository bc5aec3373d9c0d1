/*
 * Runs the title screen and the showcase that shares one title in chat. AskAndOpen requests the
 * owned titles and opens the screen when the reply arrives; Show then fills the count and the rows
 * from the title table and ProtoclTitle's state. A row's show button comes back as
 * OpenShowUIEvent, and OpenShow records the title in m_CurrentSelectID, which the sharing methods
 * and the friend rows use. Channel shares wait for the server's echo in ShowChatTips before the
 * showcase closes, while a friend row closes it directly through CloseShowUIEvent.
 */
using System.Globalization;
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Message;
using protocol;
using Titles = protocol.ProtoclTitle.SendCallback;

namespace Encore;

/// <summary>
/// The title screen: every title of the table as a row (owned or not, worn, new, with its validity or countdown) and
/// the showcase of one title with three ways to share it: on the home channel, on the loudspeaker channel, or
/// privately to an online friend picked from a list that slides up. Channel shares share one cooldown and close the
/// showcase when the server echoes them back.
/// </summary>
public sealed class UITitlePanel : UIBasePanel
{
    public const string OwnedCount = "已获得数量:", TooFrequentTip = "您的发言太过频繁,请稍作休息", SentTip = "称号已发送至对应的聊天频道~", NoOnlineFriendTip = "您没有在线好友";

    /// <summary>The language row of a share's words; the global row of the chat's interval.</summary>
    public const int ShareTextRow = 2608, ShareCooldownRow = 321;

    /// <summary>
    /// Local Y positions of the slide: the friend part moves between -900 (away) and 0 (in view)
    /// while the top part moves between 0 and 130.
    /// </summary>
    public const float SlideSeconds = 0.5f, FriendPartDown = -900, TopPartUp = 130;

    public override E_UItype UIType => E_UItype.Title;

    private sealed class Holder
    {
        public UITitlePanel? Value;
    }

    /// <summary>
    /// The instance sits in a per-runtime holder, not in a plain static field; Awake fills it and
    /// UnRegisterUIEvent empties it.
    /// </summary>
    private static readonly PerRuntime<Holder> s_instance = PerRuntime.Of<Holder>();

    public static UITitlePanel? Instance { get => s_instance.Value!.Value; private set => s_instance.Value!.Value = value; }

    private ButtonPointer? m_Button_Return;
    private Node? m_Content, m_Show_Content;
    private Text? m_Text_Number;
    /// <summary>
    /// Two of these names differ only in case: m_Button_close closes the whole showcase,
    /// m_Button_Close only slides the friend list away.
    /// </summary>
    private ButtonPointer? m_Button_close, m_Button_chat, m_Button_current, m_Button_laba, m_Button_Close;
    private Node? m_Title_Pre, m_top_Part, m_Button_Part, m_Friend_Part, m_Friend_Content;
    private Image? m_Mask;
    private Node? m_RowTemplate;
    private TitleFriendItem? m_FriendTemplate;
    /// <summary>
    /// Rows are kept for reuse and never removed: item i shows table row i, and items beyond the
    /// table's length are hidden.
    /// </summary>
    private readonly List<TitleItem> m_TitleItemList = new();
    /// <summary>
    /// Friend rows are reused the same way; the hidden ones are left over from a longer list.
    /// </summary>
    private readonly List<TitleFriendItem> m_FriendItemList = new();

    /// <summary>
    /// The title in the showcase: shares send this id, and OpenShow compares it after loading to
    /// drop an effect that is no longer wanted.
    /// </summary>
    public int m_CurrentSelectID { get; private set; }
    private Node? m_ShowUIGameobject;
    /// <summary>
    /// Seconds until the next channel share is allowed, common to the home and loudspeaker
    /// channels; private shares do not look at it.
    /// </summary>
    public float m_CutDownTime;

    public IReadOnlyList<TitleItem> Rows => m_TitleItemList;
    public IEnumerable<TitleFriendItem> ShownFriends => m_FriendItemList.Where(f => f.Node.ActiveSelf);
    public bool ShowcaseOpen => m_Show_Content is { ActiveSelf: true };

    /// <summary>The showcase's effect loading, for callers (tests) that want to see it end.</summary>
    public Task? Showing { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        Instance = this;
    }

    protected override void InitUIComponent()
    {
        m_Button_Return = Node.Find("TopMenu/_Button_Return")?.GetComponent<ButtonPointer>();
        m_Content = Node.Find("RightUI/_ScrollView_Title/Viewport/_Content");
        m_Show_Content = Node.Find("_Show_Content");
        m_Text_Number = Node.Find("RightUI/Image_BG/_Text_Value")?.GetComponent<Text>();
        m_Button_close = Node.Find("_Show_Content/_Image_Blocking")?.GetComponent<ButtonPointer>();
        m_Button_chat = Node.Find("_Show_Content/_Button_Part/_Button_chat")?.GetComponent<ButtonPointer>();
        m_Button_current = Node.Find("_Show_Content/_Button_Part/_Button_current")?.GetComponent<ButtonPointer>();
        m_Button_laba = Node.Find("_Show_Content/_Button_Part/_Button_laba")?.GetComponent<ButtonPointer>();
        m_Button_Close = Node.Find("_Show_Content/_Friend_Part/_Button_Close")?.GetComponent<ButtonPointer>();
        m_Title_Pre = Node.Find("_Show_Content/_top_Part/_Title_Pre");
        m_top_Part = Node.Find("_Show_Content/_top_Part");
        m_Button_Part = Node.Find("_Show_Content/_Button_Part");
        m_Friend_Part = Node.Find("_Show_Content/_Friend_Part");
        m_Mask = Node.Find("_Show_Content/_Mask")?.GetComponent<Image>();
        m_Friend_Content = Node.Find("_Show_Content/_Friend_Part/_ScrollView_Friend/Viewport/_Content");
        m_RowTemplate = Node.Find("TitleItem");
        m_FriendTemplate = Node.Find("TitleFriendItem")?.GetComponent<TitleFriendItem>();
        // The templates are only cloned, never shown; ShowTitleList and ShowFriendList switch
        // their copies on.
        m_RowTemplate?.SetActive(false);
        m_FriendTemplate?.Node.SetActive(false);
    }

    /// <summary>
    /// Registering and unregistering both walk this one list, so each handler added is also taken
    /// off; a button missing from the layout is skipped.
    /// </summary>
    private IEnumerable<(ButtonPointer? Button, ButtonPointer.ButtonPointerDelegate Handler)> Buttons =>
    [
        (m_Button_Return, OnCloseUI), (m_Button_close, OnCloseShow), (m_Button_chat, OnSendToChat),
        (m_Button_current, OnSendToCurrent), (m_Button_laba, OnSendToLaba), (m_Button_Close, OnCloseFriendSend),
    ];

    protected override void RegisterUIEvent()
    {
        foreach (var (button, handler) in Buttons)
            if (button is not null) button.OnButtonPointerClick += handler;
        Titles.OpenShowUIEvent += OpenShowUI;
        Titles.CloseShowUIEvent += CloseShowUI;
    }

    protected override void UnRegisterUIEvent()
    {
        foreach (var (button, handler) in Buttons)
            if (button is not null) button.OnButtonPointerClick -= handler;
        Titles.OpenShowUIEvent -= OpenShowUI;
        Titles.CloseShowUIEvent -= CloseShowUI;
        // Cleared only if it still points here, so a panel that has since taken the place stays
        // registered.
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable()
    {
        EnsureCreated();
        ProtocolChat.SendCallback.ChatEvent += ShowChatTips;
    }

    protected override void OnDisable() => ProtocolChat.SendCallback.ChatEvent -= ShowChatTips;

    public override void Show()
    {
        var ui = UIManager.Instance;
        ui?.ShowNetWait(true, false);
        // The second argument grows with the screen: a width of 1920 gives 537.6 - 120 = 417.6.
        ui?.ShowNormalBg(PublicStruct.ImageBGType.ImageBG, Screen.Width * 0.28f - 120);
        // The showcase may still be open from the last visit, so it is hidden before the screen
        // appears.
        m_Show_Content?.SetActive(false);
        ShowCount();
        ShowTitleList();
        ui?.ShowNetWait(false, false);
        base.Show();
        Node.SetAsLastSibling();
    }

    /// <summary>Asks for the owned titles and opens the screen on their answer, as the player's own card does.</summary>
    public static void AskAndOpen()
    {
        void Opened(MessageID id, Google.Protobuf.IMessage message)
        {
            // The same event also carries wear replies (304), which must not open the screen or
            // use up this handler.
            if (id != MessageID.S2CGetTitleInfo) return;
            // The handler takes itself off at the first title list, so later lists do not open the
            // screen again. ProtoclTitle has stored the new list before it raises the event, so
            // Show draws from fresh data.
            Titles.OnBattleEvent -= Opened;
            UIManager.Instance?.ShowUIPanel(E_UItype.Title, true);
        }
        // Subscribed before the request goes out, so the reply cannot come before the handler is
        // there.
        Titles.OnBattleEvent += Opened;
        ProtoclTitle.ReceiveRequest.GetTitleInfo();
    }

    public void OnCloseUI(PointerEventData? e)
    {
        Hide();
        // Opened over the player card it goes back there; opened by itself it goes back to where the player came from.
        if (UIManager.Instance is { } ui && ui.LastUI == E_UItype.Title) ui.ShowUIPanel(ui.PopOpenUI(), true);
    }

    public void ShowCount()
    {
        // The total is the number of table rows, or 0 without a table: 3 owned titles of 40 rows
        // end the label in 3/40.
        int rows = ItemDataManager.InstanceOrNull?.ItemTitleData.DataList.Count ?? 0;
        if (m_Text_Number is not null)
            m_Text_Number.Content = LocalizationString.GetLocalizationString(OwnedCount) + Titles.m_TitleInfoList.Count.ToString(CultureInfo.InvariantCulture)
                + "/" + rows.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Fills one item per table row in table order, reusing existing items and cloning the template
    /// only when the table has more rows than there are items.
    /// </summary>
    public void ShowTitleList()
    {
        var rows = ItemDataManager.InstanceOrNull?.ItemTitleData.DataList ?? [];
        for (int i = 0; i < rows.Count; i++)
        {
            TitleItem item;
            if (i < m_TitleItemList.Count)
            {
                item = m_TitleItemList[i];
                item.Node.SetParent(m_Content, false);
                item.Node.SetActive(true);
            }
            else
            {
                // Without the template or the content node no further item can be made, so the
                // fill stops here.
                if (m_RowTemplate is null || m_Content is null) return;
                var copy = Node.Instantiate(m_RowTemplate, m_Content, keepWorld: false);
                copy.SetActive(true);
                item = copy.GetComponent<TitleItem>()!;
                m_TitleItemList.Add(item);
            }
            item.InitItem(rows[i]);
        }
        // Items left over from a longer table are hidden and kept for a later fill.
        for (int i = rows.Count; i < m_TitleItemList.Count; i++) m_TitleItemList[i].Node.SetActive(false);
    }

    protected override void Update()
    {
        // Stops at exactly 0, the value at which SendToChannel lets a share through again.
        if (m_CutDownTime > 0) m_CutDownTime = Math.Max(0, m_CutDownTime - Time.DeltaTime);
    }

    // ---- the showcase ----

    public void OpenShowUI(int titleId) => Showing = OpenShow(titleId);

    private async Task OpenShow(int titleId)
    {
        // The old effect goes before the new one loads, so the showcase does not show the previous
        // title in the meantime.
        if (m_ShowUIGameobject is not null) Node.Destroy(m_ShowUIGameobject);
        m_ShowUIGameobject = null;
        Titles.ShowInformationPlayer(false);
        m_Show_Content?.SetActive(true);
        // Back to the starting layout: a share to a friend closes the showcase with the friend
        // list still up and the share buttons hidden.
        if (m_top_Part is not null) m_top_Part.LocalPosition = Vector3.Zero;
        if (m_Friend_Part is not null) m_Friend_Part.LocalPosition = new Vector3(0, FriendPartDown, 0);
        m_Button_Part?.SetActive(true);
        m_Mask?.Node.SetActive(false);
        // Set before the load is awaited, so that an earlier load still running sees the change
        // and discards its result.
        m_CurrentSelectID = titleId;
        // A title without a row or an effect name leaves the showcase open with no effect; its id
        // is already selected, so it can still be shared.
        if (ItemDataManager.InstanceOrNull?.ItemTitleData.DataList.FirstOrDefault(r => r.id == titleId) is not { effect: { Length: > 0 } effect } || m_Title_Pre is null) return;
        var loaded = await PublicTools.LoadEffect(effect, m_Title_Pre, Vector3.Zero);
        if (loaded is null) return;
        if (m_CurrentSelectID != titleId || !ShowcaseOpen)
        {
            // Another title was chosen, or the showcase closed, while this one loaded.
            Node.Destroy(loaded);
            return;
        }
        // Opening the same title twice starts two loads that both pass the check above; the one
        // that ends last replaces the other's node.
        if (m_ShowUIGameobject is not null) Node.Destroy(m_ShowUIGameobject);
        m_ShowUIGameobject = loaded;
        loaded.GetComponent<Encore.Client.Rooms.Casual.TitleEffectHUD>()?.SetImageSize(true);
    }

    public void OnCloseShow(PointerEventData? e) => CloseShowUI();

    /// <summary>
    /// Only hides the showcase and brings the player card's doll back. The effect node stays until
    /// the next OpenShow destroys it, and a load still running is dropped there because
    /// ShowcaseOpen is now false.
    /// </summary>
    public void CloseShowUI()
    {
        m_Show_Content?.SetActive(false);
        Titles.ShowInformationPlayer(true);
    }

    /// <summary>A title share's chat content: kind 7, the title id and the share's words.</summary>
    public static string ShareContent(int titleId)
    {
        // A missing table, row or text leaves the words empty; the kind and the title id are still
        // composed.
        string words = ItemDataManager.InstanceOrNull?.ItemlanguageData.DataList.FirstOrDefault(r => r.id == ShareTextRow)?.text ?? "";
        return ChatMessageInfo.Compose(ResultType.Title, titleId, LocalizationString.GetLocalizationString(words));
    }

    public void OnSendToLaba(PointerEventData? e) => SendToChannel(ChatMainChannel.Trumpet);

    public void OnSendToCurrent(PointerEventData? e) => SendToChannel(ChatMainChannel.Home);

    /// <summary>A share on the home or the loudspeaker channel, never another, under the shared cooldown.</summary>
    private void SendToChannel(ChatMainChannel channel)
    {
        // While the cooldown runs nothing is sent, and the refused click does not lengthen it.
        if (m_CutDownTime > 0)
        {
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString(TooFrequentTip));
            return;
        }
        // The wait is the first value of the global row, read as whole seconds: "5" blocks both
        // channels for five seconds. A missing row, an empty list or text that is not a whole
        // number starts no cooldown, and the share still goes out.
        if (ItemDataManager.InstanceOrNull?.ItemglobalVariableData.DataList.FirstOrDefault(r => r.id == ShareCooldownRow) is { value: [var first, ..] }
            && int.TryParse(first, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seconds))
            m_CutDownTime = seconds;
        ProtocolChat.ReceiveRequest.C2S_Chat(new C2SChat
        {
            ChannelId = (int)channel,
            PlayerId = ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerId,
            Content = ShareContent(m_CurrentSelectID),
        });
    }

    /// <summary>The server's echo of the player's own channel share confirms it and closes the showcase.</summary>
    public void ShowChatTips(MessageID id, S2CChat line)
    {
        // Private shares are left out here, because TitleFriendItem shows their tip and closes the
        // showcase itself.
        if (id != MessageID.S2CChat || line.ChannelId is not ((int)ChatMainChannel.Trumpet or (int)ChatMainChannel.Home)) return;
        // The sender must be the player and the content must start with the title kind, so other
        // players' shares and the player's ordinary chat lines do not close the showcase.
        if (line.SendPlayerId != ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerId || !line.Content.StartsWith("7*", StringComparison.Ordinal)) return;
        TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString(SentTip));
        CloseShowUI();
    }

    /// <summary>The online friends slide up to pick one; with none online (or no list yet) a tip says so.</summary>
    public void OnSendToChat(PointerEventData? e)
    {
        // Online means a log-out time of 0; a friend without base info compares as null and is
        // left out, and a missing friend list counts as empty.
        var online = ProtoclFriend.SendCallback.m_FriendListDic?.Values.Where(v => v.FriendBaseInfo?.LogOutTime == 0).ToList() ?? [];
        if (online.Count == 0)
        {
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString(NoOnlineFriendTip));
            return;
        }
        // The mask is on while the parts slide and goes off when the friend part arrives; the
        // share buttons stay hidden until the list is closed again.
        m_Mask?.Node.SetActive(true);
        m_Button_Part?.SetActive(false);
        ShowFriendList(online);
        m_top_Part?.TweenLocalMoveY(TopPartUp, SlideSeconds);
        m_Friend_Part?.TweenLocalMoveY(0, SlideSeconds).OnComplete(() => m_Mask?.Node.SetActive(false));
    }

    public void ShowFriendList(List<FriendVit> friends)
    {
        // All rows are hidden first, so after five friends and then two, the other three do not
        // stay on screen.
        foreach (var row in m_FriendItemList) row.Node.SetActive(false);
        for (int i = 0; i < friends.Count; i++)
        {
            // A row is cloned only when the list is longer than ever before; otherwise row i is
            // filled again with friend i.
            if (i >= m_FriendItemList.Count)
            {
                if (m_FriendTemplate is null || m_Friend_Content is null) return;
                var copy = Node.Instantiate(m_FriendTemplate.Node, m_Friend_Content, keepWorld: false);
                var made = copy.GetComponent<TitleFriendItem>()!;
                made.EnsureCreated();
                m_FriendItemList.Add(made);
            }
            var row = m_FriendItemList[i];
            // Filled before it is switched on, so the row has its new friend's id when OnEnable
            // subscribes it to friend events.
            row.InitFriendListItem(friends[i], m_CurrentSelectID);
            row.Node.SetParent(m_Friend_Content, false);
            row.Node.LocalScale = Vector3.One;
            row.Node.SetActive(true);
        }
    }

    public void OnCloseFriendSend(PointerEventData? e)
    {
        // The reverse slide: the mask stays on and the share buttons come back only once the
        // friend part is fully down, so they do not appear over the moving list.
        m_Mask?.Node.SetActive(true);
        m_top_Part?.TweenLocalMoveY(0, SlideSeconds);
        m_Friend_Part?.TweenLocalMoveY(FriendPartDown, SlideSeconds).OnComplete(() =>
        {
            m_Button_Part?.SetActive(true);
            m_Mask?.Node.SetActive(false);
        });
    }
}
