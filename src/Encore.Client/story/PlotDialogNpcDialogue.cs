/*
 * Plays a stage's dialogue rows one after another and then hands over to the line-up.
 * SetDiaglogueStages supplies the rows before Show; Begin resets the state, and
 * PlayPlotNpcDialogue shows the row at m_StageIndex as answers, talk or narration. Line loads what
 * a row needs and lets DialogueTyping write it out. Taps, auto-play and answers move on through
 * Advance, which raises _row and the index, while Skip leaves at once. NpcDialogue tells late
 * loads whether the scene still runs, and _row tells an auto-play wait whether its row is still
 * current.
 */
using System.Globalization;
using System.Text;
using Encore.Config;
using Encore.Engine;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Message;

namespace Encore;

/// <summary>The screen parts of the story's dialogue player.</summary>
public sealed record NpcDialogueUI
{
    public Toggle? ButtonPointer_Auto { get; init; }
    public ButtonPointer? ButtonPointer_Jmp { get; init; }
    public ButtonPointer? ButtonPointer_QueA { get; init; }
    public ButtonPointer? ButtonPointer_QueB { get; init; }
    public ButtonPointer? ButtonPointer_QueC { get; init; }
    public ButtonPointer? ButtonPointer_Next { get; init; }
    public Image? Image_DollIcon_BG { get; init; }
    public Image? Image_DollIcon_Name_BG { get; init; }
    public Image? Image_DollIcon { get; init; }
    public UIText? Text_Name { get; init; }
    public UIText? Text_DialogueText { get; init; }
    /// <summary>
    /// Labels of answers A, B and C in that order; an index here means the same answer as in
    /// m_TypeButtons.
    /// </summary>
    public UIText?[] Text_Stage { get; init; } = new UIText?[3];
    public UIText? Text_SceneDialogueText { get; init; }
    public Node? TextDialogueObj { get; init; }
    public Node? SceneDialogueObj { get; init; }
}

/// <summary>The answer a button offers: the whole "text-step" entry.</summary>
public sealed class PlotDialogButtonQuestionSelect : Behaviour
{
    public string talker { get; set; } = "";
}

/// <summary>Writing a line out over a fixed time, whatever its length, with rich-text tags kept whole.</summary>
public static class DialogueTyping
{
    public const float Seconds = 1f;

    /// <summary>
    /// Runs a linear value from 0 to 1 and shows that share of the visible characters: with 40 of
    /// them, 0.5 shows 20. The caller keeps the tween, since killing it stops the writing early.
    /// The target is tested on each tick because it may be destroyed meanwhile.
    /// </summary>
    public static Tween Type(Text target, string full, Action? done)
    {
        target.Content = "";
        int visible = Visible(full);
        var tween = Tweens.Value(0f, 1f, Seconds, f => { if (target) target.Content = Prefix(full, (int)(f * visible)); }).SetEase(Ease.Linear);
        if (done is not null) tween.OnComplete(done);
        return tween;
    }

    /// <summary>
    /// Has to follow the same tag rule as Prefix, or a finished line would lack characters or be
    /// complete too soon. "&lt;b&gt;Hi&lt;/b&gt;" counts as 2, and a '&lt;' with no '&gt;' after it
    /// counts as a plain character.
    /// </summary>
    private static int Visible(string text)
    {
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '<' && text.IndexOf('>', i) is int end and > 0) { i = end; continue; }
            n++;
        }
        return n;
    }

    /// <summary>The first <paramref name="count"/> visible characters, with every tag met on the way.</summary>
    public static string Prefix(string text, int count)
    {
        var sb = new StringBuilder();
        int shown = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '<' && text.IndexOf('>', i) is int end and > 0)
            {
                sb.Append(text, i, end - i + 1);
                i = end;
                continue;
            }
            // Goes on instead of breaking off, so that closing tags are still copied: "<b>Hi</b>"
            // with a count of 1 gives "<b>H</b>".
            if (shown >= count) continue;
            sb.Append(text[i]);
            shown++;
        }
        return sb.ToString();
    }
}

