/*
 * Advances the tutorial one row at a time and decides whether a row becomes a battle, a dialogue
 * or a highlighted target. SetNextGuideAsync is the full path: it settles group ends, save points
 * and loading, then waits in GuideNetCheck for the row's screen. SetGuide is the shorter path for
 * a position a screen names. Both share m_GuideIndex, m_GuideGroupIndex and m_GuideData with the
 * guide record, and an await can outlive the panel, so Alive is tested again after delays. Callers
 * move the position first, then run it.
 */
using Encore.Client.Battle;
using Encore.Config;
using Encore.Engine;
using Encore.Engine.Nodes;
using Message;

namespace Encore;

/// <summary>The step machine: the next row, a row by position, the next group, save points and the wait for a step's screen.</summary>
public sealed partial class UIGuidePanel
{
    /// <summary>
    /// BattleStep is compared with a row's step value, not with its zero-based position in
    /// m_GuideData; the code below uses both kinds of number.
    /// </summary>
    public const int BattleGroup = 101, BattleStep = 2, DrawGroup = 102, StoryGroup = 103, TaskGroup = 104;

    /// <summary>Whether the wait overlay shows (a step waits for its screen longer while it does); tests replace it.</summary>
    public Func<bool>? WaitOverlayUp { get; set; }

    /// <summary>
    /// A delegate in WaitOverlayUp decides alone; without one, a missing UIManager or mask counts
    /// as no overlay.
    /// </summary>
    private bool OverlayUp() => WaitOverlayUp?.Invoke() ?? UIManager.Instance?.WaitUIMask is { WaitUIShow: true };

    /// <summary>How often a save point was sent, for the screens and tests that follow the guide.</summary>
    public int SavePointsSent { get; private set; }

    /// <summary>
    /// May move past the last row: the next run notices that and changes group or ends the guide.
    /// </summary>
    public void SetNextGuideIndex() => m_GuideIndex++;

    /// <summary>Runs the row at the current position; nothing waits for it.</summary>
    public void SetNextGuide() => _ = Guard(SetNextGuideAsync());

    /// <summary>Moves to a position; with <paramref name="isNextStep"/> runs that row.</summary>
    public void SetGuideIndex(int index, bool isNextStep)
    {
        m_GuideIndex = index;
        // Not awaited, so the caller goes on at once; Guard logs an exception that would otherwise
        // be lost.
        if (isNextStep) _ = Guard(SetGuide(index));
    }

    /// <summary>
    /// The first record obtained is cached, including the empty one created when no game record
    /// exists yet.
    /// </summary>
    private GuideData Guide => guideData ??= Game.Instance?.GameGuideData ?? new GuideData();

    /// <summary>The save point of the row at the current position; true when the latch was set by it now.</summary>
    private bool StepBreak()
    {
        // Function guides and positions outside the loaded rows leave the latch untouched.
        if (Guide.GuideGroupId >= NoGuideGroup || m_GuideData.Length == 0 || m_GuideIndex >= m_GuideData.Length || m_GuideIndex < 0) return false;
        var row = m_GuideData[m_GuideIndex];
        // The two values work as a pair: a row with 2 sets the latch and reports a save point
        // once, and further rows with 2 report nothing until a row with 1 clears it. For rows 2,
        // 2, 1, 2 the first and the last report.
        if (row.stepBreak == 1 && m_StepBreak) m_StepBreak = false;
        else if (row.stepBreak == 2 && !m_StepBreak)
        {
            m_StepBreak = true;
            return true;
        }
        return false;
    }

    private void SendSavePoint()
    {
        // The server is told the group alone, not the row, and just for groups 101 to 104.
        if (m_GuideGroupIndex is < FirstNoviceGroup or > LastNoviceGroup) return;
        SavePointsSent++;
        protocol.ProtoclLogin.ClientRequest.ReceiveRequest.C2S_UpdatePlayerGuide(MessageID.C2SUpdatePlayerGuide, m_GuideGroupIndex);
    }

