/*
 * Builds the node trees of the reward popup, the item detail popup and the flower dialog, and
 * packs them together with two sounds and four icon atlases. Add is the way in: it calls the three
 * Build methods, synthesises the clips and draws the atlases. Each Build method starts from a root
 * without a parent, hangs named nodes under it and attaches the panel's component last, when the
 * tree is complete. The private helpers build one view or one recurring piece each and share no
 * state; what they need comes in through the theme and their arguments.
 */
using System.Numerics;
using Encore.Content.Art;
using Encore.Content.Audio;
using Encore.Content.Authoring;
using Encore.Engine.Assets;
using Encore.Engine.Audio;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Layout;
using static Encore.Content.Screens.LoginScreenParts;

namespace Encore.Content.Screens;

/// <summary>
/// The two shared popups of "ui/UIBundle" that show items: "GeneralRewardPanel" with its seven views (grid,
/// clothing, title, artist reveal and the three draw views) and "ItemDetailPanel" with its access-path list; their
/// sounds, and the atlases their icons come from ("Item", "Fashion", "title").
/// </summary>
public static class RewardPanelTemplates
{
    /// <summary>
    /// The names serve twice, as the key in the bundle and as the name of the root node, because
    /// Add and the Build methods read the same constants. A change here therefore changes both
    /// together.
    /// </summary>
    public const string RewardName = "GeneralRewardPanel";
    public const string DetailName = "ItemDetailPanel";
    public const string FlowerName = "UISendFlowerPanel";

    public static void Add(BundlePacker packer, Theme theme)
    {
        packer.Bundle(Game.UIBundle).Add(RewardName, BuildReward(theme)).Add(DetailName, BuildDetail(theme)).Add(FlowerName, BuildFlower(theme));
        // Each clip is synthesised from a list of (frequency in Hz, length in seconds) notes. The
        // reward sound runs 0.08 + 0.08 + 0.18 = 0.34 seconds if its notes follow one another. The
        // clip is packed under the same constant that names it.
        packer.Bundle("sound/sound")
            .Add(GeneralRewardPanel.RewardSound, Clip(GeneralRewardPanel.RewardSound, (784f, 0.08f), (988f, 0.08f), (1319f, 0.18f)))
            .Add(GeneralRewardPanel.ArtistSound, Clip(GeneralRewardPanel.ArtistSound, (523.25f, 0.1f), (659.25f, 0.1f), (783.99f, 0.1f), (1046.5f, 0.3f)));
        var atlases = packer.Bundle("uiAtlasInfo/atlasinfo");
        // Each pair is (sprite name in the atlas, picture name in the kit). The range cuts the
        // first five characters off an icon's name without checking that they are "item_", so
        // "item_abc" becomes "abc", and a name shorter than five characters would throw. The
        // appended pairs add sprites whose names don't follow that pattern.
        AddAtlas(atlases, theme.Kit.Atlas("Item", ArtKit.ItemIcons.Select(i => (i.Name["item_".Length..], i.Name))
            .Concat([("gold", "icon_gold"), ("diamond", "icon_diamond"), ("binddiamond", "icon_binddiamond"), ("item_taskActive", "item_taskactive")]).Concat(ArtKit.TaskBoxPictures).ToArray()));
        AddAtlas(atlases, FashionAtlas(theme));
        AddAtlas(atlases, theme.Kit.Atlas("paomadeng", ("paomadeng-icon", "friend_offline"), ("paomadeng-icon01", "friend_girl"), ("paomadeng-icon02", "friend_boy")));
        // Three sprite names point at one picture, so a lookup of any of the three shows the same
        // headline.
        AddAtlas(atlases, theme.Kit.Atlas("title", ("headline", "title_headline"), ("headlineEn", "title_headline"), ("headlinetg", "title_headline")));
    }