/// <summary>
/// The story's dialogue player: plays the scene before a stage's battle step by step (talk, narration, answers),
/// with auto-play and skip; at the end, or on skip, the story goes on to the line-up.
/// </summary>
public sealed class PlotDialogNpcDialogue : UIDialog, IPlotDialog
{
    /// <summary>
    /// The lock outlasts the hiding: the tap area is back after half a second, but a tap counts
    /// only once a full second has passed since the last advance.
    /// </summary>
    public const float TapLockSeconds = 1f, TapAreaHiddenSeconds = 0.5f;
    public const float PlayingCameraSize = 0.5f, IdleCameraSize = 0.65f;

    public ItemdialogueStage.Data?[] StageDatas = [];
    /// <summary>
    /// Index of the row on show. Advance adds 1 before playing, so a jump sets it to one below its
    /// target.
    /// </summary>
    public int m_StageIndex;
    /// <summary>
    /// True while a scene runs. Advance and Line stop when it is false, so a load that ends after
    /// Hide does not carry the scene on.
    /// </summary>
    public bool NpcDialogue;
    public bool m_Auto;
    public bool touchLock;
    public float touchLockTime;
    public Node? m_NextTransform;
    public float m_NextTime;
    public readonly Node?[] m_TypeButtons = new Node?[3];
    public Tween? textTeener, sceneTextTeener;
    public NpcDialogueUI m_NpcDialogueUI = new();
    public readonly DialoguePresentation Presentation = new();
    public Engine.Rendering.Sprite? IconBG_Girl, IconBG_Boy, NameBG_Girl, NameBG__Boy;
    /// <summary>
    /// The buttons that were given the click handler, kept so that UnRegisterUIEvent takes it off
    /// the same ones.
    /// </summary>
    private readonly List<ButtonPointer> _clickers = new();
    private Action<bool>? _onAuto;

    // Bumped by every advance, skip and hide: an auto-play wait belongs to the row it was started for.
    private int _row;

    public E_PlotDialog DialogType => E_PlotDialog.NpcDialogue;

    public Dictionary<string, ArtistDoll>? m_NpcDic => Presentation.m_NpcDic;

    protected override void InitUIComponent()
    {
        T? C<T>(string path) where T : class => Node.Find(path)?.GetComponent<T>();
        m_NpcDialogueUI = new NpcDialogueUI
        {
            ButtonPointer_Auto = C<Toggle>("_ButtonPointer_Auto"),
            ButtonPointer_Jmp = C<ButtonPointer>("_ButtonPointer_Jmp"),
            ButtonPointer_QueA = C<ButtonPointer>("_ButtonPointer_QueA"),
            ButtonPointer_QueB = C<ButtonPointer>("_ButtonPointer_QueB"),
            ButtonPointer_QueC = C<ButtonPointer>("_ButtonPointer_QueC"),
            ButtonPointer_Next = C<ButtonPointer>("TextDialogue/_ButtonPointer_Next"),
            Image_DollIcon_BG = C<Image>("TextDialogue/_Image_DollIcon_BG"),
            Image_DollIcon_Name_BG = C<Image>("TextDialogue/_Image_DollIcon_Name_BG"),
            Image_DollIcon = C<Image>("TextDialogue/_Image_DollIcon"),
            Text_Name = C<UIText>("TextDialogue/_Text_Name"),
            Text_DialogueText = C<UIText>("TextDialogue/_Text_DialogueText"),
            Text_Stage = [C<UIText>("_ButtonPointer_QueA/_Text_stageA"), C<UIText>("_ButtonPointer_QueB/_Text_stageB"), C<UIText>("_ButtonPointer_QueC/_Text_stageC")],
            Text_SceneDialogueText = C<UIText>("SceneDialogue/_Text_SceneDialogueText"),
            TextDialogueObj = Node.Find("TextDialogue"),
            SceneDialogueObj = Node.Find("SceneDialogue"),
        };
        var ui = m_NpcDialogueUI;
        if (ui.Text_Name is { } name) name.IsLocalization = true;
        // These texts are picked by language from the text table before they are set, so the
        // labels' own localization is off.
        foreach (var t in new[] { ui.Text_DialogueText, ui.Text_SceneDialogueText }.Concat(ui.Text_Stage))
            if (t is not null) t.IsLocalization = false;
        m_NextTransform = Node.Find("TextDialogue/_ImageBGButton");
        m_TypeButtons[0] = ui.ButtonPointer_QueA?.Node;
        m_TypeButtons[1] = ui.ButtonPointer_QueB?.Node;
        m_TypeButtons[2] = ui.ButtonPointer_QueC?.Node;
        foreach (var b in m_TypeButtons) b?.SetActive(false);
        Presentation.NameLabel = ui.Text_Name;
        Presentation.Portrait = ui.Image_DollIcon;
        Presentation.PortraitFrame = ui.Image_DollIcon_BG;
        Presentation.Stage = Node.Find("_ModelCamera")?.GetComponent<Engine.Rendering.Camera>();
        // The frames of either sex are the pictures of the hidden "Sprites/IconBG_Girl" and the like.
        Engine.Rendering.Sprite? S(string name) => Node.Find("Sprites/" + name)?.GetComponent<Image>()?.Sprite;
        IconBG_Girl = S("IconBG_Girl");
        IconBG_Boy = S("IconBG_Boy");
        NameBG_Girl = S("NameBG_Girl");
        NameBG__Boy = S("NameBG_Boy");
    }

