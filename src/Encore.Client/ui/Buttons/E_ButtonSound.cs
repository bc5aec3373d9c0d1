namespace Encore;

/// <summary>Which click sound a <see cref="ButtonPointer"/> plays.</summary>
public enum E_ButtonSound
{
    Normal = 0,
    Back = 1,
    Home = 2,
    Close = 3,
}
