namespace Encore.EndToEnd.Tests.Net;

/// <summary>The heartbeat on frames of 0.5 s, counted by the local server.</summary>
[Collection("network statics")]
public sealed class HeartBeatTests : IDisposable
{
    private readonly HeadlessClient _c = new(frameDelta: 0.5f);

    public void Dispose() => _c.Dispose();

    private int HeartBeats => _c.Server.Received.Count(f => f.Id == MessageID.C2SHeartBeat);

    private async Task Connect()
    {
        _c.Server.Silent = true; // no account login answer: only the heartbeats matter here
        _c.Manager.StartConnect("127.0.0.1", _c.Server.Port);
        // The account login arrives once the Connected event has been drained.
        await _c.StepUntil(() => _c.Server.Received.Count > 0, "connected");
        _c.Server.Silent = false;
    }

    [Fact]
    public async Task ItGoesOutOnFrame120AndEvery120FramesAfter()
    {
        await Connect();
        int overlays = _c.Ui.NetWaitShowCount;
        _c.Manager.IsLogin = true;
        _c.Rt.Step(119);
        Thread.Sleep(100);
        Assert.Equal(0, HeartBeats);
        _c.Rt.Step();
        Assert.True(_c.Server.WaitFor(_ => HeartBeats == 1));
        _c.Rt.Step(119);
        Thread.Sleep(100);
        Assert.Equal(1, HeartBeats);
        _c.Rt.Step();
        Assert.True(_c.Server.WaitFor(_ => HeartBeats == 2));

        var beat = _c.Server.Received.First(f => f.Id == MessageID.C2SHeartBeat);
        Assert.Equal((8, 0), (beat.Token.Length, beat.Body.Length));
        Assert.Equal(overlays, _c.Ui.NetWaitShowCount);
        // The answer has no handler: it is logged as unregistered and dropped.
        await _c.StepUntil(() => _c.Rt.Errors.Contains("Not Rigister NeMessage: S2CHeartBeat"), "the answer");
    }

    [Fact]
    public async Task NoneGoesOutBeforeLoginAndTheTimeAlreadyCountedIsKept()
    {
        await Connect();
        _c.Rt.Step(240);
        _c.Manager.IsLogin = true;
        _c.Rt.Step(100);
        _c.Manager.IsLogin = false;
        _c.Rt.Step(240);
        Thread.Sleep(100);
        Assert.Equal(0, HeartBeats);
        Assert.Equal(50f, _c.Manager.HeartBeatTime);
        _c.Manager.IsLogin = true;
        _c.Rt.Step(20);
        Assert.True(_c.Server.WaitFor(_ => HeartBeats == 1));
    }
}
