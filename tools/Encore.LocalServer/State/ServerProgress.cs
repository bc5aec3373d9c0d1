using Message;

namespace Encore.LocalServer.State;

/// <summary>What a count changed for one player: quests to push (85), training tasks (125), achievements completed (312),
/// star-bible tasks become claimable (289).</summary>
public sealed record ProgressChange(long PlayerId, List<QuestInfo> Quests, List<NoviceInfo> Training, List<int> Achievements)
{
    public List<int> BookTasks { get; } = new();

    public bool IsEmpty => Quests.Count == 0 && Training.Count == 0 && Achievements.Count == 0 && BookTasks.Count == 0;
}

/// <summary>
/// The players' progress over <see cref="ServerProgressRules"/>: counts fed where things happen (logins, chat lines,
/// new friends, dances of the rooms, the story and the tutorial, story stages and their stars, purchases in the shop,
/// draws, vitality sent, sign-ins, saved outfits, the level), quests, training, achievement chains and the season's
/// star-bible tasks advanced from them, and every claim checked against the player's own state: only a finished, unclaimed task of the player itself,
/// a box whose points are reached, once. A day is the UTC+8 calendar day of the world's clock; a week starts Monday.
/// Changes go out through <see cref="Changed"/>, which each connection's progress road pushes to its own player.
/// </summary>
public sealed partial class ServerProgress(ServerWorld world, ServerProgressRules rules)
{
    public const int TrainingDays = 7, TrainingOpenDays = 14;

    /// <summary>The target kinds the server counts.</summary>
    public static class Kinds
    {
        public const int Level = 1, Plot = 6, Song = 7, Shopping = 15, Lottery = 17, Chat = 20, Login = 22, Friend = 23, Outfit = 24, SignIn = 27,
            SendPower = 28, PlotStars = 37;
    }

    /// <summary>Where a song counts: the lobby hall, the story.</summary>
    public const int Hall = 1, Story = 2;

    /// <summary>The draw pool of the coffee shop.</summary>
    public const int Coffee = 1;

    public ServerProgressRules Rules => rules;

    /// <summary>Who is told, outside the lock, when a player's quests, training or achievements changed: its own roads.</summary>
    public PlayerWatchers<ProgressChange> Changed { get; } = new();

    private static readonly TimeSpan China = TimeSpan.FromHours(8);

    private DateTimeOffset Now => world.Clock();
    private DateOnly Today => DateOnly.FromDateTime(Now.ToOffset(China).DateTime);

    private static DateOnly Monday(DateOnly day) => day.AddDays(-(((int)day.DayOfWeek + 6) % 7));

    /// <summary>Counts something the player did; <paramref name="place"/> is where a song was played (1 the hall), 0 elsewhere.</summary>
    public void Count(ServerPlayer player, int kind, int amount = 1, int place = 0)
    {
        Mark(player);
        var change = world.Locked(() =>
        {
            var p = player.Progress;
            RollLocked(player);
            Add(p.Totals, kind, amount, place);
            Add(p.TodayTotals, kind, amount, place);
            var change = AdvanceLocked(player);
            // The star bible counts login days, not logins (LoggedIn).
            if (kind != Kinds.Login) change.BookTasks.AddRange(world.BookCountLocked(player, kind, amount, place));
            return change;
        });
        Tell(change);
    }

    /// <summary>Sets the level the level tasks read (a count that is a value, not a sum).</summary>
    public void Level(ServerPlayer player)
    {
        var change = world.Locked(() =>
        {
            RollLocked(player);
            Mark(player);
            player.Progress.Totals[(Kinds.Level, 0)] = player.Attr.Level;
            player.Progress.TodayTotals[(Kinds.Level, 0)] = player.Attr.Level;
            var change = AdvanceLocked(player);
            change.BookTasks.AddRange(world.BookCountLocked(player, Kinds.Level, player.Attr.Level, 0, value: true));
            return change;
        });
        Tell(change);
    }

    private static void Add(Dictionary<(int, int), int> totals, int kind, int amount, int place)
    {
        totals[(kind, 0)] = totals.GetValueOrDefault((kind, 0)) + amount;
        if (place != 0) totals[(kind, place)] = totals.GetValueOrDefault((kind, place)) + amount;
    }

