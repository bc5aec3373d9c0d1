/*
 * Plays a tutorial scene row by row. SetDialogueStages supplies the rows, Show rewinds and starts
 * PlayGuideDialogue, Line loads and types a row, and a tap goes through Advance to the next. Past
 * the last row, EndScene hands over to the guide panel. Meanwhile the shared model camera draws
 * into a picture, so FilmFigures needs StopFilming to follow before the camera serves another
 * screen. When the connection is marked lost, Show starts the road back to login instead. Work
 * that nobody awaits runs under Guard, which logs its exceptions.
 */
using Encore.Config;
using Encore.Engine;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;

namespace Encore;

/// <summary>The screen parts of the tutorial's dialogue player.</summary>
public sealed record GuideDialogueUI
{
    /// <summary>
    /// A part is null when its node or component is not found; the code that uses it then skips
    /// that part.
    /// </summary>
    public ButtonPointer? m_Button_Next { get; init; }
    public Image? m_Image_DollIcon_Name_BG { get; init; }
    public UIText? m_Text_Name { get; init; }
    public Image? m_Image_DollIcon_BG { get; init; }
    public Image? m_Image_DollIcon { get; init; }
    public UIText? m_Text_DialogueText { get; init; }
    public UIText?[] m_Text_Stage { get; init; } = new UIText?[3];
    public Node? TextDialogueObj { get; init; }
    public Node? SceneDialogueObj { get; init; }
    public UIText? Text_SceneDialogueText { get; init; }
}

/// <summary>
/// The tutorial's dialogue player, the guide panel's child of kind Dialogue: plays a tutorial step's scene (talk
/// and narration, no answers, no auto-play, no skip) and at its end moves the tutorial on. Shown with the
/// connection marked lost, it takes the player back to the login screen instead.
/// </summary>
public sealed class GuideDialogue : UIDialog, UIGuidePanel.IGuide
{
    public const float TapLockSeconds = 1f;

    /// <summary>The picture the figures are filmed into, over the dimming and under the text.</summary>
    public const string FiguresViewName = "_RawImage_Figures";

    public ItemdialogueStage.Data?[] StageDatas = [];
    public int m_StageIndex;
    /// <summary>
    /// Set by Advance and released by Update after TapLockSeconds; while it is set, taps are
    /// ignored.
    /// </summary>
    public bool touchLock;
    public float touchLockTime;
    public Tween? textTeener;
    public GuideDialogueUI m_GuideDialogueUI = new();
    public readonly DialoguePresentation Presentation = new();
    public Engine.Rendering.Sprite? IconBG_Girl, IconBG_Boy, NameBG_Girl, NameBG__Boy;
    /// <summary>
    /// The buttons actually subscribed, remembered so that the same ones are unsubscribed.
    /// </summary>
    private readonly List<ButtonPointer> _clickers = new();
    /// <summary>
    /// Set once and not reset, so repeated Shows on a lost connection open one message and one way
    /// out.
    /// </summary>
    private bool _leaving;
    private RawImage? _figuresView;
    private RenderTexture? _figures;
    private Camera? _filming;
    /// <summary>
    /// The camera's clear mode and background from before filming, put back by StopFilming.
    /// </summary>
    private (CameraClearFlags Clear, Color Background) _filmingBefore;
    private Light? _figureLight;

    public UIGuidePanel.E_Guide GuideType() => UIGuidePanel.E_Guide.Dialogue;

    private UIGuidePanel? Panel => Node.Parent?.GetComponent<UIGuidePanel>();

    /// <summary>
    /// Without a runtime the wait completes at once.
    /// </summary>
    private Task Delay(int ms) => Node.Runtime?.Delay(ms).AsTask() ?? Task.CompletedTask;

