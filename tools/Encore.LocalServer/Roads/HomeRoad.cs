using System.Globalization;
using System.Text.Json;
using Encore.Content.Tables;
using Google.Protobuf;
using Message;

namespace Encore.LocalServer.Roads;

/// <summary>What the server keeps of one player's shares and open activities.</summary>
public sealed class ServerHomeState
{
    /// <summary>Shares made, by share type.</summary>
    public SortedDictionary<int, int> Shares { get; } = new();

    /// <summary>The activities open to the player: the star bible (101), the first recharge (103), the novice
    /// training (104) and the double recharge (105), each in its table period and shown for
    /// <see cref="ActivityDays"/> days from when the player was made.</summary>
    public List<Activity> Activities { get; } = new();

    public const int ActivityDays = 14;

    /// <summary>The open activities, made on first use from the player's creation time (Unix seconds).</summary>
    public IEnumerable<Activity> OpenActivities(long createTime)
    {
        lock (this)
        {
            if (Activities.Count == 0)
                foreach (int id in new[] { ServerOffers.StarBible, ServerOffers.FirstRecharge, ServerOffers.Training, ServerOffers.DoubleRecharge })
                    Activities.Add(new Activity
                    {
                        ActivityId = id, Number = ServerOffers.Game.PeriodOf(id), ShowStartTime = createTime, ShowEndTime = createTime + ActivityDays * 86400L,
                    });
            return Activities.Select(a => a.Clone()).ToList();
        }
    }
}

/// <summary>
/// The home screen's share road for one connection: share counts (253 → 254) and a share (255 → 256, rewarded while
/// the type's claim count lasts, the reward chosen here). Rewards are gold or diamonds, added to the player's money
/// and told with 11. Nothing is answered before the player has logged in.
/// </summary>
internal sealed class HomeRoad(RoadContext context) : IServerRoad<HomeRoad>
{
    public static IReadOnlyCollection<MessageID> Requests { get; } = [MessageID.C2SGetShareInfos, MessageID.C2SShare];

    public static HomeRoad Make(RoadContext context) => new HomeRoad(context);


    private const int Gold = 1000105, Diamond = 1000103;

    /// <summary>The share rows: type → (claim count, award entries).</summary>
    public static IReadOnlyDictionary<int, (int Claims, string[] Award)> ShareRows { get; } = ReadShares();

    /// <summary>Answers the frame when it is one of this road's; false for any other.</summary>
    public bool Handle(ServerFrame frame)
    {
        switch (frame.Id)
        {
            case MessageID.C2SGetShareInfos: Do(MessageID.S2CGetShareInfos, ShareInfos); return true;
            case MessageID.C2SShare: Do(MessageID.S2CShare, p => Shared(p, C2SShare.Parser.ParseFrom(frame.Body).ShareId)); return true;
            default: return false;
        }
    }

    private void Do(MessageID reply, Func<ServerPlayer, (IMessage? Body, ERROR Error)> act)
    {
        if (context.Player is not { } p)
        {
            context.Answer(reply, null, ERROR.ClientParamError);
            return;
        }
        (IMessage? body, ERROR error) result;
        try
        {
            lock (p.Home) result = act(p);
        }
        catch (InvalidProtocolBufferException)
        {
            result = (null, ERROR.ClientParamError);
        }
        context.Answer(reply, result.error == ERROR.Scuess ? result.body : null, result.error);
    }

    private static (IMessage?, ERROR) ShareInfos(ServerPlayer p)
    {
        var infos = new S2CGetShareInfos();
        foreach (int type in ShareRows.Keys)
            infos.ShareRewards.Add(new ShareReward { ShareId = type, ShareCnt = p.Home.Shares.GetValueOrDefault(type) });
        return (infos, ERROR.Scuess);
    }

    private (IMessage?, ERROR) Shared(ServerPlayer p, int type)
    {
        if (!ShareRows.TryGetValue(type, out var row)) return (null, ERROR.ShareNotConfig);
        int count = p.Home.Shares.GetValueOrDefault(type) + 1;
        p.Home.Shares[type] = count;
        var share = new S2CShare { ShareRewardInfo = new ShareReward { ShareId = type, ShareCnt = count } };
        if (count <= row.Claims) share.Items.AddRange(Reward(p, row.Award));
        return (share, ERROR.Scuess);
    }

    /// <summary>Pays the "id-count" entries into the player's money; entries of other items are not paid.</summary>
    private List<SimpleItem> Reward(ServerPlayer p, string[] award)
    {
        var items = new List<SimpleItem>();
        foreach (var entry in award)
        {
            var parts = entry.Split('-');
            if (parts.Length != 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out int item)
                || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out int n) || n <= 0) continue;
            if (item == Gold) p.Currency.Coin += n;
            else if (item == Diamond) p.Currency.Diamond += n;
            else continue;
            items.Add(new SimpleItem { ItemConfigId = item, ItemCount = n });
        }
        if (items.Count > 0) context.Answer(MessageID.S2CSyncCurrency, new S2CSyncCurrency { Currency = p.Currency.Clone() }, ERROR.Scuess);
        return items;
    }

    private static Dictionary<int, (int, string[])> ReadShares() =>
        Rows("share").ToDictionary(r => r.Int("type"), r => (r.Int("claimCount"), r.Strings("rewards")));

    private sealed record Row(List<string> Header, JsonElement[] Cells)
    {
        public int Int(string column) => Cells[Header.IndexOf(column)].GetInt32();

        public string[] Strings(string column) => Cells[Header.IndexOf(column)].EnumerateArray().Select(c => c.GetString()!).ToArray();
    }

    private static List<Row> Rows(string table)
    {
        var json = GameTables.Assets().First(a => a.Key == table).Value;
        using var doc = JsonDocument.Parse(json);
        var rows = doc.RootElement.EnumerateObject().First().Value.EnumerateArray().Select(r => r.EnumerateArray().Select(c => c.Clone()).ToArray()).ToList();
        var header = rows[0].Select(c => c.GetString()!).ToList();
        return rows.Skip(1).Select(r => new Row(header, r)).ToList();
    }
}
