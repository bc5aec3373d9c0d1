using System.Numerics;
using Encore.Engine.Audio;
using Encore.Engine.Nodes;
using Encore.Engine.Particles;
using Encore.Engine.Tweening;
using OSU.Define;
using static Encore.Client.Battle.GlobalVariable;

namespace Encore.Client.Battle;

/// <summary>
/// The common base of the battle screens: each note the battle releases becomes a bubble note on this screen, a
/// show-time object makes the dancers strike their pose, and each judged note shows its tip and hit effect, keeps
/// the combo and adds its score. The derived screens add their bars, reports and results.
/// </summary>
/// <remarks>
/// Frame: while shown, the screen is the battle manager's <see cref="IBattleNoteField"/>, so in every frame
/// <see cref="BattleFrame"/> sets <see cref="GameTime"/> to the music's position as heard (the music clock's, so the
/// dance ends with its sound) and steps every live note by the frame time, in creation
/// order, and then the battle releases at most one note; nothing moves unless the battle plays. Every note is
/// timed on the battle's music (<see cref="BattlePaopao.DanceAudioSource"/>) from its object's start time, so a press
/// is judged by the music's time at the moment it was made, which the pointer's stamp gives, whenever the frame
/// that reads it comes. Spawned notes, tips and effects come from the object pools and go back to them.
/// </remarks>
public abstract class UIPaopaoBase : UIBasePanel, IBattleNoteField
{
    public PaopaoTouchEffect? m_PaopaoEffect;
    public PaopaoTouchNode? m_TouchNode;
    public PaopaoTouchTips? m_TouchTips;
    public BattlePaopao? GamePaopao;
    public readonly List<UIPaopaoTouchNodeBase> m_NodeList = new(32);
    public readonly List<Node> m_EffectNodeList = new(64);
    public int SingleScore;
    public float keycondition;
    public float Hitcondition;
    public float GameTime;
    public int ComboIndex;

    private int _gameScore;
    private int _spawned;
    private Action<OsuNodeObject, Vector3, float>? _onCreate;
    private UIPaopaoTouchNodeBase.ToucDownStateDelegate? _onJudged;

    public virtual int GameScore { get => _gameScore; set => _gameScore = value; }

    /// <summary>Where the notes, tips and effects go; local units are screen pixels from the field's centre.</summary>
    protected virtual Node NoteParent => Node;

    /// <summary>Shows the screen and takes the battle manager's battle as its own, listening for its notes.</summary>
    public override void Show()
    {
        base.Show();
        SingleScore = 0;
        GamePaopao = BattleManager.Instance?.Battle as BattlePaopao;
        _onCreate ??= (note, pos, beat) => OnCreateNodeTypeEvent(note, pos, beat);
        if (GamePaopao is { } battle) battle.OnNodeTypeEvent += _onCreate;
        if (BattleManager.Instance is { } manager) manager.NoteField = this;
    }

    /// <summary>Takes the note, tip and effect templates from their bundles; the screens that load their own call it when set up.</summary>
    protected async Task LoadNoteTemplates()
    {
        if (assets.AssetLoadManager.Instance is not { } loads) return;
        var templates = await PaopaoTemplateLoader.Load(path => loads.LoadAssetAsync<Node>(path));
        if (templates is null) return;
        m_TouchNode = templates.Notes;
        m_TouchTips = templates.Tips;
        m_PaopaoEffect = templates.Effects;
    }

    /// <summary>Stops listening for the battle's notes and stepping them; the derived screens call it when they hide.</summary>
    protected void ReleaseBattle()
    {
        if (GamePaopao is { } battle && _onCreate is not null) battle.OnNodeTypeEvent -= _onCreate;
        if (BattleManager.Instance is { } manager && ReferenceEquals(manager.NoteField, this)) manager.NoteField = null;
    }

    /// <summary>One battle frame: the battle time follows the music, and every live note moves on by <paramref name="dt"/>.</summary>
    public void BattleFrame(float dt)
    {
        if (GamePaopao is not { BattleState: GameState.Play }) return;
        // The battle's time is the music's, as heard at this frame's read of its input: a device that stalls is
        // behind the frames' summed time, and the dance ends when its sound does. Without music, the frames' time.
        GameTime = GamePaopao.DanceAudioSource is { } music && music && music.Clip is not null
            ? (float)music.TimeAt(Runtime.Input.ReadTime)
            : GameTime + dt;
        // A note judged in its step leaves the list; walking from the end keeps the others' places.
        for (int i = m_NodeList.Count - 1; i >= 0; i--)
            if (i < m_NodeList.Count) m_NodeList[i].CustomUpdate(dt);
        OnBattleFrame(dt);
    }

