/*
 * Checks how table cells are read after Utils.Json has parsed them, by position in a list or by
 * name in an object. The getters treat a missing cell differently from an unusable one, so each
 * case parses a small literal row and compares the value, the fallback or the exception.
 */
using System.Collections;
using Encore.Config;

namespace Encore.Client.Tests.Config;

public sealed class CellGetterTests
{
    private static IList Row(string json) => (IList)Utils.Json.Deserialize(json)!;

    /// <summary>
    /// The default of 99 comes back only when the index lies past the row's end. A cell that is
    /// there but is no whole number in int range gives 0, as 2147483648 does, one above the
    /// maximum.
    /// </summary>
    [Theory]
    [InlineData("[12  ]", 0, 12)]
    [InlineData("[\"12  \"]", 0, 12)]
    [InlineData("[\" -7\"]", 0, -7)]
    [InlineData("[+3]", 0, 3)]
    [InlineData("[-2147483648]", 0, int.MinValue)]
    [InlineData("[1.5]", 0, 0)]
    [InlineData("[abc]", 0, 0)]
    [InlineData("[\"\"]", 0, 0)]
    [InlineData("[2147483648]", 0, 0)]
    [InlineData("[0x10]", 0, 0)]
    [InlineData("[\"1,000\"]", 0, 0)]
    [InlineData("[[1,2]]", 0, 0)]
    [InlineData("[{\"a\":1}]", 0, 0)]
    [InlineData("[1,2,3]", 5, 99)]
    public void IntCellsParseOrFallBack(string row, int k, int expected) =>
        Assert.Equal(expected, Utils.GetInt(Row(row), k, 99));

    [Theory]
    [InlineData("[\" a b \"]", 0, " a b ")]
    [InlineData("[word  ]", 0, "word  ")]
    [InlineData("[[\"x\"]]", 0, "default")]
    [InlineData("[\"x\"]", 3, "default")]
    [InlineData("[\"\\u4e2d\"]", 0, "\\u4e2d")]
    public void StringCellsComeBackUntrimmed(string row, int k, string expected) =>
        Assert.Equal(expected, Utils.GetString(Row(row), k, "default"));

    [Fact]
    public void ListCellsReadAsArrays()
    {
        // Unquoted words are accepted, with their trailing space kept. A cell that is no list, or
        // is missing, reads as null, but a list or object nested inside a string array throws.
        var row = Row("[[1, x, \"2\"], [\"a\", b ], 7, [\"a\", [\"nested\"]], [\"a\", {\"k\":1}]]");
        Assert.Equal(new[] { 1, 0, 2 }, Utils.GetIntArray(row, 0));
        Assert.Equal(new[] { "a", "b " }, Utils.GetStringArray(row, 1));
        Assert.Null(Utils.GetIntArray(row, 2));
        Assert.Null(Utils.GetStringArray(row, 2));
        Assert.Null(Utils.GetStringArray(row, 9));
        Assert.Throws<TableDataException>(() => Utils.GetStringArray(row, 3));
        Assert.Throws<TableDataException>(() => Utils.GetStringArray(row, 4));
        Assert.NotNull(Utils.GetList(row, 0));
        Assert.Null(Utils.GetTable(row, 0));
    }

    [Fact]
    public void KeyedFormsIgnoreCase()
    {
        var obj = (IDictionary)Utils.Json.Deserialize("{\"Count\": 12 , \"Name\": \"n\", \"List\": [1], \"Sub\": {}}")!;
        Assert.Equal(12, Utils.GetInt(obj, "count", -1));
        Assert.Equal(-1, Utils.GetInt(obj, "missing", -1));
        Assert.Equal("n", Utils.GetString(obj, "NAME", null));
        Assert.Equal(new[] { 1 }, Utils.GetIntArray(obj, "list"));
        Assert.NotNull(Utils.GetTable(obj, "sub"));
        Assert.Null(Utils.GetList(obj, "sub"));
    }

    [Fact]
    public void ResolveHandsEachRowByHeaderName()
    {
        // The first row holds the column names and is not handed out. The short row [2] reads null
        // for its missing name, and "ID" finds "id".
        var rows = Row("[[\"id\",\"name\"],[1,\"a\"],[2]]");
        var seen = new List<string>();
        Utils.Resolve(rows, r => seen.Add($"{r["ID"]}:{r["name"] ?? "none"}"));
        Assert.Equal(["1:a", "2:none"], seen);
    }
}
