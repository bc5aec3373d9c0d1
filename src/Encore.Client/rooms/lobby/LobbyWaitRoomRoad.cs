using Encore.Client.assets;
using Encore.Engine;
using Encore.Engine.Scenes;

namespace Encore;

/// <summary>
/// Into a room: the loading screen, the room scene added to what is loaded, then the wait room. Taken after a
/// creation (27) and after an entry into a room that is not dancing (34).
/// </summary>
public static class LobbyWaitRoomRoad
{
    public const string SceneBundle = "scene/" + SceneName;
    public const string SceneName = "LobbyWaitRoomAsset";

    /// <summary>The layer of the room's floor, which the players' walking rays hit.</summary>
    public const int FloorLayer = 9;
    public const string FloorLayerName = "WaitRoomClollider";

    public static async Task Enter()
    {
        try
        {
            UIManager.Instance?.ShowUIPanel(E_UItype.GameInitLoading, true);
            if (AssetLoadManager.Instance is { } assets && Runtime.Current.Scenes.GetSceneByName(SceneName) is null)
                await assets.LoadSceneAsync(SceneBundle, LoadSceneMode.Additive);
            UIManager.Instance?.ShowUIPanel(E_UItype.LobbyWaitRoom, true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("LobbyWaitRoomRoad: " + e.Message);
        }
    }
}