    internal async Task SetNextGuideAsync()
    {
        if (!Alive) return;
        var guide = Guide;
        if (guide.IsFunctionGuide && m_GuideGroupIndex == 0) m_GuideGroupIndex = guide.GuideGroupId;
        // These extras depend on the position before any loading, so they run ahead of the delay
        // and of the row itself.
        if (m_GuideGroupIndex == TaskGroup && m_GuideIndex == 2)
        {
            guide.IsGuideEnd = true;
            if (UIManager.Instance is { } ui && await ui.GetUIPanel<UIHomePanel>(E_UItype.Home) is { } home) home.isGuideEnd = true;
            if (Tips.nextTarget is { } first && first) Tips.SetLayer(first, true);
        }
        else if (m_GuideGroupIndex == TaskGroup && m_GuideIndex == 3)
        {
            if (UIManager.Instance is { } ui && await ui.GetUIPanel<UIDialog>(E_UItype.Task) is { } task && task.Node.Find("_TopMenu/_Button_Return") is { } back)
                Tips.SetLayer(back, false);
        }
        else if (m_GuideGroupIndex == EndMarkerGroup || guide.GuideGroupId == EndMarkerGroup)
        {
            // Reached when group 104 runs out: SetNextGuideGroup raises the number to 105 and the
            // following call ends here. Setting the record to NoGuideGroup makes a later ShowAsync
            // return at once.
            UIManager.Instance?.ShowGuideMask(false);
            m_GuideGroupIndex = 0;
            guide.GuideGroupId = NoGuideGroup;
            HideTips();
            HidePanel();
            return;
        }
        await Delay(200);
        if (!Alive) return;
        // Requires loaded rows, because an empty array would otherwise count as a finished group
        // on the very first step.
        if (m_GuideData.Length > 0 && m_GuideIndex >= m_GuideData.Length)
        {
            if (guide.IsFunctionGuide && guide.GuideGroupId > NoGuideGroup)
            {
                EndFunctionGuide(clickNext: false);
                return;
            }
            SetNextGuideGroup();
            // The call starts over for the new group, so the end marker and the group's own extras
            // are checked again; the outer call must return after it.
            await SetNextGuideAsync();
            return;
        }
        if (guide.GuideGroupId < NoGuideGroup)
        {
            // Comes before the reload below, since LoadGroup sets the position to 0 and the row
            // being saved would be lost.
            if (StepBreak()) SendSavePoint();
            if (m_IsNextGuideGroup)
            {
                // The flag starts true and is set at each group change, so a novice group is
                // loaded on its first step and keeps its position on later ones.
                LoadGroup(m_GuideGroupIndex);
                if (m_GuideData.Length == 0)
                {
                    guide.IsGuide = false;
                    guide.GuideGroupId = NoGuideGroup;
                    HidePanel();
                    return;
                }
                m_IsNextGuideGroup = false;
            }
        }
        // Function guides, with ids above NoGuideGroup, skip the block above and get their rows
        // here, starting at position 0.
        if (m_GuideData.Length == 0 || m_GuideGroupIndex == 0)
        {
            m_GuideGroupIndex = guide.GuideGroupId;
            LoadGroup(m_GuideGroupIndex);
            if (m_GuideData.Length == 0)
            {
                guide.IsGuide = guide.IsFunctionGuide = false;
                guide.GuideGroupId = NoGuideGroup;
                HidePanel();
                return;
            }
        }
        if (m_GuideIndex < 0 || m_GuideIndex >= m_GuideData.Length) return;
        var row = m_GuideData[m_GuideIndex];
        // The battle row takes over completely: no screen wait and no highlight follow. Its values
        // must be stored before StartGuideChallenge reads them.
        if (row.group == BattleGroup && row.step == BattleStep)
        {
            UIManager.Instance?.ShowGuideMask(false);
            m_BattleInfo = row.other ?? [];
            await StartGuideChallenge();
            return;
        }
        // The reward row leaves StepScreen and panelName as the preceding step set them, so the
        // wait below looks for that earlier screen.
        if (!(row.group == StoryGroup && row.step == GuideTips.RewardRowStep)) SetStepScreen(row);
        if (row.dialogueGroupId != 0)
        {
            PlayDialogue(row, showPanel: true);
            return;
        }
        if (row.group == DrawGroup && row.step == 4)
        {
            // This row runs twice. The first pass starts the draw, hides the panel, sets NoGuide
            // and returns without moving the position; a later call with IsNextGuide set passes
            // through, clears both flags and highlights the target.
            if (!guide.IsNextGuide)
            {
                Tips.RemoveLayer(false);
                if (UIManager.Instance is { } ui && await ui.GetUIPanel<UICoffeeShopPanel>(E_UItype.CoffeeShop) is { } shop) shop.GuideDraw();
                HidePanel();
                UIManager.Instance?.ShowGuideMask(false);
                guide.NoGuide = true;
                return;
            }
            guide.NoGuide = guide.IsNextGuide = false;
            UIManager.Instance?.ShowGuideMask(false);
        }
        else if (row.group == DrawGroup && row.step == 5)
        {
            GeneralRewardPanel.Instance?.CloseGuideReward();
            // The coffee shop lifts its return button without registering it: this row's target is made the current one for it.
            if (row.sequence != 0 && !Tips.HasStep(row.sequence)) Tips.currentPageStepList.Add(new GuideStep { step = row.sequence });
            if (UIManager.Instance is { } ui && await ui.GetUIPanel<UICoffeeShopPanel>(E_UItype.CoffeeShop) is { } shop) shop.GuideEnd();
        }
        Tips.SetGuiTips(row);
        // Position 0 has no previous row and therefore counts as a change of screen.
        var previous = m_GuideIndex > 0 ? m_GuideData[m_GuideIndex - 1] : null;
        bool sameScreen = previous is not null && previous.panelName == row.panelName;
        // A new screen, a previous row with clickNext 3 or the fifth draw row shows the tips child
        // afresh; otherwise the layer stays and just its target changes.
        if (!sameScreen || previous!.clickNext == 3 || (row.group == DrawGroup && m_GuideIndex == 4)) ChangeGuide(E_Guide.Tips);
        else _ = Guard(Tips.SetTarget(row));
        // Home and AD are opened by the step itself; for other screens it waits until something
        // else has opened them.
        if (StepScreen is E_UItype.Home or E_UItype.AD)
        {
            UIManager.Instance?.ShowUIPanel(StepScreen, true);
            // True means this run must stop: the panel or connection is gone, or StepBack has
            // already started another row.
            if (await GuideNetCheck()) return;
            // Hide works by scale 0, so the panel becomes visible again here once the screen has
            // come.
            Node.LocalScale = System.Numerics.Vector3.One;
            // A home already shown is not shown again, so its entry for this group is registered here.
            if (StepScreen == E_UItype.Home && Node.Parent?.Find(panelName) is { } home) GuideTargets.RegisterHome(home);
        }
        else if (await GuideNetCheck()) return;
        if (row.group == TaskGroup && m_GuideIndex == 0) HideNormalReward();
        Tips.SetGuideTipActive(2);
        PlacePanel(row);
    }

