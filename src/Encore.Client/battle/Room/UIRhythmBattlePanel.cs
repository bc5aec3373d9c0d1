using System.Globalization;
using System.Numerics;
using System.Text;
using Encore.Client.assets;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Engine.Particles;
using Encore.Engine.Scenes;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;
using Google.Protobuf;
using Message;
using protocol;
using Dance = protocol.ProtocolPaopaoBatttle.SendCallback;
using Requests = protocol.ProtocolPaopaoBatttle.ReceiveRequest;

namespace Encore.Client.Battle;

/// <summary>The screen elements of the room battle screen, found by path when it is set up.</summary>
public sealed record UIPaopaoComponent
{
    public Text? Text_WatchCount { get; init; }
    public RectTransform? Image_GameSlider { get; init; }
    public Text? Text_GameMode { get; init; }
    public Text? Text_MusicName { get; init; }
    public Text? Text_GameLevel { get; init; }
    public Node? StarLevel { get; init; }
    public Node?[] Image_SliderTag { get; init; } = new Node?[3];
    public Node? Obj_Text_Combo { get; init; }
    public Text? Text_Combo { get; init; }
    public ButtonPointer? ButtonBack { get; init; }
    public Node? RhythmPlayerItemRoot { get; init; }
    public Image? Start_MaskImage { get; init; }
    public Toggle? Toggle_Scene { get; init; }
    public Toggle? Toggle_Effect { get; init; }
    public Toggle? Toggle_Camera { get; init; }
}

/// <summary>One entry of the player column: rank, name and live score of a dancer.</summary>
public sealed class RhythmPlayerItem : UIDialog
{
    public Text? mText_PlayetItemIndex;
    public Text? mText_PlayerName;
    public Text? mText_PlayerScore;
    public bool Active;
    public long PlayerID;

    // The slide under way to the item's slot, so a relay that leaves the ranks as they are does not start it again.
    internal Engine.Tweening.Tween? Slide;
    internal Vector3 SlideTo;

    public string PlayerIndex { get => mText_PlayetItemIndex?.Content ?? ""; set { if (mText_PlayetItemIndex is { } t) t.Content = value; } }
    public string PlayerName { get => mText_PlayerName?.Content ?? ""; set { if (mText_PlayerName is { } t) t.Content = value; } }
    public string PlayerScore { get => mText_PlayerScore?.Content ?? ""; set { if (mText_PlayerScore is { } t) t.Content = value; } }

    /// <summary>Shows <paramref name="score"/> as <see cref="PlayerScore"/>, without making a string per relay.</summary>
    public void ShowScore(long score) => mText_PlayerScore?.SetNumber(score);

    protected override void InitUIComponent()
    {
        mText_PlayetItemIndex = Node.Find("Text_PlayetItemIndex")?.GetComponent<Text>();
        mText_PlayerName = Node.Find("Text_PlayerName")?.GetComponent<Text>();
        mText_PlayerScore = Node.Find("Text_PplayerScore")?.GetComponent<Text>();
    }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }
}

/// <summary>
/// The battle screen of a room dance: up to four room members dance the same song on one stage while the others
/// watch. It tells the server it has loaded, starts on the server's word as a dancer or a watcher, reports every
/// judged note, ranks the dancers by the scores the server relays, shows the results and goes back to the wait room
/// or the room list when the player or the server ends the stay.
/// </summary>
public sealed class UIRhythmBattlePanel : UIPaopaoBase
{
    public const int ProgressWidth = 915;
    public const int ProgressHeight = 14;
    public const string WaitRoomScene = "scene/LobbyWaitRoomAsset";

    public readonly Dictionary<long, int> m_DicPlayers_Score = new();
    public readonly Vector3[] ItemPos = new Vector3[4];
    public UIPaopaoComponent m_UIComponent = new();
    public readonly RhythmPlayerItem?[] m_RhythmPlayerItem = new RhythmPlayerItem?[4];
    public RhythmSettlementDialog? Settlement;
    private readonly StringBuilder _BuildString = new(8);
    public float _UpdateWatchCountTime;
    public (int X, int Y) ve2 = (0, ProgressHeight);

