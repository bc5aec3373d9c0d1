using System.Numerics;
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Google.Protobuf;
using Message;
using protocol;
using Achievements = protocol.ProtoclAchievement.SendCallback;
using Tasks = protocol.ProtoclTask.SendCallback;

namespace Encore;

/// <summary>
/// The toast that slides in at the top to say a task or an achievement is done and can be claimed ("恭喜完成…");
/// a tap opens the task window or the achievement window. It keeps one pending task tip and one pending achievement
/// tip and shows them only when a screen that allows it asks (home, chapter select) and no tutorial guide runs: the
/// task tip first, the achievement tip when the task toast leaves, three seconds later.
/// </summary>
public sealed class TopTaskTipsPanel : UIDialog
{
    public const string DoneText = "恭喜完成{0}";
    // The toast stops just under the screens' top bars (150 high): higher, it covered the home's level bar and its
    // gold counter.
    public const float ShownY = -216, SlideSeconds = 0.5f, StaySeconds = 3f;

    /// <summary>The function-open row whose level unlocks the achievements.</summary>
    public const int AchievementUnlockRow = 7;

    private static readonly PerRuntime<Holder> s_instance = PerRuntime.Of<Holder>();

    private sealed class Holder
    {
        public TopTaskTipsPanel? Instance;
    }

    public static TopTaskTipsPanel? Instance => s_instance.Value!.Instance;

    private ButtonPointer_Home? m_TaskGoto, m_AchieveGoto;
    private Text? m_Text_TaskTitle, m_Text_AchieveTitle;
    private RectTransform? m_TaskTips, m_AchieveTips;
    private Image? m_Image_Icon;

    public int m_AchieveID { get; private set; }
    public QuestInfo? m_TipsQuestInfo { get; private set; }
    public bool m_ShowTaskTips { get; private set; }

    /// <summary>The title shown last on each toast.</summary>
    public string TaskTitle => m_Text_TaskTitle?.Content ?? "";
    public string AchieveTitle => m_Text_AchieveTitle?.Content ?? "";

    /// <summary>Whether the task toast or the achievement toast stands in view now.</summary>
    public bool TaskShown => m_TaskTips is { } r && r.AnchoredPosition.Y <= ShownY + 1 && Node.ActiveInHierarchy;
    public bool AchieveShown => m_AchieveTips is { } r && r.AnchoredPosition.Y <= ShownY + 1 && Node.ActiveInHierarchy;

    protected override void Awake()
    {
        s_instance.Value!.Instance = this;
        base.Awake();
    }

    protected override void InitUIComponent()
    {
        m_TaskGoto = _GetComponent<ButtonPointer_Home>("_TaskTips/_Goto_Button");
        m_Text_TaskTitle = _GetComponent<Text>("_TaskTips/_Text_TaskTitle");
        m_TaskTips = _GetComponent<RectTransform>("_TaskTips");
        m_AchieveGoto = _GetComponent<ButtonPointer_Home>("_AchieveTips/_Goto_Button");
        m_Text_AchieveTitle = _GetComponent<Text>("_AchieveTips/_Text_AchieveTitle");
        m_AchieveTips = _GetComponent<RectTransform>("_AchieveTips");
        m_Image_Icon = _GetComponent<Image>("_AchieveTips/_Image_Icon");
    }

    protected override void RegisterUIEvent()
    {
        Tasks.RefreshTaskTipsEvent += ShowTaskTips;
        Achievements.RefreshAchieveTipsEvent += ShowAchieveTips;
        Tasks.OpenTopTipsEvent += ShowThisUI;
        m_TaskGoto!.OnButtonPointerClick += OnClickTask;
        m_AchieveGoto!.OnButtonPointerClick += OnClickGoToAchieve;
    }

    protected override void UnRegisterUIEvent()
    {
        Tasks.RefreshTaskTipsEvent -= ShowTaskTips;
        Achievements.RefreshAchieveTipsEvent -= ShowAchieveTips;
        Tasks.OpenTopTipsEvent -= ShowThisUI;
        if (m_TaskGoto is not null) m_TaskGoto.OnButtonPointerClick -= OnClickTask;
        if (m_AchieveGoto is not null) m_AchieveGoto.OnButtonPointerClick -= OnClickGoToAchieve;
        if (Instance == this) s_instance.Value!.Instance = null;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Tasks.OnBattleEvent += OpenTaskUI;
        Achievements.OnBattleEvent += OpenAchievement;
    }

    protected override void OnDisable()
    {
        Tasks.OnBattleEvent -= OpenTaskUI;
        Achievements.OnBattleEvent -= OpenAchievement;
        base.OnDisable();
    }

    /// <summary>Records a task tip, replacing any still pending.</summary>
    public void ShowTaskTips(QuestInfo info)
    {
        m_ShowTaskTips = true;
        m_TipsQuestInfo = info;
    }

