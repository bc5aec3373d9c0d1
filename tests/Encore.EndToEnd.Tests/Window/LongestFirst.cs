using Xunit.v3;

[assembly: TestCollectionOrderer(typeof(Encore.EndToEnd.Tests.Window.LongestFirst))]

namespace Encore.EndToEnd.Tests.Window;

/// <summary>
/// Starts the classes that take longest (the window scenes, each a process drawing in software) before the rest, in
/// the default's shuffled order otherwise, so the run does not end waiting on one of them that started late.
/// </summary>
public sealed class LongestFirst : ITestCollectionOrderer
{
    private static readonly string[] Longest =
    [
        nameof(WindowScenesTests), nameof(DeviceMemoryWindowTests), nameof(GuideWindowTests), nameof(ShopPiecesWindowTests),
        nameof(Rooms.ScreenRoundTripTests), nameof(LoginRoadWindowTests), nameof(ProfileWindowTests), nameof(AppWindowTests), nameof(DollsWindowTests),
    ];

    // A class's own collection is named "Test collection for Namespace.Class (id: ...)".
    private static int Rank(string name)
    {
        for (int i = 0; i < Longest.Length; i++)
            if (name.Contains("." + Longest[i] + " (", StringComparison.Ordinal) || name.EndsWith("." + Longest[i], StringComparison.Ordinal)) return i;
        return Longest.Length;
    }

    public IReadOnlyCollection<TTestCollection> OrderTestCollections<TTestCollection>(IReadOnlyCollection<TTestCollection> testCollections)
        where TTestCollection : notnull, Xunit.Sdk.ITestCollection =>
        DefaultTestCollectionOrderer.Instance.OrderTestCollections(testCollections).OrderBy(c => Rank(c.TestCollectionDisplayName)).ToList();
}
