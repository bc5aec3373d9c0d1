/*
 * Ties component types to name strings in ComponentKinds; each string is a literal, not taken from
 * the type, so renaming a class leaves its registered name as it was.
 */
using Encore.Engine.Assets.Serialization;

namespace Encore;

/// <summary>The friend and title screens' components that their templates store.</summary>
internal static class FriendComponentKinds
{
    public static void Register()
    {
        ComponentKinds.Register<UIFriendPanel>("UIFriendPanel");
        ComponentKinds.Register<FriendListContent>("FriendListContent");
        ComponentKinds.Register<FriendOtherContent>("FriendOtherContent");
        ComponentKinds.Register<FriendItem>("FriendItem");
        ComponentKinds.Register<UITitlePanel>("UITitlePanel");
        ComponentKinds.Register<TitleItem>("TitleItem");
        ComponentKinds.Register<TitleFriendItem>("TitleFriendItem");
        ComponentKinds.Register<TitleChatPanel>("TitleChatPanel");
    }
}
