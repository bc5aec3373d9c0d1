namespace Encore.Engine.Rendering;

public enum LightType { Directional }

/// <summary>
/// A directional light shining along its node's forward axis. Lit materials use the first enabled light of
/// the runtime (plus the runtime's ambient colour, <see cref="RenderSettings.AmbientLight"/>).
/// </summary>
public sealed class Light : Nodes.Behaviour
{
    private RenderWorld? _world;

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    protected override void OnEnable()
    {
        _world = RenderWorld.Of(Runtime);
        _world.Add(this);
    }

    protected override void OnDisable()
    {
        _world?.Remove(this);
        _world = null;
    }
}

/// <summary>Scene-wide drawing settings of the current runtime.</summary>
public static class RenderSettings
{
    public static Color AmbientLight
    {
        get => RenderWorld.Of(Runtime.Current).AmbientLight;
        set => RenderWorld.Of(Runtime.Current).AmbientLight = value;
    }
}
