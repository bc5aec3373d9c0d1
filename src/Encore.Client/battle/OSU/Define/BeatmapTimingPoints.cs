namespace OSU.Define;

/// <summary>The shape of one timing-point line. The reader does not fill these: timing points do not drive the battle.</summary>
public sealed class BeatmapTimingPoints
{
    /// <summary>Milliseconds.</summary>
    public uint StartTime { get; set; }

    /// <summary>Milliseconds.</summary>
    public float BeatLength { get; set; }

    public byte Meter { get; set; }
    public byte SampleSet { get; set; }
    public byte CustomSampleSet { get; set; }
    public byte SmapleVolume { get; set; }
    public bool Uninherited { get; set; }
    public byte KIAIMode { get; set; }
}
