/*
 * Builds the mailbox screen as a tree of nodes in code and packs it as a template under the path
 * the UI manager gives for it. Add is the entry for packing and stores what Build returns; Build
 * makes the full-screen root, passes it to one helper per region, and attaches the panel behaviour
 * once the tree is complete. The helpers run in drawing order, since later siblings cover earlier
 * ones. The mail row and the attachment cell are hidden prototypes to be copied, kept outside the
 * scrolling contents they are meant for. Positions are offsets from the parent's centre on a
 * layout 1920 units wide.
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
/// The mailbox screen ("uiPanel/mailpanel"): the back button ("Top/_Button_Back"), the mail list on the left
/// ("Left/MailList/Scroll View", rows "MialItem"), the selected mail beside it ("Left/MailContent": title,
/// sender, text, the asker's message and the attachment cells "_MailWaredItem"), the buttons along the bottom
/// ("Bottom/…"), the diamond question over everything ("_UI_Give_Hint") and the empty mailbox ("_Image_NoMail").
/// </summary>
public static class MailPanelTemplate
{
    public const string Name = "MailPanel";
    /// <summary>
    /// The row is narrower than the list so it clears the viewport's edges: the viewport is 620 -
    /// 30 = 590 wide, which leaves 10 on each side of a 570 row.
    /// </summary>
    public const float ListWidth = 620, ListHeight = 880, RowWidth = 570, RowHeight = 124;
    /// <summary>
    /// With the list centred at x -610 and the content at 330, the list spans -920 to -300 and the
    /// content -260 to 920, a gap of 40. Changing a width means moving those centres too.
    /// </summary>
    public const float ContentWidth = 1180, ContentHeight = 740, CellSize = 132;

    public static void Add(BundlePacker packer, Theme theme)
    {
        // The bundle key is lower-cased while the asset path keeps its case. The entry name is
        // what follows the first slash, so "a/b" gives "b"; without a slash IndexOf returns -1 and
        // the whole path is used.
        string path = UIManager.PanelPath(E_UItype.Mail);
        packer.Bundle(path.ToLowerInvariant()).Add(path[(path.IndexOf('/') + 1)..], Build(theme), path);
    }

    public static Node Build(Theme theme)
    {
        var root = UiTree.Stretch(null, Name);
        root.Skin(theme, "background");
        Top(root, theme);
        var left = UiTree.Stretch(root, "Left");
        MailList(left, theme);
        MailContent(left, theme);
        Bottom(root, theme);
        NoMail(root, theme);
        // Comes after the other regions so that the question's dimmed layer covers them all, the
        // empty-mailbox panel included.
        GiveHint(root, theme);
        root.AddComponent<UIMailPanel>();
        return root;
    }

    private static void Top(Node root, Theme theme)
    {
        // Centred at y 480 and 120 high, the strip reaches from 420 to 540, the top edge of a
        // 1080-unit screen.
        var top = UiTree.Rect(root, "Top", 1920, 120, 0, 480);
        KitUi.Icon(top, "_Button_Back", theme, "button_back", 96, -860, -10, raycast: true).AddComponent<ButtonPointer>();
        var title = KitUi.Panel(top, "Image_Title", theme, "window_header", 420, 84, -560, -10, raycast: false);
        KitUi.Icon(title, "Image_Icon", theme, "icon_mail", 56, -150, 0);
        KitUi.Label(title, "Text_Title", "邮件", theme.TitleSize - 4, theme.Text, bold: true);
    }

    private static void MailList(Node left, Theme theme)
    {
        var list = KitUi.Panel(left, "MailList", theme, "panel", ListWidth, ListHeight, -610, -50);
        var scroll = UiTree.Rect(list, "Scroll View", ListWidth - 30, ListHeight - 30);
        var viewport = UiTree.Rect(scroll, "Viewport", ListWidth - 30, ListHeight - 30);
        viewport.AddComponent<Mask>();
        // The mask needs a graphic to clip by, so the viewport gets a nearly transparent one. It
        // also takes the pointer, which lets a drag begin in the gaps between rows.
        viewport.Picture(Color.White.WithAlpha(0.01f), raycast: true);
        // Starts with no height; the size fitter below sets it from the rows. Anchor and pivot sit
        // at the top edge, so the content grows downwards and the first row stays in place. Three
        // rows need 3 * 124 + 2 * 10 = 392.
        var content = UiTree.Rect(viewport, "Content", RowWidth, 0);
        var rt = content.GetComponent<RectTransform>()!;
        (rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition) = (new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -8));
        var column = content.AddComponent<VerticalLayoutGroup>();
        (column.Spacing, column.ChildControlHeight, column.ChildControlWidth, column.ChildAlignment) = (10, false, false, UiAlignment.UpperCenter);
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scrolling = scroll.AddComponent<ScrollRect>();
        (scrolling.Content, scrolling.Viewport, scrolling.Horizontal) = (rt, viewport.GetComponent<RectTransform>(), false);
        // Parented to the scroll node rather than to the content, so the prototype is neither laid
        // out nor measured as a mail.
        Row(scroll, theme);
    }

    /// <summary>A mail row: attachment strip, envelope, name and time, the attachment mark and the "已读" badge.</summary>
    private static void Row(Node parent, Theme theme)
    {
        var row = KitUi.Panel(parent, "MialItem", theme, "cell", RowWidth, RowHeight);
        var glow = UiTree.Stretch(row, "_Gradient");
        // Only the picture is switched off; its node stays active, so turning the highlight on
        // means enabling the picture again.
        glow.Skin(theme, "cell_selected", raycast: false).Enabled = false;
        UiTree.Rect(row, "_Image", 8, RowHeight - 36, -RowWidth / 2 + 14, 0).Picture(Color.White, raycast: false);
        KitUi.Icon(row, "_Image_MailIcon", theme, "icon_mail", 64, -RowWidth / 2 + 70, 0);
        Text(row, "_Text_MailName", 300, 50, -10, 22, theme.BodySize, theme.Text, UiAlignment.MiddleLeft, bold: true);
        // Built by hand because the Text helper makes a plain Text, and this one must be a UIText
        // with localisation turned off: a time is a value, not a text key.
        var time = UiTree.Rect(row, "_Text_MailTime", 300, 40, -10, -24).AddComponent<UIText>();
        (time.FontSize, time.Color, time.Alignment, time.RaycastTarget, time.IsLocalization) = (theme.CaptionSize, theme.TextMuted, UiAlignment.MiddleLeft, false, false);
        KitUi.Icon(row, "_Image_HasItem", theme, "icon_gift", 46, RowWidth / 2 - 130, 0);
        var badge = KitUi.Panel(row, "_Image_Red", theme, "badge", 84, 40, RowWidth / 2 - 58, 0, raycast: false);
        KitUi.Label(badge, "Text", "已读", theme.CaptionSize - 2, theme.Text, bold: true);
        row.AddComponent<ButtonPointer>();
        // Hands the row its two colour sets, one gold and one in the theme's ordinary colours, so
        // that the component's colours follow the theme.
        var item = row.AddComponent<MailItem>();
        (item._Blue_MailName, item._Blue_MailTime) = (theme.Text, theme.TextMuted);
        (item._Yellow_MailName, item._Yellow_MailTime) = (theme.Gold, theme.Gold.WithAlpha(0.85f));
        (item.ItemColor_Yellow, item.ItemColor_Blue) = (theme.Gold, theme.TextMuted);
        (item.ReadColor_Yellow, item.ReadColor_Blue) = (theme.Accent, theme.Violet);
        (item._Normal_Icon, item.LeftYellow, item.LeftNormal) = (theme.Cyan, theme.Gold, theme.Accent);
        // Hidden first: the template never wakes, so each copy finds its own parts.
        row.Hidden();
    }

    private static void MailContent(Node left, Theme theme)
    {
        // What stands where the mail opens while none is chosen.
        var idle = KitUi.Panel(left, "Image_ContentIdle", theme, "panel", ContentWidth, ContentHeight, 330, 20, raycast: false);
        KitUi.Icon(idle, "Image_Icon", theme, "icon_mail", 140, 0, 50).GetComponent<Image>()!.Color = theme.TextMuted;
        KitUi.Label(UiTree.Rect(idle, "Text_Idle", 700, 60, 0, -70), "Text", "选择一封邮件查看详情", theme.BodySize + 2, theme.TextMuted);
        // Same size and place as the idle panel and added after it, so the window covers that
        // panel whenever it is shown.
        var content = KitUi.Window(left, "MailContent", theme, ContentWidth, ContentHeight, 330, 20);
        // Leaves a margin of 40 on each side: 1180 - 80 = 1100. The sections below take this width
        // and are stacked by hand from the window's top, so a taller one needs the others moved.
        float inner = ContentWidth - 80;

        var title = KitUi.Panel(content, "Image_Title", theme, "window_header", inner, 84, 0, ContentHeight / 2 - 70, raycast: false);
        Text(title, "_Text_Mail_Title", inner - 60, 84, 0, 0, theme.TitleSize - 8, theme.Text, UiAlignment.MiddleCenter, bold: true);

        var sender = UiTree.Rect(content, "Image_SendPeople", inner, 56, 0, ContentHeight / 2 - 150);
        Text(sender, "Text_Caption", 160, 56, -inner / 2 + 80, 0, theme.BodySize, theme.TextMuted, UiAlignment.MiddleLeft).Content = "发件人:";
        Text(sender, "_Text_Mail_Send_people", inner - 180, 56, 90, 0, theme.BodySize, theme.Gold, UiAlignment.MiddleLeft, bold: true);

        var body = KitUi.Panel(content, "Image_Mail_Content", theme, "input", inner, 300, 0, 20, raycast: false);
        Text(body, "_Text_Mail_Content", inner - 60, 170, 0, 50, theme.BodySize, theme.Text, UiAlignment.UpperLeft);
        // Shares the body with the mail text: that one spans y -35 to 135 and this one -135 to
        // -45, so the two never overlap within the 300-high box.
        Text(body, "_Text_Mail_Content_Message", inner - 60, 90, 0, -90, theme.BodySize - 2, theme.Cyan, UiAlignment.UpperLeft);

        var reward = UiTree.Rect(content, "Image_Mail_Reward", inner, 190, 0, -ContentHeight / 2 + 120);
        Text(reward, "Text_Caption", 160, 40, -inner / 2 + 80, 80, theme.CaptionSize, theme.TextMuted, UiAlignment.MiddleLeft).Content = "附件";
        var scroll = UiTree.Rect(reward, "Scroll View", inner, CellSize + 16, 0, -16);
        var viewport = UiTree.Stretch(scroll, "Viewport");
        viewport.AddComponent<Mask>();
        viewport.Picture(Color.White.WithAlpha(0.01f), raycast: true);
        // The sideways counterpart of the mail list: zero width at first, pinned at its left edge
        // and widened by the fitter. Seven cells take 7 * 132 + 6 * 18 = 1032 and fit the 1100
        // viewport; an eighth makes it 1182 and the strip scrolls.
        var cells = UiTree.Rect(viewport, "Content", 0, CellSize);
        var rt = cells.GetComponent<RectTransform>()!;
        (rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition) = (new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8, 0));
        var line = cells.AddComponent<HorizontalLayoutGroup>();
        (line.Spacing, line.ChildControlHeight, line.ChildControlWidth, line.ChildAlignment) = (18, false, false, UiAlignment.MiddleLeft);
        cells.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var scrolling = scroll.AddComponent<ScrollRect>();
        (scrolling.Content, scrolling.Viewport, scrolling.Vertical) = (rt, viewport.GetComponent<RectTransform>(), false);
        Cell(reward, theme);
    }

    /// <summary>An attachment cell: the quality frame (its own picture), the icon, the count and the claimed mark.</summary>
    private static void Cell(Node parent, Theme theme)
    {
        var cell = KitUi.Panel(parent, "_MailWaredItem", theme, "frame_1", CellSize, CellSize);
        KitUi.Icon(cell, "_Image_RewardIcon", theme, "icon_gift", CellSize - 36).GetComponent<Image>()!.PreserveAspect = true;
        var count = Text(cell, "_Text_RewardCount", CellSize - 16, 36, 0, -CellSize / 2 + 22, theme.CaptionSize, theme.Text, UiAlignment.MiddleRight, bold: true);
        count.Content = "1";
        // Added after the icon and the count so that it dims both. It ignores the pointer, which
        // leaves presses to the cell's own button.
        var has = UiTree.Stretch(cell, "_Image_Has").Picture(theme.PanelDark.WithAlpha(0.72f), raycast: false);
        KitUi.Icon(has, "Image_Check", theme, "checkbox_on", 48, 0, 18);
        var mark = Text(has, "Text", CellSize, 36, 0, -30, theme.CaptionSize, theme.Gold, UiAlignment.MiddleCenter, bold: true);
        mark.Content = "已领取";
        cell.AddComponent<ButtonPointer>();
        cell.AddComponent<MailReward>();
        cell.Hidden();
    }

    private static void Bottom(Node root, Theme theme)
    {
        var bottom = UiTree.Rect(root, "Bottom", ContentWidth, 110, 330, -430);
        Button(bottom, "_Button_All_Remove", theme, KitButtonStyle.Secondary, "一键删除", -440);
        Button(bottom, "_Button_All_Receive", theme, KitButtonStyle.Secondary, "一键领取", -170);
        // Remove, Receive and Agree share the slot at x 440 and cover one another exactly, so just
        // one of them can be usefully visible at a time. Refuse has the slot beside it and can
        // stand next to Agree.
        Button(bottom, "_Button_Remove", theme, KitButtonStyle.Danger, "删除", 440);
        Button(bottom, "_Button_Receive", theme, KitButtonStyle.Primary, "领取", 440);
        Button(bottom, "_Button_Refuse", theme, KitButtonStyle.Danger, "拒绝", 170);
        Button(bottom, "_Button_Agree", theme, KitButtonStyle.Primary, "同意", 440);
    }

    private static void Button(Node parent, string name, Theme theme, KitButtonStyle style, string label, float x) =>
        KitUi.Button(parent, name, theme, style, label, 240, 88, x, 0).AddComponent<ButtonPointer>();

    private static void NoMail(Node root, Theme theme)
    {
        var none = KitUi.Panel(root, "_Image_NoMail", theme, "panel", 620, 420, 0, -20, raycast: false);
        KitUi.Icon(none, "Image_Icon", theme, "icon_mail", 160, 0, 50);
        KitUi.Label(UiTree.Rect(none, "Text_NoMail", 560, 60, 0, -100), "Text", "暂无邮件", theme.BodySize + 4, theme.TextMuted, bold: true);
        // Starts hidden; when shown it lies over the list and the content, but its panel lets the
        // pointer through.
        none.Hidden();
    }

    private static void GiveHint(Node root, Theme theme)
    {
        var hint = UiTree.Stretch(root, "_UI_Give_Hint").Picture(new Color(0.03f, 0.02f, 0.08f, 0.75f));
        var window = KitUi.Window(hint, "_UI_Give_Hint_BG", theme, 820, 460, 0, 0, title: "赠送礼物");
        Text(window, "_Text_Give_Describe", 700, 160, 0, 20, theme.BodySize + 2, theme.Text, UiAlignment.MiddleCenter);
        KitUi.Button(window, "_Button_No", theme, KitButtonStyle.Secondary, "取消", 240, 88, -160, -150).AddComponent<ButtonPointer>();
        KitUi.Button(window, "_Button_Yes", theme, KitButtonStyle.Primary, "确定", 240, 88, 160, -150).AddComponent<ButtonPointer>();
        hint.Hidden();
    }

    /// <summary>
    /// The method shares its name with the component type; C# tells them apart by position, as a
    /// call or as a type argument. Raycasts are off so that a press on the words reaches the button
    /// behind them. Content is left for the caller to set.
    /// </summary>
    private static Text Text(Node parent, string name, float width, float height, float x, float y, int size, Color colour, UiAlignment alignment, bool bold = false)
    {
        var text = UiTree.Rect(parent, name, width, height, x, y).AddComponent<Text>();
        (text.FontSize, text.Color, text.Alignment, text.RaycastTarget) = (size, colour, alignment, false);
        if (bold) KitUi.Bold(text);
        return text;
    }
}
