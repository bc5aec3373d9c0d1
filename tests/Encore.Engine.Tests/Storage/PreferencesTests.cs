/*
 * Tests that preferences persist on disk and that a bad file is handled, and checks the CRC-32
 * routine. The storage tests open several runtimes in turn on one temporary directory, each
 * disposed before the next opens, so what the later one reads must have come from disk. The
 * directory is deleted in a finally block, even when an assertion fails.
 */
using Encore.Engine.Storage;
using Encore.Testing;

namespace Encore.Engine.Tests.Storage;

public class PreferencesTests
{
    [Fact]
    public void ValuesSurviveARestart()
    {
        var dir = Directory.CreateTempSubdirectory("encore-prefs").FullName;
        try
        {
            // Save is not called in this block, so the values must have reached the disk by the
            // time the runtime is disposed.
            using (var t = new TestRuntime(dir))
            {
                var p = t.Runtime.Preferences;
                p.SetInt("level", 7);
                p.SetFloat("volume", 0.25f);
                p.SetString("name", "小明 Ming");
                p.SetString("gone", "x");
                p.DeleteKey("gone");
            }
            using (var t = new TestRuntime(dir))
            {
                var p = t.Runtime.Preferences;
                Assert.Equal(7, p.GetInt("level"));
                Assert.Equal(0.25f, p.GetFloat("volume"));
                Assert.Equal("小明 Ming", p.GetString("name"));
                Assert.False(p.HasKey("gone"));
                Assert.Equal(3, p.GetInt("missing", 3));
                Assert.Equal(0, p.GetInt("volume")); // a float is not read as an int
                Assert.Empty(t.Errors.Concat(t.Warnings));
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Each case maps the bytes of a good file to damaged ones: the first half, a copy with the
    /// byte at index 10 inverted, unrelated text, or nothing. Even an empty file has to be reported
    /// as damaged, unlike a missing one.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "truncated", b => b[..(b.Length / 2)] },
        { "flipped byte", b => { var c = (byte[])b.Clone(); c[10] ^= 0xFF; return c; } },
        { "garbage", _ => "not a preferences file at all"u8.ToArray() },
        { "empty", _ => [] },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedFileIsReportedOnceAndReadAsEmpty(string what, Func<byte[], byte[]> damage)
    {
        var dir = Directory.CreateTempSubdirectory("encore-prefs").FullName;
        try
        {
            // This using ends with its statement, so the file is complete before it is read and
            // damaged below.
            using (var t = new TestRuntime(dir)) t.Runtime.Preferences.SetString("key", "value");
            var path = Path.Combine(dir, "preferences.dat");
            File.WriteAllBytes(path, damage(File.ReadAllBytes(path)));

            using (var again = new TestRuntime(dir))
            {
                Assert.False(again.Runtime.Preferences.HasKey("key"), what);
                Assert.Single(again.Warnings, w => w.Contains("damaged"));
                again.Runtime.Preferences.SetInt("fresh", 1);
                again.Runtime.Preferences.Save();
            }

            // What was saved over the damaged file reads back whole, with nothing to report.
            using var third = new TestRuntime(dir);
            Assert.Equal(1, third.Runtime.Preferences.GetInt("fresh"));
            // A count of 1 shows that the old key did not return along with the new one.
            Assert.Equal(1, third.Runtime.Preferences.Count);
            Assert.Empty(third.Warnings);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void ALeftoverTemporaryFileFromACrashDoesNotTearTheStore()
    {
        var dir = Directory.CreateTempSubdirectory("encore-prefs").FullName;
        try
        {
            using (var t = new TestRuntime(dir)) t.Runtime.Preferences.SetInt("n", 1);
            // A crash between writing the temporary file and renaming it leaves both.
            File.WriteAllBytes(Path.Combine(dir, "preferences.dat.tmp"), [1, 2, 3]);
            // Disposed on leaving the try block, before the finally deletes the directory.
            using var again = new TestRuntime(dir);
            Assert.Equal(1, again.Runtime.Preferences.GetInt("n"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void CrcMatchesTheStandardCheckValue() =>
        Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8));

    /// <summary>
    /// The lengths surround an eight-byte step: none, one short, exact, one over, then 1027 = 128 *
    /// 8 + 3 and 70001 = 8750 * 8 + 1, which leave a tail.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(1027)]
    [InlineData(70001)]
    public void CrcEightBytesAStepMatchesOneByteAStep(int length)
    {
        var data = new byte[length];
        // Seeding with the length makes a failure repeatable.
        new Random(length).NextBytes(data);
        // The reference result is worked out bit by bit, lowest bit first, with the register
        // inverted at start and end; for empty data the two inversions cancel to 0.
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        Assert.Equal(c ^ 0xFFFFFFFFu, Crc32.Compute(data));
    }
}
