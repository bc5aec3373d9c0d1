/*
 * Tests the key-value save file at two levels: SaveStoreFile directly, and the static SaveStore
 * that each runtime has for itself. Values are kept as text and converted when read. Save writes a
 * temporary file and then puts it in place of the real one, and the tests break in between those
 * steps or damage the result. Opening the same path again stands for a restart, and the collected
 * log shows what was reported.
 */
using System.Globalization;
using Encore.Engine;
using Encore.Testing;

namespace Encore.Client.Tests.Core;

public sealed class SaveStoreTests : IDisposable
{
    /// <summary>
    /// The runner creates a new instance for each test case, so each has its own folder and log.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("encore-save").FullName;
    private readonly List<LogEntry> _log = [];

    private string FilePath => Path.Combine(_dir, "Config.bin");

    /// <summary>
    /// Every store opened here logs into the same list, so warnings add up over all the openings of
    /// one test.
    /// </summary>
    private SaveStoreFile Open()
    {
        var logger = new Logger(console: false, filePath: null);
        logger.Written += _log.Add;
        return new SaveStoreFile(FilePath, logger);
    }

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// A bool is stored as 1 or 0, and the text true reads as false. A number that is absent, empty
    /// or does not parse gives the caller's default: 12a read with default 7 gives 7, not 12.
    /// </summary>
    public static TheoryData<string, Func<SaveStoreFile, object>, object> Reads => new()
    {
        { "bool true is 1", s => { s.SetBool("k", true); return s.GetString("k"); }, "1" },
        { "bool false is 0", s => { s.SetBool("k", false); return s.GetString("k"); }, "0" },
        { "1 reads true", s => { s.SetString("k", "1"); return s.GetBool("k"); }, true },
        { "true reads false", s => { s.SetString("k", "true"); return s.GetBool("k"); }, false },
        { "absent bool", s => s.GetBool("k"), false },
        { "absent bool, own default", s => s.GetBool("k", true), true },
        { "int -1 reads as text", s => { s.SetInt("SERVERID", -1); return s.GetString("SERVERID"); }, "-1" },
        { "absent int, own default", s => s.GetInt("artist1", -1), -1 },
        { "int written", s => { s.SetInt("artist1", 1003); return s.GetInt("artist1", -1); }, 1003 },
        { "int that does not parse", s => { s.SetString("k", "12a"); return s.GetInt("k", 7); }, 7 },
        { "empty text reads as the default", s => { s.SetString("k", ""); return s.GetInt("k", 7); }, 7 },
        { "float written", s => { s.SetFloat("k", 0.1f); return s.GetFloat("k"); }, 0.1f },
        { "float that does not parse", s => { s.SetString("k", "x"); return s.GetFloat("k", 2f); }, 2f },
        { "absent string", s => s.GetString("k"), "" },
        { "absent string, own default", s => s.GetString("k", "d"), "d" },
        { "empty key", s => s.GetString("", "d"), "d" },
        { "later write replaces", s => { s.SetString("k", "a"); s.ReplaceString("k", "b"); return s.GetString("k"); }, "b" },
        { "has key", s => { s.SetInt("k", 0); return s.HasKey("k") && !s.HasKey("other"); }, true },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void ValuesAreKeptAsText(string what, Func<SaveStoreFile, object> act, object expected)
    {
        var previous = CultureInfo.CurrentCulture;
        // German uses a decimal comma, so the float case would show a culture-dependent write or
        // read.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        // Equals on boxed values also compares their type, so the int 7 would not pass for 7f.
        try { Assert.True(Equals(expected, act(Open())), what); }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Fact]
    public void ValuesSurviveARestartThroughTheQuitSave()
    {
        // Nothing here calls Save: the file is written when the runtime is disposed at the end of
        // the block, and the second block depends on that.
        using (var t = new TestRuntime(_dir))
        {
            SaveStore.Init("Config.bin");
            SaveStore.SetBool(SaveStoreKeys.IsAgreement, true);
            SaveStore.SetString(SaveStoreKeys.GameSetup, "{\"音乐\":1}");
            SaveStore.SetInt(SaveStoreKeys.Port, 9000);
            SaveStore.Init("Other.bin"); // later calls change nothing
            Assert.True(SaveStore.GetBool(SaveStoreKeys.IsAgreement));
        }
        Assert.False(File.Exists(Path.Combine(_dir, "Other.bin")));
        using (var t = new TestRuntime(_dir))
        {
            SaveStore.Init("Config.bin");
            Assert.True(SaveStore.GetBool(SaveStoreKeys.IsAgreement));
            Assert.Equal("{\"音乐\":1}", SaveStore.GetString(SaveStoreKeys.GameSetup));
            Assert.Equal(9000, SaveStore.GetInt(SaveStoreKeys.Port));
            Assert.Empty(t.Warnings.Concat(t.Errors));
        }
    }

    [Fact]
    public void SettingsNestedTooDeepGiveTheDefaultsWithOneWarningAndTheRestIsKept()
    {
        // The value is balanced JSON but far beyond the depth limit. The store keeps it as plain
        // text, so the depth matters only when SetupData parses it.
        string deep = "{\"SoundBGM\":" + new string('[', 50_000) + new string(']', 50_000) + "}";
        using (var t = new TestRuntime(_dir))
        {
            SaveStore.Init("Config.bin");
            SaveStore.SetString(SaveStoreKeys.GameSetup, deep);
            SaveStore.SetString(SaveStoreKeys.GameGuide, "{\"GuideGroupId\":\"7\"}");
        }
        using (var t = new TestRuntime(_dir))
        {
            SaveStore.Init("Config.bin");
            var setup = SetupData.GetSetupData();
            Assert.Equal((1, true, true), (setup.ScreenOffset, setup.SoundBGM, setup.SoundFx));
            // The guide settings lie under their own key, so the refused value does not affect
            // them. The stored text 7 is read as a number.
            Assert.Equal(7, GuideData.GetGuideData().GuideGroupId);
            var warning = Assert.Single(t.Warnings);
            Assert.Contains("\"GameSetup\"", warning);
            Assert.Contains("nested deeper than 256 levels", warning);
        }
    }

    [Fact]
    public void EachRuntimeHasItsOwnStore()
    {
        using var a = new TestRuntime();
        a.Runtime.MakeCurrent();
        SaveStore.SetInt("k", 1);
        using var b = new TestRuntime();
        b.Runtime.MakeCurrent();
        // The key was set while a was current, so with b current it must be absent.
        Assert.False(SaveStore.HasKey("k"));
    }

    [Fact]
    public void AKillBeforeTheRenameKeepsTheOldContent()
    {
        var store = Open();
        store.SetString("k", "old");
        store.Save();

        store.SetString("k", "new");
        store.SetString("more", new string('x', 5000));
        // The hook runs once the temporary file is written but before it replaces the real one.
        // Save does not pass the exception on, so the test can go on and look at the files as a
        // killed process would leave them.
        store.BeforeReplace = _ => throw new IOException("process killed");
        store.Save();
        Assert.True(File.Exists(FilePath + ".tmp"));
        Assert.Equal("old", Open().GetString("k"));

        // A kill in the middle of writing leaves a torn temporary file; it is never read.
        var temp = File.ReadAllBytes(FilePath + ".tmp");
        // Only half of the temporary file stays, yet the next opening still reads old from the
        // real file.
        File.WriteAllBytes(FilePath + ".tmp", temp[..(temp.Length / 2)]);
        var reopened = Open();
        Assert.Equal("old", reopened.GetString("k"));

        reopened.SetString("k", "new");
        // A left-over temporary file does not block the next save, which replaces the content and
        // leaves none behind.
        reopened.Save();
        Assert.Equal("new", Open().GetString("k"));
        Assert.False(File.Exists(FilePath + ".tmp"));
        // An interrupted save is not treated as damage, so none of the openings may warn.
        Assert.DoesNotContain(_log, e => e.Level == LogLevel.Warning);
    }

    /// <summary>
    /// Each entry turns the bytes of a good file into a damaged one. An existing file of zero
    /// length counts as damaged as well, unlike a file that is absent.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "truncated", b => b[..(b.Length - 3)] },
        { "one byte changed", b => { var c = (byte[])b.Clone(); c[12] ^= 0x20; return c; } },
        { "empty", _ => [] },
        { "other content", _ => "not a save store at all"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedFileReadsAsEmptyWithOneWarning(string what, Func<byte[], byte[]> damage)
    {
        var store = Open();
        store.SetString("name", "小明");
        store.SetBool("First", true);
        store.Save();
        File.WriteAllBytes(FilePath, damage(File.ReadAllBytes(FilePath)));

        var reopened = Open();
        // Losing just 3 bytes already empties the store: entries that might still be readable are
        // not kept.
        Assert.Equal(0, reopened.Count);
        Assert.False(reopened.GetBool("First"));
        Assert.Single(_log, e => e.Level == LogLevel.Warning);
        // The single warning must also be the only entry of any level, so creating and saving the
        // first store logs nothing here.
        Assert.True(_log.Count == 1, what);
    }
}
