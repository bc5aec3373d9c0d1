/*
 * Runs the line-up screen of a story stage, from picking artists to entering the battle. Clicks
 * arrive by node name; opening a list stores a pick action, and choosing a card or pressing OK
 * takes that action out and runs it, which fills a slot. The slots in m_SelectArtistCard and
 * HelpSlot are the shared state that the power total, the start request and the battle read.
 * Starting takes two phases: ButtonStart checks resources and sends the request, then the server's
 * reply reaches OnSelectArtistMsgEvent, which builds the battle. The tutorial steps run alongside
 * and act while Guide is not null.
 */
using System.Globalization;
using System.Numerics;
using Encore.Client.Battle;
using Encore.Config;
using Encore.Engine;
using Encore.Engine.Ui.Events;
using Encore.UI;
using Message;
using Plot = protocol.protocolPlot;

namespace Encore;

/// <summary>The line-up's choices: the two own slots, the help slot, the saved team, the tutorial's targets and the start.</summary>
public sealed partial class PlotDialogSelectArtisDoll
{
    /// <summary>
    /// Tutorial targets in the order they are walked: 204 the first own slot, 205 the first card in
    /// the artist list, 206 the help slot, 207 the first lender, 208 the help list's OK, 209 Start.
    /// </summary>
    public const int Step204 = 204, Step205 = 205, Step206 = 206, Step207 = 207, Step208 = 208, Step209 = 209;

    /// <summary>
    /// Null whenever the tutorial is not running, so a null test on this property is the tutorial
    /// check used throughout.
    /// </summary>
    private static GuideData? Guide => Game.Instance?.GameGuideData is { IsGuide: true } g ? g : null;

    /// <summary>
    /// The case strings must match the node names in the UI exactly; a name without a case does
    /// nothing.
    /// </summary>
    public void ButtonPointerClick(PointerEventData e)
    {
        switch (e.PointerPress?.Name)
        {
            case "_ButtonPointer_Team1": _ = ShowTeamArtisDollListDialog(true, SelectTeamArtist1); break;
            case "_ButtonPointer_Team2": _ = ShowTeamArtisDollListDialog(true, SelectTeamArtist2); break;
            case "_ButtonPointer_Team3": OpenHelp(); break;
            case "_Button_Help_OK":
                // The action is taken out before it runs, so a second press of OK does nothing
                // until the list is opened again. The selected item may be null here, which
                // HelpAction treats as emptying the slot.
                var action = SelectHelpArtistAction;
                SelectHelpArtistAction = null;
                action?.Invoke(SelectHelpArtistItem);
                Highlight(Step209, m_UIComponent.Button_Start?.Node, false);
                break;
            case "_Button_Close":
                ShowHelpArtisDollListDialog(false, null);
                SelectHelpArtistItem = null;
                break;
            case "_Button_Back": UIPlotPanel.Of(this)?.ChangeDialog(E_PlotDialog.SelectLevel); break;
        }
    }

    // ---- own artists ----

    public async Task ShowTeamArtisDollListDialog(bool open, Action<PlotSelectTeamAritsCardItem>? action)
    {
        m_ArtisDollList?.SetActive(open);
        if (Guide is not null)
        {
            // Opening waits for step 205 to finish before the pick action below is stored. Closing
            // moves the highlight on to the help slot, but not before step 205 has set isNext.
            if (open) await TutorialStep205();
            else if (isNext) Highlight(Step206, m_UIComponent.ButtonPointer_Team3?.Node, false);
        }
        SelectTeamArtistAction = open ? action : null;
    }

    /// <summary>
    /// A usable card runs the stored pick action and then closes the list. Cards without artist
    /// data are ignored, and an artist that is not activated gives a tip and leaves the list open.
    /// </summary>
    public void TeamAritsDollCardItemButtonPointerClick(PointerEventData e)
    {
        if (e.PointerPress?.GetComponent<PlotSelectTeamAritsCardItem>() is not { ArtistInfo: { } info } card) return;
        if (!info.IsActivated)
        {
            Tip(NotOwnedTip);
            return;
        }
        if (card.IsUseArtist)
        {
            Tip(InUseTip);
            // Outside the tutorial an artist already in use is refused. During the tutorial the
            // tip still shows but the pick goes through, so the guided steps can continue.
            if (Guide is null) return;
        }
        var action = SelectTeamArtistAction;
        SelectTeamArtistAction = null;
        action?.Invoke(card);
        _ = ShowTeamArtisDollListDialog(false, null);
        Log.Info("选择一个艺人" + info.ArtistName);
    }

