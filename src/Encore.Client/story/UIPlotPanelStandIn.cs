/*
 * Runs a story stage from a single card: it shows the stage's music name and best score, and on
 * play prepares a battle, gathers a team of dolls and switches to the battle child. Show binds the
 * panel to the host and opens the card; after that ChangeDialog does the switching. Chapter,
 * stage, score and artist power live on the host, while the panel holds the team and the main
 * doll's old place. ClearTeam undoes both when the card returns, when the panel hides and when a
 * battle cannot be created.
 */
using System.Globalization;
using Encore.Client.Battle;
using Encore.Config;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Message;

namespace Encore;

/// <summary>
/// Stands in for the story panel until the story feature is built: one card for the chapter's first stage with its
/// recorded score, a button that plays it with the player's own artists (at most two) and a borrowed help artist, and
/// the panel's battle and result children, switched through <see cref="PlotHostStandIn"/>.
/// </summary>
public sealed class UIPlotPanelStandIn : UIBasePanel
{
    public const string StageCardPath = "StageCard";

    private readonly Dictionary<E_PlotDialog, UIDialog> _children = new();
    /// <summary>
    /// Dolls of the last prepared battle, which ClearTeam destroys; the player's main doll is moved
    /// and given back separately.
    /// </summary>
    private readonly List<IBattleDoll> _team = new();
    private Node? _stageCard;
    private Image? _backdrop;
    private Text? _stageName, _stageScore;
    private ButtonPointer? _play, _close;
    /// <summary>
    /// Kept in a field because unsubscribing needs the same delegate that was subscribed; Show
    /// creates it the first time a host is there.
    /// </summary>
    private Action<MessageID, object>? _onPlot;
    /// <summary>
    /// True from the start of StartStage's preparation until its finally block, so a second click
    /// during the waits starts nothing.
    /// </summary>
    private bool _starting;
    /// <summary>
    /// Parent and local placement of the main doll before it went on stage; null while there is
    /// nothing to give back.
    /// </summary>
    private (Node Parent, System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation, System.Numerics.Vector3 Scale)? _mainDollHome;

    public override E_UItype UIType => E_UItype.Plot;

    public E_PlotDialog Current { get; private set; } = E_PlotDialog.SelectLevel;

    /// <summary>
    /// Null when the current plot host is of another type, in which case the members that need it
    /// do nothing.
    /// </summary>
    private static PlotHostStandIn? Host => PlotHost.Current as PlotHostStandIn;

    protected override void InitUIComponent()
    {
        foreach (var child in Node.Children)
            if (child.GetComponent<IPlotDialog>() is { } dialog && dialog is UIDialog ui)
            {
                ui.EnsureCreated();
                // Keyed by the dialog's own type rather than by its path or position, so a later
                // child with the same type would replace an earlier one.
                _children[dialog.DialogType] = ui;
            }
        _stageCard = Node.Find(StageCardPath);
        _backdrop = Node.GetComponent<Image>();
        _stageName = Node.Find(StageCardPath + "/_Text_StageName")?.GetComponent<Text>();
        _stageScore = Node.Find(StageCardPath + "/_Text_StageScore")?.GetComponent<Text>();
        _play = Node.Find(StageCardPath + "/_Button_Play")?.GetComponent<ButtonPointer>();
        _close = Node.Find(StageCardPath + "/_Button_Close")?.GetComponent<ButtonPointer>();
    }

    protected override void RegisterUIEvent()
    {
        if (_play is { } play) play.OnButtonPointerClick += OnPlay;
        if (_close is { } close) close.OnButtonPointerClick += OnClose;
    }

    protected override void UnRegisterUIEvent()
    {
        if (_play is { } play) play.OnButtonPointerClick -= OnPlay;
        if (_close is { } close) close.OnButtonPointerClick -= OnClose;
        if (Host is { } host && _onPlot is not null) host.PlotMessageEvent -= _onPlot;
    }

    public override void Show()
    {
        base.Show();
        if (Host is { } host)
        {
            host.Panel = this;
            _onPlot ??= (id, _) => { if (id == MessageID.S2CGetCopyList) ChangeDialog(E_PlotDialog.SelectLevel); };
            // Removing before adding leaves one subscription however often the panel is shown;
            // removing a handler that is not there does nothing.
            host.PlotMessageEvent -= _onPlot;
            host.PlotMessageEvent += _onPlot;
            // A copy id of 0 counts as no stage chosen, so the first row of the table is taken; a
            // stage already chosen survives a new Show.
            if (host.CurrentCopyID == 0 && FirstStage() is { } stage)
            {
                host.CurrentCopyID = stage.id;
                host.CurrentChapterID = stage.chapterId;
            }
        }
        ChangeDialog(E_PlotDialog.SelectLevel);
    }

