using System.Numerics;
using Encore.Engine.Animation;
using Encore.Engine.Nodes;
using Encore.Engine.Physics;

namespace Encore.Client.Battle;

/// <summary>
/// A doll that is a plain node tree with an <see cref="Animator"/> at its root (and, optionally, one on the head's
/// face child): the dancers a battle builds while no richer doll type is plugged in.
/// </summary>
public sealed class NodeDoll : IBattleDoll
{
    public NodeDoll(Node root)
    {
        ObjEntity = root;
        DollBodyAnimator = root.GetComponent<Animator>() ?? root.AddComponent<Animator>();
        DollFaceAnimator = root.FindDeep("face")?.GetComponent<Animator>();
    }

    public long EntityID { get; set; }

    public Node? ObjEntity { get; private set; }

    public Animator? DollBodyAnimator { get; }

    public Animator? DollFaceAnimator { get; }

    public void AddPersonCharacterController()
    {
        if (ObjEntity is not { } root || root.GetComponent<CharacterController>() is not null) return;
        var c = root.AddComponent<CharacterController>();
        c.SlopeLimit = 10f;
        c.StepOffset = 0.4f;
        c.Radius = 0.3f;
        c.Height = 1.6f;
        c.Center = new Vector3(0, 0.85f, 0);
    }

    public void EnablePersonCharacter(bool enabled)
    {
        if (ObjEntity?.GetComponent<CharacterController>() is { } c) c.Enabled = enabled;
    }

    public void SetBodyRuntimeAnimatorController(AnimatorControllerBase controller)
    {
        if (DollBodyAnimator is { } a && a) a.Controller = controller;
    }

    public void WordPosition(Vector3 position)
    {
        if (ObjEntity is { } n && n) n.Position = position;
    }

    public Vector3 EulerAngles
    {
        get => ObjEntity is { } n && n ? n.EulerAngles : Vector3.Zero;
        set { if (ObjEntity is { } n && n) n.EulerAngles = value; }
    }

    public void Show(bool visible)
    {
        if (ObjEntity is { } n && n) n.SetActive(visible);
    }

    public void Destroy()
    {
        if (ObjEntity is { } n && n) Node.Destroy(n);
        ObjEntity = null;
    }
}
