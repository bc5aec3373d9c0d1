namespace Encore.Content.Screens;

/// <summary>The friend screen and the title screen.</summary>
public static class FriendScreensContent
{
    public static void Add(Engine.Assets.BundlePacker packer, Theme theme)
    {
        FriendPanelTemplate.Add(packer, theme);
        TitlePanelTemplate.Add(packer, theme);
    }
}
