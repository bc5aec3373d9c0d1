/*
 * Builds the home screen's node tree in code and packs it into a bundle with the picture, material
 * and mesh of its 3D backdrop. Add is the entry point: it takes the bundle and asset names from
 * the panel's path and calls Build, which makes the root and lets one method per region hang its
 * nodes on it. Sibling order is drawing order, so the drag area comes first and the regions
 * follow. RedDot and Lock add the markers that several entries share, both hidden as built.
 * UIHomePanel goes on the root last, when the nodes it looks up exist.
 */
using System.Numerics;
using Encore.Content.Authoring;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Layout;

namespace Encore.Content.Screens;

/// <summary>
/// The home screen ("uiPanel/homepanel"). Node names are the contract <see cref="UIHomePanel"/> looks up: the
/// summary across the top left, the currencies and settings across the top right, the feature cards down the right
/// side, the everyday entries along the bottom. The left of the middle stays open: the main doll, filmed by
/// "_ModelCamera", stands there on the backdrop.
/// </summary>
public static class HomePanelTemplate
{
    public const string Name = "HomePanel";

    public static void Add(Engine.Assets.BundlePacker packer, Theme theme)
    {
        // One path gives both names. With "uiPanel/homepanel" the bundle is "uipanel/homepanel"
        // and the asset is "homepanel", the part after the first slash; a path without a slash
        // would be used whole, since IndexOf gives -1 and the cut then starts at 0.
        string path = UIManager.PanelPath(E_UItype.Home);
        var bundle = packer.Bundle(path.ToLowerInvariant());
        // Assets makes these three once per theme and keeps them. Build reaches the same ones
        // through HomeBackdrop.Add, so the objects packed here are those the panel's backdrop
        // refers to, not second copies.
        var (mesh, material, picture) = HomeBackdrop.Assets(theme);
        bundle.Add(picture.Name, picture).Add(material.Name, material).Add(mesh.Name, mesh);
        bundle.Add(path[(path.IndexOf('/') + 1)..], Build(theme), path);
    }

    public static Node Build(Theme theme)
    {
        var root = UiTree.Stretch(null, Name);
        // Behind every entry: a drag over the doll's stand turns the doll.
        UiTree.Rect(root, "ModelDrag", 560, 700, -420, -40).Picture(new Color(0, 0, 0, 0)).AddComponent<UIModelDrag>();
        TopMenu(root, theme);
        MainMenu(root, theme);
        BottomMenu(root, theme);
        RightMenu(root, theme);
        AdvertPopup(root, theme);
        ChatStripTemplate.Build(UiTree.Stretch(root, "ChatArea"), theme);
        // The backdrop hangs under the camera's node, so it keeps its place in front of the camera
        // wherever that node is moved.
        var camera = ModelCameras.Doll(root, "_ModelCamera");
        HomeBackdrop.Add(camera.Node, theme);
        // The entries the tutorial points at carry their sequence, so the function guides find them by themselves.
        foreach (var (_, sequence, path) in GuideTargets.Home) root.Find(path)!.GetOrAddComponent<GuideIndex>().index = sequence;
        // Added after the regions, the camera and the guide marks, because this component finds
        // its parts by node name. Renaming a node above breaks that lookup without a compile
        // error.
        root.AddComponent<UIHomePanel>();
        return root;
    }

