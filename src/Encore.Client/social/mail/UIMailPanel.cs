/*
 * Runs the mailbox screen as a loop between the shared mailbox state and the rows drawn from it.
 * Buttons and row clicks send requests through ProtocolMail, whose handlers take the answers and
 * raise MailMsgEvent, and that brings the panel back to UpdateCreateMialItem. Rows and attachment
 * cells are copied from two templates and reused, so the mail behind a row can change at any
 * redraw; the selection is therefore kept as a mail, in SelectMailInfo. The _answering flag
 * carries an agreement from its request to its answer.
 */
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Message;
using protocol;
using Mailbox = protocol.ProtocolMail.SendCallback;

namespace Encore;

/// <summary>
/// The mailbox screen: a list of rows on the left (unread first, then unclaimed, then the server's order), the
/// selected mail's title, sender, text, message and attachments beside it, and a bar to claim, claim all, delete,
/// delete all, and for a friend's gift request agree (after a diamond question) or refuse. It draws from the
/// mailbox state and redraws on its event; the 14 days a mail lives are measured on the server's clock.
/// </summary>
public sealed class UIMailPanel : UIBasePanel
{
    /// <summary>
    /// 14 days of 86,400 seconds. Remaining adds it straight to ValidTime, so the two must stay in
    /// the same unit.
    /// </summary>
    public const long LifetimeSeconds = 1_209_600;
    public const string DeleteAllQuestion = "确认要删除已读且无附件的邮件?";
    public const string GivenTip = "赠送成功";

    /// <summary>The language row asking whether to recharge when diamonds are short.</summary>
    public const int ShortOfDiamondsRow = 1015;

    public override E_UItype UIType => E_UItype.Mail;

    /// <summary>
    /// The template row that RowAt copies; it never joins m_MialItemList, so it takes no mail
    /// itself.
    /// </summary>
    private MailItem? p_MailItem;
    private Node? m_ItemRoot;
    private MailReward? p_MailReward;
    private Node? m_RewardItemRoot;
    private Text? _Text_Mail_Title, _Text_Mail_Send_people, _Text_Mail_Content, _Text_Mail_Content_Message, _Text_Give_Describe;
    private ButtonPointer? _Button_All_Receive, _Button_All_Remove, _Button_Remove, _Button_Receive, _Button_Agree, _Button_Refuse;
    private ButtonPointer? _Button_Yes, _Button_No, _Button_Back;
    private Node? m_MailContent, m_UI_Give_Hint, m_Image_NoMail;

    /// <summary>
    /// The first two flags ask the next redraw to renew currentMailInfo. The third is true from the
    /// moment an agreement is sent until a claim answer arrives or a refusal is sent.
    /// </summary>
    private bool isOpenPanel, isDelete, _answering;
    /// <summary>
    /// Pool of rows. A redraw hides and refills them, and a row leaves the pool when a delete
    /// answer names the mail it shows.
    /// </summary>
    private readonly List<MailItem> m_MialItemList = new();
    private readonly List<MailReward> m_RewardItemList = new();
    /// <summary>
    /// The order taken at the last opening or delete. It holds the same MailInfo objects as the
    /// mailbox did then, not copies, so marking one read here marks it there too.
    /// </summary>
    private List<MailInfo> currentMailInfo = new();

    public MailInfo? SelectMailInfo { get; private set; }

    /// <summary>The login state's player data: the diamonds the agree question checks.</summary>
    public static PlayerData PlayerInfo => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo;

    /// <summary>The rows shown now, top to bottom.</summary>
    public IEnumerable<MailItem> ShownRows => m_MialItemList.Where(r => r.Node.ActiveSelf);

