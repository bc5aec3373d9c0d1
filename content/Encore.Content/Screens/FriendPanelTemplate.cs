/*
 * Assembles the node tree of the friend screen in code and packs it, with the mesh and material of
 * the doll's backdrop, into the screen's bundle. Add is the way in: it calls Build, which makes
 * the root and lets one helper per section hang its nodes below it. Field, Button and Frame are
 * the shared pieces the sections are made from. Positions are offsets from the parent's centre in
 * a 1920 by 1080 frame, so the same numbers mean different places under different parents. Parts
 * that start hidden are built in full and then switched off, and the scripts on the nodes take
 * over from there.
 */
using System.Numerics;
using Encore.Content.Authoring;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Content.Screens;

/// <summary>
/// The friend screen ("uiPanel/friendpanel"): the back button and title across the top ("Top/…"), the four tabs down
/// the right ("Right/SubTag/…" with their highlights and red dots), the four pages ("_FriendListContent",
/// "_FriendQueryContent", "_FriendApplyContent", "_BlackListContent"), the gift overlay ("_GetVitPanel"), the two row
/// menus ("_InfoSelect", "_BlackInfoSelect"), the hidden row template ("FriendItem") and the chat strip. The friend's
/// doll stands left of the list, filmed by "_ModelCamera" in front of the hall picture on its backdrop.
/// </summary>
public static class FriendPanelTemplate
{
    public const string Name = "FriendPanel";
    /// <summary>
    /// The size of the row template and also the cell size handed to each paged grid here, so a
    /// change must still fit the grids: two columns take 920 of 980 units, three take 1380 of 1480.
    /// </summary>
    public const float RowWidth = 460, RowHeight = 116;

    /// <summary>The doll stands at 0.22 of the screen's width: x in the 1920-wide frame, centred.</summary>
    public const float DollX = 1920 * 0.22f - 960;

    /// <summary>
    /// The names under which the backdrop's material and mesh go into the bundle; the mesh and
    /// material carry the same names themselves.
    /// </summary>
    public const string BackdropMaterial = "FriendBackdrop", QuadMesh = "FriendQuad";

    /// <summary>
    /// One shared instance: the backdrop's mesh filter refers to the same object that Add puts in
    /// the bundle.
    /// </summary>
    private static readonly Mesh s_quad = MakeQuad();

    /// <summary>
    /// The "quad" is really a cube; Backdrop scales it almost flat.
    /// </summary>
    private static Mesh MakeQuad()
    {
        var mesh = Primitives.Create(PrimitiveType.Cube);
        mesh.Name = QuadMesh;
        return mesh;
    }

    /// <summary>
    /// Builds the screen and stores it with the assets it refers to. The bundle's name is the panel
    /// path in lower case, while the asset's key keeps the path's own case.
    /// </summary>
    public static void Add(BundlePacker packer, Theme theme)
    {
        string path = UIManager.PanelPath(E_UItype.Friend);
        var bundle = packer.Bundle(path.ToLowerInvariant());
        var panel = Build(theme);
        // The key is what follows the first slash, so "uiPanel/friendpanel" gives "friendpanel". A
        // path without a slash would be used whole, since IndexOf then gives -1 and the slice
        // starts at 0.
        bundle.Add(path[(path.IndexOf('/') + 1)..], panel, path);
        bundle.Add(QuadMesh, s_quad);
        // Materials made in code have to be packed beside the panel, keyed by their own names.
        // Inactive nodes are searched too, because much of the tree starts hidden. A mesh renderer
        // without a material would throw here.
        foreach (var renderer in panel.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) bundle.Add(renderer.Material!.Name, renderer.Material);
    }

