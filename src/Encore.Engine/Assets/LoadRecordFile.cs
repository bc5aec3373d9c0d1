using System.Globalization;
using System.Text;

namespace Encore.Engine.Assets;

/// <summary>
/// "AssetLoadRecord.txt", the bundles fetched before the first play: one line "N:dir/name" per bundle
/// (N counting from 1), then a size line without a colon, "全部文件大小--" and the total in whole
/// megabytes (at least two digits) and "m". Lines end in CR LF.
/// </summary>
public static class LoadRecordFile
{
    public const string FileName = "AssetLoadRecord.txt";

    public static string Write(IEnumerable<ManifestEntry> firstRun)
    {
        var b = new StringBuilder();
        long total = 0;
        int n = 0;
        foreach (var e in firstRun)
        {
            b.Append((++n).ToString(CultureInfo.InvariantCulture)).Append(':').Append(e.FullName).Append("\r\n");
            total += e.FileSize;
        }
        b.Append("全部文件大小--").Append((total / 1_000_000f).ToString("00", CultureInfo.InvariantCulture)).Append("m\r\n");
        return b.ToString();
    }
}
