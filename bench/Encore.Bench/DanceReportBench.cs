using System.Diagnostics;
using System.Globalization;
using Encore.LocalServer;
using Google.Protobuf;
using Message;

namespace Encore.Bench;

/// <summary>
/// What a story dance fed far more hits than its stage has costs the local server: a dance is begun on stage 10101
/// (75 judged notes) and sent [reports] reports of [hits] hits each, then a heartbeat; printed are the bytes the
/// process allocated and how far its working set and managed heap grew, beside decoding the same reports into their
/// lists as the road once did before it counted them, in the same run.
/// <c>dotnet run -c Release --project bench/Encore.Bench -- dance-reports [reports] [hits]</c>
/// </summary>
internal static class DanceReportBench
{
    public const string Argument = "dance-reports";

    public static int Run(int reports, int hits)
    {
        using var server = new LocalGameServer();
        int port = server.Start();
        using var peer = new LoopbackPeer(port);
        long account = S2CAccountLogin.Parser.ParseFrom(peer.Ask(MessageID.C2SAccountLogin, new C2SAccountLogin { AccountName = "舞者" }, MessageID.S2CAccountLogin).Body).AccountId;
        peer.Ask(MessageID.C2SCreatePlayer, new C2SCreatePlayer { AccountId = account, PlayerName = "舞者", Sex = PlayerSex.Girl }, MessageID.S2CPlayerLoginResponse);
        peer.Ask(MessageID.C2SStartStoryChallenge, new C2SStartStoryChallenge { ChapterId = 1, CopyId = 10101, ArtistIds = { 1 } }, MessageID.S2CStartStoryChallenge);
        peer.Ask(MessageID.C2SLoadProgress, new C2SLoadProgress { Progress = 100 }, MessageID.S2CDanceBegin);

        var report = new C2SSyncScore { Grades = { Enumerable.Repeat(4, hits) }, Scores = { Enumerable.Repeat(100, hits) } };
        var frame = LoopbackPeer.Frame(MessageID.C2SSyncScore, report);
        var body = report.ToByteArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{reports} reports of {hits} hits, {body.Length} B a report"));

        var served = Measure(() =>
        {
            for (int i = 0; i < reports; i++) peer.Write(frame);
            peer.Ask(MessageID.C2SHeartBeat, new C2SHeartBeat(), MessageID.S2CHeartBeat);
        });
        var decoded = Measure(() =>
        {
            for (int i = 0; i < reports; i++) GC.KeepAlive(C2SSyncScore.Parser.ParseFrom(body));
        });
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"served: {served}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"the same reports decoded into lists: {decoded}"));
        return 0;
    }

    private static string Measure(Action run)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        long rss = self.WorkingSet64, heap = GC.GetGCMemoryInfo().HeapSizeBytes, allocated = GC.GetTotalAllocatedBytes(precise: true);
        run();
        long allocatedAfter = GC.GetTotalAllocatedBytes(precise: true), heapAfter = GC.GetGCMemoryInfo().HeapSizeBytes;
        self.Refresh();
        return string.Create(CultureInfo.InvariantCulture,
            $"{(allocatedAfter - allocated) / 1e6:F1} MB allocated, working set +{(self.WorkingSet64 - rss) / 1e6:F1} MB, managed heap after the last collection +{(heapAfter - heap) / 1e6:F1} MB");
    }
}