    /// <summary>
    /// Makes the whole tree and returns its root, without packing anything. Pages come first, then
    /// the tabs and top bar, then the gift overlay and row menus that open over them.
    /// </summary>
    public static Node Build(Theme theme)
    {
        var root = UiTree.Stretch(null, Name);
        // The doll's camera is made first because the backdrop is sized from it and hung under it.
        Backdrop(ModelCameras.Doll(root, "_ModelCamera"), theme);
        FriendListPage(root, theme);
        QueryPage(root, theme);
        ApplyPage(root, theme);
        BlackListPage(root, theme);
        Tabs(root, theme);
        Top(root, theme);
        ChatStripTemplate.Build(UiTree.Stretch(root, "ChatArea"), theme);
        GiftOverlay(root, theme);
        RowMenu(root, "_InfoSelect", theme, [("_ViewDetail", "查看资料", "icon_user"), ("_PrivateChat", "私聊", "icon_message-circle"), ("_PullIntoBlackList", "拉黑", "icon_lock")]);
        RowMenu(root, "_BlackInfoSelect", theme, [("_ViewDetail", "查看资料", "icon_user")]);
        Row(root, theme);
        // The screen's own script comes first: the UI manager takes the first screen script of the root.
        root.AddComponent<UIFriendPanel>();
        root.AddComponent<FriendOtherContent>();
        return root;
    }

    /// <summary>The hall behind the doll, filmed by the doll's camera so the doll stands in front of it (its picture is put on when the screen shows).</summary>
    private static void Backdrop(Camera camera, Theme theme)
    {
        // An orthographic size is half the height of the view, so it is doubled, and the width
        // follows from a 16:9 picture. A size of 5 gives a view 10 high and about 17.8 wide.
        float height = camera.OrthographicSize * 2, width = height * 16 / 9;
        // Unlit, so the scene's lights don't change the picture's colours. The theme's glow colour
        // is what it has until a picture is put on.
        var material = new Material(ShaderKind.Unlit) { Name = BackdropMaterial, Color = theme.BackgroundGlow };
        var node = new Node("Backdrop");
        node.SetParent(camera.Node, false);
        // Being a child of the camera, the backdrop keeps this distance of 15 along the camera's
        // own axis wherever the camera goes; the doll has to stand nearer than that to be seen in
        // front.
        node.LocalPosition = new Vector3(0, 0, 15);
        // Two per cent larger than the view, so no gap shows at the edges; the tiny depth flattens
        // the cube into a sheet.
        node.LocalScale = new Vector3(width * 1.02f, height * 1.02f, 0.001f);
        node.AddComponent<MeshFilter>().Mesh = s_quad;
        node.AddComponent<MeshRenderer>().Material = material;
    }

    private static void Top(Node root, Theme theme)
    {
        // 120 high and centred at 480, the bar reaches from 420 to 540, the upper edge of the
        // frame.
        var top = UiTree.Rect(root, "Top", 1920, 120, 0, 480);
        // The back button gets its own sound here; the title panel beside it takes no pointer
        // input.
        KitUi.Icon(top, "_Top_Back_Btn", theme, "button_back", 96, -860, -10, raycast: true).AddComponent<ButtonPointer>()._E_ButtonSound = E_ButtonSound.Back;
        var title = KitUi.Panel(top, "Image_Title", theme, "window_header", 420, 84, -560, -10, raycast: false);
        KitUi.Icon(title, "Image_Icon", theme, "icon_users", 56, -150, 0);
        KitUi.Label(title, "Text_Title", "好友", theme.TitleSize - 4, theme.Text, bold: true);
    }