    /// <summary>Records the first achievement of a push, replacing any still pending; the others are dropped.</summary>
    public void ShowAchieveTips(List<int> achieveID)
    {
        if (achieveID.Count > 0) m_AchieveID = achieveID[0];
    }

    public void ShowThisUI(bool isOpen) => Node.SetActive(isOpen);

    private static bool GuideRunning => UiLinks.Guide() is { } g && (g.IsGuide || g.IsFunctionGuide);

    private static string Done(string name) =>
        Tasks.Fill(LocalizationString.GetLocalizationString(DoneText), ["<color=#FFF799>" + LocalizationString.GetLocalizationString(name) + "</color>"]);

    /// <summary>
    /// Shows what is pending: a task tip still claimable slides in and leaves after three seconds, then the achievement
    /// tip; a task tip no longer claimable is dropped and the achievement tip goes on at once.
    /// </summary>
    public void ShowTaskTips()
    {
        if (GuideRunning) return;
        if (m_ShowTaskTips && m_TipsQuestInfo is { } quest)
        {
            m_ShowTaskTips = false;
            if (!Tasks.HasRewardGet(quest))
            {
                _ = ShowAchieveTips();
                return;
            }
            var tables = ItemDataManager.InstanceOrNull;
            if (tables?.ItemtaskTargetData.DataList.FirstOrDefault(t => t.id == quest.QuestId) is { } row && Tasks.Language(row.nameId) is { } name)
                m_Text_TaskTitle!.Content = Done(name);
            SlideIn(m_TaskTips!, () => _ = ShowAchieveTips());
            return;
        }
        _ = ShowAchieveTips();
    }

    public async Task ShowAchieveTips()
    {
        int need = ItemDataManager.InstanceOrNull?.ItemfunctionOpenData.DataList.FirstOrDefault(r => r.id == AchievementUnlockRow)?.needLevel ?? 0;
        int level = ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.Arrt?.Level ?? 0;
        if (level < need || !Achievements.HasRewardGet(m_AchieveID)) return;
        if (ItemDataManager.InstanceOrNull?.ItemachievementData.DataList.FirstOrDefault(a => a.id == m_AchieveID) is { } row)
        {
            Achievements.TipsOpenType = (PublicStruct.AchievementType)(byte)row.type;
            if (Tasks.Language(row.nameId) is { } name) m_Text_AchieveTitle!.Content = Done(name);
            await PublicTools.LoadSpriteByName(m_Image_Icon!, row.atlasName, row.iconName, false);
        }
        SlideIn(m_AchieveTips!, () => m_AchieveID = 0);
    }

    /// <summary>In to (0, <see cref="ShownY"/>) with an overshoot, and three seconds after it began, up out of the screen.</summary>
    private static void SlideIn(RectTransform toast, Action after)
    {
        Tweens.Kill(toast);
        Tweens.To(() => toast.AnchoredPosition.X, x => toast.AnchoredPosition = toast.AnchoredPosition with { X = x }, 0, SlideSeconds).SetTarget(toast);
        toast.TweenAnchoredMoveY(ShownY, SlideSeconds).SetEase(Ease.OutBack).SetTarget(toast);
        Tweens.Sequence().AppendInterval(StaySeconds).AppendCallback(() =>
        {
            toast.TweenAnchoredMoveY(Screen.Height, SlideSeconds).SetTarget(toast);
            after();
        }).SetTarget(toast);
    }

    /// <summary>The toast has asked for the quest list and opens the task window on its answer.</summary>
    private bool _askedTasks;

    public void OnClickTask(PointerEventData? e)
    {
        if (Tasks.m_HasTaskData)
        {
            UIManager.Instance?.ShowUIPanel(E_UItype.Task, true);
            return;
        }
        _askedTasks = true;
        ProtoclTask.ReceiveRequest.C2SGetAllQuest();
    }

    public void OnClickGoToAchieve(PointerEventData? e)
    {
        if (GuideRunning) return;
        Achievements.TipsOpenContentByType = true;
        ProtoclAchievement.ReceiveRequest.C2SGetAllAchimentInfos(MessageID.C2SGetAllAchimentInfos, new C2SGetAllAchimentInfos().ToByteArray());
    }

    /// <summary>
    /// The quest list the toast asked for has come while it is up: the task window opens. Lists other openers asked
    /// for open their own windows (the home's entry, the jump dispatcher), so the window is never opened twice.
    /// </summary>
    public void OpenTaskUI(MessageID id, IMessage message)
    {
        if (id != MessageID.S2CGetAllQuest || !_askedTasks) return;
        _askedTasks = false;
        UIManager.Instance?.ShowUIPanel(E_UItype.Task, true);
    }

    /// <summary>The achievement list: the home opens the achievement window on every one, so nothing more is done here.</summary>
    public void OpenAchievement(MessageID id, IMessage message) { }
}
