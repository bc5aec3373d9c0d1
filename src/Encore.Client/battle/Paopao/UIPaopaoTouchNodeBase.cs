using System.Numerics;
using Encore.Engine;
using Encore.Engine.Audio;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using OSU.Define;

namespace Encore.Client.Battle;

/// <summary>
/// A bubble note on a pooled screen object: it runs its own clock <see cref="DelayTime"/> from <see cref="Restart"/>
/// (1.0 at the note's beat, since the battle releases it a second early), shrinks its approach ring, judges the
/// player's touch, reports the judgement once through <see cref="ToucDownStateEvent"/> and goes back to its pool.
/// </summary>
/// <remarks>
/// Life: spawn → <see cref="InitUI"/> → the screen sets its parameters → event cleared → <see cref="Restart"/> →
/// event set → <see cref="CustomUpdate"/> each battle frame while the battle plays → exactly one judgement (touch,
/// swipe, release or time-out) → event cleared → back to the pool. The clock advances only in
/// <see cref="CustomUpdate"/>, so a paused battle freezes every note; timed on music that plays, it reads the music's
/// time there, else it adds the frame time. An untouched tap or swipe fades from
/// <see cref="ScaleInterval"/> + 0.15 s at 4 a second and is a miss when its scale reaches 0 (at 1.4 s).
/// A press is judged by when it was made, not by the frame that read it: with its <see cref="Music"/> and
/// <see cref="BeatTime"/> set, the note's clock at a press stamped t on the input clock is
/// <see cref="ScaleInterval"/> + (the music's time at t − <see cref="BeatTime"/>) (<see cref="DelayAt"/>); without
/// them it is <see cref="DelayTime"/> as the frames left it. The verdict waits until the music's clock has settled
/// where the sound was at t (<see cref="Told"/>): the readings just after a stamp say whether the device had stopped
/// by then, which the ones before cannot, so a press is judged as a clock that knew the sound exactly would judge it.
/// </remarks>
public abstract class UIPaopaoTouchNodeBase : Behaviour
{
    public delegate void ToucDownStateDelegate(E_TouchResult result, Vector3 uiPos, UIPaopaoTouchNodeBase note);

    public const string RingName = "Image_round";

    public Vector3 m_ResetScale;
    public Vector3 salce;
    public Node? m_ScaleImage;
    public float ScaleInterval = 1f;
    public float DelayTime;
    public bool ScaleStart;
    public float PERFECT = 0.95f;
    public float GOOD = 0.8f;
    public float BAD = 0.5f;
    public E_TouchResult TouchResult = E_TouchResult.BAD;
    public ToucDownStateDelegate? ToucDownStateEvent;
    public float transformScale = 1f;

    /// <summary>The music the note is timed against: the battle's dance music.</summary>
    public AudioSource? Music;

    /// <summary>The second of the music its object is due at (its start time); NaN when the note is not timed on the music.</summary>
    public double BeatTime = double.NaN;

    public virtual HitObjectType HitType { get => 0; set { } }

    /// <summary>Finds the note's parts (once per spawn, before <see cref="Restart"/>).</summary>
    public virtual void InitUI() => m_ScaleImage = Node.Find(RingName);

    /// <summary>Resets and starts the note: the ring from 1.4 towards 0.5 at the beat.</summary>
    public virtual void Restart()
    {
        transformScale = 1f;
        TouchResult = E_TouchResult.MISS;
        Node.LocalScale = Vector3.One;
        DelayTime = 0f;
        m_ResetScale = new Vector3(1.4f);
        if (m_ScaleImage is { } ring) ring.LocalScale = m_ResetScale;
        salce = m_ResetScale - new Vector3(0.5f);
        ScaleStart = true;
    }

