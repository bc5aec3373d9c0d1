using Encore.Client.assets;
using Encore.Engine;
using Encore.Engine.Scenes;
using Message;

namespace Encore;

/// <summary>The network layer's view of the game object: the login road's calls reach the real <see cref="Game"/>.</summary>
public sealed class GameNetLink : INetGame
{
    private static Game? G => Game.Instance is { } g && g ? g : null;

    public GuideData GameGuideData => G is { } g ? g.GameGuideData ??= new GuideData() : _fallbackGuide;

    private readonly GuideData _fallbackGuide = new();

    public bool closeGuide
    {
        get => G?.closeGuide ?? true;
        set { if (G is { } g) g.closeGuide = value; }
    }

    public void NetError(E_UItype login)
    {
        if (G is { } g) g.NetError(login);
        else NetWorkManager.Instance?.NetDiconnect();
    }

    public void SetTime(long time) => G?.SetTime(time);

    public void SetPlayerGender(PlayerSex sex) => Player.Instance.Gender = sex;

    public string LoginAccount => UIUserLoginPanel.Account;

    public bool IsEditorOnWindows => OperatingSystem.IsWindows() && (Runtime.CurrentOrNull?.Options.IsEditor ?? false);

    public async Task LoadSceneAdditiveAsync(string path)
    {
        if (AssetLoadManager.Instance is { } assets) await assets.LoadSceneAsync(path, LoadSceneMode.Additive);
    }

    public bool IsSceneLoaded(string name) => Runtime.CurrentOrNull?.Scenes.GetSceneByName(SceneName(name)) is not null;

    public void UnloadScene(string name) => Runtime.CurrentOrNull?.Scenes.UnloadScene(SceneName(name));

    private static string SceneName(string path) => path[(path.LastIndexOf('/') + 1)..];

    /// <summary>Connects the game object, its links and the network manager: the network slot, the disconnect, the
    /// registration of the network events at the end of the start-up, pause, play and stop, and the login state as
    /// the player's.</summary>
    public static void Install(GameLinks links)
    {
        NetServices.Game = new GameNetLink();
        links.NetDiconnect = () => NetWorkManager.Instance?.NetDiconnect();
        links.RegisterNetEvent = () => NetWorkManager.Instance?.RegisterNetEvent();
        links.NetworkPuase = () => NetWorkManager.Instance?.Puase();
        links.NetworkPlay = () => NetWorkManager.Instance?.Play();
        links.NetworkStop = () => NetWorkManager.Instance?.Stop();
        Player.Links.PlayerInfo = static () => protocol.ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo;
    }
}
