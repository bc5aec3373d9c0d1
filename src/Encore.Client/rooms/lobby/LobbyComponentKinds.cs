/*
 * Links the names that the lobby's screen template stores to component classes. Register enters
 * each class under its name, and those with stored values also get a getter and a setter per field
 * key. It finishes by making sure the floor layer used by LobbyWaitRoomRoad exists.
 */
using Encore.Engine.Assets.Serialization;

namespace Encore;

/// <summary>The room lobby's components that its screen template stores.</summary>
internal static class LobbyComponentKinds
{
    public static void Register()
    {
        ComponentKinds.Register<UILobbyPanel>("UILobbyPanel");
        ComponentKinds.Register<LobbyRoomItem>("LobbyRoomItem");
        ComponentKinds.Register<LobbyCreateRoomDialog>("LobbyCreateRoomDialog");
        ComponentKinds.Register<LobbySearchRoomDialog>("LobbySearchRoomDialog");
        ComponentKinds.Register<LobbySelectPasswordDialog>("LobbySelectPasswordDialog");
        ComponentKinds.Register<LobbyInvitationDialog>("LobbyInvitationDialog");
        ComponentKinds.Register<LobbyFunctionItem>("LobbyFunctionItem");
        ComponentKinds.Register<LobbySelectSceneID>("LobbySelectSceneID", f => f.Add("sceneId", c => c.SceneID, (c, v) => c.SceneID = v));
        // The keys belong to the stored data and need not match the members: "pageHalfWidth" fills
        // PagehalfWith. A member can be renamed freely, a key cannot.
        ComponentKinds.Register<LobbyScrollRoom>("LobbyScrollRoom", f => f
            .Add("pageHalfWidth", c => c.PagehalfWith, (c, v) => c.PagehalfWith = v)
            .Add("moveTarget", c => c.MoveTarget!, (c, v) => c.MoveTarget = v));
        ComponentKinds.Register<_LobbyRoomSkyCloudMove>("_LobbyRoomSkyCloudMove", f => f
            .Add("xSpeed", c => c._XSpeed, (c, v) => c._XSpeed = v)
            .Add("ySpeed", c => c._YSpeed, (c, v) => c._YSpeed = v));
        ComponentKinds.Register<__ScrollView>("__ScrollView", f => f
            .Add("content", c => c.Content!, (c, v) => c.Content = v)
            .Add("spacing", c => c.Spacing, (c, v) => c.Spacing = v)
            .Add("sideScale", c => c.SideScale, (c, v) => c.SideScale = v));
        // A negative index means the name is not known yet, so a layer already defined is left as
        // it is.
        if (Encore.Engine.Nodes.Layers.NameToLayer(LobbyWaitRoomRoad.FloorLayerName) < 0)
            Encore.Engine.Nodes.Layers.Define(LobbyWaitRoomRoad.FloorLayer, LobbyWaitRoomRoad.FloorLayerName);
    }
}
