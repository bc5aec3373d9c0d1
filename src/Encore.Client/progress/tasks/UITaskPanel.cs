/*
 * Runs the task window: which tab is shown, which dots and lock its buttons carry, and where the
 * player lands on leaving. A tab click stores the choice in the shared Tasks.m_CurrentTaskType and
 * calls ResetObject, which switches the areas and has the growth or daily list fill itself; Show
 * reads the same value, and Hide puts it back to growth. The dots and the daily lock are worked
 * out afresh from the shared red list and the player's level when their events fire. Back hides
 * the window first, then takes the tutorial, lobby room or ordinary exit.
 */
using Encore.Engine;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using protocol;
using Tasks = protocol.ProtoclTask.SendCallback;
using BigType = Encore.TaskStruct.TaskBigType;

namespace Encore;

/// <summary>
/// The task window: the growth, daily and challenge tabs on the right with their red dots and the daily tab's level
/// lock, one content area per tab, and the return button. The growth list (<see cref="TaskGrowthList"/>) and the
/// daily list (<see cref="TaskDailyList"/>) are components on the window's own node; the window tells them when to
/// fill themselves. Every opening starts on the growth tab unless the opener chose the daily one just before.
/// </summary>
public sealed class UITaskPanel : UIBasePanel
{
    /// <summary>
    /// The {0} is filled with the daily tab's needed level in OnClickLock, after the text has been
    /// localised.
    /// </summary>
    public const string LockTip = "需要角色等级达到<color=#eb29a0>{0}</color>级";

    /// <summary>The function-open row whose level unlocks the daily tab.</summary>
    public const int DailyUnlockRow = 5;

    /// <summary>
    /// Step number that Back adds to the guide's list, and looks for to tell whether the tutorial
    /// return has already been made.
    /// </summary>
    private const int GuideReturnStep = 1003;

    public override E_UItype UIType => E_UItype.Task;

    private ButtonPointer? m_Button_Return, m_Button_Growth, m_Button_Daily, m_Button_Challenge, m_Button_LockDaily;
    private Image? m_GrowthImage, m_DailyImage, m_ChallengeImage, m_GrowthRed, m_DailyRed, m_ChallengeRed;
    private Toggle? m_Daily_Toggle, m_Growth_Toggle;
    private Encore.Engine.Nodes.Node? m_Growth, m_Daily, m_Challenge;

    public TaskDailyList? m_DailyCtrl { get; private set; }
    public TaskGrowthList? m_GrowthCtrl { get; private set; }

    /// <summary>The logged-in player's record (its level gates the daily tab).</summary>
    public static PlayerData playerInfo => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo;

    protected override void InitUIComponent()
    {
        m_Button_Return = _GetComponent<ButtonPointer>("_TopMenu/_Button_Return");
        m_Button_Growth = _GetComponent<ButtonPointer>("_RightMenu/_Button_Growth");
        m_Button_Daily = _GetComponent<ButtonPointer>("_RightMenu/_Button_Daily");
        m_Button_Challenge = _GetComponent<ButtonPointer>("_RightMenu/_Button_Challenge");
        m_GrowthImage = _GetComponent<Image>("_RightMenu/_Button_Growth/Image_Select/_Image");
        m_DailyImage = _GetComponent<Image>("_RightMenu/_Button_Daily/Image_Select/_Image");
        m_ChallengeImage = _GetComponent<Image>("_RightMenu/_Button_Challenge/Image_Select/_Image");
        m_Daily_Toggle = _GetComponent<Toggle>("_RightMenu/_Button_Daily");
        m_Growth_Toggle = _GetComponent<Toggle>("_RightMenu/_Button_Growth");
        m_GrowthRed = _GetComponent<Image>("_RightMenu/_Button_Growth/_Image_Red");
        m_DailyRed = _GetComponent<Image>("_RightMenu/_Button_Daily/_Image_Red");
        m_ChallengeRed = _GetComponent<Image>("_RightMenu/_Button_Challenge/_Image_Red");
        m_Button_LockDaily = _GetComponent<ButtonPointer>("_RightMenu/_Button_Daily/_Button_Lock");
        m_Growth = Node.Find("_Growth");
        m_Daily = Node.Find("_Daily");
        m_Challenge = Node.Find("_Challenge");
        m_DailyCtrl = Node.GetComponent<TaskDailyList>();
        m_GrowthCtrl = Node.GetComponent<TaskGrowthList>();
        // Both lists are prepared here because ResetObject later calls straight into them.
        m_DailyCtrl?.EnsureCreated();
        m_GrowthCtrl?.EnsureCreated();
    }

