/*
 * Shows who liked or sent flowers to the local player, and lets the player answer each giver. The
 * chosen tab in typeToggle decides which history SendMessage requests; the reply comes back
 * through Information.OnInfomationEvent to RefrshLikeAddFlowerData, which rebuilds the rows. Each
 * record becomes a copy of a hidden template, driven by an ObjItem that fills it and handles its
 * buttons. Red dots follow Login.RedNotice and are cleared once their tab is on. ProfileArt
 * supplies the atlas and sex icon names.
 */
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Google.Protobuf;
using Message;
using protocol;
using Information = protocol.ProtoclInformation.ClientCallBack.SendCallback;
using Login = protocol.ProtoclLogin.ClientCallBack.SendCallback;
using Request = protocol.ProtoclInformation.ClientRequest.ReceiveRequest;

namespace Encore;

/// <summary>The atlas and icons the card's screens share.</summary>
public static class ProfileArt
{
    public const string Atlas = "Information0";

    /// <summary>
    /// Only Girl selects the female icon; every other value, including an unknown one, falls back
    /// to the male icon.
    /// </summary>
    public static string SexIcon(int sex) => sex == (int)PlayerSex.Girl ? "icon-female-information" : "icon-male-information";
}

/// <summary>
/// The likes and flowers the local player received, under two tabs: one row per giver, newest first, each with a
/// like back or a flower gift to that giver. Opening a tab clears its red dot; a like or flower arriving meanwhile
/// fetches the open tab again.
/// </summary>
public sealed class UICheckTheRecord : UIDialog
{
    public enum TypeToggle { None = 0, LikeToggle = 1, FlowerToggle = 2 }

    /// <summary>
    /// Decides which list is requested. Set it before Show to open on a given tab; None selects no
    /// tab and requests nothing.
    /// </summary>
    public TypeToggle typeToggle { get; set; }
    public Toggle? Toggle_Like, Toggle_Flower;
    public Image? Image_RedLike, Image_RedSendFlower;
    public Node? Content, Prefab_Item;
    public ButtonPointer? Btn_back;
    /// <summary>
    /// The row nodes currently shown. Rebuild owns them: it destroys them all before adding new
    /// ones.
    /// </summary>
    public readonly List<Node> _listObj = new();

    protected override void InitUIComponent()
    {
        Toggle_Like = Node.Find("BG/Toggle_Like")?.GetComponent<Toggle>();
        Toggle_Flower = Node.Find("BG/Toggle_Flower")?.GetComponent<Toggle>();
        Image_RedLike = Node.Find("BG/Toggle_Like/Image_Red")?.GetComponent<Image>();
        Image_RedSendFlower = Node.Find("BG/Toggle_Flower/Image_Red")?.GetComponent<Image>();
        Prefab_Item = Node.Find("BG/Prefab_Item");
        Btn_back = Node.Find("BG/Button_Back")?.GetComponent<ButtonPointer>();
        Content = Node.Find("BG/ScrollView_Record/Viewport/Content");
        // The template stays hidden in the dialog and serves only as the source of copies, which
        // Rebuild has to activate themselves.
        Prefab_Item?.SetActive(false);
    }

    protected override void RegisterUIEvent()
    {
        Toggle_Like?.OnValueChanged.AddListener(OnLike);
        Toggle_Flower?.OnValueChanged.AddListener(OnFlower);
        if (Btn_back is { } back) back.OnButtonPointerClick += OnBack;
    }

    protected override void UnRegisterUIEvent()
    {
        Toggle_Like?.OnValueChanged.RemoveListener(OnLike);
        Toggle_Flower?.OnValueChanged.RemoveListener(OnFlower);
        if (Btn_back is { } back) back.OnButtonPointerClick -= OnBack;
    }

    /// <summary>
    /// Listening lasts only while the dialog is enabled, so a reply that arrives after it is
    /// disabled does not rebuild the rows.
    /// </summary>
    protected override void OnEnable() => Information.OnInfomationEvent += RefrshLikeAddFlowerData;

    protected override void OnDisable() => Information.OnInfomationEvent -= RefrshLikeAddFlowerData;

    public override void Show()
    {
        // Comes first because the lines below read fields that InitUIComponent fills.
        EnsureCreated();
        base.Show();
        Image_RedLike?.Node.SetActive(Login.RedNotice.Contains(ProtoclInformation.LikeDot));
        Image_RedSendFlower?.Node.SetActive(Login.RedNotice.Contains(ProtoclInformation.FlowerDot));
        if (typeToggle == TypeToggle.LikeToggle) Switch(Toggle_Like, Toggle_Flower);
        else if (typeToggle == TypeToggle.FlowerToggle) Switch(Toggle_Flower, Toggle_Like);
        // Requests the list here too, so reopening on a tab whose toggle was already on still
        // fetches fresh records without relying on a change event.
        SendMessage();
    }

