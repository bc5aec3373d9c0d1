/*
 * Feeds AudioClip.Load with small WAV and Ogg files, built in memory by Sounds or read from disk,
 * and checks format, length and decoded samples. Samples come out as floats from -1 to 1, with
 * channels interleaved. Input that cannot be decoded must give null and one warning naming the
 * clip.
 */
using Encore.Engine.Audio;
using Encore.Testing;

namespace Encore.Engine.Tests.Audio;

public class AudioClipTests
{
    /// <summary>
    /// Expected samples are the stored value over half the range: 8-bit is unsigned around 128, so
    /// 255 gives (255 - 128) / 128, and little-endian 00 80 is -32768 / 32768 = -1.
    /// </summary>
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
    public void OggIsDecodedToItsSamples()
    {
        // 1.5 s of a 440 Hz tone on the left channel and silence on the right, as oggenc wrote it.
        var clip = AudioClip.Load("tone", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio/Files/tone440-left.ogg")))!;
        Assert.Equal((AudioFormat.Ogg, 2, 44100, 66150L), (clip.Format, clip.Channels, clip.SampleRate, clip.Frames));
        var s = clip.Samples!;
        Assert.Equal(clip.Frames * 2, s.Length);
        double left = 0, right = 0;
        int crossings = 0;
        // Skips the first 0.1 s and measures exactly one second, 44100 frames. Even indices are
        // left, odd ones right.
        for (int i = 2 * 4410; i < 2 * 44100 + 2 * 4410; i += 2)
        {
            left += s[i] * s[i];
            right += s[i + 1] * s[i + 1];
            // A sine changes sign twice a cycle, so 440 Hz gives about 880 in the second.
            if (s[i] < 0 != s[i - 2] < 0) crossings++;
        }
        // A sine of amplitude 0.5 has an RMS of 0.5 / √2, about 0.354.
        Assert.Equal(0.5 / Math.Sqrt(2), Math.Sqrt(left / 44100), 0.02);
        Assert.True(Math.Sqrt(right / 44100) < 0.01);
        Assert.InRange(crossings, 878, 882);   // 440 cycles in the second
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
        // Has to exist before Load runs, since the warning is looked for in its log.
        using var t = new TestRuntime();
        Assert.Null(AudioClip.Load(name, file));
        Assert.Single(t.Warnings, w => w.Contains(name));
    }
}
