using Encore.Engine.Audio;
using Encore.Client.assets;
using Encore.Client.Tests.assets;
using Encore.Content.Beatmaps;
using Encore.Content.Packer;
using Encore.Engine.Assets;

namespace Encore.Client.Tests.content;

[Collection(AssetStatics.Name)]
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

            var files = Directory.GetFiles(a, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(a, f)).Order().ToArray();
            Assert.Equal(files, Directory.GetFiles(b, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(b, f)).Order());
            foreach (var f in files) Assert.Equal(File.ReadAllBytes(Path.Combine(a, f)), File.ReadAllBytes(Path.Combine(b, f)));

            foreach (var e in manifest.Entries)
            {
                var path = Path.Combine(a, e.FileName);
                Assert.Equal((new FileInfo(path).Length, AssetDigest.OfFile(path)), (e.FileSize, e.MD5));
            }
            var record = File.ReadAllLines(Path.Combine(a, LoadRecordFile.FileName));
            Assert.Equal(manifest.Entries.Select((e, i) => $"{i + 1}:{e.FullName}"), record[..^1]);
        }
        finally
        {
            Directory.Delete(a, true);
            Directory.Delete(b, true);
        }
    }

    private static ClientFixture Packed()
    {
        var f = new ClientFixture(init: false);
        ContentPacker.Pack(f.Folder);
        Assert.True(f.Manager.Init().IsCompletedSuccessfully && f.Manager.IsLoad);
        return f;
    }

    [Theory]
    [InlineData("_osu_easy", 16)]
    [InlineData("_osu_normal", 32)]
    [InlineData("_osu_hard", 64)]
    public async Task EachDifficultyHasABeatmapOnTheTunesBeat(string suffix, int notes)
    {
        using var f = Packed();
        var map = (await f.Run(AssetBundleLoad.GetSpectrum(DemoBeatmaps.Name + suffix)))!.Text;

        Assert.StartsWith("osu file format v14", map);
        var objects = map[(map.IndexOf("[HitObjects]", StringComparison.Ordinal) + 13)..].Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(notes, objects.Length);
        Assert.All(objects, o => Assert.Equal(0, int.Parse(o.Split(',')[2]) % 250));
    }

    [Fact]
    public async Task VoiceShareTemplatesAndNumberGlyphsLoad()
    {
        using var f = Packed();

        var voice = await f.Run(AssetBundleLoad.GetArtistSound("artist_hello"));
        var p1 = await f.Run(AssetBundleLoad.GetShare("Player_1"));
        var p2 = await f.Run(AssetBundleLoad.GetShare("Player_2"));
        var atlas = await f.Run(SpriteAtlasManager.Instance.LoadAtlas("FirstRecharge"));

        Assert.True(voice!.Length > 0.4f);
        Assert.Equal(("Player_1", "Player_2"), (p1!.Name, p2!.Name));
        Assert.NotNull(p1.Find("Bip001/Bip001 Pelvis"));
        Assert.NotNull(p2.Find("Bip001/Bip001 Pelvis/Bip001 Spine/Bip001 Spine1/Bip001 Neck/Bip001 Head"));
        for (int d = 0; d < 10; d++)
        {
            var sprite = SpriteAtlasManager.Instance.GetSpriteByName(atlas, d.ToString())!;
            Assert.Equal(new System.Drawing.RectangleF(d * 32, 0, 32, 32), sprite.Rect);
        }
        Assert.Empty(f.T.Errors);
    }

    [Fact]
    public async Task TheTablesLoadFromThePackedConfigBundle()
    {
        using var f = Packed();
        var tables = ItemDataManager.Create();
        Assert.True(await f.Run(tables.Init()));
        Assert.Contains(tables.ItemmusicData.DataList, m => m.ID == 23);
        Assert.Empty(f.T.Warnings);
        Assert.Empty(f.T.Errors);
    }
}
