using Encore.Engine.Ui.Drawing;

namespace Encore.Engine.Raylib;

// The UI's drawing path. Render draws every 3D camera before any render layer, so the UI system's layer
// (order 1000), which calls DrawLayers, puts the canvases over the 3D scene.
public sealed partial class RaylibBackend : IUiRenderer
{
    private RaylibUiRenderer? _ui;
    private Logger? _log;

    public void DrawLayers(IReadOnlyList<CanvasLayer> layers) => (_ui ??= new RaylibUiRenderer(_log ?? Logger.Fallback)).Draw(layers);

    private void DisposeUi()
    {
        _ui?.Dispose();
        _ui = null;
    }
}
