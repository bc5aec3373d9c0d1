/*
 * Builds the task window's node tree in code and packs it as one asset under the path the UI
 * manager gives for E_UItype.Task. Build makes the root and calls one method per section, then
 * puts the screen and list scripts on it; helpers such as Rows, Bar, Reward and Text hold the
 * layouts that several sections share. Positions are offsets from the parent's centre with y
 * pointing up, on a 1920 by 1080 screen, unless Rows or Anchor sets other anchors. The window is
 * packed in its starting state: growth tab selected, while the other tabs' areas, the pop-ups and
 * the templates are hidden. Lists and labels hold no task data, only fixed captions and
 * placeholders.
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
/// The task window ("uiPanel/taskpanel"): the return button ("_TopMenu/_Button_Return"), the tabs on the right
/// ("_RightMenu/_Button_Growth", "_Button_Daily" with its level cover "_Button_Lock", "_Button_Challenge"), the
/// growth tab ("_Growth": the level cards and the task rows under their cover), the daily tab ("_Daily": the day's
/// and week's points with their boxes, the task rows), the challenge tab, the box preview ("_PreView") and, hidden
/// under "_Templates", the card, row, box and cell templates the lists copy.
/// </summary>
public static class TaskPanelTemplate
{
    /// <summary>
    /// Names the root node only; the packed asset's name is cut from the UI manager's path in Add.
    /// </summary>
    public const string Name = "TaskPanel";
    /// <summary>
    /// The widths nest: a row of 1480 lies in a scroll view 20 wider, inside an area of 1540.
    /// Changing one means checking the others and the fixed offsets in the rows.
    /// </summary>
    public const float AreaWidth = 1540, RowWidth = 1480, RowHeight = 150, CardWidth = 280, CardHeight = 168;

    public static void Add(BundlePacker packer, Theme theme)
    {
        // The bundle takes the path in lower case, while the asset keeps its case and loses the
        // part up to the first slash. With no slash IndexOf gives -1, so the cut starts at 0 and
        // the whole path is the name.
        string path = UIManager.PanelPath(E_UItype.Task);
        packer.Bundle(path.ToLowerInvariant()).Add(path[(path.IndexOf('/') + 1)..], Build(theme), path);
    }

    /// <summary>
    /// The sections are added from back to front, so the tips and the preview come after the tab
    /// areas and lie over them.
    /// </summary>
    public static Node Build(Theme theme)
    {
        var root = UiTree.Stretch(null, Name);
        root.Skin(theme, "background");
        Top(root, theme);
        RightMenu(root, theme);
        Growth(root, theme);
        Daily(root, theme);
        Challenge(root, theme);
        Tips(root, theme);
        PreView(root, theme);
        Templates(root, theme);
        // The screen script comes first: the UI manager takes the first screen script of the node as the screen.
        root.AddComponent<UITaskPanel>();
        root.AddComponent<TaskGrowthList>();
        root.AddComponent<TaskDailyList>();
        return root;
    }

    private static void Top(Node root, Theme theme)
    {
        // A strip 120 high centred at 480, so it ends exactly at the screen's top edge, 540, and
        // leaves the space below 420 to the areas.
        var top = UiTree.Rect(root, "_TopMenu", 1920, 120, 0, 480);
        KitUi.Icon(top, "_Button_Return", theme, "button_back", 96, -860, -10, raycast: true).AddComponent<ButtonPointer>();
        var title = KitUi.Panel(top, "Image_Title", theme, "window_header", 420, 84, -560, -10, raycast: false);
        KitUi.Icon(title, "Image_Icon", theme, "icon_trophy", 56, -150, 0);
        KitUi.Label(title, "Text_Title", "任务", theme.TitleSize - 4, theme.Text, bold: true);
    }

    private static void RightMenu(Node root, Theme theme)
    {
        // Spans x from 690 to 950, clear of the tab areas, which end at 620.
        var menu = UiTree.Rect(root, "_RightMenu", 260, 600, 820, 120);
        // Shared by the three toggles below, so that selecting one tab releases the others.
        var group = menu.AddComponent<ToggleGroup>();
        (string Name, string Label, string Icon, float Y)[] tabs =
        [
            ("_Button_Growth", "成长任务", "icon_star", 200), ("_Button_Daily", "每日任务", "icon_calendar", 50), ("_Button_Challenge", "挑战任务", "icon_zap", -100),
        ];
        foreach (var (name, label, icon, y) in tabs)
        {
            var tab = KitUi.Panel(menu, name, theme, "tab_off", 230, 126, 0, y);
            var select = UiTree.Stretch(tab, "Image_Select");
            var on = KitUi.Panel(select, "_Image", theme, "tab_on", 230, 126, raycast: false);
            // Hidden at first for all tabs; as the toggle's Checkmark it follows the tab's on
            // state from then on.
            on.Hidden();
            KitUi.Icon(tab, "Icon", theme, icon, 50, -66, 0);
            KitUi.Label(UiTree.Rect(tab, "Text", 150, 50, 30, 0), "Text", label, theme.BodySize, theme.Text, bold: true);
            KitUi.Icon(tab, "_Image_Red", theme, "red_dot", 30, 100, 50).Hidden();
            var toggle = tab.AddComponent<Toggle>();
            toggle.Checkmark = on.GetComponent<Image>();
            toggle.Group = group;
            // Set after the checkmark and the group, and without notifying listeners, so building
            // the window does not count as a tab press. Growth is the one that starts on, matching
            // the only area left visible.
            toggle.SetIsOnWithoutNotify(name == "_Button_Growth");
            tab.AddComponent<ButtonPointer>();
            // The rest of the loop body builds the lock cover, which only the daily tab has.
            if (name != "_Button_Daily") continue;
            // As large as the tab and added after its label and dot, so it covers them while
            // shown. It has a button of its own, so a press on the locked tab can be handled apart
            // from the toggle.
            var cover = KitUi.Panel(tab, "_Button_Lock", theme, "button_disabled", 230, 126);
            KitUi.Icon(cover, "Icon_Lock", theme, "icon_lock", 46, -70, 0);
            KitUi.Label(UiTree.Rect(cover, "Text", 150, 50, 30, 0), "Text", "每日任务", theme.BodySize, theme.TextMuted, bold: true);
            cover.AddComponent<ButtonPointer>();
            cover.Hidden();
        }
    }

    /// <summary>
    /// The common frame of the three tabs: x from -920 to 620 and y from -500 to 400, which stays
    /// below the top strip and left of the tab buttons.
    /// </summary>
    private static Node Area(Node root, string name) => UiTree.Rect(root, name, AreaWidth, 900, -150, -50);

    private static void Growth(Node root, Theme theme)
    {
        var growth = Area(root, "_Growth");
        // The card strip is 24 higher than a card, leaving 12 above and below. It covers y from
        // 244 to 436 in the area, just above the task list, which ends at 235.
        var level = UiTree.Rect(growth, "_ScrollView_Level", AreaWidth, CardHeight + 24, 0, 340);
        var view = Viewport(level);
        // The width starts at 0 because the size fitter below sets it from the cards.
        var cards = UiTree.Rect(view, "_LevelContent", 0, CardHeight);
        // Held at the left edge with a margin of 12, so the strip grows to the right as cards are
        // added.
        var rt = Anchor(cards, new Vector2(0, 0.5f), new Vector2(12, 0));
        var grid = cards.AddComponent<GridLayoutGroup>();
        (grid.CellSize, grid.Spacing, grid.Constraint, grid.ConstraintCount, grid.StartAxis) =
            (new Vector2(CardWidth, CardHeight), new Vector2(24, 0), GridConstraint.FixedRowCount, 1, GridAxis.Vertical);
        // Without this the content would stay 0 wide and there would be nothing to scroll. Ten
        // cards, for example, need 10 * 280 + 9 * 24 = 3016.
        cards.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var scroll = level.AddComponent<ScrollRect>();
        (scroll.Content, scroll.Viewport, scroll.Vertical) = (rt, view.GetComponent<RectTransform>(), false);
        // Works on the same content as the ScrollRect, but is given the outer strip as its view
        // instead of the masked Viewport stretched inside it.
        var to = level.AddComponent<ScrollToItem>();
        (to.m_type, to.m_content, to.m_view) = (ScrollLayoutType.Horizontal, rt, level.GetComponent<RectTransform>());

        var list = KitUi.Panel(growth, "Image_ListBG", theme, "panel", AreaWidth, 660, 0, -95, raycast: false);
        list.GetComponent<Image>()!.Color = Color.White.WithAlpha(0.6f);
        // 20 lower than the panel behind it and on the same centre, so rows are clipped 10 inside
        // the panel's top and bottom edges.
        Rows(growth, "_ScrollView_Tasks", "_TasksContent", 640, -95);
        // Same size and place as the list panel and added after the rows, so it lies over the
        // tasks but leaves the level cards above free.
        var blocking = UiTree.Rect(growth, "_Blocking", AreaWidth, 660, 0, -95).Picture(theme.PanelDark.WithAlpha(0.72f));
        KitUi.Icon(blocking, "Image_Lock", theme, "icon_lock", 110, 0, 40);
        Text(blocking, "Text_Lock", 800, 60, 0, -50, theme.BodySize + 2, theme.TextMuted, UiAlignment.MiddleCenter, bold: true).Content = "达到等级后开启";
        blocking.Hidden();
    }

    private static void Daily(Node root, Theme theme)
    {
        var daily = Area(root, "_Daily");
        // Two bands of 132 at 70 and -70 leave a gap of 8 between them, and the 280 high block
        // ends 15 above the task list.
        var activity = UiTree.Rect(daily, "Activity_Content", AreaWidth, 280, 0, 300);
        Points(activity, "Image_BG2", "Image_Day", "_Text_dayValue", "_DayReward", "今日活跃", theme, 70, theme.Accent);
        Points(activity, "Image_BG1", "Image_Week", "_Text_weekValue", "_WeekReward", "本周活跃", theme, -70, theme.Gold);
        var list = KitUi.Panel(daily, "Image_ListBG", theme, "panel", AreaWidth, 590, 0, -150, raycast: false);
        list.GetComponent<Image>()!.Color = Color.White.WithAlpha(0.6f);
        Rows(daily, "_ScrollView_Tasks", "_Content", 570, -150);
        // Hidden to match the tabs, where growth starts selected.
        daily.Hidden();
    }

    /// <summary>A points band: the caption and total on the left, the boxes along a track beside them.</summary>
    private static void Points(Node parent, string name, string box, string value, string rewards, string caption, Theme theme, float y, Color colour)
    {
        // Day and week use this same band and differ only in node names, caption, height and
        // colour, so a change here moves both.
        var band = KitUi.Panel(parent, name, theme, "panel", AreaWidth, 132, 0, y);
        var head = KitUi.Panel(band, box, theme, "cell", 260, 108, -620, 0, raycast: false);
        KitUi.Icon(head, "Image_Sun", theme, "task_sun", 44, -90, 22);
        Text(head, "Text_Caption", 160, 40, 20, 24, theme.CaptionSize, theme.TextMuted, UiAlignment.MiddleLeft).Content = caption;
        // The component is kept because its text is a placeholder, "0", set on the next line.
        var total = Text(head, value, 220, 56, 0, -20, theme.TitleSize, colour, UiAlignment.MiddleCenter, bold: true);
        total.Content = "0";
        KitUi.Panel(band, "Image_Track", theme, "bar_track", 1120, 18, 150, 0, raycast: false);
        // Centred on the same x as the track, 150, and added after it, so the boxes sit on top of
        // the line.
        var boxes = UiTree.Rect(band, rewards, 1160, 130, 150, 0);
        // With child control off the boxes keep their own size of 130. Five of them take 5 * 130 +
        // 4 * 120 = 1130, which fits the 1160 given; a sixth would not.
        var line = boxes.AddComponent<HorizontalLayoutGroup>();
        (line.Spacing, line.ChildControlHeight, line.ChildControlWidth, line.ChildAlignment) = (120, false, false, UiAlignment.MiddleCenter);
    }

    /// <summary>
    /// Builds the vertical list used by both the growth and the daily tab; the caller's content
    /// name is the node the rows belong under.
    /// </summary>
    private static void Rows(Node parent, string name, string content, float height, float y)
    {
        var scroll = UiTree.Rect(parent, name, RowWidth + 20, height, 0, y);
        var view = Viewport(scroll);
        var rows = UiTree.Rect(view, content, RowWidth, 0);
        // Anchors and pivot are all at the top centre, so the list hangs 10 below the viewport's
        // top and grows downwards.
        var rt = rows.GetComponent<RectTransform>()!;
        (rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition) = (new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -10));
        // Rows keep their own size, since child control is off; only the spacing of 14 and the
        // position come from the layout.
        var column = rows.AddComponent<VerticalLayoutGroup>();
        (column.Spacing, column.ChildControlHeight, column.ChildControlWidth, column.ChildAlignment) = (14, false, false, UiAlignment.UpperCenter);
        // Replaces the starting height of 0 with the height of the rows. Five rows need 5 * 150 +
        // 4 * 14 = 806, more than the 640 of the growth list, so they scroll.
        rows.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scrolling = scroll.AddComponent<ScrollRect>();
        (scrolling.Content, scrolling.Viewport, scrolling.Horizontal) = (rt, view.GetComponent<RectTransform>(), false);
    }

    /// <summary>
    /// The clipping window of a scroll view. The almost clear picture gives the mask its shape and
    /// takes the pointer, so that a drag can also begin in the gaps between items.
    /// </summary>
    private static Node Viewport(Node scroll)
    {
        var view = UiTree.Stretch(scroll, "Viewport");
        view.AddComponent<Mask>();
        view.Picture(Color.White.WithAlpha(0.01f), raycast: true);
        return view;
    }

    /// <summary>
    /// Puts both anchors and the pivot on one point, so the node keeps a fixed size and grows away
    /// from that point. With (0, 0.5) and (12, 0) its left edge stays 12 inside the parent. This
    /// replaces the position given when the node was made.
    /// </summary>
    private static RectTransform Anchor(Node node, Vector2 at, Vector2 position)
    {
        var rt = node.GetComponent<RectTransform>()!;
        (rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition) = (at, at, at, position);
        return rt;
    }

    /// <summary>
    /// Only a fixed notice on a card, with no list or script of its own, hidden until the tab is
    /// chosen.
    /// </summary>
    private static void Challenge(Node root, Theme theme)
    {
        var challenge = Area(root, "_Challenge");
        var card = KitUi.Window(challenge, "Image_Card", theme, 900, 460, 0, 40, title: "挑战任务");
        KitUi.Icon(card, "Image_Icon", theme, "icon_trophy", 140, 0, 10).GetComponent<Image>()!.Color = theme.Gold;
        Text(card, "Text_Soon", 760, 60, 0, -130, theme.BodySize + 2, theme.TextMuted, UiAlignment.MiddleCenter).Content = "更多挑战即将开放,敬请期待";
        challenge.Hidden();
    }

    private static void Tips(Node root, Theme theme)
    {
        var tips = UiTree.Stretch(root, "_Tips");
        // Covers the whole screen and is the button of this pop-up. The card above it does not
        // take the pointer, so a press on the card reaches this layer as well.
        UiTree.Stretch(tips, "_HideBlocking").Picture(new Color(0.03f, 0.02f, 0.08f, 0.6f)).AddComponent<ButtonPointer>();
        var card = KitUi.Panel(tips, "Image_Card", theme, "tip", 720, 120, 0, 0, raycast: false);
        // No text is set here; the label is empty until something fills it in.
        Text(card, "_Text_Unlock", 660, 100, 0, 0, theme.BodySize, theme.Text, UiAlignment.MiddleCenter);
        tips.Hidden();
    }

    private static void PreView(Node root, Theme theme)
    {
        // The dark picture is on the pop-up's own node, so hiding that node removes the shade and
        // the window together.
        var preview = UiTree.Stretch(root, "_PreView").Picture(new Color(0.03f, 0.02f, 0.08f, 0.72f));
        var main = KitUi.Window(preview, "MainUI", theme, 960, 460, 0, 0, title: "奖励预览");
        // The window's half size is 480 by 230, so a button of 72 centred at (440, 190) stays 4
        // inside the top right corner.
        KitUi.Icon(main, "_Button_Close", theme, "button_close", 72, 440, 190, raycast: true).AddComponent<ButtonPointer>();
        var scroll = UiTree.Rect(main, "ScrollView_Pre", 860, 220, 0, -40);
        var view = Viewport(scroll);
        // As wide as the scroll area, with the cells centred. There is no ScrollRect on this
        // strip, so it clips its cells but does not move them.
        var cells = UiTree.Rect(view, "_Content", 860, 200);
        var line = cells.AddComponent<HorizontalLayoutGroup>();
        (line.Spacing, line.ChildControlHeight, line.ChildControlWidth, line.ChildAlignment) = (24, false, false, UiAlignment.MiddleCenter);
        preview.Hidden();
    }

    private static void Templates(Node root, Theme theme)
    {
        // Hiding this one parent hides the templates under it. They are not hidden themselves, so
        // a copy placed under a visible parent shows without being switched on.
        var templates = UiTree.Rect(root, "_Templates", 0, 0);
        LevelCard(templates, theme);
        GrowthRow(templates, theme);
        DailyRow(templates, theme);
        Box(templates, theme);
        BagCellTemplates.SimpleItem(templates, "BagSimpleItem", theme);
        templates.Hidden();
    }

    /// <summary>A level card: "Lv." and the level, the group's caption, the padlock, the unlock cover, the selection, dot and complete mark.</summary>
    private static void LevelCard(Node parent, Theme theme)
    {
        var card = KitUi.Panel(parent, "TaskLevelItem", theme, "cell", CardWidth, CardHeight);
        // The selection frame, exactly the card's size and hidden until the card is chosen.
        KitUi.Panel(card, "_Image_Mask", theme, "cell_selected", CardWidth, CardHeight, raycast: false).Hidden();
        Text(card, "Text_Lv", 80, 50, -70, 30, theme.BodySize, theme.TextMuted, UiAlignment.MiddleRight, bold: true).Content = "Lv.";
        var level = Text(card, "_Text_Level", 110, 80, 20, 30, theme.TitleSize + 12, theme.Text, UiAlignment.MiddleLeft, bold: true);
        level.Node.AddComponent<Outline>().EffectDistance = new Vector2(2, -2);
        Text(card, "_Text_Content", CardWidth - 30, 44, 0, -44, theme.BodySize, theme.Text, UiAlignment.MiddleCenter, bold: true);
        // Offsets are taken from the card's half size, here 106 and 52, so the padlock keeps to
        // the upper right corner if the card is resized.
        KitUi.Icon(card, "_Image_lock", theme, "icon_lock", 44, CardWidth / 2 - 34, CardHeight / 2 - 32);
        KitUi.Icon(card, "_Image_Complete", theme, "task_stamp", 96, CardWidth / 2 - 54, -10).Hidden();
        // The unlock cover: a stretched node holding a dark picture, a padlock and the caption.
        // Added after the level and the text, it dims them while shown.
        var open = UiTree.Stretch(card, "_Image_Open");
        var bg = UiTree.Stretch(open, "_Image_bglock").Picture(theme.PanelDark.WithAlpha(0.78f), raycast: false);
        KitUi.Icon(bg, "_Image_suo", theme, "icon_lock", 54, 0, 20);
        Text(bg, "_Text_lock", CardWidth - 20, 44, 0, -40, theme.BodySize, theme.Gold, UiAlignment.MiddleCenter, bold: true).Content = "点击解锁";
        open.Hidden();
        var effect = UiTree.Rect(card, "_Image_ClickEffect", CardWidth, CardHeight);
        KitUi.Icon(effect, "ef_taskfinish_click", theme, "glow", 260).GetComponent<Image>()!.Color = theme.Gold.WithAlpha(0.8f);
        // Only the glow is hidden, while its holder stays active, so the effect is switched on
        // through the child.
        effect.Find("ef_taskfinish_click")!.Hidden();
        // Added after the cover and the effect so that the dot stays on top of both, 18 inside the
        // upper left corner.
        KitUi.Icon(card, "_Image_Red", theme, "red_dot", 30, -CardWidth / 2 + 18, CardHeight / 2 - 18).Hidden();
        card.AddComponent<ButtonPointer>();
        card.AddComponent<TaskLevelItem>();
    }

    /// <summary>The reward slot of a row: the frame by rarity, the icon and the count.</summary>
    private static void Reward(Node row, string frame, string icon, string count, float x, float size, Theme theme)
    {
        // The icon is 24 smaller than the frame, a margin of 12 all round: 92 in the growth row's
        // 116 slot and 76 in the daily cell of 100. No picture is set on the icon here.
        KitUi.Panel(row, frame, theme, "frame_3", size, size, x, 0, raycast: false);
        UiTree.Rect(row, icon, size - 24, size - 24, x, 0).AddComponent<Image>().RaycastTarget = false;
        // The count sits in the frame's lower right corner, inside its edge, however many digits it has.
        Text(row, count, size - 28, 30, x - 2, -size / 2 + 18, theme.CaptionSize, theme.Text, UiAlignment.MiddleRight, bold: true);
    }

    /// <summary>
    /// The track is 6 larger than the fill both ways, which leaves a border of 3 on each side.
    /// </summary>
    private static void Bar(Node row, string track, string fill, float width, float x, float y, Theme theme)
    {
        var bar = KitUi.Panel(row, track, theme, "bar_track", width + 6, 17, x, y, raycast: false);
        var value = UiTree.Rect(bar, fill, width, 11);
        // Held at the left, 3 inside the track, so a change of the fill's width moves only its
        // right end.
        Anchor(value, new Vector2(0, 0.5f), new Vector2(3, 0));
        var image = value.Skin(theme, "bar_pink", raycast: false);
        // Set after Skin so that it has the last word on how the picture is drawn: stretched as a
        // whole, whatever type the skin chose.
        image.Type = ImageType.Simple;
    }

    /// <summary>
    /// Claim, go and done stand on the same spot, x = 610 in the row, and none is hidden here, so a
    /// row's state shows by which of them is active. The claim button's name is passed in because
    /// the two kinds of row spell it differently.
    /// </summary>
    private static void StateButtons(Node row, string claim, Theme theme)
    {
        KitUi.Button(row, claim, theme, KitButtonStyle.Primary, "领取", 200, 80, RowWidth / 2 - 130, 0).AddComponent<ButtonPointer>();
        KitUi.Button(row, "_Button_Goto", theme, KitButtonStyle.Secondary, "前往", 200, 80, RowWidth / 2 - 130, 0).AddComponent<ButtonPointer>();
        var done = UiTree.Rect(row, "_Complete", 200, 120, RowWidth / 2 - 130, 0);
        KitUi.Icon(done, "Image_Stamp", theme, "task_stamp", 112);
        Text(done, "Text", 200, 40, 0, 0, theme.BodySize, theme.Success, UiAlignment.MiddleCenter, bold: true).Content = "已完成";
    }

    private static void GrowthRow(Node parent, Theme theme)
    {
        var row = KitUi.Panel(parent, "TaskGrowthItem", theme, "cell", RowWidth, RowHeight);
        // The slot's centre is at -660 and it ends at -602, which leaves a gap of 52 before the
        // title that starts at -550.
        Reward(row, "_Image_Quility", "_Image_Icon", "_Text_ItemNumber", -RowWidth / 2 + 80, 116, theme);
        Text(row, "_Text_Title", 560, 48, -270, 36, theme.BodySize + 4, theme.Text, UiAlignment.MiddleLeft, bold: true);
        Text(row, "_Text_Description", 560, 40, -270, -4, theme.BodySize - 2, theme.TextMuted, UiAlignment.MiddleLeft);
        // The width comes from the row's script, so the drawn bar and the code that knows its full
        // length use one number.
        Bar(row, "_Image_Progress", "_Image_ProgressValue", TaskGrowthItem.BarWidth, -273, -44, theme);
        Text(row, "_Text_Number", 160, 40, 100, -44, theme.BodySize - 2, theme.Cyan, UiAlignment.MiddleLeft, bold: true).Content = "0/1";
        StateButtons(row, "_Button_GetRewaed", theme);
        row.AddComponent<TaskGrowthItem>();
    }

    private static void DailyRow(Node parent, Theme theme)
    {
        // Same height and text rows as the growth row, but the title is narrower, 440 instead of
        // 560, to make room for the reward strip.
        var row = KitUi.Panel(parent, "TaskDailyItem", theme, "cell", RowWidth, RowHeight);
        var sun = KitUi.Panel(row, "Sun", theme, "badge", 110, 110, -RowWidth / 2 + 76, 0, raycast: false);
        KitUi.Icon(sun, "Image_Sun", theme, "task_sun", 52, 0, 16);
        Text(sun, "_SunText", 100, 36, 0, -30, theme.BodySize, theme.Gold, UiAlignment.MiddleCenter, bold: true).Content = "0";
        Text(row, "_Text_Title", 440, 48, -355, 36, theme.BodySize + 4, theme.Text, UiAlignment.MiddleLeft, bold: true);
        Text(row, "_Text_Description", 440, 40, -355, -4, theme.BodySize - 2, theme.TextMuted, UiAlignment.MiddleLeft);
        Bar(row, "Image_Progress", "_Image_Value", TaskDailyItem.BarWidth, -352, -44, theme);
        Text(row, "_Text_Number", 140, 40, -55, -44, theme.BodySize - 2, theme.Cyan, UiAlignment.MiddleLeft, bold: true).Content = "0/1";
        // Covers x from -10 to 410, between the progress number, which ends at 15 on a lower line,
        // and the buttons, which start at 510.
        var strip = UiTree.Rect(row, "_ScrollView_Reward", 420, 120, 200, 0);
        // A plain stretched node, without the mask and picture that the Viewport method adds.
        var view = UiTree.Stretch(strip, "Viewport");
        var cells = UiTree.Rect(view, "_Content", 420, 110);
        // Cells of 100 with gaps of 16 are lined up from the left: three take 332 of the 420, and
        // four would need 448.
        var line = cells.AddComponent<HorizontalLayoutGroup>();
        (line.Spacing, line.ChildControlHeight, line.ChildControlWidth, line.ChildAlignment) = (16, false, false, UiAlignment.MiddleLeft);
        // The pattern for one reward cell. It hangs on the row and not in _Content, so the layout
        // group does not count it, and it stays hidden.
        var cell = UiTree.Rect(row, "_RewardItem", 100, 100);
        Reward(cell, "_Image_Quility", "_Image_Icon", "_Text_Value", 0, 100, theme);
        cell.AddComponent<TaskDailyRewardItem>();
        cell.Hidden();
        StateButtons(row, "_Button_GetReward", theme);
        row.AddComponent<TaskDailyItem>();
    }

    /// <summary>An activity box: its chest, the glow while claimable and the points it needs.</summary>
    private static void Box(Node parent, Theme theme)
    {
        // The nearly clear picture makes the whole 130 square pressable, not just the chest's
        // outline.
        var box = UiTree.Rect(parent, "TaskActivityItem", 130, 130).Picture(Color.White.WithAlpha(0.01f));
        // Added before the chest so that it shines from behind, and 170 wide so that it reaches
        // past the box's edges.
        var glow = KitUi.Icon(box, "_EffectPre", theme, "glow", 170, 0, 8);
        glow.GetComponent<Image>()!.Color = theme.Gold.WithAlpha(0.85f);
        glow.Hidden();
        var icon = UiTree.Rect(box, "_Image_Icon", 118, 104, 0, 10).Skin(theme, "chest_pink", raycast: false);
        // The chest's picture keeps its proportions inside the 118 by 104 space instead of being
        // stretched to fill it.
        icon.PreserveAspect = true;
        KitUi.Panel(box, "Image_Value", theme, "badge", 76, 34, 0, -52, raycast: false);
        Text(box, "_Text_Value", 76, 34, 0, -52, theme.CaptionSize, theme.Text, UiAlignment.MiddleCenter, bold: true).Content = "0";
        box.AddComponent<ButtonPointer>();
        box.AddComponent<TaskActivityItem>();
    }

    /// <summary>
    /// Labels do not take the pointer, so a press on a caption goes to the panel or button beneath
    /// it. The component is returned so that callers can set the text or, through its node, add an
    /// outline.
    /// </summary>
    private static Text Text(Node parent, string name, float width, float height, float x, float y, int size, Color colour, UiAlignment alignment, bool bold = false)
    {
        var text = UiTree.Rect(parent, name, width, height, x, y).AddComponent<Text>();
        (text.FontSize, text.Color, text.Alignment, text.RaycastTarget) = (size, colour, alignment, false);
        if (bold) KitUi.Bold(text);
        return text;
    }
}
