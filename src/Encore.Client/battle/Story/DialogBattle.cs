using System.Globalization;
using System.Numerics;
using Encore.Config;
using Encore.Engine.Audio;
using Encore.Engine.Nodes;
using Encore.Engine.Particles;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Message;
using OSU.Define;
using protocol;
using Requests = protocol.ProtocolPaopaoBatttle.ReceiveRequest;

namespace Encore.Client.Battle;

/// <summary>One judged touch waiting to be reported: its judgement and the points it earned.</summary>
public readonly record struct SynHitScore(E_TouchResult Result, int Score);

/// <summary>When a skill may act: always, for the battle's first passes, or by a draw.</summary>
public enum SkillTriggerCondition : byte
{
    All = 1,
    Front = 2,
    Random = 3,
}

/// <summary>The player strip of the intro.</summary>
public sealed record BattlePlayerInfo(Image? Image_PlayerIcon, Text? Text_PlayerName, Text? Text_PlayeLevel, Text? _Text_Charm);

/// <summary>The music strip of the intro.</summary>
public sealed record BattleMusicInfo(Text? _Text_MusicName, Text? _Text_MusicAuthorName, Text? _Text_MusicStar, Image? _Image_MusicIcon);

/// <summary>The play controls and read-outs of the story battle.</summary>
public sealed record PlotBattleUI(Text? Text_Grade, ButtonPointer? Button_pause, Toggle? Button_Record, Toggle? Button_Effect, Toggle? Button_Scene,
    Image? Image_GameSlider, Text? Text_Combo, Text? Text_RealTimeEvaluate, Image? Start_MaskImage);

/// <summary>
/// The play screen of a story stage: the player's doll and the chosen team dance while the notes come. It opens with
/// the player, music and team strips, tells the server it is loaded, counts in on the server's go, applies the first
/// team artist's skills to each judged touch, reports the touches in batches, ends with the music and hands the
/// server's result to the result dialogs. Pause asks whether to quit; quitting or a lost connection leaves for the
/// stage list.
/// </summary>
/// <remarks>
/// The running score is the text of the score label (<see cref="GameScore"/>), so a skill's bonus shows in it but is
/// never reported: each report carries only the touches' own points. The trigger condition of the skills is kept
/// across battles.
/// </remarks>
public sealed class DialogBattle : UIPaopaoBase, IPlotDialog
{
    public const int BatchSize = 11;
    public const int ExperienceItem = 1000107;
    public static readonly Vector3 SkillBannerAt = new(0, 480, 0);

    public BattlePlayerInfo m_BattlePlayerInfo = new(null, null, null, null);
    public BattleMusicInfo m_BattleMusicInfo = new(null, null, null, null);
    public PlotBattleUI m_PlotBattleUI = new(null, null, null, null, null, null, null, null, null);
    public readonly Node?[] _Image_GameStar = new Node?[3];
    public Text? Text_PlayerArtistPower;
    public readonly PlotBattleArtistItem?[] m_PlotBattleArtistItem = new PlotBattleArtistItem?[3];
    public DialogSkillItem? _p_SkillItem;
    public int LevelFullScore;
    public readonly Queue<SynHitScore> _ListSynHitScore = new(16);
    public int HitCount;
    public List<Node>? _HideSceneObject = new();
    public int _UseSkilIndex;
    public SkillTriggerCondition _SkillTriggerCondition;

    private Node? _noteField, _musicInfo, _playerInfo, _artistInfo, _comboObject;
    private bool _listening;
    private ProtocolPaopaoBatttle.BattleEventDelegate? _onBattle;
    private Action<MessageID, object>? _onPlot;
    private NetListener.EventDelegation? _onNet;
    private ProtoclLogin.ClientCallBack.SendCallback.PlayerDataDelegate? _onPlayerData;
    private int _shownCombo = -1;

    public override E_UItype UIType => E_UItype.eNull;

    public E_PlotDialog DialogType => E_PlotDialog.Battle;

    protected override Node NoteParent => _noteField ?? Node;

