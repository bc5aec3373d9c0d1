/*
 * Builds the small chat strip inside a parent that another screen supplies. Build stacks two
 * blocks from the bottom up, the recent lines and above them the loudspeaker bubble, and Bottom
 * pins both to the strip's lower edge. Line adds one hidden row to the layout column as the
 * pattern for chat lines. ChatFunctionArea on the strip and ChatAllMsgShow on the lines panel are
 * attached after their nodes exist.
 */
using System.Numerics;
using Encore.Content.Art;
using Encore.Content.Authoring;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Layout;

namespace Encore.Content.Screens;

/// <summary>
/// The chat strip the home, lobby and wait room embed: "Image_AllMsg_Obj" (the last three lines, "Content" with the
/// line template "Obj_AllMsg": "Image_Tag/Text", "Text_Msg_PlayerName"), the loudspeaker bubble
/// "Image_TrumpetMsg_Obj" ("Image_Msg_Bg/Text_Msg_Content") and "Image_ChatIcon" with its "Image_RedDot". The strip's
/// lower left corner sits at (10, 10) of the rectangle it is placed in.
/// </summary>
public static class ChatStripTemplate
{
    public const string Name = "ChatFunctionArea";
    public const float Width = 640, LinesHeight = 150, BubbleHeight = 76;

    public static Node Build(Node parent, Theme theme)
    {
        // The height is 150 + 10 + 76 = 236: the lines, a gap and the bubble. A change to the gap
        // must also be made where the bubble is placed.
        var strip = UiTree.Rect(parent, Name, Width, LinesHeight + BubbleHeight + 10);
        var rt = strip.GetComponent<RectTransform>()!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(10, 10);

        var lines = KitUi.Panel(strip, "Image_AllMsg_Obj", theme, "tip", Width, LinesHeight);
        Bottom(lines, 0);
        lines.GetComponent<Image>()!.Color = new Color(1, 1, 1, 0.9f);
        lines.AddComponent<ButtonPointer>();
        var content = UiTree.Rect(lines, "Content", Width - 90, LinesHeight);
        var crt = content.GetComponent<RectTransform>()!;
        crt.AnchorMin = crt.AnchorMax = crt.Pivot = new Vector2(0, 0);
        // The column starts 80 from the left to clear the chat icon, which is 52 wide around x =
        // 42 and so ends at 68.
        crt.AnchoredPosition = new Vector2(80, 0);
        var column = content.AddComponent<VerticalLayoutGroup>();
        // With child control off, the rows keep the width and height set on their own rectangles.
        column.ChildControlHeight = false;
        column.ChildControlWidth = false;
        column.ChildAlignment = UiAlignment.MiddleLeft;
        column.Padding = new Padding(0, 0, 8, 8);
        KitUi.Icon(lines, "Image_ChatIcon", theme, "icon_message-circle", 52, -Width / 2 + 42, 0);
        KitUi.Icon(lines.Find("Image_ChatIcon")!, "Image_RedDot", theme, "red_dot", 22, 20, 20).Hidden();
        Line(content, theme);

        var bubble = UiTree.Rect(strip, "Image_TrumpetMsg_Obj", Width, BubbleHeight);
        // The bubble's lower edge lies at 160 and its top at 236, level with the top of the strip.
        Bottom(bubble, LinesHeight + 10);
        bubble.Picture(Color.White.WithAlpha(0.01f), raycast: true);
        bubble.AddComponent<ButtonPointer>();
        var bg = KitUi.Panel(bubble, "Image_Msg_Bg", theme, ArtKit.TrumpetStrip, Width, BubbleHeight, raycast: false);
        KitUi.Icon(bg, "Image_Speaker", theme, "icon_bell", 44, -Width / 2 + 40, 0);
        var text = ChatPanelTemplate.Line(bg, "Text_Msg_Content", theme, Width - 100, BubbleHeight - 12, 30, 0, theme.CaptionSize + 2, theme.Text);
        text.RichText = true;
        bubble.Hidden();

        var area = strip.AddComponent<ChatFunctionArea>();
        lines.AddComponent<ChatAllMsgShow>();
        return strip;
    }

    /// <summary>
    /// Anchors and pivot move to the middle of the lower edge, so y is the height of the node's
    /// bottom above the parent's bottom, whatever the node's own height.
    /// </summary>
    private static void Bottom(Node node, float y)
    {
        var r = node.GetComponent<RectTransform>()!;
        r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0.5f, 0);
        r.AnchoredPosition = new Vector2(0, y);
    }

    /// <summary>The line template "Obj_AllMsg": the channel tag and the line's text, one line each, sized to the text.</summary>
    private static void Line(Node content, Theme theme)
    {
        var line = UiTree.Rect(content, "Obj_AllMsg", Width - 100, 40);
        // The tag's centre is −270 + 36 = −234, flush with the row's left end. It ends at −198,
        // and the text, 460 wide around 40, begins at −190, which leaves a gap of 8.
        var tag = KitUi.Panel(line, "Image_Tag", theme, ArtKit.ChatTag, 72, 34, -(Width - 100) / 2 + 36, 0, raycast: false);
        ChatPanelTemplate.TagWord(tag, "Text", theme, 72, 34, theme.CaptionSize - 2);
        var text = ChatPanelTemplate.Line(line, "Text_Msg_PlayerName", theme, Width - 180, 40, 40, 0, theme.CaptionSize, theme.Text);
        text.RichText = true;
        text.HorizontalOverflow = Engine.Ui.Fonts.HorizontalWrap.Wrap;
        line.Hidden();
    }
}
