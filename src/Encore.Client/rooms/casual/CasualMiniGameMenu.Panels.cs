/*
 * Finds the menu's panels, toggles and buttons, routes their input, and sends the answers to the
 * server. Buttons reach ButtonPointEvent by node name, and toggles reach OnToggleValueChanged,
 * which stores the chosen hand. The Send calls for hand games take no arguments, so the shared
 * Games fields must be filled before them. Replies come back through two static events:
 * NetMessageEvent receives messages, RequestCallBack receives ids alone and reads the outcome from
 * Games. Both end in SetHUD, which finds a member's display through the wait room.
 */
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;
using protocol;
using Games = protocol.protocolMiniGame.SendCallback;
using Send = protocol.protocolMiniGame.ReceiveRequest;

namespace Encore.Client.Rooms.Casual;

/// <summary>
/// The wait room's casual games, on its child "GameRoot": the hand-game invitation and answer panels, the single
/// and couple action menus and the couple-action question; it turns the casual games' events into the displays over
/// the avatars, tips and the dolls' actions, and keeps the mask that blocks the player while its avatar acts.
/// </summary>
/// <remarks>
/// Created with the wait room (<see cref="instance"/> is the last one made) → started (buttons, toggles and the
/// casual games' events subscribed) → destroyed (all of them released). The hand fields start at scissors, as the
/// lit highlights do, so confirming without a touch sends the lit hand.
/// </remarks>
public sealed partial class CasualMiniGameMenu : UIDialog
{
    public const string ActionTweenId = "action";
    public const int MaskOffMilliseconds = 2000;
    public const int CameraWaitMilliseconds = 200;
    public const string HighlightName = "ef_caiquantishi";

    /// <summary>
    /// The order is a contract: 0 to 2 belong to the inviter's panel, 3 to 5 to the invited one,
    /// and index % 3 gives the hand. _toggles and playHandEffects use the same indices.
    /// </summary>
    private static readonly string[] ToggleNames =
        ["Toggle_Scissors", "Toggle_Punch", "Toggle_Bag", "Toggle_InvitedScissors", "Toggle_InvitedPunch", "Toggle_InvitedBag"];

    private EHandType applyHandType = EHandType.eScissors;
    private EHandType invitedHandType = EHandType.eScissors;
    private readonly Toggle?[] _toggles = new Toggle?[6];
    private readonly Node?[] playHandEffects = new Node?[6];
    /// <summary>
    /// Keeps the exact delegate beside its button, because each handler is a separate lambda and
    /// only that instance can be unsubscribed.
    /// </summary>
    private readonly List<(ButtonPointer Button, ButtonPointer.ButtonPointerDelegate Handler)> _buttons = new();
    private readonly List<(Toggle Toggle, Action<bool> Handler)> _toggleHandlers = new();
    private Node? applyPlayHandPanel, invitedPlayHandPanel, singleActionMenu, coupleActionMenu, m_InvitedPanel;
    private Image? m_Image_Mask;
    private Text? m_Text_Tip, m_ActionText_Tip;
    private ICasualWaitRoom? uiWaitRoomPanel;
    private ButtonPointer? _cancel;

    public EHandType ApplyHand => applyHandType;
    public EHandType InvitedHand => invitedHandType;
    public Image? Mask => m_Image_Mask;

    /// <summary>The wait room this menu plays in; found on the parent when it is created, or given by a test.</summary>
    public ICasualWaitRoom? WaitRoom { get => uiWaitRoomPanel; set => uiWaitRoomPanel = value; }

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    protected override void InitUIComponent()
    {
        var hand = Node.Find("PlayHandRoot");
        applyPlayHandPanel = hand?.Find("Image_applyHandPanel");
        invitedPlayHandPanel = hand?.Find("Image_invitedHandPanel");
        for (int i = 0; i < 6; i++)
        {
            // The two panels name their toggle groups differently, so the index also chooses the
            // path.
            var group = i < 3 ? "Image_applyHandPanel/ToggleGroup/" : "Image_invitedHandPanel/ToggleGroup_Invited/";
            var node = hand?.Find(group + ToggleNames[i]);
            _toggles[i] = node?.GetComponent<Toggle>();
            playHandEffects[i] = node?.Find(HighlightName);
        }
        m_Text_Tip = hand?.Find("Image_invitedHandPanel/_Text_Tip")?.GetComponent<Text>();
        singleActionMenu = Node.Find("ActionRoot/SingleActionMenu");
        coupleActionMenu = Node.Find("ActionRoot/CoupleActionMenu");
        m_InvitedPanel = Node.Find("InvitedPanel");
        m_ActionText_Tip = m_InvitedPanel?.Find("Text_Title")?.GetComponent<Text>();
        // The mask and the cancel button hang under the parent's GameCancle, outside this menu's
        // own node, hence the search from the parent.
        m_Image_Mask = Node.Parent?.Find("GameCancle/_Image_Mask")?.GetComponent<Image>();
        _cancel = Node.Parent?.Find("GameCancle/Button_Cancel")?.GetComponent<ButtonPointer>();
        // A room assigned beforehand is kept; the parent is searched only when none is set.
        uiWaitRoomPanel ??= Node.Parent?.GetComponent<ICasualWaitRoom>();
        // All highlights go dark first, whatever the template stored, then scissors is lit on each
        // panel to match the starting values of the two hand fields.
        foreach (var effect in playHandEffects) effect?.SetActive(false);
        playHandEffects[0]?.SetActive(true);
        playHandEffects[3]?.SetActive(true);
    }

