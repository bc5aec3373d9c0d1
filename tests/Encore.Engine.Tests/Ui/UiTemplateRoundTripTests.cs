/*
 * Checks that a UI tree written by NodeTreeWriter and read by NodeTreeReader keeps its values, its
 * links between components and its anchored layout. Screen builds one tree with many kinds of
 * widget, and both tests send it through the writer and the reader. Assets serves both sides:
 * writing records each asset it is asked to locate, and reading looks them up again. One instance
 * must therefore be used for both, with the write first.
 */
using System.Drawing;
using System.Numerics;
using Encore.Engine.Assets;
using Encore.Engine.Assets.Serialization;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Layout;
using Encore.Testing;
using Color = Encore.Engine.Rendering.Color;

namespace Encore.Engine.Tests.Ui;

public class UiTemplateRoundTripTests
{
    /// <summary>
    /// Stands in for asset storage by remembering assets under their names. Resolve ignores bundle
    /// and type, and returns null for a name that Locate has not recorded.
    /// </summary>
    private sealed class Assets : IAssetLocator, IAssetResolver
    {
        private readonly Dictionary<string, Asset> _byName = new();
        /// <summary>
        /// A second asset with the same name would replace the first, so assets in a test tree need
        /// different names, as "panel" and "panels" have.
        /// </summary>
        public (string Bundle, string Name) Locate(Asset asset) { _byName[asset.Name] = asset; return ("uiatlas/common", asset.Name); }
        public Asset? Resolve(string bundle, string name, Type type) => _byName.GetValueOrDefault(name);
    }

    /// <summary>A screen using every stored widget with values away from their defaults.</summary>
    private static (Node Screen, Sprite Sprite) Screen()
    {
        // 8 by 8 pixels at four bytes each make the 256 bytes.
        var texture = Texture2D.FromPixels("panels", 8, 8, Enumerable.Repeat((byte)180, 256).ToArray());
        var sprite = new Sprite("panel", texture, new RectangleF(2, 0, 4, 6), new Vector2(0.5f, 0.25f), new Vector4(1, 2, 1, 2));
        var root = new Node("Screen");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortingOrder = 7;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = 1;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        root.AddComponent<CanvasGroup>().Alpha = 0.5f;

        // Adds a child with explicit anchors and its pivot at the top left, so the position given
        // is that of the child's top left corner relative to its anchors.
        Node Child(string name, Node parent, Vector2 min, Vector2 max, Vector2 size, Vector2 at)
        {
            var n = new Node(name);
            n.SetParent(parent, false);
            var r = n.AddComponent<RectTransform>();
            r.AnchorMin = min;
            r.AnchorMax = max;
            r.Pivot = new Vector2(0, 1);
            r.SizeDelta = size;
            r.AnchoredPosition = at;
            return n;
        }

        // Stretched over the parent, with a SizeDelta of -20 making it 20 smaller on each axis.
        // AnInstanceKeepsItsAnchoredPlacesUnderAParentOfAnotherSize relies on these numbers.
        var bg = Child("BG", root, Vector2.Zero, Vector2.One, new Vector2(-20, -20), new Vector2(5, -5));
        var image = bg.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0.4f;
        image.Color = new Color(1, 0.5f, 0.25f, 0.8f);
        image.RaycastTarget = false;
        bg.AddComponent<Mask>().ShowMaskGraphic = false;

        var title = Child("Text_Title", bg, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 60), new Vector2(0, -10));
        var text = title.AddComponent<Text>();
        text.Content = "标题 <color=#ff0000>红</color>";
        text.FontSize = 40;
        text.Alignment = UiAlignment.MiddleCenter;
        text.HorizontalOverflow = Encore.Engine.Ui.Fonts.HorizontalWrap.Overflow;
        text.BestFit = true;
        title.AddComponent<Outline>().EffectDistance = new Vector2(2, -2);
        title.AddComponent<Shadow>().EffectColor = new Color(0, 0, 1, 1);

        var button = Child("_Button", bg, new Vector2(0.5f), new Vector2(0.5f), new Vector2(200, 80), new Vector2(0, -100));
        var buttonImage = button.AddComponent<Image>();
        var b = button.AddComponent<Button>();
        // A link to another component of the same node; the toggle below links to a child and to
        // its parent, so references in several directions are stored.
        b.TargetGraphic = buttonImage;
        b.Interactable = false;
        b.Colors = ColorTint.Default with { Pressed = new Color(0.1f, 0.2f, 0.3f, 1) };

