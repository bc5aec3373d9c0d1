/*
 * Builds the whole chat window as a hidden node tree and packs it into an asset bundle. Add is the
 * entry for packing and calls Build, which creates the header, the main panel with its tabs,
 * message list, conversations and input row, and then the pages that lie over it. The behaviour
 * components go on last, when the nodes they work with exist. ScrollColumn, PrivateRow, Line and
 * TagWord are shared builders, some of them also used by the message row and the player menu.
 * Positions are derived from the size constants and measured from the parent's centre.
 */
using System.Numerics;
using Encore.Content.Art;
using Encore.Content.Authoring;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Fonts;
using Encore.Engine.Ui.Layout;

namespace Encore.Content.Screens;

/// <summary>
/// The chat window ("uiPanel/chatpanel"): the back button "Top/Top_Back_Btn"; under "Left" the five channel toggles
/// ("Left_Btn_List/_Toggle_All", "_Toggle_Current", "_Toggle_Trumpet", "_Toggle_Private" with its "RedDot",
/// "_Toggle_System"), the message list "Left_Chat_Content/Chat_Content_List" with its row "ChatItem", the private
/// conversations "Left_Recent_List" with the row "ChatPrivateItem", the input row ("Chat_Input",
/// "Chat_Expression_Btn", "Chat_Send_Btn"); the emoji page "Expression"; the loudspeaker skins "Right"; the friend
/// picker "Left_SelectFriend_Panel"; the player menu "ChatContentFun"; and the shared title's viewer "TitleChat/_TitlePanel".
/// </summary>
public static class ChatPanelTemplate
{
    public const string Name = "ChatPanel";
    /// <summary>
    /// These depend on each other: ToggleColumn + a gap of 15 + ContentWidth = 170 + 15 + 1715 =
    /// 1900, exactly LeftWidth. Change one and the message area either leaves a strip or runs out
    /// of the panel.
    /// </summary>
    public const float LeftWidth = 1900, LeftHeight = 900, ToggleColumn = 170, ContentWidth = 1715, ContentHeight = 760;
    public const float RecentWidth = 520, RowHeight = 170, EmojiRowHeight = 310;

    /// <summary>
    /// The UI manager's path for the chat panel decides the names, so the bundle matches what the
    /// manager asks for.
    /// </summary>
    public static void Add(Engine.Assets.BundlePacker packer, Theme theme)
    {
        string path = UIManager.PanelPath(E_UItype.Chat);
        // The bundle takes the whole path in lower case, the asset only what follows the first
        // slash: "uiPanel/chatpanel" gives bundle "uipanel/chatpanel" and asset "chatpanel".
        // Without a slash IndexOf gives −1 and the whole path becomes the asset name.
        packer.Bundle(path.ToLowerInvariant()).Add(path[(path.IndexOf('/') + 1)..], Build(theme), path);
    }

    /// <summary>
    /// The order of the calls is also the order of the siblings, and later ones lie over earlier
    /// ones: the emoji page, skins, friend picker, player menu and title viewer must come after
    /// "Left".
    /// </summary>
    public static Node Build(Theme theme)
    {
        var root = UiTree.Stretch(null, Name);
        root.AddComponent<RawImage>().RaycastTarget = false;
        // Takes the clicks that miss the window's controls, since the root's own picture lets them
        // through.
        UiTree.Stretch(root, "Image_Dim").Picture(theme.Background.WithAlpha(0.72f), raycast: true);
        Top(root, theme);
        // At −70 the panel spans y −520 to 380, which keeps it 30 below the "Top" strip, whose
        // lower edge is at 410.
        var left = KitUi.Panel(root, "Left", theme, "panel", LeftWidth, LeftHeight, 0, -70);
        Toggles(left, theme);
        var content = Content(left, theme);
        Recent(left, theme);
        Input(left, theme);
        Expression(root, theme);
        ChatSkinPageTemplate.Build(root, theme);
        FriendPicker(root, theme);
        ChatMenuTemplate.Build(root, theme);
        TitlePanelTemplate.ChatViewer(root, theme);

        // Goes on the list node that Content returned, while the other chat components go on the
        // root.
        content.AddComponent<UIChatContent>();
        root.AddComponent<UIChatSendPart>();
        root.AddComponent<UIChatPrivateList>();
        root.AddComponent<UIChatFuncList>();
        root.AddComponent<UIChatPanel>();
        return root.Hidden();
    }

