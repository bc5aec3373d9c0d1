using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;
using Encore.SDK;

namespace Encore;

/// <summary>
/// The settings screen: the music, effects and cloth-effect switches and the inward margin of the screen edges.
/// The switches act at once on <see cref="Game.AppSetupData"/>; the margin is previewed by two lines and stored
/// only by OK. Back and the next opening drop what was not stored. On a screen with a cut-out the lines stand
/// <see cref="CutOutMargin"/> further out than the slider; what is stored is always the slider's value.
/// </summary>
public sealed class UISetupPanel : UIBasePanel
{
    /// <summary>Where a switch's knob sits: right when on, left when off.</summary>
    public const float KnobX = 96;

    public const float KnobSeconds = 0.25f;

    /// <summary>The extra preview margin of a screen with a cut-out.</summary>
    public const float CutOutMargin = 40;

    private ButtonPointer? _ButtonBack, m_SoundBGM, m_SounfFx, m_Cloth, m_ButtonAdd, m_ButtonSub, m_ButtonResset, m_ButtonOK;

    // The tracks under the knobs: a press anywhere on a switch flips it, not only one on its knob.
    private ButtonPointer? m_SoundBGMTrack, m_SounfFxTrack, m_ClothTrack;
    private Slider? m_SreenSlider;
    private RectTransform? _LineLeft, _LineRight;

    /// <summary>The device has a display cut-out (asked once, when the screen is made).</summary>
    public bool OffsetScreen { get; set; }

    /// <summary>The margin the preview lines show now.</summary>
    public float offset { get; private set; }

    public override E_UItype UIType => E_UItype.Setup;

    private static SetupData Data
    {
        get
        {
            var game = Game.Instance!;
            return game.AppSetupData ??= SetupData.GetSetupData();
        }
    }

    protected override void InitUIComponent()
    {
        _ButtonBack = _GetComponent<ButtonPointer>("_ButtonBack");
        m_SoundBGM = _GetComponent<ButtonPointer>("MusicSet/_SoundBGM/_Slider");
        m_SounfFx = _GetComponent<ButtonPointer>("MusicSet/_SoundFx/_Slider");
        m_Cloth = _GetComponent<ButtonPointer>("EffectSet/_EffectSet/_Slider");
        m_SoundBGMTrack = Node.Find("MusicSet/_SoundBGM")?.GetComponent<ButtonPointer>();
        m_SounfFxTrack = Node.Find("MusicSet/_SoundFx")?.GetComponent<ButtonPointer>();
        m_ClothTrack = Node.Find("EffectSet/_EffectSet")?.GetComponent<ButtonPointer>();
        m_SreenSlider = _GetComponent<Slider>("UIScreen/_Slider");
        m_ButtonAdd = _GetComponent<ButtonPointer>("UIScreen/_Button_Add");
        m_ButtonSub = _GetComponent<ButtonPointer>("UIScreen/_Button_Sub");
        m_ButtonResset = _GetComponent<ButtonPointer>("UIScreen/_Button_Resset");
        m_ButtonOK = _GetComponent<ButtonPointer>("UIScreen/_Button_OK");
        _LineLeft = _GetComponent<RectTransform>("_LineLeft");
        _LineRight = _GetComponent<RectTransform>("_LineRight");
        OffsetScreen = NetServices.Sdk is U8SDKInterface sdk && sdk.GetCutOut() == "1";
    }

    protected override void RegisterUIEvent()
    {
        _ButtonBack!.OnButtonPointerClick += _ => Back();
        m_SoundBGM!.OnButtonPointerClick += _ => SoundBGM();
        m_SounfFx!.OnButtonPointerClick += _ => SounfFx();
        m_Cloth!.OnButtonPointerClick += _ => ClothEffect();
        if (m_SoundBGMTrack is not null) m_SoundBGMTrack.OnButtonPointerClick += _ => SoundBGM();
        if (m_SounfFxTrack is not null) m_SounfFxTrack.OnButtonPointerClick += _ => SounfFx();
        if (m_ClothTrack is not null) m_ClothTrack.OnButtonPointerClick += _ => ClothEffect();
        m_ButtonAdd!.OnButtonPointerClick += _ => ButtonAdd();
        m_ButtonSub!.OnButtonPointerClick += _ => ButtonSub();
        m_ButtonResset!.OnButtonPointerClick += _ => ButtonResset();
        m_ButtonOK!.OnButtonPointerClick += _ => ButtonOK();
        m_SreenSlider!.OnValueChanged.AddListener(OnValueChanged);
    }

