/*
 * Builds the room lobby's node tree and packs it with the textures, mesh and materials it uses.
 * Add calls Build, then puts the panel, the clouds, the shared quad, the renderers' materials and
 * the stage pictures into one bundle and the hall picture into another. Build runs one method per
 * region, and their order is the drawing order, since a later sibling covers an earlier one. The
 * dialogs and the room card come from LobbyRoomDialogsTemplate. Backdrop needs the finished doll
 * camera, because it sizes its quads from it.
 */
using System.Numerics;
using Encore.Content.Authoring;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Content.Screens;

/// <summary>
/// The room lobby ("uiPanel/lobbyroompanel"). Node names are the contract <see cref="UILobbyPanel"/> and its items
/// and dialogs look up: the player's header across the top left, the room grid in a framed area on the right with
/// its page arrows and counter, the room buttons under it, the fold-out function list at the bottom left, the four
/// dialogs under "Dialog", and the drifting cloud sky behind it all. The left of the middle stays open: the lobby
/// doll, filmed by "_ModelCamera", stands there, and a drag there turns it.
/// </summary>
public static class LobbyRoomPanelTemplate
{
    public const string Name = "LobbyRoomPanel";

    /// <summary>The grid's centre on the screen; the grid spans three items of <see cref="ItemWidth"/> 295 apart.</summary>
    public static readonly Vector2 RoomCentre = new(300, 20);

    public const float ItemWidth = 276, ItemHeight = 310;

    public static void Add(BundlePacker packer, Theme theme)
    {
        string path = UIManager.PanelPath(E_UItype.LobbyRoom);
        var bundle = packer.Bundle(path.ToLowerInvariant());
        var panel = Build(theme);
        // The bundle name is lower-cased, while the entry keeps its case and drops all up to the
        // first slash: "uiPanel/X" gives bundle "uipanel/x" and entry "X". Without a slash IndexOf
        // returns -1 and the whole path is the name.
        bundle.Add(path[(path.IndexOf('/') + 1)..], panel, path);
        bundle.Add("LobbyClouds", LobbyRoomPictures.Clouds(theme));
        bundle.Add(QuadMesh, s_quad);
        // Hidden nodes are included so that their materials are packed too. The entry is named
        // after the material, which is why Backdrop names its two; a renderer without a material
        // throws here.
        foreach (var renderer in panel.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) bundle.Add(renderer.Material!.Name, renderer.Material);
        foreach (var (sceneId, _, colour) in LobbyRoomDialogsTemplate.Stages) bundle.Add("LobbyStage" + sceneId, LobbyRoomPictures.StageCard(theme, sceneId, colour));
        packer.Bundle(UILobbyPanel.BackgroundTexture.ToLowerInvariant()).Add("MainBG", LobbyRoomPictures.MainBackground(theme), UILobbyPanel.BackgroundTexture);
    }

    /// <summary>
    /// UILobbyPanel is attached last, when the nodes it looks up by name exist. DollArea comes
    /// first so that the header, buttons and dialogs lie over the drag area and get the pointer
    /// before it.
    /// </summary>
    public static Node Build(Theme theme)
    {
        var root = UiTree.Stretch(null, Name);
        DollArea(root);
        Header(root, theme);
        RoomArea(root, theme);
        RoomButtons(root, theme);
        FunctionList(root, theme);
        ChatStripTemplate.Build(UiTree.Stretch(root, "ChatArea"), theme);
        LobbyRoomDialogsTemplate.Dialogs(UiTree.Stretch(root, "Dialog"), theme);
        Backdrop(ModelCameras.Doll(root, "_ModelCamera"), theme);
        root.AddComponent<UILobbyPanel>();
        return root;
    }

