namespace Encore;

/// <summary>
/// The neighbours the network and login code reaches through seams, one set per engine runtime: the game object and
/// the UI manager (each link does nothing while its side does not exist), the server's error texts and the SDK bridge.
/// Tests put recording ones in their place. <see cref="Reset"/> puts fresh defaults back.
/// </summary>
public static class NetServices
{
    private sealed class Services
    {
        public INetUi Ui = new UiNetLink();
        public IServerErrorTexts ErrorTexts = new TableServerErrorTexts();
        public INetGame Game = new GameNetLink();
        public IChannelSdk Sdk = new Encore.SDK.SDKInterfaceDefault();
        public (string Host, int Port)? ServerEndpoint;
    }

    private static readonly PerRuntime<Services> s_services = PerRuntime.Of<Services>();

    private static Services S => s_services.Value!;

    public static INetUi Ui { get => S.Ui; set => S.Ui = value; }
    public static IServerErrorTexts ErrorTexts { get => S.ErrorTexts; set => S.ErrorTexts = value; }
    public static INetGame Game { get => S.Game; set => S.Game = value; }
    public static IChannelSdk Sdk { get => S.Sdk; set => S.Sdk = value; }

    /// <summary>
    /// The game server the app was started with (its in-process local server, or --server); null when none was
    /// given and the server list decides.
    /// </summary>
    public static (string Host, int Port)? ServerEndpoint { get => S.ServerEndpoint; set => S.ServerEndpoint = value; }

    public static void Reset() => s_services.Value = null;
}