    protected override void RegisterUIEvent()
    {
        var ui = m_NpcDialogueUI;
        // Switching auto-play on advances at once, without waiting for the line on show; after
        // that, AfterTyping moves the scene.
        _onAuto = on =>
        {
            m_Auto = on;
            if (on) NextPlayPlotNpcDialogue();
        };
        ui.ButtonPointer_Auto?.OnValueChanged.AddListener(_onAuto);
        // Emptied first, so that registering again does not list a button twice. OfType drops the
        // parts that were not found.
        _clickers.Clear();
        _clickers.AddRange(new[] { ui.ButtonPointer_Jmp, ui.ButtonPointer_Next, ui.ButtonPointer_QueA, ui.ButtonPointer_QueB, ui.ButtonPointer_QueC }.OfType<ButtonPointer>());
        if (ui.SceneDialogueObj?.GetComponent<ButtonPointer>() is { } scene) _clickers.Add(scene);
        if (m_NextTransform?.GetComponent<ButtonPointer>() is { } tap) _clickers.Add(tap);
        foreach (var b in _clickers) b.OnButtonPointerClick += ButtonPointerClick;
    }

    protected override void UnRegisterUIEvent()
    {
        // Clears the toggle's whole listener list, not just _onAuto.
        m_NpcDialogueUI.ButtonPointer_Auto?.OnValueChanged.RemoveAllListeners();
        foreach (var b in _clickers) b.OnButtonPointerClick -= ButtonPointerClick;
        Presentation.ClearNPC();
        Presentation.m_NpcDic = null;
    }

    protected override void Start()
    {
        base.Start();
        bool girl = Player.Instance.Gender == PlayerSex.Girl;
        if (m_NpcDialogueUI.Image_DollIcon_BG is { } frame) frame.Sprite = girl ? IconBG_Girl : IconBG_Boy;
        if (m_NpcDialogueUI.Image_DollIcon_Name_BG is { } plate) plate.Sprite = girl ? NameBG_Girl : NameBG__Boy;
    }

    protected override void OnEnable()
    {
        if (U8SDKInit.Instance is { } sdk) sdk.PlayerChangeUserEvent += PlayerChangeUserEvent;
    }

    protected override void OnDisable()
    {
        if (U8SDKInit.Instance is { } sdk) sdk.PlayerChangeUserEvent -= PlayerChangeUserEvent;
    }

    /// <summary>
    /// Call it before Show, with the rows in step order, because they are played by index. The
    /// array is kept, not copied, and nothing starts to play here.
    /// </summary>
    public void SetDiaglogueStages(ItemdialogueStage.Data?[] stages)
    {
        StageDatas = stages;
        m_StageIndex = 0;
    }

    public override void Show()
    {
        base.Show();
        _ = Begin();
    }

    /// <summary>
    /// Resets what an earlier showing may have left and then plays row 0. Raising _row also drops
    /// an auto-play wait started before.
    /// </summary>
    private async Task Begin()
    {
        if (Game.Instance?.GameGuideData is { IsGuide: true } guide)
        {
            guide.NoGuide = true;
            GuideTips.Instance.RemoveLayer(false);
        }
        m_StageIndex = 0;
        NpcDialogue = true;
        _row++;
        if (m_NpcDialogueUI.Text_DialogueText is { } line) line.Content = "";
        m_Auto = false;
        // Brings the toggle in line with m_Auto without running _onAuto.
        m_NpcDialogueUI.ButtonPointer_Auto?.SetIsOnWithoutNotify(false);
        NextButtonShow(true);
        // Orthographic with its near plane behind it, so figures placed on the camera's plane show.
        CameraManager.Instance?.ChangeModelCameraProjection(true);
        CameraManager.Instance?.SetModelCamereSzie(PlayingCameraSize);
        CameraManager.Instance?.EnableUIModeCamera(true);
        await PlayPlotNpcDialogue();
    }

