using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using OSU.Define;

namespace Encore.Client.Battle;

/// <summary>The tap note: judged on the press by its clock at the press's stamp (PERFECT from 0.95 s, GOOD from 0.8,
/// BAD from 0.5, else MISS), once the music has told where it was then.</summary>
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
        if (!ScaleStart || !double.IsNaN(_pressedAt)) return;
        _pressedAt = inputTime;
        if (Told(inputTime)) Judge();
    }

    // The stamp of a press whose verdict waits for the music to tell where it was then; NaN when none.
    private double _pressedAt = double.NaN;

    public override void Restart()
    {
        _pressedAt = double.NaN;
        base.Restart();
    }

    /// <summary>While a press waits for its verdict the note stands still (no time-out): the press was on time or not
    /// when it was made.</summary>
    public override void CustomUpdate(float dt)
    {
        if (double.IsNaN(_pressedAt)) base.CustomUpdate(dt);
        else if (Told(_pressedAt)) Judge();
    }

    private void Judge()
    {
        DelayTime = DelayAt(_pressedAt);
        _pressedAt = double.NaN;
        Finish(JudgeTime(DelayTime));
    }
}
