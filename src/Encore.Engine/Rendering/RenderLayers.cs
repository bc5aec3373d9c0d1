using Encore.Engine.Loop;

namespace Encore.Engine.Rendering;

/// <summary>The 2D layers a runtime's backend draws over its 3D cameras each frame, in order of
/// <see cref="IRenderLayer.Order"/> (the UI is one).</summary>
public sealed class RenderLayers : IFrameSystem
{
    private readonly List<IRenderLayer> _layers = new();

    private RenderLayers(Runtime runtime) => runtime.AddSystem(FramePhase.Render, this);

    /// <summary>The layers of <paramref name="runtime"/>, created on first use.</summary>
    public static RenderLayers For(Runtime runtime) => runtime.GetSystem<RenderLayers>() ?? new RenderLayers(runtime);

    public int Count => _layers.Count;

    public IRenderLayer this[int index] => _layers[index];

    public void Add(IRenderLayer layer)
    {
        _layers.Add(layer);
        _layers.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public void Remove(IRenderLayer layer) => _layers.Remove(layer);

    // The backend draws the layers; the list itself has nothing to do in the frame.
    void IFrameSystem.Run(Runtime runtime) { }
}
