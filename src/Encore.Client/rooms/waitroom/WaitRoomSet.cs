/*
 * Drives the wait room's settings dialog, the pop-ups that sit on a seat and the side dialogs that
 * scale open. The settings dialog is filled by Show(string), filters typed digits through a
 * validator, and on OK raises RoomLockState and sends the request before hiding. Each seat pop-up
 * registers itself as the current instance in InitUIComponent, so its static Show and HideUI do
 * nothing before that has run. Callers hand the pop-ups and the seat dialog their actions as
 * delegates; a button runs the stored action and then closes. The two base classes own the tweens,
 * and each stops the running tween before it starts another.
 */
using System.Globalization;
using System.Numerics;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Message;
using Hall = protocol.ProtoclLobbyRoom.SendCallback;
using Requests = protocol.ProtoclLobbyWaitRoom.ReceiveRequest;

namespace Encore;

/// <summary>
/// The host's room settings: a new name and an open room or a four-digit password. The room's shown name and lock
/// follow the server's answer, so nothing is written locally on OK.
/// </summary>
public sealed class WaitRoomSet : UIDialog, IWaitRoomDialog
{
    /// <summary>
    /// Serves as the input's character limit, as the length OK accepts, and as the test for whether
    /// the room counts as locked, so these change together.
    /// </summary>
    public const int PasswordLength = 4;

    /// <summary>
    /// Holds the subscriber list inside the PerRuntime value instead of in a plain static field;
    /// the RoomLockState accessors below forward to it.
    /// </summary>
    private sealed class Events { public Action<bool>? RoomLockState; }

    private static readonly PerRuntime<Events> s_events = PerRuntime.Of<Events>();

    /// <summary>Whether the room now has a password; raised on OK before the server answers.</summary>
    public static event Action<bool>? RoomLockState { add => s_events.Value!.RoomLockState += value; remove => s_events.Value!.RoomLockState -= value; }

    private InputField? mInput_RoomName;
    private InputField? mInput_RoomPassword;
    private Button? mButton_OK;
    private ButtonPointer? mButtonPointer_RandomName;
    private ButtonPointer? mButtonPointer_RandomPassword;
    private ButtonPointer? mButtonPointer_Close;
    private LeisureRoomBriefInfo? m_RoomInfo;
    private bool _wired;

    public EWaitRoomDialogType DialogType => EWaitRoomDialogType.eRoomSet;

    public string RoomNameText => mInput_RoomName?.Content ?? "";

    public string PasswordText => mInput_RoomPassword?.Content ?? "";

    /// <summary>
    /// Looks up the controls by path under this node. A child that is not found leaves its field
    /// null, and the wiring and text code then skips that control, so renaming a node silently
    /// turns its function off.
    /// </summary>
    protected override void InitUIComponent()
    {
        Node.SetActive(false);
        mInput_RoomName = Node.Find("RoomSetBG/Input_RoomName/InputField")?.GetComponent<InputField>();
        mInput_RoomPassword = Node.Find("RoomSetBG/Input_RoomPassword/InputField")?.GetComponent<InputField>();
        mButton_OK = Node.Find("RoomSetBG/Button_OK")?.GetComponent<Button>();
        mButtonPointer_RandomName = Node.Find("RoomSetBG/Input_RoomName/ButtonPointer_RandomName")?.GetComponent<ButtonPointer>();
        mButtonPointer_RandomPassword = Node.Find("RoomSetBG/Input_RoomPassword/ButtonPointer_RandomPassword")?.GetComponent<ButtonPointer>();
        mButtonPointer_Close = Node.Find("RoomSetBG/Button_Close")?.GetComponent<ButtonPointer>();
        if (mInput_RoomName is not null) mInput_RoomName.ContentType = InputContentType.Name;
        // Four digits and no more: a longer one would be sent and refused with the lock sign already changed.
        if (mInput_RoomPassword is not null) mInput_RoomPassword.CharacterLimit = PasswordLength;
        // RegisterUIEvent gives this button no handler, so it is kept out of sight.
        mButtonPointer_RandomName?.Node.SetActive(false);
    }

    protected override void RegisterUIEvent()
    {
        // A second pass would add the same handlers again, and one click would then run them
        // twice.
        if (_wired) return;
        _wired = true;
        if (mButtonPointer_Close is not null) mButtonPointer_Close.OnButtonPointerClick += OnClick_CloseBtn;
        mButton_OK?.OnClick.AddListener(ButtonOK);
        if (mButtonPointer_RandomPassword is not null) mButtonPointer_RandomPassword.OnButtonPointerClick += RandomPassword;
        // The field asks this method about each typed character, which is how the password stays
        // numeric before OK reads it.
        if (mInput_RoomPassword is not null) mInput_RoomPassword.Validator = OnValidateInputPsd;
    }

