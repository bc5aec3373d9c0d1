namespace Encore;

/// <summary>
/// The neighbours the network and login code reaches through seams, set once at start-up (the game object, the UI
/// manager, the tables and the SDK bridge put their own in place as they land), one set per engine runtime.
/// <see cref="Reset"/> puts fresh stand-ins back.
/// </summary>
public static class NetServices
{
    private sealed class Services
    {
        public INetUi Ui = new StandInNetUi();
        public IServerErrorTexts ErrorTexts = new TableServerErrorTexts();
        public INetGame Game = new StandInNetGame();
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
