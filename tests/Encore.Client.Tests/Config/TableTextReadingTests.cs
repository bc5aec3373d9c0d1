/*
 * Runs short, often malformed texts through Utils.ToJsonTable and compares the table, flattened to
 * one line by Show, with the expected text. A null expectation means that no table came back, an
 * empty string that the table has no keys.
 */
using System.Collections;
using Encore.Config;

namespace Encore.Client.Tests.Config;

/// <summary>Table texts are read by the game's JSON reader; these are the oddities the tables rely on.</summary>
public sealed class TableTextReadingTests
{
    /// <summary>
    /// Blanks before a comma stay in the value ("1 ") and escapes are left undecoded. A list cut
    /// off after a comma is lost, while one cut off after a value is kept.
    /// </summary>
    [Theory]
    [InlineData("\uFEFF{\"a\":1}", "a=1")]
    [InlineData("prose first {\"a\":[1 , x]}", "a=[1 |x]")]
    [InlineData("{\"a\":true,\"b\":null}", "a=true;b=null")]
    [InlineData("{\"k\"}", "")]
    [InlineData("{k:1}", null)]
    [InlineData("{\"a\":[1,2,   ", "a=null")]
    [InlineData("{\"a\":[1,2", "a=[1|2]")]
    [InlineData("{\"a\":\"\\u4e2d\\/\\q\"}", "a=\\u4e2d\\/\\q")]
    [InlineData("no brackets", null)]
    public void ReadsAsTheGameReaderDoes(string json, string? expected)
    {
        var table = Utils.ToJsonTable(json);
        Assert.Equal(expected, table is null ? null : string.Join(";", table.Keys.Cast<string>().Select(k => $"{k}={Show(table[k])}")));
    }

    /// <summary>
    /// A boolean would print as "True", so the expected "a=true" also shows that bare words arrive
    /// as text.
    /// </summary>
    private static string Show(object? value) => value switch
    {
        null => "null",
        IList list => "[" + string.Join("|", list.Cast<object?>().Select(Show)) + "]",
        _ => value.ToString()!,
    };
}
