namespace Encore.Messages.Tests.Fixtures;

/// <summary>One field as the schema table writes it: "Name No FieldName [repeated] Type".</summary>
public sealed record FieldRow(string Message, int Number, string Name, string Type, bool Repeated)
{
    public override string ToString() => $"{Message}.{Name} = {Number} ({(Repeated ? "repeated " : "")}{Type})";
}

/// <summary>Reads the hand-kept tables under Fixtures/: lines of words, '#' comments and blank lines skipped.</summary>
public static class FieldTable
{
    private static readonly Lazy<IReadOnlyDictionary<string, IReadOnlyList<FieldRow>>> _messages = new(ReadFields);

    /// <summary>Every message and record with its fields in table order; an empty list for a message without fields.</summary>
    public static IReadOnlyDictionary<string, IReadOnlyList<FieldRow>> Messages => _messages.Value;

    public static IEnumerable<string[]> Lines(string file) =>
        File.ReadLines(Path.Combine(AppContext.BaseDirectory, "Fixtures", file))
            .Select(l => l.Trim())
            .Where(l => l.Length > 0 && !l.StartsWith('#'))
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries));

    private static IReadOnlyDictionary<string, IReadOnlyList<FieldRow>> ReadFields()
    {
        var messages = new Dictionary<string, List<FieldRow>>(StringComparer.Ordinal);
        foreach (var w in Lines("fields.txt"))
        {
            if (!messages.TryGetValue(w[0], out var rows)) messages[w[0]] = rows = [];
            if (w.Length == 1) continue;
            bool repeated = w[3] == "repeated";
            if (w.Length != (repeated ? 5 : 4)) throw new FormatException("bad field line: " + string.Join(' ', w));
            rows.Add(new FieldRow(w[0], int.Parse(w[1]), w[2], w[repeated ? 4 : 3], repeated));
        }
        return messages.ToDictionary(p => p.Key, p => (IReadOnlyList<FieldRow>)p.Value, StringComparer.Ordinal);
    }
}
