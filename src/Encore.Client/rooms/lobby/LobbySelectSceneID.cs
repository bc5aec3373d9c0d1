using Encore.Engine.Nodes;

namespace Encore;

/// <summary>Marks a carousel entry of the create dialog with the stage scene it stands for.</summary>
public sealed class LobbySelectSceneID : Behaviour
{
    public int SceneID;
}

/// <summary>The items and dialogs carry the wire record <c>LeisureRoomBriefInfo</c>; this type holds nothing.</summary>
public sealed class DefRoomInfo
{
}
