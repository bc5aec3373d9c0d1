using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using OSU.Define;

namespace Encore.Client.Battle;

/// <summary>
/// The swipe note: judged on the release by the angle between the swipe and the note's arrow (under 25° PERFECT,
/// 40° GOOD, 60° BAD, else MISS), whenever it happens while the note lives. A swipe shorter than 100 px is ignored.
/// </summary>
public sealed class UIPaopaoSliderNode : UIPaopaoTouchNodeBase, IPointerDownHandler, IEndDragHandler, IPointerUpHandler
{
    public const float MinSwipe = 100f;

    public Node? m_Image1;
    public Node? m_Image2;
    public Vector2 m_NodePos1;
    public Vector2 m_NodePos2;
    public Vector2 m_TouchDownPos;
    public float SliderAngle;
    public Vector2 SliderDir;
    private Vector2 _dir;

    public override HitObjectType HitType { get => HitObjectType.Slider; set { } }

    public override void InitUI()
    {
        base.InitUI();
        m_Image1 = Node.Find("Image1");
        m_Image2 = Node.Find("Image2");
    }

    /// <summary>The arrow from the object's start to its first curve point (beatmap units; y flipped to point up).</summary>
    public void SetImage2Dirction(Vector2 pos1, Vector2 pos2)
    {
        m_NodePos1 = new Vector2(pos1.X, 512 - pos1.Y);
        m_NodePos2 = new Vector2(pos2.X, 512 - pos2.Y);
        float angle = PointToAngle(m_NodePos1, m_NodePos2);
        var d = m_NodePos2 - m_NodePos1;
        _dir = d == Vector2.Zero ? Vector2.UnitX : Vector2.Normalize(d);
        if (m_Image1 is { } stripe) stripe.LocalEulerAngles = new Vector3(0, 0, angle);
        if (m_Image2 is { } arrow)
        {
            arrow.LocalPosition = Vector3.Zero;
            arrow.LocalEulerAngles = new Vector3(0, 0, angle);
            var far = new Vector3(_dir * 250f, 0);
            var near = new Vector3(_dir * 200f, 0);
            Tweens.Sequence().Append(arrow.TweenLocalMove(far, 0.2f)).Append(arrow.TweenLocalMove(near, 0.1f)).SetTarget(arrow);
        }
    }

    public static float PointToAngle(Vector2 p1, Vector2 p2) => MathF.Atan2(p2.Y - p1.Y, p2.X - p1.X) * 180f / 3.1415927f;

    /// <summary>The swipe's ring shrinks from 1 to 0.5.</summary>
    public override void Restart()
    {
        base.Restart();
        m_ResetScale = Vector3.One;
        if (m_ScaleImage is { } ring) ring.LocalScale = m_ResetScale;
        salce = new Vector3(0.5f);
    }

    public void OnPointerDown(PointerEventData e) => PressAt(e.Position);

    public void OnEndDrag(PointerEventData e) { }

    public void OnPointerUp(PointerEventData e) => ReleaseAt(e.Position);

    /// <summary>The press of a swipe at a screen pixel position.</summary>
    public void PressAt(Vector2 screen)
    {
        GuideBattle.LessonPressed(this);
        m_TouchDownPos = screen;
    }

    /// <summary>The release of a swipe at a screen pixel position; judged unless the swipe is too short.</summary>
    public void ReleaseAt(Vector2 screen)
    {
        if (!ScaleStart) return;
        var swipe = YUp(screen) - YUp(m_TouchDownPos);
        if (swipe.Length() < MinSwipe) return;
        SliderDir = Vector2.Normalize(swipe);
        float cos = Math.Clamp(Vector2.Dot(SliderDir, _dir), -1f, 1f);
        SliderAngle = MathF.Acos(cos) * 180f / MathF.PI;
        Finish(JudgeAngle(SliderAngle));
    }

    public static E_TouchResult JudgeAngle(float degrees) =>
        degrees < 25f ? E_TouchResult.PERFECT
        : degrees < 40f ? E_TouchResult.GOOD
        : degrees < 60f ? E_TouchResult.BAD
        : E_TouchResult.MISS;
}