    protected override void InitUIComponent()
    {
        T? C<T>(string path) where T : class => Node.Find(path)?.GetComponent<T>();
        m_GuideDialogueUI = new GuideDialogueUI
        {
            m_Button_Next = C<ButtonPointer>("TextDialogue/_Button_Next"),
            m_Image_DollIcon_Name_BG = C<Image>("TextDialogue/_Image_DollIcon_Name_BG"),
            m_Text_Name = C<UIText>("TextDialogue/_Text_Name"),
            m_Image_DollIcon_BG = C<Image>("TextDialogue/_Image_DollIcon_BG"),
            m_Image_DollIcon = C<Image>("TextDialogue/_Image_DollIcon"),
            m_Text_DialogueText = C<UIText>("TextDialogue/_Text_DialogueText"),
            TextDialogueObj = Node.Find("TextDialogue"),
            SceneDialogueObj = Node.Find("SceneDialogue"),
            Text_SceneDialogueText = C<UIText>("SceneDialogue/_Text_SceneDialogueText"),
        };
        _figuresView = C<RawImage>(FiguresViewName);
        if (_figuresView is not null) _figuresView.Enabled = false;
        var ui = m_GuideDialogueUI;
        // These two texts receive content already picked by language in Line, so the label's own
        // localization is switched off.
        foreach (var t in new[] { ui.m_Text_DialogueText, ui.Text_SceneDialogueText })
            if (t is not null) t.IsLocalization = false;
        Presentation.NameLabel = ui.m_Text_Name;
        Presentation.Portrait = ui.m_Image_DollIcon;
        Presentation.PortraitFrame = ui.m_Image_DollIcon_BG;
        Engine.Rendering.Sprite? S(string name) => Node.Find("Sprites/" + name)?.GetComponent<Image>()?.Sprite;
        IconBG_Girl = S("IconBG_Girl");
        IconBG_Boy = S("IconBG_Boy");
        NameBG_Girl = S("NameBG_Girl");
        NameBG__Boy = S("NameBG_Boy");
    }

    protected override void RegisterUIEvent()
    {
        _clickers.Clear();
        if (m_GuideDialogueUI.m_Button_Next is { } next) _clickers.Add(next);
        // The narration area is itself a button, so a tap anywhere on it advances as the next
        // button does.
        if (m_GuideDialogueUI.SceneDialogueObj?.GetComponent<ButtonPointer>() is { } scene) _clickers.Add(scene);
        foreach (var b in _clickers) b.OnButtonPointerClick += ButtonPointerClick;
    }

    protected override void UnRegisterUIEvent()
    {
        foreach (var b in _clickers) b.OnButtonPointerClick -= ButtonPointerClick;
        Presentation.ClearNPC();
        Presentation.m_NpcDic = null;
    }

    protected override void Start()
    {
        base.Start();
        bool girl = Player.Instance.Gender == Message.PlayerSex.Girl;
        if (m_GuideDialogueUI.m_Image_DollIcon_BG is { } frame) frame.Sprite = girl ? IconBG_Girl : IconBG_Boy;
        if (m_GuideDialogueUI.m_Image_DollIcon_Name_BG is { } plate) plate.Sprite = girl ? NameBG_Girl : NameBG__Boy;
    }

    protected override void OnEnable()
    {
        if (U8SDKInit.Instance is { } sdk) sdk.PlayerChangeUserEvent += PlayerChangeUserEvent;
        // Moves the whole guide panel, not just this child, to the end of its siblings, so that it
        // draws over them.
        Node.Parent?.SetAsLastSibling();
        FilmFigures();
    }

    protected override void OnDisable()
    {
        if (U8SDKInit.Instance is { } sdk) sdk.PlayerChangeUserEvent -= PlayerChangeUserEvent;
        StopFilming();
    }

    public void SetDialogueStages(ItemdialogueStage.Data?[] stages)
    {
        // Call this before Show, which plays whatever rows are set here; an empty array ends the
        // scene at once.
        StageDatas = stages;
        m_StageIndex = 0;
    }

