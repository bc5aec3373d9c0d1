using Encore.LocalServer;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>The play the standalone server runs through a world of its own before it listens.</summary>
public sealed class ServerWarmUpTests
{
    [Fact]
    public void ThePlayGoesThroughToItsEndAndLeavesNoFileBehind()
    {
        var lines = new List<string>();
        ServerWarmUp.Run(new ServerWorld(), lines.Add);
        // A line is said only when the play stopped early (a refusal on its way, no temporary folder).
        Assert.Empty(lines);
        Assert.Empty(Directory.GetFiles(Path.GetTempPath(), $"encore-warm-up-{Environment.ProcessId}-*"));
    }
}