    /// <summary>
    /// The room behind the doll, filmed by the doll's camera so the doll stands in front of it: the hall picture
    /// (its texture, "image/MainBG", is put on when the lobby shows) and the clouds drifting over it.
    /// </summary>
    private static void Backdrop(Camera camera, Theme theme)
    {
        // An orthographic size is half the view's height, so a size of 5 gives a view 10 high and
        // 17.8 wide at 16:9. The factor 1.02 keeps the quads' outer edges just out of view at that
        // aspect.
        float height = camera.OrthographicSize * 2, width = height * 16 / 9;
        var hall = Quad(camera.Node, "Backdrop", new Material(ShaderKind.Unlit) { Name = BackdropMaterial, Color = theme.BackgroundGlow }, 15, width * 1.02f, height * 1.02f);
        hall.SetAsFirstSibling();
        var clouds = new Material(ShaderKind.UnlitTransparent) { Name = SkyMaterial, MainTexture = LobbyRoomPictures.Clouds(theme), MainTextureScale = new Vector2(1.6f, 1) };
        // At distance 14 the clouds are in front of the hall at 15. Centred at 0.19 of the height
        // and 0.62 high, they reach from -0.12 to 0.5, that is from just below the middle to the
        // top of the view.
        var sky = Quad(camera.Node, "Sky", clouds, 14, width * 1.02f, height * 0.62f);
        sky.LocalPosition += new Vector3(0, height * 0.19f, 0);
        sky.AddComponent<_LobbyRoomSkyCloudMove>();
    }

    public const string BackdropMaterial = "LobbyBackdrop", SkyMaterial = "LobbySky", QuadMesh = "LobbyQuad";

    private static readonly Mesh s_quad = MakeQuad();

    private static Mesh MakeQuad()
    {
        var mesh = Primitives.Create(PrimitiveType.Cube);
        mesh.Name = QuadMesh;
        return mesh;
    }

    /// <summary>A flat box facing the camera at <paramref name="distance"/> in front of it.</summary>
    private static Node Quad(Node camera, string name, Material material, float distance, float width, float height)
    {
        var node = new Node(name);
        // The values set next are local and count from the camera: z is the distance along its
        // view, and the quad follows when the camera moves.
        node.SetParent(camera, false);
        node.LocalPosition = new Vector3(0, 0, distance);
        node.LocalScale = new Vector3(width, height, 0.001f);
        node.AddComponent<MeshFilter>().Mesh = s_quad;
        node.AddComponent<MeshRenderer>().Material = material;
        return node;
    }

    private static void DollArea(Node root)
    {
        // Alpha 0 makes the area invisible, yet it still takes the pointer for the drag. It covers
        // x -910 to -290 and y -420 to 340.
        var area = UiTree.Rect(root, "ModelDrag", 620, 760, -600, -40).Picture(new Color(0, 0, 0, 0));
        area.AddComponent<UIModelDrag>().speed = 0.3f;
    }

    private static void Header(Node root, Theme theme)
    {
        var back = KitUi.Icon(root, "Button_Back", theme, "button_back", 96, -880, 470, raycast: true);
        back.AddComponent<ButtonPointer>()._E_ButtonSound = E_ButtonSound.Back;

        var head = UiTree.Rect(root, "HeadInfo", 600, 140, -500, 462);
        KitUi.Panel(head, "Image_Plate", theme, "panel", 560, 124, 20, 0, raycast: false);
        var ring = KitUi.Panel(head, "_Button_PlayerAvater", theme, "avatar_ring", 112, 112, -200, 0, raycast: false);
        var mask = UiTree.Rect(ring, "_Button_PlayerAvater", 90, 90);
        mask.AddComponent<Mask>();
        mask.Skin(theme, "cell", raycast: false);
        KitUi.Icon(mask, "_Image_AvaterImage", theme, "icon_user", 90);

        var info = UiTree.Rect(head, "PalyerInfo", 380, 110, 70, 0);
        var name = LoginScreenParts.Caption(info, "_Text_PlayerName", "", theme.BodySize + 2, theme.Text, 250, 48, -60, 24);
        KitUi.Bold(name);
        ((UIText)name).IsLocalization = false;
        KitUi.Panel(info, "Image_Level", theme, "badge", 96, 40, 140, 24, raycast: false);
        var level = LoginScreenParts.Caption(info, "_Text_PlayerLevel", "", theme.CaptionSize, theme.Gold, 96, 40, 140, 24, UiAlignment.MiddleCenter);
        level.Bold = true;

        var exp = UiTree.Rect(info, "Exp", 380, 40, 0, -26);
        var track = KitUi.Panel(exp, "Image_Bg", theme, "bar_track", UILobbyPanel.ExpTravel + 12, 24, -60, 0, raycast: false);
        var window = UiTree.Rect(track, "Image", UILobbyPanel.ExpTravel, 16);
        window.Picture(Color.White, raycast: false).AddComponent<Mask>().ShowMaskGraphic = false;
        // The fill's right edge is the marker: its x along the window is the share of the level done.
        var fill = KitUi.Panel(window, "_Image_Exp", theme, "bar_pink", UILobbyPanel.ExpTravel, 16, 0, 0, raycast: false);
        // Anchored to the window's left edge with the pivot on its own right edge, the fill lies
        // wholly outside the mask at x = 0 and fills it at x = ExpTravel; a level half done is x =
        // ExpTravel / 2. The position is set after anchor and pivot because it is measured between
        // them.
        var rect = fill.GetComponent<RectTransform>()!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 0.5f);
        rect.Pivot = new Vector2(1, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        LoginScreenParts.Caption(exp, "Text_ExpTitle", "EXP", theme.CaptionSize - 2, theme.TextMuted, 80, 30, 100, 0, UiAlignment.MiddleCenter);

        var title = UiTree.Rect(root, "Title", 520, 90, RoomCentre.X, 462);
        KitUi.Panel(title, "Image_Title", theme, "window_header", 520, 84, 0, 0, raycast: false);
        KitUi.Icon(title, "Image_Icon", theme, "icon_users", 52, -170, 0);
        KitUi.Label<UIText>(title, "Text_Title", "舞蹈大厅", theme.TitleSize - 4, theme.Text, bold: true)._TextKey = "舞蹈大厅";

        KitUi.Icon(root, "_ButtonPointer_set", theme, "icon_settings", 84, 880, 470, raycast: true).AddComponent<ButtonPointer>();
    }