    /// <summary>
    /// The paths must match the template's node tree. The last path segment matters twice for
    /// buttons, because RegisterUIEvent passes the node's name on to ButtonPointEvent.
    /// </summary>
    protected override void InitUIComponent()
    {
        p_MailItem = _GetComponent<MailItem>("Left/MailList/Scroll View/MialItem");
        m_ItemRoot = Node.Find("Left/MailList/Scroll View/Viewport/Content");
        p_MailReward = _GetComponent<MailReward>("Left/MailContent/Image_Mail_Reward/_MailWaredItem");
        m_RewardItemRoot = Node.Find("Left/MailContent/Image_Mail_Reward/Scroll View/Viewport/Content");
        _Text_Mail_Title = _GetComponent<Text>("Left/MailContent/Image_Title/_Text_Mail_Title");
        _Text_Mail_Send_people = _GetComponent<Text>("Left/MailContent/Image_SendPeople/_Text_Mail_Send_people");
        _Text_Mail_Content = _GetComponent<Text>("Left/MailContent/Image_Mail_Content/_Text_Mail_Content");
        _Text_Mail_Content_Message = _GetComponent<Text>("Left/MailContent/Image_Mail_Content/_Text_Mail_Content_Message");
        _Text_Give_Describe = _GetComponent<Text>("_UI_Give_Hint/_UI_Give_Hint_BG/_Text_Give_Describe");
        _Button_All_Receive = _GetComponent<ButtonPointer>("Bottom/_Button_All_Receive");
        _Button_All_Remove = _GetComponent<ButtonPointer>("Bottom/_Button_All_Remove");
        _Button_Remove = _GetComponent<ButtonPointer>("Bottom/_Button_Remove");
        _Button_Receive = _GetComponent<ButtonPointer>("Bottom/_Button_Receive");
        _Button_Agree = _GetComponent<ButtonPointer>("Bottom/_Button_Agree");
        _Button_Refuse = _GetComponent<ButtonPointer>("Bottom/_Button_Refuse");
        _Button_Yes = _GetComponent<ButtonPointer>("_UI_Give_Hint/_UI_Give_Hint_BG/_Button_Yes");
        _Button_No = _GetComponent<ButtonPointer>("_UI_Give_Hint/_UI_Give_Hint_BG/_Button_No");
        _Button_Back = _GetComponent<ButtonPointer>("Top/_Button_Back");
        m_MailContent = Node.Find("Left/MailContent");
        m_UI_Give_Hint = Node.Find("_UI_Give_Hint");
        m_Image_NoMail = Node.Find("_Image_NoMail");
        // The sender, the asker's message and plain titles and texts are other players' words.
        foreach (var text in new[] { _Text_Mail_Title, _Text_Mail_Send_people, _Text_Mail_Content_Message }) text!.RichText = false;
    }

    /// <summary>
    /// One handler serves the nine buttons, told apart by node name. A button missing from the
    /// template throws here, and one renamed without its case in ButtonPointEvent does nothing when
    /// clicked.
    /// </summary>
    protected override void RegisterUIEvent()
    {
        foreach (var button in new[] { _Button_All_Receive, _Button_All_Remove, _Button_Remove, _Button_Receive, _Button_Agree, _Button_Refuse, _Button_Yes, _Button_No, _Button_Back })
        {
            string name = button!.Node.Name;
            button.OnButtonPointerClick += _ => ButtonPointEvent(name);
        }
    }

    protected override void UnRegisterUIEvent() { }