    protected override void RegisterUIEvent()
    {
        // A missing button fails here, at registration; UnRegisterUIEvent accepts null, so it can
        // also run on a window that was never fully set up.
        m_Button_Growth!.OnButtonPointerClick += OnClickGrowth;
        m_Button_Daily!.OnButtonPointerClick += OnClickDaily;
        m_Button_Challenge!.OnButtonPointerClick += OnClickChallenge;
        m_Button_Return!.OnButtonPointerClick += OnClickBackBtn;
        m_Button_LockDaily!.OnButtonPointerClick += OnClickLock;
        Tasks.RefreshRedNoticeEvent += RefreshRedNotice;
    }

    protected override void UnRegisterUIEvent()
    {
        if (m_Button_Growth is not null) m_Button_Growth.OnButtonPointerClick -= OnClickGrowth;
        if (m_Button_Daily is not null) m_Button_Daily.OnButtonPointerClick -= OnClickDaily;
        if (m_Button_Challenge is not null) m_Button_Challenge.OnButtonPointerClick -= OnClickChallenge;
        if (m_Button_Return is not null) m_Button_Return.OnButtonPointerClick -= OnClickBackBtn;
        if (m_Button_LockDaily is not null) m_Button_LockDaily.OnButtonPointerClick -= OnClickLock;
        Tasks.RefreshRedNoticeEvent -= RefreshRedNotice;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Heard only while the window is enabled, so a level gained with it open lifts the lock at
        // once. Changes made while it was closed are picked up by the ShowLockDaily call in Show.
        ProtoclLogin.ClientCallBack.SendCallback.PlayerDataEvent += ShowLockDaily;
    }

    protected override void OnDisable()
    {
        ProtoclLogin.ClientCallBack.SendCallback.PlayerDataEvent -= ShowLockDaily;
        base.OnDisable();
    }

    public override void Show()
    {
        base.Show();
        // Only a running guide needs the return button, and ??= keeps a node that was registered
        // earlier.
        if (UiLinks.Guide().IsGuide || UiLinks.Guide().IsFunctionGuide)
            GuideTips.Instance.taskReturn ??= m_Button_Return!.Node;
        UIManager.Instance?.ShowNormalBg(PublicStruct.ImageBGType.ImageBGBlue);
        (Player.Instance.MainDoll as ArtistDoll)?.Show(false);
        // The red data is refreshed before RefreshRedNotice below reads m_RedList, so the dots do
        // not show the state of the last opening.
        Tasks.RefreshRedNoticeData();
        // Nothing in this class listens to the toggles, so setting one does not switch the
        // content; the ResetObject call below does that.
        if (Tasks.m_CurrentTaskType == BigType.eGrowth) m_Growth_Toggle!.IsOn = true;
        else m_Daily_Toggle!.IsOn = true;
        ResetObject(Tasks.m_CurrentTaskType);
        RefreshRedNotice();
        ShowLockDaily(playerInfo);
    }

    public override void Hide()
    {
        base.Hide();
        // Without this reset the last tab would carry over to the next opening. An opener that
        // wants the daily tab must therefore set the type after the window was hidden and before
        // Show.
        Tasks.m_CurrentTaskType = BigType.eGrowth;
    }

    /// <summary>The tutorial's way in: the growth tab.</summary>
    public void OpenGuidePage(BigType type)
    {
        // Growth is opened whatever type is passed, and m_CurrentTaskType is left as it was.
        ResetObject(BigType.eGrowth);
        m_Growth_Toggle!.IsOn = true;
    }

    /// <summary>Shows one tab's content and mark and fills its list; the challenge tab has no list.</summary>
    public void ResetObject(BigType type)
    {
        // All marks go off first, so each case only has to light its own. A type with no case
        // leaves the areas unchanged and no tab marked.
        foreach (var mark in new[] { m_GrowthImage, m_DailyImage, m_ChallengeImage }) mark?.Node.SetActive(false);
        switch (type)
        {
            case BigType.eGrowth:
                Areas(growth: true, daily: false, challenge: false);
                m_GrowthImage?.Node.SetActive(true);
                m_GrowthCtrl?.ShowGrowthPage();
                break;
            case BigType.eDaily:
                Areas(growth: false, daily: true, challenge: false);
                m_DailyImage?.Node.SetActive(true);
                m_DailyCtrl?.ShowDailyPage();
                break;
            case BigType.eChallege:
                Areas(growth: false, daily: false, challenge: true);
                m_ChallengeImage?.Node.SetActive(true);
                break;
        }
    }

    private void Areas(bool growth, bool daily, bool challenge)
    {
        m_Challenge?.SetActive(challenge);
        m_Daily?.SetActive(daily);
        m_Growth?.SetActive(growth);
    }

    public void OnClickGrowth(PointerEventData? e) => Select(BigType.eGrowth);

    public void OnClickDaily(PointerEventData? e) => Select(BigType.eDaily);

    public void OnClickChallenge(PointerEventData? e) => Select(BigType.eChallege);

    private void Select(BigType type)
    {
        // Stored so that a Show without a Hide in between comes back to the same tab.
        Tasks.m_CurrentTaskType = type;
        ResetObject(type);
    }

