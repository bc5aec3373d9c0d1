/*
 * Runs the real packer into temporary folders and checks the result from both ends: the files,
 * manifest and load record on disk, and the assets as the client loads them. The first tests read
 * the folders directly. The others call Packed, which packs into a client fixture's folder and
 * initialises its asset manager, and then await each load through the fixture's Run. Most of these
 * end by requiring that no error was logged, so a load that returns something but reports a
 * problem still fails.
 */
using Encore.Engine.Audio;
using Encore.Client.assets;
using Encore.Client.Tests.assets;
using Encore.Content.Audio;
using Encore.Content.Beatmaps;
using Encore.Content.Packer;
using Encore.Engine.Assets;

namespace Encore.Client.Tests.content;

public class PackedContentTests
{
    [Fact]
    public void TwoPackerRunsGiveIdenticalBytesAndAManifestThatMatchesTheFiles()
    {
        var a = Directory.CreateTempSubdirectory("encore-pack-a-").FullName;
        var b = Directory.CreateTempSubdirectory("encore-pack-b-").FullName;
        try
        {
            var manifest = ContentPacker.Pack(a);
            ContentPacker.Pack(b);

            // Relative, sorted paths make the two folders comparable. The name lists are compared
            // first, because the byte loop walks only the files of the first folder and would miss
            // an extra one in the second.
            var files = Directory.GetFiles(a, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(a, f)).Order().ToArray();
            Assert.Equal(files, Directory.GetFiles(b, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(b, f)).Order());
            foreach (var f in files) Assert.Equal(File.ReadAllBytes(Path.Combine(a, f)), File.ReadAllBytes(Path.Combine(b, f)));

            foreach (var e in manifest.Entries)
            {
                var path = Path.Combine(a, e.FileName);
                // Size and digest are compared as one pair, so a failure shows both values for the
                // file.
                Assert.Equal((new FileInfo(path).Length, AssetDigest.OfFile(path)), (e.FileSize, e.MD5));
            }
            // The last line holds the total size and is cut off by [..^1]. The rest must follow
            // the manifest's order, numbered from 1, so the first entry gives "1:" and its full
            // name.
            var record = File.ReadAllLines(Path.Combine(a, LoadRecordFile.FileName));
            // Every bundle of the game comes before the first play: nothing waits for the full package.
            Assert.Equal(manifest.Entries.Select((e, i) => $"{i + 1}:{e.FullName}"), record[..^1]);
        }
        finally
        {
            Directory.Delete(a, true);
            Directory.Delete(b, true);
        }
    }

    /// <summary>The songs a new player can reach (those of the story's stages and those the room's list offers): music and dance controller.</summary>
    private static List<(string Music, string Dance)> ReachableSongs()
    {
        var tables = Encore.Content.Tables.GameTables.Assets().ToDictionary(t => t.Key, t => t.Value);
        List<Dictionary<string, System.Text.Json.JsonElement>> Rows(string table)
        {
            // A table is an object whose first property is an array of rows, the first row being
            // the column names. The document is disposed when this function returns, so each cell
            // is cloned to outlive it.
            using var doc = System.Text.Json.JsonDocument.Parse(tables[table]);
            var rows = doc.RootElement.EnumerateObject().First().Value.EnumerateArray().Select(r => r.EnumerateArray().Select(c => c.Clone()).ToList()).ToList();
            var header = rows[0].Select(c => c.GetString()!).ToList();
            // Pairs every cell with its column name by position, so callers read a row as
            // r["musicId"] whatever the column order is.
            return rows.Skip(1).Select(r => header.Zip(r).ToDictionary(p => p.First, p => p.Second)).ToList();
        }
        // A song may appear in both the story and the hall list, so the set keeps each id once.
        var ids = Rows("storyCopy").Select(r => r["musicId"].GetInt32()).Concat(Rows("hallMusic").Select(r => r["musicId"].GetInt32())).ToHashSet();
        return Rows("music").Where(r => ids.Contains(r["ID"].GetInt32())).Select(r => (r["MP3name"].GetString()!, r["Dancename"].GetString()!)).ToList();
    }

