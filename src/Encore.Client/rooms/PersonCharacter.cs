using System.Numerics;
using Encore.Engine.Animation;
using Encore.Engine.Nodes;
using Encore.Engine.Physics;

namespace Encore;

/// <summary>
/// The walking controller a doll gets in the rooms: a character controller on the doll's root, the walk speed and
/// turn rate, and the body animator that receives the walk parameters. The rooms drive the walking itself.
/// </summary>
public sealed class PersonCharacter : Behaviour
{
    public float Speed { get; set; } = 1f;

    /// <summary>Degrees per second the doll turns towards where it walks.</summary>
    public float DeltaAngle { get; set; } = 120f;

    public Animator? BodyAnimator { get; private set; }

    public CharacterController? Controller => Node.GetComponent<CharacterController>();

    public void SetCharacterControllerProperty(float slopeLimit, float stepOffset, float radius, float height, Vector3 center)
    {
        var c = Controller ?? Node.AddComponent<CharacterController>();
        c.SlopeLimit = slopeLimit;
        c.StepOffset = stepOffset;
        c.Radius = radius;
        c.Height = height;
        c.Center = center;
    }

    public void EnableCharacterController(bool value) { if (Controller is { } c) c.Enabled = value; }

    /// <summary>The shoes change the stride's sound; nothing to do while the rooms play no steps.</summary>
    public void UpdateShoes() { }

    public void SetAnimator(Animator? animator) => BodyAnimator = animator;
}
