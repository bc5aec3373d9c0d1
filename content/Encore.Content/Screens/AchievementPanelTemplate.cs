/*
 * Builds the achievements screen and the player card's achievements tab as node trees and packs
 * each into its own bundle. Build puts together the main page, the hidden category page, the
 * hidden reward popup and a hidden holder with one card and one reward cell. BuildInformationTab
 * makes the tab and shares Categorised with the main page, where one flag switches sizes,
 * positions and extras. The small helpers Top, Cell and Text keep the repeated pieces alike, so a
 * change in one of them shows in several places.
 */
using System.Numerics;
using Encore.Content.Authoring;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Layout;

namespace Encore.Content.Screens;

/// <summary>
/// The achievements screen ("uiPanel/achievementpanel": the points and four category buttons on "_MainPanel", a
/// category's cards on "_ContentPanel", the claim's popup "_RewardGetPanel") and the player card's achievements
/// tab ("Achievement_InfomationComponent", packed alone for the card to take in; <see cref="BuildInformationTab"/>).
/// </summary>
public static class AchievementPanelTemplate
{
    public const string Name = "AchievementPanel";
    public const string TabName = "Achievement_InfomationComponent";
    /// <summary>
    /// Its lower-case form names the tab's bundle, while TabName alone is the asset's key inside
    /// it.
    /// </summary>
    public const string TabPath = "uiPanel/" + TabName;
    /// <summary>
    /// The scroll view and the parts inside a card are measured from these, so the card page
    /// follows when they change, except for positions given as plain numbers.
    /// </summary>
    public const float CardWidth = 420, CardHeight = 640;

    /// <summary>
    /// Name goes into the node names, as in "_Button_eStarWay", "_Text_StarWay" and
    /// "_Image_StarWayValue", so renaming an entry renames those nodes. The order is the order on
    /// screen from left to right, and the first entry receives the guide mark.
    /// </summary>
    private static readonly (string Name, string Title, string Icon)[] Categories =
        [("StarWay", "星途", "achieve_star"), ("Fashion", "时尚", "achieve_fashion"), ("SoundDance", "音舞", "achieve_music"), ("Social", "社交", "achieve_social")];

    public static void Add(BundlePacker packer, Theme theme)
    {
        string path = UIManager.PanelPath(E_UItype.Achievement);
        // The asset's key is what follows the first slash of the path. Without a slash IndexOf
        // gives -1, the range starts at 0 and the whole path is the key.
        packer.Bundle(path.ToLowerInvariant()).Add(path[(path.IndexOf('/') + 1)..], Build(theme), path);
        packer.Bundle(TabPath.ToLowerInvariant()).Add(TabName, BuildInformationTab(theme), TabPath);
    }

    /// <summary>
    /// Returns the whole screen with only the main page showing: Content and Reward hide their own
    /// nodes, and the holder is hidden here.
    /// </summary>
    public static Node Build(Theme theme)
    {
        var root = UiTree.Stretch(null, Name);
        root.Skin(theme, "background");
        root.AddComponent<UIAchievementPanel>();
        Top(root, "TopMenu", "成就", theme);
        MainPage(root, theme);
        Content(root, theme);
        Reward(root, theme);
        // Holds one card and one reward cell out of sight. The rows named "_Content" on the
        // category page, in the card and in the popup are built empty.
        var templates = UiTree.Rect(root, "_Templates", 0, 0);
        Card(templates, theme);
        Cell(templates, "SimpleRewardItem", theme);
        templates.Hidden();
        return root;
    }

    /// <summary>
    /// Used by the screen and again by the category page, which covers the first bar with its own
    /// background. Centred at y = 480 and 120 high, the bar ends at 540, the upper edge of a
    /// 1080-high screen.
    /// </summary>
    private static void Top(Node parent, string name, string title, Theme theme)
    {
        var top = UiTree.Rect(parent, name, 1920, 120, 0, 480);
        // Asks for raycasts explicitly because this icon is a button; the decorative icons here
        // leave that out.
        KitUi.Icon(top, "_Button_Return", theme, "button_back", 96, -860, -10, raycast: true).AddComponent<ButtonPointer>();
        var header = KitUi.Panel(top, "Image_Title", theme, "window_header", 420, 84, -560, -10, raycast: false);
        KitUi.Icon(header, "Image_Icon", theme, "icon_trophy", 56, -150, 0);
        KitUi.Label(header, "Text_Title", title, theme.TitleSize - 4, theme.Text, bold: true);
    }

