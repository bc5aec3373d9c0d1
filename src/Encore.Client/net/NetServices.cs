namespace Encore;

/// <summary>
/// The neighbours the network and login code reaches through seams, set once at start-up (the game object, the UI
/// manager, the tables and the SDK bridge put their own in place as they land). <see cref="Reset"/> puts fresh stand-ins back.
/// </summary>
public static class NetServices
{
    public static INetUi Ui { get; set; } = new StandInNetUi();
    public static IServerErrorTexts ErrorTexts { get; set; } = NoServerErrorTexts.Instance;
    public static INetGame Game { get; set; } = new StandInNetGame();
    public static IChannelSdk Sdk { get; set; } = new StandInChannelSdk();

    public static void Reset()
    {
        Ui = new StandInNetUi();
        ErrorTexts = NoServerErrorTexts.Instance;
        Game = new StandInNetGame();
        Sdk = new StandInChannelSdk();
    }
}
