/*
 * Gives battle tests a doll with a real node and real animators whose calls leave their last value
 * in a property to be read afterwards, along with a comparer for positions that are only nearly
 * equal.
 */
using System.Numerics;
using Encore.Client.Battle;
using Encore.Engine.Animation;
using Encore.Engine.Nodes;

namespace Encore.Client.Tests.Battle;

/// <summary>A doll that records what the battle did to it; its animators live on a plain node.</summary>
internal sealed class TestBattleDoll : IBattleDoll
{
    public TestBattleDoll(string name = "doll")
    {
        ObjEntity = Node.Create(name);
        DollBodyAnimator = ObjEntity.AddComponent<Animator>();
        // The face gets a child node of its own, so its animator is separate from the body's and a
        // trigger set on one doesn't show on the other.
        DollFaceAnimator = Node.Create("face", ObjEntity).AddComponent<Animator>();
    }

    public long EntityID { get; set; }
    public Node? ObjEntity { get; }
    public Animator? DollBodyAnimator { get; }
    public Animator? DollFaceAnimator { get; }
    public bool Walking { get; private set; }
    public bool HasWalker { get; private set; }
    public AnimatorControllerBase? Controller { get; private set; }
    public Vector3 Place { get; private set; }
    public Vector3 EulerAngles { get; set; } = new(1, 2, 3);
    public bool Shown { get; private set; }
    public bool Destroyed { get; private set; }

    /// <summary>
    /// Adding the walker also starts it walking; a later EnablePersonCharacter(false) stops the
    /// walk but leaves HasWalker true.
    /// </summary>
    public void AddPersonCharacterController() { HasWalker = true; Walking = true; }
    public void EnablePersonCharacter(bool enabled) => Walking = enabled;
    public void SetBodyRuntimeAnimatorController(AnimatorControllerBase controller) => Controller = controller;
    public void WordPosition(Vector3 position) => Place = position;
    public void Show(bool visible) => Shown = visible;
    public void Destroy() => Destroyed = true;
}

internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal and equal values must share a hash, so the hash
    /// is the same for all.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
