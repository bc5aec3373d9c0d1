/*
 * Builds the wait room screen as a tree of named nodes, sized and coloured from a Theme, and packs
 * it as a bundle asset. Add is the packing entry and calls Build, which lays out the regions one
 * after another under a single root and puts the panel component on last. Positions are offsets
 * from the parent's centre with y growing upward, so the header sits at y 470 and the bottom bar
 * at -450. Sibling order matters, because later nodes lie over earlier ones and the dialogs
 * therefore come last. The code handles no presses itself: it attaches components such as
 * ButtonPointer and WaitRoomSet, and node names are what other code has to find parts by.
 */
using System.Numerics;
using Encore.Content.Authoring;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Layout;

namespace Encore.Content.Screens;

/// <summary>
/// The wait room ("uiPanel/lobbywaitroompanel") over the 3D room: the room header across the top, the seat panel on
/// the left (four dance seats, or four watch seats behind the watch tab), the ready/start button and the dance/watch
/// switch at the bottom, the side functions on the right, and the side dialogs (song settings, room settings, the
/// hall player list's slot, the two invitation dialogs) with the two seat pop-ups. The middle stays open for the room.
/// </summary>
public static class LobbyWaitRoomPanelTemplate
{
    /// <summary>
    /// Name of the root node that Build creates; the asset name used in Add comes from the panel
    /// path instead.
    /// </summary>
    public const string Name = "LobbyWaitRoomPanel";

    /// <summary>
    /// Takes the panel's path from UIManager, so the bundle follows whatever path is registered for
    /// E_UItype.LobbyWaitRoom. The bundle name is that path in lower case, while the asset name
    /// keeps its casing and drops everything up to the first slash: "uiPanel/Room" gives bundle
    /// "uipanel/room" and asset "Room". A path without a slash is used whole, since IndexOf then
    /// returns -1 and the slice starts at 0.
    /// </summary>
    public static void Add(Engine.Assets.BundlePacker packer, Theme theme)
    {
        string path = UIManager.PanelPath(E_UItype.LobbyWaitRoom);
        packer.Bundle(path.ToLowerInvariant()).Add(path[(path.IndexOf('/') + 1)..], Build(theme), path);
    }

    /// <summary>
    /// Returns a fresh, parentless tree on each call. The order of the calls is the stacking order,
    /// so moving a region up or down here changes what covers what.
    /// </summary>
    public static Node Build(Theme theme)
    {
        var root = UiTree.Stretch(null, Name);
        UiTree.Stretch(root, "HUDRoot");
        WaitRoomHudTemplates.Build(root, theme);
        CasualGamesTemplate.Build(root, theme, cancel: false);
        Top(root, theme);
        Seats(root, theme);
        Bottom(root, theme);
        Right(root, theme);
        ChatStripTemplate.Build(UiTree.Rect(root, "LeftBottom", 600, 300, -660, -390), theme);
        // This template builds its own cancel layer, having passed cancel: false to
        // CasualGamesTemplate above. The layer's mask picture is fully transparent and takes no
        // raycasts, so it does not block the screen beneath it.
        var cancel = UiTree.Stretch(root, "GameCancle");
        UiTree.Stretch(cancel, "_Image_Mask").Picture(new Color(0, 0, 0, 0), raycast: false);
        LoginScreenParts.PointerButton(cancel, "Button_Cancel", theme, KitButtonStyle.Danger, "取消", 200, 80, 0, -300);
        // The cancel button starts switched off and has to be activated by other code. The lookup
        // uses the name given one line earlier; renaming only one of the two would make Find fail
        // here.
        cancel.Find("Button_Cancel")!.SetActive(false);
        CasualGamesTemplate.Mask(cancel);
        var back = KitUi.Icon(root, "Button_Back", theme, "button_back", 96, -900, 480, raycast: true);
        back.AddComponent<ButtonPointer>()._E_ButtonSound = E_ButtonSound.Back;
        Dialogs(root, theme);
        // Added once the whole tree is in place, so the nodes the panel works with already exist
        // under the root.
        root.AddComponent<UIWaitRoomPanel>();
        return root;
    }