    private static void MainPage(Node root, Theme theme)
    {
        var main = UiTree.Stretch(root, "_MainPanel");
        // The total's node is "_Text_Value" on the screen but "_Text_TotalValue" on the card's
        // tab, hence the parameter.
        Categorised(main, "_Text_Value", theme, buttons: true);
    }

    /// <summary>The points and the four categories' cards, as the screen's main page and the card's tab share them.</summary>
    private static void Categorised(Node main, string total, Theme theme, bool buttons)
    {
        // With buttons set this is the screen's large layout; without it everything moves closer
        // together to fit the tab's 1400×760 area and leave room for the row of cells below.
        var value = KitUi.Panel(main, "_Image_TotalValue", theme, "window_header", 560, 110, 0, buttons ? 330 : 250, raycast: false);
        KitUi.Icon(value, "Image_Trophy", theme, "icon_trophy", 60, -210, 0).GetComponent<Image>()!.Color = theme.Gold;
        Text(value, "Text_Caption", 220, 60, -60, 0, theme.BodySize + 2, theme.Text, UiAlignment.MiddleCenter, bold: true).Content = "成就点数";
        Text(value, total, 200, 80, 150, 0, theme.TitleSize + 6, theme.Gold, UiAlignment.MiddleCenter, bold: true).Content = "0";
        for (int i = 0; i < Categories.Length; i++)
        {
            var (name, title, icon) = Categories[i];
            // Centres four columns with gaps of 40. On the screen the step is 420, giving x =
            // -630, -210, 210 and 630; on the tab it is 340, giving -510, -170, 170 and 510, with
            // outer edges at ±660 inside the tab's ±700.
            float width = buttons ? 380 : 300, x = (i - 1.5f) * (width + 40);
            // The card's tab takes presses too: its categories lead to the achievements screen.
            var card = KitUi.Panel(main, "_Button_e" + name, theme, "window", width, buttons ? 440 : 300, x, buttons ? -90 : 20, raycast: true);
            card.AddComponent<ButtonPointer>();
            // Only the screen's first category carries the mark, so the tab does not offer a
            // second node with the same guide index.
            if (buttons && i == 0) card.AddComponent<GuideIndex>().index = GuideMarks.AchievementFirstCategory;
            KitUi.Icon(card, "Image_Icon", theme, icon, buttons ? 150 : 100, 0, buttons ? 90 : 60);
            Text(card, "_Text_" + name, width - 40, 56, 0, buttons ? -30 : -20, theme.TitleSize - 6, theme.Text, UiAlignment.MiddleCenter, bold: true).Content = title;
            var track = KitUi.Panel(card, "_Image_Progress", theme, "bar_track", width - 80, 22, 0, buttons ? -110 : -80, raycast: false);
            // Stretched over the track and filled horizontally from amount 0, so the bar starts
            // empty and agrees with the "0%" below.
            var fill = UiTree.Stretch(track, "_Image_" + name + "Value").Skin(theme, "bar_gold", raycast: false);
            (fill.Type, fill.FillMethod, fill.FillOrigin, fill.FillAmount) = (ImageType.Filled, FillMethod.Horizontal, 0, 0);
            Text(card, "_Text_" + name + "Progress", width - 40, 50, 0, buttons ? -160 : -120, theme.BodySize + 2, theme.Gold, UiAlignment.MiddleCenter, bold: true).Content = "0%";
            if (!buttons) continue;
            // Sits in the upper right corner: on a 380-wide card x is 164, and the dot's edge at
            // 181 stays inside the card's 190. It is stored hidden, and the tab's cards have none.
            KitUi.Icon(card, "_Image_Red", theme, "red_dot", 34, width / 2 - 26, 200).Hidden();
        }
    }

