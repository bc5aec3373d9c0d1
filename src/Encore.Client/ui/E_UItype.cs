namespace Encore;

/// <summary>
/// The screens the UI manager opens by type. The member name names the screen's template:
/// "uiPanel/" + name in lower case + "panel" (<see cref="UIManager.PanelPath"/>).
/// </summary>
public enum E_UItype : byte
{
    eNull = 0,
    GameInitLoading = 1,
    CreateCharacter = 2,
    Home = 3,
    Login = 4,
    Dialogue = 5,
    Artist = 6,
    GamePaopao = 7,
    UserLogin = 8,
    Bag = 9,
    LobbyRoom = 10,
    LobbyLoadBattle = 11,
    LobbyRoomInBattle = 12,
    LobbyWaitRoom = 13,
    Information = 14,
    Friend = 15,
    Chat = 16,
    Plot = 17,
    Shop = 18,
    Activity = 19,
    Task = 20,
    AD = 21,
    Training = 22,
    Mail = 23,
    Recharge = 24,
    Setup = 25,
    CoffeeShop = 26,
    Guide = 27,
    FristRecharge = 28,
    Share = 29,
    StarBible = 30,
    PreView = 31,
    Title = 32,
    TitleRewardUI = 33,
    Ranking = 34,
    Achievement = 35,
}
