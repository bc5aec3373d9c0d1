using System.Buffers.Binary;
using System.Diagnostics;
using System.Net.Sockets;
using System.Threading.Channels;
using Google.Protobuf;
using Message;

namespace Encore.LoadDriver;

/// <summary>A frame from the server: message id, error id (0 for success) and body.</summary>
internal readonly record struct Frame(MessageID Id, ushort Error, byte[] Body);

/// <summary>
/// One player of the run over its own TCP connection, as the game's client plays: it logs in, enters the hall, takes its
/// place in a room and dances there, and meanwhile chats, shops, sells, reads others' avatars and asks for friends,
/// with a heartbeat every interval. Everything is asynchronous, so a thousand players take a handful of threads.
/// A request's latency runs from its write to the read of its answer: the answers of one kind come back to a
/// connection in the order it asked, so each answer is matched to the oldest request still waiting for that answer id.
/// </summary>
internal sealed class VirtualPlayer
{
    public const int RoseGoods = 301, RoseItem = 1003001;

    private readonly LoadRun _run;
    private readonly Random _chores, _dance;
    private readonly object _gate = new();
    private readonly Dictionary<MessageID, Queue<Pending>> _pending = new();
    private readonly Dictionary<long, (int Config, int Count)> _bag = new();
    private readonly Dictionary<long, int> _scoresHeard = new();
    private readonly Channel<Frame> _roomEvents = Channel.CreateUnbounded<Frame>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = true });
    private readonly SemaphoreSlim _writeGate = new(1, 1);
    private TcpClient? _client;
    private NetworkStream? _stream;
    private CancellationTokenSource _life = new();
    private volatile bool _leaving;
    private int _seat;

    public VirtualPlayer(LoadRun run, int index)
    {
        _run = run;
        Index = index;
        Name = $"ld{run.Options.Tag}{index}";
        _chores = new Random(run.Options.Seed * 7919 + index);
        _dance = new Random(run.Options.Seed * 104729 + index);
    }

    public int Index { get; }

    public string Name { get; }

    public long PlayerId { get; private set; }

    public Group? Group { get; set; }

    public Tally Tally { get; } = new();

    public bool LoggedIn { get; private set; }

    /// <summary>Stopwatch ticks from the connect to the game's start (its 9 read).</summary>
    public long LoginTicks { get; private set; }

    /// <summary>The server closed the connection (or it broke) before the run let the player go.</summary>
    public bool Dropped { get; private set; }

    /// <summary>Why the login did not finish; null when it did or the run ended first.</summary>
    public string? Failure { get; private set; }

    public bool InRoom => _seat > 0;

    private sealed class Pending(string kind)
    {
        public string Kind { get; } = kind;
        public long Sent;
        public TaskCompletionSource<Frame>? Done;
    }

    /// <summary>Plays until <paramref name="stop"/>, then leaves by closing its connection.</summary>
    public async Task RunAsync(CancellationToken stop)
    {
        _life = CancellationTokenSource.CreateLinkedTokenSource(stop);
        var token = _life.Token;
        long start = Stopwatch.GetTimestamp();
        Task? reading = null;
        try
        {
            _client = new TcpClient { NoDelay = true };
            await _client.ConnectAsync(_run.Options.Host, _run.Options.Port, token);
            _stream = _client.GetStream();
            reading = ReadLoop(stop);
            if (!await LogIn(token)) return;
            LoginTicks = Stopwatch.GetTimestamp() - start;
            LoggedIn = true;
            var hall = await Ask("room list", MessageID.C2SGetLeisureRoomList, new C2SGetLeisureRoomList { Page = 1 }, MessageID.S2CGetLeisureRoomList);
            if (hall.Error != 0) Failure = $"room list refused ({(ERROR)hall.Error})";
            await Task.WhenAll(Heartbeats(token), Chores(token), Room(token));
        }
        catch (OperationCanceledException) { }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            if (!LoggedIn && !stop.IsCancellationRequested) Failure ??= $"connection failed: {e.Message}";
        }
        catch (Exception e)
        {
            Failure ??= $"driver fault: {e}";
        }
        finally
        {
            _leaving = true;
            _client?.Dispose();
            if (reading is not null) await reading;
            if (!LoggedIn && Failure is null && !stop.IsCancellationRequested) Failure = Dropped ? "dropped during login" : "login unfinished";
        }
    }

    /// <summary>Account login (2), player login (6), character creation (5) when the account has none, the start (8).</summary>
    private async Task<bool> LogIn(CancellationToken token)
    {
        var account = await Ask("account login", MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = Name }, MessageID.S2CAccountLogin);
        if (account.Error != 0) return Fail($"account login refused ({(ERROR)account.Error})");
        long accountId = S2CAccountLogin.Parser.ParseFrom(account.Body).AccountId;
        var login = await Ask("player login", MessageID.C2SPlayerLogin, new C2SPlayerLogin { AccountId = accountId }, MessageID.S2CPlayerLoginResponse);
        if (login.Error != 0) return Fail($"player login refused ({(ERROR)login.Error})");
        var brief = S2CPlayerLoginResponse.Parser.ParseFrom(login.Body).Brief;
        if (brief is null || brief.PlayerId == 0)
        {
            var sex = Index % 2 == 0 ? PlayerSex.Girl : PlayerSex.Boy;
            var created = await Ask("create player", MessageID.C2SCreatePlayer, new C2SCreatePlayer
            {
                AccountId = accountId, PlayerName = Name, Sex = sex, ClothGroupId = (sex == PlayerSex.Girl ? 201 : 101) + Index % 3,
            }, MessageID.S2CPlayerLoginResponse);
            if (created.Error != 0) return Fail($"character creation refused ({(ERROR)created.Error})");
            brief = S2CPlayerLoginResponse.Parser.ParseFrom(created.Body).Brief;
        }
        PlayerId = brief!.PlayerId;
        _run.Register(this);
        var started = await Ask("start game", MessageID.C2SStartGame, new C2SStartGame(), MessageID.S2CPlayerFrameInfo);
        if (started.Error != 0) return Fail($"start refused ({(ERROR)started.Error})");
        return true;
    }

    private bool Fail(string why)
    {
        Failure = why;
        return false;
    }

    private async Task Heartbeats(CancellationToken token)
    {
        while (true)
        {
            await Task.Delay(_run.Options.Heartbeat, token);
            await Tell("heartbeat", MessageID.C2SHeartBeat, new C2SHeartBeat(), MessageID.S2CHeartBeat);
        }
    }

    private enum Chore { HallChat, RoomChat, Shop, Sell, Avatar, Friend }

    /// <summary>Room chat and avatar reads twice as often as the rest; every kind comes once in each round of the deck.</summary>
    private static readonly Chore[] Deck = [Chore.HallChat, Chore.RoomChat, Chore.RoomChat, Chore.Shop, Chore.Sell, Chore.Avatar, Chore.Avatar, Chore.Friend];

    private async Task Chores(CancellationToken token)
    {
        var deck = new List<Chore>();
        var options = _run.Options;
        while (true)
        {
            var think = options.ThinkMin + (options.ThinkMax - options.ThinkMin) * _chores.NextDouble();
            await Task.Delay(think, token);
            if (deck.Count == 0)
            {
                deck.AddRange(Deck);
                _chores.Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(deck));
            }
            var chore = deck[0];
            deck.RemoveAt(0);
            // One that cannot be done yet (no room, nothing to sell) comes again later.
            if (!await Do(chore)) deck.Add(chore);
        }
    }

    private async Task<bool> Do(Chore chore)
    {
        switch (chore)
        {
            case Chore.HallChat:
                await Chat(2, "hall chat");
                return true;
            case Chore.RoomChat:
                if (!InRoom) return false;
                await Chat(3, "room chat");
                return true;
            case Chore.Shop:
                await Ask("enter shop", MessageID.C2SEnterMall, new C2SEnterMall(), MessageID.S2CSyncMallLimitInfo);
                await Ask("buy", MessageID.C2SBuyGoods, new C2SBuyGoods { Goods = { new GoodsInfo { GoodsId = RoseGoods, ExpireIndex = 1, Count = 1 } } }, MessageID.S2CBuyGoods);
                return true;
            case Chore.Sell:
                long rose;
                lock (_gate) rose = _bag.FirstOrDefault(e => e.Value.Config == RoseItem && e.Value.Count > 0).Key;
                if (rose == 0) return false;
                await Ask("sell", MessageID.C2SSaleItem, new C2SSaleItem { ItemId = rose, ItemCount = 1 }, MessageID.S2CSaleItem);
                return true;
            case Chore.Avatar:
                if (_run.Other(this, _chores) is not { } seen) return false;
                await Ask("avatar", MessageID.C2SGetPlayerAvatar, new C2SGetPlayerAvatar { PlayerId = seen.PlayerId }, MessageID.S2CGetPlayerAvatar);
                return true;
            case Chore.Friend:
                if (_run.Other(this, _chores) is not { } asked) return false;
                await Ask("friend request", MessageID.C2SAddFriend, new C2SAddFriend { PlayerIds = { asked.PlayerId } }, MessageID.S2CAddFriend);
                return true;
            default:
                return true;
        }
    }

    /// <summary>A typed line (kind 1) carrying the run's number for it, so each receiver finds when it was sent.</summary>
    private async Task Chat(int channel, string kind)
    {
        long tag = _run.NextChatTag();
        var line = new C2SChat { ChannelId = channel, Content = $"1*0*hi k{tag}x" };
        await Send(kind, MessageID.C2SChat, line, MessageID.S2CChat, wait: true, chatTag: tag);
    }

    internal static long? ChatTag(string content)
    {
        int k = content.IndexOf(" k", StringComparison.Ordinal), x = k < 0 ? -1 : content.IndexOf('x', k);
        return x > k + 2 && long.TryParse(content.AsSpan(k + 2, x - k - 2), out long tag) ? tag : null;
    }

    /// <summary>
    /// The room: the group's host creates it and the others enter; the first four seats dance and the rest watch. Each
    /// round the host picks a song, the other dancers say they are ready, the host starts; every dancer loads, reports
    /// one score per judged note at the note's time and ends; everyone reads the results and goes back to the room.
    /// </summary>
    private async Task Room(CancellationToken token)
    {
        if (Group is not { } group) return;
        bool host = group.Host == this;
        if (host)
        {
            var made = await Ask("create room", MessageID.C2SCreateLeisureRoom,
                new C2SCreateLeisureRoom { RoomName = $"room{group.Index}", RoomPassWord = 0, GameMode = 1, SceneId = 1 }, MessageID.S2CCreateLeisureRoom);
            int roomId = made.Error == 0 ? S2CCreateLeisureRoom.Parser.ParseFrom(made.Body).RoomId : 0;
            if (roomId != 0) _seat = 1;
            group.RoomId.TrySetResult(roomId);
        }
        else if (await group.RoomId.Task.WaitAsync(token) is var roomId and not 0)
        {
            var entered = await Ask("enter room", MessageID.C2SEnterLeisureRoom, new C2SEnterLeisureRoom { RoomId = roomId }, MessageID.S2CEnterLeisuerRoom);
            if (entered.Error == 0) _seat = S2CEnterLeisuerRoom.Parser.ParseFrom(entered.Body).Pos;
        }
        group.Settled(this, _seat);
        if (!InRoom) return;
        bool dancer = _seat <= 4;
        var options = _run.Options;
        for (int round = 0; ; round++)
        {
            if (host)
            {
                await group.Until(() => round == 0 ? group.AllSettled : group.BackCount(round - 1) >= group.InRoomCount, token);
                var songs = _run.Songs;
                var song = songs[_dance.Next(songs.Count)];
                await Ask("change music", MessageID.C2SChangeMusic, new C2SChangeMusic { MusicId = song.MusicId, MusicDifficulty = song.Difficulty }, MessageID.S2CChangeMusic);
                await group.Until(() => group.ReadyCount(round) >= group.Dancers, token);
                while ((await Ask("start dance", MessageID.C2SStartDance, new C2SStartDance(), MessageID.S2CStartDance)).Error != 0)
                    await Task.Delay(TimeSpan.FromSeconds(1), token);
            }
            else if (dancer)
            {
                var ready = await Ask("ready", MessageID.C2SChangeReadyState, new C2SChangeReadyState { State = 1 }, MessageID.S2CChangeReadyState);
                if (ready.Error == 0) group.Ready(round);
            }
            var announced = S2CSyncDanceMemberAvatar.Parser.ParseFrom((await Next(MessageID.S2CSyncDanceMemberAvatar, token)).Body);
            if (dancer) await Tell(null, MessageID.C2SLoadProgress, new C2SLoadProgress { Progress = 100 }, default);
            await Next(MessageID.S2CDanceBegin, token);
            long begin = Stopwatch.GetTimestamp();
            if (dancer)
            {
                var notes = _run.Song(announced.MusicId, announced.MusicDifficulty)?.NoteMs ?? [];
                foreach (int ms in notes)
                {
                    var due = TimeSpan.FromMilliseconds(ms) - Stopwatch.GetElapsedTime(begin);
                    if (due > TimeSpan.Zero) await Task.Delay(due, token);
                    int grade = Grade();
                    int score = grade == 1 ? 0 : 200 + _dance.Next(800);
                    await Tell("dance score", MessageID.C2SSyncScore, new C2SSyncScore { Scores = { score }, Grades = { grade } }, MessageID.S2CSyncScore);
                }
                await Task.Delay(TimeSpan.FromMilliseconds(500), token);
                await Tell(null, MessageID.C2SDanceEnd, new C2SDanceEnd(), default);
            }
            await Next(MessageID.S2CLeisureRoomDanceResult, token);
            await Task.Delay(options.RoomPause * _dance.NextDouble(), token);
            await Ask("back to room", MessageID.C2SLeaveCalcDanceRoom, new C2SLeaveCalcDanceRoom(), MessageID.S2CLeaveCalcDanceRoom);
            group.Back(round);
            if (!host) await Task.Delay(options.RoomPause * _dance.NextDouble(), token);
        }
    }

    /// <summary>Mostly good hits, now and then a miss (1).</summary>
    private int Grade()
    {
        int roll = _dance.Next(100);
        return roll < 55 ? 4 : roll < 85 ? 3 : roll < 95 ? 2 : 1;
    }

    /// <summary>The next room event of <paramref name="id"/>; others before it (a late one of an earlier round) are passed over.</summary>
    private async Task<Frame> Next(MessageID id, CancellationToken token)
    {
        while (true)
        {
            var frame = await _roomEvents.Reader.ReadAsync(token);
            if (frame.Id == id) return frame;
        }
    }

    private async Task<Frame> Ask(string kind, MessageID id, IMessage body, MessageID answer) =>
        (await Send(kind, id, body, answer, wait: true))!.Value;

    private Task Tell(string? kind, MessageID id, IMessage body, MessageID answer) => Send(kind, id, body, answer, wait: false);

    /// <summary>
    /// Writes a request. With a kind, the answer it waits for is noted before the write (an answer can come before the
    /// write returns), with the time of the write; with <paramref name="wait"/>, the answer is awaited and returned.
    /// </summary>
    private async Task<Frame?> Send(string? kind, MessageID id, IMessage body, MessageID answer, bool wait, long chatTag = 0)
    {
        var bytes = Encode(id, body);
        var pending = kind is null ? null : new Pending(kind);
        if (pending is not null && wait) pending.Done = new TaskCompletionSource<Frame>(TaskCreationOptions.RunContinuationsAsynchronously);
        var token = _life.Token;
        await _writeGate.WaitAsync(token);
        try
        {
            long now = Stopwatch.GetTimestamp();
            if (pending is not null)
            {
                pending.Sent = now;
                lock (_gate)
                {
                    if (!_pending.TryGetValue(answer, out var queue)) _pending[answer] = queue = new Queue<Pending>();
                    queue.Enqueue(pending);
                }
            }
            if (chatTag != 0) _run.ChatSent(chatTag, now);
            await _stream!.WriteAsync(bytes, token);
        }
        finally
        {
            _writeGate.Release();
        }
        if (pending?.Done is null) return null;
        return await pending.Done.Task.WaitAsync(token);
    }

    /// <summary>A request frame as the client writes it: id, error 0, token length 8, body length, the 8-byte clock token, the body.</summary>
    private static byte[] Encode(MessageID id, IMessage body)
    {
        int size = body.CalculateSize();
        var frame = new byte[16 + size];
        BinaryPrimitives.WriteUInt16LittleEndian(frame, (ushort)id);
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(4), 8);
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(6), (ushort)size);
        BinaryPrimitives.WriteInt64LittleEndian(frame.AsSpan(8), DateTime.UtcNow.Ticks);
        body.WriteTo(frame.AsSpan(16));
        return frame;
    }

    private async Task ReadLoop(CancellationToken stop)
    {
        var buffer = new byte[64 * 1024];
        int count = 0;
        try
        {
            while (true)
            {
                if (count == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
                int n = await _stream!.ReadAsync(buffer.AsMemory(count), stop);
                if (n == 0) break;
                long now = Stopwatch.GetTimestamp();
                count += n;
                int offset = 0;
                while (count - offset >= 8)
                {
                    var head = buffer.AsSpan(offset);
                    int token = BinaryPrimitives.ReadUInt16LittleEndian(head[4..]), size = BinaryPrimitives.ReadUInt16LittleEndian(head[6..]);
                    int length = 8 + token + size;
                    if (count - offset < length) break;
                    var frame = new Frame((MessageID)BinaryPrimitives.ReadUInt16LittleEndian(head), BinaryPrimitives.ReadUInt16LittleEndian(head[2..]),
                        head.Slice(8 + token, size).ToArray());
                    Arrived(frame, now);
                    offset += length;
                }
                if (offset > 0)
                {
                    Buffer.BlockCopy(buffer, offset, buffer, 0, count - offset);
                    count -= offset;
                }
            }
        }
        catch (OperationCanceledException) { }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException) { }
        if (!_leaving && !stop.IsCancellationRequested) Dropped = true;
        _life.Cancel();
    }

    /// <summary>Reads what a frame tells (relays, the bag, room events), then takes it as an answer when it is this player's own.</summary>
    private void Arrived(Frame frame, long now)
    {
        bool ok = frame.Error == 0, mine = true;
        switch (frame.Id)
        {
            case MessageID.S2CChat when ok:
                var line = S2CChat.Parser.ParseFrom(frame.Body);
                mine = line.SendPlayerId == PlayerId;
                if (!mine && ChatTag(line.Content) is { } tag && _run.ChatSentAt(tag) is { } sent)
                    Tally.Relay(line.ChannelId == 2 ? "hall chat" : "room chat", now - sent);
                break;
            case MessageID.S2CSyncScore when ok:
                var score = S2CSyncScore.Parser.ParseFrom(frame.Body);
                mine = score.PlayerId == PlayerId;
                if (!mine && _run.Player(score.PlayerId) is { } sender)
                {
                    int ordinal = _scoresHeard[score.PlayerId] = _scoresHeard.GetValueOrDefault(score.PlayerId) + 1;
                    lock (Tally) Tally.ScoreRelays.Add((sender, ordinal, now));
                }
                break;
            case MessageID.S2CChangeReadyState when ok:
                mine = S2CChangeReadyState.Parser.ParseFrom(frame.Body).PlayerId == PlayerId;
                break;
            case MessageID.S2CAddFriend when ok:
                mine = S2CAddFriend.Parser.ParseFrom(frame.Body).FriendBaseInfo?.PlayerId == PlayerId;
                break;
            case MessageID.S2CPlayerFrameInfo when ok:
                Keep(S2CPlayerFrameInfo.Parser.ParseFrom(frame.Body).Items);
                break;
            case MessageID.S2CRefreshItem when ok:
                Keep(S2CRefreshItem.Parser.ParseFrom(frame.Body).Items);
                break;
            case MessageID.S2CSyncDanceMemberAvatar or MessageID.S2CDanceBegin or MessageID.S2CLeisureRoomDanceResult:
                _roomEvents.Writer.TryWrite(frame);
                break;
        }
        if (mine) Answered(frame, now);
    }

    private void Keep(IEnumerable<Item> items)
    {
        lock (_gate)
            foreach (var item in items)
                if (item.ItemCount > 0) _bag[item.ItemId] = (item.ItemConfigId, item.ItemCount);
                else _bag.Remove(item.ItemId);
    }

    private void Answered(Frame frame, long now)
    {
        Pending? pending;
        lock (_gate)
        {
            if (!_pending.TryGetValue(frame.Id, out var queue) || !queue.TryDequeue(out pending)) return;   // a push, not an answer
        }
        Tally.Answer(pending.Kind, now - pending.Sent);
        if (frame.Error != 0) Tally.Refuse(pending.Kind, frame.Error);
        else if (frame.Id == MessageID.S2CSyncScore) lock (Tally) Tally.ScoresTaken.Add(pending.Sent);
        pending.Done?.TrySetResult(frame);
    }

    /// <summary>Requests still waiting for their answers, by kind.</summary>
    public IEnumerable<string> Unanswered()
    {
        lock (_gate) return _pending.Values.SelectMany(q => q.Select(p => p.Kind)).ToList();
    }
}
