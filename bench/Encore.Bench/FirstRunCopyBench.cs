using System.Diagnostics;
using System.Globalization;
using Encore.Client.assets.delivery;
using Encore.Client.content;
using Encore.Engine.Nodes;
using Encore.Testing;

namespace Encore.Bench;

/// <summary>
/// The launcher's first-run copy of a packaged set into an empty data folder, frames paced at 60 a second as the
/// window's are, beside a plain copy of the same files one after another (what the disk allows), in one run; then the
/// copy over a folder that already holds every bundle right (a first start cut off before its end).
/// <c>dotnet run -c Release --project bench/Encore.Bench -- --first-run-copy [PACKAGED_FOLDER]</c>; without a folder the
/// game's content is packed first.
/// </summary>
internal static class FirstRunCopyBench
{
    public const string Argument = "--first-run-copy";

    private const int Runs = 3;

    public static int Run(string? packaged)
    {
        string root = Directory.CreateTempSubdirectory("encore-first-copy-bench-").FullName;
        try
        {
            if (packaged is null)
            {
                string full = Path.Combine(root, "full");
                Encore.Content.Packer.ContentPacker.Pack(full);
                packaged = Path.Combine(root, "packaged");
                Encore.Content.Packer.ContentPacker.WritePackaged(full, Path.Combine(packaged, "bundles"));
            }
            string bundles = Path.Combine(packaged, "bundles");
            var files = Directory.GetFiles(bundles, "*.asset", SearchOption.AllDirectories);
            long bytes = files.Sum(f => new FileInfo(f).Length);
            // Read once, so every run finds the files in the page cache alike.
            foreach (var f in files) File.ReadAllBytes(f);
            Console.WriteLine($"{files.Length} bundles, {bytes / 1e6:F1} MB");

            var plain = new List<double>();
            var launcher = new List<double>();
            var copying = new List<double>();
            var again = new List<double>();
            for (int run = 0; run < Runs; run++)
            {
                string target = Path.Combine(root, "plain" + run);
                var watch = Stopwatch.StartNew();
                foreach (var f in files)
                {
                    string to = Path.Combine(target, Path.GetRelativePath(bundles, f));
                    Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                    File.Copy(f, to);
                }
                plain.Add(watch.Elapsed.TotalMilliseconds);

                string data = Path.Combine(root, "data" + run);
                var (whole, copy) = Launch(packaged, data);
                launcher.Add(whole);
                copying.Add(copy);
                // The flag goes, the bundles stay: the copy runs again over a folder that holds them all.
                File.Delete(Path.Combine(data, "Config.bin"));
                again.Add(Launch(packaged, data).Copy);
            }
            Console.WriteLine($"plain copy:              {Figures(plain)}");
            Console.WriteLine($"launcher open to copied: {Figures(launcher)}");
            Console.WriteLine($"the copy itself:         {Figures(copying)}  ratio to the plain copy {copying.Average() / plain.Average():F2}");
            Console.WriteLine($"the copy, folder filled: {Figures(again)}");
            return 0;
        }
        finally { Directory.Delete(root, true); }
    }

    private static string Figures(List<double> ms) =>
        string.Join(" ", ms.Select(m => m.ToString("F0", CultureInfo.InvariantCulture))) + $" ms (mean {ms.Average():F0})";

    /// <summary>Milliseconds from the launcher's opening to the end of its copy, and of the copy itself (its first line to its last).</summary>
    private static (double Whole, double Copy) Launch(string packaged, string data)
    {
        using var t = new TestRuntime(data, editor: false, packagedDir: packaged);
        t.Runtime.MakeCurrent();
        PackedLauncherScene.Register(t.Runtime);
        t.Runtime.Scenes.Register(Game.StartScene, _ => Node.Create("StartMarker"));
        // Nothing answers there: the copy is what is measured, the reachability gate after it fails.
        AssetPath.ResUrl = "http://127.0.0.1:9/";
        var frame = TimeSpan.FromSeconds(1.0 / 60);
        var watch = Stopwatch.StartNew();
        t.Runtime.Scenes.LoadScene(Game.LauncherScene);
        while (!t.Log.Any(static e => e.Message == "res copy complate"))
        {
            var start = watch.Elapsed;
            t.Step();
            if (watch.Elapsed.TotalSeconds > 120) throw new TimeoutException("the copy did not end");
            var left = frame - (watch.Elapsed - start);
            if (left > TimeSpan.Zero) Thread.Sleep(left);
        }
        double ms = watch.Elapsed.TotalMilliseconds;
        var began = t.Log.FirstOrDefault(static e => e.Message.StartsWith("copying ", StringComparison.Ordinal));
        var ended = t.Log.First(static e => e.Message == "res copy complate");
        DownloadQueue.Current.Dispose();
        return (ms, began.Message is null ? double.NaN : (ended.Time - began.Time).TotalMilliseconds);
    }
}