    private static void Switch(Toggle? on, Toggle? off)
    {
        // The old tab goes off first, so the two are never both on in between. Its handler
        // receives false and Tab ignores that.
        if (off is not null) off.IsOn = false;
        if (on is not null) on.IsOn = true;
    }

    private void OnLike(bool on) => Tab(on, TypeToggle.LikeToggle);

    private void OnFlower(bool on) => Tab(on, TypeToggle.FlowerToggle);

    private void Tab(bool on, TypeToggle tab)
    {
        if (!on) return;
        // Must be set before SendMessage, which reads it to pick the request.
        typeToggle = tab;
        SendMessage();
        IsShowRedImage();
    }

    public void SendMessage()
    {
        if (typeToggle == TypeToggle.FlowerToggle) Request.Send(MessageID.C2SGetGiftHistoryList, new C2SGetGiftHistoryList());
        else if (typeToggle == TypeToggle.LikeToggle) Request.Send(MessageID.C2SGetGoodHistoryList, new C2SGetGoodHistoryList());
    }

    public void IsShowRedImage()
    {
        // Needs both the tab on and a pending notice, so a dot on the other tab stays until that
        // tab is opened. CloseRedNotice is called only when there is a notice to close.
        if (Toggle_Like?.IsOn == true && Login.RedNotice.Contains(ProtoclInformation.LikeDot))
        {
            Image_RedLike?.Node.SetActive(false);
            Login.CloseRedNotice(ProtoclInformation.LikeDot);
        }
        if (Toggle_Flower?.IsOn == true && Login.RedNotice.Contains(ProtoclInformation.FlowerDot))
        {
            Image_RedSendFlower?.Node.SetActive(false);
            Login.CloseRedNotice(ProtoclInformation.FlowerDot);
        }
    }

    public void RefrshLikeAddFlowerData(MessageID id, IMessage message)
    {
        // Dispatches on the message's runtime type, not on id. The two list replies carry the
        // records to draw, while the two notifications only trigger a new request for the open
        // tab, whichever kind arrived. Other messages leave the rows alone.
        switch (message)
        {
            case S2CGetGiftHistoryList gifts: ShowLikeItemInfo(gifts.GiftHistoryInfos.ToArray()); break;
            case S2CGetGoodHistoryList likes: ShowLikeItemInfo(likes.GoodHistoryInfos.ToArray()); break;
            case S2CGoodsNty or S2CSendGiftsNty: SendMessage(); break;
        }
        // Runs after every message, so a notice that is pending while its tab is already open is
        // cleared without another click.
        IsShowRedImage();
    }

    /// <summary>Records newest first; records of equal times keep the server's order.</summary>
    public static T[] Newest<T>(T[] records, Func<T, long> time)
    {
        // Sorts a copy, leaving the caller's array in its order. Neighbours swap only when the
        // left one is strictly older, which keeps equal times in place. For a:5, b:9, c:9, d:7 the
        // first pass carries a to the end and gives b, c, d, a. Arrays of zero or one record skip
        // the loops.
        var sorted = (T[])records.Clone();
        for (int i = 0; i < sorted.Length - 1; i++)
            for (int j = 0; j < sorted.Length - 1 - i; j++)
                if (time(sorted[j]) < time(sorted[j + 1])) (sorted[j], sorted[j + 1]) = (sorted[j + 1], sorted[j]);
        return sorted;
    }

    public void ShowLikeItemInfo(BaseGoodHistory[]? records) => Rebuild(records, static r => r.OptTime, static (row, r) => row.SetItemInfo(r));

    public void ShowLikeItemInfo(BaseGiftHistory[]? records) => Rebuild(records, static r => r.OptTime, static (row, r) => row.SetItemInfo(r));

    private void Rebuild<T>(T[]? records, Func<T, long> time, Action<ObjItem, T> fill)
    {
        // Old rows go before the check for records, so a null or empty reply leaves an empty list
        // rather than stale rows.
        foreach (var row in _listObj) Node.Destroy(row);
        _listObj.Clear();
        if (records is not { Length: > 0 } || Prefab_Item is null || Content is null) return;
        foreach (var record in Newest(records, time))
        {
            var copy = Node.Instantiate(Prefab_Item, Content);
            copy.SetActive(true);
            // No field keeps the ObjItem; the handlers it attaches to the row's buttons hold it.
            fill(new ObjItem(copy), record);
            _listObj.Add(copy);
        }
    }

