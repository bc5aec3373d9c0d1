/*
 * Pins down how the lenient JSON reader treats well-formed, sloppy and broken text. Most cases go
 * through Utils.Json.Deserialize or the ToJsonTable and ToJsonList wrappers, and Show flattens the
 * result into one comparable string. The reader keeps state between calls (LastError, BufferCount
 * and the position ReadNumber goes on from), so several tests make a second call to see what the
 * first left behind. Others cover the depth limit, input beyond the buffer, the memory a thread's
 * first read takes, and parallel use.
 */
using System.Text;

namespace Encore.Client.Tests.Core;

public class JsonReaderTests
{
    // Parsed values shown compactly: {key=value,...}, [a,b], 'text', null for an absent value.
    private static string Show(object? value) => value switch
    {
        null => "null",
        string s => "'" + s + "'",
        Dictionary<string, object?> d => "{" + string.Join(",", d.Select(p => p.Key + "=" + Show(p.Value))) + "}",
        List<object?> l => "[" + string.Join(",", l.Select(Show)) + "]",
        _ => "?" + value.GetType().Name,
    };

    /// <summary>
    /// Bare words stay text and run to the next delimiter, so 12 followed by two blanks keeps them.
    /// A key repeated in another case overwrites the value but keeps the first spelling. A key
    /// without a value is dropped, while an unquoted or empty key makes the whole result null. An
    /// unclosed array is kept if the text ends right after an element or comma, but is null if
    /// blanks follow. Unicode escapes and an escaped slash keep their backslash.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":12  }", "{a='12  '}")]
    [InlineData("{\"t\":true,\"f\":false,\"n\":null}", "{t='true',f='false',n='null'}")]
    [InlineData("{\"a\":\"1\",\"A\":\"2\"}", "{a='2'}")]
    [InlineData("{\"a\"}", "{}")]
    [InlineData("{a:\"1\"}", "null")]
    [InlineData("{\"\":\"1\"}", "null")]
    [InlineData("{\"a\":\"1\"   ", "{a='1'}")]
    [InlineData("[\"1\",\"2\"   ", "null")]
    [InlineData("[\"1\",\"2\"", "['1','2']")]
    [InlineData("[\"1\",", "['1']")]
    [InlineData("[1,:,2]", "['1',null,'2']")]
    [InlineData("[ab\"c{d]", "['ab\"c{d']")]
    [InlineData("\uFEFF{\"a\":\"1\"}", "{a='1'}")]
    [InlineData("some prose first {\"a\":\"1\"}", "{a='1'}")]
    [InlineData("{\"s\":\"\\u4e2d\"}", "{s='\\u4e2d'}")]
    [InlineData("{\"s\":\"a\\\"b\\\\c\\/d\"}", "{s='a\"b\\c\\/d'}")]
    [InlineData("{\"s\":\"abc", "{s='abc'}")]
    [InlineData("{\"s\":\"abc\\", "{s='abc'}")]
    [InlineData("{\"a\":\u3000\u00A0\"x\"}", "{a='x'}")]
    [InlineData("{\"sheet\":[[\"id\",\"名字\"],[1,\"小明\",[3,5],\"\"]]}", "{sheet=[['id','名字'],['1','小明',['3','5'],'']]}")]
    [InlineData("no brackets at all", "null")]
    [InlineData("", "null")]
    public void TextIsReadLeniently(string json, string expected) => Assert.Equal(expected, Show(Utils.Json.Deserialize(json)));

    /// <summary>
    /// Nested(2) gives [["x"]]: depth counts the arrays only, not the object the test puts around
    /// them.
    /// </summary>
    private static string Nested(int depth) => new string('[', depth) + "\"x\"" + new string(']', depth);

    [Theory]
    [InlineData(Utils.Json.MAX_DEPTH - 1, true)]   // with the object around it: exactly the limit
    [InlineData(Utils.Json.MAX_DEPTH, false)]
    [InlineData(50_000, false)]
    public void NestingIsReadUpToTheLimitAndRefusedBeyondIt(int depth, bool read)
    {
        var value = Utils.Json.Deserialize("{\"setup\":" + Nested(depth) + "}");
        Assert.Equal(read, value is not null);
        if (read) Assert.Null(Utils.Json.LastError);
        else Assert.Equal($"nested deeper than {Utils.Json.MAX_DEPTH} levels at character {Utils.Json.MAX_DEPTH + 9}", Utils.Json.LastError);
        // A small text read right after a refusal must succeed and clear LastError, which shows
        // that neither the depth nor the error carries over.
        Assert.Equal("{a='1'}", Show(Utils.Json.Deserialize("{\"a\":\"1\"}")));
        Assert.Null(Utils.Json.LastError);
    }

