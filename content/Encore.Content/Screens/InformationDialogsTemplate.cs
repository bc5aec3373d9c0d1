/*
 * Builds the player card's edit and history dialogs as hidden subtrees of one root. AddAll calls
 * one method per dialog; Dialog makes the common frame with its close and confirm buttons, List
 * the scrolling columns and grids, ToggleItem the selectable entries. Entries that depend on data
 * are built once as hidden templates beside their list, outside the laid-out content. A dialog
 * gets its component after its nodes and is then hidden. The unqualified Text calls go to the
 * statically imported InformationPanelTemplate, not to the Text component.
 */
using System.Numerics;
using Encore.Content.Art;
using Encore.Content.Authoring;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Layout;
using static Encore.Content.Screens.InformationPanelTemplate;

namespace Encore.Content.Screens;

/// <summary>
/// The player card's dialogs, each over a dimmed screen: rename ("Obj_EditPlayerNameDialog"), birthday with its month
/// and day columns, tags with five categories and five slots, places, the head photo ("bg/..."), and the like and
/// flower histories ("Obj_CheckTheRecord/BG/...").
/// </summary>
public static class InformationDialogsTemplate
{
    /// <summary>
    /// The calls are independent of one another, but their order is the sibling order under the
    /// root: if two dialogs are open at once, the later one is drawn on top.
    /// </summary>
    public static void AddAll(Node root, Theme theme)
    {
        Name(root, theme);
        Birthday(root, theme);
        Tags(root, theme);
        Places(root, theme);
        HeadFrame(root, theme);
        Record(root, theme);
    }

    /// <summary>
    /// The buttons go on the dialog node and not on the window, so their paths start at the dialog.
    /// The window is centred there, so offsets from its half sizes still land on it: at 760 x 420
    /// the close button is at (350, 180) and the confirm button at (0, -140).
    /// </summary>
    private static Node Dialog(Node root, string name, Theme theme, float width, float height, string title, out Node window, bool buttonsAtRoot = true)
    {
        var dialog = LoginScreenParts.Dimmed(root, name);
        window = KitUi.Window(dialog, "Window", theme, width, height, title: title);
        if (buttonsAtRoot)
        {
            KitUi.Icon(dialog, "_Button_Close", theme, "button_close", 72, width / 2 - 30, height / 2 - 30, raycast: true).AddComponent<ButtonPointer>()._E_ButtonSound = E_ButtonSound.Close;
            LoginScreenParts.PointerButton(dialog, "_Button_Confirm", theme, KitButtonStyle.Primary, "确定", 260, 84, 0, -height / 2 + 70);
        }
        return dialog;
    }

    private static void Name(Node root, Theme theme)
    {
        var dialog = Dialog(root, "Obj_EditPlayerNameDialog", theme, 760, 420, "修改昵称", out _);
        // The limit equals the larger number in the hint below, which allows 8 Chinese characters
        // or 16 letters or digits; change the two together.
        LoginScreenParts.Input(dialog, "_InputField_NewName", theme, "请输入新的昵称", 600, 90, 0, 20, limit: 16);
        Text(dialog, "_Text_Num", "最多8个汉字或16个字母数字", 600, 40, 0, -50, theme.CaptionSize, theme.TextMuted);
        dialog.AddComponent<InformationEditPlayerNameDialog>();
        dialog.Hidden();
    }