    /// <summary>
    /// The last part of each path is the node name that ButtonPointEvent switches on, so a renamed
    /// button needs its case changed too.
    /// </summary>
    private static readonly string[] ButtonPaths =
    [
        "PlayHandRoot/Image_applyHandPanel/Button_Ensure", "PlayHandRoot/Image_applyHandPanel/Button_Close",
        "PlayHandRoot/Image_invitedHandPanel/Button_InvitedEnsure", "PlayHandRoot/Image_invitedHandPanel/Button_InvitedRefuse",
        "PlayHandRoot/Image_invitedHandPanel/Button_InvitedClose",
        "ActionRoot/SingleActionMenu/_Button_SingleClose", "ActionRoot/CoupleActionMenu/_Button_CoupleClose",
        "InvitedPanel/Button_OK", "InvitedPanel/Button_Cancel",
    ];

    protected override void RegisterUIEvent()
    {
        foreach (var path in ButtonPaths)
        {
            // A path that leads to no button is skipped, and the other buttons still work.
            if (Node.Find(path)?.GetComponent<ButtonPointer>() is not { } button) continue;
            // The name is captured at registration, so renaming the node later does not change
            // which case runs.
            string name = button.Node.Name;
            ButtonPointer.ButtonPointerDelegate handler = _ => ButtonPointEvent(name);
            button.OnButtonPointerClick += handler;
            _buttons.Add((button, handler));
        }
        foreach (var toggle in _toggles)
        {
            if (toggle is null) continue;
            // Each pass captures its own toggle. Switching on enlarges it and stores the hand;
            // switching off only restores the size, so the hand stays until another toggle is
            // turned on.
            Action<bool> handler = on =>
            {
                if (on) OnToggleValueChanged(toggle);
                else toggle.Node.LocalScale = Vector3.One;
            };
            toggle.OnValueChanged.AddListener(handler);
            _toggleHandlers.Add((toggle, handler));
        }
        // This button shares the name Button_Cancel with the one in InvitedPanel, but has its own
        // handler and does not pass through ButtonPointEvent.
        if (_cancel is { } cancel) cancel.OnButtonPointerClick += EndOwnCoupleAction;
        Games.OnMiniGameEvent += NetMessageEvent;
        Games.MiniGameCallback += RequestCallBack;
    }

    // The room's cancel button ends the player's own couple action (274); it shows while that action runs.
    private static void EndOwnCoupleAction(Engine.Ui.Events.PointerEventData _) => Send.C2S_EndCoupleAction();

    private void ShowCancel(bool on) => _cancel?.Node.SetActive(on);