    private void SetStepScreen(Itemguide.Data row)
    {
        // A name that is no screen type gives eNull, yet panelName is still built from it: "Home"
        // becomes "HomePanel(Clone)", the node name GuideNetCheck searches for.
        StepScreen = ParseScreen(row.panelName);
        panelName = row.panelName + "Panel(Clone)";
    }

    /// <summary>A row's screen type by its member name; eNull for a name that is none.</summary>
    public static E_UItype ParseScreen(string? name) =>
        name is { Length: > 0 } && Enum.TryParse<E_UItype>(name, out var type) && Enum.IsDefined(type) ? type : E_UItype.eNull;

    private void PlayDialogue(Itemguide.Data row, bool showPanel)
    {
        // Sorted by step because the table's order is not relied on. With no matching stages the
        // current child stays as it is.
        var stages = (ItemDataManager.InstanceOrNull?.DialogueStageData.DataList ?? []).Where(s => s.group == row.dialogueGroupId).OrderBy(s => s.step).ToArray();
        if (stages.Length > 0 && Dialogue is { } dialogue)
        {
            // The stages are handed over before ChangeGuide shows the player, so it has them when
            // it appears.
            dialogue.SetDialogueStages(stages);
            ChangeGuide(E_Guide.Dialogue);
        }
        if (showPanel && StepScreen == E_UItype.Dialogue)
        {
            (Player.Instance.MainDoll as ArtistDoll)?.Show(false);
            UIManager.Instance?.ShowUIPanel(E_UItype.Guide, true);
        }
    }

    private static void HideNormalReward()
    {
        if (GeneralRewardPanel.Instance is { } reward && reward && reward.Node.Find("_Normal_GetShow_Component") is { ActiveSelf: true } normal) normal.SetActive(false);
    }

