/*
 * Builds the activity screen as a node tree in code and packs it as one asset. Add is the way in:
 * it calls Build, which makes the root and header and then passes the root to one method per
 * section. Tabs has to run before TabTemplate, because the toggle group it returns is assigned to
 * the tab template. The three dialog methods all start from Dialog, so they share one rectangle
 * and begin hidden. Day cells, reward boxes and rows are built once each as hidden templates,
 * while the scrolling containers stay empty; no live data is put in here.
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
/// The activity centre ("uiPanel/activitypanel"): the back button, the title, the column of activity tabs
/// ("_ScrollView_Label", cloned from "_Toggle_LabelPrefab") and its three dialogs: the monthly sign-in
/// ("_SignPanel": month digits, day grid, repair count, sign and repair buttons, the cumulative boxes), the
/// limited-time logins ("_LimitedPanel") and the online-time rewards ("_CumulativeOnlinePanel").
/// </summary>
public static class ActivityPanelTemplate
{
    public const string Name = "ActivityPanel";
    /// <summary>
    /// DialogWidth also sets the width of the scroll areas and reward rows through Rows and Row, so
    /// changing it moves their icons and buttons too. The sign-in dialog is the exception: its two
    /// windows are written as 1120 and 380 and have to be refitted by hand.
    /// </summary>
    public const float DialogWidth = 1520, DialogHeight = 880, DayWidth = 124, DayHeight = 150;

    public static void Add(BundlePacker packer, Theme theme)
    {
        // One path gives three values. With "uiPanel/activitypanel" the bundle is the lower-cased
        // "uipanel/activitypanel", the asset name is what follows the first slash,
        // "activitypanel", and the path itself is passed on unchanged. A path with no slash would
        // be used whole as the asset name, since IndexOf then returns -1 and the slice starts at
        // 0.
        string path = UIManager.PanelPath(E_UItype.Activity);
        packer.Bundle(path.ToLowerInvariant()).Add(path[(path.IndexOf('/') + 1)..], Build(theme), path);
    }

    public static Node Build(Theme theme)
    {
        var root = UiTree.Stretch(null, Name);
        root.Skin(theme, "background");
        // The screen script comes first: the UI manager takes the node's first screen script as the screen.
        root.AddComponent<UIActivityPanel>();
        KitUi.Icon(root, "_Button_Back", theme, "button_back", 96, -860, 470, raycast: true).AddComponent<ButtonPointer>();
        var title = KitUi.Panel(root, "TitleBackground2", theme, "window_header", 420, 84, -560, 470, raycast: false);
        KitUi.Icon(title, "Image_Icon", theme, "icon_gift", 56, -150, 0);
        KitUi.Label(title, "Text", "活动中心", theme.TitleSize - 4, theme.Text, bold: true);
        // The group lives on the scrolling content that Tabs creates, so it has to exist before
        // the template can refer to it.
        var group = Tabs(root, theme);
        TabTemplate(root, theme, group);
        Sign(root, theme);
        Limited(root, theme);
        Online(root, theme);
        return root;
    }

    private static ToggleGroup Tabs(Node root, Theme theme)
    {
        // The column is 300 wide around -790 and so ends at -640, while the dialogs start at 170 -
        // 760 = -590. That leaves a gap of 50; widening either side uses it up.
        var column = KitUi.Panel(root, "_ScrollView_Label", theme, "panel", 300, DialogHeight, -790, -50, raycast: false);
        var view = UiTree.Stretch(column, "Viewport");
        view.AddComponent<Mask>();
        // An almost invisible picture with raycast on gives the viewport a surface of its own, so
        // a touch between two tabs still lands on the list.
        view.Picture(Color.White.WithAlpha(0.01f), raycast: true);
        // The height starts at 0 because the fitter below sets it from the children: three tabs of
        // 110 with two gaps of 14 come to 358. Child control is off in the layout group, so each
        // tab keeps the size it was built with.
        var content = UiTree.Rect(view, "Content", 280, 0);
        // Anchors and pivot sit at the top centre so that the content grows downwards as tabs are
        // added. With a centred pivot it would grow both ways and push the first tabs above the
        // viewport. The -16 leaves a margin over the first tab.
        var rt = content.GetComponent<RectTransform>()!;
        (rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition) = (new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -16));
        var list = content.AddComponent<VerticalLayoutGroup>();
        (list.Spacing, list.ChildControlHeight, list.ChildControlWidth, list.ChildAlignment) = (14, false, false, UiAlignment.UpperCenter);
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = column.AddComponent<ScrollRect>();
        (scroll.Content, scroll.Viewport, scroll.Horizontal) = (rt, view.GetComponent<RectTransform>(), false);
        return content.AddComponent<ToggleGroup>();
    }

    private static void TabTemplate(Node root, Theme theme, ToggleGroup group)
    {
        var tab = KitUi.Panel(root, "_Toggle_LabelPrefab", theme, "tab_off", 260, 110);
        // Three stretched nodes are nested only to form the path "Background/Checkmark/Image"; the
        // innermost alone gets the skin. It is made before both labels, so it lies under their
        // text.
        var mark = UiTree.Stretch(UiTree.Stretch(UiTree.Stretch(tab, "Background"), "Checkmark"), "Image");
        mark.Skin(theme, "tab_on", raycast: false);
        // Two labels fill the same 230 by 60 place: a muted one and a slightly larger bold one for
        // the chosen look. Both get their text elsewhere, and a change to the place of one has to
        // be made to the other as well.
        var plain = UiTree.Rect(tab, "Label", 230, 60).AddComponent<UIText>();
        (plain.FontSize, plain.Color, plain.Alignment, plain.RaycastTarget, plain.IsLocalization) = (theme.BodySize + 2, theme.TextMuted, UiAlignment.MiddleCenter, false, false);
        var chosen = UiTree.Rect(tab, "_Text_H_Name", 230, 60).AddComponent<UIText>();
        (chosen.FontSize, chosen.Color, chosen.Alignment, chosen.RaycastTarget, chosen.IsLocalization) = (theme.BodySize + 4, theme.Text, UiAlignment.MiddleCenter, false, false);
        KitUi.Bold(chosen);
        KitUi.Icon(tab, "_Image_Red", theme, "red_dot", 30, 112, 38).Hidden();
        var toggle = tab.AddComponent<Toggle>();
        toggle.Group = group;
        // The template itself is hidden here, unlike the sign-in cells, where only their holder
        // is. A copy of this node therefore has to be switched on, while a copy of those cells
        // does not.
        tab.Hidden();
    }

    /// <summary>
    /// Every dialog gets the same size and place, so two shown together would cover each other. It
    /// is hidden before its children are added, and the callers go on building inside the hidden
    /// node.
    /// </summary>
    private static Node Dialog(Node root, string name) => UiTree.Rect(root, name, DialogWidth, DialogHeight, 170, -50).Hidden();

    // ---- the monthly sign-in ----

    private static void Sign(Node area, Theme theme)
    {
        var dialog = Dialog(area, "_SignPanel");
        // The board spans -760 to 360 and the right window 380 to 760, so together they fill the
        // dialog's 1520 with a gap of 20 between them.
        var board = KitUi.Window(dialog, "bg-02", theme, 1120, DialogHeight, -200, 0);
        // The two month digits are images 60 wide placed 60 apart, so they touch and read as one
        // number in front of the month caption. No picture is set on either here.
        var month = UiTree.Rect(board, "_Image_Month01", 60, 90, -470, 360).AddComponent<Image>();
        month.RaycastTarget = false;
        UiTree.Rect(board, "_Image_Month02", 60, 90, -410, 360).AddComponent<Image>().RaycastTarget = false;
        Text(board, "Text_Month", 200, 70, -250, 350, theme.TitleSize, theme.Text, UiAlignment.MiddleLeft, bold: true).Content = "月签到";
        Text(board, "Text_Hint", 520, 50, 250, 350, theme.CaptionSize, theme.TextMuted, UiAlignment.MiddleRight).Content = "每日签到领取奖励,漏签可补签";
        var scroll = UiTree.Rect(board, "ScrollView_Item", 1060, 640, 0, 10);
        var view = UiTree.Stretch(scroll, "Viewport");
        view.AddComponent<Mask>();
        view.Picture(Color.White.WithAlpha(0.01f), raycast: true);
        var days = UiTree.Rect(view, "Content", 1060, 0);
        var rt = days.GetComponent<RectTransform>()!;
        (rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition) = (new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero);
        // Eight columns of 124 with seven gaps of 8 take 1048 of the 1060 available. A wider day
        // cell or gap, or a ninth column, would run past the viewport and be cut off by its mask.
        var grid = days.AddComponent<GridLayoutGroup>();
        (grid.CellSize, grid.Spacing, grid.Constraint, grid.ConstraintCount) = (new Vector2(DayWidth, DayHeight), new Vector2(8, 10), GridConstraint.FixedColumnCount, 8);
        days.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scrolling = scroll.AddComponent<ScrollRect>();
        (scrolling.Content, scrolling.Viewport, scrolling.Horizontal) = (rt, view.GetComponent<RectTransform>(), false);
        var repair = KitUi.Panel(board, "Retroactive", theme, "badge", 330, 64, -340, -375, raycast: false);
        Text(repair, "Text_Caption", 230, 50, -40, 0, theme.BodySize - 2, theme.TextMuted, UiAlignment.MiddleLeft).Content = "可补签天数:";
        Text(repair, "Text_Retroactive", 80, 50, 110, 0, theme.BodySize + 4, theme.Gold, UiAlignment.MiddleCenter, bold: true).Content = "0";
        // The sign and repair buttons share exactly the same rectangle, as two states of one slot.
        // Neither is hidden here, so the choice between them is left to the running screen; move
        // or resize them together.
        KitUi.Button(board, "_Button_Sign", theme, KitButtonStyle.Primary, "签到", 260, 84, 380, -375).AddComponent<ButtonPointer>();
        KitUi.Button(board, "_Button_RepairSign", theme, KitButtonStyle.Secondary, "补签", 260, 84, 380, -375).AddComponent<ButtonPointer>();

        var right = KitUi.Window(dialog, "Right_Obj", theme, 380, DialogHeight, 570, 0, title: "累计签到");
        // This column has no scroll view: four boxes of 170 with three gaps of 12 need 716 of its
        // 740, and a fifth would need 898.
        var boxes = UiTree.Rect(right, "_SignAddContent", 340, 740, 0, -40);
        var column = boxes.AddComponent<VerticalLayoutGroup>();
        (column.Spacing, column.ChildControlHeight, column.ChildControlWidth, column.ChildAlignment) = (12, false, false, UiAlignment.UpperCenter);

        // Only the holder is hidden. The cells inside keep their own active state, so a copy
        // placed under the grid or the box column shows at once.
        var templates = UiTree.Rect(dialog, "_Templates", 0, 0);
        DayCell(templates, theme);
        BoxCell(templates, theme);
        templates.Hidden();
        dialog.AddComponent<UISignPanel>();
    }

    private static void DayCell(Node parent, Theme theme)
    {
        var cell = KitUi.Panel(parent, "SignItem", theme, "cell", DayWidth, DayHeight, raycast: false);
        var day = UiTree.Rect(cell, "Text_Day", DayWidth, 34, 0, 52).AddComponent<UIText>();
        (day.FontSize, day.Color, day.Alignment, day.RaycastTarget, day.IsLocalization) = (theme.CaptionSize, theme.TextMuted, UiAlignment.MiddleCenter, false, false);
        KitUi.Panel(cell, "Image_Frame", theme, "frame_3", 78, 78, 0, 2, raycast: false);
        var icon = UiTree.Rect(cell, "_Image_Item", 62, 62, 0, 2).AddComponent<Image>();
        (icon.RaycastTarget, icon.PreserveAspect) = (false, true);
        Text(cell, "Text_Num", DayWidth - 10, 32, 0, -52, theme.CaptionSize, theme.Text, UiAlignment.MiddleCenter, bold: true);
        // The touch area is a separate, nearly invisible square of 80 laid over the icon of 62,
        // whose own raycast is off. The signed veil added next also ignores touches, so the item
        // information can still be opened on a day already signed.
        var button = UiTree.Rect(cell, "_Button_ShowItemInfo", 80, 80, 0, 2).Picture(Color.White.WithAlpha(0.01f));
        button.AddComponent<ButtonPointer>();
        var signed = UiTree.Stretch(cell, "Image_IsHave").Picture(theme.PanelDark.WithAlpha(0.66f), raycast: false);
        KitUi.Icon(signed, "Image_Check", theme, "task_stamp", 96, 0, 0);
        signed.Hidden();
        // This badge sits at the same height as the item count and is a little larger, 116 by 34
        // against 114 by 32, so it covers the count while it is shown.
        var mark = KitUi.Panel(cell, "Image_CanReceive", theme, "badge", DayWidth - 8, 34, 0, -52, raycast: false);
        mark.GetComponent<Image>()!.Color = theme.Accent;
        KitUi.Label(mark, "Text", "今日签到", theme.CaptionSize - 2, theme.Text, bold: true);
        mark.Hidden();
        KitUi.Panel(cell, "Image_Double", theme, "badge", 50, 28, 34, 58, raycast: false).Hidden();
        cell.AddComponent<SignItem>();
    }

    private static void BoxCell(Node parent, Theme theme)
    {
        var box = KitUi.Panel(parent, "SignAddItem", theme, "cell", 330, 170, raycast: false);
        // The glow is created before the frame and the icon so that it lies behind them.
        var glow = KitUi.Icon(box, "ef_task_baoxiang", theme, "glow", 190, -80, 0);
        glow.GetComponent<Image>()!.Color = theme.Gold.WithAlpha(0.85f);
        glow.Hidden();
        KitUi.Panel(box, "Image_Frame", theme, "frame_4", 110, 110, -80, 0, raycast: false);
        // Here the icon takes the touch itself: its raycast is left on, and the button component
        // is added to the same node. Turning raycast off, as the day cell does for its icon, would
        // leave the box without a touch area.
        var icon = UiTree.Rect(box, "_Image_ItemIcon", 84, 84, -80, 0).AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.Node.AddComponent<ButtonPointer>();
        var count = KitUi.Panel(box, "Image_bg", theme, "badge", 80, 32, -80, -52, raycast: false);
        var number = UiTree.Rect(count, "Text_Num", 80, 32).AddComponent<UIText>();
        (number.FontSize, number.Color, number.Alignment, number.RaycastTarget, number.IsLocalization) = (theme.CaptionSize, theme.Text, UiAlignment.MiddleCenter, false, false);
        Text(box, "Text_Caption", 150, 40, 70, 30, theme.CaptionSize, theme.TextMuted, UiAlignment.MiddleCenter).Content = "累计签到";
        // The number is right-aligned and ends at x = 100, exactly where the left-aligned unit
        // label begins, so the two stay together whether the number has one digit or three.
        var days = UiTree.Rect(box, "Text_SignAdd", 100, 60, 50, -18).AddComponent<UIText>();
        (days.FontSize, days.Color, days.Alignment, days.RaycastTarget, days.IsLocalization) = (theme.TitleSize, theme.Gold, UiAlignment.MiddleRight, false, false);
        KitUi.Bold(days);
        Text(box, "Text_Days", 50, 60, 125, -18, theme.BodySize, theme.Gold, UiAlignment.MiddleLeft).Content = "天";
        UiTree.Stretch(box, "Mask").Picture(theme.PanelDark.WithAlpha(0.6f), raycast: false).Hidden();
        var claimed = KitUi.Icon(box, "Image_IsHave", theme, "task_stamp", 110, 80, 0);
        claimed.Hidden();
        box.AddComponent<SignAddItem>();
    }

    // ---- the limited-time logins and the online time ----

    private static void Limited(Node area, Theme theme)
    {
        var dialog = Dialog(area, "_LimitedPanel");
        var bg = KitUi.Window(dialog, "bg", theme, DialogWidth, DialogHeight);
        KitUi.Icon(bg, "Image_Icon", theme, "icon_calendar", 72, -680, 370).GetComponent<Image>()!.Color = theme.Gold;
        Text(bg, "Text", 1300, 80, 40, 370, theme.BodySize, theme.Text, UiAlignment.MiddleLeft);
        Rows(bg, "ScrollView", 700, -40);
        var templates = UiTree.Rect(dialog, "_Templates", 0, 0);
        // The component goes on the row that Row returns, so the shared builder stays free of
        // anything particular to one dialog; Online does the same with its own component.
        Row(templates, "LimitePrefab", theme).AddComponent<LimitePrefab>();
        templates.Hidden();
        dialog.AddComponent<UILimitedPanel>();
    }

    private static void Online(Node area, Theme theme)
    {
        var dialog = Dialog(area, "_CumulativeOnlinePanel");
        var bg = KitUi.Window(dialog, "bg", theme, DialogWidth, DialogHeight);
        UiText(bg, "_Text_ActivityTime", 600, 50, -400, 385, theme.CaptionSize + 2, theme.TextMuted, UiAlignment.MiddleLeft);
        UiText(bg, "_Text_ActivityInfo", 940, 90, -230, 325, theme.BodySize - 2, theme.Text, UiAlignment.MiddleLeft);
        var length = KitUi.Panel(bg, "DayLength", theme, "cell", 360, 130, 520, 345, raycast: false);
        Text(length, "Text_Caption", 320, 40, 0, 36, theme.CaptionSize, theme.TextMuted, UiAlignment.MiddleCenter).Content = "今日累计在线";
        var minutes = UiText(length, "_Text_Time", 320, 70, 0, -16, theme.TitleSize + 8, theme.Gold, UiAlignment.MiddleCenter);
        KitUi.Bold(minutes);
        // This list is shorter and lower than the one in Limited because the header is taller. Its
        // top edge is at -80 + 320 = 240, which is 40 below the info text and the online-time box,
        // both ending at 280.
        Rows(bg, "_ScrollView_OnlinePrefab", 640, -80);
        var step = Row(bg, "Online_Prefab", theme, caption: "Text");
        step.AddComponent<OnlinePrefab>();
        step.Hidden();
        dialog.AddComponent<CumulativeOnlinePanel>();
    }

    /// <summary>
    /// The list is 60 narrower than the dialog and its content 80 narrower, the same width Row
    /// uses, so a row fills the content exactly. Rows are built separately; this method leaves the
    /// content empty.
    /// </summary>
    private static void Rows(Node parent, string name, float height, float y)
    {
        var scroll = UiTree.Rect(parent, name, DialogWidth - 60, height, 0, y);
        var view = UiTree.Stretch(scroll, "Viewport");
        view.AddComponent<Mask>();
        view.Picture(Color.White.WithAlpha(0.01f), raycast: true);
        var rows = UiTree.Rect(view, "Content", DialogWidth - 80, 0);
        var rt = rows.GetComponent<RectTransform>()!;
        (rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition) = (new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -6));
        var column = rows.AddComponent<VerticalLayoutGroup>();
        (column.Spacing, column.ChildControlHeight, column.ChildControlWidth, column.ChildAlignment) = (12, false, false, UiAlignment.UpperCenter);
        rows.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scrolling = scroll.AddComponent<ScrollRect>();
        (scrolling.Content, scrolling.Viewport, scrolling.Horizontal) = (rt, view.GetComponent<RectTransform>(), false);
    }

    /// <summary>A reward row: its text (the window or the minutes), its cells, and the get button under its grey face.</summary>
    private static Node Row(Node parent, string name, Theme theme, string caption = "_Text_Time")
    {
        // Places are counted from the row's edges. With a width of 1440 the icon is at -670, the
        // caption at -370 and the button at 580, so a change of width moves them, while the cell
        // strip stays fixed at 150.
        float width = DialogWidth - 80;
        var row = KitUi.Panel(parent, name, theme, "cell", width, 150, raycast: false);
        // The caption's node name also picks the icon: exactly "Text" gives the zap icon and
        // anything else the calendar. Renaming the node in Online would therefore change its
        // picture too.
        KitUi.Icon(row, "Image_Icon", theme, caption == "Text" ? "icon_zap" : "icon_calendar", 56, -width / 2 + 50, 0).GetComponent<Image>()!.Color = theme.Cyan;
        KitUi.Bold(UiText(row, caption, 520, 60, -width / 2 + 350, 0, theme.BodySize, theme.Text, UiAlignment.MiddleLeft));
        // Four item cells of 110 with gaps of 16 take 488 of the 560; five would need 614 and run
        // towards the button.
        var cells = UiTree.Rect(row, "Content", 560, 130, 150, 0);
        var line = cells.AddComponent<HorizontalLayoutGroup>();
        (line.Spacing, line.ChildControlHeight, line.ChildControlWidth, line.ChildAlignment) = (16, false, false, UiAlignment.MiddleLeft);
        var get = UiTree.Rect(row, "Button_Get", 220, 84, width / 2 - 140, 0);
        // The button's own caption is empty because one label, added after both faces, serves the
        // normal and the grey state alike.
        KitUi.Button(get, "_Image_H", theme, KitButtonStyle.Primary, "", 220, 84).AddComponent<ButtonPointer>();
        KitUi.Panel(get, "_Image_Gray", theme, "button_disabled", 220, 84).Hidden();
        var label = UiText(get, "_Text", 220, 84, 0, 0, theme.BodySize + 2, theme.Text, UiAlignment.MiddleCenter);
        label.Content = "领取";
        KitUi.Bold(label);
        // The cell template is a child of the row and not of its "Content", so the layout group
        // does not count it, and each copied row brings its own template along.
        ItemCell(row, theme);
        return row;
    }

    private static void ItemCell(Node row, Theme theme)
    {
        var cell = UiTree.Rect(row, "Limite_Item_Prefab", 110, 130);
        KitUi.Panel(cell, "Image_Frame", theme, "frame_3", 96, 96, 0, 14, raycast: false);
        var icon = UiTree.Rect(cell, "RawImage_Item", 76, 76, 0, 14).AddComponent<Image>();
        (icon.RaycastTarget, icon.PreserveAspect) = (false, true);
        // The count overlaps the lower right corner of the frame, while the name below starts just
        // under the frame's bottom edge at -34.
        Text(cell, "Text_Num", 90, 30, 4, -18, theme.CaptionSize, theme.Text, UiAlignment.MiddleRight, bold: true);
        Text(cell, "Text_Name", 110, 28, 0, -50, theme.CaptionSize - 4, theme.TextMuted, UiAlignment.MiddleCenter);
        UiTree.Rect(cell, "_Button_ShowItemInfo", 96, 96, 0, 14).Picture(Color.White.WithAlpha(0.01f)).AddComponent<ButtonPointer>();
        cell.AddComponent<ItemPrefab>();
        cell.Hidden();
    }

    /// <summary>
    /// Makes a UIText with touches and localization off, so the string a caller assigns is meant to
    /// be shown as it is. The content is left unset; callers that need a fixed caption write it on
    /// the returned component.
    /// </summary>
    private static UIText UiText(Node parent, string name, float width, float height, float x, float y, int size, Color colour, UiAlignment alignment)
    {
        var text = UiTree.Rect(parent, name, width, height, x, y).AddComponent<UIText>();
        (text.FontSize, text.Color, text.Alignment, text.RaycastTarget, text.IsLocalization) = (size, colour, alignment, false, false);
        return text;
    }

    /// <summary>
    /// The counterpart of UiText for the plain Text component, which gets no localization setting
    /// here. The method has the same name as the type: a call means the method, while a type
    /// argument or return type still means the component.
    /// </summary>
    private static Text Text(Node parent, string name, float width, float height, float x, float y, int size, Color colour, UiAlignment alignment, bool bold = false)
    {
        var text = UiTree.Rect(parent, name, width, height, x, y).AddComponent<Text>();
        (text.FontSize, text.Color, text.Alignment, text.RaycastTarget) = (size, colour, alignment, false);
        if (bold) KitUi.Bold(text);
        return text;
    }
}
