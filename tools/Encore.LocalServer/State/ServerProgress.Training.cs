/*
 * Answers a player's requests for the novice training and the achievement chains: listing them,
 * claiming finished tasks and boxes, and summarising achievements for a card. A listing or task
 * claim first runs RollLocked, which also opens training days through OpenTrainingDaysLocked; the
 * listings then run AdvanceLocked so that states follow the current counts. A claim checks and
 * records itself under the world lock, and only after success does Credit grant the rewards
 * outside it. Tell likewise runs after the lock is released. Methods ending in Locked expect the
 * caller to hold that lock.
 */
using Message;

namespace Encore.LocalServer.State;

public sealed partial class ServerProgress
{
    private DateTimeOffset CreatedAt(ServerPlayer player) => DateTimeOffset.FromUnixTimeSeconds(player.CreateTime);

    /// <summary>The training's days reached: one a UTC+8 calendar day from the character's creation, up to seven.</summary>
    private int TrainingDaysReached(ServerPlayer player)
    {
        // Both dates are taken in UTC+8, so the day turns at that midnight and not 24 hours after
        // creation. A character created at 23:30 is on day 1, and at 00:10 the same night the
        // difference is 1, which gives day 2. The clamp keeps the result from 1 to 7 however old
        // the character is.
        var created = DateOnly.FromDateTime(CreatedAt(player).ToOffset(China).DateTime);
        return Math.Clamp(Today.DayNumber - created.DayNumber + 1, 1, TrainingDays);
    }

    /// <summary>The training is open for fourteen days from the character's creation.</summary>
    private bool TrainingOpen(ServerPlayer player) => Now < CreatedAt(player).AddDays(TrainingOpenDays);

    /// <summary>
    /// RollLocked calls this on each pass, so it must be repeatable: only missing records are
    /// added, and existing ones keep their progress and claimed state. Several days missed between
    /// logins are opened together.
    /// </summary>
    private void OpenTrainingDaysLocked(ServerPlayer player)
    {
        int reached = TrainingDaysReached(player);
        foreach (var (day, row) in rules.Training)
            if (day <= reached && !player.Progress.Training.ContainsKey(row.Id))
            {
                Mark(player);
                // The record starts in state 1 with no progress; AdvanceLocked then fills it from
                // the lifetime totals, so a task opened on a later day can be finished at once by
                // earlier play.
                player.Progress.Training[row.Id] = new NoviceBaseInfo { NoviceId = row.Id, State = 1 };
            }
    }

    /// <summary>The training (124): the days reached with their tasks, the points, the boxes and the start (the creation time).</summary>
    public S2CGetAllNoviceInfos TrainingOf(ServerPlayer player)
    {
        // Advancing and reading take the lock separately because Tell has to run between them,
        // outside it.
        var change = world.Locked(() =>
        {
            RollLocked(player);
            return AdvanceLocked(player);
        });
        Tell(change);
        return world.Locked(() =>
        {
            var p = player.Progress;
            var answer = new S2CGetAllNoviceInfos { CurrentCredit = p.Credit, NoviceStartTime = player.CreateTime };
            // Only tasks the player has a record for are listed, so days not yet reached are left
            // out of the answer.
            foreach (var day in rules.Training.Where(t => p.Training.ContainsKey(t.Task.Id)).GroupBy(t => t.Day).OrderBy(g => g.Key))
            {
                var info = new NoviceInfo { DayId = day.Key };
                info.NoviceBasesInfos.AddRange(day.Select(t => p.Training[t.Task.Id].Clone()));
                answer.NoviceInfos.Add(info);
            }
            answer.NoviceActiveInfos.AddRange(rules.TrainingBoxes.Select(b => new NoviceAcitveInfo { ActiveId = b.Id, IsReward = p.TrainingBoxes.Contains(b.Id) ? 1 : 0 }));
            return answer;
        });
    }

    /// <summary>Claims a finished training task (126) while the training is open: not reached or closed (21001), claimed (21002).</summary>
    public (ERROR Error, S2CGetNoviceReward? Answer, bool Wallet) ClaimTraining(ServerPlayer player, int noviceId)
    {
        var (error, row, credit) = world.Locked<(ERROR, ProgressRow?, int)>(() =>
        {
            RollLocked(player);
            var p = player.Progress;
            // The rows are tuples, so FirstOrDefault yields a default tuple with a null Task for
            // an unknown id, and the pattern rejects it. The open check compares exact time: a
            // character created at 18:00 can claim until 18:00 fourteen days later.
            if (!TrainingOpen(player) || rules.Training.FirstOrDefault(t => t.Task.Id == noviceId).Task is not { } task
                || !p.Training.TryGetValue(noviceId, out var record))
                return (ERROR.ActivementRewardNoreach, null, 0);
            if (record.State == 3) return (ERROR.ActivementRewardHasGeted, null, 0);
            if (record.State != 2) return (ERROR.ActivementRewardNoreach, null, 0);
            Mark(player);
            // State 3 is set in the same lock as the check, so a second request finds the task
            // claimed before any reward is granted twice.
            record.State = 3;
            p.Credit += task.Points;
            return (ERROR.Scuess, task, p.Credit);
        });
        if (error != ERROR.Scuess) return (error, null, false);
        var (items, wallet) = Credit(player, row!.Boys, row.Girls);
        var answer = new S2CGetNoviceReward { NoviceId = noviceId, Credit = credit };
        answer.Items.AddRange(items);
        return (ERROR.Scuess, answer, wallet);
    }

