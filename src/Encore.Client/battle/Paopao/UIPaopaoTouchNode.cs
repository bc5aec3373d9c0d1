using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using OSU.Define;

namespace Encore.Client.Battle;

/// <summary>The tap note: judged on the press by its clock (PERFECT from 0.95 s, GOOD from 0.8, BAD from 0.5, else MISS).</summary>
public sealed class UIPaopaoTouchNode : UIPaopaoTouchNodeBase, IPointerDownHandler
{
    public int _PaopaoLayer;

    public override HitObjectType HitType { get => HitObjectType.Hit; set { } }

    public void OnPointerDown(PointerEventData e) => Press();

    /// <summary>The player touches the note now.</summary>
    public void Press()
    {
        if (!ScaleStart) return;
        Finish(JudgeTime(DelayTime));
    }
}