    /// <summary>The fashion icons' atlas "Fashion": one sprite per piece ("fashion2010102"), the picture of its slot.</summary>
    public static (Texture2D Texture, TextAsset Sheet) FashionAtlas(Theme theme)
    {
        // A piece whose slot has no picture in ArtKit.FashionSlots falls back to the picture of
        // slot 2, so an unknown slot still gets a sprite. The fixed ids after it take their slot
        // from the last digit: 2010003 % 10 = 3 gives "fashion_slot_3". DistinctBy keeps the first
        // pair for a name, so a wardrobe piece wins over a fixed id with the same number.
        var pieces = Dolls.DollWardrobe.All.Select(p => ("fashion" + p.FashionId, "fashion_slot_" + (ArtKit.FashionSlots.Contains(p.Slot) ? p.Slot : 2)))
            .Concat(new[] { 2010001, 2010002, 2010003, 2010004, 2020001, 2020002, 2020003, 2020004 }.Select(id => ("fashion" + id, "fashion_slot_" + id % 10)))
            .DistinctBy(p => p.Item1).ToArray();
        return theme.Kit.Atlas("Fashion", pieces);
    }

    /// <summary>
    /// The texture and its sheet go in under one name, the texture's, and differ only by asset
    /// type. Whoever loads them has to ask for the type as well as the name.
    /// </summary>
    private static void AddAtlas(PackedBundle bundle, (Texture2D Texture, TextAsset Sheet) atlas) =>
        bundle.Add(atlas.Texture.Name, atlas.Texture).Add(atlas.Texture.Name, atlas.Sheet);

    private static AudioClip Clip(string name, params (float Hz, float Seconds)[] notes) => AudioClip.Load(name, ToneSynth.Notes(notes))!;

    public static Node BuildReward(Theme theme)
    {
        // The null parent makes this a free-standing tree, which the packer stores as a template.
        // The order of the calls below is the order of the siblings.
        var root = UiTree.Stretch(null, RewardName);
        // A hidden reward cell kept directly under the root, outside the views, so that hiding or
        // showing a view does not touch it.
        BagCellTemplates.SimpleItem(root, "_RewardItem", theme).Hidden();
        Grid(root, "_Normal_GetShow_Component", theme, coffee: false);
        Cloth(root, "_Cloth_GetShow_Component", theme, coffee: false);
        Title(root, theme);
        Artist(root, theme);
        Cloth(root, "_Cloth_GetShow_Component_Coffee", theme, coffee: true);
        Grid(root, "_Normal_GetShow_Component_Coffee", theme, coffee: true);
        BackItems(root, theme);
        root.AddComponent<GeneralRewardPanel>();
        return root;
    }

    /// <summary>
    /// Shared shell of the grid, clothing and extra-item views. Its nodes are made from back to
    /// front: dimmed layer, window, glow, and then whatever the caller adds. With mask set, the
    /// dimmed layer is "_CloseMask" and takes clicks through a ButtonPointer; without it, the layer
    /// is "Image_Dim" and has none, so the view can only be left by its own buttons. The view comes
    /// back hidden.
    /// </summary>
    private static Node View(Node root, string name, Theme theme, float width, float height, string title, bool mask = true)
    {
        var view = UiTree.Stretch(root, name);
        if (mask) Dimmed(view, "_CloseMask").AddComponent<ButtonPointer>();
        else Dimmed(view, "Image_Dim");
        KitUi.Window(view, "Image_Window", theme, width, height, 0, 0, title);
        // The glow is sized and placed from the window, centred 40 below its top edge: for the
        // 1180 by 700 grid it is 1062 wide at y = 700 / 2 - 40 = 310.
        KitUi.Icon(view, "Image_Glow", theme, "glow", width * 0.9f, 0, height / 2 - 40).GetComponent<Image>()!.Color = theme.Gold.WithAlpha(0.45f);
        return view.Hidden();
    }