    /// <summary>
    /// Fills the 1100 by 110 header. The panel itself takes no raycasts, so presses are caught just
    /// by the icons that carry a ButtonPointer: the room name editor and the song settings.
    /// </summary>
    private static void Top(Node root, Theme theme)
    {
        var top = KitUi.Panel(root, "Top", theme, "panel", 1100, 110, 60, 470, raycast: false);
        var number = TextAt(top, "_Text_RoomNumber", 150, 50, -460, 20, theme.BodySize, theme.Gold);
        number.Content = "1001";
        TextAt(top, "_Text_RoomName", 360, 50, -180, 20, theme.BodySize + 4, theme.Text).Alignment = UiAlignment.MiddleLeft;
        KitUi.Icon(top, "ImageRoomLock", theme, "icon_lock", 40, -400, -28);
        KitUi.Icon(top, "ButtonPointer_EditorRoomName", theme, "icon_settings", 56, 20, 20, raycast: true).AddComponent<ButtonPointer>();
        TextAt(top, "Text_RoomMode", 200, 40, -260, -28, theme.CaptionSize, theme.Cyan);
        var music = TextAt(top, "Text_RoomMusicInfo", 340, 50, 260, 20, theme.BodySize, theme.Text);
        music.Alignment = UiAlignment.MiddleLeft;
        KitUi.Icon(top, "ButtonPointer_MusicSet", theme, "icon_music", 64, 480, 0, raycast: true).AddComponent<ButtonPointer>();
        // A song's download progress, shown while it comes.
        var download = TextAt(top, "Text_MusicDownload", 220, 36, 370, -28, theme.CaptionSize, theme.Gold);
        download.Node.SetActive(false);
        // Despite its name this node holds no text component. It is a plain holder for three star
        // icons, 50 units apart around its centre, and their names "Image", "Image (1)" and "Image
        // (2)" are the handles for reaching a single star.
        var stars = UiTree.Rect(top, "_Text_StarLevel", 200, 44, 200, -28);
        KitUi.Icon(stars, "Image", theme, "icon_star", 36, -50, 0).GetComponent<Image>();
        KitUi.Icon(stars, "Image (1)", theme, "icon_star", 36, 0, 0);
        KitUi.Icon(stars, "Image (2)", theme, "icon_star", 36, 50, 0);
    }

    /// <summary>
    /// Builds both seat lists in the same place and leaves one of them visible. The dance list
    /// starts active together with the button that leads to the watch seats; the watch list and the
    /// button that leads back start hidden. Code that switches tabs has to flip both pairs
    /// together, or the button shown will not match the list.
    /// </summary>
    private static void Seats(Node root, Theme theme)
    {
        var left = UiTree.Rect(root, "LeftTop", 340, 820, -780, 20);
        KitUi.Panel(left, "Image_BG", theme, "panel", 340, 740, 0, -30, raycast: false);
        var watch = LoginScreenParts.PointerButton(left, "_Button_Watch", theme, KitButtonStyle.Secondary, "观战席", 300, 70, 0, 370);
        WatchCount(watch, theme);
        var close = LoginScreenParts.PointerButton(left, "_Button_CloseWatch", theme, KitButtonStyle.Primary, "参战席", 300, 70, 0, 370);
        WatchCount(close, theme);
        close.SetActive(false);
        var join = UiTree.Rect(left, "JoinBattle", 320, 700, 0, -30);
        var watchers = UiTree.Rect(left, "WatchBattle", 320, 700, 0, -30);
        for (int i = 0; i < 4; i++)
        {
            // Four seats of height 150 at a step of 170 leave gaps of 20: y is 255, 85, -85 and
            // -255. The outer edges reach 330 and -330, inside the 700 high holder. Both lists use
            // the names LeftPlayItem0 to LeftPlayItem3, so a seat must be looked up through its
            // parent, JoinBattle or WatchBattle.
            Seat(join, "LeftPlayItem" + i, theme, 255 - i * 170, dance: true);
            Seat(watchers, "LeftPlayItem" + i, theme, 255 - i * 170, dance: false);
        }
        watchers.SetActive(false);
    }

