namespace Encore;

/// <summary>The function unlock level the level-up popup hands to the function guide.</summary>
public sealed partial class GuideData
{
    public int GuideLevel { get; set; }
}

/// <summary>The guide panel's side of a function unlock: starts the guide of the function unlocked at a level.</summary>
public interface IFunctionGuide
{
    void FunctionOpen(int level);
}
