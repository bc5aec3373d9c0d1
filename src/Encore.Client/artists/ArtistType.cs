namespace Encore;

/// <summary>An artist's kind, and the order of an artist's three values (dance, music, performance).</summary>
public enum ArtistType : byte
{
    None = 0,
    eDance = 1,
    eMusic = 2,
    ePerform = 3,
}