    protected override void UnRegisterUIEvent()
    {
        if (_cancel is { } cancel) cancel.OnButtonPointerClick -= EndOwnCoupleAction;
        foreach (var (button, handler) in _buttons) button.OnButtonPointerClick -= handler;
        _buttons.Clear();
        foreach (var (toggle, handler) in _toggleHandlers) toggle.OnValueChanged.RemoveListener(handler);
        _toggleHandlers.Clear();
        // These events are static and outlive the menu; left subscribed, they would keep it
        // referenced and go on calling it after its end.
        Games.OnMiniGameEvent -= NetMessageEvent;
        Games.MiniGameCallback -= RequestCallBack;
        // Cleared only if it still points here, so a menu created later keeps its place when an
        // older one goes.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void OnToggleValueChanged(Toggle toggle)
    {
        toggle.Node.LocalScale = new Vector3(1.1f);
        // Toggle_InvitedPunch is index 4: 4 % 3 = 1 gives ePunch, and 4 is not below 3, so it goes
        // to invitedHandType. An unknown name changes the scale and nothing else.
        int index = Array.IndexOf(ToggleNames, toggle.Node.Name);
        if (index < 0) return;
        var hand = (index % 3) switch { 0 => EHandType.eScissors, 1 => EHandType.ePunch, _ => EHandType.eBag };
        if (index < 3) applyHandType = hand;
        else invitedHandType = hand;
        SetPlayHandEffect(index);
    }

    /// <summary>Only one of the six highlights is lit afterwards, across both panels.</summary>
    public void SetPlayHandEffect(int index)
    {
        foreach (var effect in playHandEffects)
            if (effect is { ActiveSelf: true }) effect.SetActive(false);
        // An index outside 0 to 5 leaves all highlights dark.
        if (index is >= 0 and < 6) playHandEffects[index]?.SetActive(true);
    }

    public void ButtonPointEvent(string button)
    {
        switch (button)
        {
            case "Button_Ensure":
                // Set before sending, since the request carries no hand of its own.
                Games.ApplyHandType = (int)applyHandType;
                Send.C2S_InvitePlayHand();
                SetHandSelectedHUD(applyHandType, EGameStateType.eApplyWait);
                applyPlayHandPanel?.SetActive(false);
                break;
            case "Button_Close":
                applyPlayHandPanel?.SetActive(false);
                break;
            case "Button_InvitedEnsure":
                // Result must be in place before HandleApplyPlayHand sends the answer: 1 accepts.
                // Refusing and closing both send 0, so closing the panel still answers the
                // inviter.
                Games.Result = 1;
                SetHandSelectedHUD(invitedHandType, EGameStateType.eInvitedWait);
                HandleApplyPlayHand();
                break;
            case "Button_InvitedRefuse":
            case "Button_InvitedClose":
                Games.Result = 0;
                HandleApplyPlayHand();
                break;
            case "_Button_SingleClose":
                singleActionMenu?.SetActive(false);
                break;
            case "_Button_CoupleClose":
                coupleActionMenu?.SetActive(false);
                break;
            case "Button_OK":
                // 1 accepts the couple action and 0 declines it; the question is hidden either
                // way, without waiting for a reply.
                HandleCoupleAction(1);
                m_InvitedPanel?.SetActive(false);
                break;
            case "Button_Cancel":
                HandleCoupleAction(0);
                m_InvitedPanel?.SetActive(false);
                break;
        }
    }

    public void HandleApplyPlayHand()
    {
        invitedPlayHandPanel?.SetActive(false);
        // The hand is written on a refusal too, with whatever toggle was last chosen or scissors
        // if none was.
        Games.InvitedHandType = (int)invitedHandType;
        Send.C2S_HandleApplyPlayHand();
    }

    public void HandleCoupleAction(int result)
    {
        Games.Result = result;
        Send.C2S_HandleCoupleActionInvite();
    }

    public void InvitePlayHand() => Send.C2S_InvitePlayHand();

    public void InviteCoupleAction(int actionId) => Send.C2S_InviteCoupleAction(actionId);

    /// <summary>The panels the game entry over an avatar opens.</summary>
    public void ShowApplyPanel() => applyPlayHandPanel?.SetActive(true);

    public void ShowActionMenu(EActionType type) => (type == EActionType.E_Single ? singleActionMenu : coupleActionMenu)?.SetActive(true);

    /// <summary>Hides the first shown of the invitation panel, the answer panel, the single and the couple action menu.</summary>
    public void HideUI()
    {
        // One call closes one panel, in this order: with the invitation panel and the single menu
        // both open, the first call hides the former and the second the latter. The couple-action
        // question is not in the list.
        foreach (var panel in new[] { applyPlayHandPanel, invitedPlayHandPanel, singleActionMenu, coupleActionMenu })
            if (panel is { ActiveSelf: true })
            {
                panel.SetActive(false);
                return;
            }
    }

    private static long SelfId => protocolMiniGame.SelfId;

    private static string Name(long playerId) => protocolMiniGame.ShownName(protocolMiniGame.MemberName(playerId));

    public void SetHUD(long playerId, EGameType type, int value, EGameStateType state)
    {
        // A member without a display in the room, or a menu without a room, is passed over
        // silently.
        if (uiWaitRoomPanel?.StateHud(playerId) is not { } hud) return;
        // The state matters for hands only; a dice display takes just the value.
        if (type == EGameType.ePlayHand) hud.SetHandSprite((EHandType)value, state);
        else hud.SetDiceSprite(value);
    }

    public void SetHandSelectedHUD(EHandType hand, EGameStateType state) => SetHUD(SelfId, EGameType.ePlayHand, (int)hand, state);

    /// <summary>
    /// Clearing works by sending eCancle to the player's own display, with 0 filling the unused
    /// hand.
    /// </summary>
    public void CloseHUD() => SetHUD(SelfId, EGameType.ePlayHand, 0, EGameStateType.eCancle);

    public void SetInviterName(long id)
    {
        if (m_Text_Tip is { } tip) tip.Content = LocalizationString.GetLocalizationString("是否接受{0}的{1}邀请?", [Name(id), LocalizationString.GetLocalizationString("猜拳")]);
    }

    public void RequestCallBack(MessageID id)
    {
        switch (id)
        {
            // The guarded case must come first: a successful invitation shows the waiting hand and
            // a tip, while a failed one falls to the plain case below and clears the display.
            case MessageID.S2CInvitePlayHand when Games.IsSuccess:
                SetHUD(SelfId, EGameType.ePlayHand, Games.ApplyHandType, EGameStateType.eApplyWait);
                TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("对{0}发出{1}邀请", [Name(Games.InvitedPlayerId), LocalizationString.GetLocalizationString("猜拳")]));
                break;
            case MessageID.S2CInvitePlayHand:
            case MessageID.S2CSyncPlayHandResult:
                CloseHUD();
                break;
            case MessageID.S2CInviteCoupleAction:
                coupleActionMenu?.SetActive(false);
                break;
        }
    }
}
