/*
 * Builds the node tree of the player card and packs it in one bundle with the mesh, material and
 * picture of the doll's backdrop. Add is the packing entry; it calls Build, which makes the root
 * and passes it to Top, Tabs, IDCard and Achievement, each appending its nodes after the earlier
 * ones. That order decides what lies over what: the doll's picture comes first and the dialogs are
 * added after the tabs. InformationIDCardDialog and UIInformationPanel are attached only once the
 * nodes under them exist.
 */
using System.Numerics;
using Encore.Content.Art;
using Encore.Content.Authoring;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Layout;

namespace Encore.Content.Screens;

/// <summary>
/// The player card ("uiPanel/informationpanel"): the back button, four tabs ("ToggleGroup/_Toggle_IDCard", ...), the
/// ID card ("IDCard_InfomationComponent"), the places of the artists, achievements and athletics tabs, the five edit
/// dialogs ("Obj_Edit...Dialog"), the histories ("Obj_CheckTheRecord") and the doll's "Camera" on the left. The sex
/// badges come from the atlas "Information0" (the character creation's).
/// </summary>
public static class InformationPanelTemplate
{
    public const string Name = "InformationPanel";
    /// <summary>
    /// The window is centred on CardX, CardY, so it spans x from -120 to 920 and y from -450 to
    /// 350. The tab row, the ID card's parts and the achievements place are all computed from these
    /// values and move with them.
    /// </summary>
    public const float CardWidth = 1040, CardHeight = 800, CardX = 400, CardY = -50;

    public static void Add(BundlePacker packer, Theme theme)
    {
        string path = UIManager.PanelPath(E_UItype.Information);
        // The bundle name is the lower-cased panel path, while the tree below is added under the
        // path's own casing.
        var bundle = packer.Bundle(path.ToLowerInvariant());
        // These are the assets of the backdrop that Build hangs on the doll's camera, so they
        // travel in the same bundle as the tree.
        var (mesh, material, picture) = ProfileBackdrop.Assets(theme);
        bundle.Add(mesh.Name, mesh).Add(material.Name, material).Add(picture.Name, picture);
        // The asset name is the path after its first slash: "a/b" gives "b". Without a slash
        // IndexOf returns -1, the slice starts at 0 and the whole path is the name.
        bundle.Add(path[(path.IndexOf('/') + 1)..], Build(theme), path);
    }

    public static Node Build(Theme theme)
    {
        // The doll's camera draws into the picture at the bottom of the screen, under every other part of it.
        var root = UiTree.Stretch(null, Name);
        root.Skin(theme, "background");
        // The name comes from a constant of UIInformationPanel, so template and panel agree on it.
        // The picture takes no pointer hits, which leaves drags to the node added next.
        UiTree.Stretch(root, UIInformationPanel.DollViewName).AddComponent<RawImage>().RaycastTarget = false;
        // Fully transparent, so it only provides the 620 by 900 area for UIModelDrag. It covers x
        // from -870 to -250, which stays clear of the card's left edge at -120.
        var drag = UiTree.Rect(root, "_ModelDrag", 620, 900, -560, -60).Picture(new Color(0, 0, 0, 0));
        drag.AddComponent<UIModelDrag>();
        Top(root, theme);
        Tabs(root, theme);
        IDCard(root, theme);
        UiTree.Stretch(root, "Artist_InfomationComponent").Hidden();
        Achievement(root, theme);
        UiTree.Stretch(root, "Athletics_InfomationComponent").AddComponent<InformationAthleticsDialog>();
        // The doll's camera films the doll before its backdrop, into the screen's doll picture.
        var camera = ModelCameras.Doll(root, "Camera");
        // Bits 0 and 8 are set, a mask of 257, so the camera draws only nodes on layers 0 and 8. A
        // doll or backdrop node on another layer would be missing from the picture.
        camera.CullingMask = (1 << 0) | (1 << 8);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = theme.Background;
        // The backdrop is attached to the camera's node rather than the root, so it keeps its
        // place in front of the lens if the camera is moved.
        ProfileBackdrop.Add(camera.Node, theme);
        InformationDialogsTemplate.AddAll(root, theme);
        // Attached last, when the tabs, the card and the dialogs are already in the tree.
        root.AddComponent<UIInformationPanel>();
        return root;
    }

