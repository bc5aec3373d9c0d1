using Encore.Engine.Assets;
using Encore.Engine.Nodes;

namespace Encore.Content.Screens;

/// <summary>What the login road packs: its screens at the paths the UI manager loads and the stage picture they share.</summary>
public static class LoginScreensContent
{
    public static void Add(BundlePacker packer, Theme theme)
    {
        Encore.Client.assets.ClientComponentKinds.RegisterAll();
        theme.Kit.AddTo(packer);
        packer.Bundle(LoginScreenParts.Bundle).Add(LoginScreenParts.BackgroundName, LoginScreenParts.Background(theme));
        Screen(packer, E_UItype.UserLogin, UserLoginPanelTemplate.Build(theme));
        Screen(packer, E_UItype.Login, LoginPanelTemplate.Build(theme));
        Screen(packer, E_UItype.GameInitLoading, GameInitLoadingPanelTemplate.Build(theme));
    }

    private static void Screen(BundlePacker packer, E_UItype type, Node template)
    {
        string path = UIManager.PanelPath(type);
        packer.Bundle(path).Add(path[(path.IndexOf('/') + 1)..], template, path);
    }
}
