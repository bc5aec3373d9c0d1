using Encore.Engine.Audio;
using Encore.Content.Authoring;
using Encore.Content.Audio;
using Encore.Content.Beatmaps;
using Encore.Content.Dolls;
using Encore.Content.Screens;
using Encore.Engine.Assets;

namespace Encore.Content.Packer;

/// <summary>Everything the game's bundles hold, added bundle by bundle. Later content adds its own method here.</summary>
public static class GameContent
{
    public static void AddAll(BundlePacker packer, Theme theme)
    {
        AddAtlases(packer.Bundle("uiAtlasInfo/atlasinfo"), theme);
        AddMusicCovers(packer.Bundle("uiAtlasInfo/atlasinfo"), theme);
        AddUserHeadIcons(packer.Bundle("uiAtlasInfo/atlasinfo"), theme);
        ChatScreensContent.AddEmoji(packer.Bundle("uiAtlasInfo/atlasinfo"), theme);
        AddBeatmaps(packer.Bundle("spectrum/spectrum"));
        AddSongs(packer);
        AddArtistVoices(packer.Bundle("artist_sound/artist_sound"));
        AddDollBundles(packer);
        AddTables(packer.Bundle("config/json"));
        StartupTemplates.Add(packer);
        UiFrameworkContent.Add(packer, theme);
        GuidePanelTemplate.Add(packer, theme);
        PreViewPanelTemplate.Add(packer, theme);
        HomePanelTemplate.Add(packer, theme);
        HomeScreensContent.Add(packer, theme);
        RewardPanelTemplates.Add(packer, theme);
        BagPanelTemplate.Add(packer, theme);
        ShopPanelTemplate.Add(packer, theme);
        RechargeScreensContent.Add(packer, theme);
        FirstRechargeTemplate.Add(packer, theme);
        StarBibleTemplate.Add(packer, theme);
        LobbyWaitRoomPanelTemplate.Add(packer, theme);
        HeadPlateTemplate.Add(packer, theme);
        LobbyRoomPanelTemplate.Add(packer, theme);
        ChatScreensContent.Add(packer, theme);
        LoginScreensContent.Add(packer, theme);
        AdvertPlaceholderTemplate.Add(packer, theme);
        PaopaoTemplates.Add(packer, theme);
        RoomBattleTemplates.Add(packer, theme);
        StoryBattleTemplates.Add(packer, theme);
        ArtistPanelTemplate.Add(packer, theme);
        FriendScreensContent.Add(packer, theme);
        ProgressContent.Add(packer, theme);
        InformationPanelTemplate.Add(packer, theme);
        RankingPanelTemplate.Add(packer, theme);
        Scenes.RankingListScene.Add(packer, theme);
        Scenes.StageScenes.Add(packer);
        Scenes.LobbyWaitRoomScene.Add(packer);
        ListScaffoldTemplate.Add(packer, theme);
        Scenes.StartScene.Add(packer, theme);
        Scenes.LauncherScene.Add(packer, theme);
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

    /// <summary>The songs, each in a bundle of its own ("sound/&lt;MP3name&gt;") so a battle loads only its music, and
    /// their previews together in "sound/soundpreview".
    /// The OGG files are made by the "music" command and shipped in the repository; packing only reads them.</summary>
    private static void AddSongs(BundlePacker packer)
    {
        foreach (var plan in SongPlan.All)
        {
            var path = "sound/" + plan.Mp3Name;
            var clip = AudioClip.Load(plan.Mp3Name, SongFile(plan.Mp3Name))
                ?? throw new InvalidOperationException($"the song {plan.Mp3Name}.ogg cannot be read");
            // Every song comes with the application: a new player reaches each one at once (the room's list offers
            // them all, the first story chapters name most), and the battle's check finds only what is here.
            packer.Bundle(path).Add(plan.Mp3Name, clip, path);
            var preview = SongPreviews.Preview(plan, clip);
            packer.Bundle(SongPreviews.Bundle, firstRun: true).Add(preview.Name, preview, SongPreviews.Bundle + "/" + preview.Name);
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

    /// <summary>Everything a doll is made of: the skeletons of "share/share", the part models, the body controllers and the effects.</summary>
    public static void AddDollBundles(BundlePacker packer)
    {
        AddShare(packer.Bundle("share/share"));
        AddDolls(packer);
    }

    /// <summary>The two skeleton templates the character manager clones: "Player_1" the boy, "Player_2" the girl.</summary>
    private static void AddShare(PackedBundle bundle)
    {
        var look = new DollLook();
        var boy = DollBody.Build(1, look);
        var girl = DollBody.Build(2, look);
        AddWithParts(bundle, look, ("Player_1", boy), ("Player_2", girl));
    }

    /// <summary>
    /// The wearable models ("model/boy", "model/girl", one asset per model, "model/coat_02_1_0001"), the body
    /// animation controllers (one bundle each, "runAnimaControll/BagBoy") and the effects ("effect/effect").
    /// </summary>
    private static void AddDolls(BundlePacker packer)
    {
        foreach (int sex in new[] { 1, 2 })
        {
            var look = new DollLook();
            var parts = DollWardrobe.All.Where(p => p.Sex == sex).Select(p => (p.AssetName, p.Template(look))).ToArray();
            AddWithParts(packer.Bundle(sex == 1 ? "model/boy" : "model/girl"), look, parts);
        }
        foreach (var (name, controller) in DollControllers())
        {
            var bundle = packer.Bundle("runAnimaControll/" + name.ToLowerInvariant());
            var definition = controller.Definition!;
            if (!ReferenceEquals(definition, controller)) bundle.Add(definition.Name, definition);
            foreach (var clip in definition.Clips) bundle.Add(clip.Name, clip);
            if (controller is Engine.Animation.AnimatorOverrideController over)
                foreach (var o in over.Overrides)
                    if (o.Replacement is { } r) bundle.Add(r.Name, r);
            bundle.Add(name, controller, "runAnimaControll/" + name);
        }
        var effects = packer.Bundle("effect/effect");
        foreach (var (name, template) in DollEffects.All()) effects.Add(name, template);
    }

    /// <summary>The songs' covers, atlas "MusicIcon": one per row of the music table, by its cover name.</summary>
    private static void AddMusicCovers(PackedBundle bundle, Theme theme)
    {
        var json = Tables.GameTables.Assets().First(a => a.Key == "music").Value;
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        var rows = doc.RootElement.EnumerateObject().First().Value.EnumerateArray().ToList();
        var header = rows[0].EnumerateArray().Select(c => c.GetString()).ToList();
        int cover = header.IndexOf("coverName"), name = header.IndexOf("Name"), mp3 = header.IndexOf("MP3name");
        var songs = rows.Skip(1).Select(r => (r[cover].GetString()!, r[name].GetString()!, r[mp3].GetString()!)).ToList();
        var (texture, sheet) = Art.MusicCovers.Build(theme, songs);
        bundle.Add(texture.Name, texture).Add(texture.Name, sheet);
    }

    /// <summary>The default head pictures, atlas "UserHeadIcon": one per row of the player table, by its head icon name.</summary>
    private static void AddUserHeadIcons(PackedBundle bundle, Theme theme)
    {
        var json = Tables.GameTables.Assets().First(a => a.Key == "player").Value;
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        var rows = doc.RootElement.EnumerateObject().First().Value.EnumerateArray().ToList();
        var header = rows[0].EnumerateArray().Select(c => c.GetString()).ToList();
        int icon = header.IndexOf("headIconName"), sex = header.IndexOf("sex");
        var heads = rows.Skip(1).Select(r => (r[icon].GetString()!, r[sex].GetInt32())).ToList();
        var (texture, sheet) = Art.UserHeadIcons.Build(theme, heads);
        bundle.Add(texture.Name, texture).Add(texture.Name, sheet);
    }

    /// <summary>The dance names of the music table's "Dancename" column.</summary>
    /// <summary>The body animation controllers the dolls are given, by name: the screens' own and one per dance of the music table.</summary>
    public static IEnumerable<(string Name, Engine.Animation.AnimatorControllerBase Controller)> DollControllers() =>
        DollMotions.Controllers(Tables.GameTables.Assets().Where(a => a.Key == "music").SelectMany(a => MusicDances(a.Value)));

    private static IEnumerable<string> MusicDances(string json)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        var rows = doc.RootElement.EnumerateObject().First().Value.EnumerateArray().ToList();
        int column = rows[0].EnumerateArray().Select(c => c.GetString()).ToList().IndexOf("Dancename");
        return rows.Skip(1).Select(r => r[column].GetString()!).ToList();
    }

    /// <summary>Adds templates with the meshes, materials and pictures their renderers use.</summary>
    private static void AddWithParts(PackedBundle bundle, DollLook look, params (string Name, Engine.Nodes.Node Template)[] templates)
    {
        foreach (var texture in look.Textures) bundle.Add(texture.Name, texture);
        foreach (var material in look.Materials) bundle.Add(material.Name, material);
        var extra = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var (name, template) in templates)
        {
            foreach (var skin in template.GetComponentsInChildren<Engine.Rendering.SkinnedMeshRenderer>(includeInactive: true))
            {
                bundle.Add(skin.Mesh!.Name, skin.Mesh);
                if (skin.Material is { } m && !look.Materials.Contains(m) && extra.Add(m)) bundle.Add(m.Name, m);
            }
            bundle.Add(name, template);
        }
    }
}
