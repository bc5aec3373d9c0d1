namespace Encore;

/// <summary>
/// The tutorial's tips as the screens around it reach them: the panel a function guide is on, its step, and the
/// popup's word that a reward was seen. Until the tutorial panel is built it only keeps what it was told.
/// </summary>
public sealed class GuideTips
{
    private static readonly PerRuntime<GuideTips> s_instance = PerRuntime.Of<GuideTips>();

    public static GuideTips Instance => s_instance.Value!;

    /// <summary>The screen the running function guide is on ("Bag" in the bag).</summary>
    public string panelName { get; set; } = "";

    /// <summary>The function guide's step last started.</summary>
    public int FunctionStep { get; private set; }

    /// <summary>How often a reward view handed over to the guide.</summary>
    public int RewardSteps { get; private set; }

    public void SetFunctionGuide(int step) => FunctionStep = step;

    public void RewardEnterNextStep() => RewardSteps++;
}
