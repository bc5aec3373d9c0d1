namespace OSU.Define;

/// <summary>The hitsound bit flags of a hit-object line, stored as read.</summary>
[Flags]
public enum HitSoundType
{
    None = 0,
    Normal = 1,
    Whistle = 2,
    Finish = 4,
    Clap = 8,
}
