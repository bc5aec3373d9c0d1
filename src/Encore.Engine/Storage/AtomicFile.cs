namespace Encore.Engine.Storage;

/// <summary>Writes a whole file so that a crash leaves either the old content or the new, never a torn file.</summary>
public static class AtomicFile
{
    /// <param name="beforeReplace">Called with the temporary file's path just before it replaces the old file (tests simulate a crash here).</param>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, Action<string>? beforeReplace = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = path + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        beforeReplace?.Invoke(temp);
        File.Move(temp, path, overwrite: true);
    }
}
