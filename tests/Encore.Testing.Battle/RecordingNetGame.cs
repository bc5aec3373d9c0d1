using Encore;
using Encore.Engine;
using Message;

namespace Encore.Testing;

/// <summary>
/// The network layer's game seam for tests without the game object: the tutorial record and switch, the server clock,
/// the player's sex, the typed account name, the start scene as a flag, and a network-error road that disconnects and
/// shows the login screen.
/// </summary>
public sealed class RecordingNetGame : INetGame
{
    /// <summary>Puts a fresh recorder in the current runtime's game seam and returns it.</summary>
    public static RecordingNetGame Install()
    {
        var game = new RecordingNetGame();
        NetServices.Game = game;
        return game;
    }

    private readonly HashSet<string> _loadedScenes = new(StringComparer.OrdinalIgnoreCase);

    public GuideData GameGuideData { get; } = new();

    /// <summary>True at start, so the opening tutorial is skipped unless a setting turns it on.</summary>
    public bool closeGuide { get; set; } = true;

    public long? ServerTime { get; private set; }

    public PlayerSex Gender { get; private set; }

    public string LoginAccount { get; set; } = "";

    public bool IsEditorOnWindows { get; set; }

    public int NetErrorCount { get; private set; }

    /// <summary>Raised by the network-error road after it has disconnected and opened the login screen.</summary>
    public event Action? NetErrorTaken;

    public void NetError(E_UItype login)
    {
        NetErrorCount++;
        NetWorkManager.Instance?.NetDiconnect();
        NetServices.Ui.ShowUIPanel(login, true);
        NetErrorTaken?.Invoke();
    }

    public void SetTime(long time) => ServerTime = time;

    public void SetPlayerGender(PlayerSex sex) => Gender = sex;

    public async Task LoadSceneAdditiveAsync(string path)
    {
        if (Runtime.CurrentOrNull is { } runtime) await runtime.NextFrame();
        _loadedScenes.Add(SceneName(path));
    }

    public bool IsSceneLoaded(string name) => _loadedScenes.Contains(SceneName(name));

    public void UnloadScene(string name) => _loadedScenes.Remove(SceneName(name));

    private static string SceneName(string path) => path[(path.LastIndexOf('/') + 1)..];
}