    /// <summary>
    /// The plain grid has a title in its window, a mask that takes clicks and one button. The
    /// coffee variant passes an empty title because it builds its own title band, and it passes no
    /// mask, so a click beside the window does nothing and the buttons decide how it goes on.
    /// </summary>
    private static void Grid(Node root, string name, Theme theme, bool coffee)
    {
        var view = View(root, name, theme, 1180, 700, coffee ? "" : "恭喜获得", mask: !coffee);
        BagCellTemplates.PagedGrid(view, "_ScrollView_Reward", theme, 960, 400, 0, 10, 5, 2, new Vector2(BagCellTemplates.SimpleWidth, BagCellTemplates.SimpleHeight));
        if (!coffee)
        {
            PointerButton(view, "_Button_Close", theme, KitButtonStyle.Primary, "确定", 260, 84, 0, -290);
            return;
        }
        var band = UiTree.Rect(view, "Image_Title", 640, 80, 0, 300);
        KitUi.Label(band, "_Text", "恭喜获得(十连)", theme.TitleSize - 6, theme.Text, bold: true);
        // The footer has three places: this button spans -420 to -180, the middle one -90 to 170,
        // and the star card counter 280 to 480, so none overlaps its neighbour.
        PointerButton(view, "_Button_Close", theme, KitButtonStyle.Secondary, "返回", 240, 84, -300, -290);
        PointerButton(view, "_Button_Again", theme, KitButtonStyle.Primary, "再来十次", 260, 84, 40, -290);
        // "_Button_Get" has the same place and size as "_Button_Again" and starts hidden. Whoever
        // shows one of them has to hide the other, since the later sibling would cover the
        // earlier.
        PointerButton(view, "_Button_Get", theme, KitButtonStyle.Primary, "领取", 260, 84, 40, -290).Hidden();
        StarCards(view, "_Text_StarCardNumber", theme, 380, -290);
        PointerButton(view, "_Button_Share", theme, KitButtonStyle.Secondary, "分享", 180, 70, 480, 300).Hidden();
    }

    /// <summary>
    /// A counter with an icon and a number. The given name goes on the holder, not on the text, so
    /// the number is found at name + "/_Text". Inside the 200 wide bar the icon spans -94 to -46
    /// and the text -41 to 89. The text has no content until it is set at run time.
    /// </summary>
    private static void StarCards(Node parent, string name, Theme theme, float x, float y)
    {
        var holder = KitUi.Panel(parent, name, theme, "currency_bar", 200, 60, x, y, raycast: false);
        KitUi.Icon(holder, "Image_Card", theme, "item_starcard", 48, -70, 0);
        var text = UiTree.Rect(holder, "_Text", 130, 50, 24, 0).AddComponent<Text>();
        (text.FontSize, text.Color, text.Alignment, text.RaycastTarget) = (theme.BodySize, theme.Text, UiAlignment.MiddleCenter, false);
    }

    /// <summary>
    /// The shared display of a single item: quality frame, icon and a caption line. Frame and icon
    /// get Images without a picture here, so their content must be set when the view is shown. Both
    /// are centred at y = 30, and the icon is the later sibling, so it lies over the frame and its
    /// glows.
    /// </summary>
    private static void ItemArea(Node view, Theme theme, float y, bool newMark)
    {
        var area = UiTree.Rect(view, "ItemArea", 360, 360, 0, y);
        var frame = UiTree.Rect(area, "_Image_ItemQuality", 240, 240, 0, 30);
        frame.AddComponent<Image>().RaycastTarget = false;
        var glows = UiTree.Rect(frame, "ef_tishi", 340, 340);
        // Two large glows in the rarity colours 3 and 4, both hidden, so that an item has none
        // until one is switched on by name. The theme's Rarity list needs at least five entries,
        // or the index throws.
        foreach (var (glow, colour) in new[] { ("zi", theme.Rarity[3]), ("haung", theme.Rarity[4]) })
        {
            var g = KitUi.Icon(glows, glow, theme, "glow", 340);
            g.GetComponent<Image>()!.Color = colour.WithAlpha(0.95f);
            g.Hidden();
        }
        var icon = UiTree.Rect(area, "_Image_Icon", 180, 180, 0, 30);
        icon.AddComponent<Image>().RaycastTarget = false;
        // The line is 44 high at y = -126, so its top edge is at -104, 14 below the frame's bottom
        // edge at 30 - 120 = -90.
        var cd = UiTree.Rect(area, "_Text_CD", 360, 44, 0, -126).AddComponent<Text>();
        (cd.FontSize, cd.Color, cd.Alignment, cd.RaycastTarget) = (theme.BodySize, theme.Gold, UiAlignment.MiddleCenter, false);
        KitUi.Bold(cd);
        // Without newMark the area has no "_Image_New" node at all, rather than a hidden one, so a
        // lookup in those views finds nothing. With it, the badge exists but starts hidden.
        if (!newMark) return;
        var mark = KitUi.Panel(area, "_Image_New", theme, "badge", 90, 40, -100, 140, raycast: false);
        mark.GetComponent<Image>()!.Color = theme.Accent;
        KitUi.Label(mark, "Text", "NEW", theme.CaptionSize, theme.Text, bold: true);
        mark.Hidden();
    }

