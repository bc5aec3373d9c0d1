using Encore.Engine.Nodes;
using Encore.Engine.Ui;

namespace Encore;

/// <summary>Fits the canvas on its node to the screen, drawn without pixel snapping: wider than 16:9 matches
/// height; <see cref="SetCanvas"/> matches width again (for the portrait mini-game).</summary>
public sealed class CanvasSetting : Behaviour
{
    public static CanvasSetting? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    private static readonly PerRuntime<CanvasSetting> s_instance = new();

    protected override void Awake()
    {
        PixelPerfectOff();
        if (Game.IsWideScreen && GetComponent<CanvasScaler>() is { } scaler) scaler.MatchWidthOrHeight = 1f;
        Instance = this;
    }

    public static void SetCanvas() => Instance?.Setcanvas();

    public void Setcanvas()
    {
        PixelPerfectOff();
        if (GetComponent<CanvasScaler>() is { } scaler) scaler.MatchWidthOrHeight = 0f;
    }

    private void PixelPerfectOff()
    {
        if (GetComponent<Canvas>() is { } canvas) canvas.PixelPerfect = false;
    }
}
