/*
 * Builds the node trees of the lobby's room card and of its four dialogs.
 * LobbyRoomPanelTemplate.Build passes its full-screen "Dialog" node to Dialogs, and its RoomArea
 * calls RoomItem once and hides the result. Each dialog method makes a dimmed layer first, adds
 * the window before the controls so that they draw over it, and attaches the dialog's component
 * last, when the named nodes exist. Stages is shared: the carousel turns it into cards, and
 * LobbyRoomPanelTemplate.Add packs a picture for each entry.
 */
using System.Numerics;
using Encore.Content.Authoring;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Content.Screens;

/// <summary>
/// The lobby's room item and its four dialogs, by the names <see cref="LobbyRoomItem"/>, <see cref="LobbyCreateRoomDialog"/>,
/// <see cref="LobbySearchRoomDialog"/>, <see cref="LobbySelectPasswordDialog"/> and <see cref="LobbyInvitationDialog"/>
/// look up. Each dialog is a full-screen dimmed layer holding its window, so the layer shields the lobby while shown.
/// </summary>
public static class LobbyRoomDialogsTemplate
{
    public const string DefaultRoomName = "一起来跳舞吧";

    /// <summary>The stages of the create dialog's carousel: scene id, name, colour of its picture.</summary>
    public static readonly (int SceneId, string Name, Color Colour)[] Stages =
    [
        (1, "星光舞台", Color.FromRgb(0x7B5CFF)),
        (2, "霓虹大厅", Color.FromRgb(0xFF5FA2)),
        (3, "海风露台", Color.FromRgb(0x35B8E0)),
    ];

    /// <summary>
    /// The layers become siblings in this order, and a later sibling draws over an earlier one, so
    /// the invitation covers any other dialog shown at the same time.
    /// </summary>
    public static void Dialogs(Node dialog, Theme theme)
    {
        CreateRoom(dialog, theme);
        SearchRoom(dialog, theme);
        Password(dialog, theme);
        Invitation(dialog, theme);
    }

    /// <summary>One room of the grid (the template the lobby clones).</summary>
    public static Node RoomItem(Node parent, Theme theme)
    {
        // Positions are offsets from the card's centre: 276 by 310 gives edges at x ±138 and y
        // ±155. The header, 64 high at h / 2 - 40 = 115, covers y 83 to 147, which leaves 8 free
        // above it and, at w - 16, 8 on each side.
        float w = LobbyRoomPanelTemplate.ItemWidth, h = LobbyRoomPanelTemplate.ItemHeight;
        var item = KitUi.Panel(parent, "RoomItemTemplate", theme, "panel", w, h);
        item.AddComponent<ButtonPointer>();
        KitUi.Panel(item, "Image_Top", theme, "window_header", w - 16, 64, 0, h / 2 - 40, raycast: false);
        KitUi.Icon(item, "Image_IdIcon", theme, "icon_music", 34, -w / 2 + 36, h / 2 - 40);
        // Localization is turned off here and for the room name because both show a room's own
        // data, not a text key. The cast to UIText needs Caption to return that type and throws if
        // it returns another.
        var id = LoginScreenParts.Caption(item, "Text_RoomID", "", theme.BodySize, theme.Gold, 160, 44, -w / 2 + 140, h / 2 - 40);
        id.Bold = true;
        ((UIText)id).IsLocalization = false;
        KitUi.Icon(item, "Image_RoomLock", theme, "icon_lock", 40, w / 2 - 36, h / 2 - 40);

        var mode = KitUi.Panel(item, "Image_RoomMode", theme, "avatar_ring", 112, 112, 0, 38, raycast: false);
        KitUi.Icon(mode, "Image_Note", theme, "icon_music", 64);
        KitUi.Icon(mode, "lizi", theme, "glow", 150).SetActive(false);

        var name = LoginScreenParts.Caption(item, "Text_RoomName", "", theme.BodySize, theme.Text, w - 28, 44, 0, -50, UiAlignment.MiddleCenter);
        name.Bold = true;
        ((UIText)name).IsLocalization = false;
        LoginScreenParts.Caption(item, "Text_ModeName", "", theme.CaptionSize - 2, theme.Cyan, w - 28, 30, 0, -86, UiAlignment.MiddleCenter);

        // Four dance seats: an empty socket under each mark, the mark shown while the seat is taken.
        var sockets = UiTree.Rect(item, "Seats", w - 40, 44, 0, -h / 2 + 34);
        // Same rectangle as the sockets but added after them, so each mark covers its socket and
        // hiding a mark uncovers it.
        var marks = UiTree.Rect(item, "PlayerNum", w - 40, 44, 0, -h / 2 + 34);
        for (int i = 0; i < 4; i++)
        {
            // Centres four seats on the card: i = 0 to 3 gives x = -84, -28, 28 and 84, so 44-wide
            // marks stand 12 apart. With another seat count, 1.5 must become (count - 1) / 2.
            float x = (i - 1.5f) * 56;
            KitUi.Icon(sockets, $"Socket{i}", theme, "dot_off", 40, x, 0);
            var mark = KitUi.Icon(marks, $"Seat{i}", theme, "avatar_ring", 44, x, 0);
            KitUi.Icon(mark, "Image_User", theme, "icon_user", 30);
        }

        var badge = KitUi.Panel(item, "_Image_fangjian", theme, "button_danger", 136, 44, w / 2 - 70, 4, raycast: false);
        LoginScreenParts.Caption(badge, "Text", "跳舞中", theme.CaptionSize - 2, theme.Text, 136, 44, 0, 0, UiAlignment.MiddleCenter).Bold = true;
        badge.SetActive(false);
        item.AddComponent<LobbyRoomItem>();
        return item;
    }

