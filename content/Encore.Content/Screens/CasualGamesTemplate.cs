using System.Numerics;
using Encore.Client.Rooms.Casual;
using Encore.Content.Authoring;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using protocol;

namespace Encore.Content.Screens;

/// <summary>
/// The wait room's casual games, by the names <see cref="CasualMiniGameMenu"/> looks up: "GameRoot" with
/// "PlayHandRoot" (the invitation and answer panels, their toggle groups of three hands, each lit by its child
/// "ef_caiquantishi"), "ActionRoot" (the single and couple action menus with their lists "_ScrollView_Action/_Content"
/// and the entry template) and "InvitedPanel" (the couple-action question); beside it "GameCancle" with the mask
/// "_Image_Mask" and the cancel button. Every panel is stored hidden; the menu opens them.
/// </summary>
public static class CasualGamesTemplate
{
    public const float ItemSize = 150;

    /// <summary>Adds "GameRoot" (and, with <paramref name="cancel"/>, "GameCancle") to the wait room screen <paramref name="screen"/>.</summary>
    public static Node Build(Node screen, Theme theme, bool cancel = true)
    {
        var root = UiTree.Stretch(screen, "GameRoot");
        PlayHand(root, theme);
        Actions(root, theme);
        Question(root, theme);
        if (cancel && screen.Find("GameCancle") is null) Cancel(screen, theme);
        root.AddComponent<CasualMiniGameMenu>();
        return root;
    }

    private static void PlayHand(Node root, Theme theme)
    {
        var hand = UiTree.Stretch(root, "PlayHandRoot");
        var apply = KitUi.Window(hand, "Image_applyHandPanel", theme, 820, 470, 0, 0, title: "猜拳");
        Hands(apply, "ToggleGroup", ["Toggle_Scissors", "Toggle_Punch", "Toggle_Bag"], theme);
        Caption(apply, "_Text_Hint", "选择你要出的手势", theme, -60);
        Add<ButtonPointer>(KitUi.Button(apply, "Button_Ensure", theme, KitButtonStyle.Primary, "发出邀请", 260, 84, 0, -178));
        Close(apply, "Button_Close", theme, 820, 470);
        apply.Hidden();

        var invited = KitUi.Window(hand, "Image_invitedHandPanel", theme, 820, 500, 0, 0, title: "猜拳邀请");
        Hands(invited, "ToggleGroup_Invited", ["Toggle_InvitedScissors", "Toggle_InvitedPunch", "Toggle_InvitedBag"], theme);
        Caption(invited, "_Text_Tip", "", theme, -70);
        Add<ButtonPointer>(KitUi.Button(invited, "Button_InvitedEnsure", theme, KitButtonStyle.Primary, "接受", 220, 84, -130, -190));
        Add<ButtonPointer>(KitUi.Button(invited, "Button_InvitedRefuse", theme, KitButtonStyle.Secondary, "拒绝", 220, 84, 130, -190));
        Close(invited, "Button_InvitedClose", theme, 820, 500);
        invited.Hidden();
    }

    private static void Hands(Node panel, string groupName, string[] names, Theme theme)
    {
        var groupNode = UiTree.Rect(panel, groupName, 700, 200, 0, 25);
        var group = groupNode.AddComponent<ToggleGroup>();
        string[] pictures = ["hand_scissors", "hand_punch", "hand_bag"];
        string[] labels = ["剪刀", "石头", "布"];
        for (int i = 0; i < 3; i++)
        {
            var cell = KitUi.Panel(groupNode, names[i], theme, "cell", 170, 190, -220 + i * 220, 0);
            var glow = KitUi.Icon(cell, CasualMiniGameMenu.HighlightName, theme, "hand_glow", 200, 0, 14);
            glow.Hidden();
            KitUi.Icon(cell, "Image_Hand", theme, pictures[i], 124, 0, 14);
            var label = UiTree.Rect(cell, "Text_Name", 160, 40, 0, -72);
            KitUi.Label(label, "Text", labels[i], theme.CaptionSize, theme.Text, bold: true);
            var toggle = cell.AddComponent<Toggle>();
            toggle.Group = group;
            toggle.SetIsOnWithoutNotify(i == 0);
        }
    }

    private static void Caption(Node panel, string name, string text, Theme theme, float y)
    {
        var node = UiTree.Rect(panel, name, 700, 44, 0, y - 40);
        var label = node.AddComponent<Text>();
        label.Content = text;
        label.FontSize = theme.BodySize;
        label.Color = theme.TextMuted;
        label.Alignment = UiAlignment.MiddleCenter;
        label.RaycastTarget = false;
    }

