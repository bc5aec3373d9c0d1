using Encore;
using Encore.Engine;
using Encore.Engine.Ui;
using Encore.Engine.Ui.Fonts;
using Google.Protobuf;
using Message;
using Login = protocol.ProtoclLogin.ClientCallBack.SendCallback;

namespace protocol;

/// <summary>
/// The player card's state and wire traffic: the last card, artist list and avatar received (whoever they were for),
/// the edits' confirmations written into the card on show (<see cref="Encore.UIInformationPanel.m_CurCardInfoAvatar"/>),
/// likes and flowers with their chat lines and red dots (31, 32), the histories, and the flower gift's target.
/// Every reply is announced on <see cref="ClientCallBack.SendCallback.OnInfomationEvent"/> (the help-artist answer on
/// its own event). Kept per runtime; nothing clears it at logout.
/// </summary>
public static class ProtoclInformation
{
    public const int LikeDot = (int)PublicStruct.FunctionType.eLike, FlowerDot = (int)PublicStruct.FunctionType.eSendFlower;

    public static class ClientCallBack
    {
        public static class SendCallback
        {
            private sealed class State
            {
                public Action<MessageID, IMessage>? Information;
                public Action? AlterAvater;
                public Action<PlayerData>? PlayerBoardData;
                public Action? SetHelpArtist;
                public S2CCardInfoAvatar? CardInfoAvatar;
                public S2CArtistAvatar? ArtistAvatar;
                public S2CGetPlayerAvatar? PlayerAvatar;
                public long SelectPlayerId;
                public string SelectPlayerName = "";
                public TaskCompletionSource<S2CGetPhotoUploadGrant>? PhotoGrant;
            }

            private static readonly PerRuntime<State> s_state = PerRuntime.Of<State>();
            private static State S => s_state.Value!;

            public static event Action<MessageID, IMessage>? OnInfomationEvent { add => S.Information += value; remove => S.Information -= value; }

            /// <summary>The own head photo changed (raised by the head-photo dialog once the new photo is set locally).</summary>
            public static event Action? AlterAvaterE { add => S.AlterAvater += value; remove => S.AlterAvater -= value; }

            /// <summary>A rename was confirmed; the local player's record comes with it.</summary>
            public static event Action<PlayerData>? PlayerBoardDataEvent { add => S.PlayerBoardData += value; remove => S.PlayerBoardData -= value; }

            /// <summary>The server confirmed the own help artist; the card's artist list is already marked.</summary>
            public static event Action? SetHelpArtistEvent { add => S.SetHelpArtist += value; remove => S.SetHelpArtist -= value; }

            public static S2CCardInfoAvatar? CardInfoAvatar => S.CardInfoAvatar;
            public static S2CArtistAvatar? ArtistAvatar => S.ArtistAvatar;
            public static S2CGetPlayerAvatar? PlayerAvatar => S.PlayerAvatar;

            public static long selectPlayerId { get => S.SelectPlayerId; set => S.SelectPlayerId = value; }
            public static string selectPlayerName { get => S.SelectPlayerName; set => S.SelectPlayerName = value ?? ""; }

            private static long Self => Player.Instance.PlayerInfo.PlayerId;

            private static UICardInfoAvatar Card => UIInformationPanel.m_CurCardInfoAvatar;

            public static void RegisterSendMessage()
            {
                var events = NetWorkManager.Instance!.MessageEvent;
                events.AddFrameCallBack(MessageID.S2CCardInfoAvatar, (_, f) => Apply(f.Parse(S2CCardInfoAvatar.Parser)), false);
                events.AddFrameCallBack(MessageID.S2CArtistAvatar, (_, f) => Apply(f.Parse(S2CArtistAvatar.Parser)), false);
                events.AddFrameCallBack(MessageID.S2CAlterPlayerName, (_, f) => Renamed(f.Parse(S2CAlterPlayerName.Parser)), false);
                events.AddFrameCallBack(MessageID.S2CSetHelpAritstID, (_, f) => HelpArtist(f.Parse(S2CSetHelpAritstID.Parser)), false);
                events.AddFrameCallBack(MessageID.S2CAlterPlace, (_, f) => Placed(f.Parse(S2CAlterPlace.Parser)), false);
                events.AddFrameCallBack(MessageID.S2CAlterBirthDayAndStar, (_, f) => Born(f.Parse(S2CAlterBirthDayAndStar.Parser)), false);
                events.AddFrameCallBack(MessageID.S2CAlterSignature, (_, f) => Signed(f.Parse(S2CAlterSignature.Parser)), false);
                events.AddFrameCallBack(MessageID.S2CGetPlayerAvatar, (_, f) => Apply(f.Parse(S2CGetPlayerAvatar.Parser)), false);
                events.AddFrameCallBack(MessageID.S2CSendGiftsNty, (_, f) => Gift(f.Parse(S2CSendGiftsNty.Parser)), false);
                events.AddFrameCallBack(MessageID.S2CGoodsNty, (_, f) => Liked(f.Parse(S2CGoodsNty.Parser)), false);
                events.AddFrameCallBack(MessageID.S2CGetGoodHistoryList, (id, f) => Raise(id, f.Parse(S2CGetGoodHistoryList.Parser)), false);
                events.AddFrameCallBack(MessageID.S2CGetGiftHistoryList, (id, f) => Raise(id, f.Parse(S2CGetGiftHistoryList.Parser)), false);
                events.AddFrameCallBack(MessageID.S2CGetPhotoUploadGrant, (_, f) => Granted(f.Parse(S2CGetPhotoUploadGrant.Parser)), false);
            }

