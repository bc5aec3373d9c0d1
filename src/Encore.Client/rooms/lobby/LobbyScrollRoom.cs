using Encore.Engine.Nodes;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;

namespace Encore;

/// <summary>
/// The drag strip over the room grid: the grid follows the finger sideways; a drag that ends more than a quarter
/// page (<see cref="PagehalfWith"/> × 0.5) from where it began asks for a page turn (1 to the next page, -1 to the
/// previous one), a shorter one springs back over 0.25 s.
/// </summary>
public sealed class LobbyScrollRoom : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float SpringSeconds = 0.25f;

    public int AllPage;
    public int PageIndex;
    public int SinglePageWith;
    public int PagehalfWith = 330;
    public float startTouchPosX;
    public float EndTouchPox;

    /// <summary>The dragged object: the grid's container.</summary>
    public Node? MoveTarget;

    public event Action<int>? OnDragEndEvent;

    public void OnBeginDrag(PointerEventData e)
    {
        if (MoveTarget is null) return;
        Tweens.Kill(MoveTarget);
        startTouchPosX = MoveTarget.LocalPosition.X;
    }

    public void OnDrag(PointerEventData e)
    {
        if (MoveTarget is null) return;
        float scale = Node.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        var at = MoveTarget.LocalPosition;
        MoveTarget.LocalPosition = at with { X = at.X + e.Delta.X / (scale > 0 ? scale : 1f) };
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (MoveTarget is null) return;
        EndTouchPox = MoveTarget.LocalPosition.X;
        float d = startTouchPosX - EndTouchPox;
        if (Math.Abs(d) > PagehalfWith * 0.5f && OnDragEndEvent is { } turn) turn(d > 0 ? 1 : -1);
        else Move(startTouchPosX);
    }

    /// <summary>Slides the grid to local x <paramref name="x"/>.</summary>
    public void Move(float x)
    {
        if (MoveTarget is null) return;
        MoveTarget.TweenLocalMoveX(x, SpringSeconds);
    }
}