    private static void Top(Node root, Theme theme)
    {
        var top = UiTree.Rect(root, "Top", 1920, 120, 0, 470);
        KitUi.Icon(top, "Top_Back_Btn", theme, "button_back", 96, -880, 0, raycast: true).AddComponent<ButtonPointer>();
        KitUi.Icon(top, "Image_Icon", theme, "icon_message-circle", 64, -770, 0);
        var title = KitUi.Label(UiTree.Rect(top, "Text_Title", 400, 80, -520, 0), "Text", "聊天", theme.TitleSize, theme.Text, bold: true);
        title.Alignment = UiAlignment.MiddleLeft;
    }

    /// <summary>
    /// Listed from top to bottom; the position in the array sets the position in the column. The
    /// column has room for one more row, but a seventh would run past its lower end.
    /// </summary>
    private static readonly (string Name, string Label, string Icon)[] ToggleRows =
    [
        ("_Toggle_All", "综合", "icon_sparkles"), ("_Toggle_Current", "当前", "icon_users"), ("_Toggle_Trumpet", "喇叭", "icon_bell"),
        ("_Toggle_Private", "私聊", "icon_mail"), ("_Toggle_System", "系统", "icon_settings"),
    ];

    private static void Toggles(Node left, Theme theme)
    {
        var list = UiTree.Rect(left, "Left_Btn_List", ToggleColumn, LeftHeight - 40, -LeftWidth / 2 + ToggleColumn / 2 + 10, 0);
        var group = list.AddComponent<ToggleGroup>();
        for (int i = 0; i < ToggleRows.Length; i++)
        {
            var (name, label, icon) = ToggleRows[i];
            // Rows are 120 high in steps of 136, so 16 apart. The column's half height is 430,
            // which puts the first at 360, the second at 224 and the fifth at −184.
            var node = KitUi.Panel(list, name, theme, "tab_off", ToggleColumn - 10, 120, 0, (LeftHeight - 40) / 2 - 70 - i * 136);
            // Added before the icon and label so that they stay visible on top of it. It ignores
            // clicks and serves as the toggle's checkmark, so it shows only while the tab is on.
            var on = KitUi.Panel(node, "Background_On", theme, "tab_on", ToggleColumn - 10, 120, raycast: false);
            KitUi.Icon(node, "Image_Icon", theme, icon, 44, 0, 20);
            KitUi.Label(UiTree.Rect(node, "Label", ToggleColumn - 20, 44, 0, -30), "Text", label, theme.BodySize, theme.Text, bold: true);
            var toggle = node.AddComponent<Toggle>();
            toggle.Checkmark = on.GetComponent<Image>();
            toggle.Group = group;
            // No tab is on in the stored panel, and setting it without notice keeps listeners from
            // taking this for a channel change. The channel has to be chosen when the window is
            // used.
            toggle.SetIsOnWithoutNotify(false);
            if (name == "_Toggle_Private") KitUi.Icon(node, "RedDot", theme, "red_dot", 28, (ToggleColumn - 10) / 2 - 16, 44).Hidden();
        }
    }

    /// <summary>
    /// Centre of the message area: −950 + 170 + 15 + 857.5 = 92.5, so it runs from −765 to the
    /// panel's right edge at 950.
    /// </summary>
    private static float ContentX => -LeftWidth / 2 + ToggleColumn + 15 + ContentWidth / 2;