    protected override void UnRegisterUIEvent()
    {
        if (mButtonPointer_Close is not null) mButtonPointer_Close.OnButtonPointerClick -= OnClick_CloseBtn;
        mButton_OK?.OnClick.RemoveListener(ButtonOK);
        if (mButtonPointer_RandomPassword is not null) mButtonPointer_RandomPassword.OnButtonPointerClick -= RandomPassword;
        if (mInput_RoomPassword is not null) mInput_RoomPassword.Validator = null;
    }

    /// <summary>
    /// Only stores the room for GetDefRoom; the fields of this dialog are filled from
    /// Hall.CurrentRoom and the name given to Show.
    /// </summary>
    public void SetDefRoom(LeisureRoomBriefInfo? room) => m_RoomInfo = room;

    public LeisureRoomBriefInfo? GetDefRoom() => m_RoomInfo;

    /// <summary>Opens with the room's password (when it has one) and the name as the room's header shows it.</summary>
    public void Show(string oldRoomName)
    {
        Show();
        // 0 stands for no password, the same value ButtonOK sends for an empty field, so an open
        // room shows an empty box and not "0".
        int password = Hall.CurrentRoom?.PassWorld ?? 0;
        mInput_RoomPassword?.SetContentWithoutNotify(password != 0 ? password.ToString(CultureInfo.InvariantCulture) : "");
        mInput_RoomName?.SetContentWithoutNotify(Hall.CurrentRoom?.RoomName ?? "");
        mInput_RoomName?.SetContentWithoutNotify(oldRoomName);
    }

    public override void Show() => Node.SetActive(true);

    public override void Hide() => Node.SetActive(false);

    /// <summary>
    /// The upper bound of Next is exclusive, so the result runs from 1000 to 9998: always four
    /// digits and never a leading 0, as the validator demands of typed input.
    /// </summary>
    private void RandomPassword(PointerEventData e) =>
        mInput_RoomPassword!.Content = Random.Shared.Next(1000, 9999).ToString(CultureInfo.InvariantCulture);

    /// <summary>Digits only, and not a 0 first (a password has four digits).</summary>
    public int OnValidateInputPsd(string text, int charIndex, int addedChar)
    {
        // The password travels as an int, which cannot keep a leading zero: "0123" would be sent
        // as 123 and come back as a three-digit text. Returning 0 drops the character.
        if (addedChar == '0' && charIndex == 0)
        {
            MessageBox.Show(LocalizationString.GetLocalizationString("首位输入不能为0"));
            return 0;
        }
        // An accepted character is returned unchanged: '7' gives '7', while 'a' or '-' gives 0 and
        // is not entered.
        return addedChar is >= '0' and <= '9' ? addedChar : 0;
    }

    /// <summary>
    /// Reads the field once and decides by its length: empty means an open room, one to three
    /// digits are refused with the dialog left open, four mean a locked room. For "4821" the event
    /// carries true and the request 4821; for an empty field they carry false and 0.
    /// </summary>
    public void ButtonOK()
    {
        string password = PasswordText;
        if (password.Length is >= 1 and < PasswordLength)
        {
            MessageBox.Show(LocalizationString.GetLocalizationString("请设置4位数密码"));
            return;
        }
        // Subscribers hear of the lock state before the request goes out; a refused length has
        // already returned, so they are not told about it.
        s_events.Value!.RoomLockState?.Invoke(password.Length == PasswordLength);
        // NumberStyles.None admits digits only, without signs or spaces. Text that does not parse,
        // such as an empty field, becomes 0.
        int parsed = int.TryParse(password, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
        Requests.C2S_ChangeRoomNamePassWord(new C2SChangeRoomNamePassWord { RoomName = RoomNameText, PassWord = parsed });
        Hide();
    }

    public void OnClick_CloseBtn(PointerEventData e) => Hide();
}

/// <summary>What both seat pop-ups share: they sit on the tapped seat, grow open and shrink shut, and run an action once.</summary>
public abstract class WaitRoomSeatPopup : UIDialog
{
    /// <summary>
    /// Offset from the seat the pop-up is parented to, in the seat's local space.
    /// </summary>
    public static readonly Vector3 _Pos = new(12, 0, 0);
    public const float TweenSeconds = 0.2f;

    /// <summary>
    /// Moves the one pop-up instance onto the given seat and restarts its opening. Subclasses call
    /// this first and then set their texts and actions, so whatever the previous seat left behind
    /// is replaced.
    /// </summary>
    protected void OpenAt(Engine.Nodes.Node parent)
    {
        // Passing false keeps the local transform and not the world one; the position set next is
        // therefore relative to the new seat.
        Node.SetParent(parent, false);
        Node.LocalPosition = _Pos;
        Node.SetSiblingIndex(1);
        Node.SetActive(true);
        // A shrink still running from the last Hide would go on changing the scale during the new
        // opening, so it is stopped before the width is set to 0.
        Tweens.Kill(Node);
        Node.LocalScale = new Vector3(0, 1, 1);
        Node.TweenScale(Vector3.One, TweenSeconds);
    }

