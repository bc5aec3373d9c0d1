/*
 * Checks when a player's large parts leave memory, how they come back, and what the file holds
 * meanwhile. Most tests fill one served world, dispose of it and serve again, so that players
 * known only from the file start asleep; one puts a player to sleep within a running world. Text
 * snapshots of a player's features, its stored rows or the rankings are taken beforehand and
 * compared afterwards. Awake and AwakeCount are checked around these reads, because some reads
 * wake the player they look at.
 */
using Encore.LocalServer;
using Encore.LocalServer.Store;
using Message;
using Microsoft.Data.Sqlite;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>A player's large parts read from the file on first touch and dropped again once it is offline and fully written.</summary>
public sealed partial class WorldStoreTests
{
    /// <summary>
    /// Each entry starts with its feature's name, so a failed comparison shows which part differs.
    /// Reading wakes a sleeping player: assert on Awake before calling this.
    /// </summary>
    private static List<string> FeaturesOf(ServerWorld world, long playerId) => Features.Select(f => $"{f.Feature}: {f.Read(world, playerId)}").ToList();

    [Fact]
    public void AnOfflinePlayerReachedByAnothersRoadsIsReadAsStoredAndKeepsTheirChange()
    {
        var first = Serve();
        var giver = Join(first, "giver");
        var sleeper = Join(first, "sleeper");
        Assert.Equal(ERROR.Scuess, Buy(sleeper, Shirt));
        Assert.Equal(ERROR.Scuess, Buy(sleeper, StarCard, 3));
        Assert.Equal(0, PlayStage(sleeper).ErrorId);
        Assert.Equal(ERROR.Scuess, Befriend(giver, sleeper));
        long id = sleeper.Player.PlayerId;
        string photo = $"{new string('a', 32)}/{id}_Head";
        Assert.True(first.Store.Run(() => null, () =>
        {
            // The edit changes memory only; the Touch in the same unit is what has the player
            // written with the commit.
            first.World.EditProfile(sleeper.Player, p => p.HeadPhoto = photo);
            WorldUnit.Touch(id, StoreScope.Player);
        }));
        // Taken after the last change and before the world closes, this is what both later worlds
        // must give back.
        var stored = FeaturesOf(first.World, id);
        first.Dispose();

        var second = Serve();
        var asleep = second.World.PlayerOf(id)!;
        // The start read every account's core and friend rows and nothing more.
        Assert.Equal(0, second.Store.AwakeCount);
        Assert.False(asleep.Awake);
        Assert.Equal("sleeper", asleep.Name);
        // What other players' lists show of it is read at start too.
        Assert.Equal(photo, asleep.Photo);
        // Only the giver joins again, so whatever wakes the sleeper comes from the giver's
        // requests.
        var again = Join(second, "giver");
        // A vitality gift changes the friend rows' part, which a sleeping player keeps in memory: it sleeps on.
        Assert.Equal(0, Answer(again.Peer, MessageID.C2SVitFriend, new C2SVitFriend { PlayerIds = { id } }, MessageID.S2CVitFriendMySelf).ErrorId);
        Assert.False(asleep.Awake);
        // A like reaches its card's records: they are read from the file first.
        Assert.Equal(0, Answer(again.Peer, MessageID.C2SGoods, new C2SGoods { FromPlayerID = again.Player.PlayerId, ToPlayerID = id }, MessageID.S2CGoodsNty).ErrorId);
        Assert.True(asleep.Awake);
        // The gift and the like are not expected to show in this snapshot, which is why both are
        // looked up separately in the third world.
        Assert.Equal(stored, FeaturesOf(second.World, id));
        second.Store.Abandon();
        second.Server.Dispose();

        var third = Serve();
        Assert.Equal(stored, FeaturesOf(third.World, id));
        Assert.Equal([again.Player.PlayerId], third.World.PlayerOf(id)!.Profile.Likes.Select(l => l.From));
        // A missing export becomes empty text, so the test fails on this assertion and not on a
        // null argument.
        Assert.Contains(again.Player.PlayerId.ToString(System.Globalization.CultureInfo.InvariantCulture),
            System.Text.Encoding.UTF8.GetString(third.World.Friends.ExportGifts(id) ?? []));
        Assert.Empty(third.Store.NotReadBack());
    }

    [Fact]
    public void APlayerSleepsOnlyOfflineWithNothingUnwrittenAndWakesAsItWas()
    {
        var served = Serve();
        var online = Join(served, "online");
        var napper = Join(served, "napper");
        Assert.Equal(ERROR.Scuess, Buy(napper, Shirt));
        long id = napper.Player.PlayerId;
        var p = napper.Player;
        // With a zero idle time, being idle too briefly cannot be what keeps a player awake; only
        // the condition under test can.
        served.Store.SleepIdle(TimeSpan.Zero);
        Assert.True(p.Awake, "a player online sleeps");

        napper.Peer.Dispose();
        // The server notices the closed peer on its own time. Without this wait the next SleepIdle
        // could still find the player online, and the check for unwritten changes would prove
        // nothing.
        Until(() => served.Server.Online.Connections.All(c => c.Player?.PlayerId != id), "the napper's connection closed and its roads told");
        // A change no unit wrote (as a timer's that is still to be written) keeps the player awake.
        served.World.EditProfile(p, profile => profile.Signature = "still to be written");
        served.Store.SleepIdle(TimeSpan.Zero);
        Assert.True(p.Awake, "a player with a change unwritten sleeps");
        // Naming the part in a unit gets the earlier edit written, which removes the last reason
        // to stay awake.
        served.Store.Run(() => null, () => WorldUnit.TouchPart(id, nameof(ServerPlayer.Profile)));
        // This must come before SleepIdle, since the same read afterwards would wake the player.
        var awake = FeaturesOf(served.World, id);
        served.Store.SleepIdle(TimeSpan.Zero);
        Assert.False(p.Awake);
        Assert.True(online.Player.Awake);
        Assert.Equal(1, served.Store.AwakeCount);
        // Nothing of the large parts is left in memory: the mailbox is the store's until the player wakes.
        Assert.Null(served.World.Mail.ExportBox(id));

        // This read is itself the wake-up. The assertions after it use the same player object as
        // before the sleep.
        Assert.Equal(awake, FeaturesOf(served.World, id));
        Assert.True(p.Awake);
        Assert.Equal("still to be written", served.World.PlayerOf(id)!.Profile.Signature);
        Assert.True(served.Store.Holds(p));
    }