    /// <summary>
    /// Puts the watcher counter on a tab button. It is called for both tab buttons, so there are
    /// two separate texts of the same name, and a new count must be written to both to stay right
    /// after a switch.
    /// </summary>
    private static void WatchCount(Node button, Theme theme)
    {
        KitUi.Panel(button, "Image_Count", theme, "badge", 56, 36, 120, 0, raycast: false);
        TextAt(button, "_Text_WatchCount", 56, 36, 120, 0, theme.CaptionSize, theme.Gold).Content = "0";
    }

    /// <summary>A seat: frame (the tap target), head picture in its round mask, name plate, crown and ready mark.</summary>
    private static void Seat(Node parent, string name, Theme theme, float y, bool dance)
    {
        // The children are stacked in the order they are made: the frame lies at the bottom and
        // the name text comes after its plate. The plate, text and mask picture are kept out of
        // raycasting so that a tap on them reaches the frame's ButtonPointer.
        var seat = UiTree.Rect(parent, name, 300, 150, 0, y);
        var frame = KitUi.Panel(seat, "_Image_IconBG", theme, dance ? "cell" : "cell_selected", 300, 150);
        frame.AddComponent<ButtonPointer>();
        // The Mask clips the head picture to the shape of the ring skin on the same node, so the
        // picture must stay a child of this node to be cut round.
        var mask = UiTree.Rect(seat, "_Image_HeadIconMask", 100, 100, -85, 10);
        mask.AddComponent<Mask>();
        mask.Skin(theme, "avatar_ring", raycast: false);
        KitUi.Icon(mask, "_Image_HeadIcon", theme, "icon_plus", 78);
        var plate = KitUi.Panel(seat, "_Image_NameBG", theme, "badge", 170, 44, 60, 20, raycast: false);
        // The same badge sprite serves both kinds of seat; the tint tells them apart, accent for
        // dancers and cyan for watchers.
        plate.GetComponent<Image>()!.Color = dance ? theme.Accent : theme.Cyan;
        TextAt(seat, "_Text_PlayerName", 160, 44, 60, 20, theme.CaptionSize, theme.Text);
        KitUi.Icon(seat, "_Image_Crown", theme, "icon_crown", 44, -120, 58);
        KitUi.Icon(seat, "_Image_Ready", theme, "icon_check", 40, 110, -40);
        var item = seat.AddComponent<WaitRoomBattleAndWatchItem>();
        // Both sprites are handed over at build time, so the seat component holds its own
        // references and needs no theme later. The plus sprite is also the one the head picture
        // starts with.
        item._Lock = theme.Kit.Sprite("icon_lock");
        item._Add = theme.Kit.Sprite("icon_plus");
    }

    /// <summary>
    /// Separates how the main button looks from what takes the press. Three looks, start, ready and
    /// cancel ready, share one position and all start hidden, while the transparent Button_Game of
    /// the same size is added after them and carries the sole ButtonPointer of the group. Other
    /// code can thus swap the look without moving the press handler.
    /// </summary>
    private static void Bottom(Node root, Theme theme)
    {
        var bottom = UiTree.Rect(root, "Bottom", 900, 160, 380, -450);
        Look(bottom, "Button_GameStart", theme, KitButtonStyle.Primary, "开始");
        Look(bottom, "Button_GameNoReady", theme, KitButtonStyle.Secondary, "准备");
        Look(bottom, "Button_GameReady", theme, KitButtonStyle.Danger, "取消准备");
        UiTree.Rect(bottom, "Button_Game", 320, 110, 200, 0).Picture(new Color(0, 0, 0, 0)).AddComponent<ButtonPointer>();
        var toggle = KitUi.Panel(bottom, "Toggle_BattleState", theme, "panel", 220, 90, -150, 0);
        toggle.AddComponent<ButtonPointer>();
        // The empty and the ticked box share one position, with the tick second so it covers the
        // empty box. Hiding Checkmark is enough to show the off state.
        KitUi.Icon(toggle, "Background", theme, "checkbox_off", 48, -70, 0);
        KitUi.Icon(toggle, "Checkmark", theme, "checkbox_on", 48, -70, 0);
        var label = TextAt(toggle, "Label", 140, 60, 30, 0, theme.BodySize, theme.Text);
        label.Content = "观战";
    }

