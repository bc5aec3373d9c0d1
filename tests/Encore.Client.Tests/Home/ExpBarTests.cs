namespace Encore.Client.Tests.Home;

/// <summary>The experience bar's travel: measured against the next level's row, kept on the track, and full where
/// there is nothing left to measure against (the top level, a short or empty table).</summary>
public sealed class ExpBarTests
{
    private static readonly (int Id, int Exp)[] Levels = [(1, 0), (2, 100), (3, 300), (4, 600)];

    [Theory]
    [InlineData(1, 0, 0f)]
    [InlineData(1, 50, 103f)]
    [InlineData(2, 150, 103f)]
    [InlineData(2, 900, 206f)]
    [InlineData(2, -5, 0f)]
    [InlineData(4, 10, 206f)]
    [InlineData(9, 10, 206f)]
    public void TheBarMovesWithinItsTrack(int level, int exp, float x) =>
        Assert.Equal(x, UIHomePanel.ExpBarX(exp, level, Levels), 3);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void AShortTableNeverDividesByZero(int rows) =>
        Assert.Equal(UIHomePanel.ExpTravel, UIHomePanel.ExpBarX(40, 1, [.. new (int, int)[] { (1, 0), (2, 0) }.Take(rows)]));
}
