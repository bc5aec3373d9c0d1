using System.Collections;

namespace Encore.Config;

/// <summary>A row the table could not take: its index in the sheet (row 0 is the header) and why.</summary>
public readonly record struct TableRowError(int Row, string Reason);

/// <summary>
/// Base of every table. <see cref="LoadAll"/> runs once per table object: it reads the sheet's rows (row 0 is the
/// header and is skipped) in file order. A row the table cannot take is skipped and recorded in
/// <see cref="RowErrors"/>; the other rows still load, so one bad row never empties the table.
/// </summary>
public abstract class ItemBase
{
    private readonly List<TableRowError> _rowErrors = [];

    /// <summary>False while a load runs or after one found no rows; true once a sheet was read.</summary>
    public bool IsDone { get; protected set; }

    /// <summary>The sheet key this table reads from its asset.</summary>
    public abstract string SheetName { get; }

    /// <summary>Rows skipped by the last <see cref="LoadAll"/>, in sheet order.</summary>
    public IReadOnlyList<TableRowError> RowErrors => _rowErrors;

    /// <summary>Fills the table from a parsed asset; false when the sheet is missing or holds only its header.</summary>
    public abstract bool LoadAll(IDictionary table);

    /// <summary>Empties the table.</summary>
    public abstract void Clear();

    /// <summary>Adds one data row; returns why the row cannot be taken, or null. May throw <see cref="TableDataException"/>.</summary>
    protected abstract string? AddRow(IList? row);

    protected bool LoadSheet(IDictionary? table)
    {
        IsDone = false;
        _rowErrors.Clear();
        var rows = Utils.GetList(table, SheetName);
        if (rows is null || rows.Count < 2) return false;
        for (int i = 1; i < rows.Count; i++)
        {
            string? reason;
            if (rows[i] is not (null or IList)) reason = rows[i] is string ? "the row is a text, not a list" : "the row is an object, not a list";
            else
            {
                try { reason = AddRow((IList?)rows[i]); }
                catch (TableDataException e) { reason = e.Message; }
            }
            if (reason is not null) _rowErrors.Add(new TableRowError(i, reason));
        }
        IsDone = true;
        return true;
    }
}
