using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Tweening;

namespace Encore.Client.Battle;

/// <summary>
/// A screen element that slides between where the layout put it and a place off to one side: played forward it
/// comes in, played back it goes out. The layout gives each an id, so a screen can leave some out of a play.
/// </summary>
public sealed class UITweenAnimation : Behaviour
{
    /// <summary>The id a screen filters plays by.</summary>
    public string id = "";

    /// <summary>Where the element stands when played back, from its laid-out place.</summary>
    public Vector3 offset;

    public float duration = 0.3f;

    private Vector3? _shown;

    /// <summary>Where the layout put the element: its place when played forward.</summary>
    public Vector3 Shown => _shown ??= Node.LocalPosition;

    protected override void Awake() => _ = Shown;

    public void PlayForward() => MoveTo(Shown);

    public void PlayBackwards() => MoveTo(Shown + offset);

    private void MoveTo(Vector3 to)
    {
        Tweens.Kill(Node);
        if (duration <= 0f) Node.LocalPosition = to;
        else Node.TweenLocalMove(to, duration).SetTarget(Node);
    }
}