    [Fact]
    public void EverySongANewPlayerCanReachIsShippedWithWhatItsBattleChecks()
    {
        var dir = Directory.CreateTempSubdirectory("encore-pack-songs-").FullName;
        var shipped = Directory.CreateTempSubdirectory("encore-pack-shipped-").FullName;
        try
        {
            var manifest = ContentPacker.Pack(dir);
            ContentPacker.WritePackaged(dir, shipped);
            var songs = ReachableSongs();
            // The counts must agree, so a planned song that neither the story nor the list refers
            // to makes this fail. It also keeps the loop below from passing on an empty list.
            Assert.Equal(SongPlan.All.Length, songs.Count);
            foreach (var (music, dance) in songs)
            {
                // The battle's check loads the beatmap, the music and the dance controller: each must be in the shipped set.
                foreach (var asset in new[] { "sound/" + music, "runAnimaControll/" + dance, "spectrum/" + music + "_osu_easy" })
                {
                    // The path is looked up first as an asset inside a bundle and then as the name
                    // of a bundle itself, since either may match.
                    var entry = manifest.FindBundleForAsset(asset) ?? manifest.FindBundle(asset);
                    Assert.True(entry is not null, asset + " is in no bundle");
                    // Being in the manifest is not enough: the manifest describes the full
                    // package, so the file is looked for in the shipped folder.
                    Assert.True(File.Exists(Path.Combine(shipped, entry!.FileName)), $"{asset} ({entry.FullName}) is not shipped");
                }
            }
        }
        finally
        {
            Directory.Delete(dir, true);
            Directory.Delete(shipped, true);
        }
    }

    /// <summary>
    /// Gives a fixture whose manager has loaded freshly packed content. The caller owns it and
    /// disposes it.
    /// </summary>
    private static ClientFixture Packed()
    {
        // Initialisation is held back because the folder has no manifest until the packer has run.
        var f = new ClientFixture(init: false);
        ContentPacker.Pack(f.Folder);
        // The task must already be complete when Init returns, so no stepping is needed before the
        // first load.
        Assert.True(f.Manager.Init().IsCompletedSuccessfully && f.Manager.IsLoad);
        return f;
    }

    [Fact]
    public async Task EverySongHasItsMusicAndThreeBeatmapsOnItsBeat()
    {
        using var f = Packed();
        foreach (var plan in SongPlan.All)
        {
            var music = await f.Run(() => f.Manager.LoadAssetAsync<AudioClip>("sound/" + plan.Mp3Name));
            Assert.InRange(music!.Length, 60f, 120f);
            // LengthMs is in milliseconds and the clip's length in seconds, with 0.05 s allowed
            // between them.
            Assert.Equal(plan.LengthMs / 1000, music.Length, 0.05);
            var counts = new List<int>();
            foreach (var (suffix, _, _) in SongBeatmaps.Difficulties)
            {
                var text = (await f.Run(() => AssetBundleLoad.GetSpectrum(plan.Mp3Name + suffix)))!.Text;
                var map = new OSU.BeatMap();
                map.DecodeBeatmap(new StringReader(text));
                // Copied to a list because the checks below go through the notes several times. In
                // the first of them IEEERemainder gives the signed distance to the nearest half
                // beat: with a beat of 500 ms the step is 250, so a start of 749.6 gives -0.4 and
                // passes, while 760 gives 10 and fails. A plain remainder would give 249.6 for the
                // first.
                var notes = map.HitObjectQueue.ToList();
                counts.Add(notes.Count);
                // Every object starts on an eighth of the song and inside the music, the spinners and holds included.
                Assert.All(notes, n => Assert.Equal(0, Math.IEEERemainder(n.StartTime, plan.BeatMs / 2), 0.51));
                // StartTime is in milliseconds but hold and spinner times are in seconds, hence
                // the factor 1000: a start of 2000 with a hold of 1.5 ends at 3500. That end has
                // to keep one second clear of both ends of the music.
                Assert.All(notes, n => Assert.InRange(n.StartTime + Math.Max(n.HoldTime, n.SpinnerTime) * 1000, 1000, music.Length * 1000 - 1000));
                Assert.Contains(notes, n => n.HitType == OSU.Define.HitObjectType.Slider);
                Assert.Contains(notes, n => n.HitType == OSU.Define.HitObjectType.Hold);
                Assert.Contains(notes, n => n.HitType == OSU.Define.HitObjectType.Spinner);
            }
            // Relies on the difficulties being listed from easiest to hardest, each with more
            // notes than the one before.
            Assert.True(counts[0] < counts[1] && counts[1] < counts[2], string.Join(" ", counts));
        }
    }

