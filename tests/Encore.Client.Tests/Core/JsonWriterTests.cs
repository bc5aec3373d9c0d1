/*
 * Checks the text that Utils.Json.Serialize and the ToJsonText and ToJsonBytes wrappers produce,
 * and reads some of it back with the reader to prove a round trip. The cases cover escaping,
 * nesting, culture, output beyond the buffer and the byte form.
 */
using System.Collections;

namespace Encore.Client.Tests.Core;

public class JsonWriterTests
{
    /// <summary>
    /// An object of an unsupported type is written as null rather than refused, and dictionary
    /// entries come out in insertion order, b before a.
    /// </summary>
    public static TheoryData<object?, string> Values => new()
    {
        { "a\"b\\c\nd\re\tf", "\"a\\\"b\\\\c\\nd\\re\\tf\"" },
        { true, "true" },
        { false, "false" },
        { -12, "-12" },
        { 1.5f, "1.5" },
        { 2.25, "2.25" },
        { null, "null" },
        { new object(), "null" },
        { new List<object?> { "1", 2, null, new List<object?>() }, "[\"1\",2,null,[]]" },
        { new Dictionary<string, object?> { ["b"] = "x", ["a"] = new Dictionary<string, object?>() }, "{\"b\":\"x\",\"a\":{}}" },
        { new[] { 1, 2 }, "[1,2]" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void ValuesAreWrittenWithoutBlanks(object? value, string expected) => Assert.Equal(expected, Utils.Json.Serialize(value));

    [Fact]
    public void NumbersAreWrittenTheSameInEveryCulture()
    {
        // German writes 1.5 with a comma, which inside an array would read back as two elements.
        // The old culture is restored even if the assertion fails.
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try { Assert.Equal("[1.5]", Utils.ToJsonText(new List<object?> { 1.5 })); }
        finally { System.Globalization.CultureInfo.CurrentCulture = previous; }
    }

    [Fact]
    public void OutputLongerThanTheBufferIsWrittenWhole()
    {
        var text = new string('字', Utils.Json.MAX_BUFFER + 100);
        var json = Utils.ToJsonText(new List<object?> { text });
        // The 4 extra characters are two brackets and two quotes, so the Chinese character is
        // written as itself, not escaped.
        Assert.Equal(text.Length + 4, json.Length);
        Assert.Equal(text, Utils.ToJsonList(json)![0]);
    }

    [Fact]
    public void BytesHaveNoMarkAndReadBack()
    {
        IDictionary table = new Dictionary<string, object?> { ["名字"] = "小明", ["list"] = new List<object?> { "a\"b" } };
        var bytes = Utils.ToJsonBytes(table);
        Assert.Equal((byte)'{', bytes[0]);
        var back = Utils.ToJsonTable(bytes)!;
        Assert.Equal("小明", back["名字"]);
        Assert.Equal("a\"b", ((List<object?>)back["LIST"]!)[0]);
    }
}
