using System.Numerics;
using Encore.Client.Battle;

namespace Encore;

// The battle places, dresses in its dance and pauses the game's dolls through the same calls as any stage doll.
public sealed partial class ArtistDoll : IBattleDoll
{
    void IBattleDoll.WordPosition(Vector3 position) => WordPosition = position;

    void IBattleDoll.SetBodyRuntimeAnimatorController(Engine.Animation.AnimatorControllerBase controller) => SetBodyRuntimeAnimatorController(controller);
}
