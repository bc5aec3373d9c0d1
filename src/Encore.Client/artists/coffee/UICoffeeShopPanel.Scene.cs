using System.Numerics;
using Encore.Client.assets;
using Encore.Engine;
using Encore.Engine.Hosting;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;

namespace Encore;

/// <summary>
/// The coffee set behind the shop and its two views. In the front view the coffee camera looks at the counter from
/// afar and the bars show; <see cref="Move"/> flies it in on the cup, slides the bottom bar away and shows the stroke
/// area; <see cref="Back"/> returns, cancelling every pending delayed call (a pending end of the draw effect too, so
/// no request goes). The cup is loaded once and kept with the panel.
/// </summary>
public sealed partial class UICoffeeShopPanel
{
    public static readonly Vector3 CameraStartPosition = new(0, -0.86f, 0.89f), CameraStartRotation = new(19.216f, 0, 0);
    public static readonly Vector3 CameraDrawPosition = new(0, -0.98f, 2.02f), CameraDrawRotation = new(27f, 0, 0);
    public static readonly Vector3 CupPosition = new(0, -2.23f, 3.15f);
    public const float CupScale = 0.5f;
    public const string CupAsset = "model/Coffee cup_B";
    public const string CameraClip = "CoffeeCameraAnimation", BackgroundClip = "CoffeeBGAnimation", BottomClip = "CoffeeBottonUIAnimation";

    /// <summary>Where the bottom bar stands, and where it slides to in the draw view.</summary>
    private const float BottomY = -390, BottomAwayY = -760;

    public Camera? CoffeeCamera;
    private CoffeeAnimation? _animCoffeeCamera, _animCoffeeBG, _animCoffeeBottonUI;
    private Node? m_BottomConter;
    public Node? CoffeeB, CoffeeB_hotcloud, TX_obj;
    public bool isDoRestart, Again_delay = true;
    private Task? _cupLoad;

    /// <summary>The cup's load, once started (tests wait on it).</summary>
    public Task CupLoaded => _cupLoad ?? Task.CompletedTask;

    /// <summary>How many times the cup model was loaded.</summary>
    public int CupLoads { get; private set; }

    /// <summary>Whether the camera is still on its way in or out.</summary>
    public bool CameraMoving => _animCoffeeCamera?.IsPlaying == true;

    /// <summary>Whether the stroke area is showing.</summary>
    public bool DrawAreaShown => m_UsableArea?.ActiveSelf == true;

    private void InitScene()
    {
        TX_obj = Node.Find("BG/ef_coff");
        m_BottomConter = Node.Find("BG/BottomConter");
        if (m_BottomConter is { } bottom)
            _animCoffeeBottonUI = CoffeeAnimation.On(bottom, BottomClip, 0.5f, new Vector3(0, BottomY, 0), new Vector3(0, BottomAwayY, 0), rect: true);
        CoffeeCamera = CameraManager.Instance?.CoffeeCamera;
        if (CoffeeCamera?.Node is { } camera)
            _animCoffeeCamera = CoffeeAnimation.On(camera, CameraClip, 1f, CameraStartPosition, CameraDrawPosition, CameraStartRotation, CameraDrawRotation);
    }