    /// <summary>
    /// Builds the four tabs from one table, so a new tab needs a row in the table and room in the
    /// column.
    /// </summary>
    private static void Tabs(Node root, Theme theme)
    {
        // 260 wide and centred at 830, the column ends at 960, the right edge of the frame.
        // "SubTag" fills "Right" completely, so tab positions count from the centre of both.
        var sub = UiTree.Rect(UiTree.Rect(root, "Right", 260, 700, 830, 40), "SubTag", 260, 700);
        (string Name, string Label, string Icon)[] tabs =
        [
            ("_Button_FriendList", "好友", "icon_users"), ("_Button_Query", "添加", "icon_search"),
            ("_Button_Apply", "申请", "icon_mail"), ("_Button_BlackList", "黑名单", "icon_lock"),
        ];
        for (int i = 0; i < tabs.Length; i++)
        {
            var (name, label, icon) = tabs[i];
            // Tabs step down by 150 from 240: 240, 90, -60 and -210. At 120 high that leaves 30
            // between neighbours.
            var tab = KitUi.Panel(sub, name, theme, "tab_off", 220, 120, 0, 240 - i * 150);
            tab.AddComponent<ButtonPointer>();
            var mask = UiTree.Stretch(tab, "mask_Image");
            // Only the picture component on "mask_Image" is disabled. The node itself stays
            // active, and so does its child "_Image".
            mask.Skin(theme, "tab_on", raycast: false).Enabled = false;
            UiTree.Stretch(mask, "_Image").Skin(theme, "tab_on", raycast: false);
            KitUi.Icon(tab, "Image_Icon", theme, icon, 48, -62, 0);
            var text = KitUi.Label(UiTree.Rect(tab, "Text_Label", 130, 60, 28, 0), "Text", label, theme.BodySize, theme.Text, bold: true);
            // The label lies over the tab and must let presses through to the tab's ButtonPointer.
            text.RaycastTarget = false;
            // Only these two tabs get a red dot, hidden at first and placed at the tab's upper
            // right corner. Code that looks for "_RedImage" on the other two finds no such node.
            if (name is "_Button_FriendList" or "_Button_Apply")
                KitUi.Icon(tab, "_RedImage", theme, "red_dot", 30, 96, 46).SetActive(false);
            if (name == "_Button_FriendList") tab.AddComponent<Toggle>();
        }
    }

    /// <summary>
    /// Makes a text box centred at x, y in its parent. Its text ignores the pointer, so it can lie
    /// on a button without catching the press.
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
    /// A kit button with the ButtonPointer added that the kit call is not relied on to bring. It
    /// returns the node, so callers can hang a red dot on it or adjust its label.
    /// </summary>
    private static Node Button(Node parent, string name, Theme theme, KitButtonStyle style, string label, float w, float h, float x, float y)
    {
        var button = KitUi.Button(parent, name, theme, style, label, w, h, x, y);
        button.AddComponent<ButtonPointer>();
        return button;
    }

    /// <summary>A page's frame: a panel with a header band holding its caption (and, when named, a count on the right).</summary>
    private static Node Frame(Node page, Theme theme, float w, float h, float x, float y, string headerName, string caption, string icon, string? countName)
    {
        // Frame and header are both children of the page, not of each other, so the header's
        // position is worked out from the frame's x, y and h. The header is 40 narrower than the
        // frame, and its upper edge lies 18 below the frame's.
        var frame = KitUi.Panel(page, "Image_Frame", theme, "panel", w, h, x, y, raycast: false);
        var header = KitUi.Panel(page, headerName, theme, "window_header", w - 40, 76, x, y + h / 2 - 56, raycast: false);
        // From here on offsets count from the header's centre. For w = 1000 the header is 960
        // wide: the icon sits at -432 and the caption box starts at -390.
        KitUi.Icon(header, "Image_Icon", theme, icon, 44, -(w - 40) / 2 + 48, 0);
        Field(header, "Text_Caption", 400, 60, -(w - 40) / 2 + 290, 0, caption, theme.BodySize + 2, theme.Text, bold: true);
        // With w = 1000 the count is centred at 330 and ends at 460, 20 short of the header's
        // right edge. Pages that pass null use that end of the header for buttons or leave it
        // empty.
        if (countName is not null) Field(header, countName, 260, 60, (w - 40) / 2 - 150, 0, "0/0", theme.BodySize + 2, theme.Gold, UiAlignment.MiddleRight, bold: true);
        return frame;
    }

