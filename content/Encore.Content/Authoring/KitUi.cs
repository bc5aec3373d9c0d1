using Encore.Content.Art;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Content.Authoring;

/// <summary>The kit's button looks.</summary>
public enum KitButtonStyle { Primary, Secondary, Danger, Disabled }

/// <summary>
/// Writing templates with the art kit: every picture comes from <see cref="Theme.Kit"/>, every colour and size
/// from the <see cref="Theme"/>. A node's rectangle is the visible shape; shadows and glows baked around a kit
/// picture are drawn outside it (<see cref="Image.Outset"/>), so layout and the pointer see the shape itself.
/// </summary>
public static class KitUi
{
    /// <summary>Draws the kit picture <paramref name="sprite"/> in the node's rectangle (sliced when the picture is).</summary>
    public static Image Skin(this Node node, Theme theme, string sprite, bool raycast = true, Color? tint = null)
    {
        var info = theme.Kit.Info(sprite);
        var image = node.GetComponent<Image>() ?? node.AddComponent<Image>();
        image.Sprite = theme.Kit.Sprite(sprite);
        image.Type = info.Border == System.Numerics.Vector4.Zero ? ImageType.Simple : ImageType.Sliced;
        image.Outset = new System.Numerics.Vector4(info.Pad);
        image.Color = tint ?? Color.White;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A rectangle showing a kit picture.</summary>
    public static Node Panel(Node? parent, string name, Theme theme, string sprite, float width, float height, float x = 0, float y = 0, bool raycast = true)
    {
        var node = UiTree.Rect(parent, name, width, height, x, y);
        node.Skin(theme, sprite, raycast);
        return node;
    }

    /// <summary>
    /// A window: the framed body, a header band along its top with <paramref name="title"/> in the title size
    /// ("Text_Header"; none when null).
    /// </summary>
    public static Node Window(Node? parent, string name, Theme theme, float width, float height, float x = 0, float y = 0, string? title = null)
    {
        var window = Panel(parent, name, theme, "window", width, height, x, y);
        if (title is null) return window;
        float edge = theme.Dialog.Edge, band = 88;
        var header = UiTree.Rect(window, "Image_Header", width - 2 * edge, band, 0, height / 2 - edge - band / 2);
        header.Skin(theme, "window_header", raycast: false);
        Label(header, "Text_Header", title, theme.TitleSize - 4, theme.Text, bold: true);
        return window;
    }

    /// <summary>A kit button of the style's look with a centred label ("Text"); the caller adds the button behaviour.</summary>
    public static Node Button(Node? parent, string name, Theme theme, KitButtonStyle style, string label, float width = 240, float height = 84, float x = 0, float y = 0)
    {
        var node = Panel(parent, name, theme, SpriteOf(style), width, height, x, y);
        var colour = style == KitButtonStyle.Disabled ? theme.TextMuted : theme.Text;
        Label(node, "Text", label, theme.BodySize + 2, colour, bold: true);
        return node;
    }

    public static string SpriteOf(KitButtonStyle style) => style switch
    {
        KitButtonStyle.Primary => "button_primary",
        KitButtonStyle.Secondary => "button_secondary",
        KitButtonStyle.Danger => "button_danger",
        _ => "button_disabled",
    };

    /// <summary>A square kit icon ("icon_gold", "button_close", ...) that does not catch the pointer unless asked.</summary>
    public static Node Icon(Node? parent, string name, Theme theme, string sprite, float size, float x = 0, float y = 0, bool raycast = false) =>
        Panel(parent, name, theme, sprite, size, size, x, y, raycast);

    /// <summary>A centred label filling its parent in <paramref name="size"/> and <paramref name="colour"/>, optionally bold.</summary>
    public static Text Label(Node parent, string name, string content, int size, Color colour, bool bold = false) =>
        Label<Text>(parent, name, content, size, colour, bold);

    public static T Label<T>(Node parent, string name, string content, int size, Color colour, bool bold = false) where T : Text, new()
    {
        var text = UiTree.Label<T>(parent, name, content, size, colour);
        if (bold) Bold(text);
        return text;
    }

    /// <summary>Bold, with the kit's soft shadow under it.</summary>
    public static void Bold(Text text)
    {
        text.Bold = true;
        var shadow = text.Node.AddComponent<Shadow>();
        shadow.EffectColor = new Color(0.05f, 0.02f, 0.12f, 0.45f);
        shadow.EffectDistance = new System.Numerics.Vector2(0, -2);
    }
}
