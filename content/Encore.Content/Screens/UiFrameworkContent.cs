using Encore.Content.Audio;
using Encore.Engine.Assets;

namespace Encore.Content.Screens;

/// <summary>
/// What the UI framework packs: the main scene's two canvases ("ui/startscene"), the shared popups of
/// "ui/UIBundle" and the button clicks of "sound/sound".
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
    }

    /// <summary>Short synthesised clicks, one pitch shape per button kind.</summary>
    public static IEnumerable<(string Name, AudioClip Clip)> ButtonClicks()
    {
        yield return Click(UISoundName.Sound_button_common, (1320f, 0.03f));
        yield return Click(UISoundName.Sound_button_return, (990f, 0.025f), (660f, 0.03f));
        yield return Click(UISoundName.Sound_button_home, (880f, 0.025f), (1320f, 0.035f));
        yield return Click(UISoundName.Sound_button_close, (740f, 0.025f), (495f, 0.035f));
    }

    private static (string, AudioClip) Click(string name, params (float Hz, float Seconds)[] notes) =>
        (name, AudioClip.FromBytes(name, ToneSynth.Notes(notes))!);
}