    /// <summary>
    /// Clearing NpcDialogue stops a Line that is still loading, raising _row drops a pending
    /// auto-play wait, and the model camera gets its idle size back.
    /// </summary>
    public override void Hide()
    {
        base.Hide();
        NpcDialogue = false;
        _row++;
        Presentation.ClearNPC();
        CameraManager.Instance?.SetModelCamereSzie(IdleCameraSize);
    }

    /// <summary>
    /// A change of user stops the scene as Hide does, but does not hide the dialog or reset the
    /// camera.
    /// </summary>
    public void PlayerChangeUserEvent(U8SDKInit.UserOutType kind)
    {
        NpcDialogue = false;
        _row++;
        Presentation.ClearNPC();
    }

    /// <summary>
    /// The panel is expected two levels up; failing that, UIPlotPanel.Of is asked. With no panel,
    /// the change of dialog is left out.
    /// </summary>
    private UIPlotPanel? Panel => Node.Parent?.Parent?.GetComponent<UIPlotPanel>() ?? UIPlotPanel.Of(this);

    /// <summary>The row at the index, or the end of the scene: on to the line-up.</summary>
    public async Task PlayPlotNpcDialogue()
    {
        foreach (var b in m_TypeButtons) b?.SetActive(false);
        if (m_StageIndex >= StageDatas.Length)
        {
            Panel?.ChangeDialog(E_PlotDialog.SelectZidezDoll);
            return;
        }
        // A null entry is logged and the scene stays on this row, whereas a missing action further
        // down moves on to the next row.
        if (StageDatas[m_StageIndex] is not { } stage)
        {
            Log.Error("剧情对话  stage 数据 不对");
            return;
        }
        var action = ItemDataManager.InstanceOrNull?.DialogueActionData.DataList.FirstOrDefault(a => a.id == stage.id);
        // Portrait and frame are switched off before SetDialogueNpcNameIcon runs, so the last
        // speaker's do not stay up by themselves.
        if (m_NpcDialogueUI.Image_DollIcon is { } icon) icon.Enabled = false;
        if (m_NpcDialogueUI.Image_DollIcon_BG is { } iconBg) iconBg.Enabled = false;
        if (action is null)
        {
            // Several such rows in succession go round through Advance until one has an action or
            // the index passes the end, which opens the line-up.
            NextPlayPlotNpcDialogue();
            return;
        }
        Presentation.SetDialogueNpcNameIcon(action);
        // Type 1 offers answers and leaves the text areas as they are, 2 is talk and 3 is
        // narration. Another type starts no line, so nothing here moves the scene on.
        switch (action.type)
        {
            case 1: SetDialogueTypeButtonSwitchInfo(action); break;
            case 2:
                Activate(m_NpcDialogueUI.TextDialogueObj, true);
                Activate(m_NpcDialogueUI.SceneDialogueObj, false);
                await SetDialogueTypeTextInfo(action);
                break;
            case 3:
                Activate(m_NpcDialogueUI.TextDialogueObj, false);
                Activate(m_NpcDialogueUI.SceneDialogueObj, true);
                await SetDialogueTypeEnvironmentalInfo(action);
                break;
        }
    }

    private static void Activate(Node? node, bool on)
    {
        if (node is not null && node.ActiveSelf != on) node.SetActive(on);
    }

    public void NextPlayPlotNpcDialogue() => _ = Advance();

    /// <summary>
    /// The order matters. _row goes up first, so a line that finishes now starts no auto-play wait,
    /// and the typing is killed before the next row plays, as two tweens would write into the same
    /// label.
    /// </summary>
    private async Task Advance()
    {
        if (!NpcDialogue) return;
        touchLock = true;
        touchLockTime = 0;
        _row++;
        SoundMnager.Instance?.StopSFX();
        (Player.Instance.MainDoll as ArtistDoll)?.Show(false);
        KillTyping();
        m_StageIndex++;
        await PlayPlotNpcDialogue();
    }

