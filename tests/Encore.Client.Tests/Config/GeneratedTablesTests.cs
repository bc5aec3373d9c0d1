/*
 * Compares the table classes on disk with the output of TableCodeWriter.WriteAll, after rewriting
 * them when ENCORE_WRITE_GENERATED is 1.
 */
using Encore.Config.Schema;

namespace Encore.Client.Tests.Config;

public sealed class GeneratedTablesTests
{
    private static string Folder => Path.Combine(RepoPaths.Root, "src", "Encore.Client", "config", TableCodeWriter.GeneratedFolder);

    [Fact]
    public void CheckedInClassesMatchTheCatalog()
    {
        var expected = TableCodeWriter.WriteAll();
        if (Environment.GetEnvironmentVariable("ENCORE_WRITE_GENERATED") == "1")
        {
            Directory.CreateDirectory(Folder);
            // Files of tables no longer generated must go, or the name comparison below fails.
            foreach (var stale in Directory.GetFiles(Folder, "*.cs").Where(f => !expected.ContainsKey(Path.GetFileName(f)))) File.Delete(stale);
            foreach (var (name, text) in expected) File.WriteAllText(Path.Combine(Folder, name), text);
        }

        var onDisk = Directory.GetFiles(Folder, "*.cs").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        // Order counts: expected.Keys must come in ordinal order.
        Assert.Equal(expected.Keys.ToArray(), onDisk);
        foreach (var (name, text) in expected)
        {
            // Line endings are normalised, so a checkout with CRLF still matches.
            Assert.True(text == File.ReadAllText(Path.Combine(Folder, name)).ReplaceLineEndings("\n"),
                $"{name} is out of date: run the tests with ENCORE_WRITE_GENERATED=1");
        }
    }
}