    /// <summary>The tab dots follow the task red list: 0 the growth tab, 1 the daily tab. A locked tab has no dot: its
    /// tasks cannot be reached yet, so nothing there calls the player.</summary>
    public void RefreshRedNotice()
    {
        Log.Info("---------RefreshRedNotice--------");
        // The red list holds plain numbers, hence the casts from the enum.
        m_GrowthRed?.Node.SetActive(Tasks.m_RedList.Contains((int)TaskStruct.TaskRedType.eGrowthRed));
        m_DailyRed?.Node.SetActive(Tasks.m_RedList.Contains((int)TaskStruct.TaskRedType.eDailyRed) && DailyUnlocked);
    }

    /// <summary>
    /// Missing attributes count as level 0 and a missing config row as need 0, so without the row
    /// the tab is open to everyone (0 &gt;= 0).
    /// </summary>
    private static bool DailyUnlocked => (playerInfo.Arrt?.Level ?? 0) >= DailyNeedLevel();

    /// <summary>The daily tab's level needed; 0 when the row is missing.</summary>
    public static int DailyNeedLevel() =>
        ItemDataManager.InstanceOrNull?.ItemfunctionOpenData.DataList.FirstOrDefault(r => r.id == DailyUnlockRow)?.needLevel ?? 0;

    /// <summary>Below the daily tab's level a cover lies over its button and answers with the level tip.</summary>
    public void ShowLockDaily(PlayerData? data)
    {
        // The level is read from playerInfo, not from the argument, which is there to fit the
        // event. With need 10, level 9 disables the button's image and shows the cover; level 10
        // does the reverse.
        int level = playerInfo.Arrt?.Level ?? 0, need = DailyNeedLevel();
        if (m_Button_Daily?.Node.GetComponent<Image>() is { } image) image.Enabled = level >= need;
        m_Button_LockDaily?.Node.SetActive(level < need);
        // The daily dot depends on the same level, so it has to be worked out again whenever the
        // lock may have changed.
        RefreshRedNotice();
    }

    private void OnClickLock(PointerEventData? e) =>
        TipsPanel.Instance?.ShowTip(Tasks.Fill(LocalizationString.GetLocalizationString(LockTip), [DailyNeedLevel().ToString(System.Globalization.CultureInfo.InvariantCulture)]));

    /// <summary>
    /// Back is started and not awaited, so the click returns at its first wait and the rest runs
    /// later.
    /// </summary>
    public void OnClickBackBtn(PointerEventData? e) => _ = Back();

    private async Task Back()
    {
        // Comes before every exit, including the early return below, and also resets the chosen
        // tab to growth.
        Hide();
        var ui = UIManager.Instance;
        var guide = Game.Instance?.GameGuideData;
        // The tutorial is tested first, so it takes precedence over the lobby room exit.
        if (guide is { IsGuide: true })
        {
            var tips = GuideTips.Instance;
            // Once the guide has this step, a further Back only hides the window, so the guide is
            // not moved on twice.
            if (tips.HasStep(GuideReturnStep)) return;
            tips.currentPageStepList.Add(new GuideStep { step = GuideReturnStep });
            tips.RemoveLayer(false);
            tips.SetGuideIndex(4, true);
            // The mask lies over the screen while the previous panel comes up, and is removed a
            // second later.
            ui?.ShowGuideMask(true);
            ui?.ShowUIPanel(ui.PopOpenUI());
            await Runtime.Current.Delay(1000);
            ui?.ShowGuideMask(false);
            return;
        }
        // With no UI manager this falls through to the last line, which then does nothing.
        if (UIWaitRoomPanel.IsLobbyFunction && ui is not null)
        {
            if (guide is not { IsFunctionGuide: true })
            {
                // Ordinary return to the room: the room panel is fetched and told which panel the
                // player comes from, and only then is the room server informed.
                var room = await ui.GetUIPanel<UIWaitRoomPanel>(E_UItype.LobbyWaitRoom);
                room?.BackLobbyPanel(EOpenPanelType.eMission);
                ProtoclLobbyWaitRoom.ReceiveRequest.C2S_SyncOpenFunction(0);
            }
            else
            {
                // A function guide leads home instead of back to the room. The stack of opened
                // panels is cleared first, so a later Back does not pop one from the room.
                ui.ClearPushPanel();
                ui.ShowUIPanel(E_UItype.Home);
                ExitWaitRoom();
                // Dropped once the room is left; otherwise the next Back would again take the
                // lobby branch.
                UIWaitRoomPanel.IsLobbyFunction = false;
            }
            return;
        }
        ui?.ShowUIPanel(ui.PopOpenUI(), true);
    }

    public void ExitWaitRoom() => ProtoclLobbyRoom.ReceiveRequest.C2S_LeaveLeisureRoom();
}
