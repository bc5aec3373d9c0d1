using System.Globalization;
using System.Numerics;
using Encore.Engine.Ui;
using OSU.Define;

namespace Encore.Client.Battle;

/// <summary>
/// The battle screen a rehearsal plays on: the common battle screen with a score, combo and progress bar, which
/// counts the battle time and ends the dance once it has reached the music's length, as the game's battle screens
/// do. Every judged note is recorded; a tap the player pressed by time carries the judging's error: the offset its
/// judgement saw (the note's clock at the press, less the 1 s it reads at the object's time) against the one the
/// player meant.
/// </summary>
public sealed class RehearsalBattleScreen : UIPaopaoBase
{
    private Text? _score;
    private Text? _combo;
    private Image? _progress;
    private int _shownScore = -1;
    private int _shownCombo = -1;
    private readonly Dictionary<UIPaopaoTouchNodeBase, OsuNodeObject> _objects = new(64);

    public override E_UItype UIType => E_UItype.GamePaopao;

    /// <summary>The length of the dance: the music's clip.</summary>
    public float DanceLength { get; set; }

    public bool Ended { get; private set; }

    public List<JudgedNote> Judged { get; } = new(1024);

    /// <summary>The offset (ms) the player meant for an object it tapped by time, or null.</summary>
    public Func<OsuNodeObject, float?>? Intended { get; set; }

    /// <summary>The live notes with the objects they were made from.</summary>
    public IReadOnlyDictionary<UIPaopaoTouchNodeBase, OsuNodeObject> Live => _objects;

    // The player walks the live notes every frame: through the dictionary itself, so the walk boxes no enumerator
    // and the battle bench's frame shows only what the game allocates.
    internal Dictionary<UIPaopaoTouchNodeBase, OsuNodeObject> LiveNotes => _objects;

    public event Action<UIPaopaoTouchNodeBase, OsuNodeObject>? NoteCreated;

    protected override void InitUIComponent()
    {
        _score = Node.Find("TopBar/Text_Score")?.GetComponent<Text>();
        _combo = Node.Find("TopBar/Text_Combo")?.GetComponent<Text>();
        _progress = Node.Find("TopBar/Bar/Fill")?.GetComponent<Image>();
    }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() => ReleaseBattle();

    public override void OnCreateNodeTypeEvent(OsuNodeObject nodeType, Vector3 uiScreenPos, float beat)
    {
        int before = m_NodeList.Count;
        base.OnCreateNodeTypeEvent(nodeType, uiScreenPos, beat);
        if (m_NodeList.Count == before) return;
        var note = m_NodeList[^1];
        _objects[note] = nodeType;
        NoteCreated?.Invoke(note, nodeType);
    }

    public override void OnToucDownStateEvent(E_TouchResult toucResult, Vector3 uiPos, UIPaopaoTouchNodeBase paopoaBase)
    {
        if (_objects.Remove(paopoaBase, out var obj))
        {
            float? error = null;
            if (paopoaBase is UIPaopaoTouchNode && Intended?.Invoke(obj) is { } meant)
                error = (paopoaBase.DelayTime - paopoaBase.ScaleInterval) * 1000f - meant;
            Judged.Add(new JudgedNote(obj, toucResult, error));
        }
        base.OnToucDownStateEvent(toucResult, uiPos, paopoaBase);
    }

    protected override void OnBattleFrame(float dt)
    {
        if (GameScore != _shownScore && _score is { } score)
        {
            _shownScore = GameScore;
            score.Content = _shownScore.ToString("N0", CultureInfo.InvariantCulture);
        }
        if (ComboIndex != _shownCombo && _combo is { } combo)
        {
            _shownCombo = ComboIndex;
            combo.Content = _shownCombo > 1 ? _shownCombo.ToString(CultureInfo.InvariantCulture) + " COMBO" : "";
        }
        if (!Ended && _progress is { } bar && GamePaopao is { } battle) bar.FillAmount = battle.GetGameProgress();
        if (!Ended && GameTime >= DanceLength)
        {
            Ended = true;
            if (_progress is { } full) full.FillAmount = 1f;
            GamePaopao?.EndGame();
        }
    }
}

/// <summary>One judged note: its object, the judgement, and for a tap pressed by time how far the offset judged was
/// from the one meant (ms).</summary>
public sealed record JudgedNote(OsuNodeObject Object, E_TouchResult Result, float? ErrorMs);
