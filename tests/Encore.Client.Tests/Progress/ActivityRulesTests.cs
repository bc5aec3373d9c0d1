/*
 * Tests the rules behind the activity centre: which activities are open and in which period, which
 * become tabs, what a sign-in repair costs, and when a limited login window is open. Most cases
 * call static queries and panel helpers directly, with the open activities in the login state and
 * the rows in the configuration tables. The last case sends a message through the listener,
 * because there the order of storing and notifying matters. The constructor installs tables and
 * manager, and Dispose undoes both.
 */
using Encore.Client.Tests.Net;
using Encore.Config;
using Encore.Testing;
using Message;
using protocol;
using Activities = protocol.ProtoclActivity.ClientCallBack.SendCallback;
using Login = protocol.ProtoclLogin.ClientCallBack.SendCallback;

namespace Encore.Client.Tests.Progress;

/// <summary>The activity state's queries and the activity centre's rules: periods, tab order, repair prices and counts, login windows.</summary>
public sealed class ActivityRulesTests : IDisposable
{
    private readonly TestRuntime _rt = new();
    private readonly NetWorkManager _manager;
    private readonly ItemDataManager _tables = new(new MemoryConfigBundle(), ConfigWiring.ToJsonTable);

    public ActivityRulesTests()
    {
        _rt.Runtime.MakeCurrent();
        NetServices.Reset();
        Login.ResetForTests();
        _tables.ItemactivityData.DataList.AddRange([
            new() { id = 101, entrance = 1, order = 1 }, new() { id = 201, entrance = 2, order = 1 },
            new() { id = 202, entrance = 2, order = 3 }, new() { id = 203, entrance = 2, order = 2 }]);
        // Row i costs i times 10 and the table ends at row 7, which makes the cap on the price
        // visible.
        _tables.ItemactivitySignRepairData.DataList.AddRange(Enumerable.Range(1, 7).Select(i => new ItemactivitySignRepair.Data { id = i, price = i * 10 }));
        ItemDataManager.UseInstance(_tables);
        NetWorkManager.Create();
        _manager = NetWorkManager.Instance!;
        _ = _manager.Init();
    }

    public void Dispose()
    {
        _manager.Destroy();
        ItemDataManager.UseInstance(null);
        Login.ResetForTests();
        NetServices.Reset();
        _rt.Dispose();
    }

    private static Activity A(int id, int number = 1) => new() { ActivityId = id, Number = number };

    [Fact]
    public void APeriodIsTheLastMatchingEntrysAndNoneWithoutAList()
    {
        // Nothing has filled the activity list yet, so the queries must cope with its absence and
        // answer closed and period 0.
        Assert.Equal((false, 0), (Activities.IsActivityOpen(203), Activities.GetActivityNper(203)));
        Login.ActivityInfoData = [A(203, 3), A(101), A(203, 4)];
        // Activity 203 is listed with 3 and then 4, and the later entry wins. 202 is in the table
        // but not in the list, so its period is 0.
        Assert.Equal((true, 4, 1, 0), (Activities.IsActivityOpen(203), Activities.GetActivityNper(203), Activities.GetActivityNper(101), Activities.GetActivityNper(202)));
    }

    [Fact]
    public void TheCentresTabsAreTheEntranceTwoActivitiesByOrderTiesKeepingTheListsOrder()
    {
        // 101 has entrance 1 and is left out. The others have orders 1, 2 and 3 for 201, 203 and
        // 202.
        Assert.Equal([201, 203, 202], UIActivityPanel.CentreActivities([A(203), A(201), A(202), A(101)]).Select(t => t.Row.id));
        _tables.ItemactivityData.DataList.Clear();
        _tables.ItemactivityData.DataList.AddRange(new[] { 201, 202, 203 }.Select(id => new Itemactivity.Data { id = id, entrance = 2, order = 5 }));
        // With equal orders the result repeats the open list's sequence, 202 first, although the
        // table starts with 201; an unstable sort or one falling back to ids would fail here.
        Assert.Equal([202, 201, 203], UIActivityPanel.CentreActivities([A(202), A(201), A(203)]).Select(t => t.Row.id));
    }

    /// <summary>
    /// The two caps differ: 9 still sends 9 but pays the price of row 7. The price is that of one
    /// row and no sum, so 3 costs 30 and not 10 + 20 + 30.
    /// </summary>
    [Theory]
    [InlineData(3, 30, 3)]
    [InlineData(9, 70, 9)]
    [InlineData(13, 70, 10)]
    public void TheRepairIsPricedByRowMinNSevenAndSendsMinNTen(int n, int price, int count) =>
        Assert.Equal((price, count), (UISignPanel.RepairPrice(n), UISignPanel.RepairCount(n)));

    /// <summary>
    /// Both ends are excluded: the exact start and the exact end count as closed. The last row's
    /// start is in another date form, and the window then counts as closed instead of raising an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("2026/12/01 00:00:00", "2026/12/31 23:59:59", "2026/12/05 10:00:00", true)]
    [InlineData("2026/12/01 00:00:00", "2026/12/31 23:59:59", "2026/12/01 00:00:00", false)]
    [InlineData("2026/12/01 00:00:00", "2026/12/31 23:59:59", "2026/12/31 23:59:59", false)]
    [InlineData("2026/12/01 00:00:00", "2026/12/31 23:59:59", "2027/01/01 00:00:00", false)]
    [InlineData("12/01/2026", "2026/12/31 23:59:59", "2026/12/05 10:00:00", false)]
    public void ALimitedRowIsOpenStrictlyInsideAWindowReadInOneForm(string start, string end, string now, bool open)
    {
        var at = DateTime.ParseExact(now, UILimitedPanel.WindowFormat, System.Globalization.CultureInfo.InvariantCulture);
        // The pattern lets CompareDate run only on a window that was parsed; a null one makes the
        // whole expression false.
        Assert.Equal(open, UILimitedPanel.ParseWindow(start, end) is { } w && UILimitedPanel.CompareDate(w.Start, w.End, at));
    }

    [Fact]
    public void AClaimIsInTheClaimedListBeforeTheListenersHearOfIt()
    {
        bool seen = false;
        // Looks at the claimed list from inside the event, because a check after Append could not
        // tell whether the list was filled before or after the listeners ran. The |= keeps a hit
        // when further events follow.
        Activities.OnActivityEvent += (id, _) => seen |= id == MessageID.S2CActiveLogin && Activities.LimitClaimed?.Any(c => c.LimitLoginID == 3) == true;
        _manager.Listener.Append(Frames.Of(MessageID.S2CActiveLogin, new S2CActiveLogin { LimitInfos = { new LogonLimitInfo { LimitLoginID = 3 } } }));
        Assert.True(seen);
    }
}
