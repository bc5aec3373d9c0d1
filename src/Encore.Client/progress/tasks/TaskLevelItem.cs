/*
 * Draws one group card of the growth list and plays the opening of a group the player has reached.
 * InitItem binds a config row to the card and takes a snapshot of its locked and open state from
 * the player's level and the shared task state; the refresh methods read that snapshot, so they
 * show nothing until it has run, and can then be called alone. CloseOpenImage fades the cover and,
 * when a function-open row names the card's level, reports it to the server and hands over to the
 * guide, through either a reward popup or the guide panel.
 */
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;
using Message;
using Google.Protobuf;
using Tasks = protocol.ProtoclTask.SendCallback;

namespace Encore;

/// <summary>
/// One level card of the growth tab: the level that opens the group and its caption, the padlock below that level,
/// the unlock cover of a reached but unopened group, the selection highlight, the red dot and the complete mark.
/// Locked → reached (cover) → open (after the tap) → complete (every recorded task claimed).
/// </summary>
public sealed class TaskLevelItem : UIDialog
{
    public static readonly Color LockedColour = new(130 / 255f, 142 / 255f, 169 / 255f);
    public static readonly Color OpenColour = new(68 / 255f, 118 / 255f, 231 / 255f);

    /// <summary>How long the guide panel may take to appear before the opening gives up waiting for it.</summary>
    public const int GuidePanelWaitMs = 5000;

    private Text? m_Text_Level, m_Text_Content, m_Text_lock;
    private Node? m_Image_lock, m_Image_Open, m_Image_ClickEffect;
    private Image? m_Image_Mask, m_Image_Red, m_Image_Complete, m_Image_bglock, m_Image_suo;
    private Outline? m_Text_LevelLine;

    public ButtonPointer? m_ButtonPointer { get; private set; }
    public Config.ItemtaskGroup.Data? m_CurrentData { get; private set; }
    /// <summary>
    /// Starts true, so a card that has not been bound to a group counts as locked.
    /// </summary>
    public bool m_IsLock { get; private set; } = true;
    public bool m_IsOpen { get; private set; }
    /// <summary>
    /// Copy of the group's needLevel, which CloseOpenImage uses to find the function-open row.
    /// </summary>
    public int level { get; private set; }

    protected override void InitUIComponent()
    {
        m_Text_Level = _GetComponent<Text>("_Text_Level");
        m_Text_Content = _GetComponent<Text>("_Text_Content");
        m_Image_lock = Node.Find("_Image_lock");
        m_Image_Mask = _GetComponent<Image>("_Image_Mask");
        m_Image_Red = _GetComponent<Image>("_Image_Red");
        m_Image_Complete = _GetComponent<Image>("_Image_Complete");
        m_Image_Open = Node.Find("_Image_Open");
        m_Image_ClickEffect = Node.Find("_Image_ClickEffect/ef_taskfinish_click");
        // Taken from the level text's own node, so m_Text_Level has to be found first.
        m_Text_LevelLine = m_Text_Level.Node.GetComponent<Outline>();
        m_Image_bglock = _GetComponent<Image>("_Image_Open/_Image_bglock");
        m_Image_suo = _GetComponent<Image>("_Image_Open/_Image_bglock/_Image_suo");
        m_Text_lock = _GetComponent<Text>("_Image_Open/_Image_bglock/_Text_lock");
        m_ButtonPointer = Node.GetComponent<ButtonPointer>();
    }

    protected override void RegisterUIEvent() => Tasks.RefreshLevelRedNoticeEvent += RefreshRedNotice;

    /// <summary>
    /// The event belongs to a type, not to a card, so a card left subscribed would stay referenced
    /// and go on being called.
    /// </summary>
    protected override void UnRegisterUIEvent() => Tasks.RefreshLevelRedNoticeEvent -= RefreshRedNotice;

    private static int PlayerLevel => ProtoclLoginLevel();

    /// <summary>
    /// Counts as level 0 while the player's attributes are missing, which locks each group that
    /// needs level 1 or more.
    /// </summary>
    private static int ProtoclLoginLevel() => protocol.ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.Arrt?.Level ?? 0;

    public void InitItem(Config.ItemtaskGroup.Data group)
    {
        m_CurrentData = group;
        m_Text_Level!.Content = group.needLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Without a caption for openNameId the text already on the card stays.
        if (Tasks.Language(group.openNameId) is { } caption) m_Text_Content!.Content = caption;
        // Reaching the level is enough: for needLevel 10, level 9 is locked and level 10 is not.
        m_IsLock = PlayerLevel < group.needLevel;
        m_Image_lock?.SetActive(m_IsLock);
        SetTextColor(m_IsLock);
        m_IsOpen = Tasks.m_OpenGroupIds.Contains(group.id);
        // The cover needs both conditions: level reached and group id not yet in m_OpenGroupIds. A
        // locked card shows the padlock instead.
        m_Image_Open?.SetActive(!m_IsLock && !m_IsOpen);
        // CloseOpenImage fades these three to alpha 0, so a card bound again must get them back or
        // its cover would show without them.
        foreach (var faded in new Graphic?[] { m_Image_bglock, m_Image_suo, m_Text_lock })
            if (faded is not null) faded.Color = faded.Color.WithAlpha(1);
        m_Image_ClickEffect?.SetActive(false);
        level = group.needLevel;
        // Depends on m_CurrentData and m_IsOpen, so both must be set before this call.
        RefreshComplete();
        m_Image_Red?.Node.SetActive(false);
        RefreshRedNotice();
    }

