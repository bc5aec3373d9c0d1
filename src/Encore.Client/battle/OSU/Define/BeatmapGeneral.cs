namespace OSU.Define;

/// <summary>Values of the General section. <see cref="SampleSet"/> and <see cref="StackLeniency"/> are never read from the file.</summary>
public sealed class BeatmapGeneral
{
    public string AudioFilename { get; set; } = "";

    /// <summary>Milliseconds.</summary>
    public int AudioLeadIn { get; set; }

    /// <summary>Milliseconds.</summary>
    public int PreviewTime { get; set; }

    public bool Countdown { get; set; }
    public string SampleSet { get; set; } = "";
    public float StackLeniency { get; set; }
    public int Mode { get; set; }
    public bool LetterboxInBreaks { get; set; }
    public bool WidescreenStoryboard { get; set; }
}
