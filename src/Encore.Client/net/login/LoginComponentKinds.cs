/*
 * Ties the login components to the names they are stored under and makes sure the player layer has
 * its name. The names are plain strings, so renaming a class leaves its key unchanged, while
 * changing a string breaks the match with stored data.
 */
using Encore.Engine.Assets.Serialization;

namespace Encore;

/// <summary>The login road's components that its templates and the lobby scene store.</summary>
internal static class LoginComponentKinds
{
    public static void Register()
    {
        ComponentKinds.Register<UIUserLoginPanel>("UIUserLoginPanel");
        ComponentKinds.Register<UILoginPanel>("UILoginPanel");
        ComponentKinds.Register<UserAgreement>("UserAgreement");
        ComponentKinds.Register<UIGameInitLoadingPanel>("UIGameInitLoadingPanel");
        ComponentKinds.Register<_VideoPlayer>("_VideoPlayer");
        ComponentKinds.Register<_PlayerVideo>("_PlayerVideo");
        ComponentKinds.Register<UICreateCharacterPanel>("UICreateCharacterPanel");
        ComponentKinds.Register<SelectDollObject>("SelectDollObject");
        // The only kind here that lists its fields, each with a stored name, a getter and a
        // setter.
        ComponentKinds.Register<UISceneStatrLobby>("UISceneStatrLobby", f => f
            .Add("cameraModel", c => c.cameraModel!, (c, v) => c.cameraModel = v)
            .Add("follwPlayerbjs", c => c.FollwPlayerbjs, (c, v) => c.FollwPlayerbjs = v)
            .Add("cameraPos", c => c.cameraPos, (c, v) => c.cameraPos = v));
        // A negative index means the name is not defined yet; the check keeps a repeated call from
        // defining it again.
        if (Encore.Engine.Nodes.Layers.NameToLayer(UISceneStatrLobby.PlayerLayerName) < 0)
            Encore.Engine.Nodes.Layers.Define(UISceneStatrLobby.PlayerLayer, UISceneStatrLobby.PlayerLayerName);
    }
}
