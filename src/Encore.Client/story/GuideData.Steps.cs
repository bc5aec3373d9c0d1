namespace Encore;

/// <summary>The tutorial's switches the login road, the guide panel, its layer and the screens set.</summary>
public sealed partial class GuideData
{
    public bool IsNextGroup { get; set; }
    public bool IsNextGuide { get; set; }
    public bool Hit { get; set; }
    public bool Slider { get; set; }
    public bool Hold { get; set; }

    /// <summary>The notice the guide panel shows next: 1 the level-up notice, 2 the unlock notice, 0 none.</summary>
    public int FunctionGuide { get; set; }

    /// <summary>The level of the task entry that unlocked a function.</summary>
    public int FunctionOpenLevel { get; set; }

    /// <summary>Function-guide steps complete on a guided press.</summary>
    public bool IsClickNext { get; set; }

    /// <summary>The connection was lost during the first group.</summary>
    public bool IsNetOff { get; set; }

    /// <summary>The unlock notice may now be closed by a tap.</summary>
    public bool canEnterNextGuide { get; set; }
}