            /// <summary>
            /// Asks the game server for the grant to store the own head photo (319); the task ends with its answer (320).
            /// A refused request never answers here (its error is shown), so the caller bounds the wait.
            /// </summary>
            public static Task<S2CGetPhotoUploadGrant> AskPhotoGrant()
            {
                var pending = new TaskCompletionSource<S2CGetPhotoUploadGrant>(TaskCreationOptions.RunContinuationsAsynchronously);
                S.PhotoGrant?.TrySetCanceled();
                S.PhotoGrant = pending;
                ClientRequest.ReceiveRequest.Send(MessageID.C2SGetPhotoUploadGrant, new C2SGetPhotoUploadGrant());
                return pending.Task;
            }

            /// <summary>The upload grant arrived: it goes to the waiting upload only (a secret, never logged nor kept).</summary>
            public static void Granted(S2CGetPhotoUploadGrant grant)
            {
                var pending = S.PhotoGrant;
                S.PhotoGrant = null;
                pending?.TrySetResult(grant);
            }

            private static void Raise(MessageID id, IMessage message) => S.Information?.Invoke(id, message);

            public static void Apply(S2CCardInfoAvatar card)
            {
                S.CardInfoAvatar = card;
                Raise(MessageID.S2CCardInfoAvatar, card);
            }

            public static void Apply(S2CArtistAvatar artists)
            {
                Log.Info("S2C_ArtistAvatar call back");
                S.ArtistAvatar = artists;
                Raise(MessageID.S2CArtistAvatar, artists);
                InformationArtistDialog.CardArrived(artists);
            }

            public static void Apply(S2CGetPlayerAvatar avatar)
            {
                Log.Info("S2C_GetPlayerAvatar call back");
                S.PlayerAvatar = avatar;
                Raise(MessageID.S2CGetPlayerAvatar, avatar);
            }

            public static void Renamed(S2CAlterPlayerName answer)
            {
                Card.PlayerName = answer.AlterName;
                Player.Instance.PlayerInfo.PlayerName = answer.AlterName;
                TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("修改成功"));
                Raise(MessageID.S2CAlterPlayerName, answer);
                S.PlayerBoardData?.Invoke(Player.Instance.PlayerInfo);
            }

            /// <summary>The help mark moves on the very list the artist tab shows, then the tab redraws from it.</summary>
            public static void HelpArtist(S2CSetHelpAritstID answer)
            {
                Log.Info("S2C_SetHelpAritstID call back");
                InformationArtistDialog.HelpArtistSet(answer.HelpArtistId);
                S.SetHelpArtist?.Invoke();
            }

            public static void Placed(S2CAlterPlace answer)
            {
                Log.Info("S2C_AlterPlace call back");
                Card.Place = answer.Place;
                Raise(MessageID.S2CAlterPlace, answer);
            }

            /// <summary>The whole text (date and sign) becomes the card's birthday; the sign field is the ID card's to set.</summary>
            public static void Born(S2CAlterBirthDayAndStar answer)
            {
                Log.Info("S2C_AlterBirthDay call back");
                Card.BirthDay = answer.BirthDayAndStar;
                Raise(MessageID.S2CAlterBirthDayAndStar, answer);
            }

            public static void Signed(S2CAlterSignature answer)
            {
                Log.Info("S2C_AlterSignature call back");
                Card.Signatures = answer.Signatures;
                Raise(MessageID.S2CAlterSignature, answer);
            }

            public static void Liked(S2CGoodsNty notice)
            {
                long self = Self;
                if (notice.ToPlayerID == self) Login.AddRedNotice(LikeDot);
                if (notice.FromPlayerID == self) TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("点赞成功"));
                Raise(MessageID.S2CGoodsNty, notice);
                var (giver, receiver) = Names(notice.Context);
                string text = "";
                if (notice.FromPlayerID == self) text = LocalizationString.GetLocalizationString("你给{0}点了个赞", RichText.Literal(receiver));
                if (notice.ToPlayerID == self) text = LocalizationString.GetLocalizationString("{0}给你点了个赞", RichText.Literal(giver));
                ProtocolChat.SendCallback.AddGameResultMsg((int)ChatMainChannel.System, ResultType.GiveALike, 0, text, notice.FromPlayerID, notice.ToPlayerID, giver, receiver);
            }

