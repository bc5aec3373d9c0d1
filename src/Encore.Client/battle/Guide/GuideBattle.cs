using System.Numerics;
using Encore.Client.assets;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Particles;
using Encore.Engine.Physics;
using Encore.Engine.Rendering;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;
using OSU.Define;

namespace Encore.Client.Battle;

/// <summary>
/// What the tutorial battle reaches in the tutorial panel: moving the tutorial on and telling the server. Tests
/// replace single entries; by default they are the guide panel's own steps and the progress message.
/// </summary>
public sealed class GuideBattleLinks
{
    private static readonly PerRuntime<GuideBattleLinks> s_links = PerRuntime.Of<GuideBattleLinks>();

    public static GuideBattleLinks Current { get => s_links.Value!; set => s_links.Value = value; }

    /// <summary>The tutorial step the battle completes; always this one.</summary>
    public const int BattleGuideId = 101;

    public Action SetNextGuideGroup { get; set; } = static () => GuideTips.Instance.uiGuidePanel?.SetNextGuideGroup();

    public Action<int> SendGuide { get; set; } = static id =>
        protocol.ProtoclLogin.ClientRequest.ReceiveRequest.C2S_UpdatePlayerGuide(MessageID.C2SUpdatePlayerGuide, id);

    public Action SetNextGuide { get; set; } = static () => GuideTips.Instance.uiGuidePanel?.SetNextGuide();
}

/// <summary>
/// The tutorial's battle: a whole song in which the first note of each kind whose lesson is not learned stops the
/// game under a darkened field with a round hole at the note, an arrow and a tip, until the player touches it. At the
/// song's end every lesson counts as learned and the tutorial moves on.
/// </summary>
public sealed class GuideBattle : UIPaopaoBase, UIGuidePanel.IGuide
{
    public const string LayerName = "PaoPaoNode";
    public const int Layer = 12;
    public const float RayLength = 200f;

    public Image? m_Image_Battle_Mask;
    public Material? m_material;
    public Vector4 _center;
    public RectTransform? m_Target;
    public RectTransform? m_Rect_node;
    public Node? m_Image_Arrow;
    public Node? m_Image_Tips;
    public Text? m_Text_Tips;
    public Image? Image_GameSlider;
    public float m_radius = 110f;
    public GuideData? guideData;

    private Node? _noteField;
    private UIPaopaoTouchNodeBase? _lessonNote;

    /// <summary>The note a lesson is being opened for, from its creation until the lesson closes: one lesson at a time.</summary>
    private UIPaopaoTouchNodeBase? _pendingNote;

    /// <summary>The note whose lesson is open; none outside a lesson.</summary>
    public UIPaopaoTouchNodeBase? LessonNote => _lessonNote;
    private int _spawned;

    public override E_UItype UIType => 0;

    public UIGuidePanel.E_Guide GuideType() => UIGuidePanel.E_Guide.Battle;

    protected override Node NoteParent => _noteField ?? Node;

    /// <summary>A tutorial lesson is pending for notes of this kind.</summary>
    public bool NeedsLesson(HitObjectType kind) => guideData is { IsGuide: true } g && kind switch
    {
        HitObjectType.Hit => !g.Hit,
        HitObjectType.Slider => !g.Slider,
        HitObjectType.Hold => !g.Hold,
        _ => false,
    };

