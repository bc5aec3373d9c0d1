/*
 * Ties the kind names found in the stored template to their component classes and, for kinds with
 * stored fields, supplies the getter and setter that move each value between the template and the
 * component.
 */
using Encore.Engine.Assets.Serialization;

namespace Encore.Client.Rooms.Casual;

/// <summary>The casual games' components as the wait room's template stores them.</summary>
internal static class CasualKinds
{
    public static void Register()
    {
        ComponentKinds.Register<CasualMiniGameMenu>("CasualMiniGameMenu");
        ComponentKinds.Register<ActionItem>("ActionItem");
        ComponentKinds.Register<ActionShowList>("ActionShowList", f => f
            .Add("template", c => c.template!, (c, v) => c.template = v)
            .Add("actionType", c => c.actionType, (c, v) => c.actionType = v));
        ComponentKinds.Register<WaitRoomLobbyPlayerListSet>("WaitRoomLobbyPlayerListSet");
        ComponentKinds.Register<WaitRoomFriendItem>("WaitRoomFriendItem");
        // The keys are the stored names and need not match the members: enImage and cnImage go to
        // m_ENImage and m_CNImage.
        ComponentKinds.Register<TitleEffectHUD>("TitleEffectHUD", f => f
            .Add("smallScale", c => c.smallScale, (c, v) => c.smallScale = v)
            .Add("bigScale", c => c.bigScale, (c, v) => c.bigScale = v)
            .Add("enImage", c => c.m_ENImage!, (c, v) => c.m_ENImage = v)
            .Add("cnImage", c => c.m_CNImage!, (c, v) => c.m_CNImage = v));
    }
}
