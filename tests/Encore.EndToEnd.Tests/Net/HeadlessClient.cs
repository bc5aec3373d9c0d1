using Encore.Engine;
using Encore.Engine.Loop;
using Encore.LocalServer;
using Encore.Testing;
using Google.Protobuf;
using Message;
using Store = protocol.ProtoclLogin.ClientCallBack.SendCallback;

namespace Encore.EndToEnd.Tests.Net;

[CollectionDefinition("network statics", DisableParallelization = true)]
public sealed class NetworkStaticsCollection;

/// <summary>
/// The headless client as far as the transport and the login store go, against a local server on a free port.
/// Screens that are not built yet play their part here: the login screen sends the account login once connected,
/// the home screen switches the heartbeat on and the login screen off, and the restart after the network-error road
/// builds a new network manager as the game start-up does.
/// </summary>
internal sealed class HeadlessClient : IDisposable
{
    private sealed class ManagerDriver : IFrameSystem
    {
        public void Run(Runtime runtime) => NetWorkManager.Instance?.Update(Time.DeltaTime);
    }

    public readonly TestRuntime Rt;
    public readonly LocalGameServer Server;
    public readonly StandInNetUi Ui;
    public readonly StandInNetGame Game;
    public readonly StandInChannelSdk Sdk;

    /// <summary>Features that set themselves up on the full player state register here at each start-up.</summary>
    public Action? RegisterFeatures;

    public HeadlessClient(float frameDelta = 1f / 60f, LocalGameServer? server = null)
    {
        Rt = new TestRuntime(frameDelta: frameDelta);
        Rt.Runtime.Clock.MaximumDeltaTime = Math.Max(Rt.Runtime.Clock.MaximumDeltaTime, frameDelta);
        Rt.Runtime.MakeCurrent();
        NetServices.Reset();
        Store.ResetForTests();
        Ui = (StandInNetUi)NetServices.Ui;
        Game = (StandInNetGame)NetServices.Game;
        Sdk = (StandInChannelSdk)NetServices.Sdk;
        Server = server ?? new LocalGameServer(recordFrames: true);
        Server.Start();
        Ui.ScreenOpened += type =>
        {
            if (NetWorkManager.Instance is not { } m) return;
            if (type == E_UItype.Home) m.IsLogin = true;
            if (type == E_UItype.UserLogin) m.IsLogin = false;
        };
        Rt.Runtime.AddSystem(FramePhase.Update, new ManagerDriver());
        StartUp();
    }

    public NetWorkManager Manager => NetWorkManager.Instance!;

    public string Account { get; set; } = "player";

    /// <summary>The network manager's part of the start-up: create, init (every feature registers), subscribe.</summary>
    public void StartUp()
    {
        NetWorkManager.Instance?.Destroy();
        NetWorkManager.Create();
        _ = Manager.Init();
        RegisterFeatures?.Invoke();
        Manager.RegisterNetEvent();
        Manager.MessageEvent.AddNetEventCallBack(LoginScreenReaction);
    }

    private void LoginScreenReaction(NetEventType type)
    {
        if (type != NetEventType.Connected) return;
        var request = new C2SAccountLogin { AccountName = Account };
        protocol.ProtoclLogin.ClientRequest.ReceiveRequest.C2S_Login(MessageID.C2SAccountLogin, request.ToByteArray());
    }

    /// <summary>Connects and steps frames until the road reaches one of <paramref name="screens"/>.</summary>
    public async Task<E_UItype> LoginUntil(string account, params E_UItype[] screens)
    {
        Account = account;
        Game.LoginAccount = account;
        int seen = Ui.Opened.Count;
        Manager.StartConnect("127.0.0.1", Server.Port);
        await StepUntil(() => Ui.Opened.Skip(seen).Any(screens.Contains), $"one of {string.Join(", ", screens)}");
        return Ui.Opened.Skip(seen).First(screens.Contains);
    }

    public Task StepUntil(Func<bool> condition, string what) =>
        Rt.StepUntilAsync(condition, TimeSpan.FromSeconds(10), what);

    public void Dispose()
    {
        NetWorkManager.Instance?.Destroy();
        Store.ResetForTests();
        NetServices.Reset();
        Server.Dispose();
        Rt.Dispose();
    }
}
