/*
 * Shows one player in a list row and reports taps on it. FindParts runs once, from Awake or from
 * the first SetInfo, whichever comes earlier, and also attaches the click handlers. A tap marks
 * the row and passes its id to OnSelectedObj; RefreshSelect and CancelSelect adjust the mark from
 * outside. Selection and unread state have no fields of their own: the active state of the two
 * nodes is the state.
 */
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Message;
using Chat = protocol.ProtocolChat.SendCallback;

namespace Encore;

/// <summary>One row of the private conversations or of the friend picker: head, name, level, online state, selection and unread dot.</summary>
public sealed class ChatPrivateItem : Behaviour
{
    private Image? icon;
    private Text? playerName, lv, situation;
    private ButtonPointer? iconBtn, selectBtn;
    private Node? selected, redDot;
    private bool _found;

    /// <summary>Whether the head opens the player menu: on the conversation list, not in the picker.</summary>
    public bool CanPressIcon { get; set; }

    public long id { get; private set; }
    public string playerNameText { get; private set; } = "";
    public PlayerSex sex { get; private set; }
    public string headPhoto { get; private set; } = "";
    public const string danceName = "", severName = "";

    public Action<long>? OnSelectedObj;
    public UIChatFuncList? chatFunList;

    public bool IsSelected => selected is { ActiveSelf: true };

    public bool HasRedDot => redDot is { ActiveSelf: true };

    private void FindParts()
    {
        // A second pass would attach the click handlers twice, and each tap would then be reported
        // twice.
        if (_found) return;
        _found = true;
        icon = Node.Find("Icon/mask/RawImage")?.GetComponent<Image>();
        playerName = Node.Find("Name")?.GetComponent<Text>();
        lv = Node.Find("Level")?.GetComponent<Text>();
        situation = Node.Find("State")?.GetComponent<Text>();
        iconBtn = Node.Find("Icon")?.GetComponent<ButtonPointer>();
        selectBtn = Node.Find("Bg")?.GetComponent<ButtonPointer>();
        selected = Node.Find("Select");
        redDot = Node.Find("RedDot");
        if (selectBtn is not null) selectBtn.OnButtonPointerClick += OnSelected;
        if (iconBtn is not null) iconBtn.OnButtonPointerClick += OnClickIcon;
    }

    protected override void Awake() => FindParts();

    protected override void OnDestroy()
    {
        if (selectBtn is not null) selectBtn.OnButtonPointerClick -= OnSelected;
        if (iconBtn is not null) iconBtn.OnButtonPointerClick -= OnClickIcon;
    }

    public void SetInfo(bool needShowIconBtn, long playerId, string name, int level, long logOutTime, int sexValue, string photo)
    {
        FindParts();
        id = playerId;
        playerNameText = name;
        sex = (PlayerSex)sexValue;
        headPhoto = photo;
        CanPressIcon = needShowIconBtn;
        // The picker passes false, so its rows show no dot even for a player with unread messages.
        redDot?.SetActive(needShowIconBtn && Chat.UnreadPrivate(playerId));
        if (playerName is not null) playerName.Content = name;
        if (lv is not null) lv.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Lv:{0}", level);
        // A logout time of 0 means online; any other value shows as offline.
        if (situation is not null) situation.Content = LocalizationString.GetLocalizationString(logOutTime != 0 ? "离线" : "在线");
        // Filling a row drops its selection, since it may now stand for another player.
        selected?.SetActive(false);
        Chat.SetChatHead(photo, icon, playerId, sex);
    }

    public void ShowRedDot(bool show) => redDot?.SetActive(show);

    /// <summary>
    /// The selected row reads its unread state again; other rows lose only the mark and keep their
    /// dot.
    /// </summary>
    public void RefreshSelect(long targetId)
    {
        if (targetId == id)
        {
            redDot?.SetActive(Chat.UnreadPrivate(targetId));
            selected?.SetActive(true);
        }
        else selected?.SetActive(false);
    }

    public void CancelSelect(long other)
    {
        // Only ever clears the mark, and leaves it when the id given is this row's own.
        if (other != id && IsSelected) selected!.SetActive(false);
    }

    private void OnSelected(Engine.Ui.Events.PointerEventData _)
    {
        selected?.SetActive(true);
        OnSelectedObj?.Invoke(id);
    }

    private void OnClickIcon(Engine.Ui.Events.PointerEventData _)
    {
        if (!CanPressIcon) return;
        selected?.SetActive(true);
        OnSelectedObj?.Invoke(id);
        // Outside the private channel a tap on the head still selects the row, but opens no menu.
        if (Chat.GetChatChannel() != ChatMainChannel.Private) return;
        Chat.OpenFuncList(id, playerNameText);
        chatFunList?.ShowFunList(ChatTypeFunc.Private, id, playerNameText, sex, danceName, headPhoto, severName);
    }
}