    private static void Tip(string key) => TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString(key));

    public void SelectTeamArtist1(PlotSelectTeamAritsCardItem card) => Fill(0, card);

    public void SelectTeamArtist2(PlotSelectTeamAritsCardItem card) => Fill(1, card);

    /// <summary>
    /// Puts the card's artist into own slot 0 or 1 and keeps the cards' in-use marks in step. With
    /// artist 5 in slot 0 and card 7 picked, card 5 is released, card 7 is marked, and 7 is saved
    /// for slot 0.
    /// </summary>
    private void Fill(int slot, PlotSelectTeamAritsCardItem card)
    {
        if (m_SelectArtistCard[slot] is not { } target || card.ArtistInfo is not { } info) return;
        // Picking the artist the slot already holds changes nothing, so its mark and saved id stay
        // as they are.
        if (target.HasCard && target.ArtistID == info.ArtistId) return;
        // This must run before ArtistID is overwritten below, because the old id is what finds the
        // card to release.
        if (target.HasCard && CardOf(target.ArtistID) is { } previous) previous.IsUseArtist = false;
        card.IsUseArtist = true;
        target.Job = info.ArtistJob;
        target.HasCard = true;
        target.ArtistID = info.ArtistId;
        target.ArtistMat = card.ArtistCardMat;
        target.ArtistName = card.ArtisDolllName;
        target.SetArtsitCardBg(card.ArtistDollBg?.Sprite);
        target.SetCardMask(m_ArtistMask);
        target.SetStarCount(info.StarLevel, _PlotDialogSelectArtisColorStar);
        target.SetArtistLv("lv." + info.ArtistLevel.ToString(CultureInfo.InvariantCulture));
        target.Show(true);
        CalculateArtistTotalPower();
        // Each slot has its own key, and ReAutoSelectArtist reads the same two keys to restore the
        // team.
        SaveStore.SetInt(slot == 0 ? UIPlotPanel.SavedArtist1 : UIPlotPanel.SavedArtist2, info.ArtistId);
        UpdateTeamCount();
        IsNeedJobGetEffect();
    }

    /// <summary>
    /// Searches the built artist cards, so the result is null when the list holds no card for that
    /// id.
    /// </summary>
    private PlotSelectTeamAritsCardItem? CardOf(int artistId) => m_PlotSelectTeamAritsCardItemList.FirstOrDefault(c => c.ArtistInfo?.ArtistId == artistId);

    private void UpdateTeamCount()
    {
        if (m_UIComponent.Text_TeamNum is { } count)
            count.Content = m_SelectArtistCard.Count(c => c is { HasCard: true }).ToString(CultureInfo.InvariantCulture) + "/" + StoryArtists.ArtistList.Count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The team saved by the last line-up, applied to the empty slots from the cards that hold its artists and are free.</summary>
    public void ReAutoSelectArtist()
    {
        // The default of -1 stands for nothing saved. Slot 0 is restored first and marks its card
        // in use, so if both keys hold artist 7, slot 1 finds the card taken and stays empty.
        int first = SaveStore.GetInt(UIPlotPanel.SavedArtist1, -1), second = SaveStore.GetInt(UIPlotPanel.SavedArtist2, -1);
        if (first != -1 && m_SelectArtistCard[0] is { HasCard: false } && CardOf(first) is { IsUseArtist: false } a) SelectTeamArtist1(a);
        if (second != -1 && m_SelectArtistCard[1] is { HasCard: false } && CardOf(second) is { IsUseArtist: false } b) SelectTeamArtist2(b);
    }

    // ---- help artist ----

    private void OpenHelp()
    {
        // OK stays hidden until a lender is clicked, which shows it again.
        m_UIComponent.Button_Help_OK?.Node.SetActive(false);
        if (IsReceiveHelpArtistList) ShowHelpArtisDollListDialog(true, HelpAction);
        else
        {
            // The first opening only sends the request; the list appears when the reply is handled
            // by CraetepPlotHelpAritsDollCardItems. The flag is set on sending, so later openings
            // show the rows already built.
            Plot.ReceiveRequest.C2S_StoryHelpArtist();
            IsReceiveHelpArtistList = true;
        }
        _ = TutorialStep207();
    }

    /// <summary>The help list's OK: the selected lender fills the help slot; none empties it.</summary>
    private void HelpAction(PlotSelectHelpAritsdItem? item)
    {
        if (item is null)
        {
            ShowHelpArtisDollListDialog(false, null);
            HelpSlot?.Empty();
            CalculateArtistTotalPower();
            IsNeedJobGetEffect();
            return;
        }
        _ = SelectHelpArtist(item);
    }

    /// <summary>
    /// Opening marks the rows of the player whose artist is in the help slot and clears the others,
    /// so the list matches the slot. Closing drops the stored action.
    /// </summary>
    public void ShowHelpArtisDollListDialog(bool open, Action<PlotSelectHelpAritsdItem?>? action)
    {
        m_HelpDollList?.SetActive(open);
        if (open)
            foreach (var item in _HelpAritsdItemList)
                item.IsSelect = HelpSlot is { HasCard: true } slot && item.HelpArtist?.PlayerId == slot.PlayerID;
        SelectHelpArtistAction = open ? action : null;
    }

    /// <summary>The offered lenders, friends first, each group in the server's order.</summary>
    public static List<StoryHelpArtist> HelpOrder(IEnumerable<StoryHelpArtist> offered, Func<long, bool>? isFriend = null)
    {
        // A caller can pass its own friend test in place of the default lookup.
        isFriend ??= PlotSelectHelpAritsdItem.IsFriendOf;
        // OrderBy is a stable sort, which keeps the server's order inside each group: offered A,
        // B, C, D with B and D as friends gives B, D, A, C.
        return offered.OrderBy(h => isFriend(h.PlayerId) ? 0 : 1).ToList();
    }

    /// <summary>
    /// Fills the help list from the last reply, reusing rows. With 3 rows and 5 lenders, 2 rows are
    /// created; with 5 rows and 3 lenders, the last 2 stay hidden. An empty reply returns before
    /// the list is opened.
    /// </summary>
    public async Task CraetepPlotHelpAritsDollCardItems()
    {
        var entries = HelpOrder(Plot.SendCallback.HelpArtistList);
        if (entries.Count == 0) return;
        ShowHelpArtisDollListDialog(true, HelpAction);
        foreach (var item in _HelpAritsdItemList) item.Node.SetActive(false);
        for (int i = 0; i < entries.Count; i++)
        {
            PlotSelectHelpAritsdItem item;
            if (i < _HelpAritsdItemList.Count) item = _HelpAritsdItemList[i];
            else
            {
                if (p_PlotSelectHelpAritsdItem is null || m_SelectHelpAritsDollCardItemRoot is null) return;
                var node = Engine.Nodes.Node.Instantiate(p_PlotSelectHelpAritsdItem.Node, m_SelectHelpAritsDollCardItemRoot);
                node.LocalScale = Vector3.One;
                node.LocalPosition = Vector3.Zero;
                item = node.GetComponent<PlotSelectHelpAritsdItem>()!;
                item.EnsureCreated();
                // The click handler is attached only when a row is created; attaching it on reuse
                // would make one click fire several times and undo its own toggle.
                node.GetOrAddComponent<ButtonPointer>().OnButtonPointerClick += HelpAritsdItemButtonPointerClick;
                _HelpAritsdItemList.Add(item);
            }
            item.Node.SetActive(true);
            item.IsSelect = false;
            await item.SetHelpArtistData(entries[i]);
        }
    }

    /// <summary>
    /// A click toggles the row and deselects rows of other players. Clicking a selected row again
    /// clears SelectHelpArtistItem while OK stays visible, so pressing OK then empties the help
    /// slot.
    /// </summary>
    public void HelpAritsdItemButtonPointerClick(PointerEventData e)
    {
        if (e.PointerPress?.GetComponent<PlotSelectHelpAritsdItem>() is not { } item) return;
        m_UIComponent.Button_Help_OK?.Node.SetActive(true);
        SelectHelpArtistItem = item;
        item.IsSelect = !item.IsSelect;
        foreach (var other in _HelpAritsdItemList)
            if (other != item && other.HelpArtist?.PlayerId != item.HelpArtist?.PlayerId) other.IsSelect = false;
        if (!item.IsSelect) SelectHelpArtistItem = null;
        Highlight(Step208, m_UIComponent.Button_Help_OK?.Node, false);
    }

    /// <summary>
    /// Copies the lender's artist into the help slot. Level, stars and experience come from the
    /// lender's data, while job, name and art come from the local artist row.
    /// </summary>
    public async Task SelectHelpArtist(PlotSelectHelpAritsdItem item)
    {
        if (HelpSlot is not { } slot || item.HelpArtist is not { } entry) return;
        var a = entry.Artist ?? new ArtistAvatar();
        var local = StoryArtists.GetArtistInfo(a.ArtistId);
        slot.HelpExp = a.Exp;
        slot.ArtistID = a.ArtistId;
        slot.PlayerID = entry.PlayerId;
        slot.HasCard = true;
        // Without a local row for the artist, the slot gets job 0 and an empty name, and its
        // background is left unchanged.
        slot.Job = local?.ArtistJob ?? 0;
        slot.ArtistName = local?.ArtistName ?? "";
        // If no material is found, the slot keeps the one it had.
        if (await LineUpCardArt.CardMaterial(local?.BigAtlasName ?? "") is { } material) slot.ArtistMat = material;
        if (slot.Image_ArtistBg is { } bg && local is not null) await SetCardBg(local, bg);
        slot.SetCardMask(m_ArtistMask);
        slot.SetStarCount(a.Star, _PlotDialogSelectArtisColorStar);
        slot.SetArtistLv("lv." + a.Level.ToString(CultureInfo.InvariantCulture));
        slot.Show(true);
        ShowHelpArtisDollListDialog(false, null);
        IsNeedJobGetEffect();
        CalculateArtistTotalPower();
    }

    public static Task SetCardBg(LineUpArtist info, Engine.Ui.Image image) =>
        PublicTools.LoadSpriteByName(image, LineUpCardArt.JobAtlas, LineUpCardArt.JobBackground(info.ArtistJob), false);

    /// <summary>
    /// Handles the two replies this screen waits for. The loading panel goes up before the battle
    /// is built, so every failure in StartStoryChallenge has to lead back through BackFromLoading.
    /// </summary>
    public void OnSelectArtistMsgEvent(MessageID id, object msg)
    {
        if (id == MessageID.S2CStoryHelpArtist) _ = CraetepPlotHelpAritsDollCardItems();
        else if (id == MessageID.S2CStartStoryChallenge)
        {
            UIManager.Instance?.ShowUIPanel(E_UItype.GameInitLoading, true);
            _ = StartStoryChallenge();
        }
    }

    // ---- start ----

    /// <summary>The battle of a stage row; none when its song or scene row is missing.</summary>
    public static BattlePaopao? BattleOf(ItemstoryCopy.Data stage)
    {
        var tables = ItemDataManager.InstanceOrNull;
        var music = tables?.ItemmusicData.DataList.FirstOrDefault(m => m.ID == stage.musicId);
        var scene = tables?.ItemsceneData.DataList.FirstOrDefault(s => s.ID == stage.scene);
        if (music is null || scene is null)
        {
            // When both rows are missing, the message names just the song.
            Log.Error($"stage {stage.id}: no {(music is null ? "song " + stage.musicId : "scene " + stage.scene)} row; it cannot start");
            return null;
        }
        // Beat is the reciprocal of BPM, so 120 gives about 0.0083; a BPM of zero or less gives 0
        // instead of a division by zero.
        var battle = new BattlePaopao { SceneName = scene.SceneName, OsuFileName = music.MP3name, Beat = music.BPM > 0 ? 1f / music.BPM : 0f };
        battle.RoomMusicInfo.GameMode = (byte)stage.type;
        battle.RoomMusicInfo.GameLevel = (byte)stage.difficultyType;
        battle.RoomMusicInfo.SceneID = scene.ID;
        battle.RoomMusicInfo.MusciID = music.ID;
        battle.BattleState = GameState.Stop;
        return battle;
    }

    /// <summary>The start request of the line-up: own artists in slot order, and the chosen lender's artist.</summary>
    public C2SStartStoryChallenge StartRequest()
    {
        var request = new C2SStartStoryChallenge { ChapterId = UIPlotPanel.CurrentChapterID, CopyId = UIPlotPanel.CurrentCopyID };
        // Take(2) keeps to the own slots. An empty slot adds nothing, so with slot 0 empty the
        // artist of slot 1 comes first in the list.
        foreach (var slot in m_SelectArtistCard.Take(2))
            if (slot is { HasCard: true }) request.ArtistIds.Add(slot.ArtistID);
        // The lender is looked up again by player id in the latest help list; if the entry or its
        // artist is absent, the request goes out without a help artist. Clone keeps the request
        // from sharing the list's object.
        if (HelpSlot is { HasCard: true } help && Plot.SendCallback.HelpArtistList.FirstOrDefault(h => h.PlayerId == help.PlayerID)?.Artist is { } artist)
            request.HelpArtist = artist.Clone();
        return request;
    }

    /// <summary>
    /// StartAsync runs synchronously up to its first await, so _starting is already set when this
    /// returns and further presses are ignored while the resource check runs.
    /// </summary>
    public void ButtonStart(PointerEventData e)
    {
        if (!_starting) _ = StartAsync();
    }

    private async Task StartAsync()
    {
        // At least one own artist is required; a help artist alone does not count.
        if (!m_SelectArtistCard.Take(2).Any(c => c is { HasCard: true }))
        {
            Tip(NoArtistTip);
            return;
        }
        if (_CurrentCopyData is not { } stage || BattleOf(stage) is not { } battle || BattleManager.Instance is not { } manager) return;
        _starting = true;
        try
        {
            // A failed resource check ends here with nothing sent, and the finally block makes
            // Start usable again.
            if (!await manager.CheckPlotBattleRes(battle)) return;
            var request = StartRequest();
            if (Guide is { } guide)
            {
                // The tutorial layer is removed and NoGuide set once the resources are confirmed,
                // so a failed check leaves the tutorial running.
                GuideTips.Instance.RemoveLayer(false);
                guide.NoGuide = true;
            }
            Plot.ReceiveRequest.C2S_StartStoryChallenge(request);
            // The loading screen waits for the server's yes (113); a refusal keeps the line-up as it is.
            UIPlotPanel.CurrentLevelScore = Plot.SendCallback.CopyDic.TryGetValue(UIPlotPanel.CurrentCopyID, out var record) ? record.Score : 0;
        }
        finally { _starting = false; }
    }

    /// <summary>The server agreed: the battle is built with the line-up's dolls and the story panel shows it.</summary>
    public async Task StartStoryChallenge()
    {
        // The battle takes the player's doll where the game keeps it.
        _mainDoll.GiveBack();
        CameraManager.Instance?.EnableUIModeCamera(false);
        // The stage is looked up again by the current copy id, and its battle is built anew rather
        // than carried over from StartAsync.
        if (ItemDataManager.InstanceOrNull?.ItemstoryCopyData.DataList.FirstOrDefault(r => r.id == UIPlotPanel.CurrentCopyID) is not { } stage
            || BattleOf(stage) is not { } battle || BattleManager.Instance is not { } manager)
        {
            BackFromLoading();
            return;
        }
        // Dolls go in as own slot 0, own slot 1, then the lender's. An own artist whose doll is
        // not an IBattleDoll is left out.
        var list = battle.BattlePlotArtistDollList!;
        list.Clear();
        foreach (var slot in m_SelectArtistCard.Take(2))
            if (slot is { HasCard: true } && await Player.Instance.GetArtistDoll(slot.ArtistID) is IBattleDoll doll)
            {
                if (doll is ArtistDoll artist) artist.IsMyArtist = true;
                list.Add(doll);
            }
        if (HelpSlot is { HasCard: true } help && Plot.SendCallback.HelpArtistList.FirstOrDefault(h => h.PlayerId == help.PlayerID) is { } entry)
        {
            // The lender's doll is created from the skin id in the help entry. If that yields
            // nothing, the error is logged and the battle goes on without a help artist.
            var made = CharacterManager.Instance is { } dolls ? await dolls.CreateArtistBySkin(entry.Artist?.Skin ?? 0) : null;
            if (made is null) Log.Error("艺人缺少 id=" + entry.Artist?.ArtistId);
            else
            {
                await made.AddBodyRuntimeAnimatorController("ArtistGirl");
                made.ArtistID = entry.Artist?.ArtistId ?? 0;
                made.IsMyArtist = false;
                list.Add(made);
            }
        }
        // The player's main doll is created here if there is none yet, ahead of CreatePlotBattle.
        if (Player.Instance.MainDoll is null) await manager.InitUserMainDoll();
        if (!await manager.CreatePlotBattle(battle))
        {
            BackFromLoading();
            return;
        }
        UIManager.Instance?.ShowUIPanel(E_UItype.Plot, true);
        // The shared backgrounds are drawn over every camera: the stage shows only without them.
        UIManager.Instance?.HideBackgrounds();
        UIPlotPanel.Of(this)?.ChangeDialog(E_PlotDialog.Battle);
    }

    /// <summary>A battle that cannot be built takes the player back to the line-up.</summary>
    private void BackFromLoading()
    {
        UIManager.Instance?.ShowUIPanel(E_UItype.Plot, true);
        UIPlotPanel.Of(this)?.ChangeDialog(E_PlotDialog.SelectZidezDoll);
    }

    // ---- tutorial ----

    private static bool Add(int step)
    {
        // A step is listed once; false means it was already there and nothing was added.
        var tips = GuideTips.Instance;
        if (tips.HasStep(step)) return false;
        tips.currentPageStepList.Add(new GuideStep { step = step });
        return true;
    }

    /// <summary>
    /// Does nothing outside the tutorial, so click handlers can call it without checking first.
    /// </summary>
    private static void Highlight(int step, Engine.Nodes.Node? target, bool clone)
    {
        if (Guide is not null) GuideTips.Register(step, target, clone);
    }

    /// <summary>
    /// Puts the guide mask up and clears NoGuide before the delay, then highlights the first own
    /// slot. It is skipped once step 204 is listed.
    /// </summary>
    private async Task TutorialStep204()
    {
        if (Guide is not { } guide || GuideTips.Instance.HasStep(Step204)) return;
        UIManager.Instance?.ShowGuideMask(true);
        guide.NoGuide = false;
        await Runtime.Delay(600);
        Highlight(Step204, m_UIComponent.ButtonPointer_Team1?.Node, false);
    }

    /// <summary>
    /// Highlights the first artist card once the list has content. The step is listed before the
    /// waiting starts, so reopening the list takes the early return, which just sets isNext.
    /// </summary>
    private async Task TutorialStep205()
    {
        if (GuideTips.Instance.HasStep(Step205))
        {
            isNext = true;
            return;
        }
        GuideTips.Instance.RemoveLayer(false);
        Add(Step205);
        while (m_SelectAritsDollCardItemRoot is { } root && root && root.ChildCount == 0) await Runtime.Delay(100);
        await Runtime.Delay(300);
        // The root is checked again after the waits, since the loop also ends when the root is
        // gone.
        if (m_SelectAritsDollCardItemRoot is { ChildCount: > 0 } content) GuideTips.Instance.SetLayer(content.GetChild(0), true);
        isNext = true;
    }

    /// <summary>
    /// Like step 205, but for the help list: it polls until the server's reply has produced a first
    /// row, then highlights that row. Listing the step first keeps a second opening from starting
    /// another poll.
    /// </summary>
    private async Task TutorialStep207()
    {
        if (Guide is null || GuideTips.Instance.HasStep(Step207)) return;
        Add(Step207);
        while (m_SelectHelpAritsDollCardItemRoot is { } root && root && root.ChildCount == 0) await Runtime.Delay(100);
        if (m_SelectHelpAritsDollCardItemRoot is { ChildCount: > 0 } content) GuideTips.Instance.SetLayer(content.GetChild(0), true);
    }
}
