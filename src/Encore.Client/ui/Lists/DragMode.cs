namespace Encore;

/// <summary>The axis a paged list is dragged and paged along.</summary>
public enum DragMode : byte
{
    eHorizontal = 0,
    eVertical = 1,
}