    /// <summary>A vertical scroll list: its "Viewport" (masked) and the "Content" that grows with its items.</summary>
    private static Node List(Node parent, string name, Theme theme, float width, float height, float x, float y, float spacing = 8, int columns = 1, Vector2? cell = null)
    {
        var scroll = KitUi.Panel(parent, name, theme, "panel", width, height, x, y);
        // Leaves a border of 12 on all sides, so items do not run over the panel's edge.
        var viewport = UiTree.Rect(scroll, "Viewport", width - 24, height - 24);
        viewport.AddComponent<Mask>();
        // Almost invisible: it gives the mask its shape and lets a drag start in the gaps between
        // items.
        viewport.Picture(Color.White.WithAlpha(0.01f), raycast: true);
        // Height 0 is only the start. The layout group reports what its children need and the size
        // fitter applies it; with anchor and pivot at the top the content grows downwards. Twelve
        // items of 64 with gaps of 8 make 856, which scrolls in a viewport of 406.
        var content = UiTree.Rect(viewport, "Content", width - 24, 0);
        var rt = content.GetComponent<RectTransform>()!;
        (rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition) = (new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero);
        if (columns == 1)
        {
            var column = content.AddComponent<VerticalLayoutGroup>();
            (column.Spacing, column.ChildControlHeight, column.ChildControlWidth, column.ChildAlignment) = (spacing, false, false, UiAlignment.UpperCenter);
        }
        else
        {
            // The column count is fixed, so the grid does not wrap to the width: the caller must
            // see that columns x cell width plus the gaps fits into the list's width less 24. The
            // item's own size gives way to the cell size.
            var grid = content.AddComponent<GridLayoutGroup>();
            (grid.CellSize, grid.Spacing, grid.Constraint, grid.ConstraintCount, grid.ChildAlignment) = (cell ?? new Vector2(200, 70), new Vector2(spacing, spacing), GridConstraint.FixedColumnCount, columns, UiAlignment.UpperCenter);
        }
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scrolling = scroll.AddComponent<ScrollRect>();
        (scrolling.Content, scrolling.Viewport, scrolling.Horizontal) = (rt, viewport.GetComponent<RectTransform>(), false);
        // Returns the outer panel; callers reach the item parent through "Viewport/Content".
        return scroll;
    }

    /// <summary>A toggle item of a list: its background, its "on" look and a centred "Label".</summary>
    private static Node ToggleItem(Node parent, string name, Theme theme, float width, float height, string label, string labelName, ToggleGroup? group)
    {
        var item = KitUi.Panel(parent, name, theme, "cell", width, height);
        // Lies under the label because it is made first, and takes no raycasts, so presses reach
        // the item itself. As the toggle's checkmark it is the part that shows the selected state.
        var on = KitUi.Panel(item, "Image_On", theme, "cell_selected", width, height, raycast: false);
        Text(item, labelName, label, width - 20, height - 8, 0, 0, theme.BodySize, theme.Text, UiAlignment.MiddleCenter, bold: true);
        var toggle = item.AddComponent<Toggle>();
        (toggle.Checkmark, toggle.Group) = (on.GetComponent<Image>(), group);
        // Sets the starting state without raising the toggle's change event.
        toggle.SetIsOnWithoutNotify(false);
        return item;
    }

    private static void Birthday(Node root, Theme theme)
    {
        var dialog = Dialog(root, "Obj_EditPlayerBirthdayDialog", theme, 820, 760, "修改生日", out _);
        Text(dialog, "Caption_Month", "月份", 300, 44, -170, 250, theme.BodySize, theme.TextMuted);
        Text(dialog, "Caption_Day", "日期", 300, 44, 170, 250, theme.BodySize, theme.TextMuted);
        var months = List(dialog, "_ScrollView_month", theme, 300, 430, -170, 0);
        var days = List(dialog, "_ScrollView_day", theme, 300, 430, 170, 0);
        // One group per column, so that choosing a day does not clear the chosen month.
        months.Find("Viewport/Content")!.AddComponent<ToggleGroup>();
        days.Find("Viewport/Content")!.AddComponent<ToggleGroup>();
        // The templates hang on the dialog, not in "Content", so the layout leaves no room for
        // them. Each refers to the group of its own column, and mixing the two up would tie days
        // to months.
        ToggleItem(dialog, "Information_BrithdayItem_Prefab", theme, 260, 64, "1月", "Label", months.Find("Viewport/Content")!.GetComponent<ToggleGroup>()).Hidden();
        ToggleItem(dialog, "DayItem_Prefab", theme, 260, 64, "1日", "Label", days.Find("Viewport/Content")!.GetComponent<ToggleGroup>()).Hidden();
        dialog.AddComponent<InformationEditPlayerBirthdayDialog>();
        dialog.Hidden();
    }

