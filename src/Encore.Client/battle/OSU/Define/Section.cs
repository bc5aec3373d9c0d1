namespace OSU.Define;

/// <summary>The sections of a beatmap file; a header names one of these exactly, case included.</summary>
public enum Section
{
    None = 0,
    General = 1,
    Editor = 2,
    Metadata = 3,
    Difficulty = 4,
    Events = 5,
    TimingPoints = 6,
    Colours = 7,
    HitObjects = 8,
    Variables = 9,
    Fonts = 10,
}
