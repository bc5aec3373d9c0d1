/*
 * Fills the ComponentKinds registry with the wait room's components, each under a text key equal
 * to its class name. A kind with stored fields also passes a builder that pairs each field's
 * stored name with a getter and a setter; the others are registered by key alone. Register is the
 * single entry point and has to run before these kinds are looked up by key.
 */
using Encore.Engine.Assets.Serialization;

namespace Encore;

/// <summary>The wait room's components that its screen template stores.</summary>
internal static class WaitRoomComponentKinds
{
    public static void Register()
    {
        ComponentKinds.Register<UIWaitRoomPanel>("UIWaitRoomPanel");
        // The null-forgiving marks only quiet the compiler: a getter still returns null when its
        // field was never set.
        ComponentKinds.Register<WaitRoomBattleAndWatchItem>("WaitRoomBattleAndWatchItem", f => f
            .Add("lock", c => c._Lock!, (c, v) => c._Lock = v)
            .Add("add", c => c._Add!, (c, v) => c._Add = v));
        // Stored names are separate from the C# names, for example stateIcon writes
        // m_ImagePlayerState. Renaming a member leaves stored data readable, while changing a key
        // cuts off data saved under it.
        ComponentKinds.Register<PlayerHeadManager>("PlayerHeadManager", f => f
            .Add("playerName", c => c.m_PlayerName!, (c, v) => c.m_PlayerName = v)
            .Add("stateIcon", c => c.m_ImagePlayerState!, (c, v) => c.m_ImagePlayerState = v)
            .Add("stateSprites", c => c.StateSprites, (c, v) => c.StateSprites = v)
            .Add("ready", c => c.m_Image_Ready!, (c, v) => c.m_Image_Ready = v)
            .Add("titleAnchor", c => c.m_TitleEffectPre!, (c, v) => c.m_TitleEffectPre = v)
            .Add("reverFace", c => c.reverFace, (c, v) => c.reverFace = v));
        ComponentKinds.Register<WaitRoomSet>("WaitRoomSet");
        ComponentKinds.Register<WaitRoomLockItemAction>("WaitRoomLockItemAction");
        ComponentKinds.Register<WaitRoomUnLockItemAction>("WaitRoomUnLockItemAction");
        ComponentKinds.Register<WaitRoomWatchInvitationPlayerSet>("WaitRoomWatchInvitationPlayerSet");
        ComponentKinds.Register<WaitRoomInvitationSet>("WaitRoomInvitationSet");
        ComponentKinds.Register<WaitRoomMusicSet>("WaitRoomMusicSet");
        ComponentKinds.Register<WaitRoomSelectMusicItem>("WaitRoomSelectMusicItem");
        // SceneID begins at 1 in the class, so an item stands for stage 1 until this setter runs.
        ComponentKinds.Register<WaitRoomSelectSceneItem>("WaitRoomSelectSceneItem", f => f
            .Add("sceneId", c => c.SceneID, (c, v) => c.SceneID = v));
        ComponentKinds.Register<HUDManager>("HUDManager");
        ComponentKinds.Register<CameraFollowTarget>("CameraFollowTarget", f => f
            .Add("target", c => c.mTarget!, (c, v) => c.mTarget = v)
            .Add("moveSpeed", c => c.MoveSpeed, (c, v) => c.MoveSpeed = v));
        ComponentKinds.Register<WaitRoomGameHud>("WaitRoomGameHud");
        ComponentKinds.Register<WaitRoomGameStateHud>("WaitRoomGameStateHud", f => f
            .Add("diceSprites", c => c.m_DiceSprites, (c, v) => c.m_DiceSprites = v)
            .Add("handSprites", c => c.HandSprites, (c, v) => c.HandSprites = v));
        ComponentKinds.Register<HudWobble>("HudWobble", f => f
            .Add("spin", c => c.Spin, (c, v) => c.Spin = v)
            .Add("rate", c => c.Rate, (c, v) => c.Rate = v));
    }
}
