/*
 * Reads an .xlsx workbook into plain tables that outlive the opened document. Read walks the
 * sheets in workbook order, TextOf resolves each cell's text and ColumnOf its column, and
 * SheetTable.Cell then answers lookups by row index and 0-based column.
 */
using DocumentFormat.OpenXml.Packaging;
using DocumentFormat.OpenXml.Spreadsheet;

namespace Encore;

/// <summary>A cell as the export sees it: its text (a formula's computed value) and whether it holds a formula.</summary>
internal readonly record struct SheetCell(string Text, bool IsFormula);

/// <summary>One worksheet read into rows counted from its first used row; a missing row is null.</summary>
internal sealed class SheetTable
{
    public required string Name { get; init; }
    public required List<Dictionary<int, SheetCell>?> Rows { get; init; }

    /// <summary>
    /// Null stands alike for a row past the end, a missing row and a missing cell, so callers need
    /// only one check.
    /// </summary>
    public SheetCell? Cell(int row, int column) =>
        row < Rows.Count && Rows[row] is { } r && r.TryGetValue(column, out var c) ? c : null;
}

/// <summary>Reads the sheets of an .xlsx workbook with their cell texts.</summary>
internal static class SheetReader
{
    public static List<SheetTable> Read(string fileName)
    {
        using var document = SpreadsheetDocument.Open(fileName, false);
        var workbook = document.WorkbookPart ?? throw new InvalidDataException($"{fileName} has no workbook");
        // Shared-string cells hold an index into this list, so its order must be kept.
        var shared = workbook.SharedStringTablePart?.SharedStringTable?.Elements<SharedStringItem>().Select(i => i.InnerText).ToArray() ?? [];
        var result = new List<SheetTable>();
        foreach (var sheet in workbook.Workbook.Sheets?.Elements<Sheet>() ?? [])
        {
            // Sheets that are not worksheets, such as chart sheets, are passed over.
            if (sheet.Id?.Value is not { } id || workbook.GetPartById(id) is not WorksheetPart part) continue;
            var byNumber = new SortedDictionary<int, Dictionary<int, SheetCell>>();
            foreach (var row in part.Worksheet.Descendants<Row>())
            {
                var cells = new Dictionary<int, SheetCell>();
                int next = 0;
                foreach (var cell in row.Elements<Cell>())
                {
                    // The cell reference is optional in the format; a cell without one stands
                    // right after the cell before it.
                    int column = cell.CellReference?.Value is { } reference ? ColumnOf(reference) : next;
                    next = column + 1;
                    cells[column] = new SheetCell(TextOf(cell, shared), cell.CellFormula is not null);
                }
                // A row without a number follows the highest so far, or is row 1 when it comes
                // first.
                int number = (int)(row.RowIndex?.Value ?? (uint)(byNumber.Count == 0 ? 1 : byNumber.Keys.Last() + 1));
                byNumber[number] = cells;
            }
            var rows = new List<Dictionary<int, SheetCell>?>();
            if (byNumber.Count > 0)
            {
                int first = byNumber.Keys.First(), last = byNumber.Keys.Last();
                // Gaps are filled with null to keep distances between rows: used rows 3, 4 and 6
                // become indexes 0, 1 and 3, with null at 2.
                for (int n = first; n <= last; n++) rows.Add(byNumber.GetValueOrDefault(n));
            }
            result.Add(new SheetTable { Name = sheet.Name?.Value ?? "", Rows = rows });
        }
        return result;
    }

    private static string TextOf(Cell cell, string[] shared)
    {
        string raw = cell.CellValue?.Text ?? "";
        // An index that does not parse or lies outside the list gives empty text instead of an
        // exception.
        if (cell.DataType?.Value == CellValues.SharedString)
            return int.TryParse(raw, out int i) && i >= 0 && i < shared.Length ? shared[i] : "";
        if (cell.DataType?.Value == CellValues.InlineString) return cell.InlineString?.InnerText ?? "";
        if (cell.DataType?.Value == CellValues.Boolean) return raw == "1" ? "TRUE" : "FALSE";
        // Numbers come out as stored, without the cell's display format.
        return raw;
    }

    /// <summary>0-based column of a reference such as "C7".</summary>
    internal static int ColumnOf(string reference)
    {
        int column = 0;
        foreach (char c in reference)
        {
            if (c is < 'A' or > 'Z') break;
            // Letters are base-26 digits running from A = 1 to Z = 26: "AB7" gives 1, then 1 * 26
            // + 2 = 28, stops at the 7 and returns 27.
            column = column * 26 + (c - 'A' + 1);
        }
        return column - 1;
    }
}