    protected override void InitUIComponent()
    {
        m_Image_Battle_Mask = Node.Find("_Image_Battle_Mask")?.GetComponent<Image>();
        if (m_Image_Battle_Mask is { } mask)
        {
            // The screen's own copy, so the hole moves on this mask only.
            m_material = new Material(mask.Material ?? new Material());
            mask.Material = m_material;
        }
        m_Image_Arrow = Node.Find("_Image_Arrow");
        m_Image_Tips = Node.Find("_Image_Tips");
        m_Text_Tips = Node.Find("_Image_Tips/_Text_Tips")?.GetComponent<Text>();
        Image_GameSlider = Node.Find("_Image_GameSlider/_Image_GameSlider")?.GetComponent<Image>();
        _noteField = Node.Find("NoteField");
        guideData = Game.Instance?.GameGuideData;
        _ = SetGuide(false, null);
        _ = LoadNoteTemplates();
    }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }

    public override void Show()
    {
        base.Show();
        guideData = Game.Instance?.GameGuideData ?? guideData;
        _ = ShowSteps();
    }

    private async Task ShowSteps()
    {
        CameraManager.Instance?.EnableUIModeCamera(false);
        if (_noteField is { } field) field.LocalScale = new Vector3(1080f / Math.Max(1, Screen.Height));
        if (Image_GameSlider is { } bar) bar.Node.Parent?.SetActive(false);
        (Player.Instance.MainDoll as IBattleDoll)?.Show(true);
        await Runtime.Delay(1000);
        if (!Node.ActiveInHierarchy) return;
        Game.Instance?.EnableArtistDollPhysics(true);
        await StartGame();
        GameTime = 0;
    }

    public async Task StartGame()
    {
        var main = Player.Instance.MainDoll as IBattleDoll;
        if (main?.DollBodyAnimator is { } a && a) a.SetTrigger("idle");
        await Runtime.Delay(7000);
        if (!Node.ActiveInHierarchy) return;
        if (Image_GameSlider is { } bar)
        {
            bar.Node.Parent?.SetActive(true);
            bar.FillAmount = 0f;
        }
        PaopaoCameraController.Instance?.DanceStart();
        if (main?.DollBodyAnimator is { } body && body)
        {
            body.ResetTrigger("idle");
            body.SetTrigger("dance");
        }
        GamePaopao?.StartGame();
        EnableBeatEvent();
    }

    // ---- notes and lessons ----

    public override void OnCreateNodeTypeEvent(OsuNodeObject nodeType, Vector3 uiScreenPos, float beat)
    {
        if (nodeType.HitType == HitObjectType.Spinner || m_TouchNode is not { } t)
        {
            base.OnCreateNodeTypeEvent(nodeType, uiScreenPos, beat);
            return;
        }
        Node? template = nodeType.HitType switch
        {
            HitObjectType.Hit => t.Hit,
            HitObjectType.Slider => t.Slider,
            HitObjectType.Hold => t.Hold,
            _ => null,
        };
        if (template is null)
        {
            if (nodeType.HitType == HitObjectType.Hit) Engine.Log.Error("Hit为Null");
            return;
        }
        var node = ObjectPoolManager.Spawn(template);
        node.Name = (++_spawned).ToString(System.Globalization.CultureInfo.InvariantCulture);
        node.SetParent(NoteParent, keepWorld: false);
        node.LocalPosition = uiScreenPos;
        UIPaopaoTouchNodeBase? note = nodeType.HitType switch
        {
            HitObjectType.Hit => GuideTap(node),
            HitObjectType.Slider => node.GetComponent<UIPaopaoSliderNode>(),
            _ => node.GetComponent<UIPaopaoHoldNode>(),
        };
        if (note is null) return;
        note.InitUI();
        note.ToucDownStateEvent = null;
        if (note is UIPaopaoHoldNode hold)
        {
            node.LocalScale = new Vector3(0.8f);
            hold.SetHold(nodeType.HoldTime);
        }
        if (_pendingNote is null && NeedsLesson(nodeType.HitType)) _ = Lesson(note, nodeType, uiScreenPos);
        else Release(note, nodeType);
    }

    /// <summary>The tutorial's own tap note in place of the plain one: judged by a ray on its collider, not by the pointer.</summary>
    private static UIPaopaoTouchNode_Guide GuideTap(Node node)
    {
        node.SetActive(false);
        if (node.GetComponent<UIPaopaoTouchNode>() is { } plain) Node.DestroyImmediate(plain);
        var guide = node.GetOrAddComponent<UIPaopaoTouchNode_Guide>();
        node.SetActive(true);
        if (node.GetComponent<Image>() is { } picture) picture.RaycastTarget = false;
        return guide;
    }

    private async Task Lesson(UIPaopaoTouchNodeBase note, OsuNodeObject nodeType, Vector3 at)
    {
        _pendingNote = note;
        float offset = nodeType.HitType == HitObjectType.Slider ? nodeType.Pos1.X - nodeType.Pos2.X : 0f;
        SetNodePosition(at, offset);
        if (nodeType.HitType != HitObjectType.Hit) note.Node.SetAsFirstSibling();
        m_material?.SetFloat(UiMaterial.HoleRadius, nodeType.HitType == HitObjectType.Hold ? 270f : m_radius);
        if (m_Text_Tips is { } tips) tips.Content = LocalizationString.GetLocalizationString(note.GetTips());
        if (note.Node.GetComponent<CircleCollider2D>() is { } collider) collider.Enabled = false;
        m_Rect_node = (nodeType.HitType == HitObjectType.Hold ? note.Node.Find("Image_Scale2") : note.Node)?.GetComponent<RectTransform>();
        _ = SetGuide(true, note.Node);
        await Runtime.Delay(100);
        Release(note, nodeType);
    }

    private void Release(UIPaopaoTouchNodeBase note, OsuNodeObject nodeType)
    {
        if (note is UIPaopaoSliderNode swipe) swipe.SetImage2Dirction(nodeType.Pos1, nodeType.Pos2);
        note.Restart();
        TimeOnMusic(note, nodeType);
        if (note is UIPaopaoHoldNode) note.Node.LocalScale = new Vector3(0.8f);
        note.ToucDownStateEvent = (result, pos, n) => OnToucDownStateEvent(result, pos, n);
        note.Node.SetActive(true);
        if (!m_NodeList.Contains(note)) m_NodeList.Add(note);
    }

    /// <summary>The hole at the note, the tip bubble and the arrow beside it on the side away from the edge.</summary>
    public void SetNodePosition(Vector3 p, float offset)
    {
        var centre = HoleCentre(p);
        _center = new Vector4(centre.X, centre.Y, 0, 0);
        m_material?.SetColor(UiMaterial.HoleCenter, new Color(centre.X, centre.Y, 0, 0));
        float o = offset * 10f;
        float side = p.X >= 0 ? -1f : 1f;
        if (m_Image_Tips is { } bubble) bubble.LocalPosition = FieldToScreen(new Vector3(p.X + side * (500 + o), p.Y, 0));
        if (m_Image_Arrow is { } arrow)
        {
            Tweens.Kill(arrow);
            arrow.LocalPosition = FieldToScreen(new Vector3(p.X + side * (150 + o), p.Y, 0));
            arrow.LocalScale = new Vector3(side < 0 ? 1f : -1f, 1f, 1f);
            arrow.TweenLocalMoveX(arrow.LocalPosition.X - side * 30f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopMode.Yoyo).SetTarget(arrow);
        }
    }

    /// <summary>A note field point in the screen's own units.</summary>
    private Vector3 FieldToScreen(Vector3 p) => _noteField is { } f ? p * f.LocalScale.X : p;

    /// <summary>A note field point in the mask's own units: the mask fills the screen as the field does.</summary>
    private Vector2 HoleCentre(Vector3 p)
    {
        var screen = FieldToScreen(p);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Opens the lesson (a moment after the note appears, then the game pauses under the mask) or closes it.</summary>
    public async Task SetGuide(bool isOn, Node? paopao)
    {
        if (!isOn)
        {
            if (m_Image_Arrow is { ActiveSelf: true } arrow) arrow.SetActive(false);
            if (m_Image_Tips is { ActiveSelf: true } tips) tips.SetActive(false);
            if (m_Image_Battle_Mask?.Node is { ActiveSelf: true } maskNode) maskNode.SetActive(false);
            _lessonNote = null;
            _pendingNote = null;
            return;
        }
        SetMaskVisible(false);
        m_Image_Battle_Mask?.Node.SetActive(true);
        m_Target = null;
        await Runtime.Delay(1200);
        if (!Node.ActiveInHierarchy) return;
        m_Target = m_Rect_node;
        _lessonNote = paopao?.GetComponent<UIPaopaoTouchNodeBase>();
        m_Image_Arrow?.SetActive(true);
        m_Image_Tips?.SetActive(true);
        Game.Instance?.Pause();
        await Runtime.Delay(100);
        SetMaskVisible(true);
        if (paopao?.GetComponent<CircleCollider2D>() is { } collider) collider.Enabled = true;
        else paopao?.SetAsLastSibling();
    }

    private void SetMaskVisible(bool visible)
    {
        if (m_material is { } m) m.Color = visible ? Color.White : new Color(0, 0, 0, 0);
    }

    /// <summary>The ray through a window pixel into the screen-space canvas, as a UI camera casts it.</summary>
    public static Ray UiRay(Vector2 screen) => new(new Vector3(screen.X, Screen.Height - screen.Y, -RayLength / 2), Vector3.UnitZ);

    protected override void Update()
    {
        if (Game.GameState != GameState.Puase || !Input.GetMouseButtonDown(0)) return;
        var hit = Physics2D.GetRayIntersection(UiRay(Input.MousePosition), RayLength, 1 << Layer);
        // Only the paused note's own collider ends its lesson.
        if (!hit.Hit || _lessonNote is null || hit.Collider!.Node != _lessonNote.Node)
        {
            Engine.Log.Info("没触摸到");
            return;
        }
        if (guideData is not { IsGuide: true } guide) return;
        guide.Hit = true;
        Game.Instance?.Play();
        _ = SetGuide(false, null);
    }

    /// <summary>Whether a note sits on a tutorial battle whose lesson for its kind is still to come.</summary>
    public static bool AwaitsLesson(UIPaopaoTouchNodeBase note) =>
        note.Node.Parent?.Parent?.GetComponent<GuideBattle>() is { } screen && screen._pendingNote == note && screen.NeedsLesson(note.HitType);

    /// <summary>A swipe or hold note pressed during its own lesson ends it and marks it learned.</summary>
    public static void LessonPressed(UIPaopaoTouchNodeBase note)
    {
        if (Game.GameState != GameState.Puase || note.Node.GetComponentInParent<GuideBattle>() is not { } screen) return;
        if (screen.guideData is not { IsGuide: true } guide) return;
        switch (note.HitType)
        {
            case HitObjectType.Slider when !guide.Slider: guide.Slider = true; break;
            case HitObjectType.Hold when !guide.Hold: guide.Hold = true; break;
            default: return;
        }
        Game.Instance?.Play();
        _ = screen.SetGuide(false, null);
    }

    protected override void OnBattleFrame(float dt)
    {
        var clip = GamePaopao?.DanceAudioSource?.Clip;
        if (clip is null) return;
        if (GameTime >= clip.Length)
        {
            if (Image_GameSlider is { } full) full.FillAmount = 1f;
            GameEnd();
            return;
        }
        if (Image_GameSlider is { } bar) bar.FillAmount = GamePaopao!.GetGameProgress();
    }

    public void GameEnd()
    {
        GamePaopao?.EndGame();
        if (guideData is { } guide) guide.Hit = guide.Slider = guide.Hold = true;
        PaopaoCameraController.Instance?.DanceEnd();
        foreach (var note in m_NodeList) ObjectPoolManager.Unspawn(note.Node);
        m_NodeList.Clear();
        foreach (var effect in m_EffectNodeList)
        {
            foreach (var emitter in effect.GetComponentsInChildren<ParticleEmitter>(includeInactive: true)) emitter.Stop();
            ObjectPoolManager.Unspawn(effect);
        }
        m_EffectNodeList.Clear();
        MessageBox.HideMsg();
        CameraManager.Instance?.EnableUIModeCamera(true);
        var links = GuideBattleLinks.Current;
        links.SetNextGuideGroup();
        links.SendGuide(GuideBattleLinks.BattleGuideId);
        links.SetNextGuide();
        Hide();
    }

    public override void Hide()
    {
        if (GamePaopao is { } battle)
        {
            ReleaseBattle();
            if (battle.BattleScene is { IsLoaded: true } scene) scene.Runtime.Scenes.UnloadScene(scene.Name);
            SoundMnager.Instance?.StopAll();
            battle.Destroy();
            GamePaopao = null;
            m_EffectNodeList.Clear();
            Game.Instance?.EnableArtistDollPhysics(false);
        }
        ObjectPoolManager.ClearAll();
        base.Hide();
    }
}

/// <summary>The tutorial's tap note: judged when a press's ray from the UI camera meets its own collider.</summary>
public sealed class UIPaopaoTouchNode_Guide : UIPaopaoTouchNodeBase
{
    public int _PaopaoLayer;

    public override HitObjectType HitType { get => HitObjectType.Hit; set { } }

    protected override void Awake() => _PaopaoLayer = Layers.NameToLayer(GuideBattle.LayerName);

    public override void CustomUpdate(float dt)
    {
        base.CustomUpdate(dt);
        if (!ScaleStart || !Input.GetMouseButtonDown(0) || _PaopaoLayer < 0) return;
        var hit = Physics2D.GetRayIntersection(GuideBattle.UiRay(Input.MousePosition), GuideBattle.RayLength, 1 << _PaopaoLayer);
        if (!hit.Hit || hit.Collider!.Node != Node) return;
        Engine.Log.Info(hit.Collider.Node.Name);
        DelayTime = DelayAt(Runtime.Input.FirstDown(0)?.Time ?? Runtime.Input.ReadTime);
        Finish(JudgeTime(DelayTime));
    }
}
