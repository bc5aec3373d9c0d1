/*
 * Command line for the sheet export: checks its arguments, runs the one export the mode names over
 * all sheets, and reports by exit code. 0 is success, 1 a missing or unreadable workbook or a
 * failed write, and 2 wrong usage.
 */
using Encore;

// Development tool: dotnet run --project tools/Encore.SheetExport -- <json|json2|xml|cs> <workbook.xlsx> <output folder>
if (args.Length < 3)
{
    Console.Error.WriteLine("usage: Encore.SheetExport <json|json2|xml|cs> <workbook.xlsx> <output folder>");
    return 2;
}
string mode = args[0], workbook = args[1], output = args[2];
if (!File.Exists(workbook))
{
    Console.Error.WriteLine($"no workbook at {workbook}");
    return 1;
}
try
{
    switch (mode)
    {
        case "json": await ExcelUtils.ExcelToJson1(workbook, output, null); break;
        case "json2": ExcelUtils.ExcelToJson2(workbook, output, null); break;
        // ExcelToXml takes a file path, not a folder; its bare name becomes the prefix of each
        // sheet's file.
        case "xml": ExcelUtils.ExcelToXml(workbook, Path.Combine(output, Path.GetFileNameWithoutExtension(workbook) + ".xml"), null); break;
        case "cs": ExcelUtils.ExcelToCs1(workbook, output, null, "Encore.Config", "Item", "", null, ""); break;
        default:
            Console.Error.WriteLine($"unknown mode {mode}");
            return 2;
    }
}
catch (Exception e) when (e is IOException or InvalidDataException or DocumentFormat.OpenXml.Packaging.OpenXmlPackageException)
{
    Console.Error.WriteLine($"{workbook}: {e.Message}");
    return 1;
}
return 0;
