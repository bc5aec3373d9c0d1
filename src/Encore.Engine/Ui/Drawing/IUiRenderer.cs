namespace Encore.Engine.Ui.Drawing;

/// <summary>A backend that can draw the UI's layers (in the order given, each layer's quads in order).</summary>
public interface IUiRenderer
{
    void DrawLayers(IReadOnlyList<CanvasLayer> layers);
}