    [Fact]
    public void ControlEscapesAreDecoded() =>
        Assert.Equal("a\nb\rc\td", Utils.ToJsonTable("{\"s\":\"a\\nb\\rc\\td\"}")!["s"]);

    [Fact]
    public void KeysIgnoreLetterCase()
    {
        var table = Utils.ToJsonTable("{\"Artist\":\"x\"}")!;
        Assert.Equal("x", table["artist"]);
        Assert.True(table.ContainsKey("ARTIST"));
    }

    [Fact]
    public void WrappersGiveOnlyTheirKind()
    {
        Assert.Null(Utils.ToJsonTable("[\"1\"]"));
        Assert.Null(Utils.ToJsonList("{\"a\":\"1\"}"));
        Assert.Single(Utils.ToJsonList("[\"1\"]")!);
        // The casts pick the overload, since a bare null would fit both string and byte array.
        Assert.Null(Utils.ToJsonTable((string?)null));
        Assert.Null(Utils.ToJsonTable((byte[]?)null));
    }

    [Fact]
    public void BytesAreDecodedAsUtf8WithOrWithoutAMark()
    {
        var body = Encoding.UTF8.GetBytes("{\"名\":\"值\"}");
        // The three leading bytes are the UTF-8 byte order mark; left in the text, they would
        // stand before the opening brace.
        var marked = new byte[] { 0xEF, 0xBB, 0xBF }.Concat(body).ToArray();
        Assert.Equal("值", Utils.ToJsonTable(body)!["名"]);
        Assert.Equal("值", Utils.ToJsonTable(marked)!["名"]);
    }

    [Fact]
    public void InputLongerThanTheBufferIsReadWholeAndLeavesNothingBehind()
    {
        // Rounding in the division loses at most 3 characters, and the 10 extra elements add 40,
        // so the text exceeds MAX_BUFFER whatever its value.
        int n = Utils.Json.MAX_BUFFER / 4 + 10; // each element is 4 characters: "x",
        var big = "[" + string.Concat(Enumerable.Repeat("\"x\",", n)) + "\"end\"]";
        Assert.True(big.Length > Utils.Json.MAX_BUFFER);
        var list = Utils.ToJsonList(big)!;
        Assert.Equal(n + 1, list.Count);
        Assert.Equal("end", list[^1]);
        Assert.Equal(big.Length, Utils.Json.BufferCount);

        // This array is left unclosed on purpose. Its 4 characters match the start of the big
        // text, where a comma and more elements follow, so a reader running past its own end would
        // return more than one element.
        Assert.Equal("['a']", Show(Utils.Json.Deserialize("[\"a\"")));
    }

    [Fact]
    public void AFirstReadOnAThreadCostsWhatItsTextNeeds()
    {
        long used = 0;
        // A new thread has no reader state yet, so its first read includes any per-thread set-up.
        // The allocation counter covers the calling thread only, hence both readings are taken
        // inside it.
        var thread = new Thread(() =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Utils.ToJsonTable("{\"名\":\"值\",\"list\":[1,2]}");
            used = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        thread.Start();
        thread.Join();
        // Not a working buffer sized for the largest table: a few objects for the reader and what it read.
        Assert.InRange(used, 1, 16 * 1024);
    }

    /// <summary>
    /// Reading goes on where Deserialize stopped, just after the closing bracket. A dot makes the
    /// result a float, otherwise it is an int, and a word that does not parse gives the zero of
    /// that kind: x gives 0, 4.x gives 0f.
    /// </summary>
    [Theory]
    [InlineData("[1] 42 ", 42)]
    [InlineData("[1] 4.5}", 4.5f)]
    [InlineData("[1] x", 0)]
    [InlineData("[1] 4.x", 0f)]
    public void ReadNumberReadsTheNextWord(string json, object expected)
    {
        Utils.Json.Deserialize(json);
        Assert.Equal(expected, Utils.Json.ReadNumber());
    }

    [Fact]
    public void ParallelReadersDoNotDisturbEachOther()
    {
        var failures = 0;
        Parallel.For(0, 8, worker =>
        {
            var text = "[" + string.Join(",", Enumerable.Range(0, 5000).Select(i => $"\"{worker}-{i}\"")) + "]";
            for (int round = 0; round < 5; round++)
            {
                var list = Utils.ToJsonList(text);
                // Each element carries its worker's number, so text mixed in from another thread
                // shows up here. The counter is shared by the workers and therefore raised
                // atomically.
                if (list is null || list.Count != 5000 || (string?)list[4999] != $"{worker}-4999") Interlocked.Increment(ref failures);
            }
        });
        Assert.Equal(0, failures);
    }
}
