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
    }
}