    /// <summary>The derived screen's part of a battle frame, after the notes (progress, the end of the dance).</summary>
    protected virtual void OnBattleFrame(float dt) { }

    /// <summary>A released object becomes a note at <paramref name="uiScreenPos"/>; a spinner is show time.</summary>
    public virtual void OnCreateNodeTypeEvent(OsuNodeObject nodeType, Vector3 uiScreenPos, float beat)
    {
        UIPaopaoTouchNodeBase? note = null;
        switch (nodeType.HitType)
        {
            case HitObjectType.Hit when m_TouchNode is { } t:
                note = Spawn<UIPaopaoTouchNode>(t.Hit, uiScreenPos, _ => { });
                break;
            case HitObjectType.Slider when m_TouchNode is { } t:
                note = Spawn<UIPaopaoSliderNode>(t.Slider, uiScreenPos, s => s.SetImage2Dirction(nodeType.Pos1, nodeType.Pos2));
                break;
            case HitObjectType.Hold when m_TouchNode is { } t:
                note = Spawn<UIPaopaoHoldNode>(t.Hold, uiScreenPos, h =>
                {
                    h.Node.LocalScale = new Vector3(0.8f);
                    h.SetHold(nodeType.HoldTime);
                });
                break;
            case HitObjectType.Spinner:
                ShowTime(uiScreenPos, nodeType.SpinnerTime);
                return;
            default:
                return;
        }
        if (note is null) return;
        TimeOnMusic(note, nodeType);
        _onJudged ??= (result, pos, n) => OnToucDownStateEvent(result, pos, n);
        note.ToucDownStateEvent = _onJudged;
        note.Node.SetActive(true);
        if (!m_NodeList.Contains(note)) m_NodeList.Add(note);
    }

    private T? Spawn<T>(Node template, Vector3 at, Action<T> set) where T : UIPaopaoTouchNodeBase
    {
        var node = ObjectPoolManager.Spawn(template);
        node.Name = (++_spawned).ToString(System.Globalization.CultureInfo.InvariantCulture);
        node.SetParent(NoteParent, keepWorld: false);
        node.LocalPosition = at;
        if (node.GetComponent<T>() is not { } note) return null;
        note.InitUI();
        set(note);
        note.ToucDownStateEvent = null;
        note.Restart();
        return note;
    }

    /// <summary>Times a note on the battle's music: its clock reads <see cref="UIPaopaoTouchNodeBase.ScaleInterval"/> at its object's start.</summary>
    protected void TimeOnMusic(UIPaopaoTouchNodeBase note, OsuNodeObject obj)
    {
        note.Music = GamePaopao?.DanceAudioSource;
        note.BeatTime = obj.StartTime / 1000.0;
    }

    /// <summary>
    /// When a loaded stage carries a beat-event relay, the screen's beat detector (added when there is none) follows
    /// the battle's music, reports energy and frequency-band beats, and hands them to the relay; without a relay
    /// nothing happens.
    /// </summary>
    public void EnableBeatEvent()
    {
        if (BeatEventRelay.FindLoaded(Runtime) is not { } relay) return;
        var detector = Node.GetComponent<BeatDetector>() ?? Node.AddComponent<BeatDetector>();
        detector.Source = GamePaopao?.DanceAudioSource;
        detector.Mode = BeatDetectionMode.Both;
        detector.Callback = relay;
    }

    /// <summary>Every dancer strikes its show-time pose, the stage hears "showtimeon", and the show-time effect plays.</summary>
    private void ShowTime(Vector3 at, float seconds)
    {
        if (Player.Instance.MainDoll is IBattleDoll main) Trigger(main);
        if (GamePaopao?.BattleArtistDollDic is { } dic)
            foreach (var doll in dic.Values) Trigger(doll);
        if (GamePaopao?.BattlePlotArtistDollList is { } list)
            foreach (var doll in list) Trigger(doll);
        PaopaoCameraController.Instance?.ShowTime();
        if (GamePaopao?.BattleScene is { } scene)
            foreach (var root in scene.Roots) root.BroadcastMessage("showtimeon");
        if (m_PaopaoEffect?.ShowTime is { } template) SpawnEffect(template, NoteParent, at, seconds);
    }

    private static void Trigger(IBattleDoll doll)
    {
        if (doll.DollBodyAnimator is { } a && a) a.SetTrigger("showtime");
    }

