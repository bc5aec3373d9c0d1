namespace Encore.Content.Screens;

/// <summary>The screens and pictures the home opens beside itself: settings, the login notice, the level-up popup and the share dialog.</summary>
public static class HomeScreensContent
{
    public static void Add(Engine.Assets.BundlePacker packer, Theme theme)
    {
        SetupPanelTemplate.Add(packer, theme);
        LevelUpPanelTemplate.Add(packer, theme);
        AdPanelTemplate.Add(packer, theme);
        SharePanelTemplate.Add(packer, theme);
        MailPanelTemplate.Add(packer, theme);
        CoffeeShopPanelTemplate.Add(packer, theme);
    }
}
