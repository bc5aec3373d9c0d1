using System.Numerics;
using Encore.Client.assets;
using Encore.Engine;
using Encore.Engine.Loop;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Tweening;
using Camera = Encore.Engine.Rendering.Camera;

namespace Encore.App;

/// <summary>
/// The window test of the shared popups (<c>--popup-test-scene box|tip</c>): the packed main-scene canvases and
/// popups from the packaged bundles, a plain screen behind, and either the message box with two buttons over the
/// blurred picture of the UI camera (coloured blocks), or a floating tip that rises again every second.
/// </summary>
public static class PopupTestScene
{
    public const string Name = "PopupTest";

    public static void Build(string which)
    {
        var game = Node.Create("Game");
        Node.Create(AssetLoadManager.HostNodeName);
        if (which == "box") AddBlurredCamera(game);
        game.AddComponent<PopupTestDriver>().Which = which;
    }

    /// <summary>A UI camera with coloured blocks in front of it and the background blur, as the start scene has.</summary>
    private static void AddBlurredCamera(Node game)
    {
        var camera = Node.Create("UICamera", game);
        camera.AddComponent(new Camera { ClearFlags = CameraClearFlags.SolidColor, BackgroundColor = Color.FromRgb(0x1A0B33), CullingMask = Layers.GetMask("UI") });
        camera.AddComponent<GaussianBlurRenderer>();
        var colours = new[] { new Color(0.95f, 0.3f, 0.3f), new Color(0.3f, 0.85f, 0.4f), new Color(0.3f, 0.5f, 0.95f), new Color(0.95f, 0.85f, 0.2f) };
        for (int i = 0; i < 8; i++)
        {
            var block = Primitives.CreateNode(PrimitiveType.Cube, "Block" + i);
            block.Layer = Layers.UI;
            block.GetComponent<MeshRenderer>()!.Material = new Material(ShaderKind.Unlit) { Color = colours[i % colours.Length] };
            block.LocalPosition = new Vector3(-7f + i * 2f, i % 2 == 0 ? 1.5f : -1.5f, 10f);
            block.LocalScale = new Vector3(1.4f);
            block.SetParent(camera, false);
        }
    }
}

/// <summary>Sets the popup test picture up over a few frames, as the start-up does.</summary>
public sealed class PopupTestDriver : Behaviour
{
    // A panel type of its own for the backdrop's blur picture.
    private const E_UItype BoxBackdrop = (E_UItype)40;

    public string Which = "box";
    private bool _tipHeld;

    protected override void Start() => RunAsync(SetUp);

    private async Task SetUp()
    {
        AssetLoadManager.Create();
        var assets = AssetLoadManager.Instance!;
        // The popups ship with the application; this test shows them without the launcher's copy.
        assets.BundleFolder = System.IO.Path.Combine(Node.Runtime!.Folders.Packaged, "bundles");
        if (!await assets.Init()) { Log.Error("popup test: the packaged bundles are missing"); return; }
        var scene = await assets.LoadBundleAsync("ui/startscene");
        foreach (var name in (string[])["CanvasBG", "CanvasManager"])
            if (scene?.LoadAsset<Node>(name) is { } template) Node.Instantiate(template, Node).Name = name;
        UiLinks.GameRoot = () => Node;
        UIManager.Create();
        var ui = UIManager.Instance!;
        await ui.Init();
        ui.ShowNormalBg(PublicStruct.ImageBGType.ImageBG);
        BuildScreen(ui.UIRoot!);
        var popups = await assets.LoadBundleAsync("ui/UIBundle");
        foreach (var name in (string[])["MessageBoxPanel", "TipsPanel"])
            if (popups?.LoadAsset<Node>(name) is { } template)
            {
                var copy = Node.Instantiate(template, ui.UIRoot);
                copy.LocalScale = Vector3.One;
                copy.LocalPosition = Vector3.Zero;
                copy.SetActive(true);
            }
        await Runtime.NextFrame();
        await Runtime.NextFrame();
        if (Which == "box" && Node.Find("UICamera")?.GetComponent<GaussianBlurRenderer>() is { } blur)
        {
            // The box's screen shows the blurred picture behind it, as popups ask the camera manager to.
            var backdrop = Node.Create("BlurBackdrop", ui.UIRoot);
            backdrop.AddComponent<RectTransform>().Stretch();
            var image = backdrop.AddComponent<RawImage>();
            image.RaycastTarget = false;
            backdrop.SetSiblingIndex(1);
            blur.AddRawImage(BoxBackdrop, image);
            blur.EnableBlur(BoxBackdrop, () => MessageBox.Show("钻石不足,是否前往充值?", () => { }, () => { }));
        }
        else if (Which == "box") MessageBox.Show("钻石不足,是否前往充值?", () => { }, () => { });
        else TipsPanel.Instance?.ShowTip("金币不足");
    }

    protected override void Update()
    {
        if (Which != "tip" || _tipHeld || TipsPanel.Instance is not { } tips || tips.isShowMsg) return;
        // Once the tip has risen it is held where it stopped, so a shot taken on any later frame shows it whole,
        // however slowly a busy machine draws the frames before it.
        foreach (var tip in tips.Node.Children)
            if (tip.ActiveSelf && tip.LocalPosition == TipsPanel.TipEnd)
            {
                Tweens.Kill(tip);
                _tipHeld = true;
            }
    }

    /// <summary>A plain screen: a title bar and three cards, so the popups have something to sit over.</summary>
    private static void BuildScreen(Node root)
    {
        var screen = Rect(root, "HomePanel", 1920, 1080, 0, 0);
        var bar = Rect(screen, "TopBar", 1920, 120, 0, 480);
        bar.AddComponent<Image>().Color = Color.FromRgb(0x2C2350);
        var title = Rect(bar, "Text_Title", 800, 100, 0, 0).AddComponent<Text>();
        title.Content = "舞台大厅";
        title.FontSize = 48;
        title.Alignment = UiAlignment.MiddleCenter;
        title.Color = Color.FromRgb(0xF4F1FF);
        for (int i = 0; i < 3; i++)
        {
            var card = Rect(screen, "Card" + i, 420, 560, -520 + 520 * i, -40);
            card.AddComponent<Image>().Color = Color.FromRgb(i == 1 ? 0xFF5FA2u : 0x8E7CFFu);
            var label = Rect(card, "Text", 400, 80, 0, -220).AddComponent<Text>();
            label.Content = i switch { 0 => "练习室", 1 => "演出", _ => "商店" };
            label.FontSize = 40;
            label.Alignment = UiAlignment.MiddleCenter;
            label.Color = Color.FromRgb(0xF4F1FF);
        }
        screen.SetAsFirstSibling();
    }

    private static Node Rect(Node parent, string name, float w, float h, float x, float y)
    {
        var node = Node.Create(name, parent);
        var rect = node.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(w, h);
        rect.AnchoredPosition = new Vector2(x, y);
        return node;
    }
}