    private static void Tags(Node root, Theme theme)
    {
        var dialog = Dialog(root, "Obj_EditLabelDialog", theme, 1240, 860, "编辑标签", out _);
        var group = UiTree.Rect(dialog, "ToggleGroup", 1100, 80, 0, 300);
        var toggles = group.AddComponent<ToggleGroup>();
        (string Name, string Label)[] categories =
            [("_Toggle_Constellation", "星座"), ("_Toggle_Hobby", "爱好"), ("_Toggle_Characteristic", "性格"), ("_Toggle_Interest", "兴趣"), ("_Toggle_Sport", "运动")];
        for (int i = 0; i < categories.Length; i++)
        {
            // Five tabs of 200 in steps of 220 run from -440 to 440, centred in the 1100 wide
            // group with gaps of 20.
            var tab = KitUi.Panel(group, categories[i].Name, theme, "tab_off", 200, 72, -440 + i * 220, 0);
            var on = KitUi.Panel(tab, "Image_On", theme, "tab_on", 200, 72, raycast: false);
            KitUi.Label(tab, "Label", categories[i].Label, theme.BodySize, theme.Text, bold: true);
            var toggle = tab.AddComponent<Toggle>();
            (toggle.Checkmark, toggle.Group) = (on.GetComponent<Image>(), toggles);
            // Constellation starts as the chosen category, set without a change event; whatever
            // fills the cloud cannot rely on that event for the first category.
            toggle.SetIsOnWithoutNotify(i == 0);
        }
        // The word cloud: the dialog lays its toggles out itself from the content's top left.
        var cloud = KitUi.Panel(dialog, "_ScrollView_LabelList", theme, "panel", 1100, 330, 0, 80);
        var viewport = UiTree.Rect(cloud, "Viewport", 1076, 306);
        viewport.AddComponent<Mask>();
        viewport.Picture(Color.White.WithAlpha(0.01f), raycast: true);
        // Unlike the content made by List, this has no layout group or size fitter, so it stays as
        // large as the viewport until code resizes it.
        var content = UiTree.Rect(viewport, "Content", 1076, 306);
        var rt = content.GetComponent<RectTransform>()!;
        (rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition) = (new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero);
        var scrolling = cloud.AddComponent<ScrollRect>();
        (scrolling.Content, scrolling.Viewport, scrolling.Horizontal) = (rt, viewport.GetComponent<RectTransform>(), false);
        var word = KitUi.Panel(dialog, "Information_LabelItem_Prefab", theme, "badge", 140, 56);
        // A word is placed by its lower left corner, measured from the parent's top left. One of
        // height 56 at y = 0 would lie wholly above the content; the first line fits from y = -56
        // down.
        var wordRect = word.GetComponent<RectTransform>()!;
        (wordRect.AnchorMin, wordRect.AnchorMax, wordRect.Pivot) = (new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 0));
        var wordOn = KitUi.Panel(word, "Image_On", theme, "cell_selected", 140, 56, raycast: false);
        var wordLabel = Text(word, "_Text_LabelName", "", 140, 50, 0, 0, theme.BodySize - 2, theme.Text, UiAlignment.MiddleCenter, bold: true);
        // The label was made 140 x 50. Anchored to both corners with no extra size, it now follows
        // the word's width, and so does the "on" panel below.
        wordLabel.Node.GetComponent<RectTransform>()!.AnchorMin = Vector2.Zero;
        wordLabel.Node.GetComponent<RectTransform>()!.AnchorMax = Vector2.One;
        wordLabel.Node.GetComponent<RectTransform>()!.SizeDelta = Vector2.Zero;
        StretchChild(wordOn);
        var wordToggle = word.AddComponent<Toggle>();
        wordToggle.Checkmark = wordOn.GetComponent<Image>();
        wordToggle.SetIsOnWithoutNotify(false);
        word.Hidden();
        // The five slots of "my tags".
        Text(dialog, "Caption_Mine", "我的标签（最多5个）", 400, 44, -340, -140, theme.BodySize, theme.TextMuted, UiAlignment.MiddleLeft);
        // The box is drawn behind the slots' area, which starts a margin inside it: the slots hang from that area's
        // top, so they sit inside the box, not across its border.
        KitUi.Panel(dialog, "Add_Box", theme, "input", 1100, 130, 0, -225, raycast: false);
        // The area's top is at -227 + 47 = -180 and the box's at -225 + 65 = -160, so slots hung
        // from it start 20 inside the border. Its lower edge, -274, is 16 above the box's.
        var slots = UiTree.Rect(dialog, "Add", 1100, 94, 0, -225 - 2);
        // Only one slot is built, as the pattern for the row. Anchor and pivot are both at the top
        // left, so x = 0, y = 0 puts it exactly into the area's corner.
        var slot = KitUi.Panel(slots, "_Button_Add_00", theme, "badge", 160, 56);
        var slotRect = slot.GetComponent<RectTransform>()!;
        (slotRect.AnchorMin, slotRect.AnchorMax, slotRect.Pivot) = (new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1));
        var slotText = Text(slot, "Text_SelectName", "", 160, 50, 0, 0, theme.BodySize - 2, theme.Text, UiAlignment.MiddleCenter, bold: true);
        StretchChild(slotText.Node);
        KitUi.Icon(slot, "ImageAdd", theme, "icon_plus", 36);
        // Takes its own raycasts and lies over the slot, so a press on it is not a press on the
        // slot. Centred at (70, 22) on a slot of 160 x 56, it sticks out 10 at the right and 14 at
        // the top.
        var delete = KitUi.Icon(slot, "Button_Delect", theme, "button_close", 40, 70, 22, raycast: true);
        delete.AddComponent<ButtonPointer>();
        slot.AddComponent<ButtonPointer>();
        slot.AddComponent<MyTagItem>();
        slot.Hidden();
        dialog.AddComponent<InformationEditTagDialog>();
        dialog.Hidden();
    }

    /// <summary>A child that fills its parent whatever size the parent is given.</summary>
    private static void StretchChild(Node child)
    {
        // With the anchors at the parent's corners, SizeDelta is what is added to the parent's
        // size. It has to be zeroed: a child made 140 wide would otherwise end up 140 wider than
        // its parent.
        var rect = child.GetComponent<RectTransform>()!;
        (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta, rect.AnchoredPosition) = (Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
    }

    private static void Places(Node root, Theme theme)
    {
        var dialog = Dialog(root, "Obj_EditLocationDialog", theme, 1000, 780, "选择所在地", out _);
        // Four cells of 196 with three gaps of 14 take 826 of the 856 inside the border, so a cell
        // can grow by 7 at most before the row is clipped.
        var list = List(dialog, "_ScrollView_CityList", theme, 880, 500, 0, 10, spacing: 14, columns: 4, cell: new Vector2(196, 66));
        var group = list.Find("Viewport/Content")!.AddComponent<ToggleGroup>();
        // The size repeats the grid's cell, which is what a copy gets in the list. The group sits
        // on the content, so one place at a time is chosen.
        var item = ToggleItem(dialog, "Information_CityItem_Prefab", theme, 196, 66, "", "_Text_CityName", group);
        item.Hidden();
        dialog.AddComponent<InformationEditLocationDialog>();
        dialog.Hidden();
    }

    private static void HeadFrame(Node root, Theme theme)
    {
        // Built without Dialog, because here the close and confirm buttons belong under "bg" with
        // the rest.
        var dialog = LoginScreenParts.Dimmed(root, "Obj_EditHeadFrameDialog");
        var bg = KitUi.Window(dialog, "bg", theme, 760, 720, title: "更换头像");
        KitUi.Icon(bg, "_Button_Close", theme, "button_close", 72, 350, 330, raycast: true).AddComponent<ButtonPointer>()._E_ButtonSound = E_ButtonSound.Close;
        var frame = KitUi.Panel(bg, "touxiang_bg", theme, "avatar_ring", 340, 340, 0, 40, raycast: false);
        var mask = UiTree.Rect(frame, "Mask", 300, 300);
        // Clips the photo to the 300 x 300 area, which leaves 20 of the ring visible on each side.
        // The white picture below it is the shape the mask cuts by.
        mask.AddComponent<Mask>();
        mask.Picture(Color.White, raycast: false);
        UiTree.Rect(mask, "Image_Avater", 300, 300).AddComponent<Image>().RaycastTarget = false;
        Text(bg, "Text_Hint", "从相册中选择一张照片作为头像", 640, 44, 0, -170, theme.CaptionSize, theme.TextMuted);
        LoginScreenParts.PointerButton(bg, "_Button_Photo", theme, KitButtonStyle.Secondary, "选择照片", 260, 84, -150, -270);
        LoginScreenParts.PointerButton(bg, "_Button_Confirm", theme, KitButtonStyle.Primary, "确定", 260, 84, 150, -270);
        dialog.AddComponent<InformationEditHeadFrameDialog>();
        dialog.Hidden();
    }

    private static void Record(Node root, Theme theme)
    {
        var dialog = LoginScreenParts.Dimmed(root, "Obj_CheckTheRecord");
        var bg = KitUi.Window(dialog, "BG", theme, 1160, 900, title: "收到的赞与花");
        KitUi.Icon(bg, "Button_Back", theme, "button_close", 72, 540, 410, raycast: true).AddComponent<ButtonPointer>()._E_ButtonSound = E_ButtonSound.Close;
        // The group sits on the window and holds both tabs, so switching one on switches the other
        // off.
        var group = bg.AddComponent<ToggleGroup>();
        (string Name, string Label, string Icon, float X)[] tabs = [("Toggle_Like", "点赞", "icon_heart", -150), ("Toggle_Flower", "鲜花", ArtKit.Flower, 150)];
        foreach (var (name, label, icon, x) in tabs)
        {
            var tab = KitUi.Panel(bg, name, theme, "tab_off", 260, 80, x, 300);
            var on = KitUi.Panel(tab, "Image_On", theme, "tab_on", 260, 80, raycast: false);
            KitUi.Icon(tab, "Icon", theme, icon, 44, -70, 0);
            Text(tab, "Label", label, 140, 60, 30, 0, theme.BodySize + 2, theme.Text, bold: true);
            KitUi.Icon(tab, "Image_Red", theme, "red_dot", 28, 118, 30).Hidden();
            var toggle = tab.AddComponent<Toggle>();
            (toggle.Checkmark, toggle.Group) = (on.GetComponent<Image>(), group);
            // Neither tab is on as built, unlike the tag categories; the first choice is made when
            // the dialog is used.
            toggle.SetIsOnWithoutNotify(false);
        }
        // The list's top is at -90 + 310 = 220, which is 40 below the tabs' lower edge at 260.
        var list = List(bg, "ScrollView_Record", theme, 1060, 620, 0, -90, spacing: 10);
        _ = list;
        // The row template lies on the window, outside the list's content. Its width of 1000
        // leaves 18 on each side in the list's viewport of 1036.
        var row = KitUi.Panel(bg, "Prefab_Item", theme, "cell", 1000, 116);
        var head = KitUi.Panel(row, "Image_Head", theme, "avatar_ring", 92, 92, -440, 0, raycast: false);
        UiTree.Rect(head, "Image", 80, 80).AddComponent<Image>().RaycastTarget = false;
        KitUi.Icon(row, "Image_Sex", theme, ArtKit.SexMale, 40, -360, 24);
        Text(row, "Text_Name", "", 300, 48, -180, 24, theme.BodySize, theme.Text, UiAlignment.MiddleLeft, bold: true);
        Text(row, "Text_Content", "", 460, 44, -120, -24, theme.BodySize - 2, theme.TextMuted, UiAlignment.MiddleLeft);
        // Right-aligned and ending at 310, which is 15 short of the buttons' left edge at 325.
        Text(row, "Text_Time", "", 200, 40, 210, 24, theme.CaptionSize, theme.TextMuted, UiAlignment.MiddleRight);
        // A holder for two states in the same place: "Image_No" is the pressable "like back"
        // button and "Image_Already" the mark that it is done.
        var like = UiTree.Rect(row, "Button_Like", 150, 70, 400, 0);
        var likeButton = KitUi.Panel(like, "Image_No", theme, "button_primary", 150, 70);
        KitUi.Icon(likeButton, "Icon", theme, "icon_heart", 36, -40, 0);
        Text(likeButton, "Text", "回赞", 80, 60, 20, 0, theme.CaptionSize, theme.Text, bold: true);
        likeButton.AddComponent<ButtonPointer>();
        // Made second, it covers "Image_No" until one of the two is hidden. It takes no raycasts
        // and has no button, so the done state does not react to presses.
        var already = KitUi.Panel(like, "Image_Already", theme, "badge", 150, 70, raycast: false);
        Text(already, "Text", "已回赞", 140, 60, 0, 0, theme.CaptionSize, theme.Text, bold: true);
        // Shares its place and size with "Button_Like". Both are active as built, so a row has to
        // hide the one that does not fit its record, or the flower button covers the other.
        var flower = KitUi.Panel(row, "Button_Flower", theme, "button_secondary", 150, 70, 400, 0);
        KitUi.Icon(flower, "Icon", theme, ArtKit.Flower, 40, -40, 0);
        Text(flower, "Text", "送花", 80, 60, 20, 0, theme.CaptionSize, theme.Text, bold: true);
        flower.AddComponent<ButtonPointer>();
        row.Hidden();
        dialog.AddComponent<UICheckTheRecord>();
        dialog.Hidden();
    }
}