    /// <summary>The panel became active: the front view, the coffee camera at its start pose, the cup shown or loaded.</summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        isDoRestart = true;
        m_UsableArea?.SetActive(false);
        CameraManager.Instance?.SetCoffeeCameraPosition(CameraStartPosition);
        CameraManager.Instance?.SetCoffeeCameraRotation(CameraStartRotation);
        _animCoffeeCamera?.Rewind();
        _animCoffeeBottonUI?.Rewind();
        _animCoffeeBG?.Rewind();
        isButton_Return = true;
        m_Mask?.SetActive(false);
        m_Mask_move?.SetActive(false);
        _ = Enable();
    }

    private async Task Enable()
    {
        CameraManager.Instance?.EnableCoffeeCamera(true);
        CameraManager.Instance?.EnableUIModeCamera(false);
        // The coffee set draws its own wall behind the cup: a screen background would cover the camera's picture.
        UIManager.Instance?.HideBackgrounds();
        (Player.Instance.MainDoll as ArtistDoll)?.Show(false);
        HookAdverts();
        if (CoffeeB is not null)
        {
            CoffeeB.SetActive(true);
            return;
        }
        _cupLoad ??= LoadCup();
        await _cupLoad;
    }

    private async Task LoadCup()
    {
        Log.Info("生成");
        CupLoads++;
        if (AssetLoadManager.Instance is not { } assets) return;
        var template = await assets.LoadAssetAsync<Node>(CupAsset);
        if (template is null || !this) return;
        var cup = Node.Instantiate(template);
        cup.Position = CupPosition;
        cup.LocalScale = new Vector3(CupScale);
        CoffeeB = cup;
        CoffeeB_hotcloud = cup.Find("hotcloud");
        if (cup.Find("Backdrop") is { } backdrop)
            _animCoffeeBG = CoffeeAnimation.On(backdrop, BackgroundClip, 1f, backdrop.LocalPosition, backdrop.LocalPosition + new Vector3(0, -0.8f, -1.5f),
                backdrop.LocalEulerAngles, backdrop.LocalEulerAngles);
        cup.SetActive(Node.ActiveInHierarchy);
    }

    private void NormalPlay()
    {
        _animCoffeeCamera?.PlayForward();
        _animCoffeeBG?.PlayForward();
    }

    private void ReversePlay()
    {
        _animCoffeeCamera?.PlayReverse();
        _animCoffeeBG?.PlayReverse();
    }

    private void NormalPlay_UI() => _animCoffeeBottonUI?.PlayForward();

    private void ReversePlay_UI() => _animCoffeeBottonUI?.PlayReverse();

    public void PlayAnim() => ReversePlay_UI();

    public void Close_Mask_move() => m_Mask_move?.SetActive(false);

    public void ShowUsableArea() => m_UsableArea?.SetActive(true);

    /// <summary>From the front view to the draw view.</summary>
    public void Move()
    {
        m_Mask_move?.SetActive(true);
        Invoke(nameof(Close_Mask_move), 0.5f);
        m_Mask?.SetActive(false);
        isButton_Return = false;
        m_Image_Title?.SetActive(false);
        isDoRestart = false;
        NormalPlay();
        NormalPlay_UI();
        if (Again_delay)
        {
            Invoke(nameof(ShowUsableArea), 1f);
            Again_delay = false;
        }
        else Invoke(nameof(ShowUsableArea), 0f);
        SaveStore.SetBool(SaveStoreKeys.IsCoffeeRewardAd, true);
        SaveStore.Save();
        UnhookAdvertsOnMove();
    }

    /// <summary>From the draw view back to the front view.</summary>
    public void Back()
    {
        m_UsableArea?.SetActive(false);
        CancelInvoke();
        m_Mask?.SetActive(false);
        // Cancelling every delayed call also cancels the move mask's end: a return within half a second of a move
        // in would leave the screen blocked.
        m_Mask_move?.SetActive(false);
        isButton_Return = true;
        m_Image_Title?.SetActive(true);
        Again_delay = true;
        ReversePlay();
        Invoke(nameof(PlayAnim), 0.5f);
        HookAdvertSdk();
        SaveStore.SetBool(SaveStoreKeys.IsCoffeeRewardAd, false);
        SaveStore.Save();
    }

    protected override void Update()
    {
        if (!Application.IsEditor) return;
        if (Input.GetKeyDown(KeyCode.Q)) Move();
        if (Input.GetKeyDown(KeyCode.W)) Back();
    }

    public override void Hide() => _ = HideAsync();

    private async Task HideAsync()
    {
        if (Game.Instance?.GameGuideData?.IsGuide == true) await Runtime.Current.Delay(150);
        Disable();
        base.Hide();
    }

    private void Disable()
    {
        if (Game.Instance?.GameGuideData?.IsGuide != true)
        {
            m_UsableArea?.SetActive(false);
            CancelInvoke();
            m_Mask?.SetActive(false);
            m_Mask_move?.SetActive(false);
            isButton_Return = true;
            m_Image_Title?.SetActive(true);
            Again_delay = true;
            ReversePlay();
            ReversePlay_UI();
            SaveStore.SetBool(SaveStoreKeys.IsCoffeeRewardAd, false);
            SaveStore.Save();
        }
        CameraManager.Instance?.EnableCoffeeCamera(false);
        CameraManager.Instance?.EnableUIModeCamera(true);
        CoffeeB?.SetActive(false);
        UnhookAdverts();
    }

    protected override void OnDestroy()
    {
        if (CoffeeB is { } cup) Node.Destroy(cup);
        base.OnDestroy();
    }

    /// <summary>The effect's glow turns and breathes while it shows.</summary>
    private void PlayEffectPulse()
    {
        if (TX_obj is not { } fx) return;
        fx.LocalScale = new Vector3(0.6f);
        fx.TweenScale(1.1f, 0.6f);
        if (fx.Find("Image_Ring") is { } ring)
        {
            ring.LocalEulerAngles = Vector3.Zero;
            ring.TweenLocalRotate(new Vector3(0, 0, 180), 3f);
        }
    }

    // ---- the tutorial's guided draw ----

    private void GuideStepOnShow()
    {
        if (Game.Instance?.GameGuideData?.IsGuide != true) return;
        var guide = GuideTips.Instance;
        if (guide.currentPageStepList.Any(s => s.step == 401)) return;
        guide.currentPageStepList.Add(new GuideStep { step = 401, isDone = false });
        guide.panelName = "CoffeeShop";
        if (m_Button_StarCard_OneDraw is { } one) guide.SetLayer(one.Node, false);
        guide.SetGuideIndex(2, true);
    }

    /// <summary>The tutorial's draw: the camera moves in and the stroke area shows, with no draw kind chosen.</summary>
    public void GuideDraw()
    {
        m_Image_Title?.SetActive(false);
        isDoRestart = false;
        m_Mask_move?.SetActive(true);
        NormalPlay();
        NormalPlay_UI();
        isGuide = true;
        Invoke(nameof(ShowUsableArea), 1f);
    }

    private void GuideRewardAfterEffect()
    {
        GeneralRewardPanel.Instance?.ShowGuideReward();
        var game = Game.Instance;
        if (game is null || game.closeGuide || game.GameGuideData?.IsGuideEnd == true) return;
        game.GameGuideData!.IsNextGuide = true;
        UIManager.Instance?.ShowUIPanel(E_UItype.Guide, false);
    }

    /// <summary>The end of the tutorial's draw: back to the front pose, the return button highlighted.</summary>
    public void GuideEnd()
    {
        isButton_Return = true;
        CameraManager.Instance?.SetCoffeeCameraPosition(CameraStartPosition);
        CameraManager.Instance?.SetCoffeeCameraRotation(CameraStartRotation);
        _animCoffeeCamera?.Rewind();
        _animCoffeeBottonUI?.Rewind();
        m_UsableArea?.SetActive(false);
        if (m_Button_Return is { } back) GuideTips.Instance.SetLayer(back.Node, false);
    }
}
