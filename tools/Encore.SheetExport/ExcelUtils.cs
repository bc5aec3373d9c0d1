/*
 * Turns the sheets of a workbook into JSON, XML or C# class texts. Each export takes its sheets
 * from Sheets and its columns from Headers, and those that write data walk the rows with DataRows,
 * so these three decide what gets out. A column's place in the header list is its cell number in a
 * JSON row and also the number a generated class reads it by, so ExcelToJson1 and ExcelToCs1 must
 * leave out the same flag. No state is kept between calls, and an output file that exists is
 * overwritten.
 */
using System.Text;
using System.Xml.Linq;

namespace Encore;

/// <summary>
/// The designers' export: turns workbooks into the table assets the game loads (one JSON text per workbook, one
/// member per sheet), XML records, or table class texts. Sheet rows: 0 names, 1 types, 2 descriptions, 3 export
/// flags, 4 on data. A sheet needs five rows; columns without a name or type are left out; a data row whose first
/// exported cell is empty is skipped. Text cells are escaped so a quote, backslash or line break stays inside its cell.
/// </summary>
public static class ExcelUtils
{
    /// <summary>
    /// Indexes into SheetTable.Rows, which counts from the sheet's first used row and not from row
    /// 1: when the names stand in row 3, the data starts in row 7.
    /// </summary>
    private const int NameRow = 0, TypeRow = 1, DescriptionRow = 2, FlagRow = 3, FirstDataRow = 4;

    /// <summary>Writes savePath/&lt;workbook&gt;.json for the client: columns flagged "1" are left out.</summary>
    public static async Task<bool> ExcelToJson1(string fileName, string savePath, Func<string, bool>? checkFunc)
    {
        // The whole text is built before anything is written, so a workbook that fails to read
        // leaves an earlier output file as it was.
        string text = JsonText(fileName, checkFunc, leaveOut: "1");
        Directory.CreateDirectory(savePath);
        await File.WriteAllTextAsync(JsonFile(fileName, savePath), text, new UTF8Encoding(false));
        return true;
    }

    /// <summary>The same text with a byte-order mark, leaving out columns flagged "2" instead.</summary>
    public static bool ExcelToJson2(string fileName, string savePath, Func<string, bool>? checkFunc)
    {
        string text = JsonText(fileName, checkFunc, leaveOut: "2");
        Directory.CreateDirectory(savePath);
        File.WriteAllText(JsonFile(fileName, savePath), text, new UTF8Encoding(true));
        return true;
    }