    /// <summary>
    /// Either kind of line may be running, so both tweens are killed and both labels emptied of
    /// half-written text.
    /// </summary>
    private void KillTyping()
    {
        textTeener?.Kill();
        sceneTextTeener?.Kill();
        if (m_NpcDialogueUI.Text_DialogueText is { } line) line.Content = "";
        if (m_NpcDialogueUI.Text_SceneDialogueText is { } scene) scene.Content = "";
    }

    public Task SetDialogueTypeTextInfo(ItemdialogueAction.Data action) => Line(action, narration: false);

    public Task SetDialogueTypeEnvironmentalInfo(ItemdialogueAction.Data action) => Line(action, narration: true);

    /// <summary>
    /// Shared by talk and narration, which differ only in the label and the tween field. The loads
    /// are awaited one after another, so the writing starts after music, background, figure and
    /// voice; the net-wait sign is up in the meantime.
    /// </summary>
    private async Task Line(ItemdialogueAction.Data action, bool narration)
    {
        UIManager.Instance?.ShowNetWait(true, false);
        await DialoguePresentation.SetNpcDialogueSoundBGM(action.music);
        await DialoguePresentation.SetNpcDialogueBGTexture(action.background);
        await Presentation.LoadNpcDialogueModel(action);
        float wait = await DialoguePresentation.LoadNpcDialogueSound(action.sound);
        UIManager.Instance?.ShowNetWait(false, false);
        // Checked after the net-wait sign is taken down, so that the sign goes away even when the
        // dialog was closed during the loads.
        if (!NpcDialogue) return;
        var text = ItemDataManager.InstanceOrNull?.ItemdialogueTextData.DataList.FirstOrDefault(t => t.id == action.talkings);
        if (text is null)
        {
            NextPlayPlotNpcDialogue();
            Log.Error("缺少对话文本 actionData id = " + action.id);
            return;
        }
        var target = narration ? m_NpcDialogueUI.Text_SceneDialogueText : m_NpcDialogueUI.Text_DialogueText;
        if (target is null) return;
        // Kept for the callback: AfterTyping compares it with _row to see whether the scene has
        // moved on since.
        int row = _row;
        string content = (Game.Language == DialoguePresentation.EnglishLanguage ? text.en : text.cn) ?? "";
        var tween = DialogueTyping.Type(target, content, () => _ = AfterTyping(row, wait));
        if (narration) sceneTextTeener = tween;
        else textTeener = tween;
    }

    /// <summary>The auto-play wait: whole seconds of the voice; dropped when the row changed or the dialog hid meanwhile.</summary>
    private async Task AfterTyping(int row, float wait)
    {
        // With auto-play off nothing is scheduled; switching it on later advances through _onAuto.
        if (!m_Auto || row != _row) return;
        // The cast comes before the product: 3.7 seconds wait 3000 ms, and 0.8 seconds wait 0.
        await Runtime.Delay((int)wait * 1000);
        // Tested again because auto-play, the row and the dialog itself may have changed during
        // the delay.
        if (m_Auto && row == _row && NpcDialogue && Node && Node.ActiveInHierarchy) NextPlayPlotNpcDialogue();
    }

    /// <summary>
    /// Puts one answer on each button. An entry "12-5" means text 12 on the button and a jump to
    /// step 5; the whole entry is stored as talker and read again when the button is pressed.
    /// Without a buttons array nothing changes.
    /// </summary>
    public void SetDialogueTypeButtonSwitchInfo(ItemdialogueAction.Data? action)
    {
        if (action?.buttons is not { } buttons) return;
        NextButtonShow(false);
        var texts = ItemDataManager.InstanceOrNull?.ItemdialogueTextData.DataList;
        for (int k = 0; k < buttons.Length; k++)
        {
            if (k >= m_TypeButtons.Length)
            {
                Log.Warning("answers past the third are not offered: " + buttons[k]);
                continue;
            }
            int textId = Utils.ToInt(buttons[k].Split('-')[0]);
            var text = texts?.FirstOrDefault(t => t.id == textId);
            // Leaves out this answer alone: its button stays hidden, as PlayPlotNpcDialogue left
            // it, and the others keep their places.
            if (text is null)
            {
                Log.Error("textData 空 textID：" + textId);
                continue;
            }
            if (m_NpcDialogueUI.Text_Stage[k] is { } label) label.Content = (Game.Language == DialoguePresentation.EnglishLanguage ? text.en : text.cn) ?? "";
            if (m_TypeButtons[k] is { } button)
            {
                button.GetOrAddComponent<PlotDialogButtonQuestionSelect>().talker = buttons[k];
                button.SetActive(true);
            }
        }
    }

