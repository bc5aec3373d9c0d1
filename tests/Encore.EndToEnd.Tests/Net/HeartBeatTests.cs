using Encore.LocalServer;
using Message;

namespace Encore.EndToEnd.Tests.Net;

/// <summary>The heartbeat of the whole client on frames of 0.5 s, counted by the local server.</summary>
public sealed class HeartBeatTests : IDisposable
{
    private readonly HeadlessClient _c = new(frameDelta: 0.5f);

    public void Dispose() => _c.Dispose();

    private int HeartBeats => _c.SentSoFar().Count(f => f.Id == MessageID.C2SHeartBeat);

    [Fact]
    public async Task ItGoesOutOnFrame120AndEvery120FramesAfter()
    {
        _c.Server.World.TryCreatePlayer(_c.Server.World.AccountFor("心跳"), "小跳", PlayerSex.Boy, 1, out _);
        await _c.LoginUntil("心跳", E_UItype.Home);
        Assert.True(_c.Manager.IsLogin);
        Assert.Equal(0f, _c.Manager.HeartBeatTime);

        _c.Rt.Step(119);
        Assert.Equal(0, HeartBeats);
        _c.Rt.Step();
        Assert.Equal(1, HeartBeats);
        _c.Rt.Step(119);
        Assert.Equal(1, HeartBeats);
        _c.Rt.Step();
        Assert.Equal(2, HeartBeats);

        var beat = _c.Server.Received.First(f => f.Id == MessageID.C2SHeartBeat);
        Assert.Equal((8, 0), (beat.Token.Length, beat.Body.Length));
        Assert.False(_c.Ui.WaitUIMask!.WaitUIShow);
        // The answer has no handler: it is dropped with an information line, never an error.
        await _c.StepUntil(() => _c.Rt.Log.Any(e => e is { Level: Encore.Engine.LogLevel.Info, Message: "Not Rigister NeMessage: S2CHeartBeat" }), "the answer");
        Assert.DoesNotContain("Not Rigister NeMessage: S2CHeartBeat", _c.Rt.Errors);
    }

    [Fact]
    public async Task NoneGoesOutOffTheHomeScreenAndTheTimeAlreadyCountedIsKept()
    {
        await _c.LoginUntil("新来的", E_UItype.CreateCharacter);
        _c.Rt.Step(240);
        Assert.Equal(0, HeartBeats);

        await _c.CreateCharacter("girl2", "小新");
        await _c.StepUntil(() => _c.Manager.IsLogin, "the home screen");
        _c.Rt.Step(100);
        // The account logs in on another device: the server ends this session and the account login screen switches
        // the heartbeat off.
        int opened = _c.Opened.Count;
        using (var elsewhere = new HeadlessClient(server: _c.Server))
        {
            await elsewhere.LoginUntil("新来的", E_UItype.Home);
            await _c.StepUntil(() => _c.Opened.Skip(opened).Contains(E_UItype.UserLogin) && !_c.Manager.IsLogin, "the account login screen");
        }
        // Its connection is closed: what the server has is all it sent (a beat sent later would show below).
        float counted = _c.Manager.HeartBeatTime;
        int beats = _c.Server.Received.Count(static f => f.Id == MessageID.C2SHeartBeat);
        _c.Rt.Step(240);
        Assert.Equal(counted, _c.Manager.HeartBeatTime);
        Assert.InRange(counted, 50f, 52f);

        // Logged in again, the home counts on from there.
        await _c.LoginUntil("新来的", E_UItype.Home);
        await _c.StepUntil(() => _c.Manager.IsLogin, "the home screen again");
        _c.Rt.Step(20);
        Assert.Equal(beats + 1, HeartBeats);
    }
}