    private static ItemstoryCopy.Data? FirstStage() => ItemDataManager.InstanceOrNull?.ItemstoryCopyData.DataList.FirstOrDefault();

    public IPlotDialog? GetPlotDialog(E_PlotDialog kind) => _children.GetValueOrDefault(kind) as IPlotDialog;

    /// <summary>Shows one child and hides the others; the chapter and stage lists are the stand-in's stage card.</summary>
    public void ChangeDialog(E_PlotDialog kind)
    {
        Current = kind;
        // The other children are hidden before the team is cleared and the new child is shown, so
        // the battle child is already hidden when its dolls go.
        foreach (var (type, child) in _children)
            if (type != kind) child.Hide();
        // Both list kinds lead to the same card. Any other kind switches the card and the panel's
        // own image off, so that neither covers the battle or the results.
        bool card = kind is E_PlotDialog.MainSelect or E_PlotDialog.SelectLevel;
        _stageCard?.SetActive(card);
        if (_backdrop is { } backdrop) backdrop.Enabled = card;
        if (card)
        {
            // Coming back to the card ends the stage: the main doll goes home and the team is
            // destroyed before the card is filled and the UI camera takes over.
            ClearTeam();
            ShowStage();
            CameraManager.Instance?.EnableUIModeCamera(true);
        }
        if (_children.TryGetValue(kind, out var shown)) shown.Show();
    }

    private void ShowStage()
    {
        if (Host is not { } host) return;
        var stage = DialogBattle.CopyRow(host.CurrentCopyID);
        var music = stage is null ? null : BattleManager.Links.MusicRow(stage.musicId);
        if (_stageName is { } name) name.Content = music?.Name ?? "";
        // A stage without a record shows 0.
        int best = host.CopyDic.TryGetValue(host.CurrentCopyID, out var record) ? record.Score : 0;
        if (_stageScore is { } score) score.Content = best.ToString(CultureInfo.InvariantCulture);
    }

    private void OnClose(PointerEventData _) => UIManager.Instance?.ShowUIPanel(E_UItype.Home, true);

    private void OnPlay(PointerEventData e)
    {
        if (!_starting) _ = StartStage();
    }

    /// <summary>Prepares the stage's battle with the player's doll and the team, then shows the battle child.</summary>
    public async Task<bool> StartStage()
    {
        // Returns false when the host, the manager, a table row, the resources or the battle
        // itself is missing, and true once the battle child has been asked to show.
        if (Host is not { } host || BattleManager.Instance is not { } manager) return false;
        _starting = true;
        try
        {
            if (DialogBattle.CopyRow(host.CurrentCopyID) is not { } stage || BattleManager.Links.MusicRow(stage.musicId) is not { } music) return false;
            var scene = ItemDataManager.InstanceOrNull?.ItemsceneData.DataList.FirstOrDefault(r => r.ID == stage.scene);
            if (scene is null) return false;
            // Beat is the part of a minute that one beat lasts: 120 BPM gives 1/120, about 0.0083.
            // A BPM of zero or less gives 0 instead of a division by zero.
            var battle = new BattlePaopao { SceneName = scene.SceneName, OsuFileName = music.MP3name, Beat = music.BPM > 0 ? 1f / music.BPM : 0f };
            battle.RoomMusicInfo.MusciID = music.ID;
            // Keeps the level within 1 to 3: a difficulty of 0 plays as 1, and 5 plays as 3.
            battle.RoomMusicInfo.GameLevel = Math.Clamp(stage.difficultyType, 1, 3);
            battle.RoomMusicInfo.SceneID = scene.ID;
            // Copied before the battle starts, so a record written afterwards does not change the
            // score to compare with.
            host.CurrentLevelScore = host.CopyDic.TryGetValue(stage.id, out var record) ? record.Score : 0;
            // Checked before any team doll is made, so a failure here leaves nothing to clear up.
            if (!await manager.CheckPlotBattleRes(battle)) return false;
            if (Player.Instance.MainDoll is null) await manager.InitUserMainDoll();
            await BuildTeam(battle, host);
            if (!await manager.CreatePlotBattle(battle))
            {
                ClearTeam();
                return false;
            }
            // The doll leaves home only after the battle was created; every earlier exit leaves it
            // where it stands.
            TakeMainDoll();
            ChangeDialog(E_PlotDialog.Battle);
            return true;
        }
        finally { _starting = false; }
    }