    /// <summary>The framed grid: a mask the width of one page, the drag strip over it, the arrows and the counter.</summary>
    private static void RoomArea(Node root, Theme theme)
    {
        var room = UiTree.Rect(root, "Room", 1100, 800, RoomCentre.X, RoomCentre.Y);
        KitUi.Panel(room, "Image_Frame", theme, "window", 1000, 760, 0, 0, raycast: false);

        var search = LoginScreenParts.Input(room, "InputField_RoomSearch", theme, "房间号", 240, 60, 300, 340, InputContentType.IntegerNumber, 8);
        search.Node.SetActive(false);

        // The mask stays still and carries the drag component, whose target is "RoomItems" beneath
        // it. Both are one page wide, so what lies beyond the current page is cut off. The white
        // picture only gives the mask its shape and is not drawn.
        var mask = UiTree.Rect(room, "RoomItemsMask", UILobbyPanel.mPageWith, 680, 0, -10).Picture(Color.White);
        mask.AddComponent<Mask>().ShowMaskGraphic = false;
        var items = UiTree.Rect(mask, "RoomItems", UILobbyPanel.mPageWith, 680);
        var strip = mask.AddComponent<LobbyScrollRoom>();
        strip.MoveTarget = items;
        strip.PagehalfWith = UILobbyPanel.mPageWith / 2;

        // Created after the mask, this node would cover the grid, so it is moved to index 1, right
        // after the frame; a node put ahead of the frame would upset that index.
        var empty = UiTree.Rect(room, "Image_Empty", 600, 200, 0, 0);
        KitUi.Icon(empty, "Image_Icon", theme, "icon_music", 96, 0, 40);
        var hint = LoginScreenParts.Caption(empty, "Text_Empty", "还没有房间，快来创建一个吧", theme.BodySize, theme.TextMuted, 600, 50, 0, -50, UiAlignment.MiddleCenter);
        hint.RaycastTarget = false;
        // Over the frame, under the grid: it shows only while the hall has no room.
        empty.SetSiblingIndex(1);
        empty.SetActive(false);

        var left = KitUi.Icon(room, "Button_PageLeft", theme, "cell", 84, -535, -10, raycast: true);
        KitUi.Icon(left, "Image_Arrow", theme, "icon_chevron-left", 56);
        left.AddComponent<ButtonPointer>();
        var right = KitUi.Icon(room, "Button_PageRight", theme, "cell", 84, 535, -10, raycast: true);
        KitUi.Icon(right, "Image_Arrow", theme, "icon_chevron-right", 56);
        right.AddComponent<ButtonPointer>();
        KitUi.Panel(room, "Image_Page", theme, "badge", 150, 48, 0, -398, raycast: false);
        var page = LoginScreenParts.Caption(room, "Text_Page", "0/0", theme.BodySize, theme.Text, 150, 48, 0, -398, UiAlignment.MiddleCenter);
        page.Bold = true;

        // The template stays beside the grid, not in "RoomItems", so it is not counted among the
        // rooms there. RoomItem returns it without hiding it, so that is done here.
        var template = LobbyRoomDialogsTemplate.RoomItem(room, theme);
        template.SetActive(false);
    }