    public override void Show()
    {
        // Tested before the base call, so on a lost connection the dialogue itself is not opened
        // and no row plays.
        if (Game.Instance?.GameGuideData is { IsNetOff: true })
        {
            ShowNetOff();
            return;
        }
        base.Show();
        m_StageIndex = 0;
        if (m_GuideDialogueUI.m_Text_DialogueText is { } line) line.Content = "";
        NextButtonShow(true);
        CameraManager.Instance?.ChangeModelCameraProjection(true);
        CameraManager.Instance?.SetModelCamereSzie(PlotDialogNpcDialogue.PlayingCameraSize);
        CameraManager.Instance?.EnableUIModeCamera(true);
        FilmFigures();
        _ = Guard(PlayGuideDialogue());
    }

    /// <summary>
    /// The screen under the dialogue may film its own room with a camera drawn after the model camera (the home does),
    /// which would cover the figures. While the dialogue shows, the model camera draws them into a picture of the
    /// window's size, shown in the dialogue over its dimming and under its text.
    /// </summary>
    private void FilmFigures()
    {
        if (_figuresView is null || CameraManager.Instance?.ModelCamera is not { IsDestroyed: false } camera) return;
        // A window that reports a size of 0 still gets a picture of at least one pixel.
        int w = Math.Max(1, Engine.Hosting.Screen.Width), h = Math.Max(1, Engine.Hosting.Screen.Height);
        // The picture is reused between calls and replaced only when the window's size has
        // changed, for example from 1280×720 to 1920×1080.
        if (_figures is null || _figures.Width != w || _figures.Height != h)
        {
            _figures?.Release();
            _figures = new RenderTexture(w, h) { Name = "GuideFigures" };
        }
        // The old settings are saved only when filming of this camera begins. Show and OnEnable
        // both come here, and saving again on the second call would record the filming settings as
        // the ones to restore.
        if (!ReferenceEquals(_filming, camera))
        {
            StopFilming();
            _filmingBefore = (camera.ClearFlags, camera.BackgroundColor);
            _filming = camera;
        }
        (camera.TargetTexture, camera.ClearFlags, camera.BackgroundColor) = (_figures, CameraClearFlags.SolidColor, new Color(0, 0, 0, 0));
        // Over a screen with no light of its own (the first group's stage) the figures would stand in the dark.
        if (_figureLight is null && camera.Node.GetComponent<Light>() is null)
        {
            // Added once, only if the camera's node has no light, and afterwards just switched on
            // and off with the filming.
            _figureLight = camera.Node.AddComponent<Light>();
            _figureLight.Intensity = 0.8f;
        }
        if (_figureLight is { IsDestroyed: false } light) light.Enabled = true;
        _figuresView.Target = _figures;
        // The view is enabled only after it has its target, and stays off whenever nothing is
        // being filmed.
        _figuresView.Enabled = true;
    }

    /// <summary>Gives the model camera back to the screen: it draws to the window again, as it did before.</summary>
    private void StopFilming()
    {
        // Restores the camera only if it still draws into this picture; if other code has given it
        // another target, its settings are left alone.
        if (_filming is { IsDestroyed: false } camera && ReferenceEquals(camera.TargetTexture, _figures))
            (camera.TargetTexture, camera.ClearFlags, camera.BackgroundColor) = (null, _filmingBefore.Clear, _filmingBefore.Background);
        _filming = null;
        if (_figureLight is { IsDestroyed: false } light) light.Enabled = false;
        if (_figuresView is not null) _figuresView.Enabled = false;
    }

    /// <summary>
    /// The connection was lost in the first group: "网络异常", then the tutorial is abandoned, the next login
    /// resumes one group later, and the game goes back to the login screen.
    /// </summary>
    public void ShowNetOff()
    {
        if (_leaving) return;
        _leaving = true;
        _ = Guard(NetOffRoad());
    }

    private async Task NetOffRoad()
    {
        // Read before the first wait, because this node may be gone by the time the message is
        // answered.
        var game = Game.Instance;
        var panel = Panel;
        var runtime = Node.Runtime;
        await Delay(500);
        // The way to the login continues from the message's callback, not from this method, which
        // ends once the box is open.
        MessageBox.Show(LocalizationString.GetLocalizationString("网络异常"), () => _ = Guard(LeaveForLogin(game, panel, runtime)));
    }