    private static void TopMenu(Node root, Theme theme)
    {
        // Positions count from the parent's centre on a 1920 x 1080 layout: a bar 150 high at y
        // 465 ends at 465 + 75 = 540, the screen's top edge.
        var top = UiTree.Rect(root, "TopMenu", 1920, 150, 0, 465);
        var left = UiTree.Rect(top, "topLeft", 640, 150, -620, 0);
        var plate = KitUi.Panel(left, "Image_Plate", theme, "panel", 560, 130, 40, 0, raycast: false);
        plate.SetAsFirstSibling();
        var avatar = KitUi.Panel(left, "_Button_PlayerAvater", theme, "avatar_ring", 124, 124, -230, 0);
        avatar.AddComponent<ButtonPointer_Home>();
        var mask = UiTree.Rect(avatar, "Mask", 100, 100);
        mask.AddComponent<Mask>();
        mask.Skin(theme, "cell", raycast: false);
        KitUi.Icon(mask, "_Image_AvaterImage", theme, "icon_user", 84);

        var info = UiTree.Rect(left, "PalyerInfo", 380, 120, 60, 0);
        TextAt(info, "_Text_PlayerName", 240, 50, -70, 28, theme.BodySize + 4, theme.Text).Alignment = UiAlignment.MiddleLeft;
        // The badge and the level text are siblings with the same place and size. The text is made
        // second, so it is drawn over the badge.
        KitUi.Panel(info, "Image_Level", theme, "badge", 96, 40, 140, 28, raycast: false);
        TextAt(info, "_Text_PlayerLevel", 96, 40, 140, 28, theme.CaptionSize, theme.Gold);
        var exp = UiTree.Rect(info, "Exp", 380, 40, 0, -28);
        // The track is 12 wider and 8 higher than the window inside it, which leaves a border of 6
        // at the sides and 4 above and below the fill.
        var track = KitUi.Panel(exp, "Image_Bg", theme, "bar_track", UIHomePanel.ExpTravel + 12, 24, -60, 0, raycast: false);
        var window = UiTree.Rect(track, "Image", UIHomePanel.ExpTravel, 16);
        // The white picture only gives the mask its shape: ShowMaskGraphic keeps it from being
        // drawn, so the track shows through where the fill does not reach.
        window.Picture(new Color(1, 1, 1, 1), raycast: false).AddComponent<Mask>().ShowMaskGraphic = false;
        // The bar fills by sliding, not by stretching. At x = -ExpTravel the fill lies wholly left
        // of the window and the bar looks empty; at -ExpTravel / 2 it is half full and at 0 full.
        KitUi.Panel(window, "_Image_Exp", theme, "bar_pink", UIHomePanel.ExpTravel, 16, -UIHomePanel.ExpTravel, 0, raycast: false);
        KitUi.Label(UiTree.Rect(exp, "ExpTitle", 80, 30, 100, 0), "Text_ExpTitle", "EXP", theme.CaptionSize - 2, theme.TextMuted);

        var currency = UiTree.Rect(top, "Currency", 700, 80, 420, 0);
        Currency(currency, "Money", theme, "icon_gold", -170);
        Currency(currency, "Diamond", theme, "icon_diamond", 170);
        KitUi.Icon(top, "_Button_Setting", theme, "icon_settings", 84, 880, 0, raycast: true).AddComponent<ButtonPointer_Home>();
    }

    /// <summary>
    /// The name is both the node's name and the switch for the diamonds' behaviour: only "Diamond"
    /// gets a plus that has the looked-up name, takes raycasts and carries a button. A changed name
    /// in the call would quietly turn that plus into a drawn one.
    /// </summary>
    private static void Currency(Node parent, string name, Theme theme, string icon, float x)
    {
        var bar = KitUi.Panel(parent, name, theme, "currency_bar", 300, 64, x, 0, raycast: false);
        KitUi.Icon(bar, "Image_Icon", theme, icon, 56, -130, 0);
        var number = KitUi.Label(bar, "_Text_Number", "0", theme.NumberSize - 4, theme.Text, bold: true);
        number.Node.GetComponent<RectTransform>()!.OffsetMin = new Vector2(40, 0);
        // The diamonds' plus is the currency bar's add-diamond button; the money's is only drawn.
        var plus = KitUi.Icon(bar, name == "Diamond" ? UIHomePanel.AddDiamondName : "Image_Plus", theme, "button_plus", 48, 126, 0, raycast: name == "Diamond");
        if (name == "Diamond") plus.AddComponent<ButtonPointer_Home>();
    }

    /// <summary>The feature cards: two columns down the right side.</summary>
    private static void MainMenu(Node root, Theme theme)
    {
        // The rows share their outer edges: two cards of 420 at -220 and 220, and three of 280 at
        // -290, 0 and 290, both run from -430 to 430. A changed width needs new X values to keep
        // the rows flush.
        var menu = UiTree.Rect(root, "MainMenu", 900, 700, 320, 20);
        (string Name, string Label, string Icon, float X, float Y, float W, float H, bool Red)[] cards =
        [
            ("_Button_Hall", "大厅", "icon_users", -220, 220, 420, 200, false),
            ("_Button_Plot", "剧情", "icon_sparkles", 220, 220, 420, 200, true),
            ("_Button_Actor", "艺人", "icon_star", -220, 0, 420, 200, true),
            ("_Button_CoffeeShop", "咖啡厅", "icon_gift", 220, 0, 420, 200, true),
            ("_Button_Mall", "商城", "icon_shopping-bag", -290, -210, 280, 180, false),
            ("_Button_ActivityCenter", "活动", "icon_calendar", 0, -210, 280, 180, true),
            ("_Button_Coliseum", "竞技场", "icon_crown", 290, -210, 280, 180, false),
        ];
        foreach (var c in cards)
        {
            // The width also picks the style: cards wider than 300 get the primary skin and the
            // title size, the 280 ones the secondary skin and a smaller label.
            var card = KitUi.Panel(menu, c.Name, theme, c.W > 300 ? "button_primary" : "button_secondary", c.W, c.H, c.X, c.Y);
            card.AddComponent<ButtonPointer_Home>();
            // Icon size and place follow the card's height. A 420 x 200 card gets an icon of 90 at
            // x = -210 + 84 = -126, a 280 x 180 card one of 81 at -140 + 75.6 = -64.4.
            KitUi.Icon(card, "Image_Icon", theme, c.Icon, c.H * 0.45f, -c.W / 2 + c.H * 0.42f, 0);
            var label = KitUi.Label(card, "Text_Name", c.Label, c.W > 300 ? theme.TitleSize : theme.BodySize + 2, theme.Text, bold: true);
            label.Node.GetComponent<RectTransform>()!.OffsetMin = new Vector2(c.H * 0.55f, 0);
            if (c.Red) RedDot(card, theme, c.W, c.H);
            // Added last, so that the lock's shade lies over the icon, the label and the red dot.
            Lock(card, theme, c.W, c.H);
        }
    }

