namespace Encore;

/// <summary>
/// The neighbours the network and login code reaches through seams, set once at start-up (the game object, the UI
/// manager, the tables and the SDK bridge put their own in place as they land). <see cref="Reset"/> puts fresh stand-ins back.
/// </summary>
public static class NetServices
{
    public static INetUi Ui { get; set; } = new StandInNetUi();
    public static IServerErrorTexts ErrorTexts { get; set; } = new TableServerErrorTexts();
    public static INetGame Game { get; set; } = new StandInNetGame();
    public static IChannelSdk Sdk { get; set; } = new StandInChannelSdk();

    /// <summary>
    /// The game server the app was started with (its in-process local server, or --server); null when none was
    /// given and the server list decides.
    /// </summary>
    public static (string Host, int Port)? ServerEndpoint { get; set; }

    public static void Reset()
    {
        Ui = new StandInNetUi();
        ErrorTexts = new TableServerErrorTexts();
        Game = new StandInNetGame();
        Sdk = new StandInChannelSdk();
    }
}