    /// <summary>Shut: the width shrinks to 0; the pop-up stays on its seat until the next opening.</summary>
    public override void Hide()
    {
        Tweens.Kill(Node);
        // Only X shrinks, which matches the (0, 1, 1) scale OpenAt starts from.
        Node.TweenScaleX(0f, TweenSeconds);
    }

    protected void WireHideButton()
    {
        // The hide button is optional; without it the pop-up closes only through its action
        // buttons or HideUI.
        if (Node.Find("_HideButton") is not { } hide) return;
        hide.LocalScale = Vector3.One;
        if (hide.GetComponent<Image>() is { } image)
        {
            // The image stays enabled but is drawn with zero alpha and no centre, so nothing of it
            // is visible.
            image.Enabled = true;
            image.FillCenter = false;
            image.Color = new Engine.Rendering.Color(0, 0, 0, 0);
        }
        // A click counts only at full width. While the pop-up grows or shrinks, say at X = 0.5, it
        // is ignored, so a half-open pop-up cannot be shut this way. The opening tween has to end
        // on exactly 1 for this test to pass.
        if (hide.GetComponent<ButtonPointer>() is { } button)
            button.OnButtonPointerClick += _ => { if (Node.LocalScale.X == 1f) Hide(); };
    }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }
}

/// <summary>The two-button seat pop-up: "_Button_Lock" runs the first action, "_Button_Invitation" the second.</summary>
public sealed class WaitRoomLockItemAction : WaitRoomSeatPopup
{
    private static readonly PerRuntime<Holder> s_instance = PerRuntime.Of<Holder>();

    private sealed class Holder { public WaitRoomLockItemAction? Value; }

    /// <summary>
    /// Null until a pop-up of this type has run InitUIComponent; if several do, the last one is
    /// used.
    /// </summary>
    public static WaitRoomLockItemAction? _instacne => s_instance.Value!.Value;

    private Action? _LockItem, _invitation;
    private Text? _text1, _text2;

    protected override void InitUIComponent()
    {
        s_instance.Value!.Value = this;
        _text1 = Node.Find("_Button_Lock/Text")?.GetComponent<Text>();
        _text2 = Node.Find("_Button_Invitation/Text")?.GetComponent<Text>();
        if (Node.Find("_Button_Lock")?.GetComponent<ButtonPointer>() is { } first) first.OnButtonPointerClick += _ => Run(ref _LockItem);
        if (Node.Find("_Button_Invitation")?.GetComponent<ButtonPointer>() is { } second) second.OnButtonPointerClick += _ => Run(ref _invitation);
        WireHideButton();
        // Starts at zero width, so the pop-up takes no visible room before its first opening.
        Node.LocalScale = new Vector3(0, 1, 1);
    }

    /// <summary>
    /// Takes the field by reference so that both buttons share one path. The delegate is copied
    /// first because the parameter is one of the two fields cleared on the next line. Clearing both
    /// before the call means a further click on either button during the shrink finds null and only
    /// calls Hide again.
    /// </summary>
    private void Run(ref Action? action)
    {
        var run = action;
        _LockItem = _invitation = null;
        run?.Invoke();
        Hide();
    }

    /// <summary>
    /// Opens the shared pop-up on a seat with its two labels and actions. Closing it without a
    /// choice leaves the actions stored until the next call here replaces them.
    /// </summary>
    public static void Show(Engine.Nodes.Node parent, string text1, string text2, Action first, Action second)
    {
        if (_instacne is not { } popup) return;
        popup.OpenAt(parent);
        if (popup._text1 is not null) popup._text1.Content = text1;
        if (popup._text2 is not null) popup._text2.Content = text2;
        popup._LockItem = first;
        popup._invitation = second;
    }

    public static void HideUI() => _instacne?.Hide();
}

/// <summary>The one-button seat pop-up.</summary>
public sealed class WaitRoomUnLockItemAction : WaitRoomSeatPopup
{
    private static readonly PerRuntime<Holder> s_instance = PerRuntime.Of<Holder>();

    private sealed class Holder { public WaitRoomUnLockItemAction? Value; }

    public static WaitRoomUnLockItemAction? _instacne => s_instance.Value!.Value;

    private Action? _UnLockItem;
    private Text? _Title;

    protected override void InitUIComponent()
    {
        s_instance.Value!.Value = this;
        _Title = Node.Find("_Button_UnLock/Text")?.GetComponent<Text>();
        if (Node.Find("_Button_UnLock")?.GetComponent<ButtonPointer>() is { } button)
            button.OnButtonPointerClick += _ =>
            {
                // Emptied before it is invoked, so a second click while the pop-up shrinks does
                // not run the action again.
                var run = _UnLockItem;
                _UnLockItem = null;
                run?.Invoke();
                Hide();
            };
        WireHideButton();
        Node.LocalScale = new Vector3(0, 1, 1);
    }

