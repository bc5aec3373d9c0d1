using Message;

namespace Encore.LocalServer.State;

public sealed partial class ServerProgress
{
    /// <summary>The sign-in period every month shows (its rows' <c>number</c>), the activity's period number.</summary>
    public const int SignIssue = 1;

    /// <summary>The price row a repair is priced by is capped here.</summary>
    public const int MaxPriceRow = 7;

    private static long Unix(DateTime chinaTime) => new DateTimeOffset(chinaTime, China).ToUnixTimeSeconds();

    /// <summary>
    /// The activities of this server beside the home's: the newcomer privilege (102, fourteen days from creation), the
    /// monthly sign-in (201, this month), the limited logins (202, from the first window's start to the last one's end)
    /// and the online rewards (203, today), each with its period number and show times.
    /// </summary>
    public IEnumerable<Activity> Activities(ServerPlayer player)
    {
        var now = Now.ToOffset(China).DateTime;
        var month = new DateTime(now.Year, now.Month, 1);
        var day = now.Date;
        yield return new Activity { ActivityId = 102, Number = 1, ShowStartTime = player.CreateTime, ShowEndTime = player.CreateTime + TrainingOpenDays * 86400L };
        yield return new Activity { ActivityId = 201, Number = SignIssue, ShowStartTime = Unix(month), ShowEndTime = Unix(month.AddMonths(1)) - 1 };
        var windows = rules.Logon.Where(l => l.Start is not null && l.End is not null).ToList();
        if (windows.Count > 0)
            yield return new Activity { ActivityId = 202, Number = 1, ShowStartTime = Unix(windows.Min(w => w.Start!.Value)), ShowEndTime = Unix(windows.Max(w => w.End!.Value)) };
        yield return new Activity { ActivityId = 203, Number = 1, ShowStartTime = Unix(day), ShowEndTime = Unix(day.AddDays(1)) - 1 };
    }

    // ---- monthly sign-in ----

    private void RollSignLocked(ServerPlayer player)
    {
        var p = player.Progress;
        var today = Today;
        int month = today.Year * 100 + today.Month;
        if (p.SignMonth == month) return;
        Mark(player);
        p.SignMonth = month;
        p.Signed.Clear();
        p.SignBoxes.Clear();
        p.Repairs = 0;
        for (int d = 1; d <= DateTime.DaysInMonth(today.Year, today.Month); d++) p.Signed[d] = 0;
    }

    private IEnumerable<(int Id, int Number, int Type, int Conditions, string[] Boys, string[] Girls)> SignBoxes =>
        rules.Sign.Where(s => s.Number == SignIssue && s.Type == 2);

    /// <summary>The month's sign-in (122): every day with its state, the boxes by the days they need, and the time today was signed (0: not yet).</summary>
    public S2CGetSignInfo SignInfoOf(ServerPlayer player) => world.Locked(() =>
    {
        RollSignLocked(player);
        var p = player.Progress;
        var period = new DaySignInfo { SignIssue = SignIssue };
        period.DayInfo.AddRange(p.Signed.Select(d => new DaySignBaseInfo { DayId = d.Key, IsSigned = d.Value }));
        period.AccDayInfos.AddRange(SignBoxes.Select(b => new DaySignBaseInfo { DayId = b.Conditions, IsSigned = p.SignBoxes.Contains(b.Conditions) ? 1 : 0 }));
        var answer = new S2CGetSignInfo { SignedTime = p.SignedOn == Today ? p.SignedAt : 0 };
        answer.DaySignInfos.Add(period);
        return answer;
    });