    /// <summary>
    /// Makes one hidden appearance of the main button. Its size and offset must match Button_Game
    /// in Bottom, and its raycast is turned off so that the picture can never take the press from
    /// that area.
    /// </summary>
    private static void Look(Node bottom, string name, Theme theme, KitButtonStyle style, string label)
    {
        var look = KitUi.Button(bottom, name, theme, style, label, 320, 110, 200, 0);
        look.GetComponent<Image>()!.RaycastTarget = false;
        look.SetActive(false);
    }

    /// <summary>
    /// Builds the function button and, above it, a hidden group with bag, friends and tasks. The
    /// group spans y -160 to 240 and the function button -295 to -185, so opening the group does
    /// not cover the button that stays visible.
    /// </summary>
    private static void Right(Node root, Theme theme)
    {
        var right = UiTree.Rect(root, "Right", 160, 600, 870, -60);
        var function = KitUi.Panel(right, "_Button_Function", theme, "cell", 110, 110, 0, -240);
        function.AddComponent<ButtonPointer>();
        KitUi.Icon(function, "Image_Icon", theme, "icon_zap", 64);
        RedDot(function, theme, 110);
        var group = KitUi.Panel(right, "ImageBG", theme, "panel", 140, 400, 0, 40, raycast: false);
        (string Name, string Icon, float Y)[] buttons = [("_Button_Bag", "icon_gift", 130), ("_Button_Friends", "icon_heart", 0), ("_Button_Tasks", "icon_check", -130)];
        // The buttons are 110 high at a step of 130, which leaves gaps of 20 and keeps the
        // outermost edges at 185 and -185 within the 400 high group.
        foreach (var b in buttons)
        {
            var button = KitUi.Panel(group, b.Name, theme, "cell", 110, 110, 0, b.Y);
            button.AddComponent<ButtonPointer>();
            KitUi.Icon(button, "Image_Icon", theme, b.Icon, 64);
            RedDot(button, theme, 110);
        }
        group.SetActive(false);
    }

    /// <summary>
    /// Places a hidden notice dot flush in the button's upper right corner. For size 110 the centre
    /// is 110 / 2 - 14 = 41, and half the dot's 28 brings its edge to 55, the edge of the button.
    /// The size passed must be that of the button, or the dot drifts off the corner.
    /// </summary>
    private static void RedDot(Node button, Theme theme, float size) =>
        KitUi.Icon(button, "_Image_Red", theme, "red_dot", 28, size / 2 - 14, size / 2 - 14).SetActive(false);

    /// <summary>
    /// Gathers the dialogs and seat pop-ups under one stretched node, made last in Build so they
    /// lie over the rest of the room. The dialog methods of this class do not switch their roots
    /// off, so showing and hiding them is left to other code.
    /// </summary>
    private static void Dialogs(Node root, Theme theme)
    {
        var settings = UiTree.Stretch(root, "WaitRoomSetting");
        MusicSet(settings, theme);
        RoomSet(settings, theme);
        HallPlayerListTemplate.Build(settings, theme);
        WatchInvitation(settings, theme);
        Invitation(settings, theme);
        LockPopup(settings, theme);
        UnlockPopup(settings, theme);
    }