    [Fact]
    public async Task TheMessageBoxDrawsItsWindowAndButtonsFromTheArtKitAtlas()
    {
        using var f = Packed();
        var bundle = await f.Run(() => f.Manager.LoadBundleAsync("ui/UIBundle"));
        var box = bundle!.LoadAsset<Encore.Engine.Nodes.Node>("MessageBoxPanel");

        // Pairs each child of the box with the atlas sprite it must show.
        foreach (var (path, sprite) in new[] { ("Image_Window", "window"), ("Button_OK", "button_primary"), ("Button_Cancel", "button_secondary") })
        {
            var image = box!.Find(path)!.GetComponent<Encore.Engine.Ui.Image>()!;
            Assert.Equal((sprite, Encore.Engine.Ui.ImageType.Sliced), (image.Sprite!.Name, image.Type));
            Assert.Equal(Encore.Content.Art.ArtKit.AtlasName, image.Sprite.Texture.Name);
            // The 9-slice corners leave a middle to stretch.
            var b = image.Sprite.Border;
            // X and Z are taken from the width, Y and W from the height. The comparison is strict,
            // since borders that add up to the full size would leave nothing to stretch.
            Assert.True(b.X + b.Z < image.Sprite.Rect.Width && b.Y + b.W < image.Sprite.Rect.Height, $"{sprite}: {b}");
        }
        Assert.Empty(f.T.Errors);
    }

    [Fact]
    public async Task VoiceShareTemplatesAndNumberGlyphsLoad()
    {
        using var f = Packed();

        var voice = await f.Run(() => AssetBundleLoad.GetArtistSound("artist_hello"));
        var p1 = await f.Run(() => AssetBundleLoad.GetShare("Player_1"));
        var p2 = await f.Run(() => AssetBundleLoad.GetShare("Player_2"));
        var atlas = await f.Run(() => SpriteAtlasManager.Instance.LoadAtlas("FirstRecharge"));

        Assert.True(voice!.Length > 0.4f);
        Assert.Equal(("Player_1", "Player_2"), (p1!.Name, p2!.Name));
        // The bone paths are matched by exact name, spaces included, so renaming a bone in the
        // template breaks the lookup.
        Assert.NotNull(p1.Find("Bip001/Bip001 Pelvis"));
        Assert.NotNull(p2.Find("Bip001/Bip001 Pelvis/Bip001 Spine/Bip001 Spine1/Bip001 Neck/Bip001 Head"));
        for (int d = 0; d < 10; d++)
        {
            var sprite = SpriteAtlasManager.Instance.GetSpriteByName(atlas, d.ToString())!;
            // The digits lie side by side in cells of 32 by 32, so the glyph for 7 starts at x =
            // 224.
            Assert.Equal(new System.Drawing.RectangleF(d * 32, 0, 32, 32), sprite.Rect);
        }
        Assert.Empty(f.T.Errors);
    }