    /// <summary>An answer moves the scene to its target step (the first row of that step); a bad answer ends the scene.</summary>
    public void SelectTypeButtonsForIdnex(int index, string talker)
    {
        // Just two parts are accepted, and the second must be a whole number. Otherwise target
        // stays -1, the same value that FindIndex gives when no row has the step.
        var parts = talker.Split('-');
        int target = -1;
        if (parts.Length == 2 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int step))
            target = Array.FindIndex(StageDatas, s => s?.step == step);
        foreach (var b in m_TypeButtons) b?.SetActive(false);
        if (target < 0)
        {
            Log.Error("the answer \"" + talker + "\" names no step of the scene; the scene ends");
            // Advance will add 1. From the last index that passes the end and opens the line-up;
            // in the other branch, a step found at index 7 is stored as 6 and played as 7.
            m_StageIndex = StageDatas.Length - 1;
        }
        else m_StageIndex = target - 1;
        NextPlayPlotNpcDialogue();
        NextButtonShow(true);
    }

    public void NextButtonShow(bool show) => m_NpcDialogueUI.ButtonPointer_Next?.Node.SetActive(show);

    public void ButtonPointerClick(PointerEventData e)
    {
        var pressed = e.PointerPress;
        // The cases are node names, so a button renamed on the screen would no longer do anything
        // here.
        switch (pressed?.Name)
        {
            case "_ButtonPointer_QueA": Answer(0); break;
            case "_ButtonPointer_QueB": Answer(1); break;
            case "_ButtonPointer_QueC": Answer(2); break;
            case "_ImageBGButton":
                if (touchLock || AnswersShown) return;
                NextPlayPlotNpcDialogue();
                // Update shows the tap area again after TapAreaHiddenSeconds.
                m_NextTransform?.SetActive(false);
                break;
            case "SceneDialogue":
                if (!touchLock && !AnswersShown) NextPlayPlotNpcDialogue();
                break;
            case "_ButtonPointer_Jmp": Skip(); break;
        }
    }

    /// <summary>The answers are up: the scene goes on by one of them, not by a tap beside them.</summary>
    public bool AnswersShown => m_TypeButtons.Any(b => b is { ActiveSelf: true });

    private void Answer(int k)
    {
        if (m_TypeButtons[k]?.GetComponent<PlotDialogButtonQuestionSelect>() is { } select) SelectTypeButtonsForIdnex(k, select.talker);
    }

    /// <summary>
    /// Leaves without playing the remaining rows. _row goes up so that a pending auto-play wait is
    /// dropped, and the typing is killed so that the old line is not written any further.
    /// NpcDialogue is not changed here; Hide clears it.
    /// </summary>
    public void Skip()
    {
        SoundMnager.Instance?.StopSoundBGM();
        SoundMnager.Instance?.StopSFX();
        m_Auto = false;
        _row++;
        KillTyping();
        textTeener = sceneTextTeener = null;
        Panel?.ChangeDialog(E_PlotDialog.SelectZidezDoll);
    }

    /// <summary>
    /// Runs two independent timers: one brings the hidden tap area back, the other lifts the tap
    /// lock. Each goes back to 0 when it fires, ready for the next advance.
    /// </summary>
    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (m_NextTransform is { } tap && !tap.ActiveSelf)
        {
            m_NextTime += dt;
            if (m_NextTime >= TapAreaHiddenSeconds)
            {
                m_NextTime = 0;
                tap.SetActive(true);
            }
        }
        if (touchLock)
        {
            touchLockTime += dt;
            if (touchLockTime >= TapLockSeconds)
            {
                touchLock = false;
                touchLockTime = 0;
            }
        }
    }

    public void ClearNPC() => Presentation.ClearNPC();
}
