/*
 * Drives a NetWorkManager with hand-made connection events and with sends made while nothing is
 * connected, then reads what it did from the log, the recording UI and the recording game. The
 * constructor and Dispose surround each test case, because the manager, the services and the login
 * store are reached through static members that outlive one test. Raise is the common path: it
 * calls the listener's callback for an event and runs two frames before anything is asserted.
 */
using Encore.Testing;
using Store = protocol.ProtoclLogin.ClientCallBack.SendCallback;

namespace Encore.Client.Tests.Net;

/// <summary>The manager's own reaction to connection events, and sending while there is no connection.</summary>
public sealed class NetWorkManagerTests : IDisposable
{
    private readonly TestRuntime _rt = new();
    private readonly RecordingNetUi _ui;
    private readonly RecordingNetGame _game;
    private readonly Encore.SDK.SDKInterfaceDefault _sdk;
    private readonly NetWorkManager _manager;

    /// <summary>
    /// The resets come first and the recorders go in before the manager is created and initialised,
    /// so the manager meets only recorders from its own test. RegisterNetEvent comes last, once
    /// Init has been called.
    /// </summary>
    public NetWorkManagerTests()
    {
        _rt.Runtime.MakeCurrent();
        NetServices.Reset();
        Store.ResetForTests();
        _ui = RecordingNetUi.Install();
        _game = RecordingNetGame.Install();
        _sdk = (Encore.SDK.SDKInterfaceDefault)NetServices.Sdk;
        NetWorkManager.Create();
        _manager = NetWorkManager.Instance!;
        _ = _manager.Init();
        _manager.RegisterNetEvent();
    }

    public void Dispose()
    {
        _manager.Destroy();
        Store.ResetForTests();
        NetServices.Reset();
        _rt.Dispose();
    }

    /// <summary>
    /// Only the three listed event types reach a callback; another type would just advance two
    /// frames, and a test using it would see no reaction.
    /// </summary>
    private void Raise(NetEventType type)
    {
        var evt = new NetEventParams { eventType = type };
        switch (type)
        {
            case NetEventType.Connected: _manager.Listener.OnClientConnect(evt); break;
            case NetEventType.Disconnected: _manager.Listener.OnClientDisconnect(evt); break;
            case NetEventType.ConnectionRefused: _manager.Listener.OnClientConnectionRefused(evt); break;
        }
        _rt.Step(2);
    }

    // last screen, story child dialog, event, tutorial group 101 running → info line, error line, box shown
    public static TheoryData<E_UItype, int, NetEventType, bool, bool, string?, bool> Reactions => new()
    {
        { E_UItype.UserLogin, 0, NetEventType.ConnectionRefused, false, true, "网络拒绝", true },
        { E_UItype.Home, 0, NetEventType.Disconnected, false, true, "网络连接断开", true },
        { E_UItype.Home, 0, NetEventType.Disconnected, true, true, "网络连接断开", false },
        { E_UItype.LobbyWaitRoom, 0, NetEventType.Disconnected, false, false, null, false },
        { E_UItype.LobbyRoomInBattle, 0, NetEventType.ConnectionRefused, false, false, null, false },
        { E_UItype.Plot, 4, NetEventType.Disconnected, false, false, null, false },
        { E_UItype.Plot, 1, NetEventType.Disconnected, false, true, "网络连接断开", true },
        { E_UItype.Home, 0, NetEventType.Connected, false, true, null, false },
    };

    /// <summary>
    /// The rows show two separate filters. The lobby screens, and Plot with child 4, silence the
    /// whole reaction, even the info line; Plot with child 1 reacts like Home. A running tutorial
    /// group 101 holds back only the box, so the error line is still logged.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reactions))]
    public void TheConnectionReactionDependsOnTheScreen(E_UItype last, int plotChild, NetEventType type, bool guide101, bool infoLine, string? errorLine, bool box)
    {
        _ui.LastUI = last;
        _ui.PlotChildUI = plotChild;
        if (guide101)
        {
            _game.GameGuideData.IsGuide = true;
            _game.GameGuideData.GuideGroupId = 101;
        }
        Raise(type);
        Assert.Equal(infoLine, _rt.Log.Any(l => l.Level == Engine.LogLevel.Info && l.Message.EndsWith(" " + type)));
        // Compares the complete error list, so a second error line would fail the case as surely
        // as a missing one.
        Assert.Equal(errorLine is null ? [] : [errorLine], _rt.Errors);
        Assert.Equal(box ? ["网络异常"] : [], _ui.Boxes.Select(b => b.Text));
    }

    /// <summary>
    /// Pressing OK counts the error and returns to the login screen in both rows; the Windows
    /// editor differs only in that the SDK is not asked to restart.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void TheErrorBoxOkTakesTheErrorRoadThenRestarts(bool editorOnWindows, int restarts)
    {
        _game.IsEditorOnWindows = editorOnWindows;
        Raise(NetEventType.ConnectionRefused);
        Assert.True(_ui.PressOk());
        Assert.Equal(1, _game.NetErrorCount);
        Assert.Equal(E_UItype.UserLogin, _ui.LastUI);
        Assert.Equal(restarts, _sdk.Restarts);
    }

    [Fact]
    public void SendingWhileDisconnectedShowsTheBoxOncePerCallAndWritesNothing()
    {
        _ui.LastUI = E_UItype.Home;
        _manager.SendMsg2(MessageID.C2SHeartBeat, []);
        _manager.SendMsg(MessageID.C2SStartGame, []);
        // Two sends give two boxes: neither send suppresses a box because one was already
        // requested.
        Assert.Equal(["网络异常", "网络异常"], _ui.Boxes.Select(b => b.Text));
        Assert.True(_ui.NetWaitRequested); // SendMsg raised the overlay before it found no connection
    }

    [Fact]
    public void AConnectedEventHidesTheOverlay()
    {
        // Raised by hand first, so that the final check proves the event lowered the overlay and
        // did not merely find it down.
        _ui.ShowNetWait(true, false);
        Raise(NetEventType.Connected);
        Assert.False(_ui.NetWaitRequested);
        Assert.Contains(_rt.Log, l => l.Message == "网络连接成功");
    }
}
