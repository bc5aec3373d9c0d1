using System.IO.Compression;
using Encore.Engine;

namespace Encore.Client.assets.delivery;

public sealed partial class ZipHelper
{
    /// <summary>
    /// One queued unpacking job, run on a worker task. Its outcome is ERROR when the archive is missing or
    /// unreadable, holds no file, holds an entry that would leave the folder (nothing is written then), or a
    /// file cannot be written; the worker never leaves the job unfinished.
    /// </summary>
    public sealed class Unzip
    {
        private volatile bool _isStart, _isDone;
        private volatile int _outcome;
        private float _progress;

        public Unzip() { }

        public Unzip(string url, string savePath)
        {
            zipFilePath = url;
            unzipPath = savePath;
        }

        public object? Target { get; set; }
        public string zipFilePath { get; set; } = "";
        public string unzipPath { get; set; } = "";
        public bool IsStart => _isStart;
        public float Progress => Volatile.Read(ref _progress);
        public bool IsDone => _isDone;
        public UnzipEvent Outcome => (UnzipEvent)_outcome;
        public Dictionary<string, ProcessItem> ProcessItems { get; } = new();
        public bool IsKeepPath { get; set; } = true;
        public Action<UnzipEvent>? DownLoadEvent { get; set; }
        public Action<object?, float>? ProgressAction { get; set; }
        public string key { get; } = Guid.NewGuid().ToString();

        /// <summary>Counts the archive's files, registers the counter under <see cref="key"/> and unpacks them all.</summary>
        public void UnpackAll(string zipFilePath, string unzipPath)
        {
            int total = 0;
            try
            {
                using var archive = ZipFile.OpenRead(zipFilePath);
                total = archive.Entries.Count(e => e.Name.Length > 0);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Error($"cannot open {zipFilePath}: {e.Message}");
            }
            lock (ProcessItems) ProcessItems[key] = new ProcessItem(total);
            UnpackFiles(zipFilePath, unzipPath, "*", key);
        }

        /// <summary>
        /// Unpacks on a worker task: "*" takes every file, a name without extension the files whose names begin with
        /// it, a name with extension only that one file.
        /// </summary>
        public void UnpackFiles(string zipFilePath, string unzipPath, string directName, string processKey)
        {
            if (!unzipPath.EndsWith(Path.DirectorySeparatorChar)) unzipPath += Path.DirectorySeparatorChar;
            _isStart = true;
            var log = Runtime.Current.Log;
            _ = Task.Run(() =>
            {
                var outcome = UnzipEvent.ERROR;
                try
                {
                    Directory.CreateDirectory(unzipPath);
                    using var archive = ZipFile.OpenRead(zipFilePath);
                    bool exact = Path.HasExtension(directName);
                    var targets = Targets(archive, unzipPath, IsKeepPath, e => directName == "*" || (exact ? e.FullName == directName : e.FullName.StartsWith(directName, StringComparison.Ordinal)));
                    if (exact && targets.Count > 1) targets = targets.Take(1).ToList();
                    if (targets.Count == 0) throw new InvalidDataException($"{zipFilePath} holds no file to unpack");
                    foreach (var (entry, target) in targets)
                    {
                        Write(entry, target, 2048);
                        AddOneAndReport(processKey, entry.FullName, targets.Count);
                    }
                    outcome = UnzipEvent.SUCCESS;
                }
                catch (Exception e)
                {
                    log.Error($"unpacking {zipFilePath} failed: {e.Message}");
                }
                finally
                {
                    lock (ProcessItems) ProcessItems.Remove(processKey);
                    _outcome = (int)outcome;
                    _isStart = false;
                    _isDone = true;
                }
            });
        }

        private void AddOneAndReport(string processKey, string file, int count)
        {
            double done, total;
            lock (ProcessItems)
            {
                if (!ProcessItems.TryGetValue(processKey, out var item)) ProcessItems[processKey] = item = new ProcessItem(count);
                item.HadHandleCount++;
                item.HandledFiles.Add(file);
                done = item.HadHandleCount;
                total = item.NeedHandleCount > 0 ? item.NeedHandleCount : count;
            }
            Volatile.Write(ref _progress, (float)Math.Round(done / total, 2));
        }
    }
}
