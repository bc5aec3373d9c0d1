namespace Encore;

/// <summary>A drag handler that turns a 3D doll; a screen keeps the first one below it as its <c>DragModel</c>.</summary>
public interface IModelDrag
{
}
