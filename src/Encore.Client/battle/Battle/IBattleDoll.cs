using System.Numerics;
using Encore.Engine.Animation;
using Encore.Engine.Nodes;

namespace Encore.Client.Battle;

/// <summary>
/// What a battle does with a dancer's doll: name and place it on the stage, give it the song's dance controller,
/// switch its walking off, pause its animation with the game and destroy it when the battle ends.
/// </summary>
public interface IBattleDoll
{
    long EntityID { get; set; }

    /// <summary>The artist a story doll shows.</summary>
    long ArtistID => EntityID;

    /// <summary>Whether the doll is one of the player's own artists (not a borrowed help artist).</summary>
    bool IsMyArtist => true;

    /// <summary>The doll's root in the scene.</summary>
    Node? ObjEntity { get; }

    Animator? DollBodyAnimator { get; }

    Animator? DollFaceAnimator { get; }

    void AddPersonCharacterController();

    void EnablePersonCharacter(bool enabled);

    void SetBodyRuntimeAnimatorController(AnimatorControllerBase controller);

    /// <summary>Places the doll at a world position.</summary>
    void WordPosition(Vector3 position);

    Vector3 EulerAngles { get; set; }

    void Show(bool visible);

    void Destroy();
}
