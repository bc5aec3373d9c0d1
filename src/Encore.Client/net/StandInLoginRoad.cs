using Encore.Engine;
using Google.Protobuf;
using Message;

namespace Encore;

/// <summary>
/// The login screens' part of the road until those screens are built. When the account login screen shows it
/// switches the heartbeat off and, when a development account is set, logs in with it as if it had been typed
/// and Start pressed: the account becomes <see cref="UIUserLoginPanel.Account"/>, the network manager connects to
/// <see cref="NetServices.ServerEndpoint"/>, and once connected the account login (2) goes out. When the character
/// creation screen shows for a development account, the player is made with defaults (5). When the home screen
/// shows it switches the heartbeat on.
/// </summary>
public static class StandInLoginRoad
{
    private sealed class Settings
    {
        public string? DevelopmentAccount;
    }

    private static readonly PerRuntime<Settings> s_settings = PerRuntime.Of<Settings>();

    /// <summary>The account the account login screen logs in with by itself; none waits for <see cref="Login"/>.</summary>
    public static string? DevelopmentAccount
    {
        get => s_settings.Value!.DevelopmentAccount;
        set => s_settings.Value!.DevelopmentAccount = value;
    }

    /// <summary>What the stand-in screens do when shown.</summary>
    public static void ScreenShown(E_UItype type)
    {
        var network = NetWorkManager.Instance;
        if (type == E_UItype.Home && network is not null) network.IsLogin = true;
        if (type == E_UItype.CreateCharacter && DevelopmentAccount is { Length: > 0 } named) CreatePlayer(named);
        if (type != E_UItype.UserLogin) return;
        if (network is not null) network.IsLogin = false;
        if (DevelopmentAccount is { Length: > 0 } account) Login(account);
    }

    /// <summary>Logs in as <paramref name="account"/>: the account typed and Start pressed. False (logged) when
    /// there is no network manager or no server to connect to.</summary>
    public static bool Login(string account)
    {
        UIUserLoginPanel.Account = account;
        if (NetWorkManager.Instance is not { } network || NetServices.ServerEndpoint is not { } server)
        {
            Log.Error("the account login cannot start: " + (NetServices.ServerEndpoint is null ? "no game server is set" : "the network manager is not running"));
            return false;
        }
        var events = network.MessageEvent;
        events.RmoveNetEventCallBack(Connected);
        events.AddNetEventCallBack(Connected);
        if (network.IsConnected()) SendAccountLogin();
        else network.StartConnect(server.Host, server.Port);
        return true;
    }

    /// <summary>The longest player name the server takes.</summary>
    private const int MaxPlayerName = 8;

    /// <summary>A development account's player: named after the account, a girl in the first outfit.</summary>
    private static void CreatePlayer(string account)
    {
        var request = new C2SCreatePlayer
        {
            AccountId = protocol.ProtoclLogin.ClientCallBack.SendCallback.AccountId,
            PlayerName = account.Length > MaxPlayerName ? account[..MaxPlayerName] : account,
            Sex = PlayerSex.Girl,
        };
        protocol.ProtoclLogin.ClientRequest.ReceiveRequest.C2S_CreatePlayer(MessageID.C2SCreatePlayer, request.ToByteArray());
        Log.Info($"C2SCreatePlayer  --- {request.PlayerName}");
    }

    private static void Connected(NetEventType type)
    {
        if (type == NetEventType.Connected) SendAccountLogin();
    }

    private static void SendAccountLogin()
    {
        var request = new C2SAccountLogin { AccountName = UIUserLoginPanel.Account };
        protocol.ProtoclLogin.ClientRequest.ReceiveRequest.C2S_Login(MessageID.C2SAccountLogin, request.ToByteArray());
        Log.Info("C2SAccountLogin  --- ok");
    }
}
