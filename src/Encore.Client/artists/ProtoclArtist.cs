using Encore;
using Encore.Engine;
using Message;

namespace protocol;

/// <summary>
/// The artists' messages: the two senders, and the handlers that keep <see cref="ArtistTool"/> and the player's
/// artist experience pool current and tell the artist screens what changed. Handlers update the model before they
/// raise their event (the pool push is the one exception: its listeners still read the old pool).
/// </summary>
public static class ProtoclArtist
{
    public static class ClientRequest
    {
        public static class ReceiveRequest
        {
            /// <summary>Level-up (15), star-up (17) and skin upgrade (19), with the wait overlay.</summary>
            public static void C2S_ArtistUpdate(MessageID msgID, byte[] stream) => NetWorkManager.Instance?.SendMsg(msgID, stream);

            /// <summary>Wearing a skin (81), with the wait overlay.</summary>
            public static void C2S_ArtistSwearSkin(MessageID msgID, byte[] stream) => NetWorkManager.Instance?.SendMsg(msgID, stream);
        }
    }

    public static class ClientCallBack
    {
        public static class SendCallback
        {
            public delegate void ArtistInfoDelegate(ArtistBaseInfo artistBaseInfo);
            public delegate void ArtistUpdateLvDelegate();
            public delegate void ArtistTotalExpDelegate(int exp);
            public delegate void ArtistSwearSkin(int skinID, int artistId);
            public delegate void DropArtist(MessageID id, object obj);

            internal sealed class State
            {
                public int CurArtistIndex;
                public ArtistInfoDelegate? ArtistInfoEvent;
                public ArtistUpdateLvDelegate? ArtistUpdateLvEvent;
                public ArtistTotalExpDelegate? ArtistTotalExpEvent;
                public ArtistSwearSkin? ArtistSwearSkinEvent;
                public DropArtist? DropArtistEvent;
            }

            private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();

            private static State S => s_state.Value!;

            /// <summary>The artist panel's current artist (an index into its list); only that panel reads it.</summary>
            public static int m_CurArtistIndex { get => S.CurArtistIndex; set => S.CurArtistIndex = value; }

            public static PlayerData PlayerInfo => ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo;

            public static event ArtistInfoDelegate? ArtistInfoEvent { add => S.ArtistInfoEvent += value; remove => S.ArtistInfoEvent -= value; }
            public static event ArtistUpdateLvDelegate? ArtistUpdateLvEvent { add => S.ArtistUpdateLvEvent += value; remove => S.ArtistUpdateLvEvent -= value; }
            public static event ArtistTotalExpDelegate? ArtistTotalExpEvent { add => S.ArtistTotalExpEvent += value; remove => S.ArtistTotalExpEvent -= value; }
            public static event ArtistSwearSkin? ArtistSwearSkinEvent { add => S.ArtistSwearSkinEvent += value; remove => S.ArtistSwearSkinEvent -= value; }
            public static event DropArtist? DropArtistEvent { add => S.DropArtistEvent += value; remove => S.DropArtistEvent -= value; }

            /// <summary>The registration order and which handlers also take error answers: only the level-up answer
            /// does, so its screen can leave its waiting state.</summary>
            public static readonly (MessageID Id, bool ErrNotice)[] Registrations =
            [
                (MessageID.S2CArtistSwearSkin, false),
                (MessageID.S2CPlayerArtistExp, false),
                (MessageID.S2CAritistSkill, true),
                (MessageID.S2CAritistStar, false),
                (MessageID.S2CAritistSkin, false),
                (MessageID.S2CCreateArtist, false),
                (MessageID.S2CSingleArtistExp, false),
            ];

            public static void RegisterSendMessage() => Register(NetWorkManager.Instance!.MessageEvent);

            internal static void Register(NetEvent events)
            {
                foreach (var (id, errNotice) in Registrations) events.AddFrameCallBack(id, Handler(id), errNotice);
                // A new full player state (a new login, perhaps another account) replaces the artists the list was built from.
                ProtoclLogin.ClientCallBack.SendCallback.AddPlayerFrameInfoReaction(OnFullPlayerState);
            }

            private static NetListener.FrameDelegation Handler(MessageID id) => id switch
            {
                MessageID.S2CArtistSwearSkin => S2C_ArtistSwearSkin,
                MessageID.S2CPlayerArtistExp => S2C_PlayerArtistExp,
                MessageID.S2CAritistSkill => S2C_AritistSkill,
                MessageID.S2CAritistStar => S2C_AritistStarOrSkin,
                MessageID.S2CAritistSkin => S2C_AritistStarOrSkin,
                MessageID.S2CCreateArtist => S2C_CreateArtist,
                _ => S2C_SingleArtistExp,
            };

            /// <summary>Drops the artist list and the panel's list and place, to be rebuilt from the new state.</summary>
            public static void OnFullPlayerState()
            {
                ArtistTool.DropArtistList();
                UIArtistPanel.m_ArtistInfoList = null;
                m_CurArtistIndex = 0;
            }

            private static void S2C_ArtistSwearSkin(MessageID id, NetListener.NetFrame frame)
            {
                Log.Info("S2C_ArtistSwearSkin callback");
                if (frame.errID != 0) return;
                var msg = frame.Parse(S2CArtistSwearSkin.Parser);
                S.ArtistSwearSkinEvent?.Invoke(msg.SkinId, msg.ArtistId);
                TipsPanel.Instance?.ShowTip("更换成功");
            }

            private static void S2C_PlayerArtistExp(MessageID id, NetListener.NetFrame frame)
            {
                var msg = frame.Parse(S2CPlayerArtistExp.Parser);
                S.ArtistTotalExpEvent?.Invoke(msg.AritstExp);
                var pool = PlayerInfo.ArtistInfos ??= new ArtistInfo();
                pool.ArtistExp = msg.AritstExp;
            }

            private static void S2C_AritistSkill(MessageID id, NetListener.NetFrame frame)
            {
                if (frame.errID == 0 && frame.Parse(S2CAritistSkill.Parser).ArtistInfo is { } record)
                    ArtistTool.UpdateArtistInfo(record.ArtistId, record);
                S.ArtistUpdateLvEvent?.Invoke();
            }

            private static void S2C_AritistStarOrSkin(MessageID id, NetListener.NetFrame frame)
            {
                var record = id == MessageID.S2CAritistStar
                    ? frame.Parse(S2CAritistStar.Parser).ArtistInfo
                    : frame.Parse(S2CAritistSkin.Parser).ArtistInfo;
                if (record is null)
                {
                    Log.Warning($"{id} came without the artist's record; nothing refreshed");
                    return;
                }
                ArtistTool.UpdateArtistInfo(record.ArtistId, record);
                S.ArtistInfoEvent?.Invoke(record);
            }

            private static void S2C_CreateArtist(MessageID id, NetListener.NetFrame frame)
            {
                var msg = frame.Parse(S2CCreateArtist.Parser);
                ArtistTool.AddNewArtist(msg.CreateArtistID);
                Log.Info("DropArtistID------" + msg.CreateArtistID);
                S.DropArtistEvent?.Invoke(id, msg);
            }

            private static void S2C_SingleArtistExp(MessageID id, NetListener.NetFrame frame)
            {
                var msg = frame.Parse(S2CSingleArtistExp.Parser);
                Log.Info("-------------S2C_SingleArtistExp------");
                foreach (var e in msg.SingleArtistExps) ArtistTool.RefreshArtistExp(e.ArtistId, e.AritstExp, e.Level);
            }

            internal static void ResetForTests() => s_state.Value = null;
        }
    }
}
