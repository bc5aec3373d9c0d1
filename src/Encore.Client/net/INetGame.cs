using Message;

namespace Encore;

/// <summary>
/// What the network and login code asks of the game object and its neighbours: the network-error road, the server
/// clock, the tutorial record and switch, the local player's sex, the account name typed at login and the start
/// scene. <see cref="GameNetLink"/> is the game object's.
/// </summary>
public interface INetGame
{
    GuideData GameGuideData { get; }

    /// <summary>The game's <c>closeGuide</c> switch: true skips the opening tutorial.</summary>
    bool closeGuide { get; set; }

    /// <summary>The network-error road: disconnect, destroy the managers, show <paramref name="login"/>, restart the start-up.</summary>
    void NetError(E_UItype login);

    /// <summary>Stores the server clock (seconds since 1970-01-01 UTC).</summary>
    void SetTime(long time);

    /// <summary>Sets the local player's sex, from the character brief of a player login.</summary>
    void SetPlayerGender(PlayerSex sex);

    /// <summary>The account name of the account login screen.</summary>
    string LoginAccount { get; }

    /// <summary>True inside the engine's editor on Windows, where the app is not restarted after a network error.</summary>
    bool IsEditorOnWindows { get; }

    /// <summary>Loads a scene bundle additively (for example "scene/startlobby") and completes when it is in.</summary>
    Task LoadSceneAdditiveAsync(string path);

    bool IsSceneLoaded(string name);

    void UnloadScene(string name);
}
