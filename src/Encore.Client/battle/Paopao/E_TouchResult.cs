namespace Encore.Client.Battle;

/// <summary>The judgement of one note.</summary>
public enum E_TouchResult
{
    MISS = 1,
    BAD = 2,
    GOOD = 3,
    PERFECT = 4,
}
