using Message;

namespace Encore.LocalServer.State;

public sealed partial class ServerProgress
{
    /// <summary>The player's quest list (84): the records, today's and the week's points, the opened groups and the boxes claimed.</summary>
    public S2CGetAllQuest QuestsOf(ServerPlayer player) => world.Locked(() =>
    {
        RollLocked(player);
        var p = player.Progress;
        var answer = new S2CGetAllQuest { DailyActive = p.DailyActive, WeekActive = p.WeekActive };
        answer.Quests.AddRange(p.Quests.Values.OrderBy(q => q.QuestId).Select(q => q.Clone()));
        answer.GroupIds.AddRange(p.OpenGroups);
        answer.ActiveIds.AddRange(p.ClaimedBoxes.Order());
        return answer;
    });

    /// <summary>
    /// Claims a quest of the player's (86): only in state 2, once; the rewards credited, the task's points added to
    /// today's and the week's. The error otherwise: no such task (10001), not finished (10002), claimed (10003).
    /// </summary>
    public (ERROR Error, S2CGetQuestReward? Answer, bool Wallet) ClaimQuest(ServerPlayer player, int questId)
    {
        var (error, row, answer) = world.Locked<(ERROR, ProgressRow?, S2CGetQuestReward?)>(() =>
        {
            RollLocked(player);
            var p = player.Progress;
            if (rules.Tasks.FirstOrDefault(t => t.Id == questId) is not { } task || !p.Quests.TryGetValue(questId, out var quest))
                return (ERROR.QuestNotExist, null, null);
            if (quest.State == 3) return (ERROR.QuestHasReward, null, null);
            if (quest.State != 2) return (ERROR.QuestNotComplete, null, null);
            Mark(player);
            quest.State = 3;
            p.DailyActive += task.Points;
            p.WeekActive += task.Points;
            return (ERROR.Scuess, task, new S2CGetQuestReward { Quest = quest.Clone(), DailyActive = p.DailyActive, WeekActive = p.WeekActive });
        });
        if (error != ERROR.Scuess) return (error, null, false);
        var (items, wallet) = Credit(player, row!.Boys, row.Girls);
        answer!.Items.AddRange(items);
        return (ERROR.Scuess, answer, wallet);
    }

    /// <summary>Claims an activity box (88) once its day's or week's points are reached: no such box (10004), too few points (10006), claimed (10005).</summary>
    public (ERROR Error, S2CGetQuestActiveReward? Answer, bool Wallet) ClaimBox(ServerPlayer player, int boxId)
    {
        var (error, box) = world.Locked<(ERROR, ProgressBox?)>(() =>
        {
            RollLocked(player);
            var p = player.Progress;
            if (rules.Boxes.FirstOrDefault(b => b.Id == boxId) is not { } row) return (ERROR.QuestNotConfig, null);
            if (p.ClaimedBoxes.Contains(boxId)) return (ERROR.QuestActiveHasReward, null);
            if ((row.Type == 1 ? p.DailyActive : p.WeekActive) < row.Need) return (ERROR.QuestNotEnoughActive, null);
            Mark(player);
            p.ClaimedBoxes.Add(boxId);
            return (ERROR.Scuess, row);
        });
        if (error != ERROR.Scuess) return (error, null, false);
        var (items, wallet) = Credit(player, box!.Boys, box.Girls);
        var answer = new S2CGetQuestActiveReward { ActiveId = boxId };
        answer.Items.AddRange(items);
        return (ERROR.Scuess, answer, wallet);
    }

    /// <summary>Opens a growth group when the player's level allows (103): its tasks get their records, pushed as one update.</summary>
    public void OpenGroup(ServerPlayer player, int groupId)
    {
        var change = world.Locked<ProgressChange?>(() =>
        {
            RollLocked(player);
            var p = player.Progress;
            if (rules.Groups.FirstOrDefault(g => g.Id == groupId && g.Type == 1) is not { Id: not 0 } group || player.Attr.Level < group.NeedLevel
                || !p.OpenGroups.Add(groupId))
                return null;
            Mark(player);
            var change = new ProgressChange(player.PlayerId, new(), new(), new());
            foreach (var task in rules.Tasks.Where(t => t.Group == groupId))
            {
                var quest = new QuestInfo { QuestId = task.Id, State = 1 };
                p.Quests[task.Id] = quest;
            }
            var advanced = AdvanceLocked(player);
            change.Quests.AddRange(rules.Tasks.Where(t => t.Group == groupId).Select(t => p.Quests[t.Id].Clone()));
            change.Training.AddRange(advanced.Training);
            change.Achievements.AddRange(advanced.Achievements);
            return change;
        });
        Tell(change);
    }

    /// <summary>A login: counted for the day's and the lifetime's logins, the level read afresh; the star bible counts login days.</summary>
    public void LoggedIn(ServerPlayer player)
    {
        var change = world.Locked(() =>
        {
            RollLocked(player);
            Mark(player);
            player.Progress.Totals[(1, 0)] = player.Attr.Level;
            var change = new ProgressChange(player.PlayerId, new(), new(), new());
            change.BookTasks.AddRange(world.BookLoginLocked(player, Today));
            change.BookTasks.AddRange(world.BookCountLocked(player, Kinds.Level, player.Attr.Level, 0, value: true));
            return change;
        });
        Tell(change);
        Count(player, Kinds.Login);
    }
}
