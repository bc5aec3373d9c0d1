/*
 * Adds the chat window and the marquee to bundles picked through the packer, while the emoji atlas
 * and the skin icons go straight into a bundle the caller hands over.
 */
using Encore.Content.Art;
using Encore.Engine.Assets;

namespace Encore.Content.Screens;

/// <summary>The chat's content: the chat window, the marquee of "ui/UIBundle" and the emoji atlas.</summary>
public static class ChatScreensContent
{
    public static void Add(BundlePacker packer, Theme theme)
    {
        ChatPanelTemplate.Add(packer, theme);
        packer.Bundle("ui/UIBundle").Add(MsgShowPanelTemplate.Name, MsgShowPanelTemplate.Build(theme));
    }

    public static void AddEmoji(PackedBundle bundle, Theme theme)
    {
        var (texture, sheet) = ChatEmoji.Build(theme);
        // The texture and its sheet share one name, so a rename must reach both.
        bundle.Add(ChatEmoji.AtlasName, texture).Add(ChatEmoji.AtlasName, sheet);
        var (icons, iconSheet) = ChatEmoji.SkinIcons();
        bundle.Add("Chat", icons).Add("Chat", iconSheet);
    }
}
