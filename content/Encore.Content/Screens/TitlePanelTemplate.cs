/*
 * Builds the title screen as a tree of nodes and packs it as a panel asset. Add derives the bundle
 * and asset names from the panel's path and stores what Build returns. Build lays the backdrop,
 * then passes one root through the helpers for the menu strip, left card, list, showcase and two
 * row templates. Field and Button make the shared texts and buttons. No state is kept between
 * calls, and siblings made later lie over earlier ones, so the order of calls matters. ChatViewer
 * stands apart and hangs its own small tree under the caller's node.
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
/// The title screen ("uiPanel/titlepanel"): the back button ("TopMenu/_Button_Return"), the owned count and the list of
/// every title on the right ("RightUI/…", rows "TitleItem"), a card on the left saying where titles show, and the
/// showcase over it all ("_Show_Content": the title big, the three share buttons, the sliding list of online friends
/// with its rows "TitleFriendItem"). Also the chat screen's title viewer ("_TitlePanel", <see cref="ChatViewer"/>).
/// </summary>
public static class TitlePanelTemplate
{
    public const string Name = "TitlePanel";
    /// <summary>
    /// Rows are 1120 wide inside a 1170 viewport (ListWidth - 30), which leaves 25 free on either
    /// side; raising RowWidth past 1170 would have the mask cut the rows.
    /// </summary>
    public const float RowWidth = 1120, RowHeight = 150, ListWidth = 1200, ListHeight = 800;

    /// <summary>
    /// The bundle key is the whole path in lower case, while the asset name is what follows the
    /// first slash in its own casing. A path without a slash gives IndexOf -1, so the slice starts
    /// at 0 and keeps the whole path.
    /// </summary>
    public static void Add(BundlePacker packer, Theme theme)
    {
        string path = UIManager.PanelPath(E_UItype.Title);
        packer.Bundle(path.ToLowerInvariant()).Add(path[(path.IndexOf('/') + 1)..], Build(theme), path);
    }

    public static Node Build(Theme theme)
    {
        var root = UiTree.Stretch(null, Name);
        // The backdrop is only 55% opaque, so what lies beneath shows through, but it takes
        // raycasts to keep presses from falling through to it.
        root.Picture(theme.Background.WithAlpha(0.55f), raycast: true);
        Top(root, theme);
        Left(root, theme);
        Right(root, theme);
        Showcase(root, theme);
        // Both row templates hang directly under the root, outside the two "_Content" columns, so
        // the layout groups do not count them as list entries.
        Row(root, theme);
        FriendRow(root, theme);
        root.AddComponent<UITitlePanel>();
        return root;
    }

    /// <summary>
    /// Raycasts are turned off on the text, so a label lying on a button or a row does not swallow
    /// the press meant for what is under it.
    /// </summary>
    private static Text Field(Node parent, string name, float w, float h, float x, float y, string content, int size, Color colour,
        UiAlignment alignment = UiAlignment.MiddleLeft, bool bold = false)
    {
        var text = UiTree.Rect(parent, name, w, h, x, y).AddComponent<Text>();
        (text.Content, text.FontSize, text.Color, text.Alignment, text.RaycastTarget) = (content, size, colour, alignment, false);
        if (bold) KitUi.Bold(text);
        return text;
    }

    /// <summary>
    /// A null size keeps the font size the kit chose. Otherwise the label is looked up as the child
    /// "Text", so this depends on the kit's button having a child of that name.
    /// </summary>
    private static Node Button(Node parent, string name, Theme theme, KitButtonStyle style, string label, float w, float h, float x, float y, int? size = null)
    {
        var button = KitUi.Button(parent, name, theme, style, label, w, h, x, y);
        if (size is { } s) button.Find("Text")!.GetComponent<Text>()!.FontSize = s;
        button.AddComponent<ButtonPointer>();
        return button;
    }

    private static void Top(Node root, Theme theme)
    {
        var top = UiTree.Rect(root, "TopMenu", 1920, 120, 0, 480);
        KitUi.Icon(top, "_Button_Return", theme, "button_back", 96, -860, -10, raycast: true).AddComponent<ButtonPointer>()._E_ButtonSound = E_ButtonSound.Back;
        var title = KitUi.Panel(top, "Image_Title", theme, "window_header", 420, 84, -560, -10, raycast: false);
        KitUi.Icon(title, "Image_Icon", theme, "icon_crown", 56, -150, 0);
        KitUi.Label(title, "Text_Title", "称号", theme.TitleSize - 4, theme.Text, bold: true);
    }

    /// <summary>Where a worn title shows: over the player's head in rooms, on the player card and in chat.</summary>
    private static void Left(Node root, Theme theme)
    {
        // The card spans x -900 to -380 and RightUI starts at 300 - 600 = -300, so widening either
        // by more than the 80 between them makes them overlap.
        var card = KitUi.Panel(root, "LeftUI", theme, "panel", 520, 640, -640, -40, raycast: false);
        KitUi.Icon(card, "Image_Crown", theme, "icon_crown", 150, 0, 190).GetComponent<Image>()!.Color = theme.Gold;
        Field(card, "Text_Caption", 460, 60, 0, 80, "我的称号", theme.TitleSize - 6, theme.Text, UiAlignment.MiddleCenter, bold: true);
        (string Icon, string Line)[] lines = [("icon_users", "房间中显示在头顶"), ("icon_user", "展示在个人名片上"), ("icon_message-circle", "可分享到聊天频道")];
        for (int i = 0; i < lines.Length; i++)
        {
            // Lines step down by 80, at y -20, -100 and -180. The icon's right edge is -138 and
            // the text box starts at -120, so both must move together.
            KitUi.Icon(card, "Image_Line" + i, theme, lines[i].Icon, 44, -160, -20 - i * 80).GetComponent<Image>()!.Color = theme.Cyan;
            Field(card, "Text_Line" + i, 320, 50, 40, -20 - i * 80, lines[i].Line, theme.BodySize, theme.TextMuted);
        }
    }

    private static void Right(Node root, Theme theme)
    {
        // The extra 90 makes room for the count bar above the list: the bar covers local y 370 to
        // 446 and the scroll panel -430 to 340, leaving a gap of 30.
        var right = UiTree.Rect(root, "RightUI", ListWidth, ListHeight + 90, 300, -30);
        var count = KitUi.Panel(right, "Image_BG", theme, "window_header", ListWidth, 76, 0, ListHeight / 2 + 8, raycast: false);
        KitUi.Icon(count, "Image_Icon", theme, "icon_crown", 44, -ListWidth / 2 + 48, 0);
        Field(count, "Text_Caption", 300, 60, -ListWidth / 2 + 230, 0, "称号列表", theme.BodySize + 2, theme.Text, bold: true);
        Field(count, "_Text_Value", 400, 60, ListWidth / 2 - 230, 0, "", theme.BodySize + 2, theme.Gold, UiAlignment.MiddleRight, bold: true);

        var scroll = KitUi.Panel(right, "_ScrollView_Title", theme, "panel", ListWidth, ListHeight - 30, 0, -45);
        var viewport = UiTree.Rect(scroll, "Viewport", ListWidth - 30, ListHeight - 60);
        viewport.AddComponent<Mask>();
        // Almost clear, so the panel shows through, yet it still takes raycasts: a drag that
        // starts in the gap between two rows lands on the viewport.
        viewport.Picture(Color.White.WithAlpha(0.01f), raycast: true);
        var content = UiTree.Rect(viewport, "_Content", RowWidth, 0);
        // Anchors and pivot sit at the top centre, so the column grows downwards as rows are added
        // and the first row stays 8 below the viewport's top.
        var rt = content.GetComponent<RectTransform>()!;
        (rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition) = (new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -8));
        // Rows keep their own size because the group controls neither width nor height; it only
        // places them 12 apart.
        var column = content.AddComponent<VerticalLayoutGroup>();
        (column.Spacing, column.ChildControlHeight, column.ChildControlWidth, column.ChildAlignment) = (12, false, false, UiAlignment.UpperCenter);
        // The content starts with height 0 and takes its height from the rows: three of them give
        // 3 * 150 + 2 * 12 = 474. Without this the scroll range would not follow the list.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scrolling = scroll.AddComponent<ScrollRect>();
        (scrolling.Content, scrolling.Viewport, scrolling.Horizontal) = (rt, viewport.GetComponent<RectTransform>(), false);
    }

    /// <summary>A title row: the banner, the validity, the worn and new marks, the buttons, the not-owned mask and the new-mark cover.</summary>
    private static void Row(Node root, Theme theme)
    {
        var row = KitUi.Panel(root, "TitleItem", theme, "cell", RowWidth, RowHeight);
        UiTree.Rect(row, "_Title_Pre", 400, 120, -RowWidth / 2 + 230, 0);
        KitUi.Icon(row, "Image_Clock", theme, "icon_calendar", 40, -60, 0).GetComponent<Image>()!.Color = theme.Cyan;
        Field(row, "_Text_Time", 240, 50, 90, 0, "", theme.BodySize, theme.Text, bold: true);
        // Made after the banner and time but before the badges and buttons, so it dims only the
        // former. It ignores raycasts, leaving the buttons usable. Its lock at x 230 lies within
        // the span of the show button, 155 to 325, which covers it when both are active.
        var mask = UiTree.Stretch(row, "_Image_diMask").Picture(theme.PanelDark.WithAlpha(0.6f), raycast: false);
        KitUi.Icon(mask, "Image_Lock", theme, "icon_lock", 40, RowWidth / 2 - 330, 0).GetComponent<Image>()!.Color = theme.TextMuted;
        var used = KitUi.Panel(row, "_Image_IsUsed", theme, "badge", 120, 44, -RowWidth / 2 + 76, RowHeight / 2 - 26, raycast: false);
        used.GetComponent<Image>()!.Color = theme.Success;
        Field(used, "Text", 110, 40, 0, 0, "佩戴中", theme.CaptionSize, theme.Text, UiAlignment.MiddleCenter, bold: true);
        var fresh = KitUi.Panel(row, "_Image_IsNew", theme, "badge", 86, 40, RowWidth / 2 - 56, RowHeight / 2 - 24, raycast: false);
        Field(fresh, "Text", 80, 36, 0, 0, "NEW", theme.CaptionSize, theme.Gold, UiAlignment.MiddleCenter, bold: true);
        Button(row, "_Button_Show", theme, KitButtonStyle.Secondary, "展示", 170, 70, RowWidth / 2 - 320, 0, theme.BodySize);
        // The use, remove and tips buttons share one slot at x 440 and are built active, so
        // whoever fills a row has to leave just one of them on; otherwise the last one made covers
        // the rest.
        Button(row, "_Button_Use", theme, KitButtonStyle.Primary, "佩戴", 170, 70, RowWidth / 2 - 120, 0, theme.BodySize);
        Button(row, "_Button_Remove", theme, KitButtonStyle.Danger, "卸下", 170, 70, RowWidth / 2 - 120, 0, theme.BodySize);
        Button(row, "_Button_Tips", theme, KitButtonStyle.Secondary, "获取方式", 170, 70, RowWidth / 2 - 120, 0, theme.BodySize - 2);
        // Stretched over the row and made last, so while it is active it takes the press before
        // any button below it does.
        UiTree.Stretch(row, "_Button_Blocking").Picture(new Color(1, 1, 1, 0.01f)).AddComponent<ButtonPointer>();
        row.AddComponent<TitleItem>();
        row.SetActive(false);
    }

    private static void Showcase(Node root, Theme theme)
    {
        var show = UiTree.Stretch(root, "_Show_Content");
        // The dimmer comes first, behind the showcase's other parts, and has its own
        // ButtonPointer, so a press beside them is caught here rather than by the list underneath.
        LoginScreenParts.Dimmed(show, "_Image_Blocking").AddComponent<ButtonPointer>();
        var top = UiTree.Rect(show, "_top_Part", 900, 420, 0, 0);
        KitUi.Panel(top, "Image_Glow", theme, "glow", 900, 420, 0, 60, raycast: false);
        // An empty holder with the same name and 400 by 120 size as the one in the row, there for
        // the title to be placed in.
        UiTree.Rect(top, "_Title_Pre", 400, 120, 0, 90);
        Field(top, "Text_Hint", 800, 50, 0, -5, "向好友展示你的荣耀", theme.BodySize, theme.TextMuted, UiAlignment.MiddleCenter);

        var buttons = UiTree.Rect(show, "_Button_Part", 900, 120, 0, -240);
        (string Name, string Label, string Icon, float X)[] shares =
        [("_Button_chat", "好友", "icon_users", -300), ("_Button_current", "当前", "icon_message-circle", 0), ("_Button_laba", "喇叭", "icon_bell", 300)];
        foreach (var (name, label, icon, x) in shares)
        {
            // Put together from a panel to fit an icon beside the label: the icon ends at x -38
            // and the text box begins at -30. Buttons are 240 wide and 300 apart, so 60 stays free
            // between them.
            var button = KitUi.Panel(buttons, name, theme, "button_secondary", 240, 96, x, 0);
            button.AddComponent<ButtonPointer>();
            KitUi.Icon(button, "Image_Icon", theme, icon, 44, -60, 0);
            Field(button, "Text", 120, 60, 30, 0, label, theme.BodySize + 2, theme.Text, UiAlignment.MiddleCenter, bold: true);
        }

        // The part slides up to 0; its window sits below the title, which the showcase lifts as the list comes.
        var friends = UiTree.Rect(show, "_Friend_Part", 1000, 460, 0, -900);
        // While the part waits at -900 the window's top edge is at -900 - 140 + 230 = -810, far
        // below the screen's bottom at -540. Parking it higher than about -630 would let it peep
        // in.
        KitUi.Window(friends, "Image_Window", theme, 1000, 460, 0, -140, title: "分享给在线好友");
        KitUi.Icon(friends, "_Button_Close", theme, "button_close", 64, 470, 60, raycast: true).AddComponent<ButtonPointer>()._E_ButtonSound = E_ButtonSound.Close;
        // Covers local y -350 to -20 inside a window reaching from -370 to 90, which keeps 110
        // free at the top for the window's title.
        var scroll = UiTree.Rect(friends, "_ScrollView_Friend", 940, 330, 0, -185);
        var viewport = UiTree.Stretch(scroll, "Viewport");
        viewport.AddComponent<Mask>();
        viewport.Picture(Color.White.WithAlpha(0.01f), raycast: true);
        var content = UiTree.Rect(viewport, "_Content", 900, 0);
        // Pinned to the top like the title list. Three friends need 3 * 104 + 2 * 10 = 332,
        // already more than the 330 visible, so scrolling begins at the third.
        var rt = content.GetComponent<RectTransform>()!;
        (rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition) = (new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -6));
        var column = content.AddComponent<VerticalLayoutGroup>();
        (column.Spacing, column.ChildControlHeight, column.ChildControlWidth, column.ChildAlignment) = (10, false, false, UiAlignment.UpperCenter);
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scrolling = scroll.AddComponent<ScrollRect>();
        (scrolling.Content, scrolling.Viewport, scrolling.Horizontal) = (rt, viewport.GetComponent<RectTransform>(), false);
        // A clear full-screen layer, not the clipping Mask component. Being last, it blocks
        // presses on the whole showcase while switched on.
        UiTree.Stretch(show, "_Mask").Picture(new Color(0, 0, 0, 0.01f)).SetActive(false);
        show.SetActive(false);
    }

    /// <summary>An online friend to share with: head, name, level, state and the share button.</summary>
    private static void FriendRow(Node root, Theme theme)
    {
        var row = UiTree.Rect(root, "TitleFriendItem", 900, 104);
        var panel = KitUi.Panel(row, "Panel", theme, "cell", 900, 104);
        KitUi.Panel(panel, "Image_Ring", theme, "avatar_ring", 88, 88, -390, 0, raycast: false);
        var mask = UiTree.Rect(panel, "_PlayIconMask", 74, 74, -390, 0);
        mask.AddComponent<Mask>();
        // The skin gives the mask the shape that the head picture is cut to; the 74 picture sits
        // centred in the 88 ring, so 7 of the ring shows around it.
        mask.Skin(theme, "cell", raycast: false);
        KitUi.Icon(mask, "_PlayerIcon", theme, "icon_user", 74);
        Field(panel, "_Name", 260, 44, -190, 18, "", theme.BodySize, theme.Text, bold: true);
        var level = KitUi.Panel(panel, "Image_Level", theme, "badge", 80, 34, -290, -22, raycast: false);
        Field(level, "Text_Lv", 30, 30, -16, 0, "Lv", theme.CaptionSize - 6, theme.Text, UiAlignment.MiddleCenter);
        // Parented to the row's panel, not to the badge, so its x is measured from the row's
        // centre: -272 is 18 right of the badge's middle at -290. Moving the badge does not move
        // the number.
        Field(panel, "_LevelNum", 44, 34, -272, -22, "1", theme.CaptionSize - 2, theme.Text, UiAlignment.MiddleCenter, bold: true);
        Field(panel, "_State", 200, 34, -130, -22, "", theme.CaptionSize, theme.Success);
        Button(panel, "_Button_Share", theme, KitButtonStyle.Primary, "分享", 170, 68, 330, 0, theme.BodySize);
        row.AddComponent<TitleFriendItem>();
        row.SetActive(false);
    }

    /// <summary>The chat screen's viewer of a shared title: a dimmed layer, the title big, and a close button.</summary>
    public static Node ChatViewer(Node chatRoot, Theme theme)
    {
        // The component goes on this holder, which stays active, while only the inner
        // "_TitlePanel" is switched off; on the inner node it would be inactive along with the
        // panel it has to open.
        var holder = UiTree.Stretch(chatRoot, "TitleChat");
        var panel = UiTree.Stretch(holder, "_TitlePanel");
        LoginScreenParts.Dimmed(panel, "_Blocking").AddComponent<ButtonPointer>();
        KitUi.Panel(panel, "Image_Glow", theme, "glow", 900, 420, 0, 40, raycast: false);
        UiTree.Rect(panel, "_EffectPre", 400, 120, 0, 40);
        KitUi.Icon(panel, "_Button_Close", theme, "button_close", 72, 420, 220, raycast: true).AddComponent<ButtonPointer>()._E_ButtonSound = E_ButtonSound.Close;
        panel.SetActive(false);
        holder.AddComponent<TitleChatPanel>();
        return holder;
    }
}
