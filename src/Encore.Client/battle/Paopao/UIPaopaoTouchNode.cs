using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using OSU.Define;

namespace Encore.Client.Battle;

/// <summary>The tap note: judged on the press by its clock (PERFECT from 0.95 s, GOOD from 0.8, BAD from 0.5, else MISS).</summary>
public sealed class UIPaopaoTouchNode : UIPaopaoTouchNodeBase, IPointerDownHandler
{
    public int _PaopaoLayer;

    public override HitObjectType HitType { get => HitObjectType.Hit; set { } }

    public void OnPointerDown(PointerEventData e) => Press(e.Time);

    /// <summary>The player touches the note as the current frame read its input.</summary>
    public void Press() => Press(FrameReadTime);

    /// <summary>The player touched the note at <paramref name="inputTime"/> on the input clock.</summary>
    public void Press(double inputTime)
    {
        if (!ScaleStart) return;
        DelayTime = DelayAt(inputTime);
        Finish(JudgeTime(DelayTime));
    }
}