    private Node? _noteField;
    private Vector3 _backShown;
    private UITweenAnimation[] _tweens = [];
    private bool _listening;
    private int _shownWatchers = -1;
    private Task _noteTemplates = Task.CompletedTask;
    private ProtocolPaopaoBatttle.BattleEventDelegate? _onBattle;
    private NetListener.EventDelegation? _onNet;
    private readonly List<(long Id, int Score)> _ranking = new(4);

    public override E_UItype UIType => E_UItype.LobbyRoomInBattle;

    /// <summary>The notes go on a field scaled from window pixels (the battle's units) to the canvas's units.</summary>
    protected override Node NoteParent => _noteField ?? Node;

    protected override void InitUIComponent()
    {
        T? C<T>(string path) where T : Engine.Nodes.Component => Node.Find(path)?.GetComponent<T>();
        m_UIComponent = new UIPaopaoComponent
        {
            Text_WatchCount = C<Text>("Left/Image/Text_WatchCount"),
            Image_GameSlider = C<RectTransform>("Bottom/Image/Image_GameSlider"),
            Text_GameMode = C<Text>("Top/Text_GameMode"),
            Text_MusicName = C<Text>("Top/Text_MusicName"),
            Text_GameLevel = C<Text>("Top/Text_GameDifficulty"),
            StarLevel = Node.Find("Top/Star_Level"),
            Image_SliderTag = Enumerable.Range(0, 3).Select(i => Node.Find($"Bottom/ImageTag{i}/Image_SliderTag")).ToArray(),
            Obj_Text_Combo = Node.Find("Obj_Text_Combo"),
            Text_Combo = C<Text>("_Text_Combo"),
            ButtonBack = C<ButtonPointer>("Right/ButtonBack"),
            RhythmPlayerItemRoot = Node.Find("Left/BattlePlayerItemParent"),
            Start_MaskImage = C<Image>("_Start_MaskImage"),
            Toggle_Scene = C<Toggle>("Top/Toggle_Scene"),
            Toggle_Effect = C<Toggle>("Top/Toggle_Effect"),
            Toggle_Camera = C<Toggle>("Top/Toggle_Camera"),
        };
        for (int i = 0; i < 4; i++)
        {
            var item = C<RhythmPlayerItem>("Left/BattlePlayerItemParent/BattlePlayerItem" + i);
            m_RhythmPlayerItem[i] = item;
            if (item is null) continue;
            item.EnsureCreated();
            item.Active = false;
            var p = item.Node.LocalPosition;
            ItemPos[i] = new Vector3(0, p.Y, p.Z);
        }
        Settlement = C<RhythmSettlementDialog>("SettlementDialog");
        Settlement?.EnsureCreated();
        _noteField = Node.Find("NoteField");
        if (m_UIComponent.ButtonBack is { } back) _backShown = back.Node.LocalPosition;
        // The back button has its own entry; it stays for the results, the only way out of them.
        _tweens = Node.GetComponentsInChildren<UITweenAnimation>(includeInactive: true)
            .Where(t => m_UIComponent.ButtonBack is not { } b || !t.Node.IsChildOf(b.Node)).ToArray();
        _noteTemplates = LoadNoteTemplates();
    }

    protected override void RegisterUIEvent()
    {
        if (m_UIComponent.ButtonBack is { } back) back.OnButtonPointerClick += OnBack;
        m_UIComponent.Toggle_Effect?.OnValueChanged.AddListener(EffectSwitch);
        m_UIComponent.Toggle_Scene?.OnValueChanged.AddListener(static _ => { });
        m_UIComponent.Toggle_Camera?.OnValueChanged.AddListener(static _ => { });
    }

