using System.Diagnostics;
using Encore.LocalServer;
using Google.Protobuf;
using Message;

namespace Encore.Bench;

/// <summary>
/// What a modified client's requests cost the world as the world, the sender's records or a field of the request
/// grow, each beside its small case in the same run: lists of ids where the game sends one, the lists a hall answers
/// with hundreds in it, the lenders of a story stage with hundreds online, and the cards and histories of a player
/// with a long record.
/// <c>dotnet run -c Release --project bench/Encore.Bench -- --world-store cost REQUESTS requests[:lists|:hall|:records]</c>
/// </summary>
internal static partial class WorldCostBench
{
    /// <summary>One kind of request timed from its send to its answer, refusals counted as answers.</summary>
    private static Case Time(string name, LoopbackPeer client, int count, MessageID id, IMessage body, MessageID answer)
    {
        var bytes = LoopbackPeer.Frame(id, body);
        for (int i = 0; i < Math.Min(Warm(count), 500); i++)
        {
            client.Write(bytes);
            client.Until(answer);
        }
        var times = new List<double>();
        for (int i = 0; i < count; i++)
        {
            var watch = Stopwatch.StartNew();
            client.Write(bytes);
            client.Until(answer);
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        return new Case(name, times, []);
    }

    private static void Requests(string folder, int requests, string? part = null)
    {
        if (part is null or "lists") Lists(folder, requests);
        if (part is null or "hall") Hall(folder, requests);
        if (part is null or "records") Records(folder, requests);
    }

    /// <summary>Lists of ids in requests the game sends with one id or none, in a world of 8,000 players.</summary>
    private static void Lists(string folder, int requests)
    {
        var world = new ServerWorld();
        using var store = WorldStore.Open(Path.Combine(folder, "lists.db"), world);
        var ids = new List<long>();
        for (int i = 0; i < 8000; i++)
        {
            var account = world.AccountFor($"listed{i}");
            store.Run(() => account, () => world.TryCreatePlayer(account, $"l{i}", PlayerSex.Girl, 0, out _));
            ids.Add(account.Player!.PlayerId);
        }
        using var server = new LocalGameServer(world);
        using var client = new LoopbackPeer(server.Start());
        var lister = LogIn(client, world, "lister");
        // A full box: the claims and deletes below look through it.
        store.Run(() => lister, () => { for (int i = 1; i < ServerMail.MaxMails; i++) world.Mail.Deliver(lister.Player!.PlayerId, new MailInfo { MailTitle = "kept" }); });
        int n = Math.Max(20, requests / 10);
        var mails = world.Mail.MailsOf(lister.Player!.PlayerId).Select(m => m.MailId).Concat(Enumerable.Range(1_000_000, 8000).Select(i => (long)i)).Take(8000).ToList();
        var cases = new (string What, MessageID Id, Func<IEnumerable<long>, IMessage> Body, MessageID Answer)[]
        {
            ("friend application (172)", MessageID.C2SAddFriend, l => new C2SAddFriend { PlayerIds = { l } }, MessageID.S2CAddFriend),
            ("acceptance (174)", MessageID.C2SAgreeFriend, l => new C2SAgreeFriend { PlayerIds = { l } }, MessageID.S2CAgreeFriendMySelf),
            ("refusal (177)", MessageID.C2SDisAgreeFriend, l => new C2SDisAgreeFriend { PlayerIds = { l } }, MessageID.S2CDisAgreeFriend),
            ("vitality sent (185)", MessageID.C2SVitFriend, l => new C2SVitFriend { PlayerIds = { l } }, MessageID.S2CVitFriendMySelf),
            ("vitality collected (191)", MessageID.C2SGetVits, l => new C2SGetVits { PlayerIds = { l } }, MessageID.S2CGetVits),
            ("mail claim (137)", MessageID.C2SGetMailItem, l => new C2SGetMailItem { MailIds = { l } }, MessageID.S2CGetMailItem),
            ("mail delete of others' mails (135)", MessageID.C2SDeleteMail, l => new C2SDeleteMail { MailIds = { l } }, MessageID.S2CDeleteMail),
        };
        foreach (var (what, id, body, answer) in cases)
        {
            // A delete names other boxes' mails alone, so the box stays full for every request.
            var list = id switch { MessageID.C2SGetMailItem => mails, MessageID.C2SDeleteMail => mails.Skip(ServerMail.MaxMails).Concat(Enumerable.Range(2_000_000, ServerMail.MaxMails).Select(i => (long)i)).ToList(), _ => ids };
            var one = Time("one id", client, n, id, body(list.Take(1)), answer);
            var many = Time("8,000 ids", client, n, id, body(list), answer);
            Compare($"{what}, players of a world of 8,000", "one id", one, "8,000 ids", many);
        }
    }

    /// <summary>The hall's lists and the story's lenders with a few players online and with many.</summary>
    private static void Hall(string folder, int requests)
    {
        Case[] Run(int crowd)
        {
            var world = new ServerWorld();
            using var store = WorldStore.Open(Path.Combine(folder, $"hall{crowd}.db"), world);
            using var server = new LocalGameServer(world);
            int port = server.Start();
            var peers = new List<LoopbackPeer>();
            try
            {
                // Half of the crowd hosts a room each, the other half waits free in the hall.
                for (int i = 0; i < crowd; i++)
                {
                    var peer = new LoopbackPeer(port);
                    peers.Add(peer);
                    LogIn(peer, world, $"c{crowd}x{i}");
                    peer.Ask(MessageID.C2SGetLeisureRoomList, new C2SGetLeisureRoomList { Page = 1 }, MessageID.S2CGetLeisureRoomList);
                    if (i % 2 == 0) peer.Ask(MessageID.C2SCreateLeisureRoom, new C2SCreateLeisureRoom { RoomName = $"r{i}" }, MessageID.S2CCreateLeisureRoom);
                }
                using var client = new LoopbackPeer(port);
                LogIn(client, world, $"asker{crowd}");
                client.Ask(MessageID.C2SGetLeisureRoomList, new C2SGetLeisureRoomList { Page = 1 }, MessageID.S2CGetLeisureRoomList);
                var host = peers[0];
                long free = world.AccountFor($"c{crowd}x1").Player!.PlayerId;
                // Every host invites every free player: the invitations held grow with rooms times players.
                var frees = Enumerable.Range(0, crowd).Where(i => i % 2 == 1).Select(i => world.AccountFor($"c{crowd}x{i}").Player!.PlayerId).ToList();
                for (int i = 0; i < crowd; i += 2)
                    peers[i].Ask(MessageID.C2SInviteToLeisureHall, new C2SInviteToLeisureHall { PlayerIds = { frees } }, MessageID.S2CInviteToLeisureHall);
                return
                [
                    Time("room list", client, requests, MessageID.C2SGetLeisureRoomList, new C2SGetLeisureRoomList { Page = 1 }, MessageID.S2CGetLeisureRoomList),
                    Time("hall players", client, requests, MessageID.C2SGetLeisureHallPlayers, new C2SGetLeisureHallPlayers(), MessageID.S2CGetLeisureHallPlayers),
                    Time("invitation", host, requests, MessageID.C2SInviteToLeisureHall, new C2SInviteToLeisureHall { PlayerIds = { free } }, MessageID.S2CInviteToLeisureHall),
                    Time("story lenders", client, requests, MessageID.C2SStoryHelpArtist, new C2SStoryHelpArtist(), MessageID.S2CStoryHelpArtist),
                    MadeAndLeft(client, requests),
                ];
            }
            finally
            {
                foreach (var p in peers) p.Dispose();
            }
        }
        Run(10);
        var few = Run(10);
        var many = Run(1000);
        Compare("room list (24), half of those online host a room", "10 online", few[0], "1,000 online", many[0]);
        Compare("hall's free players (90), half of those online free in the hall", "10 online", few[1], "1,000 online", many[1]);
        Compare("invitation of one player (92)", "10 online", few[2], "1,000 online", many[2]);
        Compare("story lenders (217), nobody lends", "10 online", few[3], "1,000 online", many[3]);
        Compare("a room made and left (26, then 30 closing it; the hall hears both), every host having invited every free player", "10 online", few[4], "1,000 online", many[4]);
    }

    /// <summary>The CPU seconds the process's threads of that name have used (Linux; 0 elsewhere).</summary>
    private static double ThreadSeconds(string name)
    {
        double ticks = 0;
        if (!Directory.Exists("/proc/self/task")) return 0;
        foreach (var task in Directory.GetDirectories("/proc/self/task"))
        {
            try
            {
                if (File.ReadAllText(Path.Combine(task, "comm")).Trim() != name) continue;
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                ticks += double.Parse(fields[11], System.Globalization.CultureInfo.InvariantCulture) + double.Parse(fields[12], System.Globalization.CultureInfo.InvariantCulture);
            }
            catch (IOException) { }
        }
        return ticks / 100;
    }

    /// <summary>A room made and left by its only member, timed from the making to the leave's answer.</summary>
    private static Case MadeAndLeft(LoopbackPeer client, int count)
    {
        var make = LoopbackPeer.Frame(MessageID.C2SCreateLeisureRoom, new C2SCreateLeisureRoom { RoomName = "one" });
        var leave = LoopbackPeer.Frame(MessageID.C2SLeaveLeisureRoom, new C2SLeaveLeisureRoom());
        var times = new List<double>();
        double turns = 0, frames = 0;
        for (int i = 0; i < count + 100; i++)
        {
            if (i == 100) (turns, frames) = (ThreadSeconds("world turns"), ThreadSeconds("world frames"));
            var watch = Stopwatch.StartNew();
            client.Write(make);
            client.Until(MessageID.S2CCreateLeisureRoom);
            client.Write(leave);
            client.Until(MessageID.S2CLeaveLeisureRoom);
            if (i >= 100) times.Add(watch.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"  (made and left {count} times: the world's thread {1000 * (ThreadSeconds("world turns") - turns) / count:F2} ms of CPU each, its sender's {1000 * (ThreadSeconds("world frames") - frames) / count:F2} ms)");
        return new Case("made and left", times, []);
    }

    /// <summary>A card and the histories of a player with a long record, against a fresh one's.</summary>
    private static void Records(string folder, int requests)
    {
        var world = new ServerWorld();
        using var store = WorldStore.Open(Path.Combine(folder, "records.db"), world);
        using var server = new LocalGameServer(world);
        using var client = new LoopbackPeer(server.Start());
        var reader = LogIn(client, world, "reader");
        var me = reader.Player!;
        var fresh = world.AccountFor("fresh");
        store.Run(() => fresh, () => world.TryCreatePlayer(fresh, "fresh", PlayerSex.Girl, 0, out _));
        var star = world.AccountFor("star");
        store.Run(() => star, () => world.TryCreatePlayer(star, "star", PlayerSex.Girl, 0, out _));
        var others = new List<ServerAccount>();
        for (int i = 0; i < 10_000; i++)
        {
            var account = world.AccountFor($"liked{i}");
            store.Run(() => account, () => world.TryCreatePlayer(account, $"k{i}", PlayerSex.Boy, 0, out _));
            others.Add(account);
        }
        // The star: 100,000 flowers received.
        store.Run(() => star, () => { for (int i = 0; i < 100_000; i++) world.FlowersReceived(star.Player!, others[i % others.Count].Player!.PlayerId, 1, 1); });
        int n = Math.Max(20, requests / 10);
        var small = Time("fresh", client, n, MessageID.C2SCardInfoAvatar, new C2SCardInfoAvatar { PlayerId = fresh.Player!.PlayerId }, MessageID.S2CCardInfoAvatar);
        var large = Time("star", client, n, MessageID.C2SCardInfoAvatar, new C2SCardInfoAvatar { PlayerId = star.Player!.PlayerId }, MessageID.S2CCardInfoAvatar);
        Compare("a player's card (197)", "no flower", small, "100,000 flowers received", large);

        // The reader's 200 likes received shown, before and after it gave a like today to each of 10,000 players.
        foreach (var fan in others.Take(200)) store.Run(() => fan, () => world.Like(fan.Player!, me.PlayerId, out _));
        small = Time("none", client, n, MessageID.C2SGetGoodHistoryList, new C2SGetGoodHistoryList(), MessageID.S2CGetGoodHistoryList);
        // The fans shown last of all: each is looked for among the likes given.
        store.Run(() => reader, () => { foreach (var other in Enumerable.Reverse(others)) world.Like(me, other.Player!.PlayerId, out _); });
        Console.WriteLine($"  (likes given today: {world.Locked(() => me.Profile.LikesGiven.Count)}, received {world.Locked(() => me.Profile.Likes.Count)})");
        large = Time("many", client, n, MessageID.C2SGetGoodHistoryList, new C2SGetGoodHistoryList(), MessageID.S2CGetGoodHistoryList);
        Compare("likes received (297), 200 shown", "no like given", small, "10,000 likes given today", large);

        // A start sent again on the same connection, with the starting bag and with 20,000 more entries.
        small = Time("starting bag", client, n, MessageID.C2SStartGame, new C2SStartGame(), MessageID.S2CPlayerFrameInfo);
        store.Run(() => reader, () => world.Grant(me, [new SimpleItem { ItemConfigId = 1001001, ItemCount = 20_000, Duration = 3600 }]));
        large = Time("large bag", client, n, MessageID.C2SStartGame, new C2SStartGame(), MessageID.S2CPlayerFrameInfo);
        Compare("a start sent again (8)", "starting bag", small, "20,000 more entries", large);

        // A card of a player asleep (offline, its parts in the file): showing it reads the player whole.
        Case Asleep(string name, ServerAccount shown)
        {
            var times = new List<double>();
            var bytes = LoopbackPeer.Frame(MessageID.C2SCardInfoAvatar, new C2SCardInfoAvatar { PlayerId = shown.Player!.PlayerId });
            for (int i = 0; i < n + 10; i++)
            {
                store.SleepIdle(TimeSpan.Zero);
                var watch = Stopwatch.StartNew();
                client.Write(bytes);
                client.Until(MessageID.S2CCardInfoAvatar);
                if (i >= 10) times.Add(watch.Elapsed.TotalMilliseconds);
            }
            return new Case(name, times, []);
        }
        var hoard = world.AccountFor("hoard");
        store.Run(() => hoard, () => world.TryCreatePlayer(hoard, "hoard", PlayerSex.Girl, 0, out _));
        store.Run(() => hoard, () => world.Grant(hoard.Player!, [new SimpleItem { ItemConfigId = 1001001, ItemCount = 20_000, Duration = 3600 }]));
        Compare("a card of a player asleep (197), read whole to show it", "fresh player", Asleep("fresh", fresh), "20,000 bag entries", Asleep("hoard", hoard));
    }
}
