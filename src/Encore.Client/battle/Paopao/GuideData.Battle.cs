namespace Encore;

public sealed partial class GuideData
{
    /// <summary>The kind of the note the tutorial last explained: "Hit", "Slider" or "Hold".</summary>
    public string? CurrentType { get; set; } = "";

    /// <summary>The tutorial's story battle was left by a lost connection.</summary>
    public bool IsPlotBattle { get; set; }
}
