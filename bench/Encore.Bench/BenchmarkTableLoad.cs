/*
 * Times ItemDataManager.LoadTables over one in-memory bundle with two interchangeable
 * text-to-table functions. The bundle is built once in SetUp, and each invocation creates a new
 * manager, so no manager carries tables over from an earlier run.
 */
using System.Collections;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Encore.Config;
using Encore.Content.Tables;

namespace Encore.Bench;

/// <summary>
/// Loading every game table from the texts of "config/json": through the game's table reader, beside the same
/// load with System.Text.Json turning the same texts into the same cells (case-insensitive objects, lists,
/// every scalar a string).
/// </summary>
[MemoryDiagnoser]
public class BenchmarkTableLoad
{
    private MemoryConfigBundle _bundle = null!;

    [GlobalSetup]
    public void SetUp() => _bundle = new MemoryConfigBundle(GameTables.Assets());

    [Benchmark(Baseline = true)]
    public bool SystemTextJson() => new ItemDataManager(_bundle, SystemTextJsonCells.Read).LoadTables(_bundle);

    [Benchmark]
    public bool TableReader() => new ItemDataManager(_bundle, ConfigWiring.ToJsonTable).LoadTables(_bundle);

    private static class SystemTextJsonCells
    {
        public static IDictionary? Read(string text)
        {
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text));
            // Only a root object gives a result: a root array becomes a List, which is no
            // IDictionary, so the cast turns it into null.
            return reader.Read() ? Value(ref reader) as IDictionary : null;
        }

        /// <summary>
        /// Expects the reader on a value's first token and leaves it on the last, which lets the
        /// callers simply Read on. The reader is a struct, so without ref a nested call would not
        /// advance the caller's position.
        /// </summary>
        private static object? Value(ref Utf8JsonReader reader)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                    var table = new Dictionary<string, object?>(StringComparer.OrdinalIgnoreCase);
                    while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                    {
                        string key = reader.GetString()!;
                        reader.Read();
                        // A repeated key overwrites the earlier value, and "Id" and "id" count as
                        // the same key.
                        table[key] = Value(ref reader);
                    }
                    return table;
                case JsonTokenType.StartArray:
                    var list = new List<object?>();
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) list.Add(Value(ref reader));
                    return list;
                case JsonTokenType.String:
                    return reader.GetString();
                default:
                    // Numbers, booleans and null keep their raw spelling: 1.50 stays "1.50" and
                    // null becomes the text "null".
                    return Encoding.UTF8.GetString(reader.ValueSpan);
            }
        }
    }
}