    /// <summary>The running score, held as the score label's text.</summary>
    public override int GameScore
    {
        get => m_PlotBattleUI.Text_Grade is { } t && int.TryParse(t.Content, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
        set { if (m_PlotBattleUI.Text_Grade is { } t) t.Content = value.ToString(CultureInfo.InvariantCulture); }
    }

    private static IPlotHost Host => PlotHost.Current;

    protected override void InitUIComponent()
    {
        T? C<T>(string path) where T : Engine.Nodes.Component => Node.Find(path)?.GetComponent<T>();
        m_PlotBattleUI = new PlotBattleUI(C<Text>("Top/_Text_Grade"), C<ButtonPointer>("Top/_Button_pause"), C<Toggle>("Top/_Button_Record"),
            C<Toggle>("Top/_Button_Effect"), C<Toggle>("Top/_Button_Scene"), C<Image>("Bottom/_Image_GameSlider/_Image_GameSlider"),
            C<Text>("Top/ComboObject/_Text_Combo"), C<Text>("Top/_Text_Evaluate"), C<Image>("_Start_MaskImage"));
        _comboObject = Node.Find("Top/ComboObject");
        for (int i = 0; i < 3; i++)
        {
            _Image_GameStar[i] = Node.Find("Bottom/_Image_GameStar" + (i + 1));
            _Image_GameStar[i]?.SetActive(false);
        }
        m_BattlePlayerInfo = new BattlePlayerInfo(C<Image>("PlayerInfo/Image_PlayerIconMask/Image_PlayerIcon"), C<Text>("PlayerInfo/_Text_PlayerName"),
            C<Text>("PlayerInfo/_Text_PlayeLevel"), C<Text>("PlayerInfo/_Text_Charm"));
        m_BattleMusicInfo = new BattleMusicInfo(C<Text>("MusicInfo/_Text_MusicName"), C<Text>("MusicInfo/_Text_MusicAuthorName"),
            C<Text>("MusicInfo/_Text_MusicStar"), C<Image>("MusicInfo/_Image_MusicIcon"));
        Text_PlayerArtistPower = C<Text>("ArtistInfo/_Text_PlayerArtistPower");
        for (int i = 0; i < 3; i++)
        {
            var card = C<PlotBattleArtistItem>("ArtistInfo/ArtistItem" + (i + 1));
            card?.EnsureCreated();
            card?.Node.SetActive(false);
            m_PlotBattleArtistItem[i] = card;
        }
        _p_SkillItem = C<DialogSkillItem>("_SkillItem");
        _p_SkillItem?.EnsureCreated();
        _p_SkillItem?.Node.SetActive(false);
        _musicInfo = Node.Find("MusicInfo");
        _playerInfo = Node.Find("PlayerInfo");
        _artistInfo = Node.Find("ArtistInfo");
        _noteField = Node.Find("NoteField");
        _ = LoadNoteTemplates();
    }

    protected override void RegisterUIEvent()
    {
        if (m_PlotBattleUI.Button_pause is { } pause) pause.OnButtonPointerClick += ButtonPointerClick;
        m_PlotBattleUI.Button_Record?.OnValueChanged.AddListener(on => PaopaoCameraController.Instance?.EnableCameraAnimation(on));
        m_PlotBattleUI.Button_Effect?.OnValueChanged.AddListener(EnableDollsEffect);
        m_PlotBattleUI.Button_Scene?.OnValueChanged.AddListener(ShowSceneObjects);
        _onPlayerData ??= PlayerDataEvent;
        ProtoclLogin.ClientCallBack.SendCallback.PlayerDataEvent += _onPlayerData;
    }

    protected override void UnRegisterUIEvent()
    {
        if (m_PlotBattleUI.Button_pause is { } pause) pause.OnButtonPointerClick -= ButtonPointerClick;
        m_PlotBattleUI.Button_Record?.OnValueChanged.RemoveAllListeners();
        m_PlotBattleUI.Button_Effect?.OnValueChanged.RemoveAllListeners();
        m_PlotBattleUI.Button_Scene?.OnValueChanged.RemoveAllListeners();
        if (_onPlayerData is not null) ProtoclLogin.ClientCallBack.SendCallback.PlayerDataEvent -= _onPlayerData;
        StopListening();
    }

    protected override void OnEnable() => Listen();

    protected override void OnDisable() => StopListening();

    private void Listen()
    {
        if (_listening) return;
        _listening = true;
        _onBattle ??= OnPlotBattleMsgEvent;
        _onPlot ??= OnPlotBattleMsgEvent;
        _onNet ??= NetWorkEvent;
        ProtocolPaopaoBatttle.SendCallback.OnBattleEvent += _onBattle;
        Host.PlotMessageEvent += _onPlot;
        NetWorkManager.Instance?.MessageEvent.AddNetEventCallBack(_onNet);
    }

    private void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        ProtocolPaopaoBatttle.SendCallback.OnBattleEvent -= _onBattle;
        Host.PlotMessageEvent -= _onPlot;
        NetWorkManager.Instance?.Listener.UnRegisteredNetEventHandler(_onNet!);
    }

