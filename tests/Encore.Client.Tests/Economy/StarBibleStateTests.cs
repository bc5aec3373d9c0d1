/*
 * Tests Book's static state without any screen or tables: server answers and pushes go in through
 * its handlers, and the tracks, task list, red-dot lists and raised events are read back. Most
 * tests start from Open, which loads one fixed book, and then call a single handler. Track and
 * Tasks turn the lists into short level:state or id:state texts, so a whole list is compared at
 * once. States run from 1, not yet claimable, through 2, claimable, to 3, claimed.
 */
using Encore.Config;
using Encore.Testing;
using Google.Protobuf;
using Message;
using Book = protocol.ProtoclStarBible.SendCallback;
using Login = protocol.ProtoclLogin.ClientCallBack.SendCallback;

namespace Encore.Client.Tests.Economy;

/// <summary>The star bible's client state: its answers and pushes, the level rule after a credit gain, the red dots and the task target.</summary>
public sealed class StarBibleStateTests : IDisposable
{
    private readonly TestRuntime _t = new();
    private readonly List<MessageID> _events = new();
    private int _redEvents;

    public StarBibleStateTests()
    {
        _t.Runtime.MakeCurrent();
        // Recording starts here, so the event raised by Open is the first entry, and tests look
        // either at the whole list or at its last entry.
        Book.OnBattleEvent += (id, _) => _events.Add(id);
        Book.RefreshRedNoticeEvent += () => _redEvents++;
    }

    public void Dispose() => _t.Dispose();

    private static BookBaseInfo E(int level, int state) => new() { BookLevel = level, State = state };

    /// <summary>
    /// Entries are sorted by level, so the order in which a handler added them does not matter
    /// here; Tasks below keeps the list's own order.
    /// </summary>
    private static string Track(List<BookBaseInfo> track) => string.Join(" ", track.OrderBy(e => e.BookLevel).Select(e => $"{e.BookLevel}:{e.State}"));

    private static string Tasks() => string.Join(" ", Book.m_StarBibleTaskList.Select(t => $"{t.BookTaskId}:{t.State}"));

    /// <summary>Level 3, special track as given, normal 1-3 reached (1 claimed), special 2 claimable, tasks 7 (doing), 8 and 9 (claimable).</summary>
    private static void Open(int isGreat = 1, int level = 3)
    {
        var info = new S2CGetBookInfos { BookCredits = 40, BookLevel = level, IsGreat = isGreat };
        // The special track is sent first, so the tracks must be told apart by BookType and not by
        // position.
        info.BookInfos.Add(new BookInfo { BookType = 2, BookBaseInfos = { E(2, 2), E(5, 1) } });
        info.BookInfos.Add(new BookInfo { BookType = 1, BookBaseInfos = { E(1, 3), E(2, 2), E(3, 1), E(6, 1) } });
        info.BookCreditInfos.Add(new BookTaskInfo { BookTaskId = 7, State = 1 });
        info.BookCreditInfos.Add(new BookTaskInfo { BookTaskId = 8, State = 2 });
        info.BookCreditInfos.Add(new BookTaskInfo { BookTaskId = 9, State = 2 });
        Book.S2C_GetBookInfos(info);
    }

    [Fact]
    public void TheBookAnswerReplacesTracksAndTasksWithoutTouchingTheRedDots()
    {
        Open();
        Assert.Equal(("1:3 2:2 3:1 6:1", "2:2 5:1", "7:1 8:2 9:2"), (Track(Book.m_NormalLevelList), Track(Book.m_SpecialLevelList), Tasks()));
        Assert.Equal((40, 3, 1), (Book.BookCredits, Book.StarBibleLevel, Book.OpenSpecial));
        Assert.Equal([MessageID.S2CGetBookInfos], _events);
        // Claimable entries exist at this point, yet the list is empty: the dots are worked out in
        // a separate refresh that this answer does not run.
        Assert.Empty(Book.m_RedList);

        // A later answer without a special track leaves it empty.
        Book.S2C_GetBookInfos(new S2CGetBookInfos { BookLevel = 1, IsGreat = 1, BookInfos = { new BookInfo { BookType = 1, BookBaseInfos = { E(1, 2) } } } });
        Assert.Equal(("1:2", ""), (Track(Book.m_NormalLevelList), Track(Book.m_SpecialLevelList)));
    }

