namespace OSU.Define;

/// <summary>The game's note kind of a hit object; 0 means the object maps to no kind and is ignored when released.</summary>
public enum HitObjectType
{
    Hit = 1,
    Slider = 2,
    Hold = 3,
    Spinner = 4,
    NULL = 5,
}
