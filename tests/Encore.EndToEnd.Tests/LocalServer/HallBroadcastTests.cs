using Encore.LocalServer;
using Google.Protobuf;
using Message;
using Encore.Testing;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>
/// What the hall's broadcasts cost its receivers: a frame for many is encoded once and every receiver is handed that
/// one frame, and what a dance's end credits runs once the hall's lock is free.
/// </summary>
public sealed class HallBroadcastTests
{
    /// <summary>A hall client that keeps the encoded frames it is handed, each as the very object it was given.</summary>
    private sealed class Client(long id) : IHallClient
    {
        public readonly List<(MessageID Id, OutFrame? Frame)> Got = new();

        public ServerPlayer? Player { get; } = new() { PlayerId = id, Name = "p" + id };

        public void Send(MessageID id, IMessage? body, ushort errorId = 0) => Got.Add((id, null));

        public void Send(OutFrame frame) => Got.Add((frame.Id, frame));

        public OutFrame? Last(MessageID id) => Got.LastOrDefault(g => g.Id == id).Frame;
    }

    private static readonly TimeSpan Never = TimeSpan.FromHours(1);

    private readonly ServerHall _hall = new() { DanceBeginTimeout = Never, DanceLoadTimeout = Never, Tracks = ServerTracks.AllOf(Never) };
    private readonly Client[] _hallClients = Enumerable.Range(1, 12).Select(i => new Client(i)).ToArray();

    private void Request(Client c, MessageID id, IMessage? body = null) =>
        Assert.True(_hall.Handle(c, new ServerFrame((ushort)id, 0, new byte[8], body?.ToByteArray() ?? [])));

    /// <summary>Each receiver's latest frame of <paramref name="id"/>: one and the same object, encoded once.</summary>
    private static OutFrame Shared(IEnumerable<Client> receivers, MessageID id)
    {
        var frames = receivers.Select(c => c.Last(id)).ToList();
        Assert.All(frames, Assert.NotNull);
        var first = frames[0]!;
        Assert.All(frames, f => Assert.Same(first, f));
        return first;
    }

    /// <summary>Twelve clients in the hall; the first hosts a locked room the next seven enter (four dance, four watch).</summary>
    private (Client[] Members, int Room) Room()
    {
        foreach (var c in _hallClients) Request(c, MessageID.C2SGetLeisureRoomList, new C2SGetLeisureRoomList { Page = 1 });
        var members = _hallClients.Take(8).ToArray();
        Request(members[0], MessageID.C2SCreateLeisureRoom, new C2SCreateLeisureRoom { RoomName = "舞池", RoomPassWord = 4321, GameMode = 1, SceneId = 2 });
        int room = _hall.RoomIds.Single();
        foreach (var m in members.Skip(1)) Request(m, MessageID.C2SEnterLeisureRoom, new C2SEnterLeisureRoom { RoomId = room, PassWord = 4321 });
        return (members, room);
    }

    [Fact]
    public void EveryReceiverOfAHallOrRoomBroadcastIsHandedTheOneFrameEncodedForIt()
    {
        var (members, room) = Room();
        var (host, others) = (members[0], _hallClients.Skip(1).ToArray());
        // The password shows to the host alone: one frame for it, one shared by everyone else.
        var seen = Shared(others, MessageID.S2CSyncLeisureRoomAdd);
        Assert.Equal(ServerHall.MaskedPassword, S2CSyncLeisureRoomAdd.Parser.ParseFrom(seen.Bytes.AsSpan(16)).Room.PassWorld);
        Assert.Equal(4321, S2CSyncLeisureRoomAdd.Parser.ParseFrom(host.Last(MessageID.S2CSyncLeisureRoomAdd)!.Bytes.AsSpan(16)).Room.PassWorld);
        Shared(_hallClients, MessageID.S2CSyncRoomSexAndLock);
        Shared(members.Take(7), MessageID.S2CSyncSelfAvatarToOhers);

        Request(host, MessageID.C2SChangeRoomNamePassWord, new C2SChangeRoomNamePassWord { RoomName = "新舞池", PassWord = 1234 });
        Assert.NotSame(Shared(others, MessageID.S2CChangeRoomNamePassWord), host.Last(MessageID.S2CChangeRoomNamePassWord));

        Assert.True(_hall.StartDance(room));
        Shared(members, MessageID.S2CSyncDanceMemberAvatar);
        foreach (var dancer in members.Take(4)) Request(dancer, MessageID.C2SLoadProgress, new C2SLoadProgress { Progress = 100 });
        Shared(members, MessageID.S2CDanceBegin);
        Request(members[1], MessageID.C2SSyncScore, new C2SSyncScore { Scores = { 100 }, Grades = { 4 } });
        Assert.Equal(100, S2CSyncScore.Parser.ParseFrom(Shared(members, MessageID.S2CSyncScore).Bytes.AsSpan(16)).Score);
        Request(members[4], MessageID.C2SBeginPlayDice);
        Shared(members, MessageID.S2CBeginPlayDice);

        foreach (var dancer in members.Take(4)) Request(dancer, MessageID.C2SDanceEnd);
        // Watchers' results are the ranks alone, one frame; each dancer's carries its own rewards.
        Shared(members.Skip(4), MessageID.S2CLeisureRoomDanceResult);
        Shared(_hallClients, MessageID.S2CSyncLeisureRoomState);

        Request(members[7], MessageID.C2SLeaveLeisureRoom);
        Shared(members, MessageID.S2CLeaveLeisureRoom);
    }

    [Fact]
    public void ADancesExperienceIsCreditedAfterItsResultsWithTheHallsLockFree()
    {
        var (members, room) = Room();
        var credited = new List<(long PlayerId, bool HallFree, bool ResultsFirst)>();
        _hall.Danced += (player, _) =>
        {
            // Crediting writes the player under the world's lock and pushes to it: another thread must reach the
            // hall meanwhile, or one slow credit would hold up every room.
            bool free = credited.All(c => c.HallFree) && Task.Run(() => _hall.RoomIds).Wait(Waits.Bound(TimeSpan.FromSeconds(15)));
            bool resultsFirst = members.Single(m => m.Player!.PlayerId == player.PlayerId).Got.Any(g => g.Id == MessageID.S2CLeisureRoomDanceResult);
            credited.Add((player.PlayerId, free, resultsFirst));
        };
        Assert.True(_hall.StartDance(room));
        foreach (var dancer in members.Take(4)) Request(dancer, MessageID.C2SLoadProgress, new C2SLoadProgress { Progress = 100 });
        foreach (var dancer in members.Take(4)) Request(dancer, MessageID.C2SDanceEnd);

        Assert.Equal([1L, 2, 3, 4], credited.Select(c => c.PlayerId).Order());
        Assert.All(credited, c => Assert.True(c.HallFree && c.ResultsFirst));
    }
}
