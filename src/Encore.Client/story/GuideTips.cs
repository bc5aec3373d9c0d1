using Encore.Config;
using Encore.Engine;
using Encore.Engine.Nodes;

namespace Encore;

/// <summary>
/// The tutorial's highlight layer as the screens reach it: the targets they registered on the current page, the
/// screen taking part, and the calls that lift a control, end a highlight and move the guide on. The guide panel
/// behind it (<see cref="Panel"/>) runs the steps; until one is there the layer keeps what it was told, and moving to
/// the next group only counts the record's group on.
/// </summary>
public sealed class GuideTips
{
    private static readonly PerRuntime<GuideTips> s_instance = PerRuntime.Of<GuideTips>();

    public static GuideTips Instance => s_instance.Value!;

    /// <summary>The targets registered by screens, in registration order; the last names the current target.</summary>
    public List<GuideStep> currentPageStepList { get; } = new();

    /// <summary>The sequence of the guide row <see cref="SetLayer"/> chose.</summary>
    public int currentStep { get; set; }

    /// <summary>The screen type name of the screen that takes part now ("Plot" for the story).</summary>
    public string panelName { get; set; } = "";

    /// <summary>The task screen's first task entry while a guide runs.</summary>
    public Node? nextTarget { get; set; }

    /// <summary>The task screen's top-menu return button.</summary>
    public Node? taskReturn { get; set; }

    /// <summary>The guide panel's operations; none until the tutorial panel is built.</summary>
    public IGuidePanel? Panel { get; set; }

    /// <summary>The control lifted last, and whether as a copy; none after <see cref="RemoveLayer"/>.</summary>
    public (Node Target, bool IsClone)? Lifted { get; private set; }

    /// <summary>The function guide's step last started.</summary>
    public int FunctionStep { get; private set; }

    /// <summary>How often a reward view handed over to the guide.</summary>
    public int RewardSteps { get; private set; }

    /// <summary>The guide rows of the group last set, by ascending step.</summary>
    public List<Itemguide.Data> GuideData { get; private set; } = new();

    /// <summary>Whether a target with this sequence was registered on the page.</summary>
    public bool HasStep(int sequence) => currentPageStepList.Any(s => s.step == sequence);

    /// <summary>
    /// The registration rule of every taking-part screen: while a guide runs and the target is not registered yet,
    /// record it and lift the control. True when it was registered now.
    /// </summary>
    public static bool Register(int sequence, Node? target, bool isClone)
    {
        if (Game.Instance?.GameGuideData is not { } guide || !(guide.IsGuide || guide.IsFunctionGuide)) return false;
        var tips = Instance;
        if (tips.HasStep(sequence)) return false;
        tips.currentPageStepList.Add(new GuideStep { step = sequence });
        if (target is not null) tips.SetLayer(target, isClone);
        return true;
    }

    public void SetLayer(Node target, bool isClone)
    {
        Lifted = (target, isClone);
        Log.Info("tutorial target " + target.Name);
        Panel?.SetLayer(target, isClone);
    }

    public void RemoveLayer(bool isClone)
    {
        Lifted = null;
        Panel?.RemoveLayer(isClone);
    }

    public void SetGuideIndex(int index, bool isNextStep)
    {
        Log.Info("tutorial step index " + index);
        Panel?.SetGuideIndex(index, isNextStep);
    }

    public void SetNextGuideGroup()
    {
        if (Panel is { } panel)
        {
            panel.SetNextGuideGroup();
            panel.SetNextGuide();
        }
        else if (Game.Instance?.GameGuideData is { } guide) guide.GuideGroupId++;
    }

    public void SetFunctionGuide(int step)
    {
        FunctionStep = step;
        ButtonPointer.IsDown = false;
        ButtonPointer_Home.IsDown = false;
        ButtonPointerLong.IsGuideUp = false;
        if (Game.Instance?.GameGuideData is { } guide) guide.IsClickNext = true;
        Panel?.SetFunctionGuide(step);
    }

    /// <summary>The rows of a guide group, by ascending step.</summary>
    public void SetGuideData(int groupId) =>
        GuideData = (ItemDataManager.InstanceOrNull?.ItemguideData.DataList ?? []).Where(r => r.group == groupId).OrderBy(r => r.step).ToList();

    public void RewardEnterNextStep()
    {
        RewardSteps++;
        Panel?.RewardEnterNextStep();
    }
}

/// <summary>What the highlight layer asks of the guide panel.</summary>
public interface IGuidePanel
{
    void SetLayer(Node target, bool isClone);

    void RemoveLayer(bool isClone);

    void SetGuideIndex(int index, bool isNextStep);

    void SetNextGuideGroup();

    void SetNextGuide();

    void SetFunctionGuide(int index);

    void RewardEnterNextStep();
}

/// <summary>A control the function guides find by itself: its sequence number, set in the screen asset.</summary>
public sealed class GuideIndex : Behaviour
{
    public int index;

    public int Index => index;
}