    private static void Content(Node root, Theme theme)
    {
        var content = UiTree.Stretch(root, "_ContentPanel");
        // An opaque page of its own rather than a change to the main one: background, top bar and
        // heading are repeated here, and the page as a whole is hidden at the end.
        content.Skin(theme, "background");
        Top(content, "TopMenu", "成就", theme);
        var head = KitUi.Panel(content, "_Image_CompleteValue", theme, "window_header", 640, 90, 0, 370, raycast: false);
        Text(head, "_Text_Name", 300, 70, -120, 0, theme.TitleSize - 4, theme.Text, UiAlignment.MiddleCenter, bold: true);
        Text(head, "_Text_Compelete", 200, 70, 170, 0, theme.TitleSize - 4, theme.Gold, UiAlignment.MiddleCenter, bold: true).Content = "0%";
        // 40 higher than a card, which leaves 20 free above and below. It spans y = 270 to -410
        // and so stays clear of the heading, whose lower edge is at 325.
        var scroll = UiTree.Rect(content, "_ScrollView_Achieve", 1800, CardHeight + 40, 0, -70);
        var view = UiTree.Stretch(scroll, "Viewport");
        view.AddComponent<Mask>();
        // Almost invisible, but it gives the mask its area and takes the pointer. The cards are
        // built without raycasts, so a drag over a card or a gap lands on this picture.
        view.Picture(Color.White.WithAlpha(0.01f), raycast: true);
        var cards = UiTree.Rect(view, "_Content", 0, CardHeight);
        // Anchor and pivot are both at the left middle, so the row starts 20 in from the left and
        // grows only to the right as its width changes.
        var rt = cards.GetComponent<RectTransform>()!;
        (rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition) = (new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(20, 0));
        // The group only places the cards; with child control off they keep the size they were
        // built with.
        var line = cards.AddComponent<HorizontalLayoutGroup>();
        (line.Spacing, line.ChildControlHeight, line.ChildControlWidth, line.ChildAlignment) = (28, false, false, UiAlignment.MiddleLeft);
        // Starts at width 0 and takes its width from the cards. Four need 4 × 420 + 3 × 28 = 1764
        // and fit the 1800-wide view; five need 2212 and have to be scrolled.
        cards.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        // Sideways only, as the row is never higher than the view.
        var scrolling = scroll.AddComponent<ScrollRect>();
        (scrolling.Content, scrolling.Viewport, scrolling.Vertical) = (rt, view.GetComponent<RectTransform>(), false);
        content.Hidden();
    }