        var toggles = Child("Toggles", bg, Vector2.Zero, Vector2.Zero, new Vector2(300, 100), Vector2.Zero);
        var group = toggles.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = true;
        var h = toggles.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 12;
        h.Padding = new Padding(1, 2, 3, 4);
        h.ChildForceExpandWidth = true;
        var toggleNode = Child("Toggle", toggles, Vector2.Zero, Vector2.Zero, new Vector2(50, 50), Vector2.Zero);
        var check = Child("Check", toggleNode, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Image>();
        var toggle = toggleNode.AddComponent<Toggle>();
        toggle.Checkmark = check;
        toggle.Group = group;
        // Turns the toggle on without raising its change event. It comes after Group is set, so
        // the toggle is already a member.
        toggle.SetIsOnWithoutNotify(true);
        toggleNode.AddComponent<LayoutElement>().PreferredWidth = 77;

        var input = Child("Input", bg, Vector2.Zero, Vector2.Zero, new Vector2(300, 60), new Vector2(10, 10));
        var inputText = Child("Text", input, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Text>();
        var field = input.AddComponent<InputField>();
        field.TextComponent = inputText;
        field.CharacterLimit = 12;
        field.ContentType = InputContentType.Password;
        // Six characters fit the limit of 12, so the limit does not alter the text. The round trip
        // has to keep this real text although the type is Password.
        field.Content = "secret";

        var slider = Child("Slider", bg, Vector2.Zero, Vector2.Zero, new Vector2(300, 20), Vector2.Zero);
        var fill = Child("Fill", slider, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var s = slider.AddComponent<Slider>();
        s.FillRect = fill.GetComponent<RectTransform>();
        s.MinValue = 1;
        s.MaxValue = 9;
        // 4 is a whole number between 1 and 9, so neither the range nor WholeNumbers changes it,
        // and the value read back can be compared directly.
        s.Value = 4;
        s.WholeNumbers = true;

        var list = Child("List", bg, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var content = Child("Content", list, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 400), Vector2.Zero);
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(64, 32);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = list.AddComponent<ScrollRect>();
        // The scroll view refers to a node below itself, whose height the ContentSizeFitter
        // derives from the grid.
        scroll.Content = content.GetComponent<RectTransform>();
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovement.Clamped;
        Child("Column", list, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<VerticalLayoutGroup>().Spacing = 3;
        var raw = Child("Raw", bg, Vector2.Zero, Vector2.Zero, new Vector2(32, 32), Vector2.Zero).AddComponent<RawImage>();
        raw.Texture = texture;
        raw.UvRect = new UiRect(0, 0, 0.5f, 0.5f);
        return (root, sprite);
    }

    [Fact]
    public void EveryStoredWidgetComesBackAsItWasWritten()
    {
        var (screen, sprite) = Screen();
        var assets = new Assets();
        // Writing also fills the dictionary in assets, which the read on the next statement needs
        // to find the sprite and texture.
        var bytes = NodeTreeWriter.Write(screen, assets);

        // One tree was written, so the loaded screen is the first root.
        var loaded = NodeTreeReader.Read(bytes, assets)[0];

        // Writing the loaded tree again must give the same bytes, which covers stored fields that
        // have no check of their own. Equal bytes would not reveal a field that the writer leaves
        // out, so the checks below read chosen values directly.
        Assert.Equal(bytes, NodeTreeWriter.Write(loaded, assets));
        var image = loaded.Find("BG")!.GetComponent<Image>()!;
        // The same instance, not an equal one: the reader stores only where the asset is and gets
        // the object back through Resolve.
        Assert.Same(sprite, image.Sprite);
        Assert.Equal((ImageType.Filled, 0.4f, false), (image.Type, image.FillAmount, image.RaycastTarget));
        var toggle = loaded.Find("BG/Toggles/Toggle")!.GetComponent<Toggle>()!;
        // The links must lead to components inside the loaded tree, not to those of the screen it
        // was written from.
        Assert.Same(loaded.Find("BG/Toggles")!.GetComponent<ToggleGroup>(), toggle.Group);
        Assert.Same(loaded.Find("BG/Toggles/Toggle/Check")!.GetComponent<Image>(), toggle.Checkmark);
        Assert.True(toggle.IsOn);
        Assert.Equal(("secret", 12), (loaded.Find("BG/Input")!.GetComponent<InputField>()!.Content, loaded.Find("BG/Input")!.GetComponent<InputField>()!.CharacterLimit));
        Assert.Equal(4, loaded.Find("BG/Slider")!.GetComponent<Slider>()!.Value);
        Assert.Equal(new Vector2(64, 32), loaded.Find("BG/List/Content")!.GetComponent<GridLayoutGroup>()!.CellSize);
        Assert.Equal("标题 <color=#ff0000>红</color>", loaded.Find("BG/Text_Title")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void AnInstanceKeepsItsAnchoredPlacesUnderAParentOfAnotherSize()
    {
        var (screen, _) = Screen();
        var assets = new Assets();
        // The inner Write runs before Read is entered, so the assets are recorded by the time they
        // are resolved.
        var template = NodeTreeReader.Read(NodeTreeWriter.Write(screen, assets), assets)[0];
        using var t = new TestRuntime(width: 1920, height: 1080);
        var host = Node.Create("Host");
        host.AddComponent<Canvas>();
        // Only the BG subtree is copied, and its new parent is a plain canvas without the scaler
        // that the template's root had.
        var copy = Node.Instantiate(template.Find("BG")!, host);
        t.Step();

        var button = copy.Find("_Button")!.GetComponent<RectTransform>()!;
        // The button is anchored to the middle of BG, so its offset stays the same whatever size
        // BG takes.
        Assert.Equal(new Vector2(0, -100), button.AnchoredPosition);
        var bg = copy.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(5, -5), bg.AnchoredPosition);
        // BG is stretched, so its size must follow the new parent: the host's size less 20 on each
        // axis. The host is read after the step, instead of assuming its size.
        Assert.Equal(host.GetComponent<RectTransform>()!.Size - new Vector2(20, 20), bg.Size);
    }
}