    /// <summary>
    /// One XML document per selected sheet (root "RECORDS", one "RECORD" per data row, the column names as
    /// attributes), each in its own file: &lt;saveFile without extension&gt;_&lt;sheet&gt;.xml, so no sheet replaces another.
    /// </summary>
    public static IReadOnlyList<string> ExcelToXml(string fileName, string saveFile, Func<string, bool>? checkFunc)
    {
        var written = new List<string>();
        // Only the folder and bare name of saveFile are used: "out/Hero.xml" with a sheet "Skill"
        // gives "Hero_Skill.xml" in the full path of "out".
        string stem = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(saveFile))!, Path.GetFileNameWithoutExtension(saveFile));
        foreach (var sheet in Sheets(fileName, checkFunc))
        {
            var headers = Headers(sheet, leaveOut: "2");
            var root = new XElement("RECORDS");
            foreach (int r in DataRows(sheet, headers))
            {
                // A missing cell becomes an empty attribute, so each record carries all exported
                // columns. Column names must be valid XML names and distinct within the sheet, or
                // building the element throws.
                root.Add(new XElement("RECORD", headers.Select(h => new XAttribute(h.text, sheet.Cell(r, h.index)?.Text.Trim() ?? ""))));
            }
            string file = $"{stem}_{sheet.Name}.xml";
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            new XDocument(new XDeclaration("1.0", "utf-8", null), root).Save(file);
            written.Add(file);
        }
        return written;
    }

    /// <summary>Writes one table class text per selected sheet to savePath/(class name + filePostfix).cs.</summary>
    public static IReadOnlyList<string> ExcelToCs1(string fileName, string savePath, Func<string, bool>? checkFunc, string? spaceName,
        string classPrefix, string classPostfix, string? parentClass, string filePostfix)
    {
        _ = parentClass;   // every table derives from ItemBase
        var written = new List<string>();
        string workbook = Path.GetFileNameWithoutExtension(fileName);
        foreach (var sheet in Sheets(fileName, checkFunc))
        {
            // Headers has already filtered on the flag, so the field is free to carry the
            // description to ClassText. Line breaks are taken out because the description goes
            // into a one-line comment of the class.
            var headers = Headers(sheet, leaveOut: "1")
                .Select(h => h with { flag = (sheet.Cell(DescriptionRow, h.index)?.Text ?? "").Replace("\r", "").Replace('\n', ' ') })
                .ToList();
            string className = classPrefix + sheet.Name + classPostfix;
            Directory.CreateDirectory(savePath);
            string file = Path.Combine(savePath, className + filePostfix + ".cs");
            File.WriteAllText(file, ClassText(Path.GetFileName(fileName), workbook, sheet.Name, className, spaceName, headers));
            written.Add(file);
        }
        return written;
    }

    /// <summary>Waits one millisecond and answers true.</summary>
    public static async Task<bool> ReNameBundle(object? obj)
    {
        _ = obj;
        await Task.Delay(1);
        return true;
    }

    /// <summary>
    /// Builds one object with a member per sheet, whose value is an array of arrays: the column
    /// names first, then the data rows, with cells in header order.
    /// </summary>
    internal static string JsonText(string fileName, Func<string, bool>? checkFunc, string leaveOut)
    {
        var sb = new StringBuilder("{");
        foreach (var sheet in Sheets(fileName, checkFunc))
        {
            sb.Append('\n').Append('"').Append(Escape(sheet.Name)).Append("\":[");
            var headers = Headers(sheet, leaveOut);
            // A sheet with no exported column still gets its member, as an empty array.
            if (headers.Count > 0)
            {
                sb.Append('[').AppendJoin(',', headers.Select(h => "\"" + Escape(h.text) + "\"")).Append(']');
                foreach (int r in DataRows(sheet, headers))
                {
                    // The comma can lead each data row because the row of names always stands
                    // before it.
                    sb.Append(",\n[");
                    for (int j = 0; j < headers.Count; j++)
                    {
                        if (j > 0) sb.Append(',');
                        sb.Append(CellJson(sheet.Cell(r, headers[j].index), headers[j].type));
                    }
                    sb.Append(']');
                }
            }
            sb.Append("],");
        }
        // Each sheet ends with a comma, so the last one is cut here. With no sheet selected the
        // last character is the opening brace, which stays, and the result is an empty object.
        if (sb[^1] == ',') sb.Length--;
        return sb.Append("\n}").ToString();
    }

    /// <summary>
    /// Gives one cell as JSON. An empty or blank cell is an empty string whatever its type, so a
    /// blank "int" cell is written as "" and not as 0.
    /// </summary>
    private static string CellJson(SheetCell? cell, string type)
    {
        if (cell is not { } c || string.IsNullOrWhiteSpace(c.Text)) return "\"\"";
        string text = c.Text.Trim();
        if (type == "string") return "\"" + Escape(text) + "\"";
        // Other types go out unquoted and unchecked, so the sheet's text must itself be valid
        // JSON: 12 for an "int", [1,2] for an "int[]".
        return text;
    }

    /// <summary>Escapes exactly what the game's reader decodes: quote, backslash, line feed, carriage return, tab.</summary>
    internal static string Escape(string text)
    {
        var sb = new StringBuilder(text.Length + 8);
        foreach (char ch in text)
        {
            // Each character is looked at once, so a backslash added for a quote is not escaped
            // again: the three characters a"b become the four a\"b.
            sb.Append(ch switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => ch.ToString(),
            });
        }
        return sb.ToString();
    }

    /// <summary>
    /// Keeps sheets with at least five rows, counting empty rows between used ones; a null
    /// checkFunc lets every such sheet through.
    /// </summary>
    private static IEnumerable<SheetTable> Sheets(string fileName, Func<string, bool>? checkFunc) =>
        SheetReader.Read(fileName).Where(s => s.Rows.Count > FirstDataRow && (checkFunc is null || checkFunc(s.Name)));

    /// <summary>
    /// Lists the exported columns of a sheet, each with its sheet column number, since left-out
    /// columns make that differ from its place in the list.
    /// </summary>
    private static List<Header> Headers(SheetTable sheet, string leaveOut)
    {
        var names = sheet.Rows[NameRow];
        if (names is null) return [];
        var headers = new List<Header>();
        // Sorted by column number because a dictionary promises no order, and the order here fixes
        // the cell numbers in JSON rows and class texts.
        foreach (var (column, name) in names.OrderBy(p => p.Key))
        {
            string text = name.Text.Trim();
            string type = sheet.Cell(TypeRow, column)?.Text.Trim() ?? "";
            string flag = sheet.Cell(FlagRow, column)?.Text.Trim() ?? "";
            // Only an exact match leaves a column out: with leaveOut "1", columns flagged "2" or
            // not flagged at all are kept.
            if (text.Length == 0 || type.Length == 0 || flag == leaveOut) continue;
            headers.Add(new Header(column, text, type, flag));
        }
        return headers;
    }

    /// <summary>
    /// Yields indexes into sheet.Rows. The cell that decides whether a row counts is in the first
    /// column left after the flag filter, so two exports with different flags can skip different
    /// rows.
    /// </summary>
    private static IEnumerable<int> DataRows(SheetTable sheet, List<Header> headers)
    {
        if (headers.Count == 0) yield break;
        for (int r = FirstDataRow; r < sheet.Rows.Count; r++)
        {
            if (sheet.Rows[r] is null || string.IsNullOrWhiteSpace(sheet.Cell(r, headers[0].index)?.Text)) continue;
            yield return r;
        }
    }

    /// <summary>
    /// Writes the class for one sheet: a Data type with a property per column, a Load that fills it
    /// from a row, and the overrides that ItemBase calls for.
    /// </summary>
    private static string ClassText(string file, string workbook, string sheet, string className, string? spaceName, List<Header> headers)
    {
        var sb = new StringBuilder();
        sb.Append("#nullable enable\nusing System.Collections;\nusing Encore.Config;\n\n");
        if (!string.IsNullOrEmpty(spaceName)) sb.Append($"namespace {spaceName};\n\n");
        sb.Append($"/// <summary>Sheet \"{sheet}\" of {file}.</summary>\n");
        sb.Append($"public sealed partial class {className} : ItemBase\n{{\n");
        // These two constants equal the JSON file's bare name and the sheet's member name in it.
        sb.Append($"    public const string ASSET_NAME = \"{workbook}\";\n    public const string SHEET_NAME = \"{sheet}\";\n\n");
        sb.Append("    public List<Data> DataList { get; } = [];\n\n    public override string SheetName => SHEET_NAME;\n\n");
        sb.Append("    public sealed class Data\n    {\n");
        for (int k = 0; k < headers.Count; k++)
        {
            var h = headers[k];
            // The description is escaped because it lands inside an XML doc comment, where a bare
            // < or & would break the markup.
            sb.Append($"        /// <summary>{System.Security.SecurityElement.Escape(h.flag)} (cell {k})</summary>\n");
            sb.Append($"        public {TypeOf(h.type)} {h.text} {{ get; init; }}\n");
        }
        sb.Append("    }\n\n    public static Data Load(IList? row) => new()\n    {\n");
        // k is the place among exported columns, not the sheet column: if columns A, B and C are
        // named and B is left out, C is read from cell 1.
        for (int k = 0; k < headers.Count; k++) sb.Append($"        {headers[k].text} = {GetterOf(headers[k].type, k)},\n");
        sb.Append("    };\n\n    public override bool LoadAll(IDictionary table) => LoadSheet(table);\n\n");
        sb.Append("    public override void Clear()\n    {\n        DataList.Clear();\n        DataList.TrimExcess();\n    }\n\n");
        sb.Append("    protected override string? AddRow(IList? row)\n    {\n        DataList.Add(Load(row));\n        return null;\n    }\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// The property type for a sheet type; it must stay in step with GetterOf, whose result is
    /// assigned to that property. A type not listed becomes text.
    /// </summary>
    private static string TypeOf(string type) => type switch
    {
        "int" => "int",
        "int[]" => "int[]?",
        "string[]" => "string[]?",
        "list" => "IList?",
        "table" => "IDictionary?",
        _ => "string?",
    };

    private static string GetterOf(string type, int k) => type switch
    {
        "int" => $"Utils.GetInt(row, {k}, 0)",
        "int[]" => $"Utils.GetIntArray(row, {k})",
        "string[]" => $"Utils.GetStringArray(row, {k})",
        "list" => $"Utils.GetList(row, {k})",
        "table" => $"Utils.GetTable(row, {k})",
        _ => $"Utils.GetString(row, {k}, null)",
    };

    private static string JsonFile(string fileName, string savePath) => Path.Combine(savePath, Path.GetFileNameWithoutExtension(fileName) + ".json");
}