    // The panel (and this player with it) is destroyed on the way, so the road keeps what it needs.
    private static async Task LeaveForLogin(Game? game, UIGuidePanel? panel, Runtime? runtime)
    {
        if (game is null || runtime is null) return;
        await runtime.Delay(500);
        // A destroyed panel tests as false, so the exit step runs only while the panel is still
        // alive.
        if (panel) await panel!.SelfExitGame();
        game.GameGuideData!.IsNextGroup = true;
        game.NetError(E_UItype.UserLogin);
        ObjectPoolManager.ClearAll();
        await runtime.Delay(1000);
        // The flag stays set through the switch to login and the one-second wait, and is cleared
        // just before Play; from then on Show plays scenes again.
        game.GameGuideData!.IsNetOff = false;
        game.Play();
    }

    public override void Hide()
    {
        base.Hide();
        // Hiding gives the camera back but keeps the picture for the next Show; OnDestroy is what
        // releases it.
        StopFilming();
        Presentation.ClearNPC();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopFilming();
        _figures?.Release();
        _figures = null;
    }

    public void PlayerChangeUserEvent(U8SDKInit.UserOutType kind) => Presentation.ClearNPC();

    /// <summary>The row at the index, or the end of the scene: the tutorial moves on.</summary>
    public async Task PlayGuideDialogue()
    {
        Node.Parent?.SetAsLastSibling();
        // With three rows the indices 0 to 2 play, and index 3 ends the scene.
        if (m_StageIndex >= StageDatas.Length)
        {
            EndScene();
            return;
        }
        // A missing row is logged and playback stops there, without ending the scene or moving on
        // by itself.
        if (StageDatas[m_StageIndex] is not { } stage)
        {
            Log.Error("剧情对话  stage 数据 不对");
            return;
        }
        var action = ItemDataManager.InstanceOrNull?.DialogueActionData.DataList.FirstOrDefault(a => a.id == stage.id);
        // The portrait and its frame go off before the name and icon are set, so a row does not
        // inherit the last speaker's picture.
        if (m_GuideDialogueUI.m_Image_DollIcon is { } icon) icon.Enabled = false;
        if (m_GuideDialogueUI.m_Image_DollIcon_BG is { } iconBg) iconBg.Enabled = false;
        // A stage row without an action of the same id has nothing to show and is passed over
        // without waiting for a tap.
        if (action is null)
        {
            NextPlayGuideDialogue();
            return;
        }
        Presentation.SetDialogueNpcNameIcon(action);
        // Type 2 is talk and type 3 is narration, each with its own area. Other types show no line
        // and leave the scene waiting for a tap.
        switch (action.type)
        {
            case 2:
                Activate(m_GuideDialogueUI.TextDialogueObj, true);
                Activate(m_GuideDialogueUI.SceneDialogueObj, false);
                await SetDialogueTypeTextInfo(action);
                break;
            case 3:
                Activate(m_GuideDialogueUI.TextDialogueObj, false);
                Activate(m_GuideDialogueUI.SceneDialogueObj, true);
                await SetDialogueTypeEnvironmentalInfo(action);
                break;
        }
    }

    private void EndScene()
    {
        // The order matters: the guide index moves first, and SetNextGuide then starts from the
        // new one after this scene's index is back at 0.
        var panel = Panel;
        panel?.SetNextGuideIndex();
        // These flags are static and would outlive the dialogue, so a press still marked from the
        // last tap is dropped before the next guide step.
        ButtonPointer.IsDown = false;
        ButtonPointer_Home.IsDown = false;
        // The index is 0 here only for a scene without rows; a scene that stepped through at least
        // one puts the mask up.
        if (m_StageIndex != 0) UIManager.Instance?.ShowGuideMask(true);
        m_StageIndex = 0;
        panel?.SetNextGuide();
        Hide();
        if (UIManager.Instance?.PanelDic.GetValueOrDefault(E_UItype.Home) is UIHomePanel home) home.TakeBackDoll();
    }

