/*
 * Builds the node tree of the lobby player list dialog: a titled window with a masked, vertically
 * scrolling column, a send button and a close button. Build makes the frame and calls Entry for
 * one hidden row, the pattern for the list's entries. The list component goes on the dialog last,
 * when the nodes it looks up by name are in place.
 */
using System.Numerics;
using Encore.Content.Authoring;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Layout;

namespace Encore.Content.Screens;

/// <summary>
/// The hall player list by the names <see cref="WaitRoomLobbyPlayerListSet"/> looks up: "Scroll View" with the entry
/// template "LobbyPlayerItem" (head photo "_Image_PlayerIcon", name "_Text_PlayerName", its own tick) and the column
/// "Viewport/Content", the send button "Button_Send" and the close button "ButtonClose".
/// </summary>
public static class HallPlayerListTemplate
{
    /// <summary>
    /// The other sizes derive from these: the scroll view is 620 - 60 = 560 wide and 700 - 260 =
    /// 440 high, and a row is 620 - 100 = 520 wide, which leaves 20 on each side of it.
    /// </summary>
    public const float Width = 620, Height = 700, RowHeight = 104;

    public static Node Build(Node parent, Theme theme)
    {
        var dialog = KitUi.Window(parent, "LobbyPlayerList", theme, Width, Height, 0, 0, title: "邀请大厅玩家");
        dialog.AddComponent<ToggleGroup>();
        var scroll = UiTree.Rect(dialog, "Scroll View", Width - 60, Height - 260, 0, -10);
        scroll.Picture(theme.PanelDark.WithAlpha(0.55f), raycast: true);
        var viewport = UiTree.Rect(scroll, "Viewport", Width - 60, Height - 260);
        viewport.AddComponent<Mask>();
        // The mask needs a graphic to clip by, so the viewport gets an almost invisible picture,
        // which also catches drags that start between rows.
        viewport.Picture(Color.White.WithAlpha(0.01f), raycast: true);
        var content = UiTree.Rect(viewport, "Content", Width - 80, 0);
        var rt = content.GetComponent<RectTransform>()!;
        // Anchored and pivoted at its top edge, the column starts 10 below the viewport's top and
        // grows downwards as the size fitter raises its height from 0.
        rt.AnchorMin = new Vector2(0.5f, 1f);
        rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.AnchoredPosition = new Vector2(0, -10);
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 8;
        column.ChildControlHeight = false;
        column.ChildControlWidth = false;
        column.ChildAlignment = UiAlignment.UpperCenter;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scrolling = scroll.AddComponent<ScrollRect>();
        scrolling.Content = rt;
        scrolling.Viewport = viewport.GetComponent<RectTransform>();
        scrolling.Horizontal = false;
        Entry(scroll, theme);
        var send = KitUi.Button(dialog, "Button_Send", theme, KitButtonStyle.Primary, "发送邀请", 260, 84, 0, -Height / 2 + 70);
        send.AddComponent<ButtonPointer>();
        var close = KitUi.Icon(dialog, "ButtonClose", theme, "button_close", 64, Width / 2 - 44, Height / 2 - 44, raycast: true);
        close.AddComponent<Button>();
        dialog.AddComponent<WaitRoomLobbyPlayerListSet>();
        return dialog;
    }

    private static void Entry(Node scroll, Theme theme)
    {
        // Parented to the scroll view and not to "Content", so the column's layout does not count
        // the template as a row.
        var item = KitUi.Panel(scroll, "LobbyPlayerItem", theme, "cell", Width - 100, RowHeight);
        var head = KitUi.Icon(item, "_Image_PlayerIcon", theme, "icon_user", 76, -(Width - 100) / 2 + 60, 0);
        head.GetComponent<Image>()!.PreserveAspect = true;
        var name = UiTree.Rect(item, "_Text_PlayerName", 300, 60, -20, 0);
        var text = name.AddComponent<UIText>();
        text.FontSize = theme.BodySize + 2;
        text.Color = theme.Text;
        text.Alignment = UiAlignment.MiddleLeft;
        text.RaycastTarget = false;
        var box = KitUi.Panel(item, "Image_Box", theme, "cell", 56, 56, (Width - 100) / 2 - 56, 0, raycast: false);
        var tick = KitUi.Icon(box, "Image_Tick", theme, "icon_check", 44);
        var toggle = item.AddComponent<Toggle>();
        toggle.Checkmark = tick.GetComponent<Image>();
        toggle.SetIsOnWithoutNotify(false);
        // Hidden first: the template never wakes, so each copy finds its own parts.
        item.Hidden();
        item.AddComponent<WaitRoomFriendItem>();
    }
}
