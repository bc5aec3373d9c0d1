using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Encore;

namespace Encore.Bench;

/// <summary>
/// The table reader on a generated 2 MB table text beside System.Text.Json reading the same text into the same
/// cells (case-insensitive objects, lists, every scalar as a string). The Ratio column is the figure: at most 1.0.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkJsonReader
{
    private string _text = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _text = TableText(2 * 1024 * 1024);
        // Both readers must give the same cells, or the comparison means nothing.
        if (Utils.Json.Serialize(Utils.ToJsonTable(_text)) != Utils.Json.Serialize(SystemTextJson()))
            throw new InvalidOperationException("the two readers disagree on the table text");
    }

    [Benchmark(Baseline = true)]
    public object? SystemTextJson()
    {
        var bytes = Encoding.UTF8.GetBytes(_text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        reader.Read();
        return ReadValue(ref reader);
    }

    [Benchmark]
    public object? EncoreReader() => Utils.ToJsonTable(_text);

    private static object? ReadValue(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                var table = new Dictionary<string, object?>(StringComparer.OrdinalIgnoreCase);
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var key = reader.GetString()!;
                    reader.Read();
                    table[key] = ReadValue(ref reader);
                }
                return table;
            case JsonTokenType.StartArray:
                var list = new List<object?>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) list.Add(ReadValue(ref reader));
                return list;
            case JsonTokenType.String:
                return reader.GetString();
            default:
                return Encoding.UTF8.GetString(reader.ValueSpan); // numbers, true, false, null as their text
        }
    }

    /// <summary>Sheets of rows shaped like the game's tables: ids, Chinese and ASCII texts, numbers, small lists, empty cells.</summary>
    internal static string TableText(int size)
    {
        var sb = new StringBuilder(size + 1024);
        sb.Append('{');
        int sheet = 0;
        while (sb.Length < size)
        {
            if (sheet > 0) sb.Append(',');
            sb.Append("\"sheet").Append(sheet).Append("\":[[\"id\",\"name\",\"desc\",\"icon\",\"price\",\"rewards\",\"note\"]");
            for (int row = 1; row <= 500 && sb.Length < size; row++)
            {
                int id = sheet * 1000 + row;
                sb.Append(",[").Append(id)
                  .Append(",\"名字").Append(id).Append("\"")
                  .Append(",\"这是第").Append(row).Append("行的说明文字，包含\\\"引号\\\"和换行\\n。\"")
                  .Append(",\"ui/icon_").Append(id % 97).Append("\"")
                  .Append(',').Append(id * 13 % 10007)
                  .Append(",[\"1000105-").Append(row).Append("\",\"1000103-2\"]")
                  .Append(",\"\"]");
            }
            sb.Append(']');
            sheet++;
        }
        sb.Append('}');
        return sb.ToString();
    }
}
