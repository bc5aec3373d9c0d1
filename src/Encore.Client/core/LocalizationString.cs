namespace Encore;

/// <summary>
/// Turns a Chinese source text into the text of <see cref="Game.Language"/> and fills "{0}", "{1}", ... by plain
/// replacement (other braces stay, a placeholder without an argument stays). A text with no row comes back as it is.
/// Chinese (6, 40, 41) gives the row's text, English (10) its English text with each argument localised in turn,
/// any other language the key itself.
/// </summary>
public static class LocalizationString
{
    public const int Chinese = 6;
    public const int ChineseSimplified = 40;
    public const int ChineseTraditional = 41;
    public const int English = 10;

    private sealed class RowsSlot
    {
        public ILanguageRows Rows = LanguageRowTable.Empty;
    }

    private static readonly PerRuntime<RowsSlot> s_rows = PerRuntime.Of<RowsSlot>();
    private static readonly AsyncLocal<ILanguageRows?> s_scopedRows = new();

    /// <summary>The rows looked up; the language table sets them once it is loaded. Empty until then.</summary>
    public static ILanguageRows Rows
    {
        get => s_scopedRows.Value ?? s_rows.Value!.Rows;
        set => s_rows.Value!.Rows = value ?? LanguageRowTable.Empty;
    }

    /// <summary>Uses <paramref name="rows"/> for the calling flow until the handle is disposed (tests run side by side this way).</summary>
    internal static IDisposable UseRows(ILanguageRows rows)
    {
        var previous = s_scopedRows.Value;
        s_scopedRows.Value = rows;
        return new ScopeHandle(() => s_scopedRows.Value = previous);
    }

    public static string GetLocalizationString(string cn_Key)
    {
        var row = Rows.Find(cn_Key);
        if (row is null) return cn_Key;
        return Game.Language switch
        {
            Chinese or ChineseSimplified or ChineseTraditional => row.Text,
            English => EnglishOf(row),
            _ => cn_Key,
        };
    }

    public static string GetLocalizationString(string cn_Key, string arg0) => GetLocalizationString(cn_Key, [arg0]);

    public static string GetLocalizationString(string cn_Key, IReadOnlyList<string> args)
    {
        var row = Rows.Find(cn_Key);
        if (row is null) return cn_Key;
        int language = Game.Language;
        string text;
        bool localiseArgs;
        switch (language)
        {
            case Chinese or ChineseSimplified or ChineseTraditional:
                text = row.Text;
                localiseArgs = false;
                break;
            case English:
                text = EnglishOf(row);
                localiseArgs = true;
                break;
            default:
                return cn_Key;
        }
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i] ?? "";
            text = text.Replace("{" + i + "}", localiseArgs ? GetLocalizationString(arg) : arg, StringComparison.Ordinal);
        }
        return text;
    }

    // A row without an English text shows its Chinese text rather than nothing.
    private static string EnglishOf(LanguageRow row) => string.IsNullOrEmpty(row.English) ? row.Text : row.English;
}
