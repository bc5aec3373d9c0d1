using Encore;
using Encore.Engine;
using Google.Protobuf;
using Message;

namespace protocol;

/// <summary>
/// The client's copy of the player's rewarded-video adverts: slot k holds advert k + 1 (1 the coffee shop, 2 the home
/// screen, 3 the battle settlement reward, 4 the common reward popup). The slots are made at the first advert info
/// and then only overwritten; a record for an id outside 1 to 4 is skipped and logged.
/// </summary>
public static class ProtocolAD
{
    /// <summary>The advert ids in use, 1 to <see cref="SlotCount"/>.</summary>
    public const int SlotCount = 4;

    public static class SendCallback
    {
        private sealed class State
        {
            public readonly List<AdvertisementInfo> List = new();
            public Action<MessageID, IMessage>? Ads, AdsComplete;
        }

        private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();
        private static State S => s_state.Value!;

        /// <summary>Empty until the first advert info arrives, then four slots.</summary>
        public static List<AdvertisementInfo> AdvertisementInfoList => S.List;

        public static event Action<MessageID, IMessage>? OnAdsEvent
        {
            add => S.Ads += value;
            remove => S.Ads -= value;
        }

        public static event Action<MessageID, IMessage>? OnAdsCompleteEvent
        {
            add => S.AdsComplete += value;
            remove => S.AdsComplete -= value;
        }

        public static void RegisterSendMessage()
        {
            var events = NetWorkManager.Instance!.MessageEvent;
            events.AddFrameCallBack(MessageID.S2CGetAdvertisementInfo, S2C_GetAdvertisementInfo, false);
            events.AddFrameCallBack(MessageID.S2CSyncAdvertisementComplete, S2C_SyncAdvertisementComplete, false);
            ProtoclLogin.ClientCallBack.SendCallback.AddPlayerFrameInfoReaction(NewLogin);
        }

        /// <summary>
        /// A login's full player state: the adverts of whoever played before are forgotten (the home asks for this
        /// player's), and the login notice may open once again.
        /// </summary>
        public static void NewLogin()
        {
            S.List.Clear();
            Array.Clear(ProtocolShare.SendCallback.Share_number);
            ProtoclLogin.ClientCallBack.SendCallback.HasShowAD = false;
        }

        public static void S2C_GetAdvertisementInfo(MessageID id, NetListener.NetFrame frame)
        {
            var info = frame.Parse(S2CGetAdvertisementInfo.Parser);
            if (S.List.Count == 0)
                for (int i = 0; i < SlotCount; i++) S.List.Add(new AdvertisementInfo { AdverisementId = i + 1 });
            foreach (var record in info.Advertisements) Store(record);
            S.Ads?.Invoke(id, info);
        }

        public static void S2C_SyncAdvertisementComplete(MessageID id, NetListener.NetFrame frame)
        {
            var done = frame.Parse(S2CSyncAdvertisementComplete.Parser);
            if (done.Advertisement is { } record) Store(record);
            S.AdsComplete?.Invoke(id, done);
        }

        // The server's data chooses the slot, so an id the list has no slot for is refused here, not indexed.
        private static void Store(AdvertisementInfo record)
        {
            int slot = record.AdverisementId - 1;
            if (slot < 0 || slot >= S.List.Count)
            {
                Log.Warning($"advert id {record.AdverisementId} has no slot: skipped");
                return;
            }
            S.List[slot] = record;
        }

        /// <summary>
        /// Whether advert <paramref name="id"/> has used up its views. False before the first advert info and for an
        /// advert without its table row: the server still refuses a view over the limit.
        /// </summary>
        public static bool IsAdMax(int id)
        {
            if (Slot(id) is not { } record) return false;
            var row = ItemDataManager.InstanceOrNull?.ItemadvertisementExternalData.DataList.FirstOrDefault(r => r.id == id);
            return row is not null && record.Count >= row.maxCount;
        }

        /// <summary>The record of advert <paramref name="id"/>; none before the first advert info or outside 1 to 4.</summary>
        public static AdvertisementInfo? Slot(int id) => id >= 1 && id <= S.List.Count ? S.List[id - 1] : null;
    }

    public static class ReceiveRequest
    {
        public static void C2S_GetAdvertisementInfo() =>
            NetWorkManager.Instance?.SendMsg(MessageID.C2SGetAdvertisementInfo, new C2SGetAdvertisementInfo().ToByteArray());

        public static void C2S_SyncAdvertisementComplete(int id) =>
            NetWorkManager.Instance?.SendMsg(MessageID.C2SSyncAdvertisementComplete, new C2SSyncAdvertisementComplete { Id = id }.ToByteArray());
    }
}
