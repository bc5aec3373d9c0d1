using Message;

namespace Encore;

/// <summary>One of the player's artists as the screens show it: the server's record, its star level and its job (1 to 3).</summary>
public sealed class UIArtistInfo
{
    public ArtistBaseInfo BaseInfo { get; init; } = new();

    public int ArtistStarRoad { get; init; }

    public int ArtistJob { get; init; }
}
