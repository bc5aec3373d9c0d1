namespace Encore.Engine.Ui;

/// <summary>One of nine places in a box: text alignment and where layout groups put their children.</summary>
public enum UiAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public static class UiAlignmentExtensions
{
    /// <summary>0, 0.5 or 1 from the left.</summary>
    public static float Horizontal(this UiAlignment a) => ((int)a % 3) * 0.5f;

    /// <summary>0, 0.5 or 1 from the top.</summary>
    public static float Vertical(this UiAlignment a) => ((int)a / 3) * 0.5f;
}
