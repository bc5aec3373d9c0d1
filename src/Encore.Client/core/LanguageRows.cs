namespace Encore;

/// <summary>One row of the language table: the Chinese source text (the key) and its English text.</summary>
public sealed record LanguageRow(string Text, string? English);

/// <summary>Where the localisation look-up finds its rows; the language table plugs in here once loaded.</summary>
public interface ILanguageRows
{
    /// <summary>The first row, in file order, whose Chinese text equals <paramref name="text"/> exactly; null when there is none.</summary>
    LanguageRow? Find(string text);
}

/// <summary>Rows in file order, indexed by their Chinese text; the first row with a given text wins.</summary>
public sealed class LanguageRowTable : ILanguageRows
{
    public static readonly LanguageRowTable Empty = new([]);

    private readonly Dictionary<string, LanguageRow> _byText = new(StringComparer.Ordinal);

    public LanguageRowTable(IEnumerable<LanguageRow> rows)
    {
        foreach (var row in rows)
            if (row.Text is not null) _byText.TryAdd(row.Text, row);
    }

    public int Count => _byText.Count;

    public LanguageRow? Find(string text) => _byText.GetValueOrDefault(text);
}