    private static void Top(Node root, Theme theme)
    {
        KitUi.Icon(root, "_Button_Back", theme, "button_back", 96, -860, 480, raycast: true).AddComponent<ButtonPointer>()._E_ButtonSound = E_ButtonSound.Back;
        var title = KitUi.Panel(root, "Image_Title", theme, "window_header", 380, 84, -560, 478, raycast: false);
        KitUi.Icon(title, "Image_Icon", theme, "icon_user", 52, -130, 0);
        KitUi.Label(title, "Text_Title", "个人信息", theme.TitleSize - 6, theme.Text, bold: true);
        var dress = UiTree.Rect(root, "_Button_Dress", 10, 10, -940, -530);
        dress.AddComponent<ButtonPointer>();
        dress.Hidden();
    }

    private static void Tabs(Node root, Theme theme)
    {
        // The row's centre is at y = -50 + 400 + 62 = 412. A tab is 96 high, so its lower edge is
        // at 364, 14 above the window's top.
        var group = UiTree.Rect(root, "ToggleGroup", 1000, 110, CardX, CardY + CardHeight / 2 + 62);
        var toggles = group.AddComponent<ToggleGroup>();
        (string Name, string Label, string Icon)[] tabs =
        [
            ("_Toggle_IDCard", "名片", "icon_user"), ("_Toggle_Artist", "艺人", "icon_star"),
            ("_Toggle_Achievement", "成就", "icon_trophy"), ("_Toggle_Athletics", "竞技", "icon_zap"),
        ];
        // Tab centres fall at -375, -125, 125 and 375. At 230 wide they leave gaps of 20 and fit
        // inside the group's 1000.
        for (int i = 0; i < tabs.Length; i++)
        {
            var (name, label, icon) = tabs[i];
            var tab = KitUi.Panel(group, name, theme, "tab_off", 230, 96, -375 + i * 250, 0);
            var on = KitUi.Panel(tab, "Image_On", theme, "tab_on", 230, 96, raycast: false);
            KitUi.Icon(tab, "Icon", theme, icon, 44, -70, 0);
            // RichText has to stay on for this label, because its content carries a colour tag
            // that would otherwise be shown as plain characters. The tag's white takes precedence
            // over the colour set on the component.
            var text = UiTree.Rect(tab, "Lable", 150, 60, 25, 0).AddComponent<Text>();
            (text.Content, text.FontSize, text.Color, text.Alignment, text.RaycastTarget, text.RichText) =
                ("<color=#FFFFFF>" + label + "</color>", theme.BodySize + 2, theme.Text, UiAlignment.MiddleCenter, false, true);
            KitUi.Bold(text);
            // The "tab_on" panel is the toggle's checkmark, so it shows only while the tab is
            // selected, and the shared group links the tabs so that choosing one releases the
            // others.
            var toggle = tab.AddComponent<Toggle>();
            (toggle.Checkmark, toggle.Group) = (on.GetComponent<Image>(), toggles);
            // Every tab starts off, and no change event is raised while the tree is being built;
            // the template itself selects no tab.
            toggle.SetIsOnWithoutNotify(false);
        }
    }