    private void OnBack(PointerEventData e)
    {
        Hide();
        // Forgets the tab, so the next Show requests nothing unless typeToggle is set again.
        typeToggle = TypeToggle.None;
        UIInformationPanel.m_AllDoll?.Show(true);
    }

    /// <summary>One giver's row: head, sex, name, what was given, how long ago, and the like-back or flower button.</summary>
    public sealed class ObjItem
    {
        public Image? Image_Head, Image_Sex;
        public Text? Text_Name, Text_Content, Text_Time;
        public ButtonPointer? Button_Like, Button_Flower;
        public Node? Image_Like_Already;
        public readonly Encore.UI.DisplayTime timeShow = new();
        /// <summary>
        /// The giver's id and name, set by Common and read later by the button handlers.
        /// </summary>
        public long SendLikeId;
        public string recivePlayerName = "";

        public ObjItem(Node row)
        {
            Image_Head = row.Find("Image_Head/Image")?.GetComponent<Image>();
            Image_Sex = row.Find("Image_Sex")?.GetComponent<Image>();
            Text_Name = row.Find("Text_Name")?.GetComponent<Text>();
            Text_Content = row.Find("Text_Content")?.GetComponent<Text>();
            Text_Time = row.Find("Text_Time")?.GetComponent<Text>();
            Button_Like = row.Find("Button_Like/Image_No")?.GetComponent<ButtonPointer>();
            Button_Flower = row.Find("Button_Flower")?.GetComponent<ButtonPointer>();
            Image_Like_Already = row.Find("Button_Like/Image_Already");
            if (Button_Like is { } like) like.OnButtonPointerClick += OnClickLikeBtn;
            if (Button_Flower is { } flower) flower.OnButtonPointerClick += OnClickSendFlower;
            // Both actions start hidden, and the matching SetItemInfo shows one. The like button
            // sits on a child, so its parent is switched to hide the whole group.
            Button_Like?.Node.Parent?.SetActive(false);
            Button_Flower?.Node.SetActive(false);
            Image_Like_Already?.SetActive(false);
        }

        private void Common(PlayerAvatar? giver, long time)
        {
            // A record without a giver is shown with protobuf defaults, id 0 and an empty name,
            // instead of failing. The image calls' results are discarded, so the row is filled
            // without waiting for them.
            var who = giver ?? new PlayerAvatar();
            SendLikeId = who.PlayerId;
            recivePlayerName = who.PlayerName;
            if (Image_Head is { } head) _ = PublicTools.GetHeadPhoto(who.HeadPhoto, who.PlayerId, head, (PlayerSex)who.Sex);
            if (Image_Sex is { } sex) _ = PublicTools.LoadSpriteByName(sex, ProfileArt.Atlas, ProfileArt.SexIcon(who.Sex), true);
            Text_Name?.ShowLiteral(who.PlayerName);
            if (Text_Time is { } t) t.Content = timeShow.FriendShowTimeStr(time);
        }

        public void SetItemInfo(BaseGoodHistory record)
        {
            Common(record.AvatarInfo, record.OptTime);
            Button_Like?.Node.Parent?.SetActive(true);
            if (Text_Content is { } text) text.Content = LocalizationString.GetLocalizationString("对你点了一个赞~");
            // Any nonzero GoodStatus shows the already-liked mark.
            Image_Like_Already?.SetActive(record.GoodStatus != 0);
        }

        public void SetItemInfo(BaseGiftHistory record)
        {
            Common(record.AvatarInfo, record.OptTime);
            Button_Flower?.Node.SetActive(true);
            if (Text_Content is { } text)
                text.Content = LocalizationString.GetLocalizationString("赠送了{0}束{1}",
                    [record.FlowerCnt.ToString(System.Globalization.CultureInfo.InvariantCulture), Information.FlowerName(record.FlowerId)]);
        }

        /// <summary>A like back; sent also when the mark says it was given today: the server decides.</summary>
        public void SendLike()
        {
            var self = Player.Instance.PlayerInfo;
            // Context joins the sender's and the receiver's names with an asterisk: Ann liking Bob
            // back sends "Ann*Bob".
            Request.Send(MessageID.C2SGoods, new C2SGoods { FromPlayerID = self.PlayerId, ToPlayerID = SendLikeId, Context = self.PlayerName + "*" + recivePlayerName });
        }

        private void OnClickLikeBtn(PointerEventData e) => SendLike();

        private void OnClickSendFlower(PointerEventData e)
        {
            // The selected giver is stored before ShowSendFlower runs, so code it reaches already
            // sees this row's player.
            Information.selectPlayerId = SendLikeId;
            Information.selectPlayerName = recivePlayerName;
            ProtocolChat.SendCallback.ShowSendFlower(SendLikeId, recivePlayerName);
        }
    }
}