    /// <summary>
    /// Going from 3 to 5 turns normal level 3 from 1 to 2 and adds 4 and 5, while claimed level 1
    /// and unreached level 6 keep their state. The special track gains 3 and 4 but not 1, so the
    /// work starts at the old level and not at the bottom.
    /// </summary>
    public static TheoryData<string, int, int, string, string> Gains => new()
    {
        // what, old level, new level, normal after, special after
        { "a rise arms reached entries and adds the missing levels", 3, 5, "1:3 2:2 3:2 4:2 5:2 6:1", "2:2 3:2 4:2 5:2" },
        { "the same level below the top changes nothing", 3, 3, "1:3 2:2 3:1 6:1", "2:2 5:1" },
    };

    [Theory]
    [MemberData(nameof(Gains))]
    public void ACreditGainArmsTheLevelsReachedOnly(string what, int from, int to, string normal, string special)
    {
        _ = what;
        // The handler is given only the new level; the old one is whatever the book answer stored,
        // so it is set here.
        Open(level: from);
        Book.ChangeLevelRewardState(to);
        Assert.Equal((normal, special), (Track(Book.m_NormalLevelList), Track(Book.m_SpecialLevelList)));
    }

    [Fact]
    public void AtTheTopEveryGainArmsTheTopRewardAgain()
    {
        Open(level: 6);
        // No screen or table fills in the top level here, so the test sets it by hand.
        Book.MaxLevel = 6;
        Book.MaxLevelData = new ItemactivityBookTaskLevel.Data { level = 6 };
        // Both top entries start as claimed, so only a fresh arming can bring them back to 2. The
        // special track has no level 6 in Open and needs one added.
        Book.m_SpecialLevelList.Add(E(6, 3));
        Book.m_NormalLevelList.Single(e => e.BookLevel == 6).State = 3;
        Book.S2C_BookOrdinaryTaskRewards(new S2CBookOrdinaryTaskRewards { BookCredits = 5, BookLevel = 6 });
        Assert.Equal((2, 2), (Book.m_NormalLevelList.Single(e => e.BookLevel == 6).State, Book.m_SpecialLevelList.Single(e => e.BookLevel == 6).State));
        // Credits earned elsewhere raise no event: an open screen does not redraw from them.
        Assert.Equal([MessageID.S2CGetBookInfos], _events);
        Assert.Equal(5, Book.BookCredits);
    }

    /// <summary>
    /// An id of 0 claims every claimable task, 8 claims that one alone, and the unknown 99 changes
    /// no task. Task 7 is still in progress and is never completed by a claim.
    /// </summary>
    [Theory]
    [InlineData(0, "7:1 8:3 9:3")]
    [InlineData(8, "7:1 8:3 9:2")]
    [InlineData(99, "7:1 8:2 9:2")]
    public void ATaskClaimCompletesTheClaimedTasksAndAlwaysTakesTheCreditsAndLevel(int claimed, string tasks)
    {
        Open();
        Book.S2C_GetBookTaskRewards(new S2CGetBookTaskRewards { BookTaskId = claimed, BookCredits = 70, BookLevel = 4 });
        Assert.Equal(tasks, Tasks());
        Assert.Equal((70, 4), (Book.BookCredits, Book.StarBibleLevel));
        // The level rises from 3 to 4 with the claim, so level 4 has become claimable and is
        // listed for a red dot.
        Assert.Contains(4, Book.m_LevelRedList);
        Assert.Equal(MessageID.S2CGetBookTaskRewards, _events[^1]);
    }

    [Fact]
    public void TheSpecialTrackCountsForTheRedDotOnlyOnceBoughtAndTheHomeDotFollowsTheViews()
    {
        Open();
        // With the normal track and the tasks emptied, special level 2 is the only claimable thing
        // left, and it must not count before the purchase.
        Book.m_NormalLevelList.Clear();
        Book.m_StarBibleTaskList.Clear();
        Book.RefreshRedNoticeData();
        Assert.Empty(Book.m_RedList);
        Assert.DoesNotContain(protocol.ProtoclStarBible.RedNoticeFunction, Login.RedNotice);

        Book.S2C_OpenBookGreat(new S2COpenBookGreat());
        Book.RefreshRedNoticeData();
        // Level 2 was already in the track and comes first; 0, 1 and 3 were appended by the
        // purchase. In the list of views, 0 stands for the levels and 1 for the tasks.
        Assert.Equal([2, 0, 1, 3], Book.m_LevelRedList);
        Assert.Equal([0], Book.m_RedList);
        Assert.Contains(protocol.ProtoclStarBible.RedNoticeFunction, Login.RedNotice);
    }