            public static void Gift(S2CSendGiftsNty gift)
            {
                long self = Self;
                if (gift.ToPlayerID == self) Login.AddRedNotice(FlowerDot);
                if (gift.FromPlayerID == self) TipsPanel.Instance?.ShowTip(LocalizationString.GetLocalizationString("送花成功"));
                Raise(MessageID.S2CSendGiftsNty, gift);
                string flower = FlowerName(gift.FlowerId);
                var (giver, receiver) = Names(gift.Context);
                string count = gift.FlowerCnt.ToString(System.Globalization.CultureInfo.InvariantCulture);
                string text = "";
                if (gift.FromPlayerID == self) text = LocalizationString.GetLocalizationString("你赠送给{0}{1}朵{2}", [RichText.Literal(receiver), count, flower]);
                if (gift.ToPlayerID == self) text = LocalizationString.GetLocalizationString("{0}赠送给你{1}朵{2}", [RichText.Literal(giver), count, flower]);
                ProtocolChat.SendCallback.AddGameResultMsg((int)ChatMainChannel.System, ResultType.SendFlowers, 0, text, gift.FromPlayerID, gift.ToPlayerID, giver, receiver);
            }

            /// <summary>
            /// The giver's and receiver's names of a like or flower text ("giver*receiver"). A text of fewer than two
            /// pieces gives empty names for what it lacks, never an index past its end.
            /// </summary>
            public static (string Giver, string Receiver) Names(string? context)
            {
                var pieces = (context ?? "").Split('*');
                return (pieces.Length > 0 ? pieces[0] : "", pieces.Length > 1 ? pieces[1] : "");
            }

            /// <summary>A flower's localised name; its item id when the item or its name row is missing.</summary>
            public static string FlowerName(int flowerId)
            {
                var item = ItemDataManager.InstanceOrNull?.ItemData.DataList.FirstOrDefault(r => r.id == flowerId);
                string? key = item is null ? null : PublicTools.GetUICommpentText(item.nameId);
                return key is null ? flowerId.ToString(System.Globalization.CultureInfo.InvariantCulture) : LocalizationString.GetLocalizationString(key);
            }

            /// <summary>Tells the own card's listeners that the own head photo changed.</summary>
            public static void RaiseAlterAvater() => S.AlterAvater?.Invoke();
        }
    }

    public static class ClientRequest
    {
        public static class ReceiveRequest
        {
            private static void Send(MessageID msgID, byte[] stream) => NetWorkManager.Instance?.SendMsg(msgID, stream);

            public static void C2S_PlayerBoardInfo(MessageID msgID, byte[] stream) => Send(msgID, stream);
            public static void C2S_ArtistAvatar(MessageID msgID, byte[] stream) => Send(msgID, stream);
            public static void C2S_AlterPlayerName(MessageID msgID, byte[] stream) => Send(msgID, stream);
            public static void C2S_AlterSignatures(MessageID msgID, byte[] stream) => Send(msgID, stream);
            public static void C2S_AlterPlace(MessageID msgID, byte[] stream) => Send(msgID, stream);
            public static void C2S_AlterBrithdy(MessageID msgID, byte[] stream) => Send(msgID, stream);
            public static void C2S_SetHelpAritstID(MessageID msgID, byte[] stream) => Send(msgID, stream);
            public static void C2S_GetPlayerAvatar(MessageID msgID, byte[] stream) => Send(msgID, stream);
            public static void C2S_ChangePlayerHeadPhoto(MessageID msgID, byte[] stream) => Send(msgID, stream);
            public static void C2S_Goods(MessageID msgID, byte[] stream) => Send(msgID, stream);
            public static void C2S_SendFlower(MessageID msgID, byte[] stream) => Send(msgID, stream);
            public static void C2S_GetGoodHistoryList(MessageID msgID, byte[] stream) => Send(msgID, stream);
            public static void C2S_GetGiftHistoryList(MessageID msgID, byte[] stream) => Send(msgID, stream);

            /// <summary>Sends a request message with its id (the card's screens build the message, this serialises it).</summary>
            public static void Send(MessageID msgID, IMessage message) => Send(msgID, message.ToByteArray());
        }
    }
}

/// <summary>The card on show: one player's card reply, patched by the own edits' confirmations.</summary>
public sealed class UICardInfoAvatar
{
    public long PlayerId { get; set; }
    public int Level { get; set; }
    public string PlayerName { get; set; } = "";
    public string Signatures { get; set; } = "";
    public string Place { get; set; } = "";
    public string BirthDay { get; set; } = "";
    public string StarInfo { get; set; } = "";
    public PlayerSex Sex { get; set; }
    public string HeadPhoto { get; set; } = "";
    public int GoodsCount { get; set; }
    public int GiftCount { get; set; }
    public int IsGood { get; set; }
    public int TitleID { get; set; }

    /// <summary>Fills the record from a card reply (its id and its card fields).</summary>
    public void Fill(S2CCardInfoAvatar reply)
    {
        PlayerId = reply.PlayerId;
        var c = reply.CardInfoAvatars ?? new CardInfoAvatar();
        (Level, PlayerName, Signatures, Place, BirthDay, StarInfo, Sex, HeadPhoto) = (c.Level, c.PlayerName, c.Signatures, c.Place, c.BirthDay, c.StarInfo, c.Sex, c.HeadPhoto);
        (GoodsCount, GiftCount, IsGood, TitleID) = (c.GoodCnt, c.GiftCnt, c.IsGood, c.TitleID);
    }
}