    /// <summary>
    /// Returns the inner "Chat_Content_List", not the surrounding area, because that is where Build
    /// attaches UIChatContent.
    /// </summary>
    private static Node Content(Node left, Theme theme)
    {
        // Sits 20 below the panel's top and ends at y −330, which leaves the lowest 120 of the
        // panel to the input row.
        var area = UiTree.Rect(left, "Left_Chat_Content", ContentWidth, ContentHeight, ContentX, LeftHeight / 2 - 20 - ContentHeight / 2);
        area.Picture(theme.PanelDark.WithAlpha(0.55f), raycast: false);
        var list = UiTree.Rect(area, "Chat_Content_List", ContentWidth, ContentHeight);
        var content = ScrollColumn(list, theme, ContentWidth, ContentHeight, spacing: 6);
        // Set here rather than in ScrollColumn, so the conversation and friend lists do not get
        // this padding.
        content.GetComponent<VerticalLayoutGroup>()!.Padding = new Padding(0, 0, 10, 10);
        // The template is a sibling of "Viewport", outside "Content", so the column neither counts
        // nor moves it.
        ChatItemTemplate.Build(list, theme, ContentWidth);
        return list;
    }

    /// <summary>A vertical scroll view: "Viewport" (masked) holding "Content", a column that grows with its rows.</summary>
    public static Node ScrollColumn(Node scroll, Theme theme, float width, float height, float spacing)
    {
        var viewport = UiTree.Rect(scroll, "Viewport", width, height);
        viewport.AddComponent<Mask>().ShowMaskGraphic = false;
        // Almost transparent, but it takes raycasts, so a drag that starts between two rows still
        // reaches the scroll view.
        viewport.Picture(Color.White.WithAlpha(0.01f), raycast: true);
        var content = UiTree.Rect(viewport, "Content", width, 0);
        var rt = content.GetComponent<RectTransform>()!;
        rt.AnchorMin = new Vector2(0.5f, 1f);
        rt.AnchorMax = new Vector2(0.5f, 1f);
        // With anchor and pivot at the top, the content starts at the viewport's upper edge and
        // its growing height extends downwards only.
        rt.Pivot = new Vector2(0.5f, 1f);
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.Spacing = spacing;
        // Rows keep the size their template gave them; the column only stacks them.
        column.ChildControlHeight = false;
        column.ChildControlWidth = false;
        column.ChildAlignment = UiAlignment.UpperCenter;
        // Sets the content's height from the rows. Five message rows with spacing 6 need 5 × 170 +
        // 4 × 6 = 874 before padding, more than the 760 visible, so the list scrolls; three need
        // only 522.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scrolling = scroll.AddComponent<ScrollRect>();
        scrolling.Content = rt;
        scrolling.Viewport = viewport.GetComponent<RectTransform>();
        scrolling.Horizontal = false;
        // Clamped, so the list stops at its ends instead of being pulled past them.
        scrolling.MovementType = ScrollMovement.Clamped;
        return content;
    }

    private static void Recent(Node left, Theme theme)
    {
        // Starts on the same left line, −765, as the message area and input row, and so covers
        // part of them. It is stored hidden, and the others need to make room when it opens.
        float x = -LeftWidth / 2 + ToggleColumn + 15 + RecentWidth / 2, h = LeftHeight - 40;
        var recent = UiTree.Rect(left, "Left_Recent_List", RecentWidth, h, x, 0);
        KitUi.Panel(recent, "Left_Recent_Bg", theme, "cell", RecentWidth, h, raycast: false);
        var pick = KitUi.Button(recent, "Select_Friend_Btn", theme, KitButtonStyle.Primary, "点击选择好友", RecentWidth - 40, 84, 0, h / 2 - 60);
        pick.AddComponent<ButtonPointer>();
        // With h = 860 the list spans y 300 to −420, which leaves 28 below the friend button and
        // 10 above the lower edge.
        var list = UiTree.Rect(recent, "RecentList", RecentWidth - 20, h - 140, 0, -60);
        ScrollColumn(list, theme, RecentWidth - 20, h - 140, spacing: 8);
        UiTree.Rect(list, "Scrollbar Vertical", 8, h - 140, (RecentWidth - 20) / 2 - 4, 0).Picture(theme.PanelEdge.WithAlpha(0.25f), raycast: false);
        PrivateRow(list, theme, RecentWidth - 40, iconMenu: true);
        recent.Hidden();
    }

