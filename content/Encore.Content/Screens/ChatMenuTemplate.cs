using Encore.Content.Authoring;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Content.Screens;

/// <summary>
/// The player menu "ChatContentFun": a backdrop that closes it and the card "SelectList" with the head, sex, name and
/// two text lines and six entries under "ButtonList", four of them with the cover that says the entry cannot apply.
/// </summary>
public static class ChatMenuTemplate
{
    public static Node Build(Node root, Theme theme)
    {
        var menu = UiTree.Stretch(root, "ChatContentFun");
        menu.Picture(theme.Background.WithAlpha(0.5f), raycast: true);
        menu.AddComponent<ButtonPointer>();
        var card = KitUi.Window(menu, "SelectList", theme, 640, 620, 0, 0);
        var headRing = KitUi.Panel(card, "_Image_Head", theme, "avatar_ring", 140, 140, -200, 180);
        var mask = UiTree.Rect(headRing, "mask", 116, 116);
        mask.AddComponent<Mask>();
        mask.Skin(theme, "cell", raycast: false);
        KitUi.Icon(mask, "Head", theme, "icon_user", 116).GetComponent<Image>()!.PreserveAspect = true;
        var sex = UiTree.Rect(card, "_Image_Sex", 40, 40, -140, 130);
        sex.AddComponent<Image>().RaycastTarget = false;
        ChatPanelTemplate.Line(card, "_Text_PlayerName", theme, 360, 56, 100, 210, theme.BodySize + 6, theme.Text, bold: true);
        ChatPanelTemplate.Line(card, "_Text _DanceName", theme, 360, 40, 100, 160, theme.CaptionSize, theme.TextMuted);
        ChatPanelTemplate.Line(card, "_Text_SeverName", theme, 360, 40, 100, 120, theme.CaptionSize, theme.TextMuted);
        KitUi.Panel(card, "Image_Divider", theme, "divider", 560, 6, 0, 70, raycast: false);

        var buttons = UiTree.Rect(card, "ButtonList", 600, 380, 0, -120);
        Entry(buttons, theme, "_Button_Info", null, null, "查看资料", "icon_user", -150, 120);
        Entry(buttons, theme, "_Button_Private", "PrivateChat", "CanNotPrivateChat", "私聊", "icon_message-circle", 150, 120);
        Entry(buttons, theme, "_Button_AddFriend", "AddFriend", "CanNotAddFriend", "加好友", "icon_users", -150, 0);
        Entry(buttons, theme, "_Button_Like", "Like", "CanNotLike", "点赞", "icon_heart", 150, 0);
        Entry(buttons, theme, "_Button_SendFlower", null, null, "送花", "icon_gift", -150, -120);
        Entry(buttons, theme, "_Button_Ban", "Ban", "CanNotBan", "拉黑", "icon_x", 150, -120);
        return menu.Hidden();
    }

    /// <summary>
    /// One entry: with <paramref name="inner"/> the button is that child of the entry and <paramref name="cover"/> a
    /// greyed copy over it; without, the entry itself is the button.
    /// </summary>
    private static void Entry(Node parent, Theme theme, string name, string? inner, string? cover, string label, string icon, float x, float y)
    {
        var holder = inner is null ? KitUi.Button(parent, name, theme, KitButtonStyle.Secondary, label, 270, 96, x, y) : UiTree.Rect(parent, name, 270, 96, x, y);
        var button = inner is null ? holder : KitUi.Button(holder, inner, theme, KitButtonStyle.Secondary, label, 270, 96);
        button.AddComponent<ButtonPointer>();
        KitUi.Icon(button, "Image_Icon", theme, icon, 40, -100, 0);
        if (cover is null) return;
        var covered = KitUi.Button(holder, cover, theme, KitButtonStyle.Disabled, label, 270, 96);
        KitUi.Icon(covered, "Image_Icon", theme, icon, 40, -100, 0).GetComponent<Image>()!.Color = new Color(1, 1, 1, 0.4f);
        covered.Hidden();
    }
}