    /// <summary>
    /// Lays three pages over each other, song, mode and scene, with tabs on the left and a summary
    /// of the choices on the right. Captions and tab names are paired by index, so both arrays must
    /// keep the same order and length.
    /// </summary>
    private static void MusicSet(Node settings, Theme theme)
    {
        var dialog = KitUi.Window(settings, "MusicSet", theme, 1500, 860, 0, -10, title: "房间设置");
        string[] tabs = ["Button_SelectMusic", "Button_SelectMode", "Button_SelectScene"];
        string[] captions = ["选择歌曲", "选择模式", "选择场景"];
        for (int i = 0; i < 3; i++)
        {
            var tab = KitUi.Panel(dialog, tabs[i], theme, i == 0 ? "tab_on" : "tab_off", 220, 70, -600, 240 - i * 90);
            tab.AddComponent<ButtonPointer>();
            KitUi.Label(tab, "Text", captions[i], theme.BodySize, Color.FromRgb(0x6E94FF), bold: true);
        }
        var music = UiTree.Rect(dialog, "SelectGameMusic", 820, 700, -70, -50);
        var title = UiTree.Rect(music, "ImageTitle", 820, 70, 0, 310);
        string[] levels = ["全部", "简单", "一般", "困难"];
        for (int i = 0; i < 4; i++)
        {
            // The toggles stand at x -320, -170, -20 and 130, clear of the random button that
            // begins at 245. Index 1, the easy level, is drawn as chosen from the start, so the
            // code behind the dialog has to begin with the same level to match.
            var toggle = KitUi.Panel(title, "Toggle" + i, theme, i == 1 ? "tab_on" : "tab_off", 140, 56, -320 + i * 150, 0);
            toggle.AddComponent<ButtonPointer>();
            KitUi.Label(toggle, "Label", levels[i], theme.CaptionSize, theme.Text);
        }
        LoginScreenParts.PointerButton(title, "Button_RandomMusic", theme, KitButtonStyle.Secondary, "随机", 150, 56, 320, 0);
        var view = UiTree.Rect(music, "Scroll View", 820, 610, 0, -40);
        var port = UiTree.Stretch(view, "Viewport");
        // A mask needs a picture to define its shape, here an opaque white one. ShowMaskGraphic
        // keeps that picture from being drawn, while its raycast stays on so that drags between
        // the rows still land on the list.
        port.AddComponent<Mask>().ShowMaskGraphic = false;
        port.Picture(new Color(1, 1, 1, 1), raycast: true);
        var parent = UiTree.Rect(port, "MusicIItemsParent", 800, 610);
        var parentRect = parent.GetComponent<RectTransform>()!;
        // Anchors and pivot sit at the top centre, so the list is pinned to the top of the
        // viewport and grows downward as the size fitter adapts its height to the rows. With a
        // centred pivot it would grow both ways and push the first rows out of sight.
        parentRect.AnchorMin = parentRect.AnchorMax = parentRect.Pivot = new Vector2(0.5f, 1f);
        parentRect.AnchoredPosition = Vector2.Zero;
        var layout = parent.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10;
        layout.ChildAlignment = UiAlignment.UpperCenter;
        parent.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = parentRect;
        scroll.Viewport = port.GetComponent<RectTransform>();
        scroll.Horizontal = false;
        // The row template hangs on the scroll view and not on MusicIItemsParent, so the layout
        // group does not count it as a song.
        MusicItem(view, theme);
        // Selection frame of the same size as a row, 790 by 120. FillCenter is off so only the
        // border is drawn and the song stays readable, and without raycasts the row beneath can
        // still be tapped.
        KitUi.Panel(music, "_Image_Music_Select", theme, Art.ArtKit.SelectFrame, 790, 120, raycast: false).GetComponent<Image>()!.FillCenter = false;

        var mode = UiTree.Rect(dialog, "SelectGameMode", 820, 700, -70, -50);
        // The mode and scene pages are folded away by a horizontal scale of 0 and stay active.
        // Code that opens a page must set the scale back to 1; SetActive alone would not make it
        // visible.
        mode.LocalScale = new Vector3(0, 1, 1);
        var modeTitle = UiTree.Rect(mode, "ImageTitle", 820, 70, 0, 310);
        LoginScreenParts.PointerButton(modeTitle, "Button_RandomMode", theme, KitButtonStyle.Secondary, "随机", 150, 56, 320, 0);
        var modeView = UiTree.Rect(mode, "Scroll View", 820, 610, 0, -40);
        var modeItems = UiTree.Stretch(UiTree.Stretch(modeView, "Viewport"), "ModeItemsParent");
        var card = KitUi.Panel(modeItems, "Mode1", theme, "cell_selected", 360, 200, 0, 120, raycast: false);
        KitUi.Icon(card, "Image_Icon", theme, "icon_music", 96, -100, 0);
        // Moves the caption's left edge in by 120 so that it stands to the right of the icon.
        KitUi.Label(card, "Text", "泡泡模式", theme.TitleSize - 8, theme.Text, bold: true).Node.GetComponent<RectTransform>()!.OffsetMin = new Vector2(120, 0);
        var tag = UiTree.Rect(mode, "Image", 100, 60, 120, 190);
        KitUi.Icon(tag, "Image_RoomTag", theme, "icon_check", 48);

        var scene = UiTree.Rect(dialog, "SelectGameScene", 820, 700, -70, -50);
        scene.LocalScale = new Vector3(0, 1, 1);
        var sceneTitle = UiTree.Rect(scene, "ImageTitle", 820, 70, 0, 310);
        LoginScreenParts.PointerButton(sceneTitle, "Button_RandomScene", theme, KitButtonStyle.Secondary, "随机", 150, 56, 320, 0);
        var sceneView = UiTree.Rect(scene, "Scroll View", 820, 610, 0, -40);
        var sceneItems = UiTree.Stretch(UiTree.Stretch(sceneView, "Viewport"), "SceneItemsParent");
        string[] stages = ["星光舞台", "海滨派对", "城市夜色"];
        for (int i = 0; i < stages.Length; i++)
        {
            // Two cards per row, with even indexes on the left. The integer division i / 2 gives
            // the row: indexes 0 and 1 have y 150, and index 2 starts the second row at x -200, y
            // 150 - 280 = -130. Node names, frame sprites and SceneID count from 1, so a further
            // stage also needs a sprite named frame_4.
            var item = KitUi.Panel(sceneItems, "Scene" + (i + 1), theme, "frame_" + (i + 1), 360, 240, i % 2 == 0 ? -200 : 200, 150 - i / 2 * 280);
            item.AddComponent<ButtonPointer>();
            item.AddComponent<WaitRoomSelectSceneItem>().SceneID = i + 1;
            KitUi.Icon(item, "Image_Icon", theme, "icon_sparkles", 96, 0, 20);
            var label = KitUi.Label(item, "Text", stages[i], theme.BodySize, theme.Text, bold: true);
            // Lowers the caption's top edge by 150 of the card's 240, which leaves the bottom 90
            // for the name, below the icon.
            label.Node.GetComponent<RectTransform>()!.OffsetMax = new Vector2(0, -150);
        }

        var selected = KitUi.Panel(dialog, "Selected", theme, "panel", 400, 700, 530, -50, raycast: false);
        KitUi.Label(UiTree.Rect(selected, "Title", 360, 50, 0, 300), "Text", "已选择", theme.BodySize, theme.TextMuted);
        (string Name, float Y)[] lines = [("Text_SelectMusicName", 200), ("Text_SelectDiffilty", 110), ("Text_SelectGameMode", 20), ("Text_SelectGameScene", -70)];
        foreach (var (name, y) in lines)
        {
            // The box is made before its text so that the text lies on top. Its name is the text's
            // name plus "BG", so the two can be told apart under the same parent.
            KitUi.Panel(selected, name + "BG", theme, "input", 360, 70, 0, y, raycast: false);
            TextAt(selected, name, 340, 60, 0, y, theme.BodySize, theme.Text);
        }
        LoginScreenParts.PointerButton(selected, "Button_Ok", theme, KitButtonStyle.Primary, "确定", 300, 90, 0, -260);
        KitUi.Icon(dialog, "Button_Close", theme, "button_close", 72, 720, 400, raycast: true).AddComponent<ButtonPointer>()._E_ButtonSound = E_ButtonSound.Close;
        dialog.AddComponent<WaitRoomMusicSet>();
    }