    private static void FriendListPage(Node root, Theme theme)
    {
        var page = UiTree.Stretch(root, "_FriendListContent");
        // A fully transparent picture gives the drag script an area to work on around the doll,
        // from about -818 to -258 across.
        var drag = UiTree.Rect(page, "ModelDrag", 560, 780, DollX, -40).Picture(new Color(0, 0, 0, 0));
        drag.AddComponent<UIModelDrag>().speed = 0.3f;
        // The frame covers -310 to 690 across and -440 to 380 up, leaving the left to the doll and
        // the right to the tabs.
        const float w = 1000, h = 820, x = 190, y = -30;
        Frame(page, theme, w, h, x, y, "Friend_Bg_Top", "我的好友", "icon_users", "_Friend_Number");
        BagCellTemplates.PagedGrid(page, "_ScrollView_FriendList", theme, 980, 520, x, y + 40, 2, 4, new Vector2(RowWidth, RowHeight));
        // Lies where the grid is and starts hidden; its wording comes from the page's script
        // class, so both use one constant.
        Field(page, "_Text_Empty", 900, 80, x, y + 40, FriendListContent.NoFriendsText, theme.BodySize + 4, theme.TextMuted, UiAlignment.MiddleCenter, bold: true).Node.SetActive(false);
        // Comes to -370: the 84-high buttons then span -412 to -328, inside the frame's lower edge
        // at -440 and below the grid, which ends at -250.
        float bottom = y - h / 2 + 70;
        Button(page, "_Button_SendAll", theme, KitButtonStyle.Primary, "一键赠送", 240, 84, x - 330, bottom);
        var gift = Button(page, "_Button_GetVit", theme, KitButtonStyle.Secondary, "领取体力", 240, 84, x - 60, bottom);
        KitUi.Icon(gift, "_RedDot", theme, "red_dot", 30, 106, 32).SetActive(false);
        var menu = UiTree.Rect(page, "FriendOperateMenu", 260, 84, x + 320, bottom);
        Button(menu, "_MenuBtn", theme, KitButtonStyle.Secondary, "好友操作", 240, 84, 0, 0);
        // The menu opens upwards: 380 high and centred 240 above the button, it starts 8 units
        // over the button's upper edge.
        var items = KitUi.Panel(menu, "_MenuItems", theme, "window", 260, 380, 0, 240);
        (string Name, string Label, KitButtonStyle Style)[] actions =
        [
            ("_Button_ShowDetail", "查看资料", KitButtonStyle.Secondary), ("_Button_PrivateChat", "私聊", KitButtonStyle.Secondary),
            ("_Button_BlackList", "拉黑", KitButtonStyle.Danger), ("_Button_Delete", "删除好友", KitButtonStyle.Danger),
        ];
        // Four entries at 135, 45, -45 and -135, 72 high with 18 between them. A fifth would fall
        // outside the 380-high panel.
        for (int i = 0; i < actions.Length; i++) Button(items, actions[i].Name, theme, actions[i].Style, actions[i].Label, 220, 72, 0, 135 - i * 90);
        items.SetActive(false);
        // This page carries its own script; the other three pages get none in this class.
        page.AddComponent<FriendListContent>();
    }

    // The wide pages stay clear of the chat strip in the lower left: their frames end above it, their buttons sit in the header.
    private const float WideWidth = 1560, WideX = -110, WideTop = 390, WideBottom = -290;