    protected override void UnRegisterUIEvent() => m_SreenSlider?.OnValueChanged.RemoveListener(OnValueChanged);

    public override void Show()
    {
        base.Show();
        UIManager.Instance?.HideBackgrounds();
        if (Game.Instance is { } game) game.AppSetupData = SetupData.GetSetupData();
        UpdateSetState();
        (Player.Instance.MainDoll as ArtistDoll)?.Show(false);
    }

    /// <summary>Brings the knobs, the preview and the slider in line with the settings.</summary>
    public void UpdateSetState()
    {
        var data = Data;
        MoveKnob(m_SoundBGM, data.SoundBGM);
        MoveKnob(m_SounfFx, data.SoundFx);
        MoveKnob(m_Cloth, data.ClothEffect);
        OnValueChanged(data.ScreenOffset);
        m_SreenSlider?.SetValueWithoutNotify(data.ScreenOffset);
    }

    private static void MoveKnob(ButtonPointer? knob, bool on)
    {
        if (knob?.Node.GetComponent<RectTransform>() is not { } rect) return;
        rect.TweenAnchoredMoveX(on ? KnobX : -KnobX, KnobSeconds);
        if (knob.Node.Parent?.GetComponent<Image>() is { } track)
            track.Color = on ? Color.White : new Color(0.55f, 0.55f, 0.65f, 1f);
    }

    public void SoundBGM()
    {
        var data = Data;
        MoveKnob(m_SoundBGM, !data.SoundBGM);
        data.SoundBGM = !data.SoundBGM;
        Music(data.SoundBGM);
    }

    public void SounfFx()
    {
        var data = Data;
        MoveKnob(m_SounfFx, !data.SoundFx);
        data.SoundFx = !data.SoundFx;
    }

    public void ClothEffect()
    {
        var data = Data;
        MoveKnob(m_Cloth, !data.ClothEffect);
        data.ClothEffect = !data.ClothEffect;
    }

    private static void Music(bool on)
    {
        if (SoundMnager.Instance is not { } sound) return;
        if (on) sound.RePlaySoundBGM();
        else sound.StopSoundBGM();
    }

    /// <summary>The preview for slider value <paramref name="v"/>: the cut-out margin is added here only.</summary>
    public void OnValueChanged(float v)
    {
        offset = v + (OffsetScreen ? CutOutMargin : 0);
        if (_LineLeft is { } left) left.AnchoredPosition = new Vector2(offset, 0);
        if (_LineRight is { } right) right.AnchoredPosition = new Vector2(-offset, 0);
    }

    private int SliderMax => (int)(m_SreenSlider?.MaxValue ?? 1);

    public void ButtonAdd() => Step(+1);

    public void ButtonSub() => Step(-1);

    // Steps from the stored margin, not from where the slider was dragged.
    private void Step(int by)
    {
        var data = Data;
        data.ScreenOffset = Math.Clamp(data.ScreenOffset + by, 1, Math.Max(1, SliderMax));
        OnValueChanged(data.ScreenOffset);
        m_SreenSlider?.SetValueWithoutNotify(data.ScreenOffset);
    }

    /// <summary>Everything back to its default look; nothing is stored, and the margin reads 0 until the next step.</summary>
    public void ButtonResset()
    {
        var data = Data;
        OnValueChanged(0);
        data.SoundBGM = data.SoundFx = data.ClothEffect = true;
        Music(true);
        data.ScreenOffset = 0;
        m_SreenSlider?.SetValueWithoutNotify(0);
        UpdateSetState();
    }

    /// <summary>Stores the slider's margin (never the preview's cut-out extra) with the switches, and goes back.</summary>
    public void ButtonOK()
    {
        var data = Data;
        data.ScreenOffset = (int)(m_SreenSlider?.Value ?? data.ScreenOffset);
        data.SaveSetupData();
        SaveStore.Save();
        Return();
    }

    public void Back()
    {
        Return();
        if (Game.Instance is { } game) game.AppSetupData = SetupData.GetSetupData();
        Music(Data.SoundBGM);
    }

    private static void Return()
    {
        if (UIManager.Instance is { } ui) ui.ShowUIPanel(ui.PopOpenUI(), true);
    }
}
