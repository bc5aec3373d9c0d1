namespace Encore.Content.Audio;

/// <summary>How a song's drums fall within a bar of four beats, in eighths (0 to 7).</summary>
public enum SongStyle { Pop, Funk, Electro, Ballad }

/// <summary>
/// One synthesised song: its tempo, bars and chords. The music and the beatmaps are both made from the plan, so
/// every note of a beatmap lies on a beat the listener hears. The first bar is a count-in of hi-hats only.
/// </summary>
public sealed record SongPlan(string Mp3Name, SongStyle Style, int Bpm, int Bars, float KeyHz, int[] Chords, int Seed)
{
    public double BeatMs => 60000.0 / Bpm;

    public double BarMs => BeatMs * 4;

    /// <summary>One bar of tail after the last, so the song rings out.</summary>
    public double LengthMs => BarMs * (Bars + 1);

    /// <summary>The chorus bars (drums and lead at full strength): the second and the last quarter of the song.</summary>
    public bool IsChorus(int bar) => (bar >= Bars / 4 && bar < Bars / 2) || bar >= Bars * 3 / 4;

    /// <summary>Semitones above the key of the chord in <paramref name="bar"/>.</summary>
    public int ChordRoot(int bar) => Chords[bar % Chords.Length];

    /// <summary>The game's songs. Their OGG files in Audio/Music are made from these plans by the "music" command.</summary>
    public static readonly SongPlan[] All =
    [
        new("music023", SongStyle.Pop, 120, 44, 220f, [0, 7, 9, 5], 23),
        new("music001", SongStyle.Funk, 100, 31, 196f, [0, 0, 5, 7], 1),
        new("music002", SongStyle.Electro, 140, 55, 246.94f, [0, 8, 3, 10], 2),
        new("music003", SongStyle.Ballad, 84, 23, 174.61f, [0, 9, 5, 7], 3),
        new("music004", SongStyle.Pop, 128, 35, 261.63f, [0, 5, 9, 7], 4),
        new("music005", SongStyle.Funk, 110, 37, 207.65f, [0, 3, 10, 5], 5),
    ];
}