    // ---- opening ----

    public override void Show()
    {
        base.Show();
        Listen();
        _ = ShowSteps();
    }

    private IEnumerable<IBattleDoll> StoryDolls() => GamePaopao?.BattlePlotArtistDollList ?? Enumerable.Empty<IBattleDoll>();

    private IEnumerable<IBattleDoll> AllDolls()
    {
        if (Player.Instance.MainDoll is IBattleDoll main) yield return main;
        foreach (var doll in StoryDolls()) yield return doll;
    }

    private async Task ShowSteps()
    {
        foreach (var doll in StoryDolls())
            if (doll.DollBodyAnimator is { } a && a) a.Enabled = true;
        if (_noteField is { } field) field.LocalScale = new Vector3(1080f / Math.Max(1, Engine.Hosting.Screen.Height));
        await UIReset();
        _ = SetArtistItemInfo();
        GameTime = 0;
        GameScore = 0;
        HitCount = 0;
        ComboIndex = 0;
        _UseSkilIndex = 0;
        _ListSynHitScore.Clear();
        LevelFullScore = CopyRow(Host.CurrentCopyID)?.score ?? 0;
        SetHitComboText(0);
        foreach (var doll in AllDolls()) doll.Show(true);
        var info = ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo;
        if (m_BattlePlayerInfo.Image_PlayerIcon is { } icon) await PublicTools.GetHeadPhoto(info.HeadPhoto, info.PlayerId, icon, PlayerSex.None);
        ShowAnimation();
        await Runtime.Delay(1000);
        if (!Node.ActiveInHierarchy || GamePaopao is null) return;
        Requests.C2S_LoadProgress(100, overlay: false);
        CameraManager.Instance?.EnableUIModeCamera(false);
        _HideSceneObject ??= new List<Node>();
        _HideSceneObject.Clear();
        if (GamePaopao.BattleScene is { } scene)
            foreach (var root in scene.Roots)
                if (root.GetComponent<HideObject>() is not null) _HideSceneObject.Add(root);
    }

    internal static ItemstoryCopy.Data? CopyRow(int id) => ItemDataManager.InstanceOrNull?.ItemstoryCopyData.DataList.FirstOrDefault(r => r.id == id);

    public async Task UIReset()
    {
        (Host.GetPlotDialog(E_PlotDialog.Settlement) as UIDialog)?.Hide();
        foreach (var toggle in new[] { m_PlotBattleUI.Button_Record, m_PlotBattleUI.Button_Effect, m_PlotBattleUI.Button_Scene })
            if (toggle is not null) toggle.IsOn = true;
        UpdateGameSlider(0f);
        if (Text_PlayerArtistPower is { } power) power.Content = Host.ArtistPower.ToString(CultureInfo.InvariantCulture);
        await SetBattleMuiscInfo();
        SetBattlePlayerInfo();
        if (m_PlotBattleUI.Text_RealTimeEvaluate is { } letter) letter.Content = "";
        if (m_PlotBattleUI.Start_MaskImage is { } mask) mask.Enabled = false;
        foreach (var card in m_PlotBattleArtistItem) card?.Node.SetActive(false);
    }

