using Encore.Content.Art;
using Encore.Content.Audio;
using Encore.Content.Authoring;
using Encore.Engine.Assets;
using Encore.Engine.Audio;
using Encore.Engine.Rendering;

namespace Encore.Content.Screens;

/// <summary>
/// What the UI framework packs: the main scene's two canvases ("ui/startscene"), the shared popups of
/// "ui/UIBundle", the button clicks of "sound/sound", the item frames "bag1" and currency icons "Currency" of the
/// atlas bundle, and the two default head portraits.
/// </summary>
public static class UiFrameworkContent
{
    public const string SceneBundle = "ui/startscene";
    public const string PopupBundle = "ui/UIBundle";
    public const string SoundBundle = "sound/sound";

    public static void Add(BundlePacker packer, Theme theme)
    {
        Encore.Client.assets.ClientComponentKinds.RegisterAll();
        theme.Kit.AddTo(packer);
        packer.Bundle(SceneBundle)
            .Add(CanvasManagerTemplate.Name, CanvasManagerTemplate.Build(theme))
            .Add(CanvasBGTemplate.Name, CanvasBGTemplate.Build(theme));
        packer.Bundle(PopupBundle)
            .Add(MessageBoxPanelTemplate.Name, MessageBoxPanelTemplate.Build(theme))
            .Add(TipsPanelTemplate.Name, TipsPanelTemplate.Build(theme));
        var sounds = packer.Bundle(SoundBundle);
        foreach (var (name, clip) in ButtonClicks()) sounds.Add(name, clip);
        AddAtlases(packer.Bundle("uiAtlasInfo/atlasinfo"), theme);
        packer.Bundle("image/portrait-boy").Add("portrait-boy", Portrait("portrait-boy", Color.FromRgb(0x4F8BFF), theme));
        packer.Bundle("image/portrait-girl").Add("portrait-girl", Portrait("portrait-girl", theme.Accent, theme));
    }

    /// <summary>The rarity frames, white to orange, and the three currency icons, cut from the kit's pictures.</summary>
    private static void AddAtlases(PackedBundle bundle, Theme theme)
    {
        string[] frames = ["bj-article-white-bag", "bj-article-green-bag", "bj-article-blue-bag", "bj-article-purple-bag", "bj-article-orange-bag"];
        AddAtlas(bundle, theme.Kit.Atlas("bag1", frames.Select((f, i) => (f, ArtKit.RarityFrames[i]))
            .Concat([("btn-save-bag-h", "outfit_on"), ("btn-save-bag-n", "outfit_off")]).ToArray()));
        AddAtlas(bundle, theme.Kit.Atlas("Currency", ("diamond", "icon_diamond"), ("binddiamond", "icon_binddiamond"), ("gold", "icon_gold"), ("vitality", "item_vitality")));
        AddAtlas(bundle, theme.Kit.Atlas("RoomAction", ArtKit.ActionIcons.Select(n => (n, n)).ToArray()));
    }

    private static void AddAtlas(PackedBundle bundle, (Texture2D Texture, TextAsset Sheet) atlas) =>
        bundle.Add(atlas.Texture.Name, atlas.Texture).Add(atlas.Texture.Name, atlas.Sheet);

    /// <summary>The default head photo of a player without one: a person on the kit's round avatar.</summary>
    private static Texture2D Portrait(string name, Color colour, Theme theme) =>
        ArtKit.Picture(name, 128, 128, (canvas, r) => ArtKit.Avatar(canvas, r, theme, colour));

    /// <summary>The home button's click; the start-up content already carries the common, return and close clicks.</summary>
    public static IEnumerable<(string Name, AudioClip Clip)> ButtonClicks()
    {
        yield return Click(UISoundName.Sound_button_home, (880f, 0.025f), (1320f, 0.035f));
    }

    private static (string, AudioClip) Click(string name, params (float Hz, float Seconds)[] notes) =>
        (name, AudioClip.Load(name, ToneSynth.Notes(notes))!);
}
