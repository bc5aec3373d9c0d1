/*
 * Builds a real .xlsx package with the Open XML SDK from plain arrays. Write makes the workbook
 * part first, then turns each sheet's rows into a worksheet part and lists it in the workbook
 * under its name. Strings from all sheets go into one shared table, and cells hold only an index
 * into it.
 */
using DocumentFormat.OpenXml;
using DocumentFormat.OpenXml.Packaging;
using DocumentFormat.OpenXml.Spreadsheet;

namespace Encore.SheetExport.Tests;

/// <summary>Writes small .xlsx workbooks for the tests: a cell is a string, an int (a number) or a Formula.</summary>
internal static class Workbook
{
    /// <summary>
    /// Nothing is calculated on writing: CachedValue is stored beside the expression as the result
    /// a reader finds. The cell gets no data type, so the format's default, number, applies.
    /// </summary>
    public sealed record Formula(string Expression, string CachedValue);

    public static void Write(string path, params (string Name, object?[][] Rows)[] sheets)
    {
        using var document = SpreadsheetDocument.Create(path, SpreadsheetDocumentType.Workbook);
        var workbook = document.AddWorkbookPart();
        workbook.Workbook = new DocumentFormat.OpenXml.Spreadsheet.Workbook();
        var sheetList = workbook.Workbook.AppendChild(new Sheets());
        var strings = workbook.AddNewPart<SharedStringTablePart>();
        strings.SharedStringTable = new SharedStringTable();
        var index = new Dictionary<string, int>();
        uint id = 1;
        foreach (var (name, rows) in sheets)
        {
            var part = workbook.AddNewPart<WorksheetPart>();
            var data = new SheetData();
            for (int r = 0; r < rows.Length; r++)
            {
                var row = new Row { RowIndex = (uint)(r + 1) };
                for (int c = 0; c < rows[r].Length; c++)
                {
                    // One letter names the column, so a row can hold at most 26 cells, A to Z; r =
                    // 1, c = 2 gives "C2".
                    string reference = ((char)('A' + c)).ToString() + (r + 1);
                    switch (rows[r][c])
                    {
                        // A null writes no cell but still uses up its column, so later cells keep
                        // their references.
                        case null: break;
                        case int n: row.Append(new Cell { CellReference = reference, CellValue = new CellValue(n) }); break;
                        case Formula f:
                            row.Append(new Cell { CellReference = reference, CellFormula = new CellFormula(f.Expression), CellValue = new CellValue(f.CachedValue) });
                            break;
                        case string s:
                            if (!index.TryGetValue(s, out int i))
                            {
                                // The count before adding is the position the new item takes in
                                // the table, so both must grow together: the first string gets 0,
                                // and a repeat reuses its index.
                                i = index.Count;
                                index[s] = i;
                                strings.SharedStringTable.AppendChild(new SharedStringItem(new Text(s) { Space = SpaceProcessingModeValues.Preserve }));
                            }
                            row.Append(new Cell { CellReference = reference, DataType = CellValues.SharedString, CellValue = new CellValue(i) });
                            break;
                    }
                }
                data.Append(row);
            }
            part.Worksheet = new Worksheet(data);
            // The relationship id ties this entry to its worksheet part, while SheetId must be
            // unique in the workbook and counts from 1.
            sheetList.Append(new Sheet { Id = workbook.GetIdOfPart(part), SheetId = id++, Name = name });
        }
        workbook.Workbook.Save();
    }
}
