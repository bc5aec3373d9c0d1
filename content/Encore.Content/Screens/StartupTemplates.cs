using Encore.Engine.Audio;
using Encore.Content.Audio;
using Encore.Content.Authoring;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;

namespace Encore.Content.Screens;

/// <summary>
/// What the game object loads at start-up: "ui/UIBundle" with the shared popups (placeholders until each popup's
/// screen brings its own template), the story voice bundle, the top task tips screen and the interface sounds.
/// Popup templates are switched off; the start-up places and switches on a copy of each.
/// </summary>
public static class StartupTemplates
{
    // "MessageBoxPanel" and "TipsPanel" are authored with their screens (UiFrameworkContent), "LvUpPanel" and
    // "SharePanel" with the home's screens (HomeScreensContent), "GeneralRewardPanel", "ItemDetailPanel" and
    // "UISendFlowerPanel" with the bag's (RewardPanelTemplates).
    public static readonly string[] UiBundlePopups =
    [
        "PointEffect",
    ];

    public static void Add(BundlePacker packer)
    {
        var ui = packer.Bundle("ui/UIBundle");
        foreach (var name in UiBundlePopups) ui.Add(name, Tree.Node(name).Hidden());
        packer.Bundle("sound/storysoundbundle").Add("story_voice_hello", Clip("story_voice_hello", (523.25f, 0.15f), (659.25f, 0.2f)));
        AddSounds(packer.Bundle("sound/sound"));
    }

    /// <summary>The music and interface sounds, short synthesised tones; the two pieces of music loop.</summary>
    private static void AddSounds(PackedBundle bundle)
    {
        bundle.Add("bgm_login", Clip("bgm_login", (261.63f, 0.4f), (329.63f, 0.4f), (392f, 0.4f), (329.63f, 0.4f)))
            .Add("bgm_home", Clip("bgm_home", (293.66f, 0.4f), (369.99f, 0.4f), (440f, 0.4f), (369.99f, 0.4f)))
            .Add("sound_button_common", Clip("sound_button_common", (880f, 0.06f)))
            .Add("sound_button_close", Clip("sound_button_close", (660f, 0.05f), (440f, 0.05f)))
            .Add("sound_button_return", Clip("sound_button_return", (440f, 0.05f), (330f, 0.06f)))
            .Add("sound_ef_coff", Clip("sound_ef_coff", (784f, 0.08f), (988f, 0.08f), (1175f, 0.12f)));
    }

    private static AudioClip Clip(string name, params (float Hz, float Seconds)[] notes) =>
        AudioClip.Load(name, ToneSynth.Notes(notes))!;
}