    /// <summary>The song row template: cover, name, writers, the stars of the chosen difficulty and the best score.</summary>
    private static void MusicItem(Node view, Theme theme)
    {
        // The whole row is the tap target, which is why the cover and the texts are kept out of
        // raycasting. Its width of 790 fits the 800 wide list.
        var item = KitUi.Panel(view, "MusicItem", theme, "cell", 790, 120);
        item.AddComponent<ButtonPointer>();
        KitUi.Panel(item, "Image_Music_Logo", theme, "frame_2", 100, 100, -330, 0, raycast: false);
        TextAt(item, "Text_MusicName", 300, 46, -110, 25, theme.BodySize + 2, theme.Text).Alignment = UiAlignment.MiddleLeft;
        (string Name, string Caption, float X)[] credits = [("Text_Lyrics", "作词", -190), ("Text_Write_Music", "作曲", -40), ("Text_Arranger", "编曲", 110)];
        foreach (var (name, caption, x) in credits)
        {
            // Each credit name belongs to a holder and not to a text; the value goes into its
            // child "Text", beside the fixed "Caption". Holders of 150 at a step of 150 meet edge
            // to edge, as do the caption (50) and value (100) inside. Text_Highest_Score below
            // follows the same pattern.
            var holder = UiTree.Rect(item, name, 150, 36, x, -28);
            var head = TextAt(holder, "Caption", 50, 36, -50, 0, theme.CaptionSize - 4, theme.TextMuted);
            head.Content = caption;
            TextAt(holder, "Text", 100, 36, 25, 0, theme.CaptionSize - 2, theme.Text).Alignment = UiAlignment.MiddleLeft;
        }
        var stars = UiTree.Rect(item, "Image_Difficulty_Star", 130, 36, 150, 25);
        for (int i = 0; i < 3; i++) KitUi.Icon(stars, "Star" + i, theme, "icon_star", 32, -40 + i * 40, 0);
        var best = UiTree.Rect(item, "Text_Highest_Score", 180, 80, 290, 0);
        TextAt(best, "Caption", 180, 30, 0, 22, theme.CaptionSize - 4, theme.TextMuted).Content = "最高分";
        TextAt(best, "Text", 180, 44, 0, -14, theme.NumberSize - 4, theme.Gold).Content = "0";
        item.AddComponent<WaitRoomSelectMusicItem>();
    }

