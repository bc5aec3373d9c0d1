using System.Text.RegularExpressions;
using Encore.Testing;

namespace Encore.Engine.Tests;

/// <summary>The engine's folders depend one way: a folder uses only its own layer and the layers below it.</summary>
public sealed partial class EngineLayoutTests
{
    // Lowest first. The core (the engine's own root files, nodes, the loop, scenes and the backend seam) is one layer.
    private static readonly string[][] Layers =
    [
        ["Storage"],
        ["", "Nodes", "Loop", "Scenes", "Hosting", "Headless"],
        ["Assets"],
        ["Rendering"],
        ["Animation", "Audio", "Particles", "Physics"],
        ["Ui"],
        ["Tweening"],
    ];

    // The subsystems of one layer know nothing of each other either.
    private static readonly HashSet<string> Independent = ["Animation", "Audio", "Particles", "Physics"];

    [Fact]
    public void FoldersDependOnlyOnLowerLayers()
    {
        var engine = Path.Combine(AppProcess.RepositoryRoot(), "src", "Encore.Engine");
        var layerOf = new Dictionary<string, int>();
        for (int i = 0; i < Layers.Length; i++)
            foreach (var folder in Layers[i]) layerOf[folder] = i;

        var wrong = new List<string>();
        foreach (var file in Directory.EnumerateFiles(engine, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(engine, file);
            if (relative.StartsWith("bin", StringComparison.Ordinal) || relative.StartsWith("obj", StringComparison.Ordinal)) continue;
            var parts = relative.Split(Path.DirectorySeparatorChar);
            string own = parts.Length == 1 ? "" : parts[0];
            Assert.True(layerOf.ContainsKey(own), $"the folder {own} has no layer here; give it one");
            foreach (var line in File.ReadLines(file))
            {
                if (line.TrimStart().StartsWith("//", StringComparison.Ordinal)) continue;
                foreach (Match m in FolderReference().Matches(line))
                {
                    var used = m.Groups[1].Value;
                    if (layerOf.TryGetValue(used, out int layer) && (layer > layerOf[own] || used != own && Independent.Contains(used) && Independent.Contains(own)))
                        wrong.Add($"{relative} uses {used}");
                }
            }
        }
        Assert.Empty(wrong.Distinct());
    }

    // "using Encore.Engine.Ui;", "Encore.Engine.Rendering.Color", "Engine.Storage.AtomicFile", "Rendering.Color(".
    [GeneratedRegex(@"(?<![\w.])(?:Encore\.)?(?:Engine\.)?(Storage|Nodes|Loop|Scenes|Hosting|Headless|Assets|Rendering|Animation|Audio|Particles|Physics|Ui|Tweening)\b(?=\.[A-Z]|;)")]
    private static partial Regex FolderReference();
}
