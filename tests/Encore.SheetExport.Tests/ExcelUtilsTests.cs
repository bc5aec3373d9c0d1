/*
 * Exports a small workbook through ExcelUtils and checks the JSON, XML and C# that come out. The
 * constructor writes the workbook into a temporary directory, each export writes below it, and
 * Dispose removes it all. JSON is read back through Utils and the Item classes, so writer and
 * reader are tested against each other. Escape has its own test, which pairs it with the same
 * reader.
 */
using System.Text;
using System.Xml.Linq;
using Encore.Config;

namespace Encore.SheetExport.Tests;

public sealed class ExcelUtilsTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance of the class for each test case, so each case has its own
    /// directory and workbook.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("encore-sheets-").FullName;
    private readonly string _book;

    /// <summary>
    /// Holds a quote, a newline, a backslash and a tab, each of which needs escaping in JSON.
    /// </summary>
    private const string Tricky = "He said \"hi\"\nC:\\temp\tend";

    public ExcelUtilsTests()
    {
        // The rows are names, types, descriptions and flags, then data. Flag 1 marks serverNote
        // and flag 2 marks clientOnly. The sixth column has a type and a value but no name, one
        // row lacks an id, and the sheet "short" stops before the flag row.
        _book = Path.Combine(_dir, "tags.xlsx");
        Workbook.Write(_book,
            ("tags", [
                ["id", "remarks", "serverNote", "type", "tagsId", "", "clientOnly"],
                ["int", "string", "string", "int", "string[]", "int", "int"],
                ["编号", "备注\n说明", "服务器", "类型", "标签", "", ""],
                [null, null, "1", null, null, null, "2"],
                [1, Tricky, "server", new Workbook.Formula("1+1", "2"), "[\"10\",\"11\"]", 9, 7],
                [null, "no id: skipped", null, 3, null, null, null],
                [3, "  padded  ", null, 5, "[]", null, 8],
            ]),
            ("keywords", [["keyWords"], ["string"], ["词"], [null], ["外挂"], ["代练"]]),
            ("short", [["id"], ["int"], ["x"]]));
    }

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public async Task ExportedJsonLoadsAsTableRows()
    {
        Assert.True(await ExcelUtils.ExcelToJson1(_book, _dir, null));
        string text = File.ReadAllText(Path.Combine(_dir, "tags.json"));
        var asset = Utils.ToJsonTable(text)!;
        // A sheet without flag and data rows is left out of the export.
        Assert.False(asset.ContainsKey("short"));

        var tags = new Itemtags();
        Assert.True(tags.LoadAll(asset));
        Assert.Empty(tags.RowErrors);
        // The row without an id is dropped, not loaded with a default id.
        Assert.Equal([1, 3], tags.DataList.Select(d => d.id));
        var first = tags.DataList[0];
        Assert.Equal(Tricky, first.remarks);
        Assert.Equal(2, first.type);
        Assert.Equal(["10", "11"], first.tagsId!);
        Assert.Equal("padded", tags.DataList[1].remarks);
        Assert.Empty(tags.DataList[1].tagsId!);

        // Element 0 of the list is the header. The unnamed column and the one flagged 1 are gone,
        // while the one flagged 2 stays.
        var header = (System.Collections.IList)Utils.GetList(asset, "tags")![0]!;
        Assert.Equal(["id", "remarks", "type", "tagsId", "clientOnly"], header.Cast<string>());

        var keywords = new Itemkeywords();
        Assert.True(keywords.LoadAll(asset));
        Assert.Equal(["外挂", "代练"], keywords.DataList.Select(k => k.keyWords));
        Assert.DoesNotContain("\\u", text);
    }

    [Fact]
    public void SecondJsonLeavesOutTheOtherFlagAndStartsWithAMark()
    {
        // This directory does not exist yet, so the export has to create it.
        var sub = Path.Combine(_dir, "server");
        Assert.True(ExcelUtils.ExcelToJson2(_book, sub, name => name == "tags"));
        byte[] bytes = File.ReadAllBytes(Path.Combine(sub, "tags.json"));
        Assert.Equal(Encoding.UTF8.Preamble.ToArray(), bytes[..3]);
        // GetString keeps the byte order mark as the first character, so this also shows that
        // ToJsonTable accepts text beginning with one.
        var asset = Utils.ToJsonTable(Encoding.UTF8.GetString(bytes))!;
        var header = (System.Collections.IList)Utils.GetList(asset, "tags")![0]!;
        Assert.Equal(["id", "remarks", "serverNote", "type", "tagsId"], header.Cast<string>());
        Assert.False(asset.ContainsKey("keywords"));
    }

    [Fact]
    public void XmlWritesOneFilePerSheet()
    {
        // Three sheets give two files, because "short" has no data. The null filter lets both
        // other sheets through.
        var files = ExcelUtils.ExcelToXml(_book, Path.Combine(_dir, "out.xml"), null);
        Assert.Equal(2, files.Count);
        var tags = XDocument.Load(files.Single(f => f.EndsWith("_tags.xml")));
        Assert.Equal("1.0", tags.Declaration?.Version);
        var records = tags.Root!.Elements("RECORD").ToList();
        Assert.Equal("RECORDS", tags.Root.Name.LocalName);
        Assert.Equal(2, records.Count);
        // The newline has to survive as part of an attribute value, where XML readers turn a raw
        // one into a space. Line endings are normalised so that only its presence matters.
        Assert.Equal(Tricky, records[0].Attribute("remarks")!.Value.ReplaceLineEndings("\n"));
        // An empty cell still gets an attribute, with empty text.
        Assert.Equal("", records[1].Attribute("serverNote")!.Value);
        Assert.Equal(2, XDocument.Load(files.Single(f => f.EndsWith("_keywords.xml"))).Root!.Elements("RECORD").Count());
    }

    [Fact]
    public void ClassTextReadsEachCellWithItsGetter()
    {
        var file = Assert.Single(ExcelUtils.ExcelToCs1(_book, _dir, n => n == "tags", "Encore.Config", "Item", "", null, "Gen"));
        Assert.EndsWith("ItemtagsGen.cs", file);
        string text = File.ReadAllText(file);
        Assert.Contains("public sealed partial class Itemtags : ItemBase", text);
        Assert.Contains("public const string ASSET_NAME = \"tags\";", text);
        Assert.Contains("/// <summary>备注 说明 (cell 1)</summary>", text);
        // Cell numbers count only the exported columns: with serverNote left out, id, remarks,
        // type and tagsId are 0 to 3. They must match the layout ExcelToJson1 writes, or the class
        // would read the wrong cells.
        Assert.Contains("tagsId = Utils.GetStringArray(row, 3),", text);
        Assert.DoesNotContain("serverNote", text);
    }

    [Theory]
    [InlineData("a\"b", "a\\\"b")]
    [InlineData("a\\b", "a\\\\b")]
    [InlineData("a\r\n\tb", "a\\r\\n\\tb")]
    [InlineData("中文", "中文")]
    public void EscapeMatchesWhatTheReaderDecodes(string raw, string escaped)
    {
        Assert.Equal(escaped, ExcelUtils.Escape(raw));
        // Puts the escaped text into a one-cell JSON row and reads it back, so Escape cannot
        // produce a form the reader decodes differently.
        Assert.Equal(raw, Utils.GetString(Utils.ToJsonTable($"{{\"k\":[\"{escaped}\"]}}")!.Values.Cast<System.Collections.IList>().Single(), 0, null));
    }
}
