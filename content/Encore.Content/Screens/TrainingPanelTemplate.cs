/*
 * Builds the training screen as a node tree and packs it under the panel's path. Build makes the
 * root and header, then has Content add the time, points and bar, MainUi the tab and task lists,
 * and PreView the reward window over them. The tab, task row and box templates go under one hidden
 * node, together with a bag cell from BagCellTemplates. List and Text are the shared makers, and
 * the size constants tie separate helpers together: the tab column's backing and its list, for
 * instance, are placed by different methods and must agree.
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
/// The novice training ("uiPanel/trainingpanel"): the back button, the time left, the points with the bar and its
/// boxes ("ContenImage/TopImage/..."), the day tabs ("MainUI/ScrollView_Day") beside the day's tasks
/// ("MainUI/ScrollView_Task"), the box preview ("_PreView") and, hidden under "_Templates", the tab, row, box and
/// preview cell templates.
/// </summary>
public static class TrainingPanelTemplate
{
    public const string Name = "TrainingPanel";
    /// <summary>
    /// TabHeight * 7 = 784 is the height of both the tab list and its backing, so seven tabs fill
    /// them exactly. BarLength is the full width of the fill and the origin of the boxes, so the
    /// two stay in step.
    /// </summary>
    public const float TabWidth = 204, TabHeight = 112, RowWidth = 1440, RowHeight = 140, BarLength = 1200;

    /// <summary>
    /// The lower-cased path names the bundle; the asset takes the part after the first slash, so
    /// "a/B" is stored as "B" in bundle "a/b".
    /// </summary>
    public static void Add(BundlePacker packer, Theme theme)
    {
        string path = UIManager.PanelPath(E_UItype.Training);
        packer.Bundle(path.ToLowerInvariant()).Add(path[(path.IndexOf('/') + 1)..], Build(theme), path);
    }

    public static Node Build(Theme theme)
    {
        var root = UiTree.Stretch(null, Name);
        root.Skin(theme, "background");
        // Attached while the root has no children yet, so the component cannot look up its nodes
        // at the moment it is added.
        root.AddComponent<UITrainingPanel>();
        var top = UiTree.Rect(root, "Top", 1920, 120, 0, 480);
        KitUi.Icon(top, "_Button_Back", theme, "button_back", 96, -860, -10, raycast: true).AddComponent<ButtonPointer>();
        var title = KitUi.Panel(top, "Image_Title", theme, "window_header", 420, 84, -560, -10, raycast: false);
        KitUi.Icon(title, "Image_Icon", theme, "icon_star", 56, -150, 0);
        KitUi.Label(title, "Text_Title", "新手训练", theme.TitleSize - 4, theme.Text, bold: true);
        Content(root, theme);
        MainUi(root, theme);
        PreView(root, theme);
        // A node without size that is hidden as a whole at the end. The templates built here keep
        // their own active flag, so a clone placed under a visible parent shows without being
        // switched on.
        var templates = UiTree.Rect(root, "_Templates", 0, 0);
        DayTab(templates, theme);
        TaskRow(templates, theme);
        Box(templates, theme);
        BagCellTemplates.SimpleItem(templates, "BagSimpleItem", theme);
        templates.Hidden();
        return root;
    }

    private static void Content(Node root, Theme theme)
    {
        var content = UiTree.Stretch(root, "ContenImage");
        var image = UiTree.Stretch(content, "TopImage");
        var time = KitUi.Panel(image, "ContentTopRightTopBg", theme, "badge", 420, 64, 640, 470, raycast: false);
        Text(time, "_Text_LastTime", 400, 56, 0, 0, theme.BodySize, theme.Gold, UiAlignment.MiddleCenter, bold: true);
        var score = KitUi.Panel(image, "AllScore", theme, "cell", 220, 150, -790, 320, raycast: false);
        Text(score, "Text_Caption", 200, 40, 0, 40, theme.CaptionSize, theme.TextMuted, UiAlignment.MiddleCenter).Content = "训练积分";
        Text(score, "_Text_Value", 200, 70, 0, -16, theme.TitleSize + 6, theme.Gold, UiAlignment.MiddleCenter, bold: true).Content = "0";
        var band = KitUi.Panel(image, "ContentTopMidd_Prefab", theme, "panel", 1500, 170, 110, 320, raycast: false);
        // The track is 8 longer and 8 taller than the full fill of 1200 by 11, which leaves a rim
        // of 4 all round.
        var track = KitUi.Panel(band, "Image_Progress", theme, "bar_track", BarLength + 8, 19, 0, -20, raycast: false);
        // Starts at width 0 and is pinned by its left edge, 4 inside the track, so setting the
        // width grows it rightwards: half the points is a width of 600.
        var fill = UiTree.Rect(track, "_Image_Value", 0, 11);
        Left(fill, new Vector2(4, 0));
        fill.Skin(theme, "bar_gold", raycast: false).Type = ImageType.Simple;
        // A point at x -600 in the band, where the fill begins. Children can therefore use bar
        // lengths as x: a box at 600 stands above the middle of the bar.
        UiTree.Rect(band, "_BoxParent", 0, 0, -BarLength / 2, 10);
        var column = KitUi.Panel(content, "_LeftImageBG", theme, "panel", TabWidth, TabHeight * 7, -790, 250, raycast: false);
        var rt = column.GetComponent<RectTransform>()!;
        // With the pivot at the top, y 250 becomes the column's top edge and it reaches down to
        // -534. Changing its height then moves only the bottom edge.
        rt.Pivot = new Vector2(0.5f, 1f);
    }

    /// <summary>
    /// Pins a node's left middle to its parent's left middle, so the offset counts from that edge
    /// and a change of width leaves the left side in place.
    /// </summary>
    private static void Left(Node node, Vector2 at)
    {
        var rt = node.GetComponent<RectTransform>()!;
        (rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition) = (new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), at);
    }

    private static void MainUi(Node root, Theme theme)
    {
        var main = UiTree.Stretch(root, "MainUI");
        // This list keeps its centre pivot, so half the height is taken off: 250 - 392 = -142 is
        // the middle of the same 250 to -534 span as the backing column. Change both together.
        List(main, "ScrollView_Day", TabWidth, TabHeight * 7, -790, 250 - TabHeight * 3.5f, 0);
        var tasks = KitUi.Panel(main, "Image_TaskBG", theme, "panel", RowWidth + 40, 790, 120, -170, raycast: false);
        tasks.GetComponent<Image>()!.Color = Color.White.WithAlpha(0.6f);
        List(main, "ScrollView_Task", RowWidth + 20, 770, 120, -170, 12);
    }

    /// <summary>
    /// Makes a vertical scrolling list: a masked viewport, a column that grows with its rows, and a
    /// ScrollRect joining them. Rows are expected under "_Content".
    /// </summary>
    private static void List(Node parent, string name, float width, float height, float x, float y, float spacing)
    {
        var scroll = UiTree.Rect(parent, name, width, height, x, y);
        var view = UiTree.Stretch(scroll, "Viewport");
        view.AddComponent<Mask>();
        view.Picture(Color.White.WithAlpha(0.01f), raycast: true);
        var rows = UiTree.Rect(view, "_Content", width - 10, 0);
        // The column hangs from the top. Spacing 0 also drops the inset of 8, as seven tabs need
        // the full 784. In the task list five rows take 8 + 5 * 140 + 4 * 12 = 756 of 770, so the
        // sixth makes it scroll.
        var rt = rows.GetComponent<RectTransform>()!;
        (rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition) = (new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, spacing == 0 ? 0 : -8));
        var column = rows.AddComponent<VerticalLayoutGroup>();
        (column.Spacing, column.ChildControlHeight, column.ChildControlWidth, column.ChildAlignment) = (spacing, false, false, UiAlignment.UpperCenter);
        rows.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scrolling = scroll.AddComponent<ScrollRect>();
        (scrolling.Content, scrolling.Viewport, scrolling.Horizontal) = (rt, view.GetComponent<RectTransform>(), false);
    }

    private static void PreView(Node root, Theme theme)
    {
        // Fills the screen behind the window and is made after the lists, so it darkens them while
        // the preview is open.
        var preview = UiTree.Stretch(root, "_PreView").Picture(new Color(0.03f, 0.02f, 0.08f, 0.72f));
        var main = KitUi.Window(preview, "MainUI", theme, 960, 460, 0, 0, title: "奖励预览");
        KitUi.Icon(main, "_Button_Close", theme, "button_close", 72, 440, 190, raycast: true).AddComponent<ButtonPointer>();
        var scroll = UiTree.Rect(main, "ScrollView_Pre", 860, 220, 0, -40);
        var view = UiTree.Stretch(scroll, "Viewport");
        view.AddComponent<Mask>();
        view.Picture(Color.White.WithAlpha(0.01f), raycast: true);
        // Unlike the lists, this content has a fixed size and gets no ScrollRect: the cells are
        // centred in a line, and the mask clips whatever passes 860.
        var cells = UiTree.Rect(view, "_Content", 860, 200);
        var line = cells.AddComponent<HorizontalLayoutGroup>();
        (line.Spacing, line.ChildControlHeight, line.ChildControlWidth, line.ChildAlignment) = (24, false, false, UiAlignment.MiddleCenter);
        preview.Hidden();
    }

    private static void DayTab(Node parent, Theme theme)
    {
        // The nearly clear picture gives the tab a pressable area over its full size, even while
        // the check mark is hidden.
        var tab = UiTree.Rect(parent, "TrainingDayItem", TabWidth, TabHeight).Picture(Color.White.WithAlpha(0.01f));
        KitUi.Panel(tab, "_Checkmark", theme, "tab_on", TabWidth - 12, TabHeight - 12, raycast: false).Hidden();
        var content = UiTree.Stretch(tab, "Content");
        Text(content, "_Label", TabWidth - 20, 50, 0, 0, theme.BodySize + 2, theme.TextMuted, UiAlignment.MiddleCenter, bold: true).Content = "第一天";
        KitUi.Icon(content, "_Image_Lock", theme, "icon_lock", 36, -70, 0);
        KitUi.Icon(tab, "_Image_Red", theme, "red_dot", 28, TabWidth / 2 - 22, TabHeight / 2 - 22).Hidden();
        tab.AddComponent<ButtonPointer>();
        // The label starts in the same muted colour as m_Normalcolor and the check mark starts
        // hidden, so a new tab has the unselected look.
        var item = tab.AddComponent<TrainingDayItem>();
        (item.m_Labelcolor, item.m_Normalcolor) = (theme.Text, theme.TextMuted);
    }

    private static void TaskRow(Node parent, Theme theme)
    {
        var row = KitUi.Panel(parent, "TrainingTaskItem", theme, "cell", RowWidth, RowHeight, raycast: false);
        var reward = UiTree.Rect(row, "_RewardItem", 110, 110, -RowWidth / 2 + 80, 0).Picture(Color.White.WithAlpha(0.01f));
        reward.AddComponent<ButtonPointer>();
        // Both pictures ignore raycasts, so a press on the reward reaches the ButtonPointer on the
        // node that holds them.
        UiTree.Rect(reward, "_Image_Quility", 110, 110).AddComponent<Image>().RaycastTarget = false;
        UiTree.Rect(reward, "_Image_Icon", 84, 84).AddComponent<Image>().RaycastTarget = false;
        Text(reward, "_TextRewardNum", 100, 30, 2, -38, theme.CaptionSize, theme.Text, UiAlignment.MiddleRight, bold: true);
        Text(row, "_Text_Discription", 640, 50, -230, 22, theme.BodySize + 2, theme.Text, UiAlignment.MiddleLeft, bold: true);
        Text(row, "_Text_Numer", 300, 40, -400, -30, theme.BodySize - 2, theme.Cyan, UiAlignment.MiddleLeft, bold: true).Content = "0/1";
        var score = KitUi.Panel(row, "Score", theme, "badge", 130, 50, 200, 0, raycast: false);
        KitUi.Icon(score, "Image_Sun", theme, "task_sun", 36, -40, 0);
        Text(score, "_TextScore", 80, 44, 18, 0, theme.BodySize, theme.Gold, UiAlignment.MiddleCenter, bold: true);
        // The claim button, the go button and the "_Complete" stamp share the slot at x 590, so a
        // row should have only one of them active at a time.
        KitUi.Button(row, "_Button_GetReward", theme, KitButtonStyle.Primary, "领取", 200, 80, RowWidth / 2 - 130, 0).AddComponent<ButtonPointer>();
        KitUi.Button(row, "_Button_Goto", theme, KitButtonStyle.Secondary, "前往", 200, 80, RowWidth / 2 - 130, 0).AddComponent<ButtonPointer>();
        var done = UiTree.Rect(row, "_Complete", 200, 120, RowWidth / 2 - 130, 0);
        KitUi.Icon(done, "Image_Stamp", theme, "task_stamp", 112);
        Text(done, "Text", 200, 40, 0, 0, theme.BodySize, theme.Success, UiAlignment.MiddleCenter, bold: true).Content = "已完成";
        row.AddComponent<TrainingTaskItem>();
    }

    private static void Box(Node parent, Theme theme)
    {
        var box = UiTree.Rect(parent, "TrainingActivityItem", 120, 120).Picture(Color.White.WithAlpha(0.01f));
        // At 160 the glow reaches beyond the 120 box, and it is made before the chest so that it
        // shines from behind it.
        var glow = KitUi.Icon(box, "_Effect", theme, "glow", 160, 0, 10);
        glow.GetComponent<Image>()!.Color = theme.Gold.WithAlpha(0.85f);
        glow.Hidden();
        var icon = UiTree.Rect(box, "_Image_Icon", 104, 92, 0, 16).Skin(theme, "chest_cyan", raycast: false);
        icon.PreserveAspect = true;
        KitUi.Panel(box, "Image_Score", theme, "badge", 70, 30, 0, -44, raycast: false);
        // A child of the box, not of the badge, though it has the same place and size; it must
        // come after the badge to be drawn on top, and must be moved along with it.
        Text(box, "_TextScore", 70, 30, 0, -44, theme.CaptionSize, theme.Text, UiAlignment.MiddleCenter, bold: true);
        box.AddComponent<ButtonPointer>();
        box.AddComponent<TrainingActivityItem>();
    }

    /// <summary>
    /// Returns the component so callers can set Content in the same statement; without that the
    /// text keeps its default. The name matches the component type, but a call picks this method
    /// and a type argument picks the type.
    /// </summary>
    private static Text Text(Node parent, string name, float width, float height, float x, float y, int size, Color colour, UiAlignment alignment, bool bold = false)
    {
        var text = UiTree.Rect(parent, name, width, height, x, y).AddComponent<Text>();
        (text.FontSize, text.Color, text.Alignment, text.RaycastTarget) = (size, colour, alignment, false);
        if (bold) KitUi.Bold(text);
        return text;
    }
}