    [Fact]
    public void APlayerWhosePartCannotBeReadStaysAsleepAndNothingOfItIsWrittenOver()
    {
        var first = Serve();
        var broken = Join(first, "broken");
        Assert.Equal(0, PlayStage(broken).ErrorId);
        long id = broken.Player.PlayerId;
        first.Dispose();
        // Without pooling, disposing of the connection really closes the file before the next
        // world opens it.
        using (var db = new SqliteConnection($"Data Source={File};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // The doubled braces yield a single one, so the stored text is JSON that breaks off
            // inside an array.
            cmd.CommandText = $"UPDATE player_state SET state = '{{\"Copies\": [' WHERE player_id = {id} AND part = 'Story'";
            // Exactly one row proves that the played stage had stored this part; with none,
            // nothing would be damaged.
            Assert.Equal(1, cmd.ExecuteNonQuery());
        }
        // Bodies are compared as hex, and the ordered subqueries keep row order from mattering. A
        // table without rows for the player adds an empty line.
        string Rows(Served s) => string.Join("\n", new[]
        {
            $"SELECT group_concat(hex(body)) FROM (SELECT body FROM items WHERE player_id = {id} ORDER BY item_id)",
            $"SELECT group_concat(part || state) FROM (SELECT part, state FROM player_state WHERE player_id = {id} ORDER BY part)",
            $"SELECT group_concat(part || seq || value) FROM (SELECT part, seq, value FROM player_rows WHERE player_id = {id} ORDER BY part, seq)",
            $"SELECT group_concat(hex(body)) FROM (SELECT body FROM mails WHERE player_id = {id} ORDER BY mail_id)",
        }.Select(sql => s.Store.Query<object>(sql)?.ToString()));

        var second = Serve();
        // Read after the damage, so the broken text itself must survive unchanged.
        string stored = Rows(second);
        var asleep = second.World.PlayerOf(id)!;
        Assert.Throws<WorldStoreException>(() => asleep.Wake());
        Assert.False(asleep.Awake);
        // A commit that reaches it writes nothing of its large parts, and the others play on.
        Assert.True(second.Store.Run(() => null, () => WorldUnit.Touch(id, StoreScope.All)));
        Join(second, "other");
        // Pending writes must reach the file before the comparison, or a wrong one could be
        // missed.
        second.Store.Flush();
        Assert.Equal(stored, Rows(second));
    }

    public static TheoryData<int, bool> RankingKinds => new()
    {
        { 1, false }, { 1, true }, { 2, false }, { 3, false }, { 4, true }, { 5, false }, { 5, true }, { 6, true }, { 7, false },
    };

    [Theory]
    [MemberData(nameof(RankingKinds))]
    public void TheRankingsCountSleepingPlayersFromTheFileAsFromMemory(int kind, bool weekly)
    {
        var first = Serve();
        var players = new[] { "rankone", "ranktwo", "rankthree" }.Select(n => Join(first, n)).ToList();
        var w = first.World;
        for (int i = 0; i < players.Count; i++)
        {
            // The players form a ring: 0 acts on 1, 1 on 2 and 2 on 0.
            var (me, other) = (players[i].Player, players[(i + 1) % players.Count].Player);
            first.Store.Run(() => null, () =>
            {
                w.Like(me, other.PlayerId, out _);
                w.FlowersReceived(other, me.PlayerId, 1, i + 2);
                // Amounts grow with the index so that values differ: for i = 0, 1, 2 the spending
                // is 3, 6, 9 diamonds and the points are 10, 20, 30.
                for (int k = 0; k <= i; k++) w.TrySpendDiamonds(me, 3);
                w.LoudspeakerSaid(me);
                w.Locked(() => me.Progress.Points = 10 * (i + 1));
                WorldUnit.TouchPart(me.PlayerId, nameof(ServerPlayer.Progress));
                WorldUnit.Touch(other.PlayerId, StoreScope.Player);
            });
        }
        static string Rows(ServerWorld world, int kind, bool weekly) =>
            string.Join(";", world.Rankings.Ranked(kind, weekly).Select(r => $"{r.Player.PlayerId}={r.Value}/{r.Param}"));
        string awake = Rows(w, kind, weekly);
        // Two empty rankings would also be equal, so the first must hold something.
        Assert.NotEqual("", awake);
        first.Dispose();

        var second = Serve();
        Assert.Equal(awake, Rows(second.World, kind, weekly));
        // Checked after the ranking was computed, this shows that counting the players woke none
        // of them.
        Assert.Equal(0, second.Store.AwakeCount);
    }
}