    /// <summary>
    /// A note's judgement: the note leaves the live list, the tip and hit effect show, the combo moves, and the
    /// note's points (by its kind, the judgement and the combo after this note) are added to the score.
    /// </summary>
    public virtual void OnToucDownStateEvent(E_TouchResult toucResult, Vector3 uiPos, UIPaopaoTouchNodeBase paopoaBase)
    {
        m_NodeList.Remove(paopoaBase);
        EKeyScoreDefine key = EKeyScoreDefine.single;
        EKnockPercentDeinfe knock;
        if (toucResult == E_TouchResult.MISS)
        {
            SpawnTip(m_TouchTips?.MISS, uiPos);
            ComboIndex = 0;
            knock = EKnockPercentDeinfe.miss;
        }
        else
        {
            key = HitEffect(paopoaBase, uiPos);
            (Node? tip, Vector3 at, knock) = toucResult switch
            {
                E_TouchResult.BAD => (m_TouchTips?.BAD, uiPos + new Vector3(50, 50, 0), EKnockPercentDeinfe.bad),
                E_TouchResult.GOOD => (m_TouchTips?.GOOD, uiPos, EKnockPercentDeinfe.good),
                _ => (m_TouchTips?.PERFECT, uiPos, EKnockPercentDeinfe.perfect),
            };
            SpawnTip(tip, at);
            ComboIndex++;
        }
        SingleScore = GamePaopaoVariable.GetPoapoKeyScroe(key, knock, ComboIndex, keycondition, Hitcondition, 0f);
        GameScore += SingleScore;
    }

    /// <summary>The hit effect of a judged note's kind; yields the note kind that scores it.</summary>
    private EKeyScoreDefine HitEffect(UIPaopaoTouchNodeBase note, Vector3 at)
    {
        var parent = note.Node.Parent ?? NoteParent;
        switch (note.HitType)
        {
            case HitObjectType.Hit:
                if (m_PaopaoEffect?.Hit is { } hit) SpawnEffect(hit, parent, at, 2f);
                return EKeyScoreDefine.single;
            case HitObjectType.Hold:
                return EKeyScoreDefine.press;
            case HitObjectType.Slider:
                if (m_PaopaoEffect?.Slider is { } slider && note is UIPaopaoSliderNode swipe)
                {
                    var effect = SpawnEffect(slider, parent, at, 0.5f);
                    if (effect.ChildCount > 0)
                    {
                        var trail = effect.GetChild(0);
                        trail.LocalPosition = Vector3.Zero;
                        trail.TweenLocalMove(new Vector3(swipe.SliderDir * 200f, 0f), 0.4f).SetTarget(trail);
                    }
                }
                return EKeyScoreDefine.slide;
            default:
                return EKeyScoreDefine.single;
        }
    }

    private Node SpawnEffect(Node template, Node parent, Vector3 at, float seconds)
    {
        var effect = ShowFor(template, parent, at, seconds);
        if (!m_EffectNodeList.Contains(effect)) m_EffectNodeList.Add(effect);
        PlayParticles(effect);
        return effect;
    }

    /// <summary>A pooled copy of <paramref name="template"/> shown under <paramref name="parent"/> at
    /// <paramref name="at"/>, scale 1, and given back to its pool after <paramref name="seconds"/>.</summary>
    public static Node ShowFor(Node template, Node parent, Vector3 at, float seconds)
    {
        var copy = ObjectPoolManager.Spawn(template);
        copy.SetParent(parent, keepWorld: false);
        copy.LocalPosition = at;
        copy.LocalScale = Vector3.One;
        copy.SetActive(true);
        ObjectPoolManager.Unspawn(copy, seconds);
        return copy;
    }

    /// <summary>
    /// Shows the count-down effect for its seconds under the screen, its number counting the seconds left before the
    /// battle's first note comes out. Called as the count starts: with a pre-roll, the music starts that much later.
    /// </summary>
    protected Node? ShowCountIn(BattleCountIn count)
    {
        if (m_PaopaoEffect?.CountDown is not { } template) return null;
        var effect = ShowFor(template, Node, Vector3.Zero, BattleCountIn.Seconds);
        var clock = Runtime.Clock;
        double musicAt = clock.UnscaledTime + (GamePaopao?.DanceAudioSource is null ? count.PreRoll : 0f);
        var label = effect.GetOrAddComponent<CountInLabel>();
        label.SecondsLeft = () => count.SecondsLeft(
            GamePaopao?.DanceAudioSource is { } source && source ? source.Time : null, (float)(musicAt - clock.UnscaledTime));
        label.Refresh();
        return effect;
    }

    private static void PlayParticles(Node effect)
    {
        if (effect.GetComponent<ParticleEmitter>() is { } own) own.Play();
        for (int i = 0; i < effect.ChildCount; i++) PlayParticles(effect.GetChild(i));
    }

    private void SpawnTip(Node? template, Vector3 at)
    {
        if (template is not null) ShowFor(template, NoteParent, at, 0.5f);
    }
}
