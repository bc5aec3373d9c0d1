namespace Encore;

/// <summary>The screen types the UI manager opens; the values are fixed, the UI manager adds the rest.</summary>
public enum E_UItype
{
    eNull = 0,
    GameInitLoading = 1,
    UserLogin = 8,
}
