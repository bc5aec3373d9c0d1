using System.Numerics;
using Encore.Client.assets.delivery;
using Encore.Content.Authoring;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Content.Scenes;

/// <summary>
/// The launcher scene "Game": one canvas carrying <see cref="LoadScene"/>, with the names it finds: the backdrops
/// "__bg1" (behind the mini game), "__bg2" (behind the check and the downloads) and "__bg3", the mini game's canvas
/// "CanvasMiniGame", the version and notice panel "UpdateInfo", the bottom bar "_Image_Down", the top bar
/// "_Image_Down_MiniGame" and the retry box "MsgUI". Its pictures travel in the same bundle.
/// </summary>
public static class LauncherScene
{
    public const string Bundle = Encore.Client.content.PackedLauncherScene.Bundle;

    private sealed record Art(Sprite Stage, Sprite Cool, Sprite Plain, Sprite Panel, Sprite Glass, Sprite Track, Sprite Fill, Sprite Marker, Sprite Ok, Sprite No);

    public static void Add(BundlePacker packer, Theme theme)
    {
        Encore.Client.assets.ClientComponentKinds.RegisterAll();
        var art = Draw(theme);
        var bundle = packer.Bundle(Bundle);
        foreach (var sprite in new[] { art.Stage, art.Cool, art.Plain, art.Panel, art.Glass, art.Track, art.Fill, art.Marker, art.Ok, art.No })
            bundle.Add(sprite.Name, sprite.Texture).Add(sprite.Name, sprite);
        bundle.Add(Encore.Game.LauncherScene, Build(theme, art), Encore.Client.content.PackedLauncherScene.ScenePath);
    }

    private static Art Draw(Theme theme) => new(
        LauncherArt.Backdrop("launcher_stage", Color.FromRgb(0x120A2A), Color.FromRgb(0x5A1A5E), Color.FromRgb(0xFFB8E0), theme),
        LauncherArt.Backdrop("launcher_cool", Color.FromRgb(0x071A33), Color.FromRgb(0x1C4F7A), Color.FromRgb(0xA8E6FF), theme),
        LauncherArt.Panel("launcher_plain", theme.Background, theme.Background, 8, 0),
        LauncherArt.Panel("launcher_panel", theme.Panel, theme.PanelEdge, theme.Dialog.CornerRadius, theme.Dialog.Edge),
        LauncherArt.Panel("launcher_glass", new Color(0.08f, 0.05f, 0.16f, 0.72f), theme.PanelEdge.WithAlpha(0.6f), 20, 2),
        LauncherArt.Bar("launcher_track", Color.FromRgb(0x2A2147), Color.FromRgb(0x3A2F63), 28),
        LauncherArt.Bar("launcher_fill", theme.PanelEdge, theme.Accent, 28),
        LauncherArt.Marker("launcher_marker", Color.White, theme.Accent),
        LauncherArt.Bar("launcher_ok", theme.Accent, Color.FromRgb(0xFF8A5F), 44),
        LauncherArt.Bar("launcher_no", Color.FromRgb(0x51476F), Color.FromRgb(0x6A5F8C), 44));

    private static SceneAsset Build(Theme theme, Art art)
    {
        var canvas = UiTree.Canvas("LauncherCanvas", sortingOrder: 0);
        Backdrop(canvas, "__bg1", art.Cool).Hidden();
        Backdrop(canvas, "__bg2", art.Stage);
        Backdrop(canvas, "__bg3", art.Plain).Hidden();
        Title(canvas, theme);
        UiTree.Stretch(canvas, "CanvasMiniGame").Hidden();
        UpdateInfo(canvas, theme, art);
        BottomBar(canvas, theme, art);
        TopBar(canvas, theme, art);
        RetryBox(canvas, theme, art);
        canvas.AddComponent<LoadScene>();
        return Tree.Scene(Encore.Game.LauncherScene, canvas);
    }

    private static Node Backdrop(Node canvas, string name, Sprite sprite)
    {
        var node = UiTree.Stretch(canvas, name);
        var image = node.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        // The scene starts with the backdrops switched off; the launcher turns them on when it wakes.
        image.Enabled = false;
        return node;
    }

    private static void Title(Node canvas, Theme theme)
    {
        var title = Label(UiTree.Rect(canvas, "Text_Title", 1200, 200, 0, 250), "ENCORE", 150, theme.Gold, UiAlignment.MiddleCenter);
        title.Bold = true;
        Label(UiTree.Rect(canvas, "Text_Slogan", 1200, 60, 0, 130), "DANCE · RHYTHM · STAGE", theme.BodySize + 4, theme.Text.WithAlpha(0.85f), UiAlignment.MiddleCenter);
    }

