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

    /// <summary>The rarity frames, white to orange, and the three currency icons.</summary>
    private static void AddAtlases(PackedBundle bundle, Theme theme)
    {
        const int cell = 96;
        string[] frames = ["bj-article-white-bag", "bj-article-green-bag", "bj-article-blue-bag", "bj-article-purple-bag", "bj-article-orange-bag"];
        uint[] edges = [0xE8E8F0, 0x5FD37A, 0x4F8BFF, 0xB36BFF, 0xFF9F3D];
        var bag = new AtlasSheet("bag1", cell * frames.Length, cell);
        for (int i = 0; i < frames.Length; i++)
        {
            bag.Sprite(frames[i], i * cell, 0, cell, cell);
            bag.Canvas.Panel(i * cell, 0, cell, cell, theme.Card with { Edge = 6 }, theme.Panel, Color.FromRgb(edges[i]));
        }
        var (bagTexture, bagSheet) = bag.Build();
        bundle.Add(bag.Name, bagTexture).Add(bag.Name, bagSheet);

        const int icon = 64;
        (string Name, Color Colour)[] coins = [("diamond", Color.FromRgb(0x6FE3FF)), ("binddiamond", Color.FromRgb(0xB9A6FF)), ("gold", theme.Gold)];
        var currency = new AtlasSheet("Currency", icon * coins.Length, icon);
        for (int i = 0; i < coins.Length; i++)
        {
            currency.Sprite(coins[i].Name, i * icon, 0, icon, icon);
            currency.Canvas.Panel(i * icon + 8, 8, icon - 16, icon - 16, new PanelShape(CornerRadius: 24, Edge: 3), coins[i].Colour, theme.Text);
        }
        var (currencyTexture, currencySheet) = currency.Build();
        bundle.Add(currency.Name, currencyTexture).Add(currency.Name, currencySheet);
    }

    /// <summary>A round face on a card: the default head photo of a player without one.</summary>
    private static Texture2D Portrait(string name, Color colour, Theme theme)
    {
        var canvas = new PixelCanvas(128, 128);
        canvas.Panel(0, 0, 128, 128, theme.Card, theme.Panel, theme.PanelEdge);
        canvas.Panel(32, 20, 64, 64, new PanelShape(CornerRadius: 32, Edge: 0), colour, colour);
        canvas.Panel(20, 84, 88, 44, new PanelShape(CornerRadius: 20, Edge: 0), colour, colour);
        return canvas.ToTexture(name);
    }

    /// <summary>The home button's click; the start-up content already carries the common, return and close clicks.</summary>
    public static IEnumerable<(string Name, AudioClip Clip)> ButtonClicks()
    {
        yield return Click(UISoundName.Sound_button_home, (880f, 0.025f), (1320f, 0.035f));
    }

    private static (string, AudioClip) Click(string name, params (float Hz, float Seconds)[] notes) =>
        (name, AudioClip.Load(name, ToneSynth.Notes(notes))!);
}
