using Message;

namespace Encore.LocalServer.State;

/// <summary>The star bible of each player: credits from tasks raise the level; each level reached pays a normal and, once the track is bought, a senior reward.</summary>
public sealed partial class ServerWorld
{
    private const int Doing = ServerBookState.Doing, CanReceive = ServerBookState.CanReceive, Complete = ServerBookState.Complete;

    /// <summary>The player's star bible as the client is told it (286).</summary>
    public S2CGetBookInfos BookInfos(ServerPlayer player)
    {
        lock (_gate)
        {
            var book = BookLocked(player);
            var info = new S2CGetBookInfos { BookCredits = book.Credits, BookLevel = book.Level, IsGreat = book.Great ? 2 : 1 };
            info.BookInfos.Add(Track(1, book.Normal));
            info.BookInfos.Add(Track(2, book.Senior));
            foreach (var (id, state) in book.Tasks) info.BookCreditInfos.Add(new BookTaskInfo { BookTaskId = id, State = state });
            return info;
        }
    }

    private static BookInfo Track(int type, SortedDictionary<int, int> states)
    {
        var track = new BookInfo { BookType = type };
        foreach (var (level, state) in states) track.BookBaseInfos.Add(new BookBaseInfo { BookLevel = level, State = state });
        return track;
    }

    /// <summary>Claims one claimable task, or every one with id 0; its credits raise the level.</summary>
    public (S2CGetBookTaskRewards? Answer, ERROR Error) ClaimBookTask(ServerPlayer player, int taskId)
    {
        lock (_gate)
        {
            var book = BookLocked(player);
            List<int> claimed;
            if (taskId == 0) claimed = book.Tasks.Where(t => t.Value == CanReceive).Select(t => t.Key).ToList();
            else if (!book.Tasks.TryGetValue(taskId, out int state) || state == Doing) return (null, ERROR.BooktaskHasNorewards);
            else if (state == Complete) return (null, ERROR.BooktaskHasRewarded);
            else claimed = [taskId];
            if (claimed.Count == 0) return (null, ERROR.BooktaskHasNorewards);
            int credits = 0;
            foreach (int id in claimed)
            {
                book.Tasks[id] = Complete;
                credits += Offers.SeasonTasks.FirstOrDefault(t => t.Id == id)?.Credits ?? 0;
            }
            AddCreditsLocked(book, credits);
            return (new S2CGetBookTaskRewards { BookTaskId = taskId, BookCredits = book.Credits, BookLevel = book.Level }, ERROR.Scuess);
        }
    }

    /// <summary>Claims every claimable level reward (senior ones only once bought); the items go to the player.</summary>
    public (S2CGetBookRewards? Answer, ERROR Error) ClaimBookLevels(ServerPlayer player)
    {
        var items = new List<SimpleItem>();
        lock (_gate)
        {
            var book = BookLocked(player);
            bool girl = player.Sex == PlayerSex.Girl;
            foreach (var level in book.Normal.Where(e => e.Value == CanReceive && e.Key <= book.Level).Select(e => e.Key).ToList())
            {
                book.Normal[level] = Complete;
                if (Offers.SeasonLevels.FirstOrDefault(l => l.Level == level) is { } row) items.AddRange(ServerOffers.Items(girl ? row.Girl : row.Boy));
            }
            if (book.Great)
                foreach (var level in book.Senior.Where(e => e.Value == CanReceive && e.Key <= book.Level).Select(e => e.Key).ToList())
                {
                    book.Senior[level] = Complete;
                    if (Offers.SeasonLevels.FirstOrDefault(l => l.Level == level) is { } row) items.AddRange(ServerOffers.Items(girl ? row.SeniorGirl : row.SeniorBoy));
                }
        }
        if (items.Count == 0) return (null, ERROR.BooktaskHasNorewards);
        Grant(player, items);
        var answer = new S2CGetBookRewards();
        answer.Items.AddRange(items);
        return (answer, ERROR.Scuess);
    }

    /// <summary>Counts <paramref name="count"/> towards the season's tasks of <paramref name="targetType"/>; the tasks that become claimable come back.</summary>
    public List<int> BookProgress(ServerPlayer player, int targetType, int count)
    {
        lock (_gate) return BookCountLocked(player, targetType, count, 0);
    }