    /// <summary>Above the step's screen for a row with Next; otherwise in front.</summary>
    private void PlacePanel(Itemguide.Data row)
    {
        // If the screen's node is not found, the panel goes to the front as for other rows.
        if (row.clickNext == 3 && Node.Parent?.Find(panelName) is { } screen) Node.SetSiblingIndex(screen.SiblingIndex + 1);
        else Node.SetAsLastSibling();
    }

    /// <summary>The row at a position, as a screen asks for it: no group extras, no save point sent, no screen opened.</summary>
    private async Task SetGuide(int position)
    {
        if (!Alive) return;
        var guide = Guide;
        if (guide.IsFunctionGuide && m_GuideGroupIndex == 0) m_GuideGroupIndex = guide.GuideGroupId;
        await Delay(200);
        if (!Alive) return;
        if (m_GuideData.Length > 0 && position >= m_GuideData.Length)
        {
            if (guide.IsFunctionGuide && guide.GuideGroupId > NoGuideGroup)
            {
                EndFunctionGuide(clickNext: false);
                return;
            }
            SetNextGuideGroup();
            await SetNextGuideAsync();
            return;
        }
        if (guide.GuideGroupId < NoGuideGroup)
        {
            // The result is dropped but the latch still moves: a row with stepBreak 2 visited this
            // way reports nothing when SetNextGuideAsync runs it afterwards.
            StepBreak();
            if (m_IsNextGuideGroup)
            {
                LoadGroup(m_GuideGroupIndex);
                // LoadGroup resets the position to 0, so the requested one is put back.
                m_GuideIndex = position;
                m_IsNextGuideGroup = false;
            }
        }
        if (m_GuideData.Length == 0)
        {
            m_GuideGroupIndex = guide.GuideGroupId;
            LoadGroup(m_GuideGroupIndex);
            m_GuideIndex = position;
            if (m_GuideData.Length == 0) return;
        }
        if (position < 0 || position >= m_GuideData.Length) return;
        var row = m_GuideData[position];
        if (row.group == StoryGroup && row.step is 6 or 12)
        {
            // Same two passes as the draw row: pause with NoGuide set, then continue on a call
            // that finds IsNextGuide true.
            if (!guide.IsNextGuide)
            {
                HidePanel();
                UIManager.Instance?.ShowGuideMask(false);
                guide.NoGuide = true;
                return;
            }
            guide.NoGuide = guide.IsNextGuide = false;
        }
        if (row.dialogueGroupId != 0)
        {
            PlayDialogue(row, showPanel: false);
            return;
        }
        // Tests the zero-based position, unlike the step values 6 and 12 above.
        if (row.group == StoryGroup && position == 13)
        {
            await WaitFor(() => GeneralRewardPanel.Instance is { } reward && reward && reward.Node.Find("_Normal_GetShow_Component") is { ActiveSelf: true });
            if (!Alive) return;
            _ = Guard(Tips.SetTarget(row));
        }
        else if (row.group == TaskGroup && position == 0) HideNormalReward();
        PlacePanel(row);
    }

    /// <summary>Waits in 100 ms steps until <paramref name="done"/>, the connection is lost or the panel is gone.</summary>
    private async Task WaitFor(Func<bool> done)
    {
        while (Alive && isNetOn && !done()) await Delay(100);
    }

    /// <summary>On to the next group: its rows from position 0; a function guide ends here instead.</summary>
    public void SetNextGuideGroup()
    {
        // Raised first because everything below loads, stores and tests the new number, for
        // example 102 after 101.
        m_GuideGroupIndex++;
        if (Tips.Exists) Tips.SetGuideData(m_GuideGroupIndex);
        Guide.GuideGroupId = m_GuideGroupIndex;
        LoadGroup(m_GuideGroupIndex);
        // Makes the next step load the rows again and start at position 0, even if the position
        // was moved in between.
        m_IsNextGuideGroup = true;
        foreach (var child in Node.Children) child.SetActive(false);
        if (Guide.IsFunctionGuide && m_GuideGroupIndex > NoGuideGroup)
        {
            UIManager.Instance?.ShowGuideMask(false);
            Guide.IsGuide = Guide.IsFunctionGuide = false;
            HideTips();
            HidePanel();
        }
    }