    protected override void UnRegisterUIEvent()
    {
        if (m_UIComponent.ButtonBack is { } back) back.OnButtonPointerClick -= OnBack;
        m_UIComponent.Toggle_Effect?.OnValueChanged.RemoveAllListeners();
        m_UIComponent.Toggle_Scene?.OnValueChanged.RemoveAllListeners();
        m_UIComponent.Toggle_Camera?.OnValueChanged.RemoveAllListeners();
        StopListening();
    }

    private void OnBack(Engine.Ui.Events.PointerEventData _) => BackScene();

    protected override void OnEnable() => Listen();

    protected override void OnDisable() => StopListening();

    private void Listen()
    {
        if (_listening) return;
        _listening = true;
        _onBattle ??= OnBattleEvent;
        _onNet ??= NetWorkEvent;
        Dance.OnBattleEvent += _onBattle;
        NetWorkManager.Instance?.MessageEvent.AddNetEventCallBack(_onNet);
    }

    private void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        Dance.OnBattleEvent -= _onBattle;
        NetWorkManager.Instance?.Listener.UnRegisteredNetEventHandler(_onNet!);
    }

    // ---- start-up ----

    public override void Show()
    {
        base.Show();
        Listen();
        _ = ShowSteps();
    }

    private async Task ShowSteps()
    {
        GameTime = 0;
        CameraManager.Instance?.EnableUIModeCamera(false);
        SetProgress(0);
        if (m_UIComponent.Start_MaskImage is { } mask) mask.Enabled = false;
        if (_noteField is { } field) field.LocalScale = new Vector3(1080f / Math.Max(1, Engine.Hosting.Screen.Height));
        var music = GamePaopao?.RoomMusicInfo ?? new RoomSetMusicInfo();
        if (m_UIComponent.Text_MusicName is { } name) name.Content = BattleManager.Links.MusicRow(music.MusciID)?.Name ?? "";
        if (m_UIComponent.Text_GameMode is { } mode) mode.Content = RoomDanceTexts.DanceModeName(music.GameMode);
        if (m_UIComponent.Text_GameLevel is { } level) level.Content = RoomDanceTexts.GameLevelName(music.GameLevel);

        foreach (var item in m_RhythmPlayerItem)
            if (item is not null) item.Active = false;
        var dancers = Dance.DanceMemberAvatar;
        for (int i = 0; i < dancers.Avatars.Count && i < 4; i++)
        {
            if (m_RhythmPlayerItem[i] is not { } item) continue;
            var avatar = dancers.Avatars[i];
            item.Node.SetActive(true);
            item.Node.LocalPosition = ItemPos[i];
            item.PlayerScore = "0";
            item.PlayerName = avatar.PlayerName;
            item.PlayerID = avatar.PlayerId;
            item.PlayerIndex = (i < dancers.Pos.Count ? dancers.Pos[i] : i + 1).ToString(CultureInfo.InvariantCulture);
            item.Active = true;
        }
        for (int i = dancers.Avatars.Count; i < 4; i++) m_RhythmPlayerItem[i]?.Node.SetActive(false);

        // The ranks are the announced dancers', as the column is: a dancer whose doll could not be made here still
        // dances and scores, and its relayed scores rank.
        m_DicPlayers_Score.Clear();
        for (int i = 0; i < dancers.Avatars.Count && i < 4; i++) m_DicPlayers_Score[dancers.Avatars[i].PlayerId] = 0;
        SetBattleStarLevel(music.GameLevel);
        SetHitComboText(0);
        UpdatePlayerItemRank();
        foreach (var tag in m_UIComponent.Image_SliderTag) tag?.SetActive(false);
        GameReset();
        PlayTweens(forward: false);
        HideBackButton();

        await Runtime.Delay(1000);
        // The notes are made from templates loaded on worker threads when the screen was made: reported loaded
        // before they are here, the dance would begin on a screen that drops every note until they come.
        try { await _noteTemplates; }
        catch (Exception e) when (e is not OutOfMemoryException) { Engine.Log.Error("the room battle's note templates did not load: " + e.Message); }
        if (!Node.ActiveInHierarchy) return;
        Requests.C2S_LoadProgress(100, overlay: true);
        Game.Instance?.EnableArtistDollPhysics(true);
        // A load slower than the server's wait for it (a slow machine, a song fetched meanwhile) comes after the
        // others have begun: the 63 went out while the loading screen was up, and the dance begins here instead.
        if (Dance.HasBegun && _begunFor != Dance.Announcements) Begin();
    }

    private void HideBackButton()
    {
        if (m_UIComponent.ButtonBack is { } back) back.Node.LocalPosition = _backShown + new Vector3(400, 0, 0);
    }

    private void BringBackButton()
    {
        if (m_UIComponent.ButtonBack is { } back) back.Node.TweenLocalMove(_backShown, 0.3f).SetTarget(back.Node);
    }

    // ---- the server's messages ----

    public void OnBattleEvent(MessageID id, object msg)
    {
        switch (id)
        {
            case MessageID.S2CDanceBegin:
                Begin();
                break;
            case MessageID.S2CSyncScore:
                SyncPlayerScore((S2CSyncScore)msg);
                break;
            case MessageID.S2CLeisureRoomDanceResult:
                GameEnd();
                SynDanceResult((S2CLeisureRoomDanceResult)msg);
                break;
            case MessageID.S2CLeaveDanceRoom:
                var leave = (S2CLeaveDanceRoom)msg;
                if (leave.Reason == ProtocolPaopaoBatttle.ReasonRoomEmptied)
                {
                    _ = SelfLeaveDanceRoom(leave.BackTo);
                    UpdatePlayerItemRank();
                }
                else if (leave.PlayerId != SelfId)
                {
                    PlayerLeaveDanceRoom(leave.PlayerId);
                    UpdatePlayerItemRank();
                }
                else _ = LeaveLater(leave.BackTo);
                break;
            case MessageID.S2CLeaveCalcDanceRoom:
                _ = BackToWaitRoom();
                break;
        }
    }

    private async Task LeaveLater(int backTo)
    {
        await Runtime.Delay(backTo == ProtocolPaopaoBatttle.BackToRoomList ? 500 : 1000);
        await SelfLeaveDanceRoom(backTo);
        UpdatePlayerItemRank();
    }

    private static long SelfId => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.PlayerId;

    public void NetWorkEvent(NetEventType type)
    {
        if (type != NetEventType.Disconnected) return;
        GameEnd();
        Tweens.Runner.KillAll(complete: true);
    }

    // ---- dancing and watching ----

    // The announcement whose dance this screen has begun, so one whose 63 it heard is not begun again once loaded.
    private int _begunFor;

    private void Begin()
    {
        _begunFor = Dance.Announcements;
        if (Dance.SelfDances) StartGame();
        else _ = WatchGame();
    }

    /// <summary>
    /// The count-in before the first note, then the dance (<see cref="BattleCountIn"/>): the count ends as the first
    /// note comes out; on a map whose first note comes too soon for that, the count starts at once and the music, the
    /// notes and the dolls' dance after it, so no note is out or judged while the count shows.
    /// </summary>
    public void StartGame()
    {
        var count = BattleCountIn.Of(GamePaopao);
        int run = ++_danceRun;
        _ = CountIn(count);
        if (count.PreRoll > 0f) _ = DanceAfter(count.PreRollMs, run);
        else StartDance();
    }

    // Bumped by every start and end: a wait that outlives its dance starts nothing.
    private int _danceRun;

    private async Task DanceAfter(int ms, int run)
    {
        await Runtime.Delay(ms);
        if (run == _danceRun && Node.ActiveInHierarchy) StartDance();
    }

    private void StartDance()
    {
        PaopaoCameraController.Instance?.DanceStart();
        foreach (var doll in Dolls())
        {
            if (doll.DollBodyAnimator is not { } a || !a) continue;
            a.Speed = 1f;
            a.SetTrigger("dance");
        }
        GamePaopao?.StartGame();
        PlayTweens(forward: true, leaveOut: "2");
        EnableBeatEvent();
        SetProgressShown(true);
    }

    /// <summary>Plays the screen's element tweens forward (in) or back (out), leaving out those of one id.</summary>
    public void PlayTweens(bool forward, string? leaveOut = null)
    {
        foreach (var tween in _tweens)
        {
            if (!tween || tween.id == leaveOut) continue;
            if (forward) tween.PlayForward();
            else tween.PlayBackwards();
        }
    }

    /// <summary>When the count-in starts, in whole seconds of music after the dance begins.</summary>
    public static int CountInSecond(float firstNoteMs) => BattleCountIn.For(firstNoteMs).Lead;

    private async Task CountIn(BattleCountIn count)
    {
        if (count.Lead > 0) await Runtime.Delay(count.Lead * 1000);
        if (!Node.ActiveInHierarchy) return;
        if (m_UIComponent.Start_MaskImage is { } mask) mask.Enabled = true;
        ShowCountIn(count);
        await Runtime.Delay(7000);
        if (!Node.ActiveInHierarchy) return;
        if (m_UIComponent.Start_MaskImage is { } m) m.Enabled = false;
        BringBackButton();
    }

    /// <summary>Music and dancing dolls, no notes: the battle stops releasing them at once.</summary>
    public async Task WatchGame()
    {
        // A watcher hears the song when the dancers do, after the same pre-roll, and sees their count.
        int run = ++_danceRun;
        var count = BattleCountIn.Of(GamePaopao);
        _ = WatchCount(count, run);
        if (count.PreRollMs is var wait and > 0) await Runtime.Delay(wait);
        if (run != _danceRun || !Node.ActiveInHierarchy) return;
        GamePaopao?.StartGame();
        if (GamePaopao is { } battle) battle.BattleState = GameState.Stop;
        PaopaoCameraController.Instance?.DanceStart();
        foreach (var doll in Dolls())
            if (doll.DollBodyAnimator is { } a && a) a.SetTrigger("dance");
        EnableBeatEvent();
        SetProgressShown(false);
        PlayTweens(forward: true, leaveOut: "2");
        await Runtime.Delay(5000);
        if (Node.ActiveInHierarchy) BringBackButton();
    }

    /// <summary>The dancers' count-down, at their moment, for a watcher: the number only, no mask or controls.</summary>
    private async Task WatchCount(BattleCountIn count, int run)
    {
        if (count.Lead > 0) await Runtime.Delay(count.Lead * 1000);
        if (run == _danceRun && Node.ActiveInHierarchy) ShowCountIn(count);
    }

    private void SetProgressShown(bool shown)
    {
        if (m_UIComponent.Image_GameSlider?.Node.Parent is { } container) container.SetActive(shown);
    }

    private IEnumerable<IBattleDoll> Dolls() => GamePaopao?.BattleArtistDollDic?.Values ?? Enumerable.Empty<IBattleDoll>();

    protected override void OnBattleFrame(float dt)
    {
        var clip = GamePaopao?.DanceAudioSource?.Clip;
        if (clip is not null && GameTime >= clip.Length)
        {
            GameEnd();
            Requests.C2S_DanceEnd();
            return;
        }
        SetProgress((int)((GamePaopao?.GetGameProgress() ?? 0f) * ProgressWidth));
    }

    /// <summary>The bar's width and the milestone tag it reaches: 100-399, 400-707 and exactly 708.</summary>
    public void SetProgress(int width)
    {
        ve2 = (width, ProgressHeight);
        if (m_UIComponent.Image_GameSlider is { } bar) bar.SizeDelta = new Vector2(width, ProgressHeight);
        int tag = TagAt(width);
        if (tag < 0 || m_UIComponent.Image_SliderTag[tag] is not { } node || node.ActiveSelf) return;
        node.SetActive(true);
        if (m_PaopaoEffect?.GameProgressStar is { } star) ShowFor(star, node, Vector3.Zero, 3f);
    }

    public static int TagAt(int width) => width switch
    {
        >= 100 and < 400 => 0,
        >= 400 and < 708 => 1,
        708 => 2,
        _ => -1,
    };

    protected override void Update()
    {
        float now = Time.TimeSinceStart;
        if (now - _UpdateWatchCountTime <= 1f) return;
        _UpdateWatchCountTime = now;
        int watchers = 0;
        foreach (var m in ProtoclLobbyRoom.SendCallback.PlayerAvatarInfoList)
            if (m.Pos > 3) watchers++;
        if (watchers == _shownWatchers || m_UIComponent.Text_WatchCount is not { } text) return;
        _shownWatchers = watchers;
        _BuildString.Clear().Append(watchers);
        text.Content = _BuildString.ToString();
    }

    // ---- notes and scores ----

    public override void OnToucDownStateEvent(E_TouchResult toucResult, Vector3 uiPos, UIPaopaoTouchNodeBase paopoaBase)
    {
        base.OnToucDownStateEvent(toucResult, uiPos, paopoaBase);
        SetHitComboText(ComboIndex);
        if (m_DicPlayers_Score.ContainsKey(SelfId))
        {
            m_DicPlayers_Score[SelfId] = GameScore;
            if (ItemOf(SelfId) is { } own) own.ShowScore(GameScore);
        }
        UpdatePlayerItemRank();
        Requests.C2S_SyncScore(SingleScore, (int)toucResult);
    }

    public void SyncPlayerScore(S2CSyncScore msg)
    {
        if (ItemOf(msg.PlayerId) is { } item) item.ShowScore(msg.Score);
        if (m_DicPlayers_Score.ContainsKey(msg.PlayerId)) m_DicPlayers_Score[msg.PlayerId] = msg.Score;
        UpdatePlayerItemRank();
    }

    // Asked several times per score relay: a plain loop, so a relay costs no closure.
    private RhythmPlayerItem? ItemOf(long playerId)
    {
        foreach (var item in m_RhythmPlayerItem)
            if (item is not null && item.Active && item.PlayerID == playerId) return item;
        return null;
    }

    /// <summary>Highest score first, equal scores in the dancers' order; each item slides to its slot in 0.3 s.</summary>
    public void UpdatePlayerItemRank()
    {
        _ranking.Clear();
        foreach (var (id, score) in m_DicPlayers_Score) _ranking.Add((id, score));
        // Insertion sort keeps equal scores in order and allocates nothing.
        for (int i = 1; i < _ranking.Count; i++)
        {
            var x = _ranking[i];
            int j = i - 1;
            while (j >= 0 && _ranking[j].Score < x.Score)
            {
                _ranking[j + 1] = _ranking[j];
                j--;
            }
            _ranking[j + 1] = x;
        }
        for (int rank = 0; rank < _ranking.Count && rank < 4; rank++)
        {
            if (ItemOf(_ranking[rank].Id) is not { } item) continue;
            string text = RankText(rank);
            if (item.PlayerIndex != text) item.PlayerIndex = text;
            // Relays come faster than a slide ends: one started afresh on each would never arrive.
            var slot = ItemPos[rank];
            if (item.Node.LocalPosition != slot && !(item.Slide is { IsPlaying: true } && item.SlideTo == slot))
            {
                Tweens.Kill(item.Node);
                item.SlideTo = slot;
                item.Slide = item.Node.TweenLocalMove(slot, 0.3f).SetTarget(item.Node);
            }
        }
    }

    private static readonly string[] RankTexts = ["1", "2", "3", "4"];

    private static string RankText(int rank) => RankTexts[rank];

    public static string GetGrade(int grade) => grade switch
    {
        1 => "D",
        2 => "C",
        3 => "B",
        4 => "A",
        5 => "S",
        _ => "",
    };

    private int _shownCombo = -1;

    public void SetHitComboText(int combo)
    {
        bool shown = combo != 0;
        m_UIComponent.Obj_Text_Combo?.SetActive(shown);
        if (m_UIComponent.Text_Combo is not { } text) return;
        text.Node.SetActive(shown);
        if (shown && combo != _shownCombo) text.SetNumber(combo);
        _shownCombo = combo;
    }

    public void SetBattleStarLevel(int star)
    {
        star = Math.Clamp(star, 0, 3);
        if (m_UIComponent.StarLevel is not { } stars) return;
        for (int i = 0; i < 3 && i < stars.ChildCount; i++) stars.GetChild(i).SetActive(i < star);
    }

    public void GameReset()
    {
        GameTime = 0;
        GameScore = 0;
        ComboIndex = 0;
        SetProgress(0);
    }

    // ---- the end ----

    public void GameEnd()
    {
        _danceRun++;
        GamePaopao?.EndGame();
        PaopaoCameraController.Instance?.DanceEnd();
        foreach (var note in m_NodeList) ObjectPoolManager.Unspawn(note.Node);
        m_NodeList.Clear();
        MessageBox.HideMsg();
    }

    /// <summary>The result rows in score order (equal scores as the server sent them), the winner celebrating.</summary>
    public void SynDanceResult(S2CLeisureRoomDanceResult msg)
    {
        var rows = ResultRows(msg);
        Settlement?.SetPlayerSettlementCradData(rows);
        Settlement?.Show();
        if (GamePaopao is { } battle) battle.BattleState = GameState.Sttlement;
        PlayTweens(forward: false);
        foreach (var item in m_RhythmPlayerItem) item?.Node.SetActive(false);
        long winner = rows.Count > 0 ? rows[0].PlayerID : 0;
        if (GamePaopao?.BattleArtistDollDic is { } dolls)
            foreach (var (id, doll) in dolls)
            {
                if (doll.DollBodyAnimator is not { } a || !a) continue;
                if (rows.Count > 0 && id == winner)
                {
                    a.SetBool("win", true);
                    if (doll.ObjEntity is { } root)
                        PaopaoCameraController.Instance?.LobbyBattleResult(root, dolls.Values
                            .Select(d => d.ObjEntity).OfType<Engine.Nodes.Node>().Where(n => !ReferenceEquals(n, root)).ToList());
                }
                else a.SetTrigger("lose");
            }
        if (rows.FirstOrDefault(r => r.PlayerID == SelfId) is { } own)
        {
            RoomBattleLinks.Current.UpdateMusicScore(GamePaopao?.RoomMusicInfo.MusciID ?? 0, own.Score);
            RoomBattleLinks.Current.BagBattleEvent(MessageID.S2CLeisureRoomDanceResult, msg);
        }
    }

    public static List<GameEndSettlement> ResultRows(S2CLeisureRoomDanceResult msg)
    {
        var info = ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo;
        var members = Dance.DanceMemberAvatar.Avatars;
        var rows = msg.Ranks.Select(r => new GameEndSettlement
        {
            PlayerID = r.PlayerId,
            PlayerName = r.PlayerId == info.PlayerId ? info.PlayerName : members.FirstOrDefault(m => m.PlayerId == r.PlayerId)?.PlayerName ?? "",
            Score = r.Score,
            StarLevel = GetGrade(r.Grade),
            Combo = r.MaxHitCount,
        });
        return rows.OrderByDescending(r => r.Score).ToList();
    }

    public void PlayerLeaveDanceRoom(long playerId)
    {
        if (ItemOf(playerId) is not { } item) return;
        item.Active = false;
        item.Node.SetActive(false);
        m_DicPlayers_Score.Remove(playerId);
        if (GamePaopao?.BattleArtistDollDic is { } dolls && dolls.Remove(playerId, out var doll)) doll.Destroy();
    }

    /// <summary>Back to the wait room (2, through the loading screen and its scene) or to the room list.</summary>
    public async Task SelfLeaveDanceRoom(int backTo)
    {
        var ui = UIManager.Instance;
        if (backTo != ProtocolPaopaoBatttle.BackToWaitRoom)
        {
            ui?.ShowUIPanel(E_UItype.LobbyRoom, true);
            return;
        }
        ui?.ShowUIPanel(E_UItype.GameInitLoading, true);
        if (AssetLoadManager.Instance is { } loads) await loads.LoadSceneAsync(WaitRoomScene, LoadSceneMode.Additive);
        ui?.ShowUIPanel(E_UItype.LobbyWaitRoom, true);
    }

    /// <summary>157: the dance is over; a new room doll, the wait room's scene, then the wait room.</summary>
    private async Task BackToWaitRoom()
    {
        GamePaopao?.EndGame();
        var player = Player.Instance;
        if (player.MainDoll is ArtistDoll main && CharacterManager.Instance is { } dolls)
        {
            var doll = await dolls.CreatePlayerDollAsync((main.CharacterPartList ?? []).ToArray(), player.Gender, false);
            if (doll is not null)
            {
                doll.ArtistID = main.ArtistID;
                if (doll.ObjEntity is { } root && main.ObjEntity is { } mainRoot) root.Name = mainRoot.Name + "_A";
                player.LobbyDoll = doll;
            }
        }
        if (AssetLoadManager.Instance is { } loads) await loads.LoadSceneAsync(WaitRoomScene, LoadSceneMode.Additive);
        UIManager.Instance?.ShowUIPanel(E_UItype.LobbyWaitRoom, true);
    }

    /// <summary>The back button: leave the results for the wait room, or the dance for the room list.</summary>
    public void BackScene()
    {
        bool results = Settlement is { IsOpen: true };
        Action ok = results
            ? Requests.C2S_LeaveCalcDanceRoom
            : () =>
            {
                GameEnd();
                Requests.C2S_LeaveDanceRoom(new C2SLeaveDanceRoom().ToByteArray());
            };
        MessageBox.Show(LocalizationString.GetLocalizationString("离开舞蹈"), ok, static () => { });
    }

    private void EffectSwitch(bool on)
    {
        foreach (var doll in Dolls())
            if (doll.ObjEntity is { } root)
                foreach (var emitter in root.GetComponentsInChildren<ParticleEmitter>(includeInactive: true))
                    if (on) emitter.Play();
                    else emitter.Stop();
    }

    public void DestroyDanceRoom()
    {
        if (GamePaopao?.BattleScene is { } scene && scene.IsLoaded) scene.Runtime.Scenes.UnloadScene(scene.Name);
        SoundMnager.Instance?.StopAll();
    }

    public void GuideRetrun() => DestroyDanceRoom();

    public override void Hide()
    {
        if (GamePaopao is { } battle)
        {
            ReleaseBattle();
            foreach (var item in m_RhythmPlayerItem) item?.Node.SetActive(false);
            Settlement?.Hide();
            DestroyDanceRoom();
            battle.Destroy();
            GamePaopao = null;
            foreach (var effect in m_EffectNodeList)
            {
                foreach (var emitter in effect.GetComponentsInChildren<ParticleEmitter>(includeInactive: true)) emitter.Stop();
                ObjectPoolManager.Unspawn(effect);
            }
            m_EffectNodeList.Clear();
            Game.Instance?.EnableArtistDollPhysics(false);
        }
        base.Hide();
    }
}

/// <summary>The names the room screens show for a dance's mode and difficulty.</summary>
public static class RoomDanceTexts
{
    public static string DanceModeName(int mode) => LocalizationString.GetLocalizationString("泡泡模式");

    public static string GameLevelName(int level) => LocalizationString.GetLocalizationString(level switch
    {
        1 => "简单",
        2 => "一般",
        _ => "困难",
    });
}