    /// <summary>
    /// Signs or repairs a day (97). A sign (<paramref name="repairCount"/> 0) once a day, of the first unsigned day
    /// (signed already 12003, another day 12002). A repair only after today's sign, of the first unsigned day up to
    /// today's date (12002), priced by row min(n, 7) for the month's n-th repair: bound diamonds first, the rest in
    /// diamonds at the bound-diamond rate (no rate 12004, too few diamonds 12005). The day's reward is credited.
    /// </summary>
    public (ERROR Error, S2CSignDay? Answer, bool Wallet) SignDay(ServerPlayer player, int dayId, int repairCount)
    {
        var (error, rewards, paid) = world.Locked<(ERROR, (string[] Boys, string[] Girls)?, bool)>(() =>
        {
            RollSignLocked(player);
            var p = player.Progress;
            var today = Today;
            int first = p.Signed.FirstOrDefault(d => d.Value == 0).Key;
            if (repairCount <= 0)
            {
                if (p.SignedOn == today) return (ERROR.SignTimeNotreach, null, false);
                if (first == 0 || dayId != first) return (ERROR.SignErrParams, null, false);
                Mark(player);
                p.Signed[dayId] = 1;
                p.SignedOn = today;
                p.SignedAt = Now.ToUnixTimeSeconds();
            }
            else
            {
                if (p.SignedOn != today || first == 0 || dayId != first || dayId > today.Day) return (ERROR.SignErrParams, null, false);
                if (!rules.RepairPrices.TryGetValue(Math.Min(p.Repairs + 1, MaxPriceRow), out int price)) return (ERROR.SignNotConfig, null, false);
                if (Pay(player, price) is { } refused) return (refused, null, false);
                Mark(player);
                p.Repairs++;
                p.Signed[dayId] = 2;
            }
            var row = rules.Sign.Where(s => s.Number == SignIssue && s.Type == 1).ElementAtOrDefault(dayId - 1);
            return (ERROR.Scuess, row.Boys is null ? null : (row.Boys, row.Girls), repairCount > 0);
        });
        if (error != ERROR.Scuess) return (error, null, false);
        Count(player, Kinds.SignIn);
        var answer = new S2CSignDay { DayId = dayId, RepairCnt = repairCount };
        bool wallet = paid;
        if (rewards is { } r)
        {
            var (items, changed) = Credit(player, r.Boys, r.Girls);
            answer.Items.AddRange(items);
            wallet |= changed;
        }
        return (ERROR.Scuess, answer, wallet);
    }

    /// <summary>Takes a price in bound diamonds, what they leave short in diamonds; the error when it cannot be paid (nothing taken).</summary>
    private ERROR? Pay(ServerPlayer player, int price)
    {
        var wallet = player.Currency;
        if (wallet.BindDiamond >= price)
        {
            wallet.BindDiamond -= price;
            return null;
        }
        if (rules.BindPerDiamond <= 0) return ERROR.SignBinddiamondNotEnough;
        int diamonds = (int)Math.Ceiling((double)(price - wallet.BindDiamond) / rules.BindPerDiamond);
        if (wallet.Diamond < diamonds) return ERROR.SignDiamondNotEnough;
        wallet.BindDiamond = 0;
        wallet.Diamond -= diamonds;
        world.NoteSpentLocked(player, diamonds);
        return null;
    }

    /// <summary>Claims a cumulative sign-in box (99) once the month's signed days reach it: not a box 12002, too few days 21001, claimed 21002.</summary>
    public (ERROR Error, S2CAccSignDay? Answer, bool Wallet) ClaimSignBox(ServerPlayer player, int days)
    {
        var (error, box) = world.Locked(() =>
        {
            RollSignLocked(player);
            var p = player.Progress;
            var row = SignBoxes.FirstOrDefault(b => b.Conditions == days);
            if (row.Boys is null) return (ERROR.SignErrParams, row);
            if (p.Signed.Count(d => d.Value != 0) < days) return (ERROR.ActivementRewardNoreach, row);
            if (!p.SignBoxes.Add(days)) return (ERROR.ActivementRewardHasGeted, row);
            Mark(player);
            return (ERROR.Scuess, row);
        });
        if (error != ERROR.Scuess) return (error, null, false);
        var (items, wallet) = Credit(player, box.Boys, box.Girls);
        var answer = new S2CAccSignDay { AccDayId = days };
        answer.Items.AddRange(items);
        return (ERROR.Scuess, answer, wallet);
    }

    // ---- limited-time logins ----

    public S2CGetLimitSignInfo LimitOf(ServerPlayer player) => world.Locked(() =>
    {
        var answer = new S2CGetLimitSignInfo();
        answer.LimitInfos.AddRange(player.Progress.LimitClaimed.Order().Select(id => new LogonLimitInfo { LimitLoginID = id, IsSigned = 1 }));
        return answer;
    });

    /// <summary>Claims a limited-login row (101) strictly inside its UTC+8 window, once: outside or unknown 21001, claimed 21002.</summary>
    public (ERROR Error, S2CActiveLogin? Answer, bool Wallet) ClaimLimit(ServerPlayer player, int rowId)
    {
        var now = Now.ToOffset(China).DateTime;
        var row = rules.Logon.FirstOrDefault(l => l.Id == rowId);
        if (row.Boys is null || row.Start is not { } start || row.End is not { } end || !(start < now && now < end))
            return (ERROR.ActivementRewardNoreach, null, false);
        Mark(player);
        if (!world.Locked(() => player.Progress.LimitClaimed.Add(rowId))) return (ERROR.ActivementRewardHasGeted, null, false);
        var (items, wallet) = Credit(player, row.Boys, row.Girls);
        var answer = new S2CActiveLogin { LimitInfos = { new LogonLimitInfo { LimitLoginID = rowId, IsSigned = 1 } } };
        answer.Items.AddRange(items);
        return (ERROR.Scuess, answer, wallet);
    }

