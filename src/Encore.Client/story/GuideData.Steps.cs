namespace Encore;

/// <summary>The tutorial switches the login road sets when it opens the opening tutorial or the home screen.</summary>
public sealed partial class GuideData
{
    public bool IsNextGroup { get; set; }
    public bool IsNextGuide { get; set; }
    public bool Hit { get; set; }
    public bool Slider { get; set; }
    public bool Hold { get; set; }
    public int FunctionGuide { get; set; }
}
