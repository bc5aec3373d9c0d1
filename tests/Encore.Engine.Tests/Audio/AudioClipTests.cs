using Encore.Engine.Audio;
using Encore.Testing;

namespace Encore.Engine.Tests.Audio;

public class AudioClipTests
{
    public static TheoryData<string, byte[], int, float, float> Wavs => new()
    {
        // name, file, channels, length (s), first sample
        { "pcm8", Sounds.Wav(1, 4, 8, [255, 128, 0, 128]), 1, 1f, 127 / 128f },
        { "pcm16 stereo", Sounds.Wav(2, 2, 16, [0x00, 0x80, 0xFF, 0x7F, 0, 0, 0, 0]), 2, 1f, -1f },
        { "pcm24", Sounds.Wav(1, 1, 24, [0x00, 0x00, 0x40]), 1, 1f, 0.5f },
        { "pcm32", Sounds.Wav(1, 2, 32, [0, 0, 0, 0xC0, 0, 0, 0, 0]), 1, 1f, -0.5f },
        { "float", Sounds.Wav(1, 1, 32, BitConverter.GetBytes(0.25f), format: 3), 1, 1f, 0.25f },
        { "extensible", Sounds.Wav(1, 2, 16, [0x00, 0x40, 0, 0], extensible: true), 1, 1f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Wavs))]
    public void WavIsDecoded(string name, byte[] file, int channels, float length, float firstSample)
    {
        var clip = AudioClip.Load(name, file)!;
        Assert.Equal(AudioFormat.Wav, clip.Format);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(length, clip.Length, 4);
        Assert.Equal(firstSample, clip.Samples![0], 4);
    }

    [Fact]
    public void OggLengthComesFromItsLastPage()
    {
        var clip = AudioClip.Load("song", Sounds.Ogg(2, 44100, 44100 * 3 + 22050))!;
        Assert.Equal(AudioFormat.Ogg, clip.Format);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(3.5f, clip.Length, 4);
        Assert.Null(clip.Samples);
    }

    public static TheoryData<string, byte[]?> Unreadable => new()
    {
        { "null", null },
        { "empty", [] },
        { "text", "this is not a sound at all"u8.ToArray() },
        { "no data chunk", Sounds.Wav(1, 8000, 16, [])[..44] },
        { "no channels", Sounds.Wav(0, 8000, 16, [0, 0]) },
        { "12-bit", Sounds.Wav(1, 8000, 12, [0, 0]) },
        { "cut ogg", Sounds.Ogg(2, 44100, 1000)[..40] },
        { "opus", Sounds.Ogg(2, 48000, 1000, vorbis: false) },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void UnreadableFileLoadsAsNothingWithOneLine(string name, byte[]? file)
    {
        using var t = new TestRuntime();
        Assert.Null(AudioClip.Load(name, file));
        Assert.Single(t.Warnings, w => w.Contains(name));
    }
}
