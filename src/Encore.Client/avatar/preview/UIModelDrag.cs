using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;

namespace Encore;

/// <summary>The drag area of a doll screen: a horizontal drag turns the screen's doll about its vertical axis (<see cref="speed"/> degrees per pixel, right turns negative).</summary>
public sealed class UIModelDrag : Behaviour, IModelDrag, IDragHandler
{
    public Node? Target;
    public float speed = 0.1f;

    /// <summary>Takes <paramref name="target"/> and faces it to the viewer (yaw 180).</summary>
    public void SetModelTarget(Node? target) => Face(target, 180f);

    /// <summary>Takes <paramref name="target"/> as the ranking stage shows it (yaw 0).</summary>
    public void SetModelTarget_Ranking(Node? target) => Face(target, 0f);

    private void Face(Node? target, float yaw)
    {
        Target = target;
        if (target is not null) target.EulerAngles = new Vector3(0, yaw, 0);
    }

    public void OnDrag(PointerEventData e) => Turn(e.Delta.X);

    /// <summary>Turns the target by a horizontal drag of <paramref name="pixels"/> (vertical movement is ignored).</summary>
    public void Turn(float pixels)
    {
        if (Target is null || Target.IsDestroyed) return;
        Target.EulerAngles += new Vector3(0, -pixels * speed, 0);
    }
}
