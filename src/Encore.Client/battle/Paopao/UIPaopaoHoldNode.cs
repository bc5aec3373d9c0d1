using System.Numerics;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Particles;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using OSU.Define;

namespace Encore.Client.Battle;

/// <summary>
/// The hold note: pressed any time until its clock passes <see cref="UIPaopaoTouchNodeBase.ScaleInterval"/> + 0.1 s
/// (never pressed by then: MISS), then judged by the share of its hold length held: over 0.90 PERFECT, over 0.70
/// GOOD, over 0.40 BAD, else MISS; held to the end it is PERFECT without a release. Timed on the music, the share
/// held runs from the music's time at the press's stamp to that at the release's (or at the frame, while held), judged
/// once the music has told where it was at the release.
/// </summary>
public sealed class UIPaopaoHoldNode : UIPaopaoTouchNodeBase, IPointerDownHandler, IPointerUpHandler
{
    public const float DotRadius = 155f;

    public Image? m_Image_Slider;
    public Image? m_Image_Hold;
    public Node? m_ImageHold;
    public float m_HoldInterval = 1f;
    public float m_HoldTime;
    public bool m_Hold;
    public ParticleEmitter? m_HoldEffect;
    public Node? m_SmallImage;
    public Node? tweenTrs;
    public float rotateTime;
    public bool isPointerDown;
    private double? _pressMusic;
    // The stamps of the press and of a release whose verdict waits for the music to tell where it was then; NaN when none.
    private double _pressedAt = double.NaN, _releasedAt = double.NaN;

    public override HitObjectType HitType { get => HitObjectType.Hold; set { } }

    /// <summary>The share of the hold length held so far, 0 to 1.</summary>
    public float Fill => m_Image_Slider is { } s ? s.FillAmount : 0f;

    public override void InitUI()
    {
        m_ScaleImage = Node.Find(RingName);
        m_Image_Slider = Node.Find("Image_Slider")?.GetComponent<Image>();
        m_ImageHold = Node.Find("ImageHold");
        m_HoldEffect = Node.Find("PaopaoHoldNodeClick")?.GetComponent<ParticleEmitter>();
        tweenTrs = Node.Find("PaopaoHoldNodeClick/quan (1)");
        m_SmallImage = Node.Find("SmallRound");
        m_SmallImage?.SetActive(false);
    }

    public void SetHold(float seconds)
    {
        rotateTime = seconds;
        m_HoldInterval = seconds;
        ScaleInterval = 1f;
    }

    public void SetHold2() => SetHold(2f);

    public override void Restart()
    {
        DelayTime = 0f;
        m_ResetScale = new Vector3(1.4f);
        if (m_ScaleImage is { } ring) ring.LocalScale = m_ResetScale;
        if (m_ImageHold is { } hold) hold.LocalScale = m_ResetScale;
        salce = m_ResetScale - new Vector3(0.5f);
        m_HoldTime = 0f;
        _pressMusic = null;
        _pressedAt = _releasedAt = double.NaN;
        if (m_ImageHold?.GetComponent<Image>() is { } picture) picture.FillAmount = 1f;
        isPointerDown = false;
        m_Hold = false;
        if (m_Image_Slider is { } progress)
        {
            progress.Node.SetActive(false);
            progress.FillAmount = 0f;
        }
        ScaleStart = true;
        if (m_SmallImage is { } dot)
        {
            dot.LocalPosition = new Vector3(0, DotRadius, 0);
            dot.SetActive(false);
        }
    }