    public async Task SetBattleMuiscInfo()
    {
        var music = GamePaopao?.RoomMusicInfo ?? new RoomSetMusicInfo();
        var row = BattleManager.Links.MusicRow(music.MusciID);
        if (m_BattleMusicInfo._Text_MusicAuthorName is { } author) author.Content = row?.Author ?? "";
        if (m_BattleMusicInfo._Text_MusicName is { } name) name.Content = row?.Name ?? "";
        if (m_BattleMusicInfo._Text_MusicStar is { } star) star.Content = music.GameLevel.ToString(CultureInfo.InvariantCulture);
        if (m_BattleMusicInfo._Image_MusicIcon is { } cover && row is not null) await PublicTools.LoadSpriteByName(cover, "MusicIcon", row.coverName, false);
    }

    public void SetBattlePlayerInfo()
    {
        var info = ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo;
        if (m_BattlePlayerInfo._Text_Charm is { } charm) charm.Content = ProtoclCloth.SendCallback.GetCharmSum().ToString(CultureInfo.InvariantCulture);
        if (m_BattlePlayerInfo.Text_PlayerName is { } name) name.Content = info.PlayerName;
        if (m_BattlePlayerInfo.Text_PlayeLevel is { } level) level.Content = (info.Arrt?.Level ?? 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The intro: the music strip, then the player and team strips slide in and out (6.2 s); the controls wait at scale 0.</summary>
    public override void ShowAnimation()
    {
        if (_musicInfo is null || _playerInfo is null || _artistInfo is null) return;
        _musicInfo.LocalPosition = new Vector3(2000, 230, 0);
        _playerInfo.LocalPosition = new Vector3(2000, 230, 0);
        _artistInfo.LocalPosition = new Vector3(2000, 0, 0);
        foreach (var control in Controls(includePause: true)) control.LocalScale = Vector3.Zero;
        Tweens.Sequence()
            .Append(_musicInfo.TweenLocalMoveX(0, 0.2f))
            .AppendInterval(3f)
            .Append(_musicInfo.TweenLocalMoveX(2000, 0.2f))
            .Append(_playerInfo.TweenLocalMoveX(400, 0.2f))
            .Append(_artistInfo.TweenLocalMoveX(0, 0.2f))
            .AppendInterval(2f)
            .Append(_playerInfo.TweenLocalMoveX(2000, 0.2f))
            .Append(_artistInfo.TweenLocalMoveX(2000, 0.2f))
            .SetTarget(Node);
    }

    private IEnumerable<Node> Controls(bool includePause)
    {
        if (includePause && m_PlotBattleUI.Button_pause is { } p) yield return p.Node;
        foreach (var t in new[] { m_PlotBattleUI.Button_Record, m_PlotBattleUI.Button_Effect, m_PlotBattleUI.Button_Scene })
            if (t is not null) yield return t.Node;
    }

    /// <summary>The team cards, in the order of the story dolls: stars, background by job, head icon and level.</summary>
    public async Task SetArtistItemInfo()
    {
        int i = 0;
        foreach (var doll in StoryDolls().ToList())
        {
            if (i >= m_PlotBattleArtistItem.Length) break;
            var card = m_PlotBattleArtistItem[i++];
            if (card is null) continue;
            var entry = StoryBattleLinks.Current.GetArtistInfo(doll.ArtistID) ?? HelpArtist(doll.ArtistID);
            card.SetStarLevel(entry.ArtistStarRoad);
            card.SetIconBG(entry.ArtistJob);
            await card.SetItemArtistIcon(entry);
            card.SetArtistLevel(entry.BaseInfo.ArtistLevel.ToString(CultureInfo.InvariantCulture));
            card.Node.SetActive(true);
        }
    }

    // A borrowed help artist is not among the player's own: its card shows the artist at level 1.
    private static UIArtistInfo HelpArtist(long id) => new()
    {
        BaseInfo = new ArtistBaseInfo { ArtistId = (int)id, ArtistLevel = 1 },
        ArtistStarRoad = 1,
        ArtistJob = ItemDataManager.InstanceOrNull?.ArtistData.DataDic.GetValueOrDefault((int)id)?.job ?? 1,
    };

    // ---- the server's messages ----

    public void OnPlotBattleMsgEvent(MessageID msgID, object msg)
    {
        Engine.Log.Info("DialogBattle Msg:" + msgID);
        switch (msgID)
        {
            case MessageID.S2CDanceBegin:
                if (GamePaopao is not { } battle) return;
                battle.BattleState = GameState.Ready;
                _ = GameStart();
                break;
            case MessageID.S2CStoryDanceResult:
                HandOver((S2CStoryDanceResult)msg);
                break;
        }
    }

    /// <summary>
    /// The count-in: 2 s, then the music and the count-down (<see cref="BattleCountIn"/>): the count comes the lead's
    /// whole seconds into the music, ending as the first note comes out, or, on a map whose first note comes too soon
    /// for that, at once with the music after it, so no note is out or judged while the count shows; then the controls.
    /// </summary>
    public async Task GameStart()
    {
        await Runtime.Delay(2000);
        if (GamePaopao is not { BattleState: GameState.Ready } battle) return;
        var count = BattleCountIn.Of(battle);
        if (count.PreRoll > 0f)
        {
            var counting = CountDown(count);
            await Runtime.Delay(count.PreRollMs);
            if (GamePaopao is not { BattleState: GameState.Ready } waited) return;
            StartDance(waited);
            await counting;
            return;
        }
        StartDance(battle);
        if (count.Lead > 0) await Runtime.Delay(count.Lead * 1000);
        if (GamePaopao is null) return;
        await CountDown(count);
    }

    /// <summary>The music, the notes and the dolls' dance start together; the stage hears the music's beats.</summary>
    private void StartDance(BattlePaopao battle)
    {
        battle.StartGame();
        foreach (var doll in AllDolls())
        {
            if (doll.DollBodyAnimator is not { } a || !a) continue;
            a.Speed = 1f;
            a.SetTrigger("dance");
        }
        if (Node.GetComponent<BeatDetector>() is null) EnableBeatEvent();
    }

    /// <summary>The count-down effect under the start mask, the stage camera, and the controls coming in; the mask lifts after 5 s.</summary>
    private async Task CountDown(BattleCountIn count)
    {
        if (m_PlotBattleUI.Start_MaskImage is { } mask) mask.Enabled = true;
        ShowCountIn(count);
        PaopaoCameraController.Instance?.DanceStart();
        bool guide = Game.Instance?.GameGuideData is { IsGuide: true };
        foreach (var control in Controls(includePause: false))
            if (!guide) control.TweenScale(1f, 0.25f).SetTarget(control);
        if (m_PlotBattleUI.Button_pause is { } pause) pause.Node.TweenScale(1f, 0.25f).SetTarget(pause.Node);
        await Runtime.Delay(5000);
        if (m_PlotBattleUI.Start_MaskImage is { } m) m.Enabled = false;
    }

    /// <summary>Whole seconds from the music's start to the count-down, which ends as the first note comes out; never below 0. No note counts as one at 0.</summary>
    public static int LeadSeconds(float firstNoteMs) => BattleCountIn.For(firstNoteMs).Lead;

    // ---- playing ----

    protected override void OnBattleFrame(float dt)
    {
        var clip = GamePaopao?.DanceAudioSource?.Clip ?? GamePaopao?.RoomMusicInfo.RoomMusic;
        if (clip is not null && GameTime >= clip.Length)
        {
            UpdateSendScore(true);
            GameEnd();
            UpdateGameSlider(1f);
            Requests.C2S_DanceEnd();
            return;
        }
        UpdateGameSlider(GamePaopao?.GetGameProgress() ?? 0f);
        UpdateSendScore(false);
    }

    public void UpdateGameSlider(float gress)
    {
        if (m_PlotBattleUI.Image_GameSlider is { } bar) bar.FillAmount = gress;
    }

    public override void OnCreateNodeTypeEvent(OsuNodeObject nodeType, Vector3 uiScreenPos, float beat)
    {
        base.OnCreateNodeTypeEvent(nodeType, uiScreenPos, beat);
        if (nodeType.HitType is HitObjectType.Hit or HitObjectType.Slider or HitObjectType.Hold) HitCount++;
    }

    /// <summary>A judged touch: the first team artist's skills may change it or add points, then it scores and waits to be reported.</summary>
    public override void OnToucDownStateEvent(E_TouchResult touchNodeReult, Vector3 uiPos, UIPaopaoTouchNodeBase paopoaBase)
    {
        var result = touchNodeReult;
        var skills = GetArtistSkill();
        if (skills.Count > 0)
        {
            int artist = GetArtistID();
            int combo = ComboIndex;
            foreach (var skill in skills)
            {
                if (!TriggerPasses(skill.Value)) continue;
                _UseSkilIndex++;
                if (ApplySkill(skill.Value, ref result, combo, paopoaBase.HitType)) CreateSkillItem(skill, artist);
            }
        }
        base.OnToucDownStateEvent(result, uiPos, paopoaBase);
        SetHitComboText(ComboIndex);
        CalculationRealTimeEvaluate();
        _ListSynHitScore.Enqueue(new SynHitScore(result, SingleScore));
    }

    /// <summary>Sets the condition a skill row carries, then tells whether the skill may act on this touch.</summary>
    public bool TriggerPasses(Itemskill.Data skill)
    {
        int limit = 0;
        if (skill.limitNumber is { Length: >= 2 } l)
        {
            if (l[0] == 1 && l[1] == 0) _SkillTriggerCondition = SkillTriggerCondition.All;
            else if (l[0] == 1) { _SkillTriggerCondition = SkillTriggerCondition.Front; limit = l[1]; }
            else if (l[0] == 2) { _SkillTriggerCondition = SkillTriggerCondition.Random; limit = l[1]; }
        }
        return _SkillTriggerCondition switch
        {
            SkillTriggerCondition.Front => _UseSkilIndex < limit,
            SkillTriggerCondition.Random => StoryBattleLinks.Current.Roll() <= limit,
            _ => true,
        };
    }

    /// <summary>Whether a skill of this type fires on the touch; type 3 adds its bonus, types 9 to 11 upgrade the judgement.</summary>
    public bool ApplySkill(Itemskill.Data skill, ref E_TouchResult result, int combo, HitObjectType kind)
    {
        switch (skill.type)
        {
            case 3:
                if (skill.effectValue is not { Length: >= 3 } v || combo < v[2]) return false;
                GameScore += v[1];
                return true;
            case 4: return result == E_TouchResult.PERFECT;
            case 5: return result == E_TouchResult.GOOD;
            case 6: return result != E_TouchResult.MISS && kind == HitObjectType.Hit;
            case 7: return result != E_TouchResult.MISS && kind == HitObjectType.Hold;
            case 8: return result != E_TouchResult.MISS && kind == HitObjectType.Slider;
            case 9:
                if (result != E_TouchResult.MISS) return false;
                result = E_TouchResult.PERFECT;
                return true;
            case 10:
                if (result != E_TouchResult.MISS) return false;
                result = E_TouchResult.GOOD;
                return true;
            case 11:
                if (result == E_TouchResult.PERFECT) return false;
                result = E_TouchResult.PERFECT;
                return true;
            default: return false;
        }
    }

    private static readonly IReadOnlyDictionary<int, Itemskill.Data> NoSkills = new Dictionary<int, Itemskill.Data>();

    /// <summary>The unlocked skills of the first story doll's artist; none without a story doll.</summary>
    public IReadOnlyDictionary<int, Itemskill.Data> GetArtistSkill() =>
        StoryDolls().FirstOrDefault() is { } first ? StoryBattleLinks.Current.GetArtistSkillInfo(first.ArtistID) : NoSkills;

    public int GetArtistID() => (int)(StoryDolls().FirstOrDefault()?.ArtistID ?? 0);

    /// <summary>A pooled banner with the skill's icon, name and the artist's picture, for 1 s.</summary>
    public void CreateSkillItem(KeyValuePair<int, Itemskill.Data> skillData, int artistID)
    {
        if (_p_SkillItem is null) return;
        var copy = ObjectPoolManager.Spawn(_p_SkillItem.Node);
        copy.SetParent(Node, keepWorld: false);
        // A reused copy comes back placed in the world; its depth goes back to the screen's plane too.
        if (copy.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition3D = SkillBannerAt;
        else copy.LocalPosition = SkillBannerAt;
        copy.LocalScale = Vector3.One;
        copy.SetActive(true);
        copy.SetAsLastSibling();
        ObjectPoolManager.Unspawn(copy, 1f);
        if (copy.GetComponent<DialogSkillItem>() is not { } banner) return;
        banner.EnsureCreated();
        var row = skillData.Value;
        _ = banner.SetSkillIcon(row.atlasName, row.iconName);
        banner.SetSkillname(PublicTools.GetUICommpentText(row.nameId) ?? "");
        if (ItemDataManager.InstanceOrNull?.ArtistData.DataDic.GetValueOrDefault(artistID) is { imageName: { } picture }) _ = banner.SetArtistImage(picture);
    }

    // The name as the language table stores it, without the localisation step.
    /// <summary>The live grade letter from the score's share of the stage's full score.</summary>
    public void CalculationRealTimeEvaluate()
    {
        if (m_PlotBattleUI.Text_RealTimeEvaluate is not { } letter) return;
        var grade = Evaluate((double)GameScore / LevelFullScore, Game.Instance?.GameGuideData is { IsGuide: true });
        if (grade is not null) letter.Content = grade;
    }

    /// <summary>The letter for a share of the full score; none (the letter stays) for a share that is not a number or below 0.</summary>
    public static string? Evaluate(double ratio, bool guide)
    {
        if (double.IsNaN(ratio) || ratio < 0) return null;
        if (ratio >= 0.9) return "S";
        if (ratio >= 0.8) return "A";
        if (ratio >= 0.7) return "B";
        if (guide || ratio >= 0.5) return "C";
        return "D";
    }

    public void SetHitComboText(int val)
    {
        bool shown = val != 0;
        _comboObject?.SetActive(shown);
        if (m_PlotBattleUI.Text_Combo is not { } text) return;
        text.Node.SetActive(shown);
        if (shown && val != _shownCombo) text.SetNumber(val);
        _shownCombo = val;
    }

    /// <summary>Reports the queued touches, oldest first, once 11 are waiting (or any at the end).</summary>
    public void UpdateSendScore(bool last)
    {
        if (_ListSynHitScore.Count < (last ? 1 : BatchSize)) return;
        var report = new C2SSyncScore();
        while (_ListSynHitScore.TryDequeue(out var hit))
        {
            report.Scores.Add(hit.Score);
            report.Grades.Add((int)hit.Result);
        }
        Host.C2S_SyncScoreList(report);
    }

    /// <summary>Play ends: the music stops, the notes go, the camera turns to the player's doll and the effects come back.</summary>
    public void GameEnd()
    {
        if (GamePaopao is not { } battle || battle.BattleState == GameState.Stop) return;
        battle.EndGame();
        PaopaoCameraController.Instance?.DanceEnd();
        foreach (var note in m_NodeList) ObjectPoolManager.Unspawn(note.Node);
        m_NodeList.Clear();
        if (Player.Instance.MainDoll is IBattleDoll { ObjEntity: { } root }) PaopaoCameraController.Instance?.PlotBattleResult(root);
        EnableDollsEffect(true);
    }

    public void EnableDollsEffect(bool val)
    {
        foreach (var doll in AllDolls())
            if (doll.ObjEntity is { } root)
                foreach (var emitter in root.GetComponentsInChildren<ParticleEmitter>(includeInactive: true))
                    if (val) emitter.Play();
                    else emitter.Stop();
    }

    private void ShowSceneObjects(bool on)
    {
        if (_HideSceneObject is null) return;
        foreach (var node in _HideSceneObject)
            if (node) node.SetActive(on);
    }

    // ---- the result ----

    /// <summary>114: play ends, the doll celebrates or not, both result dialogs are filled and the result shows in place of this screen.</summary>
    private void HandOver(S2CStoryDanceResult result)
    {
        GameEnd();
        var guide = Game.Instance?.GameGuideData;
        if (guide?.GuideGroupId == 103) GuideBattleLinks.Current.SendGuide(103);
        if (Player.Instance.MainDoll is IBattleDoll { DollBodyAnimator: { } a } && a)
        {
            if (result.Grade > 1) a.SetBool("win", true);
            else a.SetTrigger("lose");
            a.SetBool("female", Player.Instance.Gender == PlayerSex.Girl);
            a.SetTrigger("ending");
        }
        int addExp = 0;
        foreach (var item in result.BaseItems)
            if (item.ItemConfigId == ExperienceItem) addExp += item.ItemCount;
        if (Host.GetPlotDialog(E_PlotDialog.SettlementReward) is DialogSettlementReward reward)
        {
            reward.SetPlayerAddExp(addExp);
            var ids = new List<long>(2);
            foreach (var doll in StoryDolls().ToList())
            {
                if (!doll.IsMyArtist) doll.Destroy();
                else ids.Add(doll.ArtistID);
            }
            _ = reward.SetArtistInfos(result.ArtistExp, ids.ToArray());
            _ = reward.SetBaseRewardInfos(result.BaseItems.ToArray());
            reward.SetResult(result);
            reward.SetAdButtonState();
        }
        if (Host.GetPlotDialog(E_PlotDialog.Settlement) is DialogSettlement settlement)
        {
            settlement.SetResult(result, HitCount);
            settlement.Show();
        }
        Hide();
    }

    public void PlayerDataEvent(PlayerData data) =>
        (Host.GetPlotDialog(E_PlotDialog.SettlementReward) as DialogSettlementReward)?.SetPlayerInfo(data);

    // ---- pause, quit and the lost connection ----

    public void ButtonPointerClick(PointerEventData eventData)
    {
        if (eventData.PointerPress is { } pressed && pressed.Name != "_Button_pause") return;
        Game.Instance?.Pause();
        MessageBox.Show(LocalizationString.GetLocalizationString("是否退出泡泡模式"), () => _ = QuitFromPause(), () => Game.Instance?.Play());
    }

    // The pause froze the tweens, objects, sound and battle: they resume first, so nothing is left frozen after leaving.
    private async Task QuitFromPause()
    {
        Game.Instance?.Play();
        await SelfExitGame();
        if (Game.Instance?.GameGuideData is { IsGuide: true })
        {
            GuideBattleLinks.Current.SendGuide(103);
            Host.SetNextGuideGroup();
        }
    }

    /// <summary>Leaves for the stage list: play ends, the stage unloads, the borrowed dolls go and the server hears of it.</summary>
    public async Task SelfExitGame()
    {
        var battle = GamePaopao;
        GameEnd();
        if (battle?.BattleScene is { } scene && scene.IsLoaded)
        {
            scene.Runtime.Scenes.UnloadScene(scene.Name);
            await Runtime.NextFrame();
        }
        if (battle is not null)
        {
            foreach (var doll in (battle.BattlePlotArtistDollList ?? []).ToList())
                if (!doll.IsMyArtist) doll.Destroy();
            foreach (var doll in (battle.BattleArtistDollDic?.Values ?? Enumerable.Empty<IBattleDoll>()).ToList())
                if (!doll.IsMyArtist) doll.Destroy();
        }
        Host.ChangeDialog(E_PlotDialog.SelectLevel);
        Host.C2S_LeaveDanceRoom();
    }

    public void NetWorkEvent(NetEventType eventType)
    {
        if (eventType != NetEventType.Disconnected) return;
        Game.Instance?.Pause();
        if (Game.Instance?.GameGuideData is { IsGuide: true } guide) guide.IsPlotBattle = true;
        _ = SelfExitGame();
    }

    // ---- hiding ----

    public override void Hide()
    {
        base.Hide();
        _HideSceneObject?.Clear();
        if (GamePaopao is { } battle)
        {
            ReleaseBattle();
            foreach (var effect in m_EffectNodeList)
            {
                foreach (var emitter in effect.GetComponentsInChildren<ParticleEmitter>(includeInactive: true)) emitter.Stop();
                ObjectPoolManager.Unspawn(effect);
            }
            m_EffectNodeList.Clear();
            battle.BattleArtistDollDic?.Clear();
            battle.BattlePlotArtistDollList?.Clear();
            Player.Instance.HideAllArtistDoll();
            GamePaopao = null;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _HideSceneObject = null;
        if (GamePaopao is { } battle)
        {
            ReleaseBattle();
            foreach (var effect in m_EffectNodeList) ObjectPoolManager.Unspawn(effect);
            m_EffectNodeList.Clear();
            battle.BattleArtistDollDic?.Clear();
            battle.BattlePlotArtistDollList?.Clear();
        }
    }
}
