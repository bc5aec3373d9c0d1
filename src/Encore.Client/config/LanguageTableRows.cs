using Encore.Config;

namespace Encore;

/// <summary>The localisation look-up's rows, read from the loaded language table (first row per Chinese text).</summary>
internal sealed class LanguageTableRows(Itemlanguage table) : ILanguageRows
{
    public LanguageRow? Find(string text) =>
        table.DataDic.TryGetValue(text, out var row) && row.text is not null ? new LanguageRow(row.text, row.English) : null;
}
