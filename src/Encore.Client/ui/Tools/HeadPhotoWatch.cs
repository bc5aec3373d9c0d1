using Encore.Engine.Nodes;

namespace Encore;

/// <summary>On an image that shows head photos: switched off (its screen hidden or destroyed), it asks for the photos
/// that no active image shows any more to be let go (<see cref="PublicTools.LookAtHeadPhotosSoon"/>).</summary>
public sealed class HeadPhotoWatch : Behaviour
{
    protected override void OnDisable() => PublicTools.LookAtHeadPhotosSoon();
}