    /// <summary>The everyday entries: a row of round buttons along the bottom right.</summary>
    private static void BottomMenu(Node root, Theme theme)
    {
        // At y -455 a bar 170 high ends at -540, the screen's bottom edge.
        var bottom = UiTree.Rect(root, "BottomMenu", 1920, 170, 0, -455);
        var bar = KitUi.Panel(bottom, "BaseMenu", theme, "panel", 1180, 150, 340, 0, raycast: false);
        (string Name, string Label, string Icon, bool Red)[] entries =
        [
            ("_Button_Mail", "邮件", "icon_mail", true),
            ("_Button_Friend", "好友", "icon_heart", true),
            ("_Button_Task", "任务", "icon_check", true),
            ("_Button_Action", "动作", "icon_zap", true),
            ("_Button_Bag", "背包", "icon_gift", true),
            ("_Button_Achieve", "成就", "icon_trophy", true),
            ("_Button_Ranking", "排行", "icon_bell", false),
        ];
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            // Seven entries in steps of 160 run from -480 to 480, centred on the bar, with 10
            // between buttons of 150. The first x holds for seven only: with eight it would have
            // to be -560, and the row would outgrow the 1180 bar.
            var button = UiTree.Rect(bar, e.Name, 150, 130, -480 + i * 160, 0);
            // The disc takes no raycasts, so this invisible picture is what makes the whole 150 x
            // 130 area pressable.
            button.Picture(new Color(0, 0, 0, 0));
            button.AddComponent<ButtonPointer_Home>();
            var disc = KitUi.Panel(button, "Image_Disc", theme, "cell", 84, 84, 0, 18, raycast: false);
            KitUi.Icon(disc, "Image_Icon", theme, e.Icon, 56);
            var label = KitUi.Label(button, "Text_Name", e.Label, theme.CaptionSize, theme.Text);
            var rect = label.Node.GetComponent<RectTransform>()!;
            // Lowers the label's top edge by 92, which leaves it the lowest 38 of the button's
            // 130, under the disc.
            rect.OffsetMax = new Vector2(0, -92);
            // The width given is 110, not the button's 150, to pull the dot in to (41, 51), by the
            // upper right corner of the disc, whose edges are at 42 and 60.
            if (e.Red) RedDot(button, theme, 110, 130);
            // Size and offset repeat the disc's, so the lock covers the disc and leaves the label
            // readable.
            Lock(button, theme, 84, 84, 18);
        }
    }

    /// <summary>The activity entries, each shown only while its activity runs, stacked so hidden ones leave no gap; the advert entry last.</summary>
    private static void RightMenu(Node root, Theme theme)
    {
        var menu = UiTree.Rect(root, "RightMenu", 150, 600, 880, 20);
        // These nodes give the entries their path; no scroll component or mask is added here, so
        // the column must fit. Three entries and the advert take 4 x 124 + 3 x 14 = 538 of the 600
        // available, and a fifth would need 676.
        var view = UiTree.Stretch(menu, "Scroll View");
        var port = UiTree.Stretch(view, "Viewport");
        var content = UiTree.Stretch(port, "Content");
        var stack = content.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = 14;
        stack.ChildAlignment = UiAlignment.UpperCenter;
        stack.ChildControlWidth = false;
        stack.ChildControlHeight = false;
        stack.ChildForceExpandWidth = false;
        stack.ChildForceExpandHeight = false;
        (string Name, string Label, string Icon)[] entries =
        [
            ("_Button_Training", "新手训练", "icon_music"),
            ("_Button_FristRecharge", "首充", "icon_gift"),
            ("_Button_StarBible", "星光宝典", "icon_star"),
        ];
        foreach (var e in entries)
        {
            var button = KitUi.Panel(content, e.Name, theme, "cell", 124, 124);
            button.AddComponent<ButtonPointer_Home>();
            KitUi.Icon(button, "Image_Icon", theme, e.Icon, 64, 0, 12);
            var label = KitUi.Label(button, "Text_Name", e.Label, theme.CaptionSize - 4, theme.Text, bold: true);
            label.Node.GetComponent<RectTransform>()!.OffsetMax = new Vector2(0, -78);
            RedDot(button, theme, 124, 124);
            // Hidden as built, so an entry appears only once something switches it on.
            button.SetActive(false);
        }
        // The layout group places this holder, while only the button inside it is hidden. The
        // holder therefore keeps its slot, which leaves no gap between entries because it is the
        // last one.
        var ad = UiTree.Rect(content, "_Image_Ad", 124, 124);
        var adButton = KitUi.Panel(ad, "_Button_Ad", theme, "button_primary", 124, 124);
        adButton.AddComponent<ButtonPointer_Home>();
        KitUi.Icon(adButton, "Image_Icon", theme, "icon_sparkles", 60, 0, 12);
        var adLabel = KitUi.Label(adButton, "Text_Name", "看视频", theme.CaptionSize - 4, theme.Text, bold: true);
        adLabel.Node.GetComponent<RectTransform>()!.OffsetMax = new Vector2(0, -78);
        adButton.SetActive(false);
    }

    /// <summary>The rewarded-video popup; shut until a video may be watched.</summary>
    private static void AdvertPopup(Node root, Theme theme)
    {
        var shade = UiTree.Stretch(root, "AdBG").Picture(new Color(0, 0, 0, 0.55f));
        var window = KitUi.Window(shade, "Ad", theme, 640, 460, title: "看视频领奖励");
        var item = KitUi.Panel(window, "AdPreItem", theme, "cell", 140, 140, 0, 20, raycast: false);
        KitUi.Icon(item, "_Image_Icon", theme, "icon_diamond", 96);
        var number = KitUi.Label(item, "_Text_Number", "", theme.CaptionSize, theme.Text, bold: true);
        number.Node.GetComponent<RectTransform>()!.OffsetMax = new Vector2(0, -96);
        KitUi.Button(window, "_Button_Ad", theme, KitButtonStyle.Primary, "观看", 240, 84, 0, -150).AddComponent<ButtonPointer>();
        KitUi.Icon(window, "_Button_Close", theme, "button_close", 72, 290, 200, raycast: true).AddComponent<ButtonPointer>();
        // Hiding the shade hides the window too, since the window is its child; one switch opens
        // and shuts the popup.
        shade.SetActive(false);
    }

    /// <summary>A bold label of its own size at (x, y), for texts the screen looks up by path.</summary>
    private static Text TextAt(Node parent, string name, float width, float height, float x, float y, int size, Color colour)
    {
        // The text is centred by default and handed back, so a caller can change it, as the player
        // name does with its left alignment.
        var text = UiTree.Rect(parent, name, width, height, x, y).AddComponent<Text>();
        text.FontSize = size;
        text.Color = colour;
        text.Bold = true;
        text.Alignment = UiAlignment.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// Puts the centre of the 28 wide dot 14 in from the top and right edges, so the dot touches
    /// both: on a 420 x 200 card it sits at (196, 86). The caller may pass a size other than the
    /// button's to move the dot.
    /// </summary>
    private static void RedDot(Node button, Theme theme, float width, float height) =>
        KitUi.Icon(button, "_Image_Red", theme, "red_dot", 28, width / 2 - 14, height / 2 - 14).SetActive(false);

    /// <summary>The lock over a gated entry and the level that opens it; shown while the gate is shut.</summary>
    private static void Lock(Node button, Theme theme, float width, float height, float y = 0)
    {
        // The shade takes no raycasts, so a press on a locked entry still reaches the button under
        // it; refusing the press is left to the code that handles it.
        var shade = KitUi.Panel(button, "_Image_Lock", theme, "tip", width, height, 0, y, raycast: false);
        // The smaller side sets the icon's size, so it fits wide cards and square discs alike: 80
        // on a 420 x 200 card, 33.6 on a disc of 84. The level text below gets the lower 45 % of
        // the height.
        KitUi.Icon(shade, "Image_Lock", theme, "icon_lock", Math.Min(width, height) * 0.4f, 0, height * 0.12f);
        var level = KitUi.Label(shade, "_Text_Level", "", theme.CaptionSize, theme.Gold, bold: true);
        level.Node.GetComponent<RectTransform>()!.OffsetMax = new Vector2(0, -height * 0.55f);
        shade.SetActive(false);
    }
}
