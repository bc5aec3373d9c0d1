namespace Encore.Messages.Tests.Fixtures;

public static class Problems
{
    /// <summary>Fails listing every problem in full, one a line (a collection assert would cut them short).</summary>
    public static void None(IReadOnlyCollection<string> problems) =>
        Assert.True(problems.Count == 0, $"{problems.Count} problem(s):\n" + string.Join('\n', problems.Take(50)));
}
