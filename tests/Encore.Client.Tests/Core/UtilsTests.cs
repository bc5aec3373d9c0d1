/*
 * Pins what the general Utils helpers return for ordinary, odd and unusable input. The parsers
 * answer 0 or false where a strict parser would throw, so their callers cannot tell a bad text
 * from a real zero. Helpers that change something, such as a ref array, a read position, the
 * random seed or a folder tree, are also checked for the state they leave behind.
 */
using System.Text.RegularExpressions;

namespace Encore.Client.Tests.Core;

public class UtilsTests
{
    /// <summary>
    /// Outer spaces and a sign are accepted, but a fraction, a thousands comma, hex or an exponent
    /// makes the whole text 0. One above int.MaxValue also gives 0 instead of wrapping round.
    /// </summary>
    [Theory]
    [InlineData("  42 ", 42)]
    [InlineData("-7", -7)]
    [InlineData("+7", 7)]
    [InlineData("4.2", 0)]
    [InlineData("1,000", 0)]
    [InlineData("0x10", 0)]
    [InlineData("1e3", 0)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("2147483648", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void ToIntReadsOnlyPlainIntegers(string? text, int expected) => Assert.Equal(expected, Utils.ToInt(text));

    /// <summary>
    /// More lenient than ToInt: exponents and thousands commas are read, so -2e3 is -2000.
    /// </summary>
    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData(" -2e3 ", -2000f)]
    [InlineData("1,000.5", 1000.5f)]
    [InlineData("abc", 0f)]
    [InlineData(null, 0f)]
    public void ToFloatReadsDecimalNumbers(string? text, float expected) => Assert.Equal(expected, Utils.ToFloat(text));

    /// <summary>
    /// Case and outer spaces do not matter, but 1 and yes count as false, so number flags need
    /// their own conversion.
    /// </summary>
    [Theory]
    [InlineData("TRUE", true)]
    [InlineData(" true ", true)]
    [InlineData("1", false)]
    [InlineData("yes", false)]
    [InlineData(null, false)]
    public void ToBooleanAcceptsOnlyTheWordTrue(string? text, bool expected) => Assert.Equal(expected, Utils.ToBoolean(text));

    /// <summary>
    /// The m_ prefix is dropped and a space goes before a capital that starts a word. A run of
    /// capitals stays together up to its last letter when a small one follows, hence HTTP Server,
    /// and the first letter keeps its case.
    /// </summary>
    [Theory]
    [InlineData("m_PlayerName", "Player Name")]
    [InlineData("playerName", "player Name")]
    [InlineData("HTTPServer", "HTTP Server")]
    [InlineData("m_ID", "ID")]
    [InlineData("Name", "Name")]
    [InlineData("", "")]
    public void FieldNamesAreSpacedForDisplay(string name, string expected) => Assert.Equal(expected, Utils.Text.FieldNameForDisplay(name));

    /// <summary>
    /// The pair \r\n is one line end, and a lone \r or \n is one too. A line end closes its line
    /// without opening another, so a\nb\n gives two lines, while two in a row leave an empty line
    /// between them.
    /// </summary>
    [Theory]
    [InlineData("a\nb\n", new[] { "a", "b" })]
    [InlineData("a\r\nb", new[] { "a", "b" })]
    [InlineData("a\n\nb", new[] { "a", "", "b" })]
    [InlineData("a\r\rb\r\n", new[] { "a", "", "b" })]
    [InlineData("\n", new[] { "" })]
    [InlineData("a", new[] { "a" })]
    [InlineData("", new string[0])]
    public void TextIsSplitIntoLines(string text, string[] expected) => Assert.Equal(expected, Utils.Text.SplitToLines(text));

    [Fact]
    public void ReadLineMovesPastOneLineEnd()
    {
        int position = 0;
        Assert.Equal("ab", Utils.Text.ReadLine("ab\r\ncd", ref position));
        // Two letters and the two characters of \r\n put the next read at index 4.
        Assert.Equal(4, position);
        Assert.Equal("cd", Utils.Text.ReadLine("ab\r\ncd", ref position));
        // Null marks the end of the text, which keeps it apart from an empty line.
        Assert.Null(Utils.Text.ReadLine("ab\r\ncd", ref position));
    }

    [Fact]
    public void GuidsHaveTheStandardShape()
    {
        var a = Utils.GenerateGUID();
        Assert.Matches(new Regex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$"), a);
        Assert.NotEqual(a, Utils.GenerateGUID());
    }

    /// <summary>
    /// The second value is above int.MaxValue, so a hash kept as a signed int would come out
    /// negative.
    /// </summary>
    [Theory]
    [InlineData("", 0u)]
    [InlineData("abcdefghijklmnopqrstuvwxyz1234567890", 4097835502u)]
    public void HashIsTheRsHash(string text, uint expected) => Assert.Equal(expected, Utils.GenerateHash(text));

    public sealed class Slot
    {
        /// <summary>
        /// The default name reveals an element that AddElementAt made itself, as every other Slot
        /// here is given a name.
        /// </summary>
        public string Name { get; init; } = "new";
    }

    /// <summary>
    /// Index -1 appends, and 0 up to the length inserts, so 2 also lands at the end of two
    /// elements. Other indexes drop the element and leave the contents alone, and a null array
    /// counts as empty.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "b" }, -1, "a,b,t")]
    [InlineData(new[] { "a", "b" }, 0, "t,a,b")]
    [InlineData(new[] { "a", "b" }, 1, "a,t,b")]
    [InlineData(new[] { "a", "b" }, 2, "a,b,t")]
    [InlineData(new[] { "a", "b" }, 5, "a,b")]
    [InlineData(new[] { "a", "b" }, -2, "a,b")]
    [InlineData(null, -1, "t")]
    public void ElementsAreInsertedIntoANewArray(string[]? names, int index, string expected)
    {
        Slot[]? arr = names?.Select(n => new Slot { Name = n }).ToArray();
        // The ref variable may be pointed at a new array, so the old one is kept to check that its
        // contents were not shifted.
        var before = arr;
        Utils.AddElementAt(ref arr, new Slot { Name = "t" }, index);
        Assert.Equal(expected, string.Join(",", arr!.Select(s => s.Name)));
        if (before is not null) Assert.Equal(names, before.Select(s => s.Name));
    }

    [Fact]
    public void AMissingElementIsReplacedByANewOne()
    {
        Slot[]? arr = [];
        Utils.AddElementAt(ref arr, null, -1);
        Assert.Equal("new", Assert.Single(arr!).Name);
    }

    [Theory]
    [InlineData(new[] { "/data/x" }, "file:///data/x")]
    [InlineData(new[] { "/data", "x" }, "file:///data/x")]
    [InlineData(new[] { "http://host/a" }, "http://host/a")]
    [InlineData(new[] { "relative/x" }, "file:///relative/x")]
    public void LocalPathsBecomeFileUrls(string[] parts, string expected) => Assert.Equal(expected, Utils.Path.GetRemotePath(parts));

    [Fact]
    public void OnlyEmptyFolderTreesAreRemoved()
    {
        var root = Directory.CreateTempSubdirectory("encore-utils").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "empty", "deeper"));
            Directory.CreateDirectory(Path.Combine(root, "full", "inner"));
            File.WriteAllText(Path.Combine(root, "full", "inner", "f.txt"), "x");
            // The nested empty folder goes first and then the named one, so the call clears both.
            // Further down, a single file two levels deep keeps its whole branch, and a missing
            // folder gives false without throwing.
            Assert.True(Utils.Path.RemoveEmptyDirectory(Path.Combine(root, "empty")));
            Assert.False(Directory.Exists(Path.Combine(root, "empty")));
            Assert.False(Utils.Path.RemoveEmptyDirectory(Path.Combine(root, "full")));
            Assert.True(File.Exists(Path.Combine(root, "full", "inner", "f.txt")));
            Assert.False(Utils.Path.RemoveEmptyDirectory(Path.Combine(root, "missing")));
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>
    /// Full names are enough, without an assembly name, although the two types live in different
    /// assemblies. An unknown name gives null.
    /// </summary>
    [Theory]
    [InlineData("System.Int32", typeof(int))]
    [InlineData("Encore.Utils", typeof(Utils))]
    [InlineData("Encore.No.Such.Type", null)]
    public void TypesAreFoundByName(string name, Type? expected) => Assert.Equal(expected, Utils.GetType(name));

    [Fact]
    public void TheSeededRandomRepeatsItself()
    {
        Utils.Random.SetSeed(7);
        // ToArray draws the numbers now. Left lazy, the query would draw again after the second
        // SetSeed and the comparison would prove nothing.
        var first = Enumerable.Range(0, 5).Select(_ => Utils.Random.GetRandom(0, 100)).ToArray();
        Utils.Random.SetSeed(7);
        Assert.Equal(first, Enumerable.Range(0, 5).Select(_ => Utils.Random.GetRandom(0, 100)));
        Assert.All(first, v => Assert.InRange(v, 0, 99));
    }
}
