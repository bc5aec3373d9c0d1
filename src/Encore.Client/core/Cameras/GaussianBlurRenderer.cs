using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore;

/// <summary>
/// The UI camera's background blur for popups. <see cref="EnableBlur"/> switches it on; when the camera next
/// draws, its picture is shrunk by 2^<see cref="DownSampleNum"/>, blurred, shown in the image the popup registered
/// (tinted with <see cref="_Color"/>), the popup's callback runs once, and the effect switches itself off. Each
/// new blur releases the previous result. The window backend blurs through the engine's camera effect; where
/// nothing is drawn (headless) the result is a plain texture of the blurred size, so the same road runs.
/// </summary>
public sealed class GaussianBlurRenderer : Behaviour
{
    public const string DownSampleValue = "_DownSampleValue";

    private readonly Dictionary<E_UItype, RawImage> _images = new();
    private BackgroundBlur? _effect;

    public E_UItype CurrenUI { get; private set; } = E_UItype.eNull;

    public IReadOnlyDictionary<E_UItype, RawImage> rImgDic => _images;

    public int DownSampleNum { get; set; } = 2;
    public float BlurSpreadSize { get; set; } = 3f;
    public int BlurIterations { get; set; } = 3;

    public Camera? m_camera { get; private set; }

    /// <summary>The result of the last blur.</summary>
    public RenderTexture? m_rt { get; private set; }

    /// <summary>The blur's settings as the engine's blur passes read them (the spread in "_DownSampleValue").</summary>
    public Material m_mat { get; } = new() { Name = "UI/UIGaussianBlurLayer" };

    public string m_shr_name { get; } = "UI/UIGaussianBlurLayer";

    public Action? _RendAction { get; private set; }

    public Color _Color { get; set; } = new(0.6f, 0.6f, 0.6f, 1f);

    public RenderTexture? RenderTex => m_rt;

    /// <summary>The size a source of <paramref name="width"/> × <paramref name="height"/> is blurred at.</summary>
    public static (int Width, int Height) BlurSize(int width, int height, int downSample) =>
        (Math.Max(1, width >> downSample), Math.Max(1, height >> downSample));

    private bool Drawn => Runtime.Backend.IsHeadless is false;

    protected override void Start()
    {
        m_camera = GetComponent<Camera>();
        if (Drawn)
        {
            _effect = Node.GetOrAddComponent<BackgroundBlur>();
            _effect.Blurred += OnBlurred;
            _effect.Enabled = CurrenUI != E_UItype.eNull || _RendAction is not null;
        }
        if (_RendAction is null && CurrenUI == E_UItype.eNull) Enabled = false;
    }

    /// <summary>Registers the image that shows the blur for a panel; the first registration stays.</summary>
    public void AddRawImage(E_UItype type, RawImage image) => _images.TryAdd(type, image);

    /// <summary>Blurs the next drawn frame for <paramref name="type"/> and then runs <paramref name="ac"/>; a later
    /// request before that frame replaces this one.</summary>
    public void EnableBlur(E_UItype type, Action? ac)
    {
        _RendAction = ac;
        CurrenUI = type;
        Enabled = true;
        if (_effect is { } e)
        {
            e.Downsample = DownSampleNum;
            e.Spread = BlurSpreadSize;
            e.Iterations = BlurIterations;
            e.Enabled = true;
        }
    }

    // Where nothing is drawn, the blur is made at the end of the frame the request was made in.
    protected override void LateUpdate()
    {
        if (Drawn || !Node.ActiveInHierarchy) return;
        int w = m_camera?.PixelWidth ?? Runtime.Backend.ScreenWidth;
        int h = m_camera?.PixelHeight ?? Runtime.Backend.ScreenHeight;
        var (bw, bh) = BlurSize(w, h, DownSampleNum);
        Finish(new RenderTexture(bw, bh, 0) { Name = "Blur" });
    }

    private void OnBlurred(RenderTexture result)
    {
        if (!IsActiveAndEnabled) return;
        Finish(result);
    }

    private void Finish(RenderTexture result)
    {
        float scale = 1f / (1 << Math.Clamp(DownSampleNum, 0, 8));
        m_mat.SetFloat(DownSampleValue, BlurSpreadSize * scale + Math.Max(0, BlurIterations - 1));
        if (m_rt is { } previous && !ReferenceEquals(previous, result)) previous.Release();
        m_rt = result;
        if (CurrenUI != E_UItype.eNull && _images.TryGetValue(CurrenUI, out var image) && image)
        {
            var picture = result.ReadPixels();
            picture.Name = "Blur";
            image.Texture = picture;
            image.Color = _Color;
        }
        var action = _RendAction;
        _RendAction = null;
        Enabled = false;
        if (_effect is { } e) e.Enabled = false;
        action?.Invoke();
    }

    /// <summary>Hands back the last result.</summary>
    public void Cleanup()
    {
        m_rt?.Release();
        m_rt = null;
    }

    protected override void OnDestroy()
    {
        if (_effect is { } e) e.Blurred -= OnBlurred;
        Cleanup();
    }
}
