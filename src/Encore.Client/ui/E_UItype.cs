namespace Encore;

/// <summary>
/// Screen types the network and login code opens or looks at. The UI framework owns the full list; the values
/// here are the ones this code needs and keep their numbers there.
/// </summary>
public enum E_UItype
{
    eNull = 0,
    GameInitLoading = 1,
    CreateCharacter = 2,
    Home = 3,
    UserLogin = 8,
    LobbyRoomInBattle = 12,
    LobbyWaitRoom = 13,
    Plot = 17,
    Guide = 27,
}
