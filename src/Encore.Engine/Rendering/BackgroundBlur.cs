namespace Encore.Engine.Rendering;

/// <summary>
/// A camera effect: while enabled, the camera on the same node draws into a temporary texture that is shrunk
/// by 2^<see cref="Downsample"/>, blurred by <see cref="Iterations"/> rounds of a horizontal and a vertical pass
/// (round i reaches <see cref="Spread"/> × scale + i texels), and kept as <see cref="Result"/>; each new result
/// releases the previous one. With <see cref="ShowResult"/> the blurred picture replaces the camera's own in its
/// viewport. Switch it on and off at any time. Headless nothing is drawn, so there is no result; the settings stay.
/// </summary>
public sealed class BackgroundBlur : Nodes.Behaviour
{
    private RenderTexture? _result;

    public int Downsample { get; set; } = 2;
    public float Spread { get; set; } = 3f;
    public int Iterations { get; set; } = 3;

    /// <summary>Show the blurred picture in place of the camera's (otherwise it is only kept in <see cref="Result"/>).</summary>
    public bool ShowResult { get; set; } = true;

    /// <summary>Multiplies the blurred picture when it is shown.</summary>
    public Color Tint { get; set; } = Color.White;

    public RenderTexture? Result => _result;

    /// <summary>How many blurs have been made.</summary>
    public int BlurCount { get; private set; }

    /// <summary>Raised after each blur with the new result.</summary>
    public event Action<RenderTexture>? Blurred;

    /// <summary>The scale the picture is shrunk by: 1 / 2^Downsample.</summary>
    public float Scale => 1f / (1 << Math.Clamp(Downsample, 0, 8));

    /// <summary>The reach in texels of blur round <paramref name="iteration"/>.</summary>
    public float SpreadFor(int iteration) => Spread * Scale + iteration;

    /// <summary>Called by the drawing backend with a new result; the previous one is released.</summary>
    internal void SetResult(RenderTexture result)
    {
        if (!ReferenceEquals(_result, result)) _result?.Release();
        _result = result;
        BlurCount++;
        Blurred?.Invoke(result);
    }

    protected override void OnDestroy()
    {
        _result?.Release();
        _result = null;
    }

    protected override void OnCloned(Nodes.Component source) => _result = null;
}
