using System.Numerics;
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Events;
using Encore.SDK;

namespace Encore;

/// <summary>
/// The share dialog: captures the whole screen, blends the watermark into its bottom-left corner, saves it as
/// "Screenshot.png" in the data folder (one file, overwritten), shows it with the share buttons, and on a share
/// hands the file to the platform bridge and reports the share to the server, which counts it and decides any
/// reward. A missing watermark skips the blend (with a warning); the capture is still saved and shown.
/// </summary>
public sealed class UISharePanel : UIBasePanel
{
    public const string FileName = "Screenshot.png";
    public const string WatermarkPath = "image/sign_share";

    /// <summary>The fixed picture link handed to the share call with the capture.</summary>
    public const string ShareUrl = "https://encore.game/share/stage.png";

    private sealed class Holder { public UISharePanel? Value; }

    private static readonly PerRuntime<Holder> s_instance = PerRuntime.Of<Holder>();

    public static UISharePanel? Instance { get => s_instance.Value!.Value; private set => s_instance.Value!.Value = value; }

    private ButtonPointer? m_Button_Close, m_Button_FaceBook, m_Button_Twitter, m_Button_Instagram;
    private Image? m_Image_BG;
    private Node? m_BG;

    /// <summary>The watermark blended into captures.</summary>
    public string Watermark { get; set; } = WatermarkPath;

    /// <summary>The share type of the current capture (1 the reward popup, 2 the story settlement).</summary>
    public int shareType;

    /// <summary>The latest capture, for callers (tests) that want to see it end.</summary>
    public Task? Capturing { get; private set; }

    public override E_UItype UIType => E_UItype.Share;

    public static string CapturePath => Path.Combine(Application.PersistentDataPath, FileName);

    protected override void InitUIComponent()
    {
        Instance = this;
        UiLinks.ShareInstance = static () => Instance;
        m_Button_Close = _GetComponent<ButtonPointer>("BG/_Button_Close");
        m_Button_FaceBook = _GetComponent<ButtonPointer>("BG/BtnConter/_Button_FaceBook");
        m_Button_Twitter = _GetComponent<ButtonPointer>("BG/BtnConter/_Button_Twitter");
        m_Button_Instagram = _GetComponent<ButtonPointer>("BG/BtnConter/_Button_Instagram");
        m_Image_BG = _GetComponent<Image>("BG/_Image_BG");
        m_BG = Node.Find("BG");
    }

    protected override void RegisterUIEvent()
    {
        m_Button_Close!.OnButtonPointerClick += OnClick_Close;
        m_Button_FaceBook!.OnButtonPointerClick += OnClick_ShareBtn;
        m_Button_Twitter!.OnButtonPointerClick += OnClick_ShareBtn;
        m_Button_Instagram!.OnButtonPointerClick += OnClick_ShareBtn;
    }

    protected override void UnRegisterUIEvent() { }

    public bool MenuShown => m_BG?.ActiveSelf == true;

    /// <summary>Starts the capture for share type <paramref name="type"/>; completes 100 ms later.</summary>
    public async Task OpenShare(int type)
    {
        shareType = type;
        Capturing = Capture();
        await Runtime.Current.Delay(100);
    }

    private async Task Capture()
    {
        var camera = CameraManager.Instance?.UICamera;
        float depth = camera?.Depth ?? 0;
        if (camera is not null) camera.Depth = 2;
        try
        {
            var capture = await ScreenCapture.CaptureFrameAsync();
            var watermark = await LoadWatermark(Watermark);
            if (watermark is null) Log.Warning($"share: the watermark {Watermark} is missing; the capture is saved without it");
            // Pixel rows run from the top, so the vertical offset of the bottom-left corner is minus the watermark's height.
            else AddWatermark(capture, watermark, -capture.Width, -watermark.Height);
            Directory.CreateDirectory(Application.PersistentDataPath);
            File.WriteAllBytes(CapturePath, capture.EncodeToPng());
            if (m_Image_BG is { } image) image.Sprite = GetSpriteByTexture(capture);
            if (Node.GetComponent<RectTransform>() is { } rect)
            {
                rect.OffsetMin = Vector2.Zero;
                rect.OffsetMax = Vector2.Zero;
            }
            m_BG?.SetActive(true);
            Node.SetAsLastSibling();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("share: the capture could not be saved: " + e.Message);
        }
        finally
        {
            if (camera is not null) camera.Depth = depth;
        }
    }

    private static async Task<Texture2D?> LoadWatermark(string path) =>
        Client.assets.AssetLoadManager.Instance is { } assets ? await assets.LoadAssetAsync<Texture2D>(path) : null;

    /// <summary>
    /// Blends <paramref name="watermark"/> into <paramref name="background"/> with its top-left pixel at
    /// (<paramref name="x0"/>, <paramref name="y0"/>), each pixel interpolated towards the watermark by its alpha;
    /// coordinates outside the background wrap around it.
    /// </summary>
    public static Texture2D AddWatermark(Texture2D background, Texture2D watermark, int x0, int y0)
    {
        int w = background.Width, h = background.Height;
        for (int i = 0; i < watermark.Width; i++)
            for (int j = 0; j < watermark.Height; j++)
            {
                int x = ((x0 + i) % w + w) % w, y = ((y0 + j) % h + h) % h;
                var bg = background.GetPixel(x, y);
                var wm = watermark.GetPixel(i, j);
                float a = wm.A;
                background.SetPixel(x, y, new Color(bg.R + (wm.R - bg.R) * a, bg.G + (wm.G - bg.G) * a, bg.B + (wm.B - bg.B) * a, bg.A));
            }
        background.Apply();
        return background;
    }

    public static Sprite GetSpriteByTexture(Texture2D texture) => new(texture.Name, texture, null, new Vector2(0.5f, 0.5f));

    public override void Show()
    {
        base.Show();
        Node.SetAsLastSibling();
        Node.LocalScale = Vector3.One;
        if (Node.GetComponent<RectTransform>() is { } rect)
        {
            rect.OffsetMin = Vector2.Zero;
            rect.OffsetMax = Vector2.Zero;
        }
    }

    public void OnClick_ShareBtn(PointerEventData? e)
    {
        if (NetServices.Sdk is U8SDKInterface sdk) sdk.Share("1", " ", " ", CapturePath, ShareUrl);
        m_BG?.SetActive(false);
        protocol.ProtocolShare.ReceiveRequest.C2S_Share(shareType);
    }

    public void OnClick_Close(PointerEventData? e) => m_BG?.SetActive(false);
}
