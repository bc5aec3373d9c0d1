/*
 * Filled by BeatMap.handleEditor; a key absent from the map leaves its property at 0.
 */
namespace OSU.Define;

/// <summary>Values of the Editor section.</summary>
public sealed class BeatmapEditor
{
    public float DistanceSpacing { get; set; }
    public int BeatDivisor { get; set; }
    public int GridSize { get; set; }
    public float TimelineZoom { get; set; }
}
