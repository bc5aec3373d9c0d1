/*
 * Checks the text manifest that lists bundles, their dependencies and the assets they hold.
 * Parsing needs the header as first line and then takes one tab-separated entry per line, skipping
 * a bad line with an error instead of giving up. Lookups by bundle or asset path ignore case, and
 * writing the entries out and parsing them again must give equal entries.
 */
using Encore.Engine.Assets;
using Encore.Testing;

namespace Encore.Engine.Tests.Assets;

public class ManifestTests
{
    /// <summary>
    /// The fields are name, variant, size, hash, dependencies and asset paths, the last split by
    /// semicolons. The first entry ends in CRLF and the others in LF, so both line endings are
    /// covered.
    /// </summary>
    private const string Text =
        BundleManifest.Header + "\n" +
        "image/mainbg\t\t120\t90015098\t\timage/MainBG\r\n" +
        "ui/UIBundle\t\t3000\tABCDEF01\timage/mainbg\tuiPanel/MessageBoxPanel;assets/uiPanel/TipsPanel\n" +
        "ui/hdonly\thd\t10\t00000000\t\tui/Big\n" +
        "ui/lowonly\tlow\t10\t00000000\t\tui/Small\n";

    [Fact]
    public void ParsesEntriesAndLooksUpIgnoringCase()
    {
        var m = BundleManifest.Parse(Text, "manifest.dat", Logger.Fallback)!;

        Assert.Equal(4, m.Entries.Count);
        var ui = m.FindBundle("UI/uibundle")!;
        // The hash is written in capitals above and comes back in lower case, while the name keeps
        // its case.
        Assert.Equal(("ui/UIBundle", 3000L, "abcdef01"), (ui.FullName, ui.FileSize, ui.MD5));
        Assert.Equal(["image/mainbg"], ui.Dependencies);
        Assert.Same(ui, m.FindBundleForAsset("uipanel/messageboxpanel"));
        Assert.Same(ui, m.FindBundleForAsset("uiPanel/TipsPanel"));
        // A leading "assets/" is ignored in the manifest's paths as well as in the path asked for.
        Assert.Same(m.FindBundle("image/mainbg"), m.FindBundleForAsset("Assets/IMAGE/mainbg"));
        Assert.NotNull(m.FindBundle("ui/hdonly"));
        // The "low" entry is still parsed and counted among the four, but lookup does not return
        // it.
        Assert.Null(m.FindBundle("ui/lowonly"));
        Assert.Equal(m.Entries, BundleManifest.Parse(m.ToText(), "again", Logger.Fallback)!.Entries, new EntryEquality());
    }

    [Theory]
    [InlineData("too\tfew\tfields")]
    [InlineData("no-folder\t\t1\t00000000\t\t")]
    [InlineData("../up/x\t\t1\t00000000\t\t")]
    [InlineData("/root/x\t\t1\t00000000\t\t")]
    [InlineData("a\\b/c\t\t1\t00000000\t\t")]
    [InlineData("a/b\t\tmany\t00000000\t\t")]
    [InlineData("a/b\t\t-1\t00000000\t\t")]
    [InlineData("a/b\t\t1\t0000\t\t")]
    [InlineData("a/b\t\t1\tzzzzzzzz\t\t")]
    [InlineData("a/b\t\t1\t00000000\t../c/d\t")]
    public void LineThatDoesNotParseIsSkippedWithOneErrorNamingTheFile(string line)
    {
        using var t = new TestRuntime();
        var m = BundleManifest.Parse(BundleManifest.Header + "\n" + line + "\ngood/one\t\t1\t00000000\t\tgood/one\n", "bundles/manifest.dat", t.Runtime.Log)!;

        Assert.Equal(["good/one"], m.Entries.Select(e => e.FullName));
        Assert.Single(t.Errors, e => e.Contains("bundles/manifest.dat") && e.Contains("line 2"));
    }

    [Fact]
    public void TextWithoutTheHeaderIsNoManifest()
    {
        using var t = new TestRuntime();
        Assert.Null(BundleManifest.Parse("a/b\t\t1\t00000000\t\t\n", "m.dat", t.Runtime.Log));
        Assert.Null(BundleManifest.Load(Path.Combine(t.DataDir, "none.dat"), t.Runtime.Log));
        // One error comes from the missing header and one from the missing file.
        Assert.Equal(2, t.Errors.Count());
    }

    /// <summary>
    /// Compares the two lists item by item, so entries from separate parses can be equal. It
    /// expects non-null entries, and hashing the name alone agrees with Equals because equal
    /// entries share their name.
    /// </summary>
    private sealed class EntryEquality : IEqualityComparer<ManifestEntry>
    {
        public bool Equals(ManifestEntry? a, ManifestEntry? b) =>
            a!.FullName == b!.FullName && a.Variant == b.Variant && a.FileSize == b.FileSize && a.MD5 == b.MD5
            && a.Dependencies.SequenceEqual(b.Dependencies) && a.AssetPaths.SequenceEqual(b.AssetPaths);
        public int GetHashCode(ManifestEntry e) => e.FullName.GetHashCode();
    }
}
