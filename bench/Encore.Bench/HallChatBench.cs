using System.Diagnostics;
using System.Globalization;
using Encore.LocalServer;
using Message;

namespace Encore.Bench;

/// <summary>
/// What relaying one hall chat line costs the local server with many listeners in the hall: the time the sender's
/// connection spends on the line (from the line's arrival to the next frame's, both sent in one write, so the second
/// waits for the first to be relayed) and the bytes allocated per line. The listeners are bare sockets that never read
/// (the lines fit their buffers), so nothing on their side runs.
/// <c>dotnet run -c Release --project bench/Encore.Bench -- hall-chat [listeners] [lines]</c>
/// </summary>
internal static class HallChatBench
{
    public const string Argument = "hall-chat";

    public static int Run(int listeners, int lines)
    {
        using var server = new LocalGameServer();
        int port = server.Start();
        var arrived = new Dictionary<MessageID, long>();
        server.FrameReceived += f =>
        {
            if (f.Id is MessageID.C2SChat or MessageID.C2SHeartBeat) lock (arrived) arrived[f.Id] = Stopwatch.GetTimestamp();
        };
        var peers = new LoopbackPeer[listeners + 1];
        var made = Stopwatch.StartNew();
        Parallel.For(0, peers.Length, new ParallelOptions { MaxDegreeOfParallelism = 16 }, i =>
        {
            var peer = peers[i] = new LoopbackPeer(port);
            long account = S2CAccountLogin.Parser.ParseFrom(peer.Ask(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = "听众" + i }, MessageID.S2CAccountLogin).Body).AccountId;
            peer.Ask(MessageID.C2SCreatePlayer, new C2SCreatePlayer { AccountId = account, PlayerName = "听众" + i, Sex = PlayerSex.Girl }, MessageID.S2CPlayerLoginResponse);
            peer.Ask(MessageID.C2SGetLeisureRoomList, new C2SGetLeisureRoomList { Page = 1 }, MessageID.S2CGetLeisureRoomList);
        });
        Console.WriteLine($"{listeners} listeners and a sender in the hall after {made.Elapsed.TotalSeconds:F1} s");
        var sender = peers[0];

        // One line and a heartbeat in one write: the heartbeat's arrival marks the line's end.
        var line = LoopbackPeer.Frame(MessageID.C2SChat, new C2SChat { ChannelId = 2, Content = "1*-1*大家好" });
        var beat = LoopbackPeer.Frame(MessageID.C2SHeartBeat, new C2SHeartBeat());
        var both = line.Concat(beat).ToArray();
        (double Us, double Bytes) Measure(byte[] bytes, int count)
        {
            double totalUs = 0;
            long allocated = 0;
            for (int i = 0; i < count; i++)
            {
                long before = GC.GetTotalAllocatedBytes(precise: true);
                sender.Write(bytes);
                sender.Until(MessageID.S2CHeartBeat);
                allocated += GC.GetTotalAllocatedBytes(precise: true) - before;
                lock (arrived)
                    if (arrived.TryGetValue(MessageID.C2SChat, out long chat) && bytes.Length > beat.Length)
                        totalUs += Stopwatch.GetElapsedTime(chat, arrived[MessageID.C2SHeartBeat]).TotalMicroseconds;
            }
            return (totalUs / count, (double)allocated / count);
        }
        Measure(both, Math.Min(lines, 50));   // warm-up: the runtime compiles the road at its top tier
        var beatOnly = Measure(beat, lines);
        var relay = Measure(both, lines);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"hall chat line to {listeners} listeners: {relay.Us:F0} µs on the sender's connection, {relay.Bytes - beatOnly.Bytes:F0} B allocated a line ({relay.Bytes:F0} B with its heartbeat, {beatOnly.Bytes:F0} B a heartbeat alone), mean of {lines} lines"));
        foreach (var p in peers) p.Dispose();
        return 0;
    }
}
