using Encore.LocalServer;
using Message;

namespace Encore.EndToEnd.Tests.LocalServer;

public sealed class PlayerLevelTests
{
    // Row N: the experience a player at level N − 1 gathers to reach N.
    private static readonly Dictionary<int, int> Levels = new() { [1] = 0, [2] = 100, [3] = 300, [4] = 600 };

    [Theory]
    [InlineData(1, 0, 50, 1, 50, false)]
    [InlineData(1, 90, 10, 2, 0, true)]
    [InlineData(1, 90, 350, 3, 40, true)]       // two levels at once, the rest carried over
    [InlineData(4, 0, 5000, 4, 5000, false)]    // the last level: experience gathers, the level stays
    [InlineData(2, 20, -30, 2, 20, false)]      // nothing is taken away
    public void ExperienceRaisesTheLevelAsFarAsItReaches(int level, int exp, int added, int levelAfter, int expAfter, bool rose)
    {
        var world = new ServerWorld { LevelExperience = Levels };
        var player = new ServerPlayer { PlayerId = 1, Name = "p", Attr = new PlayerAttr { Level = level, Exp = exp } };

        var (attr, levelRose) = world.AddExperience(player, added);

        Assert.Equal((levelAfter, expAfter, rose), (attr.Level, attr.Exp, levelRose));
        Assert.Equal((levelAfter, expAfter), (player.Attr.Level, player.Attr.Exp));
    }

    [Fact]
    public void TheGamesTableNeedsMoreForEveryLevel()
    {
        var rows = new ServerWorld().LevelExperience.OrderBy(r => r.Key).Skip(1).Select(r => r.Value).ToList();
        Assert.True(rows.Count >= 30, $"{rows.Count} levels");
        Assert.Equal(rows.Order(), rows);
        Assert.All(rows, need => Assert.True(need > 0));
    }
}