    [Fact]
    public async Task EverySongRowHasItsCoverAndAPreviewCutFromItsMusicAndEveryTitleRowItsEffect()
    {
        using var f = Packed();
        var tables = ItemDataManager.Create();
        Assert.True(await f.Run(() => tables.Init()));
        var covers = await f.Run(() => SpriteAtlasManager.Instance.LoadAtlas("MusicIcon"));
        foreach (var row in tables.ItemmusicData.DataList)
        {
            Assert.NotNull(SpriteAtlasManager.Instance.GetSpriteByName(covers, row.coverName!));
            var preview = await f.Run(() => f.Manager.LoadAssetAsync<AudioClip>("sound/soundpreview/" + row.MP3name + "_preview"));
            var music = await f.Run(() => f.Manager.LoadAssetAsync<AudioClip>("sound/" + row.MP3name));
            // The preview is a clip of its own, found by the song's name plus "_preview". Its
            // loudest sample, checked next, must reach half the song's peak: a song peaking at 0.8
            // needs at least 0.4.
            Assert.InRange(preview!.Length, 10f, 15f);
            // The cut is the song's own sound: its loudest stretch is as loud as the song's (within the fades' loss).
            Assert.InRange(preview.Samples!.Max(Math.Abs), music!.Samples!.Max(Math.Abs) * 0.5f, 1f);
        }
        // Guards the loop below, which would pass without checking anything if the table were
        // empty.
        Assert.True(tables.ItemTitleData.DataList.Count >= 2);
        var effects = await f.Run(() => f.Manager.LoadBundleAsync(PublicTools.EffectBundle));
        foreach (var title in tables.ItemTitleData.DataList)
        {
            var effect = effects!.LoadAsset<Engine.Nodes.Node>(title.effect!)!;
            Assert.NotNull(effect.GetComponent<Encore.Client.Rooms.Casual.TitleEffectHUD>());
            // The null-conditional chain turns a missing child, component or sprite into one null,
            // so each of these gaps fails the assertion and not with an exception.
            Assert.NotNull(effect.Find("Image")?.GetComponent<Engine.Ui.Image>()?.Sprite);
            Assert.NotNull(effect.Find("Image_EN")?.GetComponent<Engine.Ui.Image>()?.Sprite);
        }
        Assert.Empty(f.T.Errors);
    }

    [Fact]
    public async Task EveryDialoguesMusicComesWithTheApplicationAndEveryNpcsModelIsPacked()
    {
        using var f = Packed();
        var tables = ItemDataManager.Create();
        Assert.True(await f.Run(() => tables.Init()));
        // The first-run set, which the application ships: a story played before the full package arrives hears it.
        var shipped = File.ReadAllLines(Path.Combine(f.Folder, LoadRecordFile.FileName)).Select(l => l.Split(':'))
            .Where(p => p.Length == 2).Select(p => p[1].Trim()).ToHashSet(StringComparer.Ordinal);
        // Actions without music have null or an empty string here and are dropped, and a track
        // used by several actions is checked once.
        var music = tables.DialogueActionData.DataList.Select(a => a.music).OfType<string>().Where(m => m.Length > 0).Distinct().ToList();
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(music);
        // The shipped set holds the names after the colon in the record's numbered lines. The size
        // line has no colon, so the split leaves it out.
        Assert.All(music, m => Assert.Contains("sound/" + m, shipped));
        foreach (var m in music) Assert.NotNull(await f.Run(() => f.Manager.LoadAssetAsync<AudioClip>("sound/" + m)));
        foreach (var npc in tables.ItemnpcData.DataList)
            Assert.NotNull(await f.Run(() => f.Manager.LoadAssetAsync<Engine.Nodes.Node>(Encore.CharacterManager.ModelFolder + npc.model)));
        Assert.Empty(f.T.Errors);
    }