    public static void Show(Engine.Nodes.Node parent, string title, Action unlockItem)
    {
        if (_instacne is not { } popup) return;
        popup.OpenAt(parent);
        if (popup._Title is not null) popup._Title.Content = title;
        popup._UnLockItem = unlockItem;
    }

    public static void HideUI() => _instacne?.Hide();
}

/// <summary>A side dialog that grows open and shrinks shut over 0.25 s, staying active.</summary>
public abstract class WaitRoomScaledDialog : UIDialog, IWaitRoomDialog
{
    public const float TweenSeconds = 0.25f;

    protected LeisureRoomBriefInfo? m_RoomInfo;

    public abstract EWaitRoomDialogType DialogType { get; }

    public void SetDefRoom(LeisureRoomBriefInfo? room) => m_RoomInfo = room;

    public LeisureRoomBriefInfo? GetDefRoom() => m_RoomInfo;

    /// <summary>
    /// Grows from whatever scale the node has now: from zero after a full close, or from the
    /// middle, say 0.4, when it is reopened while still shrinking.
    /// </summary>
    public override void Show()
    {
        Node.SetActive(true);
        Tweens.Kill(Node);
        Node.TweenScale(Vector3.One, TweenSeconds);
    }

    public override void Hide()
    {
        Tweens.Kill(Node);
        // A dialog that is not active in the hierarchy gets its closed scale at once instead of a
        // tween, so the next Show still grows from zero.
        if (Node.ActiveInHierarchy) Node.TweenScale(Vector3.Zero, TweenSeconds);
        else Node.LocalScale = Vector3.Zero;
    }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }
}

/// <summary>The seat dialog for inviting to or closing a seat; no screen operation opens it.</summary>
public sealed class WaitRoomWatchInvitationPlayerSet : WaitRoomScaledDialog
{
    private Text? mText_Left, mText_Right, mText_Invitation;
    /// <summary>
    /// Kept after a click, unlike the one-shot actions of the seat pop-ups; SetDialog replaces
    /// them, and null makes a button only close the dialog.
    /// </summary>
    private Action? mInvitation, mClose;
    private EBattleItemType mBattleItemType;

    public override EWaitRoomDialogType DialogType => EWaitRoomDialogType.eWatchInvitationSet;

    protected override void InitUIComponent()
    {
        mText_Left = Node.Find("Button_InvitationPlayer/Text")?.GetComponent<Text>();
        mText_Right = Node.Find("Button_ClosePlayer/Text")?.GetComponent<Text>();
        mText_Invitation = Node.Find("Text_Invitation")?.GetComponent<Text>();
        if (Node.Find("Button_InvitationPlayer")?.GetComponent<ButtonPointer>() is { } left) left.OnButtonPointerClick += _ => { mInvitation?.Invoke(); Hide(); };
        if (Node.Find("Button_ClosePlayer")?.GetComponent<ButtonPointer>() is { } right) right.OnButtonPointerClick += _ => { mClose?.Invoke(); Hide(); };
        Node.LocalScale = Vector3.Zero;
    }

    /// <summary>
    /// Prepares labels and actions but does not open the dialog; Show does that. An occupied seat
    /// offers the add-friend and kick texts, an empty one the invite and close-seat texts, so the
    /// caller must pass actions that fit hasPlayer.
    /// </summary>
    public void SetDialog(int index, Action? invitation, Action? close, EBattleItemType battleItemType, bool hasPlayer)
    {
        mInvitation = invitation;
        mClose = close;
        mBattleItemType = battleItemType;
        static string L(string t) => LocalizationString.GetLocalizationString(t);
        if (mText_Left is not null) mText_Left.Content = L(hasPlayer ? "加为好友" : "邀请好友");
        if (mText_Right is not null) mText_Right.Content = L(hasPlayer ? "踢出房间" : "关闭位置");
        // The title joins the seat kind and the number as given: eWatch with index 2 reads "观战2",
        // any other kind "参战2".
        if (mText_Invitation is not null)
            mText_Invitation.Content = L(mBattleItemType == EBattleItemType.eWatch ? "观战" : "参战") + index.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The invitation dialog of the room; it only opens and closes.</summary>
public sealed class WaitRoomInvitationSet : WaitRoomScaledDialog
{
    public override EWaitRoomDialogType DialogType => EWaitRoomDialogType.eInvitationSet;

    /// <summary>
    /// Begins closed at zero scale, which the inherited Show grows from.
    /// </summary>
    protected override void InitUIComponent() => Node.LocalScale = Vector3.Zero;
}