    private static void Activate(Node? node, bool on)
    {
        // Skips nodes already in the wanted state, so consecutive rows of one type do not switch
        // their area again.
        if (node is not null && node.ActiveSelf != on) node.SetActive(on);
    }

    public void NextPlayGuideDialogue() => _ = Guard(Advance());

    private async Task Advance()
    {
        // Locked before the next row loads, so a quick double tap cannot skip a row. Rows passed
        // over automatically come through here too and restart the second.
        touchLock = true;
        touchLockTime = 0;
        SoundMnager.Instance?.StopSFX();
        // The typing is stopped before the line is emptied; a tween still running would write the
        // old text back.
        textTeener?.Kill();
        if (m_GuideDialogueUI.m_Text_DialogueText is { } line) line.Content = "";
        m_StageIndex++;
        await PlayGuideDialogue();
    }

    public Task SetDialogueTypeTextInfo(ItemdialogueAction.Data action) => Line(action, narration: false);

    public Task SetDialogueTypeEnvironmentalInfo(ItemdialogueAction.Data action) => Line(action, narration: true);

    private async Task Line(ItemdialogueAction.Data action, bool narration)
    {
        // The wait cover stays up while music, background, figure and voice load one after
        // another, so the text starts typing only when they are ready.
        UIManager.Instance?.ShowNetWait(true, false);
        await DialoguePresentation.SetNpcDialogueSoundBGM(action.music);
        await DialoguePresentation.SetNpcDialogueBGTexture(action.background);
        await Presentation.LoadNpcDialogueModel(action, tutorialTalk: !narration);
        await DialoguePresentation.LoadTutorialSound(action.sound);
        UIManager.Instance?.ShowNetWait(false, false);
        // The loads take time, and the dialogue may have been destroyed or hidden meanwhile;
        // typing then would touch a screen that is gone.
        if (!Node || !Node.ActiveInHierarchy) return;
        var text = ItemDataManager.InstanceOrNull?.ItemdialogueTextData.DataList.FirstOrDefault(t => t.id == action.talkings);
        if (text is null)
        {
            // A row whose text is missing is skipped, and the log names its action id so the table
            // can be corrected.
            NextPlayGuideDialogue();
            Log.Error("缺少对话文本 actionData id = " + action.id);
            return;
        }
        var target = narration ? m_GuideDialogueUI.Text_SceneDialogueText : m_GuideDialogueUI.m_Text_DialogueText;
        if (target is null) return;
        // Every language but English gets the Chinese text, and an empty cell gives an empty line.
        string content = (Game.Language == DialoguePresentation.EnglishLanguage ? text.en : text.cn) ?? "";
        var tween = DialogueTyping.Type(target, content, null);
        if (!narration) textTeener = tween;
    }

    public void NextButtonShow(bool show) => m_GuideDialogueUI.m_Button_Next?.Node.SetActive(show);

    /// <summary>The next button and the narration area advance, unless a tap came within a second of the last advance.</summary>
    public void ButtonPointerClick(PointerEventData e)
    {
        if (touchLock) return;
        NextPlayGuideDialogue();
    }

    protected override void Update()
    {
        if (!touchLock) return;
        // Adds up frame time since the last advance: with frames of 0.4 seconds the sum runs 0.4,
        // 0.8, 1.2, and the lock opens on the third.
        touchLockTime += Time.DeltaTime;
        if (touchLockTime >= TapLockSeconds)
        {
            touchLock = false;
            touchLockTime = 0;
        }
    }

    public void ClearNPC() => Presentation.ClearNPC();

    private static async Task Guard(Task work)
    {
        // Callers discard the returned task, so an exception would otherwise go unseen; it is
        // logged here and not thrown on.
        try { await work; }
        catch (Exception e) { Log.Error("tutorial dialogue: " + e); }
    }
}