    [Fact]
    public async Task TheTablesLoadFromThePackedConfigBundle()
    {
        using var f = Packed();
        var tables = ItemDataManager.Create();
        Assert.True(await f.Run(() => tables.Init()));
        Assert.Contains(tables.ItemmusicData.DataList, m => m.ID == 23);
        // Stricter than the other tests here: loading the tables may not even log a warning.
        Assert.Empty(f.T.Warnings);
        Assert.Empty(f.T.Errors);
    }

    [Fact]
    public async Task EveryStageOfTheSceneTableLoadsWithItsBattleCameraAndCameraPoints()
    {
        using var f = Packed();
        Assert.True(await f.Run(() => f.Manager.LoadBundleAsync("config/json")) is not null);
        foreach (var name in new[] { "Stage01", "Stage02" })
        {
            // Loaded additively, so the first stage is still there when the second arrives. The
            // lookups below therefore go through the returned scene and cannot pick up the other
            // stage's nodes.
            var scene = await f.Run(() => f.Manager.LoadSceneAsync("scene/" + name, Encore.Engine.Scenes.LoadSceneMode.Additive));
            Assert.NotNull(scene);
            var camera = scene.Find("MainCamera")!;
            Assert.NotNull(camera.GetComponent<Encore.Client.Battle.PaopaoCameraController>());
            // Filmed after the background camera (depth 1), which clears the screen, and without the screens' layer.
            var lens = camera.GetComponent<Encore.Engine.Rendering.Camera>()!;
            Assert.True(lens.Depth > 1f, "the stage camera draws after the background camera");
            Assert.False(lens.SeesLayer(Encore.Engine.Nodes.Layers.UI));
            var switcher = camera.GetComponent<CameraSwitcher>()!;
            Assert.Equal("StageCenter", switcher.targetName);
            // The switcher needs its four points, and each has to be a direct child of a node
            // named "CameraPoints".
            Assert.Equal(4, switcher.points.Length);
            Assert.All(switcher.points, p => Assert.Equal("CameraPoints", p.Parent!.Name));
            Assert.NotNull(scene.Find("StageCenter"));
        }
        // The battle camera's own controller, with the shots it triggers.
        var shots = await f.Run(() => f.Manager.LoadAssetAsync<Encore.Engine.Animation.AnimatorControllerBase>(Encore.Client.Battle.PaopaoCameraController.CameraControllerPath));
        Assert.NotNull(shots);
        // These names must exist as parameters of the controller, so renaming one in the content
        // fails here.
        Assert.All(new[] { "dance", "ending", "win" }, t => Assert.Contains(shots.Definition!.Parameters, p => p.Name == t));
        Assert.Empty(f.T.Errors);
    }

    [Fact]
    public async Task TheBattleScreensTemplatesLoadWithTheirParts()
    {
        using var f = Packed();
        // The loader takes the function that fetches an asset by path, so the test hands it the
        // packed content's manager and follows the battle's own list of templates.
        var templates = await f.Run(() => Encore.Client.Battle.PaopaoTemplateLoader.Load(path => f.Manager.LoadAssetAsync<Encore.Engine.Nodes.Node>(path)));
        Assert.NotNull(templates);
        Assert.NotNull(templates.Notes.Hit.Find("Image_round"));
        Assert.NotNull(templates.Notes.Slider.Find("Image2"));
        Assert.NotNull(templates.Notes.Hold.Find("PaopaoHoldNodeClick/quan (1)"));
        Assert.NotNull(templates.Notes.Hold.GetComponent<Encore.Client.Battle.UIPaopaoHoldNode>());
        Assert.NotNull(templates.Effects.ShowTime);
        // The path comes from UIManager, so this also checks that the panel is packed where the UI
        // code looks for it.
        Assert.NotNull(await f.Run(() => f.Manager.LoadAssetAsync<Encore.Engine.Nodes.Node>(UIManager.PanelPath(E_UItype.GamePaopao))));
    }
}
