/*
 * Checks the three named-asset loaders, for spectrums, artist sounds and shared nodes, against
 * small bundles packed for each test. Loaders feeds all three through the same two failure tests,
 * which tell a missing bundle file from a missing name inside a bundle. Each load runs through
 * ClientFixture.Run, which steps frames until it is done, and the fixture's mask records the show
 * and hide calls.
 */
using Encore.Engine.Audio;
using Encore.Client.assets;
using Encore.Engine.Assets;
using Encore.Engine.Nodes;

namespace Encore.Client.Tests.assets;

public class AssetBundleLoadTests
{
    private static void Pack(BundlePacker p)
    {
        p.Bundle(AssetBundleLoad.SpectrumBundle).Add("song_osu_easy", TextAsset.FromText("song_osu_easy", "osu file format v14"));
        p.Bundle(AssetBundleLoad.ArtistSoundBundle).Add("hello", AudioClip.Load("hello", Wav())!);
        p.Bundle(AssetBundleLoad.ShareBundle).Add("Player_1", new Node("Player_1"));
    }

    /// <summary>
    /// Builds a bare 44-byte WAV header with no samples: PCM, one channel, 16 bits. Bytes 24 and 25
    /// hold the rate low byte first, so 0x44, 0xAC reads as 0xAC44 = 44100, the rate
    /// AssetsLoadByName expects.
    /// </summary>
    private static byte[] Wav()
    {
        var b = new byte[44];
        "RIFF"u8.CopyTo(b); "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        b[16] = 16; b[20] = 1; b[22] = 1; b[24] = 0x44; b[25] = 0xAC; b[34] = 16; "data"u8.CopyTo(b.AsSpan(36));
        return b;
    }

    public static TheoryData<string, string, Func<string, Task<object?>>> Loaders() => new()
    {
        { AssetBundleLoad.SpectrumBundle, "缺少乐谱资源,乐谱名字：", async n => await AssetBundleLoad.GetSpectrum(n) },
        { AssetBundleLoad.ArtistSoundBundle, "缺少艺人说话声音资源,名字：", async n => await AssetBundleLoad.GetArtistSound(n) },
        { AssetBundleLoad.ShareBundle, "缺少Share资源,名字：", async n => await AssetBundleLoad.GetShare(n) },
    };

    [Theory]
    [MemberData(nameof(Loaders))]
    public async Task MissingBundleLogsItsLineOnceAndGivesNothing(string bundle, string line, Func<string, Task<object?>> load)
    {
        using var f = new ClientFixture(Pack);
        // The manifest still lists the bundle, so the load gets as far as the file and fails
        // there.
        File.Delete(Path.Combine(f.Folder, bundle + ".asset"));

        Assert.Null(await f.Run(() => load("asked_name")));

        Assert.Equal([line + "asked_name"], f.T.Errors);
        Assert.Equal(["show", "hide"], f.Mask.Calls);
    }

    [Theory]
    [MemberData(nameof(Loaders))]
    public async Task NameTheBundleLacksGivesNothingSilently(string bundle, string line, Func<string, Task<object?>> load)
    {
        using var f = new ClientFixture(Pack);
        Assert.Null(await f.Run(() => load("no_such_name")));
        Assert.Empty(f.T.Errors);
        // The theory data is shared with the test above, so these two arguments arrive here
        // unused.
        _ = (bundle, line);
    }

    [Fact]
    public async Task AssetsLoadByName()
    {
        using var f = new ClientFixture(Pack);
        Assert.Equal("osu file format v14", (await f.Run(() => AssetBundleLoad.GetSpectrum("song_osu_easy")))!.Text);
        Assert.Equal(44100, (await f.Run(() => AssetBundleLoad.GetArtistSound("hello")))!.SampleRate);
        Assert.Equal("Player_1", (await f.Run(() => AssetBundleLoad.GetShare("Player_1")))!.Name);
        Assert.Equal(["show", "hide", "show", "hide", "show", "hide"], f.Mask.Calls);
    }
}