    // The player's own artists first (at most two), then one borrowed artist the player does not have.
    private async Task BuildTeam(BattlePaopao battle, PlotHostStandIn host)
    {
        var own = protocol.ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.ArtistInfos?.ArtistInfos.Take(2).ToList() ?? [];
        var rows = ItemDataManager.InstanceOrNull?.ArtistData.DataList ?? [];
        var help = rows.FirstOrDefault(r => own.All(o => o.ArtistId != r.id));
        // Each own artist adds 100 per level and 50 per star: level 10 with 3 stars and level 5
        // with 1 star give 1150 + 550 = 1700. The borrowed artist adds nothing, and an own artist
        // counts even if its doll could not be made.
        host.ArtistPower = own.Sum(a => a.ArtistLevel * 100 + a.StarLevel * 50);
        var list = battle.BattlePlotArtistDollList!;
        foreach (var artist in own)
            if (await ArtistDoll(artist.ArtistId, true) is { } doll) list.Add(doll);
        if (help is not null && await ArtistDoll(help.id, false) is { } borrowed) list.Add(borrowed);
        _team.AddRange(list);
    }

    /// <summary>
    /// Builds a doll in the default girl's clothes whatever the id; the id and the ownership flag
    /// are only attached afterwards. Null means no character manager or no doll, and BuildTeam then
    /// leaves that artist out.
    /// </summary>
    private static async Task<IBattleDoll?> ArtistDoll(long id, bool mine)
    {
        if (CharacterManager.Instance is not { } dolls) return null;
        var parts = new List<DollAssembling>();
        if (protocol.ProtoclCloth.SendCallback.DefultClothList.TryGetValue(PlayerSex.Girl, out var clothes))
            foreach (var cloth in clothes)
                if (BattleManager.Links.FashionModel(cloth) is { Length: > 0 } model)
                {
                    // A model name that cannot be parsed costs only that part; the doll is still
                    // built from the rest.
                    try { parts.Add(DollAssembling.GetDollAssembing(model)); }
                    catch (FormatException) { Log.Warning("the part model name " + model + " does not read"); }
                }
        var doll = await dolls.CreatePlayerDollAsync(parts.ToArray(), PlayerSex.Girl, false);
        if (doll is null) return null;
        doll.ArtistID = id;
        doll.IsMyArtist = mine;
        return doll;
    }

    // The home screen keeps the player's doll under its own camera; on the stage it stands among the scene's roots.
    private void TakeMainDoll()
    {
        if (Player.Instance.MainDoll is not IBattleDoll { ObjEntity: { } root } || root.Parent is not { } parent) return;
        // The local placement is saved before unparenting, because keeping the world position
        // rewrites the local values. A doll without a parent is already a root and is not
        // recorded.
        _mainDollHome = (parent, root.LocalPosition, root.LocalRotation, root.LocalScale);
        root.SetParent(null, keepWorld: true);
    }

    private void GiveBackMainDoll()
    {
        if (_mainDollHome is not { } home) return;
        // Cleared before the checks, so a doll or parent destroyed in the meantime ends the matter
        // and a second call does nothing.
        _mainDollHome = null;
        if (Player.Instance.MainDoll is not ArtistDoll { ObjEntity: { } root } doll || !root || !home.Parent) return;
        // The world position is not kept here, since the saved local values set right after put
        // the doll exactly where it stood.
        root.SetParent(home.Parent, keepWorld: false);
        root.LocalPosition = home.Position;
        root.LocalRotation = home.Rotation;
        root.LocalScale = home.Scale;
        _ = doll.AddBodyRuntimeAnimatorController(AnimationControllerName.HomeUI);
    }

    private void ClearTeam()
    {
        GiveBackMainDoll();
        // A doll whose root is already gone, for example with its scene, is skipped but still
        // leaves the list.
        foreach (var doll in _team)
            if (doll.ObjEntity is { } root && root) doll.Destroy();
        _team.Clear();
    }

    public override void Hide()
    {
        // Runs before the base hides the panel, so leaving the story by any panel switch also
        // returns the main doll.
        ClearTeam();
        base.Hide();
    }
}
