/*
 * Tracks which loudspeaker skins the player holds, until when, and which one is in use. InitSkins
 * builds two tables with the same keys, trumpetSkin for the skins and trumpetSkinUnlockTime for
 * their end times, and server pushes update both through SyncSkin. Time runs out only when
 * CheckTrumpetSkinTime is called, so it should run before a skin's Expire is relied on.
 */
using Encore;
using Encore.Engine;
using Encore.Config;
using Message;

namespace protocol;

public static partial class ProtocolChat
{
    public static partial class SendCallback
    {
        public static ChatSkinInfo chatSkinInfo => S.chatSkinInfo;
        public static IReadOnlyDictionary<int, ChatSkin> trumpetSkin => S.trumpetSkin;
        public static IReadOnlyDictionary<int, long> trumpetSkinUnlockTime => S.trumpetSkinUnlockTime;

        public static ItemloudSpeaker? ItemloudSpeaker => ItemDataManager.InstanceOrNull?.ItemloudSpeakerData;

        /// <summary>Every table skin locked, then the login's skins over them, each unlocked until now + its seconds.</summary>
        public static void InitSkins(ChatSkinInfo info)
        {
            S.trumpetSkin.Clear();
            S.trumpetSkinUnlockTime.Clear();
            // With no skin table loaded the loop is empty, and only the skins from the login are
            // known.
            foreach (var row in ItemloudSpeaker?.DataList ?? [])
            {
                S.trumpetSkin[row.id] = new ChatSkin { SkinId = row.id, Expire = 0 };
                S.trumpetSkinUnlockTime[row.id] = 0;
            }
            S.chatSkinInfo = info;
            long now = Now;
            foreach (var skin in info.Skins)
            {
                S.trumpetSkin[skin.SkinId] = skin;
                // Expire is a remaining time, so the end is fixed on arrival: at 1000 with 3600
                // left it is 4600. A permanent skin gets 999 here, which does no harm because
                // CheckTrumpetSkinTime tests for -1 first.
                S.trumpetSkinUnlockTime[skin.SkinId] = now + skin.Expire;
            }
            if (S.trumpetSkin.TryGetValue(info.SelectSkinId, out var selected))
            {
                Log.Info($"设置当前皮肤|Skin id:{info.SelectSkinId}");
                S.currentSkin = selected;
            }
            else
            {
                Log.Error("设置当前喇叭皮肤失败");
            }
        }

        public static ChatSkin? GetTrumpetSkin(int skinId) => S.trumpetSkin.GetValueOrDefault(skinId);

        public static ChatSkin? GetCurrentTrumpetSkin() => S.currentSkin;

        /// <summary>Locks every timed skin whose time has run out by the local clock; permanent skins (-1) stay.</summary>
        public static void CheckTrumpetSkinTime()
        {
            long now = Now;
            // An end equal to now counts as run out: end 4600 at 4600 locks the skin, at 4599 it
            // does not. Setting Expire to 0 gives the same locked mark InitSkins uses.
            foreach (var (id, skin) in S.trumpetSkin)
                if (skin.Expire != -1 && S.trumpetSkinUnlockTime.GetValueOrDefault(id) - now <= 0) skin.Expire = 0;
        }

        public static void S2C_SelectChatSkin(MessageID id, NetListener.NetFrame frame)
        {
            var answer = frame.Parse(S2CSelectChatSkin.Parser);
            // An unknown id leaves the current skin as it was, but listeners are still told that
            // an answer came.
            if (S.trumpetSkin.TryGetValue(answer.SkinId, out var skin)) S.currentSkin = skin;
            Log.Info($"当前选择喇叭皮肤| Skin id：{answer.SkinId}");
            S.ChatSelectSkinE?.Invoke();
        }

        public static void S2C_SyncChatSkin(MessageID id, NetListener.NetFrame frame) => SyncSkin(frame.Parse(S2CSyncChatSkin.Parser).Skin ?? new ChatSkin());

        public static void SyncSkin(ChatSkin pushed)
        {
            S.trumpetSkin[pushed.SkinId] = new ChatSkin { SkinId = pushed.SkinId, Expire = pushed.Expire };
            // The end is counted from the arrival of this push, so it replaces the earlier end and
            // does not add to it.
            S.trumpetSkinUnlockTime[pushed.SkinId] = Now + pushed.Expire;
            Log.Info($"同步喇叭皮肤| Skin id：{pushed.SkinId}");
            S.ChatRefreshSkinE?.Invoke(pushed.SkinId);
        }
    }
}

public static partial class ProtocolChat
{
    public static partial class SendCallback
    {
        /// <summary>Emoji sprites by token ("&lt;emoji_5&gt;"); empty until the emoji have loaded.</summary>
        public static Dictionary<string, Encore.Engine.Rendering.Sprite?> expressionDir { get => S.expressionDir; set => S.expressionDir = value; }
    }
}
