/*
 * Checks lobby calculations by calling them directly, without a scene, a runtime or a network. The
 * level, seat, mode and grid rules are static methods compared with worked values. The sky is a
 * component on a bare node, advanced by hand with a chosen time.
 */
using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;

namespace Encore.Client.Tests.Rooms;

/// <summary>The lobby's rules that need no screen: the experience marker, the seat and mode readings, the drifting sky.</summary>
public sealed class LobbyRulesTests
{
    /// <summary>
    /// Deliberately out of order, with a gap in the form of level 4, whose experience is 0 and
    /// which the search passes over.
    /// </summary>
    private static readonly (int Id, int Exp)[] Levels = [(3, 300), (1, 100), (2, 200), (4, 0), (5, 500)];

    /// <summary>
    /// The marker runs to 206 at full experience: 50 of row 2's 200 gives 51.5, and 999 of 200 is
    /// capped at 206. Level 3 skips row 4 and measures 250 of 500. Levels 5 and 9 have no row above
    /// them and fall back to row 3.
    /// </summary>
    [Theory]
    [InlineData(1, 50, 2, 51.5f)]
    [InlineData(2, 150, 3, 103f)]
    [InlineData(3, 250, 5, 103f)]
    [InlineData(5, 150, 3, 103f)]
    [InlineData(9, 150, 3, 103f)]
    [InlineData(1, 999, 2, 206f)]
    public void TheMarkerMeasuresAgainstTheFirstRowAboveTheLevelOrPastTheTopTheThirdRow(int level, int exp, int row, float x)
    {
        Assert.Equal(row, UILobbyPanel.SearchLevelData(Levels, level)!.Value.Id);
        Assert.Equal(x, UILobbyPanel.ExpMarkerX(exp, level, Levels), 3);
    }

    /// <summary>
    /// One 0 is enough to keep a room open; -1 counts as occupied just like 1 or 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, -1, 0, 0, 0, 0, 0 }, false)]
    [InlineData(new[] { 1, 2, 1, 2, 0, 1, 1, 1 }, false)]
    [InlineData(new[] { 1, 2, 1, 2, -1, 1, 1, 1 }, true)]
    [InlineData(new[] { -1, -1, -1, -1, -1, -1, -1, -1 }, true)]
    public void ARoomIsFullWhenAllEightSeatsAreTakenOrLocked(int[] seats, bool full) =>
        Assert.Equal(full, LobbyRoomItem.GetLockRoom(seats));

    [Theory]
    [InlineData(1, "泡泡模式")]
    [InlineData(2, "节奏模式")]
    [InlineData(0, "")]
    [InlineData(3, "")]
    public void TheModeNameFollowsTheMode(int mode, string name) => Assert.Equal(name, LobbyRoomItem.GetModeName(mode));

    [Fact]
    public void TheCloudsDriftWithTimeAndTheClockStartsOverPastItsLimit()
    {
        var sky = new Node("Sky").AddComponent<_LobbyRoomSkyCloudMove>();
        sky._Mat = new Material();

        sky.Advance(40);
        // 40 time units shift the texture by 0.025 each in x and -0.01 each in y.
        Assert.Equal(new Vector2(1f, -0.4f), sky._Mat.MainTextureOffset, new Vector2Comparer(1e-5f));
        sky.Advance(_LobbyRoomSkyCloudMove.TimeLimit);
        Assert.Equal(0f, sky._Time);
        // The offset still uses the time reached before the clock went back to 0, and such large
        // values get a tolerance of 1.
        Assert.Equal(new Vector2(2501f, -1000.4f), sky._Mat.MainTextureOffset, new Vector2Comparer(1f));
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values equal within a tolerance can have different bits, so a constant is the one hash
        /// that cannot contradict Equals.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void TheGridPutsSixRoomsOnAPageInThreeColumnsAndTwoRows()
    {
        Assert.Equal(new Vector2(-295, 155), UILobbyPanel.SlotPosition(0));
        Assert.Equal(new Vector2(295, -175), UILobbyPanel.SlotPosition(5));
        // Slot 17 is the last cell of the third page: the same place as slot 5, moved right by two
        // page widths of 916.
        Assert.Equal(new Vector2(916 * 2 + 295, -175), UILobbyPanel.SlotPosition(17));
        Assert.Equal([0, 1, 1, 2], new[] { 0, 1, 6, 7 }.Select(UILobbyPanel.PagesFor));
    }
}
