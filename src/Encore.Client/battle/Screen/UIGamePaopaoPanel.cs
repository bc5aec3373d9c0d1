using System.Numerics;
using Encore.Client.assets;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using OSU.Define;

namespace Encore.Client.Battle;

/// <summary>
/// The plain battle panel: it loads the three note templates, steps the notes it holds while the battle plays and
/// shows the tip of each judgement for 0.3 s; it makes no notes of its own. Its buttons pause and resume the game.
/// </summary>
public sealed class UIGamePaopaoPanel : UIBasePanel
{
    public BattlePaopao? m_GamePaopao;
    public readonly List<UIPaopaoTouchNodeBase> m_NodeList = new();
    public Node? p_TouchNodeObject;
    public Node? p_HoldNodeObject;
    public Node? p_SliderNodeObject;
    public Node? m_PERFECT;
    public Node? m_GOOD;
    public Node? m_BAD;
    public Node? m_MISS;
    public bool m_TouchDown;

    public override E_UItype UIType => E_UItype.GamePaopao;

    protected override void InitUIComponent()
    {
        m_PERFECT = Node.Find("PERFECT");
        m_GOOD = Node.Find("GOOD");
        m_BAD = Node.Find("BAD");
        m_MISS = Node.Find("MISS");
        Bind("Button", StartGame);
        Bind("ButtonBack", Back);
        Bind("ButtonPause", static () => Game.Instance?.Pause());
        Bind("ButtonGo", static () => Game.Instance?.Play());
        _ = LoadNotes();
    }

    private void Bind(string path, Action action)
    {
        if (Node.Find(path)?.GetComponent<ButtonPointer>() is { } button) button.OnButtonPointerClick += _ => action();
    }

    private async Task LoadNotes()
    {
        p_TouchNodeObject = await Note<UIPaopaoTouchNode>(PaopaoTemplateNames.Tap);
        p_HoldNodeObject = await Note<UIPaopaoHoldNode>(PaopaoTemplateNames.Hold);
        p_SliderNodeObject = await Note<UIPaopaoSliderNode>(PaopaoTemplateNames.Slider);
    }

    private static async Task<Node?> Note<T>(string path) where T : UIPaopaoTouchNodeBase, new()
    {
        if (AssetLoadManager.Instance is not { } loads || await loads.LoadAssetAsync<Node>(path) is not { } template) return null;
        template.GetOrAddComponent<T>();
        template.SetActive(false);
        return template;
    }

    private static void StartGame() { }

    private static void Back() { }

    public override void Show()
    {
        base.Show();
        m_GamePaopao = BattleManager.Instance?.Battle as BattlePaopao;
    }

    protected override void Update()
    {
        if (m_GamePaopao is not { BattleState: GameState.Play }) return;
        float dt = Time.DeltaTime;
        for (int i = m_NodeList.Count - 1; i >= 0; i--)
            if (i < m_NodeList.Count) m_NodeList[i].CustomUpdate(dt);
    }

    /// <summary>A judged note leaves the panel and its tip shows where it was.</summary>
    public void OnToucDownStateEvent(E_TouchResult result, Vector3 uiPos, UIPaopaoTouchNodeBase note)
    {
        m_NodeList.Remove(note);
        var template = result switch
        {
            E_TouchResult.PERFECT => m_PERFECT,
            E_TouchResult.GOOD => m_GOOD,
            E_TouchResult.BAD => m_BAD,
            _ => m_MISS,
        };
        if (template is not null) UIPaopaoBase.ShowFor(template, Node, uiPos, 0.3f);
    }

    /// <summary>This panel makes no notes.</summary>
    public void OnNodeTypeEvent(OsuNodeObject nodeType, Vector3 uiScreenPos, float beat) { }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }
}

/// <summary>A part of the battle screens' top bar with nothing to do of its own.</summary>
public sealed class RhythmTopUIAnimation : Behaviour
{
}