    /// <summary>A conversation row "ChatPrivateItem": the head "Icon/mask/RawImage", "Name", "Level", "State", its "Bg" button, "Select" and "RedDot".</summary>
    public static Node PrivateRow(Node parent, Theme theme, float width, bool iconMenu)
    {
        // Both the conversation list (480 wide) and the friend picker (600 wide) use this, so
        // inner positions are measured from the row's left or right edge through the width.
        var row = UiTree.Rect(parent, "ChatPrivateItem", width, 128);
        KitUi.Panel(row, "Bg", theme, "cell", width, 128).AddComponent<ButtonPointer>();
        // Lies over "Bg" but ignores raycasts, so a selected row can still be pressed.
        KitUi.Panel(row, "Select", theme, "cell_selected", width, 128, raycast: false).Hidden();
        var icon = KitUi.Panel(row, "Icon", theme, "avatar_ring", 100, 100, -width / 2 + 66, 0);
        icon.AddComponent<ButtonPointer>();
        var mask = UiTree.Rect(icon, "mask", 80, 80);
        mask.AddComponent<Mask>();
        mask.Skin(theme, "cell", raycast: false);
        KitUi.Icon(mask, "RawImage", theme, "icon_user", 80).GetComponent<Image>()!.PreserveAspect = true;
        // Text begins 130 from the row's left edge, clear of the head, and ends 40 before the
        // right edge. For width 480 that is 310 wide, centred at 45.
        Line(row, "Name", theme, width - 170, 44, -width / 2 + 130 + (width - 170) / 2, 24, theme.BodySize + 2, theme.Text, bold: true);
        Line(row, "Level", theme, 140, 36, -width / 2 + 130 + 70, -26, theme.CaptionSize, theme.Gold);
        // Starts where "Level" ends: both are 140 wide, with centres 70 and 210 past the text's
        // left edge.
        Line(row, "State", theme, 140, 36, -width / 2 + 130 + 210, -26, theme.CaptionSize, theme.Success);
        KitUi.Icon(row, "RedDot", theme, "red_dot", 26, width / 2 - 22, 44).Hidden();
        // Decides whether the head can be pressed separately from the row: yes among the
        // conversations, no in the friend picker.
        row.AddComponent<ChatPrivateItem>().CanPressIcon = iconMenu;
        return row.Hidden();
    }

    /// <summary>A one-line text named <paramref name="name"/>; rich text off, since most of these show what players wrote.</summary>
    internal static Text Line(Node parent, string name, Theme theme, float w, float h, float x, float y, int size, Color colour, bool bold = false,
        UiAlignment align = UiAlignment.MiddleLeft)
    {
        var text = UiTree.Rect(parent, name, w, h, x, y).AddComponent<Text>();
        text.FontSize = size;
        text.Color = colour;
        text.Alignment = align;
        text.RaycastTarget = false;
        text.RichText = false;
        // A long text runs on past its rectangle instead of wrapping to a second line, so the
        // given width does not limit it.
        text.HorizontalOverflow = HorizontalWrap.Overflow;
        if (bold) KitUi.Bold(text);
        return text;
    }

    /// <summary>
    /// A channel tag's word: bold, dark on the tag's light channel colour (white on those pastels is barely
    /// readable), and with no shadow, which would blur dark letters.
    /// </summary>
    internal static Text TagWord(Node tag, string name, Theme theme, float w, float h, int size)
    {
        var word = Line(tag, name, theme, w, h, 0, 0, size, theme.Background, align: UiAlignment.MiddleCenter);
        // Set on the text itself, not through Line's bold argument, which would call KitUi.Bold;
        // the dark word must stay without a shadow.
        word.Bold = true;
        return word;
    }