    /// <summary>An achievement card: its icon in its colour's frame and level, title, description, points, rewards, progress and claim.</summary>
    private static void Card(Node parent, Theme theme)
    {
        var card = KitUi.Panel(parent, "AchievementItem", theme, "window", CardWidth, CardHeight, raycast: false);
        // Has no picture yet, only size and place; the icon is its child and moves with it. The
        // icon keeps its aspect, so a picture that is not square is not stretched.
        var frame = UiTree.Rect(card, "_Image_IconBG", 170, 170, 0, 190).AddComponent<Image>();
        frame.RaycastTarget = false;
        var icon = UiTree.Rect(frame.Node, "_Image_Icon", 120, 120).AddComponent<Image>();
        (icon.RaycastTarget, icon.PreserveAspect) = (false, true);
        var level = KitUi.Panel(card, "_Image_Level", theme, "badge", 90, 40, 0, 95, raycast: false);
        Text(level, "_Text_Level", 90, 40, 0, 0, theme.BodySize, theme.Gold, UiAlignment.MiddleCenter, bold: true);
        var details = UiTree.Rect(card, "_Details", CardWidth - 40, 130, 0, 20);
        Text(details, "_Text_Title", CardWidth - 40, 50, 0, 35, theme.TitleSize - 8, theme.Text, UiAlignment.MiddleCenter, bold: true);
        Text(details, "_Text_Content", CardWidth - 40, 50, 0, -20, theme.BodySize - 2, theme.TextMuted, UiAlignment.MiddleCenter);
        Text(card, "_Text_numberValue", CardWidth - 40, 40, 0, -60, theme.BodySize - 2, theme.Cyan, UiAlignment.MiddleCenter, bold: true);
        // Plain rectangles without a mask or scroll component. Three cells of 100 with gaps of 14
        // take 328 of the 380 available; a fourth would need 442.
        var strip = UiTree.Rect(card, "_ScrollView_Reward", CardWidth - 40, 120, 0, -150);
        var cells = UiTree.Rect(UiTree.Stretch(strip, "Viewport"), "_Content", CardWidth - 40, 110);
        var line = cells.AddComponent<HorizontalLayoutGroup>();
        (line.Spacing, line.ChildControlHeight, line.ChildControlWidth, line.ChildAlignment) = (14, false, false, UiAlignment.MiddleCenter);
        // The progress, the claim button and the completion stamp all stand at y = -255 and
        // overlap, so the card reads properly only with one of them showing. All three are stored
        // switched on.
        var doing = UiTree.Rect(card, "_Image_Doing", CardWidth - 60, 80, 0, -255);
        var track = KitUi.Panel(doing, "Image_Track", theme, "bar_track", CardWidth - 80, 22, 0, 14, raycast: false);
        // Placed over the track with fixed sizes instead of stretched: 336×16 in a track of 340×22
        // leaves a margin of 2 at the sides and 3 above and below.
        var fill = UiTree.Rect(doing, "_Image_FashionValue", CardWidth - 84, 16, 0, 14).Skin(theme, "bar_cyan", raycast: false);
        (fill.Type, fill.FillMethod, fill.FillOrigin, fill.FillAmount) = (ImageType.Filled, FillMethod.Horizontal, 0, 0);
        Text(doing, "_Text_Progress", CardWidth - 60, 36, 0, -20, theme.BodySize - 2, theme.Text, UiAlignment.MiddleCenter, bold: true);
        KitUi.Button(card, "_Button_Comfirm", theme, KitButtonStyle.Primary, "领取", 220, 80, 0, -255).AddComponent<ButtonPointer>();
        var done = UiTree.Rect(card, "_Image_Complete", 220, 110, 0, -255);
        KitUi.Icon(done, "Image_Stamp", theme, "task_stamp", 110);
        Text(done, "Text", 220, 40, 0, 0, theme.BodySize, theme.Success, UiAlignment.MiddleCenter, bold: true).Content = "已达成";
        // The same cell as in "_Templates", but inside the card and hidden, so it takes no place
        // in the strip's row.
        Cell(card, "_RewardItem", theme).Hidden();
        _ = track;
        card.AddComponent<AchievementItem>();
    }

    /// <summary>
    /// Returns the cell so that a caller can hide it. The icon leaves 12 of the 100-wide frame
    /// visible on each side, and the amount is right-aligned along the lower edge.
    /// </summary>
    private static Node Cell(Node parent, string name, Theme theme)
    {
        var cell = UiTree.Rect(parent, name, 100, 100);
        UiTree.Rect(cell, "_Image_Quility", 100, 100).AddComponent<Image>().RaycastTarget = false;
        var icon = UiTree.Rect(cell, "_Image_Icon", 76, 76).AddComponent<Image>();
        (icon.RaycastTarget, icon.PreserveAspect) = (false, true);
        Text(cell, "_Text_Value", 92, 30, 2, -34, theme.CaptionSize, theme.Text, UiAlignment.MiddleRight, bold: true);
        cell.AddComponent<SimpleRewardItem>();
        return cell;
    }

