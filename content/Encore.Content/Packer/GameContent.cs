using Encore.Engine.Audio;
using Encore.Content.Authoring;
using Encore.Content.Audio;
using Encore.Content.Beatmaps;
using Encore.Content.Screens;
using Encore.Engine.Assets;

namespace Encore.Content.Packer;

/// <summary>Everything the game's bundles hold, added bundle by bundle. Later content adds its own method here.</summary>
public static class GameContent
{
    public static void AddAll(BundlePacker packer, Theme theme)
    {
        AddAtlases(packer.Bundle("uiAtlasInfo/atlasinfo"), theme);
        AddBeatmaps(packer.Bundle("spectrum/spectrum"));
        AddSongs(packer);
        AddArtistVoices(packer.Bundle("artist_sound/artist_sound"));
        AddShare(packer.Bundle("share/share"));
        AddTables(packer.Bundle("config/json"));
        StartupTemplates.Add(packer);
        UiFrameworkContent.Add(packer, theme);
        PlaceholderPanelTemplates.Add(packer, theme);
        Scenes.StartScene.Add(packer, theme);
    }

    /// <summary>The configuration tables, one text asset per sheet.</summary>
    private static void AddTables(PackedBundle bundle)
    {
        foreach (var (asset, text) in Tables.GameTables.Assets())
            bundle.Add(asset, TextAsset.FromText(asset, text));
    }

    /// <summary>Sprite sheets: the number glyphs "0" to "9" of "FirstRecharge".</summary>
    private static void AddAtlases(PackedBundle bundle, Theme theme)
    {
        const int cell = 32;
        var atlas = new AtlasSheet("FirstRecharge", cell * 10, cell);
        for (int d = 0; d < 10; d++)
        {
            atlas.Sprite(d.ToString(System.Globalization.CultureInfo.InvariantCulture), d * cell, 0, cell, cell);
            atlas.Canvas.Panel(d * cell, 0, cell, cell, theme.Card, theme.Panel, theme.PanelEdge);
            atlas.Canvas.Digit(d * cell + 10, 6, d, 4, theme.Gold);
        }
        var (texture, sheet) = atlas.Build();
        bundle.Add(atlas.Name, texture).Add(atlas.Name, sheet);
    }

    /// <summary>Each song's three beatmaps, named after its music file and the difficulty.</summary>
    private static void AddBeatmaps(PackedBundle bundle)
    {
        foreach (var plan in SongPlan.All)
            foreach (var (suffix, _, level) in SongBeatmaps.Difficulties)
                bundle.Add(plan.Mp3Name + suffix, TextAsset.FromText(plan.Mp3Name + suffix, SongBeatmaps.Beatmap(plan, level)));
    }

    /// <summary>The songs, each in a bundle of its own ("sound/&lt;MP3name&gt;") so a battle loads only its music.
    /// The OGG files are made by the "music" command and shipped in the repository; packing only reads them.</summary>
    private static void AddSongs(BundlePacker packer)
    {
        foreach (var plan in SongPlan.All)
        {
            var path = "sound/" + plan.Mp3Name;
            var clip = AudioClip.Load(plan.Mp3Name, SongFile(plan.Mp3Name))
                ?? throw new InvalidOperationException($"the song {plan.Mp3Name}.ogg cannot be read");
            packer.Bundle(path).Add(plan.Mp3Name, clip, path);
        }
    }

    public static byte[] SongFile(string mp3Name)
    {
        using var stream = typeof(GameContent).Assembly.GetManifestResourceStream("Music/" + mp3Name + ".ogg")
            ?? throw new InvalidOperationException($"the song {mp3Name}.ogg is not in the content");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>The artists' spoken lines, synthesised as short rising chimes.</summary>
    private static void AddArtistVoices(PackedBundle bundle)
    {
        var voice = ToneSynth.Notes((440f, 0.12f), (0f, 0.03f), (554.37f, 0.12f), (0f, 0.03f), (659.25f, 0.25f));
        bundle.Add("artist_hello", AudioClip.Load("artist_hello", voice)!);
    }

    private static void AddShare(PackedBundle bundle)
    {
        bundle.Add("Player_1", ShareTemplates.Build(1)).Add("Player_2", ShareTemplates.Build(2));
    }
}