    private static void UpdateInfo(Node canvas, Theme theme, Art art)
    {
        var panel = Sliced(UiTree.Rect(canvas, "UpdateInfo", 560, 260, 640, 330), art.Glass);
        Label(UiTree.Rect(panel, "_Text_version", 500, 50, 0, 90), "", theme.SmallSize, theme.TextMuted, UiAlignment.MiddleRight);
        var notice = Label(UiTree.Rect(panel, "_Text_UpdateContent ", 500, 170, 0, -25), "", theme.SmallSize, theme.Text, UiAlignment.UpperLeft);
        notice.LineSpacing = 1.2f;
        panel.AddComponent<UpdateAssetInfo>();
    }

    private static void BottomBar(Node canvas, Theme theme, Art art)
    {
        var bar = Sliced(UiTree.Rect(canvas, "_Image_Down", 1820, 200, 0, -420), art.Glass).Hidden();
        Label(UiTree.Rect(bar, "_Text_DownInfo", 1100, 50, -330, 45), "", theme.BodySize, theme.Text, UiAlignment.MiddleLeft);
        Label(UiTree.Rect(bar, "_Text_AllFileSize", 700, 50, 510, 45), "", theme.BodySize, theme.Gold, UiAlignment.MiddleRight);
        Progress(bar, art, DownBarBottom.MarkerTravel, DownBarBottom.BarHeight, -25);
        var button = Sliced(UiTree.Rect(bar, "_Image_MiniGame", 380, 76, 680, 150), art.Ok);
        button.AddComponent<Button>();
        Label(UiTree.Stretch(button, "Text"), "", theme.BodySize, theme.Text, UiAlignment.MiddleCenter);
    }

    private static void TopBar(Node canvas, Theme theme, Art art)
    {
        var bar = Sliced(UiTree.Rect(canvas, "_Image_Down_MiniGame", 1700, 150, 0, 440), art.Glass).Hidden();
        Label(UiTree.Rect(bar, "_Text_DownInfo", 900, 44, -380, 38), "", theme.BodySize, theme.Text, UiAlignment.MiddleLeft);
        Label(UiTree.Rect(bar, "_Text_AllFileSize", 700, 44, 430, 38), "", theme.BodySize, theme.Gold, UiAlignment.MiddleRight);
        Progress(bar, art, DownBarTop.BarWidth, DownBarTop.BarHeight, -28);
    }

    /// <summary>The track "ProgressBG" with its fill "_Progress" growing from the left and the marker "_Image_Animation".</summary>
    private static void Progress(Node bar, Art art, float width, float height, float y)
    {
        var track = Sliced(UiTree.Rect(bar, "ProgressBG", width, height, 0, y), art.Track);
        var fill = Sliced(UiTree.Rect(track, "_Progress", 0, height), art.Fill);
        LeftAnchored(fill, pivotX: 0);
        var marker = UiTree.Rect(track, "_Image_Animation", 48, 48);
        marker.AddComponent<Image>().Sprite = art.Marker;
        marker.GetComponent<Image>()!.RaycastTarget = false;
        LeftAnchored(marker, pivotX: 0.5f);
    }

    private static void RetryBox(Node canvas, Theme theme, Art art)
    {
        var box = UiTree.Stretch(canvas, "MsgUI").Picture(new Color(0, 0, 0, 0.55f)).Hidden();
        var panel = Sliced(UiTree.Rect(box, "Panel", 900, 480), art.Panel);
        Label(UiTree.Rect(panel, "Text_Caption", 780, 60, 0, 170), "提示", theme.TitleSize, theme.Gold, UiAlignment.MiddleCenter);
        Label(UiTree.Rect(panel, "TextInfo", 780, 180, 0, 40), "", theme.BodySize + 4, theme.Text, UiAlignment.MiddleCenter);
        BoxButton(panel, "Button_NO", art.No, -190, theme);
        BoxButton(panel, "Button_OK", art.Ok, 190, theme);
    }

    private static void BoxButton(Node panel, string name, Sprite sprite, float x, Theme theme)
    {
        var button = Sliced(UiTree.Rect(panel, name, 300, 96, x, -160), sprite);
        button.AddComponent<Button>();
        Label(UiTree.Stretch(button, "Text"), "", theme.BodySize + 2, theme.Text, UiAlignment.MiddleCenter);
    }

    private static Node Sliced(Node node, Sprite sprite)
    {
        var image = node.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        return node;
    }

    private static void LeftAnchored(Node node, float pivotX)
    {
        var rect = node.GetComponent<RectTransform>()!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 0.5f);
        rect.Pivot = new Vector2(pivotX, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
    }

    private static Text Label(Node node, string content, int size, Color color, UiAlignment alignment)
    {
        var text = node.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }
}
