/*
 * Reacts to pointer events on a button's node with one small effect per component: a sound,
 * showing or hiding a target, or a scale tween. The click components keep no state beyond an
 * optional target, and a null target makes the click do nothing. The two press components record a
 * resting scale in Awake, and their down and up handlers both tween relative to it, so Awake has
 * to run before the first press.
 */
using System.Numerics;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Tweening;
using Encore.Engine.Ui.Events;

namespace Encore;

// One-line button helpers: a click sound, opening or closing a target, scaling while pressed.

public sealed class ButtonNormal_Sound : Behaviour, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => UISoundName.Play(UISoundName.Sound_button_common);
}

public sealed class ButtonBack_Sound : Behaviour, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => UISoundName.Play(UISoundName.Sound_button_return);
}

public sealed class ButtonClose_Sound : Behaviour, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => UISoundName.Play(UISoundName.Sound_button_close);
}

public sealed class ButtonOpenDialog : Behaviour, IPointerClickHandler
{
    public Node? mTarget;

    public void OnPointerClick(PointerEventData eventData) => mTarget?.SetActive(true);
}

public sealed class ButtonCloseDialog : Behaviour, IPointerClickHandler
{
    public Node? mTarget;

    public void OnPointerClick(PointerEventData eventData) => mTarget?.SetActive(false);
}

public sealed class ButtonClose_ScaleOne : Behaviour, IPointerClickHandler
{
    public Node? mTarget;

    public void OnPointerClick(PointerEventData eventData)
    {
        // Activation comes before the tween so that the growth is visible; it starts from the
        // target's current scale, which is zero after ButtonClose_ScaleZero has finished.
        if (mTarget is null) return;
        mTarget.SetActive(true);
        mTarget.TweenScale(Vector3.One, 0.2f);
    }
}

/// <summary>Shrinks its target to nothing; the target stays active.</summary>
public sealed class ButtonClose_ScaleZero : Behaviour, IPointerClickHandler
{
    public Node? mTarget;

    public void OnPointerClick(PointerEventData eventData) => mTarget?.TweenScale(Vector3.Zero, 0.2f);
}

public sealed class ButtonSelectUI : Behaviour, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) { }
}

/// <summary>A marker on buttons that have their own sound.</summary>
public sealed class UIButtonSound : Behaviour
{
}

/// <summary>Grows the button by <see cref="ScaleTo"/> while pressed (0.1 s) and back over <see cref="ScaleTime"/>.</summary>
public sealed class UIButtonScale : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Vector3 ScaleFrom;
    public Vector3 ScaleTo = new(1.1f, 1.1f, 1.1f);
    public float ScaleTime = 0.2f;

    /// <summary>
    /// Overwrites any value set earlier. Release returns to this stored scale rather than undoing
    /// the growth, so quick repeated presses do not add up.
    /// </summary>
    protected override void Awake() => ScaleFrom = Node.LocalScale;

    /// <summary>
    /// The product is taken per axis: a resting scale of (2, 2, 1) grows to (2.2, 2.2, 1.1).
    /// </summary>
    public void OnPointerDown(PointerEventData eventData) => Node.TweenScale(ScaleFrom * ScaleTo, 0.1f);

    public void OnPointerUp(PointerEventData eventData) => Node.TweenScale(ScaleFrom, ScaleTime);
}

/// <summary>Grows another node by <see cref="ScaleTo"/> while this one is pressed.</summary>
public sealed class UButtonScaleTarget : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Vector3 ScaleFrom;
    public Vector3 ScaleTo = new(1.2f, 1.2f, 1.0f);
    public float ScaleTime = 0.25f;
    public Node? m_Target;

    protected override void Awake()
    {
        // The target must be assigned before Awake; otherwise ScaleFrom keeps its zero default,
        // and a target assigned later would be scaled to nothing on press and release.
        if (m_Target is null)
        {
            Log.Error("sacle target null");
            return;
        }
        ScaleFrom = m_Target.LocalScale;
    }

    public void OnPointerDown(PointerEventData eventData) => m_Target?.TweenScale(ScaleFrom * ScaleTo, ScaleTime);

    public void OnPointerUp(PointerEventData eventData) => m_Target?.TweenScale(ScaleFrom, ScaleTime);
}