    /// <summary>
    /// Room name and password editor. The dimmed mask comes before the window so that it lies
    /// behind it, and WaitRoomSet sits on the stretched outer node, which covers both.
    /// </summary>
    private static void RoomSet(Node settings, Theme theme)
    {
        var dialog = UiTree.Stretch(settings, "RoomSet");
        LoginScreenParts.Dimmed(dialog, "Image_Mask");
        var bg = KitUi.Window(dialog, "RoomSetBG", theme, 900, 560, title: "修改房间");
        var name = UiTree.Rect(bg, "Input_RoomName", 760, 90, 0, 90);
        TextAt(name, "Caption", 160, 80, -300, 0, theme.BodySize, theme.TextMuted).Content = "房间名";
        LoginScreenParts.Input(name, "InputField", theme, "输入房间名", 520, 80, 60, 0, InputContentType.Name, 16);
        LoginScreenParts.PointerButton(name, "ButtonPointer_RandomName", theme, KitButtonStyle.Secondary, "随机", 120, 70, 390, 0);
        var password = UiTree.Rect(bg, "Input_RoomPassword", 760, 90, 0, -30);
        TextAt(password, "Caption", 160, 80, -300, 0, theme.BodySize, theme.TextMuted).Content = "密码";
        // The hint tells the player that an empty password makes the room public, so empty input
        // is a valid choice here. The content type limits the password to digits.
        LoginScreenParts.Input(password, "InputField", theme, "不填为公开房间", 400, 80, 0, 0, InputContentType.IntegerNumber, 4);
        LoginScreenParts.PointerButton(password, "ButtonPointer_RandomPassword", theme, KitButtonStyle.Secondary, "随机", 140, 70, 300, 0);
        var ok = KitUi.Button(bg, "Button_OK", theme, KitButtonStyle.Primary, "确定", 280, 90, 0, -190);
        // OK carries a Button, while the close icon below carries a ButtonPointer, so code that
        // fetches the press component must ask for the right type.
        ok.AddComponent<Button>();
        KitUi.Icon(bg, "Button_Close", theme, "button_close", 72, 420, 250, raycast: true).AddComponent<ButtonPointer>()._E_ButtonSound = E_ButtonSound.Close;
        dialog.AddComponent<WaitRoomSet>();
    }

    /// <summary>
    /// Dialog for an empty watch seat's choices: the left button invites friends, the right one is
    /// captioned as closing the seat, not the dialog. The message text gets no content here and has
    /// to be filled before it is shown.
    /// </summary>
    private static void WatchInvitation(Node settings, Theme theme)
    {
        var dialog = KitUi.Window(settings, "WatchInvitationSet", theme, 560, 320);
        TextAt(dialog, "Text_Invitation", 500, 60, 0, 90, theme.BodySize, theme.Text);
        LoginScreenParts.PointerButton(dialog, "Button_InvitationPlayer", theme, KitButtonStyle.Primary, "邀请好友", 220, 80, -130, -60);
        LoginScreenParts.PointerButton(dialog, "Button_ClosePlayer", theme, KitButtonStyle.Secondary, "关闭位置", 220, 80, 130, -60);
        dialog.AddComponent<WaitRoomWatchInvitationPlayerSet>();
    }

