using Encore.Engine.Ui.Drawing;

namespace Encore.Engine.Raylib;

// The UI's drawing path. The UI system's render layer (order 1000) calls DrawLayers after the layers with
// lower orders, so 3D cameras drawn by lower-order layers come first and canvases over them.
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
