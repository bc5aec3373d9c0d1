using Encore.Engine.Nodes;

namespace Encore;

/// <summary>Sets the frame-rate target at start and measures the frame rate over windows of 1.5 seconds of scaled time.</summary>
public sealed class FPS : Behaviour
{
    private static readonly PerRuntime<FPS> s_instance = new();

    private static FPS? instance { get => s_instance.Value; set => s_instance.Value = value; }

    /// <summary>The frame rate the game runs at on a window.</summary>
    public const int TargetFrameRate = 30;

    public float fpsByDeltatime { get; set; } = 1.5f;
    public float passedTime { get; private set; }
    public int frameCount { get; private set; }
    public float realtimeFPS { get; private set; }

    protected override void Start()
    {
        SetFPS();
        instance = this;
    }

    public void SetFPS() => Runtime.TargetFrameRate = TargetFrameRate;

    public static int GetCurrentFPS() => instance is { } f && f ? (int)f.realtimeFPS : 0;

    protected override void Update() => GetFPS();

    private void GetFPS()
    {
        frameCount++;
        passedTime += Runtime.Clock.DeltaTime;
        if (passedTime < fpsByDeltatime) return;
        realtimeFPS = frameCount / passedTime;
        passedTime = 0;
        frameCount = 0;
    }
}
