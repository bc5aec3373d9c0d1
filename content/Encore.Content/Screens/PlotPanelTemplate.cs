/*
 * Builds the story panel's node tree in code and returns it hidden. Build calls one builder for
 * each dialog and hangs the results under "Dialog"; the builders for dialogs, cards and rows start
 * from a parentless root, fill it, and return it for their caller to attach. They share no state:
 * the Theme is passed down, and small helpers make the labels, buttons, scroll views and sprite
 * holders. Positions are offsets from the parent's centre with y upwards, on a 1920 by 1080
 * layout. Later siblings are drawn over earlier ones, so the order of calls is also the drawing
 * order.
 */
using System.Numerics;
using Encore.Content.Authoring;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Layout;
using Encore.UI;

namespace Encore.Content.Screens;

/// <summary>
/// The story panel "uiPanel/plotpanel": under "Dialog" the chapter list, the dialogue player, the line-up, the stage
/// map (with the stage information and the star rewards inside it) and the battle and its two result dialogs. Node
/// names are the contract the story screens look up.
/// </summary>
public static class PlotPanelTemplate
{
    /// <summary>
    /// Needs no scene or parent: the tree hangs from a root created here, and the caller decides
    /// where it goes. Screen components are added after the nodes below them exist, so a lookup by
    /// name made on attachment would already find its targets.
    /// </summary>
    public static Node Build(Theme theme)
    {
        var root = UiTree.Stretch(null, "PlotPanel");
        var dialog = UiTree.Stretch(root, "Dialog");
        // The order given here is the sibling order, so the battle and its two result dialogs lie
        // over the chapter list, the dialogue and the map whenever several are active together.
        dialog.Add(MainSelect(theme), NpcDialogue(theme), SelectArtisDoll(theme), SelectLevel(theme),
            StoryBattleTemplates.Battle(theme), StoryBattleTemplates.Settlement(theme), StoryBattleTemplates.Reward(theme));
        // Switches off Dialog's direct children, so showing the panel's root alone shows no
        // dialog: one has to be activated as well. Dialogs nested deeper, such as the stage
        // information inside the map, are not touched by this loop.
        foreach (var child in dialog.Children) child.SetActive(false);
        root.AddComponent<UIPlotPanel>();
        return root.Hidden();
    }

    // ---- shared pieces ----

    private static Text Label(Node parent, string name, float w, float h, float x, float y, string content, int size, Color colour,
        bool bold = false, UiAlignment align = UiAlignment.MiddleLeft) => Label<Text>(parent, name, w, h, x, y, content, size, colour, bold, align);

    /// <summary>
    /// The type parameter lets a caller choose the text component: the plain overload passes Text,
    /// while dialogue lines and player names ask for UIText. A lookup by exact type depends on that
    /// choice, so keep it when moving a label.
    /// </summary>
    private static T Label<T>(Node parent, string name, float w, float h, float x, float y, string content, int size, Color colour,
        bool bold = false, UiAlignment align = UiAlignment.MiddleLeft) where T : Text, new()
    {
        // The raycast target is turned off so that a press on the words reaches the button or row
        // behind them. A label that must take presses itself needs this set again by its caller.
        var text = UiTree.Rect(parent, name, w, h, x, y).AddComponent<T>();
        (text.Content, text.FontSize, text.Color, text.Alignment, text.RaycastTarget) = (content, size, colour, align, false);
        // Runs after the content and size are set; with bold false the text keeps the style its
        // component starts with.
        if (bold) KitUi.Bold(text);
        return text;
    }

    /// <summary>
    /// Adds the press handler and the scale effect on top of the kit's button. The node is returned
    /// so that a caller can change the handler, as the stage information's close button does to get
    /// the Back sound.
    /// </summary>
    private static Node Button(Node parent, string name, Theme theme, KitButtonStyle style, string label, float w, float h, float x, float y)
    {
        var node = KitUi.Button(parent, name, theme, style, label, w, h, x, y);
        node.AddComponent<ButtonPointer>();
        node.AddComponent<UIButtonScale>();
        return node;
    }

    /// <summary>
    /// The icon is asked to take raycasts because its picture is the whole press area. With back
    /// set, the handler's sound becomes Back; otherwise it keeps the handler's own default.
    /// </summary>
    private static Node RoundButton(Node parent, string name, Theme theme, string sprite, float size, float x, float y, bool back = false)
    {
        var node = KitUi.Icon(parent, name, theme, sprite, size, x, y, raycast: true);
        var button = node.AddComponent<ButtonPointer>();
        if (back) button._E_ButtonSound = E_ButtonSound.Back;
        node.AddComponent<UIButtonScale>();
        return node;
    }

