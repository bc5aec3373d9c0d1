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
        Screen(packer, E_UItype.CreateCharacter, CreateCharacterPanelTemplate.Build(theme));
        CreateCharacterPanelTemplate.AddSexIcons(packer.Bundle(Encore.Client.assets.SpriteAtlasManager.AtlasBundle), theme);
        AddDollVoices(packer.Bundle("sound/sound"));
        Scenes.StartLobbyScene.Add(packer);
    }

    /// <summary>
    /// The lobby dolls' tunes "b1" to "g3" ("sound/b1", ...): each a short phrase that loops as the music while its
    /// doll is chosen, brighter for the girls.
    /// </summary>
    private static void AddDollVoices(PackedBundle bundle)
    {
        float[][] phrases =
        [
            [196f, 246.94f, 293.66f, 246.94f], [220f, 261.63f, 329.63f, 293.66f], [174.61f, 220f, 261.63f, 329.63f],
            [392f, 493.88f, 587.33f, 659.25f], [440f, 523.25f, 659.25f, 587.33f], [349.23f, 440f, 523.25f, 698.46f],
        ];
        string[] names = ["b1", "b2", "b3", "g1", "g2", "g3"];
        for (int i = 0; i < names.Length; i++)
        {
            var notes = phrases[i].SelectMany(static hz => new[] { (hz, 0.35f), (0f, 0.05f) }).Concat([(phrases[i][0] * 2, 0.6f), (0f, 0.2f)]).ToArray();
            bundle.Add(names[i], Engine.Audio.AudioClip.Load(names[i], Audio.ToneSynth.Notes(notes))!);
        }
    }

    private static void Screen(BundlePacker packer, E_UItype type, Node template)
    {
        string path = UIManager.PanelPath(type);
        packer.Bundle(path).Add(path[(path.IndexOf('/') + 1)..], template, path);
    }
}