    private static Node Layer(Node parent, string name) => LoginScreenParts.Dimmed(parent, name);

    private static void CreateRoom(Node dialog, Theme theme)
    {
        var root = Layer(dialog, "CreateRoomDialog");
        // The controls hang on the layer, not on the window. Both share the screen centre, so the
        // offsets still read as window offsets; moving the window alone would leave the controls
        // behind.
        KitUi.Window(root, "Image_BG", theme, 980, 780, 0, 0, title: "创建房间");
        LoginScreenParts.Caption(root, "Text_NameTitle", "房间名称", theme.BodySize, theme.TextMuted, 180, 60, -330, 220);
        var name = LoginScreenParts.Input(root, "_RoomNameInputField", theme, DefaultRoomName, 560, 76, 60, 220, limit: 16);
        name.Node.SetAsLastSibling();
        LoginScreenParts.Caption(root, "Text_PsdTitle", "房间密码", theme.BodySize, theme.TextMuted, 180, 60, -330, 120);
        // The 4 is an upper limit, so an empty field, which the hint describes as no password,
        // stays possible.
        LoginScreenParts.Input(root, "_RoomPsdInputField", theme, "四位数字，不填则不设密码", 400, 76, -20, 120, InputContentType.IntegerNumber, 4);
        LoginScreenParts.PointerButton(root, "_Button_RandomPsd", theme, KitButtonStyle.Secondary, "随机", 150, 76, 275, 120);

        var mode = UiTree.Rect(root, "RoomMode", 860, 260, 0, -80);
        LoginScreenParts.Caption(mode, "Text_Title", "选择舞台", theme.BodySize, theme.TextMuted, 180, 40, -330, 120);
        var view = UiTree.Rect(mode, "Scroll View", 720, 220, 0, -20);
        var carousel = view.AddComponent<__ScrollView>();
        // The cards get no position here; that is left to the carousel, whose spacing of 250 is 20
        // more than a card's width of 230.
        carousel.Spacing = 250;
        foreach (var (sceneId, stage, colour) in Stages)
        {
            var card = KitUi.Panel(view, "Scene" + sceneId, theme, "cell", 230, 190);
            var picture = UiTree.Rect(card, "Image_Stage", 210, 130, 0, 18).AddComponent<RawImage>();
            // LobbyRoomPanelTemplate.Add calls StageCard with the same arguments to pack this
            // picture as "LobbyStage" plus the id, so a change here must be made there too.
            picture.Texture = LobbyRoomPictures.StageCard(theme, sceneId, colour);
            picture.RaycastTarget = false;
            var label = LoginScreenParts.Caption(card, "Text_Name", stage, theme.CaptionSize, theme.Text, 210, 40, 0, -70, UiAlignment.MiddleCenter);
            label.Bold = true;
            card.AddComponent<LobbySelectSceneID>().SceneID = sceneId;
        }
        foreach (var (arrow, icon, x) in new[] { ("Button_Left", "icon_chevron-left", -410f), ("Button_Right", "icon_chevron-right", 410f) })
        {
            var button = KitUi.Icon(mode, arrow, theme, "cell", 72, x, -20, raycast: true);
            KitUi.Icon(button, "Image_Arrow", theme, icon, 48);
            button.AddComponent<ButtonPointer>();
        }

        LoginScreenParts.PointerButton(root, "_Button_Create", theme, KitButtonStyle.Primary, "创建", 320, 96, 0, -305);
        KitUi.Icon(root, "_Button_Close", theme, "button_close", 76, 455, 355, raycast: true).AddComponent<ButtonPointer>()._E_ButtonSound = E_ButtonSound.Close;
        root.AddComponent<LobbyCreateRoomDialog>();
    }