    /// <summary>A masked scroll view "Scroll View/Viewport/Content" whose content lays its children in a line.</summary>
    private static Node Scroll(Node parent, float w, float h, float x, float y, bool horizontal, float spacing, Theme theme, string? back = null)
    {
        // Without a back sprite the view is a bare rectangle; with one it is a skinned panel.
        // Either way the depth is the same, so callers can climb from the returned Content by two
        // parents to reach "Scroll View".
        var view = back is null ? UiTree.Rect(parent, "Scroll View", w, h, x, y) : KitUi.Panel(parent, "Scroll View", theme, back, w, h, x, y);
        var port = UiTree.Stretch(view, "Viewport");
        // The mask needs a picture to clip against, but that picture is not to be seen: the white
        // fill below gives the shape and ShowMaskGraphic hides it. The fill also takes raycasts,
        // so a drag that begins in a gap between items still lands inside the view.
        port.AddComponent<Mask>().ShowMaskGraphic = false;
        port.Picture(Color.White, raycast: true);
        // A vertical list is 20 narrower than its view, leaving 10 on either side: a view 820 wide
        // gives content 800 wide, which holds rows of 780. Changing a row's width means checking
        // this sum.
        var content = UiTree.Rect(port, "Content", horizontal ? w : w - 20, horizontal ? h : h);
        var rect = content.GetComponent<RectTransform>()!;
        // Anchor and pivot sit on the edge where the list begins, left for a horizontal list and
        // top for a vertical one. When the content grows it therefore extends away from that edge,
        // and the first item stays in place.
        if (horizontal) (rect.AnchorMin, rect.AnchorMax, rect.Pivot) = (new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        else (rect.AnchorMin, rect.AnchorMax, rect.Pivot) = (new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        // Set after the anchors and pivot, because the position is measured from the one to the
        // other; zero then puts the content's starting edge exactly on the viewport's.
        rect.AnchoredPosition = Vector2.Zero;
        LinearLayoutGroup layout = horizontal ? content.AddComponent<HorizontalLayoutGroup>() : content.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = spacing;
        layout.ChildAlignment = horizontal ? UiAlignment.MiddleLeft : UiAlignment.UpperCenter;
        // The padding lies along the scrolling direction: 20 at both ends of a horizontal list, 10
        // at both ends of a vertical one.
        layout.Padding = horizontal ? new Padding(20, 20, 0, 0) : new Padding(0, 0, 10, 10);
        var fit = content.AddComponent<ContentSizeFitter>();
        // Fits the scrolling direction and leaves the other size as set above. With chapter cards
        // 520 wide and a spacing of 36, four cards need 4 * 520 + 3 * 36 + 40 = 2228, more than
        // the 1840 of the view, so the list scrolls; three need 1672 and fit.
        if (horizontal) fit.HorizontalFit = FitMode.PreferredSize;
        else fit.VerticalFit = FitMode.PreferredSize;
        // Sits on the outer view and is told which node moves and which one clips. One direction
        // is enabled, the opposite of the other, and Clamped stops the content at its ends instead
        // of letting it spring past them.
        var scroll = view.AddComponent<ScrollRect>();
        (scroll.Content, scroll.Viewport, scroll.Horizontal, scroll.Vertical, scroll.MovementType) =
            (rect, port.GetComponent<RectTransform>(), horizontal, !horizontal, ScrollMovement.Clamped);
        return content;
    }

    /// <summary>Hidden pictures the screen takes its sprites from, by name.</summary>
    private static void Sprites(Node parent, Theme theme, params (string Name, string Sprite)[] pictures)
    {
        // The holder is switched off as a whole once filled, so the pictures are not drawn and
        // take no room, yet their images stay in the tree with the sprites the theme gave them.
        // The first name of a pair is the lookup key, the second the theme's sprite.
        var holder = UiTree.Rect(parent, "Sprites", 10, 10);
        foreach (var (name, sprite) in pictures) KitUi.Panel(holder, name, theme, sprite, 10, 10, raycast: false);
        holder.SetActive(false);
    }

    /// <summary>
    /// The title is a child of the bar, but "_Button_Back" is a child of the dialog's root, so a
    /// path to the button must not pass through "TopBar". The bar is 120 high and centred at y 480,
    /// so its upper edge is at 540, the top of the screen.
    /// </summary>
    private static Node TopBar(Node root, Theme theme, string title)
    {
        var bar = KitUi.Panel(root, "TopBar", theme, "panel", 1920, 120, 0, 480, raycast: false);
        RoundButton(root, "_Button_Back", theme, "button_back", 96, -870, 480, back: true);
        Label(bar, "Title", 600, 90, -180, 0, title, theme.TitleSize, theme.Text, bold: true);
        return bar;
    }

    // ---- the chapter list ----

    private static Node MainSelect(Theme theme)
    {
        var root = UiTree.Stretch(null, "DialogMainSelect");
        root.Skin(theme, "background", raycast: true);
        TopBar(root, theme, "剧情");
        var tabs = UiTree.Rect(root, "_ToggleGrouo", 900, 90, 380, 480);
        (string Name, string Label)[] kinds = [("_Button_Chunzhiwu", "春之舞"), ("_Button_Xiari", "夏日"), ("_Button_Qiuzhiwu", "秋之舞")];
        // Tabs are 260 wide at steps of 290, so their centres fall at -290, 0 and 290 with gaps of
        // 30, and the row ends at 420 on either side, inside the 900 of its parent.
        for (int i = 0; i < kinds.Length; i++)
        {
            var tab = KitUi.Panel(tabs, kinds[i].Name, theme, "tab_off", 260, 76, -290 + i * 290, 0);
            // The chosen season's tab lights up: the list shows and hides this picture, and tints the label.
            var on = KitUi.Panel(tab, "Image_Select", theme, "tab_on", 260, 76, raycast: false);
            // The first tab starts lit, and the label's colour below follows the same test on i.
            // Change both together, or the lit tab and the bright label will differ until the
            // screen refreshes them.
            if (i != 0) on.Hidden();
            KitUi.Label(tab, "Text", kinds[i].Label, theme.BodySize + 2, i == 0 ? theme.Text : theme.TextMuted, bold: true);
            tab.AddComponent<ButtonPointer>();
        }
        var content = Scroll(root, 1840, 820, 0, -60, horizontal: true, spacing: 36, theme);
        content.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(20, 0);
        // The wording comes from the screen's own constant, so the two cannot drift apart. It
        // starts hidden.
        Label(root, "_Text_Empty", 1200, 120, 0, -40, PlotDialogMainSelect.EmptySeason, theme.TitleSize - 4, theme.TextMuted, bold: true, UiAlignment.MiddleCenter).Node.Hidden();
        // The card is added beside the scroll view and not inside Content, so the layout group
        // gives it no slot and the fitter does not count it.
        root.Add(ChapterCard(theme));
        root.AddComponent<PlotDialogMainSelect>();
        return root;
    }

    /// <summary>
    /// Parts whose names begin with an underscore are direct children of the card, even where they
    /// are drawn over a plate: "_Text_Progress" lies on "ProgressPlate" but is its sibling. Hiding
    /// a plate therefore leaves its text visible, and moving a plate means moving the text too.
    /// </summary>
    private static Node ChapterCard(Theme theme)
    {
        var card = KitUi.Panel(null, "ItemChapter", theme, "frame_4", 520, 760);
        var art = UiTree.Rect(card, "_Image_Artist", 488, 560, 0, 70);
        art.AddComponent<Image>().RaycastTarget = false;
        KitUi.Panel(card, "NamePlate", theme, "window_header", 488, 150, 0, -280, raycast: false);
        Label(card, "_Text_Chapter", 440, 50, 0, -240, "第一章", theme.BodySize + 2, theme.Gold, bold: true, UiAlignment.MiddleCenter);
        Label(card, "_Text_ChapterName", 440, 64, 0, -290, "", theme.TitleSize - 2, theme.Text, bold: true, UiAlignment.MiddleCenter);
        var progress = KitUi.Panel(card, "ProgressPlate", theme, "badge", 200, 60, -120, 310, raycast: false);
        KitUi.Icon(progress, "Star", theme, "star_5", 40, -66, 0);
        Label(card, "_Text_Progress", 130, 60, -94, 310, "0%", theme.BodySize + 4, theme.Text, bold: true, UiAlignment.MiddleCenter);
        var clear = KitUi.Icon(card, "_Image_AllClear", theme, "icon_crown", 110, 170, 300);
        clear.GetComponent<Image>()!.Color = theme.Gold;
        // Both marks are single pictures: the card switches their images, not their nodes.
        KitUi.Icon(card, "Image_New", theme, "icon_sparkles", 84, 190, 220).GetComponent<Image>()!.Color = theme.Gold;
        KitUi.Icon(card, "_Image_Locked", theme, "icon_lock", 120, 0, 70);
        var receive = KitUi.Panel(card, "_Image_Receive", theme, "tip", 260, 60, 0, -190, raycast: false);
        KitUi.Label(receive, "Text", "可领取奖励", theme.CaptionSize, theme.Gold, bold: true);
        KitUi.Icon(card, "_Image_HasReward", theme, "red_dot", 40, 236, 356);
        // The whole card is one press target; the labels and pictures on it are left without
        // handlers of their own.
        card.AddComponent<ButtonPointer>();
        card.AddComponent<PlotDialogMainSelectItem>();
        return card;
    }

    // ---- the stage map ----

    private static Node SelectLevel(Theme theme)
    {
        var root = UiTree.Stretch(null, "DialogChapteSelectLevel");
        var shade = UiTree.Stretch(root, "Shade");
        // Barely tints what lies behind, at an alpha of 0.15, but covers the screen and takes
        // raycasts, so presses beside the stage buttons do not fall through to whatever is below
        // the map.
        shade.Picture(new Color(0.05f, 0.02f, 0.12f, 0.15f), raycast: true);
        // The bar's own title is left empty because the chapter's name has a separate label,
        // "_Text_ChapterName", directly under the root.
        var bar = TopBar(root, theme, "");
        Label(root, "_Text_ChapterName", 700, 90, -420, 480, "", theme.TitleSize, theme.Text, bold: true);
        var power = KitUi.Panel(root, "PowerBar", theme, "currency_bar", 300, 72, 560, 480, raycast: false);
        KitUi.Icon(power, "Icon", theme, "icon_zap", 52, -110, 0).GetComponent<Image>()!.Color = theme.Gold;
        // A child of the root placed at the same point as "PowerBar". It is added after the bar,
        // so the number is drawn over it.
        Label(root, "_Text_Power", 150, 60, 560, 480, "0", theme.NumberSize - 4, theme.Text, bold: true, UiAlignment.MiddleCenter);
        RoundButton(root, "_Button_AddPower", theme, "button_plus", 52, 678, 480);
        var reward = KitUi.Panel(root, "_Button_OpenInfo", theme, "button_secondary", 220, 92, 820, 480);
        KitUi.Icon(reward, "Icon", theme, "icon_gift", 48, -62, 0);
        // Moves the label's left edge 70 inwards so that the text keeps clear of the gift icon. In
        // the button of 220 the icon runs from 24 to 72, and the text is centred in the remaining
        // 150.
        KitUi.Label(reward, "Text", "星级奖励", theme.BodySize, theme.Text, bold: true).Node.GetComponent<RectTransform>()!.OffsetMin = new Vector2(70, 0);
        reward.AddComponent<ButtonPointer>();
        // The image is disabled while its node stays active, so showing the dot means enabling the
        // image; activating the node changes nothing.
        KitUi.Icon(reward, "Image_RedPoint", theme, "red_dot", 34, 100, 40).GetComponent<Image>()!.Enabled = false;
        _ = bar;
        UiTree.Rect(root, "Items", 1920, 1080);
        // The stage button hangs from the root next to "Items", which starts empty and spans the
        // full layout.
        root.Add(StageButton(theme));
        Sprites(root, theme, ("Kind1", "job_1"), ("Kind2", "job_2"), ("Kind3", "job_3"));
        // Added after the map's own parts so that both dialogs lie over the stage buttons and the
        // bar when they are shown.
        root.Add(SelectInfo(theme), ChapterReward(theme));
        root.AddComponent<DialogChapteSelectLevel>();
        return root;
    }

    private static Node StageButton(Theme theme)
    {
        var item = UiTree.Rect(null, "LevelItem", 240, 240);
        KitUi.Icon(item, "Glow", theme, "glow", 260);
        KitUi.Icon(item, "Ring", theme, "bubble_ring", 170, 0, 20);
        KitUi.Icon(item, "Image_Icon", theme, "job_1", 110, 0, 20);
        KitUi.Panel(item, "Plate", theme, "tip", 230, 56, 0, -80, raycast: false);
        Label(item, "_Text_Level", 220, 50, 0, -80, "", theme.CaptionSize + 2, theme.Text, bold: true, UiAlignment.MiddleCenter);
        var stars = UiTree.Rect(item, "Star", 150, 44, 0, 100);
        // Stars are named from one, "Image1" to "Image3", at -48, 0 and 48. At 44 wide they reach
        // 70 on either side, within the 150 of their row.
        for (int i = 0; i < 3; i++) KitUi.Icon(stars, "Image" + (i + 1), theme, "star_5", 44, -48 + i * 48, 0);
        // Fully transparent, but it takes raycasts: the whole square of 240 can be pressed,
        // including the corners outside the ring.
        item.Picture(new Color(1, 1, 1, 0), raycast: true);
        return item;
    }

    /// <summary>
    /// The backdrop covers the screen and takes presses, so the map below cannot be used while this
    /// is open. The windows stand side by side: the left runs from -760 to -120 and the right from
    /// -90 to 810, leaving 30 between them.
    /// </summary>
    private static Node SelectInfo(Theme theme)
    {
        var root = UiTree.Stretch(null, "DialogChapterSelectInfo");
        root.Picture(new Color(0.03f, 0.01f, 0.08f, 0.6f), raycast: true);
        var left = KitUi.Window(root, "Left", theme, 640, 760, -440, -20, title: "关卡信息");
        Label(left, "_Text_ChapterNum", 560, 70, 0, 230, "", theme.TitleSize - 2, theme.Gold, bold: true, UiAlignment.MiddleCenter);
        Label(left, "_Text_ChapterInfo", 560, 340, 0, 20, "", theme.BodySize, theme.Text, align: UiAlignment.UpperLeft);
        var vit = KitUi.Panel(left, "Image", theme, "currency_bar", 300, 72, 0, -280, raycast: false);
        KitUi.Icon(vit, "Icon", theme, "icon_zap", 48, -100, 0).GetComponent<Image>()!.Color = theme.Gold;
        Label(vit, "Caption", 120, 60, -20, 0, "体力", theme.CaptionSize + 2, theme.TextMuted);
        Label(vit, "_Text_vitPower", 100, 60, 80, 0, "0", theme.NumberSize - 4, theme.Text, bold: true, UiAlignment.MiddleCenter);

        var right = KitUi.Window(root, "Right", theme, 900, 760, 360, -20, title: "挑战目标");
        (string Name, string Caption, float X)[] facts = [("_Text_GameMode", "模式", -300), ("_Text_GameLevel", "难度", -20), ("_Text_Music", "歌曲", 260)];
        // Cells are 260 wide at steps of 280. The value is a child of the window, not of its cell,
        // so it is found directly under "Right"; at y 214 it sits below the caption, which the
        // cell's offset of 22 puts at 252.
        foreach (var (name, caption, x) in facts)
        {
            var cell = KitUi.Panel(right, name + "Cell", theme, "cell", 260, 96, x, 230, raycast: false);
            Label(cell, "Caption", 240, 36, 0, 22, caption, theme.CaptionSize, theme.TextMuted, align: UiAlignment.MiddleCenter);
            Label(right, name, 240, 50, x, 214, "", theme.BodySize, theme.Text, bold: true, UiAlignment.MiddleCenter);
        }
        var content = Scroll(right, 820, 400, 0, -30, horizontal: false, spacing: 10, theme, back: "input");
        Heading(content, "_Text_target_completion", "完成目标", theme);
        Heading(content, "_Text_challenge_goals", "挑战目标", theme);
        // Climbs from Content past Viewport to "Scroll View". The row is attached there, outside
        // the clipped list, so it takes no place among the headings.
        var view = content.Parent!.Parent!;
        view.Add(TargetRow(theme));
        Button(right, "_Button_Start", theme, KitButtonStyle.Primary, "开始挑战", 320, 92, 180, -300);
        Button(right, "_Button_Close", theme, KitButtonStyle.Secondary, "关闭", 240, 92, -200, -300).GetComponent<ButtonPointer>()!._E_ButtonSound = E_ButtonSound.Back;
        root.AddComponent<PlotDialogChapterSelectInfo>();
        return root;
    }

    /// <summary>
    /// The outer node and the text inside it carry the same name, so the text's path repeats it:
    /// "_Text_challenge_goals/_Text_challenge_goals". The first match by name is the outer node,
    /// which has no text component.
    /// </summary>
    private static void Heading(Node content, string name, string text, Theme theme)
    {
        var node = UiTree.Rect(content, name, 780, 56);
        KitUi.Panel(node, "Bar", theme, "window_header", 780, 52, raycast: false);
        Label(node, name, 740, 52, 0, 0, text, theme.BodySize + 2, theme.Text, bold: true);
    }

    /// <summary>
    /// The icon and its background are siblings at the same x of 220, so they must be moved
    /// together. The amount and the received badge share x 320 and are kept apart by 24 up and 24
    /// down.
    /// </summary>
    private static Node TargetRow(Theme theme)
    {
        var row = KitUi.Panel(null, "ChapterSelectInfoItem", theme, "cell", 780, 110, raycast: false);
        Label<UIText>(row, "_Text_Complater_Progress", 470, 90, -140, 0, "", theme.BodySize, theme.Text);
        KitUi.Panel(row, "_Image_WaredIconBG", theme, "frame_3", 88, 88, 220, 0, raycast: false);
        KitUi.Icon(row, "_Image_WaredIcon", theme, "icon_gold", 64, 220, 0);
        Label(row, "_Text_ItemNum", 120, 40, 320, -24, "x 0", theme.CaptionSize + 2, theme.Gold, bold: true);
        var got = KitUi.Panel(row, "_Image_IsGetItem", theme, "badge", 100, 44, 320, 24, raycast: false);
        KitUi.Label(got, "Text", "已获得", theme.CaptionSize, theme.Success, bold: true);
        row.AddComponent<ChapterSelectInfoItem>();
        return row;
    }

    /// <summary>
    /// The window is itself the dialog's root, with no full-screen backdrop behind it as in the
    /// stage information. Its parts are therefore placed from the window's centre, not the
    /// screen's.
    /// </summary>
    private static Node ChapterReward(Theme theme)
    {
        var root = KitUi.Window(null, "DialogChapterReward", theme, 1100, 820, 0, -20, title: "章节星级奖励");
        KitUi.Icon(root, "_Image_Star", theme, "star_5", 64, -420, 300);
        Label(root, "_Text_RewardProgres", 300, 64, -220, 300, "0/0", theme.NumberSize, theme.Gold, bold: true);
        RoundButton(root, "_Button_Close", theme, "button_close", 72, 510, 370, back: true);
        var content = Scroll(root, 1020, 580, 0, -70, horizontal: false, spacing: 14, theme, back: "input");
        content.Parent!.Parent!.Add(RewardRow(theme));
        root.AddComponent<PlotDialogChapterReward>();
        return root;
    }

    /// <summary>
    /// "_Text_Num" occurs at two depths: once directly under the row for the stars required, and
    /// once inside each item icon for an amount. A search by name through the whole row would have
    /// to tell them apart.
    /// </summary>
    private static Node RewardRow(Theme theme)
    {
        var row = KitUi.Panel(null, "ChapterRewardItem", theme, "cell", 980, 150, raycast: false);
        KitUi.Icon(row, "Star", theme, "star_5", 56, -420, 0);
        Label(row, "_Text_Num", 120, 60, -330, 0, "x0", theme.NumberSize, theme.Gold, bold: true);
        var items = UiTree.Rect(row, "ItemRoot", 480, 120, -20, 0);
        // Slots are numbered from zero, "_ItemIcon0" to "_ItemIcon3", unlike the stars elsewhere.
        // At 104 wide and steps of 120 they stand at -180, -60, 60 and 180 with gaps of 16.
        for (int i = 0; i < 4; i++)
        {
            var icon = KitUi.Panel(items, "_ItemIcon" + i, theme, "frame_3", 104, 104, -180 + i * 120, 0, raycast: false);
            KitUi.Icon(icon, "_Image_ItemIcon", theme, "icon_gold", 70, 0, 8);
            Label(icon, "_Text_Num", 100, 36, 0, -34, "x0", theme.CaptionSize, theme.Text, bold: true, UiAlignment.MiddleCenter);
        }
        var claim = KitUi.Panel(row, "_Button_Reward", theme, "button_primary", 220, 84, 360, 0);
        KitUi.Label(claim, "_Text_Get", "领取", theme.BodySize + 2, theme.Text, bold: true);
        claim.AddComponent<ButtonPointer>();
        // Holds the claim button's two looks; the button is built with the same sprite as
        // "CanReward", so it starts in the claimable look.
        Sprites(row, theme, ("CanReward", "button_primary"), ("NoCanReward", "button_disabled"));
        row.AddComponent<PlotDialogChapterRewardItem>();
        return row;
    }

    // ---- the dialogue player ----

    private static Node NpcDialogue(Theme theme)
    {
        var root = UiTree.Stretch(null, "DialogNpcDialogue");
        // The figures' camera comes first: they stand over the background, under the narration and the text box.
        // The NPC models stand on the layer "Player".
        var stage = ModelCameras.Doll(root, "_ModelCamera");
        // A culling mask has one bit per layer, so this draws layer 0 and the player layer and
        // nothing else. If the layer were 3, the mask would be 1 | 8 = 9. Models on another layer
        // would not appear.
        stage.CullingMask = (1 << 0) | (1 << Encore.UISceneStatrLobby.PlayerLayer);
        stage.OrthographicSize = 1.05f;
        var scene = UiTree.Stretch(root, "SceneDialogue");
        scene.Picture(new Color(0.03f, 0.01f, 0.08f, 0.72f), raycast: true);
        scene.AddComponent<ButtonPointer>();
        KitUi.Panel(scene, "Frame", theme, "tip", 1500, 320, 0, 0, raycast: false);
        Label<UIText>(scene, "_Text_SceneDialogueText", 1380, 260, 0, 0, "", theme.TitleSize - 4, theme.Gold, bold: true, UiAlignment.MiddleCenter);
        // Narration starts off while the text box stays on. The layer covers the screen and takes
        // presses, so leaving it on would dim the figures and catch taps beside the box.
        scene.SetActive(false);
        var box = UiTree.Rect(root, "TextDialogue", 1800, 330, 0, -360);
        // Fills the text box and is its first child, so portrait, name and text are drawn over it.
        // Those parts take no raycasts, so a tap on them still reaches this handler; the next
        // button, added later, takes its own.
        var tap = UiTree.Stretch(box, "_ImageBGButton");
        tap.Skin(theme, "window", raycast: true);
        tap.AddComponent<ButtonPointer>();
        KitUi.Panel(box, "_Image_DollIcon_BG", theme, "frame_4", 240, 240, -740, 40, raycast: false);
        UiTree.Rect(box, "_Image_DollIcon", 210, 210, -740, 40).AddComponent<Image>().RaycastTarget = false;
        KitUi.Panel(box, "_Image_DollIcon_Name_BG", theme, "tab_on", 320, 72, -560, 170, raycast: false);
        Label<UIText>(box, "_Text_Name", 300, 64, -560, 170, "", theme.BodySize + 4, theme.Text, bold: true, UiAlignment.MiddleCenter);
        Label<UIText>(box, "_Text_DialogueText", 1320, 220, 140, -10, "", theme.TitleSize - 6, theme.Text, align: UiAlignment.UpperLeft);
        var next = KitUi.Icon(box, "_ButtonPointer_Next", theme, "button_next", 72, 830, -120, raycast: true);
        next.AddComponent<ButtonPointer>();

        var auto = KitUi.Panel(root, "_ButtonPointer_Auto", theme, "toggle_off", 132, 66, 760, 470);
        var on = KitUi.Panel(auto, "On", theme, "toggle_on", 132, 66, raycast: false);
        Label(auto, "Text", 120, 40, -150, 0, "自动", theme.BodySize, theme.Text, bold: true, UiAlignment.MiddleRight);
        // The lit picture lies exactly over the unlit one and serves as the toggle's check mark,
        // so turning the toggle on covers the base picture and turning it off uncovers it.
        auto.AddComponent<Toggle>().Checkmark = on.GetComponent<Image>();
        var skip = Button(root, "_ButtonPointer_Jmp", theme, KitButtonStyle.Secondary, "跳过", 180, 76, 860 - 10, 380);
        _ = skip;
        // Makes the answers A, B and C by adding i to the letter, with the same letter in the
        // button's and the text's name. They stand at y 200, 80 and -40; the lowest ends at -88,
        // clear of the text box, whose top is at -195.
        for (int i = 0; i < 3; i++)
        {
            char k = (char)('A' + i);
            var answer = KitUi.Panel(root, "_ButtonPointer_Que" + k, theme, "button_secondary", 900, 96, 360, 200 - i * 120);
            Label<UIText>(answer, "_Text_stage" + k, 860, 90, 0, 0, "", theme.BodySize + 2, theme.Text, bold: true, UiAlignment.MiddleCenter);
            answer.AddComponent<ButtonPointer>();
            answer.AddComponent<UIButtonScale>();
        }

        Sprites(root, theme, ("IconBG_Girl", "frame_4"), ("IconBG_Boy", "frame_3"), ("NameBG_Girl", "tab_on"), ("NameBG_Boy", "bar_cyan"));
        root.AddComponent<PlotDialogNpcDialogue>();
        return root;
    }

    // ---- the line-up ----

    private static Node SelectArtisDoll(Theme theme)
    {
        var root = UiTree.Stretch(null, "DialogSelectArtisDoll");
        // No picture of its own: the screens are drawn over every doll camera, so the UI background (which the
        // line-up shows) stands behind the player's doll instead; the clear layer still takes the presses.
        root.Picture(new Color(0, 0, 0, 0), raycast: true);
        // The player's doll stands on the left.
        ModelCameras.Doll(root, "_ModelCamera").CullingMask = (1 << 0) | (1 << Encore.UISceneStatrLobby.PlayerLayer);
        TopBar(root, theme, "选择阵容");
        // Between the top bar (its lower edge 120 below the top) and the cards (their tops 360 below it).
        var music = KitUi.Panel(root, "_Image_music", theme, "panel", 760, 210, 480, 305, raycast: false);
        Label(music, "Caption", 400, 44, -160, 70, "关卡需求", theme.BodySize, theme.TextMuted);
        string[] iconNames = ["_Image_Artist1", "_Image_Artist2", "_Image_Friend"];
        // The icon names follow no common pattern, so they come from the array, while the sprites
        // count up from "job_1". The centres are -260, -150 and -40.
        for (int i = 0; i < 3; i++) KitUi.Icon(music, iconNames[i], theme, "job_" + (i + 1), 84, -260 + i * 110, 0);
        Label<UIText>(music, "_Text_adding1", 300, 44, 220, 20, "", theme.BodySize, theme.TextMuted);
        Label<UIText>(music, "_Text_adding2", 300, 44, 220, -30, "", theme.BodySize, theme.TextMuted);
        KitUi.Icon(music, "ef_ui_deng", theme, "glow", 260, -150, 0).SetActive(false);

        // The touch areas stand at x 60, 420 and 780. The cards below reach the same points
        // through their parent: 420 plus -360, 0 and 360. Move one set and the other must follow,
        // or a press will miss the card it seems to hit.
        for (int i = 0; i < 3; i++)
        {
            var touch = KitUi.Panel(root, "_ButtonPointer_Team" + (i + 1), theme, "cell", 320, 440, 60 + i * 360, -40);
            KitUi.Icon(touch, "Plus", theme, "button_plus", 88, 0, 30);
            Label(touch, "Caption", 300, 50, 0, -120, i == 2 ? "好友助阵" : "选择艺人", theme.BodySize, theme.TextMuted, align: UiAlignment.MiddleCenter);
            touch.AddComponent<ButtonPointer>();
        }
        // The filled slots lie over their touch areas and let the pointer through to them.
        var slots = UiTree.Rect(root, "SelectArtistCard", 1100, 460, 420, -40);
        for (int i = 0; i < 3; i++)
        {
            var card = KitUi.Panel(slots, "_ArtistCard" + (i + 1), theme, "artist_bg_" + (i + 1), 300, 420, -360 + i * 360, 0, raycast: false);
            UiTree.Rect(card, "_Image_ArtistCard", 270, 330, 0, 20).AddComponent<Image>().RaycastTarget = false;
            KitUi.Panel(card, "Plate", theme, "window_header", 290, 90, 0, -160, raycast: false);
            Label<UIText>(card, "_Text_ArtistName", 270, 50, 0, -140, "", theme.BodySize + 2, theme.Text, bold: true, UiAlignment.MiddleCenter);
            Label(card, "_Text_ArtistLv", 150, 40, -60, -180, "lv.1", theme.CaptionSize + 2, theme.Gold, bold: true, UiAlignment.MiddleCenter);
            // Three stars per card at 40, 78 and 116, level with the artist's level text at y -180
            // and to its right.
            for (int s2 = 0; s2 < 3; s2++) KitUi.Icon(card, "_Image_star" + (s2 + 1), theme, "star_1", 36, 40 + s2 * 38, -180);
        }
        var powerPlate = KitUi.Panel(root, "PowerPlate", theme, "currency_bar", 420, 90, 260, -380, raycast: false);
        Label(powerPlate, "Caption", 160, 60, -110, 0, "艺能值", theme.BodySize, theme.TextMuted, align: UiAlignment.MiddleCenter);
        Label(root, "_Text_yineng", 220, 70, 320, -380, "0", theme.NumberSize + 4, theme.Gold, bold: true, UiAlignment.MiddleCenter);
        Button(root, "_Button_Start", theme, KitButtonStyle.Primary, "开始演出", 340, 100, 700, -380);

        // Both selection windows are added after the slots and the start button, so they cover
        // them when shown. This one runs from -300 to 900, which leaves the doll on the left in
        // view.
        var list = KitUi.Window(root, "ArtisDollList", theme, 1200, 760, 300, -20, title: "我的艺人");
        Label(list, "_Text_TeamNum", 200, 60, 470, 300, "0/0", theme.BodySize + 2, theme.Gold, bold: true, UiAlignment.MiddleCenter);
        var cards = Scroll(list, 1120, 560, 0, -50, horizontal: true, spacing: 24, theme, back: "input");
        cards.Parent!.Parent!.Add(TeamCard(theme));

        var help = KitUi.Window(root, "HelpArtisList", theme, 1100, 800, 300, -20, title: "好友助阵");
        RoundButton(help, "_Button_Close", theme, "button_close", 72, 510, 360, back: true);
        var helpers = Scroll(help, 1020, 520, 0, -10, horizontal: false, spacing: 12, theme, back: "input");
        helpers.Parent!.Parent!.Add(HelpCard(theme));
        Button(help, "_Button_Help_OK", theme, KitButtonStyle.Primary, "确定", 280, 90, 0, -330);

        // The star keys do not follow the sprite numbers: "Star0" is "star_2" and "Star3" is
        // "star_1". The head icon's own holder does count in step, so the two sets cannot be
        // exchanged.
        Sprites(root, theme, ("Job1", "job_1"), ("Job2", "job_2"), ("Job3", "job_3"),
            ("Star0", "star_2"), ("Star1", "star_3"), ("Star2", "star_4"), ("Star3", "star_1"), ("Star4", "star_5"));
        root.AddComponent<PlotDialogSelectArtisDoll>();
        return root;
    }

    /// <summary>
    /// The card takes the raycasts while its portrait, plates and marks are set not to, so a press
    /// on any of those pictures counts as a press on the card.
    /// </summary>
    private static Node TeamCard(Theme theme)
    {
        var card = KitUi.Panel(null, "TeamCardItem", theme, "artist_bg_1", 240, 400, raycast: true);
        UiTree.Rect(card, "_Image_DollCard", 220, 300, 0, 30).AddComponent<Image>().RaycastTarget = false;
        KitUi.Panel(card, "Plate", theme, "window_header", 230, 90, 0, -150, raycast: false);
        Label(card, "_Text_ArtisDollName", 220, 50, 0, -130, "", theme.BodySize, theme.Text, bold: true, UiAlignment.MiddleCenter);
        Label(card, "_Text_ArtisDollLevel", 200, 36, 0, -170, "lv.1", theme.CaptionSize, theme.Text, bold: true, UiAlignment.MiddleCenter);
        var use = KitUi.Panel(card, "_Image_BatlleState", theme, "tab_on", 140, 48, 40, 170, raycast: false);
        KitUi.Label(use, "Text", "出战中", theme.CaptionSize, theme.Text, bold: true);
        var locked = KitUi.Panel(card, "_Image_Lock", theme, "badge", 110, 110, 0, 40, raycast: false);
        KitUi.Icon(locked, "Icon", theme, "icon_lock", 64);
        // Both marks wait for the card's artist: a card still filling shows neither.
        use.SetActive(false);
        locked.SetActive(false);
        card.AddComponent<PlotSelectTeamAritsCardItem>();
        return card;
    }

    private static Node HelpCard(Theme theme)
    {
        var card = KitUi.Panel(null, "HelpCardItem", theme, "cell", 980, 140, raycast: true);
        var mask = KitUi.Panel(card, "_Image_PlayerIconMask", theme, "avatar_ring", 110, 110, -410, 0, raycast: false);
        // The portrait has to be a child of this node to be cut to the ring's shape. The mask's
        // graphic setting is left alone here, unlike in the scroll view, where the graphic is
        // turned off.
        mask.AddComponent<Mask>();
        UiTree.Rect(mask, "_Image_PlayerIcon", 100, 100).AddComponent<Image>().RaycastTarget = false;
        Label<UIText>(card, "_Text_PlayerName", 300, 50, -190, 22, "", theme.BodySize + 2, theme.Text, bold: true);
        Label(card, "_Text_PlayerLevel", 200, 40, -190, -26, "LV 1", theme.CaptionSize + 2, theme.TextMuted);
        // A single picture: the item switches its image, not its node.
        KitUi.Icon(card, "_Image_Friend_Tag", theme, "icon_users", 48, -30, 22).GetComponent<Image>()!.Color = theme.Accent;
        card.Add(ArtistIcon(theme));
        Label(card, "Caption", 120, 36, 250, 26, "等级", theme.CaptionSize, theme.TextMuted);
        Label(card, "_Text_ArtisLevel", 120, 44, 250, -20, "1", theme.BodySize + 2, theme.Text, bold: true);
        Label(card, "PowerCaption", 140, 36, 380, 26, "艺能值", theme.CaptionSize, theme.TextMuted);
        Label(card, "_Text_ArtisPower", 140, 44, 380, -20, "0", theme.BodySize + 2, theme.Gold, bold: true);
        // With the centre unfilled only the border is drawn, and the image starts disabled, so a
        // new row looks unselected. Selecting it means enabling the image; its node is already
        // active.
        var select = KitUi.Panel(card, "_Image_Select", theme, "cell_selected", 980, 140, raycast: false).GetComponent<Image>()!;
        (select.FillCenter, select.Enabled) = (false, false);
        // The selection's frame lies under the row's parts: its broad border does not cut the portraits.
        select.Node.SetAsFirstSibling();
        card.AddComponent<PlotSelectHelpAritsdItem>();
        return card;
    }

    /// <summary>The help artist's head icon on its job background, with its stars.</summary>
    private static Node ArtistIcon(Theme theme)
    {
        var item = KitUi.Panel(null, "ArtistItem1", theme, "artist_bg_1", 116, 116, raycast: false);
        // The panel is created without a position, so it is placed here. At x 110 and 116 wide it
        // runs from 52 to 168 in the row, between the friend mark and the level column, which
        // begins at 190.
        item.LocalPosition = new Vector3(110, 0, 0);
        KitUi.Icon(item, "_Image_Icon", theme, "artist_head_1", 96);
        for (int s = 0; s < 3; s++) KitUi.Icon(item, "_start" + (s + 1), theme, "star_5", 28, -30 + s * 30, -52);
        Label(item, "_Text_Artist_Lv", 60, 30, 34, 44, "", theme.CaptionSize - 2, theme.Text, bold: true);
        var sprites = UiTree.Rect(item, "Sprites", 10, 10);
        // Filled by loops instead of through the shared helper. Star keys count from zero and
        // sprites from one, so "Star4" is "star_5". The "Job" keys here give card backgrounds, not
        // the job icons that the line-up's keys of the same name give.
        for (int i = 0; i < 5; i++) KitUi.Panel(sprites, "Star" + i, theme, "star_" + (i + 1), 10, 10, raycast: false);
        for (int i = 0; i < 3; i++) KitUi.Panel(sprites, "Job" + (i + 1), theme, "artist_bg_" + (i + 1), 10, 10, raycast: false);
        sprites.SetActive(false);
        item.AddComponent<Encore.Client.Battle.PlotBattleArtistItem>();
        return item;
    }
}
