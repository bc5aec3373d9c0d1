using Encore.Engine.Ui;
using Encore.Engine.Ui.Drawing;

namespace Encore.Engine.Raylib;

// The UI's drawing path. Render draws every 3D camera before any render layer, so the UI system's layer
// (order 1000), which calls DrawLayers, puts the canvases over the 3D scene; a camera canvas is drawn earlier,
// by its camera, as that camera's backdrop.
public sealed partial class RaylibBackend : IUiRenderer
{
    private RaylibUiRenderer? _ui;
    private Logger? _log;

    public void DrawLayers(IReadOnlyList<CanvasLayer> layers) => UiRenderer.Draw(layers);

    private RaylibUiRenderer UiRenderer => _ui ??= new RaylibUiRenderer(_log ?? Logger.Fallback);

    // Before the cameras draw: the frame's new characters go into the pages, and each camera draws its canvases.
    private void PrepareUi(Runtime runtime)
    {
        _uiSystem = runtime.GetSystem<UiSystem>();
        if (_uiSystem is null || _scene3D is null) return;
        UiRenderer.Prepare(_uiSystem.Layers);
        _scene3D.Backdrop ??= DrawBackdrops;
    }

    private UiSystem? _uiSystem;

    private void DrawBackdrops(Rendering.Camera camera)
    {
        if (_uiSystem is { } ui) UiRenderer.DrawBackdrops(ui.Layers, camera);
    }

    private void DisposeUi()
    {
        _ui?.Dispose();
        _ui = null;
    }
}