    public override void CustomUpdate(float dt)
    {
        if (!ScaleStart) return;
        if (!double.IsNaN(_releasedAt))
        {
            if (Told(_releasedAt)) Judge();
            return;
        }
        Advance(dt);
        // The press's music time as the readings since place it.
        if (!double.IsNaN(_pressedAt)) _pressMusic = MusicAt(_pressedAt);
        if (DelayTime <= ScaleInterval && m_ScaleImage is { } ring)
            ring.LocalScale = m_ResetScale - salce * DelayTime / ScaleInterval;
        if (m_Hold && isPointerDown)
        {
            if (_pressMusic is { } from && MusicAt(FrameReadTime) is { } now) m_HoldTime = MathF.Max(m_HoldTime, (float)(now - from));
            else m_HoldTime += dt;
            if (m_Image_Slider is { } progress) progress.FillAmount = m_HoldInterval > 0 ? m_HoldTime / m_HoldInterval : 1f;
            if (m_SmallImage is { } dot)
            {
                float turn = Fill * MathF.Tau;
                dot.LocalPosition = new Vector3(-MathF.Sin(turn), MathF.Cos(turn), 0) * DotRadius;
            }
        }
        // Waiting for its tutorial lesson, the note is not judged: the lesson's pause comes at about 1.1 s.
        if (GuideBattle.AwaitsLesson(this)) return;
        // Missed a tenth of a second past its time (on the music, as the clock above reads it).
        if (Fill >= 1f) TouchPointUP();
        else if (DelayTime > ScaleInterval + 0.1f && !m_Hold)
        {
            TouchResult = E_TouchResult.MISS;
            TouchPointUP();
            Log.Info("Miss");
        }
    }

    public void OnPointerDown(PointerEventData e) => Press(e.Time);

    public void OnPointerUp(PointerEventData e) => Release(e.Time);

    public void Press() => Press(FrameReadTime);

    public void Release() => Release(FrameReadTime);

    /// <summary>Pressed at <paramref name="inputTime"/> on the input clock.</summary>
    public void Press(double inputTime)
    {
        if (!ScaleStart || m_Hold) return;
        if (GuideBattle.AwaitsLesson(this) && Game.GameState != GameState.Puase) return;
        GuideBattle.LessonPressed(this);
        isPointerDown = true;
        _pressedAt = inputTime;
        _pressMusic = MusicAt(inputTime);
        m_SmallImage?.SetActive(true);
        m_Hold = true;
        m_Image_Slider?.Node.SetActive(true);
        m_HoldEffect?.Play();
        if (tweenTrs is { } t) t.TweenLocalRotate(t.LocalEulerAngles + new Vector3(0, 0, 360), rotateTime).SetEase(Ease.Linear).SetTarget(t);
    }

    /// <summary>Released at <paramref name="inputTime"/> on the input clock.</summary>
    public void Release(double inputTime)
    {
        if (!m_Hold || !isPointerDown || GuideBattle.AwaitsLesson(this)) return;
        m_SmallImage?.SetActive(false);
        m_Image_Slider?.Node.SetActive(false);
        m_HoldEffect?.Stop();
        isPointerDown = false;
        _releasedAt = inputTime;
        if (Told(inputTime)) Judge();
    }

    // The share held from the press's stamp to the release's, as the music's readings place them, judged.
    private void Judge()
    {
        double at = _releasedAt;
        _releasedAt = double.NaN;
        if (!double.IsNaN(_pressedAt)) _pressMusic = MusicAt(_pressedAt);
        if (_pressMusic is { } from && MusicAt(at) is { } to)
        {
            m_HoldTime = MathF.Max(0f, (float)(to - from));
            if (m_Image_Slider is { } progress) progress.FillAmount = m_HoldInterval > 0 ? m_HoldTime / m_HoldInterval : 1f;
        }
        TouchPointUP();
    }

    /// <summary>The judgement of the share held, then straight back to the pool.</summary>
    public void TouchPointUP()
    {
        ScaleStart = false;
        Report(JudgeFill(Fill));
        ObjectPoolManager.Unspawn(Node);
        isPointerDown = false;
        m_Hold = false;
        _pressMusic = null;
        _pressedAt = _releasedAt = double.NaN;
    }

    public E_TouchResult JudgeFill(float f) =>
        f > (double)PERFECT - 0.05 ? E_TouchResult.PERFECT
        : f > GOOD - 0.1 ? E_TouchResult.GOOD
        : f > BAD - 0.1 ? E_TouchResult.BAD
        : E_TouchResult.MISS;

    protected override void OnDisable()
    {
        if (m_Image_Slider is { } progress) progress.FillAmount = 0f;
        isPointerDown = false;
        m_Hold = false;
    }
}