    /// <summary>One battle frame of <paramref name="dt"/> seconds: the ring, the fade-out and the time-out miss.</summary>
    public virtual void CustomUpdate(float dt)
    {
        if (!ScaleStart) return;
        Advance(dt);
        if (DelayTime <= ScaleInterval + 0.2f && m_ScaleImage is { } ring)
            ring.LocalScale = m_ResetScale - salce * DelayTime / ScaleInterval;
        if (DelayTime >= ScaleInterval + 0.15f)
        {
            transformScale = 1f - 4f * (DelayTime - ScaleInterval - 0.15f);
            Node.LocalScale = new Vector3(MathF.Max(0f, transformScale));
        }
        if (transformScale <= 0f)
        {
            ScaleStart = false;
            transformScale = 1f;
            TouchResult = E_TouchResult.MISS;
            Report(E_TouchResult.MISS);
            DelayTime = 0f;
            ObjectPoolManager.Unspawn(Node, 0.1f);
            Log.Info("Miss 回收");
        }
    }

    /// <summary>
    /// Moves the note's clock on for a frame: while its music plays, to the music's time at this frame's read of its
    /// input, so a device that stalls holds the note with its sound (the frames' sum runs ahead of it, and would time
    /// the note out before a press the music has not reached yet); otherwise by the frame's <paramref name="dt"/>.
    /// </summary>
    protected void Advance(float dt) =>
        DelayTime = Music is { IsPlaying: true } && MusicAt(FrameReadTime) is { } music ? ScaleInterval + (float)(music - BeatTime) : DelayTime + dt;

    /// <summary>The note's clock at a press read at <paramref name="inputTime"/> on the input clock.</summary>
    public float DelayAt(double inputTime) => MusicAt(inputTime) is { } music ? ScaleInterval + (float)(music - BeatTime) : DelayTime;

    /// <summary>The music's time at <paramref name="inputTime"/>; null when the note is not timed on the music.</summary>
    protected double? MusicAt(double inputTime) =>
        Music is { } m && m && !double.IsNaN(BeatTime) ? m.TimeAt(inputTime) : null;

    /// <summary>True once the music has told where it was at <paramref name="inputTime"/> (whether its device had stopped
    /// by then), so <see cref="MusicAt"/> answers it for good; at once for a note not timed on the music. A press is
    /// judged then: a frame or a few after it was made, by the music's time at its stamp as the readings since place it.</summary>
    protected bool Told(double inputTime) => Music is not { } m || !m || double.IsNaN(BeatTime) || m.Settled(inputTime);

    /// <summary>When the current frame read its input: the stamp of a press made through code rather than the pointer.</summary>
    protected double FrameReadTime => Node.Runtime?.Input.ReadTime ?? 0;

    /// <summary>The judgement of a tap at the note's clock <paramref name="delayTime"/>: no late limit but the note's own end.</summary>
    public E_TouchResult JudgeTime(float delayTime) =>
        delayTime >= PERFECT ? E_TouchResult.PERFECT
        : delayTime >= GOOD ? E_TouchResult.GOOD
        : delayTime >= BAD ? E_TouchResult.BAD
        : E_TouchResult.MISS;

    /// <summary>Reports <paramref name="result"/> once and clears the event.</summary>
    protected void Report(E_TouchResult result)
    {
        TouchResult = result;
        var handler = ToucDownStateEvent;
        ToucDownStateEvent = null;
        handler?.Invoke(result, Node.LocalPosition, this);
    }

    /// <summary>Judged by the player: report, then straight back to the pool.</summary>
    protected void Finish(E_TouchResult result)
    {
        ScaleStart = false;
        Report(result);
        DelayTime = 1f;
        ObjectPoolManager.Unspawn(Node);
    }

    /// <summary>The tutorial's tip key for the note's kind; also notes the kind in the tutorial record.</summary>
    public string GetTips()
    {
        var (tip, kind) = HitType switch
        {
            HitObjectType.Hit => ("单击泡泡", "Hit"),
            HitObjectType.Slider => ("跟随方向滑动", "Slider"),
            HitObjectType.Hold => ("按住泡泡,不要松开", "Hold"),
            _ => ("", null),
        };
        if (kind is not null && Game.Instance is { } game && game) (game.GameGuideData ??= new GuideData()).CurrentType = kind;
        return tip;
    }

    public void Show(bool visible) => Node.SetActive(visible);

    /// <summary>A pointer position (pixels, y down) in the field's y-up orientation.</summary>
    protected static Vector2 YUp(Vector2 screen) => new(screen.X, -screen.Y);
}