    public void ShowMask(bool on) => m_Image_Mask?.Node.SetActive(on);

    public void SetTextColor(bool locked)
    {
        var colour = locked ? LockedColour : OpenColour;
        // The level number takes the state colour on its outline, while the caption takes it on
        // the text itself.
        if (m_Text_LevelLine is not null) m_Text_LevelLine.EffectColor = colour;
        if (m_Text_Content is not null) m_Text_Content.Color = colour;
    }

    public void RefreshComplete() =>
        m_Image_Complete?.Node.SetActive(m_IsOpen && m_CurrentData is { } g && Tasks.IsGrowthLevelComplete(g.id));

    public void RefreshRedNotice() =>
        m_Image_Red?.Node.SetActive(m_CurrentData is { } g && Tasks.m_LevelGroupRedList.Contains(g.id));

    /// <summary>The opening: the effect, the cover fading over a second, and the function guide of a function opening at this level.</summary>
    public async Task CloseOpenImage()
    {
        m_Image_ClickEffect?.SetActive(true);
        // The tweened value is ignored; the tween only serves as a timer that switches the cover
        // off once the fades below have run.
        Tweens.Value(0.5f, 1f, 1f, _ => { }).OnComplete(() => m_Image_Open?.SetActive(false));
        foreach (var faded in new Graphic?[] { m_Image_bglock, m_Image_suo, m_Text_lock })
            faded?.TweenFade(0, 1f);
        // Set at once, not when the fade ends, so a RefreshComplete during the fade already treats
        // the group as open. m_OpenGroupIds is not changed here, and the next InitItem goes by
        // that list.
        m_IsOpen = true;
        if (Game.Instance is not { } game || game.closeGuide) return;
        // The first row with this level and a non-zero guideId wins; with none, the opening is
        // only the visual effect.
        if (ItemDataManager.InstanceOrNull?.ItemfunctionOpenData.DataList.FirstOrDefault(r => r.needLevel == level && r.guideId != 0) is not { } row) return;
        if (UIWaitRoomPanel.IsLobbyFunction) BackScene();
        GuideTips.Instance.SetGuideData(row.guideId);
        // Sent without the wait overlay: nothing answers it.
        NetWorkManager.Instance?.SendMsg2(MessageID.C2SSyncFunctionOpen, new C2SSyncFunctionOpen { FunctionId = row.taskGroupId }.ToByteArray());
        // Checked after the message is sent, so the server hears of the opening even when there is
        // no guide data.
        if (game.GameGuideData is not { } guide) return;
        guide.GuideGroupId = row.guideId;
        guide.FunctionOpenLevel = level;
        var sex = Player.Instance.Gender;
        // awardShow1 goes to boys and awardShow2 to girls; an empty list for the player's gender
        // leads to the guide panel instead.
        if (row.awardShow1 is { Length: > 0 } boys && sex == PlayerSex.Boy) ShowGuideReward(boys);
        else if (row.awardShow2 is { Length: > 0 } girls && sex == PlayerSex.Girl) ShowGuideReward(girls);
        else
        {
            // This branch sets the flags itself because it returns before the shared lines at the
            // end.
            guide.IsFunctionGuide = true;
            guide.FunctionGuide = 2;
            UIManager.Instance?.ShowUIPanel(E_UItype.Guide, false);
            // The guide panel comes within a few frames; past five seconds the opening stops waiting for it.
            var waited = 0;
            while (UIManager.Instance?.UIRoot?.Find(GuidePanelName) is null)
            {
                // Counts the nominal delays, not clock time: 50 waits of 100 ms bring waited to
                // 5000, and one more failed lookup ends the wait.
                if (waited >= GuidePanelWaitMs)
                {
                    Log.Warning($"TaskLevelItem: the guide panel did not appear within {GuidePanelWaitMs} ms after opening level {level}");
                    return;
                }
                await Runtime.Current.Delay(100);
                waited += 100;
            }
            return;
        }
        guide.FunctionGuide = 2;
        guide.IsFunctionGuide = true;
    }

    public static void ShowGuideReward(string[] entries)
    {
        var items = new List<SimpleItem>();
        foreach (var entry in entries)
        {
            // An entry reads id-count-duration: "1001-5-0" gives item 1001, count 5, duration 0.
            var parts = entry.Split('-');
            var item = new SimpleItem();
            int[] values = new int[3];
            for (int i = 0; i < 3; i++)
            {
                // A missing or unreadable part is logged and stays 0, and the item is still added:
                // "1001-5" logs once and gets duration 0. Parts after the third are ignored.
                if (i < parts.Length && int.TryParse(parts[i], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v)) values[i] = v;
                else Log.Error("FunctionOpen 奖励格式配置错误");
            }
            (item.ItemConfigId, item.ItemCount, item.Duration) = (values[0], values[1], values[2]);
            items.Add(item);
        }
        GeneralRewardPanel.Instance?.ShowRewardListUI(items);
    }

    /// <summary>Out of the lobby room first: back in the room on the room server (0), then leave it.</summary>
    public static void BackScene()
    {
        protocol.ProtoclLobbyWaitRoom.ReceiveRequest.C2S_SyncOpenFunction(0);
        protocol.ProtoclLobbyRoom.ReceiveRequest.C2S_LeaveLeisureRoom();
    }
}
