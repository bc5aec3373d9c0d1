namespace Encore.Client.Battle;

/// <summary>The note kind that gives a note's base points. Member names are the element names of the "keyScore" row.</summary>
public enum EKeyScoreDefine
{
    single = 0,
    press = 1,
    slide = 2,
}
