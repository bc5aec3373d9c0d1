using Encore.LocalServer;
using Message;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>
/// The server's judging of a story stage's star targets, one by one, over a small table of two stages: A asks grade A,
/// a combo of 30 and a perfect share of 50% (pass: accuracy 60%); B asks accuracy 90%, grade S and a combo of 80
/// (pass: grade C). Each star target's reward is one item, 100 + its place, for a girl.
/// </summary>
public sealed class StoryStarJudgingTests
{
    private const int Notes = 100;

    private static readonly ServerStory Story = new(new Dictionary<string, string>
    {
        ["storyChapter"] = """{"storyChapter":[["id","type","needLevel","starNumber"],[1,1,1,[3]]]}""",
        ["storyCopy"] = """
            {"storyCopy":[["id","chapterId","vit","passTarget","starTarget","artistGetExp","passReward1","passReward2","star1Reward1","star2Reward1","star3Reward1","star1Reward2","star2Reward2","star3Reward2","musicId","difficultyType"],
            [1,1,5,"[3-0-60]",["1-0-4","2-0-30","4-0-50"],0,[],[],[],[],[],[100,1],[101,1],[102,1],23,1],
            [2,1,5,"[1-0-2]",["3-0-90","1-0-5","2-0-80"],0,[],[],[],[],[],[100,1],[101,1],[102,1],23,1]]}
            """,
    });

    private static (S2CStoryDanceResult Result, List<SimpleItem> Granted) Run(ServerStoryState state, int stage, int perfect, int good, int miss, int longestRun)
    {
        var dance = new ServerStoryDance { ChapterId = 1, CopyId = stage, ArtistIds = [1], Notes = Notes, LongestRun = longestRun };
        dance.ByGrade[ServerStory.Perfect] = perfect;
        dance.ByGrade[ServerStory.Good] = good;
        dance.ByGrade[ServerStory.Miss] = miss;
        return Story.Judge(state, dance, PlayerSex.Girl);
    }

    private static bool[] Marks(StoryCopy copy) => [.. Enumerable.Range(0, 3).Select(i => ServerStory.StarTime(copy, i) > 0)];

    [Theory]
    // stage, perfect, good, miss, longest run: the targets met
    [InlineData(1, 40, 50, 10, 20, true, false, false)]    // accuracy 90 (grade A); combo 20; perfect share 40
    [InlineData(1, 60, 10, 30, 35, false, true, true)]     // accuracy 70 (grade B); combo 35; perfect share 60
    [InlineData(1, 20, 30, 50, 40, false, false, false)]   // accuracy 50 misses the pass: a combo of 40 earns nothing
    [InlineData(2, 0, 92, 8, 80, true, false, true)]       // accuracy 92 (grade A, not S); combo 80
    [InlineData(2, 96, 0, 4, 50, true, true, false)]       // accuracy 96 (grade S); combo 50
    [InlineData(2, 100, 0, 0, 100, true, true, true)]      // a clean run: every target
    public void EachTargetMetEarnsItsOwnStarRewardAndMark(int stage, int perfect, int good, int miss, int run, bool first, bool second, bool third)
    {
        bool[] met = [first, second, third];
        var (result, granted) = Run(new ServerStoryState(), stage, perfect, good, miss, run);
        Assert.Equal(met, Marks(result.Copy));
        Assert.Equal(met.Count(m => m), result.Copy.StarCount);
        int[] rewards = [.. Enumerable.Range(0, 3).Where(i => met[i]).Select(i => 100 + i)];
        Assert.Equal(rewards, result.ExtraItems.Select(i => i.ItemConfigId));
        Assert.Equal(rewards, granted.Select(i => i.ItemConfigId));
    }

    [Fact]
    public void StarsOfLaterRunsAddUpAndAStarIsRewardedOnce()
    {
        var state = new ServerStoryState();
        var (one, _) = Run(state, 1, 60, 10, 30, 35);      // the combo and the perfect share
        Assert.Equal([101, 102], one.ExtraItems.Select(i => i.ItemConfigId));
        var (two, _) = Run(state, 1, 40, 50, 10, 20);      // the grade alone
        Assert.Equal([100], two.ExtraItems.Select(i => i.ItemConfigId));
        Assert.Equal([true, true, true], Marks(two.Copy));
        Assert.Equal(3, two.Copy.StarCount);
        Assert.Equal(one.Copy.ThreeStarRewardTime, two.Copy.ThreeStarRewardTime);
        var (three, _) = Run(state, 1, 100, 0, 0, 100);    // everything again: nothing new
        Assert.Empty(three.ExtraItems);
        Assert.Equal(3, state.Copies[1].StarCount);
    }
}