    /// <summary>
    /// Something the player did, as the tasks count it (<see cref="ServerProgress.Count"/>): each running season task
    /// of that kind whose place is any or this one counts on; a kind whose count is a value (the level) takes it as it
    /// stands. The tasks that reach their target become claimable and come back.
    /// </summary>
    internal List<int> BookCountLocked(ServerPlayer player, int targetType, int count, int place, bool value = false)
    {
        var book = BookLocked(player);
        var done = new List<int>();
        foreach (var task in Offers.SeasonTasks.Where(t => t.TargetType == targetType && book.Tasks.GetValueOrDefault(t.Id) == Doing))
        {
            if (task.Place != 0 && task.Place != place) continue;
            int so = book.Progress[task.Id] = value ? count : book.Progress.GetValueOrDefault(task.Id) + count;
            if (so < Math.Max(task.Target, 1)) continue;
            book.Tasks[task.Id] = CanReceive;
            done.Add(task.Id);
        }
        return done;
    }

    /// <summary>A login on a day the book has not counted yet counts one login day; another login that day none.</summary>
    internal List<int> BookLoginLocked(ServerPlayer player, DateOnly day)
    {
        var book = BookLocked(player);
        if (book.LoginDay == day) return [];
        book.LoginDay = day;
        return BookCountLocked(player, ServerProgress.Kinds.Login, 1, 0);
    }

    /// <summary>Credits earned outside the star bible's own tasks; the credits and level after them.</summary>
    public (int Credits, int Level) AddBookCredits(ServerPlayer player, int credits)
    {
        lock (_gate)
        {
            var book = BookLocked(player);
            AddCreditsLocked(book, credits);
            return (book.Credits, book.Level);
        }
    }

    /// <summary>Whether the player bought the senior track.</summary>
    public bool BookGreat(ServerPlayer player)
    {
        lock (_gate) return BookLocked(player).Great;
    }

    /// <summary>A copy of the player's star bible, for tests.</summary>
    public ServerBookState BookOf(ServerPlayer player)
    {
        lock (_gate)
        {
            var book = BookLocked(player);
            var copy = new ServerBookState { Credits = book.Credits, Level = book.Level, Great = book.Great };
            foreach (var (k, v) in book.Normal) copy.Normal[k] = v;
            foreach (var (k, v) in book.Senior) copy.Senior[k] = v;
            foreach (var (k, v) in book.Tasks) copy.Tasks[k] = v;
            return copy;
        }
    }

    private void OpenGreatLocked(ServerPlayer player)
    {
        var book = BookLocked(player);
        book.Great = true;
    }

    /// <summary>The player's book, its tasks listed from the season at first use; level 1 is reached from the start.</summary>
    private ServerBookState BookLocked(ServerPlayer player)
    {
        var book = player.Book;
        foreach (var task in Offers.SeasonTasks) book.Tasks.TryAdd(task.Id, Doing);
        Reach(book.Normal, book.Level);
        Reach(book.Senior, book.Level);
        return book;
    }

    private static void Reach(SortedDictionary<int, int> track, int level)
    {
        if (track.GetValueOrDefault(level, Doing) == Doing) track[level] = CanReceive;
    }

    /// <summary>
    /// Credits raise the level while they pay each level's target; at the top level every gain makes the top reward
    /// claimable again on both tracks, and the credits held there stay below its target.
    /// </summary>
    private void AddCreditsLocked(ServerBookState book, int credits)
    {
        if (credits <= 0) return;
        int top = Offers.TopLevel;
        book.Credits += credits;
        while (book.Level < top && Offers.SeasonLevels.FirstOrDefault(l => l.Level == book.Level) is { Exp: > 0 } row && book.Credits >= row.Exp)
        {
            book.Credits -= row.Exp;
            book.Level++;
            Reach(book.Normal, book.Level);
            Reach(book.Senior, book.Level);
        }
        if (book.Level < top) return;
        book.Normal[top] = CanReceive;
        book.Senior[top] = CanReceive;
        if (Offers.SeasonLevels.FirstOrDefault(l => l.Level == top) is { Exp: > 0 } last) book.Credits %= last.Exp;
    }
}
