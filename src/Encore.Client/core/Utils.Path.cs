namespace Encore;

public static partial class Utils
{
    /// <summary>Path joining, local paths as URLs, and removal of empty folder trees.</summary>
    public static class Path
    {
        public static string CombinePath(string path1, string path2) => global::System.IO.Path.Combine(path1, path2);

        public static string CombinePath(string path1, string path2, string path3) => global::System.IO.Path.Combine(path1, path2, path3);

        public static string CombinePath(string path1, string path2, string path3, string path4) =>
            global::System.IO.Path.Combine(path1, path2, path3, path4);

        public static string CombinePath(params string[] paths) => global::System.IO.Path.Combine(paths);

        /// <summary>The joined path as a URL: unchanged when it already holds "://", else with "file:///" in front.</summary>
        public static string GetRemotePath(params string[] paths)
        {
            var path = global::System.IO.Path.Combine(paths);
            if (path.Contains("://", StringComparison.Ordinal)) return path;
            return ("file:///" + path).Replace("file:////", "file:///", StringComparison.Ordinal);
        }

        /// <summary>Deletes the folder when, after its empty sub-folders are removed, nothing is left in it.</summary>
        public static bool RemoveEmptyDirectory(string directoryName)
        {
            try
            {
                if (!Directory.Exists(directoryName)) return false;
                foreach (var sub in Directory.GetDirectories(directoryName)) RemoveEmptyDirectory(sub);
                if (Directory.GetDirectories(directoryName).Length > 0) return false;
                if (Directory.GetFiles(directoryName).Length > 0) return false;
                Directory.Delete(directoryName);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }
    }
}