    /// <summary>
    /// Stacks a search bar over a panel of recommended friends, each with its own local
    /// coordinates.
    /// </summary>
    private static void QueryPage(Node root, Theme theme)
    {
        var page = UiTree.Stretch(root, "_FriendQueryContent");
        var search = KitUi.Panel(page, "SearchFriend", theme, "panel", WideWidth, 110, WideX, 360, raycast: false);
        KitUi.Icon(search, "Image_Icon", theme, "icon_search", 52, -WideWidth / 2 + 60, 0);
        // Inside the bar the field spans -650 to 50, the clear button 72 to 128 and the search
        // button 145 to 335; widening one means moving the next.
        var field = UiTree.Rect(search, "TextField", 700, 80, -300, 0);
        LoginScreenParts.Input(field, "_InputField", theme, "输入玩家编号或昵称", 700, 80, 0, 0, limit: 16);
        KitUi.Icon(search, "_Button_DelectContent", theme, "button_close", 56, 100, 0, raycast: true).AddComponent<ButtonPointer>();
        Button(search, "_Button_Search", theme, KitButtonStyle.Primary, "搜索", 190, 80, 240, 0);
        // Hung on the page rather than the bar, hence WideX in its position. It starts at 240,
        // just right of the search button, which ends at 225 in page coordinates.
        Field(page, "_Text_MyIDNumer", 400, 50, WideX + WideWidth / 2 - 230, 360, "我的编号:", theme.BodySize, theme.TextMuted, UiAlignment.MiddleRight);

        // The panel runs from 280 down to WideBottom, so h is 570 and y is -5. The search bar ends
        // at 305, which leaves 25 between them.
        const float top = 280, h = top - WideBottom, y = (top + WideBottom) / 2;
        var recommend = UiTree.Rect(page, "NewFriendRecommend", WideWidth, h, WideX, y);
        // The container already stands at WideX, y, so the frame goes at 0, 0 and the positions
        // below leave WideX out.
        Frame(recommend, theme, WideWidth, h, 0, 0, "Image_Top", "推荐好友", "icon_sparkles", null);
        BagCellTemplates.PagedGrid(recommend, "_ScrollView_NewFriend", theme, 1480, 380, 0, -20, 3, 3, new Vector2(RowWidth, RowHeight));
        Field(recommend, "_Text_Empty", 1200, 80, 0, -20, "", theme.BodySize + 4, theme.TextMuted, UiAlignment.MiddleCenter, bold: true).Node.SetActive(false);
        // h / 2 - 56 is the line Frame puts its header on, so both buttons sit in the header. They
        // span 310 to 510 and 540 to 740, 20 short of its right end at 760.
        Button(recommend, "_Button_Refresh", theme, KitButtonStyle.Secondary, "换一批", 200, 62, WideWidth / 2 - 370, h / 2 - 56);
        Button(recommend, "_Button_RequestAll", theme, KitButtonStyle.Primary, "一键申请", 200, 62, WideWidth / 2 - 140, h / 2 - 56);
    }

    private static void ApplyPage(Node root, Theme theme)
    {
        var page = UiTree.Stretch(root, "_FriendApplyContent");
        // Gives h = 680 and y = 50 from the shared upper and lower limits; the black list page
        // works out the same frame.
        const float h = WideTop - WideBottom, y = (WideTop + WideBottom) / 2;
        Frame(page, theme, WideWidth, h, WideX, y, "Image_Top", "好友申请", "icon_mail", null);
        BagCellTemplates.PagedGrid(page, "_ScrollView_Apply", theme, 1480, 500, WideX, y - 20, 3, 4, new Vector2(RowWidth, RowHeight));
        // The same header places as on the query page, but counted from the page's centre, so
        // WideX and y are added: 300 and 530 across, at height 334.
        Button(page, "_Button_RejectAll", theme, KitButtonStyle.Danger, "全部拒绝", 200, 62, WideX + WideWidth / 2 - 370, y + h / 2 - 56);
        Button(page, "_Button_AcceptAll", theme, KitButtonStyle.Primary, "全部同意", 200, 62, WideX + WideWidth / 2 - 140, y + h / 2 - 56);
    }