    private static void Close(Node panel, string name, Theme theme, float width, float height) =>
        Add<ButtonPointer>(KitUi.Icon(panel, name, theme, "button_close", 64, width / 2 - 44, height / 2 - 44, raycast: true));

    private static T Add<T>(Node node) where T : Engine.Nodes.Component, new() => node.AddComponent<T>();

    private static void Actions(Node root, Theme theme)
    {
        var actions = UiTree.Stretch(root, "ActionRoot");
        Menu(actions, "SingleActionMenu", "_Button_SingleClose", "单人动作", EActionType.E_Single, theme);
        Menu(actions, "CoupleActionMenu", "_Button_CoupleClose", "双人动作", EActionType.E_Couple, theme);
    }

    private static void Menu(Node parent, string name, string close, string title, EActionType type, Theme theme)
    {
        const float width = 760, height = 460;
        var menu = KitUi.Window(parent, name, theme, width, height, 0, -200, title: title);
        var scroll = UiTree.Rect(menu, "_ScrollView_Action", 680, 300, 0, -40);
        scroll.AddComponent<Mask>();
        scroll.Picture(theme.PanelDark.WithAlpha(0.6f), raycast: true);
        var itemScroll = scroll.AddComponent<UIItemScroll>();
        itemScroll.mPageWith = 680;
        itemScroll.PagehalfWith = 200;
        var content = UiTree.Rect(scroll, "_Content", 680, 300);
        var table = content.AddComponent<UIItemTable>();
        table.dir = UIItemTable.Dir.H;
        table.Row_Count = 4;
        table.Row = 1;
        table.VeiwSize = new Vector2(680, 300);
        table.ItemSize = new Vector2(ItemSize, ItemSize + 30);
        table.X_Offset = 10;
        itemScroll.Rect = content.GetComponent<RectTransform>();
        var entry = Entry(menu, theme);
        Close(menu, close, theme, width, height);
        // Hidden first: the list builds itself when it wakes, the first time the menu opens, with its fields set.
        menu.Hidden();
        var list = menu.AddComponent<ActionShowList>();
        list.template = entry;
        list.actionType = type;
    }

    private static ActionItem Entry(Node menu, Theme theme)
    {
        var item = KitUi.Panel(menu, "ActionItemTemplate", theme, "cell", ItemSize, ItemSize + 30);
        KitUi.Icon(item, "_Image_Icon", theme, "action_wave", 100, 0, 16);
        var name = UiTree.Rect(item, "_Text_Item_Nmae", ItemSize, 40, 0, -62);
        var text = name.AddComponent<Text>();
        text.FontSize = theme.CaptionSize;
        text.Color = theme.Text;
        text.Alignment = UiAlignment.MiddleCenter;
        text.RaycastTarget = false;
        item.AddComponent<ButtonPointer>();
        // Hidden first, so the template itself never wakes: each copy finds its own elements.
        item.Hidden();
        return item.AddComponent<ActionItem>();
    }

    private static void Question(Node root, Theme theme)
    {
        var panel = KitUi.Window(root, "InvitedPanel", theme, 760, 360, 0, 0, title: "动作邀请");
        var title = UiTree.Rect(panel, "Text_Title", 680, 100, 0, 10);
        var text = title.AddComponent<Text>();
        text.FontSize = theme.BodySize + 2;
        text.Color = theme.Text;
        text.Alignment = UiAlignment.MiddleCenter;
        text.RaycastTarget = false;
        Add<ButtonPointer>(KitUi.Button(panel, "Button_OK", theme, KitButtonStyle.Primary, "接受", 220, 84, -130, -120));
        Add<ButtonPointer>(KitUi.Button(panel, "Button_Cancel", theme, KitButtonStyle.Secondary, "拒绝", 220, 84, 130, -120));
        panel.Hidden();
    }

    /// <summary>The mask over the whole screen (switched off) and the couple action's cancel button beside it.</summary>
    private static void Cancel(Node screen, Theme theme)
    {
        var holder = UiTree.Stretch(screen, "GameCancle");
        var button = KitUi.Button(holder, "Button_Cancel", theme, KitButtonStyle.Danger, "取消动作", 240, 84, 0, -420);
        button.AddComponent<ButtonPointer>();
        button.Hidden();
        UiTree.Stretch(holder, "_Image_Mask").AddComponent<Image>();
        Mask(holder);
    }

    /// <summary>The mask blocks the whole screen while it is switched on, and is stored switched off.</summary>
    public static void Mask(Node gameCancel)
    {
        if (gameCancel.Find("_Image_Mask")?.GetComponent<Image>() is not { } image) return;
        image.Color = new Color(0, 0, 0, 0.01f);
        image.RaycastTarget = true;
        image.Enabled = false;
    }
}
