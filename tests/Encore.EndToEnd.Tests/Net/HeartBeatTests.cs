using Encore.LocalServer;
using Google.Protobuf;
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
        // The answer has no handler: it is logged as unregistered and dropped.
        await _c.StepUntil(() => _c.Rt.Errors.Contains("Not Rigister NeMessage: S2CHeartBeat"), "the answer");
    }

    [Fact]
    public async Task NoneGoesOutOffTheHomeScreenAndTheTimeAlreadyCountedIsKept()
    {
        await _c.LoginUntil("新来的", E_UItype.CreateCharacter);
        _c.Rt.Step(240);
        Assert.Equal(0, HeartBeats);

        _c.Do(() => protocol.ProtoclLogin.ClientRequest.ReceiveRequest.C2S_CreatePlayer(MessageID.C2SCreatePlayer,
            new C2SCreatePlayer { AccountId = _c.Store.AccountId, PlayerName = "小新", Sex = PlayerSex.Girl, ClothGroupId = 1 }.ToByteArray()));
        await _c.StepUntil(() => _c.Manager.IsLogin, "the home screen");
        _c.Rt.Step(100);
        // The account login screen (as after a logout) switches it off again.
        _c.Do(() => _c.Ui.ShowUIPanel(E_UItype.UserLogin));
        await _c.StepUntil(() => !_c.Manager.IsLogin, "the account login screen");
        float counted = _c.Manager.HeartBeatTime;
        _c.Rt.Step(240);
        Assert.Equal(0, HeartBeats);
        Assert.Equal(counted, _c.Manager.HeartBeatTime);
        Assert.InRange(counted, 50f, 51f);

        _c.Do(() => _c.Ui.ShowUIPanel(E_UItype.Home));
        await _c.StepUntil(() => _c.Manager.IsLogin, "the home screen again");
        _c.Rt.Step(20);
        Assert.Equal(1, HeartBeats);
    }
}
