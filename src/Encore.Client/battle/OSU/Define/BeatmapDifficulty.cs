/*
 * Holds the numbers that BeatMap.handleDifficulty reads; a key absent from the map leaves its
 * property at 0.
 */
namespace OSU.Define;

/// <summary>Values of the Difficulty section.</summary>
public sealed class BeatmapDifficulty
{
    public float HPDrainRate { get; set; }
    public int CircleSize { get; set; }
    public float OverallDifficulty { get; set; }
    public float ApproachRate { get; set; }
    public float SliderMultiplier { get; set; }
    public float SliderTickRate { get; set; }
}
