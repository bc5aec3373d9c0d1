namespace Encore;

/// <summary>The screen types the UI manager opens; the values are fixed, the UI manager adds the rest.</summary>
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
