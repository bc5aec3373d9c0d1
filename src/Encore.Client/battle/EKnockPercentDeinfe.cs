namespace Encore.Client.Battle;

/// <summary>The judgement that gives a note's percentage. Member names are the element names of the "KnockPercent" row.</summary>
public enum EKnockPercentDeinfe
{
    miss = 0,
    bad = 1,
    good = 2,
    perfect = 3,
}
