using System.Numerics;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;

namespace Encore;

/// <summary>
/// Keeps a camera at the offset from its target that it had when <see cref="Init"/> ran, gliding there each frame by
/// the frame time times <see cref="MoveSpeed"/> (at 100, any frame of 10 ms or more puts it exactly on the offset).
/// The target is a scene setting or <see cref="SetFollowTarget"/>; nothing follows before both are there.
/// </summary>
public sealed class CameraFollowTarget : Behaviour
{
    public Node? mTarget;

    public float MoveSpeed = 100f;

    private Node? mCameraTrans;
    private Vector3 mPosOffset;

    public void SetFollowTarget(Node? target) => mTarget = target;

    /// <summary>Takes the camera and its offset from the target as they stand now.</summary>
    public void Init()
    {
        mCameraTrans = Node;
        if (mTarget is not null) mPosOffset = Node.Position - mTarget.Position;
    }

    protected override void LateUpdate()
    {
        if (mCameraTrans is null || mTarget is null || mTarget.IsDestroyed) return;
        float t = Math.Clamp(Time.DeltaTime * MoveSpeed, 0f, 1f);
        mCameraTrans.Position = Vector3.Lerp(mCameraTrans.Position, mTarget.Position + mPosOffset, t);
    }
}