    private static void Reward(Node root, Theme theme)
    {
        var popup = UiTree.Stretch(root, "_RewardGetPanel");
        // Fills the screen behind the window, dims what lies below and carries the pointer
        // component for closing.
        UiTree.Stretch(popup, "_HideBlocking").Picture(new Color(0.03f, 0.02f, 0.08f, 0.78f)).AddComponent<ButtonPointer>();
        var window = KitUi.Window(popup, "Image_Window", theme, 900, 600, 0, 0, title: "成就达成");
        KitUi.Icon(window, "Image_Glow", theme, "glow", 420, 0, 90).GetComponent<Image>()!.Color = theme.Gold.WithAlpha(0.55f);
        // Switched off so that a press on the window passes through to "_HideBlocking". The
        // caption promises closing by a tap anywhere, so new parts of this popup must not take
        // raycasts either.
        window.GetComponent<Image>()!.RaycastTarget = false;
        // Hangs on the popup and not on the window. The window is centred at 0, 0, so the
        // positions match, but moving the window would not move these parts.
        var frame = UiTree.Rect(popup, "_Image_IconBG", 190, 190, 0, 100).AddComponent<Image>();
        frame.RaycastTarget = false;
        var icon = UiTree.Rect(frame.Node, "_Image_Icon", 130, 130).AddComponent<Image>();
        (icon.RaycastTarget, icon.PreserveAspect) = (false, true);
        var level = KitUi.Panel(popup, "_Image_Level", theme, "badge", 100, 44, 0, -12, raycast: false);
        Text(level, "_Text_Level", 100, 44, 0, 0, theme.BodySize + 2, theme.Gold, UiAlignment.MiddleCenter, bold: true);
        var strip = UiTree.Rect(popup, "_ScrollView_Reward", 760, 130, 0, -120);
        // Six cells of 100 with gaps of 20 take 700 of the 760; seven would need 820.
        var cells = UiTree.Rect(UiTree.Stretch(strip, "Viewport"), "_Content", 760, 120);
        var line = cells.AddComponent<HorizontalLayoutGroup>();
        (line.Spacing, line.ChildControlHeight, line.ChildControlWidth, line.ChildAlignment) = (20, false, false, UiAlignment.MiddleCenter);
        Text(popup, "Text_Close", 600, 40, 0, -250, theme.CaptionSize, theme.TextMuted, UiAlignment.MiddleCenter).Content = "点击任意位置关闭";
        popup.Hidden();
    }

    /// <summary>
    /// The card's achievements tab: the points, the four categories' completion with bars, and a fixed row of six
    /// cells for the achievements held ("_Cells/AchieveInformationItem" ...), laid out in a 1400×760 area.
    /// </summary>
    public static Node BuildInformationTab(Theme theme)
    {
        // Has no parent because the tab is packed as an asset of its own.
        var tab = UiTree.Rect(null, TabName, 1400, 760);
        var main = UiTree.Stretch(tab, "_MainPanel");
        Categorised(main, "_Text_TotalValue", theme, buttons: false);
        // Six cells of 200 with gaps of 20 take 1300 of the 1360. The row spans y = -160 to -360,
        // below the category cards, which end at -130, and above the tab's edge at -380.
        var cells = UiTree.Rect(tab, "_Cells", 1360, 200, 0, -260);
        var line = cells.AddComponent<HorizontalLayoutGroup>();
        (line.Spacing, line.ChildControlHeight, line.ChildControlWidth, line.ChildAlignment) = (20, false, false, UiAlignment.MiddleCenter);
        for (int i = 0; i < 6; i++)
        {
            // The six cells share one name, so only their order under "_Cells" tells them apart.
            var cell = KitUi.Panel(cells, "AchieveInformationItem", theme, "cell", 200, 200, raycast: false);
            var frame = UiTree.Rect(cell, "_Image_IconBG", 110, 110, 0, 30).AddComponent<Image>();
            frame.RaycastTarget = false;
            UiTree.Rect(frame.Node, "_Image_Icon", 80, 80).AddComponent<Image>().RaycastTarget = false;
            var level = KitUi.Panel(cell, "_Image_Level", theme, "badge", 60, 30, 60, 70, raycast: false);
            Text(level, "_Text_Level", 60, 30, 0, 0, theme.CaptionSize, theme.Gold, UiAlignment.MiddleCenter, bold: true);
            Text(cell, "_Text_Title", 190, 40, 0, -60, theme.BodySize - 2, theme.Text, UiAlignment.MiddleCenter, bold: true);
            cell.AddComponent<AchieveInformationItem>();
        }
        tab.AddComponent<InformationAchievementDialog>();
        return tab;
    }

    /// <summary>
    /// Adds a label that ignores the pointer, so text on a button or card does not catch its
    /// presses. The content stays unset; callers with a fixed or starting text assign it to the
    /// returned component. The method shares its name with the component type, but as a type
    /// argument Text still means the type.
    /// </summary>
    private static Text Text(Node parent, string name, float width, float height, float x, float y, int size, Color colour, UiAlignment alignment, bool bold = false)
    {
        var text = UiTree.Rect(parent, name, width, height, x, y).AddComponent<Text>();
        (text.FontSize, text.Color, text.Alignment, text.RaycastTarget) = (size, colour, alignment, false);
        if (bold) KitUi.Bold(text);
        return text;
    }
}
