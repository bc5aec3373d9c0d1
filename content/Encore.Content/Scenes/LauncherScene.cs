using Encore.Client.assets.delivery;
using Encore.Client.content;
using Encore.Content.Authoring;
using Encore.Content.Screens;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Content.Scenes;

/// <summary>
/// The launcher scene "Game": one canvas carrying <see cref="LoadScene"/>, with the names it finds: the backdrops
/// "__bg1" (behind the mini game), "__bg2" (behind the check and the downloads) and "__bg3", the mini game's canvas
/// "CanvasMiniGame", the version and notice panel "UpdateInfo", the bottom bar "_Image_Down", the top bar
/// "_Image_Down_MiniGame" and the retry box "MsgUI". Every picture is the art kit's.
/// </summary>
public static class LauncherScene
{
    public static void Add(BundlePacker packer, Theme theme)
    {
        Encore.Client.assets.ClientComponentKinds.RegisterAll();
        theme.Kit.AddTo(packer);
        packer.Bundle(PackedLauncherScene.Bundle).Add(Encore.Game.LauncherScene, Build(theme, FruitMergeGame.Packed(packer, theme)), PackedLauncherScene.ScenePath);
    }

    /// <summary>The scene; <paramref name="fruit"/> are the game's pictures (drawn afresh when not given).</summary>
    public static SceneAsset Build(Theme theme, FruitMergeGame.Art? fruit = null)
    {
        var canvas = UiTree.Canvas("LauncherCanvas", sortingOrder: 0);
        Backdrop(canvas, "__bg1", theme, new Color(0.55f, 0.8f, 1f)).Hidden();
        Backdrop(canvas, "__bg2", theme, Color.White);
        Backdrop(canvas, "__bg3", theme, new Color(0.4f, 0.4f, 0.5f)).Hidden();
        Title(canvas, theme);
        // The fruit-merge game, over the backdrops and the title and under the bars and the retry box.
        var miniGame = UiTree.Stretch(canvas, "CanvasMiniGame");
        FruitMergeGame.Build(miniGame, theme, fruit ?? FruitMergeGame.Draw(theme));
        miniGame.Hidden();
        UpdateInfo(canvas, theme);
        DownloadWidgets.BottomBar(canvas, theme);
        DownloadWidgets.TopBar(canvas, theme);
        DownloadWidgets.RetryBox(canvas, theme);
        canvas.AddComponent<LoadScene>();
        return Tree.Scene(Encore.Game.LauncherScene, canvas);
    }

    private static Node Backdrop(Node canvas, string name, Theme theme, Color tint)
    {
        var node = DownloadWidgets.Backdrop(canvas, name, theme, tint);
        // Stored switched off; the launcher turns the backdrops on when it wakes.
        node.GetComponent<Image>()!.Enabled = false;
        return node;
    }

    /// <summary>The game's name under two stage lights.</summary>
    private static void Title(Node canvas, Theme theme)
    {
        KitUi.Icon(canvas, "Image_LightLeft", theme, "glow", 720, -520, 260);
        KitUi.Icon(canvas, "Image_LightRight", theme, "glow", 720, 520, 260);
        var title = UiTree.Rect(canvas, "Text_Title", 1400, 200, 0, 250);
        KitUi.Label(title, "Text", "ENCORE", 150, theme.Gold, bold: true);
        var slogan = UiTree.Rect(canvas, "Text_Slogan", 1400, 60, 0, 130);
        KitUi.Label(slogan, "Text", "DANCE · RHYTHM · STAGE", theme.BodySize + 4, theme.Text.WithAlpha(0.85f));
        KitUi.Icon(canvas, "Image_Music", theme, "icon_music", 72, -330, 250);
        KitUi.Icon(canvas, "Image_Star", theme, "icon_sparkles", 72, 330, 250);
    }

    private static void UpdateInfo(Node canvas, Theme theme)
    {
        var panel = KitUi.Panel(canvas, "UpdateInfo", theme, "panel", 500, 250, 670, 370, raycast: false);
        var header = UiTree.Rect(panel, "Text_Header", 440, 44, 0, 90);
        KitUi.Label(header, "Text", "更新公告", theme.BodySize, theme.Gold, bold: true).Alignment = UiAlignment.MiddleLeft;
        Text(UiTree.Rect(panel, "_Text_version", 440, 44, 0, 90), theme.CaptionSize, theme.TextMuted, UiAlignment.MiddleRight);
        var notice = Text(UiTree.Rect(panel, "_Text_UpdateContent ", 440, 160, 0, -30), theme.CaptionSize, theme.Text, UiAlignment.UpperLeft);
        notice.LineSpacing = 1.25f;
        panel.AddComponent<UpdateAssetInfo>();
    }

    private static Text Text(Node node, int size, Color color, UiAlignment alignment) => DownloadWidgets.Text(node, size, color, alignment);
}