    private static void BlackListPage(Node root, Theme theme)
    {
        var page = UiTree.Stretch(root, "_BlackListContent");
        const float h = WideTop - WideBottom, y = (WideTop + WideBottom) / 2;
        // Passes a count name, so the header's right end holds the count where the apply page has
        // its buttons.
        Frame(page, theme, WideWidth, h, WideX, y, "BlackList_Bg_Top", "黑名单", "icon_lock", "_BlackList_Count_Conent");
        BagCellTemplates.PagedGrid(page, "_ScrollView_Black", theme, 1480, 500, WideX, y - 20, 3, 4, new Vector2(RowWidth, RowHeight));
    }

    private static void GiftOverlay(Node root, Theme theme)
    {
        var overlay = UiTree.Stretch(root, "_GetVitPanel");
        // The dimming fills the screen and is itself a button; it is made before the window so
        // that the window lies over it.
        LoginScreenParts.Dimmed(overlay, "_HideBlocking").AddComponent<ButtonPointer>();
        KitUi.Window(overlay, "Image_Window", theme, 1120, 820, 0, -20, title: "好友赠送的体力");
        // The window's upper right corner is at 560, 390, so the close button's centre lies 40 in
        // from both edges.
        KitUi.Icon(overlay, "_CloseBtn", theme, "button_close", 72, 520, 350, raycast: true).AddComponent<ButtonPointer>()._E_ButtonSound = E_ButtonSound.Close;
        BagCellTemplates.PagedGrid(overlay, "_ScrollView_GetVit", theme, 980, 520, 0, 0, 2, 4, new Vector2(RowWidth, RowHeight));
        var bottom = UiTree.Rect(overlay, "BottomUI", 1000, 100, 0, -340);
        Field(bottom, "_Text_Tips", 620, 60, -180, 0, "", theme.BodySize, theme.Gold, bold: true);
        Button(bottom, "_Button_GetAll", theme, KitButtonStyle.Primary, "一键领取", 240, 84, 360, 0);
        overlay.SetActive(false);
    }

    /// <summary>
    /// Builds a small pop-up menu from a list of actions; each action's name becomes the name of
    /// its button node.
    /// </summary>
    private static void RowMenu(Node root, string name, Theme theme, (string Name, string Label, string Icon)[] actions)
    {
        var menu = UiTree.Stretch(root, name);
        // A nearly invisible full-screen button behind the menu, which takes the presses that miss
        // the box.
        UiTree.Stretch(menu, "_Blocking").Picture(new Color(0, 0, 0, 0.01f)).AddComponent<ButtonPointer>();
        // The box grows by 86 per action plus 30 of margin: 288 for three actions, 116 for one.
        var content = UiTree.Rect(menu, "_Content", 240, actions.Length * 86 + 30);
        var box = KitUi.Panel(content, "selectInfo", theme, "window", 240, actions.Length * 86 + 30);
        for (int i = 0; i < actions.Length; i++)
        {
            var (action, label, icon) = actions[i];
            // Centres the entries for any count: three stand at 86, 0 and -86, a single one at 0.
            // Each is 74 high, leaving 12 between them.
            var button = KitUi.Panel(box, action, theme, "cell", 210, 74, 0, (actions.Length - 1) * 43 - i * 86);
            button.AddComponent<ButtonPointer>();
            KitUi.Icon(button, "Image_Icon", theme, icon, 40, -70, 0);
            Field(button, "Text", 130, 60, 25, 0, label, theme.BodySize - 2, theme.Text, UiAlignment.MiddleCenter, bold: true);
        }
        menu.SetActive(false);
    }

