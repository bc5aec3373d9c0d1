using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;

namespace Encore.Client.Battle;

/// <summary>
/// Makes the picture of a pooled tip or hit effect pop each time the effect is spawned: it grows from
/// <see cref="From"/> to <see cref="To"/>, rises by <see cref="Rise"/> from where it was authored and fades out
/// over <see cref="Seconds"/>. It sits on a child of the spawned object, so the screen places the object freely.
/// </summary>
public sealed class PaopaoPop : Behaviour
{
    public float From = 0.6f;
    public float To = 1.2f;
    public float Rise;
    public float Seconds = 0.45f;

    private Graphic? _graphic;
    private Vector3? _home;
    // The pop animates itself rather than through tweens: effects pop on every hit, and three tweens a pop would
    // make objects each time. It keeps the tweens' timing: the frame that spawns it already advances it.
    private float _elapsed;
    private bool _popping;
    private int _startFrame;

    protected override void OnEnable()
    {
        _graphic ??= Node.GetComponent<Graphic>();
        _home ??= Node.LocalPosition;
        Tweens.Kill(Node);
        var clock = Node.Runtime!.Clock;
        _startFrame = clock.FrameCount;
        _elapsed = 0f;
        _popping = true;
        Apply(0f);
        Advance(clock.DeltaTime);
    }

    protected override void Update()
    {
        if (!_popping) return;
        var clock = Node.Runtime!.Clock;
        if (clock.FrameCount != _startFrame) Advance(clock.DeltaTime);
    }

    private void Advance(float delta)
    {
        _elapsed += delta;
        float t = Seconds > 0f ? Math.Min(1f, _elapsed / Seconds) : 1f;
        Apply(t);
        if (t >= 1f) _popping = false;
    }

    private void Apply(float t)
    {
        float grow = Easing.Evaluate(Ease.OutQuad, t);
        Node.LocalScale = new Vector3(From + (To - From) * grow);
        Node.LocalPosition = _home!.Value + new Vector3(0f, Rise * grow, 0f);
        if (_graphic is { } g) g.Alpha = 1f - Easing.Evaluate(Ease.InQuad, t);
    }
}
