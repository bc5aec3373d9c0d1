using Encore.Content.Authoring;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using protocol;

namespace Encore.Content.Screens;

/// <summary>
/// The wait room's heads-up display templates, children of the screen that its <see cref="HUDManager"/> copies under
/// "HUDRoot": the game entries over a tapped doll ("GameHudItemSelf": dice and single actions; "GameHudItemOther":
/// the hand game and couple actions, each with "_button_GameOne" and "_button_GameTwo") and the result bubble over
/// every doll ("GameStateHudItem": "_GameStateBg" holding "_Image_GameState", the rolling die
/// "_Image_GameAnimation" and the shaking fists "_Image_GameHandAnimation"), with the six dice faces and three hands.
/// All are stored hidden.
/// </summary>
public static class WaitRoomHudTemplates
{
    public static void Build(Node screen, Theme theme)
    {
        Entry(screen, WaitRoomGameHud.SelfTemplate, theme, ("dice_5", "掷骰子"), ("action_wave", "单人动作"));
        Entry(screen, WaitRoomGameHud.OtherTemplate, theme, ("hand_scissors", "猜拳"), ("action_hand", "双人动作"));
        State(screen, theme);
        screen.AddComponent<HUDManager>();
    }

    private static void Entry(Node screen, string name, Theme theme, (string Icon, string Label) one, (string Icon, string Label) two)
    {
        var hud = UiTree.Rect(screen, name, 300, 150);
        // The buttons hang below the anchor at the doll's neck, so its face and name plate stay in view.
        Button(hud, "_button_GameOne", theme, one.Icon, one.Label, -72, -60);
        Button(hud, "_button_GameTwo", theme, two.Icon, two.Label, 72, -60);
        hud.AddComponent<WaitRoomGameHud>();
        hud.Hidden();
    }

    private static void Button(Node hud, string name, Theme theme, string icon, string label, float x, float y)
    {
        var button = KitUi.Panel(hud, name, theme, "cell", 130, 140, x, y);
        button.AddComponent<ButtonPointer>();
        KitUi.Icon(button, "Image_Icon", theme, icon, 84, 0, 18);
        var caption = UiTree.Rect(button, "Text_Name", 130, 34, 0, -48);
        KitUi.Label(caption, "Text", label, theme.CaptionSize, theme.Text, bold: true).RaycastTarget = false;
    }

    private static void State(Node screen, Theme theme)
    {
        var hud = UiTree.Rect(screen, "GameStateHudItem", 150, 160);
        // The bubble's tail tip sits on the anchor over the doll's head, so the bubble floats above the name plate.
        var bubble = KitUi.Panel(hud, "_GameStateBg", theme, "hud_bubble", 150, 160, 0, 80, raycast: false);
        var picture = KitUi.Icon(bubble, "_Image_GameState", theme, "dice_1", 112, 0, 10);
        picture.Hidden();
        var dice = KitUi.Icon(bubble, "_Image_GameAnimation", theme, "dice_roll", 100, 0, 10);
        dice.AddComponent<HudWobble>().Spin = true;
        dice.Hidden();
        var fists = UiTree.Rect(bubble, "_Image_GameHandAnimation", 120, 100, 0, 10);
        KitUi.Icon(fists, "Left", theme, "hud_hand_punch", 76, -26, 0);
        KitUi.Icon(fists, "Right", theme, "hud_hand_punch", 76, 26, 0);
        fists.AddComponent<HudWobble>().Rate = 3f;
        fists.Hidden();
        bubble.Hidden();
        var state = hud.AddComponent<WaitRoomGameStateHud>();
        state.m_DiceSprites = Enumerable.Range(1, 6).Select(n => (Sprite?)theme.Kit.Sprite("dice_" + n)).ToArray();
        var hands = new Sprite?[3];
        hands[(int)EHandType.ePunch] = theme.Kit.Sprite("hud_hand_punch");
        hands[(int)EHandType.eScissors] = theme.Kit.Sprite("hud_hand_scissors");
        hands[(int)EHandType.eBag] = theme.Kit.Sprite("hud_hand_bag");
        state.HandSprites = hands;
        hud.Hidden();
    }
}
