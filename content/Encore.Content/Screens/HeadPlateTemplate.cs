using System.Numerics;
using Encore.Client.Rooms.Casual;
using Encore.Content.Art;
using Encore.Content.Authoring;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;

namespace Encore.Content.Screens;

/// <summary>
/// The head plate "CanvasHEAD" of "ui/UIBundle" that the wait room puts over each doll, and the worn titles'
/// effects of "effect/effect" that go on its title anchor. The plate is a world-space canvas; the room scales its
/// root to (0.1, 0.1, 1), and its inner "Plate" brings the pixel layout down to 5 mm a pixel, so a plate is
/// about 1.25 m wide over a doll of 1.6 m. The plate: a pill with the name, the role badge at its left end
/// (placed by the plate's component at (-29, 0) under "StateAnchor"), the ready mark at its right corner and
/// "TitleAnchor" above it. Each title effect shows its Chinese banner ("Image") or its English one ("Image_EN")
/// by the game's language.
/// </summary>
public static class HeadPlateTemplate
{
    public const string Name = "CanvasHEAD";
    public const float PlateScale = 0.05f;
    public const float Width = 250, Height = 60, TitleWidth = 400, TitleHeight = 120;

    public static void Add(BundlePacker packer, Theme theme)
    {
        theme.Kit.AddTo(packer);
        packer.Bundle(Game.UIBundle).Add(Name, Build(theme));
        var effects = packer.Bundle(PublicTools.EffectBundle);
        foreach (var (effect, _, _, _, _) in ArtKit.TitleBanners) effects.Add(effect, TitleEffect(theme, effect));
    }

    public static Node Build(Theme theme)
    {
        var root = new Node(Name);
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(Width * PlateScale, Height * PlateScale);
        root.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;

        var plate = UiTree.Rect(root, "Plate", Width, Height);
        plate.LocalScale = new Vector3(PlateScale, PlateScale, 1);
        KitUi.Panel(plate, "Image_BG", theme, ArtKit.PlateBack, Width, Height, raycast: false);
        var name = UiTree.Rect(plate, "Text_Name", 170, 44, 10, 0).AddComponent<Text>();
        name.FontSize = 36;
        name.Color = theme.Text;
        name.Alignment = UiAlignment.MiddleCenter;
        name.RaycastTarget = false;
        KitUi.Bold(name);

        // The badge's centre sits on the pill's left end: the component puts the icon 29 px left of its anchor.
        var anchor = UiTree.Rect(plate, "StateAnchor", 0, 0, -Width / 2 + 10 + 29, 0);
        var state = UiTree.Rect(anchor, "Image_State", 64, 64, -29, 0).AddComponent<Image>();
        state.Sprite = theme.Kit.Sprite(ArtKit.RoleDancer);
        state.RaycastTarget = false;
        state.Node.LocalScale = new Vector3(0.8f, 0.8f, 1);

        var ready = KitUi.Icon(plate, "Image_Ready", theme, ArtKit.PlateReady, 40, Width / 2 - 8, Height / 2 - 6).GetComponent<Image>()!;
        ready.Enabled = false;

        var title = UiTree.Rect(plate, "TitleAnchor", 0, 0, 0, Height / 2 + 42);

        var head = root.AddComponent<PlayerHeadManager>();
        head.m_PlayerName = name;
        head.m_ImagePlayerState = state;
        head.StateSprites = [theme.Kit.Sprite(ArtKit.RoleHost), theme.Kit.Sprite(ArtKit.RoleDancer), theme.Kit.Sprite(ArtKit.RoleWatcher)];
        head.m_Image_Ready = ready;
        head.m_TitleEffectPre = title;
        return root;
    }

    /// <summary>A title's effect: both banners, the one of the game's language shown by the title component.</summary>
    public static Node TitleEffect(Theme theme, string effect)
    {
        var root = UiTree.Rect(null, effect, TitleWidth, TitleHeight);
        var cn = KitUi.Icon(root, "Image", theme, effect + "_cn", TitleWidth).GetComponent<Image>()!;
        var en = KitUi.Icon(root, "Image_EN", theme, effect + "_en", TitleWidth).GetComponent<Image>()!;
        foreach (var picture in new[] { cn, en })
        {
            picture.Node.GetComponent<RectTransform>()!.SizeDelta = new Vector2(TitleWidth, TitleHeight);
            picture.RaycastTarget = false;
        }
        en.Node.SetActive(false);
        var hud = root.AddComponent<TitleEffectHUD>();
        hud.m_CNImage = cn;
        hud.m_ENImage = en;
        return root;
    }
}