    private static void IDCard(Node root, Theme theme)
    {
        var card = UiTree.Stretch(root, "IDCard_InfomationComponent");
        var window = KitUi.Window(card, "Window", theme, CardWidth, CardHeight, CardX, CardY);
        window.GetComponent<Image>()!.RaycastTarget = false;
        float x0 = CardX, y0 = CardY;
        // Places a node by its offset from the card's centre and returns it, so calls can be
        // chained. It overwrites the position given at creation, which is why many nodes below are
        // made at 0, 0. The photo's offset of -360, 250 becomes 40, 200. Use it only for direct
        // children of the card; deeper nodes are placed relative to their own parent.
        Node At(Node node, float x, float y)
        {
            node.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(x0 + x, y0 + y);
            return node;
        }

        // The photo in its ring, with the mask another player's card lays over it.
        var avatar = At(UiTree.Rect(card, "bg_Avater", 210, 210), -360, 250);
        avatar.Skin(theme, "avatar_ring", raycast: false);
        // The mask clips the photo to this node's picture. The picture is needed as the mask's
        // shape, and at an alpha of 0.01 it hardly shows.
        var photoMask = UiTree.Rect(avatar, "AvaterBg", 180, 180);
        photoMask.AddComponent<Mask>();
        photoMask.Picture(Color.White.WithAlpha(0.01f), raycast: false);
        var photo = UiTree.Rect(photoMask, "_Image_Avate", 180, 180);
        photo.AddComponent<Image>().Color = Color.White;
        photo.AddComponent<ButtonPointer>();
        KitUi.Icon(avatar, "Image_Camera", theme, "icon_settings", 40, 76, -76);
        UiTree.Rect(avatar, "_Image_MaskAvate", 210, 210).Picture(new Color(0, 0, 0, 0.01f)).Hidden();

        var name = At(UiTree.Rect(card, "PlayerName", 460, 64), -50, 300);
        KitUi.Icon(name, "_Image_Gender", theme, ArtKit.SexMale, 48, -205, 0);
        Text(name, "_Text_Name", "", 300, 64, -20, 0, theme.TitleSize - 8, theme.Text, UiAlignment.MiddleLeft, bold: true);
        var rename = KitUi.Panel(card, "_Button_EditPlayerName", theme, "button_secondary", 100, 50, 0, 0);
        At(rename, 160, 300);
        KitUi.Label(rename, "Text", "改名", theme.CaptionSize, theme.Text, bold: true);
        rename.AddComponent<ButtonPointer>();

        var id = At(UiTree.Rect(card, "Text_ID", 300, 44), -100, 240);
        // The returned text is changed straight away, so the caption reads "ID:" while the helper
        // was given "ID".
        Text(id, "Caption", "ID", 60, 44, -120, 0, theme.CaptionSize, theme.TextMuted, UiAlignment.MiddleLeft).Content = "ID:";
        Text(id, "_Text_ID", "", 240, 44, 30, 0, theme.BodySize, theme.Text, UiAlignment.MiddleLeft);
        var lv = At(UiTree.Rect(card, "Text_Lv", 200, 44), 170, 240);
        Text(lv, "Caption", "LV", 60, 44, -70, 0, theme.CaptionSize, theme.Gold, UiAlignment.MiddleLeft, bold: true).Content = "LV";
        Text(lv, "_Text_Lv", "", 140, 44, 20, 0, theme.BodySize, theme.Gold, UiAlignment.MiddleLeft, bold: true);
        At(KitUi.Panel(card, "Image_expBg", theme, "bar_track", 440, 26, raycast: false), 10, 188);
        // The bar lies exactly over its track and is revealed by FillAmount instead of being
        // resized: 0.5 would show 220 of the 440 units. It starts empty at 0.
        var bar = At(KitUi.Panel(card, "_Image_ExpBar", theme, "bar_cyan", 440, 26, raycast: false), 10, 188).GetComponent<Image>()!;
        (bar.Type, bar.FillMethod, bar.FillOrigin, bar.FillAmount) = (ImageType.Filled, FillMethod.Horizontal, 0, 0);
        // Added after the track and the bar at the same centre, so the numbers stay readable on
        // top of both.
        At(Text(card, "_Text_Exp", "", 440, 30, 0, 0, theme.CaptionSize, theme.Text, UiAlignment.MiddleCenter, bold: true).Node, 10, 188);

        // Title, likes and flowers on the right.
        var honour = At(KitUi.Panel(card, "_Image_HonoraryTitle", theme, "badge", 220, 60, raycast: false), 375, 300);
        Text(honour, "_Text_HonoraryTitle", "暂无称号", 200, 56, 0, 0, theme.BodySize - 2, theme.Text, UiAlignment.MiddleCenter, bold: true);
        At(UiTree.Rect(card, "_Title_Pre", 220, 80), 375, 300);
        var title = At(KitUi.Panel(card, "_Button_EditHonoraryTitle", theme, "button_primary", 150, 50), 375, 236);
        KitUi.Label(title, "Text", "称号", theme.CaptionSize, theme.Text, bold: true);
        title.AddComponent<ButtonPointer>();
        KitUi.Icon(title, "_Image_Red", theme, "red_dot", 26, 72, 20).Hidden();
        // At is passed along because it is local to this method and Count can't reach it
        // otherwise. The two boxes are 130 wide and centred at 300 and 440, which leaves 10
        // between them.
        Count(card, theme, "Image_IconLike", "_Text_LikeNume", "icon_heart", "Image_Red", 300, 166, At);
        // The red dot's name contains a space here, unlike the one in the likes box, and a lookup
        // has to match it exactly.
        Count(card, theme, "Image_IconFlower", "_Text_FlowerNume", ArtKit.Flower, "Image _Red", 440, 166, At);

        // Place, birthday and sign.
        string[] captions = ["所在地", "生日", "星座"];
        string[] values = ["_Text_Location", "_Text_Birthday", "_Text_Constellation"];
        // The three arrays are read by the same index, so their order must agree. A null entry
        // means the row gets no edit button, as with the constellation.
        string?[] edits = ["_Button_Location", "_Button_Birthday", null];
        for (int i = 0; i < 3; i++)
        {
            // Rows are centred at 84, 18 and -48; being 62 high, they leave 4 between neighbours.
            float y = 84 - i * 66;
            // The row is only a background: its caption, value and button are siblings on the
            // card, not children of the row, so hiding or moving the row leaves them in place.
            At(KitUi.Panel(card, "Row" + i, theme, "cell", 920, 62, raycast: false), 0, y);
            At(Text(card, "Caption" + i, captions[i], 160, 56, 0, 0, theme.BodySize - 2, theme.TextMuted, UiAlignment.MiddleLeft).Node, -350, y).Name = "Caption" + i;
            At(Text(card, values[i], "", 520, 56, 0, 0, theme.BodySize, theme.Text, UiAlignment.MiddleLeft, bold: true).Node, 40, y);
            if (edits[i] is { } edit)
            {
                var button = At(KitUi.Panel(card, edit, theme, "button_secondary", 120, 48), 390, y);
                KitUi.Label(button, "Text", "修改", theme.CaptionSize, theme.Text, bold: true);
                button.AddComponent<ButtonPointer>();
            }
        }

        // The signature, typed in place.
        At(Text(card, "Caption_Sign", "签名", 160, 40, 0, 0, theme.BodySize - 2, theme.TextMuted, UiAlignment.MiddleLeft).Node, -370, -96);
        var sign = At(UiTree.Rect(card, "Image-Autograph", 920, 80), 0, -150);
        var field = LoginScreenParts.Input(sign, "_InputField_Autograph", theme, "写点什么介绍一下自己吧~", 920, 80, 0, 0, limit: 40);
        _ = field;
        // Same size as the signature box and added after the input field, so once shown it lies
        // over the whole field.
        UiTree.Stretch(sign, "_Image_MaskAutograph").Picture(new Color(0, 0, 0, 0.01f)).Hidden();

        // The tags: the shown ones and the add button are laid out by the card from the area's top left.
        At(Text(card, "Caption_Tags", "标签", 160, 40, 0, 0, theme.BodySize - 2, theme.TextMuted, UiAlignment.MiddleLeft).Node, -370, -214);
        var tags = At(KitUi.Panel(card, "AddButton", theme, "input", 920, 130, raycast: false), 0, -300);
        var add = TopLeft(KitUi.Panel(tags, "_Button_AddLabel-00", theme, "button_secondary", 130, 48));
        KitUi.Icon(add, "Icon", theme, "icon_plus", 32, -30, 0);
        Text(add, "Text", "标签", 70, 44, 20, 0, theme.CaptionSize, theme.Text, UiAlignment.MiddleCenter, bold: true);
        add.AddComponent<ButtonPointer>();
        // Hidden from the start and anchored like the add button, so a tag made from it can be
        // placed by the same coordinates.
        var tag = TopLeft(KitUi.Panel(tags, "_Button_AddPrefab", theme, "badge", 130, 48));
        Text(tag, "Text_SelectName", "", 130, 44, 0, 0, theme.CaptionSize, theme.Text, UiAlignment.MiddleCenter, bold: true);
        tag.GetComponent<RectTransform>()!.AnchorMin = new Vector2(0, 1);
        tag.AddComponent<ButtonPointer>();
        tag.Hidden();
        At(UiTree.Rect(card, "_Image_MaskAddButton", 920, 130), 0, -300).Picture(new Color(0, 0, 0, 0.01f)).Hidden();
        card.AddComponent<InformationIDCardDialog>();
    }