    /// <summary>Claims a training box (128) once its points are reached, while the training is open.</summary>
    public (ERROR Error, S2CGetNoviceActiveReward? Answer, bool Wallet) ClaimTrainingBox(ServerPlayer player, int boxId)
    {
        var (error, box) = world.Locked<(ERROR, ProgressBox?)>(() =>
        {
            var p = player.Progress;
            if (!TrainingOpen(player) || rules.TrainingBoxes.FirstOrDefault(b => b.Id == boxId) is not { } row || p.Credit < row.Need)
                return (ERROR.ActivementRewardNoreach, null);
            // Add returns false for a box already held, which makes check and record one step. It
            // must follow the points check, or a box refused for too few points would be recorded
            // as claimed.
            if (!p.TrainingBoxes.Add(boxId)) return (ERROR.ActivementRewardHasGeted, null);
            Mark(player);
            return (ERROR.Scuess, row);
        });
        if (error != ERROR.Scuess) return (error, null, false);
        var (items, wallet) = Credit(player, box!.Boys, box.Girls);
        var answer = new S2CGetNoviceActiveReward { ActiveId = boxId };
        answer.Items.AddRange(items);
        return (ERROR.Scuess, answer, wallet);
    }

    // ---- achievements ----

    private int FinishedIn(ServerPlayer player, int category) =>
        player.Progress.Achieved.Count(id => rules.Achievements.FirstOrDefault(a => a.Id == id)?.Category == category);

    /// <summary>
    /// Categories come from the rules and not from the player, so one with nothing finished is
    /// still listed with a count of 0.
    /// </summary>
    private IEnumerable<BaseAchivementInfo> CategoriesOf(ServerPlayer player) =>
        rules.Achievements.Select(a => a.Category).Distinct().Order()
            .Select(c => new BaseAchivementInfo { AchivementType = c, AchivementFinshCnt = FinishedIn(player, c) });

    /// <summary>The player's achievements (309): each chain's current one, the points and the categories' finish counts.</summary>
    public S2CGetAllAchimentInfos AchievementsOf(ServerPlayer player)
    {
        var change = world.Locked(() =>
        {
            RollLocked(player);
            return AdvanceLocked(player);
        });
        Tell(change);
        return world.Locked(() =>
        {
            var answer = new S2CGetAllAchimentInfos { AchivementActiveTotal = player.Progress.Points };
            answer.AchivementTaskInfos.AddRange(player.Progress.Chains.Values.OrderBy(t => t.AchivementId).Select(t => t.Clone()));
            answer.BaseAchivementInfos.AddRange(CategoriesOf(player));
            return answer;
        });
    }

    /// <summary>
    /// Claims a finished achievement (310), the current one of its chain: its rewards, its points, and the next of the
    /// chain becomes current (or the claimed one stays, marked claimed, at the chain's end). Not finished 21001, claimed 21002.
    /// </summary>
    public (ERROR Error, S2CAchivementReward? Answer, bool Wallet) ClaimAchievement(ServerPlayer player, int achievementId)
    {
        var (error, row, answer, change) = world.Locked<(ERROR, AchievementRow?, S2CAchivementReward?, ProgressChange?)>(() =>
        {
            RollLocked(player);
            var p = player.Progress;
            // Chains holds only the current achievement of each chain, so an earlier one is not
            // found there; Achieved then tells a claimed id from one not yet reached.
            if (rules.Achievements.FirstOrDefault(a => a.Id == achievementId) is not { } claimed
                || p.Chains.FirstOrDefault(c => c.Value.AchivementId == achievementId) is not { Value: { } current } chain)
                return (p.Achieved.Contains(achievementId) ? ERROR.ActivementRewardHasGeted : ERROR.ActivementRewardNoreach, null, null, null);
            if (current.State == 3) return (ERROR.ActivementRewardHasGeted, null, null, null);
            if (current.State != 2) return (ERROR.ActivementRewardNoreach, null, null, null);
            Mark(player);
            p.Achieved.Add(achievementId);
            p.Points += claimed.Worth;
            // The chain keeps the key of its first achievement while its value moves on: with head
            // 5 followed by 6, claiming 5 leaves Chains[5] holding 6.
            if (rules.Achievements.FirstOrDefault(a => a.Previous == achievementId) is { } next)
                p.Chains[chain.Key] = new BaseAchivementTask { AchivementId = next.Id, State = 1 };
            else current.State = 3;
            // Runs after the next achievement is in place, so that one takes its lifetime count
            // before being cloned into the answer. With a count of 12 and a target of 10 it is
            // sent with progress 10 and state 2, ready to claim.
            var change = AdvanceLocked(player);
            var answer = new S2CAchivementReward
            {
                AchivementId = achievementId,
                AchivementActiveTotal = p.Points,
                NextTask = p.Chains[chain.Key].Clone(),
                BaseAchivementInfo = new BaseAchivementInfo { AchivementType = claimed.Category, AchivementFinshCnt = FinishedIn(player, claimed.Category) },
            };
            return (ERROR.Scuess, claimed, answer, change);
        });
        if (error != ERROR.Scuess) return (error, null, false);
        var (items, wallet) = Credit(player, row!.Task.Boys, row.Task.Girls);
        answer!.Items.AddRange(items);
        Tell(change);
        return (ERROR.Scuess, answer, wallet);
    }

    /// <summary>A player's achievement summary for a card (314), any player's: points, finish counts and the achievements held.</summary>
    public S2CGetAchivementInfo? SummaryOf(long playerId)
    {
        if (world.PlayerOf(playerId) is not { } player) return null;
        return world.Locked(() =>
        {
            var answer = new S2CGetAchivementInfo { PlayerId = playerId, AchivementActiveTotal = player.Progress.Points };
            answer.BaseAchivementInfos.AddRange(CategoriesOf(player));
            answer.AchivmentIds.AddRange(player.Progress.Achieved);
            return answer;
        });
    }
}
