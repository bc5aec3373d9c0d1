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

    protected override void OnEnable()
    {
        _graphic ??= Node.GetComponent<Graphic>();
        var home = _home ??= Node.LocalPosition;
        Tweens.Kill(Node);
        Node.LocalPosition = home;
        Node.LocalScale = new Vector3(From);
        Node.TweenScale(new Vector3(To), Seconds).SetEase(Ease.OutQuad).SetTarget(Node);
        if (Rise != 0f) Node.TweenLocalMove(home + new Vector3(0f, Rise, 0f), Seconds).SetEase(Ease.OutQuad).SetTarget(Node);
        if (_graphic is { } g)
        {
            g.Color = g.Color with { A = 1f };
            g.TweenFade(0f, Seconds).SetEase(Ease.InQuad).SetTarget(Node);
        }
    }
}