    // ---- time online ----

    private void RollOnlineLocked(ServerPlayer player) => RollOnlineLocked(player, Today);

    private static void RollOnlineLocked(ServerPlayer player, DateOnly today)
    {
        var p = player.Progress;
        if (p.OnlineDay == today) return;
        Mark(player);
        p.OnlineDay = today;
        p.OnlineSeconds = 0;
        p.OnlineClaimed.Clear();
        var midnight = new DateTimeOffset(today.ToDateTime(TimeOnly.MinValue), China);
        for (int i = 0; i < p.OnlineSince.Count; i++) if (p.OnlineSince[i] < midnight) p.OnlineSince[i] = midnight;
    }

    /// <summary>A connection of the player has started: its time online counts from now.</summary>
    public void CameOnline(ServerPlayer player) => world.Locked(() =>
    {
        RollOnlineLocked(player);
        var since = Now;
        Mark(player);
        player.Progress.OnlineSince.Add(since);
        // A start that could not be kept did not come online.
        WorldUnit.OnUndo(() => world.Locked(() => player.Progress.OnlineSince.Remove(since)));
    });

    /// <summary>A connection that came online has closed: its time is added to the day's.</summary>
    public void WentOffline(ServerPlayer player) => world.Locked(() =>
    {
        RollOnlineLocked(player);
        var p = player.Progress;
        if (p.OnlineSince.Count == 0) return;
        Mark(player);
        var since = p.OnlineSince[0];
        p.OnlineSince.RemoveAt(0);
        p.OnlineSeconds += Math.Max(0, (long)(Now - since).TotalSeconds);
    });

    /// <summary>
    /// Ends the sessions a server left open (it was killed, or stopped before their connections had closed): each is
    /// counted up to <paramref name="aliveAt"/>, the last moment that server was known to run (none: not counted), into
    /// that moment's day. True when there was one.
    /// </summary>
    public static bool EndLeftSessions(ServerWorld world, ServerPlayer player, DateTimeOffset? aliveAt) => world.Locked(() =>
    {
        var p = player.Progress;
        if (p.OnlineSince.Count == 0) return false;
        // A mark of a day before the one counted is an earlier run's: the sessions began after it and count nothing.
        if (aliveAt is { } at && DateOnly.FromDateTime(at.ToOffset(China).DateTime) is var day && day >= p.OnlineDay)
        {
            RollOnlineLocked(player, day);
            foreach (var since in p.OnlineSince) p.OnlineSeconds += Math.Max(0, (long)(at - since).TotalSeconds);
        }
        p.OnlineSince.Clear();
        return true;
    });

    private long SecondsTodayLocked(ServerPlayer player)
    {
        RollOnlineLocked(player);
        var p = player.Progress;
        var now = Now;
        return p.OnlineSeconds + p.OnlineSince.Sum(s => Math.Max(0, (long)(now - s).TotalSeconds));
    }

    public S2CGetActiveOnlineInfo OnlineOf(ServerPlayer player) => world.Locked(() =>
    {
        var answer = new S2CGetActiveOnlineInfo { AccTimes = SecondsTodayLocked(player) };
        answer.AccTimeInfos.AddRange(player.Progress.OnlineClaimed.Order().Select(id => new AccTimeInfo { OnLineID = id, IsSigned = 1 }));
        return answer;
    });

    /// <summary>Claims an online step (115) once a day when today's minutes reach it: not reached or unknown 21001, claimed 21002.</summary>
    public (ERROR Error, S2CActiveOnline? Answer, bool Wallet) ClaimOnline(ServerPlayer player, int stepId)
    {
        var row = rules.Online.FirstOrDefault(o => o.Id == stepId);
        var error = world.Locked(() =>
        {
            if (row.Boys is null || SecondsTodayLocked(player) / 60 < row.Minutes) return ERROR.ActivementRewardNoreach;
            if (!player.Progress.OnlineClaimed.Add(stepId)) return ERROR.ActivementRewardHasGeted;
            Mark(player);
            return ERROR.Scuess;
        });
        if (error != ERROR.Scuess) return (error, null, false);
        var (items, wallet) = Credit(player, row.Boys, row.Girls);
        var answer = new S2CActiveOnline { AccTimeInfos = { new AccTimeInfo { OnLineID = stepId, IsSigned = 1 } } };
        answer.Items.AddRange(items);
        return (ERROR.Scuess, answer, wallet);
    }
}
