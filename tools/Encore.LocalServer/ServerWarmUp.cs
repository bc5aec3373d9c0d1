using System.Diagnostics;
using System.Net.Sockets;
using Google.Protobuf;
using Message;

namespace Encore.LocalServer;

/// <summary>
/// A short play through a server of its own, before the real one listens: two new players log in (account, player,
/// character, start), read the room list, and one makes a room the other enters and gets ready in. A fresh process
/// answers the first of each request some tens of milliseconds slower than the rest (the runtime compiles the roads,
/// the store's statements, the serialisers and the socket paths on their first use); when a crowd logs in at once
/// at a start, every one of them waits behind those firsts at the one world. The play's world is its own, in a file
/// in the temporary folder removed afterwards: nothing of it reaches the real world.
/// </summary>
internal static class ServerWarmUp
{
    /// <summary>How long one answer of the play may take before the play gives up (a start on a machine under full load).</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Plays it and returns how long it took, then builds the tables of <paramref name="world"/> (the one to be served)
    /// that its first login would build. What fails (no temporary folder, a refusal) ends the play early, said in
    /// <paramref name="log"/>: the server starts all the same, its first requests slower.
    /// </summary>
    public static TimeSpan Run(ServerWorld world, Action<string> log)
    {
        var watch = Stopwatch.StartNew();
        string path = Path.Combine(Path.GetTempPath(), $"encore-warm-up-{Environment.ProcessId}-{Guid.NewGuid():N}.db");
        try
        {
            var played = new ServerWorld();
            using (var store = WorldStore.Open(path, played))
            using (var server = new LocalGameServer(played))
            {
                int port = server.Start(0);
                using var host = new Player(port, "warmuphost", PlayerSex.Girl, 201);
                using var guest = new Player(port, "warmupguest", PlayerSex.Boy, 101);
                var made = host.Ask(MessageID.C2SCreateLeisureRoom,
                    new C2SCreateLeisureRoom { RoomName = "warm-up", RoomPassWord = 0, GameMode = 1, SceneId = 1 }, MessageID.S2CCreateLeisureRoom);
                int roomId = S2CCreateLeisureRoom.Parser.ParseFrom(made.Body).RoomId;
                guest.Ask(MessageID.C2SEnterLeisureRoom, new C2SEnterLeisureRoom { RoomId = roomId }, MessageID.S2CEnterLeisuerRoom);
                guest.Ask(MessageID.C2SChangeReadyState, new C2SChangeReadyState { State = 1 }, MessageID.S2CChangeReadyState);
                host.Ask(MessageID.C2SHeartBeat, new C2SHeartBeat(), MessageID.S2CHeartBeat);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or UnauthorizedAccessException or WorldStoreException or InvalidOperationException or TimeoutException or InvalidProtocolBufferException)
        {
            log($"the warm-up play before listening stopped early ({e.GetType().Name}: {e.Message}): the first requests answer slower");
        }
        finally
        {
            foreach (string suffix in new[] { "", "-wal", "-shm", "-journal", "-lock" })
            {
                try { File.Delete(path + suffix); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        // Built on first use, by the first login of a world with no friend rows stored, with every login behind it.
        _ = world.Friends;
        _ = world.Mail;
        _ = world.Progress;
        return watch.Elapsed;
    }

    /// <summary>One player of the play on a connection of its own, logged in and started as the game's client does.</summary>
    private sealed class Player : IDisposable
    {
        private readonly TcpClient _client;
        private readonly NetworkStream _stream;
        private readonly FrameReader _reader = new();
        private readonly Queue<ServerFrame> _read = new();
        private readonly byte[] _buffer = new byte[64 * 1024];

        public Player(int port, string name, PlayerSex sex, int clothGroup)
        {
            _client = new TcpClient { NoDelay = true };
            _client.Connect(System.Net.IPAddress.Loopback, port);
            _client.ReceiveTimeout = (int)Patience.TotalMilliseconds;
            _stream = _client.GetStream();
            long account = S2CAccountLogin.Parser.ParseFrom(Ask(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = name }, MessageID.S2CAccountLogin).Body).AccountId;
            Ask(MessageID.C2SPlayerLogin, new C2SPlayerLogin { AccountId = account }, MessageID.S2CPlayerLoginResponse);
            Ask(MessageID.C2SCreatePlayer, new C2SCreatePlayer { AccountId = account, PlayerName = name, Sex = sex, ClothGroupId = clothGroup }, MessageID.S2CPlayerLoginResponse);
            Ask(MessageID.C2SStartGame, new C2SStartGame(), MessageID.S2CPlayerFrameInfo);
            Ask(MessageID.C2SGetLeisureRoomList, new C2SGetLeisureRoomList { Page = 1 }, MessageID.S2CGetLeisureRoomList);
        }

        /// <summary>Sends a request and reads until its answer, passing over the pushes before it; a refusal throws.</summary>
        public ServerFrame Ask(MessageID id, IMessage body, MessageID answer)
        {
            _stream.Write(ServerFrame.Encode((ushort)id, 0, body.ToByteArray(), 0));
            while (true)
            {
                while (_read.Count == 0)
                {
                    int n = _stream.Read(_buffer);
                    if (n <= 0) throw new IOException($"the play's server closed the connection before answering {id}");
                    foreach (var frame in _reader.Append(_buffer.AsSpan(0, n))) _read.Enqueue(frame);
                }
                var next = _read.Dequeue();
                if (next.Id != answer) continue;
                if (next.ErrorId != 0) throw new InvalidOperationException($"the play's {id} was refused ({(ERROR)next.ErrorId})");
                return next;
            }
        }

        public void Dispose() => _client.Dispose();
    }
}