    private static void RoomButtons(Node root, Theme theme)
    {
        float y = -470;
        (string Name, string Label, KitButtonStyle Style, string Icon, float X)[] buttons =
        [
            ("Button_SearchRoom", "搜索房间", KitButtonStyle.Secondary, "icon_search", RoomCentre.X - 340),
            ("Button_QuickAddRoom", "快速加入", KitButtonStyle.Secondary, "icon_zap", RoomCentre.X),
            ("Button_CreateRoom", "创建房间", KitButtonStyle.Primary, "icon_plus", RoomCentre.X + 340),
        ];
        foreach (var b in buttons)
        {
            var button = LoginScreenParts.PointerButton(root, b.Name, theme, b.Style, b.Label, 300, 96, b.X, y);
            // Moves the label's left edge in by 56 to make room for the icon. It relies on
            // PointerButton naming its label "Text"; without that child the line throws.
            button.Find("Text")!.GetComponent<RectTransform>()!.OffsetMin = new Vector2(56, 0);
            KitUi.Icon(button, "Image_Icon", theme, b.Icon, 48, -96, 0);
            if (b.Name == "Button_QuickAddRoom") button.AddComponent<GuideIndex>().index = GuideMarks.HallQuickJoin;
        }
    }

    /// <summary>The fold-out list of five feature buttons; it grows upwards from its open button.</summary>
    private static void FunctionList(Node root, Theme theme)
    {
        var holder = UiTree.Rect(root, "FunctionList", 150, 760, -870, 30);
        var open = KitUi.Icon(holder, "Button_Gongneng_Open", theme, "button_primary", 110, 0, -340, raycast: true);
        open.AddComponent<Button>();
        KitUi.Icon(open, "Image_Icon", theme, "icon_sparkles", 60);
        var list = UiTree.Rect(holder, "Button_GongnengList", 130, 600, 0, -330);
        var listRect = list.GetComponent<RectTransform>()!;
        // A pivot on the bottom edge makes a change of height grow the list upwards. The position
        // set after it replaces the -330 above: the list runs from -270 to 330, starting 15 over
        // the open button, whose top is at -285.
        listRect.Pivot = new Vector2(0.5f, 0);
        listRect.AnchoredPosition = new Vector2(0, -270);
        var bg = UiTree.Rect(list, "RawImageBG", 130, 600);
        bg.Skin(theme, "panel");
        var bgRect = bg.GetComponent<RectTransform>()!;
        bgRect.Pivot = new Vector2(0.5f, 0);
        // The list is 600 high and positions count from its middle, so -300 with a bottom pivot
        // puts the lower edges together. The button holder below is placed the same way.
        bgRect.AnchoredPosition = new Vector2(0, -300);
        var buttons = UiTree.Rect(list, "Buttons", 130, 600);
        var buttonsRect = buttons.GetComponent<RectTransform>()!;
        buttonsRect.Pivot = new Vector2(0.5f, 0);
        buttonsRect.AnchoredPosition = new Vector2(0, -300);
        (string Name, string Label, string Icon)[] entries =
        [
            ("Button_Bag", "背包", "icon_gift"), ("Button_Task", "任务", "icon_check"), ("Button_Friend", "好友", "icon_heart"),
            ("Button_Mall", "商城", "icon_shopping-bag"), ("Button_Activity", "活动", "icon_calendar"),
        ];
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            // Rows 108 apart give y = 240, 132, 24, -84 and -192, with 4 between buttons 104 high.
            // A sixth would be centred on the panel's lower edge at -300 and hang over it. The
            // clear picture is there to take the pointer.
            var button = UiTree.Rect(buttons, e.Name, 110, 104, 0, 240 - i * 108).Picture(new Color(0, 0, 0, 0));
            button.AddComponent<ButtonPointer>();
            KitUi.Icon(button, "Image_Icon", theme, e.Icon, 52, 0, 14);
            LoginScreenParts.Caption(button, "Text_Name", e.Label, theme.CaptionSize - 2, theme.Text, 110, 30, 0, -34, UiAlignment.MiddleCenter);
        }
        var close = KitUi.Icon(holder, "Button_Gongneng_Close", theme, "button_close", 80, 0, 330, raycast: true);
        close.AddComponent<Button>();
        holder.AddComponent<LobbyFunctionItem>();
    }
}
