using System.IO.Compression;
using Encore.Engine;

namespace Encore.Client.assets.delivery;

public sealed partial class ZipHelper
{
    /// <summary>Unpacks every file of an archive at once; false (logged) when anything fails, an entry would leave the folder included.</summary>
    public static bool UnZip(string zipFilePath, string? unZipDir)
    {
        if (string.IsNullOrEmpty(zipFilePath)) throw new ArgumentException("压缩文件不能为空！", nameof(zipFilePath));
        if (!File.Exists(zipFilePath)) throw new FileNotFoundException("压缩文件不存在！", zipFilePath);
        if (string.IsNullOrEmpty(unZipDir)) unZipDir = Path.Combine(Path.GetDirectoryName(zipFilePath)!, Path.GetFileNameWithoutExtension(zipFilePath));
        if (!unZipDir.EndsWith('/')) unZipDir += "/";
        try
        {
            using var archive = ZipFile.OpenRead(zipFilePath);
            var targets = Targets(archive, unZipDir, keepPath: true);
            Directory.CreateDirectory(unZipDir);
            foreach (var (entry, target) in targets) Write(entry, target, 512);
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"unpacking {zipFilePath} failed: {e.Message}");
            return false;
        }
    }

    /// <summary>Where each file entry goes; throws <see cref="InvalidDataException"/> when one would leave <paramref name="root"/>.</summary>
    internal static List<(ZipArchiveEntry Entry, string Target)> Targets(ZipArchive archive, string root, bool keepPath, Func<ZipArchiveEntry, bool>? take = null)
    {
        var list = new List<(ZipArchiveEntry, string)>();
        foreach (var entry in archive.Entries)
        {
            if (entry.Name.Length == 0 || (take is not null && !take(entry))) continue;
            string name = keepPath ? entry.FullName : entry.Name;
            string target = Inside(root, name) ?? throw new InvalidDataException($"the entry '{entry.FullName}' would be written outside {root}");
            list.Add((entry, target));
        }
        return list;
    }

    internal static void Write(ZipArchiveEntry entry, string target, int bufferSize)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        using var input = entry.Open();
        using var output = new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize);
        input.CopyTo(output, bufferSize);
    }

    public static bool IsExistFileInZip(string zipPath, string filename)
    {
        using var archive = ZipFile.OpenRead(zipPath);
        return archive.GetEntry(filename) is not null;
    }

    /// <summary>
    /// Packs folders and files into a new archive; true only when every item was packed. A password cannot be
    /// honoured (the archive library writes no encryption), so asking for one fails the call rather than writing
    /// an archive that only looks protected.
    /// </summary>
    public static bool ZipManyFilesOrDictorys(IEnumerable<string> folderOrFileList, string zipedFile, int compressionLevel, string? password)
    {
        if (!string.IsNullOrEmpty(password))
        {
            Log.Error($"{zipedFile}: password-protected archives are not supported; nothing was packed");
            return false;
        }
        bool all = true;
        using (var archive = ZipFile.Open(zipedFile, ZipArchiveMode.Create))
            foreach (var item in folderOrFileList)
                all &= Directory.Exists(item) ? ZipFileDictory(item, archive, "", compressionLevel) : ZipFileWithStream(item, archive, compressionLevel);
        if (!all) File.Delete(zipedFile);
        return all;
    }

    /// <summary>One file as the entry "parent/name" ("name" alone when the parent folder is "bundles"); a missing file fails.</summary>
    public static bool ZipFileWithStream(string fileToZip, ZipArchive zipStream, int compressionLevel = 9)
    {
        if (!File.Exists(fileToZip))
        {
            Log.Error("指定要压缩的文件: " + fileToZip + " 不存在!");
            return false;
        }
        string parent = Path.GetFileName(Path.GetDirectoryName(Path.GetFullPath(fileToZip)))!;
        string name = parent == "bundles" ? Path.GetFileName(fileToZip) : parent + "/" + Path.GetFileName(fileToZip);
        zipStream.CreateEntryFromFile(fileToZip, name, Level(compressionLevel));
        return true;
    }

    /// <summary>A folder entry, then its files, then each sub-folder the same way, under <paramref name="parentFolderName"/>.</summary>
    public static bool ZipFileDictory(string folderToZip, ZipArchive s, string parentFolderName, int compressionLevel = 9)
    {
        if (!Directory.Exists(folderToZip))
        {
            Log.Error("目录:" + folderToZip + "没有找到!");
            return false;
        }
        string folder = parentFolderName + Path.GetFileName(Path.TrimEndingDirectorySeparator(folderToZip)) + "/";
        s.CreateEntry(folder);
        foreach (var file in Directory.GetFiles(folderToZip).Order(StringComparer.Ordinal))
            s.CreateEntryFromFile(file, folder + Path.GetFileName(file), Level(compressionLevel));
        bool all = true;
        foreach (var sub in Directory.GetDirectories(folderToZip).Order(StringComparer.Ordinal))
            all &= ZipFileDictory(sub, s, folder, compressionLevel);
        return all;
    }

    /// <summary>Every file below <paramref name="dirToZip"/> under its bare name, in one archive (".zip" added when missing).</summary>
    public static void ZipDir(string dirToZip, string zipedFileName, int compressionLevel)
    {
        if (Path.GetExtension(zipedFileName) != ".zip") zipedFileName += ".zip";
        var files = GetAllFies(dirToZip);
        using var archive = ZipFile.Open(zipedFileName, ZipArchiveMode.Create);
        foreach (var (path, time) in files)
            archive.CreateEntryFromFile(path, Path.GetFileName(path), Level(compressionLevel)).LastWriteTime = time;
    }

    /// <summary>Every file below <paramref name="dir"/> with its last-write time.</summary>
    public static Dictionary<string, DateTime> GetAllFies(string dir)
    {
        if (!Directory.Exists(dir)) throw new DirectoryNotFoundException("目录:" + dir + "没有找到!");
        return Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .ToDictionary(f => f, File.GetLastWriteTime);
    }

    /// <summary>Reads the lines of <paramref name="path"/> into <see cref="fileList"/>; a missing file leaves it as it was.</summary>
    public static void GetAllDirsOrFile(string path)
    {
        if (!File.Exists(path))
        {
            Console.WriteLine("没有找到要读取的文件");
            return;
        }
        s_jobs.Value!.FileList = File.ReadAllLines(path).ToList();
    }

    /// <summary>Every file in the sub-folders of the "bundles" folder beside the data folder.</summary>
    public static List<string> GetFiles()
    {
        string bundles = Path.Combine(Path.GetDirectoryName(Runtime.Current.Folders.Persistent.TrimEnd('/'))!, "bundles");
        if (!Directory.Exists(bundles)) return [];
        return Directory.GetDirectories(bundles).Order(StringComparer.Ordinal)
            .SelectMany(d => Directory.GetFiles(d, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)).ToList();
    }

    /// <summary>Writes the names of the sub-folders and files of <paramref name="dir"/>, one a line, to <see cref="listPath"/>.</summary>
    public static void SaveAllDirsOrFile(string dir) =>
        File.WriteAllLines(listPath, Directory.GetDirectories(dir).Concat(Directory.GetFiles(dir)).Select(Path.GetFileName).Order(StringComparer.Ordinal)!);

    /// <summary>Packs the first-run set named by <see cref="configPath"/>, the manifest and the login video of <see cref="rootPath"/> into "bundles.zip".</summary>
    public static bool ZipAssets(string zipedFile = "bundles.zip")
    {
        GetAllDirsOrFile(configPath);
        var items = new List<string>();
        foreach (var line in fileList)
        {
            var parts = line.Trim().Replace("\r\n", "").Split(':');
            if (parts.Length == 2) items.Add(rootPath + parts[1].Trim() + ".asset");
        }
        items.Add(rootPath + Engine.Assets.BundleManifest.FileName);
        items.Add(rootPath + "login.mp4");
        return ZipManyFilesOrDictorys(items, zipedFile, 9, null);
    }
}