    /// <summary>
    /// Yes or no question with a message that other code fills in. The text area is 120 high, twice
    /// that of the watch dialog, to leave room for a longer message.
    /// </summary>
    private static void Invitation(Node settings, Theme theme)
    {
        var dialog = KitUi.Window(settings, "InvitationSet", theme, 640, 360);
        TextAt(dialog, "Text_Message", 560, 120, 0, 50, theme.BodySize, theme.Text);
        LoginScreenParts.PointerButton(dialog, "Button_Ok", theme, KitButtonStyle.Primary, "确定", 220, 80, -130, -100);
        LoginScreenParts.PointerButton(dialog, "Button_Cancel", theme, KitButtonStyle.Secondary, "取消", 220, 80, 130, -100);
        dialog.AddComponent<WaitRoomInvitationSet>();
    }

    /// <summary>The two-button seat pop-up; it moves onto the tapped seat and opens to its right.</summary>
    private static void LockPopup(Node settings, Theme theme)
    {
        // The visible part is shifted 250 to the right of the pop-up's own centre. With that
        // centre on a seat, the window begins 140 to the right, near the seat's edge at 150, and
        // leaves the seat itself in view.
        var popup = UiTree.Rect(settings, "LockItemAction", 220, 170);
        HideButton(popup);
        var bg = KitUi.Panel(popup, "Image_BG", theme, "window", 220, 170, 250, 0, raycast: false);
        // Moved to the front of the sibling list, the window picture ends up beneath the press
        // area made just before, and the buttons made afterwards stay above both. A tap on the
        // window beside a button therefore reaches the hide area and closes the pop-up.
        bg.SetAsFirstSibling();
        // The captions read "add friend" here and "kick out" on the next button, so the node names
        // do not tell what the player sees.
        LoginScreenParts.PointerButton(popup, "_Button_Lock", theme, KitButtonStyle.Primary, "加好友", 190, 66, 250, 38);
        LoginScreenParts.PointerButton(popup, "_Button_Invitation", theme, KitButtonStyle.Secondary, "踢出", 190, 66, 250, -40);
        popup.AddComponent<WaitRoomLockItemAction>();
    }

    /// <summary>
    /// Single-button form of LockPopup, built in the same order for the same stacking; the window
    /// is lower, 100 instead of 170, and the button sits at its middle.
    /// </summary>
    private static void UnlockPopup(Node settings, Theme theme)
    {
        var popup = UiTree.Rect(settings, "UnLockItemAction", 220, 100);
        HideButton(popup);
        var bg = KitUi.Panel(popup, "Image_BG", theme, "window", 220, 100, 250, 0, raycast: false);
        bg.SetAsFirstSibling();
        LoginScreenParts.PointerButton(popup, "_Button_UnLock", theme, KitButtonStyle.Primary, "解锁", 190, 66, 250, 0);
        popup.AddComponent<WaitRoomUnLockItemAction>();
    }

    /// <summary>A screen-wide see-through press area under the pop-up's buttons that closes it.</summary>
    private static void HideButton(Node popup)
    {
        // Much larger than the screen because it moves along with the pop-up and must still reach
        // every edge wherever that lands. The picture has no visible colour but is needed as the
        // surface that receives the press.
        var hide = UiTree.Rect(popup, "_HideButton", 4000, 3000);
        hide.Picture(new Color(0, 0, 0, 0)).AddComponent<ButtonPointer>();
    }

    /// <summary>
    /// Shared text maker: bold, centred and without raycasts, so that a text on a button does not
    /// swallow the tap. It sets no content, and returns the component so that callers can fill it
    /// or override the alignment.
    /// </summary>
    private static Text TextAt(Node parent, string name, float width, float height, float x, float y, int size, Color colour)
    {
        var text = UiTree.Rect(parent, name, width, height, x, y).AddComponent<Text>();
        text.FontSize = size;
        text.Color = colour;
        text.Bold = true;
        text.Alignment = UiAlignment.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }
}
