namespace Encore;

/// <summary>The opening tutorial's running state, as the login road reads and writes it.</summary>
public sealed class GuideData
{
    public bool IsGuide { get; set; }
    public int GuideGroupId { get; set; }
    public bool NoGuide { get; set; }
    public bool IsGuideEnd { get; set; }
    public bool IsNextGroup { get; set; }
    public bool IsNextGuide { get; set; }
    public bool Hit { get; set; }
    public bool Slider { get; set; }
    public bool Hold { get; set; }
    public int FunctionGuide { get; set; }
    public bool IsFunctionGuide { get; set; }
}