    /// <summary>
    /// Marks the player's progress as changed: the store writes it by its marks, so every change to it is marked
    /// where it is made (a Debug build finds one that is not).
    /// </summary>
    private static void Mark(ServerPlayer player) => WorldUnit.TouchPart(player.PlayerId, nameof(ServerPlayer.Progress));

    private void Tell(ProgressChange? change)
    {
        if (change is { IsEmpty: false }) Changed.Tell(change.PlayerId, change);
    }

    /// <summary>A new day clears today's quests, points and boxes; a new week the week's points and boxes.</summary>
    private void RollLocked(ServerPlayer player)
    {
        var p = player.Progress;
        var today = Today;
        if (p.Day != today)
        {
            Mark(player);
            p.Day = today;
            p.TodayTotals.Clear();
            p.DailyActive = 0;
            foreach (var box in rules.Boxes.Where(b => b.Type == 1)) p.ClaimedBoxes.Remove(box.Id);
            foreach (var task in rules.DailyTasks) p.Quests[task.Id] = new QuestInfo { QuestId = task.Id, State = 1, Progress = 0 };
        }
        if (p.Week != Monday(today))
        {
            Mark(player);
            p.Week = Monday(today);
            p.WeekActive = 0;
            foreach (var box in rules.Boxes.Where(b => b.Type == 2)) p.ClaimedBoxes.Remove(box.Id);
        }
        if (p.Chains.Count == 0)
            foreach (var head in rules.Achievements.Where(a => a.Previous == 0))
            {
                Mark(player);
                p.Chains[head.Id] = new BaseAchivementTask { AchivementId = head.Id, State = 1 };
            }
        OpenTrainingDaysLocked(player);
    }

    private int CountFor(ServerPlayer player, ProgressRow row, bool today)
    {
        var totals = today ? player.Progress.TodayTotals : player.Progress.Totals;
        return row.TargetType == 1 ? player.Attr.Level : totals.GetValueOrDefault((row.TargetType, row.Place));
    }

    /// <summary>Every running quest, training task and chain achievement takes its count; those that reach their target are done (state 2).</summary>
    private ProgressChange AdvanceLocked(ServerPlayer player)
    {
        var p = player.Progress;
        var change = new ProgressChange(player.PlayerId, new(), new(), new());
        var daily = rules.DailyTasks.Select(t => t.Id).ToHashSet();
        foreach (var quest in p.Quests.Values)
        {
            if (quest.State != 1 || rules.Tasks.FirstOrDefault(t => t.Id == quest.QuestId) is not { } row) continue;
            if (Step(quest, CountFor(player, row, daily.Contains(row.Id)), row.Target, out int progress, out int state))
            {
                Mark(player);
                (quest.Progress, quest.State) = (progress, state);
                change.Quests.Add(quest.Clone());
            }
        }
        foreach (var (day, row) in rules.Training)
        {
            if (!p.Training.TryGetValue(row.Id, out var task) || task.State != 1) continue;
            int count = Math.Min(CountFor(player, row, today: false), row.Target);
            if (count == task.Process) continue;
            Mark(player);
            task.Process = count;
            if (count >= row.Target) task.State = 2;
            var info = change.Training.FirstOrDefault(i => i.DayId == day);
            if (info is null) change.Training.Add(info = new NoviceInfo { DayId = day });
            info.NoviceBasesInfos.Add(task.Clone());
        }
        foreach (var task in p.Chains.Values)
        {
            if (task.State != 1 || rules.Achievements.FirstOrDefault(a => a.Id == task.AchivementId) is not { } row) continue;
            int process = Math.Min(CountFor(player, row.Task, today: false), row.Task.Target);
            if (process != task.Process) Mark(player);
            task.Process = process;
            if (task.Process < row.Task.Target) continue;
            task.State = 2;
            change.Achievements.Add(task.AchivementId);
        }
        return change;
    }

    private static bool Step(QuestInfo quest, int count, int target, out int progress, out int state)
    {
        progress = Math.Min(count, target);
        state = progress >= target ? 2 : 1;
        return progress != quest.Progress || state != quest.State;
    }

    /// <summary>The credit of a claim: the row's rewards for the player's sex, granted once; true when the wallet changed.</summary>
    private (List<SimpleItem> Items, bool Wallet) Credit(ServerPlayer player, string[] boys, string[] girls)
    {
        var items = ServerProgressRules.Rewards(player.Sex == PlayerSex.Girl ? girls : boys);
        bool wallet = world.Grant(player, items);
        return (items, wallet);
    }
}
