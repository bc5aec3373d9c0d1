using Encore.Client.Rooms.Casual;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Ui.Events;
using protocol;
using Games = protocol.protocolMiniGame.SendCallback;

namespace Encore;

/// <summary>
/// The game entry over a tapped doll: over the own doll the dice and the single actions, over another member's doll
/// the hand game and the couple actions. A press hides the entry and opens what it names.
/// </summary>
/// <remarks>
/// Created (its two buttons found; 300 ms later, once the wait room is under the UI root, the panels it opens) →
/// started (both buttons subscribed) → re-targeted and shown on each tap → destroyed (both released).
/// </remarks>
public sealed class WaitRoomGameHud : BaseHUD
{
    public const string SelfTemplate = "GameHudItemSelf";
    public const string OtherTemplate = "GameHudItemOther";
    public const string WaitTip = "请等待上次完成后再进行";
    public const int PanelLookupDelayMilliseconds = 300;
    private const string Room = "LobbyWaitRoomPanel(Clone)/GameRoot/";

    private ButtonPointer? m_button_GameOne, m_button_GameTwo;
    private Node? applyPlayHandPanel, invitedPlayHandPanel, singleActionMenu, coupleActionMenu;
    private HUDManager? m_HUDManager;

    protected override void InitUIComponent()
    {
        m_button_GameOne = Node.Find("_button_GameOne")?.GetComponent<ButtonPointer>();
        m_button_GameTwo = Node.Find("_button_GameTwo")?.GetComponent<ButtonPointer>();
        _ = FindPanels();
    }

    private async Task FindPanels()
    {
        await Runtime.Current.Delay(PanelLookupDelayMilliseconds);
        if (IsDestroyed) return;
        m_HUDManager = Node.Parent?.Parent?.GetComponent<HUDManager>();
        // The screen the HUD sits in first; the UI root's wait room as the screens place it otherwise.
        var menu = m_HUDManager?.Node.Find("GameRoot") ?? UIManager.Instance?.UIRoot?.Find(Room.TrimEnd('/'));
        applyPlayHandPanel = menu?.Find("PlayHandRoot/Image_applyHandPanel");
        invitedPlayHandPanel = menu?.Find("PlayHandRoot/Image_invitedHandPanel");
        singleActionMenu = menu?.Find("ActionRoot/SingleActionMenu");
        coupleActionMenu = menu?.Find("ActionRoot/CoupleActionMenu");
    }

    protected override void RegisterUIEvent()
    {
        if (m_button_GameOne is not null) m_button_GameOne.OnButtonPointerClick += OnButtonEnterClick;
        if (m_button_GameTwo is not null) m_button_GameTwo.OnButtonPointerClick += OnButtonEnterClick;
    }

    protected override void UnRegisterUIEvent()
    {
        if (m_button_GameOne is not null) m_button_GameOne.OnButtonPointerClick -= OnButtonEnterClick;
        if (m_button_GameTwo is not null) m_button_GameTwo.OnButtonPointerClick -= OnButtonEnterClick;
    }

    public void OnButtonEnterClick(PointerEventData e)
    {
        if (e.PointerPress is not { } pressed) return;
        OnButtonEnterClick(pressed);
    }

    /// <summary>The press of one of the two buttons (<paramref name="pressed"/> the button's node).</summary>
    public void OnButtonEnterClick(Node pressed)
    {
        Node.SetActive(false);
        bool self = pressed.Parent?.Name == SelfTemplate + HUDManager.CloneSuffix;
        bool one = pressed.Name == "_button_GameOne";
        switch (self, one)
        {
            case (true, true): BeginPlayDice(); break;
            case (true, false): OpenSingleActionPanel(); break;
            case (false, true): OpenPlayHandPanel(); break;
            default: OpenCoupleActionPanel(); break;
        }
    }

    /// <summary>One throw at a time: a second press before the last throw has shown gives the tip and sends nothing.</summary>
    public void BeginPlayDice()
    {
        if (!Games.IsCanDice)
        {
            TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString(WaitTip));
            return;
        }
        protocolMiniGame.ReceiveRequest.C2S_BeginPlayDice();
        Games.IsCanDice = false;
    }

    public void OpenSingleActionPanel()
    {
        singleActionMenu?.SetActive(true);
        Games.ActionType = EActionType.E_Single;
    }

    public void OpenPlayHandPanel() => applyPlayHandPanel?.SetActive(true);

    public void OpenCoupleActionPanel()
    {
        coupleActionMenu?.SetActive(true);
        Games.ActionType = EActionType.E_Couple;
    }

    /// <summary>The answer panel, kept for the screens that look it up through the entry.</summary>
    public Node? InvitedPlayHandPanel => invitedPlayHandPanel;
}
