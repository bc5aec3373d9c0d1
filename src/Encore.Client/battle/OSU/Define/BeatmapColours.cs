namespace OSU.Define;

/// <summary>Combo colours by key. The reader skips the Colours section, so nothing fills this.</summary>
public sealed class BeatmapColours
{
    public Dictionary<string, (int Red, int Green, int Blue)> Combo { get; } = new();
}
