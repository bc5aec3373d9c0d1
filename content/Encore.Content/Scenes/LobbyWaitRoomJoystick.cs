using System.Numerics;
using Encore.Content.Authoring;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;

namespace Encore.Content.Scenes;

/// <summary>The room scene's on-screen stick, bottom left over the room: a round base and its thumb, faint at rest.</summary>
public static class LobbyWaitRoomJoystick
{
    public const string Name = "Joystick";
    public const float BaseSize = 260, ThumbSize = 110;

    public static void Add(Node root, Theme theme)
    {
        // Under the screens' canvas: the room's dialogs cover the stick; the room screen itself leaves its corner free.
        // It stands right of the member list and above the chat strip, its loudspeaker line included (which reaches
        // 246 above the bottom edge when it shows).
        var canvas = UiTree.Canvas("JoystickCanvas", -1);
        canvas.SetParent(root, false);
        var stick = KitUi.Panel(canvas, Name, theme, "avatar_ring", BaseSize, BaseSize, -430, -160);
        var rect = stick.GetComponent<RectTransform>()!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        stick.AddComponent<CanvasGroup>().Alpha = 0.2f;
        var thumb = KitUi.Panel(stick, "Thumb", theme, "toggle_knob", ThumbSize, ThumbSize, raycast: false);
        var joystick = stick.AddComponent<Joystick>();
        joystick.Thumb = thumb.GetComponent<RectTransform>();
        joystick.Radius = (BaseSize - ThumbSize) / 2f;
        joystick.IdleAlpha = 0.2f;
        joystick.FadeSeconds = 0.1f;
    }
}