    /// <summary>
    /// Waits for the step's screen. True (the step stops) when the connection was lost or the panel is gone, or when
    /// the screen did not come and the step was retried from the previous row. The wait counts its own time: once
    /// the wait overlay is gone it lasts 3 s, and never past <see cref="maxAwaitTime"/>.
    /// </summary>
    public async Task<bool> GuideNetCheck()
    {
        await Delay(500);
        if (!Alive) return true;
        awaitTime = 0;
        isEnterLastGuide = false;
        // Sampled once: the loop can clear this but not set it, so an overlay that appears later
        // does not lengthen the wait.
        isWaittingForNextPage = OverlayUp();
        float started = Engine.Loop.Time.UnscaledTime;
        while (true)
        {
            if (Node.Parent?.Find(panelName) is { ActiveInHierarchy: true })
            {
                isWaittingForNextPage = false;
                return false;
            }
            await Delay(100);
            if (!Alive || !isNetOn) return true;
            // Measured by the clock rather than by counting the 100 ms delays, which may run
            // longer.
            awaitTime = Engine.Loop.Time.UnscaledTime - started;
            if (isWaittingForNextPage && !OverlayUp()) isWaittingForNextPage = false;
            if (awaitTime >= maxAwaitTime) isEnterLastGuide = true;
            if (isEnterLastGuide) return StepBack();
            // Without an overlay the loop ends just after 3 s. With one it goes on, up to the 10 s
            // limit tested above; if the overlay goes at 5 s, the loop ends in that same pass.
            if (!(awaitTime <= ScreenWaitSeconds || isWaittingForNextPage)) break;
        }
        // A last look, since the screen may have appeared during the final delay.
        if (Node.Parent?.Find(panelName) is { ActiveInHierarchy: true }) return false;
        return StepBack();
    }

    private bool StepBack()
    {
        Log.Warning($"tutorial: the screen {panelName} did not come; the step is retried from the one before");
        isEnterLastGuide = false;
        isWaittingForNextPage = false;
        // At position 0 there is no earlier row, so row 0 itself is retried.
        m_GuideIndex = Math.Max(0, m_GuideIndex - 1);
        // This route does not wait for a screen, so a retry cannot lead straight into another
        // GuideNetCheck. It serves novice groups too.
        SetFunctionGuide();
        return true;
    }

    // ---- the tutorial battle ----

    private async Task StartGuideChallenge()
    {
        CameraManager.Instance?.EnableUIModeCamera(false);
        var tables = ItemDataManager.InstanceOrNull;
        // Positions in the row's list: 0 song, 1 game mode, 2 level, 3 scene. A list that is too
        // short reads as 0 instead of throwing.
        int Info(int i) => i < m_BattleInfo.Length ? m_BattleInfo[i] : 0;
        var song = tables?.ItemmusicData.DataList.FirstOrDefault(m => m.ID == Info(0));
        var stage = tables?.ItemsceneData.DataList.FirstOrDefault(s => s.ID == Info(3));
        if (song is null || stage is null || BattleManager.Instance is not { } manager)
        {
            Log.Error($"tutorial: the battle row names no song or stage ({string.Join(",", m_BattleInfo)})");
            return;
        }
        // Beat is the inverse of the BPM, so 120 gives about 0.0083; a BPM of 0 or less gives 0
        // and avoids the division.
        var battle = new BattlePaopao { SceneName = stage.SceneName, OsuFileName = song.MP3name, Beat = song.BPM > 0 ? 1f / song.BPM : 0f, BattleState = GameState.Stop };
        battle.RoomMusicInfo.GameMode = Info(1);
        battle.RoomMusicInfo.GameLevel = Info(2);
        battle.RoomMusicInfo.SceneID = stage.ID;
        battle.RoomMusicInfo.MusciID = song.ID;
        if (Player.Instance.MainDoll is null) await manager.InitUserMainDoll();
        // The resource check must succeed before the battle is created, and Alive is tested after
        // each await. On any failure the battle child is not shown.
        if (!Alive || !await manager.CheckPlotBattleRes(battle) || !Alive || !await manager.CreateGuideBattle(battle) || !Alive) return;
        ChangeGuide(E_Guide.Battle);
    }
}
