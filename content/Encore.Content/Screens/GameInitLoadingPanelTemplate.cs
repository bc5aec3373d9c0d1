using Encore.Content.Authoring;
using Encore.Engine.Nodes;
using Encore.Engine.Ui;

namespace Encore.Content.Screens;

/// <summary>The plain loading screen: the stage picture and the spinning indicator "Load" that
/// <see cref="UIGameInitLoadingPanel"/> turns, with a caption under it.</summary>
public static class GameInitLoadingPanelTemplate
{
    public const string Name = "GameInitLoadingPanel";

    public static Node Build(Theme theme)
    {
        var root = UiTree.Stretch(null, Name);
        LoginScreenParts.StageBackground(root, theme);
        LoginScreenParts.Logo(root, theme, 200, 120);
        KitUi.Icon(root, "Load", theme, "spinner", 120, 0, -140);
        LoginScreenParts.Caption(root, "Text_Loading", "加载中…", theme.BodySize, theme.TextMuted, 600, 60, 0, -250, UiAlignment.MiddleCenter);
        root.AddComponent<UIGameInitLoadingPanel>();
        return root;
    }
}
