using Encore.LoadDriver;
using Encore.LocalServer;
using Message;

namespace Encore.EndToEnd.Tests.LocalServer;

/// <summary>
/// The load driver's core played for a few seconds against a server in this process, so the tool run by hand keeps
/// speaking the protocol as the server answers it. Its figures are not checked here: speed belongs to the driver's
/// own runs, not to a timed test.
/// </summary>
public sealed class LoadDriverTests
{
    [Fact]
    public async Task AShortRunLogsEveryoneInGetsEveryKindOfTheMixAnsweredAndRelayedAndDropsNobody()
    {
        // A short song of 20 judged notes, so rooms dance, score and come back from their results several times.
        var song = new Song(ServerHall.FirstMusicId, 1, Enumerable.Range(0, 20).Select(i => 200 + i * 40).ToList());
        using var server = new LocalGameServer(new ServerWorld());
        server.Hall.Tracks = ServerTracks.AllOf(TimeSpan.FromSeconds(2));
        server.Hall.Beatmaps = ServerBeatmaps.AllOf(song.NoteMs.Count);
        int port = server.Start();

        // The run ends once every kind has been answered and relayed, or after a bound a busy machine stays well within.
        var report = await LoadRun.RunAsync(new LoadOptions
        {
            Port = port, Players = 8, Duration = TimeSpan.FromSeconds(120), Heartbeat = TimeSpan.FromSeconds(1),
            ThinkMin = TimeSpan.FromMilliseconds(50), ThinkMax = TimeSpan.FromMilliseconds(250), RoomPause = TimeSpan.FromMilliseconds(200),
            Songs = [song], Seed = 7, ProgressEvery = TimeSpan.FromMilliseconds(250),
            StopWhen = r => Missing(r).Count == 0,
        }, TestContext.Current.CancellationToken);

        Assert.Empty(report.Failures);
        Assert.Equal(8, report.LoggedIn);
        Assert.Equal(0, report.Dropped);
        Assert.Equal(8, report.Login.Count);
        var missing = Missing(report);
        Assert.True(missing.Count == 0, $"never answered or relayed: {string.Join(", ", missing)}");
        // Refusals the mix meets in play (money spent, a friend asked twice) are fine; a malformed request is not.
        var malformed = report.Refused.Where(r => r.Key.Error is (int)ERROR.ClientParamError or (int)ERROR.ServerError).ToList();
        Assert.True(malformed.Count == 0, $"refused as malformed: {string.Join(", ", malformed.Select(r => $"{r.Key.Kind} {r.Key.Error} x{r.Value}"))}");
    }

    /// <summary>The kinds of the mix with no answer yet, and the relays that reached nobody yet.</summary>
    private static List<string> Missing(LoadReport report) =>
        LoadRun.Kinds.Where(k => report.Answers.GetValueOrDefault(k) is not { Count: > 0 })
            .Concat(LoadRun.RelayKinds.Where(k => report.Relays.GetValueOrDefault(k) is not { Count: > 0 }).Select(k => "relayed " + k))
            .ToList();
}