    private static void SearchRoom(Node dialog, Theme theme)
    {
        var root = Layer(dialog, "SearchRoomDialog");
        var window = KitUi.Window(root, "SearchRoomDialogBG", theme, 760, 480, 0, 0, title: "搜索房间");
        var other = UiTree.Rect(window, "PanelOther", 760, 480);
        LoginScreenParts.Input(other, "_SearchInputField", theme, "输入房间号", 520, 80, 0, 30, InputContentType.IntegerNumber, 8);
        KitUi.Icon(other, "ButtonClose", theme, "button_close", 76, 350, 210, raycast: true).AddComponent<ButtonPointer>()._E_ButtonSound = E_ButtonSound.Close;
        PlainButton(window, "Button_Search_ALL", theme, KitButtonStyle.Secondary, "显示全部", -150, -150);
        PlainButton(window, "Button_Search", theme, KitButtonStyle.Primary, "搜索", 150, -150);
        root.AddComponent<LobbySearchRoomDialog>();
    }

    /// <summary>
    /// The node carries Button, where the close icons carry ButtonPointer, so code that wires it
    /// must ask for that type. The label serves as both the shown text and the localization key.
    /// </summary>
    private static void PlainButton(Node parent, string name, Theme theme, KitButtonStyle style, string label, float x, float y)
    {
        var button = KitUi.Panel(parent, name, theme, KitUi.SpriteOf(style), 260, 90, x, y);
        button.AddComponent<Button>();
        KitUi.Label<UIText>(button, "Text", label, theme.BodySize + 2, theme.Text, bold: true)._TextKey = label;
    }

    private static void Password(Node dialog, Theme theme)
    {
        var root = Layer(dialog, "SelectPasswordDialog");
        var window = KitUi.Window(root, "Image", theme, 720, 460, 0, 0, title: "输入房间密码");
        KitUi.Icon(window, "Image_Lock", theme, "icon_lock", 56, -230, 20);
        // Content type and limit match the password field of the create dialog; change them
        // together, or a password set there may not fit here.
        LoginScreenParts.Input(window, "InputField", theme, "四位数字", 380, 80, 40, 20, InputContentType.IntegerNumber, 4);
        LoginScreenParts.PointerButton(root, "Button_OK", theme, KitButtonStyle.Primary, "进入房间", 300, 92, 0, -140);
        KitUi.Icon(root, "Button_Close", theme, "button_close", 76, 330, 200, raycast: true).AddComponent<ButtonPointer>()._E_ButtonSound = E_ButtonSound.Close;
        root.AddComponent<LobbySelectPasswordDialog>();
    }

    private static void Invitation(Node dialog, Theme theme)
    {
        var root = Layer(dialog, "InvitationDialog");
        KitUi.Window(root, "Image_BG", theme, 760, 440, 0, 0, title: "房间邀请");
        KitUi.Icon(root, "Image_Icon", theme, "icon_mail", 72, 0, 60);
        // The message is left empty at build time. This window gets no close icon, so the two
        // buttons below are the ways offered to answer it.
        var message = LoginScreenParts.Caption(root, "Text_Message", "", theme.BodySize + 2, theme.Text, 660, 70, 0, -20, UiAlignment.MiddleCenter);
        message.Bold = true;
        LoginScreenParts.PointerButton(root, "Button_Cancel", theme, KitButtonStyle.Secondary, "拒绝", 260, 90, -150, -130);
        LoginScreenParts.PointerButton(root, "Button_Ok", theme, KitButtonStyle.Primary, "接受", 260, 90, 150, -130);
        root.AddComponent<LobbyInvitationDialog>();
    }
}