    /// <summary>A friend row: the selection glow, head picture, name, level, online state and every page's buttons.</summary>
    private static void Row(Node root, Theme theme)
    {
        var row = KitUi.Panel(root, "FriendItem", theme, "cell", RowWidth, RowHeight);
        UiTree.Stretch(row, "_Select").Skin(theme, "cell_selected", raycast: false);
        row.Find("_Select")!.SetActive(false);
        KitUi.Panel(row, "Image_Ring", theme, "avatar_ring", 96, 96, -RowWidth / 2 + 62, 0, raycast: false);
        // Same centre as the ring and 16 smaller, so the ring shows around the head picture, which
        // the Mask clips to the cell's shape.
        var mask = UiTree.Rect(row, "_PlayIconMask", 80, 80, -RowWidth / 2 + 62, 0);
        mask.AddComponent<Mask>();
        mask.Skin(theme, "cell", raycast: false);
        KitUi.Icon(mask, "_PlayerIcon", theme, "icon_user", 80);
        Field(row, "_Name", 200, 44, -RowWidth / 2 + 215, 22, "", theme.BodySize - 2, theme.Text, bold: true);
        var level = KitUi.Panel(row, "Image_Level", theme, "badge", 70, 34, -RowWidth / 2 + 150, -24, raycast: false);
        Field(level, "Text_Lv", 30, 30, -14, 0, "Lv", theme.CaptionSize - 6, theme.Text, UiAlignment.MiddleCenter);
        // A child of the row, not of the badge, although it is drawn over the badge's right half;
        // moving the badge alone would leave the number behind.
        Field(row, "_LevelNum", 40, 34, -RowWidth / 2 + 168, -24, "1", theme.CaptionSize - 2, theme.Text, UiAlignment.MiddleCenter, bold: true);
        Field(row, "_State", 140, 34, -RowWidth / 2 + 270, -24, "", theme.CaptionSize - 2, theme.Success);

        // Gives 148, so a 140-wide button ends 12 short of the row's right edge. The buttons of
        // all pages share this place and are left active here, so whatever fills a row must hide
        // those it doesn't need.
        const float bx = RowWidth / 2 - 82;
        var send = UiTree.Rect(row, "_Button_SendGift", 140, 64, bx, 0);
        // The ButtonPointer sits on the child "_Image", not on "_Button_SendGift" itself; the gift
        // button below is built the same way, unlike those made by Button.
        KitUi.Panel(send, "_Image", theme, "button_primary", 140, 64).AddComponent<ButtonPointer>();
        Field(send, "_Text", 136, 56, 0, 0, "赠送体力", theme.CaptionSize, theme.Text, UiAlignment.MiddleCenter, bold: true);
        var get = UiTree.Rect(row, "_Button_GetGift", 140, 64, bx, 0);
        KitUi.Panel(get, "_Image", theme, "button_primary", 140, 64).AddComponent<ButtonPointer>();
        KitUi.Icon(get, "Image_Vit", theme, "icon_zap", 36, -36, 0).GetComponent<Image>()!.Color = theme.Gold;
        Field(get, "_Text_Number", 80, 56, 20, 0, "", theme.CaptionSize + 2, theme.Text, UiAlignment.MiddleCenter, bold: true);
        // Relies on the kit button naming its label node "Text"; under another name Find would
        // give null and the build would throw.
        Button(row, "_Button_Apply", theme, KitButtonStyle.Primary, "申请", 140, 64, bx, 0).Find("Text")!.GetComponent<Text>()!.FontSize = theme.CaptionSize + 2;
        // Accept and refuse share the column, 27 above and below its middle, which leaves 6
        // between the two 48-high buttons.
        Button(row, "_Button_Accept", theme, KitButtonStyle.Primary, "同意", 130, 48, bx, 27).Find("Text")!.GetComponent<Text>()!.FontSize = theme.CaptionSize;
        Button(row, "_Button_Refuse", theme, KitButtonStyle.Danger, "拒绝", 130, 48, bx, -27).Find("Text")!.GetComponent<Text>()!.FontSize = theme.CaptionSize;
        Button(row, "_Button_Delete", theme, KitButtonStyle.Secondary, "移出", 140, 64, bx, 0).Find("Text")!.GetComponent<Text>()!.FontSize = theme.CaptionSize + 2;
        row.AddComponent<ButtonPointer>();
        row.AddComponent<FriendItem>();
        // Hidden because this row is only the pattern for the rows in the grids.
        row.SetActive(false);
    }
}