    /// <summary>A tag item's place is its top left corner inside the tag area's top left.</summary>
    private static Node TopLeft(Node node)
    {
        // With anchors and pivot all at the top left, a position names the item's own corner. An
        // item 130 wide placed at 140, 0 covers x from 140 to 270 inside the area, and lower lines
        // have a negative y.
        var rect = node.GetComponent<RectTransform>()!;
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot) = (new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1));
        return node;
    }

    /// <summary>
    /// Makes one counter box: icon on the left, number on the right, and a hidden red dot near the
    /// upper right corner. The whole box is the button, and the count reads "0" until it is set.
    /// </summary>
    private static void Count(Node card, Theme theme, string name, string count, string icon, string red, float x, float y, Func<Node, float, float, Node> at)
    {
        var box = at(KitUi.Panel(card, name, theme, "cell", 130, 90), x, y);
        KitUi.Icon(box, "Icon", theme, icon, 48, -34, 0);
        Text(box, count, "0", 70, 50, 28, 0, theme.NumberSize, theme.Gold, UiAlignment.MiddleCenter, bold: true);
        box.AddComponent<ButtonPointer>();
        KitUi.Icon(box, red, theme, "red_dot", 26, 56, 36).Hidden();
    }

    /// <summary>
    /// The achievements tab's place: the card's window, and "_Place" over it, where the card puts the achievements
    /// tab piece (1400×760) scaled down to the window's width.
    /// </summary>
    private static void Achievement(Node root, Theme theme)
    {
        var tab = UiTree.Stretch(root, "Achievement_InfomationComponent");
        KitUi.Window(tab, "Window", theme, CardWidth, CardHeight, CardX, CardY);
        var place = UiTree.Rect(tab, "_Place", 1400, 760, CardX, CardY);
        // The scale is 1000 / 1400, about 0.714. The 1400 by 760 place then shows as 1000 by about
        // 543, leaving 20 free on either side of the window.
        place.LocalScale = new Vector3((CardWidth - 40) / 1400f);
        tab.Hidden();
    }

    /// <summary>
    /// Shared label helper that returns the component, so callers can go on to change the content
    /// or move its Node. Pointer hits are off, so a label on a button doesn't take the button's
    /// clicks, and IsLocalization is off for each text made here.
    /// </summary>
    internal static UIText Text(Node parent, string name, string content, float w, float h, float x, float y, int size, Color colour,
        UiAlignment align = UiAlignment.MiddleCenter, bool bold = false)
    {
        var text = UiTree.Rect(parent, name, w, h, x, y).AddComponent<UIText>();
        (text.Content, text.FontSize, text.Color, text.Alignment, text.RaycastTarget, text.IsLocalization) = (content, size, colour, align, false, false);
        if (bold) KitUi.Bold(text);
        return text;
    }
}