    /// <summary>
    /// The coffee flag selects a different set of buttons, not only another look. The plain view
    /// closes by its mask or its one button. The coffee view has no mask that takes clicks, and
    /// offers a cross in the window's corner, confirm, draw again and a hidden share button. It is
    /// also the one that asks ItemArea for the new mark.
    /// </summary>
    private static void Cloth(Node root, string name, Theme theme, bool coffee)
    {
        var view = View(root, name, theme, 720, 640, "获得稀有服装", mask: !coffee);
        ItemArea(view, theme, 20, newMark: coffee);
        if (!coffee)
        {
            PointerButton(view, "_Button_Close", theme, KitButtonStyle.Primary, "确定", 260, 84, 0, -250);
            return;
        }
        KitUi.Icon(view, "_Button_Close", theme, "button_close", 64, 320, 280, raycast: true).AddComponent<ButtonPointer>();
        PointerButton(view, "_Button_Yes", theme, KitButtonStyle.Primary, "确定", 260, 84, 0, -250);
        var again = PointerButton(view, "_Button_Again", theme, KitButtonStyle.Primary, "再来一次", 260, 84, 0, -250);
        // The counter is a child of the button, so it moves, shows and hides with it; its place,
        // 70 above, is measured from the button's centre and not from the window's.
        StarCards(again, "_Text_StarCardNumber", theme, 0, 70);
        PointerButton(view, "_Button_Share", theme, KitButtonStyle.Secondary, "分享", 160, 64, 250, -250).Hidden();
    }

    /// <summary>
    /// Built without View, since this popup has no window: its parts stand directly on the dimmed
    /// layer. "_Image_Blocking" covers the whole view and takes the click that the hint at the foot
    /// invites.
    /// </summary>
    private static void Title(Node root, Theme theme)
    {
        var view = UiTree.Stretch(root, "_TitleReward_Component");
        Dimmed(view, "_Image_Blocking").AddComponent<ButtonPointer>();
        KitUi.Icon(view, "Image_Glow", theme, "glow", 760, 0, 40).GetComponent<Image>()!.Color = theme.Gold.WithAlpha(0.6f);
        var tips = UiTree.Rect(view, "_Image_Tips", 480, 108, 0, 230).AddComponent<Image>();
        tips.RaycastTarget = false;
        KitUi.Label(tips.Node, "Text", "获得新称号", theme.TitleSize, theme.Text, bold: true);
        // An empty holder, centred on the glow at y = 40, that gives the title's own picture its
        // place.
        UiTree.Rect(view, "_Title_Pre", 400, 160, 0, 40);
        PointerButton(view, "_Button_Use", theme, KitButtonStyle.Primary, "佩戴", 260, 84, 0, -170);
        var hint = UiTree.Rect(view, "Text_Hint", 600, 40, 0, -260).AddComponent<Text>();
        (hint.Content, hint.FontSize, hint.Color, hint.Alignment, hint.RaycastTarget) = ("点击空白处关闭", theme.CaptionSize, theme.TextMuted, UiAlignment.MiddleCenter, false);
        view.Hidden();
    }