    [Fact]
    public void TheTrackBoughtArmsEveryLevelReachedAndLevelZeroAddsOnlyItself()
    {
        Open();
        Book.S2C_OpenBookGreat(new S2COpenBookGreat());
        // The purchase starts at level 0 and goes up to the current level, 3; level 5 lies beyond
        // it and stays at 1.
        Assert.Equal((2, "0:2 1:2 2:2 3:2 5:1"), (Book.OpenSpecial, Track(Book.m_SpecialLevelList)));

        Book.S2C_GetBookInfos(new S2CGetBookInfos { BookLevel = 0, IsGreat = 1 });
        Book.S2C_OpenBookGreat(new S2COpenBookGreat());
        Assert.Equal("0:2", Track(Book.m_SpecialLevelList));
    }

    /// <summary>
    /// Everything up to level 3 is completed, including normal level 3, which was still in state 1.
    /// Level 6 is untouched, and no missing special level is added.
    /// </summary>
    [Theory]
    [InlineData(1, "1:3 2:3 3:3 6:1", "2:2 5:1")]
    [InlineData(2, "1:3 2:3 3:3 6:1", "2:3 5:1")]
    public void ClaimingAllLevelsCompletesWhatIsReachedAndTheSpecialTrackOnlyOnceBought(int isGreat, string normal, string special)
    {
        Open(isGreat);
        Book.S2C_GetBookRewards(new S2CGetBookRewards());
        Assert.Equal((normal, special), (Track(Book.m_NormalLevelList), Track(Book.m_SpecialLevelList)));
        Assert.Equal(MessageID.S2CGetBookRewards, _events[^1]);
    }

    [Fact]
    public void APushOfUnknownTasksRaisesTheTaskDotAndTakesItBackWhenNothingIsClaimable()
    {
        Open();
        // All tasks are set to claimed and the normal track is emptied, so any dot seen later can
        // come only from the push. The counter is reset to leave out events raised by Open.
        foreach (var task in Book.m_StarBibleTaskList) task.State = 3;
        Book.m_NormalLevelList.Clear();
        _redEvents = 0;
        Book.S2C_UpdateBookTaskInfos(new S2CUpdateBookTaskInfos { BookTaskIds = { 42 } });
        // One event comes from raising the task dot and one from taking it back, as no task is
        // claimable.
        Assert.Equal(2, _redEvents);
        Assert.DoesNotContain(1, Book.m_RedList);

        // Task 7 is known and moves from 1 to 2, so this time the dot stays.
        Book.S2C_UpdateBookTaskInfos(new S2CUpdateBookTaskInfos { BookTaskIds = { 7 } });
        Assert.Equal("7:2 8:3 9:3", Tasks());
        Assert.Contains(1, Book.m_RedList);
        Assert.Equal(MessageID.S2CUpdateBookTaskInfos, _events[^1]);
    }

    /// <summary>
    /// Kind 7 passes over a zero, so both 0, 3 and 5, 0 give the other number, and 0x107, which has
    /// the same low byte, does likewise. Kinds 1, 6 and 21 take the first value even when it is 0,
    /// and an empty list gives 0.
    /// </summary>
    [Theory]
    [InlineData(7, new[] { "0", "3" }, 3)]
    [InlineData(7, new[] { "5", "0" }, 5)]
    [InlineData(7, new[] { "5" }, 5)]
    [InlineData(0x107, new[] { "0", "4" }, 4)]
    [InlineData(6, new[] { "8" }, 8)]
    [InlineData(21, new[] { "0", "2" }, 0)]
    [InlineData(1, new[] { "3", "9" }, 3)]
    [InlineData(4, new string[0], 0)]
    public void TheTaskTargetIsReadByKind(int type, string[] values, int target) => Assert.Equal(target, Book.GetTaskTargetInt(type, values));
}
