using Encore.Config;

namespace Encore;

/// <summary>
/// Server error texts from the configuration tables: the first error-code row with the error id, then the first
/// language row with its text id. Before the table manager exists, or when either row is missing, there is no text.
/// </summary>
public sealed class TableServerErrorTexts : IServerErrorTexts
{
    private readonly Func<(ItemerrorCode Errors, Itemlanguage Language)?> _tables;

    public TableServerErrorTexts() : this(FromManager) { }

    internal TableServerErrorTexts(Func<(ItemerrorCode Errors, Itemlanguage Language)?> tables) => _tables = tables;

    public string? Find(ushort errorId)
    {
        if (_tables() is not { } tables) return null;
        var error = tables.Errors.DataList.Find(r => r.errorId == errorId);
        if (error is null) return null;
        return tables.Language.DataList.Find(r => r.id == error.errorTextId)?.text;
    }

    private static (ItemerrorCode, Itemlanguage)? FromManager()
    {
        try
        {
            var manager = ItemDataManager.Instance;
            return (manager.ItemErrorData, manager.ItemlanguageData);
        }
        catch (InvalidOperationException)
        {
            return null; // not created yet: the error's name is shown
        }
    }
}