    /// <summary>
    /// A full-screen view without a window. Its backdrop takes raycasts, so clicks beside the
    /// buttons don't reach what lies below, and it has no ButtonPointer, which leaves the cross as
    /// the way to close. Backdrop, large picture, doll picture and name plate are made in that
    /// order, so each lies over the one before.
    /// </summary>
    private static void Artist(Node root, Theme theme)
    {
        var view = UiTree.Stretch(root, "_GetNewArtistShow_Component");
        UiTree.Stretch(view, "Image_Backdrop").Skin(theme, "background", raycast: true);
        var picture = UiTree.Rect(view, "_Image_Lihui", 1920, 1080).AddComponent<RawImage>();
        picture.RaycastTarget = false;
        picture.Node.Hidden();
        // The doll's camera films the doll into the picture "RawImage" over the large picture, under the name, clear
        // around it. It stands off the panels' middle, where the other screens' doll cameras stand, so it films
        // none of their dolls.
        var camera = ModelCameras.Doll(view, "Camera");
        camera.Node.LocalPosition = new Vector3(380, -60, 0);
        // One bit per layer: bits 0 and 8, 257 in all, so the camera draws only what is on those
        // two layers. A doll put on another layer would be missing from the picture.
        camera.CullingMask = (1 << 0) | (1 << 8);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0, 0, 0, 0);
        UiTree.Stretch(view, "RawImage").AddComponent<RawImage>().RaycastTarget = false;
        var plate = KitUi.Panel(view, "Image_WhiteNamebg", theme, "window_header", 560, 110, -520, -300, raycast: false);
        // The name is written twice, first dark and 3 lower, then in the text colour, which makes
        // a drop shadow. The array's order matters, as the later text lies on top, and both nodes
        // must be given the same name at run time.
        foreach (var (name, colour, dy) in new[] { ("_Text_ArtistName-01", theme.PanelDark, -3f), ("_Text_ArtistName", theme.Text, 0f) })
        {
            var text = UiTree.Rect(plate, name, 520, 100, 0, dy).AddComponent<Text>();
            (text.FontSize, text.Color, text.Alignment, text.RaycastTarget, text.Bold) = (theme.TitleSize + 8, colour, UiAlignment.MiddleCenter, false, true);
        }
        var banner = UiTree.Rect(view, "Text_Banner", 800, 80, -420, 380).AddComponent<Text>();
        (banner.Content, banner.FontSize, banner.Color, banner.Alignment, banner.RaycastTarget) = ("获得新艺人！", theme.TitleSize + 12, theme.Gold, UiAlignment.MiddleCenter, false);
        KitUi.Bold(banner);
        // In a 1920 by 1080 layout the cross reaches x = 900 of 960 and y = 500 of 540, which
        // leaves a margin of 60 and 40 at the corner.
        KitUi.Icon(view, "_Button_Close", theme, "button_close", 80, 860, 460, raycast: true).AddComponent<ButtonPointer>();
        PointerButton(view, "_Button_Share", theme, KitButtonStyle.Secondary, "分享", 200, 76, 760, -460).Hidden();
        PointerButton(view, "_Button_Ad", theme, KitButtonStyle.Primary, "看广告领奖励", 300, 84, 420, -460).Hidden();
        view.Hidden();
    }

    /// <summary>
    /// Despite the "Coffee" in its name this view keeps View's default mask, so it has both a
    /// "_CloseMask" and a close button.
    /// </summary>
    private static void BackItems(Node root, Theme theme)
    {
        var view = View(root, "_BackItems_GetShow_Component_Coffee", theme, 620, 560, "额外获得");
        ItemArea(view, theme, 0, newMark: false);
        PointerButton(view, "_Button_Close", theme, KitButtonStyle.Primary, "确定", 260, 84, 0, -210);
    }

    /// <summary>
    /// Two layers under one root: the item's window, and over it the list of access paths, which
    /// starts hidden. The access button starts hidden too, so an item without paths need not show
    /// it.
    /// </summary>
    public static Node BuildDetail(Theme theme)
    {
        var root = UiTree.Stretch(null, DetailName);
        Dimmed(root, "_HideBlocking").AddComponent<ButtonPointer>();
        var main = KitUi.Window(root, "MainUI", theme, 760, 470, 0, 0);
        var frame = UiTree.Rect(main, "_Image_ItemQuality", 160, 160, -250, 115);
        frame.AddComponent<Image>().RaycastTarget = false;
        // The icon shares the frame's centre and is 40 smaller, which leaves 20 of the quality
        // frame visible on each side.
        UiTree.Rect(main, "_Image_ItemIcon", 120, 120, -250, 115).AddComponent<Image>().RaycastTarget = false;
        var name = UiTree.Rect(main, "_Text_ItemName", 460, 60, 90, 160).AddComponent<Text>();
        (name.FontSize, name.Color, name.Alignment, name.RaycastTarget) = (theme.TitleSize - 6, theme.Text, UiAlignment.MiddleLeft, false);
        KitUi.Bold(name);
        PointerButton(main, "_Button_Access", theme, KitButtonStyle.Secondary, "获取途径", 220, 70, 0, 80).Hidden();
        var charm = UiTree.Rect(main, "_Charm", 600, 44, 30, -110);
        KitUi.Icon(charm, "Image_Heart", theme, "icon_heart", 36, -280, 0);
        var charmText = UiTree.Rect(charm, "_Text_CharmValue", 520, 44, -10, 0).AddComponent<Text>();
        (charmText.FontSize, charmText.Color, charmText.Alignment, charmText.RaycastTarget) = (theme.BodySize, theme.Accent, UiAlignment.MiddleLeft, false);
        var description = KitUi.Panel(main, "_Description", theme, "panel", 680, 190, 0, -110, raycast: false);
        // The anchors and offsets set on this rect replace the size and place passed to Panel
        // above. In a window 760 wide they give 760 - 36 - 36 = 688 in width and 210 - 24 = 186 in
        // height.
        var rect = description.GetComponent<RectTransform>()!;
        // Anchored along the window's bottom: the popup sets its top edge, higher without the charm line; its sides
        // keep the window's margin.
        (rect.AnchorMin, rect.AnchorMax, rect.OffsetMin, rect.OffsetMax) = (new Vector2(0, 0), new Vector2(1, 0), new Vector2(36, 24), new Vector2(-36, 210));
        var details = UiTree.Rect(description, "_Text_DesDtiles", 600, 160).AddComponent<Text>();
        var detailsRect = details.Node.GetComponent<RectTransform>()!;
        // Stretch has to come before the offsets, because they are measured from the anchors it
        // sets. The right inset of 60 is wider than the left one of 24.
        detailsRect.Stretch();
        (detailsRect.OffsetMin, detailsRect.OffsetMax) = (new Vector2(24, 12), new Vector2(-60, -12));
        (details.FontSize, details.Color, details.Alignment, details.RaycastTarget) = (theme.BodySize - 2, theme.TextMuted, UiAlignment.UpperLeft, false);

        var access = UiTree.Stretch(root, "_Access_Component");
        // A second "_HideBlocking", so it must be looked up through "_Access_Component" and not by
        // its bare name. It is almost transparent, yet still a picture that a pointer can hit, and
        // it lies over the item's window, so a click beside the list lands here first.
        UiTree.Stretch(access, "_HideBlocking").Picture(Color.White.WithAlpha(0.001f)).AddComponent<ButtonPointer>();
        var list = KitUi.Window(access, "Image_List", theme, 440, 560, 420, 0, "获取途径");
        // The scroll area is a sibling of the list window, not its child, and is lined up by
        // numbers: it spans y = -250 to 170 inside the window's -280 to 280, which leaves the top
        // for the title. Moving one means moving the other.
        var scroll = UiTree.Rect(access, "_Scroll_Jump", 400, 420, 420, -40);
        var viewport = UiTree.Rect(scroll, "Viewport", 400, 420);
        // The Mask clips the rows to the picture on the same node, so the viewport needs one even
        // though it is nearly invisible. That picture also takes raycasts, so a drag that starts
        // between two rows still hits the list.
        viewport.AddComponent<Mask>();
        viewport.Picture(Color.White.WithAlpha(0.01f), raycast: true);
        // The height starts at 0 and is set by the fitter: three rows of 60 with a spacing of 8
        // give 3 * 60 + 2 * 8 = 196. Anchors and pivot lie at the top, so the list grows downwards
        // from a fixed edge. The group does not control its children's sizes, so each row must
        // bring its own.
        var content = UiTree.Rect(viewport, "_Content", 400, 0);
        var crt = content.GetComponent<RectTransform>()!;
        (crt.AnchorMin, crt.AnchorMax, crt.Pivot, crt.AnchoredPosition) = (new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -8));
        var column = content.AddComponent<VerticalLayoutGroup>();
        (column.Spacing, column.ChildControlHeight, column.ChildControlWidth, column.ChildAlignment) = (8, false, false, UiAlignment.UpperCenter);
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scrolling = scroll.AddComponent<ScrollRect>();
        (scrolling.Content, scrolling.Viewport, scrolling.Horizontal) = (crt, viewport.GetComponent<RectTransform>(), false);
        _ = list;
        access.Hidden();
        // The row template hangs on the root and not in "_Content", where it would sit among the
        // real rows.
        BagCellTemplates.JumpItem(root, "_JumpItem", theme).Hidden();
        root.AddComponent<ItemDetailPanel>();
        return root;
    }

    /// <summary>The flower dialog: a row of flower cells, the count with minus and plus, send and close.</summary>
    public static Node BuildFlower(Theme theme)
    {
        var root = UiTree.Stretch(null, FlowerName);
        // This dimmed layer gets no ButtonPointer here, unlike the detail popup's, so the dialog
        // closes by its cross, which plays the close sound.
        Dimmed(root, "Image_Dim");
        var main = KitUi.Window(root, "SendFlower", theme, 820, 560, 0, 0, "送花");
        KitUi.Icon(main, "_Button_Close", theme, "button_close", 64, 370, 240, raycast: true).AddComponent<ButtonPointer>()._E_ButtonSound = E_ButtonSound.Close;
        var scroll = UiTree.Rect(main, "ScrollView_Item", 720, 230, 0, 60);
        var viewport = UiTree.Rect(scroll, "Viewport", 720, 230);
        viewport.AddComponent<Mask>();
        viewport.Picture(Color.White.WithAlpha(0.01f), raycast: true);
        // The same pattern as the access list, turned sideways: the width starts at 0, the fitter
        // sets it, and the left pivot makes the row grow to the right. Three cells take 3 * 170 +
        // 2 * 16 = 542; four take 728, more than the 720 of the viewport, so from there the row
        // scrolls.
        var content = UiTree.Rect(viewport, "Content", 0, 220);
        var crt = content.GetComponent<RectTransform>()!;
        (crt.AnchorMin, crt.AnchorMax, crt.Pivot, crt.AnchoredPosition) = (new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(10, 0));
        var row = content.AddComponent<HorizontalLayoutGroup>();
        (row.Spacing, row.ChildControlHeight, row.ChildControlWidth, row.ChildAlignment) = (16, false, false, UiAlignment.MiddleLeft);
        content.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var scrolling = scroll.AddComponent<ScrollRect>();
        (scrolling.Content, scrolling.Viewport, scrolling.Vertical) = (crt, viewport.GetComponent<RectTransform>(), false);

        // The hidden template for one flower, kept outside the scrolled row. Its background
        // carries the click, and the selection frame and the icon over it ignore raycasts so that
        // they don't swallow it.
        var cell = UiTree.Rect(main, "_FlowerItem", 170, 210);
        KitUi.Panel(cell, "Image_ItemBg", theme, "cell", 170, 210).AddComponent<ButtonPointer>();
        KitUi.Panel(cell, "_Image_Select", theme, "cell_selected", 170, 210, raycast: false).Hidden();
        UiTree.Rect(cell, "_Image_ItemIcon", 100, 100, 0, 30).AddComponent<Image>().RaycastTarget = false;
        var name = UiTree.Rect(cell, "_Text_Name", 160, 36, 0, -44).AddComponent<Text>();
        (name.FontSize, name.Color, name.Alignment, name.RaycastTarget) = (theme.BodySize - 2, theme.Text, UiAlignment.MiddleCenter, false);
        var count = UiTree.Rect(cell, "_Text_ItemMoneyCount", 160, 32, 0, -80).AddComponent<Text>();
        (count.FontSize, count.Color, count.Alignment, count.RaycastTarget) = (theme.CaptionSize, theme.Gold, UiAlignment.MiddleCenter, false);
        cell.Hidden();

        var label = UiTree.Rect(main, "Text_Count", 120, 50, -240, -120).AddComponent<Text>();
        (label.Content, label.FontSize, label.Color, label.Alignment, label.RaycastTarget) = ("数量", theme.BodySize, theme.TextMuted, UiAlignment.MiddleCenter, false);
        // Minus, number and plus stand symmetrically about x = 10: they span -150 to -90, -70 to
        // 90 and 110 to 170, with 20 between neighbours.
        KitUi.Icon(main, "_Button_Del", theme, "button_back", 60, -120, -120, raycast: true).AddComponent<ButtonPointer>();
        Input(main, "_InputField", theme, "1", 160, 60, 10, -120, InputContentType.IntegerNumber, 4);
        KitUi.Icon(main, "_Button_Add", theme, "button_plus", 60, 140, -120, raycast: true).AddComponent<ButtonPointer>();
        PointerButton(main, "_Button_Buy", theme, KitButtonStyle.Primary, "赠送", 240, 80, 0, -215);
        root.AddComponent<UISendFlowerPanel>();
        return root;
    }
}