    private static void Input(Node left, Theme theme)
    {
        // The row's centre is 65 above the panel's lower edge, y −385, and x0 is −765, the left
        // line of the message area.
        float y = -LeftHeight / 2 + 20 + 45, x0 = -LeftWidth / 2 + ToggleColumn + 15;
        var field = LoginScreenParts.Input(left, "Chat_Input", theme, "说点什么吧…", 1377, 73, x0 + 1377 / 2f, y);
        // What the player types, tags included, appears in the field as typed.
        field.TextComponent!.RichText = false;
        // The field keeps its left edge when the private channel narrows it; its texts follow its size.
        var rect = field.Node.GetComponent<RectTransform>()!;
        rect.Pivot = new Vector2(0, 0.5f);
        // The field was placed by its centre, so after the pivot moves to the left edge the
        // position must become x0; otherwise the field would jump right by half its width, 688.5.
        rect.AnchoredPosition = new Vector2(x0, y);
        foreach (var part in new[] { field.TextComponent.Node, field.Placeholder!.Node })
        {
            var r = part.GetComponent<RectTransform>()!;
            // Stretch comes before the offsets, which then act as insets of 24 at the sides and 6
            // above and below. At 1377 by 73 the text gets 1329 by 61.
            r.Stretch();
            r.OffsetMin = new Vector2(24, 6);
            r.OffsetMax = new Vector2(-24, -6);
        }
        KitUi.Icon(left, "Chat_Expression_Btn", theme, "icon_sparkles", 80, x0 + 1377 + 60, y, raycast: true).AddComponent<ButtonPointer>();
        KitUi.Button(left, "Chat_Send_Btn", theme, KitButtonStyle.Primary, "发送", 220, 80, x0 + 1377 + 210, y).AddComponent<ButtonPointer>();
    }

    private static void Expression(Node root, Theme theme)
    {
        var page = UiTree.Stretch(root, "Expression");
        // A nearly invisible button over the whole screen that catches clicks beside the emoji
        // box. It must be created before "ExpressionBody", or it would lie over the emojis and
        // take their clicks.
        var quit = UiTree.Stretch(page, "QuitExpressionBtn");
        quit.Picture(Color.White.WithAlpha(0.01f), raycast: true);
        quit.AddComponent<ButtonPointer>();
        var body = KitUi.Panel(page, "ExpressionBody", theme, "panel", 980, 520, 180, -175);
        var viewport = UiTree.Rect(body, "Viewport", 940, 490);
        viewport.AddComponent<Mask>().ShowMaskGraphic = false;
        viewport.Picture(Color.White.WithAlpha(0.01f), raycast: true);
        var content = UiTree.Rect(viewport, "Content", 940, 490);
        // After the padding 912 by 462 remain. Eight cells need 8 × 104 + 7 × 10 = 902 and four
        // rows need 446, so 32 emojis fit without being cut off by the mask.
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(104, 104);
        grid.Spacing = new Vector2(10, 10);
        grid.Padding = new Padding(14, 14, 14, 14);
        // Template for one emoji, kept outside the grid so it takes up no cell. Its size equals
        // the grid's cell size, and the face ignores raycasts so the press lands on the button.
        var icon = KitUi.Panel(page, "ExpressionIcon", theme, "cell", 104, 104);
        icon.AddComponent<ButtonPointer>();
        var face = UiTree.Rect(icon, "Image", 96, 96);
        face.AddComponent<Image>().RaycastTarget = false;
        icon.Hidden();
        page.AddComponent<UIChatExpression>();
    }

    private static void FriendPicker(Node root, Theme theme)
    {
        var panel = UiTree.Stretch(root, "Left_SelectFriend_Panel");
        panel.Picture(theme.Background.WithAlpha(0.6f), raycast: true);
        panel.AddComponent<ButtonPointer>();
        var list = KitUi.Window(panel, "Left_SelectFriend_List", theme, 680, 820, -420, -40, title: "在线好友");
        var friends = UiTree.Rect(list, "FriendList", 620, 560, 0, -20);
        ScrollColumn(friends, theme, 620, 560, spacing: 8);
        KitUi.Button(list, "ConfirmBtn", theme, KitButtonStyle.Primary, "确定", 260, 84, 0, -820 / 2f + 70).AddComponent<ButtonPointer>();
        // The template hangs on the panel rather than in the list, and its width of 600 leaves 10
        // free on each side of the 620 wide column.
        PrivateRow(panel, theme, 600, iconMenu: false);
        panel.AddComponent<ChatFriendList>();
        panel.Hidden();
    }
}