    /// <summary>
    /// Subscribing here and unsubscribing in OnDisable keeps one subscription per enabled panel.
    /// Without the pair, a panel enabled again would handle each answer twice, and the mailbox
    /// state would hold on to a closed one.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        Mailbox.MailMsgEvent += MailMsgEvent;
    }

    protected override void OnDisable()
    {
        Mailbox.MailMsgEvent -= MailMsgEvent;
        base.OnDisable();
    }

    /// <summary>
    /// Also runs on every S2CGetAllMail answer, so a reload starts with the content pane and the
    /// single-mail buttons hidden until a row is clicked.
    /// </summary>
    public override void Show()
    {
        base.Show();
        UIManager.Instance?.ShowNormalBg(PublicStruct.ImageBGType.ImageBGBlue, 0);
        Hide(m_MailContent, _Button_Receive, _Button_Remove, m_UI_Give_Hint, _Button_Agree, _Button_Refuse);
        // Must be set before the redraw, which reads the flag to renew currentMailInfo and clears
        // it itself.
        isOpenPanel = true;
        UpdateCreateMialItem();
        isOpenPanel = false;
        (Player.Instance.MainDoll as ArtistDoll)?.Show(false);
    }

    /// <summary>
    /// Takes nodes and components alike, resolving a component to its node. A null or any other
    /// object is passed over, so callers need not check optional parts.
    /// </summary>
    private static void Hide(params object?[] parts)
    {
        foreach (var part in parts)
            (part switch { Node n => n, Behaviour b => b.Node, _ => null })?.SetActive(false);
    }

    private static void Shown(object? part, bool on) => (part switch { Node n => n, Behaviour b => b.Node, _ => null })?.SetActive(on);

    /// <summary>The seconds left of a mail on the server's clock; past 0 it is expired.</summary>
    public static TimeSpan Remaining(MailInfo mail)
    {
        // The expiry is ValidTime plus the lifetime: a ValidTime of 1,000,000 expires at
        // 2,209,600. The result is negative once that moment has passed.
        var time = new UI.DisplayTime();
        var expiry = time.ConvertLongToDateTime(mail.ValidTime + LifetimeSeconds);
        return expiry - PublicTools.CurrentTime();
    }

    /// <summary>Unread first, within each unclaimed first, then the server's order (two stable sorts).</summary>
    public static List<MailInfo> Ordered(IEnumerable<MailInfo> mails) =>
        mails.OrderBy(m => m.HasReceive == 0 ? 0 : 1).OrderBy(m => m.HasRead == 0 ? 0 : 1).ToList();

    /// <summary>
    /// Rebuilds the list from the mailbox: hides the pooled rows, sorts the mails, then fills one
    /// row for each mail still alive. Rows come back in the look their read and claim flags give,
    /// so a caller that wants the selection highlighted must call MarkSelected afterwards.
    /// </summary>
    public void UpdateCreateMialItem()
    {
        // Hiding comes first because the pool can be longer than the new list, and ShownRows
        // counts whatever is still active.
        foreach (var row in m_MialItemList) row.Node.SetActive(false);
        var order = Ordered(Mailbox.MailList);
        if (isOpenPanel || isDelete)
        {
            currentMailInfo = order;
            // One flag is cleared per redraw. If both were set, isDelete survives and renews the
            // list once more on the next redraw.
            if (isOpenPanel) isOpenPanel = false;
            else isDelete = false;
        }
        var bottom = _Button_All_Receive?.Node.Parent;
        var left = m_MailContent?.Parent;
        if (order.Count == 0)
        {
            // With no mail the whole left side and bottom bar go, leaving the empty notice. The
            // lines after this branch bring both parents back once mail exists.
            Hide(m_MailContent, _Button_Receive, _Button_Remove, _Button_All_Receive, _Button_All_Remove, bottom, left);
            Shown(m_Image_NoMail, true);
            return;
        }
        Shown(bottom, true);
        Shown(left, true);
        Shown(m_Image_NoMail, false);
        for (int i = 0; i < order.Count; i++)
        {
            var mail = order[i];
            var remaining = Remaining(mail);
            // Zero counts as expired: a mail needs some time left to get a row.
            if (remaining > TimeSpan.Zero)
            {
                var row = RowAt(i);
                row.InitMailItemInfo(mail, remaining);
                row.Node.SetActive(true);
            }
            // An expired mail is never shown; the server is asked again on every redraw until it is gone.
            else ProtocolMail.ReceiveRequest.C2S_DeleteMail(new C2SDeleteMail { MailIds = { mail.MailId } });
        }
        // HasReceive alone decides whether the button shows. The narrower choice, by gift type and
        // attachments, is made by ReceiveAllIds when it is pressed.
        Shown(_Button_All_Receive, Mailbox.MailList.Any(m => m.HasReceive == 0));
        Shown(_Button_All_Remove, true);
    }

    /// <summary>
    /// Gives the pooled row at i, or appends one new row when the pool is too short. Expired mails
    /// skip their index, so a new row can land lower than i: with an empty pool and the first mail
    /// expired, i = 1 creates the row at index 0. No row is handed out twice in one pass, since i
    /// keeps growing and an append never takes the count past i + 1.
    /// </summary>
    private MailItem RowAt(int i)
    {
        if (i < m_MialItemList.Count) return m_MialItemList[i];
        var copy = Node.Instantiate(p_MailItem!.Node, m_ItemRoot);
        copy.LocalScale = Vector3.One;
        copy.LocalPosition = Vector3.Zero;
        var row = copy.GetComponent<MailItem>()!;
        // Button is filled by InitUIComponent, so the row must be created before its click is
        // attached.
        row.EnsureCreated();
        // Attached once, when the copy is made. The handler reads the row's mail at click time, so
        // reusing the row for another mail needs no new subscription.
        row.Button!.OnButtonPointerClick += _ => MailItemButtonEvent(row);
        m_MialItemList.Add(row);
        return row;
    }

    /// <summary>
    /// Selects the row's mail, fills the content pane, marks the mail read and redraws. The mail is
    /// held in a local because the redraw sorts again and may give this row a different one.
    /// </summary>
    public void MailItemButtonEvent(MailItem row)
    {
        if (row.Mail_Info is not { } mail) return;
        SelectMailInfo = mail;
        // These are the defaults by claim flag. SetMailContent must come after them, because it
        // overrides both buttons for open gift requests and refusals.
        Shown(_Button_Receive, mail.HasReceive == 0);
        Shown(_Button_Remove, mail.HasReceive != 0);
        SetMailContent(mail);
        // Not awaited, so the read mark and the redraw do not wait for the attachment pictures to
        // load.
        _ = UpdateRewardItems(mail);
        ProtocolMail.ReceiveRequest.C2S_ReadMail(mail.MailId);
        UpdateMialItemState(mail.MailId);
        UpdateCreateMialItem();
        MarkSelected();
    }

    /// <summary>The row that shows the selected mail takes the selected look; the highlight follows the mail, not the row.</summary>
    private void MarkSelected()
    {
        // An expired or deleted mail has no shown row, and then nothing is highlighted.
        if (SelectMailInfo is { } selected && ShownRows.FirstOrDefault(r => r.MailID == selected.MailId) is { } row)
            row.SetMialItemState(E_MailState.eSelect);
    }

    public void UpdateMialItemState(long mailId)
    {
        if (currentMailInfo.FirstOrDefault(m => m.MailId == mailId) is { } mail) mail.HasRead = 1;
    }

    /// <summary>
    /// Fills the pane and settles the gift buttons. A plain mail shows its own title and text as
    /// written; a gift takes its texts from MailText. For example, title "3711" with MailType 1 is
    /// an open request and gets agree and refuse, while the same title with MailType 3 falls
    /// through to the end, where both are hidden.
    /// </summary>
    public void SetMailContent(MailInfo mail)
    {
        Shown(m_MailContent, true);
        // Hidden first because the pane is reused: the last mail may have shown a message that
        // this one lacks.
        Shown(_Text_Mail_Content_Message, false);
        _Text_Mail_Send_people!.Content = mail.SenderName;
        if (mail.MallMailInfo is not { } gift)
        {
            _Text_Mail_Title!.Content = mail.MailTitle;
            _Text_Mail_Content!.RichText = false;
            _Text_Mail_Content.Content = mail.MailContent;
        }
        else
        {
            _Text_Mail_Title!.Content = MailText.GiftTitle(mail.MailTitle);
            // The gift formats carry colour tags, so rich text must be on here. MailText makes the
            // sender's name literal before it goes in.
            _Text_Mail_Content!.RichText = true;
            _Text_Mail_Content.Content = MailText.GiftContent(mail);
            if (MailText.ShowsMessage(mail))
            {
                Shown(_Text_Mail_Content_Message, true);
                _Text_Mail_Content_Message!.Content = mail.MailContent;
            }
            if (mail.MailTitle == MailText.AskTitle && gift.MailType == 1)
            {
                Shown(_Button_Agree, true);
                Shown(_Button_Refuse, true);
                Hide(_Button_Receive, _Button_Remove);
                // Leaves early so that the closing Hide does not take away the two buttons just
                // shown.
                return;
            }
            // A refusal can be deleted whatever its claim flag says, so this replaces the choice
            // made in MailItemButtonEvent.
            if (mail.MailTitle == MailText.RefusedTitle)
            {
                Hide(_Button_Receive);
                Shown(_Button_Remove, true);
            }
        }
        Hide(_Button_Agree, _Button_Refuse);
    }

    /// <summary>
    /// Hides the old cells, then fills them one after another. Each cell waits for the previous
    /// one's pictures, so attachments appear in order, and a mail without any leaves the strip
    /// empty.
    /// </summary>
    public async Task UpdateRewardItems(MailInfo mail)
    {
        foreach (var cell in m_RewardItemList) cell.Node.SetActive(false);
        for (int i = 0; i < mail.Items.Count; i++)
        {
            var cell = CellAt(i);
            cell.Node.SetActive(true);
            cell.SetHasItem(mail.HasReceive == 1, mail);
            await cell.SetItemData(mail.Items[i].ItemConfigId, mail.Items[i].ItemCount);
        }
    }

    /// <summary>
    /// Cells are never removed and are asked for from 0 upwards, so a cell's index in the pool
    /// matches its attachment's.
    /// </summary>
    private MailReward CellAt(int i)
    {
        if (i < m_RewardItemList.Count) return m_RewardItemList[i];
        var copy = Node.Instantiate(p_MailReward!.Node, m_RewardItemRoot);
        copy.LocalScale = Vector3.One;
        copy.LocalPosition = Vector3.Zero;
        var cell = copy.GetComponent<MailReward>()!;
        cell.EnsureCreated();
        m_RewardItemList.Add(cell);
        return cell;
    }

    public void ButtonPointEvent(string name)
    {
        switch (name)
        {
            case "_Button_Back":
                if (UIManager.Instance is { } ui) ui.ShowUIPanel(ui.PopOpenUI(), true);
                break;
            case "_Button_Receive":
                if (SelectMailInfo is not { } toClaim) break;
                // The inner braces add to the message's repeated field rather than assign it. The
                // same form takes a whole list of ids in the claim-all and delete-all requests.
                ProtocolMail.ReceiveRequest.C2S_GetMailItem(new C2SGetMailItem { MailIds = { toClaim.MailId } });
                // The buttons switch at once, without waiting for the answer. The attachment cells
                // get their claimed mark when S2CGetMailItem arrives.
                Hide(_Button_Receive);
                Shown(_Button_Remove, true);
                break;
            case "_Button_All_Receive":
                if (Mailbox.MailList.Count == 0) break;
                ProtocolMail.ReceiveRequest.C2S_GetMailItem(new C2SGetMailItem { MailIds = { ReceiveAllIds(Mailbox.MailList) } });
                Hide(_Button_All_Receive, m_MailContent);
                break;
            case "_Button_Remove":
                if (SelectMailInfo is not { } toDelete) break;
                ProtocolMail.ReceiveRequest.C2S_DeleteMail(new C2SDeleteMail { MailIds = { toDelete.MailId } });
                // The rows stay until the server's answer; the flag makes the redraw that follows
                // renew currentMailInfo.
                isDelete = true;
                SelectMailInfo = null;
                break;
            case "_Button_All_Remove":
                MessageBox.Show(LocalizationString.GetLocalizationString(DeleteAllQuestion), () =>
                {
                    isDelete = true;
                    DeleteAllMail();
                }, static () => { });
                break;
            case "_Button_Agree":
                if (SelectMailInfo is not { } ask) break;
                _Text_Give_Describe!.Content = MailText.Question(ask);
                Shown(m_UI_Give_Hint, true);
                break;
            case "_Button_No": Hide(m_UI_Give_Hint); break;
            case "_Button_Yes": Agree(); break;
            case "_Button_Refuse":
                if (SelectMailInfo is not { } refused) break;
                // A refusal is no gift: its answer must not be taken for the agreement's.
                _answering = false;
                ProtocolMail.ReceiveRequest.C2S_ClaimResult(refused.MailId, 0);
                break;
        }
    }

    /// <summary>
    /// Checks the diamonds on the client before sending the agreement. With a price of 60, a
    /// balance of 60 sends it and 50 asks about recharging instead; a missing Currency counts as 0.
    /// The question box closes only when the request is sent.
    /// </summary>
    private void Agree()
    {
        if (SelectMailInfo is not { MallMailInfo: { } gift } ask) return;
        if ((PlayerInfo.Currency?.Diamond ?? 0) >= gift.Price)
        {
            Hide(m_UI_Give_Hint);
            _answering = true;
            ProtocolMail.ReceiveRequest.C2S_ClaimResult(ask.MailId, 1);
            // The tip and the reload wait for the server's answer: a refused payment shows its error instead.
            return;
        }
        // Without this language row, or with no text in it, no recharge question appears.
        if (ItemDataManager.InstanceOrNull?.ItemlanguageData.DataList.FirstOrDefault(r => r.id == ShortOfDiamondsRow) is { text: { } question })
            MessageBox.Show(LocalizationString.GetLocalizationString(question), () => _ = OpenRecharge(), static () => { });
    }

    /// <summary>
    /// Does nothing when there is no UI manager or no recharge panel to be had.
    /// </summary>
    private static async Task OpenRecharge()
    {
        if (UIManager.Instance is not { } ui) return;
        if (await ui.GetUIPanel<UIDialog>(E_UItype.Recharge) is { } recharge) recharge.Show();
    }

    /// <summary>Plain mails and gifts of type 2 or 3 that hold attachments not yet claimed, in the mailbox's order.</summary>
    public static List<long> ReceiveAllIds(IEnumerable<MailInfo> mails) =>
        mails.Where(m => (m.MallMailInfo is null || m.MallMailInfo.MailType is 2 or 3) && m.Items.Count > 0 && m.HasReceive == 0)
            .Select(m => m.MailId).ToList();

    /// <summary>Claimed mails and refused requests, in the mailbox's order.</summary>
    public static List<long> DeleteAllIds(IEnumerable<MailInfo> mails) =>
        mails.Where(m => m.HasReceive == 1 || m.MallMailInfo?.MailType == 4).Select(m => m.MailId).ToList();

    /// <summary>
    /// An empty mailbox sends nothing and keeps the selection; otherwise the selection is dropped,
    /// whether or not it is among the deleted mails.
    /// </summary>
    public void DeleteAllMail()
    {
        if (Mailbox.MailList.Count == 0) return;
        ProtocolMail.ReceiveRequest.C2S_DeleteMail(new C2SDeleteMail { MailIds = { DeleteAllIds(Mailbox.MailList) } });
        SelectMailInfo = null;
    }

    /// <summary>
    /// Clears the pane and asks for the whole mailbox again. The S2CGetAllMail answer refills the
    /// list and leads back to Show.
    /// </summary>
    private void ResetAndReload()
    {
        Hide(_Button_Agree, _Button_Refuse, _Button_Receive, _Button_Remove, m_MailContent);
        foreach (var text in new[] { _Text_Mail_Title, _Text_Mail_Send_people, _Text_Mail_Content, _Text_Mail_Content_Message }) text!.Content = "";
        ProtocolMail.ReceiveRequest.C2S_GetAllMail();
    }

    /// <summary>
    /// Runs after the ProtocolMail handler has updated the mailbox, so a redraw here already sees
    /// the claimed flags and the removals.
    /// </summary>
    private void MailMsgEvent(MessageID id, object message)
    {
        switch (id)
        {
            case MessageID.S2CGetMailItem:
                foreach (long mailId in ((S2CGetMailItem)message).MailIds)
                    if (ShownRows.FirstOrDefault(r => r.MailID == mailId) is { } row) row.SetMialItemState(E_MailState.eRed_NotWared);
                Hide(_Button_Receive);
                UpdateCreateMialItem();
                // The redraw has reset the looks, so the selected one is applied again, and the
                // cells are refilled to show the claimed mark.
                if (SelectMailInfo is { } selected && ShownRows.Any(r => r.MailID == selected.MailId))
                {
                    MarkSelected();
                    _ = UpdateRewardItems(selected);
                }
                break;
            case MessageID.S2CDeleteMail:
                foreach (long mailId in ((S2CDeleteMail)message).MailIds)
                    if (m_MialItemList.FirstOrDefault(r => r.Node.ActiveSelf && r.MailID == mailId) is { } gone)
                    {
                        gone.Node.SetActive(false);
                        // The row must leave the pool before its node is destroyed, or RowAt could
                        // hand out a dead row in the redraw below.
                        m_MialItemList.Remove(gone);
                        Node.Destroy(gone.Node);
                    }
                Hide(_Button_Agree, _Button_Refuse, _Button_Receive, _Button_Remove, m_MailContent);
                foreach (var text in new[] { _Text_Mail_Title, _Text_Mail_Send_people, _Text_Mail_Content }) text!.Content = "";
                UpdateCreateMialItem();
                break;
            case MessageID.S2CGetAllMail: Show(); break;
            case MessageID.S2CClaimResult:
                // Every answer, agreed, refused or turned down by the server, ends the wait and reloads the box, so
                // the request shows as the server now holds it; only an agreement the server took is a gift given.
                bool given = _answering && message is not ProtocolMail.ClaimRefused;
                // Cleared for every answer, so one agreement can show the gift tip at most once.
                _answering = false;
                if (given) NetServices.Ui.ShowTip(LocalizationString.GetLocalizationString(GivenTip));
                ResetAndReload();
                break;
        }
    }
}
